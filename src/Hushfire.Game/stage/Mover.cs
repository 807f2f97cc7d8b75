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

    public void ReadHips() => hips = FindBone(Transform, n => n is "hips" or "hips_m" or "pelvis" or "pelvis_m") ?? Transform;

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
    }

    public override void GetAI()
    {
        agent ??= GetComponent<NavMeshAgent>();
        base.GetAI();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        agent = null;
    }

    public override void ActiveAI(bool active)
    {
        base.ActiveAI(active);
        if (agent.IsAlive() && motionState != ObjectMotionState.Stunned)
        {
            if (!active) destination = agent.Destination;
            agent.Enabled = active && IsLive;
            if (active && destination != Vector3.Zero && IsLive) agent.SetDestination(destination);
        }
    }

    public override Vector3 GetTop()
    {
        var cc = GetComponent<CharacterController>();
        if (cc != null) return head != null ? head.Position : Transform.Position + new Vector3(0, cc.Height, 0);
        return head != null ? head.Position : Transform.Position;
    }

    public override void Direct(DelegateFunc.callParam04<HitData>? call)
    {
        motionState = ObjectMotionState.Direct;
        if (StageHooks.StartKillCamera is { } start && call != null) start(this, call);
        else if (LastHitData != null) call?.Invoke(LastHitData); // no kill camera in this stage: the hit lands at once
    }

    public override void OnTrigger(ObjectTriggerType trigger, HitData? hitData)
    {
        base.OnTrigger(trigger, hitData);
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
            var part = hitData?.hitPart ?? HitPart.Parts.Body;
            int damage = GameMode.Instance?.weaponData?.damage ?? 0;
            if (part == HitPart.Parts.Head) damage *= 2;
            Reaction(ObjectReactionType.Hit, part, damage);
        }
    }

    public override void Reaction(ObjectReactionType reaction, HitPart.Parts hitPart, int damage)
    {
        bool live = IsLive;
        switch (reaction)
        {
            case ObjectReactionType.Hit when role == ObjectRole.Protect:
                GameMode.Instance?.GameFinished(false);
                break;
            case ObjectReactionType.Hit when !live && motionState != ObjectMotionState.Direct:
            case ObjectReactionType.Interactive when !live && motionState != ObjectMotionState.Direct:
                ResetTask();
                DeadMotion();
                break;
            case ObjectReactionType.TriggerHit when role == ObjectRole.Target && motionState != ObjectMotionState.Direct && !live:
                ResetTask();
                DeadMotion();
                break;
            case ObjectReactionType.Exit:
                health = 0;
                GameObject.SetActive(false);
                IsExit = true;
                if (IsTarget) GameMode.Instance?.CheckTarget();
                break;
        }
        base.Reaction(reaction, hitPart, damage);
    }

    bool deadShown;

    /// <summary>The body stays but is hidden; death effects play where it fell.</summary>
    public void DeadMotion()
    {
        if (deadShown) return;
        if (StageHooks.IsLastDirect()) return;
        deadShown = true;
        DettachHighlight();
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
        if (footDustEffect.IsAlive()) Destroy(footDustEffect);
    }

    /// <summary>A miss landed near this NPC: a police officer questions it and it costs points.</summary>
    public void EmptyHitReaction()
    {
        if (role != ObjectRole.Police || motionState == ObjectMotionState.Exit) return;
        GameMode.Instance?.SubtractPoint(-5);
    }
}
