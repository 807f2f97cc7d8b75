/*
 * Adds full-screen material passes and a depth-and-normals request to the render pipeline. Create
 * builds a feature's pass; AddRenderPasses then hands that pass its targets from the context and
 * enqueues it, so Create has to run first, and without a pass nothing is enqueued. The image
 * features send the camera colour through a material by way of a temporary target, because one
 * image cannot be read and written in the same blit. The depth-normals classes draw nothing
 * themselves and work by setting a flag on the camera.
 */
using Hushfire.Engine;

/// <summary>Redraws the camera image (or draws it into a named texture) through a material at a chosen point of the frame.</summary>
public sealed class BlitFeature : RenderFeature
{
    public enum Target { Color = 0, Texture = 1 }

    public sealed class BlitSettings
    {
        public RenderPassEvent Event = RenderPassEvent.AfterOpaques;
        public Material? blitMaterial;
        /// <summary>The material's shader pass; -1 draws all of them.</summary>
        public int blitMaterialPassIndex = -1;
        public Target destination = Target.Color;
        public string textureId = "_BlitPassTexture";
    }

    public BlitSettings settings = new();
    public BlitPass? renderPass;
    RenderTarget? m_RenderTextureHandle;

    public override void Create()
    {
        // The index is clamped to the material's passes and written back to the settings: with
        // three passes, 5 becomes 2 and -4 becomes -1. Without a material the upper bound is 1.
        // Math.Max holds that bound at -1 or above, since Math.Clamp throws when its maximum is
        // below its minimum.
        int highest = settings.blitMaterial != null ? settings.blitMaterial.PassCount - 1 : 1;
        settings.blitMaterialPassIndex = Math.Clamp(settings.blitMaterialPassIndex, -1, Math.Max(-1, highest));
        // The pass keeps the event, material and index it is given here, so changing those
        // settings later takes another Create. The destination setting is read anew in
        // AddRenderPasses.
        renderPass = new BlitPass(settings.Event, settings.blitMaterial, settings.blitMaterialPassIndex, Name);
        // Made even when the destination is Color, so a later switch to Texture finds its handle;
        // a new textureId needs another Create.
        m_RenderTextureHandle = new RenderTarget(settings.textureId, RenderTargetKind.Texture, 1, 1);
    }

    public override void AddRenderPasses(RenderContext context)
    {
        if (renderPass is null) return;
        var destination = settings.destination == Target.Color ? context.CameraColor : m_RenderTextureHandle!;
        // Checked on each call, so the warning repeats for as long as the material is missing.
        if (settings.blitMaterial is null)
        {
            Log.Warning($"Missing Blit Material. {nameof(BlitFeature)} blit pass will not execute. Check for missing reference in the assigned renderer.");
            return;
        }
        renderPass.Setup(context.CameraColor, destination);
        context.Enqueue(renderPass);
    }

    public sealed class BlitPass : RenderPass
    {
        /// <summary>
        /// Inside this class the enum hides the engine type of the same name, which is why the
        /// fields and Setup spell out Hushfire.Engine.RenderTarget.
        /// </summary>
        public enum RenderTarget { Color = 0, RenderTexture = 1 }

        public readonly Material? blitMaterial;
        public readonly int blitShaderPassIndex;
        /// <summary>
        /// Applies to the temporary target alone, which has the context's own width and height.
        /// </summary>
        public FilterMode filterMode = FilterMode.Point;
        Hushfire.Engine.RenderTarget? source;
        Hushfire.Engine.RenderTarget? destination;
        Hushfire.Engine.RenderTarget? m_TemporaryColorTexture;

        public BlitPass(RenderPassEvent e, Material? material, int passIndex, string tag)
        {
            Event = e;
            blitMaterial = material;
            blitShaderPassIndex = passIndex;
            ProfilerTag = tag;
        }

        public void Setup(Hushfire.Engine.RenderTarget source, Hushfire.Engine.RenderTarget destination)
        {
            this.source = source;
            this.destination = destination;
        }

        public override void Execute(RenderContext ctx)
        {
            if (source is null || destination is null) return;
            if (destination.Kind == RenderTargetKind.CameraColor)
            {
                // The material draws into the temporary target and a plain blit copies the result
                // back. The copy goes to source, which is the same camera image as destination
                // when AddRenderPasses did the setup.
                m_TemporaryColorTexture = ctx.GetTemporary("_TemporaryColorTexture", ctx.Width, ctx.Height, filterMode);
                ctx.Blit(source, m_TemporaryColorTexture, blitMaterial, blitShaderPassIndex);
                ctx.Blit(m_TemporaryColorTexture, source);
            }
            else ctx.Blit(source, destination, blitMaterial, blitShaderPassIndex);
        }

        // the pipeline releases the temporary target with the camera's frame
        public override void FrameCleanup(RenderContext context) => m_TemporaryColorTexture = null;
    }
}

/// <summary>
/// Redraws the camera image through one material after the transparent geometry, by way of a
/// temporary target; without a material it warns every frame and draws nothing.
/// </summary>
public abstract class MaterialImageFeature : RenderFeature
{
    readonly string commandName;
    MaterialImagePass? pass;

    protected MaterialImageFeature(string commandName) => this.commandName = commandName;

    /// <summary>
    /// Read again in AddRenderPasses, so a material swapped in the settings is used without another
    /// Create.
    /// </summary>
    protected abstract Material? SettingsMaterial { get; }

    /// <summary>The feature's pass, once created.</summary>
    public RenderPass? ImagePass => pass;

    public override void Create() => pass = new MaterialImagePass(SettingsMaterial, commandName);

    public override void AddRenderPasses(RenderContext context)
    {
        // Comes before the test for the pass, so a missing material is reported even if Create has
        // not run.
        if (SettingsMaterial is null)
        {
            Log.Warning("Missing Outline Material");
            return;
        }
        if (pass is null) return;
        pass.material = SettingsMaterial;
        pass.source = context.CameraColor;
        pass.destination = context.CameraColor;
        context.Enqueue(pass);
    }

    sealed class MaterialImagePass : RenderPass
    {
        public Material? material;
        public RenderTarget? source;
        public RenderTarget? destination;

        public MaterialImagePass(Material? material, string tag)
        {
            this.material = material;
            Event = RenderPassEvent.AfterTransparents;
            ProfilerTag = tag;
        }

        public override void Execute(RenderContext ctx)
        {
            if (material is null || source is null || destination is null) return;
            if (destination.Kind == RenderTargetKind.CameraColor)
            {
                var temp = ctx.GetTemporary("_TemporaryColorTexture", ctx.Width, ctx.Height, FilterMode.Point);
                // Shader pass 0 is fixed here, unlike BlitPass, which takes an index. The second
                // blit has no material and merely copies the result back.
                ctx.Blit(source, temp, material, 0);
                ctx.Blit(temp, source);
            }
            else ctx.Blit(source, destination, material, 0);
        }
    }
}

/// <summary>Edge detection over the camera image after the transparent geometry.</summary>
public sealed class EdgeDetectFeature : MaterialImageFeature
{
    public sealed class EdgeDetectSettings { public Material? outlineMaterial; }

    public EdgeDetectSettings settings = new();

    /// <summary>
    /// The string becomes the pass's ProfilerTag.
    /// </summary>
    public EdgeDetectFeature() : base("_OutlinePass") { }

    protected override Material? SettingsMaterial => settings.outlineMaterial;
}

/// <summary>Makes every camera draw the opaque scene's view-space normals and depth ("_CameraDepthNormalsTexture") before its opaques.</summary>
public sealed class DepthNormalsFeature : RenderFeature
{
    public Material? depthNormalsMaterial;
    public DepthNormalsPass? depthNormalsPass;

    public override void Create()
    {
        depthNormalsMaterial = new Material("Hidden/Internal-DepthNormalsTexture");
        depthNormalsPass = new DepthNormalsPass(depthNormalsMaterial);
    }

    public override void AddRenderPasses(RenderContext context)
    {
        if (depthNormalsPass is null) return;
        // the host draws the texture for cameras that ask for it, before their opaques
        context.Camera.DepthTextureMode |= DepthTextureMode.DepthNormals;
        depthNormalsPass.destination = context.DepthNormals;
        context.Enqueue(depthNormalsPass);
    }

    public sealed class DepthNormalsPass : RenderPass
    {
        public RenderTarget? destination;
        public readonly Material depthNormalsMaterial;
        public const string ShaderTag = "DepthOnly";

        public DepthNormalsPass(Material material)
        {
            depthNormalsMaterial = material;
            // Cast from a bare number, so renumbering the enum would move this pass without a
            // compile error.
            Event = (RenderPassEvent)200;
            ProfilerTag = "DepthNormals Prepass";
        }

        /// <summary>
        /// Empty because the host fills the texture for cameras whose DepthNormals flag
        /// AddRenderPasses has set.
        /// </summary>
        public override void Execute(RenderContext context) { }
    }
}

/// <summary>Makes its camera produce a depth-and-normals texture.</summary>
public sealed class DepthNormalCamera : Behaviour
{
    protected override void Start()
    {
        // The flag is OR-ed in to keep the modes already set, and it stays on when this component
        // is disabled. Without a Camera on the same object nothing happens.
        if (GetComponent<Camera>() is { } cam) cam.DepthTextureMode |= DepthTextureMode.DepthNormals;
    }
}
