/*
 * Measures whole frames of Stage_Town after giving every Mover the same endless errand. Setup
 * chooses the stage and weapon before loading the scene, waits for play to begin, and only then
 * replaces the tasks, since the movers are read from the running GameMode.
 */
using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>One frame of the market stage headless with every person walking a loop across the square.</summary>
[MemoryDiagnoser]
public class NpcBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "hushfire-bench-npc");
        host = new HeadlessHost();
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.GetStage(0);
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        host.LoadScene("Stage_Town");
        host.RunUntil(() => GameMode.Instance is { state: GameMode.GameState.state_play }, 30 * 30);
        // All movers share these two markers, (-11, -9) and (9, 9) on the ground, about 26.9 units
        // apart.
        var west = new GameObject("BenchWest").Transform;
        west.Position = new System.Numerics.Vector3(-11, 0, -9);
        var east = new GameObject("BenchEast").Transform;
        east.Position = new System.Numerics.Vector3(9, 0, 9);
        foreach (var m in GameMode.Instance!.Movers.OfType<Mover>())
        {
            // Reset first, so the loop is not queued behind an earlier task.
            m.ResetTask();
            var loop = m.AddTask<WaypointLoopTask>();
            loop.speed = 1.2f;
            loop.waypoints.Add(west);
            loop.waypoints.Add(east);
        }
        host.Step(30);
    }

    [Benchmark]
    public void OneFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
