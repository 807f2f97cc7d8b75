/*
 * Exercises the popups that open over the lobby, then the camera rig, the lobby sounds and two
 * small motion widgets. Popup tests that depend on backend data set the replies before StartLobby,
 * because the lobby asks for them while it starts. They then alternate taps with stepped time, as
 * popups wait for running work and for each other, and ignore taps that come too early. The widget
 * tests do without the lobby: they load a plain scene and build their objects by hand.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

public class PopupAndWidgetTests : LobbyFixture
{
    /// <summary>
    /// One digit per day cell: 1 is done, 2 is today, 0 is still to come. A streak of 3 therefore
    /// gives two done days, the third as today and four to come.
    /// </summary>
    [Theory]
    [InlineData(3, "1,1,2,0,0,0,0")]
    [InlineData(1, "2,0,0,0,0,0,0")]
    [InlineData(9, "1,1,1,1,1,1,1")] // longer than the cells: every day done, none current
    public void TheStreakPopupMarksDaysDoneTodayAndLater(int streak, string states)
    {
        Backend.FunctionResults["CheckIn"] = new System.Text.Json.Nodes.JsonObject { ["loginStreak"] = streak };
        Backend.LoggedIn = true;
        StartLobby();
        Run(60);
        var panel = Shell.progressiveRewardsPanel!;
        Assert.True(panel.GameObject.ActiveSelf);
        Host.StepSeconds(2);
        Assert.True(panel.Armed);
        Assert.Equal(states, string.Join(",", panel.items.Select(i => i!.GetComponent<ProgressiveRewardsItem>()!.State)));
        // The main layout's item view gives way while the streak panel is up and must be back once
        // the panel has closed.
        Assert.False(Shell.mainLayout!.itemView!.GameObject.ActiveSelf);
        Tap(panel.closeButton!);
        Host.StepSeconds(0.6);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(Shell.mainLayout.itemView.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStreakBonusIsAskedForOnlyAfterAWatchedAd(bool watched)
    {
        Backend.FunctionResults["CheckIn"] = new System.Text.Json.Nodes.JsonObject { ["loginStreak"] = 1 };
        // An empty reply is enough, since the test counts the calls by name and does not look at
        // their content.
        Backend.FunctionResults["ProgressiveRewardsAD"] = new System.Text.Json.Nodes.JsonObject();
        Backend.LoggedIn = true;
        StartLobby();
        Run(60);
        var panel = Shell.progressiveRewardsPanel!;
        Host.StepSeconds(2);
        Tap(panel.adButton!);
        var overlay = Hushfire.Platform.LocalAdNetwork.Shared.Showing!;
        // The 0.2 s margins place the close tap just past one of two limits: the full watch time,
        // or the point from which the ad may be skipped. Only the first may lead to the bonus
        // call.
        if (watched) Host.StepSeconds(Hushfire.Platform.LocalAdNetwork.Shared.WatchSeconds + 0.2);
        else Host.StepSeconds(Hushfire.Platform.LocalAdNetwork.Shared.SkipAfterSeconds + 0.2);
        Tap(overlay.CloseButton!);
        // Waits until the workflow queue, the ad overlay and the backend's pending calls are all
        // quiet. The short sleep and the 20 further runs give a late call the chance to appear;
        // without them the unwatched case could pass by counting too early.
        RunUntil(() => !WorkflowManager.Instance!.IsWork() && Hushfire.Platform.LocalAdNetwork.Shared.Showing is null && Backend.Waiting == 0);
        Thread.Sleep(5);
        Run(20);
        Assert.Equal(watched ? 1 : 0, Backend.Names.Count(n => n == "ProgressiveRewardsAD"));
        Assert.Equal(!watched, panel.Armed); // closing after the bonus; left open otherwise
    }

    [Fact]
    public void ALevelUpWaitsForTheQueueThenTheReviewAndTheStreakFollowOneAfterAnother()
    {
        Backend.FunctionResults["CheckIn"] = new System.Text.Json.Nodes.JsonObject { ["loginStreak"] = 2 };
        // Feeds the level shown in the popup; with 2000 the test expects level 6 or higher.
        Backend.Statistics = [new() { StatisticName = "Exp", Value = 2000 }];
        Backend.LoggedIn = true;
        // Must be set before the lobby starts, as it is what calls up the level-up popup. It has
        // to be false again once the popup has been shown.
        StageManager.Instance!.prevLevelup = true;
        StartLobby();
        var levelup = Shell.levelupPanel!;
        var streak = Shell.progressiveRewardsPanel!;
        RunUntil(() => levelup.GameObject.ActiveSelf);
        Host.Step(10); // the data steps wait for their answers: the popup stays empty and closed up
        Assert.True(WorkflowManager.Instance!.IsWork());
        // An active object at scale 0 is how a waiting popup looks: present in the scene but not
        // visible. The streak panel is recognised in the same way further down.
        Assert.Equal(0f, levelup.Transform.LocalScale.X);
        Run(60);
        Host.StepSeconds(0.5);
        Assert.False(StageManager.Instance.prevLevelup);
        Assert.Equal(UserManager.Instance!.OwnerUser.GetLevel().ToString(System.Globalization.CultureInfo.InvariantCulture), levelup.level!.Content);
        Assert.True(UserManager.Instance.OwnerUser.GetLevel() >= 6);
        Assert.Equal(0f, streak.Transform.LocalScale.X); // waits its turn, closed up
        Assert.False(streak.Armed);
        Assert.False(Shell.mainLayout!.IsOpen);
        Tap(levelup); // within its first second
        Assert.True(levelup.GameObject.ActiveSelf);
        Host.StepSeconds(1);
        Tap(levelup);
        Host.StepSeconds(0.6);
        Assert.False(levelup.GameObject.ActiveSelf);
        Assert.True(Shell.mainLayout.IsOpen);
        Assert.True(Shell.reviewPopup!.ActiveSelf);
        // A further second changes nothing for the streak panel while the review is open; only the
        // tap on cancel lets it grow to full scale and arm.
        Host.StepSeconds(1);
        Assert.Equal(0f, streak.Transform.LocalScale.X);
        Tap(Shell.reviewPopup.Transform.Find("Card/CancelButton")!.GameObject);
        Host.StepSeconds(2);
        Assert.Equal(1f, streak.Transform.LocalScale.X, 3);
        Assert.True(streak.Armed);
    }

    [Fact]
    public void TheRewardPopupClosesOnceAfterItsFirstSecondOnEveryOpening()
    {
        Backend.LoggedIn = true;
        StartLobby();
        Run(60);
        var popup = Shell.buyPopup!;
        var confirm = LobbySound.Instance!.soundConfirm!;
        // Repeats on the same popup object, because state left over from one opening would show
        // only from the second round on.
        for (int i = 0; i < 5; i++)
        {
            Shell.OpenBuypopup("300");
            // At 0.8 s the tap still falls within the first second and must do nothing. Another
            // 0.5 s makes 1.3 s, where a tap closes the popup.
            Host.StepSeconds(0.8);
            Tap(popup);
            Assert.True(popup.GameObject.ActiveSelf);
            Host.StepSeconds(0.5);
            // Counted relative to this value, since sounds of earlier rounds might still be
            // running. Two taps may add only one sound, which shows that the second is ignored
            // while the popup closes.
            int before = confirm.ActiveOneShots;
            Tap(popup);
            Tap(popup);
            Assert.Equal(before + 1, confirm.ActiveOneShots);
            Host.StepSeconds(0.6);
            Assert.False(popup.GameObject.ActiveSelf);
        }
        Assert.Equal("300", popup.goldText!.Content);
    }

    [Fact]
    public void TheCameraStepsBetweenItsPointsOneMoveAtATime()
    {
        StartLobby(AuthTypes.AuthType_Offline);
        var rig = Find<LobbyCameraControl>("CameraRig");
        int points = rig.camTransforms.Length;
        // Stepping back from the first point wraps to the last, so with 4 points camIndex would
        // become 3. The index changes at once, while the rig follows over time.
        rig.MovementPrev();
        Assert.Equal(points - 1, rig.camIndex);
        rig.MovementNext(); // ignored: the first move runs
        Assert.Equal(points - 1, rig.camIndex);
        // A move lasts 1 / transSpeed seconds, so a speed of 2 would mean 0.5 s; the 0.1 s is
        // margin.
        Host.StepSeconds(1 / rig.transSpeed + 0.1);
        Assert.False(rig.IsMoving);
        Assert.True(Vector3.Distance(rig.camTransforms[points - 1]!.Transform.Position, rig.Transform.Position) < 0.01f);
        // Going forward from the last point wraps to 0. Half the duration later the rig must be
        // within 0.05 of the midpoint between the two points.
        rig.MovementNext();
        Assert.Equal(0, rig.camIndex);
        Host.StepSeconds(0.5 / rig.transSpeed);
        var p0 = rig.camTransforms[points - 1]!.Transform.Position;
        var p1 = rig.camTransforms[0]!.Transform.Position;
        Assert.True(Vector3.Distance((p0 + p1) / 2, rig.Transform.Position) < 0.05f, "half way at half time");
    }

    [Fact]
    public void ASecondTapOnTheNextChapterDuringTheCameraMoveLeavesTheCameraOnItsWay()
    {
        StartLobby(AuthTypes.AuthType_Offline);
        Run(40);
        Host.StepSeconds(1);
        var rig = Find<LobbyCameraControl>("CameraRig");
        Tap(Shell.stageButton!);
        Host.StepSeconds(0.6);
        var next = Shell.stageSelectLayout!.nextButton!;
        Tap(next);
        // Comes with no wait after the first tap, so the camera is still moving: its index stays
        // at 1 while the chapter goes on to 2.
        Tap(next);
        Assert.Equal(1, rig.camIndex);
        Assert.Equal(2, Shell.stageSelectLayout.CurrentChapter); // the chapters still flip
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LobbySoundsFollowTheirOwnOptions(bool music, bool effects)
    {
        var file = SniperKit.LocalFile.Instance!;
        file.GameOptionLoad();
        // Set on the shared LocalFile before the lobby starts, so that its sounds begin under
        // these options.
        file.GameOptionData.isBGM = music;
        file.GameOptionData.isSoundEffect = effects;
        StartLobby(AuthTypes.AuthType_Offline);
        Host.Step(2);
        var sound = LobbySound.Instance!;
        Assert.Equal(music, sound.soundBGM!.IsPlaying);
        sound.PlaySoundConfirm();
        Assert.Equal(effects ? 1 : 0, sound.soundConfirm!.ActiveOneShots);
        // An explicit request plays the music even in the row where the option has it off.
        sound.ToggleLobbyBGM(true);
        Assert.True(sound.soundBGM.IsPlaying);
    }

    [Fact]
    public void TheEllipseWidgetCirclesItsAnchorAndPausesWithItsSwitch()
    {
        Host.LoadScene("SampleScene");
        var canvas = new GameObject("Canvas");
        canvas.EnsureRectTransform();
        var go = new GameObject("Dot");
        go.EnsureRectTransform().SetParent(canvas.Transform, false);
        var motion = go.AddComponent<UICircularMotion>();
        motion.width = 100;
        motion.height = 50;
        // In radians per second, so pi turns the dot by half a circle in one second, from (50, 0)
        // to (-50, 0). The width of 100 is thus the whole diameter, not the radius.
        motion.speed = MathF.PI;
        motion.enableMotion = true;
        var rt = (RectTransform)go.Transform;
        Host.Step(30); // one second of frames: half a turn
        Assert.True(Vector2.Distance(new Vector2(-50, 0), rt.AnchoredPosition) < 1f, rt.AnchoredPosition.ToString());
        motion.enableMotion = false;
        var held = rt.AnchoredPosition;
        Host.StepSeconds(0.5);
        // Compared without tolerance: once switched off, the dot may not drift at all.
        Assert.Equal(held, rt.AnchoredPosition);
    }

    [Fact]
    public void TheParticleWidgetReplaysOnGameTimeOnly()
    {
        Host.LoadScene("SampleScene");
        var go = new GameObject("Sparkle");
        var particles = go.AddComponent<ParticleSystem>();
        var motion = go.AddComponent<UIParticlePlayMotion>();
        motion.delay = 0.5f;
        motion.enableMotion = true;
        Host.StepSeconds(0.6);
        Assert.True(particles.IsPlaying);
        // Stopped by hand so that only a replay could make IsPlaying true again. With TimeScale at
        // 0, sixty steps add no game time and the 0.5 s delay must not run out.
        particles.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Time.TimeScale = 0;
        Host.Step(60);
        Assert.False(particles.IsPlaying);
        // TimeScale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1;
    }
}
