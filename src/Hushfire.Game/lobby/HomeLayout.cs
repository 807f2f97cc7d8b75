/*
 * Fills the lobby's home screen each time it opens and handles its buttons. Open reads the
 * player's data, falling back to defaults when nobody is logged in, and attaches the click
 * handlers that Close takes off again. Play launches the same clamped stage index that Open shows.
 * The reward button runs through the ad service, then a queued workflow, and RequestRewardAD
 * receives the server's result.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>The lobby's home: the equipped rifle, the mission stars, the next stage with its Play button, and one rewarded ad per visit.</summary>
public class HomeLayout : BaseLayout
{
    public TableManager? tableManager;
    public Image? itemView;
    public Text? starText1, starText2, stageText, missionText;
    public Button? lastPlayStartButton, rewardAdButton, noADFreeButton;
    public Image? rewardImage;

    bool rewardAdComplete;

    /// <summary>
    /// Falls back to a blank user, so callers needn't check for null here, though Data inside it
    /// may still be missing.
    /// </summary>
    static SniperKit.User Owner => UserManager.Instance?.OwnerUser ?? new SniperKit.User();

    TableManager? Table => tableManager ?? TableManager.Instance;

    /// <summary>The stage index the home offers: the next stage, held within the stage table.</summary>
    public static int NextStageIndex()
    {
        if (!BackendClient.IsClientLoggedIn()) return 0;
        // The last clear count doubles as the next zero-based index. With a last index of 39, a
        // value of 40 is held at 39. An empty table gives -1, which Math.Max lifts to 0 because
        // Math.Clamp throws when its maximum is below its minimum.
        int next = Owner.Data?.lastClearStage ?? 0;
        int last = LobbyStage.LastIndex();
        return Math.Clamp(next, 0, Math.Max(last, 0));
    }

    public override void Open(LayoutMovement layoutMovement, Vector2 touchPos)
    {
        base.Open(layoutMovement, touchPos);
        rewardAdComplete = false;
        var user = Owner;
        if (itemView != null)
        {
            var sprite = Table?.GetItemUI_Weapon(user.Data?.weapon ?? LobbyStage.DefaultWeapon);
            itemView.Sprite = sprite;
            // the rifle drawn from shapes stands in for a weapon without a picture
            itemView.Color = sprite is null ? new Color(1, 1, 1, 0) : Color.White;
            foreach (var part in itemView.Transform.Children) part.GameObject.SetActive(sprite is null);
        }
        if (rewardImage != null)
        {
            var rt = rewardImage.RectTransform;
            // The pulse loops without end, so the old one is stopped and the scale put back to 1
            // before a new one starts.
            rt.KillTweens();
            rt.LocalScale = Vector3.One;
            rt.TweenScale(1.1f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        }
        // Without a login or mission data the counter reads 0/100. Otherwise the total is three
        // stars per mission, so 20 missions give 60.
        int stars = 0, total = 100;
        if (BackendClient.IsClientLoggedIn() && user.Mission is { } mission)
        {
            stars = mission.GetClearMissionCount();
            total = mission.missionData.Count * 3;
        }
        int stage = NextStageIndex();
        if (starText1 != null) starText1.Content = LobbyManager.Format("{0}", stars);
        if (starText2 != null) starText2.Content = LobbyManager.Format("/{0}", total);
        // Stages are shown in groups of five, both numbers counted from 1: index 7 becomes 2 and
        // 3.
        if (stageText != null) stageText.Content = LobbyManager.Format(LobbyManager.Text("ID_LOBBY_STAGE_NUMBER"), stage / 5 + 1, stage % 5 + 1);
        if (missionText != null) missionText.Content = user.tableMainMission.GetMissionTitle(user.Data?.missionStep ?? 0);
        lastPlayStartButton?.OnClick.AddListener(OnClickPlay);
        rewardAdButton?.OnClick.AddListener(OnClickRewardAd);
        noADFreeButton?.OnClick.AddListener(OnClickADFree);
    }

    public override void Close(LayoutMovement layoutMovement)
    {
        base.Close(layoutMovement);
        lastPlayStartButton?.OnClick.RemoveListener(OnClickPlay);
        rewardAdButton?.OnClick.RemoveListener(OnClickRewardAd);
        noADFreeButton?.OnClick.RemoveListener(OnClickADFree);
        rewardImage?.RectTransform.KillTweens();
    }

    public void OnClickPlay() => LobbyStage.Launch(NextStageIndex());

    public void OnClickRewardAd()
    {
        // the ad or its reward is still on its way (the loading overlay is up): a second tap asks for nothing
        if (WorkflowManager.Instance?.IsWork() == true) return;
        // The flag holds until the next Open, so a second tap in the same visit only gets the
        // message.
        if (rewardAdComplete)
        {
            LobbyManager.Instance?.OpenPopup(Popup.PopupType.OK, LobbyManager.Text("ID_AD_ERROR_TWICE"), null, null);
            return;
        }
        AdTypeService.Instance.ShowRewardedAd(OnRewardedADComplete);
    }

    public void OnRewardedADComplete(AdTypeService.RewardReaction reaction)
    {
        if (reaction != AdTypeService.RewardReaction.RewardReaction_Rewarded) return;
        // Set before the request is queued, so the visit's ad counts as used whatever the server
        // answers.
        rewardAdComplete = true;
        WorkflowManager.Instance?.Add(new RecvUpdateRewardADWorkflow(RecvUpdateRewardADWorkflow.RewardType.LobbyWatchAD, RequestRewardAD), true);
    }

    /// <summary>
    /// Only the failure code is reported to the player; other results pass silently.
    /// </summary>
    public void RequestRewardAD(NetworkReaction.CloudServer result)
    {
        if (result == NetworkReaction.CloudServer.RECV_GET_REWARD_AD_WATCH_LOBBY_FAILURE)
            LobbyManager.Instance?.OpenPopup(Popup.PopupType.OK, LobbyManager.Text("ID_AD_ERROR_PLAYFAB"), null, null);
    }

    public void OnClickADFree() => LobbyManager.Instance?.Shell?.OnClickGoodsButton(MainPanel.PointerPosition);

    public void OnClickZombieButton() =>
        LobbyManager.Instance?.OpenPopup(Popup.PopupType.OK, LobbyManager.Text("ID_COMMING_SOON"), null, null);
}
