/*
 * Plays the rewarded ads of a stage from tap to payout: the continue after the last bullet, the
 * doubled gold on the result board and the hint. The constructor starts the mobile services, then
 * the intro, then the stage, and xUnit runs it anew for each test. The ad on show is read from
 * LocalAdNetwork.Shared; a test steps past its skip or watch length and taps its close button. The
 * outcome may arrive from a worker thread, so it is awaited through RunUntil and not expected on a
 * fixed frame.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Hushfire.Platform;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The stage's rewarded ads with the desktop's ad network, played through taps as a player does.</summary>
public class StageAdTests : StageFixture
{
    public StageAdTests()
    {
        SimpleIntroScript.StartMobileServices(); // as the start-up scene does
        SimpleIntro.CreateSimpleIntro();
        StartStage();
    }

    /// <summary>
    /// Three frames are stepped so that the scripted tap is fully played and handled before the
    /// caller looks at its effect.
    /// </summary>
    void Tap(Graphic target)
    {
        Input.Source = new ScriptedInput().Tap(1, target.RectTransform.WorldRect.Center);
        Host.Step(3);
    }

    // a generous pause per frame: a slow worker thread is waited for before much game time passes
    void RunUntil(Func<bool> condition) => Assert.True(RunUntilAnswered(condition, napMilliseconds: 5));

    /// <summary>
    /// Spends the last bullet on a miss and opens the ad from the continue offer. It returns with
    /// the ad still on show, so the caller decides whether to watch it through or to skip it.
    /// </summary>
    AdOverlay WatchOfferAd()
    {
        Mode.SetShotCount(1);
        FireAt(Cam.Transform.Position + new Vector3(0, 100, 10)); // the last bullet into the sky
        Assert.True(Host.RunUntil(() => Mode.IsContinueOfferOpen, 60));
        Host.StepSeconds(2); // the panel fills in
        Tap(Mode.returnStage!.adButton!.GetComponent<Image>()!);
        var overlay = LocalAdNetwork.Shared.Showing;
        Assert.NotNull(overlay);
        Assert.IsType<VideoRewardedWorkflow>(WorkflowManager.Instance!.Current);
        Assert.Equal(0f, Time.TimeScale); // the offer's countdown waits behind the ad
        return overlay;
    }

    [Fact]
    public void AWatchedAdContinuesTheStageOnceWithTwoBullets()
    {
        var overlay = WatchOfferAd();
        // The extra 0.2 s steps clear of the watch limit, so frame rounding can't leave the ad
        // just short of a reward.
        Host.StepSeconds(LocalAdNetwork.Shared.WatchSeconds + 0.2);
        Tap(overlay.CloseButton!.GetComponent<Image>()!);
        RunUntil(() => !Mode.IsContinueOfferOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Mode.IsGameFinished);
        Assert.Equal(2, Mode.currentShotCount);
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
        Assert.False(WorkflowManager.Instance!.IsWork());

        Mode.SetShotCount(0);
        Mode.CheckTarget(); // out of bullets again: no second offer
        Assert.False(Mode.returnStage!.IsOpen);
        Assert.True(Mode.IsGameFinished);
    }

    [Fact]
    public void ASkippedAdLetsTheOfferRunOutIntoALoss()
    {
        var overlay = WatchOfferAd();
        Host.StepSeconds(LocalAdNetwork.Shared.SkipAfterSeconds + 0.2);
        Tap(overlay.CloseButton!.GetComponent<Image>()!);
        RunUntil(() => !WorkflowManager.Instance!.IsWork());
        Assert.True(Mode.IsContinueOfferOpen);
        // The two seconds stepped before the ad opened already used part of the count, so its full
        // length is enough to reach the end.
        Host.StepSeconds(ReturnStage.CountdownSeconds);
        Assert.True(Mode.IsGameFinished);
        Assert.NotEqual(2, Mode.currentShotCount);
    }

    /// <summary>
    /// Taps a button, watches its ad to the end and closes it. whileShowing runs before the ad's
    /// time is stepped, for checks that hold just while it is on show.
    /// </summary>
    AdOverlay TapForAd(Graphic button, Action? whileShowing = null)
    {
        Tap(button);
        var overlay = LocalAdNetwork.Shared.Showing;
        Assert.NotNull(overlay);
        whileShowing?.Invoke();
        Host.StepSeconds(LocalAdNetwork.Shared.WatchSeconds + 0.2);
        Tap(overlay.CloseButton!.GetComponent<Image>()!);
        return overlay;
    }

    [Fact]
    public void AWonStageSendsItsLevelEventsToTheEventsFile()
    {
        // The service becomes ready on its own time, so the win waits for it before its events are
        // looked for in the file.
        RunUntil(() => FirebaseService.Instance.FirebaseReady);
        Mode.GameFinished(true);
        var lines = File.ReadAllLines(EventsFile.Path);
        Assert.Contains(lines, l => l.Contains("\"fb_mobile_level_achieved\"") && l.Contains("\"fb_level\":\"0\"") && l.Contains("\"fb_success\":\"success\""));
        Assert.Contains(lines, l => l.Contains("\"level_end\"") && l.Contains("\"success\":0"));
    }

    [Fact]
    public void TheResultBoardDoublesTheGoldForAWatchedAdOnce()
    {
        Mode.GameFinished(true);
        var board = Mode.resultBoard!;
        Assert.True(Host.RunUntil(() => board.IsOpenComplete, 30 * 20));
        int gold = StageManager.Instance!.gameData.addGold;
        Assert.True(gold > 0);
        // Read after the board has opened, so the later difference is what the ad alone pays: one
        // more addGold, and nothing for the second press.
        int banked = SimpleIntro.Instance!.OfflineData.gold;
        TapForAd(board.adButton!.GetComponent<Image>()!);
        RunUntil(() => board.textAddGold!.Content == (gold * 2).ToString());
        Assert.Equal(banked + gold, SimpleIntro.Instance.OfflineData.gold);

        Tap(board.adButton!.GetComponent<Image>()!); // once only: the second press says so
        Assert.Null(LocalAdNetwork.Shared.Showing);
        Assert.Equal(banked + gold, SimpleIntro.Instance.OfflineData.gold);
    }

    [Fact]
    public void TheHintAdMarksTheTargetsAndPlayWaitsWhileItRuns()
    {
        var hint = Mode.hintButton!;
        Assert.True(Host.RunUntil(() => hint.GameObject.ActiveInHierarchy, 30 * 10));
        TapForAd(hint.GetComponent<Image>()!, () =>
        {
            Assert.True(Mode.Paused);
            Assert.False(hint.GameObject.ActiveSelf);
        });
        RunUntil(() => !Mode.Paused);
        Assert.All(Mode.ListTarget, t => Assert.NotEmpty(t.GetComponentsInChildren<OutlineHighlight>()));
        Assert.True(Mode.useHint);
    }
}
