/*
 * Reports game events to two SDKs: stage results, ad counts, page names and backend errors to the
 * social one, and level ends to the analytics one. Both services are singletons made on first use
 * and cleared on a runtime reset, and both drop events until their SDK is ready. InitFacebook and
 * InitFirebase therefore come first. The callbacks for initialisation, hiding and the dependency
 * check move to the main thread before they change state.
 */
using System.Globalization;
using Hushfire.Engine;
using Hushfire.Platform;

/// <summary>The social network's app events: stage results, ad counters, sign-in pages and backend errors.</summary>
public class FacebookService
{
    public const string RewardedAdCountKey = "tw_rewardedad_count";
    public const string InterstitialAdCountKey = "tw_interstitialad_count";

    static FacebookService? instance;

    static FacebookService() => Runtime.Resetting += () => instance = null;

    public static FacebookService Instance => instance ??= new FacebookService();

    bool hidden;
    /// <summary>
    /// The time scale to restore; meaningful only while hidden is true.
    /// </summary>
    float timeScaleBeforeHide = 1f;

    static ISocialSdk Sdk => Sdks.Social;

    public void InitFacebook()
    {
        // An SDK that is already initialised is not initialised again; the call then only reports
        // the app as active.
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            return;
        }
        Sdk.Init(InitCallback, OnHideGame);
    }

    public void InitCallback()
    {
        // Off the main thread the method queues itself and returns, so the rest runs once, on the
        // main thread.
        if (!MainThread.IsMainThread) { InUpdateEventExecutor.ExecuteInUpdate(InitCallback); return; }
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Log.Error("Failed to initialise the social analytics SDK.");
    }

    /// <summary>
    /// The SDK's screen hides the game (false) or shows it again (true): the game stands still while
    /// hidden and gets back the time scale it had, slow motion included.
    /// </summary>
    public void OnHideGame(bool isGameShown)
    {
        if (!MainThread.IsMainThread) { InUpdateEventExecutor.ExecuteInUpdate(() => OnHideGame(isGameShown)); return; }
        if (!isGameShown)
        {
            // Saved on the first hide only. With a scale of 0.5, a second hide would otherwise
            // read 0, and showing the game would leave it frozen.
            if (!hidden) timeScaleBeforeHide = Time.TimeScale;
            hidden = true;
            Time.TimeScale = 0f;
        }
        else if (hidden)
        {
            // Clearing the flag makes a repeated "shown" call do nothing, so it cannot overwrite a
            // time scale set since.
            hidden = false;
            Time.TimeScale = timeScaleBeforeHide;
        }
    }

    static void Send(string name, params (string Key, string Value)[] parameters)
    {
        // ToDictionary throws on a repeated key, so the parameter names within one event have to
        // differ.
        Sdk.LogAppEvent(name, parameters.ToDictionary(p => p.Key, p => p.Value));
    }

    public void StageClear(bool success, int stage)
    {
        if (!Sdk.IsInitialized) return;
        Send("fb_mobile_level_achieved", ("fb_content_id", "stage_clear"),
            ("fb_level", stage.ToString(CultureInfo.InvariantCulture)), ("fb_success", success ? "success" : "failure"));
    }

    public void RewardedAdCount() => Count(RewardedAdCountKey, "tw_rewaredad_complete");

    public void InterstitialAdCount() => Count(InterstitialAdCountKey, "tw_interstitialad_complete");

    /// <summary>
    /// Keeps a running total in the preferences and sends it with the event, under the storage key
    /// as parameter name. A stored 4 becomes 5, is saved and sent as "5"; a missing key starts at
    /// 1. Ads that end before the SDK is ready are not counted.
    /// </summary>
    static void Count(string key, string eventName)
    {
        if (!Sdk.IsInitialized) return;
        int count = Preferences.GetInt(key, 0) + 1;
        Preferences.SetInt(key, count);
        Send(eventName, (key, count.ToString(CultureInfo.InvariantCulture)));
    }

    public void CheckPageView(string page)
    {
        if (!Sdk.IsInitialized) return;
        Send("tw_page_view", ("tw_page_name", page));
    }

    public void CheckPlayfabError(string error)
    {
        if (!Sdk.IsInitialized) return;
        Send("tw_playfab_error", ("tw_playfab_error", error));
    }
}

/// <summary>The analytics and push-messaging service: the level-end event once its dependencies are there.</summary>
public class FirebaseService
{
    static FirebaseService? instance;

    static FirebaseService() => Runtime.Resetting += () => instance = null;

    public static FirebaseService Instance => instance ??= new FirebaseService();

    object? firebaseApp;
    bool firebaseReady;
    /// <summary>
    /// True from the start of a dependency check until its result reaches the main thread.
    /// </summary>
    bool checkPending;
    bool messagingStarted;

    public bool FirebaseReady => firebaseReady;

    static IAnalyticsSdk Sdk => Sdks.Analytics;

    public void InitFirebase()
    {
        // one check at a time: a start-up during a pending check waits for that one
        if (firebaseApp != null || checkPending) return;
        checkPending = true;
        Task<DependencyStatus> check;
        try { check = Sdk.CheckAndFixDependenciesAsync(); }
        catch (Exception e)
        {
            // Without this, a check that threw before returning a task would block later calls of
            // InitFirebase.
            checkPending = false;
            Log.Error($"Analytics: the dependency check did not start ({e.Message}).");
            return;
        }
        // The continuation runs on the default scheduler, not the main thread, so it only works
        // out the status and hands it over.
        check.ContinueWith(t =>
        {
            // Reading Result of a faulted or cancelled task would throw, so such a task counts as
            // UnavailableOther and still reaches OnDependencies.
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            InUpdateEventExecutor.ExecuteInUpdate(() => OnDependencies(status));
        }, TaskScheduler.Default);
    }

    void OnDependencies(DependencyStatus status)
    {
        // Cleared on success and failure alike. After a failure firebaseApp is still null, so
        // another InitFirebase starts a new check.
        checkPending = false;
        if (status == DependencyStatus.Available)
        {
            firebaseApp = Sdk.DefaultApp;
            firebaseReady = true;
            InitFirebaseMessaging();
        }
        else Log.Error($"Analytics: could not resolve all dependencies: {status}.");
    }

    public void AnalyticsStageClear(bool success, int stage)
    {
        if (!firebaseReady) return;
        Sdk.LogLevelEnd(success ? "success" : "failure", stage);
    }

    public void InitFirebaseMessaging()
    {
        // Guards against subscribing twice, which would log each token and message twice.
        if (messagingStarted) return;
        messagingStarted = true;
        Sdk.TokenRegistrationOnInitEnabled = true;
        Sdk.TokenReceived += OnTokenReceived;
        Sdk.MessageReceived += OnMessageReceived;
    }

    /// <summary>Only that a token came is logged; the token itself is never logged or kept.</summary>
    public void OnTokenReceived(object? sender, string token) => Log.Info("Received a messaging registration token.");

    public void OnMessageReceived(object? sender, MessageInfo message) => Log.Info("Received a new message from: " + message.From);
}
