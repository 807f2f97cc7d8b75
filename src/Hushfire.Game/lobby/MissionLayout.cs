using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// The lobby's main missions, five to a page: the selected row's number, goal, progress and reward
/// fill the detail area, and a reached mission's reward is claimed from there.
/// </summary>
public class MissionLayout : BaseLayout
{
    public const int PageSize = 5;

    public MainMissionItem[] mainMissionItems = Array.Empty<MainMissionItem>();
    public Button? rewardButton, prevButton, nextButton;
    public Text? subText, descText, barText, rewardText;
    public Image? barAmount;
    public GameObject? rewardCheck;
    public Image? rewardImage01, rewardImage02, rewardImage03;

    int selectIndex;
    int currentPage;
    readonly List<(Button button, Action handler)> rowHandlers = new();

    public int CurrentPage => currentPage;
    public int SelectIndex => selectIndex;

    static SniperKit.User Owner => UserManager.Instance?.OwnerUser ?? new SniperKit.User();
    static SniperKit.PublicTitleMainMissionData Table => Owner.tableMainMission;

    /// <summary>How many missions the table holds (every list of it has an entry for each).</summary>
    static int MissionCount
    {
        get
        {
            var t = Table;
            return Math.Min(Math.Min(t.mainMissionType.Count, t.mainMissionValue.Count), Math.Min(t.mainMissionRewardType.Count, t.mainMissionRewardValue.Count));
        }
    }

    /// <summary>Pages for the missions: a last, partly filled page counts too.</summary>
    public static int PageCount => (MissionCount + PageSize - 1) / PageSize;

    static int State(int i) => Owner.MainMission?.mainMissionData is { } s && i >= 0 && i < s.Count ? s[i] : 0;

    int Selected => currentPage * PageSize + selectIndex;

    public override void Open(LayoutMovement layoutMovement, Vector2 touchPos)
    {
        base.Open(layoutMovement, touchPos);
        Disarm();
        rewardButton?.OnClick.AddListener(OnClickReward);
        nextButton?.OnClick.AddListener(OnClickNextButton);
        prevButton?.OnClick.AddListener(OnClickPrevButton);
        selectIndex = 0;
        currentPage = Math.Clamp(currentPage, 0, Math.Max(PageCount - 1, 0));
        for (int k = 0; k < mainMissionItems.Length; k++)
        {
            int row = k;
            if (mainMissionItems[k]?.GetComponent<Button>() is not { } b) continue;
            Action handler = () => OnClickItem(row);
            b.OnClick.AddListener(handler);
            rowHandlers.Add((b, handler));
        }
        UpdateView();
    }

    public override void Close(LayoutMovement layoutMovement)
    {
        base.Close(layoutMovement);
        Disarm();
    }

    void Disarm()
    {
        rewardButton?.OnClick.RemoveListener(OnClickReward);
        nextButton?.OnClick.RemoveListener(OnClickNextButton);
        prevButton?.OnClick.RemoveListener(OnClickPrevButton);
        foreach (var (b, h) in rowHandlers) b.OnClick.RemoveListener(h);
        rowHandlers.Clear();
    }

    public void UpdateView()
    {
        int count = MissionCount;
        for (int k = 0; k < mainMissionItems.Length; k++)
        {
            int i = currentPage * PageSize + k;
            var item = mainMissionItems[k];
            if (item == null) continue;
            // the last page's rows past the table are not shown
            if (i >= count) item.GameObject.SetActive(false);
            else item.Open(State(i) != 0, Table.GetMissionTitle(i));
        }
        SelectItem();
        UpdateMissionContext();
        nextButton?.GameObject.SetActive(currentPage < PageCount - 1);
        prevButton?.GameObject.SetActive(currentPage > 0);
    }

    public void SelectItem()
    {
        for (int k = 0; k < mainMissionItems.Length; k++)
            mainMissionItems[k]?.Select(k == selectIndex && mainMissionItems[k].GameObject.ActiveSelf);
    }

    /// <summary>The progress a mission's rule reads from the player's records.</summary>
    public static int Progress(int type) => type switch
    {
        0 => Owner.Mission?.GetLastClearStage() ?? 0,
        1 => Owner.Mission?.GetClearMissionCount() ?? 0,
        2 => Owner.Data?.stageSuccess ?? 0,
        _ => 0,
    };

    public void UpdateMissionContext()
    {
        int i = Selected;
        if (i >= MissionCount) return;
        var t = Table;
        int type = t.mainMissionType[i], target = t.mainMissionValue[i];
        if (subText != null)
            subText.Content = LobbyManager.Format("{0} - {1} {2}", LobbyManager.Text("ID_LOBBY_MISSION"), i + 1,
                LobbyManager.Text(LobbyManager.Format("ID_MAIN_MISSION_{0:D5}", i + 1)));
        if (descText != null)
            descText.Content = LobbyManager.Format("{0}", LobbyManager.Text(LobbyManager.Format("ID_MAIN_MISSION_TYPE_{0:D2}", type + 1)));
        int state = State(i);
        bool claimed = state == 2;
        rewardCheck?.SetActive(claimed);
        barAmount?.GameObject.SetActive(!claimed);
        barText?.GameObject.SetActive(!claimed);
        if (!claimed)
        {
            int p = Math.Min(Progress(type), target);
            // a target of nothing is reached at once
            if (barAmount != null) barAmount.FillAmount = target <= 0 ? 1f : Math.Max(p, 0) / (float)target;
            if (barText != null) barText.Content = LobbyManager.Format("{0}/{1}", Math.Max(p, 0), target);
        }
        rewardImage01?.GameObject.SetActive(state == 1);
        rewardImage02?.GameObject.SetActive(state == 0);
        rewardImage03?.GameObject.SetActive(claimed);
        // a reward that is not gold has no text; it never keeps the text of another mission
        if (rewardText != null) rewardText.Content = t.mainMissionRewardType[i] == 0 ? LobbyManager.Format("{0}", t.mainMissionRewardValue[i]) : "";
    }

    public void OnClickItem(int item)
    {
        if (item < 0 || item >= mainMissionItems.Length || Selected - selectIndex + item >= MissionCount) return;
        selectIndex = item;
        SelectItem();
        UpdateMissionContext();
    }

    public void OnClickReward()
    {
        int i = Selected;
        if (State(i) != 1)
        {
            LobbySound.Instance?.PlaySoundCancel();
            return;
        }
        LobbySound.Instance?.PlaySoundStamp();
        WorkflowManager.Instance?.Add(new RecvUpdateMainMissionWorkflow(i, result => RequestMainMissionReward(i, result)), true);
    }

    void RequestMainMissionReward(int i, NetworkReaction.CloudServer result)
    {
        if (result != NetworkReaction.CloudServer.RECV_GET_USERDATA_SUCCESS) return;
        UpdateView();
        if (i < MissionCount) LobbyManager.Instance?.Shell?.OpenBuypopup(LobbyManager.Format("{0}", Table.mainMissionRewardValue[i]));
    }

    public void OnClickNextButton()
    {
        if (currentPage + 1 >= PageCount) return;
        currentPage++;
        selectIndex = 0;
        UpdateView();
    }

    public void OnClickPrevButton()
    {
        if (currentPage - 1 < 0) return;
        currentPage--;
        selectIndex = 0;
        UpdateView();
    }
}

/// <summary>One row of the mission list: reached or running look, its title, and a pulsing mark when selected.</summary>
public class MainMissionItem : Behaviour
{
    public GameObject? on, off, select;
    public Text? text;

    Tweener<float>? tweener;

    public void Open(bool onOff, string desc)
    {
        GameObject.SetActive(true);
        on?.SetActive(onOff);
        off?.SetActive(!onOff);
        select?.SetActive(false);
        if (text != null) text.Content = desc;
    }

    public void Select(bool b)
    {
        select?.SetActive(b);
        tweener?.Kill();
        tweener = null;
        if (!b || select?.GetComponent<Image>() is not { } image) return;
        tweener = Tween.To(() => image.Alpha, a => image.Alpha = a, 0.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetTarget(image);
    }

    public bool Pulsing => tweener is { IsActive: true };
}
