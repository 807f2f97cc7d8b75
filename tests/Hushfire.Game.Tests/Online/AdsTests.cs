/*
 * Checks how rewarded and interstitial ads run as steps of the workflow queue, on a video network
 * and a mobile network that are both faked. A test shows an ad through AdTypeService, plays the
 * network's events by hand and steps the host, since callbacks are expected in a frame and not at
 * the moment of the report. The heard list collects what the caller is told, and a Probe queued
 * behind the ad shows whether the ad removed only itself. InitAdType decides the network: without
 * it the mobile one is asked. Tests of loaded mobile ads go through StartMobile first.
 */
using Hushfire.Engine;
using Hushfire.Platform;
using Xunit;
using Reaction = AdTypeService.RewardReaction;

namespace Hushfire.Game.Tests.Online;

public class AdsTests : GameTest
{
    /// <summary>A workflow that stays at the head of the queue, to see that an ad ends only itself.</summary>
    sealed class Probe : Workflow
    {
        /// <summary>
        /// Rises when the queue runs this step. The probe does not end itself, so a value of 1
        /// means the ad ahead has left and the probe has taken its place.
        /// </summary>
        public int Worked;
        public override void Work() => Worked++;
    }

    readonly FakeVideoAds video = new();
    readonly FakeMobileAds mobile = new();
    readonly FakeSocial social = new();
    readonly List<Reaction> heard = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own fakes and an empty
    /// heard list. They are installed before the test body makes its first service call.
    /// </summary>
    public AdsTests()
    {
        MakeCanvasScene();
        Sdks.VideoAds = video;
        Sdks.MobileAds = mobile;
        Sdks.Social = social;
        InUpdateEventExecutor.Initialize();
    }

    WorkflowManager Queue => WorkflowManager.Instance!;

    void Show() => AdTypeService.Instance.ShowRewardedAd(heard.Add);

    /// <summary>
    /// Turns the reactions into one comparable text, in order of arrival. Whatever is not a reward
    /// is written as finished.
    /// </summary>
    string Heard => string.Join(",", heard.Select(r => r == Reaction.RewardReaction_Rewarded ? "rewarded" : "finished"));

    [Fact]
    public void BeforeTheStartUpTheMobileNetworkIsAskedAndAfterItTheVideoNetwork()
    {
        Show();
        Assert.IsType<RewardedAdWorkflow>(Queue.Current);
        Host.Step(); // not loaded: it ends in its next frame
        Assert.Equal("finished", Heard);

        AdTypeService.Instance.InitAdType();
        Show();
        Assert.IsType<VideoRewardedWorkflow>(Queue.Current);
        Assert.Equal(new[] { "rewardedVideo" }, video.Shown);
    }

    [Fact]
    public void RepeatedStartUpsStartEachNetworkOnce()
    {
        for (int i = 0; i < 3; i++) AdTypeService.Instance.InitAdType();
        // Three start-ups must leave one init per network, and the video network stays the current
        // one.
        Assert.Equal((1, 1), (video.InitCount, mobile.InitCount));
        Assert.Equal(AdTypeService.AdType.VideoAds, AdTypeService.Instance.CurrentAdType);
        Assert.Contains("SIMULATOR", mobile.Configuration!.TestDeviceIds);
    }

    // what the video network reports after the show, and what the caller hears
    [Theory]
    [InlineData("finish:Finished", "rewarded,finished")]
    [InlineData("finish:Skipped", "finished")]
    [InlineData("finish:Failed", "finished")]
    [InlineData("error", "finished")]                   // an error and no finish still ends the step
    [InlineData("error|finish:Finished", "finished")]   // the finish after the error changes nothing
    [InlineData("finish:Finished|finish:Finished", "rewarded,finished")]
    public void AVideoAdEndsOnceWithRewardedOnlyWhenWatched(string reports, string expected)
    {
        AdTypeService.Instance.InitAdType();
        Show();
        var behind = new Probe();
        // Waits behind the ad, so an ad that ended twice would take this step off the queue as
        // well.
        Queue.Add(behind, false);
        // Reports are played in order. For a finish, the slice drops the seven characters of
        // "finish:", so "finish:Skipped" is parsed as ShowResult.Skipped.
        foreach (var report in reports.Split('|'))
        {
            if (report == "error") video.FromNetwork(l => l.OnVideoAdsDidError("the ad broke"));
            else video.FromNetwork(l => l.OnVideoAdsDidFinish("rewardedVideo", Enum.Parse<ShowResult>(report[7..])));
        }
        Assert.Equal("", Heard); // nothing reaches the game on the network's thread
        Host.Step();
        Assert.Equal(expected, Heard);
        Assert.Same(behind, Queue.Current);
        Assert.Equal(1, behind.Worked);
        // The finished ad has to unsubscribe, or later reports would still reach it.
        Assert.Empty(video.Listeners);
        // Further frames would reveal a delayed second exit, which would remove the probe.
        Host.Step(3);
        Assert.Same(behind, Queue.Current);
    }

    [Fact]
    public void AVideoAdThatIsNotReadyEndsOneDrainLaterWithFinishedOnly()
    {
        AdTypeService.Instance.InitAdType();
        video.Ready = false;
        Show();
        Assert.Empty(video.Shown);
        Assert.Contains(VideoRewardedWorkflow.NotReady, ScreenLogger.Lines);
        Assert.True(Logs.Contains(VideoRewardedWorkflow.NotReady));
        // The message is written at once, but the step stays in the queue until the next frame, so
        // the caller is not called back from inside its own Show.
        Assert.Equal("", Heard);
        Assert.True(Queue.IsWork());
        Host.Step();
        Assert.Equal("finished", Heard);
        Assert.False(Queue.IsWork());
    }

    /// <summary>
    /// Brings the mobile network to the state where a rewarded ad can be shown: init, the
    /// completion, one frame to run it, then the loaded event. Single also proves that start-up
    /// created exactly one ad of each kind.
    /// </summary>
    FakeRewardedAd StartMobile()
    {
        AdMobService.Instance.InitAdMob();
        mobile.Completion!();
        Host.Step(); // the completion runs on the network's main-thread executor
        var ad = mobile.Rewarded.Single();
        ad.Report("loaded");
        Assert.True(mobile.Interstitials.Single() is { });
        return ad;
    }

    // the events of one frame, what the caller hears, the ads counted
    [Theory]
    [InlineData("opening|reward|closed", "rewarded,finished", 1)]
    [InlineData("opening|closed", "finished", 0)]
    [InlineData("failed|closed", "finished", 0)]
    [InlineData("reward|failed|closed", "rewarded,finished", 1)]
    public void AMobileRewardedAdTellsRewardedBeforeFinishedAndExitsOnce(string events, string expected, int counted)
    {
        var ad = StartMobile();
        Show();
        Assert.Equal(1, ad.Shows);
        var behind = new Probe();
        Queue.Add(behind, false);
        // The events are raised on a worker thread and all before the next frame, so the order
        // heard depends on how the workflow treats them and not on frame timing.
        Worker.Run(() => { foreach (var e in events.Split('|')) ad.Report(e); });
        Host.Step(2);
        Assert.Equal(expected, Heard);
        Assert.Same(behind, Queue.Current);
        Assert.Equal(1, behind.Worked);
        Assert.Equal(counted, Preferences.GetInt(FacebookService.RewardedAdCountKey));
        // The 1 is the ad loaded at start-up. "opening|closed" gives 1 + 1 = 2 ads,
        // "failed|closed" gives 1 + 2 = 3.
        Assert.Equal(1 + events.Split('|').Count(e => e is "failed" or "closed"), mobile.Rewarded.Count); // a new load after each close or failed show
        ad.Report("closed"); // a late event of the old ad reaches nobody
        Host.Step();
        Assert.Equal(expected, Heard);
    }

    [Fact]
    public void AMobileRewardedAdWaitsUntilItCloses()
    {
        var ad = StartMobile();
        Show();
        ad.Report("opening");
        // Without a closed event no number of frames may end the step; five are tried.
        Host.Step(5);
        Assert.Equal("", Heard);
        Assert.IsType<RewardedAdWorkflow>(Queue.Current);
    }

    [Fact]
    public void AMobileRewardedAdThatIsNotLoadedStartsALoadAndEndsInItsNextFrame()
    {
        var ad = StartMobile();
        ad.Loaded = false;
        Show();
        Assert.Equal(0, ad.Shows);
        // One ad from start-up and one from the load that the failed Show started.
        Assert.Equal(2, mobile.Rewarded.Count);
        Host.Step();
        Assert.Equal("finished", Heard);
        Assert.False(Queue.IsWork());
    }

    // the interstitial's events, whether it counts
    [Theory]
    [InlineData(true, "opened|closed", 1)]
    [InlineData(true, "failed", 0)]
    [InlineData(false, "", 0)]
    public void AnInterstitialCountsOnlyWhenShown(bool loaded, string events, int counted)
    {
        StartMobile();
        var ad = mobile.Interstitials.Single();
        ad.Loaded = loaded;
        int calls = 0;
        AdTypeService.Instance.ShowInterstitialAd(() => calls++);
        // The row for an unloaded ad has no events. Removing empty entries keeps Split from
        // yielding one empty name that would be reported as an event.
        foreach (var e in events.Split('|', StringSplitOptions.RemoveEmptyEntries)) ad.Report(e);
        Host.Step(2);
        // The caller hears back exactly once in each row, shown or not, so game flow waiting on
        // the ad can go on.
        Assert.Equal(1, calls);
        Assert.False(Queue.IsWork());
        Assert.Equal(counted, Preferences.GetInt(FacebookService.InterstitialAdCountKey));
        Assert.True(ad.Destroyed); // a new one is loading
        Assert.Equal(2, mobile.Interstitials.Count);
    }

    [Fact]
    public void AVideoInterstitialEndsWithItsCallback()
    {
        AdTypeService.Instance.InitAdType();
        int calls = 0;
        AdTypeService.Instance.ShowInterstitialAd(() => calls++);
        Assert.Equal(new[] { "video" }, video.Shown);
        // Skipped is enough here: an interstitial has no reward, so any finish just ends the step.
        video.FromNetwork(l => l.OnVideoAdsDidFinish("video", ShowResult.Skipped));
        Host.Step();
        Assert.Equal(1, calls);
        Assert.False(Queue.IsWork());
    }
}
