/*
 * Tests the components that lay out the interface (safe area, content size, screen fade) and the
 * helpers that set up or query the device. Screen size, safe area, reachability and culture are
 * replaced through static hooks, so no real display is involved. Layout components do their work
 * during a frame, which is why a test builds the hierarchy, calls Host.Step and only then reads
 * the RectTransform. The device helpers act at once, and their effects are read back from Device
 * and ScreenInfo.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

public class LayoutHelperTests : GameTest
{
    static RectTransform Element(Vector2 anchorMin, Vector2 anchorMax)
    {
        var canvas = new GameObject("Canvas");
        var rt0 = canvas.EnsureRectTransform();
        var go = new GameObject("Button");
        var rt = go.EnsureRectTransform();
        rt.SetParent(rt0);
        // The anchors are set before FitSafeArea is added, so the component starts from the values
        // under test.
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        go.AddComponent<FitSafeArea>();
        return rt;
    }

    /// <summary>
    /// The inset of 90 on a width of 2400 puts the left edge at 0.0375, while the right edge stays
    /// at 1 because 90 + 2310 = 2400. An element anchored to a point moves only if that point is on
    /// an edge, so 0.5 stays. A stretched element takes the whole safe span, even when it started
    /// from 0.2 to 0.8. Vertical anchors are left alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0.0375f, 0.0375f)]
    [InlineData(1f, 0.2f, 1f, 0.2f, 1f, 1f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 1f, 1f, 0.0375f, 1f)]
    [InlineData(0.2f, 0f, 0.8f, 1f, 0.0375f, 1f)]
    public void ALeftInsetMovesTheAnchorsThatTouchTheEdges(float minX, float minY, float maxX, float maxY, float newMin, float newMax)
    {
        ScreenInfo.SetSize(2400, 1080);
        FitSafeArea.SafeAreaSource = () => new Rect(90, 0, 2310, 1080);
        var rt = Element(new Vector2(minX, minY), new Vector2(maxX, maxY));
        Host.Step();
        Assert.Equal(newMin, rt.AnchorMin.X, 5);
        Assert.Equal(newMax, rt.AnchorMax.X, 5);
        Assert.Equal((minY, maxY), (rt.AnchorMin.Y, rt.AnchorMax.Y));
    }

    [Fact]
    public void TheInsetMovingToTheOtherSideIsAppliedNextFrame()
    {
        ScreenInfo.SetSize(2400, 1080);
        var area = new Rect(90, 0, 2310, 1080);
        FitSafeArea.SafeAreaSource = () => area;
        var rt = Element(Vector2.Zero, Vector2.One);
        Host.Step();
        Assert.Equal((0.0375f, 1f), (rt.AnchorMin.X, rt.AnchorMax.X));
        // The lambda captured the variable, so this assignment changes what the component sees in
        // the next frame. The right edge becomes 2310 / 2400 = 0.9625, and the left returns to 0
        // rather than adding to the earlier inset.
        area = new Rect(0, 0, 2310, 1080);
        Host.Step();
        Assert.Equal(0f, rt.AnchorMin.X);
        Assert.Equal(0.9625f, rt.AnchorMax.X, 5);
        // While the safe area stays the same, the anchors must not be written again, since that
        // would cause a new layout in each frame.
        int version = rt.LayoutVersion;
        Host.Step(3);
        Assert.Equal(version, rt.LayoutVersion);
    }

    [Fact]
    public void AFullWidthSafeAreaChangesNothing()
    {
        // A point on the left edge is the kind of anchor that an inset would move, so its staying
        // put shows that no inset was applied.
        var rt = Element(Vector2.Zero, new Vector2(0, 0));
        Host.Step();
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
    }

    /// <summary>
    /// Heights add up to 100 + 120 + 80 = 300, and the width of 640 comes from the viewport, not
    /// from the rows' 50.
    /// </summary>
    [Fact]
    public void ContentTakesItsParentsWidthAndTheSumOfItsChildrensHeights()
    {
        var parent = new GameObject("Viewport").EnsureRectTransform();
        parent.SizeDelta = new Vector2(640, 400);
        var content = new GameObject("Content");
        var rt = content.EnsureRectTransform();
        rt.SetParent(parent);
        foreach (var h in new[] { 100f, 120f, 80f })
        {
            var row = new GameObject("Row").EnsureRectTransform();
            row.SetParent(rt);
            row.SizeDelta = new Vector2(50, h);
        }
        // A child with a plain Transform has no height to add and must be passed over.
        new GameObject("NotUI").Transform.SetParent(rt);
        var auto = content.AddComponent<AutoSizeContent>();
        Host.Step();
        Assert.Equal(new Vector2(640, 300), rt.SizeDelta);
        var extra = new GameObject("Row").EnsureRectTransform();
        extra.SetParent(rt);
        extra.SizeDelta = new Vector2(50, 45);
        // Called directly, UpdateSize takes in the new row without a frame: 300 + 45 = 345.
        auto.UpdateSize();
        Assert.Equal(new Vector2(640, 345), rt.SizeDelta);
    }

    [Fact]
    public void TheFadeClearsItsMaterialAndOnlyTogglesItsState()
    {
        var material = new Material("Hushfire/ScreenFade");
        material.SetFloat(ScreenFadeControl.AmountProperty, 0.7f);
        var go = new GameObject("Fade");
        var fade = go.AddComponent<ScreenFadeControl>();
        // The material is assigned after AddComponent, so clearing it has to wait until the first
        // frame.
        fade.fadeRes = material;
        Host.Step();
        // The fallback of -1 tells a property that was set to 0 from one that is absent.
        Assert.Equal(0f, material.GetFloat(ScreenFadeControl.AmountProperty, -1));
        fade.StartFade();
        Assert.Equal(ScreenFadeControl.AMOUNT_STATE.PLUE, fade.State);
        fade.StartFade();
        Assert.Equal(ScreenFadeControl.AMOUNT_STATE.PLUE, fade.State);
        // The material outlives the component, so a fade amount left in it would show up wherever
        // it is used next. Destruction therefore clears it again.
        material.SetFloat(ScreenFadeControl.AmountProperty, 0.4f);
        EngineObject.Destroy(go);
        Host.Step();
        Assert.Equal(0f, material.GetFloat(ScreenFadeControl.AmountProperty, -1));
    }
}

public class PlatformHelperTests : GameTest
{
    /// <summary>
    /// Widths from 1280 up are brought to 1280 with the ratio kept: 1080 * 1280 / 2400 = 576. A
    /// screen exactly 1280 wide still issues a request, with an unchanged size. Matching by width
    /// applies to the narrow shapes, here up to 4:3, and not to 16:9 or wider.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1080, 2340, true)]
    [InlineData(2400, 1080, 1280, 576, false)]
    [InlineData(2560, 1440, 1280, 720, false)]
    [InlineData(1280, 1024, 1280, 1024, true)]
    [InlineData(1024, 768, 1024, 768, true)]
    public void ScreenSetUpCapsTheWidthAndMatchesNarrowScreensByWidth(int w, int h, int newW, int newH, bool byWidth)
    {
        ScreenInfo.SetSize(w, h);
        // The starting values all differ from the expected ones, so a setting that StartSetting
        // skipped cannot pass by accident.
        Device.VSyncCount = 1;
        Device.TargetFrameRate = 60;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        GlobalFunc.StartSetting();
        bool matched = scaler.MatchWidthOrHeight == 0f;
        Assert.Equal((newW, newH), (ScreenInfo.Width, ScreenInfo.Height));
        Assert.Equal(w >= 1280, Device.RequestedResolution.HasValue);
        Assert.Equal(byWidth, matched);
        Assert.Equal((0, 30), (Device.VSyncCount, Device.TargetFrameRate));
    }

    [Fact]
    public void ANarrowScreenWithoutACanvasScalerIsLogged()
    {
        ScreenInfo.SetSize(1080, 2340);
        GlobalFunc.StartSetting();
        Assert.Single(Logs.Warnings);
        // The missing scaler costs only a warning, and the rest of the set-up still runs.
        Assert.Equal(30, Device.TargetFrameRate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnOffShowsExactlyOneOfTheTwoImages(bool active)
    {
        var item = new GameObject("StageItem");
        Image Child(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(item.Transform);
            return go.AddComponent<Image>();
        }
        var on = Child("On");
        var off = Child("Off");
        // Both images start in the opposite state, so the call has to change each of them.
        on.Enabled = !active;
        off.Enabled = active;
        GlobalFunc.OnOff(item, active);
        Assert.Equal((active, !active), (on.Enabled, off.Enabled));
        // An object without "On" and "Off" children must be accepted without an exception.
        GlobalFunc.OnOff(new GameObject("Bare"), active);
    }

    [Fact]
    public void HapticsFollowTheOption()
    {
        // Haptics are on by default, even though no option file has been loaded here.
        GlobalFunc.Haptic();
        Assert.Equal(1, Device.VibrationCount);
        LocalFile.Instance!.GameOptionData.isHaptic = false;
        GlobalFunc.Haptic();
        Assert.Equal(1, Device.VibrationCount);
    }

    /// <summary>
    /// The volume is looked up on the GameMode's own object. Null is the answer without a stage,
    /// with a stage that has no Volume, and again once the stage's destruction has taken effect in
    /// the step.
    /// </summary>
    [Fact]
    public void TheVolumeIsTheStageControllersWhileAStageRuns()
    {
        Assert.Null(GlobalFunc.GetVolume());
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        mode.Enabled = false;
        Assert.Null(GlobalFunc.GetVolume());
        var volume = mode.GameObject.AddComponent<Volume>();
        Assert.Same(volume, GlobalFunc.GetVolume());
        EngineObject.Destroy(mode.GameObject);
        Host.Step();
        Assert.Null(GlobalFunc.GetVolume());
    }

    [Fact]
    public void NetworkFollowsReachability()
    {
        Device.ReachabilityProbe = () => NetworkReachability.NotReachable;
        Assert.False(GlobalFunc.IsNetwork);
        Device.ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(GlobalFunc.IsNetwork);
    }
}
