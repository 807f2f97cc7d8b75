/*
 * Turns the player's progress into locks, stars, claimable rewards and a selected stage. Open
 * picks the chapter and calls UpdateView, which fills the slots, then the star total and rewards
 * through UpdateStar, then the selection. Each LobbyStageItem reports a tap through the callback
 * given to its Open, which leads to Select and so to the stage that OnClickStartButton launches.
 * Stage indexes run on across chapters: index / 5 is the chapter and index % 5 the slot. A reward
 * claim is answered later in RequestReward, with sendRewardIndex holding which one is pending.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>Stage selection: one chapter of five stages, with locks, mission stars, the chapter's star total and its three rewards.</summary>
public class StageSelectLayout : BaseLayout
{
    public const int StagesPerChapter = 5;
    public static readonly int[] RewardStars = { 5, 10, 15 };
    /// <summary>
    /// Fill of the line by the last open slot, so it needs an entry for each slot; with the third
    /// slot open (k = 2) the line runs to 0.44.
    /// </summary>
    static readonly float[] LineFill = { 0f, 0.15f, 0.44f, 0.73f, 1f };

    public LobbyStageItem?[] lobbyStageItems = new LobbyStageItem?[StagesPerChapter];
    public Button? startButton, nextButton, prevButton;
    public Button? rewardButton1, rewardButton2, rewardButton3;
    public Text? starText1, starText2, titleDesc;
    public Image? stageImage, stageGage, drawStageLine;

    int currentStage;
    /// <summary>
    /// A stage index counted over all chapters, not a slot number; -1 means nothing is selected.
    /// </summary>
    int selectIndex = -1;
    int sendRewardIndex = -1;

    public int CurrentChapter => currentStage;
    public int SelectIndex => selectIndex;

    static SniperKit.User Owner => UserManager.Instance?.OwnerUser ?? new SniperKit.User();
    static bool LoggedIn => BackendClient.IsClientLoggedIn();
    /// <summary>
    /// A negative n never reaches the table, so asking for the chapter before the first gives an
    /// empty list, which hides the previous button and stops Flip.
    /// </summary>
    static List<StageData> Chapter(int n) => n < 0 ? new List<StageData>() : TableManager.Instance?.GetStages(n) ?? new List<StageData>();

    Button?[] RewardButtons => new[] { rewardButton1, rewardButton2, rewardButton3 };

    public override void Open(LayoutMovement layoutMovement, Vector2 touchPos)
    {
        base.Open(layoutMovement, touchPos);
        startButton?.OnClick.AddListener(OnClickStartButton);
        nextButton?.OnClick.AddListener(OnClickNextButton);
        prevButton?.OnClick.AddListener(OnClickPrevButton);
        // Whole division: a next stage of 7 opens chapter 1, the second one.
        currentStage = LoggedIn ? HomeLayout.NextStageIndex() / StagesPerChapter : 0;
        selectIndex = -1;
        UpdateView(Chapter(currentStage));
    }

    public override void Close(LayoutMovement layoutMovement)
    {
        base.Close(layoutMovement);
        startButton?.OnClick.RemoveListener(OnClickStartButton);
        nextButton?.OnClick.RemoveListener(OnClickNextButton);
        prevButton?.OnClick.RemoveListener(OnClickPrevButton);
        // The reward handlers are lambdas made in UpdateStar, with no kept reference to hand to
        // RemoveListener, so the whole list is cleared.
        foreach (var b in RewardButtons) b?.OnClick.RemoveAllListeners();
    }

    public void UpdateView(List<StageData> listStage)
    {
        // Slots are filled by position while Select finds them by index % 5, so the two agree only
        // when the stages are in index order and start at a multiple of 5 without gaps.
        listStage = listStage.OrderBy(s => s.Index).ToList();
        if (drawStageLine != null)
        {
            drawStageLine.KillTweens();
            drawStageLine.FillAmount = 0;
        }
        int lastOpen = -1;
        for (int k = 0; k < lobbyStageItems.Length; k++)
        {
            var item = lobbyStageItems[k];
            if (item == null) continue;
            if (k < listStage.Count)
            {
                item.Open(listStage[k], Select);
                if (!item.StageLock) lastOpen = k;
            }
            else item.Close();
        }
        if (lastOpen >= 1 && drawStageLine != null)
        {
            var line = drawStageLine;
            Tween.To(() => line.FillAmount, f => line.FillAmount = f, LineFill[lastOpen], lastOpen).SetLoops(-1).SetTarget(line);
        }
        UpdateStar(listStage);
        var user = Owner;
        int next = LoggedIn ? user.Data?.lastClearStage ?? 0 : 0;
        // Selection comes after the slots are opened, because item.Open stops the pulse that
        // Select starts. With lastClearStage 7, chapter 1 (5 to 9) selects 7; another chapter
        // selects its first stage if GetLastClearStage has reached it, and otherwise nothing.
        if (listStage.Any(s => s.Index == next)) Select(next);
        else if (listStage.Count > 0 && (!LoggedIn || (user.Mission?.GetLastClearStage() ?? 0) >= listStage[0].Index)) Select(listStage[0].Index);
        nextButton?.GameObject.SetActive(Chapter(currentStage + 1).Count > 0);
        prevButton?.GameObject.SetActive(Chapter(currentStage - 1).Count > 0);
    }

    public void OnClickNextButton() => Flip(+1);
    public void OnClickPrevButton() => Flip(-1);

    void Flip(int step)
    {
        var chapter = Chapter(currentStage + step);
        if (chapter.Count == 0) return;
        currentStage += step;
        // Cleared first because UpdateView may select nothing in a locked chapter, and the start
        // button would then launch a stage of the chapter just left.
        selectIndex = -1;
        foreach (var item in lobbyStageItems) item?.Select(false);
        UpdateView(chapter);
    }

    public void UpdateStar(List<StageData> listStage)
    {
        if (!LoggedIn) return;
        var user = Owner;
        int sum = 0;
        if (user.Mission is { } m)
            foreach (var s in listStage)
                sum += (m.GetA(s.Index) ? 1 : 0) + (m.GetB(s.Index) ? 1 : 0) + (m.GetC(s.Index) ? 1 : 0);
        if (starText1 != null) starText1.Content = LobbyManager.Format("{0}", sum);
        if (starText2 != null) starText2.Content = LobbyManager.Format("/{0}", 15);
        // Five stages with three missions each give at most 15; a sum of 11 fills the gauge to
        // about 0.73 and reaches the first two rewards.
        if (stageGage != null) stageGage.FillAmount = sum / 15f;
        var buttons = RewardButtons;
        foreach (var b in buttons)
        {
            if (b == null) continue;
            b.Transform.Find("Check")?.GameObject.SetActive(false);
            Shine(b, false);
            // UpdateStar runs again on each page flip, so without this the handlers of earlier
            // pages would pile up.
            b.OnClick.RemoveAllListeners();
        }
        var reward = user.StageMissionReward;
        for (int k = 0; k < 3; k++)
        {
            // RewardStars rises, so the first threshold not met ends the loop for the later ones
            // too.
            if (sum < RewardStars[k]) break;
            var b = buttons[k];
            if (b == null) continue;
            bool claimed = k switch { 0 => reward?.GetA(currentStage), 1 => reward?.GetB(currentStage), _ => reward?.GetC(currentStage) } ?? false;
            if (claimed) b.Transform.Find("Check")?.GameObject.SetActive(true);
            else
            {
                Shine(b, true);
                int index = k;
                b.OnClick.AddListener(() => ClaimReward(index));
            }
        }
    }

    static void Shine(Button b, bool on)
    {
        b.Transform.Find("Shine")?.GameObject.SetActive(on);
    }

    public void OnClickReward1Button() => ClaimReward(0);
    public void OnClickReward2Button() => ClaimReward(1);
    public void OnClickReward3Button() => ClaimReward(2);

    /// <summary>Asks for chapter reward k; the button takes no tap while the claim is on its way.</summary>
    void ClaimReward(int k)
    {
        // One field remembers the pending claim, so while it is set all three buttons are refused,
        // not only the one tapped.
        if (sendRewardIndex >= 0) return;
        LobbySound.Instance?.PlaySoundConfirm();
        sendRewardIndex = k;
        int chapter = currentStage;
        WorkflowManager.Instance?.Add(new RecvUpgradeStageMissionRewardDataWorkflow(chapter, k, RequestReward), true);
    }

    public void RequestReward(NetworkReaction.CloudServer result)
    {
        int k = sendRewardIndex;
        // Reset before the result is checked, so a failed claim can be tried again.
        sendRewardIndex = -1;
        if (result != NetworkReaction.CloudServer.RECV_GET_UPGRADESTAGEMISSIONREWARDDATA_SUCCESS || k < 0) return;
        var b = RewardButtons[k];
        if (b != null)
        {
            b.OnClick.RemoveAllListeners();
            if (b.Transform.Find("Check") is { } check)
            {
                check.GameObject.SetActive(true);
                check.LocalScale = Vector3.Zero;
                check.TweenScale(1f, 0.25f).SetEase(Ease.OutBounce);
            }
            Shine(b, false);
        }
        LobbyManager.Instance?.Shell?.OpenBuypopup(LobbyManager.Format("{0}", 100 * (k + 1)));
    }

    public void Select(int index)
    {
        // Every slot is called, not only the match, so the one selected before stops pulsing.
        // Stage 7 matches slot 2.
        for (int k = 0; k < lobbyStageItems.Length; k++)
        {
            var item = lobbyStageItems[k];
            if (item == null) continue;
            var stage = item.Select(index % StagesPerChapter == k);
            if (index % StagesPerChapter != k || stage is null) continue;
            if (stageImage != null) stageImage.Sprite = stage.image2D;
            if (titleDesc != null) titleDesc.Content = LobbyManager.Text(LobbyManager.Format("ID_STAGE_EX_{0}", stage.name));
        }
        selectIndex = index;
    }

    public void OnClickStartButton()
    {
        if (selectIndex < 0) return;
        LobbyStage.Launch(selectIndex);
    }
}

/// <summary>One stage slot of the stage selection: its lock, name and three mission stars.</summary>
public class LobbyStageItem : Behaviour
{
    public GameObject? lockOnOff;
    public Text? textStageName;
    public GameObject? clear01, clear02, clear03;
    public Button? button;

    DelegateFunc.callParam02? OnCall;
    StageData? data;
    Transform? bg_transform;
    bool stageLock;

    public bool StageLock => stageLock;
    public StageData? Data => data;

    Transform? BG => bg_transform ??= Transform.Find("BG");

    protected override void Awake() => (button ?? GetComponent<Button>())?.OnClick.AddListener(OnClick);

    public void Open(StageData stageData, DelegateFunc.callParam02 _call)
    {
        GameObject.SetActive(true);
        bool loggedIn = BackendClient.IsClientLoggedIn();
        var mission = UserManager.Instance?.OwnerUser.Mission;
        // With a last clear stage of 3, stages 0 to 3 are open and 4 is locked; a missing mission
        // record counts as 0 and leaves only stage 0 open. Logged out, nothing is locked.
        stageLock = loggedIn && (mission?.GetLastClearStage() ?? 0) < stageData.Index;
        if (BG is { } bg)
        {
            bg.KillTweens();
            bg.LocalScale = Vector3.One;
            GlobalFunc.OnOff(bg.GameObject, stageLock);
        }
        if (lockOnOff != null) GlobalFunc.OnOff(lockOnOff, stageLock);
        int index = stageData.Index;
        // Index 7 reads "2 - 3".
        if (textStageName != null) textStageName.Content = LobbyManager.Format("{0} - {1}", index / 5 + 1, index % 5 + 1);
        if (loggedIn)
        {
            Star(clear01, mission?.GetA(index) ?? false);
            Star(clear02, mission?.GetB(index) ?? false);
            Star(clear03, mission?.GetC(index) ?? false);
        }
        else
        {
            Star(clear01, false);
            Star(clear02, false);
            Star(clear03, false);
        }
        OnCall = _call;
        data = stageData;
    }

    static void Star(GameObject? star, bool on)
    {
        if (star != null) GlobalFunc.OnOff(star, on);
    }

    public void OnClick()
    {
        if (stageLock || data is null) return;
        OnCall?.Invoke(data.Index);
    }

    public void Close()
    {
        BG?.KillTweens();
        GameObject.SetActive(false);
    }

    public StageData? Select(bool b)
    {
        if (BG is { } bg)
        {
            // The old loop is stopped and the scale set back to 1, so that each pulse starts from
            // the same size and repeated calls do not stack tweens.
            bg.KillTweens();
            bg.LocalScale = Vector3.One;
            if (b) bg.TweenScale(1.2f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        }
        return data;
    }
}
