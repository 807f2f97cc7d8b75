using System.Numerics;

namespace Hushfire.Engine;

/// <summary>Base of every collider; the physics world keeps the enabled ones.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}

/// <summary>A contact between two colliders.</summary>
public sealed class Collision
{
    public Collider Collider { get; init; } = null!;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>What a character controller's move ran into.</summary>
public sealed class ControllerColliderHit
{
    public Collider Collider { get; init; } = null!;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 MoveDirection { get; init; }
    public float MoveLength { get; init; }
    public GameObject GameObject => Collider.GameObject;
}
