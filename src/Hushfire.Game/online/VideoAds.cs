using Hushfire.Engine;
using Hushfire.Platform;

/// <summary>The video-ads network: started once per process.</summary>
public class VideoAdsService
{
    /// <summary>The network's game identifier.</summary>
    public const string GameId = "4718263";

    static VideoAdsService? instance;

    static VideoAdsService() => Runtime.Resetting += () => instance = null;

    public static VideoAdsService Instance => instance ??= new VideoAdsService();

    /// <summary>True until the network is started.</summary>
    public bool initVideoAds = true;

    public event Action<string>? OnAddStatusText;

    public void InitVideoAds()
    {
        if (!initVideoAds) return;
        initVideoAds = false;
        Sdks.VideoAds.Initialize(GameId, false);
        OnAddStatusText?.Invoke("Video ads started");
    }
}

/// <summary>
/// Shared steps of the two video-ad workflows: the listener, the not-ready path and one end posted
/// to the main thread, whatever the network reports and however often.
/// </summary>
public abstract class VideoAdWorkflow : Workflow, IVideoAdsListener
{
    int ending;
    volatile bool showing;

    protected abstract string Placement { get; }
    protected abstract string NotReadyText { get; }

    /// <summary>Runs once on the main thread: the callbacks, then the queue's Exit.</summary>
    protected abstract void End();

    protected void Show()
    {
        var sdk = Sdks.VideoAds;
        sdk.AddListener(this);
        if (sdk.IsReady(Placement))
        {
            showing = true;
            sdk.Show(Placement);
            return;
        }
        Log.Info(NotReadyText);
        ScreenLog(NotReadyText);
        PostEnd(OnShowFailed);
    }

    protected virtual void OnShowFailed() { }

    protected virtual void OnFinished(ShowResult showResult) { }

    /// <summary>The first report decides the outcome and posts the end; a later report of the same ad changes nothing.</summary>
    void PostEnd(Action decide)
    {
        if (Interlocked.Exchange(ref ending, 1) != 0) return;
        decide();
        InUpdateEventExecutor.ExecuteInUpdate(RunEnd);
    }

    void RunEnd()
    {
        Sdks.VideoAds.RemoveListener(this);
        End();
    }

    public void ScreenLog(string text) => ScreenLogger.Log(text);

    public void OnVideoAdsReady(string placementId) => Log.Info($"Video ads: placement {placementId} is ready.");

    public void OnVideoAdsDidStart(string placementId) => Log.Info($"Video ads: placement {placementId} started.");

    public void OnVideoAdsDidError(string message)
    {
        Log.Warning($"Video ads error: {message}");
        // an error while our ad is up, with no finish to follow, is a failed show: the step still ends
        if (!showing) return;
        PostEnd(OnShowFailed);
    }

    public void OnVideoAdsDidFinish(string placementId, ShowResult showResult)
    {
        Log.Info(showResult switch
        {
            ShowResult.Finished => $"Video ads: {placementId} was watched to the end.",
            ShowResult.Skipped => $"Video ads: {placementId} was skipped.",
            _ => $"Video ads: {placementId} failed to show.",
        });
        if (placementId != Placement) return;
        PostEnd(() => OnFinished(showResult));
    }
}

/// <summary>A rewarded video ad: "rewarded" when watched to the end, then "finished".</summary>
public class VideoRewardedWorkflow : VideoAdWorkflow
{
    public const string PlacementId = "rewardedVideo";
    public const string NotReady = "Rewarded video is not ready at the moment! Please try again later!";

    readonly AdTypeService.call_RewardReaction call;
    volatile int rewardResult;

    public VideoRewardedWorkflow(AdTypeService.call_RewardReaction call) => this.call = call;

    /// <summary>The network's show result: failed 0, skipped 1, finished 2.</summary>
    public ShowResult RewardResult => (ShowResult)rewardResult;

    protected override string Placement => PlacementId;
    protected override string NotReadyText => NotReady;

    public override void Work() => ShowVideoRewardedAd();

    public void ShowVideoRewardedAd() => Show();

    protected override void OnShowFailed() => rewardResult = (int)ShowResult.Failed;

    protected override void OnFinished(ShowResult showResult) => rewardResult = (int)showResult;

    protected override void End() => ExitVideoRewardedAd();

    public void ExitVideoRewardedAd()
    {
        try
        {
            if (RewardResult == ShowResult.Finished) call(AdTypeService.RewardReaction.RewardReaction_Rewarded);
            call(AdTypeService.RewardReaction.RewardReaction_Finished);
        }
        finally
        {
            if (WorkflowManager.Instance?.Current == this) WorkflowManager.Instance.Exit();
        }
    }
}

/// <summary>An interstitial video ad; the callback hears its end.</summary>
public class VideoInterstitialWorkflow : VideoAdWorkflow
{
    public const string PlacementId = "video";
    public const string NotReady = "Interstitial video is not ready at the moment! Please try again later!";

    readonly DelegateFunc.call call;

    public VideoInterstitialWorkflow(DelegateFunc.call call) => this.call = call;

    protected override string Placement => PlacementId;
    protected override string NotReadyText => NotReady;

    public override void Work() => ShowVideoInterstitial();

    public void ShowVideoInterstitial() => Show();

    protected override void End() => ExitVideoInterstitial();

    public void ExitVideoInterstitial()
    {
        try { call(); }
        finally
        {
            if (WorkflowManager.Instance?.Current == this) WorkflowManager.Instance.Exit();
        }
    }
}
