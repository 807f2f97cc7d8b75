using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hushfire.Engine;
using Hushfire.Engine.Desktop;

namespace Hushfire.Bench;

/// <summary>
/// One drawn frame of the sample scene at 1280x720 with a hundred extra humanoids, sun shadows on.
/// Needs a display: run under xvfb-run (Mesa's software renderer). Frames per second = 1000 / mean ms.
/// </summary>
[MemoryDiagnoser]
public class DrawnFrameBench
{
    DesktopHost host = null!;

    [Params(0, 100)]
    public int Humanoids;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is null)
            Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        host = DesktopHost.Open(new DesktopOptions { Scene = "SampleScene", FixedTimeStep = true, Width = 1280, Height = 720, Audio = false }, out var error)
               ?? throw new InvalidOperationException("no window: " + error);
        host.Step(2);
        var template = Resources.LoadTemplate("Prefabs/Humanoid") ?? throw new InvalidOperationException("no humanoid template");
        for (int i = 0; i < Humanoids; i++)
        {
            var pos = new Vector3(-9f + (i % 10) * 2f, 0, -2f + (i / 10) * 2.2f);
            EngineObject.Instantiate(template, pos, Rotation.Euler(0, i * 37f, 0));
        }
        if (Light.Sun is { } sun) sun.Shadows = LightShadows.Soft;
        host.Step(3);
    }

    [Benchmark]
    public void DrawnFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
