/*
 * Supplies the actions that a stage's state machines run on entering a state. OnEnter does the
 * work and calls Finish to report the action done; StartStageAction and WaitZoneAction instead
 * start a routine that calls Finish later, and stop it in OnExit. StageActions holds the shared
 * lookups for the actor on an object and for a living GameMode. Most score, mark and event actions
 * finish even when their object is missing, while those that need an actor or two positions return
 * without finishing.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>The game's own actions for the stages' state machines: points, stage flow, hits, events, marks and the timeline.</summary>
public static class StageActions
{
    /// <summary>The first actor on an object or below it, else above it.</summary>
    public static BaseObject? BaseObjectOf(GameObject? go)
    {
        if (!go.IsAlive()) return null;
        // Searching downwards first means that an actor below the object wins over one that
        // contains it.
        return go.GetComponentInChildren<BaseObject>(true) ?? go.GetComponentInParent<BaseObject>(true);
    }

    /// <summary>
    /// Turns a destroyed mode into a plain null, so callers can rely on ?. and patterns, which test
    /// only the reference.
    /// </summary>
    internal static GameMode? Mode => GameMode.Instance.IsAlive() ? GameMode.Instance : null;
}

/// <summary>
/// Adds points under the None type with null as the last argument. Without a living GameMode
/// nothing is added, but the action still finishes.
/// </summary>
public sealed class AddScoreAction : StateAction
{
    public int point;

    protected override void OnEnter()
    {
        StageActions.Mode?.AddPoint(PointFeeds.PointType.None, point, null);
        Finish();
    }
}

/// <summary>
/// Reports the script's result through ScriptFinished, while a protected VehicleObject that escapes
/// calls GameFinished directly.
/// </summary>
public sealed class GameFinishedAction : StateAction
{
    public bool success;

    protected override void OnEnter()
    {
        StageActions.Mode?.ScriptFinished(success);
        Finish();
    }
}

/// <summary>Finishes in the first frame the stage is not paused: after the intro and the skill choice.</summary>
public sealed class StartStageAction : StateAction
{
    /// <summary>
    /// Kept so that OnExit can stop the wait; otherwise it could call Finish after the state has
    /// been left.
    /// </summary>
    Routine? routine;

    protected override void OnEnter() => routine = StartRoutine(WaitForPlay());

    /// <summary>
    /// A missing GameMode does not match the paused pattern, so the action then finishes at its
    /// first step instead of waiting.
    /// </summary>
    IEnumerator WaitForPlay()
    {
        while (StageActions.Mode is { Paused: true }) yield return null;
        Finish();
    }

    protected override void OnExit()
    {
        StopRoutine(routine);
        routine = null;
    }
}

/// <summary>Finishes once the camera is in the given zone.</summary>
public sealed class WaitZoneAction : StateAction
{
    public ZoneObject.ZoneType zoneType = ZoneObject.ZoneType.none;
    Routine? routine;

    protected override void OnEnter() => routine = StartRoutine(WaitForZone());

    /// <summary>
    /// Looks every 0.1 s, so an entry is noticed up to that much late and a shorter visit can be
    /// missed. Without a GameMode the zone is null, which differs from any zoneType, so the wait
    /// goes on.
    /// </summary>
    IEnumerator WaitForZone()
    {
        while (StageActions.Mode?.CurrentCameraZone != zoneType) yield return new WaitSeconds(0.1f);
        Finish();
    }

    protected override void OnExit()
    {
        StopRoutine(routine);
        routine = null;
    }
}

/// <summary>Hands an actor its last hit again, as the given kind of trigger.</summary>
public sealed class OnTriggerAction : StateAction
{
    public GameObjectRef actorObject = new();
    public BaseObject.ObjectTriggerType objectTriggerType = BaseObject.ObjectTriggerType.Hit;

    protected override void OnEnter()
    {
        // Falls back to the machine's own object when no actor is given. If no actor is found, the
        // action returns without calling Finish.
        if (StageActions.BaseObjectOf(actorObject.GetOr(Owner)) is not { } actor) return;
        actor.OnTrigger(objectTriggerType, actor.LastHitData);
        Finish();
    }
}

/// <summary>A target's or protected person's machine hands the kill to the actor; others only move on.</summary>
public sealed class DeathObjectAction : StateAction
{
    protected override void OnEnter()
    {
        if (StageActions.BaseObjectOf(Owner) is not { } actor) return;
        // Passes on the stored hit, so the actor handles the death with the data of the shot that
        // caused it.
        if (actor.IsTarget || actor.IsProtect) actor.OnTrigger(BaseObject.ObjectTriggerType.Hit, actor.LastHitData);
        Finish();
    }
}

/// <summary>
/// Makes the named actor leave through its Exit reaction, with no damage. Unlike OnTriggerAction it
/// does not fall back to the machine's own object.
/// </summary>
public sealed class ExitTargetAction : StateAction
{
    public GameObjectRef actorObject = new();

    protected override void OnEnter()
    {
        if (StageActions.BaseObjectOf(actorObject.Get()) is not { } actor) return;
        Log.Info("exit obj");
        actor.Reaction(BaseObject.ObjectReactionType.Exit, HitPart.Parts.None, 0);
        Finish();
    }
}

/// <summary>Sends an event to every state machine of an actor's object and its children.</summary>
public sealed class SendEventBaseObjectAction : StateAction
{
    public GameObjectRef sendTarget = new();
    public string sendEvent = "";

    protected override void OnEnter()
    {
        var go = sendTarget.Get();
        // Goes up to the actor first and then down from there, so machines beside the given object
        // get the event too. Without an actor nothing is sent.
        if (go.IsAlive() && go.GetComponentInParent<BaseObject>(true) is { } actor)
            foreach (var m in actor.GameObject.GetComponentsInChildren<StateMachine>(true)) m.SendEvent(sendEvent);
        Finish();
    }
}

/// <summary>Sends an event to the machines of everything under the touch point.</summary>
public sealed class EventRayAction : StateAction
{
    public BoolRef childs = new();
    public BoolRef parents = new();
    public string rayEvent = "";

    protected override void OnEnter()
    {
        var cam = Camera.Main;
        if (cam.IsAlive())
        {
            // The first finger takes precedence; the mouse position is used only when nothing
            // touches the screen.
            var at = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
            bool down = childs.Get(), up = parents.Get();
            // Takes every collider along the ray, so objects hidden behind the front one get the
            // event as well. With both flags off nothing is sent.
            foreach (var hit in Physics.RaycastAll(cam.ScreenPointToRay(at)))
            {
                var go = hit.Collider.GameObject;
                if (down) foreach (var m in go.GetComponentsInChildren<StateMachine>(true)) m.SendEvent(rayEvent);
                if (up) foreach (var m in go.GetComponentsInParent<StateMachine>(true)) m.SendEvent(rayEvent);
            }
        }
        Finish();
    }
}

/// <summary>
/// Puts a new highlight on the object. It outlasts the state, as there is no OnExit, and
/// RemoveHighlightAction is its counterpart.
/// </summary>
public sealed class AddHighlightAction : StateAction
{
    public GameObjectRef actorObject = new();
    public Color color = Color.Red;
    public float power = 2f;

    protected override void OnEnter()
    {
        if (actorObject.Get() is { } go)
        {
            var h = go.AddComponent<HighlightRenderer>();
            h.Color = color;
            h.Power = power;
        }
        Finish();
    }
}

public sealed class RemoveHighlightAction : StateAction
{
    public GameObjectRef actorObject = new();

    protected override void OnEnter()
    {
        // Removes the one component that GetComponent returns; with no object or no highlight the
        // action simply finishes.
        if (actorObject.Get()?.GetComponent<HighlightRenderer>() is { } h) EngineObject.Destroy(h);
        Finish();
    }
}

/// <summary>
/// Adds an outline that stays after the state ends; OutlineEffectDetachAction takes it off again.
/// </summary>
public sealed class OutlineEffectAttachAction : StateAction
{
    public GameObjectRef actorObject = new();
    public OutlineRenderer.Mode mode = OutlineRenderer.Mode.OutlineAll;
    public Color color = new(0f, 0f, 0f, 1f);
    public float width = 2f;
    public float speed;

    protected override void OnEnter()
    {
        if (actorObject.Get() is { } go)
        {
            var o = go.AddComponent<OutlineRenderer>();
            o.OutlineMode = mode;
            o.OutlineColor = color;
            o.OutlineWidth = width;
            o.OutlineAnimationSpeed = speed;
        }
        Finish();
    }
}

public sealed class OutlineEffectDetachAction : StateAction
{
    public GameObjectRef actorObject = new();

    protected override void OnEnter()
    {
        // Destroys only the outline component, so the object itself stays in the scene.
        if (actorObject.Get()?.GetComponent<OutlineRenderer>() is { } o) EngineObject.Destroy(o);
        Finish();
    }
}

/// <summary>An edge indicator on the machine's object while the state lasts.</summary>
public sealed class OffScreenTargetIndicatorAction : StateAction
{
    protected override void OnEnter()
    {
        GameMode.Instance?.offScreenIndicatorManager?.Add(Owner);
        Finish();
    }

    /// <summary>
    /// Finish was already called on entry, so it is leaving the state that ends the indicator, not
    /// the end of the action.
    /// </summary>
    protected override void OnExit() => GameMode.RemoveIndicator(Owner);
}

/// <summary>
/// Adds the same indicator as OffScreenTargetIndicatorAction but has no OnExit, so it stays until
/// something such as OffScreenRemoveTargetIndicatorAction removes it.
/// </summary>
public sealed class OffScreenAddTargetIndicatorAction : StateAction
{
    protected override void OnEnter()
    {
        GameMode.Instance?.offScreenIndicatorManager?.Add(Owner);
        Finish();
    }
}

public sealed class OffScreenRemoveTargetIndicatorAction : StateAction
{
    protected override void OnEnter()
    {
        GameMode.RemoveIndicator(Owner);
        Finish();
    }
}

/// <summary>Starts a scene timeline that takes the camera until it stops.</summary>
public sealed class PlayTimelineAction : StateAction
{
    public GameObjectRef actorObject = new();

    protected override void OnEnter()
    {
        var go = actorObject.Get();
        if (go != null && go.GetComponent<TimelinePlayer>() is { } director && StageActions.Mode is { } mode)
        {
            // Subscribed before SetActive below, because a timeline that plays on activation could
            // otherwise raise Played before GameMode listens.
            director.Played += mode.OnTimelinePlayed;
            director.Stopped += mode.OnTimelineStopped;
            director.Paused += mode.OnTimelinePaused;
        }
        // Done even without a TimelinePlayer or a GameMode; the object then appears, but GameMode
        // hears nothing from it.
        go?.SetActive(true);
        Finish();
    }
}

public sealed class GetPlayTimeAction : StateAction
{
    public GameObjectRef actorObject = new();
    public FloatRef storeResult = new();

    protected override void OnEnter()
    {
        // Reads the mode from the given object, not from GameMode.Instance. Without one,
        // storeResult keeps its earlier value.
        if (actorObject.Get()?.GetComponent<GameMode>() is { } mode) storeResult.Set(mode.currentGamePlayTime);
        Finish();
    }
}

public sealed class AddTargetHeadCamAction : StateAction
{
    public GameObjectRef actorObject = new();
    public GameObjectRef targetObject = new();
    public Vector3 offset;

    protected override void OnEnter() => Finish();
}

public sealed class RemoveTargetHeadCamAction : StateAction
{
    public GameObjectRef actorObject = new();

    protected override void OnEnter() => Finish();
}

/// <summary>The vector from one object to another (not normalised).</summary>
public sealed class ObjectDirection : StateAction
{
    public GameObjectRef originObject = new();
    public GameObjectRef destinationObject = new();
    public Vector3Ref storeResult = new();

    protected override void OnEnter()
    {
        var from = originObject.GetOr(Owner);
        var to = destinationObject.Get();
        // The origin falls back to the machine's own object, the destination does not. With either
        // missing, nothing is stored and Finish is not called.
        if (!from.IsAlive() || to is null) return;
        // The length is kept and gives the distance: from (1,0,2) to (4,0,6) stores (3,0,4), which
        // is 5 long.
        storeResult.Set(to.Transform.Position - from.Transform.Position);
        Finish();
    }
}
