/*
 * Shows a rewarded video through the local ad network in the fixture's window and judges it from
 * screenshots. A shot taken first is the baseline: the ad must differ from it clearly, and the
 * picture after closing must match it almost exactly. Closing must also clear the network's
 * Showing.
 */
using Hushfire.Engine;
using Hushfire.Platform;
using Xunit;

namespace Hushfire.Desktop.Tests;

/// <summary>The local network's ad, drawn in a real window over a scene.</summary>
public sealed class AdOverlayTests : IClassFixture<WindowFixture>
{
    readonly WindowFixture window;

    public AdOverlayTests(WindowFixture window) => this.window = window;

    [DisplayFact]
    public void TheAdCoversTheSceneWithItsPanelAndCountdownAndGoesWhenClosed()
    {
        var before = window.Shoot();
        // Dispatch runs its work at once on the calling thread, and Showing is read straight after
        // Show.
        var network = new LocalAdNetwork { WatchSeconds = 0.2f, SkipAfterSeconds = 0.1f, Dispatch = work => work() };
        var video = new LocalVideoAds(network);
        video.Initialize("1234567", false);
        video.Show("rewardedVideo");
        var overlay = network.Showing!;
        try
        {
            var ad = window.Shoot();
            var panel = ad.At(400, 400); // inside the panel, clear of its texts
            Assert.True(panel.b > 110 && panel.b > panel.r + 60, $"the panel should be blue, found {panel}");
            Assert.True(ad.MeanBrightness(0, 0, 200, 720) < 40, "the backdrop darkens the scene at the sides");
            Assert.True(ad.Count(500, 200, 280, 50, c => c.r > 200 && c.g > 200 && c.b > 200) > 50, "the countdown text is drawn");
            Assert.True(ad.Difference(before) > 10, "the ad changes most of the picture");
        }
        finally
        {
            // Closing sits in finally so that a failed check does not leave the ad up in the
            // fixture's window.
            window.Host.Step(10);
            overlay.OnClickClose();
        }
        var after = window.Shoot();
        Assert.Null(network.Showing);
        Assert.True(after.Difference(before) < 0.05, "the scene is back once the ad is closed");
    }
}
