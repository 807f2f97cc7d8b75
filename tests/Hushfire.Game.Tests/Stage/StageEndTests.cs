/*
 * Checks how a stage ends: which missions count as completed, when the continue is offered, what
 * the result board shows and what is sent to the backend. The tests set counters straight on Mode
 * and on StageManager's gameData, then call the step that judges them: CheckTarget for an empty
 * magazine, GameFinished for the outcome, UpdateMissionWhenGameFinished for missions alone.
 * StartStage must come first, as it loads the scene these objects live in. Banners, count-ups and
 * closing panels need game time, so the host is stepped before their results are read.
 */
using Hushfire.Engine;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class MissionTests : StageFixture
{
    /// <summary>
    /// Names the counter a row sets before judging. None is for the handle mission, which depends
    /// on the outcome alone.
    /// </summary>
    public enum Measure { PlayTime, Bullets, HeadShots, Combo, Interactive, Point, None }

    // type, value, what is set, the amount, outcome, completed
    [Theory]
    [InlineData(GameMissionData.MissionType.elapsedTime, 30, Measure.PlayTime, 29.5f, true, true)]
    [InlineData(GameMissionData.MissionType.elapsedTime, 30, Measure.PlayTime, 30f, true, false)]
    [InlineData(GameMissionData.MissionType.remainingTime, 10, Measure.PlayTime, 80f, true, true)]
    [InlineData(GameMissionData.MissionType.remainingTime, 10, Measure.PlayTime, 80.5f, true, false)]
    [InlineData(GameMissionData.MissionType.remainingBulletCount, 2, Measure.Bullets, 2f, true, true)]
    [InlineData(GameMissionData.MissionType.remainingBulletCount, 2, Measure.Bullets, 1f, true, false)]
    [InlineData(GameMissionData.MissionType.remainingBulletCount, 2, Measure.Bullets, 5f, false, false)]
    [InlineData(GameMissionData.MissionType.headShotCount, 2, Measure.HeadShots, 2f, false, true)]
    [InlineData(GameMissionData.MissionType.headShotCount, 2, Measure.HeadShots, 1f, true, false)]
    [InlineData(GameMissionData.MissionType.continuityTarget, 2, Measure.Combo, 2f, false, true)]
    [InlineData(GameMissionData.MissionType.continuityTarget, 2, Measure.Combo, 1f, true, false)]
    [InlineData(GameMissionData.MissionType.interactiveCount, 1, Measure.Interactive, 1f, true, true)]
    [InlineData(GameMissionData.MissionType.interactiveCount, 1, Measure.Interactive, 0f, true, false)]
    [InlineData(GameMissionData.MissionType.point, 40, Measure.Point, 40f, false, true)]
    [InlineData(GameMissionData.MissionType.point, 40, Measure.Point, 39f, true, false)]
    [InlineData(GameMissionData.MissionType.handle, 1, Measure.None, 0f, true, true)]
    [InlineData(GameMissionData.MissionType.handle, 1, Measure.None, 0f, false, false)]
    public void EachMissionIsJudgedAtTheEnd(GameMissionData.MissionType type, int value, Measure measure, float amount, bool success, bool completed)
    {
        // The rows fix the limits: elapsed time must stay below its value (29.5 passes 30, 30 does
        // not), while remaining time may equal it (90 - 80 = 10 passes, 90 - 80.5 = 9.5 fails).
        // Bullets left count just on a win, so 5 left after a loss fails a mission for 2. Head
        // shots, combo and points are kept even on a loss.
        StartStage(); // stage 1: 90 s of play
        var mission = new GameMissionData { missionType = type, missionValue = value };
        // Replaced after the start, so the stage's own third mission plays no part and the flag
        // and board slot of mission 3 can be read for the result.
        Mode.stageData!.mission3Data = mission;
        var data = StageManager.Instance!.gameData;
        switch (measure)
        {
            case Measure.PlayTime: Mode.currentGamePlayTime = amount; break;
            case Measure.Bullets: Mode.currentShotCount = (int)amount; break;
            case Measure.HeadShots: data.targetHeadShotCount = (int)amount; break;
            case Measure.Combo: Mode.comboCount = (int)amount; break;
            case Measure.Interactive: data.interactiveCount = (int)amount; break;
            case Measure.Point: Mode.currentPoint = (int)amount; break;
        }
        // Judges the missions without going through GameFinished, which is why the state is still
        // play afterwards.
        Mode.UpdateMissionWhenGameFinished(success);
        Assert.Equal(completed, Mode.CompletedMission03);
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
        // Board slots count from zero, so 2 is the third mission.
        if (completed) Assert.True(Mode.gameMissionBoard!.IsCompletedLook(2));
    }

    [Fact]
    public void TimeMissionsNeverCompleteDuringPlayButCountsDo()
    {
        // A handle mission stands for those judged at the end: it must stay open while play goes
        // on. The point mission completes within two frames once currentPoint reaches its 10, with
        // no call from the test.
        StartStage();
        Mode.stageData!.mission1Data = new GameMissionData { missionType = GameMissionData.MissionType.handle };
        Mode.stageData!.mission2Data = new GameMissionData { missionType = GameMissionData.MissionType.point, missionValue = 10 };
        Mode.currentPoint = 10;
        Host.Step(2);
        Assert.False(Mode.CompletedMission01);
        Assert.True(Mode.CompletedMission02);
    }
}

public class StageEndTests : StageFixture
{
    [Fact]
    public void TheContinueIsOfferedOnceAndAFeedLandingMeanwhileDoesNotEndTheStage()
    {
        StartStage();
        // Emptying the magazine doesn't bring up the offer by itself; CheckTarget is what notices
        // it, so the two calls go together and no shot has to be fired.
        Mode.SetShotCount(0);
        Mode.CheckTarget();
        Assert.True(Mode.IsContinueOfferOpen);
        Assert.True(Mode.returnStage!.IsOpen);
        Assert.True(Mode.Paused);
        Mode.OnPointFeedItemEnd(5); // a feed lands while the offer shows
        Assert.False(Mode.IsGameFinished);
        Mode.returnStage.StartClose(true); // the ad was watched
        // The continue is granted as the panel closes, so the state is read half a second later.
        Host.StepSeconds(0.5f);
        Assert.False(Mode.IsGameFinished);
        Assert.Equal(2, Mode.currentShotCount);
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
        Assert.True(Mode.gameScore!.GameObject.ActiveSelf);

        Mode.SetShotCount(0);
        Mode.CheckTarget();
        Assert.False(Mode.returnStage.IsOpen);
        Assert.True(Mode.IsGameFinished);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResultBoardOpensOverAStageWithoutItsPortraitsOrSkillButtons(bool success)
    {
        StartStage();
        // Opens the skill board with one usable skill. Along with the two checks below, this makes
        // sure both boards were visible before the end, or finding them hidden would prove
        // nothing.
        Mode.gameUseSkillBoard!.Open(new List<SkillData> { new SearchTargetSkillData { count = 1 } });
        Host.StepSeconds(2);
        Assert.True(Mode.portraitBoard!.GameObject.ActiveInHierarchy);
        Assert.True(Mode.gameUseSkillBoard.GameObject.ActiveInHierarchy);
        Mode.GameFinished(success);
        Assert.True(Host.RunUntil(() => Mode.resultBoard!.IsOpenComplete, 30 * 20));
        // One more second, to catch a board that comes back after the result has opened.
        Host.StepSeconds(1);
        // nothing of the play HUD pokes out under the board's buttons
        Assert.False(Mode.portraitBoard.GameObject.ActiveInHierarchy);
        Assert.False(Mode.gameUseSkillBoard.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheContinueOfferHidesThePortraitsAndAWatchedAdBringsThemBack()
    {
        StartStage();
        Host.StepSeconds(2);
        var portraits = Mode.portraitBoard!.GameObject;
        Mode.SetShotCount(0);
        Mode.CheckTarget();
        // Read with no frame stepped in between: the portraits must go within CheckTarget itself.
        Assert.False(portraits.ActiveInHierarchy);
        Mode.returnStage!.StartClose(true);
        Host.StepSeconds(0.5f);
        Assert.True(portraits.ActiveInHierarchy);
        // Showing the board again must neither drop a portrait nor add one twice.
        Assert.Equal(2, Mode.portraitBoard.listTarget.Count);
    }

    [Fact]
    public void OfflineTheAdIsNotRewardedAndTheOfferRunsOutIntoALoss()
    {
        StartStage();
        Mode.SetShotCount(0);
        Mode.CheckTarget();
        // No ad service is started in this class, so the button brings no reward and must not stop
        // the countdown either.
        Mode.returnStage!.OnClickADButton();
        // The two steps bracket the end of the count: 0.2 s before it the stage still runs, 0.4 s
        // after it the stage is lost.
        Host.StepSeconds(ReturnStage.CountdownSeconds - 0.2f);
        Assert.False(Mode.IsGameFinished);
        Host.StepSeconds(0.6f);
        Assert.True(Mode.IsGameFinished);
        // IsGameFinished is set at once, but the state turns to failure later, so it gets up to
        // 150 frames, five seconds.
        Assert.True(Host.RunUntil(() => Mode.state == GameMode.GameState.stage_failure, 30 * 5));
    }

    [Fact]
    public void TheScoreBoardCountsAgainAfterAContinue()
    {
        StartStage();
        var board = Mode.gameScore!;
        Mode.OnPointFeedItemEnd(5);
        Mode.SetShotCount(0);
        Mode.CheckTarget(); // the offer hides the board while its count runs
        Mode.returnStage!.StartClose(true);
        Host.StepSeconds(0.5f);
        Mode.OnPointFeedItemEnd(10);
        Host.StepSeconds(1);
        // 5 points from before the offer and 10 from after it. A count left stuck by hiding the
        // board would not reach 15.
        Assert.Equal("15", board.point!.Content);
    }

    [Fact]
    public void TheResultRecordHasSixteenMembersInOrderAndIsQueuedBeforeTheMissions()
    {
        var backend = new Online.FakeBackendClient();
        // The fake client records the names of the requests, which shows what went out and in
        // which order.
        BackendClient.Instance = backend;
        UserManager.Instance!.OwnerUser.Mission = new PublicMissionData();
        StartStage();
        var data = StageManager.Instance!.gameData;
        data.targetHeadShotCount = 2;
        // Set to 3 on purpose: the 0 expected in the record then shows that a loss clears it, not
        // that it was never filled.
        data.eventCount = 3;
        data.continuousTreatment = 1;
        Mode.currentGamePlayTime = 42.5f;
        Mode.SetShotCount(4);
        Mode.GameFinished(false);
        Assert.Equal(new[] { "GameResult" }, backend.Names); // the mission save waits behind it
        // Single also fails if a second workflow is waiting, so exactly one mission save may be
        // queued.
        Assert.IsType<RecvUpdateMissionDataWorkflow>(WorkflowManager.Instance!.Queued.Single());
        var members = Mode.LastResultRecord!.Members();
        // The comparison is by position, so a member that is moved, renamed or added breaks this
        // test even if its value is right.
        Assert.Equal(new[] { "success", "targetHeadShotCount", "targetDeadCount", "subHeadShotCount", "subDeadCount", "targetingCount",
            "interactiveDeadCount", "interactiveCount", "playTime", "remainingTime", "remainingBulletCount", "stageDefaultPoint",
            "stageDefaultGold", "eventCount", "continuousTreatment", "stageIndex" }, members.Select(m => m.Key));
        var v = members.ToDictionary(m => m.Key, m => m.Value);
        Assert.Equal(false, v["success"]);
        Assert.Equal(2, v["targetHeadShotCount"]);
        Assert.Equal(42.5f, v["playTime"]);
        Assert.Equal(42.5f, v["remainingTime"]);
        Assert.Equal(4, v["remainingBulletCount"]);
        Assert.Equal(80, v["stageDefaultPoint"]);
        Assert.Equal(110, v["stageDefaultGold"]);
        Assert.Equal(0, v["eventCount"]); // a loss sends no gold events
        Assert.Equal(1, v["continuousTreatment"]);
        Assert.Equal(0, v["stageIndex"]);
    }

    [Theory]
    [InlineData(150, 30, "LV 2", "70", false)]   // 120 → 150: level 2 from 40 to 70 of 120
    [InlineData(90, 30, "LV 2", "10", true)]     // 60 → 90: crosses into level 2 at 80, ends at 10
    public void TheResultBoardShowsStarsAndCountsTheExperience(int exp, int gain, string level, string shownExp, bool levelUp)
    {
        StartStage();
        // EXP is the total with the gain already in it, and the board counts up from EXP - addExp.
        // Level 2 starts at 80, so 150 shows as 150 - 80 = 70, and 90 shows as 10.
        UserManager.Instance!.OwnerUser.EXP = exp;
        StageManager.Instance!.gameData.addExp = gain;
        // Cleared first, so the value read at the end comes from this result.
        StageManager.Instance.prevLevelup = false;
        Mode.currentPoint = 0;
        // 125.7 s reads 02:05: two whole minutes, five seconds, and the fraction is dropped, not
        // rounded up.
        Mode.currentGamePlayTime = 125.7f;
        Mode.GameFinished(true);
        var board = Mode.resultBoard!;
        Assert.True(Host.RunUntil(() => board.IsOpenComplete, 30 * 20));
        // stage 1: mission 1 "handle" is won by every success; 2 (a head shot) and 3 are not
        Assert.Equal(1f, board.imageFillHurdle1!.LocalScale.X, 3);
        Assert.Equal(0f, board.imageFillHurdle2!.LocalScale.X, 3);
        Assert.Equal("STAGE[1-1]Completed!!", board.textTitle!.Content);
        Assert.Equal("02:05", board.textRemainTime!.Content);
        Assert.Equal(level, board.textLevel!.Content);
        Assert.Equal(shownExp, board.textExp!.Content);
        Assert.Equal(levelUp, StageManager.Instance.prevLevelup);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStartAndEndBannersTakeTwoSecondsEach(bool success)
    {
        StartStage();
        // The range of 1.95 to 2.1 s allows for frames of a thirtieth of a second around the
        // two-second mark. The title's appearance marks the end of the start banner, and the
        // result board's that of the end banner.
        float start = Time.Elapsed;
        Assert.True(Host.RunUntil(() => Mode.titleDesc!.ActiveSelf, 30 * 5));
        Assert.InRange(Time.Elapsed - start, 1.95f, 2.1f);

        Mode.GameFinished(success);
        float end = Time.Elapsed;
        Assert.True(Host.RunUntil(() => Mode.resultBoard!.GameObject.ActiveSelf, 30 * 5));
        Assert.InRange(Time.Elapsed - end, 1.95f, 2.1f);
    }

    /// <summary>
    /// Index 7 being stage 2-3 means chapter 1 takes the indices 0 to 4: 7 - 5 = 2, the third stage
    /// of chapter 2. Both numbers are shown counting from one.
    /// </summary>
    [Theory]
    [InlineData(7, "STAGE[2-3]Completed!!", true)]
    [InlineData(0, "STAGE[1-1]Failure!!", false)]
    public void TitlesNameChapterAndStage(int index, string title, bool success) => Assert.Equal(title, ResultBoard.Title(success, index));
}
