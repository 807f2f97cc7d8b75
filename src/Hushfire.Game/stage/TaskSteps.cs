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

    public static bool Paused => GameMode.Instance is { } m && m.IsAlive() && m.Paused;
}
