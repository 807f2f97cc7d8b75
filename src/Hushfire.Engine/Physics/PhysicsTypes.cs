using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// Base of every collider. An enabled collider on an active object is part of the physics world;
/// it follows its transform (position, rotation, lossy scale) and moves with the nearest enabled
/// rigidbody among its object and ancestors, or stays static without one.
/// </summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;
    PhysicsMaterial? material;
    internal int ShapeVersion;
    internal Shape WorldShape;
    internal int SyncedTransformVersion = int.MinValue;
    internal int SyncedShapeVersion = int.MinValue;
    internal int ProxyId = -1;
    internal PhysicsWorld.TreeKind Tree;
    internal bool Registered;
    internal bool QueuedDirty;
    internal int MovedStamp;
    internal int PairCount;
    internal Rigidbody? Body;
    internal Transform? CachedTransform;
    internal Transform? CachedParent;
    internal Action? PlacementListener;
    /// <summary>The parked group standing for this collider in the tree, if any.</summary>
    internal PhysicsWorld.ColliderGroup? Group;

    /// <summary>A trigger reports overlaps (OnTrigger...) and never pushes anything.</summary>
    [Serialized]
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Registered) PhysicsWorld.Instance.Refile(this);
        }
    }

    /// <summary>Friction and bounce; null uses the default material.</summary>
    [Serialized]
    public PhysicsMaterial? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? Body : GetComponentInParent<Rigidbody>();

    /// <summary>The world axis-aligned box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = CurrentShape();
            return Bounds.FromMinMax(s.AabbMin, s.AabbMax);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var s = CurrentShape();
        return s.ClosestPoint(position);
    }

    /// <summary>Casts a ray against this collider only (triggers included).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0)) return false;
        var s = CurrentShape();
        if (!s.Raycast(ray.Origin, ray.Direction, maxDistance, PhysicsWorld.Instance.Settings.QueriesHitBackfaces, out float t, out var n, out int tri))
            return false;
        hit = new RaycastHit(this, ray.Origin + ray.Direction * t, n, t, tri);
        return true;
    }

    /// <summary>Builds the world shape from the current transform.</summary>
    internal abstract void BuildShape(Transform t, ref Shape shape);

    /// <summary>Marks the shape for rebuilding after a size field changed.</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        if (Registered) PhysicsWorld.Instance.MarkDirty(this);
    }

    internal Shape CurrentShape()
    {
        if (Registered)
        {
            PhysicsWorld.Instance.SyncCollider(this);
            return WorldShape;
        }
        var s = new Shape();
        if (HasGameObject) BuildShape(Transform, ref s);
        return s;
    }

    /// <summary>Friction used against another collider (average of both).</summary>
    internal float FrictionValue => material?.DynamicFriction ?? PhysicsMaterial.DefaultFriction;
    internal float BouncinessValue => material?.Bounciness ?? 0f;

    protected override void OnEnable() => PhysicsWorld.Instance.AddCollider(this);
    protected override void OnDisable() => PhysicsWorld.Instance.RemoveCollider(this);

    internal static float Finite(float v, float fallback = 0f) => float.IsFinite(v) ? v : fallback;
    internal static Vector3 Finite(Vector3 v) => new(Finite(v.X), Finite(v.Y), Finite(v.Z));
}

/// <summary>Surface response of a collider: friction (the two sides average) and bounce (the livelier side wins), each 0..1.</summary>
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.6f;
    public float DynamicFriction = DefaultFriction;
    public float StaticFriction = DefaultFriction;
    public float Bounciness;
}

/// <summary>One point of a contact between two colliders, seen from one of them.</summary>
public readonly struct ContactPoint
{
    public Vector3 Point { get; init; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>Negative when the colliders overlap.</summary>
    public float Separation { get; init; }
    public Collider ThisCollider { get; init; }
    public Collider OtherCollider { get; init; }
}

/// <summary>A contact between two colliders, as seen by one of them; the members describe the other.</summary>
public sealed class Collision
{
    static readonly ContactPoint[] none = Array.Empty<ContactPoint>();

    /// <summary>The other collider.</summary>
    public Collider Collider { get; init; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider? ThisCollider { get; init; }
    /// <summary>The first contact point.</summary>
    public Vector3 Point { get; init; }
    /// <summary>The first contact's normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>Velocity of the other body relative to this one at the first contact, before the step resolved it.</summary>
    public Vector3 RelativeVelocity { get; init; }
    /// <summary>The total impulse the solver applied in the last step, on this side.</summary>
    public Vector3 Impulse { get; init; }
    public IReadOnlyList<ContactPoint> Contacts { get; init; } = none;
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>What a character controller's move ran into.</summary>
public sealed class ControllerColliderHit
{
    public Collider Collider { get; init; } = null!;
    public CharacterController Controller { get; init; } = null!;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 MoveDirection { get; init; }
    public float MoveLength { get; init; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>One ray (or sweep) hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance, int triangleIndex = -1)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        TriangleIndex = triangleIndex;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    /// <summary>The triangle hit on a mesh collider, else -1.</summary>
    public int TriangleIndex { get; }
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public override string ToString() => $"Hit({Collider?.Name}, d={Distance:0.###}, p={Point}, n={Normal})";
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

public enum ForceMode
{
    /// <summary>A continuous force (newtons), applied over the next step.</summary>
    Force = 0,
    /// <summary>A continuous acceleration, mass ignored.</summary>
    Acceleration = 5,
    /// <summary>An instant impulse (newton-seconds).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Which sides of a character controller touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
