using BenchmarkDotNet.Attributes;
using Hushfire.Engine;
using Hushfire.Engine.Desktop;

namespace Hushfire.Bench;

/// <summary>
/// One drawn frame of a stage (the town's first, the estate's pool party or downtown's crowded last) at 1280x720 while the autoplay driver plays it, HUD and shadows on.
/// Needs a display: run under xvfb-run (Mesa's software renderer). Frames per second = 1000 / median ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageDrawnFrameBench
{
    DesktopHost host = null!;

    [Params(1, 11, 20)]
    public int Stage;

    [GlobalSetup]
    public void Setup()
    {
        BenchStage.UseTempDataFolder();
        host = BenchStage.OpenWindow();
        BenchStage.LoadEndless(host.LoadScene, host.Step, Stage);
        StageLauncher.StartAutoplay();
        host.Step(60);
    }

    [Benchmark]
    public void DrawnFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
