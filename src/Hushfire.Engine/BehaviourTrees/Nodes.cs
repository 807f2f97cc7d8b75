using System.Numerics;

namespace Hushfire.Engine.BehaviourTrees;

/// <summary>Runs its children in order; fails at the first that fails, succeeds when all have.</summary>
public sealed class Sequence : CompositeNode
{
    int current;

    protected override void OnStart() => current = 0;

    protected override NodeStatus OnUpdate()
    {
        while (current < Children.Count)
        {
            var child = Children[current];
            if (child is null) { current++; continue; }
            var s = child.Tick();
            if (s == NodeStatus.Running) return s;
            if (s == NodeStatus.Failure) return s;
            current++;
        }
        return NodeStatus.Success;
    }
}

/// <summary>
/// Tries its children in order; succeeds at the first that succeeds, fails when all have. A child
/// before the running one that has been woken by its event takes over at once.
/// </summary>
public sealed class Selector : CompositeNode
{
    int current;

    protected override void OnStart() => current = 0;

    protected override NodeStatus OnUpdate()
    {
        for (int i = 0; i < current && i < Children.Count; i++)
        {
            if (Children[i] is { WantsToInterrupt: true })
            {
                Children[current]?.Abort();
                current = i;
                break;
            }
        }
        while (current < Children.Count)
        {
            var child = Children[current];
            if (child is null) { current++; continue; }
            var s = child.Tick();
            if (s == NodeStatus.Running) return s;
            if (s == NodeStatus.Success) return s;
            current++;
        }
        return NodeStatus.Failure;
    }
}

public enum ParallelPolicy
{
    /// <summary>As soon as one child ends so.</summary>
    One,
    /// <summary>When every child has ended so.</summary>
    All,
}

/// <summary>Ticks all its children every frame. By default it succeeds when all succeed and fails when one fails.</summary>
public sealed class Parallel : CompositeNode
{
    public ParallelPolicy SuccessPolicy = ParallelPolicy.All;
    public ParallelPolicy FailurePolicy = ParallelPolicy.One;

    NodeStatus?[] results = Array.Empty<NodeStatus?>();

    protected override void OnStart() => results = new NodeStatus?[Children.Count];

    protected override NodeStatus OnUpdate()
    {
        int success = 0, failure = 0, live = 0;
        for (int i = 0; i < Children.Count; i++)
        {
            if (Children[i] is not { } child) continue;
            live++;
            if (results[i] is null)
            {
                var s = child.Tick();
                if (s != NodeStatus.Running) results[i] = s;
            }
            if (results[i] == NodeStatus.Success) success++;
            else if (results[i] == NodeStatus.Failure) failure++;
        }
        bool failed = FailurePolicy == ParallelPolicy.One ? failure > 0 : failure == live && live > 0;
        bool succeeded = SuccessPolicy == ParallelPolicy.One ? success > 0 : success == live;
        if (!failed && !succeeded) return NodeStatus.Running;
        foreach (var c in ChildNodes) c.Abort();
        return failed ? NodeStatus.Failure : NodeStatus.Success;
    }
}

/// <summary>Runs its child again and again: <see cref="Count"/> times (-1 for ever), one run per frame at most.</summary>
public sealed class Repeat : DecoratorNode
{
    public int Count = -1;
    /// <summary>Stops with failure when a run of the child fails.</summary>
    public bool EndOnFailure;

    int done;

    protected override void OnStart() => done = 0;

    protected override NodeStatus OnUpdate()
    {
        if (Child is null) return NodeStatus.Failure;
        var s = Child.Tick();
        if (s == NodeStatus.Running) return s;
        if (s == NodeStatus.Failure && EndOnFailure) return s;
        done++;
        return Count >= 0 && done >= Count ? NodeStatus.Success : NodeStatus.Running;
    }
}

/// <summary>Turns its child's success into failure and back.</summary>
public sealed class Inverter : DecoratorNode
{
    protected override NodeStatus OnUpdate()
    {
        if (Child is null) return NodeStatus.Failure;
        return Child.Tick() switch
        {
            NodeStatus.Success => NodeStatus.Failure,
            NodeStatus.Failure => NodeStatus.Success,
            _ => NodeStatus.Running,
        };
    }
}

/// <summary>Succeeds whatever its child ends with.</summary>
public sealed class Succeeder : DecoratorNode
{
    protected override NodeStatus OnUpdate() =>
        Child is null || Child.Tick() != NodeStatus.Running ? NodeStatus.Success : NodeStatus.Running;
}

/// <summary>
/// A branch that runs when the tree receives <see cref="Event"/>: until then it fails at once; once
/// the event has come it runs its child to the end. Put it first in a selector to let the event cut
/// off the rest of the tree.
/// </summary>
public sealed class OnEvent : DecoratorNode, IEventListener
{
    public string Event = "";

    bool pending, triggered;

    string IEventListener.EventName => Event;
    void IEventListener.Receive() => pending = true;
    void IEventListener.Clear() => pending = triggered = false;

    internal override bool WantsToInterrupt => pending && !IsRunning;

    protected override void OnStart()
    {
        triggered = pending;
        pending = false;
    }

    protected override NodeStatus OnUpdate()
    {
        if (!triggered) return NodeStatus.Failure;
        return Child?.Tick() ?? NodeStatus.Success;
    }

    protected override void OnEnd(NodeStatus status) => triggered = false;
    protected override void OnAbort() => triggered = false;
}

/// <summary>Runs until the tree receives <see cref="Event"/> (one that came before it started counts), then succeeds.</summary>
public sealed class WaitForEvent : BehaviourTask, IEventListener
{
    public string Event = "";
    bool pending;

    string IEventListener.EventName => Event;
    void IEventListener.Receive() => pending = true;
    void IEventListener.Clear() => pending = false;

    protected override NodeStatus OnUpdate()
    {
        if (!pending) return NodeStatus.Running;
        pending = false;
        return NodeStatus.Success;
    }
}

/// <summary>Runs for ever (a branch that only waits to be cut off).</summary>
public sealed class Idle : BehaviourTask
{
    protected override NodeStatus OnUpdate() => NodeStatus.Running;
}

/// <summary>Waits <see cref="Duration"/> seconds (plus up to <see cref="RandomExtra"/>); time spent paused does not count.</summary>
public sealed class Wait : BehaviourTask
{
    public FloatRef Duration = new(1f);
    public float RandomExtra;
    public bool RealTime;

    float left;

    protected override void OnStart() => left = Duration.Get() + (RandomExtra > 0 ? Rng.Shared.Range(0f, RandomExtra) : 0f);

    protected override NodeStatus OnUpdate()
    {
        left -= RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        return left <= 1e-6f ? NodeStatus.Success : NodeStatus.Running;
    }
}

/// <summary>Plays (or cross-fades to) an animator state on an object (the tree's own when empty).</summary>
public sealed class PlayAnimatorState : BehaviourTask
{
    public GameObjectRef Target = new();
    public string State = "";
    /// <summary>-1: the layer that has the state.</summary>
    public int Layer = -1;
    public float CrossFade;

    protected override NodeStatus OnUpdate() =>
        AnimatorCalls.PlayState(Target.GetOr(Owner), State, Layer, CrossFade) ? NodeStatus.Success : NodeStatus.Failure;
}

/// <summary>Sets a bool parameter of the animator on an object (the tree's own when empty).</summary>
public sealed class SetBool : BehaviourTask
{
    public GameObjectRef Target = new();
    public string Parameter = "";
    public BoolRef Value = new();

    protected override NodeStatus OnUpdate() =>
        AnimatorCalls.SetBool(Target.GetOr(Owner), Parameter, Value.Get()) ? NodeStatus.Success : NodeStatus.Failure;
}

/// <summary>
/// Turns the tree's object towards an object or a point, at <see cref="Speed"/> degrees per second
/// (0 turns at once); about the vertical axis only unless told otherwise. Succeeds when it faces it.
/// </summary>
public sealed class LookAt : BehaviourTask
{
    public GameObjectRef Target = new();
    public Vector3Ref Position = new();
    public float Speed;
    public bool YawOnly = true;
    public float Tolerance = 1f;

    protected override NodeStatus OnUpdate()
    {
        var t = Owner.Transform;
        var goal = Target.Get() is { } go ? go.Transform.Position : Target.UsesVariable || Target.Value is not null ? (Vector3?)null : Position.Get();
        if (goal is null) return NodeStatus.Failure;
        var dir = goal.Value - t.Position;
        if (YawOnly) dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f) return NodeStatus.Success;
        var want = Rotation.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        if (Speed <= 0f)
        {
            t.Rotation = want;
            return NodeStatus.Success;
        }
        t.Rotation = Rotation.RotateTowards(t.Rotation, want, Speed * Time.DeltaTime);
        return Rotation.Angle(t.Rotation, want) <= Tolerance ? NodeStatus.Success : NodeStatus.Running;
    }
}

/// <summary>Sends an event to the trees and state machines on an object (the tree's own when empty).</summary>
public sealed class SendEvent : BehaviourTask
{
    public string Event = "";
    public GameObjectRef Target = new();
    public bool ToTrees = true;
    public bool ToStateMachines = true;
    public bool IncludeChildren;

    protected override NodeStatus OnUpdate()
    {
        var go = Target.GetOr(Owner);
        if (go is null || string.IsNullOrEmpty(Event)) return NodeStatus.Failure;
        if (ToTrees) BehaviourTree.Broadcast(go, Event, IncludeChildren);
        if (ToStateMachines) StateMachine.Broadcast(go, Event, IncludeChildren);
        return NodeStatus.Success;
    }
}
