/*
 * Runs the autoplay driver through the estate stages and checks that it wins and meets the first
 * mission of each, then looks closely at how one particular win came about. Both tests pick stage
 * and weapon before loading the scene, and stop stepping as soon as the mode reports success or
 * failure.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class ChapterThreeTests : GameTest
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void AutoplayWinsEveryEstateStageAndMeetsItsFirstMission(int stage)
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.GetStage(stage - 1);
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Estate");
        new GameObject("Driver").AddComponent<AutoPlayDriver>();
        var mode = GameMode.Instance!;
        // The limit of 3600 frames turns a stage that never ends into a failed assertion instead
        // of an endless run.
        bool done = Host.RunUntil(() => mode.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 120);
        Assert.True(done);
        Assert.Equal(GameMode.GameState.stage_success, mode.state);
        Assert.True(mode.UpdateCompletedMission(mode.stageData!.mission1Data));
        Assert.True(mode.ListTarget.Count >= 1);
        Assert.All(mode.ListTarget, t => Assert.False(t.IsLive));
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("not found") || e.Contains("could not"));
    }

    [Fact]
    public void TheDriverDropsTheChandelierOnTheDinerInPlaceOfShootingHim()
    {
        var manager = StageManager.Instance!;
        // Entry 11 is stage 12 in the numbering of the theory above.
        manager.stageData = TableManager.Instance!.GetStage(11);
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Estate");
        var driver = new GameObject("Driver").AddComponent<AutoPlayDriver>();
        var mode = GameMode.Instance!;
        Assert.True(Host.RunUntil(() => mode.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 120));
        Assert.Equal(GameMode.GameState.stage_success, mode.state);
        var data = StageManager.Instance!.gameData;
        // One shot, one interactive object used and no headshot: the single bullet went into the
        // chandelier.
        Assert.Equal((1, 1, 0), (driver.ShotsFired, data.interactiveCount, data.targetHeadShotCount));
    }
}
