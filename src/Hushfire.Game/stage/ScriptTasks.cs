/*
 * Supplies the tasks a stage script gives an NPC: watching other actors, playing animations,
 * spawning effects and props, and changing materials. SituationLinkTask polls its links once a
 * frame and, at the first match, queues a reaction on its owner and ends. SituationLinkListTask
 * does the same for several state and action pairs, through the static InState and Execute of
 * SituationLinkTask, so a change to those affects both. The animation, effect, prop and material
 * tasks do their work in one step and yield once.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>Watches other actors and reacts when one of them dies, lives or starts looking for the shooter.</summary>
public class SituationLinkTask : ActionTask
{
    /// <summary>
    /// The numbers are written out, so reordering the names does not change what a stored number
    /// means.
    /// </summary>
    public enum SituationState { Die = 0, Live = 1, FindEnemy = 2 }
    public enum SituationAction { Exit = 0, FindEnemy = 1, CompelTalk = 2, SurpriseAndFindEnemy = 3 }

    public List<GameObject> links = new();
    public SituationState situationState = SituationState.Die;
    public SituationAction situationAction = SituationAction.Exit;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    public static BaseObject? ActorOf(GameObject? link) => link.IsAlive() ? link.GetComponentInChildren<BaseObject>(true) : null;

    public static bool InState(GameObject? link, SituationState state)
    {
        var actor = ActorOf(link);
        // A link that is gone or holds no actor matches no state at all, not even Die, so removing
        // an object does not count as a death.
        if (actor is null) return false;
        return state switch
        {
            SituationState.Die => !actor.IsLive,
            SituationState.Live => actor.IsLive,
            _ => actor.MotionState == BaseObject.ObjectMotionState.FindEnemy,
        };
    }

    public bool CheckState(GameObject link) => InState(link, situationState);

    /// <summary>
    /// Needs Owner to be set already; the ! only silences the compiler and checks nothing.
    /// </summary>
    public void ExecuteAction(GameObject link) => Execute(Owner!, situationAction, link);

    /// <summary>Queues the reaction behind the running watch task.</summary>
    public static void Execute(BaseObject owner, SituationAction action, GameObject link)
    {
        switch (action)
        {
            case SituationAction.Exit:
                // Queue order is play order: the jump is added first so that it comes before the
                // run.
                owner.AddTask<SurpriseMotionTask>();
                owner.AddTask<RunExitTask>();
                break;
            case SituationAction.FindEnemy:
                owner.AddTask<FindEnemyTask>();
                break;
            case SituationAction.SurpriseAndFindEnemy:
                owner.AddTask<SurpriseMotionTask>();
                owner.AddTask<FindEnemyTask>();
                break;
            case SituationAction.CompelTalk:
                owner.AddTask<RandomTalkTask>();
                var other = ActorOf(link);
                // Turns to the link itself when it holds no actor.
                Face(owner.Transform, other?.Transform.Position ?? link.Transform.Position);
                // Without the second test, a link to the owner itself would reset the owner's
                // tasks and queue the talk twice.
                if (other != null && other != owner)
                {
                    // Must come before AddTask, or the reset could discard the talk just queued.
                    other.ResetTask();
                    other.AddTask<RandomTalkTask>();
                    Face(other.Transform, owner.Transform.Position);
                }
                break;
        }
    }

    static void Face(Transform t, Vector3 point)
    {
        var dir = point - t.Position;
        // Drops the height so the actor turns without tilting: from (0,0,0) towards (3,2,4) this
        // leaves (3,0,4), which normalises to (0.6,0,0.8).
        dir.Y = 0;
        // A point straight above or below, or within 0.001 units on the ground, gives no usable
        // direction and causes no turn.
        if (dir.LengthSquared() > 1e-6f) t.TweenRotate(Rotation.LookRotation(Vector3.Normalize(dir)), 0.25f);
    }

    IEnumerator Run(BaseObject owner)
    {
        // If the owner dies while watching, the task ends with no reaction.
        while (owner.IsLive)
        {
            foreach (var link in links)
            {
                if (!CheckState(link)) continue;
                ExecuteAction(link);
                yield return null;
                // Leaves both loops, so the first matching link in list order triggers the only
                // action of this run.
                yield break;
            }
            yield return null;
        }
    }
}

/// <summary>Watches linked actors against several states, each with its own reaction, then queues a closing task.</summary>
public class SituationLinkListTask : ActionTask
{
    [Serializable]
    public class LinkTask
    {
        public SituationLinkTask.SituationState situationState = SituationLinkTask.SituationState.Die;
        public SituationLinkTask.SituationAction situationAction = SituationLinkTask.SituationAction.Exit;
    }

    public List<GameObject> links = new();
    public List<LinkTask> linkTasks = new();
    public GameObject? endTask;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    /// <summary>The first entry, in list order, whose state the linked actor is in.</summary>
    public LinkTask? Match(GameObject link)
    {
        // List order decides when states overlap. A living actor in the FindEnemy state matches
        // both Live and FindEnemy, so with Live listed first the FindEnemy entry is not reached;
        // put the narrower state first.
        foreach (var entry in linkTasks)
            if (SituationLinkTask.InState(link, entry.situationState)) return entry;
        return null;
    }

    public bool CheckState(GameObject link) => Match(link) != null;

    public void ExecuteAction(GameObject link)
    {
        if (Match(link) is { } entry) SituationLinkTask.Execute(Owner!, entry.situationAction, link);
    }

    IEnumerator Run(BaseObject owner)
    {
        bool acted = false;
        while (owner.IsLive && !acted)
        {
            foreach (var link in links)
            {
                if (Match(link) is not { } entry) continue;
                SituationLinkTask.Execute(owner, entry.situationAction, link);
                // The break below leaves only the foreach; this flag is what ends the outer loop,
                // one frame later.
                acted = true;
                break;
            }
            yield return null;
        }
        // Queued after the reaction's tasks, so it follows them. It is also reached when the owner
        // dies before any link has matched.
        if (endTask != null) owner.AddTask(endTask);
    }
}

/// <summary>Plays an animator state.</summary>
public class AnimationCallTask : ActionTask
{
    public bool reset;
    public string call = "";

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        var animator = TaskSteps.AnimatorOf(owner);
        // Comes before Play, so that the reset cannot undo the state just started. With an empty
        // call, the reset is all that happens.
        if (reset) GlobalFunc.OnDisableAnimation(animator);
        if (animator != null && !string.IsNullOrEmpty(call)) animator.Play(call);
        yield return null;
    }
}

/// <summary>Sets one animator flag.</summary>
public class AnimationFlagTask : ActionTask
{
    public bool reset;
    public string flag = "";

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        TaskSteps.SetFlag(TaskSteps.AnimatorOf(owner), flag, reset);
        yield return null;
    }
}

/// <summary>Spawns a particle effect on the NPC or a chosen parent.</summary>
public class EffectTask : ActionTask
{
    public GameObject? effectPrefab;
    public Transform? attach;
    public Vector3 offset;
    public float destoryTime;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    IEnumerator Run(BaseObject owner)
    {
        // The fallback is written into the field, so a later run finds the parent already set.
        attach ??= owner.Transform;
        if (effectPrefab != null)
        {
            var fx = Instantiate(effectPrefab, attach, false);
            // Added to the instance's own local position, where AttachObjectTask overwrites it:
            // (0,1,0) with offset (0,0.5,0) ends at (0,1.5,0).
            fx.Transform.LocalPosition += offset;
            // An effect set to play on awake starts by itself; only the others need this call.
            if (fx.GetComponent<ParticleSystem>() is { } ps && !ps.PlayOnAwake) ps.Play();
            Destroy(fx, destoryTime);
        }
        yield return null;
    }
}

/// <summary>Attaches a prop to a parent, for good or for a time.</summary>
public class AttachObjectTask : ActionTask
{
    public Transform? target;
    public GameObject? objPrefab;
    public Vector3 offsetPos;
    public Vector3 offsetAngle;
    public Vector3 offsetScale;
    public float destroyTime = -1f;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run();
    }

    IEnumerator Run()
    {
        // There is no fallback to the owner here: without a target nothing is created.
        if (objPrefab != null && target != null)
        {
            var o = Instantiate(objPrefab, target, false);
            o.Transform.LocalPosition = offsetPos;
            o.Transform.LocalEulerAngles = offsetAngle;
            // An absolute scale despite the field's name. Left at its default of (0,0,0) it
            // shrinks the prop to nothing, so it has to be filled in.
            o.Transform.LocalScale = offsetScale;
            // Zero or less, such as the default -1, keeps the prop for good.
            if (destroyTime > 0f) Destroy(o, destroyTime);
        }
        yield return null;
    }
}

/// <summary>Dresses the whole NPC in one material.</summary>
public class ChangeMaterialTask : ActionTask
{
    public Material? material;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        coroutine = Run(owner);
    }

    public void ChangeMaterials(Transform t)
    {
        // An object without a MeshRenderer is left as it is, but the walk still goes on to its
        // children.
        if (t.GetComponent<MeshRenderer>() is { } r) r.Material = material;
        foreach (var c in t.Children) ChangeMaterials(c);
    }

    IEnumerator Run(BaseObject owner)
    {
        ChangeMaterials(owner.Transform);
        yield return null;
    }
}

/// <summary>Kept for scene content; does nothing.</summary>
public class DetachObjectTask : ActionTask { }

/// <summary>Kept for scene content; does nothing.</summary>
public class RemoveObjectTask : Behaviour { }

/// <summary>Kept for scene content; does nothing.</summary>
public class AttachEffectTask : Behaviour { }
