using System.Numerics;
using Hushfire.Engine;

/// <summary>The steps with which reaction tasks take an NPC away from whatever moved it before.</summary>
public static class TaskSteps
{
    public const float Arrived = 0.2f;

    public static NavMeshAgent? AgentOf(BaseObject owner) => owner.GetComponent<NavMeshAgent>();
    public static Animator? AnimatorOf(Component c) => c.GetComponent<Animator>();

    public static void StopAgent(NavMeshAgent? agent, bool onlyWhenEnabled = false)
    {
        if (!agent.IsAlive() || onlyWhenEnabled && !agent.Enabled) return;
        agent.IsStopped = true;
        agent.Velocity = Vector3.Zero;
    }

    public static float RunSpeed(BaseObject owner, float fallback)
    {
        float s = owner.GetAITreeRunSpeed();
        return s == -1f ? fallback : s;
    }

    /// <summary>Remaining path length, or the straight distance while the path is still being found.</summary>
    public static float DistanceLeft(NavMeshAgent agent, Vector3 from, Vector3 destination) =>
        agent.PathPending ? Vector3.Distance(from, destination) : agent.RemainingDistance;

    public static void SetFlag(Animator? animator, string flag, bool reset = true)
    {
        if (animator is null) return;
        if (reset) GlobalFunc.OnDisableAnimation(animator);
        if (!string.IsNullOrEmpty(flag)) animator.SetBool(flag, true);
    }

    /// <summary>A random child of a parent; every child can be drawn.</summary>
    public static Transform? RandomChild(Transform? parent)
    {
        if (parent is null || parent.ChildCount == 0) return null;
        return parent.GetChild(Rng.Shared.Range(0, parent.ChildCount));
    }

    /// <summary>
    /// The running tasks' take-over: the motion state, the agent stopped (if enabled), the trees off,
    /// the animator's flags cleared with one set, and the foot dust. Returns the owner's agent.
    /// </summary>
    public static NavMeshAgent? TakeOverToRun(BaseObject owner, BaseObject.ObjectMotionState state, string flag, Transform? dustUnder)
    {
        owner.MotionState = state;
        var agent = AgentOf(owner);
        StopAgent(agent, onlyWhenEnabled: true);
        if (owner.GetComponent<TrafficWaypointNavigator>() is { } navigator) navigator.Enabled = false;
        owner.EnableAITree(false);
        SetFlag(AnimatorOf(owner), flag);
        if (dustUnder != null) RunExitTask.AttachDust(owner, dustUnder);
        return agent;
    }

    /// <summary>Sets an agent going at a speed, turning as it goes.</summary>
    public static void Go(NavMeshAgent agent, float speed)
    {
        agent.Speed = speed;
        agent.Enabled = true;
        agent.IsStopped = false;
        agent.UpdateRotation = true;
    }

    public static bool Paused => GameMode.Instance is { } m && m.IsAlive() && m.Paused;
}
