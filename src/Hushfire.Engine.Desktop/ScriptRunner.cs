using System.Globalization;
using System.Numerics;

namespace Hushfire.Engine.Desktop;

/// <summary>What a script acts on: the host's input, its screenshots and its lifetime.</summary>
public interface IScriptTarget
{
    void PointerDown(Vector2 screen);
    void PointerMove(Vector2 screen);
    void PointerUp();
    void Wheel(float delta);
    void KeyDown(Key key);
    void KeyUp(Key key);
    /// <summary>Types the characters in the next frame.</summary>
    void TypeText(string text);
    /// <summary>Saves the picture of this frame once it is drawn (headless: a log line).</summary>
    void Screenshot(string fileName);
    void Quit();
}

/// <summary>
/// Plays a script, one command a line: wait 2s | wait 30f | down X Y | move X Y | up | tap X Y |
/// wheel D | key K | hold K | release K | type TEXT | shot NAME.png | quit. Coordinates are engine
/// screen pixels (origin bottom left, Y up). Blank lines and lines starting with # are skipped; a bad
/// line is logged with its number and skipped. A tap or key press lasts one frame, and the next command
/// comes a frame after the release; typed text (the rest of the line, spaces kept) arrives in one frame,
/// and the next command comes a frame later.
/// </summary>
public sealed class ScriptRunner
{
    public enum Op { WaitSeconds, WaitFrames, Down, Move, Up, Tap, Wheel, Key, Hold, Release, Type, Shot, Quit }

    public readonly record struct Command(Op Op, int Line, float X = 0, float Y = 0, string Text = "", Key Key = Key.None);

    readonly List<Command> commands;
    int next;
    double waitUntil = double.NegativeInfinity;
    int waitFrames;
    Action<IScriptTarget>? pendingRelease;
    bool skipFrame;

    public string Name { get; }
    public IReadOnlyList<Command> Commands => commands;
    public bool IsFinished => next >= commands.Count && pendingRelease is null && waitFrames <= 0 && !skipFrame;
    public bool QuitRequested { get; private set; }

    ScriptRunner(string name, List<Command> commands)
    {
        Name = name;
        this.commands = commands;
    }

    /// <summary>Script files larger than this are refused.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The longest wait a line may ask for: a day.</summary>
    public const float MaxWaitSeconds = 24 * 60 * 60;

    /// <summary>Reads a script file; null with a log line when it cannot be read or is too large.</summary>
    public static ScriptRunner? Load(string path)
    {
        try
        {
            // read with a cap: a device such as /dev/zero has no length and no end
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[MaxFileBytes + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > MaxFileBytes)
            {
                Log.Error($"Script '{path}' is larger than {MaxFileBytes} bytes; refused.");
                return null;
            }
            return Parse(new System.Text.UTF8Encoding(false).GetString(buffer, 0, total), Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Script '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public static ScriptRunner Parse(string text, string name = "script")
    {
        var list = new List<Command>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cmd = ParseLine(line, i + 1, out var error);
            if (cmd is null) Log.Error($"Script {name} line {i + 1}: {error}; skipped.");
            else list.Add(cmd.Value);
        }
        return new ScriptRunner(name, list);
    }

    static Command? ParseLine(string line, int n, out string error)
    {
        error = "";
        var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string op = p[0].ToLowerInvariant();
        bool Num(int i, out float v)
        {
            v = 0;
            return p.Length > i && float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
        }
        switch (op)
        {
            case "wait":
                if (p.Length == 2 && p[1].Length > 1)
                {
                    var unit = char.ToLowerInvariant(p[1][^1]);
                    if (float.TryParse(p[1][..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) && amount >= 0 && float.IsFinite(amount))
                    {
                        if (unit == 's' && amount <= MaxWaitSeconds) return new Command(Op.WaitSeconds, n, amount);
                        if (unit == 'f' && amount == MathF.Floor(amount) && amount <= MaxWaitSeconds * 30) return new Command(Op.WaitFrames, n, amount);
                    }
                }
                error = $"wait needs a time such as 2s or 30f, at most {MaxWaitSeconds:0}s";
                return null;
            case "down" or "move" or "tap":
                if (p.Length == 3 && Num(1, out var x) && Num(2, out var y))
                    return new Command(op == "down" ? Op.Down : op == "move" ? Op.Move : Op.Tap, n, x, y);
                error = $"{op} needs two numbers X Y";
                return null;
            case "up":
                if (p.Length == 1) return new Command(Op.Up, n);
                error = "up takes nothing";
                return null;
            case "wheel":
                if (p.Length == 2 && Num(1, out var d)) return new Command(Op.Wheel, n, d);
                error = "wheel needs a number";
                return null;
            case "key" or "hold" or "release":
                if (p.Length == 2 && DesktopInput.ParseKey(p[1]) is { } key)
                    return new Command(op == "key" ? Op.Key : op == "hold" ? Op.Hold : Op.Release, n, Key: key);
                error = p.Length == 2 ? $"unknown key '{p[1]}'" : $"{op} needs one key";
                return null;
            case "type":
                // the text is everything after the command and one space, kept as written
                if (p.Length > 1) return new Command(Op.Type, n, Text: line[(line.IndexOfAny(new[] { ' ', '\t' }) + 1)..]);
                error = "type needs the text to type";
                return null;
            case "shot":
                if (p.Length == 2 && p[1].EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                    && p[1].IndexOfAny(new[] { '/', '\\' }) < 0 && !p[1].StartsWith('.'))
                    return new Command(Op.Shot, n, Text: p[1]);
                error = "shot needs a plain file name ending in .png";
                return null;
            case "quit":
                if (p.Length == 1) return new Command(Op.Quit, n);
                error = "quit takes nothing";
                return null;
            default:
                error = $"unknown command '{p[0]}'";
                return null;
        }
    }

    /// <summary>Runs the commands due at the start of a frame; <paramref name="now"/> is the host's clock in seconds.</summary>
    public void Advance(IScriptTarget target, double now)
    {
        if (skipFrame) { skipFrame = false; return; }
        if (pendingRelease != null)
        {
            pendingRelease(target);
            pendingRelease = null;
            return; // the next command comes a frame later
        }
        if (waitFrames > 0) { waitFrames--; if (waitFrames > 0) return; }
        if (now < waitUntil) return;
        while (next < commands.Count && !QuitRequested)
        {
            var c = commands[next++];
            switch (c.Op)
            {
                case Op.WaitSeconds:
                    waitUntil = now + c.X;
                    return;
                case Op.WaitFrames:
                    waitFrames = (int)c.X;
                    if (waitFrames > 0) return;
                    break;
                case Op.Down: target.PointerDown(new Vector2(c.X, c.Y)); break;
                case Op.Move: target.PointerMove(new Vector2(c.X, c.Y)); break;
                case Op.Up: target.PointerUp(); break;
                case Op.Wheel: target.Wheel(c.X); break;
                case Op.Hold: target.KeyDown(c.Key); break;
                case Op.Release: target.KeyUp(c.Key); break;
                case Op.Tap:
                    target.PointerDown(new Vector2(c.X, c.Y));
                    pendingRelease = t => t.PointerUp();
                    return;
                case Op.Key:
                    target.KeyDown(c.Key);
                    var k = c.Key;
                    pendingRelease = t => t.KeyUp(k);
                    return;
                case Op.Type:
                    target.TypeText(c.Text);
                    return;
                case Op.Shot: target.Screenshot(c.Text); break;
                case Op.Quit:
                    QuitRequested = true;
                    target.Quit();
                    return;
            }
        }
    }
}

/// <summary>Runs a script against the headless host: input goes to the desktop input state, shots are skipped.</summary>
public sealed class HeadlessScriptTarget : IScriptTarget
{
    public DesktopInput Input { get; } = new();
    public bool QuitRequested { get; private set; }

    public void PointerDown(Vector2 screen) => Input.PointerDown(screen);
    public void PointerMove(Vector2 screen) => Input.PointerMove(screen);
    public void PointerUp() => Input.PointerUp();
    public void Wheel(float delta) => Input.AddWheel(delta);
    public void KeyDown(Key key) => Input.KeyDown(key);
    public void KeyUp(Key key) => Input.KeyUp(key);
    public void TypeText(string text) => Input.TypeText(text);
    public void Screenshot(string fileName) => Log.Info($"Screenshot '{fileName}' skipped: headless runs draw nothing.");
    public void Quit() => QuitRequested = true;

    /// <summary>Plays a script on a headless host until it ends or quits (or the frame limit).</summary>
    public static int Run(HeadlessHost host, ScriptRunner script, int maxFrames = 100_000)
    {
        var target = new HeadlessScriptTarget();
        Engine.Input.Source = target.Input;
        int frames = 0;
        while (!script.IsFinished && !target.QuitRequested && frames < maxFrames)
        {
            script.Advance(target, Time.RealtimeSinceStartup);
            host.Step();
            frames++;
        }
        return frames;
    }
}
