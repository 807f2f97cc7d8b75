namespace Hushfire.Engine;

/// <summary>
/// The fixed points of a camera's frame at which passes run. Values between them run at the next
/// point (a pass at 200 runs before the opaques, one at 400 after the transparents).
/// </summary>
public enum RenderPassEvent
{
    BeforeOpaques = 250,
    AfterOpaques = 300,
    AfterTransparents = 500,
    BeforePostProcessing = 550,
    AfterPostProcessing = 600,
}

public enum RenderTargetKind { CameraColor, CameraDepth, DepthNormals, Temporary, Texture }

/// <summary>A colour target a pass reads or draws into; the drawing host keeps the real one in <see cref="Handle"/>.</summary>
public sealed class RenderTarget
{
    public string Name { get; }
    public RenderTargetKind Kind { get; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public FilterMode FilterMode { get; internal set; }
    public RenderTexture? Texture { get; }
    /// <summary>The drawing host's own object for this target.</summary>
    public object? Handle { get; set; }

    public RenderTarget(string name, RenderTargetKind kind, int width, int height, FilterMode filter = FilterMode.Bilinear, RenderTexture? texture = null)
    {
        Name = name;
        Kind = kind;
        Width = width;
        Height = height;
        FilterMode = filter;
        Texture = texture;
    }

    public override string ToString() => $"{Name} ({Kind} {Width}x{Height})";
}

/// <summary>What a drawing host does for passes. The headless recorder only notes the calls.</summary>
public interface IRenderBackend
{
    /// <summary>Draws the source over the whole destination, through the material's pass (-1: all passes) or copied as it is.</summary>
    void Blit(RenderContext context, RenderTarget source, RenderTarget destination, Material? material, int pass);
    void AllocateTemporary(RenderContext context, RenderTarget target);
    void ReleaseTemporary(RenderTarget target);
}

/// <summary>One camera's frame as the passes see it: the camera, its targets and the drawing calls.</summary>
public sealed class RenderContext
{
    readonly IRenderBackend backend;
    readonly List<RenderTarget> temporaries = new();
    internal readonly List<RenderPass> Queue = new();

    public Camera Camera { get; }
    /// <summary>The camera's pixel size.</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>The camera's colour image; passes draw back into it.</summary>
    public RenderTarget CameraColor { get; }
    public RenderTarget CameraDepth { get; }
    /// <summary>View-space normals and depth of the opaque scene ("_CameraDepthNormalsTexture").</summary>
    public RenderTarget DepthNormals { get; }
    public float DeltaTime => Time.DeltaTime;

    public RenderContext(Camera camera, IRenderBackend backend, RenderTarget color, RenderTarget depth, RenderTarget depthNormals)
    {
        Camera = camera;
        this.backend = backend;
        Width = color.Width;
        Height = color.Height;
        CameraColor = color;
        CameraDepth = depth;
        DepthNormals = depthNormals;
    }

    /// <summary>Queues a pass for this camera's frame (features call this).</summary>
    public void Enqueue(RenderPass pass)
    {
        if (pass is null || Queue.Contains(pass)) return;
        Queue.Add(pass);
    }

    /// <summary>A colour target for this frame, released when the camera has finished.</summary>
    public RenderTarget GetTemporary(string name, int width, int height, FilterMode filter = FilterMode.Point)
    {
        var t = new RenderTarget(name, RenderTargetKind.Temporary, Math.Max(1, width), Math.Max(1, height), filter);
        backend.AllocateTemporary(this, t);
        temporaries.Add(t);
        return t;
    }

    public IReadOnlyList<RenderTarget> Temporaries => temporaries;

    /// <summary>
    /// Draws the source into the destination through a material (or copies it without one). A
    /// material whose shader is missing draws nothing and is logged once.
    /// </summary>
    public void Blit(RenderTarget source, RenderTarget destination, Material? material = null, int pass = 0)
    {
        if (material != null && material.Shader is null)
        {
            RenderPipeline.WarnOnce(material, $"Material '{material.Name}' has no shader ('{material.ShaderName}'); it draws nothing.");
            return;
        }
        backend.Blit(this, source, destination, material, pass);
    }

    internal void ReleaseAll()
    {
        foreach (var t in temporaries) backend.ReleaseTemporary(t);
        temporaries.Clear();
    }
}

/// <summary>A step of the frame that draws full-screen work at one of the fixed points.</summary>
public abstract class RenderPass
{
    public RenderPassEvent Event { get; set; } = RenderPassEvent.BeforePostProcessing;
    public string ProfilerTag { get; set; }
    public bool Enabled { get; set; } = true;

    protected RenderPass() => ProfilerTag = GetType().Name;

    /// <summary>Runs at the pass's point of the frame, once per camera that queued it.</summary>
    public abstract void Execute(RenderContext context);

    /// <summary>After the camera's frame, before its temporary targets are released.</summary>
    public virtual void FrameCleanup(RenderContext context) { }
}

/// <summary>Part of the pipeline's set-up: creates its passes once and queues them for each camera's frame.</summary>
public abstract class RenderFeature
{
    public string Name { get; set; }
    public bool IsActive { get; set; } = true;
    internal bool Created;

    protected RenderFeature() => Name = GetType().Name;

    /// <summary>Called once, when the feature joins the pipeline.</summary>
    public abstract void Create();

    /// <summary>Every frame for every camera: hand the passes the camera's targets and queue them.</summary>
    public abstract void AddRenderPasses(RenderContext context);
}

/// <summary>
/// The pipeline: features and passes that run at fixed points of each camera's frame. A drawing host
/// sets <see cref="Backend"/> and runs the frame itself; headless, every camera's passes run at the
/// end of LateUpdate against a recorder that keeps the last frame's calls.
/// </summary>
public static class RenderPipeline
{
    static readonly List<RenderFeature> features = new();
    static readonly List<RenderPass> passes = new();
    static readonly HashSet<object> warned = new(ReferenceEqualityComparer.Instance);
    static bool registered;

    public static readonly RenderPassEvent[] Points =
    {
        RenderPassEvent.BeforeOpaques, RenderPassEvent.AfterOpaques, RenderPassEvent.AfterTransparents,
        RenderPassEvent.BeforePostProcessing, RenderPassEvent.AfterPostProcessing,
    };

    /// <summary>The drawing host's backend; null when headless.</summary>
    public static IRenderBackend? Backend { get; set; }

    /// <summary>The recorder that headless frames run against.</summary>
    public static RecordingRenderBackend Headless { get; } = new();

    public static IReadOnlyList<RenderFeature> Features => features;
    public static IReadOnlyList<RenderPass> Passes => passes;

    static RenderPipeline()
    {
        // passes belong to a run (components add them); features to the process's set-up
        Runtime.Resetting += () => { lock (warned) warned.Clear(); Headless.Clear(); passes.Clear(); contexts.Clear(); };
    }

    internal static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        Runtime.RegisterSystem(new HeadlessRenderSystem());
    }

    /// <summary>Adds a feature (created now, once); it stays until removed.</summary>
    public static void AddFeature(RenderFeature feature)
    {
        if (features.Contains(feature)) return;
        if (!feature.Created)
        {
            feature.Created = true;
            try { feature.Create(); }
            catch (Exception e) { Log.Exception(e, $"Render feature {feature.Name} failed to create"); }
        }
        features.Add(feature);
        EnsureRegistered();
    }

    public static bool RemoveFeature(RenderFeature feature) => features.Remove(feature);

    /// <summary>Adds a pass queued for every camera, until removed or the runtime resets.</summary>
    public static void AddPass(RenderPass pass)
    {
        if (!passes.Contains(pass)) passes.Add(pass);
        EnsureRegistered();
    }

    public static bool RemovePass(RenderPass pass) => passes.Remove(pass);

    /// <summary>The fixed point a pass event runs at.</summary>
    public static RenderPassEvent PointOf(RenderPassEvent e)
    {
        foreach (var p in Points)
            if ((int)e <= (int)p) return p;
        return RenderPassEvent.AfterPostProcessing;
    }

    /// <summary>Starts a camera's frame: the features queue their passes.</summary>
    public static RenderContext BeginCamera(Camera camera, IRenderBackend backend, RenderTarget color, RenderTarget depth, RenderTarget depthNormals) =>
        Queue(new RenderContext(camera, backend, color, depth, depthNormals));

    static RenderContext Queue(RenderContext ctx)
    {
        // by index: a feature may add another while it queues
        for (int i = 0; i < features.Count; i++)
        {
            var f = features[i];
            if (!f.IsActive) continue;
            try { f.AddRenderPasses(ctx); }
            catch (Exception e) { Log.Exception(e, $"Render feature {f.Name}"); }
        }
        for (int i = 0; i < passes.Count; i++) ctx.Enqueue(passes[i]);
        return ctx;
    }

    [ThreadStatic] static List<RenderPass>? scratch;

    /// <summary>Runs the queued passes that belong to one fixed point, in the order they were queued.</summary>
    public static void Execute(RenderContext ctx, RenderPassEvent point)
    {
        var due = scratch ??= new List<RenderPass>();
        int start = due.Count; // a pass may run a camera of its own inside this call
        foreach (var p in ctx.Queue)
            if (PointOf(p.Event) == point) due.Add(p);
        // a stable insertion sort by event keeps the order of queueing among equals
        for (int i = start + 1; i < due.Count; i++)
        {
            var p = due[i];
            int j = i - 1;
            while (j >= start && (int)due[j].Event > (int)p.Event) { due[j + 1] = due[j]; j--; }
            due[j + 1] = p;
        }
        try
        {
            for (int i = start; i < due.Count; i++)
            {
                var p = due[i];
                if (!p.Enabled) continue;
                try { p.Execute(ctx); }
                catch (Exception e) { Log.Exception(e, $"Render pass {p.ProfilerTag}"); }
            }
        }
        finally { due.RemoveRange(start, due.Count - start); }
    }

    /// <summary>Ends a camera's frame: passes clean up, temporary targets are released.</summary>
    public static void EndCamera(RenderContext ctx)
    {
        foreach (var p in ctx.Queue)
        {
            try { p.FrameCleanup(ctx); }
            catch (Exception e) { Log.Exception(e, $"Render pass {p.ProfilerTag} cleanup"); }
        }
        ctx.ReleaseAll();
    }

    /// <summary>Whether a pass queued for this camera's frame runs at the point.</summary>
    public static bool HasPasses(RenderContext ctx, RenderPassEvent point) => ctx.Queue.Any(p => p.Enabled && PointOf(p.Event) == point);

    /// <summary>Runs one camera's whole frame of passes against a backend (headless frames and tests).</summary>
    public static void RunCamera(Camera camera, IRenderBackend backend)
    {
        var ctx = Queue(ContextFor(camera, backend));
        foreach (var point in Points) Execute(ctx, point);
        EndCamera(ctx);
        ctx.Queue.Clear();
    }

    static readonly Dictionary<(Camera, IRenderBackend), RenderContext> contexts = new();

    // one context per camera and backend, kept while the camera's size stays, so headless frames allocate nothing
    static RenderContext ContextFor(Camera camera, IRenderBackend backend)
    {
        int w = camera.PixelWidth, h = camera.PixelHeight;
        if (contexts.TryGetValue((camera, backend), out var ctx) && ctx.Width == w && ctx.Height == h && ctx.Queue.Count == 0) return ctx;
        ctx = new RenderContext(camera, backend,
            new RenderTarget("_CameraColorTexture", RenderTargetKind.CameraColor, w, h),
            new RenderTarget("_CameraDepthTexture", RenderTargetKind.CameraDepth, w, h, FilterMode.Point),
            new RenderTarget("_CameraDepthNormalsTexture", RenderTargetKind.DepthNormals, w, h, FilterMode.Point));
        if (contexts.Count > 32) contexts.Clear(); // cameras come and go (shot cameras)
        contexts[(camera, backend)] = ctx;
        return ctx;
    }

    internal static void WarnOnce(object key, string message)
    {
        lock (warned)
            if (!warned.Add(key)) return;
        Log.Warning(message);
    }

    sealed class HeadlessRenderSystem : EngineSystem
    {
        public override int Order => 10_000;

        public override void LateUpdate()
        {
            if (Backend != null) return;
            Headless.Clear();
            if (features.Count == 0 && passes.Count == 0) return;
            foreach (var cam in RenderRegistry.CamerasByDepth()) RunCamera(cam, Headless);
        }
    }
}

/// <summary>Notes the drawing calls of a frame without drawing: what tests and headless runs see.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    public readonly record struct BlitCall(Camera Camera, RenderTarget Source, RenderTarget Destination, Material? Material, int Pass);

    readonly List<BlitCall> blits = new();
    readonly List<RenderTarget> allocated = new();
    int released;

    public IReadOnlyList<BlitCall> Blits => blits;
    public IReadOnlyList<RenderTarget> Allocated => allocated;
    public int ReleasedCount => released;

    public void Blit(RenderContext context, RenderTarget source, RenderTarget destination, Material? material, int pass) =>
        blits.Add(new BlitCall(context.Camera, source, destination, material, pass));

    public void AllocateTemporary(RenderContext context, RenderTarget target) => allocated.Add(target);
    public void ReleaseTemporary(RenderTarget target) => released++;

    public void Clear()
    {
        blits.Clear();
        allocated.Clear();
        released = 0;
    }
}
