/*
 * Runs state machines in a headless host and checks when states are entered, held and left, by
 * finished actions, sent events, pauses and resets. Some tests load the Guard scene, others
 * assemble small machines in code through Build and State. Two probe actions report what happened
 * through static fields, which the constructor clears before each test. Results depend on stepped
 * time, so the step lengths are chosen to fall just before or after a wait ends.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.StateMachines;

/// <summary>A game-side action: writes its enter, updates and exit to a journal.</summary>
public sealed class ProbeAction : StateAction
{
    /// <summary>
    /// Static, so that probes created from scene content, which the test holds no reference to,
    /// still write to one list in call order.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "";
    /// <summary>
    /// When left false the action never finishes by itself, so it holds its state until an event
    /// moves the machine on.
    /// </summary>
    public bool FinishOnEnter;

    protected override void OnEnter()
    {
        Journal.Add($"{Label}:enter");
        if (FinishOnEnter) Finish();
    }

    protected override void OnExit() => Journal.Add($"{Label}:exit");
}

/// <summary>A game-side action that finishes from a routine after a scaled wait.</summary>
public sealed class SlowAction : StateAction
{
    public float Seconds = 0.5f;
    /// <summary>
    /// Counts only routines that got past their wait; a routine stopped early leaves it unchanged.
    /// </summary>
    public static int Finishes;

    /// <summary>
    /// The routine is started through the action, which ties it to the state: leaving the state
    /// stops it.
    /// </summary>
    protected override void OnEnter() => StartRoutine(Run());

    IEnumerator Run()
    {
        yield return new WaitSeconds(Seconds);
        // Counted before Finish, because finishing can move the machine out of this state.
        Finishes++;
        Finish();
    }
}

public class StateMachineTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for every test case, including each theory row, so the static
    /// records start empty each time. ProbeAction is registered so that content can name it, which
    /// means registering it repeatedly must be harmless.
    /// </summary>
    public StateMachineTests()
    {
        ProbeAction.Journal.Clear();
        SlowAction.Finishes = 0;
        StateMachine.RegisterAction<ProbeAction>();
    }

    static StateMachine Brain() => StateMachine.Find(GameObject.Find("Guard")!, "Brain")!;

    [Fact]
    public void SceneMachineMovesOnFinishAndOnASentEvent()
    {
        Host.LoadScene("Guard");
        var brain = Brain();
        var lamp = GameObject.Find("Guard")!.Transform.Find("Lamp")!.GameObject;
        var alarm = StateMachine.Find(GameObject.Find("Tower")!, "Alarm")!;
        Host.Step();
        Assert.Equal("Idle", brain.ActiveStateName);

        // Together with the first step this outlasts Idle's wait. Patrol's probe does not finish,
        // so the machine stays there.
        Host.StepSeconds(0.5);
        Assert.Equal("Patrol", brain.ActiveStateName);
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(new[] { "patrol:enter" }, ProbeAction.Journal);

        brain.SendEvent("targeting");
        // No step lies between the event and this check: Patrol to Alert to Watch all happens
        // inside SendEvent, and only PreviousStateName shows that Alert was passed.
        Assert.Equal("Watch", brain.ActiveStateName); // Alert's actions finish at once
        Assert.Equal("Alert", brain.PreviousStateName);
        Assert.False(lamp.ActiveSelf);
        Assert.Equal(new[] { "patrol:enter", "patrol:exit" }, ProbeAction.Journal);
        Assert.True(brain.GetBool("alert"));

        // The alarm sits on another object and is still off right after the event; it rings only
        // once some time has been stepped.
        Assert.Equal("Off", alarm.ActiveStateName);
        Host.StepSeconds(0.25);
        Assert.Equal("Ringing", alarm.ActiveStateName);
        Assert.Empty(Logs.Errors);
    }

    [Theory]
    [InlineData(4, "Dead")]
    [InlineData(1, "Watch")]
    public void HitBoxIsAGlobalTransitionThatBranchesOnHitPart(int part, string expected)
    {
        Host.LoadScene("Guard");
        Host.Step();
        var brain = Brain();
        Assert.Equal("Idle", brain.ActiveStateName);
        Assert.True(brain.FindVariable("HitPart") is IntVariable);
        brain.SetInt("HitPart", part);
        // Sent while in Idle, so the transition is taken without the machine being in any
        // particular combat state. The variable must be set first, because the branch reads it
        // during the event.
        brain.SendEvent("Hit Box");
        Assert.Equal(expected, brain.ActiveStateName);
        Assert.Equal(part, brain.GetInt("HitPart"));
    }

    [Fact]
    public void BroadcastReachesEveryMachineOnTheObjectAndUnknownEventsAreIgnored()
    {
        Host.LoadScene("Guard");
        Host.StepSeconds(0.6);
        // The result is the number of machines reached, here Brain and Voice on the same object.
        Assert.Equal(2, StateMachine.Broadcast(GameObject.Find("Guard"), "targeting"));
        Assert.Equal("Watch", Brain().ActiveStateName);
        Assert.Equal("Talk", StateMachine.Find(GameObject.Find("Guard")!, "Voice")!.ActiveStateName);
        Brain().SendEvent("nobody listens");
        Assert.Equal("Watch", Brain().ActiveStateName);
        // An event that no transition matches is still recorded as the last one, though the state
        // stays.
        Assert.Equal("nobody listens", Brain().LastEvent);
    }

    [Fact]
    public void DisabledMachinePausesAndIgnoresEventsThenResumes()
    {
        Host.LoadScene("Guard");
        Host.StepSeconds(0.3);
        var brain = Brain();
        brain.Enabled = false;
        Host.StepSeconds(1);
        // An event sent to a disabled machine is dropped, not queued: after enabling, the machine
        // is still in Idle.
        brain.SendEvent("Hit Box");
        Assert.Equal("Idle", brain.ActiveStateName);
        brain.Enabled = true;
        Host.StepSeconds(0.1);
        Assert.Equal("Idle", brain.ActiveStateName); // the wait did not count the paused second
        // Active time is now 0.3 + 0.1 + 0.15 = 0.55 seconds. Idle must still hold at 0.4 and be
        // over by 0.55, so changing the wait in the scene can break this test.
        Host.StepSeconds(0.15);
        Assert.Equal("Patrol", brain.ActiveStateName);
    }

    /// <summary>
    /// The object is inactive while the component is added, so the machine wakes only after its
    /// states are in place. The first state is entered on a later step, which lets a test assign
    /// variables after calling this.
    /// </summary>
    static StateMachine Build(params FsmState[] states)
    {
        var go = new GameObject("Machine");
        go.SetActive(false);
        var m = go.AddComponent<StateMachine>();
        m.States = states.ToList();
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Sorts a mixed argument list into actions and transitions, keeping the order within each
    /// group. An argument of any other type is silently left out.
    /// </summary>
    static FsmState State(string name, params object[] parts) => new()
    {
        Name = name,
        Actions = parts.OfType<StateAction>().ToList(),
        Transitions = parts.OfType<FsmTransition>().ToList(),
    };

    [Fact]
    public void AnEmptyStateFinishesAtOnceAndAGameActionHoldsItsStateUntilItFinishes()
    {
        var m = Build(
            State("A", new FsmTransition("FINISHED", "B")),
            State("B", new SlowAction { Seconds = 0.5f }, new FsmTransition("FINISHED", "C")),
            State("C"));
        // A has no actions, so it finishes at once and one step already reaches B. B then holds at
        // 0.4 seconds and is gone at 0.6, either side of its 0.5 second wait.
        Host.Step();
        Assert.Equal("B", m.ActiveStateName);
        Host.StepSeconds(0.4);
        Assert.Equal("B", m.ActiveStateName);
        Host.StepSeconds(0.2);
        Assert.Equal("C", m.ActiveStateName);
        Assert.Equal(1, SlowAction.Finishes);
    }

    [Fact]
    public void LeavingAStateStopsItsActionRoutines()
    {
        var m = Build(
            State("Slow", new SlowAction { Seconds = 0.5f }, new FsmTransition("go", "Other")),
            State("Other"));
        Host.StepSeconds(0.2);
        m.SendEvent("go");
        // In total 1.2 seconds pass, well over the 0.5 second wait, so a count of 0 proves the
        // routine was stopped and not merely late.
        Host.StepSeconds(1);
        Assert.Equal(0, SlowAction.Finishes);
        Assert.Equal("Other", m.ActiveStateName);
    }

    [Fact]
    public void ActionRoutinesCarryOnAfterTheObjectComesBack()
    {
        var m = Build(
            State("Slow", new SlowAction { Seconds = 0.5f }, new FsmTransition("FINISHED", "Done")),
            State("Done"));
        Host.StepSeconds(0.1);
        m.GameObject.SetActive(false);
        // The object is active for only 0.1 + 0.1 seconds of a 0.5 second wait, yet the state
        // finishes: time spent inactive counts for WaitSeconds. The wait in the scene's Idle state
        // behaves differently when its machine is disabled.
        Host.StepSeconds(1);
        m.GameObject.SetActive(true);
        Host.StepSeconds(0.1);
        Assert.Equal("Done", m.ActiveStateName);
    }

    [Fact]
    public void ResetOnDisableStartsOverFromTheStartState()
    {
        var m = Build(
            State("A", new FsmTransition("next", "B")),
            State("B", new ProbeAction { Label = "b" }));
        m.ResetOnDisable = true;
        Host.Step();
        m.SendEvent("next");
        // Disabling has to run B's exit, and enabling goes back to A without needing a step, as
        // the next check shows.
        m.Enabled = false;
        m.Enabled = true;
        Assert.Equal("A", m.ActiveStateName);
        Assert.Equal(new[] { "b:enter", "b:exit" }, ProbeAction.Journal);
    }

    [Fact]
    public void StatesGivenAfterTheMachineWokeAreUsed()
    {
        var m = new GameObject("Late").AddComponent<StateMachine>();
        // This step runs with no states at all and must do no harm; the states assigned next are
        // picked up by the following step.
        Host.Step();
        m.States = new() { State("A", new ProbeAction { Label = "a" }, new FsmTransition("go", "B")), State("B") };
        Host.Step();
        Assert.Equal("A", m.ActiveStateName);
        m.SendEvent("go");
        Assert.Equal(new[] { "a:enter", "a:exit" }, ProbeAction.Journal);
    }

    [Fact]
    public void ARunawayLoopOfTransitionsIsCutWithALogLine()
    {
        // Both states are empty and finish at once, so without a limit the two would hand over to
        // each other forever within one frame.
        var m = Build(
            State("Ping", new FsmTransition("FINISHED", "Pong")),
            State("Pong", new FsmTransition("FINISHED", "Ping")));
        Host.Step();
        Assert.Contains(Logs.Errors, e => e.Contains("transitions at once"));
        Host.Step(); // and the frame goes on
        Assert.NotNull(m.ActiveStateName);
    }

    [Fact]
    public void UnknownTargetsAndStartStatesAreReportedAndHarmless()
    {
        var go = new GameObject("Broken");
        go.SetActive(false);
        var m = go.AddComponent<StateMachine>();
        m.StartState = "Nowhere";
        m.States = new() { State("A", new FsmTransition("x", "Missing")) };
        go.SetActive(true);
        // With no start state the transition is never taken, yet its missing target is reported
        // too, so targets are checked without waiting for an event.
        Host.Step();
        Assert.Null(m.ActiveStateName);
        Assert.Contains(Logs.Errors, e => e.Contains("unknown state 'Missing'"));
        Assert.Contains(Logs.Errors, e => e.Contains("start state 'Nowhere' not found"));
        // There is no active state here, and sending an event must still not throw.
        m.SendEvent("x");
    }

    [Fact]
    public void VariablesByName()
    {
        var m = Build(State("A"));
        m.Variables = new()
        {
            new IntVariable { Name = "HitPart", Value = 2 },
            new FloatVariable { Name = "run_speed", Value = 3.5f },
            new Vector3Variable { Name = "spot" },
        };
        Assert.Equal(2, m.GetInt("HitPart"));
        Assert.True(m.SetInt("HitPart", 4));
        Assert.Equal(4, m.FindVariable<IntVariable>("HitPart")!.Value);
        Assert.Equal(3.5f, m.GetFloat("run_speed"));
        Assert.True(m.SetVector3("spot", new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(1, 2, 3), m.GetVector3("spot"));

        Assert.Equal(7, m.GetInt("missing", 7));
        // The same question is asked twice on purpose: it warns once, and writing a float to the
        // int variable warns once more, which makes the two warnings counted below.
        Assert.Equal(7, m.GetInt("missing", 7));
        Assert.False(m.SetFloat("HitPart", 1f));
        Assert.Equal(2, Logs.Warnings.Count()); // once per name and problem

        // Setting an unknown name creates the variable with the type of the value, and that type
        // then stays: an int is refused for a bool.
        Assert.True(m.SetVariableValue("made", true));
        Assert.True(m.GetBool("made"));
        Assert.False(m.SetVariableValue("made", 3));
    }

    [Fact]
    public void GameActionsAreMadeByTheirContentName()
    {
        Assert.IsType<ProbeAction>(ContentTypes.Create<StateAction>("ProbeAction"));
        Assert.IsType<WaitAction>(ContentTypes.Create<StateAction>("WaitAction"));
        Assert.True(ContentTypes.IsRegistered(typeof(ProbeAction)));
        // An unknown name gives null and one logged error, not an exception.
        Assert.Null(ContentTypes.Create<StateAction>("NoSuchAction"));
        Assert.Single(Logs.Errors);
    }

    [Fact]
    public void CompareAndCounterActionsBranch()
    {
        // The path is n = 0 + 2, equal to 2, so "two"; then 1.05 against 1 differs by 0.05, within
        // the tolerance of 0.1, so "same"; then b is false by default, so "no" leads to End. "few"
        // and "many" have no transition, so a wrong comparison would leave the machine in Count.
        var m = Build(
            State("Count",
                new IntAddAction { Variable = "n", Add = new IntRef(2) },
                new IntCompareAction { Variable = "n", Value = new IntRef(2), Equal = "two", Less = "few", Greater = "many" },
                new FsmTransition("two", "Test")),
            State("Test",
                new FloatCompareAction { Variable = "f", Value = new FloatRef { Variable = "g" }, Tolerance = 0.1f, Equal = "same", Less = "lower" },
                new FsmTransition("same", "Bool"), new FsmTransition("lower", "Wrong")),
            State("Bool", new BoolTestAction { Variable = "b", IsTrue = "yes", IsFalse = "no" }, new FsmTransition("no", "End")),
            State("End"),
            State("Wrong"));
        m.Variables = new()
        {
            new IntVariable { Name = "n" },
            new FloatVariable { Name = "f", Value = 1.05f },
            new FloatVariable { Name = "g", Value = 1f },
            new BoolVariable { Name = "b" },
        };
        Host.Step();
        Assert.Equal("End", m.ActiveStateName);
        Assert.Equal(2, m.GetInt("n"));
    }

    [Fact]
    public void AnimatorAndObjectActionsReachTheirTargets()
    {
        var puppet = new GameObject("Puppet");
        var animator = ActorAnimator.Add(puppet);
        // The machine sits on its own object, so deactivating the puppet does not stop it. That
        // action comes last, after the animator has been given its parameter and state.
        var m = Build(
            State("Go",
                new SetAnimatorBoolAction { Target = new GameObjectRef(puppet), Parameter = "isRun", Value = new BoolRef(true) },
                new PlayAnimatorStateAction { Target = new GameObjectRef(puppet), StateName = "Run" },
                new ActivateObjectAction { Target = new GameObjectRef(puppet), Activate = false },
                new FsmTransition("FINISHED", "Done")),
            State("Done"));
        Host.Step();
        Assert.Equal("Done", m.ActiveStateName);
        Assert.True(animator.GetBool("isRun"));
        Assert.Equal("Run", ActorAnimator.State(puppet));
        Assert.False(puppet.ActiveSelf);
    }

    [Fact]
    public void ACloneHasItsOwnVariablesPointingIntoItself()
    {
        Host.LoadScene("Guard");
        var original = GameObject.Find("Guard")!;
        var brain = Brain();
        // Added before cloning and pointing at the original's own child, so the copy must redirect
        // it to its own lamp; a plain copy of the reference would fail below.
        brain.Variables.Add(new GameObjectVariable { Name = "lamp", Value = original.Transform.Find("Lamp")!.GameObject });
        var copy = EngineObject.Instantiate(original);
        var copyBrain = StateMachine.Find(copy, "Brain")!;
        copyBrain.SetInt("HitPart", 9);
        // The scene gives HitPart the value -1; it must survive the write to the copy, which shows
        // that the variables are not shared.
        Assert.Equal(-1, brain.GetInt("HitPart"));
        Assert.Same(copy.Transform.Find("Lamp")!.GameObject, copyBrain.FindVariable<GameObjectVariable>("lamp")!.Value);
        // The copy also runs by itself: its own Idle wait ends within 0.6 seconds.
        Host.StepSeconds(0.6);
        Assert.Equal("Patrol", copyBrain.ActiveStateName);
    }
}
