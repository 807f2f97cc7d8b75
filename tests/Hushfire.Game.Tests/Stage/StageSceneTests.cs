/*
 * Loads the town scene and plays its first stage, from start-up through the scope to an automated
 * win. Tests that load the scene themselves first put stage and weapon data into StageManager,
 * then read the outcome from GameMode; the scope test begins with StartStage instead. Frames are
 * advanced through Host, so each check sees the state left by the last step.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class StageSceneTests : GameTest
{
    [Fact]
    public void TownSceneLoadsAndStageOneStarts()
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.GetStage(0);
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Town");
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("could not be loaded"));
        Host.Step(3);
        var mode = GameMode.Instance!;
        Assert.NotNull(mode.stageData);
        Assert.Equal(2, mode.ListTarget.Count);
        Assert.NotEmpty(Logs.Lines);
    }
}
public class StageVolumeTests : StageFixture
{
    [Fact]
    public void TheScopeSwitchesTheDepthOfFieldOfTheControllersVolume()
    {
        StartStage();
        var volume = GlobalFunc.GetVolume();
        Assert.NotNull(volume);
        var dof = volume!.SharedProfile!.DepthOfField!;
        Assert.False(dof.Active);

        Rig.OnSniperZoomButtonClick();
        Host.Step(2);
        Assert.True(dof.Active);
        // Same, not equal: the rig's controller must hold the very object read from the volume's
        // profile, so that switching one is seen through the other.
        Assert.Same(dof, Rig.DOFController.Settings);

        Rig.OnSniperZoomOut(immediate: true);
        Assert.False(dof.Active);
    }
}

public class AutoPlayTests : GameTest
{
    [Fact]
    public void AutoplayWinsStageOne()
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.GetStage(0);
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Town");
        var driver = new GameObject("Driver").AddComponent<AutoPlayDriver>();
        // Stops on either ending, so a lost stage fails at the state check below and not by
        // running out the 3600 frames.
        bool done = Host.RunUntil(() => GameMode.Instance!.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 120);
        Assert.True(done);
        Assert.Equal(GameMode.GameState.stage_success, GameMode.Instance!.state);
        var data = manager.gameData;
        Assert.Equal(2, data.targetHeadShotCount);
        Assert.All(GameMode.Instance!.ListTarget, t => Assert.False(t.IsLive));
    }
}
