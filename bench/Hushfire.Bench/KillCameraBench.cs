using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>
/// One headless frame of stage 1 during the kill camera's ragdoll ending: the body thrown at full
/// speed, the camera following it. The slow-motion half is cut short and the fall made endless,
/// so every frame measured is a frame of the ending.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class KillCameraBench
{
    HeadlessHost host = null!;
    string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchStage.UseTempDataFolder();
        host = new HeadlessHost();
        host.LoadScene(StageLauncher.Prepare(1)!);
        host.RunUntil(() => GameMode.Instance?.state == GameMode.GameState.state_play, 60);
        var mode = GameMode.Instance!;
        var director = DirectManager.Instance!;
        var target = mode.ListTarget[0];
        foreach (var t in mode.ListTarget) if (t != target) t.health = 0;
        director.directTime = 0.05f;
        director.EndingStarted += _ => director.directTime = 1e6f;
        var cam = Camera.Main!;
        var chest = target.GetHips()?.Position ?? target.Transform.Position;
        cam.Transform.LookAt(chest + new System.Numerics.Vector3(0, 0.3f, 0));
        mode.dioramaController!.GetComponent<DioramaControlShot>()!.OnShotButtonClick();
        if (!director.IsLastDirect) throw new InvalidOperationException("the shot started no kill camera");
        host.RunUntil(() => director.IsShotImpactSection, 300);
        host.Step(20); // into the full-speed fall
    }

    [Benchmark]
    public void OneFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => BenchStage.Close(host, dataDir);
}
