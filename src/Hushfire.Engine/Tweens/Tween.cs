using System.Numerics;

namespace Hushfire.Engine;

/// <summary>How a tween with several loops starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Odd loops run backwards, from the end value to the start value.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the last one ended, by the same change.</summary>
    Incremental,
}

/// <summary>The frame phase a tween advances in.</summary>
public enum TweenUpdate
{
    /// <summary>After the behaviours' Update and the routines.</summary>
    Normal,
    /// <summary>After the behaviours' LateUpdate.</summary>
    Late,
}

/// <summary>
/// Something that changes over time: a value tween, a punch or shake, a sequence or a delayed call.
/// Tweens play on their own from the frame after they are made; a finished tween is killed unless
/// auto-kill is off. A tween whose target (an engine object) has been destroyed is killed quietly.
/// </summary>
public abstract partial class Tween
{
    /// <summary>The ease new value tweens get.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    double total;
    int loopIndex;
    float delayLeft;
    internal readonly int CreatedFrame;
    internal TweenSequence? Parent;

    protected Tween(float duration)
    {
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        CreatedFrame = Time.FrameCount;
    }

    // ---- settings ---------------------------------------------------------------------------

    public object? Id { get; internal set; }

    /// <summary>The object the tween works on; kill-by-target matches it (or, for a component, its object).</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.Linear;

    /// <summary>Replaces <see cref="Ease"/> when set: progress 0..1 in, eased progress out.</summary>
    public AnimationCurve? EaseCurve { get; internal set; }

    internal float Overshoot = Easing.DefaultOvershoot;

    /// <summary>Runs on real time: the time scale does not slow it, and it runs under time scale 0.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    public TweenUpdate UpdatePhase { get; internal set; }

    /// <summary>Multiplies the time the tween advances by.</summary>
    public float TimeScale { get; set; } = 1f;

    public bool AutoKill { get; internal set; } = true;

    internal bool IsRelative;

    // ---- state ------------------------------------------------------------------------------

    public bool IsKilled { get; private set; }
    public bool IsActive => !IsKilled;
    public bool IsPlaying { get; private set; } = true;
    public bool HasStarted { get; private set; }

    /// <summary>The playhead reached the end of the last loop.</summary>
    public bool IsComplete { get; private set; }

    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played over all loops, the delay not counted.</summary>
    public float Elapsed => (float)total;

    internal double ElapsedPrecise => total;

    /// <summary>True while the delay has not yet run out.</summary>
    public bool IsDelayed => !HasStarted && delayLeft > 0f;

    /// <summary>Seconds of all loops; infinity when looping forever.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>A tween that is part of a sequence is driven by it, not by the frame.</summary>
    public bool IsNested => Parent is not null;

    // ---- callbacks --------------------------------------------------------------------------

    internal void SetOnStart(Action? a) => onStart = a;
    internal void SetOnUpdate(Action? a) => onUpdate = a;
    internal void SetOnStepComplete(Action? a) => onStepComplete = a;
    internal void SetOnComplete(Action? a) => onComplete = a;
    internal void SetOnKill(Action? a) => onKill = a;

    internal void SetDelayValue(float d)
    {
        Delay = float.IsFinite(d) ? Math.Max(0f, d) : 0f;
        if (!HasStarted) delayLeft = Delay;
    }

    // ---- control ----------------------------------------------------------------------------

    public void Pause() => IsPlaying = false;

    public void Play()
    {
        if (!IsKilled) IsPlaying = true;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete) Complete(withKill: false);
        KillInternal();
    }

    internal void KillInternal()
    {
        if (IsKilled) return;
        IsKilled = true;
        IsPlaying = false;
        OnKilled();
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end (the end of the current loop when looping forever) and completes.</summary>
    public void Complete() => Complete(withKill: true);

    void Complete(bool withKill)
    {
        if (IsKilled || IsComplete) return;
        delayLeft = 0f;
        if (Loops >= 0) Render(FullDuration);
        else
        {
            EnsureStarted();
            if (IsKilled) return;
            ApplyAt(loopIndex, Duration);
            IsComplete = true;
            onComplete?.Invoke();
        }
        if (withKill && AutoKill && Parent is null) KillInternal();
    }

    /// <summary>Back to the start (and the delay), playing.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (IsKilled) return;
        delayLeft = includeDelay ? Delay : 0f;
        IsComplete = false;
        CompletedLoops = 0;
        if (HasStarted) Render(0);
        IsPlaying = true;
    }

    /// <summary>Moves the playhead to a time over all loops and applies the value there.</summary>
    public void Goto(float seconds)
    {
        if (IsKilled) return;
        delayLeft = 0f;
        Render(Math.Max(0, seconds));
    }

    // ---- the playhead -----------------------------------------------------------------------

    /// <summary>One frame of a tween the frame drives: the delay, then the playhead.</summary>
    internal void Advance(float dt)
    {
        if (IsKilled || !IsPlaying || IsComplete) return;
        dt *= TimeScale;
        if (!(dt >= 0f)) dt = 0f;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        Render(total + dt);
    }

    void EnsureStarted()
    {
        if (HasStarted) return;
        HasStarted = true;
        Startup();
        onStart?.Invoke();
    }

    /// <summary>Moves the playhead (seconds over all loops, no delay) and applies what it shows.</summary>
    internal void Render(double to)
    {
        if (IsKilled) return;
        if (!(to >= 0)) to = 0;
        if (Loops >= 0 && to > FullDuration) to = FullDuration;
        EnsureStarted();
        if (IsKilled) return;

        var (loop, local) = Split(to);
        int previous = loopIndex;
        if (loop > previous)
        {
            ApplyAt(previous, Duration);
            for (int l = previous; l < loop; l++)
            {
                CompletedLoops = l + 1;
                onStepComplete?.Invoke();
                if (IsKilled) return;
                BeginLoop(l + 1);
            }
        }
        else if (loop < previous) BeginLoop(loop);
        loopIndex = loop;
        total = to;
        ApplyAt(loop, local);
        onUpdate?.Invoke();
        if (IsKilled) return;
        if (Loops >= 0 && to >= FullDuration)
        {
            if (!IsComplete)
            {
                IsComplete = true;
                CompletedLoops = Loops;
                onComplete?.Invoke();
            }
        }
        else IsComplete = false;
    }

    (int loop, float local) Split(double to)
    {
        if (Duration <= 0f) return (Loops < 0 ? 0 : Loops - 1, 0f);
        int loop = (int)Math.Floor(to / Duration);
        float local = (float)(to - (double)loop * Duration);
        if (Loops >= 0 && loop >= Loops) return (Loops - 1, Duration);
        return (loop, Math.Clamp(local, 0f, Duration));
    }

    void ApplyAt(int loop, float local)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float p = Duration > 0f ? local / Duration : 1f;
        if (backwards) p = 1f - p;
        Apply(EaseProgress(p), loop);
    }

    internal float EaseProgress(float p)
    {
        if (EaseCurve is { } curve) return curve.Evaluate(p);
        return Easing.Evaluate(Ease, p, Overshoot);
    }

    /// <summary>Captures start values; runs once, when the playhead first moves.</summary>
    protected virtual void Startup() { }

    /// <summary>Shows the tween at an eased progress (0 start, 1 end) of the given loop.</summary>
    protected abstract void Apply(float eased, int loop);

    /// <summary>A new loop begins (a sequence rewinds its children on restart).</summary>
    protected virtual void BeginLoop(int loop) { }

    protected virtual void OnKilled() { }

    /// <summary>Shakes add to what others wrote, so the frame runs them after everything else.</summary>
    internal virtual bool IsAdditive => false;

    /// <summary>Whether the target is gone (a destroyed engine object).</summary>
    internal bool TargetDestroyed => Target is EngineObject eo && eo.IsDestroyed;

    internal bool MatchesTargetOrId(object key)
    {
        if (Id is not null && Equals(Id, key)) return true;
        if (Target is null) return false;
        if (ReferenceEquals(Target, key)) return true;
        return Target is Component c && c.HasGameObject && ReferenceEquals(c.GameObject, key);
    }

    internal void MarkNested(TweenSequence parent)
    {
        Parent = parent;
        if (Loops < 0)
        {
            Log.Warning("A tween looping forever cannot sit inside a sequence; it plays once.");
            Loops = 1;
        }
    }
}

/// <summary>A tween that changes one value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly ValueOps<T> ops;
    readonly T endValue;
    T start, end, change;
    bool captured;
    T? explicitStart;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, ValueOps<T> ops) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.ops = ops;
        Ease = DefaultEase;
    }

    public T StartValue => start;
    public T EndValue => captured ? end : endValue;

    /// <summary>Plays from the given value (or, relative, from the current value plus it) to the current value; jumps there now.</summary>
    public Tweener<T> From()
    {
        if (HasStarted || captured) return this;
        end = getter();
        start = IsRelative ? ops.Add(end, endValue) : endValue;
        change = ops.Sub(end, start);
        captured = true;
        setter(start);
        return this;
    }

    /// <summary>Plays from the given value to the end value; jumps there now.</summary>
    public Tweener<T> From(T startValue)
    {
        if (HasStarted || captured) return this;
        explicitStart = startValue;
        setter(startValue);
        return this;
    }

    protected override void Startup()
    {
        if (captured) return;
        start = explicitStart ?? getter();
        end = IsRelative ? ops.Add(start, endValue) : endValue;
        change = ops.Sub(end, start);
        captured = true;
    }

    protected override void Apply(float eased, int loop)
    {
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var offset = ops.Times(change, loop);
            setter(ops.Lerp(ops.Add(start, offset), ops.Add(end, offset), eased));
        }
        else setter(ops.Lerp(start, end, eased));
    }
}

/// <summary>The arithmetic a value tween needs for its type.</summary>
internal sealed class ValueOps<T>
{
    public readonly Func<T, T, float, T> Lerp;
    public readonly Func<T, T, T> Add;
    public readonly Func<T, T, T> Sub;
    public readonly Func<T, int, T> Times;

    public ValueOps(Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> sub, Func<T, int, T> times)
    {
        Lerp = lerp;
        Add = add;
        Sub = sub;
        Times = times;
    }
}

internal static class ValueOps
{
    public static readonly ValueOps<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);
    public static readonly ValueOps<Vector2> Vector2 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);
    public static readonly ValueOps<Vector3> Vector3 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);
    public static readonly ValueOps<Vector4> Vector4 = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b, (a, k) => a * k);

    public static readonly ValueOps<Color> Color = new(
        (a, b, t) => new Engine.Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t),
        (a, b) => new Engine.Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
        (a, b) => new Engine.Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A),
        (a, k) => new Engine.Color(a.R * k, a.G * k, a.B * k, a.A * k));

    // Rotations compose: "add" turns a by b, "sub" is the turn from b to a.
    public static readonly ValueOps<Quaternion> Quaternion = new(
        (a, b, t) => System.Numerics.Quaternion.Slerp(a, b, t),
        (a, b) => System.Numerics.Quaternion.Normalize(a * b),
        (a, b) => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(b) * a),
        (a, k) =>
        {
            var r = System.Numerics.Quaternion.Identity;
            for (int i = 0; i < k; i++) r *= a;
            return r;
        });
}

/// <summary>A tween with nothing to change: a delayed call, or a pause inside a sequence.</summary>
internal sealed class EmptyTween : Tween
{
    public EmptyTween(float duration) : base(duration) { }
    protected override void Apply(float eased, int loop) { }
}
