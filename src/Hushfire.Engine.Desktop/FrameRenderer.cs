/*
 * Renders each frame into one offscreen target, scene. Render draws the shadows, then the cameras
 * with a target texture, then the screen cameras, which share scene, and last the overlay.
 * RenderCamera draws one camera in stages with the pipeline's passes between them, and hands
 * itself to the pipeline as backend for their temporaries and blits. Passes and post effects
 * borrow colour targets from one pool through Rent, and Render marks them all free before it
 * draws.
 */
using System.Numerics;
using Raylib_cs;
using ECamera = Hushfire.Engine.Camera;
using EMaterial = Hushfire.Engine.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// Draws a whole frame: every camera's world with the passes at their points, the post-processing
/// chain, then the overlay (UI); the result stays in <see cref="Output"/> for presenting and screenshots.
/// It is the pipeline's backend while the window is open.
/// </summary>
internal sealed unsafe class FrameRenderer : IRenderBackend, IDisposable
{
    // the extra textures of one post effect, kept from frame to frame
    readonly List<(string name, RlTexture tex)> postExtras = new();
    readonly GpuResources gpu;
    readonly WorldRenderer world;
    readonly OutlineDrawing outlines;
    /// <summary>
    /// Colour-only targets made by Rent and kept for reuse; a target in pool but not in inUse is
    /// free to lend.
    /// </summary>
    readonly List<GpuTarget> pool = new();
    readonly HashSet<GpuTarget> inUse = new();
    /// <summary>
    /// Each camera's view-projection matrix from the last time it was drawn, written at the end of
    /// RenderCamera and read by motion blur on the next frame.
    /// </summary>
    readonly Dictionary<ECamera, Matrix4x4> previousViewProj = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<EMaterial> reported = new(ReferenceEqualityComparer.Instance);
    GpuTarget? scene;
    GpuTarget? depthNormals;
    ECamera? currentCamera;
    GpuTarget? currentTarget;

    public GpuResources Gpu => gpu;
    public WorldRenderer World => world;
    public GpuTarget? Output => scene;

    /// <summary>Draws over the finished picture (the UI), in window pixels.</summary>
    public Action<int, int>? Overlay { get; set; }

    public FrameRenderer()
    {
        gpu = new GpuResources();
        world = new WorldRenderer(gpu);
        outlines = new OutlineDrawing(gpu);
        Effects = new EffectsRenderer(gpu);
        world.Extras = Effects.Draw;
        var particles = new ParticlesRenderer();
        Effects.More = particles.Draw;
    }

    public EffectsRenderer Effects { get; }

    readonly List<ECamera> orderedCameras = new();

    GpuProgram? CopyProgram => gpu.Builtin("copy", () => (BuiltinShaders.Version(BuiltinShaders.BlitVertex), BuiltinShaders.Version(BuiltinShaders.CopyFragment)));

    /// <summary>
    /// Rebuilds the targets on the first call and when the window size differs from scene's. The
    /// pool goes too, since Rent matches sizes exactly and targets of the old size would mostly lie
    /// unused.
    /// </summary>
    void EnsureTargets(int w, int h)
    {
        if (scene is { } s && s.Width == w && s.Height == h) return;
        scene?.Dispose();
        depthNormals?.Dispose();
        foreach (var t in pool) t.Dispose();
        pool.Clear();
        inUse.Clear();
        scene = GpuTarget.Create(w, h, depth: true, stencil: true);
        depthNormals = GpuTarget.Create(w, h, depth: true, filter: FilterMode.Point);
    }

    public void Render(int width, int height)
    {
        EnsureTargets(width, height);
        // Takes back what the last frame left rented, for instance a temporary that a failed pass
        // did not release.
        ReturnAll();
        var target = scene!;
        world.BeginFrame();
        Raylib.BeginTextureMode(target.AsRenderTexture);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndTextureMode();

        var cameras = RenderRegistry.CamerasByDepth();
        // Shadows are drawn once per frame, for the main camera or else the last screen camera in
        // depth order; with neither they are skipped.
        var shadowCamera = ECamera.Main ?? cameras.LastOrDefault(c => c.TargetTexture is null);
        Gl.Mark("start");
        if (shadowCamera != null) world.RenderShadows(shadowCamera);
        Gl.Mark("shadows");

        // cameras that draw into textures go first, so the screen cameras can show them
        var ordered = orderedCameras;
        ordered.Clear();
        foreach (var c in cameras) if (c.TargetTexture != null) ordered.Add(c);
        foreach (var c in cameras) if (c.TargetTexture is null) ordered.Add(c);
        // Post effects work on the whole of scene, so they run once, with the last screen camera,
        // after the others have drawn into it.
        var lastScreen = ordered.LastOrDefault(c => c.TargetTexture is null);
        foreach (var cam in ordered)
        {
            try { RenderCamera(cam, cam == lastScreen); }
            catch (Exception e) { Log.Exception(e, $"Drawing camera '{cam.Name}'"); }
        }

        if (Overlay is { } overlay)
        {
            Raylib.BeginTextureMode(target.AsRenderTexture);
            Rlgl.DisableDepthTest();
            try { overlay(width, height); }
            catch (Exception e) { Log.Exception(e, "Drawing the UI"); }
            // rlgl collects draws and sends them later, so the UI must be flushed while the depth
            // test is still off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Each stage sits in its own Begin and End pair, because the passes run between stages and
    /// bind targets of their own. The matrix for motion blur is stored after post-processing, which
    /// still needs the previous one.
    /// </summary>
    void RenderCamera(ECamera cam, bool withPost)
    {
        var target = cam.TargetTexture != null ? gpu.Target(cam.TargetTexture) : scene!;
        currentCamera = cam;
        currentTarget = target;
        var px = cam.PixelRect;
        int w = Math.Max(1, (int)px.Width), h = Math.Max(1, (int)px.Height);
        // Colour and depth carry the same GpuTarget; Blit tells them apart by Kind and then picks
        // its Color or Depth texture.
        var color = new RenderTarget("_CameraColorTexture", RenderTargetKind.CameraColor, w, h) { Handle = target };
        var depth = new RenderTarget("_CameraDepthTexture", RenderTargetKind.CameraDepth, w, h, FilterMode.Point) { Handle = target };
        var dn = new RenderTarget("_CameraDepthNormalsTexture", RenderTargetKind.DepthNormals, w, h, FilterMode.Point) { Handle = depthNormals };
        var ctx = RenderPipeline.BeginCamera(cam, this, color, depth, dn);

        world.Collect(cam);
        // Drawn only on request and only for screen cameras, as the shared target has scene's size
        // and may not match a camera's own texture.
        if ((cam.DepthTextureMode & DepthTextureMode.DepthNormals) != 0 && cam.TargetTexture is null)
        {
            Begin(depthNormals!, cam, px);
            world.DrawDepthNormals(cam);
            End();
        }

        Begin(target, cam, px, world3D: false);
        world.Clear(cam, new Rect(0, 0, px.Width, px.Height), (int)px.Height);
        End();
        RenderPipeline.Execute(ctx, RenderPassEvent.BeforeOpaques);

        Gl.Mark("clear+collect");
        Begin(target, cam, px);
        world.DrawOpaques(cam);
        End();
        Gl.Mark("opaques");
        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            Begin(target, cam, px, world3D: false);
            world.DrawSky(cam, new Rect(0, 0, px.Width, px.Height), (int)px.Height);
            End();
        }
        RenderPipeline.Execute(ctx, RenderPassEvent.AfterOpaques);

        Begin(target, cam, px);
        world.DrawTransparents(cam);
        if (world.Extras is { } extras) extras(cam, cam.WorldToCameraMatrix, cam.ProjectionMatrix);
        outlines.Draw(cam, w, h, target.HasStencil);
        End();
        Gl.Mark("sky+transparents");
        RenderPipeline.Execute(ctx, RenderPassEvent.AfterTransparents);
        RenderPipeline.Execute(ctx, RenderPassEvent.BeforePostProcessing);
        if (withPost && cam.AllowPostProcessing) ApplyPostProcessing(cam, target);
        RenderPipeline.Execute(ctx, RenderPassEvent.AfterPostProcessing);
        RenderPipeline.EndCamera(ctx);
        Gl.Mark("passes+post");
        previousViewProj[cam] = cam.ViewProjectionMatrix;
        currentCamera = null;
    }

    /// <summary>
    /// Opens a drawing stage. BeginTextureMode sets a viewport and projection for the whole target,
    /// so the camera's own must be set after it. With world3D false, coordinates are pixels from
    /// the viewport's top left corner.
    /// </summary>
    void Begin(GpuTarget target, ECamera cam, Rect px, bool world3D = true)
    {
        Raylib.BeginTextureMode(target.AsRenderTexture);
        int w = Math.Max(1, (int)px.Width), h = Math.Max(1, (int)px.Height);
        Rlgl.Viewport((int)px.X, (int)px.Y, w, h);
        if (world3D) WorldRenderer.SetCameraMatrices(cam, out _, out _);
        else
        {
            // 2D over the camera's viewport, Y down from its top as Raylib draws (its quads lie at the far plane)
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        }
        Rlgl.EnableDepthTest();
    }

    static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
    }

    // ---- post-processing --------------------------------------------------------------------

    GpuProgram? Post(string key, string fragment) => gpu.Builtin(key, fragment, static f => (BuiltinShaders.Version(BuiltinShaders.BlitVertex), BuiltinShaders.Version(f)));

    /// <summary>
    /// Chains the effects: src is the latest picture, and each effect reads it and writes another
    /// target, since one target cannot be read and written at once. An effect without a program is
    /// left out. The result must end up in target, so it is copied back if the last effect wrote
    /// elsewhere.
    /// </summary>
    void ApplyPostProcessing(ECamera cam, GpuTarget target)
    {
        var profile = PostProcessProfile.Shared;
        var src = target;
        int w = target.Width, h = target.Height;
        var nearFar = new Vector2(cam.NearClipPlane, cam.FarClipPlane);

        // edges first: the later passes then read a smoothed picture, and the last one writes the target
        if (Post("edges", BuiltinShaders.EdgeSmoothFragment) is { } ep)
        {
            var dst = Rent(w, h);
            ep.Set("texel", new Vector2(1f / w, 1f / h));
            Draw(ep, src.Color, dst);
            src = dst;
        }

        if (profile.DepthOfField is { IsActive: true } dof && Post("dof", BuiltinShaders.DepthOfFieldFragment) is { } dp)
        {
            var dst = Rent(w, h);
            // A focal length of 50 is sent as 0.05. The blur limit scales with the height to cover
            // the same share of the picture: 4 stays 4 at 720 rows and becomes 6 at 1080.
            dp.Set("dofParams", new Vector4(dof.FocusDistance.Value, dof.Aperture.Value, dof.FocalLength.Value / 1000f, dof.MaxBlur.Value * h / 720f));
            dp.Set("texel", new Vector2(1f / w, 1f / h));
            dp.Set("screenHeight", (float)h);
            dp.Set("nearFar", nearFar);
            Draw(dp, src.Color, dst, ("_CameraDepthTexture", target.Depth));
            src = Swap(src, target, dst);
        }
        // A camera with no stored matrix, as on its first frame, has nothing to compare with and
        // skips the blur.
        if (profile.MotionBlur is { IsActive: true } mb && previousViewProj.TryGetValue(cam, out var prev) && Post("motion", BuiltinShaders.MotionBlurFragment) is { } mp)
        {
            var dst = Rent(w, h);
            Matrix4x4.Invert(cam.ViewProjectionMatrix, out var inv);
            mp.SetMatrix("invViewProj", inv);
            mp.SetMatrix("prevViewProj", prev);
            mp.Set("intensity", mb.Intensity.Value);
            mp.Set("clampLength", mb.Clamp.Value);
            mp.Set("nearFar", nearFar);
            Draw(mp, src.Color, dst, ("_CameraDepthTexture", target.Depth));
            src = Swap(src, target, dst);
        }
        var ld = profile.LensDistortion; var ca = profile.ChromaticAberration; var cadj = profile.ColorAdjustments; var vig = profile.Vignette;
        // Four effects share one pass, which runs if any is active. The inactive ones must then be
        // sent neutral values, such as zero strength or a factor of 1.
        bool uber = ld is { IsActive: true } || ca is { IsActive: true } || cadj is { IsActive: true } || vig is { IsActive: true };
        if (uber && Post("uber", BuiltinShaders.UberFragment) is { } up)
        {
            up.Set("lens", ld is { IsActive: true } ? new Vector4(ld.Intensity.Value, ld.XMultiplier.Value, ld.YMultiplier.Value, ld.Scale.Value) : new Vector4(0, 1, 1, 1));
            up.Set("lensCenter", ld?.Center.XY ?? new Vector2(0.5f));
            up.Set("chroma", ca is { IsActive: true } ? ca.Intensity.Value : 0f);
            bool adj = cadj is { IsActive: true };
            // Exposure is a power of two: 1 doubles the factor and -1 halves it. For contrast and
            // saturation, -100 gives 0, 0 gives 1 and 20 gives 1.2.
            up.Set("exposure", adj ? MathF.Pow(2f, cadj!.PostExposure.Value) : 1f);
            up.Set("contrast", adj ? (cadj!.Contrast.Value + 100f) / 100f : 1f);
            up.Set("saturation", adj ? (cadj!.Saturation.Value + 100f) / 100f : 1f);
            up.Set("hueShift", adj ? cadj!.HueShift.Value * MathEx.Deg2Rad : 0f);
            up.Set("colorFilter", adj ? cadj!.ColorFilter.Value : Engine.Color.White);
            bool v = vig is { IsActive: true };
            up.Set("vignette", v ? new Vector4(vig!.Intensity.Value * 1.6f, vig.Smoothness.Value, vig.Rounded.Value ? 1 : 0, w / (float)h) : Vector4.Zero);
            up.Set("vignetteColor", v ? vig!.Color.Value : Engine.Color.Black);
            up.Set("vignetteCenter", vig?.Center.XY ?? new Vector2(0.5f));
            // When src is an earlier effect's result, this pass can write straight into target and
            // save the final copy. If src is still target, it needs a rented one.
            var dst = src == target ? Rent(w, h) : target;
            Draw(up, src.Color, dst);
            if (dst != target) src = Swap(src, target, dst);
            else src = target;
        }
        if (src != target) Gl.Copy(src, target);
        ReturnAll();
    }

    /// <summary>
    /// Moves the chain on one step: frees the picture just read, unless it is keep, which the pool
    /// does not own, and makes next the current one.
    /// </summary>
    GpuTarget Swap(GpuTarget previous, GpuTarget keep, GpuTarget next)
    {
        if (previous != keep) Return(previous);
        return next;
    }

    /// <summary>
    /// Lends a free pooled target of exactly this size, or makes one. It has no depth buffer and
    /// may still hold the pixels of its last use, so the borrower must overwrite it.
    /// </summary>
    GpuTarget Rent(int w, int h)
    {
        foreach (var t in pool)
            if (!inUse.Contains(t) && t.Width == w && t.Height == h) { inUse.Add(t); return t; }
        var n = GpuTarget.Create(w, h, depth: false);
        pool.Add(n);
        inUse.Add(n);
        return n;
    }

    void Return(GpuTarget t) => inUse.Remove(t);
    void ReturnAll() => inUse.Clear();

    /// <summary>Draws a texture over the whole destination through a program, with extra textures bound.</summary>
    void Draw(GpuProgram program, RlTexture source, GpuTarget destination, params ReadOnlySpan<(string name, RlTexture tex)> extra)
    {
        Raylib.BeginTextureMode(destination.AsRenderTexture);
        Rlgl.DisableDepthTest();
        // Unit 0 is for the source. Extras count from 1, and one the program has no location for
        // takes no unit: if the second of three is missing, the first and third get 1 and 2.
        int unit = 1;
        foreach (var (name, tex) in extra)
        {
            if (program.Loc(name) < 0) continue;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(tex.Id);
            program.Set(name, unit);
            unit++;
        }
        Rlgl.ActiveTextureSlot(0);
        // a full-screen draw replaces what is there, whatever alpha it writes
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(program.Shader);
        FullScreen.Quad(source, new Rect(0, 0, destination.Width, destination.Height), destination.Height);
        // Ending the shader mode sends the batched quad, so blending and the depth test come back
        // on only after it.
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Raylib.EndTextureMode();
    }

    // ---- the passes' backend ----------------------------------------------------------------

    GpuTarget? Resolve(RenderTarget t) => t.Handle as GpuTarget;

    public void AllocateTemporary(RenderContext context, RenderTarget target) => target.Handle = Rent(target.Width, target.Height);

    public void ReleaseTemporary(RenderTarget target)
    {
        if (target.Handle is GpuTarget g) Return(g);
        target.Handle = null;
    }

    /// <summary>
    /// Chooses a path by its input. A colour copy without a material between two different targets
    /// goes through Gl.Copy, which cannot move depth; the rest is a full-screen draw, using the
    /// copy program where the material brings no shader of its own. A source or destination with no
    /// GpuTarget behind it makes the call do nothing.
    /// </summary>
    public void Blit(RenderContext context, RenderTarget source, RenderTarget destination, EMaterial? material, int pass)
    {
        var src = Resolve(source);
        var dst = Resolve(destination);
        if (src is null || dst is null) return;
        var srcTex = source.Kind == RenderTargetKind.CameraDepth ? src.Depth : src.Color;
        GpuProgram? program;
        if (material is null && src != dst && source.Kind != RenderTargetKind.CameraDepth)
        {
            Gl.Copy(src, dst);
            return;
        }
        if (material is null || material.Shader is null || material.Shader.IsBuiltin) program = CopyProgram;
        else
        {
            program = gpu.Program(material.Shader, ProgramUse.Blit);
            if (program is null)
            {
                if (reported.Add(material)) Log.Warning($"Pass '{context.Camera.Name}': material '{material.Name}' did not compile; it draws nothing.");
                return;
            }
        }
        if (program is null) return;
        GpuTarget? copy = null;
        if (src == dst)
        {
            // reading and writing one target at once is undefined: go through a copy
            copy = Rent(dst.Width, dst.Height);
            Draw(CopyProgram!, srcTex, copy);
            srcTex = copy.Color;
        }
        // One list serves each blit to avoid allocating; it is cleared first, as it still holds
        // the last blit's textures.
        var extra = postExtras;
        extra.Clear();
        if (material != null)
        {
            foreach (var (name, value) in material.Floats) program.SetDeclared(name, value);
            foreach (var (name, value) in material.Vectors) program.SetDeclared(name, value);
            foreach (var (name, m) in material.Matrices) program.SetMatrix(name, m);
            foreach (var (name, tex) in material.Textures)
                if (name != EMaterial.MainTextureProperty) extra.Add((name, gpu.Texture(tex)));
        }
        // Taken from srcTex, which may now be the copy: 1920 by 1080 gives (1/1920, 1/1080, 1920,
        // 1080). These values are set after the material's, so a property of the same name does
        // not replace them.
        program.Set("_MainTex_TexelSize", new Vector4(1f / srcTex.Width, 1f / srcTex.Height, srcTex.Width, srcTex.Height));
        program.Set("_ScreenParams", new Vector4(context.Width, context.Height, 1f + 1f / context.Width, 1f + 1f / context.Height));
        float t = Time.Elapsed;
        program.Set("_Time", new Vector4(t / 20f, t, t * 2f, t * 3f));
        program.Set("_CameraNearFar", new Vector2(context.Camera.NearClipPlane, context.Camera.FarClipPlane));
        if (Resolve(context.CameraDepth) is { } d && d.HasDepth) extra.Add(("_CameraDepthTexture", d.Depth));
        if (depthNormals != null) extra.Add(("_CameraDepthNormalsTexture", depthNormals.Color));
        // AsSpan views the list's own storage, so extra must not change until Draw returns.
        Draw(program, srcTex, dst, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(extra));
        if (copy != null) Return(copy);
    }

    public void Dispose()
    {
        scene?.Dispose();
        depthNormals?.Dispose();
        foreach (var t in pool) t.Dispose();
        world.Dispose();
        outlines.Dispose();
        gpu.Dispose();
    }
}
