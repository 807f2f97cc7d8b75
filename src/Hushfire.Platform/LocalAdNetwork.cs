using Hushfire.Engine;

namespace Hushfire.Platform;

/// <summary>What the local ad network does when asked for an ad.</summary>
public enum AdFill
{
    /// <summary>Ads load and show; a rewarded ad pays once watched to the end.</summary>
    Ready,
    /// <summary>Nothing is ever ready: video placements report not ready, mobile loads never finish.</summary>
    NotReady,
    /// <summary>The network has no ad: loads fail with "No fill".</summary>
    NoFill,
    /// <summary>Ads load but fail when shown.</summary>
    Failure,
}

/// <summary>
/// The desktop's ad network: a full-screen overlay with a countdown stands in for the ad. Results
/// reach the game on a worker thread, as a real network's do. <see cref="Shared"/> serves the video
/// and the mobile front ends; <see cref="Fill"/> forces not-ready, no-fill or failure.
/// </summary>
public sealed class LocalAdNetwork
{
    public const string NoFillMessage = "No fill";
    public const string ShowFailedMessage = "The ad could not be shown";

    static LocalAdNetwork? shared;

    static LocalAdNetwork() => Runtime.Resetting += () => shared = null;

    public static LocalAdNetwork Shared => shared ??= new LocalAdNetwork { Fill = DefaultFill };

    /// <summary>The fill a new network starts with; the command line sets it and it outlives runtime resets.</summary>
    public static AdFill DefaultFill { get; set; } = AdFill.Ready;

    public AdFill Fill { get; set; } = AdFill.Ready;

    /// <summary>Seconds of the ad before it counts as watched.</summary>
    public float WatchSeconds { get; set; } = 5f;

    /// <summary>Seconds before the skip button appears.</summary>
    public float SkipAfterSeconds { get; set; } = 2f;

    /// <summary>Runs a batch of callbacks away from the main thread; tests may run it in place.</summary>
    public Action<Action> Dispatch { get; set; } = static work => ThreadPool.QueueUserWorkItem(_ => work());

    /// <summary>The overlay on screen, or null.</summary>
    public AdOverlay? Showing { get; private set; }

    /// <summary>Ads shown so far (overlays opened).</summary>
    public int ShownCount { get; private set; }

    /// <summary>Parses a fill name from the command line ("ready", "not-ready", "no-fill", "failure").</summary>
    public static bool TryParseFill(string? text, out AdFill fill)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "ready": fill = AdFill.Ready; return true;
            case "not-ready" or "notready": fill = AdFill.NotReady; return true;
            case "no-fill" or "nofill": fill = AdFill.NoFill; return true;
            case "failure" or "fail": fill = AdFill.Failure; return true;
            default: fill = AdFill.Ready; return false;
        }
    }

    /// <summary>Runs callbacks in order on the worker; one that throws is logged and the rest still run.</summary>
    internal void Deliver(params Action[] callbacks)
    {
        Dispatch(() =>
        {
            foreach (var callback in callbacks)
            {
                try { callback(); }
                catch (Exception e) { Log.Exception(e, "Ad callback failed"); }
            }
        });
    }

    /// <summary>Opens the overlay (main thread). The ending reports whether the ad was watched to the end.</summary>
    internal void ShowOverlay(string title, bool rewarded, Action<bool> ended)
    {
        if (Showing is { } old && old.IsAlive()) old.Cancel();
        ShownCount++;
        Showing = AdOverlay.Open(title, rewarded, WatchSeconds, SkipAfterSeconds, watched =>
        {
            Showing = null;
            ended(watched);
        });
    }
}

/// <summary>The video-ads front end of the local network.</summary>
public sealed class LocalVideoAds : IVideoAdsSdk
{
    readonly LocalAdNetwork network;
    readonly object sync = new();
    readonly List<IVideoAdsListener> listeners = new();
    volatile bool initialized;

    public LocalVideoAds(LocalAdNetwork network) => this.network = network;

    public int InitializeCount { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        InitializeCount++;
        initialized = true;
        Log.Info($"Video ads: the local ad network is started (game {gameId}{(testMode ? ", test mode" : "")}, fill {network.Fill}).");
    }

    public void AddListener(IVideoAdsListener listener) { lock (sync) if (!listeners.Contains(listener)) listeners.Add(listener); }

    public void RemoveListener(IVideoAdsListener listener) { lock (sync) listeners.Remove(listener); }

    IVideoAdsListener[] Listeners() { lock (sync) return listeners.ToArray(); }

    public bool IsReady(string placementId) => initialized && network.Fill is AdFill.Ready or AdFill.Failure;

    public void Show(string placementId)
    {
        var targets = Listeners();
        if (!initialized || network.Fill is AdFill.NotReady or AdFill.NoFill)
        {
            string why = !initialized ? "the network is not started" : network.Fill == AdFill.NoFill ? LocalAdNetwork.NoFillMessage : "no ad is ready";
            network.Deliver(targets.Select(l => (Action)(() => l.OnVideoAdsDidError($"Placement {placementId}: {why}"))).ToArray());
            return;
        }
        if (network.Fill == AdFill.Failure)
        {
            // a failed show is told only as an error, as some networks do
            network.Deliver(targets.Select(l => (Action)(() => l.OnVideoAdsDidError($"Placement {placementId}: {LocalAdNetwork.ShowFailedMessage}"))).ToArray());
            return;
        }
        bool rewarded = placementId != "video";
        network.ShowOverlay(rewarded ? "Rewarded video" : "Video", rewarded, watched =>
        {
            var result = watched ? ShowResult.Finished : ShowResult.Skipped;
            network.Deliver(Listeners().Select(l => (Action)(() => l.OnVideoAdsDidFinish(placementId, result))).ToArray());
        });
        network.Deliver(targets.Select(l => (Action)(() => l.OnVideoAdsDidStart(placementId))).ToArray());
    }
}

/// <summary>The mobile-ads front end of the local network.</summary>
public sealed class LocalMobileAds : IMobileAdsSdk
{
    readonly LocalAdNetwork network;

    public LocalMobileAds(LocalAdNetwork network) => this.network = network;

    public int InitializeCount { get; private set; }
    public RequestConfiguration? Configuration { get; private set; }
    public AdRequest? LastRequest { get; internal set; }

    public void SetAppPauseOnBackground(bool pause) { }

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action completion)
    {
        InitializeCount++;
        Log.Info($"Mobile ads: the local ad network is started (fill {network.Fill}).");
        network.Deliver(completion);
    }

    public void ExecuteInUpdate(Action action) => MainThread.Post(action);

    public IRewardedAd CreateRewardedAd(string unitId) => new LocalRewardedAd(network, this, unitId);

    public IInterstitialAd CreateInterstitialAd(string unitId) => new LocalInterstitialAd(network, this, unitId);
}

sealed class LocalRewardedAd : IRewardedAd
{
    readonly LocalAdNetwork network;
    readonly LocalMobileAds owner;
    readonly string unitId;
    volatile bool loaded;

    public LocalRewardedAd(LocalAdNetwork network, LocalMobileAds owner, string unitId) => (this.network, this.owner, this.unitId) = (network, owner, unitId);

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request)
    {
        owner.LastRequest = request;
        switch (network.Fill)
        {
            case AdFill.NotReady: return; // the load never completes
            case AdFill.NoFill: network.Deliver(() => OnAdFailedToLoad?.Invoke(LocalAdNetwork.NoFillMessage)); return;
            default: network.Deliver(() => { loaded = true; OnAdLoaded?.Invoke(); }); return;
        }
    }

    public void Show()
    {
        bool wasLoaded = loaded;
        loaded = false; // an ad is used up by one show, whether it showed or not
        if (!wasLoaded || network.Fill == AdFill.Failure)
        {
            network.Deliver(() => OnAdFailedToShow?.Invoke(wasLoaded ? LocalAdNetwork.ShowFailedMessage : $"The rewarded ad {unitId} is not loaded"));
            return;
        }
        network.ShowOverlay("Rewarded ad", true, watched =>
        {
            if (watched) network.Deliver(() => OnUserEarnedReward?.Invoke(), () => OnAdClosed?.Invoke());
            else network.Deliver(() => OnAdClosed?.Invoke());
        });
        network.Deliver(() => OnAdOpening?.Invoke());
    }
}

sealed class LocalInterstitialAd : IInterstitialAd
{
    readonly LocalAdNetwork network;
    readonly LocalMobileAds owner;
    readonly string unitId;
    volatile bool loaded;
    volatile bool destroyed;

    public LocalInterstitialAd(LocalAdNetwork network, LocalMobileAds owner, string unitId) => (this.network, this.owner, this.unitId) = (network, owner, unitId);

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpened;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnAdClosed;
    // a desktop ad never sends the player to another application
    public event Action? OnAdLeavingApplication { add { } remove { } }

    public bool IsLoaded() => loaded && !destroyed;

    public void LoadAd(AdRequest request)
    {
        owner.LastRequest = request;
        switch (network.Fill)
        {
            case AdFill.NotReady: return;
            case AdFill.NoFill: network.Deliver(() => { if (!destroyed) OnAdFailedToLoad?.Invoke(LocalAdNetwork.NoFillMessage); }); return;
            default: network.Deliver(() => { if (destroyed) return; loaded = true; OnAdLoaded?.Invoke(); }); return;
        }
    }

    public void Show()
    {
        bool wasLoaded = IsLoaded();
        loaded = false;
        if (!wasLoaded || network.Fill == AdFill.Failure)
        {
            network.Deliver(() => OnAdFailedToShow?.Invoke(wasLoaded ? LocalAdNetwork.ShowFailedMessage : $"The interstitial {unitId} is not loaded"));
            return;
        }
        network.ShowOverlay("Interstitial ad", false, _ => network.Deliver(() => OnAdClosed?.Invoke()));
        network.Deliver(() => OnAdOpened?.Invoke());
    }

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
    }
}
