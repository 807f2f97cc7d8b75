/*
 * Checks that rect transforms land on exact screen pixels, from anchors, pivot, offsets and canvas
 * scale. Each test builds a small tree with the UITest helpers, lets the canvas update through
 * Canvas.ForceUpdateCanvases or Host.Step where the scaler matters, and compares WorldRect with
 * numbers worked out by hand. World rects count in pixels from the bottom left with y upwards,
 * while AnchoredPosition and SizeDelta stay in canvas units. Screen.Width and Screen.Height are
 * shared static state that the scaler reads, so they must be set before the update that should see
 * them.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Engine.Tests.UI;

public class RectLayoutTests : UITest
{
    // A top bar stretched over the width with a button anchored to its right edge, a box anchored
    // bottom left, and an inset child stretched inside the box. Reference resolution 1280x720.
    (Canvas canvas, RectTransform bar, RectTransform button, RectTransform box, RectTransform inset) BuildHud(float match)
    {
        var canvas = MakeCanvas(reference: new Vector2(1280, 720), match: match);
        // MakeRect takes anchor min, anchor max, pivot, anchored position and size delta. On a
        // stretched axis the size delta is added to the parent's size, so an x of 0 gives the full
        // width, and 100 is the height because both y anchors are 1.
        var bar = MakeRect(canvas, "Bar", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 100));
        // The pivot sits on the right edge, so -20 leaves a gap of 20 units to the bar's right
        // end. The button then spans 220 to 20 units from that end, and is centred 50 units below
        // the top of the screen.
        var button = MakeRect(bar, "Button", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-20, 0), new(200, 60));
        var box = MakeRect(canvas, "Box", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 40), new(120, 80));
        // Stretched over the box with a size delta of -20 on both axes, the inset loses 10 units
        // on each side: 120x80 becomes 100x60, starting at (40, 50).
        var inset = MakeRect(box, "Inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20));
        return (canvas, bar, button, box, inset);
    }

    /// <summary>
    /// Match 0 scales by width (2400 / 1280 = 1.875) and match 1 by height (1080 / 720 = 1.5).
    /// Halfway, the result is the geometric mean, sqrt(1.875 * 1.5) = 1.67705, not the plain
    /// average 1.6875.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(2400, 1080, 0f, 1.875f)]
    [InlineData(2400, 1080, 1f, 1.5f)]
    [InlineData(2400, 1080, 0.5f, 1.6770509f)]
    public void Nested_rects_land_on_the_expected_pixels(int width, int height, float match, float scale)
    {
        Screen.Width = width;
        Screen.Height = height;
        var (canvas, bar, button, box, inset) = BuildHud(match);
        // Applies the scaler at once, without running a frame, so the rects below already use the
        // new scale.
        Canvas.ForceUpdateCanvases();

        AssertNear(scale, canvas.ScaleFactor, 1e-4f);
        float w = width, h = height, s = scale;
        AssertRect(new Rect(0, 0, w, h), canvas.RectTransform.WorldRect);
        AssertRect(new Rect(0, h - 100 * s, w, 100 * s), bar.WorldRect);
        AssertRect(new Rect(w - 220 * s, h - 80 * s, 200 * s, 60 * s), button.WorldRect);
        AssertRect(new Rect(30 * s, 40 * s, 120 * s, 80 * s), box.WorldRect);
        AssertRect(new Rect(40 * s, 50 * s, 100 * s, 60 * s), inset.WorldRect);
        // in canvas units the canvas is the reference size along the matched axis
        var units = canvas.RectTransform.Rect.Size;
        // The other axis takes whatever the aspect ratio leaves, and at match 0.5 neither axis
        // equals its reference, so these checks run for the two extremes alone.
        if (match == 0) AssertNear(1280, units.X);
        if (match == 1) AssertNear(720, units.Y);
    }

    [Fact]
    public void A_screen_resize_moves_edge_anchored_rects_at_the_next_frame()
    {
        var (_, bar, button, box, _) = BuildHud(match: 1);
        Host.Step();
        // At scale 1 the button starts at 1280 - 220 = 1060 and 720 - 80 = 640, which relies on
        // the test screen starting at 1280x720.
        AssertRect(new Rect(1060, 640, 200, 60), button.WorldRect);

        Screen.Width = 2400;
        Screen.Height = 1080;
        Host.Step();
        // Matching by height, the scale becomes 1080 / 720 = 1.5: the bar is 150 high and starts
        // at 1080 - 150 = 930, and the button starts at 2400 - 220 * 1.5 = 2070.
        AssertRect(new Rect(0, 930, 2400, 150), bar.WorldRect);
        AssertRect(new Rect(2070, 960, 300, 90), button.WorldRect);
        AssertRect(new Rect(45, 60, 180, 120), box.WorldRect);
        // Anchored positions are in canvas units, so a resize must not rewrite them.
        Assert.Equal(new Vector2(-20, 0), button.AnchoredPosition);
    }

    [Fact]
    public void Corners_come_bottom_left_then_clockwise_and_follow_scale()
    {
        var canvas = MakeCanvas();
        var rt = At(canvas, "R", 100, 200, 50, 20);
        // At puts the pivot on the left edge, so doubling x grows the rect to the right: 50 units
        // become 100 and the left side stays at 100.
        rt.LocalScale = new Vector3(2, 1, 1);
        var c = rt.GetWorldCorners();
        Assert.Equal(new Vector3(100, 200, 0), c[0]);
        Assert.Equal(new Vector3(100, 220, 0), c[1]);
        Assert.Equal(new Vector3(200, 220, 0), c[2]);
        Assert.Equal(new Vector3(200, 200, 0), c[3]);
        AssertRect(new Rect(100, 200, 100, 20), rt.WorldRect);
    }

    [Fact]
    public void Reparenting_keeps_the_world_rect_or_the_anchored_position_as_asked()
    {
        var canvas = MakeCanvas();
        var a = At(canvas, "A", 100, 100, 400, 300);
        var b = At(canvas, "B", 600, 50, 200, 200);
        var child = MakeRect(a, "Child", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(40, 40));
        // The anchor is the centre of A, (300, 250). Adding (10, 20) puts the child's centre at
        // (310, 270), and half its size less gives (290, 250).
        AssertRect(new Rect(290, 250, 40, 40), child.WorldRect);

        child.SetParent(b, worldPositionStays: true);
        AssertRect(new Rect(290, 250, 40, 40), child.WorldRect);
        // The centre of B is (700, 150), so holding the child at (310, 270) needs an anchored
        // position of (310 - 700, 270 - 150) = (-390, 120).
        Assert.Equal(new Vector2(-390, 120), child.AnchoredPosition);

        child.SetParent(a, worldPositionStays: false);
        Assert.Equal(new Vector2(-390, 120), child.AnchoredPosition);
        // With the anchored position kept, the child now moves: (300 - 390, 250 + 120) = (-90,
        // 370) is its centre, which puts the corner at (-110, 350).
        AssertRect(new Rect(-110, 350, 40, 40), child.WorldRect);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_anchored_position_and_parent_size_changes_keep_it()
    {
        var canvas = MakeCanvas();
        var panel = At(canvas, "Panel", 0, 0, 400, 400);
        var right = MakeRect(panel, "Right", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-10, 0), new(50, 50));
        right.Position = new Vector3(300, 100, 0);
        // Position is the pivot's world point, here the middle of the right edge. The anchor is at
        // (400, 200), so (300, 100) lies (-100, -100) from it.
        Assert.Equal(new Vector2(-100, -100), right.AnchoredPosition);

        panel.SizeDelta = new Vector2(600, 400);
        Assert.Equal(new Vector2(-100, -100), right.AnchoredPosition);
        // Widening the panel to 600 carries the anchor to (600, 200). The pivot follows to (500,
        // 100), and the 50x50 rect starts at (450, 75).
        AssertRect(new Rect(450, 75, 50, 50), right.WorldRect);
    }

    [Theory]
    [InlineData(RectEdge.Left, 10, 50, 10, 60)]
    [InlineData(RectEdge.Right, 10, 50, 340, 390)]
    [InlineData(RectEdge.Bottom, 10, 50, 10, 60)]
    [InlineData(RectEdge.Top, 10, 50, 240, 290)]
    public void Inset_from_an_edge_places_the_rect(RectEdge edge, float inset, float size, float min, float max)
    {
        var canvas = MakeCanvas();
        var parent = At(canvas, "P", 0, 0, 400, 300);
        // Starts with stretched anchors, an off-centre pivot and a non-zero position, so the call
        // has to override or allow for all three to reach the expected edges.
        var rt = MakeRect(parent, "C", Vector2.Zero, Vector2.One, new(0.3f, 0.7f), new(5, 5), Vector2.Zero);
        rt.SetInsetAndSizeFromParentEdge(edge, inset, size);
        var r = rt.WorldRect;
        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        // The call sets one axis, so that axis is the one compared. For Right, 400 - 10 - 50 = 340
        // up to 390; for Top, 300 - 10 - 50 = 240 up to 290.
        AssertNear(min, horizontal ? r.XMin : r.YMin);
        AssertNear(max, horizontal ? r.XMax : r.YMax);
    }

    [Fact]
    public void Offsets_describe_the_corners_against_the_anchors()
    {
        var canvas = MakeCanvas();
        var parent = At(canvas, "P", 0, 0, 400, 300);
        var rt = MakeRect(parent, "C", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // OffsetMin moves the lower left corner from its anchor and OffsetMax the upper right: x
        // runs from 10 to 400 - 30 = 370 and y from 20 to 300 - 40 = 260. Reading both back shows
        // that setting the second left the first alone.
        AssertRect(new Rect(10, 20, 360, 240), rt.WorldRect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void A_bad_scaler_setting_keeps_scale_one_and_logs_once()
    {
        // A reference width of 0 cannot be divided by, so the scaler must fall back to 1.
        var canvas = MakeCanvas(reference: new Vector2(0, 720));
        Canvas.ForceUpdateCanvases();
        // Several more updates meet the same bad setting, which shows that the warning is not
        // repeated per frame.
        Host.Step(3);
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Single(Logs.Warnings, w => w.Contains("reference resolution"));
    }

    [Fact]
    public void A_world_space_canvas_keeps_its_own_placement()
    {
        var go = new GameObject("World");
        go.EnsureRectTransform();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(2, 1);
        rt.Position = new Vector3(5, 3, 10);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector3(5, 3, 10), rt.Position);
        // The rect is centred on its position: 5 - 2 / 2 = 4 and 3 - 1 / 2 = 2.5. The screen size
        // plays no part here.
        AssertRect(new Rect(4, 2.5f, 2, 1), rt.WorldRect);
    }
}
