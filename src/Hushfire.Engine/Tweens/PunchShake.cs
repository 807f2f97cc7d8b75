using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// Swings a value towards <c>punch</c> and back, a number of times, dying out to the start value.
/// Elasticity scales the swings past the start (0: never past it, 1: as far as towards the punch).
/// </summary>
internal sealed class PunchTween : Tween
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3 punch;
    readonly int vibrato;
    readonly float elasticity;
    Vector3 origin;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override void Startup() => origin = getter();

    public static float Swing(float p, int vibrato, float elasticity)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float s = MathF.Sin(MathF.PI * vibrato * p);
        if (s < 0f) s *= elasticity;
        return s * (1f - p);
    }

    protected override void Apply(float eased, int loop) => setter(origin + punch * Swing(eased, vibrato, elasticity));
}

/// <summary>
/// Adds a random, dying offset on top of whatever else writes the value, and takes it away at the
/// end. A part of the value that someone else wrote since the last step is taken as the new base.
/// </summary>
internal sealed class ShakeTween : Tween
{
    readonly Action removeOffset;
    readonly Action<Vector3> addOffset;
    readonly Vector3 strength;
    readonly int vibrato;
    readonly bool fadeOut;
    readonly Rng rng;
    Vector3[] keys = Array.Empty<Vector3>();

    /// <param name="remove">Takes the last offset off where nobody else wrote since.</param>
    /// <param name="add">Puts an offset on the current value and remembers what was written.</param>
    public ShakeTween(Action remove, Action<Vector3> add, float duration, Vector3 strength, int vibrato, bool fadeOut, int seed)
        : base(duration)
    {
        removeOffset = remove;
        addOffset = add;
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.fadeOut = fadeOut;
        rng = new Rng(seed);
    }

    internal override bool IsAdditive => true;

    protected override void Startup()
    {
        int n = Math.Max(2, (int)MathF.Round(vibrato * Math.Max(Duration, 0.01f)));
        keys = new Vector3[n + 1];
        for (int i = 1; i < n; i++)
        {
            var dir = rng.InsideUnitSphere();
            dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitX;
            float fade = fadeOut ? 1f - (float)i / n : 1f;
            keys[i] = dir * strength * fade;
        }
    }

    Vector3 OffsetAt(float p)
    {
        if (keys.Length < 2 || p <= 0f || p >= 1f) return Vector3.Zero;
        float x = p * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Vector3.Lerp(keys[i], keys[i + 1], x - i);
    }

    protected override void Apply(float eased, int loop)
    {
        removeOffset();
        addOffset(OffsetAt(eased));
    }

    protected override void OnKilled() => removeOffset();

    /// <summary>Binds a shake to a position-like value; each axis is checked on its own.</summary>
    public static ShakeTween ForVector(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, bool fadeOut)
    {
        Vector3 written = default, before = default;
        bool on = false;
        return new ShakeTween(
            remove: () =>
            {
                if (!on) return;
                var v = get();
                if (v.X == written.X) v.X = before.X;
                if (v.Y == written.Y) v.Y = before.Y;
                if (v.Z == written.Z) v.Z = before.Z;
                set(v);
                on = false;
            },
            add: o =>
            {
                if (o == Vector3.Zero) return;
                before = get();
                set(before + o);
                written = get();
                on = true;
            },
            duration, strength, vibrato, fadeOut, Rng.Shared.Range(int.MinValue, int.MaxValue));
    }

    /// <summary>Binds a shake to a rotation (offsets are Euler angles turned on after the base).</summary>
    public static ShakeTween ForRotation(Func<Quaternion> get, Action<Quaternion> set, float duration, Vector3 strength, int vibrato, bool fadeOut)
    {
        Quaternion written = Quaternion.Identity, before = Quaternion.Identity;
        bool on = false;
        return new ShakeTween(
            remove: () =>
            {
                if (!on) return;
                if (get() == written) set(before);
                on = false;
            },
            add: o =>
            {
                if (o == Vector3.Zero) return;
                before = get();
                set(before * Rotation.Euler(o));
                written = get();
                on = true;
            },
            duration, strength, vibrato, fadeOut, Rng.Shared.Range(int.MinValue, int.MaxValue));
    }
}
