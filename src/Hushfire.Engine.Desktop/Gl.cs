using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hushfire.Engine.Desktop;

/// <summary>The few OpenGL and rlgl calls the bindings do not carry.</summary>
internal static class Gl
{
    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, Lequal = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    static extern void glBindTexture(int target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    static extern void glTexParameteri(int target, int name, int value);

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void glFinish();

    static readonly string? profileMode = Environment.GetEnvironmentVariable("HUSHFIRE_GL_PROFILE");
    static readonly bool profiling = profileMode is "1" or "cpu";
    static readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    static readonly Dictionary<string, double> totals = new();
    static double last;

    /// <summary>
    /// With HUSHFIRE_GL_PROFILE=1: waits for the GPU and adds the time since the last mark to a stage;
    /// with HUSHFIRE_GL_PROFILE=cpu the same without waiting (the CPU's share).
    /// </summary>
    public static void Mark(string stage)
    {
        if (!profiling) return;
        if (profileMode == "1")
        {
            Rlgl.DrawRenderBatchActive();
            glFinish();
        }
        double now = watch.Elapsed.TotalMilliseconds;
        totals[stage] = totals.GetValueOrDefault(stage) + (now - last);
        last = now;
    }

    public static string Profile() => string.Join(", ", totals.Select(kv => $"{kv.Key} {kv.Value:0}"));

    /// <summary>Copies one target's colour into another of any size, without a shader.</summary>
    public static void Copy(GpuTarget src, GpuTarget dst)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, src.Fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, dst.Fbo);
        rlBlitFramebuffer(0, 0, src.Width, src.Height, 0, 0, dst.Width, dst.Height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Copies a target onto the window's back buffer (both keep row 0 at the bottom).</summary>
    public static void CopyToScreen(GpuTarget src, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, src.Fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        rlBlitFramebuffer(0, 0, src.Width, src.Height, 0, 0, width, height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Makes a depth texture answer shadow compares with filtering (a sampler2DShadow).</summary>
    public static void MakeShadowCompare(uint depthTexture)
    {
        try
        {
            glBindTexture(Texture2D, depthTexture);
            glTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
            glTexParameteri(Texture2D, CompareFunc, Lequal);
            glTexParameteri(Texture2D, MinFilter, Linear);
            glTexParameteri(Texture2D, MagFilter, Linear);
            glBindTexture(Texture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Shadow compare mode not set ({e.Message}); shadows may look wrong.");
        }
    }
}

/// <summary>The stage times gathered with HUSHFIRE_GL_PROFILE=1 (milliseconds, summed over frames).</summary>
public static class GlProfile
{
    public static string Text() => Gl.Profile();
}
