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
        dataDir = BenchStage.UseTempDataFolder();
        host = new HeadlessHost();
        var mode = BenchStage.LoadEndless(host.LoadScene, host.Step, 5);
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
    public void Cleanup() => BenchStage.Close(host, dataDir);
}
