/*
 * Checks the guide of the first stages through what the player would see: which controls are
 * shown, where the click or drag pointer stands, and how many objects have been identified. Each
 * test starts a stage with the guide on, steps the host through time or input, and follows
 * guideState as it rises with each thing the player does. Pointer turns the guide's two pointer
 * flags into one word for the asserts. A second class covers the result board after a loss.
 */
using System.Numerics;
using Hushfire.Engine;
using TutorialUtil;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The first stages' guide: what each stage index holds back, points at and identifies, and the pointer's way through stages 1 and 2.</summary>
public class InGameGuideTests : StageFixture
{
    InGameGuide Guide => Mode.inGameGuide!;


    /// <summary>
    /// Click is tested first and an empty string means that neither pointer is showing, which lets
    /// one assert cover both pointers.
    /// </summary>
    string Pointer() => Guide.IsGuideClickActive() ? "Click" : Guide.IsGuideDragActive() ? "Drag" : "";

    /// <summary>
    /// Drops the depth, so a pointer matches its button when they share x and y, even if they lie
    /// at different z.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // stage index, guide shown, controls 3.2 s into play, pointer then, objects identified by the guide before 2 s and by 5 s
    // (stage 3's gas canister is its one explosive)
    [Theory]
    [InlineData(0, true, 8, "Click", 0, 1)]
    [InlineData(1, true, 1, "Drag", 0, 1)]
    [InlineData(2, true, 15, "", 1, 1)]
    [InlineData(3, true, 15, "", 0, 0)]
    [InlineData(4, true, 15, "", 0, 0)]
    [InlineData(5, false, 15, "", 0, 0)]
    [InlineData(6, false, 15, "", 0, 0)]
    public void EachStageIndexGetsItsOwnGuide(int index, bool shown, int controls, string pointer, int early, int identified)
    {
        StartStage(stage: index, guide: true);
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
        Assert.Same(Guide, Mode.inGameGuide);
        Assert.Equal(shown, Guide.IsActive());
        // Only the first stage skips the skill selection, and only because its guide is shown.
        Assert.Equal(shown && index == 0, Guide.SkipSkillSelect());
        // The steps add up: 1.9 s is still before the two-second mark, 1.3 s more makes 3.2 s, and
        // the last 2 s make 5.2 s, past the five-second mark.
        Host.StepSeconds(1.9f);
        Assert.Equal(early, StageManager.Instance!.gameData.targetingCount);
        Host.StepSeconds(1.3f);
        Assert.Equal(controls, ShownControls());
        Assert.Equal(pointer, Pointer());
        if (pointer == "Click") Assert.Equal(Flat(Rig.buttonZoom!.Transform.Position), Flat(Guide.GuideClick!.Transform.Position));
        if (pointer == "Drag") Assert.Equal(Flat(Rig.joystick!.Transform.Position), Flat(Guide.GuideDrag!.Transform.Position));
        Host.StepSeconds(2f);
        Assert.Equal(identified, StageManager.Instance!.gameData.targetingCount);
        // Time alone does not move the guide on. Without input it stays at state 0, whichever
        // pointer it shows.
        Assert.Equal(0, Guide.guideState);
    }

    [Fact]
    public void StageOnePointsAtZoomThenAtFireUntilTheShotThenAtTheNextStageButton()
    {
        StartStage(stage: 0, guide: true);
        TapUi(Rig.buttonZoom!); // zoomed before the pointer comes: it never shows
        Host.StepSeconds(3.2f);
        Assert.Equal("", Pointer());
        Assert.Equal(1, Guide.guideState);

        var target = Mode.ListTarget.First(t => t.IsLive);
        var head = PartCentre(target, HitPart.Parts.Head);
        // Turning the camera onto a live target's head is what takes the guide from state 1 to 2,
        // within a single step.
        Cam.Transform.LookAt(head);
        Host.Step();
        Assert.Equal(2, Guide.guideState);
        Assert.Equal("Click", Pointer());
        Assert.Equal(Flat(Rig.buttonShot!.Transform.Position), Flat(Guide.GuideClick!.Transform.Position));

        Host.StepSeconds(0.5f);
        FireAt(PartCentre(target, HitPart.Parts.Head));
        Host.Step(2);
        Assert.Equal(3, Guide.guideState);
        Assert.Equal("", Pointer());

        // The autoplay finishes the stage that the test began by hand, since the last pointer
        // appears only once the result board is fully open.
        StageLauncher.StartAutoplay();
        Assert.True(Host.RunUntil(() => Mode.resultBoard!.IsOpenComplete, 30 * 150));
        Host.Step();
        Assert.Equal(InGameGuide.ResultShown, Guide.guideState);
        Assert.Equal("Click", Pointer());
        var next = Mode.resultBoard!.nextStageButton!;
        Assert.True(next.GameObject.ActiveSelf);
        // The pointer is expected at the middle of the button's rectangle, which need not be its
        // transform position if the pivot is off centre.
        var centre = ((RectTransform)next.Transform).WorldRect.Center;
        Assert.Equal(centre, Flat(Guide.GuideClick.Transform.Position));
    }

    [Fact]
    public void StageTwoHoldsTheZoomBackUntilTheJoystickMovesAndPointsAtItOnceTheViewFacesTheOtherWay()
    {
        StartStage(stage: 1, guide: true);
        Host.StepSeconds(3.2f);
        Assert.Equal("Drag", Pointer());
        var stick = ((RectTransform)Rig.joystick!.Transform).WorldRect.Center;
        var previous = Input.Source;
        // The drag starts at the stick's centre and ends 120 units to its right. Input.Source is
        // shared, so the previous source is put back afterwards, or later taps would meet the
        // scripted one.
        Input.Source = new ScriptedInput().Drag(1, 8, stick, stick + new Vector2(120, 0));
        Host.Step(5);
        Input.Source = previous;
        Host.Step(5);
        Assert.Equal(1, Guide.guideState);
        Assert.Equal((int)(CONTROL_TYPE.CONTROL_JOYSTICK | CONTROL_TYPE.CONTROL_ZOOM), ShownControls());
        Assert.Equal("", Pointer());

        Rig.Pivot.Rotation = Rotation.Euler(0, 160, 0);
        Host.Step();
        Assert.Equal(1, Guide.guideState); // 160 degrees is not yet the other way
        // -175 degrees is 175 away from the start, so the turn counts to either side and its limit
        // lies between 160 and 175.
        Rig.Pivot.Rotation = Rotation.Euler(0, -175, 0);
        Host.Step();
        Assert.Equal(2, Guide.guideState);
        Assert.Equal("Click", Pointer());

        TapUi(Rig.buttonZoom!);
        Host.Step();
        Assert.Equal(3, Guide.guideState);
        Assert.Equal("", Pointer());
    }

    [Fact]
    public void ThePointersGoWhenThePlayHudCloses()
    {
        StartStage(stage: 0, guide: true);
        Host.StepSeconds(3.2f);
        Assert.Equal("Click", Pointer());
        // No step follows, so closing the HUD has to hide the pointer at once and not on the next
        // frame.
        Mode.CloseUI();
        Assert.Equal("", Pointer());
    }
}

/// <summary>The guide's result-board pointer after a loss, where the board has no next stage to offer.</summary>
public class InGameGuideLossTests : StageFixture
{
    [Fact]
    public void AfterALostFirstStageThePointerShowsTheReplayButton()
    {
        StartStage(stage: 0, guide: true);
        var guide = Mode.inGameGuide!;
        // Ends the stage as lost without a shot, which leaves the board with only the replay
        // button to point at.
        Mode.GameFinished(false);
        Assert.True(Host.RunUntil(() => Mode.resultBoard!.IsOpenComplete, 30 * 30));
        Host.Step();
        var board = Mode.resultBoard!;
        Assert.False(board.nextStageButton!.GameObject.ActiveSelf);
        Assert.Equal(InGameGuide.ResultShown, guide.guideState);
        Assert.True(guide.IsGuideClickActive());
        var centre = ((RectTransform)board.replayButton!.Transform).WorldRect.Center;
        Assert.Equal(centre, new Vector2(guide.GuideClick!.Transform.Position.X, guide.GuideClick.Transform.Position.Y));
    }
}
