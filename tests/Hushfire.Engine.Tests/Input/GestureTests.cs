/*
 * Checks gesture recognition by playing scripted touches through a headless host and comparing the
 * events that come out. The constructor hooks one list to each of the four gesture events, `Play`
 * sets the script as input source and steps the host, and the tests then read the lists and the
 * state left on `Input.Gestures` after the last step. Expected numbers follow from the script: a
 * span of ten frames moves a tenth of the way on each frame after the first. One test leaves
 * `Input` aside and feeds a recogniser its own touch lists.
 */
using System.Numerics;
using Xunit;

namespace Hushfire.Engine.Tests;

public sealed class GestureTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so these lists start empty and hold one
    /// case's events, in the order they were raised.
    /// </summary>
    readonly List<PinchGesture> pinches = new();
    readonly List<TwistGesture> twists = new();
    readonly List<SwipeGesture> swipes = new();
    readonly List<SwipeGesture> pairSwipes = new();

    /// <summary>
    /// The base constructor has made the host by the time this runs. These handlers are also the
    /// first ones the tests subscribe, which the failing handler test relies on.
    /// </summary>
    public GestureTests()
    {
        Input.Gestures.Pinched += pinches.Add;
        Input.Gestures.Twisted += twists.Add;
        Input.Gestures.Swiped += swipes.Add;
        Input.Gestures.TwoFingerSwiped += pairSwipes.Add;
    }

    /// <summary>
    /// Runs all the frames before returning, so the lists hold the whole run while `Input.Gestures`
    /// shows the last frame only. `frames` is a count from frame 0: a script whose span ends on
    /// frame 10 needs 11 steps to reach it and 12 to see the fingers lift.
    /// </summary>
    void Play(ScriptedInput script, int frames)
    {
        Input.Source = script;
        Host.Step(frames);
    }

    /// <summary>
    /// The scale is end distance over start distance, so 200 to 50 gives 0.25. The angle is the sum
    /// of the small turns made on each frame, which lets it pass the half circle: 170 to 190 gives
    /// 20, and 0 to 270 gives 270 rather than -90.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 0f, 0f, 2f, 0f)]
    [InlineData(200f, 50f, 0f, 0f, 0.25f, 0f)]
    [InlineData(120f, 120f, 0f, 90f, 1f, 90f)]
    [InlineData(150f, 300f, 30f, -60f, 2f, -90f)]
    [InlineData(100f, 100f, 170f, 190f, 1f, 20f)]
    [InlineData(100f, 100f, -170f, -190f, 1f, -20f)]
    [InlineData(80f, 40f, 0f, 270f, 0.5f, 270f)]
    public void Two_fingers_give_the_pinch_scale_and_twist_angle(float fromDistance, float toDistance, float fromAngle, float toAngle, float scale, float angle)
    {
        var center = new Vector2(640, 360);
        Play(new ScriptedInput().Pinch(0, 10, center, fromDistance, toDistance, fromAngle, toAngle), 11);

        // On frame 10 both fingers are still down at their last places.
        Assert.Equal(scale, Input.Gestures.PinchScale, 3);
        Assert.Equal(angle, Input.Gestures.TwistAngle, 2);

        // Frame 0 only puts the fingers down, so frames 1 to 10 give ten events. For 100 to 200
        // each has a delta of 10 px, and they add up to 100. The count also needs the default
        // threshold to let the first step through, which is as small as 4 px for 80 to 40.
        if (fromDistance != toDistance)
        {
            Assert.Equal(GesturePhase.Began, pinches[0].Phase);
            Assert.All(pinches.Skip(1), p => Assert.Equal(GesturePhase.Changed, p.Phase));
            Assert.Equal(10, pinches.Count);
            Assert.Equal(toDistance - fromDistance, pinches.Sum(p => p.Delta), 2);
            Assert.Equal(scale, pinches[^1].TotalScale, 3);
            Assert.Equal(toDistance, pinches[^1].Distance, 2);
            Assert.All(pinches, p => Assert.Equal(center.X, p.Center.X, 2));
        }
        else Assert.Empty(pinches);

        // The turn is split the same way: 30 to -60 gives ten deltas of -9 degrees that add up to
        // -90. Turning at a constant distance must raise no pinch, and pinching at a constant
        // angle no twist.
        if (fromAngle != toAngle)
        {
            Assert.Equal(10, twists.Count);
            Assert.Equal(angle, twists.Sum(t => t.Delta), 2);
            Assert.Equal(angle, twists[^1].Angle, 2);
        }
        else Assert.Empty(twists);
        // The centre of the pair stays put, so it is no pair swipe, and neither finger's own
        // movement may count as a single swipe.
        Assert.Empty(swipes);
        Assert.Empty(pairSwipes);

        // The twelfth step is the first without fingers: the gesture ends and the live scale falls
        // back to 1.
        Host.Step();
        // Holds in both directions: rows that change the distance must finish with `Ended`, and
        // rows that only turn must still have an empty list. The count is tested first because
        // indexing an empty list from its end would throw.
        Assert.Equal(fromDistance != toDistance, pinches.Count > 0 && pinches[^1].Phase == GesturePhase.Ended);
        Assert.False(Input.Gestures.IsPinching);
        Assert.Equal(1f, Input.Gestures.PinchScale);
    }

    [Fact]
    public void A_pinch_starts_after_its_threshold()
    {
        // Set before the script plays, since the threshold is measured against the change since
        // the fingers came down.
        Input.Gestures.PinchThreshold = 25f;
        Play(new ScriptedInput().Pinch(0, 10, Vector2.Zero, 100, 200), 11);

        // 10 px per frame: past 25 px on frame 3.
        Assert.Equal(8, pinches.Count);
        Assert.Equal(GesturePhase.Began, pinches[0].Phase);
        // Waiting for the threshold does not pile up movement: the first delta is the 10 px of
        // frame 3 alone, not 30. The total scale does count from the start, 130 / 100 = 1.3.
        // Frames 3 to 10 make the eight events.
        Assert.Equal(10f, pinches[0].Delta, 3);
        Assert.Equal(1.3f, pinches[0].TotalScale, 3);
    }

    /// <summary>
    /// The axis with the larger movement decides the direction: (50, 100) is up, although it also
    /// goes right. Positive Y is up.
    /// </summary>
    public static TheoryData<Vector2, SwipeDirection> Directions() => new()
    {
        { new Vector2(200, 30), SwipeDirection.Right },
        { new Vector2(-200, 30), SwipeDirection.Left },
        { new Vector2(50, 100), SwipeDirection.Up },
        { new Vector2(-50, -100), SwipeDirection.Down },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void One_finger_swipes_report_movement_velocity_and_direction(Vector2 move, SwipeDirection direction)
    {
        var from = new Vector2(300, 300);
        // Twelve steps: down on frame 0, moving on frames 1 to 10, lifted on frame 11.
        Play(new ScriptedInput().Drag(0, 10, from, from + move, id: 4), 12);

        // Ten moving frames, then the lift.
        Assert.Equal(11, swipes.Count);
        Assert.Equal(GesturePhase.Began, swipes[0].Phase);
        Assert.All(swipes.Skip(1).Take(9), s => Assert.Equal(GesturePhase.Changed, s.Phase));
        Assert.Equal(GesturePhase.Ended, swipes[^1].Phase);
        var step = move / 10f;
        // Velocity is in pixels per second on a clock of 30 frames a second: a move of 200 px is
        // 20 px a frame, so 600. The lift is left out by taking ten, as it brings no new movement.
        Assert.All(swipes.Take(10), s =>
        {
            Assert.Equal(step.X, s.Delta.X, 3);
            Assert.Equal(step.Y, s.Delta.Y, 3);
            Assert.Equal(step.X * 30f, s.Velocity.X, 1);
            Assert.Equal(4, s.FingerId);
            Assert.Equal(from, s.StartPosition);
            Assert.Equal(1, s.FingerCount);
        });
        Assert.Equal(direction, swipes[^1].Direction);
        Assert.Equal(from + move, swipes[^1].Position);
        Assert.Empty(pinches);
        Assert.Empty(twists);
    }

    [Fact]
    public void A_still_finger_or_a_tap_is_no_swipe_and_the_threshold_delays_one()
    {
        Input.Gestures.SwipeThreshold = 15f;
        // The tap and the hold come first and would add events of their own if a still finger
        // counted. The drag is at 10 px on frame 9 and at 20 px on frame 10, where the swipe
        // begins. Frames 11 and 12 change it and frame 13 ends it.
        Play(new ScriptedInput().Tap(0, Vector2.One).Hold(2, 6, new Vector2(50, 50)).Drag(8, 12, Vector2.Zero, new Vector2(0, 40)), 14);

        // The drag moves 10 px a frame: it passes 15 px on its second step.
        Assert.Equal(new[] { GesturePhase.Began, GesturePhase.Changed, GesturePhase.Changed, GesturePhase.Ended }, swipes.Select(s => s.Phase));
        Assert.Equal(new Vector2(0, 20), swipes[0].Position);
    }

    [Fact]
    public void Two_fingers_moving_together_swipe_as_a_pair_without_pinching()
    {
        // Both fingers rise 20 px a frame and stay 100 px apart on a level line, so neither the
        // distance nor the angle between them changes.
        var script = new ScriptedInput()
            .Drag(0, 5, new Vector2(100, 100), new Vector2(100, 200), id: 0)
            .Drag(0, 5, new Vector2(200, 100), new Vector2(200, 200), id: 1);
        Play(script, 7);

        Assert.Empty(pinches);
        Assert.Empty(twists);
        Assert.Empty(swipes);
        // Five moving frames and the lift. The deltas add up to 100, the way the pair went, not
        // the 200 of both fingers added together.
        Assert.Equal(6, pairSwipes.Count);
        Assert.Equal(100f, pairSwipes.Sum(s => s.Delta.Y), 3);
        Assert.All(pairSwipes, s => Assert.Equal(2, s.FingerCount));
        Assert.Equal(SwipeDirection.Up, pairSwipes[^1].Direction);
        Assert.Equal(GesturePhase.Ended, pairSwipes[^1].Phase);
    }

    [Fact]
    public void A_finger_left_after_a_pinch_swipes_from_where_it_is()
    {
        // At angle 0 the pinch leaves finger 1 at 500 + 200 / 2 = 600, just where its drag takes
        // over on the next frame, so that finger stays down throughout.
        var script = new ScriptedInput()
            .Pinch(0, 4, new Vector2(500, 500), 100, 200)
            .Drag(5, 8, new Vector2(600, 500), new Vector2(630, 500), id: 1);
        Play(script, 10);

        // Finger 0 lifts on frame 5 while finger 1 goes on; its first move is 600 -> 610, not a jump.
        Assert.Contains(pinches, p => p.Phase == GesturePhase.Ended);
        Assert.NotEmpty(swipes);
        // The swipe starts where the finger was when it was left alone, not at 550 where it first
        // came down. Otherwise the pinch movement would leak into the swipe.
        Assert.Equal(new Vector2(600, 500), swipes[0].StartPosition);
        Assert.All(swipes.Where(s => s.Phase != GesturePhase.Ended), s => Assert.Equal(10f, s.Delta.X, 3));
    }

    [Fact]
    public void Three_fingers_are_no_gesture()
    {
        var script = new ScriptedInput()
            .Drag(0, 5, new Vector2(0, 0), new Vector2(50, 0), id: 0)
            .Drag(0, 5, new Vector2(100, 0), new Vector2(300, 0), id: 1)
            .Drag(0, 5, new Vector2(0, 100), new Vector2(0, 300), id: 2);
        // Fingers 0 and 1 draw apart by 30 px a frame, enough for a pinch if the third finger were
        // ignored. Five steps stop while all three are still down.
        Play(script, 5);
        Assert.Empty(pinches);
        Assert.Empty(twists);
        Assert.Empty(swipes);
        Assert.Empty(pairSwipes);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        // The throwing handler sits between the constructor's and `after`, so the test sees that
        // handlers on both sides of it get both events. The exception goes to the log and does not
        // come out of `Host.Step`.
        Input.Gestures.Pinched += _ => throw new InvalidOperationException("bad handler");
        var after = new List<PinchGesture>();
        Input.Gestures.Pinched += after.Add;

        Play(new ScriptedInput().Pinch(0, 2, Vector2.Zero, 10, 30), 3);

        Assert.Equal(2, after.Count);
        Assert.Equal(2, pinches.Count);
        Assert.Contains(Logs.Errors, l => l.Contains("bad handler"));
    }

    [Fact]
    public void The_wheel_and_the_recogniser_work_from_a_plain_touch_list()
    {
        var recogniser = new GestureRecognizer();
        var seen = new List<PinchGesture>();
        recogniser.Pinched += seen.Add;
        // The last two vectors stay zero even for a moved touch, so the recogniser has to work out
        // movement from the positions it saw before.
        Touch T(int id, TouchPhase phase, float x) => new(id, phase, new Vector2(x, 0), Vector2.Zero, Vector2.Zero);

        recogniser.Update(new[] { T(1, TouchPhase.Began, 0), T(2, TouchPhase.Began, 10) }, 0.1f);
        recogniser.Update(new[] { T(1, TouchPhase.Stationary, 0), T(2, TouchPhase.Moved, 40) }, 0.1f);
        // The list order flips: the pair keeps its own order and the angle does not jump by 180.
        recogniser.Update(new[] { T(2, TouchPhase.Moved, 50), T(1, TouchPhase.Stationary, 0) }, 0.1f);

        // The distances are 10, 40 and 50: deltas of 30 and 10, and a scale of 50 / 10 = 5.
        Assert.Equal(new[] { 30f, 10f }, seen.Select(p => p.Delta));
        Assert.Equal(5f, recogniser.PinchScale, 3);
        Assert.Equal(0f, recogniser.TwistAngle, 3);
    }
}
