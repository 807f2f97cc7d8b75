/*
 * Converts colours, matrices and points between the engine's layout and Raylib's, and wraps
 * framebuffers and shader programs in disposable owners. A GpuTarget comes from Create, which
 * attaches the textures asked for and keeps their ids for Dispose. A GpuProgram comes from
 * Compile, which also reads the uniform declarations out of the GLSL text; its setters then look
 * names up through Loc, which remembers each location. The calls need a current OpenGL context,
 * and since there are no finalizers, the holder must call Dispose to free the GPU objects.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Hushfire.Engine.Desktop;

/// <summary>Conversions between the engine's conventions and Raylib's, in one place.</summary>
internal static class Convert
{
    /// <summary>
    /// Each channel is scaled, rounded and then clamped, so values outside 0 to 1 saturate rather
    /// than wrap in the byte cast: 0.5 gives 127.5 and rounds to 128, while 1.2 gives 306 and
    /// becomes 255.
    /// </summary>
    public static RlColor ToRl(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// System.Numerics matrices multiply row vectors (translation in M41..M43); Raylib's are stored
    /// for column vectors. The same transform in Raylib's layout is the transpose.
    /// </summary>
    public static Matrix4x4 ToRl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Engine screen points (origin bottom left, Y up) to window pixels (origin top left, Y down).</summary>
    public static Vector2 ScreenToWindow(Vector2 p, int windowHeight) => new(p.X, windowHeight - p.Y);

    /// <summary>
    /// The flip is its own inverse, so the formula matches ScreenToWindow: at height 720, a window
    /// Y of 700 becomes 20, and 20 goes back to 700.
    /// </summary>
    public static Vector2 WindowToScreen(Vector2 p, int windowHeight) => new(p.X, windowHeight - p.Y);
}

/// <summary>A framebuffer with a colour texture and, optionally, a depth texture shaders can read.</summary>
internal sealed class GpuTarget : IDisposable
{
    public uint Fbo { get; private set; }
    public RlTexture Color { get; private set; }
    public RlTexture Depth { get; private set; }
    public int Width { get; }
    public int Height { get; }
    public bool HasDepth { get; }
    /// <summary>Whether the depth buffer carries a stencil (the outlines need it).</summary>
    public bool HasStencil { get; private set; }

    /// <summary>
    /// Built anew on each read from the same ids, so it owns nothing; the ids in it stop being
    /// valid once this target is disposed.
    /// </summary>
    public RenderTexture2D AsRenderTexture => new() { Id = Fbo, Texture = Color, Depth = Depth };

    GpuTarget(int w, int h, bool depth)
    {
        Width = w;
        Height = h;
        HasDepth = depth;
    }

    public static unsafe GpuTarget Create(int width, int height, bool depth, bool colour = true, FilterMode filter = FilterMode.Bilinear, bool stencil = false)
    {
        // Sizes below 1 are raised to 1, so Width and Height may differ from what was asked for:
        // 0x600 becomes 1x600.
        var t = new GpuTarget(Math.Max(1, width), Math.Max(1, height), depth);
        t.Fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(t.Fbo);
        // Without colour, Color keeps its default with id 0, which Dispose reads as nothing to
        // free.
        if (colour)
        {
            uint id = Rlgl.LoadTexture(null, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            t.Color = new RlTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rlgl.FramebufferAttach(t.Fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Raylib.SetTextureFilter(t.Color, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t.Color, TextureWrap.Clamp);
        }
        // A stencil is only tried together with depth. When CreateDepthStencil returns 0, control
        // falls to the plain depth branch, so the target still has depth but HasStencil stays
        // false; callers must check that flag rather than assume they got what they asked for.
        if (depth && stencil && Stencil.CreateDepthStencil(t.Fbo, t.Width, t.Height) is var ds and not 0)
        {
            t.Depth = new RlTexture { Id = ds, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = (PixelFormat)19 };
            t.HasStencil = true;
        }
        else if (depth)
        {
            uint d = Rlgl.LoadTextureDepth(t.Width, t.Height, false);
            t.Depth = new RlTexture { Id = d, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = (PixelFormat)19 };
            Rlgl.FramebufferAttach(t.Fbo, d, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        // An incomplete framebuffer is only logged; the target is returned all the same, and the
        // caller gets no other sign of it.
        if (!Rlgl.FramebufferComplete(t.Fbo)) Log.Error($"Render target {t.Width}x{t.Height} is incomplete.");
        // This binds the default framebuffer, not the one bound before the call, so a caller
        // creating a target in the middle of drawing must bind its own target again.
        Rlgl.DisableFramebuffer();
        return t;
    }

    public void Dispose()
    {
        // Fbo is set to 0 at the end, which makes a second call return here instead of freeing the
        // same ids twice.
        if (Fbo == 0) return;
        if (Color.Id != 0) Rlgl.UnloadTexture(Color.Id);
        if (Depth.Id != 0) Rlgl.UnloadTexture(Depth.Id);
        Rlgl.UnloadFramebuffer(Fbo);
        Fbo = 0;
    }
}

/// <summary>A compiled GLSL program with its uniform locations and declared uniform types.</summary>
internal sealed partial class GpuProgram : IDisposable
{
    /// <summary>
    /// Holds -1 for names the program lacks, so a missing uniform is looked up only once too.
    /// </summary>
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    public Raylib_cs.Shader Shader { get; private set; }
    public string Name { get; }
    /// <summary>
    /// Raylib hands back its default shader when a custom one fails to build, so a nonzero id alone
    /// does not prove success. After Dispose the id is 0 and this turns false.
    /// </summary>
    public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
    /// <summary>Uniform name to GLSL type ("float", "vec3", "sampler2D"...).</summary>
    public IReadOnlyDictionary<string, string> Uniforms { get; }
    public Material? RaylibMaterialCache;

    GpuProgram(string name, Raylib_cs.Shader shader, Dictionary<string, string> uniforms)
    {
        Name = name;
        Shader = shader;
        Uniforms = uniforms;
    }

    /// <summary>
    /// Group 1 is the type and group 2 the name, so "uniform vec4 _Tint[4];" yields _Tint as vec4.
    /// It needs one name per statement at the start of a line, with any array size as a literal
    /// number; comma lists, precision qualifiers and layout prefixes do not match and so stay out
    /// of Uniforms.
    /// </summary>
    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(\w+)\s*(\[\s*\d+\s*\])?\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    public static unsafe GpuProgram? Compile(string name, string vertex, string fragment)
    {
        var sh = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' did not compile; it draws nothing.");
            return null;
        }
        // The text is scanned without running the preprocessor, so uniforms inside inactive #if
        // blocks are listed as well. A name declared in both stages keeps the vertex stage's type,
        // because TryAdd ignores the second one.
        var uniforms = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var src in new[] { vertex, fragment })
            foreach (Match m in UniformPattern().Matches(src))
                uniforms.TryAdd(m.Groups[2].Value, m.Groups[1].Value);
        var p = new GpuProgram(name, sh, uniforms);
        // the main texture binds to unit 0 under either name
        int main = p.Loc("_MainTex");
        // Locs points to native memory shared by copies of the struct, so writing through sh also
        // reaches p.Shader. If _MainTex is absent, the slot keeps the location Raylib found under
        // its own default name.
        if (main >= 0) sh.Locs[(int)ShaderLocationIndex.MapAlbedo] = main;
        return p;
    }

    public int Loc(string name)
    {
        if (!locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    /// <summary>
    /// Like the other setters, this does nothing when the uniform is missing, so callers can set
    /// values without asking first. Taking &amp;v needs no pinning because a by-value parameter
    /// lives on the stack.
    /// </summary>
    public unsafe void Set(string name, float v)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    }

    public unsafe void Set(string name, int v)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);
    }

    public unsafe void Set(string name, Vector2 v)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    }

    public unsafe void Set(string name, Vector3 v)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public unsafe void Set(string name, Vector4 v)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    public void Set(string name, Engine.Color c) => Set(name, new Vector4(c.R, c.G, c.B, c.A));

    /// <summary>
    /// Only a pointer reaches Raylib, so count must not exceed values.Length; nothing here checks
    /// it.
    /// </summary>
    public unsafe void SetArray(string name, Vector4[] values, int count)
    {
        int loc = Loc(name);
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = values) Raylib.SetShaderValueV(Shader, loc, p, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>A matrix in the engine's layout (row vectors), for `mat * vec` in GLSL.</summary>
    public void SetMatrix(string name, Matrix4x4 m)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, Convert.ToRl(m));
    }

    /// <summary>A vector by the uniform's declared size (material vectors are kept as four floats).</summary>
    public void SetDeclared(string name, Vector4 v)
    {
        // Names missing from Uniforms are ignored, and so are types without a case below, such as
        // samplers and matrices. For int and bool the cast drops the fraction, so 2.9 is set as 2.
        if (!Uniforms.TryGetValue(name, out var type)) return;
        switch (type)
        {
            case "float": Set(name, v.X); break;
            case "int": case "bool": Set(name, (int)v.X); break;
            case "vec2": Set(name, new Vector2(v.X, v.Y)); break;
            case "vec3": Set(name, new Vector3(v.X, v.Y, v.Z)); break;
            case "vec4": Set(name, v); break;
        }
    }

    /// <summary>
    /// Spreads one number over all components, unlike the vector overload: 0.5 on a vec3 sets (0.5,
    /// 0.5, 0.5). The float type is handled by the default branch.
    /// </summary>
    public void SetDeclared(string name, float f)
    {
        if (!Uniforms.TryGetValue(name, out var type)) return;
        switch (type)
        {
            case "int": case "bool": Set(name, (int)f); break;
            case "vec2": Set(name, new Vector2(f)); break;
            case "vec3": Set(name, new Vector3(f)); break;
            case "vec4": Set(name, new Vector4(f)); break;
            default: Set(name, f); break;
        }
    }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        // Clearing the struct sets the id to 0, so a repeated Dispose does not unload again.
        Shader = default;
    }
}
