/*
 * Runs the stage's figures frame by frame and checks where they go, which motion state they enter
 * and when they leave it. The usual course is to start a stage, fetch a figure by name, set its
 * health, place or tasks directly, step the host and then read the result. Limits such as 30 * 60
 * are frame counts, at 30 frames to the second. A few tests need no stage and build bare objects
 * or call a static function instead.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The town's people on the real content: paths, panic, police, the exit, watchers and the task kinds.</summary>
public class NpcTests : StageFixture
{
    /// <summary>
    /// The number here is one higher than the one given to StartStage: StartStage(stage: 1) goes
    /// with Person(2, ...), and a plain StartStage() with Person(1, ...). A missing figure or a
    /// missing Mover throws with the figure's name, so a wrong pair stops the test here instead of
    /// at a later null.
    /// </summary>
    Mover Person(int stage, string name) =>
        GameObject.Find($"StagesEx/{stage}/{name}/Body")?.GetComponent<Mover>() ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Drops the height, so that distances to path points and impacts are measured along the ground
    /// only.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// Notes the index of a path point when the waiter comes within 0.5 of it, and stops after one
    /// visit more than there are points. With four points that gives 0, 1, 2, 3, 0, where the last
    /// entry proves that the round starts again.
    /// </summary>
    [Fact]
    public void WaiterWalksItsRoundAndStartsAgain()
    {
        StartStage(stage: 1);
        var waiter = Person(2, "Waiter");
        var points = GameObject.Find("StagesEx/2/Paths/Waiter")!.Transform.Children.Select(c => c.Position).ToList();
        var visits = new List<int>();
        for (int frame = 0; frame < 30 * 60 && visits.Count < points.Count + 1; frame++)
        {
            Host.Step(1);
            // The waiter stays near a point for many frames, so an index is added only when it
            // differs from the last one noted. Without that check a single stop would fill the
            // list.
            for (int i = 0; i < points.Count; i++)
                if (Vector3.Distance(Flat(waiter.Transform.Position), Flat(points[i])) < 0.5f && (visits.Count == 0 || visits[^1] != i))
                    visits.Add(i);
        }
        // If the 60 seconds run out first, the list is shorter than five and the comparison fails,
        // so no separate time-out check is needed.
        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, visits.Take(5));
    }

    [Fact]
    public void EmoticonsSitAboveTheHeadWithTheActorsOffset()
    {
        StartStage();
        var shopper = Person(1, "Shopper3");
        // An offset with both a sideways and an upward part shows up in the sum below if it is
        // left out.
        shopper.emoticonOffset = new Vector3(0.2f, 0.5f, 0f);
        // Taken before the call, so that Except leaves just the child which PlayEmoticon added,
        // whatever hung on the figure already.
        var before = shopper.Transform.Children.ToList();

        shopper.PlayEmoticon(Mode.exclamationPrefab, Vector3.UnitY);

        var emoticon = Assert.Single(shopper.Transform.Children.Except(before));
        var expected = shopper.GetHead()!.Position + Vector3.UnitY + shopper.emoticonOffset;
        Assert.True(Vector3.Distance(expected, emoticon.Position) < 1e-3f, $"at {emoticon.Position}, expected {expected}");
    }

    [Fact]
    public void MissNearBystanderMakesItPanicAndFlee()
    {
        StartStage();
        var shopper = Person(1, "Shopper3");
        Host.Step(5);
        // The shot lands about 1.1 to the side of the shopper, just above the height of its
        // position: near enough to frighten, but not a hit.
        FireAt(shopper.Transform.Position + new Vector3(1.0f, 0.01f, 0.5f));
        Host.Step(2);
        Assert.Equal(BaseObject.ObjectMotionState.Surprise, shopper.MotionState);
        // Surprise lasts one second (see the task table below), so 1.2 seconds later the flight
        // has begun.
        Host.StepSeconds(1.2f);
        Assert.Equal(BaseObject.ObjectMotionState.Exit, shopper.MotionState);
        var start = Vector3.Distance(shopper.Transform.Position, Mode.ExitPoint!.Transform.Position);
        Host.StepSeconds(2);
        // At the speed of 3.5 asked for below, two seconds cover up to 7 units. Asking for 3
        // leaves room for getting up to speed and for bends in the path.
        Assert.True(Vector3.Distance(shopper.Transform.Position, Mode.ExitPoint!.Transform.Position) < start - 3f);
        Assert.True(shopper.Agent!.Speed >= 3.5f);
    }

    [Fact]
    public void PoliceQuestionTheMissAndWalkOverToIt()
    {
        StartStage();
        var officer = Person(1, "Officer");
        Host.Step(5);
        var impact = new Vector3(0.5f, 0.01f, -8f); // open paving a couple of metres from the patrol
        FireAt(impact);
        Host.Step(2);
        Assert.Equal(BaseObject.ObjectMotionState.Question, officer.MotionState);
        // The questioning pose takes three seconds, so the officer sets off within this wait. The
        // next 1.5 seconds are for the rest of the walk.
        Host.StepSeconds(3.5f);
        Host.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(Flat(officer.Transform.Position), Flat(impact)) < 1.0f, $"{officer.Transform.Position} {impact} {officer.Agent!.Destination} {officer.Agent.IsStopped} {officer.Agent.Enabled} {officer.Agent.Speed}");
    }

    [Fact]
    public void RunnerReachingTheExitEscapesAndTheStageFails()
    {
        StartStage(stage: 4);
        var runner = Person(5, "Target_Runner");
        // Waits for either outcome, so a stage that is wrongly won shows up as a wrong state below
        // and not as a time-out after 90 seconds.
        bool done = Host.RunUntil(() => Mode.state is GameMode.GameState.stage_failure or GameMode.GameState.stage_success, 30 * 90);
        Assert.True(done);
        Assert.Equal(GameMode.GameState.stage_failure, Mode.state);
        // An escaped runner is switched off and has health 0, just as a killed one would. The exit
        // count and the failed state are what tell the two apart.
        Assert.False(runner.GameObject.ActiveSelf);
        Assert.Equal(0, runner.health);
        Assert.Equal(1, Mode.ExitObjCount);
    }

    /// <summary>
    /// The rows vary health and presence separately: the stage ends only when the official is both
    /// dead and still active in front of the watcher.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]   // killed in plain sight: the alarm ends the stage
    [InlineData(false, true, false)] // alive and guarded: nothing happens
    [InlineData(true, false, false)] // already gone from the stage: nobody to see
    public void WatcherEndsTheStageOnlyOverTheKilledProtectedPerson(bool dead, bool present, bool ends)
    {
        StartStage(stage: 3);
        var watcher = Person(4, "Watcher");
        var official = Person(4, "Official");
        // Reset before placing, so that no task of its own leads the official away from the spot
        // in front of the watcher.
        official.ResetTask();
        Place(official, watcher.Transform.Position + watcher.Transform.Forward * 4f);
        if (dead) official.health = 0;
        if (!present) official.GameObject.SetActive(false);
        Host.Step(3);
        Assert.Equal(ends, Mode.IsGameFinished);
        Assert.Equal(ends ? BaseObject.ObjectMotionState.End : BaseObject.ObjectMotionState.None, watcher.MotionState);
    }

    /// <summary>
    /// Both bodies lie 4 ahead of the officer and 0.8 to either side, about 11 degrees off its line
    /// of sight, so they come into view together. Both must be on the ignore list after one frame,
    /// which shows that the first body found does not hide the second.
    /// </summary>
    [Fact]
    public void PoliceReactOnceToEachBodyTheySee()
    {
        StartStage();
        var officer = Person(1, "Officer");
        var a = Person(1, "Shopper1");
        var b = Person(1, "Shopper2");
        foreach (var (m, side) in new[] { (a, -0.8f), (b, 0.8f) })
        {
            m.ResetTask();
            Place(m, officer.Transform.Position + officer.Transform.Forward * 4f + officer.Transform.Right * side);
            m.health = 0;
        }
        Host.Step(1);
        Assert.True(officer.IsIgnoreList(a));
        Assert.True(officer.IsIgnoreList(b));
        Host.StepSeconds(2.5f);
        // Two bodies still lead to one search: the officer is in FindEnemy and no task is left
        // waiting behind it.
        Assert.Equal(BaseObject.ObjectMotionState.FindEnemy, officer.MotionState);
        Assert.Null(officer.CurrentTask);
    }

    /// <summary>
    /// Full health is 20. The rows sit on both sides of each limit: 20 against 19 for a hit, 10
    /// against 9 for a trigger hit.
    /// </summary>
    [Theory]
    [InlineData(BaseObject.ObjectReactionType.Hit, 20, BaseObject.ObjectMotionState.FindEnemy)]     // undamaged: looks for the shooter
    [InlineData(BaseObject.ObjectReactionType.Hit, 19, BaseObject.ObjectMotionState.Exit)]          // any damage: runs
    [InlineData(BaseObject.ObjectReactionType.TriggerHit, 10, BaseObject.ObjectMotionState.FindEnemy)] // exactly half left
    [InlineData(BaseObject.ObjectReactionType.TriggerHit, 9, BaseObject.ObjectMotionState.Exit)]
    public void TargetReactionDependsOnHealthLeft(BaseObject.ObjectReactionType reaction, int health, BaseObject.ObjectMotionState after)
    {
        StartStage();
        var target = Person(1, "Target_Baker");
        // Set before the reaction, because the reaction picks what follows the hit pose from the
        // health that is left.
        target.health = health;
        target.Reaction(reaction, HitPart.Parts.Body, 0);
        Host.Step(2);
        Assert.Equal(BaseObject.ObjectMotionState.Hit, target.MotionState);
        // The hit pose holds for 1.5 seconds, so 1.7 seconds later the follow-up state is in
        // place.
        Host.StepSeconds(1.7f);
        Assert.Equal(after, target.MotionState);
    }

    /// <summary>
    /// An empty flag skips the pose check and -1 skips the timing check, for states that do not end
    /// by themselves within the test. The two exit tasks share one motion state and differ here
    /// only by their pose flag.
    /// </summary>
    [Theory]
    [InlineData(typeof(HitMotionTask), BaseObject.ObjectMotionState.Hit, "", 1.5f)]
    [InlineData(typeof(SurpriseMotionTask), BaseObject.ObjectMotionState.Surprise, "", 1f)]
    [InlineData(typeof(QuestionMotionTask), BaseObject.ObjectMotionState.Question, "", 3f)]
    [InlineData(typeof(FindEnemyTask), BaseObject.ObjectMotionState.FindEnemy, "isFindEnemy", -1f)]
    [InlineData(typeof(RunExitTask), BaseObject.ObjectMotionState.Exit, "isRunning", -1f)]
    [InlineData(typeof(WalkExitTask), BaseObject.ObjectMotionState.Exit, "isWalking", -1f)]
    public void ReactionTasksSetStateAndPose(Type kind, BaseObject.ObjectMotionState state, string flag, float backToFreeAfter)
    {
        StartStage();
        var npc = Person(1, "Shopper2");
        npc.ResetTask();
        // The task type comes from the row, so the generic method has to be built at run time. The
        // empty type list picks the overload without parameters; AddTask also has one that takes
        // an object.
        typeof(BaseObject).GetMethod(nameof(BaseObject.AddTask), Type.EmptyTypes)!.MakeGenericMethod(kind).Invoke(npc, null);
        Host.Step(2);
        Assert.Equal(state, npc.MotionState);
        if (flag != "") Assert.True(npc.MoverAnimator!.GetBool(flag));
        if (state == BaseObject.ObjectMotionState.Exit)
        {
            Assert.True(npc.Agent!.Enabled);
            Assert.False(npc.Agent.IsStopped);
            Assert.True(Vector3.Distance(npc.Agent.Destination, Mode.ExitPoint!.Transform.Position) < 1f);
        }
        if (backToFreeAfter > 0)
        {
            // Checks shortly before and shortly after the end. For the hit pose of 1.5 seconds,
            // the two frames above plus 1.3 seconds make about 1.37, still in the pose, and 0.4
            // more make about 1.77, when it is over.
            Host.StepSeconds(backToFreeAfter - 0.2f);
            Assert.Equal(state, npc.MotionState);
            Host.StepSeconds(0.4f);
            Assert.Equal(BaseObject.ObjectMotionState.None, npc.MotionState);
        }
    }

    [Fact]
    public void SurpriseShowsTheExclamationOverTheHeadForThreeSeconds()
    {
        StartStage();
        var npc = Person(1, "Shopper2");
        npc.ResetTask();
        npc.AddTask<SurpriseMotionTask>();
        Host.Step(2);
        // Looks for the direct child first and then through all descendants by the start of the
        // name, so the test does not depend on where the mark is attached.
        var mark = npc.Transform.Find("Exclamation(Clone)") ?? npc.GetComponentsInChildren<Transform>().FirstOrDefault(t => t.GameObject.Name.StartsWith("Exclamation"));
        Assert.NotNull(mark);
        Assert.True(mark!.Position.Y > npc.GetHead()!.Position.Y + 0.5f);
        // The mark outlives the state: the surprise is over after one second, while the mark goes
        // only after about three.
        Host.StepSeconds(3.2f);
        Assert.False(mark.GameObject.IsAlive());
    }

    /// <summary>
    /// The camera stands at z = -10 and the figure at the origin, so with no turn the figure looks
    /// along the line of fire and the result is 0. Turning it right by 90 moves the shot's
    /// direction to its left, hence -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]      // facing away from the camera
    [InlineData(180f, 180f)]  // facing the camera
    [InlineData(90f, -90f)]   // turned right of the line of fire
    public void HitDirectionComesFromTheShootersSide(float turn, float expected)
    {
        var npc = new GameObject("Npc");
        var cam = new Vector3(0, 0, -10);
        npc.Transform.Rotation = Rotation.Euler(0, turn, 0);
        // 180 and -180 are the same direction, so the sign is dropped for that row alone. For the
        // others the sign tells left from right and must stay.
        Assert.Equal(expected, MathF.Abs(expected) == 180f ? MathF.Abs(HitMotionTask.HitDirection(npc.Transform, cam)) : HitMotionTask.HitDirection(npc.Transform, cam), 1);
    }

    /// <summary>
    /// A speed on the limit belongs to the slower pose: 3.5 still walks, and 0.85 still walks
    /// crouched while 0.86 is upright.
    /// </summary>
    [Theory]
    [InlineData(4f, "isRunning")]
    [InlineData(3.5f, "isWalking")]
    [InlineData(0.86f, "isWalking")]
    [InlineData(0.85f, "isCrouchWalking")]
    public void WalkPoseFollowsPathSpeed(float speed, string flag) => Assert.Equal(flag, WaypointTask.WalkFlag(speed));

    [Fact]
    public void PathWalkedOnceVisitsPointsInOrderAndStops()
    {
        StartStage(stage: 3);
        var west = Person(4, "Target_West");
        var points = GameObject.Find("StagesEx/4/Paths/Target_WestWalk")!.Transform.Children.Select(c => c.Position).ToList();
        int next = 0;
        for (int f = 0; f < 30 * 40 && next < points.Count; f++)
        {
            Host.Step(1);
            // Only the point that is due counts, so passing a later point early does not move the
            // index on. Reaching the full count therefore proves the order as well.
            if (Vector3.Distance(Flat(west.Transform.Position), Flat(points[next])) < 0.4f) next++;
        }
        Assert.Equal(points.Count, next);
        Host.Step(10);
        Assert.True(west.Agent!.IsStopped);
        Assert.True(west.MoverAnimator!.GetBool("isStandQuestion"));
    }

    [Fact]
    public void MoveTaskOwnerKilledOnTheWayFallsAndDropsItsScript()
    {
        StartStage(stage: 4);
        var runner = Person(5, "Target_Runner");
        // Lets the script get as far as its move, so that the death falls in the middle of it.
        Host.RunUntil(() => runner.CurrentTask is MoveTask, 30 * 15);
        // Health is set without a hit or a reaction, so the fall and the dropped script must come
        // from the running update noticing the zero.
        runner.health = 0;
        Host.StepSeconds(0.5f);
        Assert.True(runner.MoverAnimator!.GetBool("isDead"));
        Assert.Null(runner.CurrentTask);
        Assert.False(runner.IsProssingTask());
    }

    [Fact]
    public void ListWatchRunsTheActionOfTheFirstMatchingEntry()
    {
        StartStage();
        var owner = Person(1, "Shopper1");
        var linked = Person(1, "Shopper2");
        owner.ResetTask();
        var holder = new GameObject("Watch");
        var task = holder.AddComponent<SituationLinkListTask>();
        // The list holds the figure's root, which is the parent of the Body object that carries
        // the Mover.
        task.links.Add(linked.Transform.Parent!.GameObject);
        // The entry for a living figure comes first and asks for another action. With the linked
        // figure dead it must be passed over in favour of the second.
        task.linkTasks.Add(new SituationLinkListTask.LinkTask { situationState = SituationLinkTask.SituationState.Live, situationAction = SituationLinkTask.SituationAction.FindEnemy });
        task.linkTasks.Add(new SituationLinkListTask.LinkTask { situationState = SituationLinkTask.SituationState.Die, situationAction = SituationLinkTask.SituationAction.Exit });
        linked.health = 0;
        Assert.Equal(SituationLinkTask.SituationAction.Exit, task.Match(linked.Transform.Parent!.GameObject)!.situationAction);
        owner.AddTask(holder);
        Host.Step(3);
        Host.StepSeconds(1.3f);
        Assert.Equal(BaseObject.ObjectMotionState.Exit, owner.MotionState);
    }

    [Fact]
    public void RandomDrawsReachEveryChildIncludingTheLast()
    {
        var parent = new GameObject("Points");
        for (int i = 0; i < 3; i++) new GameObject("P" + i).Transform.SetParent(parent.Transform, false);
        var seen = new HashSet<string>();
        // If the draws are even, one given child is missed 200 times with a chance of (2/3)^200,
        // about 6e-36, so a missing name means that it cannot be drawn.
        for (int i = 0; i < 200; i++) seen.Add(TaskSteps.RandomChild(parent.Transform)!.GameObject.Name);
        Assert.Equal(3, seen.Count);
        Assert.Null(TaskSteps.RandomChild(new GameObject("Empty").Transform));
    }

    /// <summary>
    /// Narrow and zero angles still give one ray, while 90 degrees give nine.
    /// </summary>
    [Theory]
    [InlineData(3f, 1)]
    [InlineData(0f, 1)]
    [InlineData(90f, 9)]
    public void ViewConeAlwaysHasARay(float angle, int rays)
    {
        var go = new GameObject("Cone");
        var fov = go.AddComponent<DrawFieldOfView>();
        fov.Setup(angle, 10);
        Host.Step(2);
        Assert.Equal(rays, fov.RayCount);
        // A division by a zero angle or ray count would leave NaN or infinity in the mesh, which
        // this catches.
        Assert.All(fov.viewMesh!.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Z)));
    }

    [Fact]
    public void HpBarAnimatesEachHitInTurnAndClosesOnDeath()
    {
        StartStage();
        var target = Person(1, "Target_Baker");
        var bar = target.hpItem!;
        Assert.False(bar.open);
        // Two hits of 5 on a health of 20 take the bar from 1 to 0.75 and then to 0.5. Both arrive
        // before a frame has run, so the second has to wait for the first.
        target.CalculateDamage(5);
        target.CalculateDamage(5);
        Host.Step(1);
        Host.StepSeconds(0.1f);
        Assert.True(bar.open);
        // About 0.13 seconds in, the bar must still be on the first hit, not below 0.75 apart from
        // a small tolerance.
        Assert.True(bar.bar!.FillAmount > 0.75f - 0.01f);
        Host.StepSeconds(0.6f);
        Assert.Equal(0.5f, bar.bar.FillAmount, 2);
        // The third hit uses up the last 10 health. The bar closes at once and its fill stays at
        // 0.5, because the killing hit is not animated.
        target.CalculateDamage(10);
        Host.Step(1);
        Assert.False(bar.open);
        Assert.Equal(0.5f, bar.bar.FillAmount, 2);
    }

    [Fact]
    public void HighlightIsAddedOnceAndSwitchedOff()
    {
        StartStage();
        var npc = Person(1, "Diner");
        // Switching off a highlight that was never added must not create one.
        npc.DettachHighlight();
        Assert.Empty(npc.GetComponentsInChildren<OutlineHighlight>());
        npc.AttachHighlight();
        npc.AttachHighlight();
        var h = Assert.Single(npc.GetComponentsInChildren<OutlineHighlight>());
        Assert.True(h.highlighted);
        Assert.Equal(new Color(1, 0, 0, 1), h.outlineColor);
        npc.DettachHighlight();
        Assert.False(h.highlighted);
    }

    [Fact]
    public void BubbleOpensWithTheLineAndIsReplacedOnReopen()
    {
        StartStage();
        var target = Person(1, "Target_Fruit");
        target.OpenDialogue(Vector3.Zero);
        Assert.Null(target.DialogueBubble); // no line, no bubble
        target.dialogue = "ID_TEST_LINE";
        target.OpenDialogue(Vector3.Zero);
        var first = target.DialogueBubble!;
        Host.StepSeconds(2);
        target.OpenDialogue(Vector3.Zero);
        var second = target.DialogueBubble!;
        // One frame lets the removal of the first bubble take effect before it is checked.
        Host.Step(1);
        Assert.False(first.IsAlive());
        // The time counts from the second opening: the new bubble is alive after about 3.5 seconds
        // and gone by about 4. A timer left over from the first, started 2 seconds earlier, would
        // have closed it too soon.
        Host.StepSeconds(3.5f);
        Assert.True(second.IsAlive());
        Host.StepSeconds(0.5f);
        Assert.False(second.IsAlive());
    }
}
