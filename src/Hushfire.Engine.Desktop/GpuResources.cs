/*
 * Uploads engine meshes, textures and shaders to the GPU on first request and caches the results.
 * Meshes and textures are uploaded again when their Version differs from the cached one, render
 * targets are remade when their size changes, and programs are compiled once per key. Failures are
 * cached as well, as a false Ok or a null program, so a broken resource is not retried on each
 * request. The class owns the handles it gives out: callers must not unload them, and Dispose
 * frees them while the OpenGL context still exists.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EMesh = Hushfire.Engine.Mesh;
using ETexture = Hushfire.Engine.Texture;
using ETexture2D = Hushfire.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// Forms part of the program cache key and picks the default vertex stage for shaders that bring
/// none.
/// </summary>
public enum ProgramUse { Mesh, MeshInstanced, Blit }

/// <summary>What the host has uploaded: meshes, textures, render textures and compiled shaders.</summary>
internal sealed class GpuResources : IDisposable
{
    /// <summary>
    /// A class, so the weak table and the list share one instance and an update in place is seen by
    /// both. Ok means Mesh holds buffers that must be unloaded.
    /// </summary>
    sealed class MeshEntry { public int Version; public RlMesh Mesh; public bool Ok; }
    sealed class TextureEntry { public int Version; public RlTexture Texture; public bool Ok; }

    /// <summary>
    /// The weak table does not keep the engine mesh alive, while the list beside it keeps the entry
    /// reachable, so Dispose can still free the buffers after the mesh itself was collected.
    /// Textures and render textures follow the same pattern.
    /// </summary>
    readonly ConditionalWeakTable<EMesh, MeshEntry> meshes = new();
    readonly List<MeshEntry> meshList = new();
    readonly ConditionalWeakTable<ETexture2D, TextureEntry> textures = new();
    readonly List<TextureEntry> textureList = new();
    readonly ConditionalWeakTable<RenderTexture, GpuTarget> renderTextures = new();
    readonly List<GpuTarget> renderTargetList = new();
    /// <summary>
    /// A stored null means the program could not be made, which is different from a missing key,
    /// meaning it was never tried.
    /// </summary>
    readonly Dictionary<(Engine.Shader, ProgramUse), GpuProgram?> programs = new();
    readonly Dictionary<string, GpuProgram?> builtins = new(StringComparer.Ordinal);
    /// <summary>
    /// Image paths already logged as undecodable; a new Version tries the load again but does not
    /// repeat the message.
    /// </summary>
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public RlTexture White { get; }

    /// <summary>
    /// Creates a texture, so the window and its OpenGL context must exist before this runs.
    /// </summary>
    public GpuResources()
    {
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    // ---- meshes -----------------------------------------------------------------------------

    public unsafe bool TryGetMesh(EMesh mesh, out RlMesh gpu)
    {
        // Version alone decides freshness, so changed mesh data is picked up only if Version
        // changed with it. An entry that failed also matches here and returns false without
        // another attempt.
        if (meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            gpu = e.Mesh;
            return e.Ok;
        }
        // Here e is either null or an outdated entry. Its old buffers must go first, because
        // Upload overwrites e.Mesh and the handles would be lost.
        if (e != null && e.Ok) Raylib.UnloadMesh(e.Mesh);
        e ??= new MeshEntry();
        if (!meshes.TryGetValue(mesh, out _)) { meshes.Add(mesh, e); meshList.Add(e); }
        e.Version = mesh.Version;
        e.Ok = Upload(mesh, out e.Mesh);
        gpu = e.Mesh;
        return e.Ok;
    }

    static unsafe bool Upload(EMesh src, out RlMesh m)
    {
        m = default;
        var v = src.Vertices; var tris = src.Triangles;
        // With no vertices or no triangles m stays default and nothing is allocated, so the entry
        // has nothing to unload.
        if (v.Length == 0 || tris.Length == 0) return false;
        // Indices are 16 bits wide, so up to 65535 vertices can be indexed. Larger meshes are
        // unrolled into one vertex per triangle corner with no index buffer: 70000 vertices and
        // 300000 indices become 300000 vertices forming 100000 triangles.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tris.Length;
        m = new RlMesh(count, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (src.Colors != null) m.AllocColors();
        if (indexed) m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var tex = m.TexCoordsAs<Vector2>();
        var col = src.Colors != null ? m.ColorsAs<Raylib_cs.Color>() : default;
        for (int i = 0; i < count; i++)
        {
            // s is the source vertex: i itself when indexed, or the vertex that corner i refers to
            // when unrolled. The attribute arrays may be shorter than the vertex array, so each
            // read is checked and falls back to an up normal, a zero UV or white.
            int s = indexed ? i : tris[i];
            pos[i] = v[s];
            nor[i] = s < src.Normals.Length ? src.Normals[s] : Vector3.UnitY;
            var t = s < src.Uv.Length ? src.Uv[s] : Vector2.Zero;
            tex[i] = new Vector2(t.X, 1f - t.Y); // images load top row first
            if (src.Colors != null) col[i] = Convert.ToRl(s < src.Colors.Length ? src.Colors[s] : Engine.Color.White);
        }
        if (indexed)
        {
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        }
        // Passing by ref lets Raylib write the buffer ids into m, and false asks for static
        // buffers, since a changed mesh is uploaded afresh rather than updated.
        Raylib.UploadMesh(ref m, false);
        return true;
    }

    // ---- textures ---------------------------------------------------------------------------

    /// <summary>The GPU texture of an engine texture; white when it cannot be had.</summary>
    public RlTexture Texture(ETexture? texture)
    {
        switch (texture)
        {
            case null: return White;
            // Asking for the colour of a render texture may create its framebuffer, which leaves
            // the default framebuffer bound.
            case RenderTexture rt: return Target(rt).Color;
            case ETexture2D t2: return Upload(t2);
            default: return White;
        }
    }

    unsafe RlTexture Upload(ETexture2D t)
    {
        if (textures.TryGetValue(t, out var e) && e.Version == t.Version) return e.Ok ? e.Texture : White;
        if (e != null && e.Ok) Raylib.UnloadTexture(e.Texture);
        e ??= new TextureEntry();
        if (!textures.TryGetValue(t, out _)) { textures.Add(t, e); textureList.Add(e); }
        e.Version = t.Version;
        // Cleared before loading, so the early returns below leave the entry marked as failed and
        // the texture unloaded above is not freed a second time.
        e.Ok = false;
        // A file path takes precedence over pixels; with neither, the texture is drawn white until
        // its Version changes.
        if (t.FilePath != null)
        {
            var img = Raylib.LoadImage(t.FilePath);
            if (img.Width == 0)
            {
                if (reported.Add(t.FilePath)) Log.Error($"Image '{t.FilePath}' could not be decoded; drawn white.");
                return White;
            }
            e.Texture = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        else if (t.Pixels is { } px)
        {
            var img = Raylib.GenImageColor(t.Width, t.Height, Raylib_cs.Color.White);
            // Rows in px run bottom to top while the image runs top to bottom, so y is flipped: at
            // height 4, row 0 is written to image row 3.
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                    Raylib.ImageDrawPixel(ref img, x, t.Height - 1 - y, Convert.ToRl(px[y * t.Width + x]));
            e.Texture = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        else return White;
        // Mipmaps must exist before the filter is set, as Raylib falls back to bilinear for a
        // trilinear request on a texture with a single level. The ref lets it store the new level
        // count in e.Texture.
        if (t.FilterMode == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref e.Texture);
        Raylib.SetTextureFilter(e.Texture, t.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(e.Texture, t.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        e.Ok = true;
        return e.Texture;
    }

    /// <summary>The framebuffer behind a render texture, remade when its size changes.</summary>
    public GpuTarget Target(RenderTexture rt)
    {
        // Only the size is compared; depth and filter are read when the target is created. A
        // resize disposes the old target, so callers should ask again each time instead of holding
        // on to the result.
        if (renderTextures.TryGetValue(rt, out var g) && g.Width == rt.Width && g.Height == rt.Height) return g;
        // The old entry has to leave the table first, since Add throws on a key that is already
        // present.
        if (g != null) { renderTextures.Remove(rt); renderTargetList.Remove(g); g.Dispose(); }
        g = GpuTarget.Create(rt.Width, rt.Height, rt.HasDepth, filter: rt.FilterMode);
        renderTextures.Add(rt, g);
        renderTargetList.Add(g);
        return g;
    }

    // ---- programs ---------------------------------------------------------------------------

    /// <summary>One of the host's own programs, compiled on first use.</summary>
    public GpuProgram? Builtin(string key, Func<(string vs, string fs)> sources) => Builtin(key, sources, static s => s());

    /// <summary>The same with the sources made from a state, so a caller asking every frame passes a static lambda (no closure per call).</summary>
    public GpuProgram? Builtin<T>(string key, T state, Func<T, (string vs, string fs)> sources)
    {
        // Once a key is stored, sources is no longer called and state is ignored, so source text
        // that varies with the state needs a key that varies too.
        if (builtins.TryGetValue(key, out var p)) return p;
        var (vs, fs) = sources(state);
        p = GpuProgram.Compile(key, vs, fs);
        if (p != null) SetInstanceLocation(p);
        builtins[key] = p;
        return p;
    }

    /// <summary>A content shader compiled for a use; null (reported once) when it fails.</summary>
    public GpuProgram? Program(Engine.Shader shader, ProgramUse use)
    {
        // The same shader is compiled separately for each use, because the default vertex stage
        // differs between them.
        if (programs.TryGetValue((shader, use), out var p)) return p;
        p = null;
        if (shader.FragmentSource is { } fs)
        {
            string vertex, fragment;
            // A combined source holds both stages in one text, and the VERTEX or FRAGMENT define
            // selects which one is compiled. The use does not affect the text in this case.
            if (shader.CombinedSource)
            {
                vertex = BuiltinShaders.WithDefines(fs, "VERTEX");
                fragment = BuiltinShaders.WithDefines(fs, "FRAGMENT");
            }
            else
            {
                // The shader's own vertex source wins for every use. Otherwise a blit gets the
                // blit stage and meshes get the mesh stage, with INSTANCED defined only for
                // MeshInstanced.
                vertex = shader.VertexSource ?? (use == ProgramUse.Blit
                    ? BuiltinShaders.Version(BuiltinShaders.BlitVertex)
                    : BuiltinShaders.Version(BuiltinShaders.MeshVertex, use == ProgramUse.MeshInstanced ? new[] { "INSTANCED", "SHADOWS", "DEPTH_NORMALS" } : new[] { "SHADOWS", "DEPTH_NORMALS" }));
                fragment = fs;
            }
            p = GpuProgram.Compile(shader.Name, vertex, fragment);
            if (p != null) SetInstanceLocation(p);
        }
        programs[(shader, use)] = p;
        return p;
    }

    static unsafe void SetInstanceLocation(GpuProgram p)
    {
        // Raylib takes the per-instance matrix attribute from the model-matrix slot
        int loc = Raylib.GetShaderLocationAttrib(p.Shader, "instanceTransform");
        // The Shader property returns a copy, but Locs in it points to the shared native array, so
        // the write lasts. Programs without the attribute keep the slot as Raylib filled it.
        if (loc >= 0) p.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
    }

    /// <summary>
    /// Entries with Ok false and null programs hold nothing, so they are skipped. The weak tables
    /// are not cleared and still lead to freed handles, so the object must not be used after this.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshList) if (e.Ok) Raylib.UnloadMesh(e.Mesh);
        foreach (var e in textureList) if (e.Ok) Raylib.UnloadTexture(e.Texture);
        foreach (var g in renderTargetList) g.Dispose();
        foreach (var p in programs.Values) p?.Dispose();
        foreach (var p in builtins.Values) p?.Dispose();
        Raylib.UnloadTexture(White);
        meshList.Clear(); textureList.Clear(); renderTargetList.Clear(); programs.Clear(); builtins.Clear();
    }
}
