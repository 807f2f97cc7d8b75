using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>The three endings of the kill camera, their follow routines, bounce flashes and effects.</summary>
public partial class DirectManager
{
    /// <summary>The one name of the spine bone, shared with the humanoid template and its ragdoll.</summary>
    public static readonly string SpineBone = HumanoidRig.NameOf(HumanBone.Spine);

    /// <summary>
    /// How long the endings' pushes act, as forces: taken as impulses their sizes would throw a
    /// 20 kg ragdoll out of the diorama at tens of metres a second; for one physics step they barely move it.
    /// </summary>
    public const float PushSeconds = 0.1f;

    static void Push(Rigidbody? body, Vector3 force) => body?.AddForce(force * PushSeconds, ForceMode.Impulse);

    static void PushAt(Rigidbody? body, Vector3 force, Vector3 point) => body?.AddForceAtPosition(force * PushSeconds, point, ForceMode.Impulse);

    Tween? Shake(bool late)
    {
        if (activeCamera is null) return null;
        var t = activeCamera.Transform.TweenShakePosition(0.5f, 1f, 10000, fadeOut: true);
        if (late) t.SetUpdate(TweenUpdate.Late, true);
        return t;
    }

    static RagdollMixer? MixerOf(BaseObject o) => o.GetComponent<RagdollMixer>();

    /// <summary>
    /// Hands an actor's body to its ragdoll: the ragdoll's bones stop meeting the actor's own hit
    /// boxes, which sit where they are and would hold the body in place against any push.
    /// </summary>
    static void ToRagdoll(BaseObject o)
    {
        var ragdoll = o.Transform.Parent?.Find("Ragdoll");
        if (ragdoll != null)
        {
            var bones = ragdoll.GameObject.GetComponentsInChildren<Collider>(true);
            var boxes = o.GetComponentsInChildren<Collider>(true);
            foreach (var a in bones)
                foreach (var b in boxes)
                    Physics.IgnoreCollision(a, b);
        }
        MixerOf(o)?.Transition(RagdollMixer.DeadState);
    }

    static Rigidbody? SpineOf(BaseObject o) => o.GetRagdollRigidbody(SpineBone);

    static Vector3 Normalised(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>An explosive last target: the people it blew up fly outwards and upwards in slow motion.</summary>
    IEnumerator ExplosionDirect()
    {
        if (enableShakeCamera) Shake(late: true);
        if (cc != null) cc.Height = cc.Radius;
        if (animator != null)
        {
            animator.Speed = 1f;
            GlobalFunc.OnDisableAnimation(animator);
        }
        Time.TimeScale = 0.05f;
        foreach (var sub in subObjs.ToArray())
        {
            if (!sub.IsAlive()) continue;
            ToRagdoll(sub);
            sub.GetComponent<Animator>()?.Play("Last Pose 05");
            var d = sub.Transform.Position - targetPosition;
            d.Y = 0f;
            d = Normalised(d);
            d.Y = 1f;
            Push(SpineOf(sub), Normalised(d) * 400f);
        }
        yield return new WaitRealSeconds(directTime);
        FinishStage();
    }

    /// <summary>No ragdoll: the target is stunned, blown up as a frozen pose and thrown, the camera following.</summary>
    IEnumerator FunnyDirect2()
    {
        if (enableShakeCamera) Shake(late: false);
        if (cc != null) cc.Height = cc.Radius;
        if (animator is null || !targetObj.IsAlive())
        {
            FinishStage();
            yield break;
        }
        animator.Speed = 1f;
        GlobalFunc.OnDisableAnimation(animator);
        PlayIntakeExplosion();
        animator.Play("Stunned");
        yield return new WaitSeconds(2.4f);
        animator.Play("ForceExplosion");
        yield return new WaitSeconds(0.01f);
        animator.Speed = 0f;
        PlayForceExplosion();
        PlayHipTrail();
        PlaySoundFlyout();
        Tween? spin = null;
        bool spinHips = false;
        if (enabelRotation && targetObj.IsAlive())
        {
            var hips = targetObj.GetHips();
            spinHips = hips != null;
            var t = hips ?? targetObj.Transform;
            spin = Tween.To(() => 0f, _ => t.Rotate(new Vector3(spinHips ? 5f : 50f, 0, 0)), 1f, 0.1f).SetLoops(-1, LoopType.Incremental);
        }
        var follow = StartRoutine(RunDirectLookAt());
        yield return new WaitSeconds(directTime - 0.3f);
        if (targetObj.IsAlive()) GameMode.Instance?.PlayShining(targetObj.Transform.Position);
        PlaySoundShining();
        yield return new WaitSeconds(0.3f);
        StopRoutine(follow);
        if (spin != null)
        {
            if (spinHips) spin.Complete();
            spin.Kill();
        }
        FinishStage();
    }

    /// <summary>A ragdoll: the shot throws the body, a side camera watches it in slow motion, then it falls at full speed.</summary>
    IEnumerator RagdollDirect()
    {
        var target = targetObj!;
        isShotImpactSection = true;
        if (enableShakeCamera) Shake(late: true);
        if (animator != null)
        {
            animator.Speed = 1f;
            GlobalFunc.OnDisableAnimation(animator);
        }
        var mixer = MixerOf(target);
        ToRagdoll(target);
        animator?.Play("Last Pose 05");
        var f = Camera.Main?.Transform.Forward ?? directMovementVelocity;
        var hit = target.LastHitData;
        if (target.GetComponent<Rigidbody>() is { } body) PushAt(body, Normalised(f) * 1000f, hit?.hitPosition ?? target.Transform.Position);
        if (hit?.detailObject is { } detail)
        {
            var bone = target.GetRagdollRigidbody(detail.Name);
            if (bone != null) Push(bone, Normalised(new Vector3(f.X, 0, f.Z)) * 1000f);
            else Push(SpineOf(target), Normalised(new Vector3(f.X, 1, f.Z)) * 1000f);
        }
        Time.TimeScale = 0.05f;
        StartRoutine(RunMovementLeftCamera(directTime));
        yield return new WaitRealSeconds(directTime);
        Time.TimeScale = 1f;
        PlayHipTrail();
        PlaySoundFlyout();
        if (mixer != null) mixer.Enabled = false;
        if (animator != null) animator.Enabled = false;
        var follow = StartRoutine(RunDirectLookAt_Ragdoll());
        yield return new WaitRealSeconds(directTime);
        if (target.IsAlive()) GameMode.Instance?.PlayShining(target.Transform.Position);
        PlaySoundShining();
        yield return new WaitSeconds(0.3f);
        StopRoutine(follow);
        isShotImpactSection = false;
        FinishStage();
        targetObj = null;
        subObjs.Clear();
    }

    /// <summary>Places the camera beside the flying body: right, else left, else above, whichever side no static scenery blocks.</summary>
    public IEnumerator RunMovementLeftCamera(float t)
    {
        PlaceSideCamera();
        realTimeStartup = Time.RealtimeSinceStartup;
        yield return new WaitRealSeconds(t);
    }

    /// <summary>The side camera's placement; false when all three sides are blocked (the camera stays).</summary>
    public bool PlaceSideCamera()
    {
        if (activeCamera is null || !targetObj.IsAlive()) return false;
        var cam = activeCamera.Transform;
        var p = (targetObj.GetHips() ?? targetObj.Transform).Position;
        var h = Normalised(new Vector3(directMovementVelocity.X, 0, directMovementVelocity.Z));
        bool placed = false;
        foreach (var offset in new[] { cam.Right * 3f, -cam.Right * 3f, Vector3.UnitY * 3f })
        {
            if (RayCollision(offset + directMovementVelocity, p)) continue;
            cam.Position = p + offset + h;
            placed = true;
            break;
        }
        cam.LookAt(p);
        if (cam.GameObject.GetComponent<Rigidbody>() is { } body) Destroy(body);
        return placed;
    }

    /// <summary>Whether a ray from the position along the direction meets any static scenery.</summary>
    public static bool RayCollision(Vector3 direction, Vector3 position)
    {
        if (direction.LengthSquared() < 1e-12f) return false;
        foreach (var hit in Physics.RaycastAll(new Ray(position, Vector3.Normalize(direction))))
            if (hit.Collider.GameObject.IsStatic) return true;
        return false;
    }

    /// <summary>One bounce: a flash where it hit and a moment of frozen time; after four, bounces only turn the flight.</summary>
    IEnumerator Bounce()
    {
        if (!directHit || directHitCount > 3) yield break;
        if (colliderHit.IsAlive())
        {
            var flash = Instantiate(colliderHit, directMovementHitPos, Quaternion.Identity);
            flash.SetActive(true);
            flash.Transform.LocalScale = new Vector3(3f);
            Destroy(flash, 0.25f);
        }
        Time.TimeScale = 0.00001f;
        yield return new WaitRealSeconds(0.25f);
        Time.TimeScale = 1f;
        directHit = false;
        directHitCount++;
    }

    void MoveController(BaseObject target)
    {
        if (cc is null) return;
        cc.Move(directMovementVelocity * (target.GetHips() != null ? 0.4f : 0.7f));
    }

    readonly List<ParticleSystem> particles = new();

    void TurnParticles(BaseObject target)
    {
        var euler = new Vector3(directMovementVelocity.X + 1.5707964f, directMovementVelocity.Y, directMovementVelocity.Z);
        target.GameObject.GetComponentsInChildren(particles);
        foreach (var ps in particles)
            if (ps.GameObject != target.GameObject) ps.Transform.Rotation = Rotation.Euler(euler);
    }

    IEnumerator RunDirectLookAt()
    {
        while (true)
        {
            if (directHit && directHitCount <= 3) yield return Bounce();
            var target = targetObj;
            if (!target.IsAlive()) yield break;
            activeCamera?.Transform.LookAt(target.Transform.Position);
            MoveController(target);
            TurnParticles(target);
            yield return null;
        }
    }

    IEnumerator RunDirectLookAt_Ragdoll()
    {
        while (true)
        {
            if (directHit && directHitCount <= 3) yield return Bounce();
            var target = targetObj;
            if (!target.IsAlive()) yield break;
            var hips = target.GetHips();
            var look = hips ?? target.Transform;
            activeCamera?.Transform.LookAt(look.Position);
            MoveController(target);
            if (enabelRotation)
                look.Rotation = Rotation.AngleAxis((hips != null ? 20f : 200f) * Time.DeltaTime, target.Transform.Forward) * look.Rotation;
            TurnParticles(target);
            yield return null;
        }
    }

    GameObject? Spawn(GameObject? template, Vector3 position, Quaternion rotation, float scale, float life, Transform? parent = null)
    {
        if (!template.IsAlive()) return null;
        var fx = parent != null ? Instantiate(template, parent, false) : Instantiate(template, position, rotation);
        fx.SetActive(true);
        fx.Transform.LocalScale = new Vector3(scale);
        foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>()) ps.Play();
        Destroy(fx, life);
        return fx;
    }

    public void PlayIntakeExplosion()
    {
        if (targetObj.IsAlive()) Spawn(intakeExplosionPrefab, targetObj.Transform.Position + Vector3.UnitY, Quaternion.Identity, 1.8f, 3.4f);
    }

    public void PlayForceExplosion()
    {
        if (targetObj.IsAlive()) Spawn(forceExplosionPrefab, targetObj.Transform.Position, targetObj.Transform.Rotation, 5f, 3f);
    }

    static Transform? RootBone(BaseObject o) => o.Transform.Find("Root") ?? o.Transform.Find("root");

    /// <summary>A trail from the hips of a walking NPC, sized against its root's scale.</summary>
    public void PlayHipTrail()
    {
        if (!targetObj.IsAlive() || targetObj.GetType() != typeof(Mover) || targetObj.GetHips() is not { } hips) return;
        float s = RootBone(targetObj)?.LocalScale.X ?? 1f;
        if (s == 0f) s = 1f;
        var fx = Spawn(footTailPrefab, Vector3.Zero, Quaternion.Identity, 5f / s, 3f, hips);
        if (fx != null) fx.Transform.LocalPosition += new Vector3(0, 0.5f, 0);
    }

    public void PlayFootTrail()
    {
        if (!targetObj.IsAlive()) return;
        var fx = Spawn(footTailPrefab, Vector3.Zero, Quaternion.Identity, 1f, 3f, RootBone(targetObj) ?? targetObj.Transform);
        if (fx != null) fx.Transform.LocalPosition += new Vector3(0, 0.5f, 0);
    }

    public void PlaySoundShining()
    {
        DioramaSound.Instance?.SoundFXPlayOneShot(soundShining);
    }

    public void PlaySoundFlyout()
    {
        if (soundFlyout.Length > 0) DioramaSound.Instance?.SoundFXPlayOneShot(soundFlyout[Rng.Shared.Range(0, soundFlyout.Length)]);
    }
}
