/*
 * Checks the camera rig of a running stage: scope zoom, turning by buttons and joystick, aiming,
 * pinch and recoil. The constructor starts a stage, and xUnit builds a new instance for each test,
 * so no test sees the camera as another left it. Moves and field-of-view changes run over several
 * frames, so the tests use WaitForFov or RunUntilSettled before they read the end position. Times
 * are worked out from frame counts at 30 frames to the second.
 */
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class RigTests : StageFixture
{
    public RigTests() => StartStage();

    DioramaControlZoom Zoom => Rig.GetComponent<DioramaControlZoom>()!;
    DioramaControlFov Fov => Rig.GetComponent<DioramaControlFov>()!;
    DioramaControlRotate Rotate => Rig.GetComponent<DioramaControlRotate>()!;

    /// <summary>
    /// Zoom clicks are ignored while the field of view is still changing, so this has to run
    /// between two of them. It gives up after 60 frames, or 2 seconds.
    /// </summary>
    void WaitForFov() => Host.RunUntil(() => Fov.runfovComplete, 60);

    /// <summary>Steps until the rig stops moving; returns the frames it took.</summary>
    int RunUntilSettled()
    {
        int frames = 0;
        // Pivot rotation and the camera's local position together cover turning as well as moving
        // nearer or farther.
        var last = (Rig.Pivot.Rotation, Cam.Transform.LocalPosition);
        while (frames < 300)
        {
            Host.Step();
            frames++;
            var now = (Rig.Pivot.Rotation, Cam.Transform.LocalPosition);
            // Two equal frames in a row mean rest, and the still frame is not counted. The move
            // must already be under way when this is called, since a rig at rest returns 0. One
            // that does not settle returns 300.
            if (now == last) return frames - 1;
            last = now;
        }
        return frames;
    }

    /// <summary>
    /// Indexed by the weapon's scopeIndex, so the order matters: 0 is Duplex, 1 is MilDot and 2 is
    /// RedDot.
    /// </summary>
    static readonly string[] ScopeStyles = { "Duplex", "MilDot", "RedDot" };

    [Fact]
    public void TheStageTitleWaitsWhileTheScopeIsOpen()
    {
        var anchor = EngineObject.FindObjectOfType<DioramaUIAnchor>()!;
        anchor.OnZoom(); // into the scope before the start banner has passed
        WaitForFov();
        Host.StepSeconds(4);
        Assert.False(Mode.titleDesc!.ActiveSelf);
        // The number of zoom levels depends on the weapon, so the test clicks until the rig leaves
        // the scope instead of counting.
        while (Rig.DSniperMode == DioramaController.SniperMode.SNIPER_MODE_ZOOM)
        {
            anchor.OnZoom();
            WaitForFov();
        }
        Assert.True(Mode.titleDesc.ActiveSelf);
    }

    [Fact]
    public void ZoomButtonStepsThroughTheWeaponsLevelsAndBack()
    {
        var levels = Mode.weaponData!.zoomFovList;
        var anchor = EngineObject.FindObjectOfType<DioramaUIAnchor>()!;
        var zoomLabel = GameObject.Find("Canvas/BaseFrame/InputFrame/ButtonZoom/Text")!.GetComponent<Hushfire.Engine.UI.Text>()!;
        Assert.Equal(DioramaController.SniperMode.SNIPER_MODE_NONE, Rig.DSniperMode);
        Assert.Equal("", zoomLabel.Content);
        for (int i = 0; i < levels.Length; i++)
        {
            anchor.OnZoom();
            Assert.Equal(DioramaController.SniperMode.SNIPER_MODE_ZOOM, Rig.DSniperMode);
            // If this click were accepted, the index below would be one too high.
            anchor.OnZoom(); // the tween is still running: ignored
            WaitForFov();
            Assert.Equal(i, Zoom.ZoomIndex);
            Assert.Equal(levels[i].X, Cam.FieldOfView, 2);
            // The index counts from 0 and the label from 1, so level 0 reads X1.
            Assert.Equal($"X{i + 1}", zoomLabel.Content);
        }
        Assert.True(GameObject.Find("Canvas/BaseFrame/InputFrame/ButtonShot")!.ActiveSelf);
        var overlay = "Canvas/BaseFrame/ScopeOverlay/" + ScopeStyles[Mode.weaponData!.scopeIndex];
        Assert.True(GameObject.Find(overlay)!.ActiveSelf);
        // The overview's view control is off in the scope and comes on again after leaving it, as
        // checked at the end.
        Assert.False(Rig.GetComponent<DioramaControlViewImpl>()!.Enabled);
        anchor.OnZoom(); // past the last level: back to the overview
        WaitForFov();
        Assert.Equal(DioramaController.SniperMode.SNIPER_MODE_NONE, Rig.DSniperMode);
        Assert.Equal(-1, Zoom.ZoomIndex);
        Assert.Equal(Rig.FovBase, Cam.FieldOfView, 2);
        Assert.Equal("", zoomLabel.Content);
        Host.StepSeconds(0.3f); // the overlay's close
        // GameObject.Find does not return inactive objects, so null means that the overlay has
        // been switched off. That takes the 0.3 seconds waited above.
        Assert.Null(GameObject.Find(overlay));
        Assert.True(Rig.GetComponent<DioramaControlViewImpl>()!.Enabled);
    }

    [Fact]
    public void ADetachedCameraIsNotMovedByAViewMoveStillRunning()
    {
        Rig.OnLeftButtonClick();
        Host.StepSeconds(0.2);
        // Stopped 0.2 seconds into the turn. A move that went on running would still shift the
        // camera during the second that follows.
        Rig.StopController();
        var at = Cam.Transform.Position;
        Host.StepSeconds(1);
        Assert.Equal(at, Cam.Transform.Position);
    }

    [Fact]
    public void AWaveViewAtTheCurrentYawStartsNoMove()
    {
        var before = (Rig.Pivot.Rotation, Cam.Transform.Position);
        // Asks for an animated move to the yaw that the pivot already has, a turn of zero degrees.
        // Rotation and position must then be exactly as before.
        Rig.ResetWaveCamera(Rig.Pivot.EulerAngles.Y, 50f, 80f, direct: false);
        Host.StepSeconds(0.5);
        Assert.Equal(before, (Rig.Pivot.Rotation, Cam.Transform.Position));
    }

    [Fact]
    public void AKickOfNoSizeLeavesTheCameraAtRest()
    {
        var recoil = Rig.GetDioramaRecoil;
        // With both ranges at zero the kick has no length, and scaling by its length would divide
        // zero by zero. The NaN checks below would show that in the recoil or in the camera's
        // rotation.
        recoil.pitchMinMax = Vector2.Zero;
        recoil.yawMinMax = Vector2.Zero;
        Shot.OnShotButtonClick();
        Host.StepSeconds(0.3);
        Assert.Equal(Vector3.Zero, recoil.RecoilAngle);
        Assert.False(float.IsNaN(recoil.recoilBase.X) || float.IsNaN(Cam.Transform.Rotation.W));
    }

    [Fact]
    public void ButtonsDoNothingWhilePaused()
    {
        var anchor = EngineObject.FindObjectOfType<DioramaUIAnchor>()!;
        Mode.Paused = true;
        anchor.OnZoom();
        Assert.Equal(DioramaController.SniperMode.SNIPER_MODE_NONE, Rig.DSniperMode);
    }

    [Fact]
    public void RecommendedViewButtonsTurnToTheNextViewAtOneHundredthOfASecondPerDegree()
    {
        var views = Mode.stageData!.viewRecommended;
        float yaw = Rig.Pivot.EulerAngles.Y;
        var left = ClosestViewFinder.FindLeftClosestView(yaw, views);
        float delta = MathEx.DeltaAngle(yaw, left.X);
        // The left button turns towards growing yaw, so a negative shortest difference is taken
        // the long way round: -30 becomes 330.
        if (delta < 0) delta += 360;
        Rig.OnLeftButtonClick();
        int frames = RunUntilSettled();
        // eased moves end slowly, so they arrive a little after their nominal time
        Assert.InRange(frames / 30f, delta * 0.01f - 0.05f, delta * 0.01f * 1.5f + 0.1f);
        // Both sides are wrapped so that one direction written in two ways, such as -90 and 270,
        // compares equal.
        Assert.Equal(MathEx.WrapAngle(left.X), MathEx.WrapAngle(Rig.Pivot.EulerAngles.Y), 1);
        // Z of a view is the camera's distance, held between 30 and 100.
        Assert.Equal(Math.Clamp(left.Z, 30, 100), Cam.Transform.LocalPosition.Length(), 1);
    }

    [Fact]
    public void WithoutViewsEachButtonTurnsNinetyDegreesInNineTenths()
    {
        // An empty list takes the fallback of a fixed quarter turn.
        Mode.stageData!.viewRecommended = Array.Empty<Vector3>();
        float yaw = Rig.Pivot.EulerAngles.Y;
        Rig.OnLeftButtonClick();
        Host.StepSeconds(0.3);
        // A restart from here would add a new quarter turn to the part already done and end beyond
        // yaw + 90.
        Rig.OnLeftButtonClick(); // a running move is not restarted
        // The 0.3 seconds before the second click are 9 frames and belong to the same move.
        int frames = 9 + RunUntilSettled();
        Assert.InRange(frames / 30f, 0.85f, 1.4f);
        Assert.Equal(MathEx.WrapAngle(yaw + 90), MathEx.WrapAngle(Rig.Pivot.EulerAngles.Y), 1);
    }

    /// <summary>
    /// The factor 0.017453292 is pi / 180. A swipe of 100 at sensitivity 2.5 gives 100 * 0.5 *
    /// 0.01745 * 2.5, about 2.18, on Y. A vertical swipe acts on X with its sign reversed, so -40
    /// gives about +0.87.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 2.5f)]
    [InlineData(0f, -40f, 2.5f)]
    [InlineData(100f, 0f, 1f)]
    public void SwipeAimsByHalfTheMovementTimesTheSensitivity(float dx, float dy, float sensi)
    {
        var aim = Rig.GetDioramaAiming;
        aim.AimingSensi = sensi;
        var before = aim.aimingAngle;
        aim.OnAimingAction(new Vector2(dx, dy));
        var d = aim.aimingAngle - before;
        Assert.Equal(dx * 0.5f * 0.017453292f * sensi, d.Y, 4);
        Assert.Equal(-dy * 0.5f * 0.017453292f * sensi, d.X, 4);
    }

    [Fact]
    public void AimingIsClampedAtNinetyDegrees()
    {
        var aim = Rig.GetDioramaAiming;
        // Far beyond the limit on both axes, with the vertical sign chosen so that X also ends at
        // +90. Z must stay as it was.
        aim.OnAimingAction(new Vector2(1e6f, -1e6f));
        Assert.Equal(new Vector3(90, 90, aim.aimingAngle.Z), aim.aimingAngle);
    }

    [Fact]
    public void PinchBeyondTheRangeGivesLessAndSpringsBack()
    {
        Cam.FieldOfView = Fov.fovMax;
        Fov.PinchIncreaseFov(-2f); // at the limit: full effect
        Assert.Equal(Fov.fovMax + 2f, Cam.FieldOfView, 3);
        // The effect falls with the distance past the limit: 1 - 2 / 10 = 0.8, so 2 degrees become
        // 1.6 and the total is 3.6 over.
        Fov.PinchIncreaseFov(-2f); // 2 degrees into a 10-degree band: 80 %
        Assert.Equal(Fov.fovMax + 2f + 1.6f, Cam.FieldOfView, 3);
        Host.Step(); // no fingers: spring back over 0.3 s
        Host.StepSeconds(0.4);
        Assert.Equal(Fov.fovMax, Cam.FieldOfView, 2);
    }

    [Fact]
    public void JoystickTurnsByTheSensitivityPerFrameAndEasesOut()
    {
        float yaw = Rig.Pivot.EulerAngles.Y;
        VirtualAxes.Set("Horizontal", 1f);
        Host.Step();
        Host.Step();
        // Averaged over two frames. The turn is negative because pushing the stick to the right
        // lowers the yaw.
        float perFrame = MathEx.DeltaAngle(yaw, Rig.Pivot.EulerAngles.Y) / 2f;
        Assert.Equal(-Rotate.RotateSensi, perFrame, 1);
        VirtualAxes.Set("Horizontal", 0f);
        float released = Rig.Pivot.EulerAngles.Y;
        Host.StepSeconds(0.5);
        float coast = MathEx.DeltaAngle(released, Rig.Pivot.EulerAngles.Y);
        // At full speed 0.3 seconds would be 9 frames of RotateSensi. Easing out must cover less
        // than 60 % of that, but more than nothing, so an abrupt stop fails as well.
        Assert.InRange(coast, -Rotate.RotateSensi * 9f * 0.6f, -0.1f); // eases out within 0.3 s
        Assert.InRange(RunUntilSettled(), 0, 6);
    }

    [Fact]
    public void JoystickDoesNothingWhilePaused()
    {
        float yaw = Rig.Pivot.EulerAngles.Y;
        Mode.Paused = true;
        // The stick is held fully over for five frames, so a missing pause check would show as a
        // clear turn.
        VirtualAxes.Set("Horizontal", 1f);
        Host.Step(5);
        Assert.Equal(yaw, Rig.Pivot.EulerAngles.Y, 3);
    }
}
