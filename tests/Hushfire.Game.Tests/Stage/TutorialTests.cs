/*
 * Drives the tutorial through its ordered states and checks what each step shows, what ends it and
 * how the whole run finishes. StartTutorial loads the scene with the tutorial's stage data and has
 * to come first, because the Tutorial property reads the live instance. GoTo then advances state
 * by state to the wanted step, so the effects of the steps on the way build up. From there the
 * tests step frames, tap buttons or turn the view, and read back the state, layers, highlights,
 * pointer and gauge. The last test leaves the playing to the autoplay driver.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using TutorialUtil;
using Xunit;
using S = TutorialImpl.TUTORIAL_STATE;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The tutorial stage: its steps' entry effects, the checks, the timers and the whole run played through the input path.</summary>
public class TutorialTests : StageFixture
{
    TutorialImpl Tutorial => TutorialImpl.Instance!;

    void StartTutorial()
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.defaultData.tutorialStage;
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Tutorial");
        // Play must begin within 30 frames with no briefing passed by the test, and the first
        // state is the welcome.
        Assert.True(Host.RunUntil(() => Mode.state == GameMode.GameState.state_play, 30));
        Assert.Equal(S.TUTORIAL_WELCOME, Tutorial.State);
    }

    /// <summary>
    /// Compares steps by value, so it relies on the states being declared in playing order. It
    /// advances without stepping a frame, which leaves timers and checks no time to act in between.
    /// A step at or before the current one changes nothing.
    /// </summary>
    void GoTo(S step)
    {
        while (Tutorial.State < step) Tutorial.GotoNextState();
    }


    /// <summary>
    /// Joins the names in the order of the array and gives an empty string when none is lit. It
    /// reads ActiveSelf, so a highlight counts even while the layer above it is hidden.
    /// </summary>
    string Highlights() => string.Join(",", new[] { Tutorial.UnmaskWanted, Tutorial.UnmaskJoystick, Tutorial.UnmaskTarget, Tutorial.UnmaskZoom, Tutorial.UnmaskShot }
        .Where(i => i!.GameObject.ActiveSelf).Select(i => i!.GameObject.Name));

    /// <summary>
    /// Reads ActiveInHierarchy, so a pointer under a hidden layer counts as none. Click is named if
    /// both are showing.
    /// </summary>
    string Pointer() =>
        Tutorial.TutorialClick!.ActiveInHierarchy ? "Click" : Tutorial.TutorialDrag!.ActiveInHierarchy ? "Drag" : "";

    /// <summary>
    /// Drops Z, so that elements are compared by their place on the screen alone.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // step, layer shown (1 guide, 2 action), the panel's text key (null: hidden), next button shown, highlights, pointer, controls shown
    public static TheoryData<S, int, string?, bool, string, string, int> Entries => new()
    {
        { S.TUTORIAL_WELCOME, 1, "ID_TUTORIAL_WELCOME", true, "", "", 15 },
        { S.TUTORIAL_GUIDE01, 1, "ID_TUTORIAL_G01", true, "", "", 15 },
        { S.TUTORIAL_GUIDE02, 1, "ID_TUTORIAL_G02", true, "", "", 15 },
        { S.TUTORIAL_GUIDE03, 1, "ID_TUTORIAL_G03", true, "UnmaskWanted", "", 15 },
        { S.TUTORIAL_GUIDE04, 1, "ID_TUTORIAL_G04", true, "UnmaskJoystick", "", 15 },
        { S.TUTORIAL_FINDTARGET, 2, "ID_TUTORIAL_G04", true, "", "Drag", 1 },
        { S.TUTORIAL_GUIDE05, 1, "ID_TUTORIAL_G05", true, "", "", 1 },
        { S.TUTORIAL_VIEWTARGET, 1, null, true, "UnmaskTarget", "", 1 },
        { S.TUTORIAL_GUIDE06, 1, "ID_TUTORIAL_G06", true, "", "", 1 },
        { S.TUTORIAL_GUIDE07, 1, "ID_TUTORIAL_G07", true, "UnmaskZoom", "", 8 },
        { S.TUTORIAL_CLICKZOOM, 2, "ID_TUTORIAL_G07", true, "", "Click", 8 },
        { S.TUTORIAL_GUIDE08, 1, "ID_TUTORIAL_G08", true, "", "", 8 },
        { S.TUTORIAL_GUIDE09, 1, "ID_TUTORIAL_G09", true, "", "", 8 },
        { S.TUTORIAL_TARGETING, 2, "ID_TUTORIAL_G09", true, "", "Drag", 0 },
        { S.TUTORIAL_GUIDE10, 1, "ID_TUTORIAL_G10", true, "", "", 0 },
        { S.TUTORIAL_GUIDE11, 1, "ID_TUTORIAL_G11", true, "", "", 0 },
        { S.TUTORIAL_SHOOTING, 2, "ID_TUTORIAL_G11", true, "", "Click", 32 },
        { S.TUTORIAL_GUIDE99, 2, "ID_TUTORIAL_G99", true, "", "Click", 32 }, // the layer stays as the shooting step left it
    };

    /// <summary>
    /// GoTo passes through the earlier steps, so a row also holds what they left behind. The
    /// FINDTARGET row, for one, expects the text of GUIDE04, which that step does not replace.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void EachStepEntersWithItsLayerTextHighlightPointerAndControls(S step, int layer, string? key, bool next, string highlights, string pointer, int controls)
    {
        StartTutorial();
        GoTo(step);
        Assert.Equal(step, Tutorial.State);
        Assert.Equal(layer == 1, Tutorial.TutorialLayer1!.ActiveSelf);
        Assert.Equal(layer == 2, Tutorial.TutorialLayer2!.ActiveSelf);
        Assert.Equal(key != null, Tutorial.GuidePanel!.ActiveSelf);
        Assert.Equal(key != null && layer == 1, Tutorial.GuidePanel.ActiveInHierarchy); // an action step shows only its pointer
        if (key != null) Assert.Equal(LocalisationSystem.Get(key), Tutorial.GuideText!.Content);
        Assert.Equal(next, Tutorial.NextButton!.GameObject.ActiveSelf);
        Assert.Equal(highlights, Highlights());
        Assert.Equal(pointer, Pointer());
        Assert.Equal(controls, ShownControls());
        Assert.Equal(LocalisationSystem.Get("ID_TUTORIAL_CONTINUE"), Tutorial.ContinueText!.Content);

        // highlights and pointers sit on what they show
        var joystick = Flat(Rig.joystick!.Transform.Position);
        var zoom = Flat(Rig.buttonZoom!.Transform.Position);
        switch (step)
        {
            case S.TUTORIAL_GUIDE04: Assert.Equal(joystick, Flat(Tutorial.UnmaskJoystick!.Transform.Position)); break;
            case S.TUTORIAL_FINDTARGET: Assert.Equal(joystick, Flat(Tutorial.TutorialDrag!.Transform.Position)); break;
            case S.TUTORIAL_GUIDE07: Assert.Equal(zoom, Flat(Tutorial.UnmaskZoom!.Transform.Position)); break;
            case S.TUTORIAL_CLICKZOOM: Assert.Equal(zoom, Flat(Tutorial.TutorialClick!.Transform.Position)); break;
            case S.TUTORIAL_TARGETING:
                // Here the drag pointer sits at three quarters of the width and half the height,
                // away from the joystick it marked in FINDTARGET. The same step must also have set
                // the progress delay to 0.3.
                Assert.Equal(new Vector2(ScreenInfo.Width * 0.75f, ScreenInfo.Height * 0.5f), Flat(Tutorial.TutorialDrag!.Transform.Position));
                Assert.Equal(0.3f, Mode.targetProgressImpl!.delayTime);
                break;
            case S.TUTORIAL_SHOOTING: Assert.Equal(Flat(Rig.buttonShot!.Transform.Position), Flat(Tutorial.TutorialClick!.Transform.Position)); break;
            case S.TUTORIAL_VIEWTARGET:
                // The highlight belongs one unit above the target's origin. That point is
                // projected with the current camera, so the expected place is worked out in the
                // same frame as the entry.
                var head = Cam.WorldToScreenPoint(Mode.ListTarget[0].Transform.Position + Vector3.UnitY);
                Assert.Equal(new Vector2(head.X, head.Y), Flat(Tutorial.UnmaskTarget!.Transform.Position));
                break;
        }
    }

    [Fact]
    public void TheGuideLayerCoversThePlayUntilTheTutorialEndsAndTheEndWinsTheStageOnce()
    {
        StartTutorial();
        Assert.True(Tutorial.TutorialRoot!.ActiveSelf);
        Assert.Equal("Canvas", Tutorial.TutorialRoot.Transform.Parent!.GameObject.Name);
        Assert.Null(Mode.warningPinch); // no idle warnings in the tutorial
        Assert.Null(Mode.warningZoom);
        GoTo(S.TUTORIAL_GUIDE99);
        Tutorial.OnNextButtonClick();
        Assert.Equal(S.TUTORIAL_COMPLETE, Tutorial.State);
        Assert.False(Tutorial.TutorialRoot.ActiveSelf);
        Assert.True(Mode.IsGameFinished);
        Tutorial.GotoNextState(); // nothing lies beyond the end
        Assert.Equal(S.TUTORIAL_COMPLETE, Tutorial.State);
        Assert.True(SniperKit.LocalFile.Instance!.TutorialData.isComplete);
        // The win and the saved completion are there at once, but the result board opens later, so
        // up to 600 frames are allowed for it.
        Assert.True(Host.RunUntil(() => Mode.resultBoard!.IsOpenComplete, 30 * 20));
        Assert.Equal(GameMode.GameState.stage_success, Mode.state);
        Assert.False(Mode.resultBoard!.replayButton!.GameObject.ActiveSelf); // the lobby's tutorial has no replay or next stage
        Assert.False(Mode.resultBoard.nextStageButton!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(64f, true)]
    [InlineData(65f, false)]
    [InlineData(-64f, true)]
    [InlineData(-65f, false)]
    [InlineData(300f, true)] // -60
    [InlineData(295f, false)] // -65
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    [InlineData(-180f, false)]
    public void TheTargetCountsAsFoundWhileTheViewIsTurnedWithin65DegreesOfIt(float yaw, bool found)
    {
        StartTutorial();
        GoTo(S.TUTORIAL_FINDTARGET);
        // Turns the pivot directly, without input. The limit itself does not count as found: 64
        // passes and 65 fails, and a full-circle angle is taken as signed first, so 300 passes as
        // -60 and 295 fails as -65.
        Rig.Pivot.Rotation = Rotation.Euler(0, yaw, 0);
        // The check is asked before a frame runs, and the step after it shows that the tutorial
        // acts on the same answer.
        Assert.Equal(found, new TutorialFunc(null).CheckTargetFound());
        Host.Step();
        Assert.Equal(found ? S.TUTORIAL_GUIDE05 : S.TUTORIAL_FINDTARGET, Tutorial.State);
        if (found) Assert.Equal(0, ShownControls()); // the found view takes every control away
    }

    /// <summary>
    /// The range runs from just above -180 up to and including 180. So -180 comes out as 180, 540 -
    /// 360 gives 180, -190 + 360 gives 170, and -179.5 is inside already and stays.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(300f, -60f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(-179.5f, -179.5f)]
    public void AnAngleIsTakenIntoTheHalfOpenTurnAboutZero(float degrees, float expected) =>
        Assert.Equal(expected, TutorialFunc.SignedYaw(degrees), 3);

    [Theory]
    [InlineData(S.TUTORIAL_GUIDE01, 7f)]
    [InlineData(S.TUTORIAL_GUIDE06, 7f)]
    [InlineData(S.TUTORIAL_GUIDE11, 7f)]
    [InlineData(S.TUTORIAL_VIEWTARGET, 3f)]
    public void AGuideStepLeftAloneMovesOnAfterItsTimeWithTheGaugeFilling(S step, float seconds)
    {
        StartTutorial();
        GoTo(step);
        Host.StepSeconds(seconds * 0.5f);
        // Half the time must show about half a gauge. The checks then bracket the limit by 0.1 s
        // on each side: for 7 s they fall at 3.5, 6.9 and 7.1 s.
        Assert.InRange(Tutorial.AutoGuage!.FillAmount, 0.45f, 0.55f);
        Host.StepSeconds(seconds * 0.5f - 0.1f);
        Assert.Equal(step, Tutorial.State);
        Assert.True(Tutorial.AutoGuage.FillAmount > 0.95f);
        Host.StepSeconds(0.2f);
        Assert.Equal(step + 1, Tutorial.State);
    }

    [Theory]
    [InlineData(S.TUTORIAL_WELCOME)]
    [InlineData(S.TUTORIAL_GUIDE99)]
    [InlineData(S.TUTORIAL_FINDTARGET)]
    [InlineData(S.TUTORIAL_CLICKZOOM)]
    public void TheWelcomeTheLastWordAndTheActionStepsWaitForThePlayer(S step)
    {
        StartTutorial();
        GoTo(step);
        // Twenty seconds is far beyond the 7 s and 3 s of the timed steps, so a timer running on
        // one of these steps would have moved the state on.
        Host.StepSeconds(20f);
        Assert.Equal(step, Tutorial.State);
    }

    [Fact]
    public void AHighlightPulsesFromOneToOnePointTwoEachHalfSecondAndStopsWhereItIsOnTheNextStep()
    {
        StartTutorial();
        GoTo(S.TUTORIAL_GUIDE03);
        var t = Tutorial.UnmaskWanted!.Transform;
        Host.Step(7); // 0.23 s of the first beat
        Assert.InRange(t.LocalScale.X, 1.05f, 1.19f);
        Host.Step(6); // 0.43 s
        Assert.InRange(t.LocalScale.X, 1.14f, 1.2f);
        Host.Step(3); // past 0.5 s: the next beat starts again at 1
        Assert.InRange(t.LocalScale.X, 1f, 1.08f);
        // Frame 16 plus 37 is frame 53, about 1.77 s, which lies some 0.27 s into the fourth beat
        // and so matches the range of the first check.
        Host.Step(30 + 7); // three beats on it still swells
        Assert.InRange(t.LocalScale.X, 1.05f, 1.19f);
        // The scale is read just before the step changes and compared exactly after half a second,
        // a full beat. A pulse still running, or a reset to 1, would give another value.
        float held = t.LocalScale.X;
        Tutorial.GotoNextState();
        Host.StepSeconds(0.5f);
        Assert.Equal(held, t.LocalScale.X);
        Assert.False(Tutorial.UnmaskWanted.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATapOnNextDuringATimerGoesOnExactlyOneStep()
    {
        StartTutorial();
        TapUi(Tutorial.NextButton!.GameObject);
        Assert.Equal(S.TUTORIAL_GUIDE01, Tutorial.State);
        // The tap comes 5 s into the 7 s of GUIDE01. Four seconds more make 9 s since that step
        // began, so a timer left over from it would have fired, while the new step is about 4/7
        // through, a gauge near 0.57.
        Host.StepSeconds(5f);
        TapUi(Tutorial.NextButton.GameObject);
        Assert.Equal(S.TUTORIAL_GUIDE02, Tutorial.State);
        Host.StepSeconds(4f); // past where the first step's timer would have run out
        Assert.Equal(S.TUTORIAL_GUIDE02, Tutorial.State);
        Assert.InRange(Tutorial.AutoGuage!.FillAmount, 0.5f, 0.7f); // the gauge runs for the new step
    }

    [Fact]
    public void TheZoomStepEndsWhenTheZoomHasFinishedNotAtThePress()
    {
        StartTutorial();
        GoTo(S.TUTORIAL_CLICKZOOM);
        TapUi(Rig.buttonZoom!);
        Assert.Equal(DioramaController.SniperMode.SNIPER_MODE_ZOOM, Rig.DSniperMode);
        // The mode has already changed to zoom while the field of view is still moving. The step
        // waits for runfovComplete, so it must not have advanced yet.
        Assert.False(Rig.GetComponent<DioramaControlFov>()!.runfovComplete);
        Assert.Equal(S.TUTORIAL_CLICKZOOM, Tutorial.State);
        Assert.True(Host.RunUntil(() => Tutorial.State == S.TUTORIAL_GUIDE08, 60));
        Assert.True(Rig.GetComponent<DioramaControlFov>()!.runfovComplete);
    }

    [Fact]
    public void TheShootingStepNotesTheBulletsAtTheIdentificationAndDropsThePointersAfterTheShot()
    {
        StartTutorial();
        GoTo(S.TUTORIAL_TARGETING);
        int bullets = Mode.currentShotCount;
        Host.Step();
        Assert.Equal(S.TUTORIAL_TARGETING, Tutorial.State);
        // The indicator is added directly, so no aiming is needed. The frame stepped before it
        // shows that the state does not move on without one.
        Mode.offScreenIndicatorManager!.Add(Mode.ListTarget[0].GameObject); // the target's indicator is up
        Host.Step();
        Assert.Equal(S.TUTORIAL_GUIDE10, Tutorial.State);
        GoTo(S.TUTORIAL_SHOOTING);
        Host.Step();
        Assert.Equal("Click", Pointer());
        // The count is lowered by hand to one below that at the identification, which the step
        // takes as the shot. No bullet flies, so the stage goes on and the state can still be
        // read.
        Mode.SetShotCount(bullets - 1);
        Host.Step();
        Assert.Equal("", Pointer());
        Assert.False(Tutorial.TutorialDrag!.ActiveSelf);
        Assert.Equal(S.TUTORIAL_SHOOTING, Tutorial.State); // the shot ends the stage, not the step
    }

    [Fact]
    public void TheDriverPlaysTheTutorialStepByStepThroughTheInputPathAndWins()
    {
        StartTutorial();
        var driver = StageLauncher.StartAutoplay();
        var seen = new List<S> { Tutorial.State };
        var yaws = new List<float>();
        // -1 means no shot so far. The frame of the first shot is stored once and the pointer is
        // read exactly four frames later; if that frame never comes, the question mark stays and
        // fails the check for an empty string.
        int shotFrame = -1;
        string pointerAfterShot = "?";
        // The condition also records as it goes: it notes each change of state and, during
        // FINDTARGET, the yaw. The pattern on Instance skips the note when there is no tutorial to
        // read.
        Assert.True(Host.RunUntil(() =>
        {
            if (driver.ShotsFired == 1 && shotFrame < 0) shotFrame = Host.FramesRun;
            if (shotFrame >= 0 && Host.FramesRun == shotFrame + 4) pointerAfterShot = Pointer();
            if (TutorialImpl.Instance is { } t && t.State != seen[^1]) seen.Add(t.State);
            if (seen[^1] == S.TUTORIAL_FINDTARGET) yaws.Add(TutorialFunc.SignedYaw(Rig.Pivot.EulerAngles.Y));
            return StageLauncher.IsFinished;
        }, 30 * 120));
        Assert.Equal(GameMode.GameState.stage_success, Mode.state);
        // The run opens on the welcome, so the values from 1 up to SHOOTING demand each step once,
        // in order and with none skipped. GUIDE99 is not expected, because the shot ends the stage
        // during SHOOTING.
        Assert.Equal(Enumerable.Range(1, (int)S.TUTORIAL_SHOOTING).Select(i => (S)i), seen);
        Assert.Equal(1, driver.ShotsFired);
        Assert.False(Mode.ListTarget[0].IsLive);
        Assert.Equal("", pointerAfterShot); // the shot takes the pointer away at once
        Assert.True(yaws.Count > 10); // the view was turned over many frames by the joystick, not set
        Assert.True(SniperKit.LocalFile.Instance!.TutorialData.isComplete);
        // A missing effect object counts as hidden.
        Assert.False(Mode.joyStickControlEffect?.ActiveSelf ?? false);
    }
}
