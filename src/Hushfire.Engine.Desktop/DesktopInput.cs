using System.Numerics;
using Raylib_cs;
using EKey = Hushfire.Engine.Key;
using EMouseButton = Hushfire.Engine.MouseButton;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// The engine's input source on the desktop: the left mouse button as finger 0, real touch points,
/// the wheel as a two-finger pinch around the pointer, the right button, the keys and typed characters. A script,
/// when one runs, drives the pointer, wheel and keys instead of the devices. Positions are in the
/// engine's screen convention (origin bottom left, Y up).
/// </summary>
public sealed class DesktopInput : IInputSource
{
    /// <summary>Finger ids of the pinch the wheel makes.</summary>
    public const int PinchFingerA = 1000, PinchFingerB = 1001;
    /// <summary>Pixels the pinch opens per wheel notch, from a start of <see cref="PinchStart"/>.</summary>
    public const float PinchStep = 24f, PinchStart = 200f;
    /// <summary>Frames without wheel movement before the pinch lifts.</summary>
    public const int PinchIdleFrames = 6;
    /// <summary>Typed characters read in one frame at most.</summary>
    public const int MaxCharsPerFrame = 64;

    bool scriptPointerDown;
    Vector2 scriptPointer;
    float scriptWheel;
    readonly HashSet<EKey> scriptKeys = new();
    readonly System.Text.StringBuilder scriptText = new();

    // the wheel's pinch
    bool pinching;
    float pinchDistance;
    Vector2 pinchCentre;
    int pinchIdle;
    float pendingWheel;

    /// <summary>Reads the window's devices; off, only the script's hands count.</summary>
    public bool UseDevices { get; set; }

    /// <summary>The window's mouse, touch points and keys (tests put in their own).</summary>
    internal IDevices Devices { get; set; } = new RaylibDevices();
    public int ScreenHeight { get; set; } = 720;

    // ---- the script's hands -----------------------------------------------------------------

    public void PointerDown(Vector2 p) { scriptPointerDown = true; scriptPointer = p; }
    public void PointerMove(Vector2 p) => scriptPointer = p;
    public void PointerUp() => scriptPointerDown = false;
    public void AddWheel(float d) => scriptWheel += d;
    public void KeyDown(EKey key) => scriptKeys.Add(key);
    public void KeyUp(EKey key) => scriptKeys.Remove(key);
    public void TypeText(string text) => scriptText.Append(text);

    /// <summary>Whether the script's finger is down (tests).</summary>
    public bool ScriptPointerDown => scriptPointerDown;

    public void Poll(InputFrame frame)
    {
        Vector2 pointer;
        bool down, right = false;
        float wheel;
        if (UseDevices)
        {
            var d = Devices;
            pointer = Convert.WindowToScreen(d.MousePosition, ScreenHeight);
            // a press and release between two frames still counts as down for one frame
            down = d.IsButtonDown(Raylib_cs.MouseButton.Left) || d.IsButtonPressed(Raylib_cs.MouseButton.Left);
            right = d.IsButtonDown(Raylib_cs.MouseButton.Right) || d.IsButtonPressed(Raylib_cs.MouseButton.Right);
            wheel = d.Wheel;
            int touches = d.TouchCount;
            if (touches > 1)
            {
                // a real touch screen: its points pass through, the mouse finger steps aside
                for (int i = 0; i < touches; i++)
                    frame.Touches.Add(new TouchPoint(d.TouchId(i), Convert.WindowToScreen(d.TouchPosition(i), ScreenHeight)));
                down = false;
            }
            foreach (var (rl, key) in KeyMap)
                if (d.IsKeyDown(rl) || d.IsKeyPressed(rl)) frame.Keys.Add(key);
            // the window queues typed characters; a bounded read, in case it never says it is empty
            for (int i = 0; i < MaxCharsPerFrame; i++)
            {
                int c = d.CharPressed();
                if (c <= 0) break;
                if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) frame.Text.Append(char.ConvertFromUtf32(c));
            }
        }
        else
        {
            pointer = scriptPointer;
            down = scriptPointerDown;
            wheel = scriptWheel;
            frame.Keys.UnionWith(scriptKeys);
            frame.Text.Append(scriptText);
        }
        scriptWheel = 0;
        scriptText.Clear();
        scriptKeys.Remove(EKey.None);
        frame.MousePosition = pointer;
        if (down)
        {
            frame.Touches.Add(new TouchPoint(0, pointer));
            frame.MouseButtons.Add(EMouseButton.Left);
        }
        if (right) frame.MouseButtons.Add(EMouseButton.Right);
        frame.Wheel = wheel;
        Pinch(frame, pointer, wheel, down);
    }

    void Pinch(InputFrame frame, Vector2 pointer, float wheel, bool fingerDown)
    {
        if (!pinching && wheel != 0 && !fingerDown)
        {
            // the fingers land first; the spread follows from the next frame on
            pinching = true;
            pinchCentre = pointer;
            pinchDistance = PinchStart;
            pinchIdle = 0;
            pendingWheel = wheel;
        }
        else if (pinching)
        {
            float w = pendingWheel + wheel;
            pendingWheel = 0;
            if (w != 0) { pinchDistance = Math.Clamp(pinchDistance + w * PinchStep, 20f, 4000f); pinchIdle = 0; }
            else if (++pinchIdle > PinchIdleFrames || fingerDown) { pinching = false; return; }
        }
        if (!pinching) return;
        var half = new Vector2(pinchDistance * 0.5f, 0);
        frame.Touches.Add(new TouchPoint(PinchFingerA, pinchCentre - half));
        frame.Touches.Add(new TouchPoint(PinchFingerB, pinchCentre + half));
    }

    static readonly (KeyboardKey rl, EKey key)[] KeyMap = BuildKeyMap();

    static (KeyboardKey, EKey)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, EKey)>();
        for (int c = 0; c < 26; c++) list.Add((KeyboardKey.A + c, EKey.A + c));
        for (int d = 0; d <= 9; d++) list.Add((KeyboardKey.Zero + d, EKey.Alpha0 + d));
        for (int f = 0; f < 12; f++) list.Add((KeyboardKey.F1 + f, EKey.F1 + f));
        list.AddRange(new[]
        {
            (KeyboardKey.Up, EKey.UpArrow), (KeyboardKey.Down, EKey.DownArrow), (KeyboardKey.Left, EKey.LeftArrow), (KeyboardKey.Right, EKey.RightArrow),
            (KeyboardKey.Space, EKey.Space), (KeyboardKey.Escape, EKey.Escape), (KeyboardKey.Enter, EKey.Enter), (KeyboardKey.KpEnter, EKey.Enter), (KeyboardKey.Tab, EKey.Tab),
            (KeyboardKey.Backspace, EKey.Backspace), (KeyboardKey.Delete, EKey.Delete), (KeyboardKey.Insert, EKey.Insert), (KeyboardKey.Home, EKey.Home),
            (KeyboardKey.End, EKey.End), (KeyboardKey.PageUp, EKey.PageUp), (KeyboardKey.PageDown, EKey.PageDown),
            (KeyboardKey.LeftShift, EKey.LeftShift), (KeyboardKey.RightShift, EKey.RightShift), (KeyboardKey.LeftControl, EKey.LeftControl),
            (KeyboardKey.RightControl, EKey.RightControl), (KeyboardKey.LeftAlt, EKey.LeftAlt), (KeyboardKey.RightAlt, EKey.RightAlt),
            (KeyboardKey.Minus, EKey.Minus), (KeyboardKey.Equal, EKey.Equals), (KeyboardKey.Comma, EKey.Comma), (KeyboardKey.Period, EKey.Period),
            (KeyboardKey.Slash, EKey.Slash), (KeyboardKey.Grave, EKey.Backquote),
        });
        return list.ToArray();
    }

    /// <summary>A key as a script writes it: engine names ("Space", "UpArrow", "F11"), case ignored, plus a few short forms.</summary>
    public static EKey? ParseKey(string text)
    {
        if (Enum.TryParse<EKey>(text, ignoreCase: true, out var k) && k != EKey.None && !int.TryParse(text, out _)) return k;
        if (text.Length == 1 && char.IsDigit(text[0])) return EKey.Alpha0 + (text[0] - '0');
        return text.ToLowerInvariant() switch
        {
            "up" => EKey.UpArrow, "down" => EKey.DownArrow, "left" => EKey.LeftArrow, "right" => EKey.RightArrow,
            "esc" => EKey.Escape, "return" => EKey.Enter, "shift" => EKey.LeftShift, "ctrl" or "control" => EKey.LeftControl,
            "alt" => EKey.LeftAlt, "=" => EKey.Equals, "-" => EKey.Minus,
            _ => null,
        };
    }
}

/// <summary>What the input source reads of the window's devices.</summary>
internal interface IDevices
{
    Vector2 MousePosition { get; }
    float Wheel { get; }
    int TouchCount { get; }
    bool IsButtonDown(Raylib_cs.MouseButton button);
    /// <summary>Pressed since the last frame, even when released again since.</summary>
    bool IsButtonPressed(Raylib_cs.MouseButton button);
    bool IsKeyDown(KeyboardKey key);
    bool IsKeyPressed(KeyboardKey key);
    /// <summary>The next character (a code point) typed since the last frame; 0 when there is none.</summary>
    int CharPressed();
    int TouchId(int index);
    Vector2 TouchPosition(int index);
}

sealed class RaylibDevices : IDevices
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public float Wheel => Raylib.GetMouseWheelMove();
    public int TouchCount => Raylib.GetTouchPointCount();
    public bool IsButtonDown(Raylib_cs.MouseButton button) => Raylib.IsMouseButtonDown(button);
    public bool IsButtonPressed(Raylib_cs.MouseButton button) => Raylib.IsMouseButtonPressed(button);
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public int CharPressed() => Raylib.GetCharPressed();
    public int TouchId(int index) => Raylib.GetTouchPointId(index);
    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);
}
