namespace Hushfire.Engine;

/// <summary>A key of an animation curve: time, value and tangents.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>A Hermite curve through keys; clamps outside its first and last key.</summary>
public sealed class AnimationCurve
{
    public List<Keyframe> Keys = new();

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keys) => Keys = keys.OrderBy(k => k.Time).ToList();

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float t)
    {
        if (Keys.Count == 0) return 0f;
        if (t <= Keys[0].Time) return Keys[0].Value;
        if (t >= Keys[^1].Time) return Keys[^1].Value;
        for (int i = 0; i < Keys.Count - 1; i++)
        {
            var a = Keys[i];
            var b = Keys[i + 1];
            if (t > b.Time) continue;
            float dt = b.Time - a.Time;
            if (dt <= 0) return b.Value;
            float s = (t - a.Time) / dt;
            float s2 = s * s, s3 = s2 * s;
            float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
            return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
        }
        return Keys[^1].Value;
    }
}

/// <summary>A seedable random source; the engine's shared one starts each run on the same seed and can be reseeded by tests.</summary>
public sealed class Rng
{
    const int SharedSeed = 12345;
    System.Random random;

    // a reset starts the shared sequence again, so a run plays the same whatever ran before it
    static Rng() => Runtime.Resetting += () => Shared = new Rng(SharedSeed);

    public Rng(int seed) => random = new System.Random(seed);
    public Rng() => random = new System.Random();

    public static Rng Shared { get; private set; } = new(SharedSeed);
    public static void SeedShared(int seed) => Shared = new Rng(seed);

    public void Reseed(int seed) => random = new System.Random(seed);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Int in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public float Value => (float)random.NextDouble();

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
