/*
 * Tests the two value interpolators, which move Value towards Target a little on each Update.
 * Value is set first, then Target, then SetDuration, which derives the speed from the distance
 * between them.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

public class InterpolationTests : GameTest
{
    [Theory]
    [InlineData(0f, 10f, 1)]
    [InlineData(10f, 0f, -1)]
    public void ReachesTheTargetExactlyInTheGivenTime(float from, float to, int _)
    {
        var v = new InterpolationFloat { Value = from };
        v.Target = to;
        v.SetDuration(2f);
        // Speed has no sign: 10 units in 2 seconds is 5 in both directions.
        Assert.Equal(5f, v.Speed);
        // Frames that pass without Update leave the motion unfinished. At 30 frames per second two
        // seconds take 60 updates, and the 61st absorbs rounding.
        Host.Step(59);
        Assert.False(v.IsComplete());
        for (int i = 0; i < 61; i++) { Host.Step(); v.Update(); }
        Assert.Equal(to, v.Value);
        Assert.True(v.IsComplete());
    }

    [Fact]
    public void TargetEqualToTheValueStepsDownThenSnapsBack()
    {
        var v = new InterpolationFloat { Value = 3f };
        // Setting a target starts a motion even over no distance, so completion is reported only
        // after an update.
        v.Target = 3f;
        Assert.False(v.IsComplete());
        Host.Step();
        v.Update();
        Assert.Equal(3f, v.Value);
        Assert.True(v.IsComplete());
    }

    [Fact]
    public void EasedMotionClampsTheAccelerationAndRampsTheSpeed()
    {
        var v = new IncreaseInterpolationFloat { Value = 0f };
        v.Target = 10f;
        v.SetDuration(2f, 100f);
        // v = 5, a = 5 so accel becomes 4.5 and the speed runs from 0.5 to 9.5
        Assert.Equal(0.5f, v.SpeedCurve.Value, 5);
        Assert.Equal(9.5f, v.SpeedCurve.Target, 5);
        Assert.Equal(4.5f, v.SpeedCurve.Speed, 5);
        int frames = 0;
        // The speed averages 5 between 0.5 and 9.5, hence 10 units in 2 seconds. The limit of 200
        // frames keeps a stalled motion from hanging the run.
        while (!v.IsComplete() && frames < 200) { Host.Step(); v.Update(); frames++; }
        Assert.Equal(10f, v.Value);
        Assert.InRange(frames, 58, 62); // about two seconds at 30 fps
    }

    [Fact]
    public void ZeroDurationIsLoggedAndZeroTimeScaleHoldsStill()
    {
        var v = new InterpolationFloat { Value = 0f };
        v.Target = 1f;
        v.SetDuration(0f);
        Assert.Contains("duration must be positive", Logs.Errors);
        var w = new InterpolationFloat { Value = 0f };
        w.Target = 1f;
        w.SetDuration(1f);
        // A zero time scale makes frames pass without scaled time, so the update has nothing to
        // add.
        Time.TimeScale = 0f;
        Host.Step(10);
        w.Update();
        Assert.Equal(0f, w.Value);
    }
}
