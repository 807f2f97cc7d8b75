/*
 * Stores a collider's triangles and finds the few that a box or ray may touch. The constructor
 * cleans the input, computes bounds and normals, and then builds a tree of boxes whose leaves
 * refer to ranges of Order. Query and Raycast walk that tree from node 0 with a small fixed stack
 * and fall back to a scan of all triangles if the stack would overflow. Primitive builds the
 * standard shapes on first use and keeps them in a locked static table; their builders pass an
 * outward direction to Orient or OrientTri, which choose the winding.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>Primitive meshes a mesh collider can take its triangles from.</summary>
public enum PrimitiveShape
{
    None,
    /// <summary>A unit cube centred on the origin.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A capsule along Y, 2 high, radius 0.5.</summary>
    Capsule,
    /// <summary>A cylinder along Y, 2 high, radius 0.5.</summary>
    Cylinder,
    /// <summary>A 10 x 10 square in the XZ plane facing up.</summary>
    Plane,
    /// <summary>A 1 x 1 square in the XY plane facing -Z.</summary>
    Quad,
}

/// <summary>
/// Triangles for a mesh collider, in the mesh's own space, with a bounding-volume tree. The front
/// of a triangle (a, b, c) is the side of cross(b - a, c - a): clockwise seen from the front.
/// Shared by every collider that uses it; never changed after it is built.
/// </summary>
public sealed class TriangleMesh : Asset
{
    readonly Vector3[] vertices;
    readonly int[] indices;
    /// <summary>
    /// Indexed by triangle number like GetTriangle, not by position in Order.
    /// </summary>
    internal readonly Vector3[] Normals; // per triangle, local space, unit (zero for degenerate)
    internal Node[] Nodes = Array.Empty<Node>();
    /// <summary>
    /// A permutation of the triangle numbers, arranged so that the triangles of each leaf sit next
    /// to one another.
    /// </summary>
    internal int[] Order = Array.Empty<int>(); // triangle order referenced by leaves
    public Vector3 LocalMin { get; }
    public Vector3 LocalMax { get; }

    /// <summary>
    /// Nodes lie in one flat array with the root at 0 and parents ahead of their children. Right
    /// changes meaning with the node type, so check Left before reading it.
    /// </summary>
    internal struct Node
    {
        public Vector3 Min, Max;
        public int Left;   // child index, or -1 for a leaf
        public int Right;  // for a leaf: first entry in Order
        public int Count;  // for a leaf: number of triangles
    }

    /// <summary>
    /// Gives out the internal array as a read-only view, not a copy.
    /// </summary>
    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;
    public int TriangleCount => indices.Length / 3;

    /// <summary>
    /// Builds a mesh from vertices and triangle indices (three per triangle). Indices out of range and
    /// non-finite vertices are dropped with a log line; an empty mesh collides with nothing.
    /// </summary>
    public TriangleMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, string? name = null)
    {
        var verts = new Vector3[vertices.Count];
        bool badVertex = false;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = vertices[i];
            // The bad vertex is replaced, not removed, so the indices of the others stay right.
            // Triangles that use it are kept, and the origin then counts in the bounds.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) { v = Vector3.Zero; badVertex = true; }
            verts[i] = v;
        }
        var idx = new List<int>(indices.Count);
        int dropped = 0;
        // One or two leftover indices at the end never form a triangle and are ignored.
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // The cast turns a negative index into a huge number, so one comparison checks both
            // ends. Dropping a triangle renumbers those after it: if input triangle 1 is dropped,
            // input triangle 2 becomes number 1.
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) { dropped++; continue; }
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        if (indices.Count % 3 != 0 || dropped > 0 || badVertex)
            Log.Warning($"Mesh '{name ?? "unnamed"}': {dropped} triangle(s) with bad indices dropped{(indices.Count % 3 != 0 ? ", index count not a multiple of 3" : "")}{(badVertex ? ", non-finite vertices set to zero" : "")}.");
        this.vertices = verts;
        this.indices = idx.ToArray();
        Normals = new Vector3[this.indices.Length / 3];
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        // Without vertices the bounds would stay inverted, with min above max.
        if (verts.Length == 0) min = max = Vector3.Zero;
        LocalMin = min; LocalMax = max;
        for (int t = 0; t < Normals.Length; t++)
        {
            var n = Vector3.Cross(verts[this.indices[t * 3 + 1]] - verts[this.indices[t * 3]], verts[this.indices[t * 3 + 2]] - verts[this.indices[t * 3]]);
            float l = n.Length();
            // A triangle with no area keeps its number but gets a zero normal, which sphere sweeps
            // take as a sign to skip it.
            Normals[t] = l > 1e-12f ? n / l : Vector3.Zero;
        }
        // Comes last because the tree is built from the stored vertices and indices.
        BuildTree();
    }

    /// <summary>
    /// Corners come back in winding order. t is not checked beforehand and must be from 0 to
    /// TriangleCount - 1.
    /// </summary>
    public void GetTriangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = vertices[indices[t * 3]];
        b = vertices[indices[t * 3 + 1]];
        c = vertices[indices[t * 3 + 2]];
    }

    // ---- tree ------------------------------------------------------------------------------

    void BuildTree()
    {
        int n = TriangleCount;
        Order = new int[n];
        for (int i = 0; i < n; i++) Order[i] = i;
        if (n == 0) { Nodes = Array.Empty<Node>(); return; }
        var centroids = new Vector3[n];
        var tmin = new Vector3[n];
        var tmax = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            GetTriangle(i, out var a, out var b, out var c);
            centroids[i] = (a + b + c) / 3f;
            tmin[i] = Vector3.Min(a, Vector3.Min(b, c));
            tmax[i] = Vector3.Max(a, Vector3.Max(b, c));
        }
        // The capacity is only an estimate (51 for 100 triangles); the list grows if more nodes
        // are needed.
        var nodes = new List<Node>(2 * n / 4 + 1);
        Build(nodes, 0, n, centroids, tmin, tmax);
        Nodes = nodes.ToArray();
    }

    /// <summary>
    /// Builds the subtree for Order[start .. start + count - 1] and returns its node index. It
    /// reorders entries only within that range, so sibling subtrees do not disturb each other.
    /// </summary>
    int Build(List<Node> nodes, int start, int count, Vector3[] centroids, Vector3[] tmin, Vector3[] tmax)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        var cmin = new Vector3(float.MaxValue); var cmax = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            int t = Order[i];
            min = Vector3.Min(min, tmin[t]); max = Vector3.Max(max, tmax[t]);
            cmin = Vector3.Min(cmin, centroids[t]); cmax = Vector3.Max(cmax, centroids[t]);
        }
        int index = nodes.Count;
        // Added as a leaf before its children exist, which reserves the index and puts the root at
        // 0. It is turned into an inner node below if the range is split.
        nodes.Add(new Node { Min = min, Max = max, Left = -1, Right = start, Count = count });
        if (count <= 4) return index;
        // The split uses the spread of the centroids, not of the boxes, so one large triangle does
        // not pull the plane away from the rest.
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float split = axis == 0 ? (cmin.X + cmax.X) * 0.5f : axis == 1 ? (cmin.Y + cmax.Y) * 0.5f : (cmin.Z + cmax.Z) * 0.5f;
        int mid = start;
        for (int i = start; i < start + count; i++)
        {
            var c = centroids[Order[i]];
            float v = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
            // Entries below the split are swapped to the front, and mid marks the first entry that
            // is not below it.
            if (v < split) { (Order[i], Order[mid]) = (Order[mid], Order[i]); mid++; }
        }
        // Without this one side would be empty and the recursion would not end. Five triangles
        // with equal centroids are divided into 2 and 3.
        if (mid == start || mid == start + count) mid = start + count / 2; // all centroids equal on the axis
        int left = Build(nodes, start, mid - start, centroids, tmin, tmax);
        int right = Build(nodes, mid, start + count - mid, centroids, tmin, tmax);
        // Node is a struct, so the list hands out a copy that has to be written back after the
        // change.
        var node = nodes[index];
        node.Left = left; node.Right = right; node.Count = 0;
        nodes[index] = node;
        return index;
    }

    /// <summary>Triangles whose boxes overlap the local box [min, max].</summary>
    internal void Query(Vector3 min, Vector3 max, List<int> result)
    {
        if (Nodes.Length == 0) return;
        // Each inner node takes one entry off and puts two on, so the stack grows by one per
        // level. Only a very deep, lopsided tree can fill 64 entries.
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref Nodes[stack[--sp]];
            // Boxes that merely touch are not skipped, so flat triangles lying on the border are
            // still found.
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y || node.Min.Z > max.Z || node.Max.Z < min.Z) continue;
            if (node.Left < 0)
            {
                // The leaf's triangles are added without testing their own boxes, so the result
                // can hold some that do not overlap. Callers need an exact test afterwards.
                for (int i = node.Right; i < node.Right + node.Count; i++) result.Add(Order[i]);
                continue;
            }
            // Checked before pushing, so the stack is never overrun. ScanAll starts again from an
            // empty list, which prevents duplicates but also drops whatever the caller had in it.
            if (sp + 2 > stack.Length) { ScanAll(min, max, result); return; }
            stack[sp++] = node.Left;
            stack[sp++] = node.Right;
        }
    }

    void ScanAll(Vector3 min, Vector3 max, List<int> result)
    {
        result.Clear();
        for (int t = 0; t < TriangleCount; t++)
        {
            GetTriangle(t, out var a, out var b, out var c);
            var tmn = Vector3.Min(a, Vector3.Min(b, c)); var tmx = Vector3.Max(a, Vector3.Max(b, c));
            if (tmn.X <= max.X && tmx.X >= min.X && tmn.Y <= max.Y && tmx.Y >= min.Y && tmn.Z <= max.Z && tmx.Z >= min.Z) result.Add(t);
        }
    }

    /// <summary>Nearest front-facing (or any, with backfaces) triangle hit by a local-space ray; t is in units of dir.</summary>
    internal bool Raycast(Vector3 origin, Vector3 dir, float maxT, bool backfaces, out float bestT, out int bestTri)
    {
        bestT = maxT; bestTri = -1;
        if (Nodes.Length == 0) return false;
        // A zero component gives an infinite inverse, which leaves that slab unlimited when the
        // origin is strictly between its planes.
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref Nodes[stack[--sp]];
            // Passing bestT instead of maxT skips boxes that begin beyond the nearest hit so far.
            if (!Shape.RayAabb(origin, inv, node.Min, node.Max, bestT, out _)) continue;
            if (node.Left < 0)
            {
                for (int i = node.Right; i < node.Right + node.Count; i++)
                {
                    int t = Order[i];
                    GetTriangle(t, out var a, out var b, out var c);
                    // The strict comparison means that a hit at exactly maxT does not count and
                    // that the first of several equal hits is kept.
                    if (Shape.RayTriangle(origin, dir, a, b, c, backfaces, out float tt) && tt < bestT)
                    {
                        bestT = tt; bestTri = t;
                    }
                }
                continue;
            }
            // The full scan restarts with the caller's maxT and overwrites both outputs, so the
            // partial result is not needed.
            if (sp + 2 > stack.Length) return RaycastAll(origin, dir, maxT, backfaces, out bestT, out bestTri);
            stack[sp++] = node.Left;
            stack[sp++] = node.Right;
        }
        return bestTri >= 0;
    }

    bool RaycastAll(Vector3 origin, Vector3 dir, float maxT, bool backfaces, out float bestT, out int bestTri)
    {
        bestT = maxT; bestTri = -1;
        for (int t = 0; t < TriangleCount; t++)
        {
            GetTriangle(t, out var a, out var b, out var c);
            if (Shape.RayTriangle(origin, dir, a, b, c, backfaces, out float tt) && tt < bestT) { bestT = tt; bestTri = t; }
        }
        return bestTri >= 0;
    }

    // ---- primitives ------------------------------------------------------------------------

    static readonly Dictionary<PrimitiveShape, TriangleMesh> primitives = new();

    /// <summary>The shared mesh of a primitive shape (null for None).</summary>
    public static TriangleMesh? Primitive(PrimitiveShape shape)
    {
        if (shape == PrimitiveShape.None) return null;
        lock (primitives)
        {
            // Lookup and creation share one lock, so threads asking at the same time get the same
            // mesh and it is built once.
            if (primitives.TryGetValue(shape, out var m)) return m;
            m = shape switch
            {
                PrimitiveShape.Cube => MakeCube(),
                PrimitiveShape.Sphere => MakeRevolved(0.5f, 0f, 16, 24),
                PrimitiveShape.Capsule => MakeRevolved(0.5f, 0.5f, 16, 24),
                PrimitiveShape.Cylinder => MakeCylinder(0.5f, 1f, 24),
                PrimitiveShape.Plane => MakeGrid(10f, 10),
                _ => MakeQuad(),
            };
            primitives[shape] = m;
            return m;
        }
    }

    // Triangles are listed so that cross(b - a, c - a) points outwards.
    static void AddQuad(List<int> idx, int a, int b, int c, int d)
    {
        // The corners must run round the outline. Both triangles share the diagonal a-c and have
        // the same winding.
        idx.Add(a); idx.Add(b); idx.Add(c);
        idx.Add(a); idx.Add(c); idx.Add(d);
    }

    /// <summary>
    /// Each face gets four corners of its own, which makes 24 vertices and 12 triangles.
    /// </summary>
    static TriangleMesh MakeCube()
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var w = Axis((axis + 2) % 3);
                int b = v.Count;
                var centre = n * 0.5f;
                v.Add(centre - u * 0.5f - w * 0.5f);
                v.Add(centre + u * 0.5f - w * 0.5f);
                v.Add(centre + u * 0.5f + w * 0.5f);
                v.Add(centre - u * 0.5f + w * 0.5f);
                // For a positive sign the corners already wind outwards, as u cross w is the
                // face's axis; for a negative sign Orient reverses them.
                Orient(idx, v, b, b + 1, b + 2, b + 3, n);
            }
        return new TriangleMesh(v, idx, "Cube");
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>Adds a quad with the winding that makes its normal face along n.</summary>
    static void Orient(List<int> idx, List<Vector3> v, int a, int b, int c, int d, Vector3 n)
    {
        // Only the first triangle is tested, which is enough for a flat quad. The other branch
        // keeps a and swaps b with d, reversing both triangles.
        if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), n) >= 0) AddQuad(idx, a, b, c, d);
        else AddQuad(idx, a, d, c, b);
    }

    static void OrientTri(List<int> idx, List<Vector3> v, int a, int b, int c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) >= 0) { idx.Add(a); idx.Add(b); idx.Add(c); }
        else { idx.Add(a); idx.Add(c); idx.Add(b); }
    }

    /// <summary>A sphere (halfLength 0) or a capsule along Y: hemispheres split by a cylinder of 2 * halfLength.</summary>
    static TriangleMesh MakeRevolved(float radius, float halfLength, int rings, int segments)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        var centres = new List<float>();
        // The ring numbered half is the equator only if rings is even; the capsule depends on that
        // for its straight side.
        int half = rings / 2;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(phi) * radius;
            float ring = MathF.Sin(phi) * radius;
            // The upper half moves up and the lower half down. With radius 0.5 and halfLength 0.5
            // the capsule's top is at y = 1 and its bottom at -1.
            float offset = r <= half ? halfLength : -halfLength;
            for (int s = 0; s < segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Cos(th) * ring, y + offset, MathF.Sin(th) * ring));
            }
            // One entry per ring, in the same order as the rings in v, so ring i starts at vertex
            // i * segments. The extra rim ring must add its entry too.
            centres.Add(offset);
            if (r == half && halfLength > 0)
            {
                // the lower rim of the cylinder
                for (int s = 0; s < segments; s++)
                {
                    float th = 2f * MathF.PI * s / segments;
                    v.Add(new Vector3(MathF.Cos(th) * ring, y - halfLength, MathF.Sin(th) * ring));
                }
                centres.Add(-halfLength);
            }
        }
        int ringCount = centres.Count;
        for (int r = 0; r < ringCount - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                // The remainder joins the last segment to the first. Without it the seam would
                // reach into the next ring.
                int a = r * segments + s, b = r * segments + (s + 1) % segments;
                int c = (r + 1) * segments + (s + 1) % segments, d = (r + 1) * segments + s;
                var mid = (v[a] + v[b] + v[c] + v[d]) / 4f;
                // Measured from the middle of the two rings' centres, so a capsule's cap uses the
                // centre of its hemisphere and the straight side uses y = 0.
                var outward = mid - new Vector3(0, (centres[r] + centres[r + 1]) * 0.5f, 0);
                // At a pole the ring's points fall together, so the quad becomes a single
                // triangle. The small limit is needed because the sine of a rounded pi is not
                // exactly 0.
                if (Vector3.DistanceSquared(v[a], v[b]) < 1e-12f) OrientTri(idx, v, a, c, d, outward);
                else if (Vector3.DistanceSquared(v[c], v[d]) < 1e-12f) OrientTri(idx, v, a, b, c, outward);
                else Orient(idx, v, a, b, c, d, outward);
            }
        return new TriangleMesh(v, idx, halfLength > 0 ? "Capsule" : "Sphere");
    }

    static TriangleMesh MakeCylinder(float radius, float halfHeight, int segments)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            float th = 2f * MathF.PI * s / segments;
            // Rim points go in pairs, so the top one has an even index and the bottom one directly
            // below it is the next.
            v.Add(new Vector3(MathF.Cos(th) * radius, halfHeight, MathF.Sin(th) * radius));
            v.Add(new Vector3(MathF.Cos(th) * radius, -halfHeight, MathF.Sin(th) * radius));
        }
        int top = v.Count; v.Add(new Vector3(0, halfHeight, 0));
        int bottom = v.Count; v.Add(new Vector3(0, -halfHeight, 0));
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2, b = ((s + 1) % segments) * 2;
            // The average of two neighbouring rim points, flattened, points out of the side face
            // between them.
            var outward = (v[a] + v[b]) * 0.5f; outward.Y = 0;
            Orient(idx, v, a, b, b + 1, a + 1, outward);
            // The caps are fans round the two centre vertices; with 24 segments the sides and caps
            // make 96 triangles.
            OrientTri(idx, v, top, a, b, Vector3.UnitY);
            OrientTri(idx, v, bottom, a + 1, b + 1, -Vector3.UnitY);
        }
        return new TriangleMesh(v, idx, "Cylinder");
    }

    static TriangleMesh MakeGrid(float size, int cells)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                v.Add(new Vector3(-size / 2 + size * x / cells, 0, -size / 2 + size * z / cells));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x;
                // A row holds cells + 1 vertices, so with 10 cells the first square has corners 0,
                // 1, 12 and 11. The whole grid has 121 vertices and 200 triangles.
                Orient(idx, v, a, a + 1, a + cells + 2, a + cells + 1, Vector3.UnitY);
            }
        return new TriangleMesh(v, idx, "Plane");
    }

    static TriangleMesh MakeQuad()
    {
        var v = new List<Vector3> { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0) };
        var idx = new List<int>();
        // Listed as 0, 1, 2, 3 the corners face +Z, so Orient stores them as 0, 3, 2, 1 to face
        // -Z.
        Orient(idx, v, 0, 1, 2, 3, -Vector3.UnitZ);
        return new TriangleMesh(v, idx, "Quad");
    }
}
