/*
 * Starts the mobile-ads SDK, requests one interstitial and one rewarded ad, and plays them as
 * steps of the workflow queue. AdMobService holds the current ads; RewardedAdWorkflow and
 * InterstitialAdWorkflow take theirs when Work runs, subscribe to its events and call Show. The
 * ad's handlers record the outcome in an int through Interlocked, and Update takes it from there,
 * calls the caller's callback and leaves the queue. InitAdMob has to run first, because its
 * completion handler makes the first requests. When a shown ad closes or fails to show, its
 * replacement is requested through ExecuteInUpdate.
 */
using Hushfire.Engine;
using Hushfire.Platform;

/// <summary>The mobile-ads network: started once, keeps one interstitial and one rewarded ad loaded or loading.</summary>
public class AdMobService
{
    public const string InterstitialUnitId = "ca-app-pub-4790513628174092/2937581046";
    public const string RewardedUnitId = "ca-app-pub-4790513628174092/8305517264";
    public static readonly string[] TestDeviceIds =
    {
        "3F2A9C41D7E84B0A9C6E12F5B8D3A7E0",
        "9B1E0C7A44D2F8136E5A0B9C2D7F4E18",
        "C4D8E2F10A3B5C7D9E1F2A4B6C8D0E3F",
    };
    public const string SampleTestDeviceId = "333422B3F7088CEC57E7E9C24342C760";
    public const string Simulator = "SIMULATOR";

    static AdMobService? instance;

    /// <summary>
    /// A runtime reset drops the singleton, so the next Instance begins with initAdMob true, no ads
    /// held and no status subscribers.
    /// </summary>
    static AdMobService() => Runtime.Resetting += () => instance = null;

    public static AdMobService Instance => instance ??= new AdMobService();

    /// <summary>True until the network is started.</summary>
    public bool initAdMob = true;
    IInterstitialAd? interstitialLoaded;
    IRewardedAd? rewardedLoaded;

    public IInterstitialAd? InterstitialLoaded => interstitialLoaded;
    public IRewardedAd? RewardedLoaded => rewardedLoaded;

    public event Action<string>? OnAddStatusText;

    /// <summary>
    /// The log line gets a prefix while subscribers get the bare text. They run on the caller's
    /// thread, which for ad events may not be the main one.
    /// </summary>
    internal void Status(string text)
    {
        Log.Info("Mobile ads: " + text);
        OnAddStatusText?.Invoke(text);
    }

    public void InitAdMob()
    {
        // The flag falls before the SDK is touched, so a second call does nothing even while the
        // first initialisation is still pending.
        if (!initAdMob) return;
        initAdMob = false;
        var sdk = Sdks.MobileAds;
        sdk.SetAppPauseOnBackground(true);
        // Concat puts the simulator entry ahead of the three device ids, which makes a list of
        // four.
        sdk.SetRequestConfiguration(new RequestConfiguration(null, new[] { Simulator }.Concat(TestDeviceIds).ToArray()));
        sdk.Initialize(HandleInitCompleteAction);
    }

    void HandleInitCompleteAction()
    {
        // may come on a network thread: the rest runs on the network's main-thread executor
        Sdks.MobileAds.ExecuteInUpdate(() =>
        {
            Status("Initialization complete");
            RequestInterstitial();
            CreateAndLoadRewardedAd();
        });
    }

    /// <summary>The request every load sends. It carries no personal details of the player.</summary>
    public AdRequest CreateAdRequest() => new(
        new[] { Simulator, SampleTestDeviceId },
        new[] { "game" },
        new Dictionary<string, string> { ["color_bg"] = "9B30FF" });

    public void RequestInterstitial()
    {
        // The previous interstitial is destroyed before its successor is created, so the service
        // holds one at a time.
        interstitialLoaded?.Destroy();
        var ad = Sdks.MobileAds.CreateInterstitialAd(InterstitialUnitId);
        // The field is set before loading ends, so InterstitialLoaded can return an ad that is
        // still loading; that is why the workflow also asks IsLoaded.
        interstitialLoaded = ad;
        ad.OnAdLoaded += () => Status("Interstitial loaded");
        // A failed load is only reported. The next request comes when a workflow finds the ad not
        // loaded and calls RequestInterstitial again.
        ad.OnAdFailedToLoad += message => Status("Interstitial failed to load: " + message);
        ad.LoadAd(CreateAdRequest());
    }

    public void CreateAndLoadRewardedAd()
    {
        var ad = Sdks.MobileAds.CreateRewardedAd(RewardedUnitId);
        // As with the interstitial, the ad is published before it has loaded, and users have to
        // check IsLoaded.
        rewardedLoaded = ad;
        ad.OnAdLoaded += () => Status("Rewarded ad loaded");
        ad.OnAdFailedToLoad += message => Status("Rewarded ad failed to load: " + message);
        ad.LoadAd(CreateAdRequest());
    }
}

/// <summary>
/// A rewarded ad of the mobile-ads network. The ad's handlers (any thread) only set bits; the
/// per-frame update takes them all at once, tells "rewarded" before "finished" and exits once.
/// </summary>
public class RewardedAdWorkflow : Workflow
{
    /// <summary>
    /// Each value is a separate bit, so several events can wait together for one Update: a reward
    /// (2) and a close (8) combine to 10.
    /// </summary>
    [Flags]
    public enum ADMOD_REACTION_TYPE
    {
        RECV_GET_AD_NONE = 0,
        RECV_GET_AD_OPENING = 1,
        RECV_GET_AD_REWARD = 2,
        RECV_GET_AD_FAILED = 4,
        RECV_GET_AD_CLOSED = 8,
    }

    /// <summary>
    /// Pending ADMOD_REACTION_TYPE bits, kept as an int for the Interlocked calls; handlers add
    /// bits and UpdateReaction empties it.
    /// </summary>
    int reaction;
    readonly AdTypeService.call_RewardReaction call;
    /// <summary>
    /// The ad whose events this step is subscribed to; stays null when no ad was ready.
    /// </summary>
    IRewardedAd? shown;
    bool exited;

    public event Action<string>? OnAddStatusText;

    public RewardedAdWorkflow(AdTypeService.call_RewardReaction call) => this.call = call;

    /// <summary>
    /// An atomic Or adds to the bits already waiting, where a plain assignment could wipe out an
    /// event from another thread.
    /// </summary>
    void Set(ADMOD_REACTION_TYPE bit) => Interlocked.Or(ref reaction, (int)bit);

    void Status(string text)
    {
        AdMobService.Instance.Status(text);
        OnAddStatusText?.Invoke(text);
    }

    public override void Work() => ShowRewardedAd();

    public void ShowRewardedAd()
    {
        var ad = AdMobService.Instance.RewardedLoaded;
        if (ad != null && ad.IsLoaded())
        {
            shown = ad;
            ad.OnAdOpening += HandleRewardedAdOpening;
            ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
            ad.OnUserEarnedReward += HandleUserEarnedReward;
            ad.OnAdClosed += HandleRewardedAdClosed;
            ad.Show();
            return;
        }
        // With no ad ready, a new load is started for a later attempt and this step is marked as
        // failed. The callback is not called here but from the next Update, so the caller hears
        // Finished without Rewarded.
        AdMobService.Instance.CreateAndLoadRewardedAd();
        Status("ShowRewardedAd function fail");
        Set(ADMOD_REACTION_TYPE.RECV_GET_AD_FAILED);
    }

    public void HandleRewardedAdOpening()
    {
        Status("Rewarded ad opening");
        Set(ADMOD_REACTION_TYPE.RECV_GET_AD_OPENING);
    }

    public void HandleRewardedAdFailedToShow(string message)
    {
        Status("Rewarded ad failed to show: " + message);
        Reload();
        Set(ADMOD_REACTION_TYPE.RECV_GET_AD_FAILED);
    }

    public void HandleUserEarnedReward()
    {
        Status("Rewarded ad paid its reward");
        // The reward alone does not end the step; UpdateReaction still waits for the closed or
        // failed bit.
        Set(ADMOD_REACTION_TYPE.RECV_GET_AD_REWARD);
    }

    public void HandleRewardedAdClosed()
    {
        Status("Rewarded ad closed");
        Reload();
        Set(ADMOD_REACTION_TYPE.RECV_GET_AD_CLOSED);
    }

    // the next ad loads from the main thread, where the service's fields live
    static void Reload() => Sdks.MobileAds.ExecuteInUpdate(() => AdMobService.Instance.CreateAndLoadRewardedAd());

    public override void Update() => UpdateReaction();

    public void UpdateReaction()
    {
        if (exited) return;
        // Exchange reads and clears in one atomic step, so a bit set by a handler just afterwards
        // stays for the next frame.
        var bits = (ADMOD_REACTION_TYPE)Interlocked.Exchange(ref reaction, 0);
        if (bits.HasFlag(ADMOD_REACTION_TYPE.RECV_GET_AD_REWARD))
        {
            call(AdTypeService.RewardReaction.RewardReaction_Rewarded);
            FacebookService.Instance.RewardedAdCount();
        }
        // Bits 10 (reward and closed) give Rewarded and then Finished in one pass. Bits 2 give
        // Rewarded and return here, and a later 8 gives Finished.
        if ((bits & (ADMOD_REACTION_TYPE.RECV_GET_AD_FAILED | ADMOD_REACTION_TYPE.RECV_GET_AD_CLOSED)) == 0) return;
        // Set before the callback runs, so neither a nested update nor an exception from the
        // callback can finish the step twice.
        exited = true;
        Unsubscribe();
        // The finally block moves the queue on even if the callback throws. The check on Current
        // keeps this step from ending another one when it is no longer the active step.
        try { call(AdTypeService.RewardReaction.RewardReaction_Finished); }
        finally { if (WorkflowManager.Instance is { } queue && queue.Current == this) queue.Exit(); }
    }

    void Unsubscribe()
    {
        if (shown is null) return;
        shown.OnAdOpening -= HandleRewardedAdOpening;
        shown.OnAdFailedToShow -= HandleRewardedAdFailedToShow;
        shown.OnUserEarnedReward -= HandleUserEarnedReward;
        shown.OnAdClosed -= HandleRewardedAdClosed;
        shown = null;
    }
}

/// <summary>An interstitial of the mobile-ads network; its end is counted when the ad was shown.</summary>
public class InterstitialAdWorkflow : Workflow
{
    public enum InterstitialAdResult
    {
        InterstitialAdNone = 0,
        InterstitialAdSuccess = 1,
        InterstitialAdFailed = 2,
    }

    /// <summary>
    /// Holds one InterstitialAdResult as an int. Unlike the rewarded bits, a newer result replaces
    /// an older one that was not yet taken.
    /// </summary>
    int interstitialAdResult;
    readonly DelegateFunc.call? call;
    IInterstitialAd? shown;
    bool exited;

    public event Action<string>? OnAddStatusText;

    public InterstitialAdWorkflow(DelegateFunc.call? call) => this.call = call;

    void Status(string text)
    {
        AdMobService.Instance.Status(text);
        OnAddStatusText?.Invoke(text);
    }

    void SetResult(InterstitialAdResult result) => Interlocked.Exchange(ref interstitialAdResult, (int)result);

    public override void Work() => ShowInterstitialAd();

    public void ShowInterstitialAd()
    {
        var ad = AdMobService.Instance.InterstitialLoaded;
        if (ad != null && ad.IsLoaded())
        {
            shown = ad;
            ad.OnAdOpened += HandleInterstitialOpened;
            ad.OnAdClosed += HandleInterstitialClosed;
            ad.OnAdLeavingApplication += HandleInterstitialLeftApplication;
            ad.OnAdFailedToShow += HandleInterstitialFailedToShow;
            ad.Show();
            return;
        }
        AdMobService.Instance.RequestInterstitial();
        // Update picks this up, so the caller's callback still runs although no ad appeared, and
        // nothing is counted.
        SetResult(InterstitialAdResult.InterstitialAdFailed);
    }

    public void HandleInterstitialOpened() => Status("Interstitial opened");

    public void HandleInterstitialClosed()
    {
        Status("Interstitial closed");
        // The service's field is replaced on the main-thread executor; this step keeps the closed
        // ad in shown so that it can still unsubscribe from it.
        Sdks.MobileAds.ExecuteInUpdate(() => AdMobService.Instance.RequestInterstitial());
        SetResult(InterstitialAdResult.InterstitialAdSuccess);
    }

    public void HandleInterstitialLeftApplication() => Status("Interstitial left the application");

    /// <summary>An ad that cannot be shown never closes: the step ends as failed instead of waiting for ever.</summary>
    public void HandleInterstitialFailedToShow(string message)
    {
        Status("Interstitial failed to show: " + message);
        Sdks.MobileAds.ExecuteInUpdate(() => AdMobService.Instance.RequestInterstitial());
        SetResult(InterstitialAdResult.InterstitialAdFailed);
    }

    public override void Update()
    {
        if (exited) return;
        // Taking the result also resets it to None, so one outcome is handled once.
        var result = (InterstitialAdResult)Interlocked.Exchange(ref interstitialAdResult, (int)InterstitialAdResult.InterstitialAdNone);
        if (result == InterstitialAdResult.InterstitialAdNone) return;
        // only an ad that was shown counts
        if (result == InterstitialAdResult.InterstitialAdSuccess) FacebookService.Instance.InterstitialAdCount();
        ExitInterstitialWorkflow(result == InterstitialAdResult.InterstitialAdSuccess);
    }

    /// <summary>
    /// Ends the step at most once, whoever calls it. The callback receives no outcome, so it runs
    /// the same way after a failed show as after a successful one.
    /// </summary>
    public void ExitInterstitialWorkflow(bool success)
    {
        if (exited) return;
        exited = true;
        // The handlers come off before the callback runs, so later events of this ad no longer
        // reach the finished step.
        if (shown != null)
        {
            shown.OnAdOpened -= HandleInterstitialOpened;
            shown.OnAdClosed -= HandleInterstitialClosed;
            shown.OnAdLeavingApplication -= HandleInterstitialLeftApplication;
            shown.OnAdFailedToShow -= HandleInterstitialFailedToShow;
            shown = null;
        }
        try { call?.Invoke(); }
        finally { if (WorkflowManager.Instance is { } queue && queue.Current == this) queue.Exit(); }
    }
}
