using BenchmarkDotNet.Attributes;
using Hushfire.Engine;
using Hushfire.Engine.Desktop;

namespace Hushfire.Bench;

/// <summary>
/// One drawn frame of stage 1 at 1280x720 under autoplay, plain or with the tilt-shift filter (the
/// heaviest: 64 samples a pixel) and outlines on both targets. Under xvfb-run; the ratio of the two
/// medians is what the screen effects cost.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageFilterFrameBench
{
    DesktopHost host = null!;

    [Params(false, true)]
    public bool Effects;

    [GlobalSetup]
    public void Setup()
    {
        BenchStage.UseTempDataFolder();
        host = BenchStage.OpenWindow();
        var mode = BenchStage.LoadEndless(host.LoadScene, host.Step, 1);
        if (Effects)
        {
            PostProcessProfile.Shared.Get<DioramaFilter>()!.Active = true;
            var modes = new[] { OutlineRenderer.Mode.OutlineAll, OutlineRenderer.Mode.OutlineAndSilhouette };
            int i = 0;
            foreach (var t in mode.ListTarget.Take(2))
            {
                var outline = t.GameObject.AddComponent<OutlineRenderer>();
                outline.OutlineMode = modes[i++];
                outline.OutlineColor = new Color(1, 0.2f, 0.1f, 1);
                outline.OutlineAnimationSpeed = 2f;
            }
        }
        StageLauncher.StartAutoplay();
        host.Step(60);
    }

    [Benchmark]
    public void DrawnFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
