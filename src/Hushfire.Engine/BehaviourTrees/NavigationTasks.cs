using System.Numerics;

namespace Hushfire.Engine.BehaviourTrees;

/// <summary>
/// Walks a navigation agent (the tree's own when <see cref="Agent"/> is empty) to an object or a
/// point. Succeeds on arrival; fails without an agent or when no way leads there. A moving target
/// object is followed. The agent stops when the task ends or is cut off.
/// </summary>
public sealed class MoveTo : BehaviourTask
{
    public GameObjectRef Agent = new();
    public GameObjectRef Target = new();
    /// <summary>The point, when no target object is named.</summary>
    public Vector3Ref Position = new();
    /// <summary>Metres per second while this task runs; 0 or less keeps the agent's speed.</summary>
    public FloatRef Speed = new();
    /// <summary>How close (beyond the agent's stopping distance) counts as there.</summary>
    public float ArriveDistance = 0.2f;

    NavMeshAgent? agent;
    Vector3 goal;
    float savedSpeed = -1f;
    bool failed;

    Vector3? Goal()
    {
        if (Target.Get() is { } go) return go.Transform.Position;
        if (Target.UsesVariable || Target.Value is not null) return null;
        return Position.Get();
    }

    protected override void OnStart()
    {
        failed = false;
        agent = Agent.GetOr(Owner)?.GetComponent<NavMeshAgent>();
        var g = Goal();
        if (agent is null || !agent.IsActiveAndEnabled || g is null)
        {
            failed = true;
            return;
        }
        goal = g.Value;
        float s = Speed.Get();
        if (s > 0f)
        {
            savedSpeed = agent.Speed;
            agent.Speed = s;
        }
        agent.IsStopped = false;
        failed = !agent.SetDestination(goal);
    }

    protected override NodeStatus OnUpdate()
    {
        if (failed || agent is null || !agent.IsAlive() || !agent.IsActiveAndEnabled) return NodeStatus.Failure;
        if (Target.Get() is { } go && Vector3.Distance(go.Transform.Position, goal) > ArriveDistance)
        {
            goal = go.Transform.Position;
            if (!agent.SetDestination(goal)) return NodeStatus.Failure;
        }
        if (agent.PathPending) return NodeStatus.Running;
        if (!agent.HasPath || agent.PathStatus == NavMeshPathStatus.PathInvalid) return NodeStatus.Failure;
        float near = agent.StoppingDistance + ArriveDistance;
        if (agent.RemainingDistance > near) return NodeStatus.Running;
        // at the end of the path: there, or as near as the mesh lets it come
        var p = agent.Transform.Position;
        float flat = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(goal.X, goal.Z));
        return flat <= near + 0.5f ? NodeStatus.Success : NodeStatus.Failure;
    }

    void Halt()
    {
        if (agent.IsAlive())
        {
            if (savedSpeed >= 0f) agent.Speed = savedSpeed;
            if (agent.IsActiveAndEnabled) agent.ResetPath();
        }
        savedSpeed = -1f;
        agent = null;
    }

    protected override void OnEnd(NodeStatus status) => Halt();
    protected override void OnAbort() => Halt();
}

/// <summary>
/// Wanders about on the navigation mesh: walks to random points within <see cref="Radius"/> of
/// where it started, pausing between <see cref="MinPause"/> and <see cref="MaxPause"/> seconds at
/// each. Runs until cut off; fails without an agent.
/// </summary>
public sealed class Wander : BehaviourTask
{
    public GameObjectRef Agent = new();
    public float Radius = 10f;
    public float MinPause;
    public float MaxPause;
    public FloatRef Speed = new();
    public float ArriveDistance = 0.3f;

    NavMeshAgent? agent;
    Vector3 home;
    float pause, savedSpeed = -1f;
    bool walking;
    Rng? rng;

    protected override void OnStart()
    {
        agent = Agent.GetOr(Owner)?.GetComponent<NavMeshAgent>();
        rng ??= new Rng(Rng.Shared.Range(int.MinValue, int.MaxValue));
        walking = false;
        pause = 0f;
        if (agent is null) return;
        home = agent.Transform.Position;
        float s = Speed.Get();
        if (s > 0f)
        {
            savedSpeed = agent.Speed;
            agent.Speed = s;
        }
        agent.IsStopped = false;
    }

    protected override NodeStatus OnUpdate()
    {
        if (agent is null || !agent.IsAlive() || !agent.IsActiveAndEnabled) return NodeStatus.Failure;
        if (walking)
        {
            if (agent.PathPending) return NodeStatus.Running;
            if (agent.HasPath && agent.RemainingDistance > agent.StoppingDistance + ArriveDistance) return NodeStatus.Running;
            walking = false;
            pause = rng!.Range(Math.Min(MinPause, MaxPause), Math.Max(MinPause, MaxPause));
        }
        if (pause > 0f)
        {
            pause -= Time.DeltaTime;
            return NodeStatus.Running;
        }
        if (NavMesh.RandomPoint(home, Math.Max(0.1f, Radius), out var point, agent.AreaMask, rng!) && agent.SetDestination(point))
            walking = true;
        return NodeStatus.Running;
    }

    void Halt()
    {
        if (agent.IsAlive())
        {
            if (savedSpeed >= 0f) agent.Speed = savedSpeed;
            if (agent.IsActiveAndEnabled) agent.ResetPath();
        }
        savedSpeed = -1f;
    }

    protected override void OnEnd(NodeStatus status) => Halt();
    protected override void OnAbort() => Halt();
}
