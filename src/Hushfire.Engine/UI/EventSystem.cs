/*
 * Carries pointer reports from the host to the handler interfaces on UI objects. PointerInput
 * queues the reports; the current EventSystem drains them in Process, adds what Input holds for
 * the frame, and passes each sample to Handle. Handle raycasts the position, updates that
 * pointer's PointerEventData and runs the hover, drag, press and release steps in an order that
 * depends on the action. Those steps send their events through ExecuteEvents, which finds the
 * enabled handlers on an object or its ancestors. The data object lives between samples and is
 * what links a press to its later drag, release and click.
 */
using System.Numerics;

namespace Hushfire.Engine.UI;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
/// <summary>
/// Sent at press time, before any threshold is passed. This event, begin drag and end drag go to
/// the object found through IDragHandler, so that object must have an IDragHandler too.
/// </summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
/// <summary>
/// Goes to the object under the pointer at release, not to the dragged one. It comes before end
/// drag, so PointerDrag still names what is being dropped.
/// </summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }

/// <summary>A graphic under a screen point.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Vector2 ScreenPosition, int Depth, int SortingOrder)
{
    /// <summary>
    /// A default result has no object, so a raycast that hit nothing reads as invalid.
    /// </summary>
    public bool IsValid => GameObject.IsAlive();
}

/// <summary>What a pointer is doing: where it is, what it pressed, hovers and drags.</summary>
public sealed class PointerEventData
{
    /// <summary>
    /// One data object per pointer is reused from sample to sample, so a handler that needs a value
    /// later must copy it.
    /// </summary>
    public int PointerId { get; internal set; }
    public bool IsTouch { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>
    /// The object that took the press: the nearest pointer-down handler or, failing that, the
    /// nearest click handler. It becomes null on release, or when another object takes over with a
    /// drag.
    /// </summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>
    /// The object the ray really hit at the press, before any search for a handler.
    /// </summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>
    /// Filled at release from PointerPress and compared at the next press to count multi-clicks.
    /// </summary>
    public GameObject? LastPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    /// <summary>
    /// Set on each press; a handler that clears it before the release suppresses the click.
    /// </summary>
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; internal set; }

    /// <summary>Handlers of potential drags may clear this to drag at once (sliders do).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }

    /// <summary>The objects the pointer is over, deepest first.</summary>
    public List<GameObject> Hovered { get; } = new();

    /// <summary>
    /// Cleared once per sample, so all events raised by the same sample share the flag.
    /// </summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}

/// <summary>Sends pointer events to the handlers on an object or the first one above it.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Calls each active handler of the kind on this one object. An exception is logged and still
    /// counts as handled, so a failing handler does not keep the others from running.
    /// </summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (!target.IsAlive()) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler) continue;
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on {target.Name}"); }
        }
        return any;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        // Uses the same test as Execute, so an object found here has a handler that Execute will
        // call. Components that are not behaviours have no enabled state and always count.
        foreach (var c in go.ComponentsInternal)
            if (c is T && (c is not Behaviour b || b.IsActiveAndEnabled)) return true;
        return false;
    }

    /// <summary>The object itself or the first above it with an enabled handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // Inactive objects and disabled handlers are passed over and the search goes on with the
        // parent.
        for (var t = root.IsAlive() ? root.Transform : null; t != null; t = t.Parent)
            if (t.GameObject.ActiveInHierarchy && CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Sends to the first handler at or above the object; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler != null) Execute(handler, data, call);
        return handler;
    }

    /// <summary>
    /// The type of the delegate passed to Execute also fixes which handler interface is looked up,
    /// so callers need not name it.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IDropHandler, PointerEventData> Drop = static (h, e) => h.OnDrop(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);
}

public enum PointerAction { Move, Down, Up, Scroll, Cancel }

/// <summary>One pointer report: mouse (id -1) or a touch (id 0 and up), in screen pixels.</summary>
public readonly record struct PointerSample(int Id, PointerAction Action, Vector2 Position, Vector2 Scroll = default);

/// <summary>
/// The pointer feed the event system reads, in order: the host (or a test) reports moves, presses,
/// releases and wheel turns. A touch ends its hover when it lifts; the mouse keeps hovering.
/// </summary>
public static class PointerInput
{
    /// <summary>
    /// Touch ids start at 0, and Handle tells touches from the mouse by that sign.
    /// </summary>
    public const int MouseId = -1;
    const int Capacity = 1024;

    static readonly Queue<PointerSample> queue = new();
    /// <summary>
    /// Changes as soon as a press or release is reported, so IsPressed can run ahead of the events
    /// still waiting in the queue.
    /// </summary>
    static readonly HashSet<int> pressed = new();
    static bool warned;

    /// <summary>
    /// Static state is not tied to a scene object, so it has to be cleared when the runtime resets.
    /// </summary>
    static PointerInput() => Runtime.Resetting += Reset;

    /// <summary>The last position any pointer reported.</summary>
    public static Vector2 Position { get; private set; }

    public static bool IsPressed(int id = MouseId) => pressed.Contains(id);

    public static void Move(Vector2 position, int id = MouseId) => Push(new PointerSample(id, PointerAction.Move, position));

    public static void Down(Vector2 position, int id = MouseId)
    {
        pressed.Add(id);
        Push(new PointerSample(id, PointerAction.Down, position));
    }

    public static void Up(Vector2 position, int id = MouseId)
    {
        pressed.Remove(id);
        Push(new PointerSample(id, PointerAction.Up, position));
    }

    /// <summary>A press and release at one point.</summary>
    public static void Click(Vector2 position, int id = MouseId)
    {
        Down(position, id);
        Up(position, id);
    }

    /// <summary>
    /// The delta is passed on as given; ScrollPixelsPerNotch is applied only to the wheel read from
    /// Input.
    /// </summary>
    public static void Scroll(Vector2 position, Vector2 delta) => Push(new PointerSample(MouseId, PointerAction.Scroll, position, delta));

    /// <summary>The pointer went away without a release (a cancelled touch): no click follows.</summary>
    public static void Cancel(int id)
    {
        pressed.Remove(id);
        // A cancel brings no position of its own, so the last one reported by any pointer stands
        // in.
        Push(new PointerSample(id, PointerAction.Cancel, Position));
    }

    /// <summary>
    /// Does not touch the pressed set; Down, Up and Cancel do that themselves. With 1024 samples
    /// waiting, the oldest makes room for the new one, and the warning appears once until Reset.
    /// </summary>
    public static void Push(PointerSample s)
    {
        Position = s.Position;
        if (queue.Count >= Capacity)
        {
            if (!warned) Log.Warning("Pointer reports pile up with no event system reading them; the oldest are dropped.");
            warned = true;
            queue.Dequeue();
        }
        queue.Enqueue(s);
    }

    internal static bool TryDequeue(out PointerSample s) => queue.TryDequeue(out s);

    public static int Pending => queue.Count;

    public static void Reset()
    {
        queue.Clear();
        pressed.Clear();
        Position = default;
        warned = false;
    }
}

/// <summary>
/// Turns pointer reports into UI events: enter and exit along the hierarchy, down, up, click (press
/// and release on the same handler), and drags once the pointer moved past the threshold. Events go
/// to the topmost graphic that takes rays; a graphic under a blocking canvas group still stops them.
/// One per scene; the first enabled one is <see cref="Current"/> and the others stay idle.
/// </summary>
public class EventSystem : Behaviour
{
    /// <summary>
    /// Enabled systems in the order they were enabled. When the first is disabled, the next in the
    /// list becomes current.
    /// </summary>
    static readonly List<EventSystem> systems = new();

    [Serialized] int dragThreshold = 10;

    /// <summary>
    /// The mouse entry stays once created; a touch entry lasts until its release or cancel.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<RaycastResult> hits = new();

    static EventSystem() => Runtime.Resetting += systems.Clear;

    public static EventSystem? Current => systems.Count > 0 ? systems[0] : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int DragThreshold { get => dragThreshold; set => dragThreshold = Math.Max(0, value); }

    /// <summary>Time window in real seconds within which presses count as one multi-click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    protected override void Awake() => UISystem.Ensure();

    protected override void OnEnable()
    {
        if (!systems.Contains(this)) systems.Add(this);
        if (systems.Count > 1 && systems[0] != this)
            Log.Warning($"More than one event system is enabled; '{systems[0].Name}' keeps the input.");
    }

    protected override void OnDisable()
    {
        // Leaves the list first, so Current no longer names this system while the closing events
        // below run. Those events keep objects from staying hovered or dragged.
        systems.Remove(this);
        foreach (var p in pointers.Values)
        {
            HandleExitAndEnter(p, null);
            if (p.Dragging) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDrag);
        }
        pointers.Clear();
    }

    /// <summary>Wheel notches turn into this many pixels of scrolling.</summary>
    public float ScrollPixelsPerNotch { get; set; } = 40f;

    protected override void Update()
    {
        // Only the current system may drain the shared queue, or several systems would split the
        // samples between them.
        if (Current != this) return;
        Process();
    }

    /// <summary>
    /// Handles every pointer report waiting in <see cref="PointerInput"/>, then this frame's touches and
    /// mouse from <see cref="Input"/>: touches press and release (the host makes the left button a
    /// finger), the mouse hovers and turns the wheel.
    /// </summary>
    public void Process()
    {
        while (PointerInput.TryDequeue(out var s)) Handle(s);
        ReadInput();
    }

    void ReadInput()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            // Touch phases other than these four, such as a resting finger, produce no sample.
            var action = t.Phase switch
            {
                TouchPhase.Began => PointerAction.Down,
                TouchPhase.Moved => PointerAction.Move,
                TouchPhase.Ended => PointerAction.Up,
                TouchPhase.Canceled => PointerAction.Cancel,
                _ => (PointerAction?)null,
            };
            if (action is { } a) Handle(new PointerSample(t.FingerId, a, t.Position));
        }
        if (Input.MouseDelta != Vector2.Zero) Handle(new PointerSample(PointerInput.MouseId, PointerAction.Move, Input.MousePosition));
        // Two notches at the default 40 give a vertical delta of 80 pixels.
        if (Input.WheelDelta != 0)
            Handle(new PointerSample(PointerInput.MouseId, PointerAction.Scroll, Input.MousePosition, new Vector2(0, Input.WheelDelta * ScrollPixelsPerNotch)));
    }

    /// <summary>Whether a pointer (the mouse by default) is over a UI graphic that takes rays.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerInput.MouseId) =>
        pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast.IsValid;

    /// <summary>Whether any pointer is over UI or presses it.</summary>
    public bool IsAnyPointerOverUI()
    {
        // A held press counts even after the pointer has slid off the UI, because the gesture
        // still belongs to it.
        foreach (var p in pointers.Values)
            if (p.PointerCurrentRaycast.IsValid || p.PointerPress != null) return true;
        return false;
    }

    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    /// <summary>Every UI graphic under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => UISystem.Raycast(screenPoint, results);

    void Handle(PointerSample s)
    {
        if (!pointers.TryGetValue(s.Id, out var data))
        {
            // Starting at the sample's own position makes the first delta zero instead of a jump
            // from the origin.
            data = new PointerEventData { PointerId = s.Id, IsTouch = s.Id >= 0, Position = s.Position };
            pointers[s.Id] = data;
        }
        data.Reset();
        data.Delta = s.Position - data.Position;
        data.Position = s.Position;
        data.ScrollDelta = Vector2.Zero;
        UISystem.Raycast(s.Position, hits);
        var hit = hits.Count > 0 ? hits[0] : default;
        data.PointerCurrentRaycast = hit;
        var go = hit.GameObject;

        switch (s.Action)
        {
            case PointerAction.Move:
                HandleExitAndEnter(data, go);
                ProcessDrag(data);
                break;
            case PointerAction.Down:
                // Hover is settled before the press, so an object gets its enter event before its
                // down event.
                HandleExitAndEnter(data, go);
                ProcessDrag(data);
                ProcessPress(data, go);
                break;
            case PointerAction.Up:
                // The release may itself carry movement. If that crosses the threshold, the drag
                // begins here and ends in the release step that follows.
                ProcessDrag(data);
                ProcessRelease(data, go, click: true);
                if (data.IsTouch) { HandleExitAndEnter(data, null); pointers.Remove(s.Id); }
                break;
            case PointerAction.Scroll:
                HandleExitAndEnter(data, go);
                data.ScrollDelta = s.Scroll;
                ExecuteEvents.ExecuteHierarchy(go, data, ExecuteEvents.Scroll);
                break;
            case PointerAction.Cancel:
                // With no target and no click, the pressed object still gets its up event and a
                // running drag its end, but neither click nor drop is sent.
                ProcessRelease(data, null, click: false);
                HandleExitAndEnter(data, null);
                pointers.Remove(s.Id);
                break;
        }
    }

    void ProcessPress(PointerEventData data, GameObject? go)
    {
        InputField.PressedOn(go);
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        // Must be restored before the potential-drag event below, whose handlers may clear it for
        // this press.
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // The fallback lets an object that only handles clicks count as pressed, which the click
        // test at release depends on.
        var pressed = ExecuteEvents.ExecuteHierarchy(go, data, ExecuteEvents.PointerDown)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        float now = Time.UnscaledElapsed;
        // The window runs from the previous press: with 0.3 seconds, presses on one object at 1.0,
        // 1.2 and 1.4 count 1, 2 and 3, and one at 1.8 starts again at 1.
        if (pressed != null && pressed == data.LastPress && now - data.ClickTime < MultiClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = go;
        // Searched separately from the press, so a button inside a scrolling list can take the
        // press while the list takes the drag.
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    void ProcessRelease(PointerEventData data, GameObject? go, bool click)
    {
        // Goes to the pressed object wherever the pointer is now, so it can leave its pressed
        // look.
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        // The click handler found at the release point must be the pressed object itself; sliding
        // to a neighbour before letting go gives no click.
        if (click && data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        if (click && data.PointerDrag != null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(go, data, ExecuteEvents.Drop);
        data.LastPress = data.PointerPress;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        // Dragging and PointerDrag are cleared only afterwards, so the end-drag handler can still
        // read them.
        if (data.PointerDrag != null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        data.Dragging = false;
        data.PointerDrag = null;
        // A release does not update hover beforehand, so a changed target is settled here, by
        // leaving everything and then entering the new chain.
        if (click && go != data.PointerEnter)
        {
            HandleExitAndEnter(data, null);
            HandleExitAndEnter(data, go);
        }
    }

    void ProcessDrag(PointerEventData data)
    {
        if (!data.PointerDrag.IsAlive() || !data.IsPointerMoving) return;
        if (!data.Dragging)
        {
            float threshold = data.UseDragThreshold ? dragThreshold : 0;
            // Compares squares: with a threshold of 10, a move of (6, 7) gives 85 and waits, while
            // (6, 8) gives 100 and starts the drag. A threshold of 0 lets any movement start it.
            if ((data.PressPosition - data.Position).LengthSquared() < threshold * threshold) return;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }
        // When a list starts dragging under a pressed button, the button gets its up event and
        // loses the click. If the pressed object is the dragged one, the press is kept.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    /// <summary>
    /// Sends events only for the part of the hierarchy that changes. Moving from A to B inside one
    /// Panel exits A and enters B, while Panel and its ancestors stay hovered.
    /// </summary>
    static void HandleExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        // A destroyed object counts as no object, so the branch below sends exit to the remaining
        // hovered objects.
        if (!data.PointerEnter.IsAlive()) data.PointerEnter = null;
        if (newEnter is null || data.PointerEnter is null)
        {
            // Loops over a copy because an exit handler can change the list, for instance by
            // disabling this event system.
            foreach (var h in data.Hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.PointerExit);
            data.Hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == newEnter) return;
        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null; t = t.Parent)
            {
                if (common != null && common.Transform == t) break;
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExit);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = newEnter;
        int at = 0;
        for (var t = newEnter.Transform; t != null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnter);
            // New entries go ahead of the ancestors that were kept: [Panel, Canvas] becomes [B,
            // Panel, Canvas].
            data.Hovered.Insert(at++, t.GameObject); // deepest first, so leaving exits from the hit upwards
        }
    }

    /// <summary>
    /// Gives the nearest object at or above the first that also contains the second, or null for
    /// separate hierarchies. Moving from a child to its parent gives the parent, which then gets
    /// neither exit nor enter.
    /// </summary>
    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        return null;
    }
}
