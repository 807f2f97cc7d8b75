/*
 * Gives stage props their reaction to a trigger: shaking or sparkling objects, loose physics
 * parts, explosives, breakables and alarms. A hit enters through OnTrigger; the subclasses call
 * their base first, so the lure effects end and completeTrigger is set before they add their own
 * reaction. Area damage is handed to GameMode as a callback, while effects, delays and removal
 * stay with the object. PhysicsObject also turns collisions of its parts into new OnTrigger calls,
 * on the object touched and, until its parts have been pushed, on itself.
 */
using System.Collections;
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;

/// <summary>A stage object that can be shot; it may shake or sparkle to draw the eye until its first trigger.</summary>
public class StaticObject : BaseObject
{
    public bool shake;
    public float strength = 0.1f;
    public int vibrato = 10;
    public bool sparkle;
    GameObject? sparkleInst;
    /// <summary>
    /// Set only between Start and the first trigger of an object with shake on.
    /// </summary>
    Tween? shakeTweener;

    public bool IsShaking => shakeTweener is { IsActive: true };
    /// <summary>
    /// A destroyed instance can leave a non-null reference behind, so liveness is checked before it
    /// is handed out.
    /// </summary>
    public GameObject? SparkleInstance => sparkleInst.IsAlive() ? sparkleInst : null;

    protected override void Start()
    {
        base.Start();
        // Loops of -1 restart the 1000-second shake without end, so only the Kill in OnTrigger
        // stops it.
        if (shake) shakeTweener = Transform.TweenShakePosition(1000f, strength, vibrato, fadeOut: true).SetLoops(-1, LoopType.Restart);
        if (sparkle && Resources.LoadTemplate("VisualEffects/SparkleAreaWhite_A") is { } template)
            sparkleInst = Instantiate(template, Transform, false);
    }

    public override void OnTrigger(ObjectTriggerType trigger, HitData? hitData)
    {
        // Killing with complete ends the shake at its final state instead of freezing the object
        // at a random offset. Clearing both fields makes this clean-up a no-op on later triggers.
        shakeTweener?.Kill(complete: true);
        shakeTweener = null;
        if (sparkleInst.IsAlive()) Destroy(sparkleInst);
        sparkleInst = null;
        base.OnTrigger(trigger, hitData);
    }

    /// <summary>A clone of an effect at the object, gone after its lifetime.</summary>
    protected void SpawnEffect(GameObject? effectPrefab, float lifetime)
    {
        if (!effectPrefab.IsAlive()) return;
        var fx = Instantiate(effectPrefab, Transform.Position, Transform.Rotation);
        fx.GetComponent<ParticleSystem>()?.Play();
        // The clone is not parented to this object, so it plays on for its lifetime even when the
        // object is removed sooner.
        Destroy(fx, lifetime);
    }

    /// <summary>
    /// Area damage after a delay. The stage controller runs it, so an object removed before its
    /// delay is up still deals its damage and a kill it predicted comes true.
    /// </summary>
    protected void StartAreaDamage(float delay, Action<GameMode> damage)
    {
        // Without a live GameMode there is nobody to run the routine or deal the damage, so the
        // call does nothing.
        var mode = GameMode.Instance;
        if (!mode.IsAlive()) return;
        mode.StartRoutine(AfterDelay(mode, delay, damage));
    }

    static IEnumerator AfterDelay(GameMode mode, float delay, Action<GameMode> damage)
    {
        // A delay of zero or less skips the wait. The mode is checked again afterwards because the
        // stage may have ended in the meantime.
        if (delay > 0f) yield return new WaitSeconds(delay);
        if (mode.IsAlive()) damage(mode);
    }
}

/// <summary>A stage object the player can set off; it carries an area damage.</summary>
public class InteractiveObject : StaticObject
{
    public int damage;
    /// <summary>
    /// Seconds from the moment the object goes off to its damage; for an explosion this comes on
    /// top of any camera wait.
    /// </summary>
    public float damageDelay;

    public override void OnTrigger(ObjectTriggerType trigger, HitData? hitData)
    {
        base.OnTrigger(trigger, hitData);
        completeTrigger = true;
    }
}

/// <summary>Loose parts that stay put until the object is hit, then fall and are pushed; a falling part hurts what it lands on.</summary>
public class PhysicsObject : InteractiveObject
{
    public enum ForceType { HitNormal = 0, Up = 1, Down = 2, Explosion = 3 }

    public float power = 100f;
    public Rigidbody[] rigidbodies = [];
    public ForceType forceType = ForceType.HitNormal;
    /// <summary>
    /// False until Push has handed out its forces. While false, a collision also triggers this
    /// object itself; afterwards its parts only pass hits on to others.
    /// </summary>
    bool isForce;

    public bool IsForce => isForce;

    protected override void Start()
    {
        base.Start();
        foreach (var body in rigidbodies)
        {
            if (!body.IsAlive()) continue;
            // A kinematic body ignores gravity and forces, which holds the part in place until
            // OnTrigger releases it.
            body.IsKinematic = true;
            // An existing CollisionEvents is reused, so a part gets no second one; OnDestroy
            // removes the handler added here.
            var events = body.GetComponent<CollisionEvents>() ?? body.GameObject.AddComponent<CollisionEvents>();
            events.AddCollisionEnter(OnCollisionEvent);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var body in rigidbodies)
            if (body.IsAlive() && body.GetComponent<CollisionEvents>() is { } events) events.RemoveCollisionEnter(OnCollisionEvent);
        base.OnDestroy();
    }

    public override void OnTrigger(ObjectTriggerType trigger, HitData? hitData)
    {
        base.OnTrigger(trigger, hitData);
        // The parts must be released before Push runs, since forces do not move a kinematic body.
        foreach (var body in rigidbodies)
            if (body.IsAlive() && body.IsKinematic) body.IsKinematic = false;
        Reaction(ObjectReactionType.TriggerHit, HitPart.Parts.None, 0);
        StartRoutine(Push(hitData));
    }

    /// <summary>
    /// Picks who gets pushed. If the hit's detailObject is one of the bodies, only that body is
    /// pushed and the others just drop; with no hit data or no match, each live body is pushed.
    /// </summary>
    IEnumerator Push(HitData? hitData)
    {
        Rigidbody? hitPart = null;
        if (hitData?.detailObject != null)
            foreach (var body in rigidbodies)
                if (body.IsAlive() && body.GameObject == hitData.detailObject) { hitPart = body; break; }

        if (hitPart != null) PushOne(hitPart, hitData!, own: true);
        else
            foreach (var body in rigidbodies)
                if (body.IsAlive()) PushOne(body, hitData, own: false);
        isForce = true;
        yield return new WaitForFixedStep();
    }

    void PushOne(Rigidbody body, HitData? hitData, bool own)
    {
        switch (forceType)
        {
            case ForceType.HitNormal:
                // The part that was hit flies along the camera's view with an impulse, or along +Z
                // without a main camera. Otherwise parts are pushed against the hit normal: normal
                // (0, 0, -1) with power 100 gives force (0, 0, 100). Without hit data that force
                // is zero and the parts simply fall.
                if (own) body.AddForce((Camera.Main?.Transform.Forward ?? Vector3.UnitZ) * power, ForceMode.Impulse);
                else body.AddForce(-(hitData?.hitNormal ?? Vector3.Zero) * power);
                break;
            case ForceType.Up:
                body.AddForce(Vector3.UnitY * power);
                break;
            case ForceType.Down:
                body.AddForce(-Vector3.UnitY * power);
                break;
            case ForceType.Explosion:
                // The burst is centred on the hit point, or on this object when there is no hit
                // data.
                body.AddExplosionForce(power, hitData?.hitPosition ?? Transform.Position, 10f, power);
                break;
        }
    }

    public void OnCollisionEvent(CollisionEvents events, Collision collision)
    {
        // Looks up through the parents, so touching a child collider counts as touching its owner.
        // Scenery without a BaseObject, and this object's own parts, are ignored.
        var other = collision.Collider.GameObject.GetComponentInParent<BaseObject>();
        if (other is null || other == this) return;
        var toOther = new HitData(GameObject, collision.Point) { detailObject = GameObject, hitNormal = collision.Normal, hitDamage = damage };
        other.OnTrigger(ObjectTriggerType.Interactive, toOther);
        if (isForce) return;
        // The roles are swapped here: the other object is named as the source of the hit that sets
        // this one off.
        var toSelf = new HitData(other.GameObject, collision.Point) { detailObject = other.GameObject, hitNormal = collision.Normal, hitDamage = damage };
        OnTrigger(ObjectTriggerType.Interactive, toSelf);
    }
}

/// <summary>Goes off with a blast that damages everything round it; a blast that kills every last target plays the kill camera first.</summary>
public class ExplosionObject : InteractiveObject
{
    public float radius;
    public GameObject? effectPrefab;
    public float destoryEffectTime;
    public float destoryTime;
    /// <summary>
    /// Filled by the damage forecast in OnTrigger and passed to DirectManager by Direct, so it must
    /// be filled before Direct is called.
    /// </summary>
    public List<BaseObject> hitTargets = new();

    public override void OnTrigger(ObjectTriggerType trigger, HitData? hitData)
    {
        base.OnTrigger(trigger, hitData);
        float delay = 0f;
        var mode = GameMode.Instance;
        // While a last direct is already running, the forecast is skipped and the blast goes off
        // without a camera wait.
        if (!DirectManager.LastDirectRunning && mode.IsAlive())
        {
            hitTargets.Clear();
            if (mode.CalculateDamageExplosionDamage(this, Transform.Position, radius, damage, hitTargets))
            {
                Direct(null);
                // Holds the blast back while the camera travels. With cameraMoveTime 1.5 and
                // damageDelay 0.2, the effect shows at 1.5 s and the damage lands at 1.7 s.
                delay = DirectManager.Instance.IsAlive() ? DirectManager.Instance.cameraMoveTime : 0f;
            }
        }
        StartRoutine(GoOff(delay));
    }

    IEnumerator GoOff(float delay)
    {
        if (delay > 0f) yield return new WaitSeconds(delay);
        // Hides the mesh at once, although the object itself stays until destoryTime has passed.
        if (GetComponent<MeshRenderer>() is { } mesh) mesh.Enabled = false;
        SpawnEffect(effectPrefab, destoryEffectTime);
        Destroy(GameObject, destoryTime);
        // Read now, because the object may already be destroyed when the delayed damage runs.
        var position = Transform.Position;
        StartAreaDamage(damageDelay, mode => mode.ExplosionDamage(this, position, radius, damage));
        Reaction(ObjectReactionType.TriggerHit, HitPart.Parts.None, 0);
    }

    public override void Direct(DelegateFunc.callParam04<HitData>? call)
    {
        motionState = ObjectMotionState.Direct;
        if (DirectManager.Instance.IsAlive()) DirectManager.Instance.Active(this, Camera.Main, call, hitTargets);
    }
}

/// <summary>Breaks with a damage box reaching high above it.</summary>
public class BrokenObject : InteractiveObject
{
    public float bounds = 1f;
    public GameObject? effectPrefab;
    public float destoryEffectTime;
    public float destoryTime;

    /// <summary>
    /// Goes off at once, with no damage forecast and no camera wait. The position is taken before
    /// the delay, as the object may be gone when the box damage is dealt.
    /// </summary>
    public override void OnTrigger(ObjectTriggerType trigger, HitData? hitData)
    {
        base.OnTrigger(trigger, hitData);
        SpawnEffect(effectPrefab, destoryEffectTime);
        Destroy(GameObject, destoryTime);
        var position = Transform.Position;
        StartAreaDamage(damageDelay, mode => mode.BoxDamage(this, position, bounds, damage));
        Reaction(ObjectReactionType.TriggerHit, HitPart.Parts.None, 0);
    }

    public override void Direct(DelegateFunc.callParam04<HitData>? call)
    {
        motionState = ObjectMotionState.Direct;
        if (DirectManager.Instance.IsAlive()) DirectManager.Instance.Active(this, Camera.Main, call);
    }
}

/// <summary>Sets off an alarm: its hidden children (guards, lights) appear.</summary>
public class AlarmObject : InteractiveObject
{
    public GameObject? mesh;
    public GameObject? effectPrefab;
    public float destoryEffectTime;

    public override void OnTrigger(ObjectTriggerType trigger, HitData? hitData)
    {
        base.OnTrigger(trigger, hitData);
        SpawnEffect(effectPrefab, destoryEffectTime);
        // Loops over a copy, so the child list may change while children wake up. Only direct
        // children are switched on; deeper ones keep their own active state.
        foreach (var child in Transform.Children.ToArray())
            if (!child.GameObject.ActiveSelf) child.GameObject.SetActive(true);
        Reaction(ObjectReactionType.TriggerHit, HitPart.Parts.None, 0);
    }

    public override void AttachHighlight()
    {
        base.AttachHighlight();
        if (mesh.IsAlive() && mesh.GetComponent<OutlineHighlight>() is null)
            mesh.AddComponent<OutlineHighlight>().highlighted = true;
    }

    public override void DettachHighlight()
    {
        base.DettachHighlight();
        if (mesh.IsAlive() && mesh.GetComponent<OutlineHighlight>() is { } h) h.highlighted = false;
    }
}
