using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>A headless frame of stage 5 of the town with its birds and walkers, against the same frame with them taken away.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TownLifeBench
{
    HeadlessHost host = null!;
    string dataDir = "";

    [Params(true, false)]
    public bool BirdsAndTraffic;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        dataDir = Path.Combine(Path.GetTempPath(), "hushfire-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = dataDir;
        host = new HeadlessHost();
        host.LoadScene(StageLauncher.Prepare(5)!);
        host.Step(2);
        var mode = GameMode.Instance!;
        foreach (var t in mode.ListTarget) t.health = int.MaxValue / 2;
        if (!BirdsAndTraffic)
        {
            GameObject.Find("BirdFlock")?.SetActive(false);
            foreach (var w in mode.ListTrafficObject) w.Transform.Parent?.GameObject.SetActive(false);
            mode.ListTrafficObject.Clear();
        }
        // the flock fills over its first seconds
        host.Step(30 * 15);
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
