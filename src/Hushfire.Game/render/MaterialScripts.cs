using System.Numerics;
using Hushfire.Engine;

/// <summary>Colours a box in horizontal bands through a private copy of a band material, from the box's own height.</summary>
public sealed class Stratum : Behaviour
{
    public Material? baseMaterial;
    public float wave = 10f;
    public Color color01;
    public Color color02;
    public Color color03;
    public Color color04;
    public float stepRate01 = 0.25f;
    public float stepRate02 = 0.5f;
    public float stepRate03 = 0.75f;
    [NonSerialized] Material? cloneMaterial;
    float minHeight;
    float maxHeight;
    Vector3 lastPosition = new(float.NaN);
    Vector3 lastScale = new(float.NaN);

    public Material? CloneMaterial => cloneMaterial;
    public float MinHeight => minHeight;
    public float MaxHeight => maxHeight;

    /// <summary>Makes the private copy (once) and gives it to the object's renderer; then updates the bands.</summary>
    public void Validate()
    {
        if (cloneMaterial is null && baseMaterial != null)
        {
            cloneMaterial = new Material(baseMaterial) { Name = baseMaterial.Name + " (Stratum)" };
            if (GetComponent<MeshRenderer>() is { } r) r.SharedMaterial = cloneMaterial;
        }
        UpdateValues();
    }

    protected override void Update()
    {
        var p = Transform.Position;
        var s = Transform.LocalScale;
        if (p == lastPosition && s == lastScale) return;
        lastPosition = p;
        lastScale = s;
        UpdateValues();
    }

    void UpdateValues()
    {
        if (cloneMaterial is null) return;
        float y = Transform.Position.Y, half = 0.5f * Transform.LocalScale.Y;
        minHeight = y - half;
        maxHeight = y + half;
        var m = cloneMaterial;
        m.SetFloat("Vector1_46AEE46D", wave);
        m.SetColor("Color_4A71F5BB", color01);
        m.SetColor("Color_9C41E233", color02);
        m.SetColor("Color_B332D90", color03);
        m.SetColor("Color_FF50D0FC", color04);
        m.SetFloat("Vector1_AEA473F5", stepRate01);
        m.SetFloat("Vector1_97F4A2", stepRate02);
        m.SetFloat("Vector1_DD0FAC7", stepRate03);
        m.SetFloat("Vector1_F383A69D", minHeight);
        m.SetFloat("Vector1_B6A77AE7", maxHeight);
    }

    protected override void OnDestroy() => cloneMaterial = null;
}

/// <summary>Points the sky material's up vector along a direction fixed to its object, turned by two angles (degrees).</summary>
public sealed class FixedRadialSkybox : Behaviour
{
    public Vector2 angles;
    readonly string upVector = "_UpVector";

    protected override void Update()
    {
        if (RenderSettings.Skybox is not { } sky) return;
        var t = Transform;
        var r = Quaternion.CreateFromAxisAngle(t.Right, angles.Y * MathEx.Deg2Rad) * Quaternion.CreateFromAxisAngle(t.Up, angles.X * MathEx.Deg2Rad);
        var up = Vector3.Transform(t.Forward, r);
        sky.SetVector(upVector, new Vector4(up, 0f));
    }

    protected override void OnDisable() => RenderSettings.Skybox?.SetVector(upVector, Vector4.Zero);
}

/// <summary>Scrolls a sprite with the camera at a fraction of its speed (0 fixed, 1 with the camera) and repeats it endlessly.</summary>
public sealed class Parallax : Behaviour
{
    public float parallaxEffect;
    float length;
    float startpos;

    public float StartPosition => startpos;

    protected override void Start()
    {
        length = GetComponent<SpriteRenderer>()?.Bounds.Size.X ?? 0f;
        startpos = Transform.Position.X;
    }

    protected override void FixedUpdate()
    {
        if (Camera.Main is not { } cam) return;
        float c = cam.Transform.Position.X;
        var p = Transform.Position;
        Transform.Position = new Vector3(startpos + c * parallaxEffect, p.Y, p.Z);
        float t = c * (1f - parallaxEffect);
        if (t > startpos + length) startpos += length;
        else if (t < startpos - length) startpos -= length;
    }
}

/// <summary>Marks a box of a cross-section view.</summary>
public sealed class CrossSectionBox : Behaviour
{
    public bool isIntersector;
}
