/*
 * Runs the stage's special scenery: a vehicle on a path, a gold runner, a firing prop gun,
 * blinkers, spinners and repeated effects. Start collects the path or components, and then Update
 * or a coroutine does the work over time. The vehicle and the runner stand still while GameMode is
 * paused; the gun and the turning object skip their updates while DirectManager.LastDirectRunning
 * is set, and the repeating effect ends its loop then. Small latches such as wait, action and flag
 * make a step happen once although Update runs every frame.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>A vehicle that drives a looped path; shooting every wheel puts it in its direct state while it drives on.</summary>
public class VehicleObject : StaticObject
{
    public List<BaseObject> wheels = new();
    public Transform? pathNodes;
    public float rotationSpeed;
    public float moveSpeed;
    /// <summary>
    /// Stays null when there is no pathNodes, and Update then leaves the vehicle where it is.
    /// </summary>
    protected List<Transform>? listPath;
    protected Vector3 lastPosition;
    protected int currentWaypointID;

    public int CurrentWaypointID => currentWaypointID;
    public IReadOnlyList<Transform>? Path => listPath;

    protected override void Start()
    {
        base.Start();
        if (pathNodes == null) return;
        listPath = new List<Transform>();
        AddBelow(pathNodes, listPath);
    }

    static void AddBelow(Transform t, List<Transform> into)
    {
        // Lists a parent before its children, depth first: nodes A (with A1 and A2) and B give A,
        // A1, A2, B. The root itself is left out.
        foreach (var c in t.Children)
        {
            into.Add(c);
            AddBelow(c, into);
        }
    }

    protected override void Update()
    {
        var mode = GameMode.Instance;
        if (mode.IsAlive() && mode.Paused) return;
        // Without this test a vehicle with no wheels would count as having lost them all and go to
        // its direct state at once.
        if (wheels.Count > 0)
        {
            bool allDead = true;
            // A wheel counts as lost when it is destroyed, disabled, in its direct state or dead;
            // one remaining wheel is enough to stop the search.
            foreach (var w in wheels)
                if (w.IsAlive() && w.Enabled && w.MotionState != ObjectMotionState.Direct && w.IsLive) { allDead = false; break; }
            if (allDead) motionState = ObjectMotionState.Direct;
        }
        if (listPath is not { Count: > 0 }) return;
        if (currentWaypointID >= listPath.Count) currentWaypointID = 0;
        var point = listPath[currentWaypointID];
        if (!point.IsAlive()) return;
        float d = Vector3.Distance(Transform.Position, point.Position);
        var to = point.Position - Transform.Position;
        // On top of the node there is no direction to look in, so the present rotation is kept and
        // the vehicle counts as aligned.
        var look = to.LengthSquared() > 1e-10f ? Rotation.LookRotation(Vector3.Normalize(to)) : Transform.Rotation;
        // Full speed only when lined up, half speed in a bend. The dot product is the cosine of
        // half the angle, so 0.999999 allows about 0.16 degrees. Abs is needed because a
        // quaternion and its negative are the same rotation.
        float speed = MathF.Abs(Quaternion.Dot(Transform.Rotation, look)) > 0.999999f ? moveSpeed : moveSpeed / 2f;
        Transform.Position = MathEx.MoveTowards(Transform.Position, point.Position, speed * Time.DeltaTime);
        // Turns by a share of the remaining angle: 0.02 s at rotationSpeed 5 gives a tenth. The
        // cap at 1 stops a long frame from turning past the target.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathF.Min(1f, Time.DeltaTime * rotationSpeed));
        // Uses the distance from before this frame's step. The modulo closes the loop: with 4
        // nodes, 3 is followed by 0.
        if (d <= 1f) currentWaypointID = (currentWaypointID + 1) % listPath.Count;
    }

    public override void Reaction(ObjectReactionType reaction, HitPart.Parts hitPart, int damage)
    {
        if (reaction == ObjectReactionType.Exit)
        {
            // Health and visibility are settled before the base class sees the reaction. A
            // protected vehicle that gets away ends the game as a success.
            health = 0;
            GameObject.SetActive(false);
            if (role == ObjectRole.Protect) GameMode.Instance?.GameFinished(true);
        }
        base.Reaction(reaction, hitPart, damage);
    }
}

/// <summary>The gold runner: runs between random spots with gold in hand and pays gold on each of its first three hits.</summary>
public class GoldEventObject : Mover
{
    /// <summary>
    /// Counted from the first trip, not from the spawn.
    /// </summary>
    public float dwellTime = 20f;
    public float waitTime = 2f;
    public float speed = 3.5f;
    public float moveRadius = 5f;
    public int point = 50;
    public GameObject? goldDrop;
    public GameObject? goldExplosion;
    public Transform? hand;
    int hitCount;
    Vector3 nextLocation;
    bool wait;
    GameObject? goldDropInst;
    bool action;

    public int HitCount => hitCount;

    protected override void Start()
    {
        base.Start();
        if (agent.IsAlive())
        {
            agent.Speed = speed;
            var centre = GameMode.Instance.IsAlive() ? GameMode.Instance.Transform.Position : Vector3.Zero;
            var p = GlobalFunc.RandomNavmeshLocation(centre, moveRadius);
            // Puts the spot at height 0, which takes the walkable ground to be there.
            p.Y = 0f;
            agent.Warp(p);
        }
        if (goldDrop.IsAlive())
        {
            goldDropInst = Instantiate(goldDrop, hand ?? Transform, false);
            goldDropInst.GetComponent<ParticleSystem>()?.Play();
        }
    }

    protected override void Update()
    {
        var mode = GameMode.Instance;
        if (mode.IsAlive() && mode.Paused) return;
        if (wait || !agent.IsAlive() || !agent.Enabled) return;
        // While a path is still being worked out, the straight line to the goal stands in for the
        // remaining distance, so a new trip is not taken for a finished one.
        float left = agent.PathPending ? Vector3.Distance(Transform.Position, nextLocation) : agent.RemainingDistance;
        if (left < 0.2f) StartRoutine(NextWay());
    }

    public IEnumerator NextWay()
    {
        // Keeps Update from starting a second routine until this one clears it at the end.
        wait = true;
        SetAnimation(true);
        yield return new WaitSeconds(waitTime);
        var centre = GameMode.Instance.IsAlive() ? GameMode.Instance.Transform.Position : Vector3.Zero;
        nextLocation = GlobalFunc.RandomNavmeshLocation(centre, moveRadius);
        nextLocation.Y = 0f;
        // The agent may be switched off meanwhile, as HitMotionTask does, so the trip waits until
        // it is on again. If the agent is gone the routine ends with wait still set, and no
        // further trip starts.
        while (!agent.IsAlive() || !agent.Enabled)
        {
            if (!agent.IsAlive()) yield break;
            yield return null;
        }
        agent.SetDestination(nextLocation);
        // Later trips must not schedule the removal again. With the defaults the runner goes about
        // 22 s after its first pause begins: 2 s of waiting and 20 s of dwelling.
        if (!action)
        {
            Destroy(GameObject, dwellTime);
            action = true;
        }
        SetAnimation(false);
        wait = false;
    }

    public void SetAnimation(bool aniWait)
    {
        var anim = GetComponent<Animator>();
        GlobalFunc.OnDisableAnimation(anim);
        if (aniWait || anim is null) return;
        // The comparison is strict, so the default speed of 3.5 selects walking.
        anim.SetBool(agent.IsAlive() && agent.Speed > 3.5f ? "isRunning" : "isWalking", true);
    }

    public override void Reaction(ObjectReactionType reaction, HitPart.Parts hitPart, int damage)
    {
        DioramaSound.Instance?.PlaySoundGoldDrop();
        GameMode.Instance?.gameScore?.AddGold(point, Transform.Position);
        base.Reaction(reaction, hitPart, damage);
        hitCount++;
        // Removes this component, not its GameObject, and so leads to OnDestroy. At 50 points a
        // hit, three hits have paid 150 by then.
        if (hitCount == 3) Destroy(this);
    }

    protected override void OnDestroy()
    {
        // Runs whether the third hit or the dwell time ended the runner.
        DeadMotion();
        base.OnDestroy();
        if (goldDropInst.IsAlive()) Destroy(goldDropInst);
    }
}

/// <summary>A scenery gun that flashes and cracks each time its owner's animation enters the firing state.</summary>
public class StaticGunObject : Behaviour
{
    public GameObject? Owner;
    public GameObject? muzzleFlashEffectPrefab;
    public Transform? muzzleFlashEffectTrans;
    public string animationClipName = "";
    public float muzzleFlashEffectDestroyTime = 1f;
    Animator? animator;
    /// <summary>
    /// True from a shot until the animation leaves the firing state.
    /// </summary>
    bool flag;

    protected override void Start() => animator = Owner?.GetComponent<Animator>();

    protected override void Update()
    {
        if (DirectManager.LastDirectRunning || animator is null) return;
        bool firing = animator.GetCurrentAnimatorStateInfo(0).IsName(animationClipName);
        // Fires only on entry to the state: for frames no, yes, yes, no, yes it shoots in the
        // second and the fifth.
        if (flag)
        {
            if (!firing) flag = false;
            return;
        }
        if (!firing) return;
        PlayPistolSound();
        if (muzzleFlashEffectPrefab.IsAlive())
        {
            var fx = Instantiate(muzzleFlashEffectPrefab, muzzleFlashEffectTrans ?? Transform, false);
            fx.GetComponent<ParticleSystem>()?.Play();
            Destroy(fx, muzzleFlashEffectDestroyTime);
        }
        flag = true;
    }

    public void PlayPistolSound()
    {
        // A pause mutes only the sound; the flash still shows, and the shot still counts as fired.
        if (GameMode.Instance is { } mode && mode.IsAlive() && mode.Paused) return;
        DioramaSound.Instance?.PlaySoundPistolShot(Transform.Position);
    }
}

/// <summary>A light or mesh that blinks: on for one time, off for another.</summary>
public class OnOffObject : Behaviour
{
    public bool startOn = true;
    public float onTimer = 1f;
    public float offTimer = 1f;
    MeshRenderer? ownerMesh;
    Light? ownerLight;

    public bool IsOn { get; private set; }

    protected override void Start()
    {
        ownerMesh = GetComponent<MeshRenderer>();
        ownerLight = GetComponent<Light>();
        StartRoutine(Blink());
    }

    IEnumerator Blink()
    {
        bool on = startOn;
        // One wait object serves the whole loop; its length is set before each yield, which saves
        // an allocation per blink.
        var wait = new WaitSeconds(0f);
        while (true)
        {
            Switch(on);
            wait.Seconds = on ? onTimer : offTimer;
            yield return wait;
            on = !on;
        }
    }

    void Switch(bool on)
    {
        IsOn = on;
        // Only the components are switched. Deactivating the whole object would put this blinking
        // at risk too.
        if (ownerMesh != null) ownerMesh.Enabled = on;
        if (ownerLight != null) ownerLight.Enabled = on;
    }
}

/// <summary>Turns round a world point about an axis until the kill camera takes over.</summary>
public class SelfAxisRoationObject : Behaviour
{
    /// <summary>
    /// The point to turn round, not a direction; the direction of the axis is in rotation.
    /// </summary>
    public Vector3 axis;
    public Vector3 rotation;
    public float speed = 0.01f;

    protected override void Update()
    {
        if (DirectManager.LastDirectRunning || rotation.LengthSquared() < 1e-12f) return;
        var turn = Rotation.AngleAxis(speed * Time.DeltaTime, Vector3.Normalize(rotation));
        // Turns the offset from the point, then adds the point back: round (1,0,0), a half turn
        // about Y takes (2,0,0) to (0,0,0).
        Transform.Position = axis + Vector3.Transform(Transform.Position - axis, turn);
        // With turn on the left the rotation is applied in world space, in step with the orbit.
        Transform.Rotation = turn * Transform.Rotation;
    }
}

/// <summary>A steady spin: the given degrees every tenth of a second, for ever.</summary>
public class SelfRoationObject : Behaviour
{
    public float x;
    public float y;
    public float z;

    protected override void Start()
    {
        var step = new Vector3(x, y, z);
        // FastBeyond360 keeps large steps from being cut to the shortest way, and the incremental
        // loop starts each round where the last one ended. A step of 36 degrees makes one full
        // turn a second.
        Transform.TweenLocalRotate(Transform.LocalEulerAngles + step, 0.1f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetTarget(Transform);
    }
}

/// <summary>A particle effect repeated under its object while the object's actor lives; or played on request.</summary>
public class PlayEffectObject : Behaviour
{
    /// <summary>
    /// When set, nothing repeats by itself and the effect appears only when Play is called.
    /// </summary>
    public bool attachAnimation;
    public GameObject? effectPrefab;
    public float replayTime = 5f;
    public Vector3 offset;
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;

    protected override void Start()
    {
        if (!attachAnimation) StartRoutine(Repeat());
    }

    IEnumerator Repeat()
    {
        while (!DirectManager.LastDirectRunning)
        {
            Play();
            yield return new WaitSeconds(replayTime);
            // Looked up after the wait, so a death stops the effect at the next repeat, up to
            // replayTime later. Without an actor above it the effect goes on.
            var owner = GetComponentInParent<BaseObject>();
            if (owner != null && !(owner.IsLive && owner.GameObject.ActiveInHierarchy)) yield break;
        }
    }

    public void Play()
    {
        if (!effectPrefab.IsAlive()) return;
        var fx = Instantiate(effectPrefab, Transform, false);
        fx.Transform.LocalPosition = offset;
        fx.Transform.LocalRotation = Rotation.Euler(rotation);
        fx.Transform.LocalScale = scale;
        fx.GetComponent<ParticleSystem>()?.Play();
        // Lives as long as the gap between repeats, so the copies from Repeat do not pile up.
        Destroy(fx, replayTime);
    }
}
