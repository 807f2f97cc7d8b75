using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// This frame's touches, mouse and keyboard, read from the <see cref="Source"/> once at the start of
/// each frame. <see cref="Runtime.Reset"/> drops the source and the state.
/// </summary>
public static class Input
{
    sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Start;
        public bool Seen;
    }

    static readonly InputSystem system = new();
    static readonly InputFrame frame = new();
    static readonly List<Finger> fingers = new();
    static readonly List<Touch> touches = new();
    static readonly HashSet<int> frameIds = new();
    static readonly HashSet<Key> keys = new(), keysBefore = new();
    static readonly HashSet<MouseButton> buttons = new(), buttonsBefore = new();
    static IInputSource? source;

    static Input() => Runtime.RegisterSystem(system);

    /// <summary>Where input comes from; null means no input (every finger lifts, every key is released).</summary>
    public static IInputSource? Source
    {
        get => source;
        set => source = value;
    }

    /// <summary>The gestures of this frame's touches, worked out right after the touches.</summary>
    public static GestureRecognizer Gestures { get; } = new();

    public static int TouchCount => touches.Count;
    public static IReadOnlyList<Touch> Touches => touches;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} asked for; {touches.Count} touches this frame.");
        return touches[index];
    }

    public static Vector2 MousePosition { get; private set; }
    public static Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement in this frame, in notches; positive away from the player.</summary>
    public static float WheelDelta { get; private set; }

    public static bool GetMouseButton(MouseButton button) => buttons.Contains(button);
    public static bool GetMouseButtonDown(MouseButton button) => buttons.Contains(button) && !buttonsBefore.Contains(button);
    public static bool GetMouseButtonUp(MouseButton button) => !buttons.Contains(button) && buttonsBefore.Contains(button);

    public static bool GetKey(Key key) => keys.Contains(key);
    public static bool GetKeyDown(Key key) => keys.Contains(key) && !keysBefore.Contains(key);
    public static bool GetKeyUp(Key key) => !keys.Contains(key) && keysBefore.Contains(key);
    public static bool AnyKey => keys.Count > 0;

    /// <summary>The printable characters typed this frame, in order; control characters are left out.</summary>
    public static string InputString { get; private set; } = "";
    public static bool AnyKeyDown => keys.Any(k => !keysBefore.Contains(k));

    /// <summary>Reads the source and works out this frame's state. The frame loop calls it; tests may too.</summary>
    public static void Update()
    {
        frame.Clear();
        if (source is not null)
        {
            try { source.Poll(frame); }
            catch (Exception e)
            {
                Log.Exception(e, "Input source failed");
                frame.Clear();
            }
        }
        Apply(frame);
        Gestures.Update(touches, Time.UnscaledDeltaTime);
    }

    static void Apply(InputFrame f)
    {
        touches.Clear();
        frameIds.Clear();

        foreach (var p in f.Touches)
        {
            if (!frameIds.Add(p.Id)) continue; // one report per finger
            var finger = FingerOf(p.Id);
            if (finger is null)
            {
                finger = new Finger { Id = p.Id, Position = p.Position, Start = p.Position };
                fingers.Add(finger);
            }
            else finger.Seen = true;
        }

        for (int i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            int at = IndexOf(f.Touches, finger.Id);
            if (at < 0)
            {
                touches.Add(new Touch(finger.Id, TouchPhase.Ended, finger.Position, Vector2.Zero, finger.Start));
                fingers.RemoveAt(i--);
                continue;
            }
            var p = f.Touches[at];
            var delta = finger.Seen ? p.Position - finger.Position : Vector2.Zero;
            var phase = p.Canceled ? TouchPhase.Canceled
                : !finger.Seen ? TouchPhase.Began
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            finger.Position = p.Position;
            touches.Add(new Touch(finger.Id, phase, p.Position, delta, finger.Start));
            if (p.Canceled) fingers.RemoveAt(i--);
        }

        MouseDelta = f.MousePosition - MousePosition;
        MousePosition = f.MousePosition;
        WheelDelta = float.IsFinite(f.Wheel) ? f.Wheel : 0f;

        // copied by hand: UnionWith walks its argument through the interface, which costs an enumerator a frame
        buttonsBefore.Clear();
        foreach (var b in buttons) buttonsBefore.Add(b);
        buttons.Clear();
        foreach (var b in f.MouseButtons) buttons.Add(b);

        keysBefore.Clear();
        foreach (var k in keys) keysBefore.Add(k);
        keys.Clear();
        foreach (var k in f.Keys) keys.Add(k);
        keys.Remove(Key.None);

        InputString = Printable(f.Text);
    }

    static string Printable(System.Text.StringBuilder text)
    {
        if (text.Length == 0) return "";
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                // a pair stays whole; a lone half is dropped
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { sb.Append(c).Append(text[++i]); }
                continue;
            }
            if (char.IsLowSurrogate(c) || char.IsControl(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    static Finger? FingerOf(int id)
    {
        foreach (var finger in fingers) if (finger.Id == id) return finger;
        return null;
    }

    static int IndexOf(List<TouchPoint> points, int id)
    {
        for (int i = 0; i < points.Count; i++) if (points[i].Id == id) return i;
        return -1;
    }

    static void Reset()
    {
        source = null;
        frame.Clear();
        frame.MousePosition = Vector2.Zero;
        fingers.Clear();
        touches.Clear();
        keys.Clear();
        keysBefore.Clear();
        buttons.Clear();
        buttonsBefore.Clear();
        MousePosition = MouseDelta = Vector2.Zero;
        WheelDelta = 0f;
        InputString = "";
        Gestures.Reset();
        Gestures.ClearHandlers();
        Gestures.SwipeThreshold = Gestures.PinchThreshold = Gestures.TwistThreshold = 0f;
        ScreenInfo.Reset();
    }

    /// <summary>Makes sure the frame loop updates input (the first use of <see cref="Input"/> does it too).</summary>
    public static void Register() => Runtime.RegisterSystem(system);

    sealed class InputSystem : EngineSystem
    {
        public override int Order => -1000;
        public override void BeginFrame() => Input.Update();
        public override void Reset() => Input.Reset();
    }
}
