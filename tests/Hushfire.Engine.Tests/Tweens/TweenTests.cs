/*
 * Checks the easing curves and the tween engine that uses them. EaseTests calls Easing.Evaluate
 * directly and needs no host. TweenTests creates tweens and sequences on plain variables or on
 * transforms, steps Host at 1/30 s a frame, and compares the written values, the callbacks and the
 * tween's state with numbers worked out by hand. Most of those tweens are linear, so that a value
 * can be read straight from the elapsed time. Waits that must reach an end run a little past it,
 * since summed frame times can fall just short.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Built from the enum's own values, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // just inside the ends the curve is continuous with them
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        // The margin leaves room for steep curves: a circular ease, 1 - sqrt(1 - t²), is still
        // about 0.0045 short of 1 at this point.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The In curve is the Out curve turned half a circle about (0.5, 0.5): for Quad at 0.5, Out
    /// gives 0.75 and In gives 1 - 0.75 = 0.25. InOut must map onto itself under the same turn,
    /// which also fixes its middle at 0.5. The names are parsed, so each family needs all three
    /// enum members.
    /// </summary>
    [Theory]
    [InlineData("Sine")]
    [InlineData("Quad")]
    [InlineData("Cubic")]
    [InlineData("Quart")]
    [InlineData("Quint")]
    [InlineData("Expo")]
    [InlineData("Circ")]
    [InlineData("Back")]
    [InlineData("Elastic")]
    [InlineData("Bounce")]
    public void InIsOutMirroredAndInOutIsSymmetric(string family)
    {
        var inE = Enum.Parse<Ease>("In" + family);
        var outE = Enum.Parse<Ease>("Out" + family);
        var inOut = Enum.Parse<Ease>("InOut" + family);
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            Assert.Equal(1f - Easing.Evaluate(outE, 1f - t), Easing.Evaluate(inE, t), 1e-4f);
            Assert.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), 1e-4f);
        }
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 1e-4f);
    }

    /// <summary>
    /// The expected numbers come from the closed forms at t = 0.5: InSine is 1 - cos(45°) =
    /// 0.29289, InCirc is 1 - sqrt(0.75) = 0.13397 and InExpo is 2^-5 = 0.03125. OutBounce is taken
    /// at 4/11, where the curve first touches 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutBounce, 0.36363637f, 1f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void BackOvershootsAndElasticSwingsPastTheEnd()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        // Samples the whole curve in steps of 0.01, since the test depends on a swing above 1
        // somewhere and not on its exact place.
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(Ease.OutElastic, i / 100f) > 1f);
    }
}

public class TweenTests : EngineTest
{
    const float Frame = 1f / 30f;

    static Transform NewObject(string name = "Thing") => new GameObject(name).Transform;

    /// <summary>
    /// An odd number of yoyo passes ends on the end values, an even number back on the start
    /// values, which is why two loops expect 0, 0 and a scale of 1.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, 5f, 2f)]
    [InlineData(2, 0f, 0f, 1f)]
    [InlineData(3, 10f, 5f, 2f)]
    public void AppendedAndJoinedSequenceWithYoyoEndsRightOnScaledTime(int loops, float x, float y, float scale)
    {
        var t = NewObject();
        Time.TimeScale = 0.5f;
        var seq = Tween.Sequence()
            .Append(t.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
            .Join(t.TweenScale(2f, 1f).SetEase(Ease.Linear))
            .Append(t.TweenMoveY(5f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(loops, LoopType.Yoyo);
        // The joined scale runs beside the first move and adds no length: 1 + 0.5 = 1.5.
        Assert.Equal(1.5f, seq.Duration, 5);

        // 1.25 s of scaled time is 2.5 s of frames at half speed: the first tween done, the second half way
        Host.StepSeconds(2.5);
        Assert.Equal(10f, t.Position.X, 3);
        Assert.Equal(2.5f, t.Position.Y, 2);
        Assert.Equal(2f, t.LocalScale.X, 3);

        // At half speed a pass takes 1.5 * 2 = 3 s of frames. The 2.5 s already run are taken off
        // and 0.2 s added to get past the end; for two loops that is 6 - 2.5 + 0.2 = 3.7 s.
        Host.StepSeconds(1.5 * loops * 2 - 2.5 + 0.2);
        Assert.True(seq.IsKilled);
        Assert.Equal(x, t.Position.X, 4);
        Assert.Equal(y, t.Position.Y, 4);
        Assert.Equal(scale, t.LocalScale.X, 4);
    }

    [Fact]
    public void YoyoSequenceRunsBackwardThroughTheSameValues()
    {
        var t = NewObject();
        Tween.Sequence()
            .Append(t.TweenMoveX(10f, 1f).SetEase(Ease.Linear))
            .Append(t.TweenMoveY(5f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // 54 frames are 1.8 s, so the Y move stands at (1.2 - 1) / 0.5 = 0.4 of its way, which is
        // 2.
        Host.Step(54); // 0.3 s into the backward pass: 1.2 on the timeline
        Assert.Equal(10f, t.Position.X, 3);
        Assert.Equal(2f, t.Position.Y, 3);
        Host.Step(21); // 1.0 into the backward pass: 0.5 on the timeline
        Assert.Equal(5f, t.Position.X, 3);
        // The sequence has crossed the start of the Y move between frames, so Y must be put back
        // to exactly its start and not left at the last value written.
        Assert.Equal(0f, t.Position.Y, 4);
    }

    [Fact]
    public void UnderTimeScaleZeroARealTimeTweenRunsAndAScaledOneWaits()
    {
        float scaled = 0, real = 0;
        Time.TimeScale = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes the tween follow real time instead of scaled time.
        var realTween = Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Host.Step(15);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real, 3);
        // 15 + 16 = 31 frames, one more than the second needs.
        Host.Step(16);
        Assert.Equal(1f, real);
        Assert.True(realTween.IsKilled);
        Assert.Equal(0f, scaled);
        Time.TimeScale = 1f;
        Host.Step(15);
        // The scaled tween starts from its beginning once time moves again; it does not catch up
        // on the frozen frames.
        Assert.Equal(0.5f, scaled, 3);
    }

    /// <summary>
    /// KillTweens returns how many tweens it stopped, so a second call with the same id gives 0. A
    /// killed tween keeps the last value it wrote, while the tween with another id runs to its end.
    /// </summary>
    [Fact]
    public void KillingByIdStopsOnlyThoseTweens()
    {
        float a = 0, b = 0, c = 0;
        Tween.To(() => a, v => a = v, 1f, 1f).SetId("fade");
        Tween.To(() => b, v => b = v, 1f, 1f).SetId("fade");
        var other = Tween.To(() => c, v => c = v, 1f, 1f).SetId("move");
        Host.Step(3);
        float aAtKill = a;
        Assert.Equal(2, Tween.KillTweens("fade"));
        Host.Step(30);
        Assert.Equal(aAtKill, a);
        Assert.True(b < 1f);
        Assert.Equal(1f, c);
        Assert.True(other.IsComplete);
        Assert.Equal(0, Tween.KillTweens("fade"));
    }

    /// <summary>
    /// Tweens made through a transform are also found by its GameObject: killing by the object
    /// stops both the move and the scale, and a query by the transform then finds none.
    /// </summary>
    [Fact]
    public void KillingByTargetMatchesTheTransformOrItsObject()
    {
        var t = NewObject();
        var other = NewObject("Other");
        t.TweenMoveX(5f, 1f);
        t.TweenScale(3f, 1f);
        other.TweenMoveX(5f, 1f);
        Host.Step();
        Assert.True(Tween.IsTweening(t.GameObject));
        Assert.Equal(2, t.GameObject.KillTweens());
        Assert.False(Tween.IsTweening(t));
        Assert.True(Tween.IsTweening(other));
        Host.StepSeconds(1.1);
        Assert.Equal(5f, other.Position.X, 4);
        Assert.True(t.Position.X < 5f);
    }

    /// <summary>
    /// Two frames into a 2 s tween the value is far from 4, so reaching it at once, with OnComplete
    /// called a single time, comes from the complete flag.
    /// </summary>
    [Fact]
    public void KillWithCompleteJumpsToTheEnd()
    {
        float v = 0;
        var done = 0;
        Tween.To(() => v, x => v = x, 4f, 2f).SetId(7).OnComplete(() => done++);
        Host.Step(2);
        Tween.KillTweens(7, complete: true);
        Assert.Equal(4f, v);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Destroying the target a tenth of a second in ends its move tween, with OnKill called once.
    /// In the sequence the loss of one child must not stop the others: the survivor still reaches
    /// 2, the sequence finishes, and no tween stays active.
    /// </summary>
    [Fact]
    public void ATweenWhoseTargetWasDestroyedStopsWithoutError()
    {
        var t = NewObject();
        var survivor = NewObject("Survivor");
        int kills = 0;
        t.TweenMove(new Vector3(10, 0, 0), 1f).OnKill(() => kills++);
        var seq = Tween.Sequence()
            .Append(t.TweenScale(2f, 0.5f))
            .Join(survivor.TweenScale(2f, 0.5f).SetEase(Ease.Linear));
        Host.Step(3);
        EngineObject.Destroy(t.GameObject);
        Host.StepSeconds(1.1);
        Assert.Equal(1, kills);
        Assert.Empty(Logs.Errors);
        Assert.Equal(2f, survivor.LocalScale.X, 4);
        Assert.True(seq.IsKilled);
        Assert.Equal(0, Tween.ActiveTweenCount);
    }

    /// <summary>
    /// At 1.5 Restart and Yoyo both read 0.5, so it is the end value that tells them apart: 1
    /// against 0. Yoyo at 2.25 is a quarter into its third pass, which runs forward again.
    /// Incremental starts each pass where the last one ended, giving 1.5 half way through the
    /// second and 3 after three.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.5, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 1.5, 0.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.25, 0.25f, 1f)]
    [InlineData(LoopType.Incremental, 3, 1.5, 1.5f, 3f)]
    public void LoopTypes(LoopType type, int loops, double probe, float atProbe, float atEnd)
    {
        float v = 0;
        // Without SetAutoKill(false) the tween would be killed on reaching its end.
        var tween = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).SetAutoKill(false);
        tween.Goto((float)probe);
        Assert.Equal(atProbe, v, 4);
        // Long enough for all the loops wherever Goto left the tween; the surplus must not move
        // the value past its end.
        Host.StepSeconds(loops + 0.1);
        Assert.Equal(atEnd, v, 4);
        Assert.True(tween.IsComplete);
        Assert.Equal(loops, tween.CompletedLoops);
    }

    [Fact]
    public void InfiniteLoopKeepsGoingUntilKilled()
    {
        float v = 0;
        int steps = 0;
        // A loop count of -1 repeats without end. 2.6 s hold five full passes of 0.5 s, the fifth
        // ending at 2.5 s.
        var tween = Tween.To(() => v, x => v = x, 1f, 0.5f).SetLoops(-1).OnStepComplete(() => steps++);
        Host.StepSeconds(2.6);
        Assert.Equal(5, steps);
        Assert.False(tween.IsComplete);
        tween.Kill();
        Assert.False(Tween.IsTweening(tween));
    }

    [Fact]
    public void RelativeAndFrom()
    {
        var t = NewObject();
        t.Position = new Vector3(5, 0, 0);
        // Relative adds the value to the start: 5 + 2 = 7.
        t.TweenMoveX(2f, 1f).SetRelative();

        var u = NewObject("U");
        u.LocalScale = new Vector3(1);
        // From without an argument swaps the ends: the scale starts at 3 and runs back to the 1 it
        // had.
        u.TweenScale(3f, 1f).From();
        Assert.Equal(3f, u.LocalScale.X); // jumps to the from value at once

        var w = NewObject("W");
        w.Position = new Vector3(0, 1, 0);
        // From with a value replaces the start alone: Y runs from 2 to 4, and its earlier 1 plays
        // no part.
        w.TweenMoveY(4f, 1f).From(2f);
        Assert.Equal(2f, w.Position.Y);

        Host.StepSeconds(1.1);
        Assert.Equal(7f, t.Position.X, 4);
        Assert.Equal(1f, u.LocalScale.X, 4);
        Assert.Equal(4f, w.Position.Y, 4);
    }

    /// <summary>
    /// The delay holds back OnStart as well as the value. "start 0" shows that OnStart comes before
    /// the first write, and the kill that follows completion comes last.
    /// </summary>
    [Fact]
    public void DelayAndCallbacksRunInOrderOnce()
    {
        var log = new List<string>();
        float v = 0;
        Tween.To(() => v, x => v = x, 1f, 0.5f)
            .SetDelay(0.5f)
            .OnStart(() => log.Add($"start {v}"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Host.StepSeconds(0.4);
        Assert.Empty(log);
        Assert.Equal(0f, v);
        Host.StepSeconds(1.0);
        Assert.Equal(new[] { "start 0", "complete", "kill" }, log);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void PauseHoldsAndCompleteFinishes()
    {
        float v = 0;
        var tween = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        Host.Step(6);
        tween.Pause();
        float held = v;
        Host.Step(10);
        Assert.Equal(held, v);
        tween.Play();
        Host.Step(3);
        Assert.True(v > held);
        // Complete jumps to the end value at once, and the automatic kill follows without another
        // frame.
        tween.Complete();
        Assert.Equal(1f, v);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void SequencePlacesIntervalsCallbacksAndInserts()
    {
        var log = new List<string>();
        float a = 0, b = 0;
        // PrependInterval shifts everything placed before it by 0.5: a runs from 0.5 to 1.5, b
        // from 0.75 to 1.25, and the callback moves from 1.5 to 2.0. The insert ends inside the
        // existing length, so it adds nothing to the duration.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"cb a={a} b={b}"))
            .Insert(0.25f, Tween.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.5f);
        Assert.Equal(2f, seq.Duration, 5);
        Host.Step(12);
        Assert.Equal(0f, a);
        Host.Step(18); // 1.0 s in: a half way, b half way (it started at 0.75)
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0.5f, b, 3);
        Assert.Empty(log);
        // The callback sits exactly on the sequence's end and must still run, once, after both
        // tweens have written their final values.
        Host.StepSeconds(1.1);
        Assert.Equal(new[] { "cb a=1 b=1" }, log);
    }

    [Fact]
    public void RestartingSequenceRewindsAndRunsItsCallbackEachLoop()
    {
        int calls = 0;
        float v = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3);
        // 36 frames are 1.2 s, so passes have begun at 0, 0.5 and 1.0: three calls, and v is 0.2 /
        // 0.5 = 0.4 through the third pass.
        Host.Step(36);
        Assert.Equal(3, calls);
        Assert.Equal(0.4f, v, 3);
        Host.StepSeconds(0.5);
        Assert.True(seq.IsKilled);
        Assert.Equal(1f, v);
        // Reaching the end of the last pass does not count as the start of a fourth.
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// The shake adds an offset to whatever position the object has, so the linear move still
    /// stands at 5 underneath after half a second. The offset stays within the strength of 0.5 on
    /// each checked axis. The final comparisons are exact, so no rounding residue may remain.
    /// </summary>
    [Fact]
    public void ShakeRidesOnTopOfOtherWritesAndLeavesNoOffset()
    {
        var moving = NewObject();
        moving.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        var shake = moving.TweenShakePosition(1f, 0.5f);

        var still = NewObject("Still");
        still.Position = new Vector3(1, 2, 3);
        still.TweenShakePosition(0.5f, 1f);

        Host.Step(15);
        var offset = moving.Position - new Vector3(5f, 0, 0);
        Assert.True(offset.Length() > 0.001f, "the shake shows");
        Assert.True(MathF.Abs(offset.X) <= 0.51f && MathF.Abs(offset.Y) <= 0.51f);
        Host.StepSeconds(1.2);
        Assert.True(shake.IsKilled);
        Assert.Equal(new Vector3(10, 0, 0), moving.Position);
        Assert.Equal(new Vector3(1, 2, 3), still.Position);
    }

    [Fact]
    public void ShakeKilledEarlyTakesItsOffsetAway()
    {
        var t = NewObject();
        t.LocalRotation = Rotation.Euler(0, 30, 0);
        var shake = t.TweenShakeRotation(2f, 20f);
        Host.Step(10);
        Assert.True(Rotation.Angle(t.LocalRotation, Rotation.Euler(0, 30, 0)) > 0.01f);
        // The offset goes inside Kill itself: the next check runs without another frame.
        shake.Kill();
        Assert.True(Rotation.Angle(t.LocalRotation, Rotation.Euler(0, 30, 0)) < 0.01f);
    }

    [Fact]
    public void PunchSwingsTowardsThePunchAndSettlesBack()
    {
        var t = NewObject();
        t.LocalPosition = new Vector3(0, 1, 0);
        // The punch adds at most 2 to the starting Y of 1, hence the upper bound of 3 below. 29
        // frames stay inside the 1 s duration, and the three after them carry it past the end.
        t.TweenPunchPosition(new Vector3(0, 2, 0), 1f, vibrato: 2, elasticity: 0f);
        float highest = 1f, lowest = 1f;
        for (int i = 0; i < 29; i++)
        {
            Host.Step();
            highest = MathF.Max(highest, t.LocalPosition.Y);
            lowest = MathF.Min(lowest, t.LocalPosition.Y);
        }
        Assert.InRange(highest, 2.2f, 3f);
        Assert.Equal(1f, lowest, 4); // no elasticity: never past the start
        Host.Step(3);
        Assert.Equal(new Vector3(0, 1, 0), t.LocalPosition);
    }

    /// <summary>
    /// The linear curve gives 0.5 at half time, where a curved ease could differ. The tween writes
    /// a whole colour back, so the other channels must come through unchanged.
    /// </summary>
    [Fact]
    public void AlphaTweenKeepsTheColourAndAnEasingCurveReplacesTheEase()
    {
        var colour = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tween.ToAlpha(() => colour, c => colour = c, 0f, 1f).SetEase(AnimationCurve.Linear(0, 0, 1, 1));
        Host.Step(15);
        Assert.Equal(0.5f, colour.A, 2);
        Assert.Equal(0.4f, colour.G);
        Host.StepSeconds(0.6);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), colour);
    }

    [Fact]
    public void LateTweensRunAfterLateUpdateAndAFailingSetterOnlyKillsItsTween()
    {
        float late = 0, ok = 0;
        Tween.To(() => late, v => late = v, 1f, 1f).SetUpdate(TweenUpdate.Late);
        // The setter throws on its first write. One logged error over 33 frames shows that the
        // tween was dropped then, and the tween made after it still finishes.
        Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tween.To(() => ok, v => ok = v, 1f, 1f);
        Host.StepSeconds(1.1);
        Assert.Equal(1f, late);
        Assert.Equal(1f, ok);
        Assert.Single(Logs.Errors);
        Assert.Contains("boom", Logs.Errors.Single());
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsOnTheNext()
    {
        float v = 0;
        Tween? second = null;
        // The new tween is made inside a callback, while a frame is being processed. Were it
        // advanced in that same frame, v would already be 1/3 when RunUntil returns; it must be 0
        // there and 1/3 one frame later.
        Tween.DelayedCall(0.1f, () => second = Tween.To(() => v, x => v = x, 1f, Frame * 3).SetEase(Ease.Linear));
        Host.RunUntil(() => second != null, 10);
        Assert.Equal(0f, v);
        Host.Step();
        Assert.Equal(1f / 3f, v, 3);
    }
}
