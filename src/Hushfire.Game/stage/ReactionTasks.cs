/*
 * Supplies the tasks an NPC queues as reactions: leaving, running wild, taking a hit, jumping,
 * searching, talking and waiting. A Task override calls its base, then stores an iterator in
 * coroutine; C# runs none of that iterator's body until something steps it, so state changes
 * happen in Run, not in the call to Task. Variants such as WalkExitTask and QuestionMotionTask
 * override only properties which the inherited Run reads. Long motions yield for as long as they
 * last, while tasks that just start a pose or a walk yield once and leave the NPC in it.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using static TaskSteps;

/// <summary>Runs for the exit; the NPC's late step notices the arrival and removes it.</summary>
public class RunExitTask : ActionTask
{
    protected virtual string Flag => "isRunning";
    protected virtual float FallbackSpeed => 3.5f;
    protected virtual bool Dust => true;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        var agent = TakeOverToRun(owner, BaseObject.ObjectMotionState.Exit, Flag, Dust ? Transform : null);
        var exit = GameMode.Instance?.ExitPoint;
        // A missing agent or exit skips only the journey; the task still yields once and ends.
        if (agent.IsAlive() && exit.IsAlive())
        {
            Go(agent, RunSpeed(owner, FallbackSpeed));
            agent.SetDestination(exit.Transform.Position);
        }
        // Arrival is not awaited here: the agent keeps walking after this single step.
        yield return WaitForFixedStep.Shared;
    }

    internal static void AttachDust(BaseObject owner, Transform under)
    {
        if (owner is not Mover mover) return;
        var template = Resources.LoadTemplate("VisualEffects/FootDust");
        if (template is null) return;
        // The old effect goes before the field is overwritten, as its reference would be lost. A
        // missing template returns earlier and leaves the old dust in place.
        if (mover.footDustEffect.IsAlive()) Destroy(mover.footDustEffect);
        mover.footDustEffect = Instantiate(template, under, false);
    }
}

/// <summary>Walks for the exit.</summary>
public class WalkExitTask : RunExitTask
{
    protected override string Flag => "isWalking";
    protected override float FallbackSpeed => 1.2f;
    protected override bool Dust => false;
}

/// <summary>Runs about between random points until the agent stops or the NPC dies.</summary>
public class ChaosRunTask : ActionTask
{
    public Transform? waypoints;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        var agent = TakeOverToRun(owner, BaseObject.ObjectMotionState.ChaosRun, "isRunning", owner.Transform);
        if (!agent.IsAlive()) yield break;
        Go(agent, RunSpeed(owner, 3.5f));
        yield return null;
        // Both conditions are tested again in the inner wait, so a death or a disabled agent, as
        // during HitMotionTask, ends that wait and then this loop.
        while (agent.Enabled && owner.IsLive)
        {
            var point = RandomChild(waypoints);
            if (point is null) yield break; // nowhere to run
            // The position is copied once, so the distance test below measures against the same
            // spot the agent was sent to, even if the waypoint moves.
            var goal = point.Position;
            agent.SetDestination(goal);
            while (agent.Enabled && owner.IsLive && DistanceLeft(agent, owner.Transform.Position, goal) >= Arrived)
                yield return null;
        }
    }
}

/// <summary>Plays the hit from the shooter's side, holding the NPC for 1.5 s.</summary>
public class HitMotionTask : ActionTask
{
    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    /// <summary>Signed turn from the NPC's heading to the line of fire; 0 when it faces away from the camera.</summary>
    public static float HitDirection(Transform npc, Vector3 cameraPosition)
    {
        // Points the way the shot travels, from camera to NPC: camera (0,0,0) and NPC (0,0,5) give
        // (0,0,1) once normalised.
        var dir = npc.Position - cameraPosition;
        // Normalising a zero vector would give NaN, so coinciding positions keep the zero vector.
        if (dir.LengthSquared() > 0f) dir = Vector3.Normalize(dir);
        return MathEx.DeltaAngle(npc.EulerAngles.Y, GlobalFunc.HorizontalAngle(dir));
    }

    IEnumerator Run(BaseObject owner)
    {
        // Ends before anything is touched, so a wandering animal keeps its state, agent and AI
        // tree.
        if (owner.GetComponent<AnimalWander>() != null) yield break;
        owner.MotionState = BaseObject.ObjectMotionState.Hit;
        var agent = AgentOf(owner);
        if (agent.IsAlive())
        {
            agent.Enabled = false;
            agent.Velocity = Vector3.Zero;
        }
        owner.EnableAITree(false);
        var animator = AnimatorOf(owner);
        if (animator != null)
        {
            GlobalFunc.OnDisableAnimation(animator);
            // Set before Play, so the blend tree starts with the right direction. Without a main
            // camera the parameter is not written.
            if (Camera.Main is { } cam) animator.SetFloat("HitDir", HitDirection(owner.Transform, cam.Transform.Position));
            animator.Play("Hit Blend Tree");
        }
        yield return new WaitSeconds(1.5f);
        owner.MotionState = BaseObject.ObjectMotionState.None;
        // Tested again because the NPC may have died or lost its agent during the 1.5 s; a dead
        // one keeps its agent off.
        if (agent.IsAlive() && owner.IsLive) agent.Enabled = true;
    }
}

/// <summary>A startled jump with an exclamation mark and a scream.</summary>
public class SurpriseMotionTask : ActionTask
{
    /// <summary>
    /// Run reads these four properties, so a subclass changes state, pose, length and sound without
    /// a coroutine of its own.
    /// </summary>
    protected virtual BaseObject.ObjectMotionState State => BaseObject.ObjectMotionState.Surprise;
    protected virtual string Motion => "SurpriseJump";
    protected virtual float Seconds => 1f;
    protected virtual bool Scream => true;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        owner.MotionState = State;
        StopAgent(AgentOf(owner));
        owner.EnableAITree(false);
        var animator = AnimatorOf(this);
        if (animator != null)
        {
            GlobalFunc.OnDisableAnimation(animator);
            animator.Play(Motion);
        }
        owner.PlayEmoticon(GameMode.Instance?.exclamationPrefab, Vector3.UnitY);
        if (Scream) DioramaSound.Instance?.PlaySoundScreaming();
        yield return new WaitSeconds(Seconds);
        // Cleared only after the wait, so the NPC counts as surprised for 1 s, or as puzzled for 3
        // s in QuestionMotionTask.
        owner.MotionState = BaseObject.ObjectMotionState.None;
    }
}

/// <summary>Looks round, puzzled, for 3 s.</summary>
public class QuestionMotionTask : SurpriseMotionTask
{
    protected override BaseObject.ObjectMotionState State => BaseObject.ObjectMotionState.Question;
    protected override string Motion => "Look Round";
    protected override float Seconds => 3f;
    protected override bool Scream => false;
}

/// <summary>Stands and searches for the shooter; the NPC stays in that state.</summary>
public class FindEnemyTask : ActionTask
{
    NavMeshAgent? agent;
    Animator? animator;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        // SituationLinkTask.InState tests for this very state, so one NPC's search can set off the
        // NPCs that watch it.
        owner.MotionState = BaseObject.ObjectMotionState.FindEnemy;
        agent = AgentOf(owner);
        animator = AnimatorOf(owner);
        StopAgent(agent);
        SetFlag(animator, "isFindEnemy");
        yield return null;
    }
}

/// <summary>Starts one of the four talking poses.</summary>
public class RandomTalkTask : ActionTask
{
    static readonly string[] Talks = { "isTalkStand", "isTalkStand2", "isTalkStand3", "isTalkStand4" };
    NavMeshAgent? agent;
    Animator? animator;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        agent = AgentOf(owner);
        animator = AnimatorOf(owner);
        StopAgent(agent);
        // The bound comes from the array, so a pose added to Talks joins the draw with no other
        // change.
        SetFlag(animator, Talks[Rng.Shared.Range(0, Talks.Length)]);
        yield return null;
    }
}

/// <summary>After a while the NPC leaves the stage on the spot.</summary>
public class ExitTask : ActionTask
{
    public float waitTime;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        yield return new WaitSeconds(waitTime);
        // Leaves with no hit part and 0 damage, so it is a departure and not a hit; VehicleObject,
        // for one, answers it by hiding itself.
        owner.Reaction(BaseObject.ObjectReactionType.Exit, HitPart.Parts.None, 0);
        yield return null;
    }
}

/// <summary>Holds the queue for a time.</summary>
public class WaitTask : ActionTask
{
    public float time;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run();
    }

    IEnumerator Run()
    {
        yield return new WaitSeconds(time);
    }
}
