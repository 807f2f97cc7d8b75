/*
 * Replaces the ad, social and analytics SDKs with objects a test can steer. Calls from the game
 * are noted in public counters, flags and lists, while the test plays the SDK's side through
 * FromNetwork, Report, the stored Completion and the Check source. FakeMobileAds keeps the ads it
 * creates, so a test can fetch one from its lists and report events on it. Report raises events on
 * the thread that calls it; Worker supplies another thread when a test needs the callback to
 * arrive off the main one.
 */
using Hushfire.Engine;
using Hushfire.Platform;

namespace Hushfire.Game.Tests.Online;

sealed class FakeVideoAds : IVideoAdsSdk
{
    public bool Ready = true;
    public int InitCount;
    public readonly List<string> Shown = new();
    public readonly List<IVideoAdsListener> Listeners = new();
    public void Initialize(string gameId, bool testMode) => InitCount++;
    public void AddListener(IVideoAdsListener listener) => Listeners.Add(listener);
    public void RemoveListener(IVideoAdsListener listener) => Listeners.Remove(listener);
    public bool IsReady(string placementId) => Ready;
    public void Show(string placementId) => Shown.Add(placementId);

    /// <summary>Reports to every listener from another thread, as the network does.</summary>
    public void FromNetwork(Action<IVideoAdsListener> report)
    {
        // The copy lets a listener add or remove listeners during its report. Worker.Run waits for
        // each thread, so listeners hear the report one after another, in the order they were
        // added, and have finished when this returns.
        foreach (var l in Listeners.ToArray()) Worker.Run(() => report(l));
    }
}

static class Worker
{
    /// <summary>Runs an action on another thread and waits for it.</summary>
    public static void Run(Action action)
    {
        // An exception thrown by the action is not carried back to the caller but goes unhandled
        // on the new thread, so assertions belong after Run. The caller is blocked meanwhile, so
        // the action must not wait for it.
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}

sealed class FakeRewardedAd : IRewardedAd
{
    public bool Loaded;
    public int Shows;
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;
    public bool IsLoaded() => Loaded;
    /// <summary>
    /// Loading ends only when the test reports "loaded" or "load-failed", which leaves time to look
    /// at the game while it waits.
    /// </summary>
    public void LoadAd(AdRequest request) { }
    public void Show() => Shows++;

    public void Report(string what)
    {
        // A word not listed here matches no case and raises nothing, without an error.
        switch (what)
        {
            // The flag is set before the event, so a handler that asks IsLoaded at once hears
            // true. Showing or closing the ad does not clear it; a test that needs a spent ad sets
            // Loaded itself.
            case "loaded": Loaded = true; OnAdLoaded?.Invoke(); break;
            case "load-failed": OnAdFailedToLoad?.Invoke("No fill"); break;
            case "opening": OnAdOpening?.Invoke(); break;
            case "failed": OnAdFailedToShow?.Invoke("failed"); break;
            case "reward": OnUserEarnedReward?.Invoke(); break;
            case "closed": OnAdClosed?.Invoke(); break;
        }
    }
}

sealed class FakeInterstitialAd : IInterstitialAd
{
    public bool Loaded;
    public bool Destroyed;
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpened;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;
    public bool IsLoaded() => Loaded;
    public void LoadAd(AdRequest request) { }
    public void Show() { }
    public void Destroy() => Destroyed = true;

    /// <summary>
    /// The words are not quite those of the rewarded ad: "opened" here against "opening" there, and
    /// "left" in place of "reward".
    /// </summary>
    public void Report(string what)
    {
        switch (what)
        {
            case "loaded": Loaded = true; OnAdLoaded?.Invoke(); break;
            case "load-failed": OnAdFailedToLoad?.Invoke("No fill"); break;
            case "opened": OnAdOpened?.Invoke(); break;
            case "failed": OnAdFailedToShow?.Invoke("failed"); break;
            case "left": OnAdLeavingApplication?.Invoke(); break;
            case "closed": OnAdClosed?.Invoke(); break;
        }
    }
}

sealed class FakeMobileAds : IMobileAdsSdk
{
    public int InitCount;
    /// <summary>
    /// Kept instead of run, so the test decides when, and on which thread, initialisation finishes.
    /// It is null until Initialize is called, and a second call replaces it.
    /// </summary>
    public Action? Completion;
    public RequestConfiguration? Configuration;
    public readonly List<FakeRewardedAd> Rewarded = new();
    public readonly List<FakeInterstitialAd> Interstitials = new();
    public void SetAppPauseOnBackground(bool pause) { }
    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;
    public void Initialize(Action completion) { InitCount++; Completion = completion; }
    public void ExecuteInUpdate(Action action) => MainThread.Post(action);
    public IRewardedAd CreateRewardedAd(string unitId) { var ad = new FakeRewardedAd(); Rewarded.Add(ad); return ad; }
    public IInterstitialAd CreateInterstitialAd(string unitId) { var ad = new FakeInterstitialAd(); Interstitials.Add(ad); return ad; }
}

sealed class FakeSocial : ISocialSdk
{
    public bool Initialized = true;
    public int InitCount, Activations;
    public Action<bool>? OnHideGame;
    public readonly List<(string Name, IReadOnlyDictionary<string, string> Parameters)> Events = new();
    public bool IsInitialized => Initialized;
    /// <summary>
    /// The callback runs before Init returns and whatever Initialized says, so a test can let
    /// initialisation end with the SDK still not ready.
    /// </summary>
    public void Init(Action initCallback, Action<bool> onHideGame) { InitCount++; OnHideGame = onHideGame; initCallback(); }
    public void ActivateApp() => Activations++;
    public void LogAppEvent(string name, IReadOnlyDictionary<string, string> parameters) => Events.Add((name, parameters));
}

sealed class FakeAnalytics : IAnalyticsSdk
{
    /// <summary>
    /// The option keeps continuations off the thread that sets the result, so a test completing the
    /// check does not run the follow-up inside its own call.
    /// </summary>
    public TaskCompletionSource<DependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public int CheckCount;
    public readonly object App = new();
    public bool Available;
    public readonly List<(string Name, long Value)> LevelEnds = new();
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        CheckCount++;
        // Available is set before the returned task completes, so code that awaits the check
        // already finds DefaultApp filled when the status is Available.
        return Check.Task.ContinueWith(t => { Available = t.Result == DependencyStatus.Available; return t.Result; }, TaskScheduler.Default);
    }
    public object? DefaultApp => Available ? App : null;
    public void LogLevelEnd(string parameterName, long value) => LevelEnds.Add((parameterName, value));
    public bool TokenRegistrationOnInitEnabled { get; set; }
    public Action<object?, string>? Token;
    public int MessageSubscribers;
    /// <summary>
    /// The handlers go into the public Token field so that a test can invoke them directly.
    /// </summary>
    public event Action<object?, string>? TokenReceived { add => Token += value; remove => Token -= value; }
    /// <summary>
    /// Only the number of subscriptions is kept, not the handlers, so this event can be counted but
    /// not raised.
    /// </summary>
    public event Action<object?, MessageInfo>? MessageReceived { add => MessageSubscribers++; remove => MessageSubscribers--; }
}
