/*
 * Turns hits, near misses and sightings into queued tasks for an NPC. OnTrigger works out the kind
 * of reaction and its damage, and Reaction then picks tasks by role and by whether the NPC is
 * still alive. LateUpdate polls two further things each frame: arrival at the exit and, for police
 * and watchers, who stands in the sight cone. The motionState field gates all of this, so a
 * stunned, exiting or camera-directed NPC skips some of the steps. DeadMotion hides the body at
 * most once.
 */
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;

/// <summary>An NPC that walks the navigation mesh: targets, bystanders, police, watchers, protected people.</summary>
public class Mover : BaseObject
{
    public bool fovDraw;
    public float viewDistance;
    public float viewAngle;
    public AudioSource? headSound;
    public List<Rigidbody> listRigidbodies = new();
    protected Transform? head;
    protected Transform? hips;
    protected NavMeshAgent? agent;
    protected GameObject? hitBox;
    [NonSerialized] public GameObject? footDustEffect;
    /// <summary>
    /// Goal saved while the agent is switched off; Vector3.Zero stands for no saved goal.
    /// </summary>
    protected Vector3 destination;
    protected Animator? animator;

    public NavMeshAgent? Agent => agent;
    public Animator? MoverAnimator => animator;

    public override Transform? GetHead() => head;
    public override Transform? GetHips() => hips;

    protected override void Awake()
    {
        ReadHead();
        ReadHips();
    }

    public void ReadHead() => head = FindBone(Transform, n => n is "head" or "head_m");

    /// <summary>
    /// Falls back to the NPC's own transform, so hips is set after Awake even on a rig without such
    /// a bone; head has no fallback and may stay null.
    /// </summary>
    public void ReadHips() => hips = FindBone(Transform, n => n is "hips" or "hips_m" or "pelvis" or "pelvis_m") ?? Transform;

    /// <summary>
    /// Depth-first search that returns the first match, the starting transform included. Names are
    /// lowercased before the test, so the patterns must be lowercase too.
    /// </summary>
    static Transform? FindBone(Transform t, Func<string, bool> match)
    {
        if (match(t.GameObject.Name.ToLowerInvariant())) return t;
        foreach (var c in t.Children)
        {
            var found = FindBone(c, match);
            if (found != null) return found;
        }
        return null;
    }

    protected override void Start()
    {
        base.Start();
        animator = GetComponent<Animator>();
        GetAI();
        if (fovDraw) GameObject.AddComponent<DrawFieldOfView>().Setup(viewAngle, viewDistance);
    }

    /// <summary>
    /// A head kill with a headSound plays that sound in place of the base one, not on top of it.
    /// </summary>
    public override void PlaySoundDestory(HitPart.Parts parts)
    {
        if (parts == HitPart.Parts.Head && headSound != null) ActorSounds.PlayOnce(headSound);
        else base.PlaySoundDestory(parts);
    }

    // from the head (or the body without one); the base adds the actor's emoticon offset
    public override void PlayEmoticon(GameObject? template, Vector3 offset) =>
        base.PlayEmoticon(template, (head != null ? head.Position : Transform.Position) + offset);

    public override void GetAI()
    {
        agent ??= GetComponent<NavMeshAgent>();
        base.GetAI();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Dropping the reference makes the next GetAI look the component up again, since GetAI
        // fetches only when agent is null.
        agent = null;
    }

    public override void ActiveAI(bool active)
    {
        base.ActiveAI(active);
        // A stunned NPC is passed over here, so switching the AI back on cannot wake the agent
        // that Stun disabled.
        if (agent.IsAlive() && motionState != ObjectMotionState.Stunned)
        {
            // The goal is read before the agent is disabled and sent again when it is enabled, so
            // the walk resumes where it was heading. A dead NPC's agent stays off even when active
            // is true.
            if (!active) destination = agent.Destination;
            agent.Enabled = active && IsLive;
            if (active && destination != Vector3.Zero && IsLive) agent.SetDestination(destination);
        }
        if (GetComponent<TrafficWaypointNavigator>() is { } navigator) navigator.Enabled = active;
    }

    public override Vector3 GetTop()
    {
        var cc = GetComponent<CharacterController>();
        // The controller's height is added only when there is no head bone; otherwise the head
        // position is the answer with or without a controller.
        if (cc != null) return head != null ? head.Position : Transform.Position + new Vector3(0, cc.Height, 0);
        return head != null ? head.Position : Transform.Position;
    }

    public override void Direct(DelegateFunc.callParam04<HitData>? call)
    {
        // While this state lasts, Reaction leaves a dead NPC's body alone instead of calling
        // DeadMotion, and controller collisions are passed to DirectManager.
        motionState = ObjectMotionState.Direct;
        if (DirectManager.Instance.IsAlive()) DirectManager.Instance.Active(this, Camera.Main, call);
    }

    public override void OnTrigger(ObjectTriggerType trigger, HitData? hitData)
    {
        base.OnTrigger(trigger, hitData);
        // Compares the exact runtime type name, so a class derived from PhysicsObject would not
        // take this branch. Damage is applied first, so Reaction already sees the resulting life
        // state.
        if (hitData != null && hitData.hitObject != null && hitData.hitObject.GetComponent<StaticObject>() is { } so && so.GetType().Name == "PhysicsObject")
        {
            CalculateDamage(hitData.hitDamage);
            Reaction(ObjectReactionType.Interactive, HitPart.Parts.None, 0);
        }
        else if (hitData != null && trigger != ObjectTriggerType.Hit)
            Reaction(ObjectReactionType.TriggerHit, hitData.hitPart, hitData.hitDamage);
        else if (hitData is null && trigger != ObjectTriggerType.Hit)
            Reaction(ObjectReactionType.TriggerHit, HitPart.Parts.Body, 0);
        else
        {
            // A direct Hit ignores the damage carried in hitData and takes the current weapon's,
            // doubled for the head: 40 becomes 80. Missing hit data counts as a body hit, and
            // missing weapon data as 0 damage.
            var part = hitData?.hitPart ?? HitPart.Parts.Body;
            int damage = GameMode.Instance?.weaponData?.damage ?? 0;
            if (part == HitPart.Parts.Head) damage *= 2;
            Reaction(ObjectReactionType.Hit, part, damage);
        }
    }

    public override void Reaction(ObjectReactionType reaction, HitPart.Parts hitPart, int damage)
    {
        // Life and camera state are sampled once, before base.Reaction runs at the end, so every
        // case below judges the NPC as it was on entry.
        bool live = IsLive;
        bool direct = motionState == ObjectMotionState.Direct;
        switch (reaction)
        {
            case ObjectReactionType.Hit:
                // A live target already below full health runs for the exit, such as 80 of 100; at
                // full health it looks for the shooter. The maxHealth test comes first to avoid
                // dividing by zero.
                if (role == ObjectRole.Protect) GameMode.Instance?.GameDelayFinished(false, 2f);
                else if (role == ObjectRole.Citizen) TakeOver(exit: true);
                else if (role == ObjectRole.Target && live) TakeOver(exit: maxHealth <= 0 || health / maxHealth < 1);
                else if (!live && !direct)
                {
                    ResetTask();
                    DeadMotion();
                }
                break;
            case ObjectReactionType.Interactive:
                if (live)
                {
                    AddTask<SurpriseMotionTask>();
                    AddTask<RunExitTask>();
                }
                else if (!direct) DeadMotion();
                break;
            case ObjectReactionType.TriggerHit:
                switch (role)
                {
                    case ObjectRole.Watch:
                        Stun();
                        break;
                    case ObjectRole.GoldEventObj:
                        GameMode.Instance?.CheckTarget();
                        // An idle actor of this role flinches and returns early, which skips
                        // base.Reaction; one that is busy with a task falls through to it.
                        if (!IsProssingTask())
                        {
                            AddTask<HitMotionTask>();
                            return;
                        }
                        break;
                    // These roles queue nothing, but base.Reaction still runs for them.
                    case ObjectRole.TargetBear or ObjectRole.Invincibility:
                        break;
                    // The order of the three Target labels matters: camera-directed first, then
                    // live, so the bare label below is reached only by a dead target.
                    case ObjectRole.Target when direct:
                        break;
                    case ObjectRole.Target when live:
                        // The cast keeps the fraction for the half-health test: 40 of 100 gives
                        // 0.4 and runs, while 50 of 100 gives 0.5 and searches.
                        TakeOver(exit: maxHealth <= 0 || (float)health / maxHealth < 0.5f);
                        break;
                    case ObjectRole.Target:
                        ResetTask();
                        DeadMotion();
                        break;
                    default:
                        TakeOver(exit: true);
                        break;
                }
                break;
            case ObjectReactionType.Exit:
                // Health, the active flag and IsExit are all set before CheckTarget, so the game
                // mode checks the final state.
                health = 0;
                GameObject.SetActive(false);
                IsExit = true;
                if (IsTarget) GameMode.Instance?.CheckTarget();
                break;
        }
        base.Reaction(reaction, hitPart, damage);
    }

    /// <summary>Drops whatever the NPC was doing: it flinches, then runs or turns to look for the shooter.</summary>
    void TakeOver(bool exit)
    {
        // The queue is cleared first because a looping walk would otherwise hold it and the flinch
        // would wait behind it.
        ResetTask();
        AddTask<HitMotionTask>();
        if (exit) AddTask<RunExitTask>();
        else AddTask<FindEnemyTask>();
    }

    /// <summary>A watcher hit by an interactive object: it sees nothing more for the rest of the stage.</summary>
    void Stun()
    {
        // Zero sight makes LookAround return early and CirSector fail for everyone.
        viewDistance = viewAngle = 0f;
        if (GetComponent<DrawFieldOfView>() is { } fov) Destroy(fov);
        var anim = GetComponent<Animator>();
        GlobalFunc.OnDisableAnimation(anim);
        anim?.Play("Stunned");
        if (Resources.LoadTemplate("VisualEffects/StunnedEffect") is { } effect) Instantiate(effect, head, false);
        if (agent.IsAlive()) agent.Enabled = false;
        // This state also keeps ActiveAI from enabling the agent again.
        motionState = ObjectMotionState.Stunned;
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // Only a camera-directed body reports its collisions, and contact with the camera's own
        // collider is left out.
        if (motionState == ObjectMotionState.Direct && !hit.Collider.CompareTag("MainCamera") && DirectManager.Instance.IsAlive())
            DirectManager.Instance.UpdateCollider(hit);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var mode = GameMode.Instance;
        if (!mode.IsAlive()) return;
        CheckExitArrival(mode);
        LookAround(mode);
    }

    void CheckExitArrival(GameMode mode)
    {
        // The exit is tested only for an NPC in the Exit state with a working agent and a live
        // exit point.
        if (motionState != ObjectMotionState.Exit || !agent.IsAlive() || !agent.Enabled || !mode.ExitPoint.IsAlive()) return;
        var exit = mode.ExitPoint.Transform.Position;
        // Without a path the remaining distance reads 0: measure straight then, or a runner with no way out would escape.
        float left = agent.PathPending || !agent.HasPath ? Vector3.Distance(Transform.Position, exit) : agent.RemainingDistance;
        // Arrival means less than one unit left. The NPC then counts as gone: health 0, object
        // inactive, indicator removed, and an escaped target ends the game as a loss.
        if (left >= 1.0f) return;
        health = 0;
        GameObject.SetActive(false);
        GameMode.RemoveIndicator(GameObject);
        mode.ExitObjCount++;
        if (IsTarget) mode.GameFinished(false);
    }

    /// <summary>
    /// Buffer reused by each LookAround call, so that scanning does not allocate a list per frame.
    /// </summary>
    readonly List<BaseObject> inSight = new();

    void LookAround(GameMode mode)
    {
        // Only an unoccupied officer or watcher looks around; any other motionState means it is
        // already reacting or out of play.
        if (motionState != ObjectMotionState.None || role is not (ObjectRole.Police or ObjectRole.Watch)) return;
        if (viewDistance <= 0f || viewAngle <= 0f) return;
        mode.MoversNear(Transform.Position, viewDistance, inSight);
        foreach (var other in inSight)
        {
            if (!other.IsAlive() || !CirSector(other)) continue;
            SearchReaction(other);
            // SearchReaction may have ended the game, and the remaining sightings must not trigger
            // it again.
            if (motionState == ObjectMotionState.End) return;
        }
    }

    /// <summary>Whether another actor stands inside this NPC's sight cone.</summary>
    public bool CirSector(BaseObject other)
    {
        if (other == this) return false;
        var to = other.Transform.Position - Transform.Position;
        float d = to.Length();
        // The lower bound avoids dividing by a near-zero distance when two actors share a spot.
        if (d >= viewDistance || d < 1e-5f) return false;
        // viewAngle is the full cone in degrees, so half of it is compared: 90 gives cos 45°,
        // about 0.707, and anyone more than 45° off Forward is unseen. Walls are not considered
        // here.
        return Vector3.Dot(to / d, Transform.Forward) > MathF.Cos(viewAngle * 0.5f * 0.017453292f);
    }

    /// <summary>What a police officer or watcher does about someone it sees.</summary>
    public void SearchReaction(BaseObject other)
    {
        // The ignore list makes an officer react to a given body once; otherwise the same corpse
        // would restart the search on later frames.
        if (ignoreList.Contains(other) || other is not Mover seen) return;
        // Someone who has left the stage is not there to be seen.
        if (!seen.GameObject.ActiveInHierarchy) return;
        if (role == ObjectRole.Watch && seen.role == ObjectRole.Protect)
        {
            // A watcher raises the alarm over the protected person only when that person has been killed.
            if (seen.IsLive) return;
            DioramaSound.Instance?.PlaySoundAlertWatch();
            GameMode.Instance?.GameFinished(false);
            motionState = ObjectMotionState.End;
        }
        else if (role == ObjectRole.Police && !seen.IsLive)
        {
            Interrupt();
            AddTask<SurpriseMotionTask>();
            AddTask<FindEnemyTask>();
            ignoreList.Add(seen);
        }
    }

    bool deadShown;

    /// <summary>The body stays but is hidden; death effects play where it fell.</summary>
    public void DeadMotion()
    {
        if (deadShown) return;
        // While the kill camera runs, only objects it lists may show their death. This check
        // precedes deadShown, so a refused call can be repeated later.
        if (DirectManager.LastDirectRunning && !DirectManager.Instance!.IsExObjects(this)) return;
        deadShown = true;
        DettachHighlight();
        // A bird is handed to its own death handling and returns before its renderers are hidden
        // or effects spawned.
        if (GetComponent<FlockBird>() is { } bird)
        {
            bird.KillBirdWithForce(new Vector3(0f, -3f, 0f));
            return;
        }
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = false;
        var mode = GameMode.Instance;
        if (mode != null)
            foreach (var template in mode.deadMotionEffect)
            {
                if (!template.IsAlive()) continue;
                var fx = Instantiate(template);
                fx.GetComponent<ParticleSystem>()?.Play();
                fx.Transform.Position = Transform.Position;
            }
        if (agent.IsAlive() && agent.Enabled)
        {
            agent.Enabled = false;
            agent.Velocity = Vector3.Zero;
        }
        // Effects attached to the NPC would otherwise keep showing around the hidden body.
        foreach (var effect in GetComponentsInChildren<PlayEffectObject>(true)) Destroy(effect);
        if (footDustEffect.IsAlive()) Destroy(footDustEffect);
        footDustEffect = null;
    }

    /// <summary>A miss landed near this NPC: police question it and walk over to look (at a cost in points); bystanders flee.</summary>
    public void EmptyHitReaction() => EmptyHitReaction(null);

    public void EmptyHitReaction(Vector3? impact)
    {
        if (!IsLive || !GameObject.ActiveInHierarchy) return;
        // A bystander flees only from the None state, so one that is already reacting is not given
        // a second set of tasks.
        if (role == ObjectRole.Citizen && motionState == ObjectMotionState.None)
        {
            Interrupt();
            AddTask<SurpriseMotionTask>();
            AddTask<RunExitTask>();
            return;
        }
        if (role != ObjectRole.Police || motionState == ObjectMotionState.Exit) return;
        Interrupt();
        if (impact is { } p && agent.IsAlive() && agent.Enabled)
        {
            // Raises a slow walk to 2.2 but never slows a faster agent: 1.3 becomes 2.2, 3 stays
            // 3.
            agent.Speed = MathF.Max(agent.Speed, 2.2f);
            // The goal has to be set here because WalkwayTask sets none and only lets the agent
            // walk on. With no impact point, the officer resumes its earlier destination.
            agent.SetDestination(p);
        }
        AddTask<QuestionMotionTask>();
        AddTask<WalkwayTask>();
        GameMode.Instance?.SubtractPoint(-5);
    }

    /// <summary>Drops a standing script (a walk loop, a watch) so that a reaction queued behind it runs.</summary>
    void Interrupt()
    {
        // A reaction already in progress is kept, and new tasks queue behind it. Standing scripts
        // such as WaypointLoopTask do not finish by themselves, so anything queued after them
        // would wait.
        if (CurrentTask is { } t && !IsReactionTask(t)) ResetTask();
    }

    /// <summary>
    /// A new reaction task belongs in this list; left out, it would be cut short by the next
    /// Interrupt.
    /// </summary>
    static bool IsReactionTask(ActionTask t) =>
        t is HitMotionTask or SurpriseMotionTask or FindEnemyTask or RunExitTask or ChaosRunTask or WalkwayTask or ExitTask;
}
