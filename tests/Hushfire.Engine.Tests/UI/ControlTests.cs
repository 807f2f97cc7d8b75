/*
 * Checks sliders, toggles, scroll views and world-space clicks, then the list of graphics that the
 * UI system prepares for drawing. Tests build their canvas in code with helpers from UITest, set
 * up the controls, and step Host so that layout, input and the draw list catch up before anything
 * is read. ControlTests acts through PointerInput or the controls' properties and reads values,
 * events and world rectangles. DrawListTests reads UISystem.DrawList after a step. Coordinates
 * have their origin at the bottom left, with Y pointing up.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Engine.Tests.UI;

public class ControlTests : UITest
{
    /// <summary>
    /// xUnit runs this before each test, so the pointer tests find an event system in place.
    /// </summary>
    public ControlTests() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>
    /// The slider covers 100 to 500 on both axes, so a press at (200, 400) lies at 0.25 across and
    /// 0.75 up. The reversed directions count from the other end: right to left gives 1 - 0.25 =
    /// 0.75, or 7.5 of 10. The handle's anchor stays at the pressed fraction in either case.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 2.5f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 7.5f, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 7.5f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 2.5f, 0.75f)]
    public void A_slider_press_sets_the_value_along_its_direction(SliderDirection direction, float value, float handleAnchor)
    {
        var canvas = MakeCanvas();
        var rt = At(canvas, "Slider", 100, 100, 400, 400);
        Add<Image>(rt);
        var fill = MakeRect(rt, "Fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Add<Image>(fill);
        var handle = MakeRect(rt, "Handle", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(20, 20));
        Add<Image>(handle);
        var slider = Add<Slider>(rt);
        slider.MaxValue = 10;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Direction = direction;
        var seen = new List<float>();
        // Added after the slider is set up, so the list holds changes from the click alone; a
        // single entry shows that one click notifies once.
        slider.OnValueChanged.AddListener(seen.Add);
        Host.Step();

        PointerInput.Click(new Vector2(200, 400));
        Host.Step();
        Assert.Equal(new[] { value }, seen);
        float n = value / 10;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        Assert.Equal(handleAnchor, horizontal ? handle.AnchorMin.X : handle.AnchorMin.Y);
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // A reversed fill grows from the far end, so its minimum edge moves: for right to left at
        // 7.5 that edge is 1 - 0.75 = 0.25. Otherwise the maximum edge sits at n.
        var fillEdge = reversed ? (horizontal ? fill.AnchorMin.X : fill.AnchorMin.Y) : (horizontal ? fill.AnchorMax.X : fill.AnchorMax.Y);
        AssertNear(reversed ? 1 - n : n, fillEdge);
        // the handle's centre sits on the value
        var c = handle.WorldRect.Center;
        AssertNear(horizontal ? 200 : 400, horizontal ? c.X : c.Y);
    }

    /// <summary>
    /// Values outside 0 to 10 go to the nearer end, and whole numbers round 2.6 to 3. NaN needs a
    /// case of its own, because it compares false with both limits and would slip through a plain
    /// clamp.
    /// </summary>
    [Theory]
    [InlineData(2.6f, false, 2.6f)]
    [InlineData(2.6f, true, 3f)]
    [InlineData(12f, false, 10f)]
    [InlineData(-1f, false, 0f)]
    [InlineData(float.NaN, false, 0f)]
    public void A_slider_value_stays_in_range(float set, bool whole, float expected)
    {
        var slider = Add<Slider>(At(MakeCanvas(), "S", 0, 0, 100, 20));
        slider.MaxValue = 10;
        slider.WholeNumbers = whole;
        slider.Value = set;
        AssertNear(expected, slider.Value, 1e-5f);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on_unless_switching_off_is_allowed()
    {
        var canvas = MakeCanvas();
        var group = Add<ToggleGroup>(At(canvas, "Group", 0, 0, 10, 10));
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Add<Toggle>(At(canvas, "T" + i, i * 100, 0, 50, 50));
            t.IsOn = false;
            t.Group = group;
            return t;
        }).ToArray();
        // All three toggles start off; the group turns its first one on during this step.
        Host.Step();
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));

        var changes = new List<string>();
        // The copy k is needed because the listeners would otherwise share the loop variable and
        // all report 3.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].OnValueChanged.AddListener(on => changes.Add($"{k}:{on}")); }
        toggles[2].IsOn = true;
        // The group refuses this, since it would leave no toggle on, and no event is raised for
        // the attempt. The one switched off by the line before reports ahead of the one switched
        // on.
        toggles[2].IsOn = false;
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        Assert.Equal(new[] { "0:False", "2:True" }, changes);

        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    // a 300 x 200 view at the origin with a content column of the given height anchored to its top
    (ScrollRect scroll, RectTransform content) List(float contentHeight, MovementType movement, int rows = 0)
    {
        var canvas = MakeCanvas();
        var view = At(canvas, "View", 0, 0, 300, 200);
        Add<Image>(view);
        Add<RectMask2D>(view);
        // Anchors and pivot at the top keep the content's upper edge on the view's, at Y 200. A
        // height of 600 therefore starts with its lower edge at -400.
        var content = MakeRect(view, "Content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, contentHeight));
        // Rows are 100 high and stacked downward, so the centre of row i lies 100 * i + 50 below
        // the content's top.
        for (int i = 0; i < rows; i++)
            MakeRect(content, "Row" + i, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100 * i), new(0, 100));
        var scroll = Add<ScrollRect>(view);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        // Lets the layout settle, so that callers measure from the resting position.
        Host.Step();
        return (scroll, content);
    }

    /// <summary>
    /// 600 of content in a 200 view leaves 400 to scroll. Position 1 shows the top, 0 brings the
    /// lower edge to the view's lower edge at 0, and 0.5 leaves it half of 400 below, at -200.
    /// </summary>
    [Fact]
    public void Normalised_position_runs_from_the_bottom_end_to_the_top_end()
    {
        var (scroll, content) = List(600, MovementType.Clamped);
        AssertNear(1, scroll.VerticalNormalizedPosition);
        scroll.VerticalNormalizedPosition = 0;
        AssertNear(0, content.WorldRect.Y);
        scroll.VerticalNormalizedPosition = 0.5f;
        AssertNear(-200, content.WorldRect.Y);
        AssertNear(0.5f, scroll.VerticalNormalizedPosition);
    }

    /// <summary>
    /// The list starts at its top, so dragging down is clamped to no movement and dragging up stops
    /// at 600 - 200 = 400. Unrestricted follows the pointer past the end. The full distance from
    /// the press counts, though it comes in two moves, and the drag goes on outside the view.
    /// </summary>
    [Theory]
    [InlineData(MovementType.Clamped, 100f, 100f)]
    [InlineData(MovementType.Clamped, -100f, 0f)]
    [InlineData(MovementType.Clamped, 1000f, 400f)]
    [InlineData(MovementType.Unrestricted, -100f, -100f)]
    public void Dragging_moves_the_content_within_its_bounds(MovementType movement, float dragY, float moved)
    {
        var (scroll, content) = List(600, movement);
        // With inertia off, the drag alone moves the content.
        scroll.Inertia = false;
        float start = content.WorldRect.Y;
        PointerInput.Down(new Vector2(150, 100));
        PointerInput.Move(new Vector2(150, 100 + dragY / 2));
        PointerInput.Move(new Vector2(150, 100 + dragY));
        Host.Step();
        AssertNear(moved, content.WorldRect.Y - start);
        PointerInput.Up(new Vector2(150, 100 + dragY));
        Host.Step();
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void An_elastic_pull_past_the_end_gives_way_less_and_springs_back()
    {
        var (scroll, content) = List(600, MovementType.Elastic);
        PointerInput.Down(new Vector2(150, 100));
        PointerInput.Move(new Vector2(150, 50));
        PointerInput.Move(new Vector2(150, 0));
        Host.Step();
        // The pointer went down 100 from the top end, so a stiff drag would give -100; the elastic
        // one must move, but by less. After release, 60 frames bring the top edge back to 200.
        float pulled = content.WorldRect.YMax - 200;
        Assert.InRange(pulled, -99f, -10f);
        PointerInput.Up(new Vector2(150, 0));
        Host.Step(60);
        AssertNear(200, content.WorldRect.YMax, 0.5f);
    }

    [Fact]
    public void Inertia_decays_by_the_deceleration_rate_each_second()
    {
        // Tall enough that the clamp, 4800 away, does not cut the movement short.
        var (scroll, content) = List(5000, MovementType.Clamped);
        float start = content.WorldRect.Y;
        scroll.Velocity = new Vector2(0, 1000);
        Host.Step(30);
        // 30 frames are one second, so 1000 falls to 1000 * 0.135 = 135.
        AssertNear(135f, scroll.Velocity.Y, 0.5f);
        // the sum of 30 frames of a velocity falling by 0.135 per second
        float r = MathF.Pow(0.135f, 1 / 30f);
        // Each frame first slows the velocity by r, about 0.935, and then moves by a thirtieth of
        // it, so the distance is a geometric sum starting at 1000 / 30 * r: about 418 in all.
        AssertNear(1000 / 30f * r * (1 - MathF.Pow(r, 30)) / (1 - r), content.WorldRect.Y - start, 0.5f);
    }

    [Fact]
    public void Snapping_centres_the_nearest_row_once_the_content_slows_down()
    {
        var (scroll, content) = List(600, MovementType.Clamped, rows: 6);
        var rows = content.Children.Cast<RectTransform>().ToArray();
        // Row 3 has its centre 350 below the content's top and the view's centre is 100 below its
        // own, so the content moves up by 250, within the 400 allowed.
        scroll.SnapTo(rows[3], immediate: true);
        AssertNear(100, rows[3].WorldRect.Center.Y);

        scroll.VerticalNormalizedPosition = 1;
        // Now 230 of the content lies above the view's centre. Row 2, centred at 250, is 20 away
        // and row 1, at 150, is 80 away, so row 2 is the one to settle in the middle.
        content.AnchoredPosition += new Vector2(0, 130);
        scroll.SnapToChildren = true;
        Host.Step(30);
        AssertNear(100, rows[2].WorldRect.Center.Y, 0.5f);
        Assert.Same(rows[2], scroll.NearestChild());
    }

    [Fact]
    public void A_world_space_canvas_takes_clicks_through_the_main_camera()
    {
        // The tag makes this the main camera, through which the click is cast into the world.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 60;
        var go = new GameObject("Sign");
        go.EnsureRectTransform();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = canvas.RectTransform;
        rt.SizeDelta = new Vector2(400, 400);
        // At this scale the 400-unit canvas is 4 world units wide and the button 1, centred 10
        // units along Z.
        rt.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.Position = new Vector3(0, 0, 10);
        var button = Add<Button>(MakeRect(canvas, "Press", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100)));
        Add<Image>((RectTransform)button.Transform);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Step();
        Assert.True(UISystem.DrawList.Single(i => i.Graphic.GameObject == button.GameObject).WorldSpace);

        // The first click lands on the button and the second well off it, so the count ends at 1.
        PointerInput.Click(new Vector2(640, 360));
        Host.Step();
        PointerInput.Click(new Vector2(100, 100));
        Host.Step();
        Assert.Equal(1, clicks);
    }
}

public class DrawListTests : UITest
{
    /// <summary>
    /// Top is made first but drawn last, because its order is 10. Popup overrides sorting, so it
    /// leaves its place in Main and draws at 5, after B. Nested does not override, so its 99 has no
    /// effect and its image stays between A and B with order 0. The disabled image is left out, and
    /// Depth counts on across canvases.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sort_order_and_nested_overrides_lift_out()
    {
        var top = MakeCanvas("Top", sortingOrder: 10);
        Add<Image>(At(top, "TopImage", 0, 0, 10, 10));
        var main = MakeCanvas("Main");
        Add<Image>(At(main, "A", 0, 0, 10, 10));
        var popup = At(main, "Popup", 0, 0, 10, 10);
        var popupCanvas = Add<Canvas>(popup);
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 5;
        Add<Image>(At(popup, "PopupImage", 0, 0, 10, 10));
        var nested = At(main, "Nested", 0, 0, 10, 10);
        Add<Canvas>(nested).SortingOrder = 99;
        Add<Image>(At(nested, "NestedImage", 0, 0, 10, 10));
        Add<Image>(At(main, "B", 0, 0, 10, 10));
        var off = Add<Image>(At(main, "Off", 0, 0, 10, 10));
        off.Enabled = false;
        At(main, "Hidden", 0, 0, 10, 10).GameObject.SetActive(false);
        Host.Step();

        var list = UISystem.DrawList;
        Assert.Equal(new[] { "A", "NestedImage", "B", "PopupImage", "TopImage" }, list.Select(i => i.Graphic.Name));
        Assert.Equal(new[] { 0, 0, 0, 5, 10 }, list.Select(i => i.SortingOrder));
        Assert.Equal(Enumerable.Range(0, 5), list.Select(i => i.Depth));
    }

    /// <summary>
    /// The group alphas multiply to 0.5 * 0.5 = 0.25, and the leaf's final alpha is 0.8 * 0.5 *
    /// 0.25 = 0.1. The inner mask spans 200 to 600, or 210 to 590 after padding; cut by the outer
    /// one, which ends at 400, it leaves 210 to 400, a side of 190. Lone ignores the groups above
    /// it and keeps 1.
    /// </summary>
    [Fact]
    public void Groups_multiply_alpha_and_masks_intersect_clips()
    {
        var canvas = MakeCanvas();
        var outer = At(canvas, "Outer", 0, 0, 400, 400);
        Add<CanvasGroup>(outer).Alpha = 0.5f;
        Add<RectMask2D>(outer);
        var inner = At(outer, "Inner", 200, 200, 400, 400);
        Add<CanvasGroup>(inner).Alpha = 0.5f;
        Add<RectMask2D>(inner).Padding = new Vector4(10, 10, 10, 10);
        var image = Add<Image>(At(inner, "Leaf", 0, 0, 50, 50));
        image.Color = new Color(1, 0, 0, 0.8f);
        image.RendererAlpha = 0.5f;
        var lone = At(inner, "Lone", 0, 0, 10, 10);
        Add<CanvasGroup>(lone).IgnoreParentGroups = true;
        var loneImage = Add<Image>(lone);
        Host.Step();

        var leaf = UISystem.DrawList.Single(i => i.Graphic == image);
        AssertNear(0.25f, leaf.GroupAlpha);
        AssertColor(new Color(1, 0, 0, 0.1f), leaf.Color);
        AssertRect(new Rect(210, 210, 190, 190), leaf.Clip!.Value);
        AssertNear(1, UISystem.DrawList.Single(i => i.Graphic == loneImage).GroupAlpha);
        // Rectangle masks act through Clip alone and set no shape mask.
        Assert.Null(leaf.ShapeMask);
    }

    [Fact]
    public void A_shape_mask_marks_what_it_cuts_and_hides_its_own_graphic_when_asked()
    {
        var canvas = MakeCanvas();
        var hole = At(canvas, "Hole", 100, 100, 200, 200);
        Add<Image>(hole).Shape = ImageShape.Circle;
        var mask = Add<Mask>(hole);
        mask.ShowMaskGraphic = false;
        var inside = Add<Image>(At(hole, "Inside", 0, 0, 400, 400));
        Host.Step();
        var maskItem = UISystem.DrawList.Single(i => i.Graphic.Name == "Hole");
        var insideItem = UISystem.DrawList.Single(i => i.Graphic == inside);
        // The hidden mask graphic stays in the list, marked not visible, while its child is still
        // drawn and cut by it. Clip holds the mask's bounding rectangle; the circle itself comes
        // through ShapeMask.
        Assert.False(maskItem.Visible);
        Assert.True(insideItem.Visible);
        Assert.Same(mask, insideItem.ShapeMask);
        AssertRect(new Rect(100, 100, 200, 200), insideItem.Clip!.Value);

        mask.Inverse = true;
        Host.Step();
        // An inverted mask shows what lies outside the shape, so its rectangle can no longer bound
        // the child and Clip must be null. The item is fetched anew, since insideItem was read
        // before this step.
        Assert.Null(UISystem.DrawList.Single(i => i.Graphic == inside).Clip);
    }
}
