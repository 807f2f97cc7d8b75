using System.Collections;

namespace Hushfire.Engine;

/// <summary>Base of the things a routine can yield to wait on.</summary>
public abstract class Wait
{
    /// <summary>Called when the routine yields this wait.</summary>
    internal virtual void Begin() { }
    /// <summary>True when the routine may resume (checked once per frame after Update).</summary>
    internal abstract bool Ready();
}

/// <summary>Waits scaled seconds; under time scale 0 it never ends. One wait can be yielded again and again (with new seconds).</summary>
public sealed class WaitSeconds : Wait
{
    /// <summary>Read when the wait begins: a change takes effect from the next yield.</summary>
    public float Seconds { get; set; }
    double until;
    public WaitSeconds(float seconds) => Seconds = seconds;
    internal override void Begin() => until = Time.ElapsedPrecise + Seconds;
    internal override bool Ready() => Time.ElapsedPrecise >= until - 1e-6;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    public float Seconds { get; }
    double until;
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    internal override void Begin() => until = Time.UnscaledElapsedPrecise + Seconds;
    internal override bool Ready() => Time.UnscaledElapsedPrecise >= until - 1e-6;
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil : Wait
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    internal override bool Ready() => condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile : Wait
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    internal override bool Ready() => !condition();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedStep : Wait
{
    /// <summary>It holds nothing, so one serves every routine (no allocation per step).</summary>
    public static WaitForFixedStep Shared { get; } = new();

    internal override bool Ready() => true; // the phase decides: routines waiting on this resume after a physics step
}

/// <summary>Resumes at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    internal override bool Ready() => true; // resumed in the end-of-frame phase
}

/// <summary>A resumable routine owned by a behaviour; ends with its object.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    Wait? wait;
    Routine? waitingOn;
    int yieldedFrame;

    public Behaviour Owner { get; }

    /// <summary>The last value the routine yielded.</summary>
    public object? Current { get; private set; }

    public bool IsDone { get; private set; }

    internal enum Phase { Update, Fixed, EndOfFrame }

    internal Phase ResumePhase => wait switch
    {
        WaitForFixedStep => Phase.Fixed,
        WaitForEndOfFrame => Phase.EndOfFrame,
        _ => Phase.Update,
    };

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        wait = null;
        waitingOn = null;
        Owner.Routines?.Remove(this);
    }

    /// <summary>Whether the routine may resume now in the given phase.</summary>
    internal bool CanResume(Phase phase)
    {
        if (IsDone || ResumePhase != phase) return false;
        if (Time.FrameCount <= yieldedFrame && phase == Phase.Update) return false;
        if (waitingOn != null) return waitingOn.IsDone;
        return wait?.Ready() ?? true;
    }

    internal void ResumeFixedOrEnd() => Step();

    /// <summary>Runs the routine until its next yield.</summary>
    internal void Step()
    {
        if (IsDone) return;
        wait = null;
        waitingOn = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on '{Owner.Name}' failed");
                Finish();
                return;
            }
            if (IsDone) return;
            if (!more)
            {
                stack.Pop();
                continue;
            }
            var y = top.Current;
            Current = y;
            yieldedFrame = Time.FrameCount;
            switch (y)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    waitingOn = other;
                    return;
                case Wait w:
                    wait = w;
                    w.Begin();
                    return;
                default:
                    return;
            }
        }
        Finish();
    }
}
