using BenchmarkDotNet.Attributes;
using Hushfire.Engine;
using Hushfire.Engine.Desktop;

namespace Hushfire.Bench;

/// <summary>
/// One drawn frame of stage 1 at 1280x720 while the autoplay driver plays it, HUD and shadows on.
/// Needs a display: run under xvfb-run (Mesa's software renderer). Frames per second = 1000 / median ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageDrawnFrameBench
{
    DesktopHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "hushfire-bench-" + Guid.NewGuid().ToString("N"));
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is null)
            Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        host = DesktopHost.Open(new DesktopOptions { Scene = "", FixedTimeStep = true, Width = 1280, Height = 720, Audio = false }, out var error)
               ?? throw new InvalidOperationException("no window: " + error);
        host.LoadScene(StageLauncher.Prepare(1)!);
        host.Step(2);
        var mode = GameMode.Instance!;
        foreach (var t in mode.ListTarget) t.health = int.MaxValue / 2; // play goes on for as long as the run lasts
        mode.currentShotCount = int.MaxValue / 2;
        StageLauncher.StartAutoplay();
        host.Step(60);
    }

    [Benchmark]
    public void DrawnFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
