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
    const int InstanceThreshold = 4;
    const int ShadowSize = 1024;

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
    readonly MeshBatcher batcher = new();
    readonly List<(EMesh mesh, Matrix4x4 world)> casters = new();
    // lists of world matrices kept from frame to frame for the batches by mesh
    readonly Stack<List<Matrix4x4>> spareWorlds = new();
    readonly Dictionary<EMesh, List<Matrix4x4>> depthBatches = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<GpuProgram> prepared = new();
    readonly Action<RlMesh> drawJoined;
    // joined batches kept on the GPU while their meshes stay put: by camera (none for the shadow map), material and shadow receiving
    readonly Dictionary<(ECamera? camera, EMaterial? material, bool receiveShadows, int lights), MeshBatcher.Kept> kept = new();
    readonly List<(ECamera?, EMaterial?, bool, int)> unusedKept = new();
    readonly List<MeshBatcher.Source> sources = new();
    // the parts of a batch that moved lately, joined anew each frame beside the kept batch
    readonly List<MeshBatcher.Source> moving = new();
    readonly SurfaceLooks looks = new();
    readonly Stillness stillness = new();
    int frames;

    /// <summary>Draw calls of the last frame (for diagnostics and the benchmark).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame, shadows included.</summary>
    public long Triangles { get; private set; }

    public ExtraDrawer? Extras { get; set; }

    internal delegate void ExtraDrawer(ECamera camera, Matrix4x4 view, Matrix4x4 projection);

    struct DrawItem
    {
        public Renderer Renderer;
        public EMesh Mesh;
        public EMaterial Material;
        /// <summary>The material, or the look it shares with others that draw alike.</summary>
        public EMaterial Look;
        public Matrix4x4 World;
        public float Distance;
        public bool Still;
        /// <summary>The frame's point lights that reach it, one bit each (built-in lit surfaces only).</summary>
        public int Lights;
    }

    public WorldRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        rlMaterial = Raylib.LoadMaterialDefault();
        drawJoined = DrawJoined;
    }

    /// <summary>The point and spot lights of this frame (the first eight that are on), as the surface shader takes them.</summary>
    int frameLights;
    /// <summary>Which of the frame's lights are spots, one bit each.</summary>
    int frameSpots;

    // the surface's variants by what a draw needs, compiled on first use
    readonly GpuProgram?[] surfaces = new GpuProgram?[2 * 2 * 2 * 2 * 4 * 2 * (MaxLights + 1)];
    readonly bool[] surfacesTried = new bool[2 * 2 * 2 * 2 * 4 * 2 * (MaxLights + 1)];
    const int MaxLights = 8;
    // the lights of one draw, picked from the frame's
    readonly Vector4[] drawPos = new Vector4[MaxLights], drawColor = new Vector4[MaxLights], drawSpot = new Vector4[MaxLights];

    /// <summary>
    /// The built-in surface for a draw: lit or not, with an image or not, taking shadows or not, with
    /// fog if the scene has it and exactly as many point lights as reach it.
    /// </summary>
    GpuProgram? SurfaceProgram(bool instanced, bool lit, bool textured, bool shadows, int lights, bool spots)
    {
        int fog = !RenderSettings.Fog ? 0 : RenderSettings.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        if (!lit) { shadows = false; lights = 0; }
        if (lights == 0) spots = false;
        int index = (((((instanced ? 1 : 0) * 2 + (lit ? 1 : 0)) * 2 + (textured ? 1 : 0)) * 2 + (shadows ? 1 : 0)) * 4 + fog) * 2 + (spots ? 1 : 0);
        index = index * (MaxLights + 1) + lights;
        if (surfacesTried[index]) return surfaces[index];
        surfacesTried[index] = true;
        var defines = new List<string>();
        if (lit) defines.Add("LIT");
        if (textured) defines.Add("TEXTURED");
        if (shadows) defines.Add("RECEIVE_SHADOWS");
        if (fog > 0) defines.Add("FOG " + fog);
        if (lights > 0) defines.Add("POINT_LIGHTS " + lights);
        if (spots) defines.Add("SPOTS");
        var key = "surface" + (instanced ? "-instanced" : "") + (defines.Count > 0 ? "-" + string.Join('-', defines).Replace(' ', '-').ToLowerInvariant() : "");
        return surfaces[index] = gpu.Builtin(key, (instanced, defines.ToArray()),
            static k => (BuiltinShaders.Version(BuiltinShaders.MeshVertex, k.instanced ? new[] { "INSTANCED", "SHADOWS" } : new[] { "SHADOWS" }),
                         BuiltinShaders.Version(BuiltinShaders.SurfaceFragment, k.Item2)));
    }

    GpuProgram? SurfaceProgram(bool instanced, in DrawItem item) =>
        SurfaceProgram(instanced, item.Look.Shader!.IsLit, item.Look.MainTexture != null, shadowsReady && item.Renderer.ReceiveShadows, LightSlots(BitOperations.PopCount((uint)item.Lights)), (item.Lights & frameSpots) != 0);

    /// <summary>
    /// The variant's number of light slots for a count of lights: a few sizes, so play that brings a
    /// walker under one more lamp does not wait for a new program. Slots past the lights add nothing.
    /// </summary>
    internal static int LightSlots(int count) => count <= 2 ? count : count <= 4 ? 4 : MaxLights;

    /// <summary>The frame's lights that may reach a box: those whose range meets it (a light adds nothing past its range).</summary>
    int LightsReaching(Bounds b)
    {
        int mask = 0;
        for (int i = 0; i < frameLights; i++)
        {
            var p = pointPos[i];
            var d = Vector3.Max(Vector3.Abs(new Vector3(p.X, p.Y, p.Z) - b.Center) - b.Extents, Vector3.Zero);
            if (d.LengthSquared() < p.W * p.W) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Hands a draw's lights to the surface program, in the frame's order.</summary>
    void SetDrawLights(GpuProgram p, int mask)
    {
        int n = 0;
        for (int i = 0; i < frameLights; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            drawPos[n] = pointPos[i];
            drawColor[n] = pointColor[i];
            drawSpot[n] = spotDir[i];
            n++;
        }
        if (n == 0) return;
        int slots = LightSlots(n);
        for (; n < slots; n++)
        {
            // a black point light a metre wide adds exactly nothing
            drawPos[n] = new Vector4(0, 0, 0, 1);
            drawColor[n] = Vector4.Zero;
            drawSpot[n] = new Vector4(0, 0, 0, -2);
        }
        p.SetArray("pointPos", drawPos, slots);
        p.SetArray("pointColor", drawColor, slots);
        p.SetArray("spotDir", drawSpot, slots);
    }

    GpuProgram? DepthProgram(bool instanced) => gpu.Builtin(instanced ? "depth-instanced" : "depth", instanced,
        static inst => (BuiltinShaders.Version(BuiltinShaders.DepthVertex, inst ? new[] { "INSTANCED" } : Array.Empty<string>()),
                        BuiltinShaders.Version(BuiltinShaders.DepthOnlyFragment)));

    GpuProgram? DepthNormalsProgram(bool instanced) => gpu.Builtin(instanced ? "depthnormals-instanced" : "depthnormals", instanced,
        static inst => (BuiltinShaders.Version(BuiltinShaders.MeshVertex, inst ? new[] { "INSTANCED", "DEPTH_NORMALS" } : new[] { "DEPTH_NORMALS" }),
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
        if (shadowMap is null)
        {
            shadowMap = GpuTarget.Create(ShadowSize, ShadowSize, depth: true, colour: false, FilterMode.Point);
            Gl.MakeShadowCompare(shadowMap.Depth.Id);
        }

        // a sphere around the near part of the view, the light looking at it from far away
        float reach = Math.Min(RenderSettings.ShadowDistance, camera.FarClipPlane);
        var (centre, radius) = ShadowSphere(camera.Transform.Position, camera.Transform.Forward, camera.FieldOfView, camera.Aspect, reach);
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

        Recycle(shadowBatches);
        casters.Clear();
        moving.Clear();
        foreach (var r in RenderRegistry.Renderers)
        {
            if (r is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.ShadowCastingMode == ShadowCastingMode.Off) continue;
            if (!InMask(sun.CullingMask, mr.GameObject.Layer)) continue;
            if (mr.Mesh is not { } mesh) continue;
            var b = mr.Bounds;
            if (Vector3.Distance(b.Center, centre) > radius * 1.8f + b.Extents.Length()) continue;
            var shadowMesh = Primitives.LowDetail(mesh, 3);
            if (MeshBatcher.Joinable(shadowMesh))
            {
                var w = mr.LocalToWorldMatrix;
                if (stillness.IsStill(mr, w)) casters.Add((shadowMesh, w));
                else moving.Add(new MeshBatcher.Source(shadowMesh, shadowMesh.Version, w));
                continue;
            }
            WorldsOf(shadowBatches, shadowMesh).Add(mr.LocalToWorldMatrix);
        }

        Raylib.BeginTextureMode(shadowMap.AsRenderTexture);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Convert.ToRl(proj));
        Rlgl.SetMatrixModelView(Convert.ToRl(view));
        Rlgl.EnableDepthTest();
        // the back faces go into the map (GL's front-face culling on our winding keeps them), which keeps acne off lit faces
        Rlgl.SetCullFace(1);
        foreach (var (mesh, mats) in shadowBatches)
        {
            if (!gpu.TryGetMesh(mesh, out var gm)) continue;
            DrawBatch(gm, mats, DepthProgram(false), DepthProgram(true));
        }
        if (casters.Count + moving.Count > 0 && DepthProgram(false) is { } depth)
        {
            rlMaterial.Shader = depth.Shader;
            sources.Clear();
            foreach (var (mesh, world) in casters) sources.Add(new MeshBatcher.Source(mesh, mesh.Version, world));
            DrawJoinedOrKept(Keep(null, null, false, 0), withNormals: false);
            DrawMoving(withNormals: false);
        }
        Raylib.EndTextureMode();
        shadowsReady = true;
    }

    /// <summary>
    /// The sphere the shadow map covers. A wide view takes the near part of its frustum up to
    /// <paramref name="reach"/>; a narrow one (the scope) only a stretch around where its centre
    /// ray meets the ground, so the map's texels stay small on screen when the view is magnified.
    /// </summary>
    internal static (Vector3 centre, float radius) ShadowSphere(Vector3 eye, Vector3 forward, float fov, float aspect, float reach)
    {
        float halfFov = Math.Clamp(fov, 1f, 170f) * MathEx.Deg2Rad * 0.5f;
        var centre = eye + forward * (reach * 0.5f);
        float radius = reach * 0.5f / MathF.Cos(halfFov) * MathF.Max(1f, aspect * 0.8f);
        float tanY = MathF.Tan(halfFov), tanX = tanY * aspect;
        float hit = forward.Y < -0.05f ? Math.Clamp(-eye.Y / forward.Y, 1f, reach) : reach * 0.5f;
        float half = Math.Clamp(hit * tanX * 2.5f, 10f, reach * 0.5f);
        float mid = Math.Clamp(hit, half, Math.Max(half, reach - half));
        float far = mid + half;
        float tight = MathF.Sqrt(half * half + far * far * (tanX * tanX + tanY * tanY));
        if (tight < radius) { centre = eye + forward * mid; radius = tight; }
        return (centre, radius);
    }

    /// <summary>Empties batches by mesh, keeping their lists for the next frame.</summary>
    void Recycle(Dictionary<EMesh, List<Matrix4x4>> batches)
    {
        foreach (var list in batches.Values) { list.Clear(); spareWorlds.Push(list); }
        batches.Clear();
    }

    List<Matrix4x4> WorldsOf(Dictionary<EMesh, List<Matrix4x4>> batches, EMesh mesh)
    {
        if (!batches.TryGetValue(mesh, out var list)) batches[mesh] = list = spareWorlds.Count > 0 ? spareWorlds.Pop() : new();
        return list;
    }

    void DrawBatch(RlMesh mesh, List<Matrix4x4> worlds, GpuProgram? single, GpuProgram? instanced)
    {
        if (worlds.Count >= InstanceThreshold && instanced != null)
        {
            if (instanceBuffer.Length < worlds.Count) instanceBuffer = new Matrix4x4[worlds.Count * 2];
            for (int i = 0; i < worlds.Count; i++) instanceBuffer[i] = Convert.ToRl(worlds[i]);
            rlMaterial.Shader = instanced.Shader;
            Raylib.DrawMeshInstanced(mesh, rlMaterial, instanceBuffer, worlds.Count);
            EndInstanced(mesh, instanced);
            DrawCalls++;
            Triangles += (long)mesh.TriangleCount * worlds.Count;
            return;
        }
        if (single is null) return;
        rlMaterial.Shader = single.Shader;
        foreach (var w in worlds)
        {
            Raylib.DrawMesh(mesh, rlMaterial, Convert.ToRl(w));
            DrawCalls++;
            Triangles += mesh.TriangleCount;
        }
    }

    // ---- the camera's world -----------------------------------------------------------------

    public void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
        batcher.BeginFrame();
        stillness.BeginFrame();
        if (++frames % 60 == 0) DropUnusedKept();
        int n = 0;
        frameSpots = 0;
        foreach (var l in RenderRegistry.Lights)
        {
            if (n >= MaxLights) break;
            if (!l.IsActiveAndEnabled || l.Type == LightType.Directional || l.Intensity <= 0) continue;
            pointPos[n] = new Vector4(l.Transform.Position, Math.Max(0.01f, l.Range));
            pointColor[n] = new Vector4(l.Color.R, l.Color.G, l.Color.B, 1) * l.Intensity;
            spotDir[n] = l.Type == LightType.Spot ? new Vector4(l.Transform.Forward, MathF.Cos(l.SpotAngle * 0.5f * MathEx.Deg2Rad)) : new Vector4(0, 0, 0, -2);
            if (l.Type == LightType.Spot) frameSpots |= 1 << n;
            n++;
        }
        frameLights = n;
    }

    MeshBatcher.Kept Keep(ECamera? camera, EMaterial? material, bool receiveShadows, int lights)
    {
        if (!kept.TryGetValue((camera, material, receiveShadows, lights), out var k)) kept[(camera, material, receiveShadows, lights)] = k = new MeshBatcher.Kept();
        k.LastFrame = frames;
        return k;
    }

    /// <summary>Draws <see cref="sources"/> joined: the kept batch again when it holds just them, else joined anew into it.</summary>
    void DrawJoinedOrKept(MeshBatcher.Kept keep, bool withNormals)
    {
        if (MeshBatcher.Holds(keep, sources)) { MeshBatcher.DrawKept(keep, drawJoined); return; }
        batcher.Begin(withNormals, drawJoined, keep);
        foreach (var s in sources) batcher.Add(s.Mesh, s.World);
        batcher.Flush();
        keep.Sources.Clear();
        keep.Sources.AddRange(sources);
    }

    /// <summary>Joins and draws <see cref="moving"/> for this frame only.</summary>
    void DrawMoving(bool withNormals)
    {
        if (moving.Count == 0) return;
        batcher.Begin(withNormals, drawJoined);
        foreach (var s in moving) batcher.Add(s.Mesh, s.World);
        batcher.Flush();
        moving.Clear();
    }

    /// <summary>Frees the kept batches no camera drew for a couple of seconds (another view, another scene).</summary>
    void DropUnusedKept()
    {
        unusedKept.Clear();
        foreach (var (key, k) in kept) if (frames - k.LastFrame > 120) unusedKept.Add(key);
        foreach (var key in unusedKept)
        {
            MeshBatcher.Release(kept[key]);
            kept.Remove(key);
        }
    }

    /// <summary>Draws a joined chunk (already in world space) with the material set up for it.</summary>
    void DrawJoined(RlMesh chunk)
    {
        Raylib.DrawMesh(chunk, rlMaterial, Matrix4x4.Identity);
        DrawCalls++;
        Triangles += chunk.TriangleCount;
    }

    /// <summary>Clears the camera's part of the target as its clear flags say, drawing the sky when asked.</summary>
    public void Clear(ECamera camera, Rect viewport, int targetHeight)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Rlgl.ClearScreenBuffers(); // the sky follows the opaques, where nothing was drawn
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

    /// <summary>The sky where the opaques left the far plane (only for cameras that clear to it).</summary>
    public void DrawSky(ECamera camera, Rect viewport, int targetHeight)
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
        var sun = Light.Sun;
        bool sunOn = sun != null && sun.IsActiveAndEnabled && sun.Intensity > 0;
        sky.Set("sunDir", sunOn ? Vector3.Normalize(sun!.Transform.Forward) : -Vector3.UnitY);
        sky.Set("sunColor", sunOn ? new Vector3(sun!.Color.R, sun.Color.G, sun.Color.B) : Vector3.Zero);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky.Shader);
        FullScreen.Quad(gpu.White, viewport, targetHeight);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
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
        var viewProj = camera.ViewProjectionMatrix;
        // radius over distance below which a thing covers fewer than about 60 pixels of height
        float lodFactor = 30f / Math.Max(1, camera.PixelHeight) * 2f * MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad * 0.5f);
        var surfaceUniforms = SurfaceProgram(false, lit: true, textured: true, shadows: true, MaxLights, spots: true)?.Uniforms;
        foreach (var r in RenderRegistry.Renderers)
        {
            if (r is not MeshRenderer mr || !mr.IsActiveAndEnabled) continue;
            if (!InMask(camera.CullingMask, mr.GameObject.Layer)) continue;
            if (mr.ShadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            if (mr.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
            var b = mr.Bounds;
            if (!ECamera.IsVisible(b, viewProj)) continue;
            var world = mr.LocalToWorldMatrix;
            // small on screen: the coarse mesh
            float dist = MathF.Max(Vector3.Distance(b.Center, camPos), 0.01f);
            float size = b.Extents.Length() / dist;
            if (size < lodFactor) mesh = Primitives.LowDetail(mesh, size < lodFactor * 0.25f ? 3 : size < lodFactor * 0.5f ? 2 : 1);
            bool still = stillness.IsStill(mr, world);
            foreach (var m in mr.SharedMaterials)
            {
                if (m is null || m.Shader is null || OutlineDrawing.IsOutline(m)) continue;
                bool isTransparent = m.IsTransparent;
                var look = !isTransparent && surfaceUniforms != null ? looks.Of(m, surfaceUniforms) : m;
                int lights = m.Shader.IsBuiltin && m.Shader.IsLit && frameLights > 0 ? LightsReaching(b) : 0;
                var item = new DrawItem { Renderer = mr, Mesh = mesh, Material = m, Look = look, World = world, Distance = Vector3.DistanceSquared(b.Center, camPos), Still = still, Lights = lights };
                (isTransparent ? transparent : opaque).Add(item);
            }
        }
        opaque.Sort(static (a, b) =>
        {
            int c = a.Look.RenderQueue.CompareTo(b.Look.RenderQueue);
            if (c != 0) return c;
            c = a.Look.GetHashCode().CompareTo(b.Look.GetHashCode());
            if (c != 0) return c;
            c = a.Renderer.ReceiveShadows.CompareTo(b.Renderer.ReceiveShadows);
            if (c != 0) return c;
            c = a.Lights.CompareTo(b.Lights);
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
        for (int k = 0; k < 2; k++)
        {
            var p = k == 0 ? single : inst;
            if (p is null) continue;
            p.SetMatrix("viewMatrix", camera.WorldToCameraMatrix);
            p.Set("farPlane", camera.FarClipPlane);
        }
        Rlgl.SetCullFace(0);
        // the alpha channel holds depth, not coverage: no blending
        Rlgl.DisableColorBlend();
        Recycle(depthBatches);
        foreach (var item in opaque) WorldsOf(depthBatches, item.Mesh).Add(item.World);
        foreach (var (mesh, worlds) in depthBatches)
        {
            if (!gpu.TryGetMesh(mesh, out var gm)) continue;
            DrawBatch(gm, worlds, single, inst);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// Ambient light from above and below: the scene's ambient colour tinted by the sky's top for
    /// faces turned up and by the ground under the horizon for faces turned down.
    /// </summary>
    internal static (Vector3 sky, Vector3 ground) HemisphereAmbient()
    {
        var amb = RenderSettings.AmbientColor * RenderSettings.AmbientIntensity;
        var a = new Vector3(amb.R, amb.G, amb.B);
        bool gradient = RenderSettings.SkyMode == SkyMode.Gradient;
        var top = gradient ? RenderSettings.SkyTop : RenderSettings.SkyColor;
        var bottom = gradient ? RenderSettings.SkyBottom : RenderSettings.SkyColor;
        static Vector3 Tint(Engine.Color c)
        {
            var v = new Vector3(c.R, c.G, c.B);
            float l = Vector3.Dot(v, new Vector3(0.2126f, 0.7152f, 0.0722f));
            return l > 1e-4f ? v / l : Vector3.One;
        }
        var sky = a * Vector3.Lerp(Vector3.One, Tint(top), 0.35f) * 1.1f;
        var ground = a * Vector3.Lerp(Vector3.One, Tint(bottom), 0.5f) * 0.65f;
        return (sky, ground);
    }

    void SetFrameUniforms(GpuProgram p, ECamera camera)
    {
        var sun = Light.Sun;
        var (ambSky, ambGround) = HemisphereAmbient();
        p.Set("ambientSky", ambSky);
        p.Set("ambientGround", ambGround);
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
        // a content shader takes all the frame's lights
        int n = frameLights;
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
        prepared.Clear();
        int i = 0;
        while (i < items.Count)
        {
            var item = items[i];
            var shader = item.Material.Shader!;
            // opaque built-in surfaces of one material: small meshes join into a few large ones
            bool join = !transparentPass && shader.IsBuiltin;
            int j = i + 1;
            if (join)
                while (j < items.Count && items[j].Look == item.Look && items[j].Renderer.ReceiveShadows == item.Renderer.ReceiveShadows && items[j].Lights == item.Lights) j++;
            else
                while (j < items.Count && items[j].Mesh == item.Mesh && items[j].Look == item.Look
                       && items[j].Renderer.ReceiveShadows == item.Renderer.ReceiveShadows && items[j].Lights == item.Lights && !transparentPass) j++;
            int count = j - i;
            if (join && count >= 2)
            {
                var surface = SurfaceProgram(false, item);
                if (surface is null) { i = j; continue; }
                if (prepared.Add(surface)) SetFrameUniforms(surface, camera);
                SetMaterialUniforms(surface, item.Look, true);
                SetDrawLights(surface, item.Lights);
                lastProgram = surface;
                lastMaterial = item.Look;
                var mainTex = item.Look.MainTexture;
                rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = mainTex is null ? gpu.White : gpu.Texture(mainTex);
                rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
                rlMaterial.Shader = surface.Shader;
                Rlgl.SetCullFace(0);
                sources.Clear();
                moving.Clear();
                for (int k = i; k < j; k++)
                {
                    if (MeshBatcher.Joinable(items[k].Mesh))
                        (items[k].Still ? sources : moving).Add(new MeshBatcher.Source(items[k].Mesh, items[k].Mesh.Version, items[k].World));
                    else if (gpu.TryGetMesh(items[k].Mesh, out var big))
                    {
                        Raylib.DrawMesh(big, rlMaterial, Convert.ToRl(items[k].World));
                        DrawCalls++;
                        Triangles += big.TriangleCount;
                    }
                }
                DrawJoinedOrKept(Keep(camera, item.Look, item.Renderer.ReceiveShadows, item.Lights), withNormals: true);
                DrawMoving(withNormals: true);
                Rlgl.SetCullFace(1);
                i = j;
                continue;
            }
            if (join)
            {
                // a single item: back to the plain path with runs of one mesh
                j = i + 1;
                count = 1;
            }
            bool instanced = count >= InstanceThreshold;
            var program = shader.IsBuiltin ? SurfaceProgram(instanced, item) : gpu.Program(shader, instanced ? ProgramUse.MeshInstanced : ProgramUse.Mesh);
            if (program is null && instanced)
            {
                instanced = false;
                program = shader.IsBuiltin ? SurfaceProgram(false, item) : gpu.Program(shader, ProgramUse.Mesh);
            }
            if (program is null || !gpu.TryGetMesh(item.Mesh, out var gm)) { i = j; continue; }
            if (prepared.Add(program)) SetFrameUniforms(program, camera);
            if (program != lastProgram || item.Look != lastMaterial)
            {
                SetMaterialUniforms(program, item.Look, shader.IsBuiltin);
                lastProgram = program;
                lastMaterial = item.Look;
            }
            if (shader.IsBuiltin) SetDrawLights(program, item.Lights);
            if (transparentPass) Raylib.BeginBlendMode(shader.IsAdditive ? BlendMode.Additive : BlendMode.Alpha);
            var tex = item.Look.MainTexture;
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
                EndInstanced(gm, program);
                DrawCalls++;
                Triangles += (long)gm.TriangleCount * count;
            }
            else
            {
                for (int k = i; k < j; k++)
                {
                    Raylib.DrawMesh(gm, rlMaterial, Convert.ToRl(items[k].World));
                    DrawCalls++;
                    Triangles += gm.TriangleCount;
                }
            }
            Rlgl.SetCullFace(1);
            i = j;
        }
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.White;
    }

    /// <summary>
    /// Raylib leaves the per-instance matrix arrays switched on in the mesh's vertex array (over a
    /// buffer it has already deleted); switch them off so plain draws of the mesh read nothing stale.
    /// </summary>
    static void EndInstanced(RlMesh mesh, GpuProgram program)
    {
        int loc = program.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (loc < 0 || mesh.VaoId == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (int i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttributeDivisor((uint)(loc + i), 0);
            Rlgl.DisableVertexAttribute((uint)(loc + i));
        }
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        foreach (var k in kept.Values) MeshBatcher.Release(k);
        kept.Clear();
        batcher.Dispose();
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

