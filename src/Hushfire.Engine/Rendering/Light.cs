namespace Hushfire.Engine;

public enum LightType { Directional, Point, Spot }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light: directional along the transform's forward, or a point or spot light with a range.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle = 30f;
    public LightShadows Shadows = LightShadows.None;
    public float ShadowStrength = 1f;
    /// <summary>Layers lit (bit per layer).</summary>
    public int CullingMask = -1;

    static Light()
    {
        RenderRegistry.EnsureInitialised();
    }

    /// <summary>The enabled lights.</summary>
    public static IReadOnlyList<Light> All => RenderRegistry.Lights;

    /// <summary>The brightest enabled directional light (the sun), or null.</summary>
    public static Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in RenderRegistry.Lights)
                if (l.IsActiveAndEnabled && l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);
}
