/*
 * Movement and turning steps for an actor's task queue. Task prepares the agent or the owner, and
 * the longer steps then store an enumerator in coroutine that works over later frames and gives up
 * the queue when it ends. The walkers share one pattern: send the agent to a goal, poll
 * DistanceLeft against Arrived, then finish or choose the next goal. An agent may be disabled or
 * destroyed between frames, so the loops check it again after waiting.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using static TaskSteps;

/// <summary>Lets the NPC walk on to the destination it already had.</summary>
public class WalkwayTask : ActionTask
{
    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        var agent = AgentOf(owner);
        if (!agent.IsAlive() || !agent.Enabled) yield break;
        // Sets no destination of its own; it clears the stop flag and relies on the goal the agent
        // was last given.
        agent.IsStopped = false;
        AnimatorOf(this)?.SetBool("isWalking", true);
        yield return WaitForFixedStep.Shared;
    }
}

/// <summary>Walks to a point; with reachWait the queue waits for the arrival.</summary>
public class MoveTask : ActionTask
{
    public float speed = 1.3f;
    public bool reachWait;
    public Transform? point;
    public string moveFlag = "";
    public string reachFlag = "";

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        var agent = AgentOf(owner);
        if (!agent.IsAlive() || point is null) yield break;
        agent.Speed = speed;
        // The position is copied once, so moving the point later does not redirect the walk.
        var goal = point.Position;
        agent.SetDestination(goal);
        yield return new WaitSeconds(0.2f);
        var animator = AnimatorOf(owner);
        SetFlag(animator, moveFlag);
        // Without reachWait the task ends about 0.2 seconds after setting off, while the agent is
        // still walking.
        if (!reachWait) yield break;
        while (true)
        {
            // Death on the way clears the owner's whole queue, so later steps do not run on a dead
            // actor.
            if (!owner.IsLive)
            {
                SetFlag(animator, "isDead");
                owner.ResetTask();
                yield break;
            }
            if (!Paused && DistanceLeft(agent, Transform.Position, goal) < Arrived)
            {
                SetFlag(animator, reachFlag);
                yield break;
            }
            yield return null;
        }
    }
}

/// <summary>Walks a path once and stops at its end.</summary>
public class WaypointTask : ActionTask
{
    public float speed = 1f;
    public List<Transform> waypoints = new();
    NavMeshAgent? agent;
    Animator? animator;
    /// <summary>
    /// Index of the next point to send, already one past the point being walked to: on the way to
    /// the first point it reads 1.
    /// </summary>
    int currentNode;
    Vector3 nextPos;

    public int CurrentNode => currentNode;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        agent = AgentOf(owner);
        animator = AnimatorOf(owner);
        if (!agent.IsAlive()) return;
        // Automatic braking would slow the agent down at each point of the path.
        agent.AutoBraking = false;
        agent.Speed = speed;
        agent.IsStopped = false;
        if (animator != null)
            animator.SetBool(WalkFlag(agent.Speed), true);
        coroutine = Run(owner, agent);
    }

    /// <summary>
    /// Both limits are exclusive: 1 walks, exactly 0.85 crouches, and exactly 3.5 still walks.
    /// </summary>
    public static string WalkFlag(float speed) => speed > 3.5f ? "isRunning" : speed > 0.85f ? "isWalking" : "isCrouchWalking";

    /// <summary>Sends the agent to the next point; false once the path is finished.</summary>
    bool GoOn(NavMeshAgent a)
    {
        // A disabled agent reports the path as unfinished and keeps its index, so no point is lost
        // while it is off.
        if (!a.Enabled) return true;
        while (currentNode < waypoints.Count && waypoints[currentNode] is null) currentNode++;
        // Null points have been skipped by now, so A, null, B walks A and then B; an empty list
        // finishes at once.
        if (currentNode >= waypoints.Count) return false;
        nextPos = waypoints[currentNode].Position;
        a.SetDestination(nextPos);
        currentNode++;
        return true;
    }

    IEnumerator Run(BaseObject owner, NavMeshAgent a)
    {
        bool going = GoOn(a);
        while (going)
        {
            yield return null;
            if (!a.IsAlive()) yield break;
            if (a.Enabled && DistanceLeft(a, owner.Transform.Position, nextPos) < Arrived) going = GoOn(a);
        }
        // Reached only when the path has run out; a destroyed agent leaves the loop earlier.
        if (a.Enabled && !a.IsStopped) a.IsStopped = true;
    }
}

/// <summary>Walks a path round and round; it holds the queue until a reaction resets it.</summary>
public class WaypointLoopTask : ActionTask
{
    public float speed = 1f;
    public List<Transform> waypoints = new();
    NavMeshAgent? agent;
    int currentNode;
    Vector3 nextPos;

    public int CurrentNode => currentNode;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        agent = AgentOf(owner);
        if (!agent.IsAlive()) return;
        agent.AutoBraking = false;
        agent.Speed = speed;
        agent.IsStopped = false;
        coroutine = Run(owner, agent);
    }

    void GoOn(NavMeshAgent a)
    {
        // With the agent off or no points, the index stays put, so the loop later continues from
        // the same point.
        if (!a.Enabled || waypoints.Count == 0) return;
        if (currentNode >= waypoints.Count) currentNode = 0;
        if (waypoints[currentNode] is { } w)
        {
            nextPos = w.Position;
            a.SetDestination(nextPos);
        }
        // The index wraps round: three points give 0, 1, 2, 0. A null point leaves nextPos
        // unchanged, so the next arrival check can pass it by.
        currentNode = (currentNode + 1) % waypoints.Count;
    }

    IEnumerator Run(BaseObject owner, NavMeshAgent a)
    {
        if (waypoints.Count == 0) yield break; // a loop with no points has nothing to walk
        GoOn(a);
        // The loop ends only when the agent is gone, which is why this task holds the queue until
        // something resets it.
        while (a.IsAlive())
        {
            if (a.Enabled)
            {
                yield return WaitForFixedStep.Shared;
                // The agent is tested again because it may have been destroyed or disabled during
                // the fixed-step wait.
                if (a.IsAlive() && a.Enabled && DistanceLeft(a, owner.Transform.Position, nextPos) < Arrived) GoOn(a);
            }
            else yield return null;
        }
    }
}

/// <summary>Wanders between the children of its object, now and then stopping for an idle motion.</summary>
public class RandomWaypointsTask : ActionTask
{
    public List<string> randomMotions = new();
    public float motionMinTime = 5f;
    public float motionMaxTime = 10f;
    /// <summary>
    /// Set while an idle motion has switched the agent off; it tells Run to wait instead of
    /// treating the disabled agent as the end of the task.
    /// </summary>
    bool isMotion;
    Routine? randomMotion;

    public bool IsMotion => isMotion;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        WalkAnimation(owner);
        coroutine = Run(owner);
    }

    static void WalkAnimation(BaseObject owner)
    {
        var animator = AnimatorOf(owner);
        if (animator is null) return;
        var agent = AgentOf(owner);
        SetFlag(animator, agent != null && agent.Speed > 3.5f ? "isRunning" : "isWalking");
    }

    IEnumerator Run(BaseObject owner)
    {
        // Idle motions run as a second routine on the owner, beside this one, and the two
        // communicate through isMotion and the agent's Enabled flag.
        if (randomMotions.Count > 0) randomMotion = owner.StartRoutine(IdleMotions(owner));
        var agent = AgentOf(owner);
        if (!agent.IsAlive()) yield break;
        yield return null;
        while (true)
        {
            if (!owner.IsLive) yield break;
            // An agent that is off with neither a motion nor a pause to explain it ends the
            // wandering; with either, the next line waits a frame and checks again.
            if (!agent.Enabled && !isMotion && !Paused) yield break;
            if (!agent.Enabled) { yield return null; continue; }
            var point = RandomChild(Transform);
            if (point is null) yield break;
            var goal = point.Position;
            agent.SetDestination(goal);
            while (true)
            {
                yield return null;
                if (!owner.IsLive) yield break;
                // Leaves only the inner loop; the outer checks then decide between waiting out a
                // pause and ending.
                if (!agent.Enabled && !isMotion) break;
                if (agent.Enabled && DistanceLeft(agent, owner.Transform.Position, goal) < Arrived) break;
            }
        }
    }

    IEnumerator IdleMotions(BaseObject owner)
    {
        var agent = AgentOf(owner);
        if (!agent.IsAlive()) yield break;
        var wait = new WaitSeconds(0f);
        while (agent.IsAlive() && agent.Enabled)
        {
            // One wait object serves both the pause between motions and the motion's own length,
            // with Seconds rewritten before each use.
            wait.Seconds = Rng.Shared.Range(motionMinTime, motionMaxTime);
            yield return wait;
            if (!agent.IsAlive() || !agent.Enabled || !owner.IsLive) yield break;
            // Flag and agent change without a yield between them, so Run never sees the agent off
            // without its reason.
            isMotion = true;
            agent.Enabled = false;
            var animator = AnimatorOf(owner);
            if (animator != null)
            {
                GlobalFunc.OnDisableAnimation(animator);
                var name = randomMotions[Rng.Shared.Range(0, randomMotions.Count)];
                // An entry may name an animator parameter, which is switched on, or otherwise a
                // state, which is played directly.
                if (GlobalFunc.IsAnimatorParameter(animator, name)) animator.SetBool(name, true);
                else animator.Play(name);
                yield return null; // let the animator enter the motion before reading its length
                var info = animator.GetCurrentAnimatorStateInfo(0);
                // Holds for at least half a second: a 0.2 second clip waits 0.5, a 3 second clip
                // waits 3.
                wait.Seconds = MathF.Max(0.5f, info.Length);
                yield return wait;
            }
            // An owner that died during the motion keeps its agent disabled.
            if (!owner.IsLive) yield break;
            agent.Enabled = true;
            isMotion = false;
            WalkAnimation(owner);
        }
    }

    protected override void OnDestroy()
    {
        // The routine belongs to the owner, so it must be stopped explicitly; otherwise it could
        // go on toggling the agent after this task is gone.
        if (randomMotion != null && Owner.IsAlive()) Owner.StopRoutine(randomMotion);
        randomMotion = null;
    }
}

/// <summary>Turns toward something and keeps the queue while it is there and alive.</summary>
public class LookupTask : ActionTask
{
    public GameObject? target;
    public float lookAtTime = 0.2f;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        if (target is null) yield break;
        var dir = target.Transform.Position - owner.Transform.Position;
        // The direction is taken once, so a moving target is not followed. A near-zero direction
        // is skipped because it cannot be normalized.
        if (dir.LengthSquared() > 1e-6f) owner.Transform.TweenRotate(Rotation.LookRotation(Vector3.Normalize(dir), Vector3.UnitY), lookAtTime);
        yield return new WaitSeconds(lookAtTime);
        // Checked once a second, so the queue may be released up to a second late. A target
        // without a BaseObject counts as alive until it is deactivated or destroyed.
        while (target.IsAlive() && target.ActiveInHierarchy && (target.GetComponent<BaseObject>() is not { } b || b.IsLive))
            yield return new WaitSeconds(1f);
    }
}

/// <summary>Sets the heading of its owner.</summary>
public class SetYAxisTask : ActionTask
{
    public float angle;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        // Applied at once with no coroutine; pitch and roll are reset to zero.
        owner.Transform.Rotation = Rotation.Euler(0f, angle, 0f);
    }
}

/// <summary>Orbits its owner round a pivot until the final kill camera.</summary>
public class AxisRotationTask : ActionTask
{
    public bool loop;
    public Vector3 localAxis;
    public Vector3 rotation;
    public float speed = 0.01f;
    Vector3 mainAxis;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        // The pivot is fixed in world space from the starting position, and localAxis is added
        // without being turned by the owner's rotation.
        mainAxis = owner.Transform.Position + localAxis;
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        // A zero rotation vector has no direction to normalize, so it ends the task, as does loop
        // being off.
        if (!loop || rotation.LengthSquared() < 1e-12f) yield break;
        var axis = Vector3.Normalize(rotation);
        while (!DirectManager.LastDirectRunning)
        {
            // speed is in degrees per second: 90 over a 0.02 second frame turns 1.8 degrees.
            var q = Quaternion.CreateFromAxisAngle(axis, speed * Time.DeltaTime * MathEx.Deg2Rad);
            var t = owner.Transform;
            // The offset from the pivot and the owner's own rotation get the same turn, so the
            // distance stays constant and the owner keeps the same side toward the pivot.
            t.Position = mainAxis + Vector3.Transform(t.Position - mainAxis, q);
            t.Rotation = q * t.Rotation;
            yield return null;
        }
    }
}
