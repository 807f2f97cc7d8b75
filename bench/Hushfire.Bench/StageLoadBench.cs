using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>
/// Loading a stage headless up to its first frame, the way "next stage" loads it (the town's first stage,
/// the harbour's first, the estate's first): with its navigation mesh still in memory, read from the
/// data folder's cache as on the first load of a run, or built as when no cache has it.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class StageLoadBench
{
    HeadlessHost host = null!;
    string dataDir = "";

    [Params(1, 6, 11)]
    public int Stage = 1;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchStage.UseTempDataFolder();
        NavMesh.CacheFolder = Path.Combine(dataDir, "cache");
        host = new HeadlessHost();
        LoadStage();
    }

    [Benchmark]
    public void LoadStage()
    {
        host.LoadScene(StageLauncher.Prepare(Stage)!);
        host.Step();
    }

    [Benchmark]
    public void LoadStageReadingItsMesh()
    {
        NavMeshCache.Clear();
        LoadStage();
    }

    [Benchmark]
    public void LoadStageBuildingItsMesh()
    {
        NavMeshCache.Clear();
        var folder = NavMesh.CacheFolder;
        NavMesh.CacheFolder = null;
        try { LoadStage(); }
        finally { NavMesh.CacheFolder = folder; }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NavMesh.CacheFolder = null;
        BenchStage.Close(host, dataDir);
    }
}
