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
        4 => Stencil.Lequal,
        5 => Stencil.Greater,
        8 => Stencil.Always,
        _ => Stencil.Lequal,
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
            Stencil.glEnable(Stencil.Test);
            Stencil.glStencilMask(0xFF);
            Stencil.glClearStencil(0);
            Stencil.glClear(Stencil.BufferBit);
            Stencil.glDepthMask(0);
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
                Stencil.glColorMask(0, 0, 0, 0);
                Stencil.glDepthFunc(DepthFunc(items[i].mask.GetFloat("_ZTest", 8)));
                Stencil.glStencilFunc(Stencil.Always, reference, 0xFF);
                Stencil.glStencilOp(Stencil.Keep, Stencil.Keep, Stencil.Replace);
                rlMaterial.Shader = maskProgram.Shader;
                for (int k = i; k < end; k++) DrawMesh(items[k].renderer.Mesh!, items[k].renderer.LocalToWorldMatrix);

                Stencil.glColorMask(1, 1, 1, 1);
                Stencil.glDepthFunc(DepthFunc(fill.GetFloat("_ZTest", 8)));
                Stencil.glStencilFunc(Stencil.NotEqual, reference, 0xFF);
                Stencil.glStencilOp(Stencil.Keep, Stencil.Keep, Stencil.Keep);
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
                Stencil.glColorMask(1, 1, 1, 1);
                Stencil.glDepthFunc(Stencil.Lequal);
                Stencil.glDepthMask(1);
                Stencil.glDisable(Stencil.Test);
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
