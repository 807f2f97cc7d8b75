using System.Numerics;
using Raylib_cs;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// This frame's input as the host sees it, in the engine's screen convention (origin bottom left,
/// Y up): the left mouse button as finger 0, real touch points, the wheel, and the keys held by name.
/// A script, when one runs, drives the pointer, wheel and keys instead of the devices.
/// </summary>
public sealed class DesktopInput
{
    public readonly record struct Finger(int Id, Vector2 Position);

    readonly List<Finger> fingers = new();
    readonly HashSet<string> keys = new(StringComparer.Ordinal);

    // script state
    bool scriptPointerDown;
    Vector2 scriptPointer;
    float scriptWheel;
    readonly HashSet<string> scriptKeys = new(StringComparer.Ordinal);

    public IReadOnlyList<Finger> Fingers => fingers;
    public IReadOnlySet<string> Keys => keys;
    /// <summary>Wheel steps this frame (positive away from the player: a pinch outwards).</summary>
    public float Wheel { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public bool RightButton { get; private set; }
    public bool Scripted { get; set; }

    /// <summary>Raised after every poll, for the engine's input facade.</summary>
    public event Action<DesktopInput>? Polled;

    // ---- the script's hands -----------------------------------------------------------------

    public void PointerDown(Vector2 p) { scriptPointerDown = true; scriptPointer = p; }
    public void PointerMove(Vector2 p) => scriptPointer = p;
    public void PointerUp() => scriptPointerDown = false;
    public void AddWheel(float d) => scriptWheel += d;
    public void KeyDown(string key) => scriptKeys.Add(key);
    public void KeyUp(string key) => scriptKeys.Remove(key);

    /// <summary>Reads the devices (or the script) for this frame.</summary>
    public void Poll(bool window, int screenHeight)
    {
        fingers.Clear();
        keys.Clear();
        if (Scripted || !window)
        {
            if (scriptPointerDown) fingers.Add(new Finger(0, scriptPointer));
            MousePosition = scriptPointer;
            Wheel = scriptWheel;
            scriptWheel = 0;
            RightButton = false;
            keys.UnionWith(scriptKeys);
        }
        else
        {
            var mouse = Convert.WindowToScreen(Raylib.GetMousePosition(), screenHeight);
            MousePosition = mouse;
            int touches = Raylib.GetTouchPointCount();
            if (touches > 1)
            {
                for (int i = 0; i < touches; i++)
                    fingers.Add(new Finger(Raylib.GetTouchPointId(i), Convert.WindowToScreen(Raylib.GetTouchPosition(i), screenHeight)));
            }
            else if (Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left)) fingers.Add(new Finger(0, mouse));
            Wheel = Raylib.GetMouseWheelMove();
            RightButton = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
            foreach (var (rl, name) in KeyNames)
                if (Raylib.IsKeyDown(rl)) keys.Add(name);
        }
        Polled?.Invoke(this);
    }

    /// <summary>Raylib's keys under the names scripts and the engine use.</summary>
    public static readonly IReadOnlyList<(KeyboardKey key, string name)> KeyNames = BuildKeyNames();

    static List<(KeyboardKey, string)> BuildKeyNames()
    {
        var list = new List<(KeyboardKey, string)>();
        for (char c = 'A'; c <= 'Z'; c++) list.Add((KeyboardKey.A + (c - 'A'), c.ToString()));
        for (int d = 0; d <= 9; d++) list.Add((KeyboardKey.Zero + d, "Alpha" + d));
        for (int f = 1; f <= 12; f++) list.Add((KeyboardKey.F1 + (f - 1), "F" + f));
        list.AddRange(new[]
        {
            (KeyboardKey.Up, "UpArrow"), (KeyboardKey.Down, "DownArrow"), (KeyboardKey.Left, "LeftArrow"), (KeyboardKey.Right, "RightArrow"),
            (KeyboardKey.Space, "Space"), (KeyboardKey.Escape, "Escape"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.Tab, "Tab"),
            (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Delete, "Delete"), (KeyboardKey.Insert, "Insert"), (KeyboardKey.Home, "Home"),
            (KeyboardKey.End, "End"), (KeyboardKey.PageUp, "PageUp"), (KeyboardKey.PageDown, "PageDown"),
            (KeyboardKey.LeftShift, "LeftShift"), (KeyboardKey.RightShift, "RightShift"), (KeyboardKey.LeftControl, "LeftControl"),
            (KeyboardKey.RightControl, "RightControl"), (KeyboardKey.LeftAlt, "LeftAlt"), (KeyboardKey.RightAlt, "RightAlt"),
            (KeyboardKey.Minus, "Minus"), (KeyboardKey.Equal, "Equals"), (KeyboardKey.Comma, "Comma"), (KeyboardKey.Period, "Period"),
            (KeyboardKey.Slash, "Slash"), (KeyboardKey.Grave, "Backquote"),
        });
        return list;
    }

    /// <summary>The engine's name of a key as a script writes it ("space", "a", "f11" and "Space" all work).</summary>
    public static string? NormaliseKey(string text)
    {
        foreach (var (_, name) in KeyNames)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
        if (text.Length == 1 && char.IsDigit(text[0])) return "Alpha" + text;
        return text.ToLowerInvariant() switch
        {
            "up" => "UpArrow", "down" => "DownArrow", "left" => "LeftArrow", "right" => "RightArrow",
            "esc" => "Escape", "return" => "Enter", "shift" => "LeftShift", "ctrl" or "control" => "LeftControl", "alt" => "LeftAlt",
            _ => null,
        };
    }
}
