using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// A bullet effect on a rigid body: flies along its forward axis (or is tweened to a point), and on
/// touching an actor sets off its hit effect and goes, leaving its detached children behind.
/// </summary>
public class ProjectileMover : Behaviour
{
    public float speed = 15f;
    public float hitOffset;
    public bool UseFirePointRotation;
    public Vector3 rotationOffset = Vector3.Zero;
    public GameObject? hit;
    public GameObject? flash;
    public GameObject?[] Detached = Array.Empty<GameObject?>();

    /// <summary>Seconds a projectile lives without touching anything.</summary>
    public const float LifeTime = 5f;

    Rigidbody? rb;
    bool tweenMove;

    public bool IsTweened => tweenMove;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (flash != null)
        {
            var f = Instantiate(flash, Transform.Position, Quaternion.Identity);
            f.Transform.Forward = Transform.Forward;
            Destroy(f, MainDuration(f));
        }
        Destroy(GameObject, LifeTime);
    }

    protected override void FixedUpdate()
    {
        if (tweenMove || speed == 0f || rb == null) return;
        rb.Velocity = Transform.Forward * speed;
    }

    /// <summary>Moves the projectile to <paramref name="pos"/> in <paramref name="time"/> seconds along <paramref name="ease"/>.</summary>
    public void TweenMoveTo(Vector3 pos, float time, Ease ease)
    {
        tweenMove = true;
        rb ??= GetComponent<Rigidbody>();
        Transform.TweenMove(pos, time).SetEase(ease);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // an actor's colliders sit on its body parts, below the object that carries the actor
        if (collision.Collider.GetComponentInParent<BaseObject>() is null) return;
        if (rb != null) rb.Constraints = RigidbodyConstraints.FreezeAll;
        speed = 0f;
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : new ContactPoint { Point = collision.Point, Normal = collision.Normal };
        var rotation = Rotation.FromToRotation(Vector3.UnitY, contact.Normal);
        var position = contact.Point + contact.Normal * hitOffset;
        if (hit != null)
        {
            var h = Instantiate(hit, position, rotation);
            if (UseFirePointRotation) h.Transform.Rotation = Transform.Rotation * Rotation.Euler(0f, 180f, 0f);
            else if (rotationOffset != Vector3.Zero) h.Transform.Rotation = Rotation.Euler(rotationOffset);
            else h.Transform.LookAt(contact.Point + contact.Normal);
            Destroy(h, MainDuration(h));
        }
        foreach (var d in Detached)
            if (d != null) d.Transform.SetParent(null, true);
        Destroy(GameObject);
    }

    /// <summary>The main duration of an effect's particle system (its own, else its first child's).</summary>
    static float MainDuration(GameObject effect)
    {
        var ps = effect.GetComponent<ParticleSystem>();
        if (ps == null && effect.Transform.ChildCount > 0) ps = effect.Transform.GetChild(0).GetComponent<ParticleSystem>();
        return ps?.Duration ?? 0f;
    }
}
