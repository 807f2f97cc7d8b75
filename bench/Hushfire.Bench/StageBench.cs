using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>
/// One frame of a stage headless (the town's first, the harbour's busiest, the estate's pool party, downtown's crowded last): people walking
/// while the player watches, or while the autoplay driver aims and shoots (every shot spawns its effects).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageBench
{
    HeadlessHost host = null!;
    string dataDir = "";

    [Params(false, true)]
    public bool Shooting;

    [Params(1, 10, 11, 20)]
    public int Stage = 1;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchStage.UseTempDataFolder();
        host = new HeadlessHost();
        Start();
    }

    void Start()
    {
        BenchStage.LoadEndless(host.LoadScene, host.Step, Stage);
        if (Shooting) StageLauncher.StartAutoplay();
        host.Step(60);
    }

    [Benchmark]
    public void OneFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => BenchStage.Close(host, dataDir);
}
