/*
 * Feeds scripted mouse and key input to the rig on a running stage and compares the zoom, view,
 * aim and shot count that result. The constructor starts the stage for each test, and Play then
 * installs a script as the input source.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The desktop's mouse and keys reach the rig through the input path, as a player uses them.</summary>
public class DesktopControlTests : StageFixture
{
    public DesktopControlTests() => StartStage();

    // Cues count the script's own frames from when it starts.
    ScriptedInput Play(ScriptedInput script)
    {
        Input.Source = script;
        return script;
    }

    [Fact]
    public void RightButtonStepsThroughTheZoomLevelsAndLeavesAfterTheLast()
    {
        int levels = StageManager.Instance!.weaponData!.zoomFovList.Length;
        Assert.True(levels >= 2, "the test needs a scope of two levels or more");
        var script = new ScriptedInput();
        // One press more than there are levels, 40 frames apart: with two levels they fall on
        // frames 1, 41 and 81, and the last one leaves the scope.
        for (int press = 0; press <= levels; press++) script.HoldMouseButton(MouseButton.Right, 1 + 40 * press, 2 + 40 * press);
        Play(script);
        var zoom = Rig.GetComponent<DioramaControlZoom>()!;
        for (int level = 0; level < levels; level++)
        {
            // Three frames reach just past the first press, and steps of 40 keep each later check
            // just as far behind its own press.
            Host.Step(level == 0 ? 3 : 40);
            Assert.Equal((DioramaController.SniperMode.SNIPER_MODE_ZOOM, level), (Rig.DSniperMode, zoom.ZoomIndex));
        }
        Host.Step(40);
        Assert.Equal(DioramaController.SniperMode.SNIPER_MODE_NONE, Rig.DSniperMode);
    }

    [Theory]
    [InlineData(Key.Comma, true)]
    [InlineData(Key.Period, false)]
    public void CommaAndPeriodTurnToTheRecommendedViewsLikeTheViewButtons(Key key, bool left)
    {
        float yaw = Rig.Pivot.EulerAngles.Y;
        Play(new ScriptedInput().HoldKey(key, 1, 2));
        Host.StepSeconds(3);
        float turned = MathEx.DeltaAngle(yaw, Rig.Pivot.EulerAngles.Y);
        Assert.True(MathF.Abs(turned) > 5f, $"{key} turned the view by {turned}");

        // the on-screen button of the same side ends at the same view
        float viaKey = Rig.Pivot.EulerAngles.Y;
        // Starting the stage again puts the rig back at its opening view, so key and button turn
        // from the same place.
        StartStage();
        if (left) Rig.OnLeftButtonClick(); else Rig.OnRightButtonClick();
        Host.StepSeconds(3);
        Assert.Equal(viaKey, Rig.Pivot.EulerAngles.Y, 1);
    }

    [Fact]
    public void DraggingAimsAndTheArrowKeysOrbit()
    {
        var before = Rig.GetDioramaAiming.aimingAngle;
        var centre = new Vector2(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f);
        Play(new ScriptedInput().Drag(1, 20, centre, centre + new Vector2(200, 0)));
        Host.Step(22);
        Assert.True(Rig.GetDioramaAiming.aimingAngle.Y > before.Y + 1f, "a drag to the right turns the aim right");

        float yaw = Rig.Pivot.EulerAngles.Y;
        // A fresh script counts from its own start, so frame 1 here follows the drag.
        Play(new ScriptedInput().HoldKey(Key.RightArrow, 1, 10));
        Host.Step(12);
        Assert.True(MathF.Abs(MathEx.DeltaAngle(yaw, Rig.Pivot.EulerAngles.Y)) > 5f, "the arrow key orbits the camera");
    }

    [Fact]
    public void SpaceFiresInTheScope()
    {
        Rig.OnSniperZoomButtonClick();
        // The shot waits until the change of field of view is complete.
        Host.RunUntil(() => Rig.GetComponent<DioramaControlFov>()!.runfovComplete, 60);
        int bullets = Mode.currentShotCount;
        Play(new ScriptedInput().HoldKey(Key.Space, 1, 3));
        Host.Step(6);
        // The key is held for more than a moment, yet only one bullet may go.
        Assert.Equal(bullets - 1, Mode.currentShotCount);
    }
}
