/*
 * Checks what the game sends to its analytics and social services, and when it may send it.
 * Firebase becomes usable in two stages: the test completes analytics.Check, then frames must run
 * until FirebaseReady turns true, and stage events before that are dropped. The social service is
 * judged by its Initialized flag, which the tests switch by hand. Both fakes are installed in the
 * constructor, and results are read from what they recorded, from Preferences and from the log.
 */
using Hushfire.Engine;
using Hushfire.Platform;
using Xunit;

namespace Hushfire.Game.Tests.Online;

public class AnalyticsTests : GameTest
{
    readonly FakeSocial social = new();
    readonly FakeAnalytics analytics = new();

    public AnalyticsTests()
    {
        Sdks.Social = social;
        Sdks.Analytics = analytics;
        InUpdateEventExecutor.Initialize();
    }

    /// <summary>
    /// Hides the base helper's result behind an assertion, so a condition that is not met in time
    /// fails here and not in a later, less clear check.
    /// </summary>
    void RunUntil(Func<bool> condition) => Assert.True(RunUntilAnswered(condition));

    /// <summary>
    /// Flattens a recorded event to "name key=value,key=value", so name, parameters and their order
    /// are compared in one string.
    /// </summary>
    string EventText(int i) => social.Events[i].Name + " " + string.Join(",", social.Events[i].Parameters.Select(p => p.Key + "=" + p.Value));

    [Theory]
    [InlineData(true, 7, "fb_mobile_level_achieved fb_content_id=stage_clear,fb_level=7,fb_success=success", "success")]
    [InlineData(false, 0, "fb_mobile_level_achieved fb_content_id=stage_clear,fb_level=0,fb_success=failure", "failure")]
    public void AStageEndSendsTheLevelEvents(bool success, int stage, string appEvent, string levelEnd)
    {
        FirebaseService.Instance.InitFirebase();
        analytics.Check.SetResult(DependencyStatus.Available);
        // The level event would be dropped before this point, so the wait has to come before
        // AnalyticsStageClear.
        RunUntil(() => FirebaseService.Instance.FirebaseReady);
        FacebookService.Instance.StageClear(success, stage);
        FirebaseService.Instance.AnalyticsStageClear(success, stage);
        Assert.Equal(appEvent, EventText(0));
        Assert.Equal((levelEnd, (long)stage), analytics.LevelEnds.Single());
    }

    [Fact]
    public void NothingIsSentBeforeTheDependencyCheckAndASecondStartUpWaitsForTheFirstCheck()
    {
        FirebaseService.Instance.InitFirebase();
        FirebaseService.Instance.InitFirebase(); // the lobby loads again while the check is pending
        FirebaseService.Instance.AnalyticsStageClear(true, 3);
        Assert.Equal(1, analytics.CheckCount);
        analytics.Check.SetResult(DependencyStatus.Available);
        // Waits without stepping a frame, which leaves the service in the gap between the answered
        // check and its handling on the main thread.
        SpinWait.SpinUntil(() => analytics.Available, 5000);
        FirebaseService.Instance.AnalyticsStageClear(true, 3); // answered, but not yet on the main thread
        Assert.Empty(analytics.LevelEnds);
        RunUntil(() => FirebaseService.Instance.FirebaseReady);
        FirebaseService.Instance.InitFirebase();
        Assert.Equal(1, analytics.CheckCount);
        FirebaseService.Instance.AnalyticsStageClear(true, 3);
        // A single entry shows that the two earlier calls were dropped and not queued for sending
        // once the service was ready.
        Assert.Single(analytics.LevelEnds);
        // Two start-ups before the check and one after it must leave one message handler, or each
        // message would be handled more than once.
        Assert.Equal(1, analytics.MessageSubscribers);
        Assert.True(analytics.TokenRegistrationOnInitEnabled);
    }

    [Fact]
    public void MissingDependenciesLeaveTheServiceInertWithOneError()
    {
        FirebaseService.Instance.InitFirebase();
        analytics.Check.SetResult(DependencyStatus.UnavailableMissing);
        // The logged error is the signal that the failed check was handled, as FirebaseReady
        // cannot be waited for here.
        RunUntil(() => Logs.Errors.Any());
        Assert.Single(Logs.Errors, e => e.Contains("UnavailableMissing"));
        FirebaseService.Instance.AnalyticsStageClear(true, 1);
        Assert.Empty(analytics.LevelEnds);
    }

    [Fact]
    public void AReceivedTokenIsReportedButNeverLogged()
    {
        FirebaseService.Instance.InitFirebase();
        analytics.Check.SetResult(DependencyStatus.Available);
        RunUntil(() => FirebaseService.Instance.FirebaseReady);
        analytics.Token!(analytics, "tok-3f9a-secret");
        // The arrival must be noted in the log while the token's own text appears in no line.
        Assert.True(Logs.Contains("registration token"));
        Assert.DoesNotContain(Logs.Lines, l => l.Contains("tok-3f9a-secret"));
    }

    [Fact]
    public void TheAdCountersCountOnlyWhileTheSocialServiceIsUp()
    {
        social.Initialized = false;
        FacebookService.Instance.RewardedAdCount();
        // Nothing is stored while the service is down, so the first count after it comes up is 1
        // and not 2.
        Assert.False(Preferences.HasKey(FacebookService.RewardedAdCountKey));
        social.Initialized = true;
        FacebookService.Instance.RewardedAdCount();
        FacebookService.Instance.RewardedAdCount();
        FacebookService.Instance.InterstitialAdCount();
        // Each kind of ad has its own counter: the two rewarded ads read 1 and 2, and the
        // interstitial starts again at 1.
        Assert.Equal(new[] { "tw_rewaredad_complete tw_rewardedad_count=1", "tw_rewaredad_complete tw_rewardedad_count=2", "tw_interstitialad_complete tw_interstitialad_count=1" },
            Enumerable.Range(0, 3).Select(EventText));
        Assert.Equal(2, Preferences.GetInt(FacebookService.RewardedAdCountKey));
    }

    [Fact]
    public void TheSocialServiceStartsOnceAndIsActivatedOnEveryLaterStart()
    {
        social.Initialized = false;
        Sdks.Social = new StartingSocial(social);
        FacebookService.Instance.InitFacebook();
        FacebookService.Instance.InitFacebook();
        FacebookService.Instance.InitFacebook();
        // Three starts give one init and three activations, so the first start activates too.
        Assert.Equal((1, 3), (social.InitCount, social.Activations));
    }

    /// <summary>A social service that is up once its init ran.</summary>
    sealed class StartingSocial : ISocialSdk
    {
        readonly FakeSocial inner;
        public StartingSocial(FakeSocial inner) => this.inner = inner;
        public bool IsInitialized => inner.Initialized;
        /// <summary>
        /// The flag is set before the inner init runs, so a callback made from inside it already
        /// sees the service as up.
        /// </summary>
        public void Init(Action initCallback, Action<bool> onHideGame) { inner.Initialized = true; inner.Init(initCallback, onHideGame); }
        public void ActivateApp() => inner.ActivateApp();
        public void LogAppEvent(string name, IReadOnlyDictionary<string, string> parameters) => inner.LogAppEvent(name, parameters);
    }

    [Theory]
    [InlineData(0.25f)] // slow motion
    [InlineData(1f)]
    public void ShowingTheGameAgainGivesBackTheTimeScaleItHad(float before)
    {
        social.Initialized = false;
        FacebookService.Instance.InitFacebook();
        Time.TimeScale = before;
        // The argument tells whether the game is shown: false hides it and stops time, true brings
        // it back.
        social.OnHideGame!(false);
        Assert.Equal(0f, Time.TimeScale);
        // A second hide must not save the current 0 as the scale to restore. From 0.25 the scale
        // goes 0, 0 and then back to 0.25.
        social.OnHideGame!(false);
        social.OnHideGame!(true);
        Assert.Equal(before, Time.TimeScale);
        Time.TimeScale = 0.5f;
        social.OnHideGame!(true); // shown without having been hidden: nothing changes
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void AttributionStartsWithEveryStartUp()
    {
        SimpleIntroScript.StartMobileServices();
        SimpleIntroScript.StartMobileServices();
        // Unlike the one-time network starts, attribution is expected to log a line for each call.
        Assert.Equal(2, Logs.Lines.Count(l => l.StartsWith("Attribution:", StringComparison.Ordinal)));
    }
}
