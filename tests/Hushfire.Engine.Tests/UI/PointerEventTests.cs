/*
 * Sends pointer reports to the event system and checks which widgets receive them, in which order,
 * and what buttons do in return. Tests build a scene, step once so it can be hit, queue reports
 * through PointerInput and step again, as the reports are handled during a frame. Results are read
 * from a list of clicked button names or from PointerRecorder, which logs the events its object
 * receives. InputFacadeTests covers the longer path, where a ScriptedInput source supplies the
 * touches and the mouse.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Engine.Tests.UI;

/// <summary>Writes every pointer event it receives as "Name:Event" into a shared list.</summary>
public sealed class PointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Stays null until a test assigns a list; events that arrive before then are dropped. Several
    /// recorders may share one list, which then shows the order across objects.
    /// </summary>
    public List<string>? Into;

    void Add(string what) => Into?.Add($"{Name}:{what}");

    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end");
}

public class PointerEventTests : UITest
{
    /// <summary>
    /// Names of the clicked buttons in click order. An empty list means that a click reached no
    /// button.
    /// </summary>
    readonly List<string> clicks = new();

    protected EventSystem Events { get; }

    public PointerEventTests()
    {
        // Created in the constructor so that it is the first event system and thus the current
        // one, which the test with a second system relies on.
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    Button MakeButton(Component parent, string name, float x, float y, float w, float h)
    {
        var rt = At(parent, name, x, y, w, h);
        // A button needs a graphic on its object to be hit; the image supplies it and also takes
        // the button's tint.
        Add<Image>(rt);
        var b = Add<Button>(rt);
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Queues a press and a release at one point and runs the frame that handles both. Positions
    /// are canvas pixels counted from the lower left.
    /// </summary>
    void Click(float x, float y)
    {
        PointerInput.Click(new Vector2(x, y));
        Host.Step();
    }

    // Two overlapping buttons, an overlay canvas made first but sorted above, a full-screen image that
    // lets rays through, a locked panel that blocks what lies under it, and a group that lets rays through.
    void BuildScene()
    {
        // High spans 350 to 450 by 250 to 350 and overlaps both Back and Front. Its canvas is made
        // first, so only the sorting order can put it on top.
        var overlay = MakeCanvas("Overlay", sortingOrder: 5);
        MakeButton(overlay, "High", 350, 250, 100, 100);
        var canvas = MakeCanvas("Main");
        MakeButton(canvas, "Back", 100, 100, 300, 200);
        MakeButton(canvas, "Front", 200, 150, 300, 200);

        MakeButton(canvas, "Under", 700, 100, 100, 100);
        // The panel has a group but no graphic, so by itself it blocks nothing. Its Shield, 600 to
        // 900 by 0 to 300, covers Under completely.
        var locked = At(canvas, "LockedPanel", 0, 0, 1280, 720);
        var lockGroup = Add<CanvasGroup>(locked);
        lockGroup.Interactable = false;
        Add<Image>(At(locked, "Shield", 600, 0, 300, 300));
        MakeButton(locked, "Locked", 650, 50, 100, 100);

        MakeButton(canvas, "Reachable", 950, 50, 100, 100);
        // Glass lies over Reachable just as Shield lies over Under. The only difference that
        // matters is BlocksRaycasts being false on its group.
        var glass = At(canvas, "GlassPanel", 0, 0, 1280, 720);
        Add<CanvasGroup>(glass).BlocksRaycasts = false;
        Add<Image>(At(glass, "Glass", 900, 0, 300, 300));

        // Ghost is added last and covers the whole of the main canvas; if it took rays, the clicks
        // meant for the buttons in that canvas would end here.
        Add<Image>(At(canvas, "Ghost", 0, 0, 1280, 720)).RaycastTarget = false;
        Host.Step();
    }

    [Theory]
    [InlineData(150, 120, "Back")]
    [InlineData(250, 200, "Front")]
    [InlineData(380, 280, "High")]
    [InlineData(720, 120, "")]
    [InlineData(780, 180, "")]
    [InlineData(1000, 100, "Reachable")]
    [InlineData(5, 700, "")]
    public void A_click_reaches_only_the_topmost_interactable_widget(float x, float y, string expected)
    {
        // (380, 280) lies in Back, Front and High, and the highest wins. (720, 120) hits the
        // locked button and (780, 180) the shield beside it; both swallow the click instead of
        // passing it to Under. (5, 700) has only Ghost over it.
        BuildScene();
        Click(x, y);
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void A_blocking_group_counts_as_ui_under_the_pointer()
    {
        BuildScene();
        PointerInput.Move(new Vector2(780, 180));
        Host.Step();
        Assert.True(Events.IsPointerOverGameObject());
        var hits = new List<RaycastResult>();
        Events.RaycastAll(new Vector2(780, 180), hits);
        // The hits come topmost first. Locked ends at x = 750 and so is not among them, and Ghost
        // does not appear because it takes no rays.
        Assert.Equal(new[] { "Shield", "Under" }, hits.Select(h => h.GameObject!.Name));

        PointerInput.Move(new Vector2(5, 700));
        Host.Step();
        Assert.False(Events.IsPointerOverGameObject());
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        BuildScene();
        // The press hits Back only and the release Front only, so neither gets a click.
        PointerInput.Down(new Vector2(150, 120));
        PointerInput.Up(new Vector2(450, 320));
        Host.Step();
        Assert.Empty(clicks);

        // x = 450 is High's right edge (350 + 100), which does not count as inside, so this press
        // belongs to Front. Press and release may fall in different frames and a few pixels apart.
        PointerInput.Down(new Vector2(450, 320));
        Host.Step();
        PointerInput.Up(new Vector2(460, 330));
        Host.Step();
        Assert.Equal(new[] { "Front" }, clicks);
    }

    [Fact]
    public void Hover_enters_from_the_hit_up_and_exits_only_what_it_left()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var parent = At(canvas, "Parent", 0, 0, 400, 400);
        // The parent has no graphic and cannot be hit itself. It gets its events because the
        // pointer is over one of its children.
        parent.GameObject.AddComponent<PointerRecorder>().Into = log;
        foreach (var (name, x) in new[] { ("A", 0f), ("B", 200f) })
        {
            var child = At(parent, name, x, 0, 200, 200);
            Add<Image>(child);
            child.GameObject.AddComponent<PointerRecorder>().Into = log;
        }
        Host.Step();

        PointerInput.Move(new Vector2(50, 50));
        PointerInput.Move(new Vector2(250, 50));
        // The three moves are handled one after another in a single frame and not merged into the
        // last. Going from A to B leaves the parent alone, as it is an ancestor of both; it exits
        // only when the pointer leaves B for empty space.
        PointerInput.Move(new Vector2(600, 600));
        Host.Step();
        Assert.Equal(new[] { "A:enter", "Parent:enter", "A:exit", "B:enter", "B:exit", "Parent:exit" }, log);
    }

    [Fact]
    public void A_touch_leaves_when_it_lifts_and_the_mouse_keeps_hovering()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var rt = At(canvas, "Pad", 0, 0, 200, 200);
        Add<Image>(rt);
        Add<PointerRecorder>(rt).Into = log;
        Host.Step();

        // An id of 0 is a touch, which stops existing when it lifts and so ends with an exit after
        // the click. The click further down uses the default id, the mouse, which stays over the
        // pad and gets no exit.
        PointerInput.Click(new Vector2(50, 50), id: 0);
        Host.Step();
        Assert.Equal(new[] { "Pad:enter", "Pad:down", "Pad:up", "Pad:click", "Pad:exit" }, log);

        log.Clear();
        PointerInput.Click(new Vector2(50, 50));
        Host.Step();
        Assert.Equal(new[] { "Pad:enter", "Pad:down", "Pad:up", "Pad:click" }, log);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_takes_the_click_from_a_button_inside()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var list = At(canvas, "List", 0, 0, 400, 400);
        Add<Image>(list);
        Add<PointerRecorder>(list).Into = log;
        // The row covers the press point but has no drag handlers, so the drag goes to the list
        // above it in the hierarchy, while the click would have gone to the row.
        MakeButton(list, "Row", 0, 0, 400, 100);
        Host.Step();

        PointerInput.Down(new Vector2(100, 50));
        // Five pixels are still below the drag threshold. The next move, 30 from the press point,
        // passes it and raises both begin and the first drag.
        PointerInput.Move(new Vector2(100, 55));
        Host.Step();
        Assert.DoesNotContain("List:begin", log);

        PointerInput.Move(new Vector2(100, 80));
        PointerInput.Move(new Vector2(100, 90));
        PointerInput.Up(new Vector2(100, 90));
        Host.Step();
        // The list also logs other events such as enter, so only the drag events are compared. The
        // release ends the drag and the row gets no click, although the pointer never left it.
        Assert.Equal(new[] { "List:begin", "List:drag", "List:drag", "List:end" }, log.Where(l => l is "List:begin" or "List:drag" or "List:end"));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Rect_masks_and_round_shapes_narrow_what_can_be_hit()
    {
        var canvas = MakeCanvas();
        var view = At(canvas, "View", 0, 0, 200, 200);
        Add<RectMask2D>(view);
        // The button runs from 100 to 400, but the mask ends at 200, so only its first 100 pixels
        // can be hit.
        MakeButton(view, "Wide", 100, 0, 300, 100);
        var round = MakeButton(canvas, "Round", 500, 0, 200, 200);
        var roundImage = round.GetComponent<Image>()!;
        roundImage.Shape = ImageShape.Circle;
        var pill = MakeButton(canvas, "Pill", 800, 0, 200, 100);
        var pillImage = pill.GetComponent<Image>()!;
        pillImage.Shape = ImageShape.RoundedRectangle;
        // With a radius of 50 on a height of 100, the ends are half circles. (805, 5) is about 64
        // from the corner's centre at (850, 50) and misses; (900, 5) lies on the straight part and
        // hits. For the circle, (510, 10) is about 127 from its centre with a radius of 100.
        pillImage.CornerRadius = 50;
        Host.Step();

        Click(150, 50);   // inside the mask
        Click(300, 50);   // on the button but outside the mask
        Click(510, 10);   // corner of the circle's square
        Click(600, 100);  // circle centre
        Click(805, 5);    // rounded corner
        Click(900, 5);    // bottom edge of the pill
        Assert.Equal(new[] { "Wide", "Round", "Pill" }, clicks);
    }

    [Fact]
    public void A_dark_overlay_under_an_inverted_round_mask_lets_clicks_through_its_hole()
    {
        var canvas = MakeCanvas();
        MakeButton(canvas, "World", 0, 0, 1280, 720);
        var hole = At(canvas, "Hole", 540, 260, 200, 200);
        var holeImage = Add<Image>(hole);
        holeImage.Shape = ImageShape.Circle;
        // The mask's own image must not take rays, or it would catch the click in the hole before
        // World.
        holeImage.RaycastTarget = false;
        var mask = Add<Mask>(hole);
        mask.ShowMaskGraphic = false;
        mask.Inverse = true;
        // The position is relative to the hole, so -540 and -260 bring the overlay back to the
        // canvas origin. It has to be a child of the mask to be cut by it.
        MakeButton(hole, "Dark", -540, -260, 1280, 720);
        Host.Step();

        Click(640, 360);  // in the hole: the dark overlay is cut away there
        // The circle has its centre at (640, 360) and a radius of 100. This point is about 134
        // away, so the inverted mask keeps the overlay there and it takes the click.
        Click(545, 265);  // inside the hole's square but outside its circle
        Click(100, 100);  // far outside
        Assert.Equal(new[] { "World", "Dark", "Dark" }, clicks);
    }

    [Fact]
    public void Button_tints_follow_hover_press_and_a_locked_group()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas, "B", 0, 0, 100, 100);
        button.Colors = new ColorBlock
        {
            Normal = Color.White, Highlighted = new Color(0.9f, 0.9f, 0.9f), Pressed = new Color(0.5f, 0.5f, 0.5f),
            Disabled = new Color(0.2f, 0.2f, 0.2f, 0.5f), FadeDuration = 0.1f,
        };
        var image = button.GetComponent<Image>()!;
        Host.Step();

        PointerInput.Move(new Vector2(50, 50));
        // The tint fades over 0.1 seconds, so several frames have to pass before the final colour
        // can be compared. The state itself is read as well.
        Host.Step(4);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        AssertColor(new Color(0.9f, 0.9f, 0.9f), image.TintColor);

        PointerInput.Down(new Vector2(50, 50));
        Host.Step(4);
        AssertColor(new Color(0.5f, 0.5f, 0.5f), image.TintColor);
        PointerInput.Up(new Vector2(50, 50));
        Host.Step();
        Assert.Single(clicks);

        // The group sits on the canvas, an ancestor of the button, and disables it without a
        // change to the button itself.
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Host.Step(4);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        AssertColor(new Color(0.2f, 0.2f, 0.2f, 0.5f), image.TintColor);
        var item = UISystem.DrawList.Single(i => i.Graphic == image);
        // The alpha of the disabled tint, 0.5, has to reach the draw list and not just the image's
        // property.
        AssertNear(0.5f, item.Color.A);
        Click(50, 50);
        Assert.Single(clicks);
    }

    [Fact]
    public void Pointer_reports_wait_for_an_event_system_and_a_second_one_stays_idle()
    {
        // The second system only logs a warning while the first is current. Once the first is
        // disabled, the next frame makes the second current, and the click that follows is handled
        // once, by it.
        var second = new GameObject("Second").AddComponent<EventSystem>();
        Assert.Same(Events, EventSystem.Current);
        Assert.Contains(Logs.Warnings, w => w.Contains("More than one event system"));
        var canvas = MakeCanvas();
        MakeButton(canvas, "B", 0, 0, 100, 100);
        Events.Enabled = false;
        Host.Step();
        Assert.Same(second, EventSystem.Current);
        Click(50, 50);
        Assert.Equal(new[] { "B" }, clicks);
    }
}

public class InputFacadeTests : UITest
{
    [Fact]
    public void Scripted_taps_through_the_input_facade_click_once_and_the_mouse_hovers()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = MakeCanvas();
        var rt = At(canvas, "Fire", 1000, 100, 200, 200);
        Add<Image>(rt);
        var button = Add<Button>(rt);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The tap finishes within the first four frames, the held touch within ten, and the mouse
        // moves in the last two. Each touch may click only once, so the count goes from 1 to 2.
        // The hover check comes last because a lifted touch leaves no hover behind; the highlight
        // has to come from the mouse.
        Input.Source = new ScriptedInput().Tap(2, new Vector2(1100, 200)).Hold(5, 8, new Vector2(1100, 200), id: 1).MoveMouse(10, new Vector2(1050, 150));
        Host.Step(4);
        Assert.Equal(1, clicks);
        Host.Step(6);
        Assert.Equal(2, clicks);
        Host.Step(2);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.True(EventSystem.Current!.IsPointerOverGameObject());
    }
}
