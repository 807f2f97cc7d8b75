using System.Numerics;

namespace Hushfire.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>Holds the mesh an object's mesh renderer draws: a primitive by name or a mesh resource.</summary>
public sealed class MeshFilter : Component
{
    PrimitiveType? primitive;
    Mesh? mesh;

    /// <summary>Content: {"type":"MeshFilter","Primitive":"Cube"}; sets the shared primitive mesh.</summary>
    [Serialized]
    public PrimitiveType? Primitive
    {
        get => primitive;
        set
        {
            if (value is null) return;
            primitive = value;
            mesh = Primitives.Get(value.Value);
        }
    }

    /// <summary>The mesh drawn (shared with other filters; copy it to change it). Content: a mesh resource path.</summary>
    [Serialized]
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (value == mesh) return;
            mesh = value;
            primitive = value is { IsPrimitive: true } ? primitive : null;
        }
    }

    public Mesh? SharedMesh { get => Mesh; set => Mesh = value; }
}

/// <summary>Base of everything drawn in the world: materials, shadows, layer-filtered by cameras.</summary>
public abstract class Renderer : Behaviour
{
    Material?[] mats = Array.Empty<Material?>();
    bool[] ownCopy = Array.Empty<bool>();

    public ShadowCastingMode ShadowCastingMode = ShadowCastingMode.On;
    public bool ReceiveShadows = true;
    /// <summary>Order among transparent renderers: higher draws later.</summary>
    public int SortingOrder;

    static Renderer()
    {
        RenderRegistry.EnsureInitialised();
    }

    /// <summary>The materials as set, shared with other renderers. Content: resource paths or inline materials.</summary>
    [Serialized]
    public Material?[] SharedMaterials
    {
        get => mats;
        set
        {
            mats = value ?? Array.Empty<Material?>();
            ownCopy = new bool[mats.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => mats.Length > 0 ? mats[0] : null;
        set
        {
            if (mats.Length == 0) SharedMaterials = new[] { value };
            else { mats[0] = value; ownCopy[0] = false; }
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use).</summary>
    public Material? Material
    {
        get => OwnCopy(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < mats.Length; i++) OwnCopy(i);
            return (Material?[])mats.Clone();
        }
        set => SharedMaterials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
    }

    Material? OwnCopy(int i)
    {
        if (i >= mats.Length) return null;
        if (!ownCopy[i] && mats[i] is { } m)
        {
            mats[i] = new Material(m) { Name = m.Name + " (Instance)" };
            ownCopy[i] = true;
        }
        return mats[i];
    }

    // content aliases: "materials": [...] and "material": "Materials/Red" or {inline}
    [Serialized] Material?[]? materials { get => null; set { if (value != null) SharedMaterials = value; } }
    [Serialized] Material? material { get => null; set { if (value != null) SharedMaterials = new[] { value }; } }

    /// <summary>Whether a drawing host should draw it now.</summary>
    public bool IsDrawn => IsActiveAndEnabled;

    /// <summary>The world box around what it draws.</summary>
    public abstract Bounds Bounds { get; }

    public Matrix4x4 LocalToWorldMatrix => Transform.LocalToWorldMatrix;

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>A local box carried to the world and boxed again.</summary>
    protected Bounds WorldBounds(Bounds local)
    {
        var m = Transform.LocalToWorldMatrix;
        var min = local.Min; var max = local.Max;
        var wb = new Bounds(Vector3.Transform(local.Center, m), Vector3.Zero);
        for (int i = 0; i < 8; i++)
            wb.Encapsulate(Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m));
        return wb;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials (each over the whole mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    public MeshFilter? Filter => filter is { IsDestroyed: false } ? filter : filter = GameObject.GetComponent<MeshFilter>();

    public Mesh? Mesh => Filter?.Mesh;

    (int transform, Mesh? mesh, int meshVersion) boundsKey = (-1, null, -1);
    Bounds bounds;

    /// <summary>The world box of the mesh, kept until the transform or the mesh changes.</summary>
    public override Bounds Bounds
    {
        get
        {
            var m = Mesh;
            var key = (Transform.Version, m, m?.Version ?? 0);
            if (key != boundsKey)
            {
                bounds = m is null ? new Bounds(Transform.Position, Vector3.Zero) : WorldBounds(m.Bounds);
                boundsKey = key;
            }
            return bounds;
        }
    }

    protected override void Awake()
    {
        if (SharedMaterials.Length == 0) SharedMaterials = new Material?[] { DefaultMaterials.Lit };
    }
}

/// <summary>The materials renderers get when content names none.</summary>
public static class DefaultMaterials
{
    static Material? lit, unlit, line, particle, sprite;

    static DefaultMaterials()
    {
        Runtime.Resetting += () => lit = unlit = line = particle = sprite = null;
    }

    public static Material Lit => lit ??= new Material("Standard") { Name = "Default-Material" };
    public static Material Unlit => unlit ??= new Material("Unlit") { Name = "Default-Unlit" };
    public static Material Line => line ??= new Material("Unlit/Transparent") { Name = "Default-Line" };
    public static Material Particle => particle ??= new Material("Particles/Alpha") { Name = "Default-Particle" };
    public static Material Sprite => sprite ??= new Material("Sprites/Default") { Name = "Sprites-Default" };
}
