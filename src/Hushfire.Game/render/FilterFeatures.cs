/*
 * Runs the game's full-screen filters as render passes that take their on/off state and values
 * from the volume's shared profile. GamePipeline registers the features; a feature's Create builds
 * its pass, and AddRenderPasses then hands the pass the camera's colour target and queues it. When
 * the pass executes, it looks up its parameter set by type, stops if the set is missing or off,
 * and otherwise advances its clock, writes the shader values and draws. A concrete filter supplies
 * only its shader name, its temporary's name and its values; the siren, super computer and diorama
 * filters also change the clock.
 */
using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// The pass of a full-screen filter: in every frame in which the filter's set is on in the stage's
/// volume, copies the camera image into a temporary target and draws it back through the filter's
/// shader, with the set's values and the filter's running time.
/// </summary>
public abstract class FilterPass<TSet> : RenderPass where TSet : PostProcessSettings
{
    /// <summary>
    /// Stays null when the shader isn't found; Execute then logs an error and draws nothing.
    /// </summary>
    protected readonly Material? material;
    protected TSet? filter;
    /// <summary>
    /// Set by Setup. While it is null, Execute draws to the context's own camera colour.
    /// </summary>
    protected RenderTarget? currentTarget;
    /// <summary>
    /// Advances only in frames that are drawn, because Render drives it: a filter switched off
    /// keeps its time and goes on from there when switched on again.
    /// </summary>
    protected float timeX;
    readonly string temporaryName;

    /// <summary>
    /// The tag serves as both the profiler's label and the material's name. A missing shader
    /// doesn't throw; the pass is still created, without a material.
    /// </summary>
    protected FilterPass(string shaderName, string temporaryName, string tag)
    {
        this.temporaryName = temporaryName;
        Event = RenderPassEvent.BeforePostProcessing;
        ProfilerTag = tag;
        var shader = Shader.Find(shaderName);
        if (shader is null) Log.Error("Shader not found.");
        else material = new Material(shader) { Name = tag };
    }

    public Material? Material => material;

    /// <summary>The filter's running time as last handed to the shader.</summary>
    public float TimeX => timeX;

    public void Setup(RenderTarget cameraColor) => currentTarget = cameraColor;

    /// <summary>
    /// The checks run from pass to camera to volume to set, and the first that fails leaves the
    /// camera image untouched.
    /// </summary>
    public override void Execute(RenderContext ctx)
    {
        if (material is null)
        {
            Log.Error("Material not created.");
            return;
        }
        if (!ctx.Camera.AllowPostProcessing) return;
        var volume = GlobalFunc.GetVolume();
        if (volume is null) return;
        // Looked up again at each execution, so a set that is switched, or a profile that is
        // exchanged, takes effect without rebuilding the pass.
        filter = volume.SharedProfile?.Get<TSet>();
        if (filter is null || !filter.IsActive) return;
        Render(ctx, filter, material, currentTarget ?? ctx.CameraColor);
    }

    void Render(RenderContext ctx, TSet set, Material mat, RenderTarget target)
    {
        int w = ctx.Width, h = ctx.Height;
        // The clock must come before the values: the siren flips StepFull in AdvanceTime and reads
        // it in SetParameters, so the other order would pair a new time with the old step.
        AdvanceTime(set, mat);
        SetValues(set, mat, w, h);
        // The image goes through a temporary because the filter's shader reads the picture while
        // it writes to the target. The temporary takes the context's width and height, and point
        // filtering keeps the copy from blending neighbouring pixels.
        var temp = ctx.GetTemporary(temporaryName, w, h, FilterMode.Point);
        ctx.Blit(target, temp);
        ctx.Blit(temp, target, mat, 0);
    }

    /// <summary>The running clock; restarts at 0 once past 100 seconds.</summary>
    protected virtual void AdvanceTime(TSet set, Material mat)
    {
        timeX += TimeStep();
        // The overshoot is dropped: 99.99 plus a step of 0.02 gives 100.01, which becomes 0 and
        // not 0.01.
        if (timeX > 100f) timeX = 0f;
        mat.SetFloat("_TimeX", timeX);
    }

    /// <summary>
    /// Override this to run the clock at another rate and keep the wrap at 100.
    /// </summary>
    protected virtual float TimeStep() => Time.DeltaTime;

    /// <summary>
    /// Override this instead of SetParameters when a shader takes no _ScreenResolution or needs the
    /// target's size for its own values.
    /// </summary>
    protected virtual void SetValues(TSet set, Material mat, int w, int h)
    {
        SetParameters(set, mat);
        mat.SetVector("_ScreenResolution", new Vector4(w, h, 0, 0));
    }

    /// <summary>
    /// Called by the base SetValues once per drawn frame, after the clock has moved and before the
    /// image is drawn.
    /// </summary>
    protected abstract void SetParameters(TSet set, Material mat);
}

/// <summary>A feature that creates one filter pass and queues it for every camera.</summary>
public abstract class FilterFeature<TPass, TSet> : RenderFeature where TPass : FilterPass<TSet> where TSet : PostProcessSettings
{
    /// <summary>
    /// Null until Create has run; AddRenderPasses queues nothing until then.
    /// </summary>
    public TPass? Pass { get; private set; }

    protected abstract TPass CreatePass();

    /// <summary>
    /// Calling it again replaces the pass, and with it the material and the clock, which restarts
    /// at 0.
    /// </summary>
    public override void Create() => Pass = CreatePass();

    /// <summary>
    /// Queues the pass whether or not the filter is on, since that is decided in Execute. Setup
    /// comes first so that the pass holds this camera's target.
    /// </summary>
    public override void AddRenderPasses(RenderContext context)
    {
        if (Pass is null) return;
        Pass.Setup(context.CameraColor);
        context.Enqueue(Pass);
    }
}

public sealed class ShockWaveFilterFeature : FilterFeature<ShockWaveFilterFeature.ShockWaveFilterPass, ShockWaveFilter>
{
    protected override ShockWaveFilterPass CreatePass() => new(Name);

    public sealed class ShockWaveFilterPass : FilterPass<ShockWaveFilter>
    {
        public ShockWaveFilterPass(string tag) : base("Filters/ShockWave", "_ShockWaveFilter", tag) { }

        /// <summary>
        /// The numbered uniforms have no meaning in common between filters: _Value is a position
        /// here but a size in the manga flash. Match each line to this filter's own shader.
        /// </summary>
        protected override void SetParameters(ShockWaveFilter s, Material m)
        {
            m.SetFloat("_Value", s.posX.Value);
            m.SetFloat("_Value2", s.posY.Value);
            m.SetFloat("_Value3", s.speed.Value);
            m.SetFloat("_Value4", s.size.Value);
            m.SetColor("_Value5", s.color.Value);
        }
    }
}

public sealed class SirenFilterFeature : FilterFeature<SirenFilterFeature.SirenFilterPass, SirenFilter>
{
    protected override SirenFilterPass CreatePass() => new(Name);

    public sealed class SirenFilterPass : FilterPass<SirenFilter>
    {
        /// <summary>
        /// Loaded only when the material could be created; null otherwise, or when the resource is
        /// missing.
        /// </summary>
        public readonly Texture2D? maskTexture;

        /// <summary>Which of the two speeds the current half-second cycle runs at.</summary>
        public bool StepFull { get; private set; }

        public SirenFilterPass(string tag) : base("Filters/Siren", "_SirenFilter", tag)
        {
            if (material != null) maskTexture = Resources.Load<Texture2D>("Shaders/Image/FlatMask");
        }

        /// <summary>
        /// Replaces the base clock with a cycle from 0 to 0.5 that changes speed at each restart.
        /// At speed 0.5 a frame of 0.02 s adds 0.01, so a cycle takes about one second. A speed of
        /// 0 holds the clock, and StepFull stays as it is until that speed is raised.
        /// </summary>
        protected override void AdvanceTime(SirenFilter s, Material m)
        {
            timeX += Time.DeltaTime * (StepFull ? s.stepSpeed.Value : s.speed.Value);
            if (timeX > 0.5f)
            {
                timeX = 0f;
                StepFull = !StepFull;
            }
            m.SetFloat("_TimeX", timeX);
        }

        protected override void SetParameters(SirenFilter s, Material m)
        {
            m.SetColor("_Color", s.color.Value);
            m.SetTexture("_Mask", maskTexture);
            // Already flipped by AdvanceTime in this frame, so _Step and _TimeX belong to the same
            // cycle.
            m.SetFloat("_Step", StepFull ? 1f : 0f);
        }
    }
}

public sealed class SuperComputerFilterFeature : FilterFeature<SuperComputerFilterFeature.SuperComputerFilterPass, SuperComputerFilter>
{
    protected override SuperComputerFilterPass CreatePass() => new(Name);

    public sealed class SuperComputerFilterPass : FilterPass<SuperComputerFilter>
    {
        public SuperComputerFilterPass(string tag) : base("Filters/SuperComputer", "_SuperComputerFilter", tag) { }

        /// <summary>
        /// A quarter of real time, so the wrap at 100 comes after about 400 seconds of drawing.
        /// </summary>
        protected override float TimeStep() => Time.DeltaTime * 0.25f;

        protected override void SetParameters(SuperComputerFilter s, Material m)
        {
            m.SetFloat("_AlphaHexa", s.alphaHexa.Value);
            // The two shape values go to numbered uniforms: shapeFormula to _Value, shape to
            // _Value2.
            m.SetFloat("_Value", s.shapeFormula.Value);
            m.SetFloat("_Value2", s.shape.Value);
            m.SetFloat("_BorderSize", s.borderSize.Value);
            m.SetColor("_BorderColor", s.borderColor.Value);
            m.SetFloat("_SpotSize", s.spotSize.Value);
            // The shader takes the centre as two floats, so the vector is split here.
            m.SetFloat("_PositionX", s.center.XY.X);
            m.SetFloat("_PositionY", s.center.XY.Y);
            m.SetFloat("_Radius", s.radius.Value);
        }
    }
}

public sealed class SuperHexagonFilterFeature : FilterFeature<SuperHexagonFilterFeature.SuperHexagonFilterPass, SuperHexagonFilter>
{
    protected override SuperHexagonFilterPass CreatePass() => new(Name);

    public sealed class SuperHexagonFilterPass : FilterPass<SuperHexagonFilter>
    {
        public SuperHexagonFilterPass(string tag) : base("Filters/SuperHexagon", "_SuperHexagonFilter", tag) { }

        protected override void SetParameters(SuperHexagonFilter s, Material m)
        {
            m.SetFloat("_AlphaHexa", s.alphaHexa.Value);
            // HexaSize takes _Value here, the uniform that receives shapeFormula in the super
            // computer filter.
            m.SetFloat("_Value", s.HexaSize.Value);
            m.SetFloat("_BorderSize", s.borderSize.Value);
            m.SetColor("_BorderColor", s.borderColor.Value);
            m.SetColor("_HexaColor", s.HexaColor.Value);
            m.SetFloat("_SpotSize", s.spotSize.Value);
            m.SetFloat("_PositionX", s.center.XY.X);
            m.SetFloat("_PositionY", s.center.XY.Y);
            m.SetFloat("_Radius", s.radius.Value);
        }
    }
}

public sealed class GlitchFilterFeature : FilterFeature<GlitchFilterFeature.GlitchFilterPass, GlitchFilter>
{
    protected override GlitchFilterPass CreatePass() => new(Name);

    public sealed class GlitchFilterPass : FilterPass<GlitchFilter>
    {
        public GlitchFilterPass(string tag) : base("Filters/Glitch", "_GlitchFilter", tag) { }
        protected override void SetParameters(GlitchFilter s, Material m) => m.SetFloat("_Value", s.value.Value);
    }
}

public sealed class DrunkFilterFeature : FilterFeature<DrunkFilterFeature.DrunkFilterPass, DrunkFilter>
{
    protected override DrunkFilterPass CreatePass() => new(Name);

    public sealed class DrunkFilterPass : FilterPass<DrunkFilter>
    {
        public DrunkFilterPass(string tag) : base("Filters/Drunk", "_DrunkFilter", tag) { }
        protected override void SetParameters(DrunkFilter s, Material m) => m.SetFloat("_Value", s.value.Value);
    }
}

public sealed class MangaFlashFilterFeature : FilterFeature<MangaFlashFilterFeature.MangaFlashFilterPass, MangaFlashFilter>
{
    protected override MangaFlashFilterPass CreatePass() => new(Name);

    public sealed class MangaFlashFilterPass : FilterPass<MangaFlashFilter>
    {
        public MangaFlashFilterPass(string tag) : base("Filters/MangaFlash", "_MangaFlashFilter", tag) { }

        protected override void SetParameters(MangaFlashFilter s, Material m)
        {
            m.SetFloat("_Value", s.size.Value);
            // A whole number in the set, widened to float for the shader.
            m.SetFloat("_Value2", s.speed.Value);
            m.SetFloat("_Value3", s.posX.Value);
            m.SetFloat("_Value4", s.posY.Value);
        }
    }
}

public sealed class NightVisionFilterFeature : FilterFeature<NightVisionFilterFeature.NightVisionFilterPass, NightVisionFilter>
{
    protected override NightVisionFilterPass CreatePass() => new(Name);

    public sealed class NightVisionFilterPass : FilterPass<NightVisionFilter>
    {
        public NightVisionFilterPass(string tag) : base("Filters/NightVision", "_NightVisionFilter", tag) { }
        protected override void SetParameters(NightVisionFilter s, Material m) => m.SetFloat("_Greenness", s.greenness.Value);
    }
}

public sealed class RadialBlurFilterFeature : FilterFeature<RadialBlurFilterFeature.RadialBlurFilterPass, RadialBlurFilter>
{
    protected override RadialBlurFilterPass CreatePass() => new(Name);

    public sealed class RadialBlurFilterPass : FilterPass<RadialBlurFilter>
    {
        public RadialBlurFilterPass(string tag) : base("Filters/RadialBlur", "_RadialBlurFilter", tag) { }

        protected override void SetParameters(RadialBlurFilter s, Material m)
        {
            m.SetFloat("_Value", s.intensity.Value);
            m.SetFloat("_Value2", s.movX.Value);
            m.SetFloat("_Value3", s.movY.Value);
            m.SetFloat("_Value4", s.blurWidth.Value);
        }
    }
}

public sealed class DioramaFilterRenderFeature : FilterFeature<DioramaFilterRenderFeature.DioramaFilterPass, DioramaFilter>
{
    protected override DioramaFilterPass CreatePass() => new(Name);

    public sealed class DioramaFilterPass : FilterPass<DioramaFilter>
    {
        /// <summary>The rotation by the golden angle (2.39996 rad) as (cos, sin, -sin, cos).</summary>
        public readonly Vector4 goldenRot = new(-0.7373688f, 0.6754904f, -0.6754904f, -0.7373688f);

        public DioramaFilterPass(string tag) : base("Custom/DioramaFilter", "_DioramaFilter", tag) { }

        // the tilt-shift has no clock and no resolution uniform
        protected override void AdvanceTime(DioramaFilter s, Material m) { }

        /// <summary>
        /// Replaces the base version without calling it, so neither _ScreenResolution nor
        /// SetParameters is involved.
        /// </summary>
        protected override void SetValues(DioramaFilter s, Material m, int w, int h)
        {
            m.SetVector("_Gradient", new Vector4(s.offset.Value, s.area.Value, s.spread.Value, 0));
            // The last two components are the size of one pixel in texture coordinates: at 1920 by
            // 1080 about 0.00052 and 0.00093. Width and height must not be 0.
            m.SetVector("_Params", new Vector4(s.samples.Value, s.radius.Value, 1f / w, 1f / h));
            m.SetVector("_GoldenRot", goldenRot);
        }

        /// <summary>
        /// Empty because SetValues above writes all the values; the base class still demands an
        /// implementation.
        /// </summary>
        protected override void SetParameters(DioramaFilter s, Material m) { }
    }
}

/// <summary>The render pipeline's configuration of the game: the ten filter features.</summary>
public static class GamePipeline
{
    /// <summary>
    /// Serves both as the guard against adding twice and as the record of what Remove has to take
    /// out.
    /// </summary>
    static readonly List<RenderFeature> added = new();

    /// <summary>Adds the filter features once per process (the pipeline outlives scenes).</summary>
    public static void Configure()
    {
        // Later calls do nothing until Remove empties the list; after that, Configure adds newly
        // built features.
        if (added.Count > 0) return;
        RenderFeature[] features =
        {
            new ShockWaveFilterFeature(), new SirenFilterFeature(), new SuperComputerFilterFeature(), new SuperHexagonFilterFeature(),
            new GlitchFilterFeature(), new DrunkFilterFeature(), new MangaFlashFilterFeature(), new NightVisionFilterFeature(),
            new RadialBlurFilterFeature(), new DioramaFilterRenderFeature(),
        };
        foreach (var f in features)
        {
            RenderPipeline.AddFeature(f);
            added.Add(f);
        }
    }

    /// <summary>
    /// The first added feature of the type, or null before Configure and after Remove.
    /// </summary>
    public static T? Feature<T>() where T : RenderFeature => added.OfType<T>().FirstOrDefault();

    /// <summary>Takes the game's features out of the pipeline (tests that build their own).</summary>
    public static void Remove()
    {
        // The features leave the pipeline before the list is cleared, because the list holds the
        // references needed to remove them.
        foreach (var f in added) RenderPipeline.RemoveFeature(f);
        added.Clear();
    }
}
