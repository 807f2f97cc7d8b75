using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// A moment in a script: a frame number or seconds of real time, both counted from the first frame
/// the script is polled in (frame 0, second 0). An int converts to a frame.
/// </summary>
public readonly record struct Cue(bool IsFrame, double Value)
{
    public static Cue Frame(int frame) => new(true, frame);
    public static Cue Seconds(double seconds) => new(false, seconds);
    public static implicit operator Cue(int frame) => Frame(frame);

    /// <summary>The same kind of cue, later by frames or seconds.</summary>
    public Cue After(double amount) => this with { Value = Value + amount };

    public override string ToString() => IsFrame ? $"frame {Value}" : $"{Value} s";
}

/// <summary>
/// An input source that plays a script: fingers that touch, move along a path and lift, keys and mouse
/// buttons held from one cue to another, mouse moves, wheel turns and typed text. Anything held from a start to an
/// end cue is down in every frame from the start through the end (at least one frame) and released in
/// the next; a tap at frame 5 begins on frame 5 and ends on frame 6.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    abstract class Track
    {
        public Cue Start, End;
        public bool Seen, Done;

        public bool Active(ScriptedInput s)
        {
            if (Done || !s.Reached(Start)) return false;
            if (s.Passed(End) && Seen) { Done = true; return false; }
            Seen = true;
            return true;
        }

        public float Progress(ScriptedInput s)
        {
            double span = End.Value - Start.Value;
            if (span <= 0) return 1f;
            return (float)Math.Clamp((s.Now(Start) - Start.Value) / span, 0, 1);
        }
    }

    sealed class FingerTrack : Track
    {
        public int Id;
        public Func<float, Vector2> Path = null!;
        public bool Cancel, CancelSent;
    }

    sealed class KeyTrack : Track { public Key Key; }

    sealed class ButtonTrack : Track { public MouseButton Button; }

    sealed class Impulse
    {
        public Cue At;
        public Action<InputFrame> Apply = null!;
        public bool Done;
    }

    readonly List<Track> tracks = new();
    readonly List<Impulse> impulses = new();
    int frame = -1;
    double startTime, time;
    Vector2 mouse;

    /// <summary>Frames polled so far, minus one: the script's current frame (-1 before the first).</summary>
    public int CurrentFrame => frame;

    /// <summary>Everything in the script has been played and released.</summary>
    public bool IsFinished => tracks.All(t => t.Done && (t is not FingerTrack { Cancel: true } f || f.CancelSent)) && impulses.All(i => i.Done);

    /// <summary>A finger down from <paramref name="start"/> to <paramref name="end"/> at path(progress 0..1).</summary>
    public ScriptedInput Finger(int id, Cue start, Cue end, Func<float, Vector2> path, bool cancel = false)
    {
        CheckSpan(start, end);
        ArgumentNullException.ThrowIfNull(path);
        tracks.Add(new FingerTrack { Id = id, Start = start, End = end, Path = path, Cancel = cancel });
        return this;
    }

    /// <summary>Down on one frame, up on the next.</summary>
    public ScriptedInput Tap(Cue at, Vector2 position, int id = 0) => Finger(id, at, at, _ => position);

    public ScriptedInput Hold(Cue start, Cue end, Vector2 position, int id = 0) => Finger(id, start, end, _ => position);

    /// <summary>Down at <paramref name="from"/> on the start cue, in a straight line to <paramref name="to"/> on the end cue, up after it.</summary>
    public ScriptedInput Drag(Cue start, Cue end, Vector2 from, Vector2 to, int id = 0) => Finger(id, start, end, p => Vector2.Lerp(from, to, p));

    /// <summary>
    /// Two fingers (ids <paramref name="firstId"/> and the next) on either side of <paramref name="center"/>,
    /// their distance going from one value to the other and the line between them turning from one angle
    /// to the other (degrees, counter-clockwise from +X).
    /// </summary>
    public ScriptedInput Pinch(Cue start, Cue end, Vector2 center, float fromDistance, float toDistance, float fromAngle = 0f, float toAngle = 0f, int firstId = 0)
    {
        Vector2 Offset(float p)
        {
            float d = fromDistance + (toDistance - fromDistance) * p;
            float a = (fromAngle + (toAngle - fromAngle) * p) * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(a), MathF.Sin(a)) * (d / 2f);
        }
        Finger(firstId, start, end, p => center - Offset(p));
        return Finger(firstId + 1, start, end, p => center + Offset(p));
    }

    /// <summary>Held from the start through the end cue (through the start alone without an end).</summary>
    public ScriptedInput HoldKey(Key key, Cue start, Cue? end = null)
    {
        CheckSpan(start, end ?? start);
        tracks.Add(new KeyTrack { Key = key, Start = start, End = end ?? start });
        return this;
    }

    /// <summary>Down on one frame, up on the next.</summary>
    public ScriptedInput PressKey(Key key, Cue at) => HoldKey(key, at);

    public ScriptedInput HoldMouseButton(MouseButton button, Cue start, Cue? end = null)
    {
        CheckSpan(start, end ?? start);
        tracks.Add(new ButtonTrack { Button = button, Start = start, End = end ?? start });
        return this;
    }

    /// <summary>The mouse pointer moves to <paramref name="position"/> on the cue and stays there.</summary>
    public ScriptedInput MoveMouse(Cue at, Vector2 position)
    {
        impulses.Add(new Impulse { At = at, Apply = _ => mouse = position });
        return this;
    }

    /// <summary>The wheel turns by <paramref name="notches"/> in the frame of the cue.</summary>
    public ScriptedInput TurnWheel(Cue at, float notches)
    {
        impulses.Add(new Impulse { At = at, Apply = f => f.Wheel += notches });
        return this;
    }

    /// <summary>The characters of <paramref name="text"/> are typed in the frame of the cue.</summary>
    public ScriptedInput Type(Cue at, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        impulses.Add(new Impulse { At = at, Apply = f => f.Text.Append(text) });
        return this;
    }

    public void Poll(InputFrame f)
    {
        if (frame < 0) startTime = Time.UnscaledElapsedPrecise;
        frame++;
        time = Time.UnscaledElapsedPrecise - startTime;

        foreach (var i in impulses)
        {
            if (i.Done || !Reached(i.At)) continue;
            i.Done = true;
            i.Apply(f);
        }
        f.MousePosition = mouse;

        foreach (var t in tracks)
        {
            switch (t)
            {
                case FingerTrack finger:
                    if (finger.Active(this))
                        f.Touches.Add(new TouchPoint(finger.Id, finger.Path(finger.Progress(this))));
                    else if (finger.Done && finger.Cancel && !finger.CancelSent)
                    {
                        finger.CancelSent = true;
                        f.Touches.Add(new TouchPoint(finger.Id, finger.Path(1f), Canceled: true));
                    }
                    break;
                case KeyTrack key:
                    if (key.Active(this)) f.Keys.Add(key.Key);
                    break;
                case ButtonTrack button:
                    if (button.Active(this)) f.MouseButtons.Add(button.Button);
                    break;
            }
        }
    }

    double Now(Cue c) => c.IsFrame ? frame : time;

    // Half a microsecond of slack, so that sums of frame times land on the second they add up to.
    bool Reached(Cue c) => Now(c) >= c.Value - (c.IsFrame ? 0 : 5e-7);
    bool Passed(Cue c) => Now(c) > c.Value + (c.IsFrame ? 0 : 5e-7);

    static void CheckSpan(Cue start, Cue end)
    {
        if (start.IsFrame != end.IsFrame) throw new ArgumentException($"A span from {start} to {end} mixes frames and seconds.");
        if (end.Value < start.Value) throw new ArgumentException($"A span from {start} to {end} ends before it starts.");
    }
}
