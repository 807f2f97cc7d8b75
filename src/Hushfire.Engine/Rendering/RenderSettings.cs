namespace Hushfire.Engine;

public enum SkyMode { Color, Gradient }

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// The lighting environment of the loaded scene: ambient light, the sky behind everything and the
/// distance fog. Reset to the defaults when a scene unloads; a scene sets its own through a
/// <see cref="SceneRenderSettings"/> component.
/// </summary>
public static class RenderSettings
{
    public static Color AmbientColor = Defaults.AmbientColor;
    public static float AmbientIntensity = 1f;
    public static SkyMode SkyMode = SkyMode.Gradient;
    public static Color SkyColor = Defaults.SkyTop;
    public static Color SkyTop = Defaults.SkyTop;
    public static Color SkyHorizon = Defaults.SkyHorizon;
    public static Color SkyBottom = Defaults.SkyBottom;
    public static bool Fog;
    public static FogMode FogMode = FogMode.Linear;
    public static Color FogColor = Defaults.FogColor;
    public static float FogStart = 30f;
    public static float FogEnd = 300f;
    public static float FogDensity = 0.01f;
    /// <summary>How far the sun's shadows reach from the camera, in world units.</summary>
    public static float ShadowDistance = 60f;
    /// <summary>The scene's sky material, for components that feed it values; the host draws the sky from the colours above.</summary>
    public static Material? Skybox;

    static class Defaults
    {
        public static readonly Color AmbientColor = new(0.38f, 0.40f, 0.45f);
        public static readonly Color SkyTop = new(0.30f, 0.50f, 0.80f);
        public static readonly Color SkyHorizon = new(0.75f, 0.82f, 0.90f);
        public static readonly Color SkyBottom = new(0.35f, 0.33f, 0.30f);
        public static readonly Color FogColor = new(0.70f, 0.76f, 0.84f);
    }

    static RenderSettings()
    {
        Runtime.Resetting += () =>
        {
            ResetToDefaults();
            SceneManager.SceneUnloading += _ => ResetToDefaults();
        };
        SceneManager.SceneUnloading += _ => ResetToDefaults();
    }

    /// <summary>Makes sure scene unloads reset these settings.</summary>
    public static void EnsureInitialised() { }

    public static void ResetToDefaults()
    {
        AmbientColor = Defaults.AmbientColor;
        AmbientIntensity = 1f;
        Skybox = null;
        SkyMode = SkyMode.Gradient;
        SkyColor = SkyTop = Defaults.SkyTop;
        SkyHorizon = Defaults.SkyHorizon;
        SkyBottom = Defaults.SkyBottom;
        Fog = false;
        FogMode = FogMode.Linear;
        FogColor = Defaults.FogColor;
        FogStart = 30f;
        FogEnd = 300f;
        FogDensity = 0.01f;
        ShadowDistance = 60f;
    }

    /// <summary>The fog's share (0 = none, 1 = all fog) at a distance from the camera.</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        float f = FogMode switch
        {
            FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : (distance - FogStart) / (FogEnd - FogStart),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return MathEx.Clamp01(f);
    }
}

/// <summary>Scene content that sets the scene's <see cref="RenderSettings"/> when it wakes.</summary>
public sealed class SceneRenderSettings : Behaviour
{
    public Color AmbientColor = new(0.38f, 0.40f, 0.45f);
    public float AmbientIntensity = 1f;
    public SkyMode SkyMode = SkyMode.Gradient;
    public Color SkyColor = new(0.30f, 0.50f, 0.80f);
    public Color SkyTop = new(0.30f, 0.50f, 0.80f);
    public Color SkyHorizon = new(0.75f, 0.82f, 0.90f);
    public Color SkyBottom = new(0.35f, 0.33f, 0.30f);
    public bool Fog;
    public FogMode FogMode = FogMode.Linear;
    public Color FogColor = new(0.70f, 0.76f, 0.84f);
    public float FogStart = 30f;
    public float FogEnd = 300f;
    public float FogDensity = 0.01f;
    public float ShadowDistance = 60f;

    protected override void Awake()
    {
        RenderSettings.EnsureInitialised();
        Apply();
    }

    public void Apply()
    {
        RenderSettings.AmbientColor = AmbientColor;
        RenderSettings.AmbientIntensity = AmbientIntensity;
        RenderSettings.SkyMode = SkyMode;
        RenderSettings.SkyColor = SkyColor;
        RenderSettings.SkyTop = SkyTop;
        RenderSettings.SkyHorizon = SkyHorizon;
        RenderSettings.SkyBottom = SkyBottom;
        RenderSettings.Fog = Fog;
        RenderSettings.FogMode = FogMode;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.ShadowDistance = ShadowDistance;
    }
}
