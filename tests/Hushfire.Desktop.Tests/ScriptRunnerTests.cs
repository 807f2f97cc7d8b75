/*
 * Checks the desktop script runner at two levels. Play parses a script and advances it with a
 * computed clock against a Recorder, so the exact frame of each event can be compared as text. The
 * headless tests hand the script to HeadlessScriptTarget.Run on a HeadlessHost and look at what
 * behaviours then see through Input. Errors and skipped steps are read from the LogCapture. xUnit
 * builds a new instance for each case, so host and log start fresh every time and are disposed in
 * reverse order.
 */
using Hushfire.Engine;
using System.Numerics;
using Hushfire.Engine.Desktop;
using Xunit;

namespace Hushfire.Desktop.Tests;

public sealed class ScriptRunnerTests : IDisposable
{
    readonly LogCapture logs;
    readonly HeadlessHost host;

    public ScriptRunnerTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        logs = new LogCapture();
    }

    public void Dispose()
    {
        logs.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Turns each call into one "frame:event" string. The frame number is not passed in by the
    /// script, so the caller has to set Frame before it calls Advance.
    /// </summary>
    sealed class Recorder : IScriptTarget
    {
        public readonly List<string> Events = new();
        public int Frame;
        void Note(string e) => Events.Add($"{Frame}:{e}");
        public void PointerDown(Vector2 p) => Note($"down {p.X} {p.Y}");
        public void PointerMove(Vector2 p) => Note($"move {p.X} {p.Y}");
        public void PointerUp() => Note("up");
        public void Wheel(float d) => Note($"wheel {d}");
        public void KeyDown(Key k) => Note($"hold {k}");
        public void KeyUp(Key k) => Note($"release {k}");
        public void TypeText(string t) => Note($"type [{t}]");
        public void Screenshot(string f) => Note($"shot {f}");
        public void Quit() => Note("quit");
    }

    /// <summary>
    /// Advances the script once per frame for exactly the given number of frames, even after a
    /// quit, so anything wrongly run later would show up. The time is the frame number times
    /// frameSeconds, not a running sum, which keeps rounding errors from piling up.
    /// </summary>
    static List<string> Play(string text, int frames, double frameSeconds = 1.0 / 30)
    {
        var script = ScriptRunner.Parse(text);
        var rec = new Recorder();
        for (rec.Frame = 0; rec.Frame < frames; rec.Frame++) script.Advance(rec, rec.Frame * frameSeconds);
        return rec.Events;
    }

    [Fact]
    public void CommandsRunInFrameOrderWithTapsAndKeysLastingOneFrame()
    {
        // A release ends its frame: the tap goes down on frame 0 together with the commands before
        // it and up on 1, so the key is held only on 2. The wait starts on frame 4 and ends on 7.
        // Key names match in either case, and the tap after quit must leave no event although
        // frames 8 to 11 are still played.
        var events = Play("""
            # comment and blank lines are skipped

            down 10 20
            move 30 40
            up
            tap 100 200
            key space
            wheel -2
            hold W
            wait 3f
            release w
            shot a.png
            quit
            tap 1 1
            """, 12);
        Assert.Equal(new[]
        {
            "0:down 10 20", "0:move 30 40", "0:up", "0:down 100 200",
            "1:up",
            "2:hold Space",
            "3:release Space",
            "4:wheel -2", "4:hold W",
            "7:release W", "7:shot a.png", "7:quit",
        }, events);
    }

    [Fact]
    public void SecondsWaitOnTheClock()
    {
        // The tap's release takes up frame 16, so the second wait starts counting on 17, and 17 +
        // 30 gives 47.
        var events = Play("wait 0.5s\ntap 1 2\nwait 1s\nquit", 60);
        // 0.5 s at 30 frames per second is frame 15; the tap's release at 16, then one second
        Assert.Equal(new[] { "15:down 1 2", "16:up", "47:quit" }, events);
    }

    /// <summary>
    /// Each row pairs a bad line with a piece of the message it must log. The frame count
    /// 99999999999 does not fit an int, yet it has to be reported as over the limit and not as a
    /// malformed time.
    /// </summary>
    [Theory]
    [InlineData("wait 2", "wait needs a time")]
    [InlineData("wait -1s", "wait needs a time")]
    [InlineData("wait 1.5f", "wait needs a time")]
    [InlineData("tap 10", "needs two numbers")]
    [InlineData("down x y", "needs two numbers")]
    [InlineData("key Banana", "unknown key 'Banana'")]
    [InlineData("shot ../escape.png", "plain file name")]
    [InlineData("shot picture.jpg", "plain file name")]
    [InlineData("jump 1 2", "unknown command 'jump'")]
    [InlineData("up 1", "up takes nothing")]
    [InlineData("quit now", "quit takes nothing")]
    [InlineData("wait 99999999999f", "at most 86400s")]
    [InlineData("wait 86401s", "at most 86400s")]
    [InlineData("type", "type needs the text")]
    public void BadLinesAreLoggedWithTheirNumberAndSkipped(string line, string reason)
    {
        var script = ScriptRunner.Parse("tap 1 1\n" + line + "\nquit", "test.txt");
        Assert.Equal(2, script.Commands.Count);
        Assert.Contains(logs.Errors, e => e.Contains("test.txt line 2") && e.Contains(reason));
    }

    [Fact]
    public void MissingScriptFileIsLoggedNotThrown()
    {
        Assert.Null(ScriptRunner.Load(Path.Combine(Path.GetTempPath(), "no-such-script-" + Guid.NewGuid())));
        Assert.Contains(logs.Errors, e => e.Contains("could not be read"));
    }

    [Fact]
    public void ScriptFilesAreReadUpToTheirLimit()
    {
        if (File.Exists("/dev/zero"))
        {
            // This device never runs out of bytes, so Load can only return if it stops reading at
            // its limit.
            Assert.Null(ScriptRunner.Load("/dev/zero"));
            Assert.Contains(logs.Errors, e => e.Contains("larger than 1048576 bytes"));
        }
        var path = Path.Combine(Path.GetTempPath(), "script-" + Guid.NewGuid() + ".txt");
        try
        {
            // The two commands take 17 bytes, so the file ends 3 bytes under the limit, and the
            // 100 added below push it over. The filler is a comment line and adds no command;
            // 86400s is the longest wait accepted.
            File.WriteAllText(path, "wait 86400s\nquit\n" + new string('#', ScriptRunner.MaxFileBytes - 20));
            Assert.Equal(2, ScriptRunner.Load(path)!.Commands.Count);
            File.AppendAllText(path, new string('#', 100));
            Assert.Null(ScriptRunner.Load(path));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void HeadlessRunsFeedTheEnginesInputAndSkipShots()
    {
        var seen = new List<string>();
        var watcher = new GameObject("Watcher").AddComponent<TouchWatcher>();
        watcher.Seen = seen;
        var script = ScriptRunner.Parse("wait 2f\ntap 320 180\nkey Space\nshot x.png\nquit");
        int frames = HeadlessScriptTarget.Run(host, script);
        // Waiting, tapping and pressing the key need only a few frames, so a low count shows that
        // quit ended the run.
        Assert.True(frames < 20);
        Assert.Contains("Began 320,180", seen);
        Assert.Contains("Ended 320,180", seen);
        Assert.Contains("key Space", seen);
        Assert.Contains(logs.Lines, l => l.Contains("Screenshot 'x.png' skipped"));
    }

    [Fact]
    public void TypedTextKeepsItsSpacesAndReachesTheEnginesInputInOneFrame()
    {
        // The double space and the angle brackets must come through unchanged. Typing also ends
        // its frame, so the key goes down on frame 1.
        Assert.Equal(new[] { "0:type [ann  lee <b>]", "1:hold Enter", "2:release Enter" }, Play("type ann  lee <b>\nkey enter", 4));

        var typed = new List<string>();
        var watcher = new GameObject("Watcher").AddComponent<TypingWatcher>();
        watcher.Seen = typed;
        HeadlessScriptTarget.Run(host, ScriptRunner.Parse("type Ann Lee\nwait 2f\ntype ü\nquit"));
        Assert.Equal(new[] { "Ann Lee", "ü" }, typed);
    }

    /// <summary>
    /// Adds one entry per frame that has text, so a string spread over several frames would give
    /// several entries and fail the comparison.
    /// </summary>
    sealed class TypingWatcher : Behaviour
    {
        public List<string> Seen = null!;
        protected override void Update()
        {
            if (Input.InputString.Length > 0) Seen.Add(Input.InputString);
        }
    }

    [Fact]
    public void WheelPinchesAroundThePointer()
    {
        var pinches = new List<PinchGesture>();
        Input.Gestures.Pinched += pinches.Add;
        // The second wheel command comes soon enough to widen the same pinch, giving 2 + 3 = 5
        // notches, and the 12 frames of waiting let the pinch end before quit.
        var script = ScriptRunner.Parse("move 600 300\nwheel 2\nwait 2f\nwheel 3\nwait 12f\nquit");
        HeadlessScriptTarget.Run(host, script);
        Assert.NotEmpty(pinches);
        Assert.Equal(GesturePhase.Ended, pinches[^1].Phase);
        // The full scale is read from the last event before the closing one; here it is 320 / 200
        // = 1.6.
        var last = pinches.Last(p => p.Phase != GesturePhase.Ended);
        // five notches open the fingers from 200 to 320 pixels around the pointer
        Assert.Equal((DesktopInput.PinchStart + 5 * DesktopInput.PinchStep) / DesktopInput.PinchStart, last.TotalScale, 3);
        Assert.Equal(new Vector2(600, 300), last.Center);
    }

    /// <summary>
    /// Notes every touch on every frame, so a touch can appear more than once; the test therefore
    /// looks for single entries and not for an exact list.
    /// </summary>
    sealed class TouchWatcher : Behaviour
    {
        public List<string> Seen = null!;
        protected override void Update()
        {
            foreach (var t in Input.Touches) Seen.Add($"{t.Phase} {t.Position.X},{t.Position.Y}");
            if (Input.GetKeyDown(Key.Space)) Seen.Add("key Space");
        }
    }
}
