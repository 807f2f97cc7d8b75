using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// A box in the object's space whose top face is walkable (a plane is a box of height 0). The box is
/// also solid: it blocks the surfaces below it that lack headroom. Without a size the box is the
/// bounds of the object's mesh (a plane primitive gives 10 x 10 m), else a 1 x 1 m plane.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public Vector3 Center;
    public Vector3 Size;
    /// <summary>Navigation area 0 to 31 (0 walkable; 1 marks the top as not walkable).</summary>
    public int Area = NavMesh.WalkableArea;

    internal Matrix4x4 BuiltMatrix;
    internal int SeenVersion = -1;
    internal float MovedAt = -1f;

    internal (Vector3 center, Vector3 size) Box() => NavMeshBoxes.Resolve(this, Center, Size, new Vector3(1f, 0f, 1f));

    protected override void OnEnable() => NavMesh.AddSurface(this);
    protected override void OnDisable() => NavMesh.RemoveSurface(this);
}

/// <summary>
/// A box that cuts a hole in the navigation mesh where it stands (with the agents' clearance).
/// Without a size the box is the bounds of the object's mesh, else a 1 m cube.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public Vector3 Center;
    public Vector3 Size;
    bool carve = true;

    /// <summary>Cut the mesh; an obstacle that does not carve is ignored by the mesh.</summary>
    [Serialized]
    public bool Carve
    {
        get => carve;
        set
        {
            if (carve == value) return;
            carve = value;
            if (IsActiveAndEnabled) NavMesh.MarkDirty();
        }
    }
    /// <summary>Re-cut only once a moved obstacle has stood still for <see cref="TimeToStationary"/>.</summary>
    public bool CarveOnlyStationary = true;
    public float TimeToStationary = 0.5f;
    /// <summary>Movement below this (metres) does not re-cut the mesh.</summary>
    public float MoveThreshold = 0.1f;

    internal Matrix4x4 BuiltMatrix;
    internal int SeenVersion = -1;
    internal float MovedAt = -1f;

    internal (Vector3 center, Vector3 size) Box() => NavMeshBoxes.Resolve(this, Center, Size, Vector3.One);

    protected override void OnEnable() => NavMesh.AddObstacle(this);
    protected override void OnDisable() => NavMesh.RemoveObstacle(this);
}

internal static class NavMeshBoxes
{
    public static (Vector3 center, Vector3 size) Resolve(Component c, Vector3 center, Vector3 size, Vector3 fallback)
    {
        if (size != Vector3.Zero) return (center, Abs(size));
        if (c.GetComponent<MeshFilter>()?.Mesh is { } mesh) return (mesh.Bounds.Center, Abs(mesh.Bounds.Size));
        return (center, fallback);
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
