using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>Frames of play once a stage has settled leave no garbage for the collector.</summary>
public sealed class SteadyFrameTests : StageFixture
{
    [Theory]
    [InlineData(1)]    // the town
    [InlineData(6)]    // the harbour
    [InlineData(12)]   // the estate (its first stage sends guests down the drive all the time)
    public void A_settled_stage_watched_orbited_and_aimed_allocates_nothing(int stage)
    {
        Rng.SeedShared(stage);
        var scene = StageLauncher.Prepare(stage)!;
        StageManager.Instance!.stageData!.skillActive = false;
        Host.LoadScene(scene);
        PassBriefing();
        Assert.True(Host.RunUntil(() => Mode.state == GameMode.GameState.state_play, 30 * 30));
        // the walkers set off, the birds come in, and the player looks round: orbits with the keys and drags
        // the aim to and fro; the measured frames repeat the same moves (the drag already under way)
        var centre = new Vector2(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f);
        var input = new ScriptedInput();
        foreach (int from in new[] { 100, 1780 })
        {
            input.Finger(0, from, from + 300, p => centre + new Vector2(MathF.Sin(p * MathF.Tau) * 150, MathF.Sin(p * MathF.PI) * 60));
            input.HoldKey(Key.A, from + 40, from + 100).HoldKey(Key.D, from + 110, from + 170)
                .HoldKey(Key.UpArrow, from + 180, from + 210).HoldKey(Key.DownArrow, from + 220, from + 250);
        }
        Input.Source = input;
        Host.Step(1800);

        int alive = Mode.Movers.Count(m => m.IsLive);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(290);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // nobody died or left in the measured frames: those are events, not settled frames
        Assert.Equal((GameMode.GameState.state_play, alive), (Mode.state, Mode.Movers.Count(m => m.IsLive)));
        Assert.True(allocated == 0, $"290 frames of stage {stage} allocated {allocated} bytes");
    }
}
