using System.Numerics;
using Raylib_cs;
using ECamera = Hushfire.Engine.Camera;
using EMaterial = Hushfire.Engine.Material;
using EMesh = Hushfire.Engine.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Hushfire.Engine.Desktop;

/// <summary>Draws the world of one camera: sky, shadow map, opaque and transparent renderers, lines, sprites.</summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    const int ShadowSize = 2048;

    readonly GpuResources gpu;
    GpuTarget? shadowMap;
    Matrix4x4 lightViewProj = Matrix4x4.Identity;
    bool shadowsReady;
    RlMaterial rlMaterial;
    readonly Dictionary<EMesh, List<Matrix4x4>> shadowBatches = new(ReferenceEqualityComparer.Instance);
    readonly List<DrawItem> opaque = new();
    readonly List<DrawItem> transparent = new();
    Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    readonly Vector4[] pointPos = new Vector4[8], pointColor = new Vector4[8], spotDir = new Vector4[8];

    /// <summary>Draw calls of the last frame (for diagnostics and the benchmark).</summary>
    public int DrawCalls { get; private set; }

    public ExtraDrawer? Extras { get; set; }

    internal delegate void ExtraDrawer(ECamera camera, Matrix4x4 view, Matrix4x4 projection);

    struct DrawItem
    {
        public Renderer Renderer;
        public EMesh Mesh;
        public EMaterial Material;
        public Matrix4x4 World;
        public float Distance;
    }

    public WorldRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        rlMaterial = Raylib.LoadMaterialDefault();
    }

    GpuProgram? SurfaceProgram(bool instanced) => gpu.Builtin(instanced ? "surface-instanced" : "surface", () =>
        (BuiltinShaders.Version(BuiltinShaders.MeshVertex, instanced ? new[] { "INSTANCED" } : Array.Empty<string>()),
         BuiltinShaders.Version(BuiltinShaders.SurfaceFragment)));

    GpuProgram? DepthProgram(bool instanced) => gpu.Builtin(instanced ? "depth-instanced" : "depth", () =>
        (BuiltinShaders.Version(BuiltinShaders.MeshVertex, instanced ? new[] { "INSTANCED" } : Array.Empty<string>()),
         BuiltinShaders.Version(BuiltinShaders.DepthOnlyFragment)));

    GpuProgram? DepthNormalsProgram(bool instanced) => gpu.Builtin(instanced ? "depthnormals-instanced" : "depthnormals", () =>
        (BuiltinShaders.Version(BuiltinShaders.MeshVertex, instanced ? new[] { "INSTANCED" } : Array.Empty<string>()),
         BuiltinShaders.Version(BuiltinShaders.DepthNormalsFragment)));

    public GpuProgram? SkyProgram => gpu.Builtin("sky", () => (BuiltinShaders.Version(BuiltinShaders.BlitVertex), BuiltinShaders.Version(BuiltinShaders.SkyFragment)));

    static bool InMask(int mask, int layer) => (mask & (1 << layer)) != 0;

    // ---- shadows ----------------------------------------------------------------------------

    /// <summary>Renders the sun's shadow map around the camera's view, once per frame.</summary>
    public void RenderShadows(ECamera camera)
    {
        shadowsReady = false;
        var sun = Light.Sun;
        if (sun is null || sun.Shadows == LightShadows.None || sun.Intensity <= 0) return;
        shadowMap ??= GpuTarget.Create(ShadowSize, ShadowSize, depth: true, colour: false, FilterMode.Point);

        // a sphere around the near part of the view, the light looking at it from far away
        float reach = Math.Min(RenderSettings.ShadowDistance, camera.FarClipPlane);
        var centre = camera.Transform.Position + camera.Transform.Forward * (reach * 0.5f);
        float radius = reach * 0.5f / MathF.Cos(camera.FieldOfView * MathEx.Deg2Rad * 0.5f) * MathF.Max(1f, camera.Aspect * 0.8f);
        var dir = Vector3.Normalize(sun.Transform.Forward);
        var rot = Rotation.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // snap the centre to shadow texels so the edges do not crawl as the camera moves
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(centre, inv);
        float texel = radius * 2f / ShadowSize;
        local = new Vector3(MathF.Floor(local.X / texel) * texel, MathF.Floor(local.Y / texel) * texel, local.Z);
        centre = Vector3.Transform(local, rot);
        float depthRange = radius * 2f + 200f;
        var eye = centre - dir * (radius + 100f);
        var toWorld = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(toWorld, out var view);
        var proj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / depthRange, 0,
            0, 0, -1f, 1);
        lightViewProj = view * proj;

        shadowBatches.Clear();
        var bounds = new Bounds(centre, new Vector3(radius * 2f, depthRange, radius * 2f));
        foreach (var r in RenderRegistry.Renderers)
        {
            if (r is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.ShadowCastingMode == ShadowCastingMode.Off) continue;
            if (!InMask(sun.CullingMask, mr.GameObject.Layer)) continue;
            if (mr.Mesh is not { } mesh) continue;
            var b = mr.Bounds;
            if (Vector3.Distance(b.Center, centre) > radius * 1.8f + b.Extents.Length()) continue;
            if (!shadowBatches.TryGetValue(mesh, out var list)) shadowBatches[mesh] = list = new();
            list.Add(mr.LocalToWorldMatrix);
        }
        _ = bounds;

        Raylib.BeginTextureMode(shadowMap.AsRenderTexture);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Convert.ToRl(proj));
        Rlgl.SetMatrixModelView(Convert.ToRl(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var (mesh, mats) in shadowBatches)
        {
            if (!gpu.TryGetMesh(mesh, out var gm)) continue;
            DrawBatch(gm, mats, DepthProgram(false), DepthProgram(true));
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        shadowsReady = true;
    }

    void DrawBatch(RlMesh mesh, List<Matrix4x4> worlds, GpuProgram? single, GpuProgram? instanced)
    {
        if (worlds.Count >= 4 && instanced != null)
        {
            if (instanceBuffer.Length < worlds.Count) instanceBuffer = new Matrix4x4[worlds.Count * 2];
            for (int i = 0; i < worlds.Count; i++) instanceBuffer[i] = Convert.ToRl(worlds[i]);
            rlMaterial.Shader = instanced.Shader;
            Raylib.DrawMeshInstanced(mesh, rlMaterial, instanceBuffer, worlds.Count);
            DrawCalls++;
            return;
        }
        if (single is null) return;
        rlMaterial.Shader = single.Shader;
        foreach (var w in worlds)
        {
            Raylib.DrawMesh(mesh, rlMaterial, Convert.ToRl(w));
            DrawCalls++;
        }
    }

    // ---- the camera's world -----------------------------------------------------------------

    public void BeginFrame() => DrawCalls = 0;

    /// <summary>Clears the camera's part of the target as its clear flags say, drawing the sky when asked.</summary>
    public void Clear(ECamera camera, Rect viewport, int targetHeight)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Rlgl.ClearScreenBuffers();
                DrawSky(camera, viewport, targetHeight);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(Convert.ToRl(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                ClearDepthOnly();
                break;
        }
    }

    static void ClearDepthOnly()
    {
        // clear depth but keep colour: draw nothing with depth writes forced to far is costly; use GL directly
        GlClearDepth();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void glClear(uint mask);

    static void GlClearDepth()
    {
        try { glClear(0x00000100); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    void DrawSky(ECamera camera, Rect viewport, int targetHeight)
    {
        var sky = SkyProgram;
        if (sky is null) return;
        float tanY = MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad * 0.5f);
        var t = camera.Transform;
        sky.Set("camF", t.Forward);
        sky.Set("camR", t.Right * tanY * camera.Aspect);
        sky.Set("camU", t.Up * tanY);
        bool gradient = RenderSettings.SkyMode == SkyMode.Gradient;
        var top = gradient ? RenderSettings.SkyTop : RenderSettings.SkyColor;
        sky.Set("skyTop", new Vector3(top.R, top.G, top.B));
        var hor = gradient ? RenderSettings.SkyHorizon : RenderSettings.SkyColor;
        sky.Set("skyHorizon", new Vector3(hor.R, hor.G, hor.B));
        var bot = gradient ? RenderSettings.SkyBottom : RenderSettings.SkyColor;
        sky.Set("skyBottom", new Vector3(bot.R, bot.G, bot.B));
        Rlgl.DisableDepthTest();
        Raylib.BeginShaderMode(sky.Shader);
        FullScreen.Quad(gpu.White, viewport, targetHeight);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Sets the camera's matrices for world drawing in the current target.</summary>
    public static void SetCameraMatrices(ECamera camera, out Matrix4x4 view, out Matrix4x4 proj)
    {
        view = camera.WorldToCameraMatrix;
        proj = camera.ProjectionMatrix;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Convert.ToRl(proj));
        Rlgl.SetMatrixModelView(Convert.ToRl(view));
    }

    /// <summary>Collects what the camera sees, split into opaque and transparent, sorted for drawing.</summary>
    public void Collect(ECamera camera)
    {
        opaque.Clear();
        transparent.Clear();
        var camPos = camera.Transform.Position;
        foreach (var r in RenderRegistry.Renderers)
        {
            if (r is not MeshRenderer mr || !mr.IsActiveAndEnabled) continue;
            if (!InMask(camera.CullingMask, mr.GameObject.Layer)) continue;
            if (mr.ShadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            if (mr.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
            var b = mr.Bounds;
            if (!camera.IsVisible(b)) continue;
            var world = mr.LocalToWorldMatrix;
            foreach (var m in mr.SharedMaterials)
            {
                if (m is null || m.Shader is null) continue;
                var item = new DrawItem { Renderer = mr, Mesh = mesh, Material = m, World = world, Distance = Vector3.DistanceSquared(b.Center, camPos) };
                (m.IsTransparent ? transparent : opaque).Add(item);
            }
        }
        opaque.Sort(static (a, b) =>
        {
            int c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (c != 0) return c;
            c = a.Material.GetHashCode().CompareTo(b.Material.GetHashCode());
            return c != 0 ? c : a.Mesh.GetHashCode().CompareTo(b.Mesh.GetHashCode());
        });
        transparent.Sort(static (a, b) =>
        {
            int c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (c != 0) return c;
            c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return c != 0 ? c : b.Distance.CompareTo(a.Distance);
        });
    }

    public void DrawOpaques(ECamera camera) => DrawList(camera, opaque, transparentPass: false);

    public void DrawTransparents(ECamera camera)
    {
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            DrawList(camera, transparent, transparentPass: true);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
    }

    /// <summary>The camera's opaque scene as view-space normals and depth, into the target that is bound.</summary>
    public void DrawDepthNormals(ECamera camera)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(128, 128, 255, 255));
        var single = DepthNormalsProgram(false);
        var inst = DepthNormalsProgram(true);
        foreach (var p in new[] { single, inst })
        {
            if (p is null) continue;
            p.SetMatrix("viewMatrix", camera.WorldToCameraMatrix);
            p.Set("farPlane", camera.FarClipPlane);
        }
        Rlgl.SetCullFace(0);
        foreach (var group in opaque.GroupBy(i => i.Mesh))
        {
            if (!gpu.TryGetMesh(group.Key, out var gm)) continue;
            DrawBatch(gm, group.Select(i => i.World).ToList(), single, inst);
        }
        Rlgl.SetCullFace(1);
    }

    void SetFrameUniforms(GpuProgram p, ECamera camera)
    {
        var sun = Light.Sun;
        var amb = RenderSettings.AmbientColor * RenderSettings.AmbientIntensity;
        p.Set("ambientSky", new Vector3(amb.R, amb.G, amb.B) * 1.15f);
        p.Set("ambientGround", new Vector3(amb.R, amb.G, amb.B) * 0.7f);
        if (sun != null && sun.Intensity > 0 && InMask(sun.CullingMask, 0))
        {
            p.Set("sunDir", Vector3.Normalize(sun.Transform.Forward));
            p.Set("sunColor", new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity);
            p.Set("shadowStrength", Math.Clamp(sun.ShadowStrength, 0, 1));
        }
        else
        {
            p.Set("sunDir", -Vector3.UnitY);
            p.Set("sunColor", Vector3.Zero);
        }
        p.Set("shadowOn", shadowsReady ? 1 : 0);
        p.Set("shadowTexel", 1f / ShadowSize);
        p.SetMatrix("lightVP", lightViewProj);
        p.SetMatrix("viewMatrix", camera.WorldToCameraMatrix);
        p.Set("viewPos", camera.Transform.Position);
        if (RenderSettings.Fog)
        {
            var fc = RenderSettings.FogColor;
            p.Set("fogColor", new Vector4(fc.R, fc.G, fc.B, 1));
            p.Set("fogParams", new Vector4(RenderSettings.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 },
                RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity));
        }
        else p.Set("fogParams", Vector4.Zero);
        int n = 0;
        foreach (var l in RenderRegistry.Lights)
        {
            if (n >= 8) break;
            if (!l.IsActiveAndEnabled || l.Type == LightType.Directional || l.Intensity <= 0) continue;
            pointPos[n] = new Vector4(l.Transform.Position, Math.Max(0.01f, l.Range));
            pointColor[n] = new Vector4(l.Color.R, l.Color.G, l.Color.B, 1) * l.Intensity;
            spotDir[n] = l.Type == LightType.Spot ? new Vector4(l.Transform.Forward, MathF.Cos(l.SpotAngle * 0.5f * MathEx.Deg2Rad)) : new Vector4(0, 0, 0, -2);
            n++;
        }
        p.Set("pointCount", n);
        p.SetArray("pointPos", pointPos, n);
        p.SetArray("pointColor", pointColor, n);
        p.SetArray("spotDir", spotDir, n);
        if (shadowMap != null)
        {
            int loc = p.Loc("shadowMap");
            if (loc >= 0)
            {
                // the shadow map stays bound on unit 7 for the whole list
                Rlgl.ActiveTextureSlot(7);
                Rlgl.EnableTexture(shadowMap.Depth.Id);
                p.Set("shadowMap", 7);
                Rlgl.ActiveTextureSlot(0);
            }
        }
    }

    void SetMaterialUniforms(GpuProgram p, EMaterial m, bool builtin)
    {
        if (builtin) p.Set("lit", m.Shader!.IsLit ? 1 : 0);
        p.Set("_Color", m.Color);
        p.Set("_MainTex_ST", m.GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0)));
        foreach (var (name, value) in m.Floats) p.SetDeclared(name, value);
        foreach (var (name, value) in m.Vectors) if (name != "_Color") p.SetDeclared(name, value);
        foreach (var (name, value) in m.Matrices) p.SetMatrix(name, value);
        int unit = 1;
        foreach (var (name, tex) in m.Textures)
        {
            if (name == EMaterial.MainTextureProperty || unit > 6) continue;
            int loc = p.Loc(name);
            if (loc < 0) continue;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(gpu.Texture(tex).Id);
            p.Set(name, unit);
            unit++;
        }
        Rlgl.ActiveTextureSlot(0);
    }

    void DrawList(ECamera camera, List<DrawItem> items, bool transparentPass)
    {
        GpuProgram? lastProgram = null;
        EMaterial? lastMaterial = null;
        var prepared = new HashSet<GpuProgram>();
        int i = 0;
        while (i < items.Count)
        {
            // a run of the same mesh and material draws instanced
            int j = i + 1;
            while (j < items.Count && items[j].Mesh == items[i].Mesh && items[j].Material == items[i].Material
                   && items[j].Renderer.ReceiveShadows == items[i].Renderer.ReceiveShadows && !transparentPass) j++;
            var item = items[i];
            int count = j - i;
            var shader = item.Material.Shader!;
            bool instanced = count >= 4;
            var program = shader.IsBuiltin ? SurfaceProgram(instanced) : gpu.Program(shader, instanced ? ProgramUse.MeshInstanced : ProgramUse.Mesh);
            if (program is null && instanced)
            {
                instanced = false;
                program = shader.IsBuiltin ? SurfaceProgram(false) : gpu.Program(shader, ProgramUse.Mesh);
            }
            if (program is null || !gpu.TryGetMesh(item.Mesh, out var gm)) { i = j; continue; }
            if (prepared.Add(program)) SetFrameUniforms(program, camera);
            if (program != lastProgram || item.Material != lastMaterial)
            {
                SetMaterialUniforms(program, item.Material, shader.IsBuiltin);
                lastProgram = program;
                lastMaterial = item.Material;
            }
            if (transparentPass) Raylib.BeginBlendMode(shader.IsAdditive ? BlendMode.Additive : BlendMode.Alpha);
            program.Set("receiveShadows", item.Renderer.ReceiveShadows ? 1 : 0);
            var tex = item.Material.MainTexture;
            rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex is null ? gpu.White : gpu.Texture(tex);
            rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            rlMaterial.Shader = program.Shader;
            // front faces wind clockwise on screen in the world's handedness
            Rlgl.SetCullFace(0);
            if (instanced)
            {
                if (instanceBuffer.Length < count) instanceBuffer = new Matrix4x4[count * 2];
                for (int k = 0; k < count; k++) instanceBuffer[k] = Convert.ToRl(items[i + k].World);
                Raylib.DrawMeshInstanced(gm, rlMaterial, instanceBuffer, count);
                DrawCalls++;
            }
            else
            {
                for (int k = i; k < j; k++)
                {
                    Raylib.DrawMesh(gm, rlMaterial, Convert.ToRl(items[k].World));
                    DrawCalls++;
                }
            }
            Rlgl.SetCullFace(1);
            i = j;
        }
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.White;
    }

    public RlTexture ShadowTexture => shadowMap?.Depth ?? gpu.White;

    public void Dispose()
    {
        shadowMap?.Dispose();
        // the default material's maps belong to Raylib; only the struct goes
    }
}

/// <summary>Full-screen quads in the current target, keeping texture rows bottom-up.</summary>
internal static class FullScreen
{
    /// <summary>Draws a texture (row 0 at the bottom) over a rectangle given in GL pixels (origin bottom left).</summary>
    public static void Quad(RlTexture texture, Rect target, int targetHeight)
    {
        // Raylib's 2D space has Y down from the top of the target
        var dest = new Rectangle(target.X, targetHeight - target.Y - target.Height, target.Width, target.Height);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }
}
