using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>
/// One frame of a stage headless (the town's first, the harbour's busiest): people walking while the
/// player watches, or while the autoplay driver aims and shoots (every shot spawns its effects).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageBench
{
    HeadlessHost host = null!;
    string dataDir = "";

    [Params(false, true)]
    public bool Shooting;

    [Params(1, 10)]
    public int Stage = 1;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        dataDir = Path.Combine(Path.GetTempPath(), "hushfire-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = dataDir;
        host = new HeadlessHost();
        Start();
    }

    void Start()
    {
        var scene = StageLauncher.Prepare(Stage)!;
        host.LoadScene(scene);
        host.Step(2);
        // targets that never fall and bullets that never run out: every frame measured is a frame of play
        var mode = GameMode.Instance!;
        foreach (var t in mode.ListTarget) t.health = int.MaxValue / 2;
        mode.currentShotCount = int.MaxValue / 2;
        if (Shooting) StageLauncher.StartAutoplay();
        host.Step(60);
    }

    [Benchmark]
    public void OneFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
