/*
 * Drives the full-screen filter passes against a recording backend, so a test can check which
 * blits and temporary targets a pass asked for, or read back the values on its material. A typical
 * test builds a stage volume, adds a settings object to the shared profile, calls Create on the
 * feature, then Run, which hands over the camera image before executing the pass. The camera,
 * recorder and profile are fields shared by the tests and helpers. Tests that read a clock call
 * Host.Step once first; executing a pass repeatedly after that adds the same frame time again and
 * again.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Render;

public sealed class FilterTests : GameTest
{
    readonly RecordingRenderBackend recorder = new();
    readonly Camera camera;
    /// <summary>
    /// The static shared instance, not one made for the test: a set already in it would spoil a
    /// check that expects none, so the theory below removes its set first.
    /// </summary>
    readonly PostProcessProfile profile = PostProcessProfile.Shared;

    public FilterTests()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // The expected clock values further down are built on this frame length: 0.02 after one
        // drawn frame, 0.05 after ten at quarter speed.
        Host.FrameSeconds = 0.02;
    }

    /// <summary>A stage controller with the volume the filters read; disabled so it does not start a stage.</summary>
    GameMode StageWithVolume(bool sharedProfile = true)
    {
        var go = new GameObject("GameMode");
        var mode = go.AddComponent<GameMode>();
        mode.Enabled = false;
        go.AddComponent<Volume>().UseSharedProfile = sharedProfile;
        return mode;
    }

    RenderContext Frame(int w = 1280, int h = 720)
    {
        // Recordings start afresh with each context, so assertions cover what ran since the last
        // Frame call. A test that reuses one context lets its blits add up over several runs.
        recorder.Clear();
        return new RenderContext(camera, recorder,
            new RenderTarget("_CameraColorTexture", RenderTargetKind.CameraColor, w, h),
            new RenderTarget("_CameraDepthTexture", RenderTargetKind.CameraDepth, w, h),
            new RenderTarget("_CameraDepthNormalsTexture", RenderTargetKind.DepthNormals, w, h));
    }

    /// <summary>Runs one frame of a pass as the pipeline does: the feature hands it the camera's image.</summary>
    static void Run(RenderFeature feature, RenderPass pass, RenderContext ctx)
    {
        feature.AddRenderPasses(ctx);
        pass.Execute(ctx);
    }

    /// <summary>
    /// Rows pair a feature with its settings type, its shader and the name of its temporary target.
    /// The features are only constructed here; the test calls Create itself, and the pass is
    /// fetched after that.
    /// </summary>
    public static TheoryData<RenderFeature, Type, string, string> Filters => new()
    {
        { new ShockWaveFilterFeature(), typeof(ShockWaveFilter), "Filters/ShockWave", "_ShockWaveFilter" },
        { new SirenFilterFeature(), typeof(SirenFilter), "Filters/Siren", "_SirenFilter" },
        { new SuperComputerFilterFeature(), typeof(SuperComputerFilter), "Filters/SuperComputer", "_SuperComputerFilter" },
        { new SuperHexagonFilterFeature(), typeof(SuperHexagonFilter), "Filters/SuperHexagon", "_SuperHexagonFilter" },
        { new GlitchFilterFeature(), typeof(GlitchFilter), "Filters/Glitch", "_GlitchFilter" },
        { new DrunkFilterFeature(), typeof(DrunkFilter), "Filters/Drunk", "_DrunkFilter" },
        { new MangaFlashFilterFeature(), typeof(MangaFlashFilter), "Filters/MangaFlash", "_MangaFlashFilter" },
        { new NightVisionFilterFeature(), typeof(NightVisionFilter), "Filters/NightVision", "_NightVisionFilter" },
        { new RadialBlurFilterFeature(), typeof(RadialBlurFilter), "Filters/RadialBlur", "_RadialBlurFilter" },
        { new DioramaFilterRenderFeature(), typeof(DioramaFilter), "Custom/DioramaFilter", "_DioramaFilter" },
    };

    /// <summary>
    /// Reads the public Pass property by reflection, since the theory knows its features only by
    /// their base type. Renaming the property on a feature would still compile here and fail at run
    /// time. A null Pass goes through the cast without an exception and shows up at its first use,
    /// so call Create beforehand.
    /// </summary>
    static RenderPass PassOf(RenderFeature f) => (RenderPass)f.GetType().GetProperty("Pass")!.GetValue(f)!;

    [Theory]
    [MemberData(nameof(Filters))]
    public void AFilterDrawsOnlyInFramesItsSetIsOnInTheStagesVolume(RenderFeature feature, Type setType, string shader, string temporary)
    {
        feature.Create();
        var pass = PassOf(feature);
        Assert.Equal(RenderPassEvent.BeforePostProcessing, pass.Event);
        Assert.Equal(feature.Name, pass.ProfilerTag);

        // no stage, then a stage whose profile lacks the set, then the set off: nothing drawn, no target taken
        var ctx = Frame();
        Run(feature, pass, ctx);
        StageWithVolume();
        profile.Remove(setType.Name);
        Run(feature, pass, ctx);
        // Only the Type is known here, so the set is made through its parameterless constructor.
        // It is added untouched, which makes the next run also a check that a new set starts
        // switched off.
        var set = (PostProcessSettings)Activator.CreateInstance(setType)!;
        profile.Add(set);
        Run(feature, pass, ctx);
        // The same context served all three runs and nothing cleared the recorder between them, so
        // these two checks cover them together.
        Assert.Empty(recorder.Blits);
        Assert.Empty(recorder.Allocated);

        set.Active = true;
        // The set is on now, so the camera's own switch is the one thing left that can hold the
        // pass back.
        camera.AllowPostProcessing = false;
        Run(feature, pass, ctx);
        Assert.Empty(recorder.Blits);

        camera.AllowPostProcessing = true;
        Run(feature, pass, ctx);
        // Still the same recording: exactly one target also proves that the run with the camera
        // switched off took none.
        var temp = Assert.Single(recorder.Allocated);
        Assert.Equal(temporary, temp.Name);
        Assert.Equal((1280, 720, FilterMode.Point), (temp.Width, temp.Height, temp.FilterMode));
        // The image makes a round trip, because a shader cannot reliably read the target it is
        // drawing to: a plain copy without material into the temporary, then the filter's pass 0
        // from there back to the camera.
        Assert.Collection(recorder.Blits,
            copy => Assert.Equal((ctx.CameraColor, temp, (Material?)null), (copy.Source, copy.Destination, copy.Material)),
            draw =>
            {
                Assert.Equal((temp, ctx.CameraColor, 0), (draw.Source, draw.Destination, draw.Pass));
                Assert.Equal(shader, draw.Material!.ShaderName);
            });
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Settings the test leaves alone are checked at their defaults, so changing a default in a
    /// filter breaks this test as well as changing a property name does.
    /// </summary>
    [Fact]
    public void FilterValuesReachTheirShaderProperties()
    {
        StageWithVolume();
        var shock = profile.Add<ShockWaveFilter>();
        shock.Active = true;
        shock.posX.Value = 0.25f;
        shock.size.Value = 99f; // clamped to 10
        var manga = profile.Add<MangaFlashFilter>();
        manga.Active = true;
        var diorama = profile.Add<DioramaFilter>();
        diorama.Active = true;
        var features = new RenderFeature[] { new ShockWaveFilterFeature(), new MangaFlashFilterFeature(), new DioramaFilterRenderFeature() };
        foreach (var f in features) f.Create();
        // One step gives the frame its 0.02 seconds; each pass then executes once, which is why
        // _TimeX is exactly one frame.
        Host.Step();
        foreach (var f in features) Run(f, PassOf(f), Frame());

        var s = ((ShockWaveFilterFeature)features[0]).Pass!.Material!;
        // posX arrives as 0.25 and size as its upper limit 10; the 0.5 and 1 between them were
        // never set here.
        Assert.Equal((0.25f, 0.5f, 1f, 10f), (s.GetFloat("_Value"), s.GetFloat("_Value2"), s.GetFloat("_Value3"), s.GetFloat("_Value4")));
        Assert.Equal(Color.White, s.GetColor("_Value5"));
        Assert.Equal(new Vector4(1280, 720, 0, 0), s.GetVector("_ScreenResolution"));
        Assert.Equal(0.02f, s.GetFloat("_TimeX"), 5);

        var m = ((MangaFlashFilterFeature)features[1]).Pass!.Material!;
        Assert.Equal(5f, m.GetFloat("_Value2"));

        var d = ((DioramaFilterRenderFeature)features[2]).Pass!.Material!;
        // The last two numbers are the size of one pixel in texture coordinates, 1/1280 by 1/720,
        // taken from the frame's target.
        Assert.Equal(new Vector4(64, 0.5f, 1f / 1280, 1f / 720), d.GetVector("_Params"));
        Assert.Equal(new Vector4(0f, 3.5f, 2f, 0f), d.GetVector("_Gradient"));
        // A 2D rotation stored as cosine, sine, minus sine, cosine of the golden angle, about
        // 137.5 degrees.
        Assert.Equal(new Vector4(-0.7373688f, 0.6754904f, -0.6754904f, -0.7373688f), d.GetVector("_GoldenRot"));
        // Looks in the material's own tables and not through the getters, so a property that was
        // never written is told apart from one written as zero.
        Assert.False(d.Floats.ContainsKey("_TimeX"));
        Assert.False(d.Vectors.ContainsKey("_ScreenResolution"));
    }

    /// <summary>
    /// Opens the inherited clock to the test, and takes a shader name so a test can ask for one
    /// that does not exist. SetParameters stays empty because these tests look at the clock and the
    /// log, not at shader values.
    /// </summary>
    sealed class ProbePass : FilterPass<GlitchFilter>
    {
        public ProbePass(string shader = "Filters/Glitch") : base(shader, "_Probe", "Probe") { }
        public void SetTime(float t) => timeX = t;
        protected override void SetParameters(GlitchFilter set, Material mat) { }
    }

    /// <summary>
    /// 99.99 + 0.02 gives 100.01, past the limit. The clock then drops to 0 and does not keep the
    /// 0.01 left over; the next frame counts on from there.
    /// </summary>
    [Fact]
    public void TheClockRestartsAtZeroOncePast100Seconds()
    {
        StageWithVolume();
        profile.Add<GlitchFilter>().Active = true;
        Host.Step();
        var pass = new ProbePass();
        pass.SetTime(99.99f);
        pass.Execute(Frame());
        Assert.Equal(0f, pass.TimeX);
        pass.Execute(Frame());
        Assert.Equal(0.02f, pass.TimeX, 5);
    }

    /// <summary>
    /// Ten executions with the set off leave the clock at 0. Ten more with it on give 10 * 0.02 *
    /// 0.25 = 0.05, so the idle frames are not made up later.
    /// </summary>
    [Fact]
    public void TheSuperComputerClockRunsAtAQuarterAndOnlyInFramesItDraws()
    {
        StageWithVolume();
        var set = profile.Add<SuperComputerFilter>();
        var feature = new SuperComputerFilterFeature();
        feature.Create();
        Host.Step();
        for (int i = 0; i < 10; i++) Run(feature, feature.Pass!, Frame());
        Assert.Equal(0f, feature.Pass!.TimeX);
        set.Active = true;
        for (int i = 0; i < 10; i++) Run(feature, feature.Pass!, Frame());
        Assert.Equal(10 * 0.02f * 0.25f, feature.Pass!.TimeX, 5);
    }

    [Fact]
    public void TheSirenAlternatesBetweenItsTwoSpeedsEveryHalfCycle()
    {
        // At 30 frames a second the slow speed of 0.5 covers half a cycle in 30 frames. The fast
        // speed of 1 would need 15 by plain arithmetic; the expected count is 16.
        Host.FrameSeconds = 1.0 / 30.0;
        StageWithVolume();
        var set = profile.Add<SirenFilter>();
        set.Active = true;
        set.speed.Value = 0.5f;
        set.stepSpeed.Value = 1f;
        var feature = new SirenFilterFeature();
        feature.Create();
        Assert.NotNull(feature.Pass!.maskTexture);
        Host.Step();
        var cycles = new List<int>();
        int frames = 0;
        // The starting state is read and not assumed; a flip against it marks the end of a half,
        // and the frame that flips is counted in the half it ends.
        bool step = feature.Pass.StepFull;
        // Two slow and two fast halves take 92 frames, so 120 are enough to record the four
        // lengths compared below.
        for (int i = 0; i < 120; i++)
        {
            Run(feature, feature.Pass, Frame());
            frames++;
            if (feature.Pass.StepFull != step)
            {
                cycles.Add(frames);
                frames = 0;
                step = feature.Pass.StepFull;
            }
        }
        // about a second at the slow speed, then about half a second at the fast one, and again
        Assert.Equal(new[] { 30, 16, 30, 16 }, cycles.Take(4));
        Assert.Same(feature.Pass.maskTexture, feature.Pass.Material!.GetTexture("_Mask"));
    }

    [Fact]
    public void AMissingShaderIsReportedOnceAndTheMissingMaterialEveryFrame()
    {
        StageWithVolume();
        profile.Add<GlitchFilter>().Active = true;
        var pass = new ProbePass("Filters/NoSuchFilter");
        // No frame has run yet, so this error has to come from building the pass. The two
        // executions that follow add only the material error.
        Assert.Single(Logs.Errors, "Shader not found.");
        pass.Execute(Frame());
        pass.Execute(Frame());
        Assert.Equal(2, Logs.Errors.Count(e => e == "Material not created."));
        Assert.Empty(recorder.Blits);
    }

    [Fact]
    public void TheStagesVolumeAddsItsAuthoredSetsSwitchedOff()
    {
        var go = new GameObject("GameMode");
        // The object stays inactive while the fields are filled, so the volume first wakes at
        // SetActive(true), with its lists complete.
        go.SetActive(false);
        var volume = go.AddComponent<Volume>();
        volume.Sets = new List<string> { "SirenFilter", "RadialBlurFilter", "NoSuchFilter" };
        volume.Colors = new Dictionary<string, Color> { ["SirenFilter.color"] = new(1, 0, 0, 0.5f) };
        // Keys are the set's name, a dot and the field's name. The entry for 'volume' is expected
        // to end in a warning, while the others still take effect.
        volume.Floats = new Dictionary<string, float> { ["SirenFilter.stepSpeed"] = 1f, ["SirenFilter.volume"] = 3f };
        go.SetActive(true);
        var siren = profile.Get<SirenFilter>()!;
        // speed has no entry above, so it keeps its default of 0.5.
        Assert.Equal((false, new Color(1, 0, 0, 0.5f), 1f, 0.5f), (siren.Active, siren.color.Value, siren.stepSpeed.Value, siren.speed.Value));
        Assert.False(profile.Get<RadialBlurFilter>()!.Active);
        Assert.Contains(Logs.Errors, e => e.Contains("NoSuchFilter"));
        Assert.Contains(Logs.Warnings, e => e.Contains("'volume'"));
    }
}
