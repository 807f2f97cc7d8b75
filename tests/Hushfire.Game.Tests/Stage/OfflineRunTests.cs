/*
 * Checks the game without a lobby: which stage starts, and what a win adds to the saved progress.
 * The first class loads the intro scene and lets AutoPlayDriver play, then compares the result
 * board with the saved record. The second saves a record, creates the intro object and calls it
 * directly, except for one test that loads the scene as well. Records are read back with
 * OfflineDatas.Load, so it is the stored values that are checked. Saved stage numbers count from
 * 0, so 0 stands for the stage named "1".
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class OfflineRunTests : GameTest
{
    [Fact]
    public void AFirstRunPlaysTheTutorialAndItsNextStageButtonGoesOnToStageOneThenStageTwo()
    {
        Host.LoadScene(SimpleIntro.SceneName);
        var driver = AutoPlayDriver.StartRun(1);
        // The scene name alone is not enough: the test also waits for a live game mode and the
        // tutorial object, which the lines below read.
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == "Stage_Tutorial" && GameMode.Instance.IsAlive() && TutorialImpl.Instance != null, 30 * 10));
        Assert.Equal("Tutorial", GameMode.Instance!.stageData!.name);
        Assert.Equal("AWP", StageManager.Instance!.weaponData!.categoryID);
        Assert.Equal(5, StageManager.Instance.weaponData.level);

        // Kept so that the next stage's game mode can be told from this one, as GameMode.Instance
        // changes with the stage.
        var tutorial = GameMode.Instance!;
        Assert.True(Host.RunUntil(() => tutorial.resultBoard!.IsOpenComplete, 30 * 150));
        Assert.Equal(GameMode.GameState.stage_success, tutorial.state);
        var tutorialBoard = tutorial.resultBoard!;
        Assert.False(tutorialBoard.homeButton!.GameObject.ActiveSelf); // no lobby in this mode
        Assert.True(tutorialBoard.replayButton!.GameObject.ActiveSelf); // the tutorial's buttons come back in this mode
        Assert.True(tutorialBoard.nextStageButton!.GameObject.ActiveInHierarchy);
        var afterTutorial = OfflineDatas.Load();
        Assert.Equal(0, afterTutorial.nextStage);
        Assert.Equal(52, afterTutorial.exp); // 50 for the tutorial, 2 for its second mission
        Assert.Equal(50, afterTutorial.gold);

        // Started with 1, the driver stays at the tutorial's result board, which leaves time for
        // the checks above. Raising the number lets it go on.
        driver.stagesToPlay = 2; // "next stage" from the tutorial is stage 1
        Assert.True(Host.RunUntil(() => GameMode.Instance is { stageData.name: "1" } && GameMode.Instance != tutorial, 30 * 10));
        Assert.Equal("Stage_Town", SceneManager.ActiveScene?.Name);
        Assert.Null(TutorialImpl.Instance);
        var mode = GameMode.Instance!;
        Assert.True(Host.RunUntil(() => mode.resultBoard!.IsOpenComplete, 30 * 150));
        Assert.Equal(GameMode.GameState.stage_success, mode.state);
        var board = mode.resultBoard!;
        Assert.False(board.homeButton!.GameObject.ActiveSelf);
        Assert.True(board.nextStageButton!.GameObject.ActiveInHierarchy);
        // In spite of their names, the two labels show the time played and the shots fired, not
        // what remains.
        Assert.Equal(ResultBoard.PlayTimeText(mode.currentGamePlayTime), board.textRemainTime!.Content);
        Assert.NotEqual("00:00", board.textRemainTime.Content);
        Assert.Equal(mode.currentShotCount.ToString(), board.textRemainBullet!.Content);
        Assert.Equal("81", board.textAddExp!.Content); // 80 for the stage, 1 for its second mission
        Assert.Equal("110", board.textAddGold!.Content);

        var saved = OfflineDatas.Load();
        Assert.Equal(1, saved.nextStage);
        // The stage's reward is added to the tutorial's: 52 + 81 = 133 experience and 50 + 110 =
        // 160 gold.
        Assert.Equal(52 + 81, saved.exp);
        Assert.Equal(50 + 110, saved.gold);

        driver.stagesToPlay = 3; // now press "next stage" again
        // Stages 1 and 2 share the scene Stage_Town, so the change is recognised by the stage data
        // and the active stage, not by the scene.
        Assert.True(Host.RunUntil(() => GameMode.Instance is { stageData.name: "2", currentActiveStage.Name: "2" }, 30 * 10));
        Assert.Equal(2, driver.NextStagePresses);
        Assert.Equal("Stage_Town", StageManager.Instance.LoadSceneName);
    }

    [Fact]
    public void WithoutItsSceneTheTutorialGivesWayToStageOne()
    {
        var table = TableManager.Instance!;
        // Must be set before the intro scene is loaded, since the start decides from this name
        // whether the tutorial can run.
        table.defaultData.tutorialStage!.sceneName = "Stage_NoSuchTutorial";
        Host.LoadScene(SimpleIntro.SceneName);
        Assert.True(Host.RunUntil(() => Logs.Lines.Any(l => l.Contains("does not exist; starting stage 1 instead")), 30 * 10));
        Assert.True(Host.RunUntil(() => GameMode.Instance is { stageData.name: "1" }, 30 * 10));
    }
}

public class LobbylessProgressTests : GameTest
{
    /// <summary>
    /// The progress moves on only when the stage won is the one that was due: 4 won at progress 4
    /// gives 5, while 2 won at progress 4 leaves 4. A cleared value of -1 stands for the tutorial.
    /// </summary>
    [Theory]
    [InlineData(OfflineDatas.NoStage, -1, 0)] // the tutorial won
    [InlineData(4, 2, 4)]                     // a replay keeps the progress
    [InlineData(4, 4, 5)]                     // the next stage is kept though its scene is not installed
    [InlineData(7, 3, 7)]                     // replaying below a progress whose stage has no scene keeps it
    [InlineData(3, 3, 4)]
    [InlineData(19, 19, 20)]                  // past the last stage: the next start begins at the first
    public void WinningAStageMovesTheProgress(int before, int cleared, int after)
    {
        var record = new OfflineDatas { nextStage = before, exp = 5, gold = 7 };
        // Saved before the intro object is created, so that the intro starts from this record.
        record.Save();
        var intro = SimpleIntro.CreateSimpleIntro();
        var manager = StageManager.Instance!;
        manager.stageData = cleared < 0 ? TableManager.Instance!.defaultData.tutorialStage : TableManager.Instance!.GetStage(cleared);
        intro.StageCleared(cleared);
        var stage = manager.stageData!;
        // The experience gained is the stage's own points plus the value of the second mission;
        // the other missions add nothing here.
        int gain = stage.defaultPoint + stage.mission2Data!.missionValue;
        var saved = OfflineDatas.Load();
        Assert.Equal(after, saved.nextStage);
        Assert.Equal(5 + gain, saved.exp);
        Assert.Equal(7 + stage.defaultGold, saved.gold);
        intro.TwiceGold();
        // TwiceGold pays the stage's reward a second time and does not double the balance. With a
        // reward of 110 and 7 at the start, the result is 227, not 234.
        Assert.Equal(7 + 2 * stage.defaultGold, OfflineDatas.Load().gold);
    }

    [Fact]
    public void GoldAndExperienceStopAtTheLargestValueInsteadOfTurningNegative()
    {
        // Experience is 3 below the limit and gold is already on it, so any reward above 3 would
        // wrap round to a negative number in plain int addition.
        new OfflineDatas { nextStage = 0, exp = int.MaxValue - 3, gold = int.MaxValue }.Save();
        var intro = SimpleIntro.CreateSimpleIntro();
        StageManager.Instance!.stageData = TableManager.Instance!.GetStage(0);
        intro.StageCleared(0);
        intro.TwiceGold();
        var saved = OfflineDatas.Load();
        Assert.Equal((int.MaxValue, int.MaxValue), (saved.exp, saved.gold));
        // The lower end holds as well: -5 added to one above the smallest value stops at the
        // smallest value.
        Assert.Equal(int.MinValue, OfflineDatas.AddSaturated(int.MinValue + 1, -5));
    }

    [Fact]
    public void AProgressAtAStageWithoutASceneStartsTheFirstStageAndIsKept() => InstalledStagesTests.WithoutScene(15, () =>
    {
        new OfflineDatas { nextStage = 17, exp = 1, gold = 2 }.Save();
        Host.LoadScene(SimpleIntro.SceneName);
        Assert.True(Host.RunUntil(() => GameMode.Instance.IsAlive() && GameMode.Instance!.stageData is { name: "1" }, 30 * 20));
        // Only the stage that is started falls back to the first; the saved 17 is not overwritten.
        Assert.Equal(17, OfflineDatas.Load().nextStage);
    });

    [Fact]
    public void AProgressPastTheLastStageStartsAgainAtTheFirst()
    {
        new OfflineDatas { nextStage = 25 }.Save();
        var intro = SimpleIntro.CreateSimpleIntro();
        // Unlike a stage that merely lacks its scene, a number past the end is replaced by 0, both
        // in memory and in the saved record, as soon as the intro is created.
        Assert.Equal(0, intro.OfflineData.nextStage);
        Assert.Equal(0, OfflineDatas.Load().nextStage);
    }
}
