/*
 * Lets the autoplay driver play each of the five town stages to its end and requires a win with no
 * live target left. Stage and weapon are set on StageManager before the scene loads, and the
 * driver is added after it.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class ChapterOneTests : GameTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AutoplayWinsEveryTownStage(int stage)
    {
        var manager = StageManager.Instance!;
        // Stages are numbered from 1 here but looked up from 0, so stage 1 is entry 0.
        manager.stageData = TableManager.Instance!.GetStage(stage - 1);
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Town");
        var driver = new GameObject("Driver").AddComponent<AutoPlayDriver>();
        bool done = Host.RunUntil(() => GameMode.Instance!.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 120);
        Assert.True(done);
        Assert.Equal(GameMode.GameState.stage_success, GameMode.Instance!.state);
        Assert.True(GameMode.Instance!.ListTarget.Count >= 1);
        Assert.All(GameMode.Instance!.ListTarget, t => Assert.False(t.IsLive));
        // through the briefing, and each target identified before it was shot
        Assert.Single(SkillSystem.Instance!.useSkills);
        Assert.All(driver.ShotAt, t => Assert.False(GameMode.Instance!.targetProgressImpl!.IsUnknown(t), t.Name + " shot unidentified"));
        // Targets may also be identified without being shot, so this is a lower bound.
        Assert.True(manager.gameData.targetingCount >= driver.ShotAt.Count);
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("not found") || e.Contains("could not"));
    }
}
