using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>Loading stage 1 headless up to its first frame, the way "next stage" loads it.</summary>
[MemoryDiagnoser, MedianColumn]
public class StageLoadBench
{
    HeadlessHost host = null!;
    string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchStage.UseTempDataFolder();
        host = new HeadlessHost();
        LoadStage1();
    }

    [Benchmark]
    public void LoadStage1()
    {
        host.LoadScene(StageLauncher.Prepare(1)!);
        host.Step();
    }

    /// <summary>The same with the navigation mesh built again, as on the first load in a process.</summary>
    [Benchmark]
    public void LoadStage1BuildingItsMesh()
    {
        NavMeshCache.Clear();
        LoadStage1();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchStage.Close(host, dataDir);
}
