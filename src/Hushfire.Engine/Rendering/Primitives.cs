/*
 * Generates geometry procedurally and caches one mesh per primitive type. Get builds a full-detail
 * mesh on first request, and LowDetail picks coarser slice and stack counts for the same shapes by
 * mesh name. Each shape method fills a fresh Builder with vertices, joins them by index into
 * triangles and ends with Done, which hands the lists to a new Mesh. Winding is settled in
 * Builder.Tri from the normals, so shape methods may list corners in either direction. Both caches
 * are guarded by the lock on shared.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// The built-in meshes, made in code and shared: a unit cube, a sphere of diameter 1, a capsule and
/// a cylinder of height 2 and diameter 1 (along Y), a 10 x 10 plane facing up and a unit quad
/// facing -Z (towards a camera looking along +Z).
/// </summary>
public static class Primitives
{
    static readonly Dictionary<PrimitiveType, Mesh> shared = new();
    /// <summary>
    /// Keyed by source mesh and clamped level. Guarded by the lock on shared, not by one of its
    /// own. Shapes without a coarser version are stored too, mapped to themselves.
    /// </summary>
    static readonly Dictionary<(Mesh, int), Mesh> lowDetail = new();

    /// <summary>The shared mesh of a primitive; copy it before changing it.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (shared)
        {
            if (!shared.TryGetValue(type, out var m))
            {
                m = Build(type);
                // Set here and not in Build, so LowDetail returns a mesh taken straight from Build
                // unchanged. An unknown type throws in Build before anything is cached.
                m.IsPrimitive = true;
                shared[type] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// A coarser version of a shared primitive mesh (levels 1 to 3, for small things on screen and for
    /// shadows), or the mesh itself when it is not a primitive or has no coarser version.
    /// </summary>
    public static Mesh LowDetail(Mesh mesh, int level = 1)
    {
        if (!mesh.IsPrimitive || level <= 0) return mesh;
        // Clamping before the lookup makes level 7 share the entry of level 3 instead of building
        // a duplicate.
        level = Math.Min(level, 3);
        lock (shared)
        {
            if (lowDetail.TryGetValue((mesh, level), out var low)) return low;
            // Matching goes by name, so the names passed to Done must agree with these strings,
            // and renaming a shared mesh loses its coarser versions. A result named "Sphere (low
            // 1)" matches no case and so comes back as itself.
            low = (mesh.Name, level) switch
            {
                ("Sphere", 1) => Sphere(12, 8),
                ("Sphere", 2) => Sphere(8, 6),
                ("Sphere", _) => Sphere(6, 4),
                ("Capsule", 1) => Capsule(12, 3),
                ("Capsule", 2) => Capsule(8, 2),
                ("Capsule", _) => Capsule(6, 1),
                ("Cylinder", 1) => Cylinder(10),
                ("Cylinder", 2) => Cylinder(6),
                ("Cylinder", _) => Cylinder(5),
                _ => mesh,
            };
            if (low != mesh) { low.Name = $"{mesh.Name} (low {level})"; low.IsPrimitive = true; }
            lowDetail[(mesh, level)] = low;
            return low;
        }
    }

    /// <summary>A new object with a mesh filter and a lit mesh renderer for the primitive.</summary>
    public static GameObject CreateObject(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().Primitive = type;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    /// <summary>
    /// Makes a new, uncached mesh on every call.
    /// </summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(24, 16),
        PrimitiveType.Capsule => Capsule(24, 8),
        PrimitiveType.Cylinder => Cylinder(24),
        PrimitiveType.Plane => Plane(10, 10f),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 t) { V.Add(p); N.Add(n); T.Add(t); return V.Count - 1; }

        /// <summary>A triangle wound to face along its vertices' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            var f = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // The cross product is twice the triangle's area. A tolerance is needed because
            // MathF.Sin(MathF.PI) is about -8.7e-8, not zero, so the vertices of the bottom pole
            // ring differ slightly. Only the indices are skipped; the vertices stay.
            if (f.LengthSquared() < 1e-14f) return; // degenerate at a pole
            if (Vector3.Dot(f, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        /// <summary>
        /// Corners must follow the perimeter, since both triangles share the diagonal a-c.
        /// </summary>
        public void QuadTris(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        /// <summary>A flat face: centre, outward normal and the up direction seen from outside.</summary>
        public void Face(Vector3 centre, Vector3 normal, Vector3 up, float halfW, float halfH)
        {
            // The up vector must be a unit vector perpendicular to the normal. For normal -Z and
            // up +Y this gives +X; a, b, c then face +Z, so Tri swaps them and stores 0, 2, 1.
            var right = Vector3.Cross(normal, up);
            int a = Add(centre - right * halfW - up * halfH, normal, new(0, 0));
            int b = Add(centre + right * halfW - up * halfH, normal, new(1, 0));
            int c = Add(centre + right * halfW + up * halfH, normal, new(1, 1));
            int d = Add(centre - right * halfW + up * halfH, normal, new(0, 1));
            QuadTris(a, b, c, d);
        }

        public Mesh Done(string name)
        {
            var m = new Mesh { Name = name };
            m.SetAll(V, N, T, I);
            return m;
        }
    }

    static Mesh Cube()
    {
        var b = new Builder();
        b.Face(new(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        // The top and bottom need a Z up vector: Y is parallel to their normals, which would make
        // right zero and collapse the face.
        b.Face(new(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f);
        b.Face(new(0, -0.5f, 0), -Vector3.UnitY, -Vector3.UnitZ, 0.5f, 0.5f);
        return b.Done("Cube");
    }

    static Mesh Quad()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        return b.Done("Quad");
    }

    static Mesh Plane(int cells, float size)
    {
        var b = new Builder();
        int row = cells + 1;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                b.Add(new((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new(u, v));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // With 10 cells a row has 11 vertices, so cell x = 2, z = 1 starts at 13 and joins
                // 13, 14, 25 and 24.
                int i = z * row + x;
                b.QuadTris(i, i + 1, i + row + 1, i + row);
            }
        return b.Done("Plane");
    }

    /// <summary>Rings of a sphere of radius 0.5, the upper half raised and the lower half lowered by <paramref name="halfGap"/>.</summary>
    static void SphereRings(Builder b, int slices, int stacks, float halfGap, float totalHeight)
    {
        int start = b.V.Count;
        var rings = new List<(float theta, float shift)>();
        for (int i = 0; i <= stacks; i++)
        {
            float theta = MathF.PI * i / stacks;
            // The equator ring is added twice, so the quads between the copies form the capsule's
            // straight wall. This needs an even stack count, otherwise stacks / 2 misses the
            // equator; Capsule ensures it by doubling capStacks.
            if (halfGap > 0 && i == stacks / 2)
            {
                rings.Add((theta, halfGap));
                rings.Add((theta, -halfGap));
            }
            else rings.Add((theta, theta < MathF.PI / 2 ? halfGap : -halfGap));
        }
        foreach (var (theta, shift) in rings)
        {
            // The last column repeats the first position with u = 1, so the texture doesn't run
            // backwards across the closing quad.
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * 0.5f + new Vector3(0, shift, 0);
                // For the capsule, the top at y = 1 gets v = 1 and the upper equator ring at y =
                // 0.5 gets 0.75.
                b.Add(p, n, new(j / (float)slices, p.Y / totalHeight + 0.5f));
            }
        }
        int row = slices + 1;
        // Counts rings rather than stacks, because a capsule has one more: 16 stacks give 18
        // rings.
        for (int r = 0; r + 1 < rings.Count; r++)
            for (int j = 0; j < slices; j++)
            {
                int a = start + r * row + j;
                b.QuadTris(a, a + 1, a + row + 1, a + row);
            }
    }

    static Mesh Sphere(int slices, int stacks)
    {
        var b = new Builder();
        SphereRings(b, slices, stacks, 0f, 1f);
        return b.Done("Sphere");
    }

    static Mesh Capsule(int slices, int capStacks)
    {
        var b = new Builder();
        SphereRings(b, slices, capStacks * 2, 0.5f, 2f);
        return b.Done("Capsule");
    }

    static Mesh Cylinder(int slices)
    {
        var b = new Builder();
        int row = slices + 1;
        int side = b.V.Count;
        for (int k = 0; k < 2; k++)
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.Add(n * 0.5f + new Vector3(0, k == 0 ? -1 : 1, 0), n, new(j / (float)slices, k));
            }
        for (int j = 0; j < slices; j++) b.QuadTris(side + j, side + j + 1, side + row + j + 1, side + row + j);
        // The caps add their own rim vertices because their normals point along Y; sharing the
        // side's would smooth the edge. One loop serves both caps, as Tri turns the triangles to
        // match the normal.
        foreach (float y in new[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Add(new(0, y, 0), n, new(0.5f, 0.5f));
            int first = b.V.Count;
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2f * MathF.PI * j / slices;
                var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.Add(d * 0.5f + n, n, new(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            }
            for (int j = 0; j < slices; j++) b.Tri(centre, first + j, first + j + 1);
        }
        return b.Done("Cylinder");
    }
}
