using System.Numerics;

namespace Hushfire.Engine;

/// <summary>A number that is constant ("Constant", or Min only) or random between Min and Max.</summary>
public sealed class MinMaxFloat : IContentCallback
{
    public float Min;
    public float Max;
    /// <summary>Content shorthand: sets Min and Max at once.</summary>
    public float? Constant;

    public MinMaxFloat() { }
    public MinMaxFloat(float constant) => Min = Max = constant;
    public MinMaxFloat(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Evaluate(Rng rng) => Min == Max ? Min : rng.Range(Math.Min(Min, Max), Math.Max(Min, Max));

    void IContentCallback.OnLoaded()
    {
        if (Constant is { } c) Min = Max = c;
        Constant = null;
    }

    public static implicit operator MinMaxFloat(float constant) => new(constant);
}

/// <summary>A colour that is constant or random between two (a random blend).</summary>
public sealed class MinMaxColor : IContentCallback
{
    public Color Min = Color.White;
    public Color Max = Color.White;
    public Color? Constant;

    public MinMaxColor() { }
    public MinMaxColor(Color constant) => Min = Max = constant;
    public MinMaxColor(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public Color Evaluate(Rng rng) => Min == Max ? Min : Color.Lerp(Min, Max, rng.Value);

    void IContentCallback.OnLoaded()
    {
        if (Constant is { } c) Min = Max = c;
        Constant = null;
    }
}

public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}

/// <summary>Colours along 0..1, blended linearly between keys and held outside them.</summary>
public sealed class ColorGradient
{
    public List<GradientKey> Keys = new();

    public ColorGradient() { }
    public ColorGradient(params GradientKey[] keys) => Keys = keys.ToList();

    public Color Evaluate(float t)
    {
        if (Keys.Count == 0) return Color.White;
        GradientKey? before = null, after = null;
        foreach (var k in Keys)
        {
            if (k.Time <= t && (before is null || k.Time >= before.Value.Time)) before = k;
            if (k.Time >= t && (after is null || k.Time < after.Value.Time)) after = k;
        }
        if (before is null) return after!.Value.Color;
        if (after is null) return before.Value.Color;
        float span = after.Value.Time - before.Value.Time;
        return span <= 0f ? after.Value.Color : Color.Lerp(before.Value.Color, after.Value.Color, (t - before.Value.Time) / span);
    }
}

public enum ParticleSimulationSpace { Local, World }

/// <summary>What happens once a stopped system's last particle has died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>The object is destroyed.</summary>
    Destroy,
    /// <summary>The object is deactivated.</summary>
    Disable,
    /// <summary>The object gets the message "OnParticleSystemStopped".</summary>
    Callback,
}

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>Where particles are born. Cones and boxes emit along the shape's +Z.</summary>
public enum ParticleShapeType { Point, Cone, Sphere, Hemisphere, Box }

/// <summary>A number of particles at a time of the cycle, possibly repeated.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 30;
    /// <summary>When above Count, each burst picks a count between the two.</summary>
    public int MaxCount;
    public int Cycles = 1;
    public float Interval = 0.01f;
    public float Probability = 1f;

    public ParticleBurst() { }
    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

public sealed class ParticleEmission
{
    public bool Enabled = true;
    /// <summary>Particles per second.</summary>
    public MinMaxFloat RateOverTime = new(10f);
    public List<ParticleBurst> Bursts = new();
}

public sealed class ParticleShape
{
    public bool Enabled = true;
    public ParticleShapeType Type = ParticleShapeType.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle = 25f;
    public float Radius = 1f;
    public Vector3 BoxSize = Vector3.One;
    /// <summary>Spheres: born on the surface instead of inside.</summary>
    public bool EmitFromShell;
    public Vector3 Position;
    /// <summary>Euler degrees.</summary>
    public Vector3 Rotation;
}

public sealed class ParticleVelocityOverLifetime
{
    public bool Enabled;
    public Vector3 Linear;
    public ParticleSimulationSpace Space = ParticleSimulationSpace.Local;
}

public sealed class ParticleColorOverLifetime
{
    public bool Enabled;
    /// <summary>Multiplies the start colour over the particle's life (0 born, 1 dead).</summary>
    public ColorGradient Gradient = new(new GradientKey(0, Color.White), new GradientKey(1, Color.White));
}

public sealed class ParticleSizeOverLifetime
{
    public bool Enabled;
    /// <summary>Multiplies the start size over the particle's life (0 born, 1 dead).</summary>
    public AnimationCurve Curve = AnimationCurve.Linear(0, 1, 1, 1);
}

public sealed class ParticleRotationOverLifetime
{
    public bool Enabled;
    /// <summary>Degrees per second.</summary>
    public MinMaxFloat AngularVelocity = new(45f);
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public float AngularVelocity;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float Lifetime;
    public float Age;

    /// <summary>0 just born, 1 about to die.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
