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
public class StageDebug : GameTest
{
    [Fact]
    public void Dump()
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.GetStage(0);
        Host.LoadScene("Stage_Town");
        Host.Step(3);
        System.IO.File.WriteAllLines("/tmp/stage-log.txt", Logs.Entries.Select(e => e.Level + " " + e.Message));
        System.IO.File.AppendAllText("/tmp/stage-log.txt", "stage=" + (manager.stageData?.name ?? "null"));
    }
}
