using System.Numerics;

namespace Hushfire.Engine;

public enum ClipProperty { Position, Rotation, Scale }

/// <summary>
/// One animated value of a clip: a transform found by path from the animator's object (a bare name
/// is also searched for deeper down), its property, and whether the value is an offset from the
/// transform's rest pose (rotation: rest * value; position: rest + value; scale: rest * value).
/// </summary>
public readonly record struct ClipChannel(string Path, ClipProperty Property, bool RelativeToRest = false);

/// <summary>A method called by name on the animated object's behaviours when playback passes its time.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip (ignored when <see cref="NormalizedTime"/> is set).</summary>
    public float Time;
    /// <summary>Position in the state's or clip's pass, 0 to 1.</summary>
    public float? NormalizedTime;
    public string Function = "";
    public string? String;
    public float? Float;
    public int? Int;

    internal object? Argument => (object?)String ?? (Float is { } f ? f : Int is { } i ? i : null);

    internal float Normalized(float length) => NormalizedTime ?? (length > 1e-6f ? Time / length : 0f);
}

/// <summary>
/// A clip: channels sampled at a time. Humanoid motions are procedural (see <see cref="HumanoidClips"/>);
/// prop motions are keyframed <see cref="TransformClip"/>s. Clips are found by name in <see cref="AnimationClips"/>.
/// </summary>
public abstract class AnimationClip : Asset
{
    public string Name = "";
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length = 1f;
    public bool Loop = true;
    public List<AnimationEvent> Events = new();

    public abstract IReadOnlyList<ClipChannel> Channels { get; }

    /// <summary>Writes each channel's value at <paramref name="time"/> seconds (xyz, or a quaternion's xyzw).</summary>
    public abstract void Sample(float time, Span<Vector4> values);

    internal float SafeLength => Length > 1e-3f && float.IsFinite(Length) ? Length : 1e-3f;

    public override string ToString() => Name;
}

/// <summary>A keyframed curve of one transform property; rotation keys are Euler angles in degrees.</summary>
public sealed class TransformCurve
{
    public string Path = "";
    public ClipProperty Property = ClipProperty.Position;
    /// <summary>Keys as [time, x, y, z], in time order.</summary>
    public List<float[]> Keys = new();
    /// <summary>Ease in and out between keys instead of straight lines.</summary>
    public bool Smooth;
    public bool Relative;
}

/// <summary>A clip of keyframed position, rotation and scale curves on transforms of a prop.</summary>
public sealed class TransformClip : AnimationClip, IContentCallback
{
    public List<TransformCurve> Curves = new();

    ClipChannel[]? channels;

    public override IReadOnlyList<ClipChannel> Channels => channels ??= Curves.Select(c => new ClipChannel(c.Path, c.Property, c.Relative)).ToArray();

    public TransformClip() { }

    public TransformClip(string name, float length, bool loop, params TransformCurve[] curves)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves.ToList();
        OnLoaded();
    }

    /// <summary>Drops malformed keys (with a log line) and puts the rest in time order.</summary>
    public void OnLoaded()
    {
        foreach (var c in Curves)
        {
            int bad = c.Keys.RemoveAll(k => k is null || k.Length != 4 || !k.All(float.IsFinite));
            if (bad > 0) Log.Warning($"Clip '{Name}': {bad} key(s) of the {c.Property} curve of '{c.Path}' are not [time, x, y, z]; dropped.");
            c.Keys.Sort(static (a, b) => a[0].CompareTo(b[0]));
        }
        if (!(Length > 0f))
        {
            Length = Curves.SelectMany(c => c.Keys).Select(k => k[0]).DefaultIfEmpty(1f).Max();
            if (!(Length > 0f)) Length = 1f;
        }
        channels = null;
    }

    public override void Sample(float time, Span<Vector4> values)
    {
        for (int i = 0; i < Curves.Count && i < values.Length; i++)
        {
            var c = Curves[i];
            var v = Evaluate(c, time);
            values[i] = c.Property == ClipProperty.Rotation
                ? ToVector(Rotation.Euler(v))
                : new Vector4(v, 0f);
        }
    }

    static Vector3 Evaluate(TransformCurve c, float time)
    {
        var keys = c.Keys;
        if (keys.Count == 0) return c.Property == ClipProperty.Scale && !c.Relative ? Vector3.One : Vector3.Zero;
        if (time <= keys[0][0]) return Key(keys[0]);
        if (time >= keys[^1][0]) return Key(keys[^1]);
        int hi = 1;
        while (hi < keys.Count - 1 && keys[hi][0] < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b[0] - a[0];
        float t = span > 1e-6f ? (time - a[0]) / span : 1f;
        if (c.Smooth) t = t * t * (3f - 2f * t);
        return Vector3.Lerp(Key(a), Key(b), t);
    }

    static Vector3 Key(float[] k) => new(k[1], k[2], k[3]);

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>Clips by name: the built-in procedural ones, those registered by code, and keyframed clip files in content.</summary>
public static class AnimationClips
{
    static readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    static readonly object sync = new();
    static bool builtIns;

    public static void Register(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (sync)
        {
            EnsureBuiltIns();
            clips[clip.Name] = clip;
        }
    }

    /// <summary>The clip of that name, or a <see cref="TransformClip"/> resource at that path; null when neither exists.</summary>
    public static AnimationClip? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (sync)
        {
            EnsureBuiltIns();
            if (clips.TryGetValue(name, out var c)) return c;
        }
        if (!Resources.Exists(name)) return null;
        var loaded = Resources.Load<TransformClip>(name);
        if (loaded != null && string.IsNullOrEmpty(loaded.Name)) loaded.Name = name;
        return loaded;
    }

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            lock (sync)
            {
                EnsureBuiltIns();
                return clips.Keys.ToArray();
            }
        }
    }

    static void EnsureBuiltIns()
    {
        if (builtIns) return;
        builtIns = true;
        foreach (var c in HumanoidClips.All()) clips[c.Name] = c;
    }
}
