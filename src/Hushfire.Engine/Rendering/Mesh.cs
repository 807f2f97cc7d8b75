/*
 * Stores a triangle mesh as parallel per-vertex arrays plus an index list, keeps its bounding box,
 * and reads meshes from OBJ text. The property setters replace whole arrays and go through
 * Changed, which raises Version; getters hand out the stored arrays, so writing to an element
 * updates neither Version nor the bounds until the array is assigned again. Assign Vertices before
 * Triangles, because indices are checked against the vertices present at that moment. LoadObj
 * gathers its data in lists, hands them over through SetAll, and computes normals only when the
 * file's faces use none.
 */
using System.Globalization;
using System.Numerics;

namespace Hushfire.Engine;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and colours. Front faces wind so that
/// cross(b - a, c - a) points out of the surface (clockwise as seen from the front, in the
/// world's left-handed axes).
/// </summary>
public sealed class Mesh : Asset
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uv = Array.Empty<Vector2>();
    Color[]? colors;
    int[] triangles = Array.Empty<int>();
    /// <summary>
    /// Indexed directly by channel number, so slot 0 stays unused; that channel is uv.
    /// </summary>
    readonly Vector3[]?[] extraUv = new Vector3[]?[8];
    Bounds bounds;

    public string Name { get; set; } = "Mesh";

    /// <summary>Grows with every change, so a drawing host knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Set on the shared primitive meshes, which must not be changed.</summary>
    public bool IsPrimitive { get; internal set; }

    public Vector3[] Vertices
    {
        get => vertices;
        // The bounds depend on positions alone, so this is the one array setter that recomputes
        // them.
        set { vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Changed(); }
    }

    public Vector3[] Normals
    {
        get => normals;
        // The length is not compared with the vertices here, nor for Uv and Colors; the caller
        // keeps them at one entry per vertex.
        set { normals = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    public Vector2[] Uv
    {
        get => uv;
        set { uv = value ?? Array.Empty<Vector2>(); Changed(); }
    }

    /// <summary>Vertex colours, or null (white).</summary>
    public Color[]? Colors
    {
        get => colors;
        set { colors = value; Changed(); }
    }

    /// <summary>Indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            var t = value ?? Array.Empty<int>();
            // With 4 vertices, {0, 1, 2, 0, 2, 3} passes, while {0, 1, 4} is refused and the old
            // triangles and Version stay. An empty array passes and leaves the mesh without faces.
            if (t.Length % 3 != 0 || t.Any(i => i < 0 || i >= vertices.Length))
            {
                Log.Error($"Mesh '{Name}': {t.Length} indices do not make triangles over {vertices.Length} vertices; ignored.");
                return;
            }
            triangles = t;
            Changed();
        }
    }

    public int VertexCount => vertices.Length;

    public Bounds Bounds => bounds;

    /// <summary>Extra texture-coordinate channels 1 to 7 (channel 0 is <see cref="Uv"/>).</summary>
    public void SetUVs(int channel, Vector3[]? values)
    {
        if (channel is < 1 or > 7) { Log.Error($"Mesh '{Name}': no texture-coordinate channel {channel}."); return; }
        extraUv[channel] = values;
        // extra channels feed only the shaders that ask for them: a shared primitive may carry them
        Version++;
    }

    /// <summary>
    /// Any channel outside 1 to 7, including 0, gives null without a log line, as does a channel
    /// never set.
    /// </summary>
    public Vector3[]? GetUVs(int channel) => channel is >= 1 and <= 7 ? extraUv[channel] : null;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        // Starts from the first vertex rather than zero, so a mesh away from the origin does not
        // get a box stretched to it. (1, 2, 3) and (4, 0, 3) give min (1, 0, 3) and max (4, 2, 3).
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Normals from the triangles: each vertex gets the normalised sum of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Left unnormalised on purpose of the sum: the cross product's length is twice the
            // triangle's area, so larger faces weigh more. (0,0,0), (1,0,0), (0,1,0) give (0, 0,
            // 1); with both legs doubled the length is 4.
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        // A vertex that no triangle uses has a zero sum, which a plain division by length could
        // not handle.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].NormalizedOrZero();
        Normals = n;
    }

    public void Clear()
    {
        // Sets the fields directly, so the whole clear costs one Version step and at most one
        // warning. Name and IsPrimitive stay.
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = null;
        triangles = Array.Empty<int>();
        Array.Clear(extraUv);
        bounds = default;
        Changed();
    }

    public Mesh Copy()
    {
        // Clones each array, so neither mesh sees the other's edits. IsPrimitive is not carried
        // over, which is what lets a copy of a shared primitive be changed without the warning;
        // Version starts again at 0.
        var m = new Mesh
        {
            Name = Name,
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color[]?)colors?.Clone(),
            triangles = (int[])triangles.Clone(),
            bounds = bounds,
        };
        for (int i = 0; i < extraUv.Length; i++) m.extraUv[i] = (Vector3[]?)extraUv[i]?.Clone();
        return m;
    }

    void Changed()
    {
        // Only warns: by this point the new data is already in place, and Version still rises.
        if (IsPrimitive) Log.Warning($"The shared primitive mesh '{Name}' was changed; copy it first.");
        Version++;
    }

    /// <summary>
    /// Skips the index check of Triangles and the primitive warning, so the caller must pass whole
    /// triangles with valid indices. Colours and extra channels are left as they were.
    /// </summary>
    internal void SetAll(List<Vector3> v, List<Vector3> n, List<Vector2> t, List<int> tris)
    {
        vertices = v.ToArray();
        normals = n.ToArray();
        uv = t.ToArray();
        triangles = tris.ToArray();
        RecalculateBounds();
        Version++;
    }

    // ---- files ------------------------------------------------------------------------------

    internal static void RegisterLoaders() =>
        Resources.RegisterLoader(".obj", static (file, type) => type.IsAssignableFrom(typeof(Mesh)) ? LoadObj(file) : null);

    /// <summary>
    /// A Wavefront OBJ file (positions, normals, texture coordinates, polygon faces). OBJ files use
    /// right-handed axes: Z is mirrored on the way in. Null with a log line when unreadable.
    /// </summary>
    public static Mesh? LoadObj(string file)
    {
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Mesh file '{file}' could not be read: {e.Message}");
            return null;
        }
        // The first three lists hold the file's own data in file order; the next four hold the
        // mesh being built.
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var tex = new List<Vector2>();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<Vector2>(); var tris = new List<int>();
        // OBJ indexes position, texture coordinate and normal separately, but a mesh has one index
        // per vertex, so each distinct triple becomes a vertex. A cube with 8 positions and a
        // normal per side ends up with 24 vertices.
        var map = new Dictionary<(int, int, int), int>();
        bool anyNormal = false;
        for (int ln = 0; ln < lines.Length; ln++)
        {
            var parts = lines[ln].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            try
            {
                // Lines with any other keyword match no case and are skipped.
                switch (parts[0])
                {
                    case "v": pos.Add(new Vector3(F(parts[1]), F(parts[2]), -F(parts[3]))); break;
                    case "vn": nor.Add(new Vector3(F(parts[1]), F(parts[2]), -F(parts[3]))); break;
                    case "vt": tex.Add(new Vector2(F(parts[1]), parts.Length > 2 ? F(parts[2]) : 0)); break;
                    case "f":
                        // Collects the polygon's corners as mesh indices, then fans out from the
                        // first one, which suits convex polygons. A quad a b c d gives (a, c, b)
                        // and (a, d, c); fewer than three corners give no triangle.
                        var idx = new List<int>();
                        for (int i = 1; i < parts.Length; i++)
                        {
                            var s = parts[i].Split('/');
                            int pi = Index(s[0], pos.Count);
                            // -1 marks a part that is absent, as the texture coordinate is in
                            // "3//5". It cannot clash with a real index, since Index returns 0 or
                            // more.
                            int ti = s.Length > 1 && s[1].Length > 0 ? Index(s[1], tex.Count) : -1;
                            int ni = s.Length > 2 && s[2].Length > 0 ? Index(s[2], nor.Count) : -1;
                            if (!map.TryGetValue((pi, ti, ni), out int vi))
                            {
                                vi = v.Count;
                                map[(pi, ti, ni)] = vi;
                                v.Add(pos[pi]);
                                n.Add(ni >= 0 ? nor[ni] : Vector3.Zero);
                                t.Add(ti >= 0 ? tex[ti] : Vector2.Zero);
                                anyNormal |= ni >= 0;
                            }
                            idx.Add(vi);
                        }
                        // the mirror flips the winding too: reverse it so faces keep facing out
                        for (int i = 1; i + 1 < idx.Count; i++) { tris.Add(idx[0]); tris.Add(idx[i + 1]); tris.Add(idx[i]); }
                        break;
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                // One bad line gives up the whole mesh, so no half-built one is returned.
                Log.Error($"Mesh file '{file}' line {ln + 1} is not valid OBJ; the mesh is left out.");
                return null;
            }
        }
        var mesh = new Mesh { Name = Path.GetFileNameWithoutExtension(file) };
        mesh.SetAll(v, n, t, tris);
        // Must follow SetAll, as it reads the stored arrays. Corners split by differing texture
        // coordinates are separate vertices, so their normals are not averaged across that seam.
        // If even one corner has a normal this is skipped, and corners without one keep zero.
        if (!anyNormal) mesh.RecalculateNormals();
        return mesh;

        // The invariant culture makes "0.5" read the same on systems that use a decimal comma.
        static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Turns a 1-based OBJ index into a 0-based one; negative values count back from the latest
        // entry. With count 8, "1" gives 0 and "-1" gives 7, while "0" and "9" throw, which
        // LoadObj reports as a bad line. The count covers only lines read so far, so a face cannot
        // refer to data further down.
        static int Index(string s, int count)
        {
            int i = int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
            int r = i < 0 ? count + i : i - 1;
            if (r < 0 || r >= count) throw new IndexOutOfRangeException();
            return r;
        }
    }
}
