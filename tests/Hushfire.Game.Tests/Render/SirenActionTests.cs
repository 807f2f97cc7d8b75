/*
 * Checks the siren action by running it in a two-state machine and stepping the host frame by
 * frame. The constructor registers the action, makes a main camera at 40 degrees and sets the
 * frame to a thirtieth of a second, so the step counts in the tests translate directly into
 * seconds. Each test watches three outcomes: the SirenFilter in the shared post-process profile,
 * the camera's field of view, and the state the machine is in. Where the action is meant to run, a
 * GameMode carrying a Volume must exist before the machine is stepped.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Render;

public sealed class SirenActionTests : GameTest
{
    readonly Camera camera;

    public SirenActionTests()
    {
        StateMachine.RegisterAction<SirenEffectAction>();
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = go.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        Host.FrameSeconds = 1.0 / 30.0;
    }

    /// <summary>
    /// Calm has neither actions nor transitions, so the active state name alone tells whether the
    /// action finished: the only way there, unless a test adds another, is FinishedEvent from
    /// Flash.
    /// </summary>
    static (StateMachine fsm, SirenEffectAction action) Machine(float playTime)
    {
        var action = new SirenEffectAction { playTime = playTime };
        var go = new GameObject("Alarm");
        var fsm = go.AddComponent<StateMachine>();
        fsm.States = new List<FsmState>
        {
            new() { Name = "Flash", Actions = { action }, Transitions = { new FsmTransition(StateMachine.FinishedEvent, "Calm") } },
            new() { Name = "Calm" },
        };
        fsm.StartState = "Flash";
        return (fsm, action);
    }

    [Fact]
    public void TheSirenFlashesForItsTimeWhileTheViewNarrowsThenPutsBothBack()
    {
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        mode.Enabled = false;
        mode.GameObject.AddComponent<Volume>();
        var (fsm, action) = Machine(2f);
        Host.Step();
        var siren = PostProcessProfile.Shared.Get<SirenFilter>();
        Assert.NotNull(siren);
        // made by the action: red, half strong, a faster second half-cycle
        Assert.Equal((true, new Color(1, 0, 0, 0.5f), 0.5f, 1f), (siren.Active, siren.color.Value, siren.speed.Value, siren.stepSpeed.Value));
        Assert.Equal(40f, action.OriginalFOV);

        // the narrowing takes 0.01 off the countdown per frame: after 30 steps it is 0.3 short of 2 s, 0.15 of the 5 degrees
        Host.Step(29);
        // 5 * 0.15 is 0.75, so the view stands at 39.25 degrees, compared to two decimals.
        Assert.Equal(40f - 5f * 0.15f, camera.FieldOfView, 2);
        Assert.True(siren.Active);

        // This makes 60 steps since the start, the first of which only entered the state, so the
        // effect is still on and ends on step 61.
        Host.Step(30);
        Assert.True(siren.Active);
        // sixty frames, two seconds, after the frame that entered the state
        Host.Step();
        Assert.Equal(40f, camera.FieldOfView);
        Assert.False(siren.Active);
        Host.Step(5);
        Assert.Equal("Calm", fsm.ActiveStateName);
        Assert.Equal(40f, camera.FieldOfView);
    }

    [Fact]
    public void LeavingTheStateEarlyStopsBothRoutinesWhereTheyAre()
    {
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        mode.Enabled = false;
        mode.GameObject.AddComponent<Volume>();
        var (fsm, _) = Machine(2f);
        fsm.GlobalTransitions.Add(new FsmTransition("STOP", "Calm"));
        Host.Step(10);
        fsm.SendEvent("STOP");
        Host.Step();
        float fov = camera.FieldOfView;
        Assert.True(fov < 40f);
        // Ninety frames are three seconds, longer than the whole two-second effect, so a routine
        // left running would have moved the view or switched the filter off by now.
        Host.Step(90);
        Assert.Equal(fov, camera.FieldOfView);
        Assert.True(PostProcessProfile.Shared.Get<SirenFilter>()!.Active);
    }

    [Theory]
    [InlineData(false, "You need to add <Volume> to the scene.")]
    [InlineData(true, "You need to add <sharedProfile> to the Volume.")]
    public void WithoutAVolumeOrProfileTheActionSaysWhatIsMissingAndNeverFinishes(bool volumeWithoutProfile, string error)
    {
        if (volumeWithoutProfile)
        {
            var mode = new GameObject("GameMode").AddComponent<GameMode>();
            mode.Enabled = false;
            mode.GameObject.AddComponent<Volume>().UseSharedProfile = false;
        }
        var (fsm, _) = Machine(0.5f);
        // Sixty frames are two seconds, four times the play time, so remaining in Flash means the
        // action never sent its finish and was not merely slow.
        Host.Step(60);
        Assert.Equal(new[] { error }, Logs.Errors);
        Assert.Equal("Flash", fsm.ActiveStateName);
        Assert.Null(PostProcessProfile.Shared.Get<SirenFilter>());
        Assert.Equal(40f, camera.FieldOfView);
    }
}
