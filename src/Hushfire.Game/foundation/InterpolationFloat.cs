/*
 * Moves a float toward a target, one step per Update call. Set the value first, then the target,
 * then the duration: the target setter fixes the direction, and SetDuration turns the remaining
 * distance into a speed. The derived class runs a second interpolation over the speed and feeds
 * its result into the base step.
 */
using Hushfire.Engine;

/// <summary>A float moving toward a target at a constant speed, on scaled time.</summary>
public class InterpolationFloat
{
    protected float fValue;
    protected float fSpeed = 1f;
    protected float fTarget;
    protected int nDirection;
    protected bool bSkipNext;

    public float Value
    {
        get => fValue;
        set => fValue = value;
    }

    public float Speed
    {
        get => fSpeed;
        set => fSpeed = value;
    }

    public float Target
    {
        get => fTarget;
        set
        {
            fTarget = value;
            // A target equal to the value gives -1; the next Update snaps back to the target and
            // completes.
            nDirection = fValue < value ? 1 : -1;
        }
    }

    public virtual void Update()
    {
        if (nDirection == 0) return;
        fValue += fSpeed * nDirection * Time.DeltaTime;
        float d = nDirection;
        // Multiplying by the direction lets one comparison catch arrival both ways: falling to 3,
        // a value of 2.9 gives -2.9 > -3 and snaps to 3.
        float a = fValue * d, b = fTarget * d;
        if (a > b || MathEx.Approximately(a, b))
        {
            fValue = fTarget;
            nDirection = 0;
        }
    }

    public virtual void SetDuration(float duration)
    {
        if (duration <= 0f) Log.Error("duration must be positive");
        fSpeed = MathF.Abs(fTarget - fValue) / duration;
    }

    public void SetComplete() => nDirection = 0;

    public bool IsComplete() => nDirection == 0;

    public void SetSkipNextUpdate() => bSkipNext = true;

    public bool GetSkipNextUpdate()
    {
        bool skip = bSkipNext;
        bSkipNext = false;
        return skip;
    }
}

/// <summary>A float whose speed ramps linearly, so the motion eases in or out and still arrives on time.</summary>
public class IncreaseInterpolationFloat : InterpolationFloat
{
    protected InterpolationFloat incSpeed = new() { Speed = 1f };

    /// <summary>The eased speed (for inspection).</summary>
    public InterpolationFloat SpeedCurve => incSpeed;

    public override void Update()
    {
        incSpeed.Update();
        fSpeed = incSpeed.Value;
        base.Update();
    }

    public override void SetDuration(float duration)
    {
        base.SetDuration(duration);
        incSpeed.Value = fSpeed;
    }

    public void SetDuration(float duration, float accel)
    {
        base.SetDuration(duration);
        float v = fSpeed;
        // With slope a the start speed would be zero, so a steeper accel is held to 90% of it.
        // Distance 10 in 2 s: v = 5, a = 5; accel 8 becomes 4.5, start 0.5, end 9.5.
        float a = 2f * v / duration;
        if (MathF.Abs(accel) >= a)
            accel = a * (accel < 0f ? -1f : 1f) * 0.9f;
        float delta = accel * duration;
        float start = v - delta / 2f;
        float end = v + delta / 2f;
        incSpeed.Value = start;
        incSpeed.Target = end;
        incSpeed.SetDuration(duration);
    }
}
