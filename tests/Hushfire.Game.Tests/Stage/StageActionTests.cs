/*
 * Runs the game's state-machine actions one at a time on a started stage. Machine wraps an action
 * in two states, so the active state's name tells whether it finished ("Done") or still waits
 * ("Run"). Objects reach an action through named variables, and an action without one works on the
 * object its machine sits on. After building a machine a test steps Host so that it can run, then
 * reads the state, the actor or the Mode.
 */
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The game's state-machine actions on the town: which finish, which wait, and what they hand to the game.</summary>
public class StageActionTests : StageFixture
{
    /// <summary>A machine on an object: "Run" holds the action, "Done" follows when it finishes.</summary>
    static StateMachine Machine(GameObject on, StateAction action, params NamedVariable[] variables)
    {
        bool was = on.ActiveSelf;
        // Switched off while the machine is put together, so that it cannot start before its
        // variables and states are in place.
        on.SetActive(false);
        var m = on.AddComponent<StateMachine>();
        foreach (var v in variables) m.Variables.Add(v);
        m.States = new List<FsmState>
        {
            new() { Name = "Run", Actions = { action }, Transitions = { new FsmTransition("FINISHED", "Done") } },
            new() { Name = "Done" },
        };
        on.SetActive(was || true);
        return m;
    }

    static GameObject Bare(string name) => new(name);

    /// <summary>
    /// Builds a live actor that does not come from the scene. It starts with 10 health, which the
    /// kill test compares against, and already carries a body hit although nothing was fired.
    /// </summary>
    GameObject ActorObject(string name, BaseObject.ObjectRole role)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name);
        go.AddComponent<BoxCollider>();
        var m = go.AddComponent<Mover>();
        m.role = role;
        m.health = 10;
        m.LastHitData = new HitData(go, go.Transform.Position) { hitPart = HitPart.Parts.Body };
        return go;
    }

    [Fact]
    public void AScriptedLossDuringTheLastKillCameraLeavesTheWinStanding()
    {
        StartStage();
        var last = Actor("Target_Fruit");
        // The other targets die without a shot, so the one fired next is the last kill and starts
        // the kill camera.
        foreach (var t in Mode.ListTarget) if (t != last) t.health = 0;
        FireAt(PartCentre(last, HitPart.Parts.Head));
        Host.Step(2);
        // Pending but not finished is the gap this test is about: the win is decided, yet the
        // stage has not ended, and a loss can still be called.
        Assert.True(Mode.IsWinPending);
        Assert.False(Mode.IsGameFinished); // the kill camera is still flying
        // a countdown's clock runs out now and its machine calls the loss
        Machine(Bare("Clock"), new GameFinishedAction { success = false });
        Host.Step(2);
        // Either ending stops the wait, so a wrong result shows up in the next assertion and not
        // as a timeout.
        Assert.True(Host.RunUntil(() => Mode.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 60));
        Assert.Equal(GameMode.GameState.stage_success, Mode.state);
    }

    /// <summary>
    /// Actions that depend on an actor appear twice, with and without one. Sending an event
    /// finishes both ways, and the last four rows finish on a bare object.
    /// </summary>
    public static TheoryData<string, bool, bool> FinishTable => new()
    {
        // action, on an actor, finishes
        { nameof(OnTriggerAction), true, true },
        { nameof(OnTriggerAction), false, false },
        { nameof(DeathObjectAction), true, true },
        { nameof(DeathObjectAction), false, false },
        { nameof(ExitTargetAction), true, true },
        { nameof(ExitTargetAction), false, false },
        { nameof(SendEventBaseObjectAction), true, true },
        { nameof(SendEventBaseObjectAction), false, true },
        { nameof(ObjectDirection), true, true },
        { nameof(ObjectDirection), false, false },
        { nameof(AddScoreAction), false, true },
        { nameof(RemoveHighlightAction), false, true },
        { nameof(OffScreenTargetIndicatorAction), false, true },
        { nameof(AddTargetHeadCamAction), false, true },
    };

    [Theory]
    [MemberData(nameof(FinishTable))]
    public void ActionsFinishOrWaitAsTheirObjectAllows(string kind, bool withActor, bool finishes)
    {
        StartStage();
        // an exit hides its actor, and with it a machine on the actor: that one runs elsewhere
        bool apart = kind == nameof(ExitTargetAction);
        // With an actor, host and other are normally the same object. For the exit the host is
        // bare and only other is the actor. Without an actor both are bare objects.
        var host = withActor && !apart ? ActorObject("Host", BaseObject.ObjectRole.Citizen) : Bare("Host");
        var other = withActor ? (apart ? ActorObject("Other", BaseObject.ObjectRole.Citizen) : host) : Bare("Other");
        var objVar = new GameObjectVariable { Name = "obj", Value = other };
        // "missing" is a name that no variable carries, so the direction has no destination and
        // must wait. The last arm takes any name not listed above: a new table row without an arm
        // of its own would silently test AddTargetHeadCamAction.
        StateAction action = kind switch
        {
            nameof(OnTriggerAction) => new OnTriggerAction(),
            nameof(DeathObjectAction) => new DeathObjectAction(),
            nameof(ExitTargetAction) => new ExitTargetAction { actorObject = { Variable = "obj" } },
            nameof(SendEventBaseObjectAction) => new SendEventBaseObjectAction { sendTarget = { Variable = "obj" }, sendEvent = "ping" },
            nameof(ObjectDirection) => new ObjectDirection { destinationObject = { Variable = withActor ? "obj" : "missing" } },
            nameof(AddScoreAction) => new AddScoreAction { point = 5 },
            nameof(RemoveHighlightAction) => new RemoveHighlightAction(),
            nameof(OffScreenTargetIndicatorAction) => new OffScreenTargetIndicatorAction(),
            _ => new AddTargetHeadCamAction(),
        };
        var m = Machine(host, action, objVar);
        // Two steps are enough for a finishing action to run and for its FINISHED transition to
        // reach "Done".
        Host.Step(2);
        Assert.Equal(finishes ? "Done" : "Run", m.ActiveStateName);
    }

    [Fact]
    public void TheKillIsHandedOnOnlyForTargetsAndTheExitSendsTheActorAway()
    {
        StartStage();
        var citizen = ActorObject("Citizen", BaseObject.ObjectRole.Citizen);
        var target = ActorObject("Target", BaseObject.ObjectRole.Target);
        Machine(citizen, new DeathObjectAction());
        Machine(target, new DeathObjectAction());
        Host.Step(2);
        // The same action runs on both actors, but only the target's health changes; the citizen's
        // motion state stays None.
        Assert.Equal(BaseObject.ObjectMotionState.None, citizen.GetComponent<Mover>()!.MotionState);
        Assert.NotEqual(10, target.GetComponent<Mover>()!.health);

        var leaver = ActorObject("Leaver", BaseObject.ObjectRole.Citizen);
        // The machine sits on a separate object because the exit deactivates the leaver.
        Machine(Bare("Stage"), new ExitTargetAction { actorObject = { Variable = "obj" } }, new GameObjectVariable { Name = "obj", Value = leaver });
        Host.Step(2);
        Assert.True(leaver.GetComponent<Mover>()!.IsExit);
        Assert.False(leaver.ActiveSelf);
        // The log names the variable, "obj", and not the actor.
        Assert.Contains(Logs.Lines, l => l.Contains("exit obj"));
    }

    [Fact]
    public void StartStageWaitsForPlayAndTheZoneWaitForItsZone()
    {
        StartStage();
        // Paused before the machine exists, so its action meets a stage that is not in play and
        // has to wait for the unpause.
        Mode.Paused = true;
        var start = Machine(Bare("Start"), new StartStageAction());
        Host.Step(5);
        Assert.Equal("Run", start.ActiveStateName);
        Mode.Paused = false;
        Host.Step(1);
        Assert.Equal("Done", start.ActiveStateName);

        // The red wait finds its zone already current and finishes. The blue one holds until the
        // camera zone changes, which shows that the action keeps checking and does not look only
        // once.
        Mode.CurrentCameraZone = ZoneObject.ZoneType.red;
        var here = Machine(Bare("Here"), new WaitZoneAction { zoneType = ZoneObject.ZoneType.red });
        var there = Machine(Bare("There"), new WaitZoneAction { zoneType = ZoneObject.ZoneType.blue });
        Host.Step(2);
        Assert.Equal("Done", here.ActiveStateName);
        Assert.Equal("Run", there.ActiveStateName);
        Mode.CurrentCameraZone = ZoneObject.ZoneType.blue;
        Host.StepSeconds(0.2f);
        Assert.Equal("Done", there.ActiveStateName);
    }

    [Fact]
    public void HighlightsStackAndGoOneAtATimeAndTheDirectionIsNotNormalised()
    {
        StartStage();
        var thing = Primitives.CreateObject(PrimitiveType.Cube, "Thing");
        var objVar = new GameObjectVariable { Name = "obj", Value = thing };
        Machine(Bare("A1"), new AddHighlightAction { actorObject = { Variable = "obj" } }, objVar);
        Machine(Bare("A2"), new AddHighlightAction { actorObject = { Variable = "obj" } }, objVar);
        Host.Step(2);
        // Both machines share one variable and so one object, yet each adds its own highlight. A
        // single remove then takes one away and leaves the other.
        Assert.Equal(2, thing.GetComponents<HighlightRenderer>().Length);
        Machine(Bare("R"), new RemoveHighlightAction { actorObject = { Variable = "obj" } }, objVar);
        Host.Step(2);
        Assert.Single(thing.GetComponents<HighlightRenderer>());

        var origin = Bare("Origin");
        origin.Transform.Position = new Vector3(1, 2, 3);
        thing.Transform.Position = new Vector3(4, 6, 3);
        var result = new Vector3Variable { Name = "dir" };
        // The result is destination minus the machine's own object: (4, 6, 3) - (1, 2, 3) = (3, 4,
        // 0). Its length is 5; a normalised direction would be (0.6, 0.8, 0).
        Machine(origin, new ObjectDirection { destinationObject = { Variable = "obj" }, storeResult = { Variable = "dir" } }, objVar, result);
        Host.Step(2);
        Assert.Equal(new Vector3(3, 4, 0), result.Value);
    }

    /// <summary>
    /// Stage 2 runs its own machine here; the test adds none. The outline is there after three
    /// steps and gone 6.5 seconds later.
    /// </summary>
    [Fact]
    public void TheBusStopPointsOutItsCanisterForAFewSecondsOncePlayStarts()
    {
        StartStage(stage: 2);
        var canister = GameObject.Find("StageObjects/GasCanister")!;
        Host.Step(3);
        Assert.NotNull(canister.GetComponent<OutlineRenderer>());
        Host.StepSeconds(6.5f);
        Assert.Null(canister.GetComponent<OutlineRenderer>());
    }

    [Fact]
    public void ATimelineTakesTheCameraAndGivesItBackAFrameAfterItStops()
    {
        StartStage();
        var cam = Cam;
        float fov = cam.FieldOfView;
        var pose = (cam.Transform.Position, cam.Transform.Rotation);
        var timelineObject = Bare("Cut");
        // Starts inactive, so the check that it is active proves that the action switched it on.
        timelineObject.SetActive(false);
        var director = timelineObject.AddComponent<TimelinePlayer>();
        director.Asset = new TimelineAsset { Duration = 10f };
        Machine(Bare("Story"), new PlayTimelineAction { actorObject = { Variable = "tl" } }, new GameObjectVariable { Name = "tl", Value = timelineObject });
        Host.Step(2);
        Assert.True(timelineObject.ActiveSelf);
        director.Play();
        Host.Step(1);
        Assert.Equal(GameMode.GameState.state_timeline, Mode.state);
        // Moves the camera and changes its view by hand, as a cut would, so that there is
        // something to undo.
        cam.Transform.Position += new Vector3(5, 5, 5);
        cam.FieldOfView = 50f;
        director.Stop();
        // Stopping hides the object at once, while the state and the camera come back only in the
        // steps that follow.
        Assert.False(timelineObject.ActiveSelf);
        Host.Step(2);
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
        // the rig puts the camera back from its pivot: the same pose, up to float rounding
        Assert.True(Vector3.Distance(pose.Position, cam.Transform.Position) < 1e-3f, $"{cam.Transform.Position} is not {pose.Position}");
        Assert.Equal(fov, cam.FieldOfView, 3);
    }
}
