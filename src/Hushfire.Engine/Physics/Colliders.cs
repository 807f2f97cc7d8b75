using System.Numerics;

namespace Hushfire.Engine;

/// <summary>A box, Size in the object's own space around Center.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    [Serialized] public Vector3 Center { get => center; set { center = Finite(value); ShapeChanged(); } }

    [Serialized] public Vector3 Size { get => size; set { size = Vector3.Abs(Finite(value)); ShapeChanged(); } }

    internal override void BuildShape(Transform t, ref Shape shape)
    {
        var scale = Vector3.Abs(t.LossyScale);
        shape = Shape.MakeBox(t.TransformPoint(center), t.Rotation, size * scale * 0.5f);
    }
}

/// <summary>A sphere; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    [Serialized] public Vector3 Center { get => center; set { center = Finite(value); ShapeChanged(); } }

    [Serialized] public float Radius { get => radius; set { radius = MathF.Abs(Finite(value)); ShapeChanged(); } }

    internal override void BuildShape(Transform t, ref Shape shape)
    {
        var s = Vector3.Abs(t.LossyScale);
        shape = Shape.MakeSphere(t.TransformPoint(center), radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>
/// A capsule along the object's X (Direction 0), Y (1) or Z (2) axis: Height is the full length
/// end to end, caps included; a height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    [Serialized] public Vector3 Center { get => center; set { center = Finite(value); ShapeChanged(); } }
    [Serialized] public float Radius { get => radius; set { radius = MathF.Abs(Finite(value)); ShapeChanged(); } }
    [Serialized] public float Height { get => height; set { height = MathF.Abs(Finite(value)); ShapeChanged(); } }

    [Serialized]
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) { Log.Warning($"Capsule '{Name}': direction {value} refused; it must be 0, 1 or 2."); return; }
            direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(Transform t, ref Shape shape)
    {
        var s = Vector3.Abs(t.LossyScale);
        float axisScale = direction == 0 ? s.X : direction == 1 ? s.Y : s.Z;
        float radial = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = radius * radial;
        float half = MathF.Max(0, height * axisScale * 0.5f - r);
        var axis = Vector3.Transform(direction == 0 ? Vector3.UnitX : direction == 1 ? Vector3.UnitY : Vector3.UnitZ, t.Rotation);
        var c = t.TransformPoint(center);
        shape = Shape.MakeCapsule(c - axis * half, c + axis * half, r);
    }
}

/// <summary>
/// Triangles (a mesh set by code, or a primitive shape) in the object's space. Mesh colliders are
/// meant for static and kinematic scenery; on a dynamic body they collide as their bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    PrimitiveShape primitive;
    TriangleMesh? mesh;
    internal Shape DynamicBox;

    /// <summary>A primitive to take the triangles from when no mesh was set.</summary>
    [Serialized] public PrimitiveShape Primitive { get => primitive; set { primitive = value; ShapeChanged(); } }

    /// <summary>The triangles; setting it replaces the primitive.</summary>
    public TriangleMesh? SharedMesh
    {
        get => mesh ?? TriangleMesh.Primitive(primitive);
        set { mesh = value; ShapeChanged(); }
    }

    /// <summary>Sets the triangles from vertices and indices (three per triangle).</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices) =>
        SharedMesh = new TriangleMesh(vertices, indices, Name);

    internal override void BuildShape(Transform t, ref Shape shape)
    {
        var m = SharedMesh;
        shape = Shape.MakeMesh(m, t.LocalToWorldMatrix);
        if (m is null || m.TriangleCount == 0) { DynamicBox = Shape.MakeBox(t.Position, t.Rotation, Vector3.Zero); return; }
        var scale = Vector3.Abs(t.LossyScale);
        DynamicBox = Shape.MakeBox(t.TransformPoint((m.LocalMin + m.LocalMax) * 0.5f), t.Rotation, (m.LocalMax - m.LocalMin) * 0.5f * scale);
    }

    internal Shape BoxApproximation(in Shape _) => DynamicBox;
}
