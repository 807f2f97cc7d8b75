using System.Numerics;
using System.Reflection;

namespace Hushfire.Engine;

/// <summary>A named value of a parameter set.</summary>
public abstract class FilterParameter
{
    public string Name { get; internal set; } = "";
}

/// <summary>A float kept within [Min, Max].</summary>
public sealed class FloatParameter : FilterParameter
{
    float value;
    public float Min { get; }
    public float Max { get; }

    public FloatParameter(float value, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        Min = min;
        Max = max;
        Value = value;
    }

    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? this.value : Math.Clamp(value, Min, Max);
    }
}

/// <summary>An integer kept within [Min, Max].</summary>
public sealed class IntParameter : FilterParameter
{
    int value;
    public int Min { get; }
    public int Max { get; }

    public IntParameter(int value, int min = int.MinValue, int max = int.MaxValue)
    {
        Min = min;
        Max = max;
        Value = value;
    }

    public int Value { get => value; set => this.value = Math.Clamp(value, Min, Max); }
}

public sealed class ColorParameter : FilterParameter
{
    public Color Value { get; set; }
    public ColorParameter(Color value) => Value = value;
}

public sealed class VectorParameter : FilterParameter
{
    public Vector4 Value { get; set; }
    public VectorParameter(Vector4 value) => Value = value;
    public VectorParameter(Vector2 value) => Value = new Vector4(value, 0, 0);
    public Vector2 XY { get => new(Value.X, Value.Y); set => Value = new Vector4(value, Value.Z, Value.W); }
}

public sealed class BoolParameter : FilterParameter
{
    public bool Value { get; set; }
    public BoolParameter(bool value) => Value = value;
}

/// <summary>
/// A parameter set of the post-processing profile: an active flag and named parameters. Subclasses
/// declare their parameters as public fields of the parameter types; more can be added by name.
/// </summary>
public abstract class PostProcessSettings
{
    readonly List<FilterParameter> parameters = new();

    public string Name { get; protected set; }

    /// <summary>The set's on/off switch.</summary>
    public bool Active { get; set; }

    /// <summary>Whether the effect runs: the active flag, unless a subclass says more.</summary>
    public virtual bool IsActive => Active;

    protected PostProcessSettings(string? name = null)
    {
        Name = name ?? GetType().Name;
        foreach (var f in GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!typeof(FilterParameter).IsAssignableFrom(f.FieldType)) continue;
            if (f.GetValue(this) is FilterParameter p)
            {
                p.Name = f.Name;
                parameters.Add(p);
            }
        }
    }

    public IReadOnlyList<FilterParameter> Parameters => parameters;

    public FilterParameter? Find(string name)
    {
        foreach (var p in parameters)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>Adds a parameter by name (the generic sets content makes); an existing name is kept.</summary>
    public T Add<T>(string name, T parameter) where T : FilterParameter
    {
        if (Find(name) is T existing) return existing;
        parameter.Name = name;
        parameters.Add(parameter);
        return parameter;
    }

    public float GetFloat(string name, float fallback = 0f) => Find(name) switch
    {
        FloatParameter f => f.Value,
        IntParameter i => i.Value,
        BoolParameter b => b.Value ? 1f : 0f,
        _ => fallback,
    };

    /// <summary>Sets a float or integer parameter (clamped); false when the set has none of that name.</summary>
    public bool SetFloat(string name, float value)
    {
        switch (Find(name))
        {
            case FloatParameter f: f.Value = value; return true;
            case IntParameter i: i.Value = (int)MathF.Round(value); return true;
            default: return false;
        }
    }

    public Color GetColor(string name, Color fallback = default) => Find(name) is ColorParameter c ? c.Value : fallback;

    public bool SetColor(string name, Color value)
    {
        if (Find(name) is not ColorParameter c) return false;
        c.Value = value;
        return true;
    }

    public override string ToString() => $"{Name} ({(Active ? "on" : "off")})";
}

/// <summary>A parameter set made by name, with parameters added at run time (content's own filters).</summary>
public sealed class FilterSettings : PostProcessSettings
{
    public FilterSettings(string name) : base(name) { }
}

/// <summary>Blurs what lies in front of and behind the focus distance, as a lens would.</summary>
public sealed class DepthOfField : PostProcessSettings
{
    /// <summary>Distance to the sharp plane, in world units.</summary>
    public FloatParameter FocusDistance = new(10f, 0.1f, 10000f);
    /// <summary>F-number: smaller blurs more.</summary>
    public FloatParameter Aperture = new(5.6f, 1f, 32f);
    /// <summary>Millimetres: longer blurs more.</summary>
    public FloatParameter FocalLength = new(50f, 1f, 300f);
    /// <summary>Largest blur radius in pixels at 720 lines.</summary>
    public FloatParameter MaxBlur = new(8f, 0f, 32f);

    /// <summary>The blur radius in pixels at a distance (a thin-lens circle of confusion).</summary>
    public float BlurRadius(float distance, int screenHeight)
    {
        float f = FocalLength.Value / 1000f;
        float s = Math.Max(FocusDistance.Value, f + 1e-3f);
        float d = Math.Max(distance, 1e-3f);
        float coc = MathF.Abs(f * f * (d - s) / (Aperture.Value * d * (s - f))); // metres on a 24 mm sensor
        float pixels = coc / 0.024f * screenHeight;
        return Math.Min(pixels, MaxBlur.Value * screenHeight / 720f);
    }
}

/// <summary>Smears the picture along the camera's motion.</summary>
public sealed class MotionBlur : PostProcessSettings
{
    public FloatParameter Intensity = new(0.5f, 0f, 1f);
    /// <summary>Largest smear as a share of the screen width.</summary>
    public FloatParameter Clamp = new(0.05f, 0f, 0.2f);
}

/// <summary>Barrel (positive) or pincushion (negative) distortion around a centre.</summary>
public sealed class LensDistortion : PostProcessSettings
{
    public FloatParameter Intensity = new(0f, -1f, 1f);
    public FloatParameter XMultiplier = new(1f, 0f, 1f);
    public FloatParameter YMultiplier = new(1f, 0f, 1f);
    public VectorParameter Center = new(new Vector2(0.5f, 0.5f));
    public FloatParameter Scale = new(1f, 0.01f, 5f);
}

/// <summary>Splits the colours towards the edges of the picture.</summary>
public sealed class ChromaticAberration : PostProcessSettings
{
    public FloatParameter Intensity = new(0f, 0f, 1f);
}

/// <summary>Darkens the picture's edges.</summary>
public sealed class Vignette : PostProcessSettings
{
    public ColorParameter Color = new(Engine.Color.Black);
    public VectorParameter Center = new(new Vector2(0.5f, 0.5f));
    public FloatParameter Intensity = new(0f, 0f, 1f);
    public FloatParameter Smoothness = new(0.2f, 0.01f, 1f);
    public BoolParameter Rounded = new(false);
}

/// <summary>Exposure, contrast, colour filter, hue and saturation of the final picture.</summary>
public sealed class ColorAdjustments : PostProcessSettings
{
    /// <summary>In stops (EV).</summary>
    public FloatParameter PostExposure = new(0f, -10f, 10f);
    public FloatParameter Contrast = new(0f, -100f, 100f);
    public ColorParameter ColorFilter = new(Engine.Color.White);
    public FloatParameter HueShift = new(0f, -180f, 180f);
    public FloatParameter Saturation = new(0f, -100f, 100f);
}

/// <summary>
/// The post-processing profile shared by the whole process (it outlives scenes): the engine's
/// effects and the game's own filter parameter sets, read by the drawing host every frame.
/// </summary>
public sealed class PostProcessProfile
{
    readonly List<PostProcessSettings> sets = new();

    public static PostProcessProfile Shared { get; } = new(withDefaults: true);

    static PostProcessProfile()
    {
        Runtime.Resetting += () => Shared.ResetToDefaults();
    }

    public PostProcessProfile() : this(false) { }

    PostProcessProfile(bool withDefaults)
    {
        if (withDefaults) AddDefaults();
    }

    void AddDefaults()
    {
        sets.Add(new DepthOfField());
        sets.Add(new MotionBlur());
        sets.Add(new LensDistortion());
        sets.Add(new ChromaticAberration());
        sets.Add(new Vignette());
        sets.Add(new ColorAdjustments());
    }

    /// <summary>Drops the game's sets and puts the engine's effects back, all off.</summary>
    public void ResetToDefaults()
    {
        sets.Clear();
        AddDefaults();
    }

    public IReadOnlyList<PostProcessSettings> Settings => sets;

    /// <summary>The set of exactly this class, or null.</summary>
    public T? Get<T>() where T : PostProcessSettings
    {
        foreach (var s in sets)
            if (s.GetType() == typeof(T)) return (T)s;
        return null;
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? set) where T : PostProcessSettings => (set = Get<T>()) != null;

    public bool Has<T>() where T : PostProcessSettings => Get<T>() != null;

    /// <summary>The set of that name, or null.</summary>
    public PostProcessSettings? Get(string name)
    {
        foreach (var s in sets)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Adds a set of this class (the existing one when there is one already).</summary>
    public T Add<T>() where T : PostProcessSettings, new()
    {
        var existing = Get<T>();
        if (existing != null) return existing;
        var s = new T();
        sets.Add(s);
        return s;
    }

    /// <summary>Adds a set; false (and nothing changes) when one of that name is there already.</summary>
    public bool Add(PostProcessSettings set)
    {
        if (Get(set.Name) != null)
        {
            Log.Warning($"The post-processing profile already holds a set named '{set.Name}'.");
            return false;
        }
        sets.Add(set);
        return true;
    }

    public bool Remove<T>() where T : PostProcessSettings => Get<T>() is { } s && sets.Remove(s);
    public bool Remove(string name) => Get(name) is { } s && sets.Remove(s);

    public DepthOfField? DepthOfField => Get<DepthOfField>();
    public MotionBlur? MotionBlur => Get<MotionBlur>();
    public LensDistortion? LensDistortion => Get<LensDistortion>();
    public ChromaticAberration? ChromaticAberration => Get<ChromaticAberration>();
    public Vignette? Vignette => Get<Vignette>();
    public ColorAdjustments? ColorAdjustments => Get<ColorAdjustments>();
}

/// <summary>The scene's post-processing volume: gives the profile to the code that looks it up.</summary>
public sealed class Volume : Behaviour
{
    public bool IsGlobal = true;
    /// <summary>Whether the volume has the shared profile; off leaves it without one.</summary>
    public bool UseSharedProfile = true;
    public float Weight = 1f;

    /// <summary>Type names of the parameter sets the profile holds for this scene; missing ones are added, switched off.</summary>
    public List<string> Sets = new();
    /// <summary>Authored values of the sets added from <see cref="Sets"/>, by "Set.parameter" (floats and integers).</summary>
    public Dictionary<string, float> Floats = new();
    /// <summary>Authored colours of those sets, by "Set.parameter".</summary>
    public Dictionary<string, Color> Colors = new();

    public PostProcessProfile? SharedProfile => UseSharedProfile ? PostProcessProfile.Shared : null;
    public PostProcessProfile? Profile => SharedProfile;

    protected override void Awake()
    {
        if (SharedProfile is not { } profile) return;
        foreach (var name in Sets)
        {
            if (profile.Get(name) != null) continue;
            if (ContentTypes.Create<PostProcessSettings>(name) is not { } set) continue;
            foreach (var (key, value) in Floats)
                if (Split(key, name) is { } p && !set.SetFloat(p, value)) Log.Warning($"Volume: set '{name}' has no number '{p}'.");
            foreach (var (key, value) in Colors)
                if (Split(key, name) is { } p && !set.SetColor(p, value)) Log.Warning($"Volume: set '{name}' has no colour '{p}'.");
            profile.Add(set);
        }
    }

    static string? Split(string key, string set)
    {
        int dot = key.IndexOf('.');
        return dot > 0 && key.AsSpan(0, dot).SequenceEqual(set) ? key[(dot + 1)..] : null;
    }
}
