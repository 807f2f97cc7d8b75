/*
 * Runs a zombie as a small state machine. Start builds one state object per step and queues SPAWN;
 * Update applies the queued state, calling Stop on the old and Start on the new, and then updates
 * the current one. State objects hold a reference back to the zombie and ask for changes through
 * SetNextState, while a deadly hit queues DEAD from OnTrigger. All zombies share the static live
 * list, which they enter in Start and leave on death, removal or destruction.
 */
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;

/// <summary>
/// Values 0 to 5 are indexes into the zombieState array, so their order must match the array built
/// in Start. NONE stands for no state or no request, and NUM is rejected by IsValid.
/// </summary>
public enum ZOMBIE_STATE
{
    ZOMBIE_STATE_NONE = -1,
    ZOMBIE_STATE_IDLE = 0,
    ZOMBIE_STATE_SPAWN = 1,
    ZOMBIE_STATE_MOVE = 2,
    ZOMBIE_STATE_ATTACK = 3,
    ZOMBIE_STATE_DEAD = 4,
    ZOMBIE_STATE_DESTROY = 5,
    ZOMBIE_STATE_NUM = 6,
}

/// <summary>A zombie: spawns, walks to its target, strikes it until shot dead, falls, and is removed.</summary>
public class ZombieImpl : BaseObject
{
    /// <summary>
    /// Looked up only when no target has been assigned before the walk begins.
    /// </summary>
    public string tagZombieTarget = "ZombieTarget";
    public string idleAnimState = "Idle01";
    public string[] runAnimStates = { "Walk01", "Walk02", "Walk03" };
    public string hitAnimState = "Hit01";
    public string attackAnimState = "Attack01";
    public string[] deadAnimStates = { "Death01", "Death02" };
    public GameObject? spawnEffect, hitEffect, deadEffect;
    public Vector2 attackDelay = new(1, 1);
    public Vector2 scaleMinMax = new(1, 1);
    /// <summary>
    /// Range for the animator's WalkSpeed value, drawn anew at each start of the walk; the agent's
    /// own speed is not touched.
    /// </summary>
    public Vector2 speedMinMax = new(1, 1);
    public bool destroyWhenArrive;
    public AudioSource?[] soundSpawn = Array.Empty<AudioSource?>();
    public AudioSource?[] soundHit = Array.Empty<AudioSource?>();
    public AudioSource?[] soundAttack = Array.Empty<AudioSource?>();

    /// <summary>
    /// Animator state played on layer 1 to end a hit animation. ZombieStateAttack also reads it as
    /// the sign that the layer is free for the next strike.
    /// </summary>
    const string hitAnimStop = "NULL";
    /// <summary>
    /// ArriveDistance serves zombies that vanish on arrival, ContactReach is the ray length for
    /// those that strike.
    /// </summary>
    public const float SpawnSeconds = 1.2f, DeadSeconds = 3f, ArriveDistance = 1f, ContactReach = 0.5f;

    GameObject? zombieObject;
    GameObject? zombieTarget;
    Animator? zombieAnimator;
    NavMeshAgent? zombieAgent;
    /// <summary>
    /// Holds a single request, so the last write before the next Update wins.
    /// </summary>
    ZOMBIE_STATE nextState = ZOMBIE_STATE.ZOMBIE_STATE_NONE;
    ZOMBIE_STATE currentState = ZOMBIE_STATE.ZOMBIE_STATE_NONE;
    ZombieState[] zombieState = Array.Empty<ZombieState>();

    static readonly List<ZombieImpl> live = new();
    static ZombieImpl() => Runtime.Resetting += live.Clear;

    /// <summary>Zombies spawned and not yet dead.</summary>
    public static int LiveCount => live.Count;
    public static IReadOnlyList<ZombieImpl> Live => live;

    public static string HitAnimStop => hitAnimStop;
    public GameObject? ZombieObject { get => zombieObject; set => zombieObject = value; }
    public GameObject? ZombieTarget { get => zombieTarget; set => zombieTarget = value; }
    public Animator? ZombieAnimator => zombieAnimator;
    public NavMeshAgent? ZombieAgent => zombieAgent;
    public ZOMBIE_STATE CurrentState => currentState;

    protected override void Start()
    {
        base.Start();
        float s = Rng.Shared.Range(scaleMinMax.X, scaleMinMax.Y);
        Transform.LocalScale = new Vector3(s, s, s);
        zombieAnimator = GetComponent<Animator>();
        zombieAgent = GetComponent<NavMeshAgent>();
        // Must follow the order of ZOMBIE_STATE, since Update indexes it with the enum value.
        zombieState = new ZombieState[]
        {
            new ZombieStateIdle(this), new ZombieStateSpawn(this), new ZombieStateMove(this),
            new ZombieStateAttack(this), new ZombieStateDead(this), new ZombieStateDestroy(this),
        };
        // Only queued here; the spawn effects play in the first Update that is not paused.
        nextState = ZOMBIE_STATE.ZOMBIE_STATE_SPAWN;
        if (IsLive) live.Add(this);
    }

    protected override void Update()
    {
        // the stage's pause holds the zombies where they are
        bool paused = GameMode.Instance is { Paused: true };
        // Written only while moving. In other states the agent has been stopped on purpose, and
        // setting false there would send it walking again.
        if (zombieAgent != null && currentState == ZOMBIE_STATE.ZOMBIE_STATE_MOVE && zombieAgent.IsActiveAndEnabled) zombieAgent.IsStopped = paused;
        if (zombieAnimator != null) zombieAnimator.Speed = paused ? 0f : 1f;
        // Leaving here freezes the spawn and death timers too, and a queued state waits until play
        // resumes.
        if (paused) return;
        if (IsValid(nextState))
        {
            if (IsValid(currentState)) zombieState[(int)currentState].Stop();
            currentState = nextState;
            // Cleared before the new state's Start, so a request made inside Start survives and is
            // applied in the next frame.
            nextState = ZOMBIE_STATE.ZOMBIE_STATE_NONE;
            zombieState[(int)currentState].Start();
        }
        // A state just entered gets its first Update in the same frame.
        if (IsValid(currentState)) zombieState[(int)currentState].Update();
    }

    static bool IsValid(ZOMBIE_STATE s) => s >= ZOMBIE_STATE.ZOMBIE_STATE_IDLE && s <= ZOMBIE_STATE.ZOMBIE_STATE_DESTROY;

    public void SetNextState(ZOMBIE_STATE state)
    {
        if (IsValid(state)) nextState = state;
    }

    public override void OnTrigger(ObjectTriggerType trigger, HitData? hitData)
    {
        // A falling or removed zombie ignores further hits. A second hit between the deadly one
        // and the next Update still gets through, and merely queues DEAD again.
        if (currentState is ZOMBIE_STATE.ZOMBIE_STATE_DEAD or ZOMBIE_STATE.ZOMBIE_STATE_DESTROY) return;
        if (IsLive)
        {
            PlayHitEffect();
            PlayHitAnimation();
        }
        else
        {
            // Replaces whatever the current state had queued, so death takes precedence over a
            // pending move or attack.
            nextState = ZOMBIE_STATE.ZOMBIE_STATE_DEAD;
            // The count drops with the deadly hit, not three seconds later when the body goes.
            live.Remove(this);
        }
        PlayHitSound();
        if (hitData != null) GameMode.Instance?.PlayHitPointEffect(hitData.hitPosition, hitData.hitDamage);
    }

    /// <summary>No longer counts as a zombie on the field (its root may stay when it was never recorded).</summary>
    internal void Gone() => live.Remove(this);

    protected override void OnDestroy()
    {
        // Covers zombies destroyed without dying first; removing an absent entry does nothing.
        live.Remove(this);
        base.OnDestroy();
    }

    public void PlayHit()
    {
        PlayHitEffect();
        PlayHitAnimation();
    }

    public void TargetHit()
    {
        // The strike reaches the target through this method. ZombieStateAttack only plays sound
        // and animation and does not call it.
        if (zombieTarget != null && zombieTarget.GetComponent<ZombieTarget>() is { } target) target.TargetHit(this);
    }

    public void PlayHitSound() => PlayRandom(soundHit);

    internal static void PlayRandom(AudioSource?[] sounds)
    {
        // An empty array is silent, and so is a null entry when it is the one drawn.
        if (sounds.Length == 0) return;
        var s = sounds[Rng.Shared.Range(0, sounds.Length)];
        if (s != null) ActorSounds.PlayOnce(s);
    }

    internal static void PlayEffect(GameObject? effect)
    {
        if (effect == null) return;
        // Activated before playing, as the effect object may be inactive. One without a particle
        // system is just switched on.
        effect.SetActive(true);
        effect.GetComponent<ParticleSystem>()?.Play();
    }

    public void PlayHitEffect() => PlayEffect(hitEffect);

    public void PlayHitAnimation()
    {
        // Layer 1 carries hits and attacks while layer 0 keeps walking, idling or dying, so a hit
        // does not break the walk but does replace a running attack animation.
        if (zombieAnimator != null && !string.IsNullOrEmpty(hitAnimState)) zombieAnimator.Play(hitAnimState, 1);
    }

    public void StopHitAnimation()
    {
        if (zombieAnimator != null && !string.IsNullOrEmpty(hitAnimState)) zombieAnimator.Play(hitAnimStop, 1);
    }

    public void SetZombieTargetDefault()
    {
        if (zombieTarget == null) zombieTarget = GameObject.FindWithTag(tagZombieTarget);
    }

    /// <summary>The move state's tests: vanish on arrival (when so set), or start striking at contact.</summary>
    internal ZOMBIE_STATE ContactTest()
    {
        if (!IsLive || zombieTarget == null) return ZOMBIE_STATE.ZOMBIE_STATE_NONE;
        var at = Transform.Position;
        // With this flag set the ray test below is never reached, so such a zombie does not
        // attack. At distance 0.8 it vanishes, at exactly 1 it walks on.
        if (destroyWhenArrive) return Vector3.Distance(at, zombieTarget.Transform.Position) < ArriveDistance ? ZOMBIE_STATE.ZOMBIE_STATE_DESTROY : ZOMBIE_STATE.ZOMBIE_STATE_NONE;
        var root = (zombieObject ?? GameObject).Transform;
        // The ray starts one unit above the zombie's position and reaches half a unit ahead.
        var hits = Physics.RaycastAll(at + Vector3.UnitY, Transform.Forward, ContactReach);
        // The loop below lets the first foreign collider decide, so the hits must be in order of
        // distance.
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var hit in hits)
        {
            // the zombie's own body parts do not block its reach
            if (hit.Collider.Transform.IsChildOf(root) || hit.Collider.Transform.IsChildOf(Transform)) continue;
            // Something in between blocks contact: a wall at 0.2 before the target at 0.4 gives
            // NONE. The collider must sit on the target object itself, as one on a child does not
            // match.
            return hit.Collider.GameObject == zombieTarget ? ZOMBIE_STATE.ZOMBIE_STATE_ATTACK : ZOMBIE_STATE.ZOMBIE_STATE_NONE;
        }
        return ZOMBIE_STATE.ZOMBIE_STATE_NONE;
    }
}

/// <summary>One state of a zombie.</summary>
public class ZombieState
{
    protected readonly ZombieImpl zombie;
    public ZombieState(ZombieImpl zombie) => this.zombie = zombie;
    public virtual void Start() { }
    public virtual void Stop() { }
    public virtual void Update() { }
}

/// <summary>
/// Adds no behaviour, so a zombie put here stays until another state is requested.
/// </summary>
public class ZombieStateIdle : ZombieState
{
    public ZombieStateIdle(ZombieImpl zombie) : base(zombie) { }
}

public class ZombieStateSpawn : ZombieState
{
    float spawntime;
    public ZombieStateSpawn(ZombieImpl zombie) : base(zombie) { }

    public override void Start()
    {
        spawntime = 0f;
        ZombieImpl.PlayEffect(zombie.spawnEffect);
        ZombieImpl.PlayRandom(zombie.soundSpawn);
        zombie.ZombieAnimator?.Play(zombie.idleAnimState, 0);
    }

    public override void Update()
    {
        spawntime += Time.DeltaTime;
        // The limit must be exceeded: with frames of 0.5 seconds the third one, at 1.5, queues
        // MOVE, which starts in the frame after.
        if (spawntime > ZombieImpl.SpawnSeconds) zombie.SetNextState(ZOMBIE_STATE.ZOMBIE_STATE_MOVE);
    }
}

public class ZombieStateMove : ZombieState
{
    public ZombieStateMove(ZombieImpl zombie) : base(zombie) { }

    public override void Start()
    {
        zombie.SetZombieTargetDefault();
        var agent = zombie.ZombieAgent;
        // The destination is taken once on entry. With no target, no agent or a refused
        // destination, the walk animation does not start, but Update goes on testing for contact.
        if (zombie.ZombieTarget == null || agent == null || !agent.SetDestination(zombie.ZombieTarget.Transform.Position)) return;
        agent.IsStopped = false;
        if (zombie.ZombieAnimator is { } animator)
        {
            if (zombie.runAnimStates.Length > 0) animator.CrossFade(zombie.runAnimStates[Rng.Shared.Range(0, zombie.runAnimStates.Length)], 0.2f, 0);
            animator.SetFloat("WalkSpeed", Rng.Shared.Range(zombie.speedMinMax.X, zombie.speedMinMax.Y));
        }
    }

    public override void Stop()
    {
        // Runs on every way out of MOVE, death included. The idle fade below is then overridden by
        // the death animation, because the new state's Start comes after this.
        if (zombie.ZombieAgent is { IsActiveAndEnabled: true } agent) agent.IsStopped = true;
        zombie.ZombieAnimator?.CrossFade(zombie.idleAnimState, 0.2f, 0);
    }

    public override void Update()
    {
        var next = zombie.ContactTest();
        if (next != ZOMBIE_STATE.ZOMBIE_STATE_NONE) zombie.SetNextState(next);
    }
}

public class ZombieStateAttack : ZombieState
{
    public ZombieStateAttack(ZombieImpl zombie) : base(zombie) { }

    public override void Update()
    {
        // Strikes only when layer 1 rests in the stop state, so a running hit or attack animation
        // is not restarted. The next strike depends on the animator returning to that state.
        if (zombie.ZombieAnimator is not { } animator || !animator.GetCurrentAnimatorStateInfo(1).IsName(ZombieImpl.HitAnimStop)) return;
        ZombieImpl.PlayRandom(zombie.soundAttack);
        animator.Play(zombie.attackAnimState, 1);
    }
}

public class ZombieStateDead : ZombieState
{
    float deadtime;
    public ZombieStateDead(ZombieImpl zombie) : base(zombie) { }

    public override void Start()
    {
        deadtime = 0f;
        // Frees layer 1 first, so that a half-finished hit or strike does not lie over the fall on
        // layer 0.
        zombie.ZombieAnimator?.Play(ZombieImpl.HitAnimStop, 1);
        ZombieImpl.PlayEffect(zombie.deadEffect);
        if (zombie.ZombieAgent is { IsActiveAndEnabled: true } agent) agent.IsStopped = true;
        if (zombie.deadAnimStates.Length > 0) zombie.ZombieAnimator?.Play(zombie.deadAnimStates[Rng.Shared.Range(0, zombie.deadAnimStates.Length)], 0);
    }

    public override void Update()
    {
        deadtime += Time.DeltaTime;
        // The body stays for a little over three seconds of unpaused time before its removal is
        // queued.
        if (deadtime > ZombieImpl.DeadSeconds) zombie.SetNextState(ZOMBIE_STATE.ZOMBIE_STATE_DESTROY);
    }
}

public class ZombieStateDestroy : ZombieState
{
    public ZombieStateDestroy(ZombieImpl zombie) : base(zombie) { }

    public override void Start()
    {
        // Needed for zombies that vanish on arrival: they come here without a deadly hit and would
        // otherwise still be counted.
        zombie.Gone();
        if (zombie.ZombieObject != null) EngineObject.Destroy(zombie.ZombieObject);
    }
}
