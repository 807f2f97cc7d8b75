/*
 * Exercises the local ad network through its video and rewarded-ad front ends, and the parser for
 * its fill names. A test picks a fill, shows an ad, advances the host while the overlay counts,
 * closes it and compares the events heard. The shared network runs its callbacks inline, so events
 * are recorded before the call that caused them returns. The worker-thread test builds a network
 * without that setting and has to wait for its events.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Platform.Tests;

public class LocalAdNetworkTests : PlatformTest
{
    sealed class Listener : IVideoAdsListener
    {
        public readonly List<string> Heard = new();
        public readonly List<bool> OnMainThread = new();
        /// <summary>
        /// Locked because callbacks may come from a worker while the test reads; both lists grow
        /// together, so their indexes match.
        /// </summary>
        void Add(string s) { lock (Heard) { Heard.Add(s); OnMainThread.Add(MainThread.IsMainThread); } }
        public void OnVideoAdsReady(string placementId) => Add("ready " + placementId);
        public void OnVideoAdsDidError(string message) => Add("error " + message);
        public void OnVideoAdsDidStart(string placementId) => Add("start " + placementId);
        public void OnVideoAdsDidFinish(string placementId, ShowResult showResult) => Add("finish " + placementId + " " + showResult);
    }

    /// <summary>
    /// Field initialisers run before the base constructor, so this network is built before the host
    /// exists. The times give three phases: no close button before 2 s, a skip until 5 s, the
    /// reward after that.
    /// </summary>
    readonly LocalAdNetwork network = new() { WatchSeconds = 5, SkipAfterSeconds = 2, Dispatch = work => work() };
    readonly Listener listener = new();

    /// <summary>
    /// The listener joins after Initialize, so nothing told during that call shows up in Heard.
    /// </summary>
    LocalVideoAds Video(AdFill fill)
    {
        network.Fill = fill;
        var video = new LocalVideoAds(network);
        video.Initialize("1234567", false);
        video.AddListener(listener);
        return video;
    }

    // close pressed after this many seconds (none: never pressed), and what the listener hears
    [Theory]
    [InlineData(1.0, "start rewardedVideo")] // the skip button is not there yet
    [InlineData(2.5, "start rewardedVideo|finish rewardedVideo Skipped")]
    [InlineData(5.2, "start rewardedVideo|finish rewardedVideo Finished")]
    public void TheOverlayPaysOnlyWhenWatchedToTheEnd(double closeAfter, string heard)
    {
        // A scale other than 1 shows that closing brings back the former value and not a default.
        Time.TimeScale = 0.4f;
        var video = Video(AdFill.Ready);
        Assert.True(video.IsReady("rewardedVideo"));
        video.Show("rewardedVideo");
        var overlay = network.Showing!;
        Assert.Equal(0f, Time.TimeScale); // the game stands still behind the ad
        Assert.Null(overlay.CloseButton);
        // The countdown has to advance although TimeScale is 0. At 1.0 s the close does nothing,
        // 2.5 s lies between skip and end and gives Skipped, and 5.2 s is past the end and gives
        // Finished.
        Host.StepSeconds(closeAfter);
        overlay.OnClickClose();
        Host.Step();
        Assert.Equal(heard, string.Join("|", listener.Heard));
        if (heard.Contains("finish"))
        {
            Assert.False(overlay.IsAlive());
            Assert.Equal(0.4f, Time.TimeScale);
        }
        else Assert.True(overlay.IsAlive());
    }

    [Fact]
    public void ATapOnTheCloseButtonEndsTheAdThroughTheInputPath()
    {
        // The tap reaches the button only through an event system; the other tests call
        // OnClickClose directly.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var video = Video(AdFill.Ready);
        video.Show("rewardedVideo");
        var overlay = network.Showing!;
        Host.StepSeconds(5.1);
        Assert.Equal("Reward earned - close the ad", overlay.CountdownText);
        var button = overlay.CloseButton!;
        Input.Source = new ScriptedInput().Tap(1, button.GetComponent<Image>()!.RectTransform.WorldRect.Center);
        // Several frames, so that the press and the release are both handled.
        Host.Step(3);
        Assert.Contains("finish rewardedVideo Finished", listener.Heard);
        Assert.Null(network.Showing);
    }

    // fill, ready, what a show tells
    [Theory]
    [InlineData(AdFill.NotReady, false, "error Placement rewardedVideo: no ad is ready")]
    [InlineData(AdFill.NoFill, false, "error Placement rewardedVideo: No fill")]
    [InlineData(AdFill.Failure, true, "error Placement rewardedVideo: The ad could not be shown")]
    public void ForcedFillsOfTheVideoNetwork(AdFill fill, bool ready, string heard)
    {
        var video = Video(fill);
        Assert.Equal(ready, video.IsReady("rewardedVideo"));
        video.Show("rewardedVideo");
        Assert.Null(network.Showing);
        // The whole list is compared, so the error must come alone, without a start before it.
        // With Failure the ad claims to be ready and fails only when shown.
        Assert.Equal(new[] { heard }, listener.Heard);
    }

    [Fact]
    public void AVideoNetworkThatIsNotStartedHasNothingReady()
    {
        // Initialize is left out on purpose; that alone must keep IsReady false.
        var video = new LocalVideoAds(network);
        Assert.False(video.IsReady("rewardedVideo"));
    }

    // fill, what the rewarded ad reports from load to close
    [Theory]
    [InlineData(AdFill.Ready, "loaded|opening|reward|closed")]
    [InlineData(AdFill.NoFill, "load failed No fill|failed to show The rewarded ad unit is not loaded")]
    [InlineData(AdFill.NotReady, "failed to show The rewarded ad unit is not loaded")]
    [InlineData(AdFill.Failure, "loaded|failed to show The ad could not be shown")]
    public void TheMobileRewardedAdReportsLikeANetworkDoes(AdFill fill, string heard)
    {
        network.Fill = fill;
        var mobile = new LocalMobileAds(network);
        var ad = mobile.CreateRewardedAd("unit");
        var events = new List<string>();
        ad.OnAdLoaded += () => events.Add("loaded");
        ad.OnAdFailedToLoad += m => events.Add("load failed " + m);
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnAdFailedToShow += m => events.Add("failed to show " + m);
        ad.OnUserEarnedReward += () => events.Add("reward");
        ad.OnAdClosed += () => events.Add("closed");
        // The handlers are attached before this call because, with inline dispatch, the load
        // reports while it is still running.
        ad.LoadAd(new AdRequest(Array.Empty<string>(), Array.Empty<string>(), new Dictionary<string, string>()));
        ad.Show();
        // Only the Ready case puts up an overlay; in the others Show has already reported its
        // failure.
        if (network.Showing is { } overlay)
        {
            Host.StepSeconds(5.1);
            overlay.OnClickClose();
        }
        Assert.Equal(heard, string.Join("|", events));
        Assert.False(ad.IsLoaded()); // shown, or never loaded: the next show needs a new load
    }

    [Fact]
    public void ResultsArriveOnAWorkerThread()
    {
        // Dispatch is left at the network's own setting, and zero times let the ad be closed as
        // finished without a single frame.
        var threaded = new LocalAdNetwork { WatchSeconds = 0, SkipAfterSeconds = 0 };
        var video = new LocalVideoAds(threaded);
        video.Initialize("1234567", false);
        video.AddListener(listener);
        video.Show("rewardedVideo");
        threaded.Showing!.OnClickClose();
        // Two events are due, start and finish; the wait gives up after 5 s, so a lost callback
        // fails the test and does not hang it.
        Assert.True(SpinWait.SpinUntil(() => { lock (listener.Heard) return listener.Heard.Count == 2; }, 5000));
        lock (listener.Heard) Assert.All(listener.OnMainThread, Assert.False);
    }

    [Theory]
    [InlineData("ready", AdFill.Ready, true)]
    [InlineData("not-ready", AdFill.NotReady, true)]
    [InlineData("no-fill", AdFill.NoFill, true)]
    [InlineData("failure", AdFill.Failure, true)]
    [InlineData("sometimes", AdFill.Ready, false)]
    public void FillNamesFromTheCommandLine(string text, AdFill fill, bool known)
    {
        // An unknown name returns false but still leaves Ready in the out value.
        Assert.Equal(known, LocalAdNetwork.TryParseFill(text, out var parsed));
        Assert.Equal(fill, parsed);
    }
}
