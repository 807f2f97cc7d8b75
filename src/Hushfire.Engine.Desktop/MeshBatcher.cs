using System.Numerics;
using Raylib_cs;
using EMesh = Hushfire.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// Joins many small meshes into a few large ones each frame, their vertices carried to the world
/// on the CPU. Software GL pays a fixed price per object drawn (instanced or not), so a crowd of
/// small parts is far cheaper drawn as one mesh per material.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Meshes up to this many vertices are joined; larger ones draw on their own.</summary>
    public const int MaxSourceVertices = 1200;
    const int ChunkVertices = 16384;
    const int ChunkIndices = ChunkVertices * 6;

    internal sealed class Chunk { public RlMesh Mesh; public int Vertices, Indices, DrawVertices, DrawTriangles; public bool InUse; }

    /// <summary>One mesh of a batch and where it stood when joined.</summary>
    public readonly record struct Source(EMesh Mesh, int Version, Matrix4x4 World);

    /// <summary>
    /// A batch kept on the GPU from frame to frame: what it was joined from, and the chunks that hold it.
    /// Drawn again as it is while the same meshes stand in the same places.
    /// </summary>
    public sealed class Kept
    {
        internal readonly List<Chunk> Chunks = new();
        internal readonly List<Source> Sources = new();
        internal int Used;
        internal int LastFrame;
        internal bool Built;
    }

    readonly List<Chunk> chunks = new();
    readonly Vector3[] pos = new Vector3[ChunkVertices];
    readonly Vector3[] nor = new Vector3[ChunkVertices];
    readonly Vector2[] uv = new Vector2[ChunkVertices];
    readonly Raylib_cs.Color[] col = new Raylib_cs.Color[ChunkVertices];
    readonly ushort[] idx = new ushort[ChunkIndices];
    int vertices, indices;
    bool normals;
    Action<RlMesh>? draw;
    Kept? into;

    public static bool Joinable(EMesh m) => m.VertexCount <= MaxSourceVertices && m.Triangles.Length <= MaxSourceVertices * 6;

    /// <summary>Frees every chunk for reuse; call once per frame before the first batch.</summary>
    public void BeginFrame()
    {
        foreach (var c in chunks) c.InUse = false;
    }

    /// <summary>Starts a batch that hands each full chunk to <paramref name="drawChunk"/>.</summary>
    public void Begin(bool withNormals, Action<RlMesh> drawChunk) => Begin(withNormals, drawChunk, null);

    /// <summary>Starts a batch; with <paramref name="keep"/> its chunks are that kept batch's, built anew.</summary>
    public void Begin(bool withNormals, Action<RlMesh> drawChunk, Kept? keep)
    {
        normals = withNormals;
        draw = drawChunk;
        vertices = indices = 0;
        into = keep;
        if (keep != null) { keep.Used = 0; keep.Built = true; }
    }

    /// <summary>Whether a kept batch was joined from exactly these meshes in these places, in this order.</summary>
    public static bool Holds(Kept keep, List<Source> now)
    {
        if (!keep.Built || keep.Sources.Count != now.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            var a = keep.Sources[i];
            var b = now[i];
            if (!ReferenceEquals(a.Mesh, b.Mesh) || a.Version != b.Version || a.World != b.World) return false;
        }
        return true;
    }

    /// <summary>Draws a kept batch again as it was joined.</summary>
    public static void DrawKept(Kept keep, Action<RlMesh> drawChunk)
    {
        for (int i = 0; i < keep.Used; i++)
        {
            var c = keep.Chunks[i];
            var mesh = c.Mesh;
            mesh.VertexCount = c.DrawVertices;
            mesh.TriangleCount = c.DrawTriangles;
            drawChunk(mesh);
        }
    }

    /// <summary>Frees a kept batch's chunks.</summary>
    public static void Release(Kept keep)
    {
        foreach (var c in keep.Chunks) Raylib.UnloadMesh(c.Mesh);
        keep.Chunks.Clear();
        keep.Sources.Clear();
        keep.Used = 0;
        keep.Built = false;
    }

    public void Add(EMesh m, in Matrix4x4 world)
    {
        var v = m.Vertices;
        var tris = m.Triangles;
        if (vertices + v.Length > ChunkVertices || indices + tris.Length > ChunkIndices) Flush();
        int baseVertex = vertices;
        for (int i = 0; i < v.Length; i++) pos[vertices + i] = Vector3.Transform(v[i], world);
        if (normals)
        {
            Matrix4x4.Invert(world, out var inv);
            var n = m.Normals;
            var t = m.Uv;
            var c = m.Colors;
            for (int i = 0; i < v.Length; i++)
            {
                // normals go through the inverse transpose: n * (M^-1)^T, i.e. M^-1 times n
                var src = i < n.Length ? n[i] : Vector3.UnitY;
                var wn = new Vector3(
                    inv.M11 * src.X + inv.M12 * src.Y + inv.M13 * src.Z,
                    inv.M21 * src.X + inv.M22 * src.Y + inv.M23 * src.Z,
                    inv.M31 * src.X + inv.M32 * src.Y + inv.M33 * src.Z);
                nor[vertices + i] = wn.NormalizedOrZero();
                var tc = i < t.Length ? t[i] : Vector2.Zero;
                uv[vertices + i] = new Vector2(tc.X, 1f - tc.Y);
                col[vertices + i] = c != null && i < c.Length ? Convert.ToRl(c[i]) : Raylib_cs.Color.White;
            }
        }
        for (int i = 0; i < tris.Length; i++) idx[indices + i] = (ushort)(tris[i] + baseVertex);
        vertices += v.Length;
        indices += tris.Length;
    }

    /// <summary>Draws what is gathered (the batch may go on after).</summary>
    public void Flush()
    {
        if (indices == 0 || draw is null) { vertices = indices = 0; return; }
        var chunk = into != null ? RentKept(into, vertices, indices) : Rent(vertices, indices);
        var mesh = chunk.Mesh;
        fixed (Vector3* p = pos) Raylib.UpdateMeshBuffer(mesh, 0, p, vertices * sizeof(Vector3), 0);
        if (normals)
        {
            fixed (Vector2* t = uv) Raylib.UpdateMeshBuffer(mesh, 1, t, vertices * sizeof(Vector2), 0);
            fixed (Vector3* n = nor) Raylib.UpdateMeshBuffer(mesh, 2, n, vertices * sizeof(Vector3), 0);
            fixed (Raylib_cs.Color* c = col) Raylib.UpdateMeshBuffer(mesh, 3, c, vertices * 4, 0);
        }
        fixed (ushort* i = idx) Raylib.UpdateMeshBuffer(mesh, 6, i, indices * sizeof(ushort), 0);
        mesh.TriangleCount = chunk.DrawTriangles = indices / 3;
        mesh.VertexCount = chunk.DrawVertices = vertices;
        draw(mesh);
        vertices = indices = 0;
    }

    /// <summary>A chunk not drawn yet this frame with room for the batch (sized to it, from 1024 vertices up).</summary>
    Chunk Rent(int needVertices, int needIndices)
    {
        Chunk? best = null;
        foreach (var c in chunks)
            if (!c.InUse && c.Vertices >= needVertices && c.Indices >= needIndices && (best is null || c.Vertices < best.Vertices)) best = c;
        if (best != null) { best.InUse = true; return best; }
        var chunk = NewChunk(needVertices, needIndices);
        chunk.InUse = true;
        chunks.Add(chunk);
        return chunk;
    }

    /// <summary>The kept batch's next chunk, replaced by a larger one when the batch outgrew it.</summary>
    static Chunk RentKept(Kept keep, int needVertices, int needIndices)
    {
        int at = keep.Used++;
        if (at < keep.Chunks.Count)
        {
            var c = keep.Chunks[at];
            if (c.Vertices >= needVertices && c.Indices >= needIndices) return c;
            Raylib.UnloadMesh(c.Mesh);
            return keep.Chunks[at] = NewChunk(needVertices, needIndices);
        }
        var fresh = NewChunk(needVertices, needIndices);
        keep.Chunks.Add(fresh);
        return fresh;
    }

    static Chunk NewChunk(int needVertices, int needIndices)
    {
        int cap = 1024;
        while (cap < needVertices || cap * 6 < needIndices) cap *= 2;
        cap = Math.Min(cap, ChunkVertices);
        var m = new RlMesh(cap, cap * 2);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var white = m.ColorsAs<Raylib_cs.Color>();
        white.Fill(Raylib_cs.Color.White);
        Raylib.UploadMesh(ref m, true);
        return new Chunk { Mesh = m, Vertices = cap, Indices = cap * 6 };
    }

    public void Dispose()
    {
        foreach (var c in chunks) Raylib.UnloadMesh(c.Mesh);
        chunks.Clear();
    }
}
