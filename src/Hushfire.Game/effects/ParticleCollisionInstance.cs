/*
 * Moves a bullet effect in a straight line to a target over a given time, then spawns the impact
 * templates and schedules their removal. TweenMoveTo stores the hit and starts RunMove, which
 * waits a frame, steps the position once per frame and ends in MoveEnd, where State becomes
 * Arrived.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using DioramaUtil;

/// <summary>
/// A bullet effect that flies to a recorded hit and, on arrival, sets off its impact effects at the
/// hit point. The kill camera sets <see cref="scaleTime"/> to its slow motion every frame.
/// </summary>
public class ParticleCollisionInstance : Behaviour
{
    public GameObject?[] EffectsOnCollision = Array.Empty<GameObject?>();
    public float DestroyTimeDelay = 5f;
    public bool UseWorldSpacePosition;
    public float Offset;
    public Vector3 rotationOffset = Vector3.Zero;
    public bool useOnlyRotationOffset = true;
    public bool UseFirePointRotation;
    public bool DestoyMainEffect = true;
    public float scaleTime = 1f;

    ParticleSystem? part;
    HitData? hitData;

    public enum FlightState { Idle, Flying, Arrived }

    public FlightState State { get; private set; }

    protected override void Start()
    {
        part = GetComponent<ParticleSystem>();
        if (part != null && !part.IsPlaying) part.Play();
    }

    /// <summary>Flies to <paramref name="pos"/> over <paramref name="time"/> seconds; the impacts go to the hit's own point.</summary>
    public void TweenMoveTo(Vector3 pos, float time, Ease ease, HitData hitData)
    {
        this.hitData = hitData;
        StartRoutine(RunMove(pos, time));
    }

    IEnumerator RunMove(Vector3 pos, float time)
    {
        State = FlightState.Flying;
        var start = Transform.Position;
        float elapsed = 0f;
        yield return null;
        while (true)
        {
            // A time of zero or less gives 1, which avoids dividing by zero and puts the object
            // straight at pos.
            Transform.Position = Vector3.Lerp(start, pos, MathEx.Clamp01(time > 0f ? elapsed / time : 1f));
            // Reading scaleTime on every step lets slow motion change in mid-flight: at 0.1, a
            // 1-second flight lasts about 10 seconds.
            elapsed += Time.DeltaTime * scaleTime;
            if (elapsed > time) break;
            yield return null;
        }
        MoveEnd();
    }

    void MoveEnd()
    {
        State = FlightState.Arrived;
        var hit = hitData;
        // Without a hit no impacts are spawned, but the effect itself can still be scheduled for
        // removal below.
        if (hit != null)
        {
            foreach (var template in EffectsOnCollision)
            {
                if (template == null) continue;
                var go = Instantiate(template, hit.hitPosition + hit.hitNormal * Offset, Quaternion.Identity);
                if (!UseWorldSpacePosition) go.Transform.SetParent(Transform, true);
                if (UseFirePointRotation) go.Transform.LookAt(Transform.Position);
                else if (rotationOffset != Vector3.Zero && useOnlyRotationOffset) go.Transform.Rotation = Rotation.Euler(rotationOffset);
                else
                {
                    // The default settings lead here, since a zero rotationOffset fails the test
                    // above: the impact faces along the surface normal and is then turned by the
                    // offset.
                    go.Transform.LookAt(hit.hitPosition + hit.hitNormal);
                    go.Transform.Rotation *= Rotation.Euler(rotationOffset);
                }
                Destroy(go, DestroyTimeDelay);
            }
        }
        if (DestoyMainEffect) Destroy(GameObject, DestroyTimeDelay);
    }
}
