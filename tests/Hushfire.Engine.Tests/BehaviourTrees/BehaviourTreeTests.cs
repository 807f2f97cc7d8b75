/*
 * Tests behaviour trees by running them a frame at a time and watching their status, their tasks
 * and their reactions to events. Three small tasks serve as probes: JournalTask records its start,
 * end and abort, Scripted replays fixed results, and Throwing raises an exception. Tree puts a
 * root on a new object and activates it, after which each Host.Step ticks an enabled, unfinished
 * tree once. JournalTask.Journal is static and shared, so the constructor empties it before every
 * test.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.BehaviourTrees;
using Xunit;
using Parallel = Hushfire.Engine.BehaviourTrees.Parallel;

namespace Hushfire.Engine.Tests.BehaviourTrees;

/// <summary>A game-side task: runs for some frames and writes its start, end and abort to a journal.</summary>
public sealed class JournalTask : BehaviourTask
{
    /// <summary>
    /// Static because the tasks of a loaded scene are created from content, and the tests hold no
    /// reference to them.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "";
    public int Frames = 1;
    int left;

    protected override void OnStart()
    {
        // Reset on each start, so a task that is run again counts its full number of frames anew.
        left = Frames;
        Journal.Add($"{Label}:start");
    }

    /// <summary>
    /// Counts down before comparing: Frames = 1 succeeds in the tick that started it, and Frames =
    /// 2 gives Running, then Success.
    /// </summary>
    protected override NodeStatus OnUpdate() => --left <= 0 ? NodeStatus.Success : NodeStatus.Running;
    protected override void OnEnd(NodeStatus status) => Journal.Add($"{Label}:{status}");
    /// <summary>
    /// An aborted task gets this call instead of OnEnd; the expected journals show "abort" with no
    /// status line beside it.
    /// </summary>
    protected override void OnAbort() => Journal.Add($"{Label}:abort");
}

/// <summary>Returns the statuses of its script one per tick (across runs), then its last one.</summary>
public sealed class Scripted : BehaviourTask
{
    public List<NodeStatus> Script = new();
    public int Ticks;
    /// <summary>
    /// Not reset when the task starts again. Under a Repeat, the script S, F therefore succeeds in
    /// the first run and fails in the second.
    /// </summary>
    int at;

    protected override NodeStatus OnUpdate()
    {
        Ticks++;
        // An empty script succeeds at once. Math.Min holds the index on the last entry while `at`
        // goes on counting.
        return Script.Count == 0 ? NodeStatus.Success : Script[Math.Min(at++, Script.Count - 1)];
    }
}

public sealed class Throwing : BehaviourTask
{
    protected override NodeStatus OnUpdate() => throw new InvalidOperationException("task broke");
}

public class BehaviourTreeTests : EngineTest
{
    public BehaviourTreeTests()
    {
        JournalTask.Journal.Clear();
        // Lets content name the type "JournalTask", which the Sentry scene and the last test rely
        // on.
        BehaviourTree.RegisterTask<JournalTask>();
    }

    const NodeStatus R = NodeStatus.Running, S = NodeStatus.Success, F = NodeStatus.Failure;

    /// <summary>
    /// The object stays inactive until the root and whatever `setup` adds are in place, so the tree
    /// never starts half built.
    /// </summary>
    static BehaviourTree Tree(BehaviourNode root, Action<BehaviourTree>? setup = null)
    {
        var go = new GameObject("Agent");
        go.SetActive(false);
        var t = go.AddComponent<BehaviourTree>();
        t.Root = root;
        setup?.Invoke(t);
        go.SetActive(true);
        return t;
    }

    static Scripted Do(params NodeStatus[] script) => new() { Script = script.ToList() };

    [Fact]
    public void SceneTreeRunsItsMainBranchUntilANamedEventCutsIn()
    {
        Host.LoadScene("Sentry");
        var sentry = GameObject.Find("Sentry")!;
        var tree = sentry.GetComponent<BehaviourTree>()!;
        var animator = sentry.GetComponent<Animator>()!;
        sentry.Transform.Rotation = Rotation.Euler(0, 90, 0);

        Host.StepSeconds(0.6); // the first look ends after 15 frames and the sentry turns to the exit
        Assert.Equal("Look", ActorAnimator.State(sentry));
        Assert.Equal(0f, MathEx.Angle(sentry.Transform.Forward, Vector3.UnitZ), 2);
        // The second start shows that the main branch goes round again after the turn.
        Assert.Equal(new[] { "watch:start", "watch:Success", "watch:start" }, JournalTask.Journal);

        // The event takes effect in the next frame's tick, where the running watch is aborted
        // before the death branch takes over.
        tree.SendEvent("death");
        Host.Step();
        Assert.Equal(new[] { "watch:start", "watch:Success", "watch:start", "watch:abort" }, JournalTask.Journal);
        Assert.Equal("Die", ActorAnimator.State(sentry));
        Assert.True(animator.GetBool("isDead"));
        // A second later the death branch still holds the tree, with no fall back to the watch.
        Host.Step(30);
        Assert.Equal("Die", ActorAnimator.State(sentry));
        Assert.Equal(NodeStatus.Running, tree.Status);
    }

    [Fact]
    public void TheGameFindsTheTreesVariablesByName()
    {
        Host.LoadScene("Sentry");
        var tree = GameObject.Find("Sentry")!.GetComponent<BehaviourTree>()!;
        Assert.Equal(new[] { "exit_position", "run_speed" }, tree.Variables.Select(v => v.Name));
        Assert.Same(GameObject.Find("Exit"), tree.GetVariable("exit_position")!.BoxedValue);
        Assert.Equal(4.5f, tree.GetFloat("run_speed"));
        Assert.Null(tree.GetVariable("nothing"));
        // Setting by name must change the very variable that FindVariable returns, not a copy.
        Assert.True(tree.SetVariableValue("run_speed", 6f));
        Assert.Equal(6f, tree.FindVariable<FloatVariable>("run_speed")!.Value);
        Assert.Single(tree.FindNodes<OnEvent>());
        // This total belongs to the Sentry scene's content, so adding or removing a node there
        // changes it.
        Assert.Equal(11, tree.AllNodes.Count);
    }

    /// <summary>
    /// Each array lists the tree's status after successive frames. In the first sequence, child one
    /// succeeds and child two starts within the same frame, giving Running, then Success. A Repeat
    /// instead spends a frame on each run, so three runs give Running, Running, Success. The
    /// inverter leaves Running alone and swaps the end result. Where all must fail, the parallel
    /// keeps its first child's failure and waits for the second one in frame two.
    /// </summary>
    public static TheoryData<string, BehaviourNode, NodeStatus[]> Composites() => new()
    {
        { "sequence all succeed", new Sequence { Children = { Do(S), Do(R, S) } }, new[] { R, S } },
        { "sequence stops at failure", new Sequence { Children = { Do(F), Do(S) } }, new[] { F } },
        { "selector first success", new Selector { Children = { Do(F), Do(R, S), Do(F) } }, new[] { R, S } },
        { "selector all fail", new Selector { Children = { Do(F), Do(F) } }, new[] { F } },
        { "inverter", new Inverter { Child = Do(R, S) }, new[] { R, F } },
        { "succeeder", new Succeeder { Child = Do(F) }, new[] { S } },
        { "parallel all succeed", new Parallel { Children = { Do(S), Do(R, R, S) } }, new[] { R, R, S } },
        { "parallel one fails", new Parallel { Children = { Do(R, R, R), Do(R, F) } }, new[] { R, F } },
        { "parallel one succeeds", new Parallel { SuccessPolicy = ParallelPolicy.One, Children = { Do(R, R), Do(R, S) } }, new[] { R, S } },
        { "parallel all must fail", new Parallel { FailurePolicy = ParallelPolicy.All, SuccessPolicy = ParallelPolicy.One, Children = { Do(F), Do(R, F) } }, new[] { R, F } },
        { "repeat three times", new Repeat { Count = 3, Child = Do(S) }, new[] { R, R, S } },
        { "repeat ends on failure", new Repeat { Count = 5, EndOnFailure = true, Child = Do(S, F) }, new[] { R, F } },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void CompositeAndDecoratorRules(string label, BehaviourNode root, NodeStatus[] expected)
    {
        var tree = Tree(root);
        var seen = new List<NodeStatus>();
        for (int i = 0; i < expected.Length; i++)
        {
            Host.Step();
            seen.Add(tree.Status!.Value);
        }
        Assert.True(expected.SequenceEqual(seen), $"{label}: {string.Join(",", seen)}");
        Host.Step(2);
        Assert.Equal(expected[^1], tree.Status); // an ended tree stays ended
    }

    [Fact]
    public void ParallelCutsOffItsOtherChildrenWhenItEnds()
    {
        var slow = new JournalTask { Label = "slow", Frames = 100 };
        Tree(new Parallel { SuccessPolicy = ParallelPolicy.One, Children = { slow, new JournalTask { Label = "quick", Frames = 2 } } });
        Host.Step(3);
        // In frame two "quick" succeeds, which satisfies the policy, and "slow" is aborted in the
        // same tick. The third frame adds nothing.
        Assert.Equal(new[] { "slow:start", "quick:start", "quick:Success", "slow:abort" }, JournalTask.Journal);
    }

    [Fact]
    public void RepeatForeverAndRestartWhenComplete()
    {
        var forever = Do(S);
        var t1 = Tree(new Repeat { Child = forever });
        var once = Do(S);
        var t2 = Tree(new Sequence { Children = { once } }, t => t.RestartWhenComplete = true);
        Host.Step(10);
        Assert.Equal(NodeStatus.Running, t1.Status);
        // One run per frame in both trees: Repeat starts its child again on the next tick, and
        // RestartWhenComplete loses no frame between runs.
        Assert.Equal(10, forever.Ticks);
        Assert.Equal(10, once.Ticks);
    }

    [Fact]
    public void DisabledTreePausesAndKeepsEventsForLater()
    {
        var main = new JournalTask { Label = "main", Frames = 10 };
        var tree = Tree(new Selector { Children = { new OnEvent { Event = "death", Child = new JournalTask { Label = "dying" } }, main } });
        Host.Step(3);
        tree.Enabled = false;
        Host.Step(20);
        tree.SendEvent("death");
        // Being disabled is a pause, not an abort: "main" writes nothing, and the event sent
        // meanwhile is held back.
        Assert.Equal(new[] { "main:start" }, JournalTask.Journal);
        tree.Enabled = true;
        // The first tick after the pause delivers the event. The earlier child of the selector
        // cuts in, "main" is aborted, and the one-frame "dying" ends the tree in that same tick.
        Host.Step();
        Assert.Equal(new[] { "main:start", "main:abort", "dying:start", "dying:Success" }, JournalTask.Journal);
        Assert.Equal(NodeStatus.Success, tree.Status);
    }

    [Fact]
    public void AnEventRestartsAnEndedTreeAndWaitForEventWaits()
    {
        var tree = Tree(new Selector
        {
            Children =
            {
                new OnEvent { Event = "alarm", Child = new Sequence { Children = { new WaitForEvent { Event = "clear" }, new JournalTask { Label = "calm" } } } },
                new JournalTask { Label = "idle" },
            },
        });
        Host.Step(2);
        Assert.True(tree.IsComplete);
        // The tree had ended with "idle". The event starts it again in the alarm branch, where it
        // waits through five frames with nothing new in the journal.
        tree.SendEvent("alarm");
        Host.Step(5);
        Assert.Equal(NodeStatus.Running, tree.Status);
        tree.SendEvent("clear");
        // "clear" ends the wait, and the sequence goes straight on to "calm", so both finish in
        // one frame.
        Host.Step();
        Assert.Equal(new[] { "idle:start", "idle:Success", "calm:start", "calm:Success" }, JournalTask.Journal);
        Assert.Equal(NodeStatus.Success, tree.Status);
    }

    [Fact]
    public void WaitCountsScaledTimeAndAVariableDuration()
    {
        var wait = new Hushfire.Engine.BehaviourTrees.Wait { Duration = new FloatRef { Variable = "pause" } };
        var tree = Tree(wait, t => t.Variables.Add(new FloatVariable { Name = "pause", Value = 0.5f }));
        // At half speed, 0.5 s of game time takes 1 s of stepping: 0.9 s gives 0.45 and still
        // waits, 1.1 s gives 0.55 and is done.
        Time.TimeScale = 0.5f;
        Host.StepSeconds(0.9);
        Assert.Equal(NodeStatus.Running, tree.Status);
        Host.StepSeconds(0.2);
        Assert.Equal(NodeStatus.Success, tree.Status);
    }

    [Fact]
    public void LookAtTurnsAtItsSpeed()
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(10, 0, 0);
        var tree = Tree(new LookAt { Target = new GameObjectRef(target), Speed = 90f });
        Host.Step(15); // half a second: 45 degrees
        Assert.Equal(45f, tree.Transform.EulerAngles.Y, 1);
        Assert.Equal(NodeStatus.Running, tree.Status);
        // 90 degrees at 90 a second need 30 frames; with the 15 above this makes 31, one to spare.
        Host.Step(16);
        Assert.Equal(NodeStatus.Success, tree.Status);
        Assert.Equal(90f, tree.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void SendEventReachesTreesAndStateMachinesOnTheTarget()
    {
        var other = new GameObject("Other");
        // Kept inactive while it is assembled, so the machine has its states before it starts.
        other.SetActive(false);
        var machine = other.AddComponent<StateMachine>();
        machine.States = new()
        {
            new FsmState { Name = "Calm", Transitions = { new FsmTransition("alarm", "Alarmed") } },
            new FsmState { Name = "Alarmed" },
        };
        // This tree has no root to run, yet it still has to raise EventReceived.
        var otherTree = other.AddComponent<BehaviourTree>();
        var heard = new List<string>();
        otherTree.EventReceived += (_, e) => heard.Add(e);
        other.SetActive(true);
        Tree(new SendEvent { Event = "alarm", Target = new GameObjectRef(other) });
        Host.Step();
        Assert.Equal("Alarmed", machine.ActiveStateName);
        Assert.Equal(new[] { "alarm" }, heard);
    }

    [Fact]
    public void AFailingTaskStopsItsTreeWithALogLine()
    {
        var tree = Tree(new Sequence { Children = { new Throwing() } });
        var healthy = Tree(new Repeat { Child = Do(S) });
        // Three frames but a single error: the tree fails on the exception and is not ticked
        // again, while its neighbour keeps running.
        Host.Step(3);
        Assert.Equal(NodeStatus.Failure, tree.Status);
        Assert.Single(Logs.Errors);
        Assert.Equal(NodeStatus.Running, healthy.Status);
    }

    [Fact]
    public void GameTasksAreMadeByTheirContentName()
    {
        // Found through the constructor's registration. Selector and Wait are not registered here
        // and must resolve all the same.
        Assert.IsType<JournalTask>(ContentTypes.Create<BehaviourNode>("JournalTask"));
        Assert.IsType<Selector>(ContentTypes.Create<BehaviourNode>("Selector"));
        Assert.IsType<Hushfire.Engine.BehaviourTrees.Wait>(ContentTypes.Create<BehaviourNode>("Wait"));
    }
}
