/*
 * Checks how input sources turn into the touches, keys and mouse state that game code reads from
 * `Input`. Most tests set a `ScriptedInput`, step the host frame by frame and compare a text log
 * of what was seen; the small `Source` class wraps a delegate where a test needs a source that
 * fails or repeats a finger. Further tests cover the order of input against other work in a frame,
 * the reset made by a new host, and spans that a script refuses.
 */
using System.Numerics;
using Xunit;

namespace Hushfire.Engine.Tests;

public sealed class InputTests : EngineTest
{
    /// <summary>Steps the host and writes down each frame's touches as "frame:id phase x,y dx,dy".</summary>
    List<string> Play(ScriptedInput script, int frames)
    {
        // The source must be set before the first step, since the script counts its frames from
        // there. `f` starts at 0 as well, so the logged numbers match the script's own.
        Input.Source = script;
        var lines = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            Host.Step();
            foreach (var t in Input.Touches)
                lines.Add($"{f}:{t.FingerId} {t.Phase} {t.Position.X},{t.Position.Y} {t.DeltaPosition.X},{t.DeltaPosition.Y}");
        }
        return lines;
    }

    /// <summary>
    /// A span includes its last frame, and the lift comes on the frame after: a hold from 0 to 2
    /// ends on frame 3, at its last position and with no delta. Times map to the first frame not
    /// earlier than them at 30 frames a second: 0.1 s is frame 3, and 0.04 s is 1.2 frames, so
    /// frame 2. The hold that ends at 0.05 s, before frame 2 is reached, is still down for that one
    /// frame.
    /// </summary>
    public static TheoryData<string, ScriptedInput, string[]> Scripts() => new()
    {
        { "tap on frame 3", new ScriptedInput().Tap(3, new Vector2(10, 20)),
            new[] { "3:0 Began 10,20 0,0", "4:0 Ended 10,20 0,0" } },
        { "drag over three frames", new ScriptedInput().Drag(1, 4, new Vector2(0, 0), new Vector2(30, -60), id: 7),
            new[] { "1:7 Began 0,0 0,0", "2:7 Moved 10,-20 10,-20", "3:7 Moved 20,-40 10,-20", "4:7 Moved 30,-60 10,-20", "5:7 Ended 30,-60 0,0" } },
        { "hold stays still", new ScriptedInput().Hold(0, 2, new Vector2(5, 5)),
            new[] { "0:0 Began 5,5 0,0", "1:0 Stationary 5,5 0,0", "2:0 Stationary 5,5 0,0", "3:0 Ended 5,5 0,0" } },
        { "tap at a time", new ScriptedInput().Tap(Cue.Seconds(0.1), new Vector2(1, 1)),
            new[] { "3:0 Began 1,1 0,0", "4:0 Ended 1,1 0,0" } },
        { "a tap shorter than a frame still shows", new ScriptedInput().Hold(Cue.Seconds(0.04), Cue.Seconds(0.05), new Vector2(2, 2)),
            new[] { "2:0 Began 2,2 0,0", "3:0 Ended 2,2 0,0" } },
        { "canceled touch", new ScriptedInput().Hold(0, 1, new Vector2(3, 4), id: 2).Finger(2, 4, 4, _ => new Vector2(8, 8), cancel: true),
            new[] { "0:2 Began 3,4 0,0", "1:2 Stationary 3,4 0,0", "2:2 Ended 3,4 0,0", "4:2 Began 8,8 0,0", "5:2 Canceled 8,8 0,0" } },
        { "two fingers keep the order they came down in", new ScriptedInput().Hold(1, 2, new Vector2(1, 0), id: 5).Hold(0, 1, new Vector2(2, 0), id: 9),
            new[] { "0:9 Began 2,0 0,0", "1:9 Stationary 2,0 0,0", "1:5 Began 1,0 0,0", "2:9 Ended 2,0 0,0", "2:5 Stationary 1,0 0,0", "3:5 Ended 1,0 0,0" } },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Scripts_play_touches_on_their_frames(string why, ScriptedInput script, string[] expected)
    {
        // Eight frames outlast the longest script here, whose lift is on frame 5, so `IsFinished`
        // must be true afterwards.
        var played = Play(script, 8);
        Assert.True(expected.SequenceEqual(played), $"{why}:\n{string.Join("\n", played)}");
        Assert.True(script.IsFinished, why);
    }

    [Fact]
    public void Frames_count_from_the_first_frame_the_script_is_played()
    {
        // Ten frames pass without a script. If the script counted the engine's frames, its tap on
        // frame 2 would already be over.
        Host.Step(10);
        var played = Play(new ScriptedInput().Tap(2, Vector2.One), 4);
        Assert.Equal(new[] { "2:0 Began 1,1 0,0", "3:0 Ended 1,1 0,0" }, played);
    }

    [Fact]
    public void Keys_and_mouse_buttons_go_down_and_up_once()
    {
        // T is pressed for frame 1 alone and released on frame 2. Space spans frames 1 to 3 and
        // the right button 2 to 3, so both are released on frame 4.
        Input.Source = new ScriptedInput()
            .PressKey(Key.T, 1)
            .HoldKey(Key.Space, 1, 3)
            .HoldMouseButton(MouseButton.Right, 2, 3)
            .MoveMouse(2, new Vector2(40, 50))
            .TurnWheel(3, -2f);
        var log = new List<string>();
        // One line of tokens per frame. On the frame a key goes down both the down and the held
        // query are true; on the frame it comes up only the up query is. The mouse position stays
        // after its move, while the wheel shows for a single frame.
        for (int f = 0; f < 6; f++)
        {
            Host.Step();
            var seen = new List<string>();
            void Note(bool on, string token) { if (on) seen.Add(token); }
            Note(Input.GetKeyDown(Key.T), "Tdown"); Note(Input.GetKey(Key.T), "T"); Note(Input.GetKeyUp(Key.T), "Tup");
            Note(Input.GetKeyDown(Key.Space), "SPdown"); Note(Input.GetKey(Key.Space), "SP"); Note(Input.GetKeyUp(Key.Space), "SPup");
            Note(Input.GetMouseButtonDown(MouseButton.Right), "Rdown"); Note(Input.GetMouseButton(MouseButton.Right), "R");
            Note(Input.GetMouseButtonUp(MouseButton.Right), "Rup");
            seen.Add($"m{Input.MousePosition.X},{Input.MousePosition.Y}");
            Note(Input.WheelDelta != 0, $"w{Input.WheelDelta}");
            // Escape and the left button are not in the script, so this token would show input
            // leaking from one key or button to another.
            Note(Input.GetKey(Key.Escape) || Input.GetMouseButton(MouseButton.Left), "unexpected");
            log.Add(string.Join(" ", seen));
        }
        Assert.Equal(new[]
        {
            "m0,0",
            "Tdown T SPdown SP m0,0",
            "Tup SP Rdown R m40,50",
            "SP R m40,50 w-2",
            "SPup Rup m40,50",
            "m40,50",
        }, log);
    }

    /// <summary>
    /// Writes down the frame number and the touches visible in each callback, so the order inside a
    /// frame can be read from the list.
    /// </summary>
    sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void Start() => Seen.Add($"start {Time.FrameCount} {Input.TouchCount}");
        protected override void Update() => Seen.Add($"update {Time.FrameCount} {(Input.TouchCount > 0 ? Input.GetTouch(0).Phase.ToString() : "-")}");
    }

    [Fact]
    public void Input_is_read_before_posted_actions_start_and_update()
    {
        // The finger comes down on the very first frame, so anything that ran before input was
        // read would see no touches.
        Input.Source = new ScriptedInput().Tap(0, Vector2.One);
        var watcher = new GameObject("W").AddComponent<Watcher>();
        var posted = new List<int>();
        MainThread.Post(() => posted.Add(Input.TouchCount));

        Host.Step(2);

        // The posted action ran once in two steps, and with the touch already there. `Start` and
        // the first `Update` share frame 1, and the lift is seen on frame 2.
        Assert.Equal(new[] { 1 }, posted);
        Assert.Equal(new[] { "start 1 1", "update 1 Began", "update 2 Ended" }, watcher.Seen);
    }

    /// <summary>
    /// Lets a test write the poll as a lambda and change its behaviour between frames through
    /// captured variables.
    /// </summary>
    sealed class Source(Action<InputFrame> poll) : IInputSource
    {
        public void Poll(InputFrame frame) => poll(frame);
    }

    [Fact]
    public void A_failing_source_is_logged_and_reads_as_no_input()
    {
        bool fail = false;
        Input.Source = new Source(f =>
        {
            // The touch and the key are added before the throw on purpose: what a source wrote
            // into the frame before it failed must be dropped too.
            f.Touches.Add(new TouchPoint(1, Vector2.One));
            f.Keys.Add(Key.A);
            if (fail) throw new InvalidOperationException("device lost");
        });
        Host.Step();
        Assert.Equal(1, Input.TouchCount);

        fail = true;
        Host.Step();

        Assert.Contains(Logs.Errors, l => l.Contains("device lost"));
        // A frame without input after one with input is a release, so the finger ends and the key
        // goes up instead of staying held while the device fails.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.GetKeyUp(Key.A));
    }

    [Fact]
    public void A_finger_reported_twice_in_a_frame_counts_once()
    {
        Input.Source = new Source(f =>
        {
            f.Touches.Add(new TouchPoint(1, new Vector2(1, 1)));
            f.Touches.Add(new TouchPoint(1, new Vector2(9, 9)));
        });
        Host.Step();
        // The first report of an id wins, so the position is (1, 1) and not (9, 9). Valid indices
        // run from 0 to `TouchCount` - 1, and one past that throws.
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(new Vector2(1, 1), Input.GetTouch(0).Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void A_reset_drops_the_source_and_the_state()
    {
        // The spans run to frame 100, so the finger and the key are still down at the reset, and
        // the screen size differs from the default.
        Input.Source = new ScriptedInput().Hold(0, 100, Vector2.One).HoldKey(Key.W, 0, 100);
        ScreenInfo.SetSize(800, 600);
        Host.Step();
        Assert.Equal(1, Input.TouchCount);

        // Making a host is what resets the engine's static state. The step after it shows that
        // nothing of the old script is polled again, and the screen is back at 1280 x 720.
        using var next = new HeadlessHost();
        next.Step();

        Assert.Null(Input.Source);
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetKey(Key.W));
        Assert.Equal((1280, 720), (ScreenInfo.Width, ScreenInfo.Height));
    }

    [Theory]
    [InlineData(1, 0, 0, 2)]
    [InlineData(0, 1, 0, 1)]
    [InlineData(0, 1, 1, 1)]
    public void Mixed_or_backward_spans_are_refused(int startIsFrame, int endIsFrame, double start, double end)
    {
        // The two flags pick the unit of each end, 1 for frames and 0 for seconds. The first row
        // runs from frame 0 to 2 s: such ends cannot be put in order without a frame rate, and
        // `Drag` throws while the script is being written, before anything plays.
        var a = startIsFrame == 1 ? Cue.Frame((int)start) : Cue.Seconds(start);
        var b = endIsFrame == 1 ? Cue.Frame((int)end) : Cue.Seconds(end);
        if (a.IsFrame == b.IsFrame) b = b with { Value = start - 1 };
        Assert.Throws<ArgumentException>(() => new ScriptedInput().Drag(a, b, Vector2.Zero, Vector2.One));
    }
}
