/*
 * Runs each harbour stage from table data to its end with the autoplay driver and expects a win
 * with the first mission done. The stage and weapon go on the StageManager before the scene loads,
 * then the host steps to play and on to a result.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class HarbourTests : GameTest
{
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void AutoplayWinsEveryHarbourStageAndItsFirstMission(int stage)
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.GetStage(stage - 1);
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Harbour");
        var driver = new GameObject("Driver").AddComponent<AutoPlayDriver>();
        Assert.True(Host.RunUntil(() => GameMode.Instance!.state == GameMode.GameState.state_play, 30 * 30));
        // a gold-event stage has its runner out on the quay
        Assert.Equal(manager.stageData!.goldEvent, GameMode.Instance!.Movers.Any(m => m is GoldEventObject && m.GameObject.ActiveInHierarchy));
        bool done = Host.RunUntil(() => GameMode.Instance!.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 150);
        var mode = GameMode.Instance!;
        // Reads the driver and the mode when it is called, so each failure message describes the
        // stage at that assert.
        string Report() => $"shots {driver.ShotsFired}, time {mode.GetCurrentPlayTime():0.0}, exits {mode.ExitObjCount}; " + string.Join("; ",
            mode.ListTarget.Select(t => $"{t.GameObject.Name} live {t.IsLive} at {t.Transform.Position} {t.MotionState}"));
        // False here means that 4500 frames passed without a result, whereas a lost stage passes
        // this line and fails at the next.
        Assert.True(done, Report());
        Assert.True(mode.state == GameMode.GameState.stage_success, Report());
        Assert.True(mode.ListTarget.Count >= 1);
        Assert.True(mode.CompletedMission01);
        // where a mission asks for a stage object, the driver sets one off
        var stageData = manager.stageData!;
        // Index 1 is the second mission. It is required only when it counts stage objects set off;
        // for other mission types its outcome is left open.
        if (stageData.Missions[1]!.missionType == GameMissionData.MissionType.interactiveCount) Assert.True(mode.CompletedMission02, Report());
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("not found") || e.Contains("could not"));
    }
}
