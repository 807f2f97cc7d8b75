/*
 * Runs RenderPipeline in headless frames with small features and passes. Adding a feature calls
 * its Create; then, for each camera in each frame, AddRenderPasses queues passes whose Execute
 * notes a name, blits or throws. The tests read the list of names or RenderPipeline.Headless,
 * which records the latest frame's blits and temporaries. Features are static state that survives
 * a change of host, so they go in through Add and Dispose takes them out again.
 */
using System.Numerics;
using Xunit;

namespace Hushfire.Engine.Tests.Rendering;

public sealed class PipelineTests : EngineTest
{
    readonly List<RenderFeature> added = new();

    public override void Dispose()
    {
        // Without this a feature would go on drawing in the tests that follow.
        foreach (var f in added) RenderPipeline.RemoveFeature(f);
        base.Dispose();
    }

    sealed class NotePass(string name, List<string> log) : RenderPass
    {
        public override void Execute(RenderContext ctx) => log.Add(name);
    }

    /// <summary>
    /// Queues one pass per event in a scrambled order, so a right order in the log can only come
    /// from the pipeline. The events 200 and 400 are cast from plain numbers to test values that
    /// need mapping to a fixed point.
    /// </summary>
    sealed class OrderFeature(List<string> log) : RenderFeature
    {
        readonly List<RenderPass> passes = new();
        public int CreateCalls;

        public override void Create()
        {
            CreateCalls++;
            // queued out of order on purpose
            foreach (var (e, n) in new[] { (RenderPassEvent.AfterPostProcessing, "afterPost"), ((RenderPassEvent)200, "prepass"),
                         (RenderPassEvent.AfterTransparents, "afterTransparents"), (RenderPassEvent.BeforePostProcessing, "beforePost"),
                         (RenderPassEvent.AfterOpaques, "afterOpaques"), ((RenderPassEvent)400, "between") })
                passes.Add(new NotePass(n, log) { Event = e });
        }

        public override void AddRenderPasses(RenderContext ctx)
        {
            foreach (var p in passes) ctx.Enqueue(p);
        }
    }

    /// <summary>
    /// Use this rather than RenderPipeline.AddFeature, so that Dispose knows of the feature.
    /// </summary>
    void Add(RenderFeature f)
    {
        RenderPipeline.AddFeature(f);
        added.Add(f);
    }

    static Camera NewCamera()
    {
        var go = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void PassesRunAtTheirFixedPointsInFrameOrderOncePerCameraAndFrame()
    {
        var log = new List<string>();
        var feature = new OrderFeature(log);
        Add(feature);
        // Adding the same feature again must do nothing: Create has run once, and the log below
        // shows each pass once, not twice.
        RenderPipeline.AddFeature(feature);
        Assert.Equal(1, feature.CreateCalls);

        NewCamera();
        Host.Step();
        Assert.Equal(new[] { "prepass", "afterOpaques", "between", "afterTransparents", "beforePost", "afterPost" }, log);
        Assert.Equal(RenderPassEvent.BeforeOpaques, RenderPipeline.PointOf((RenderPassEvent)200));
        // "between" shares this point with "afterTransparents" and was queued last, yet it runs
        // first, so queueing order does not decide within a point.
        Assert.Equal(RenderPassEvent.AfterTransparents, RenderPipeline.PointOf((RenderPassEvent)400));

        log.Clear();
        var second = NewCamera();
        second.Depth = -1;
        Host.Step();
        // Six passes for each of two cameras.
        Assert.Equal(12, log.Count);

        log.Clear();
        // An inactive feature stays registered but queues nothing.
        feature.IsActive = false;
        Host.Step();
        Assert.Empty(log);
    }

    /// <summary>
    /// Copies the camera colour aside and draws it back through the material, because a target
    /// cannot reliably be read and written in the same draw. A null material makes the second blit
    /// a plain copy too.
    /// </summary>
    sealed class BlitPass(Material? material) : RenderPass
    {
        public override void Execute(RenderContext ctx)
        {
            var temp = ctx.GetTemporary("_Temp", ctx.Width, ctx.Height);
            ctx.Blit(ctx.CameraColor, temp);
            ctx.Blit(temp, ctx.CameraColor, material);
        }
    }

    /// <summary>
    /// Queues the same pass object every time; the caller has already built it, so Create has
    /// nothing to do.
    /// </summary>
    sealed class OnePass(RenderPass pass) : RenderFeature
    {
        public override void Create() { }
        public override void AddRenderPasses(RenderContext ctx) => ctx.Enqueue(pass);
    }

    [Fact]
    public void HeadlessFramesRecordTemporariesAndBlitsAndReleaseThemAtTheEnd()
    {
        var mat = new Material("Unlit");
        Add(new OnePass(new BlitPass(mat)));
        var cam = NewCamera();
        // Half the screen's width, so the context reports 640 by 720 and the temporary takes that
        // size rather than the full 1280.
        cam.Rect = new Rect(0, 0, 0.5f, 1);
        Host.Step();
        var rec = RenderPipeline.Headless;
        var temp = Assert.Single(rec.Allocated);
        Assert.Equal((640, 720), (temp.Width, temp.Height));
        // The pass itself never releases its temporary; the pipeline does so at the end of the
        // frame.
        Assert.Equal(1, rec.ReleasedCount);
        Assert.Equal(2, rec.Blits.Count);
        Assert.Null(rec.Blits[0].Material);
        Assert.Equal(RenderTargetKind.CameraColor, rec.Blits[0].Source.Kind);
        Assert.Same(temp, rec.Blits[1].Source);
        Assert.Same(mat, rec.Blits[1].Material);
        Assert.Same(cam, rec.Blits[1].Camera);
    }

    [Fact]
    public void MaterialWithoutShaderDrawsNothingAndIsReportedOnce()
    {
        Add(new OnePass(new BlitPass(new Material("Missing/Filter"))));
        NewCamera();
        Host.Step(3);
        // Three frames ran but one blit is left: the record holds a single frame, and the blit
        // through the shaderless material was dropped from it.
        Assert.Single(RenderPipeline.Headless.Blits); // the plain copy only
        // Counted over all three frames, so the warning must not come back with each one.
        Assert.Single(Logs.Warnings, w => w.Contains("has no shader"));
    }

    [Fact]
    public void PassesEndWithTheirRunWhileFeaturesStay()
    {
        var log = new List<string>();
        var feature = new OnePass(new NotePass("feature", log));
        Add(feature);
        var pass = new NotePass("pass", log);
        RenderPipeline.AddPass(pass);
        // The old host has to end before the next begins; across that change, passes added
        // directly are dropped and features are kept.
        Host.Dispose();
        using var next = new HeadlessHost();
        // the old scene's passes would draw into the new one's frames (its filter twice over)
        Assert.DoesNotContain(pass, RenderPipeline.Passes);
        Assert.Contains(feature, RenderPipeline.Features);
        NewCamera();
        next.Step();
        Assert.Equal(new[] { "feature" }, log);
    }

    sealed class ThrowingPass : RenderPass
    {
        public override void Execute(RenderContext ctx) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void FailingPassIsLoggedAndTheOthersStillRun()
    {
        var log = new List<string>();
        // Placed at an earlier point than the noting pass, so the name in the log shows that the
        // frame went on after the exception.
        Add(new OnePass(new ThrowingPass { Event = RenderPassEvent.AfterOpaques }));
        Add(new OnePass(new NotePass("after", log) { Event = RenderPassEvent.AfterTransparents }));
        NewCamera();
        Host.Step();
        Assert.Equal(new[] { "after" }, log);
        Assert.Contains(Logs.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void ScreenFilterDrawsOnlyWhileItsSetIsOnFeedingItsParameters()
    {
        using var content = new ContentFolder();
        content.Write("shaders/Filters/Tint.fs", "#version 330\nuniform vec4 _Color;\nuniform float _Amount;\nvoid main(){}\n");
        NewCamera();
        // fields set as content would, before it wakes
        var host = new GameObject("Filter");
        // Keeps the component from waking in AddComponent, before its fields are set.
        host.SetActive(false);
        var sf = host.AddComponent<ScreenFilter>();
        sf.Shader = "Filters/Tint";
        sf.Filter = "Tint";
        sf.Active = false;
        sf.Floats["_Amount"] = 0.75f;
        sf.Colors["_Color"] = Color.Red;
        host.SetActive(true);

        // On waking, the component has registered a set under its Filter name in the shared
        // profile, with Active taken from its own field.
        var set = PostProcessProfile.Shared.Get("Tint")!;
        Assert.False(set.Active);
        Host.Step();
        Assert.Empty(RenderPipeline.Headless.Blits);
        // While the set is off not even a temporary is taken, so an idle filter costs no copy of
        // the screen.
        Assert.Empty(RenderPipeline.Headless.Allocated);

        set.Active = true;
        // From here on the set's value counts, not the component's: the draw gets 0.5 instead of
        // 0.75, while the untouched colour still comes from the component.
        set.SetFloat("_Amount", 0.5f);
        Host.Step();
        // The last blit is the one that carries the material.
        var draw = RenderPipeline.Headless.Blits.Last();
        Assert.NotNull(draw.Material);
        Assert.Equal(0.5f, draw.Material!.GetFloat("_Amount"));
        Assert.Equal(Color.Red, draw.Material.GetColor("_Color"));
        // The filter supplies the size and a running time by itself; nobody set these two.
        Assert.Equal(new Vector4(1280, 720, 0, 0), draw.Material.GetVector("_ScreenResolution"));
        Assert.True(draw.Material.GetFloat("_TimeX") > 0);

        host.SetActive(false);
        Host.Step();
        Assert.Empty(RenderPipeline.Headless.Blits);
        Assert.NotNull(PostProcessProfile.Shared.Get("Tint")); // the set outlives its pass
    }
}
