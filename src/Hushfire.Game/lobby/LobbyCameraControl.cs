/*
 * Eases the object it sits on from its current pose to one of a ring of camera points.
 * MovementNext and MovementPrev pick the index, StartMovementCamera records the starting pose, and
 * Update advances the rate from 0 to 1. A rate of exactly 1 means at rest, and only then is a new
 * request taken.
 */
using System.Numerics;
using Hushfire.Engine;

/// <summary>Moves the lobby's camera rig between its camera points, one eased step per request.</summary>
public class LobbyCameraControl : Behaviour
{
    public float transSpeed = 1f;
    public GameObject?[] camTransforms = Array.Empty<GameObject?>();
    public int camIndex;
    public float currentMovementRate = 1f;
    public GameObject? targetObject;
    public Vector3 prePosition;
    public Quaternion preRotation = Quaternion.Identity;

    public bool IsMoving => currentMovementRate < 1f;

    public void MovementNext()
    {
        // The exact comparison works because Update caps the rate at 1f. Requests made during a
        // move are dropped, not queued.
        if (currentMovementRate != 1f || camTransforms.Length == 0) return;
        camIndex = (camIndex + 1) % camTransforms.Length;
        StartMovementCamera();
    }

    public void MovementPrev()
    {
        if (currentMovementRate != 1f || camTransforms.Length == 0) return;
        // Adding the length keeps the remainder from going negative: from 0 with four points, 3 %
        // 4 gives 3.
        camIndex = (camIndex - 1 + camTransforms.Length) % camTransforms.Length;
        StartMovementCamera();
    }

    public void StartMovementCamera()
    {
        if (camIndex < 0 || camIndex >= camTransforms.Length || !camTransforms[camIndex].IsAlive()) return;
        currentMovementRate = 0f;
        targetObject = camTransforms[camIndex];
        prePosition = Transform.Position;
        preRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        // With no target, or one destroyed mid-move, the rig stays where it is and the rate
        // returns to 1 so new requests are accepted.
        if (!targetObject.IsAlive())
        {
            targetObject = null;
            currentMovementRate = 1f;
            return;
        }
        currentMovementRate = Math.Min(currentMovementRate + Time.DeltaTime * transSpeed, 1f);
        float t = currentMovementRate;
        // The target's pose is read every frame, so a moving point is still met at the end.
        var to = targetObject!.Transform;
        var p = to.Position;
        var q = to.Rotation;
        Transform.Position = new Vector3(InOutCubic(prePosition.X, p.X, t), InOutCubic(prePosition.Y, p.Y, t), InOutCubic(prePosition.Z, p.Z, t));
        var r = new Quaternion(InOutCubic(preRotation.X, q.X, t), InOutCubic(preRotation.Y, q.Y, t), InOutCubic(preRotation.Z, q.Z, t), InOutCubic(preRotation.W, q.W, t));
        // component-wise easing leaves the rotation slightly off unit length mid-way
        Transform.Rotation = r.LengthSquared() > 1e-6f ? Quaternion.Normalize(r) : q;
        if (currentMovementRate >= 1f) targetObject = null;
    }

    /// <summary>
    /// Cubic ease in and out for t from 0 to 1. From 0 to 8, t = 0.25 gives 0.5, t = 0.5 gives 4
    /// and t = 0.75 gives 7.5.
    /// </summary>
    public static float InOutCubic(float a, float b, float t)
    {
        float u = 2f * t;
        return u < 1f ? a + (b - a) / 2f * u * u * u : a + (b - a) / 2f * ((u - 2f) * (u - 2f) * (u - 2f) + 2f);
    }
}
