using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ECamera = Hushfire.Engine.Camera;
using EMaterial = Hushfire.Engine.Material;
using EMesh = Hushfire.Engine.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// Draws the outline materials ("Outline/Mask" and "Outline/Fill") that renderers carry: per outlined
/// object the mask marks its pixels in the stencil under the mask's depth test, then the fill, the
/// object pushed out along its smoothed normals (texture channel 3), draws where the stencil is clear
/// under the fill's depth test. "_ZTest" holds 4 (less or equal), 5 (greater) or 8 (always).
/// </summary>
internal sealed unsafe class OutlineDrawing : IDisposable
{
    public const string MaskShader = "Outline/Mask", FillShader = "Outline/Fill";

    const int GlTexture2D = 0x0DE1, GlDepthStencil = 0x84F9, GlDepth24Stencil8 = 0x88F0, GlUnsignedInt248 = 0x84FA;
    const int GlFramebuffer = 0x8D40, GlDepthStencilAttachment = 0x821A;
    const int GlNearest = 0x2600, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlWrapS = 0x2802, GlWrapT = 0x2803, GlClampToEdge = 0x812F;
    const int GlStencilTest = 0x0B90, GlStencilBufferBit = 0x0400;
    const int GlKeep = 0x1E00, GlReplace = 0x1E01, GlAlways = 0x0207, GlNotEqual = 0x0205, GlLequal = 0x0203, GlGreater = 0x0204;

    [DllImport("libGL.so.1")] static extern void glGenTextures(int n, uint* textures);
    [DllImport("libGL.so.1")] static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] static extern void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* data);
    [DllImport("libGL.so.1")] static extern void glTexParameteri(int target, int name, int value);
    [DllImport("libGL.so.1")] static extern void glBindFramebuffer(int target, uint fbo);
    [DllImport("libGL.so.1")] static extern void glFramebufferTexture2D(int target, int attachment, int texTarget, uint texture, int level);
    [DllImport("libGL.so.1")] static extern void glEnable(int cap);
    [DllImport("libGL.so.1")] static extern void glDisable(int cap);
    [DllImport("libGL.so.1")] static extern void glStencilFunc(int func, int reference, uint mask);
    [DllImport("libGL.so.1")] static extern void glStencilOp(int sfail, int dpfail, int dppass);
    [DllImport("libGL.so.1")] static extern void glStencilMask(uint mask);
    [DllImport("libGL.so.1")] static extern void glClearStencil(int s);
    [DllImport("libGL.so.1")] static extern void glClear(uint mask);
    [DllImport("libGL.so.1")] static extern void glColorMask(byte r, byte g, byte b, byte a);
    [DllImport("libGL.so.1")] static extern void glDepthFunc(int func);
    [DllImport("libGL.so.1")] static extern void glDepthMask(byte flag);

    /// <summary>A depth texture with a stencil, attached to a framebuffer in place of a plain depth one; 0 when GL refuses.</summary>
    public static uint CreateDepthStencil(uint fbo, int width, int height)
    {
        try
        {
            uint tex;
            glGenTextures(1, &tex);
            glBindTexture(GlTexture2D, tex);
            glTexImage2D(GlTexture2D, 0, GlDepth24Stencil8, width, height, 0, GlDepthStencil, GlUnsignedInt248, null);
            glTexParameteri(GlTexture2D, GlMinFilter, GlNearest);
            glTexParameteri(GlTexture2D, GlMagFilter, GlNearest);
            glTexParameteri(GlTexture2D, GlWrapS, GlClampToEdge);
            glTexParameteri(GlTexture2D, GlWrapT, GlClampToEdge);
            glBindTexture(GlTexture2D, 0);
            glBindFramebuffer(GlFramebuffer, fbo);
            glFramebufferTexture2D(GlFramebuffer, GlDepthStencilAttachment, GlTexture2D, tex, 0);
            return tex;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    readonly GpuResources gpu;
    readonly Dictionary<EMesh, (int version, EMesh hull)> hulls = new(ReferenceEqualityComparer.Instance);
    readonly List<(MeshRenderer renderer, EMaterial mask, EMaterial fill)> items = new();
    RlMaterial rlMaterial;

    public OutlineDrawing(GpuResources gpu)
    {
        this.gpu = gpu;
        rlMaterial = Raylib.LoadMaterialDefault();
    }

    /// <summary>Whether the world's own drawing leaves a material to this class.</summary>
    public static bool IsOutline(EMaterial m) => m.ShaderName is MaskShader or FillShader;

    static int DepthFunc(float zTest) => (int)zTest switch
    {
        4 => GlLequal,
        5 => GlGreater,
        8 => GlAlways,
        _ => GlLequal,
    };

    /// <summary>Draws the outlines the camera sees into the bound target (its depth holds the world).</summary>
    public void Draw(ECamera camera, int width, int height, bool hasStencil)
    {
        items.Clear();
        var viewProj = camera.ViewProjectionMatrix;
        foreach (var r in RenderRegistry.Renderers)
        {
            if (r is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.Mesh is null) continue;
            if ((camera.CullingMask & (1 << mr.GameObject.Layer)) == 0) continue;
            EMaterial? mask = null, fill = null;
            foreach (var m in mr.SharedMaterials)
            {
                if (m is null) continue;
                if (m.ShaderName == MaskShader) mask = m;
                else if (m.ShaderName == FillShader) fill = m;
            }
            if (mask is null || fill is null || !ECamera.IsVisible(mr.Bounds, viewProj)) continue;
            items.Add((mr, mask, fill));
        }
        if (items.Count == 0 || !hasStencil) return;
        var maskShader = Shader.Find(MaskShader);
        var fillShader = Shader.Find(FillShader);
        if (maskShader is null || fillShader is null) return;
        var maskProgram = gpu.Program(maskShader, ProgramUse.Mesh);
        var fillProgram = gpu.Program(fillShader, ProgramUse.Mesh);
        if (maskProgram is null || fillProgram is null) return;

        Rlgl.DrawRenderBatchActive();
        try
        {
            glEnable(GlStencilTest);
            glStencilMask(0xFF);
            glClearStencil(0);
            glClear(GlStencilBufferBit);
            glDepthMask(0);
            Rlgl.DisableBackfaceCulling();
            fillProgram.Set("_ScreenParams", new Vector4(width, height, 0, 0));
            // one stencil value per outline (its fill material), so outlines cut only their own objects
            int reference = 0;
            EMaterial? current = null;
            for (int i = 0; i < items.Count; i = Next(i))
            {
                var fill = items[i].fill;
                if (fill != current) { current = fill; reference = reference % 255 + 1; }
                int end = Next(i);
                glColorMask(0, 0, 0, 0);
                glDepthFunc(DepthFunc(items[i].mask.GetFloat("_ZTest", 8)));
                glStencilFunc(GlAlways, reference, 0xFF);
                glStencilOp(GlKeep, GlKeep, GlReplace);
                rlMaterial.Shader = maskProgram.Shader;
                for (int k = i; k < end; k++) DrawMesh(items[k].renderer.Mesh!, items[k].renderer.LocalToWorldMatrix);

                glColorMask(1, 1, 1, 1);
                glDepthFunc(DepthFunc(fill.GetFloat("_ZTest", 8)));
                glStencilFunc(GlNotEqual, reference, 0xFF);
                glStencilOp(GlKeep, GlKeep, GlKeep);
                fillProgram.Set("_OutlineColor", fill.GetColor("_OutlineColor"));
                fillProgram.Set("_OutlineWidth", fill.GetFloat("_OutlineWidth", 2f));
                rlMaterial.Shader = fillProgram.Shader;
                Raylib.BeginBlendMode(BlendMode.Alpha);
                for (int k = i; k < end; k++) DrawMesh(Hull(items[k].renderer.Mesh!), items[k].renderer.LocalToWorldMatrix);
                Raylib.EndBlendMode();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Outlines need OpenGL stencil calls: {e.Message}");
        }
        finally
        {
            try
            {
                glColorMask(1, 1, 1, 1);
                glDepthFunc(GlLequal);
                glDepthMask(1);
                glDisable(GlStencilTest);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            Rlgl.EnableBackfaceCulling();
        }
    }

    // the items of one outline sit next to each other: they were added renderer by renderer below one object
    int Next(int i)
    {
        var fill = items[i].fill;
        int j = i + 1;
        while (j < items.Count && items[j].fill == fill) j++;
        return j;
    }

    void DrawMesh(EMesh mesh, Matrix4x4 world)
    {
        if (!gpu.TryGetMesh(mesh, out var gm)) return;
        Raylib.DrawMesh(gm, rlMaterial, Convert.ToRl(world));
    }

    /// <summary>The mesh with its smoothed normals (channel 3) as its normals, so the pushed-out shell stays closed.</summary>
    EMesh Hull(EMesh mesh)
    {
        var smooth = mesh.GetUVs(3);
        if (smooth is null || smooth.Length != mesh.VertexCount) return mesh;
        if (hulls.TryGetValue(mesh, out var h) && h.version == mesh.Version) return h.hull;
        var hull = mesh.Copy();
        hull.Normals = smooth;
        hulls[mesh] = (mesh.Version, hull);
        return hull;
    }

    public void Dispose() => hulls.Clear();
}
