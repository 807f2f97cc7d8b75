using System.Collections;
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;

/// <summary>
/// The kill camera: takes the camera from the rig, pauses the stage, flies behind the bullet to the
/// last hit, delivers it on arrival, plays one of the endings and hands the stage back to its end check.
/// </summary>
public partial class DirectManager : Behaviour
{
    public enum DirectPoseState { LastPose1 = 0, LastPose2 = 1, LastPose3 = 2, LastPose4 = 3 }

    public static DirectManager? Instance;

    public GameObject? projectilePrefab;
    public GameObject? intakeExplosionPrefab;
    public GameObject? forceExplosionPrefab;
    public GameObject? footTailPrefab;
    public GameObject? colliderHit;
    public float directTime = 3f;
    public float cameraMoveTime = 1.5f;
    public bool enableRhythmFrame;
    public bool enableShakeCamera;
    public bool enabelRotation;
    public DirectPoseState directPoseState = DirectPoseState.LastPose1;
    public AudioSource? soundShining;
    public AudioSource[] soundFlyout = Array.Empty<AudioSource>();

    [NonSerialized] public BaseObject? targetObj;
    [NonSerialized] public Camera? activeCamera;
    [NonSerialized] public Vector3 directMovementVelocity;
    [NonSerialized] public Vector3 directMovementHitPos;
    [NonSerialized] public bool directHit;
    [NonSerialized] public int directHitCount;
    DelegateFunc.callParam04<HitData>? call;
    CharacterController? cc;
    Animator? animator;
    readonly List<BaseObject> subObjs = new();
    Vector3 targetPosition;
    readonly List<BaseObject> exObjs = new();
    bool isShotImpactSection;
    float realTimeStartup;
    float scaleTime = 1f;
    GameObject? bullet;

    /// <summary>True from the start of a kill camera; only the ragdoll ending lets go of its target.</summary>
    public bool IsLastDirect => targetObj.IsAlive() || subObjs.Count > 0;

    /// <summary>Whether the stage's kill camera runs (false when the stage has none).</summary>
    public static bool LastDirectRunning => Instance.IsAlive() && Instance.IsLastDirect;

    public float ScaleTime => scaleTime;
    public bool IsShotImpactSection => isShotImpactSection;
    public float RealTimeStartup => realTimeStartup;
    public GameObject? Bullet => bullet;
    public IReadOnlyList<BaseObject> ExObjs => exObjs;
    public IReadOnlyList<BaseObject> SubObjs => subObjs;

    /// <summary>Raised when an ending starts, with its name (logs and tests).</summary>
    public event Action<string>? EndingStarted;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>True for the extra victims of a multi-kill (not for the followed one).</summary>
    public bool IsExObjects(BaseObject obj)
    {
        for (int i = 0; i < exObjs.Count - 1; i++)
            if (exObjs[i] == obj) return true;
        return false;
    }

    public void Active(BaseObject obj, Camera? camera, DelegateFunc.callParam04<HitData>? call, List<BaseObject>? subs = null)
    {
        targetObj = obj;
        targetPosition = obj.Transform.Position;
        activeCamera = camera;
        this.call = call;
        subObjs.Clear();
        if (subs != null) subObjs.AddRange(subs.Where(s => s.IsAlive()));
        exObjs.Clear();
        cc = obj.GetComponent<CharacterController>();
        animator = obj.GetComponent<Animator>();
        obj.ResetTask();
        TakeStage();
        obj.DettachHighlight();
        foreach (var s in subObjs) s.DettachHighlight();
        BeginFlightState();
        StartRoutine(RunApproach(multi: false));
    }

    public void ActiveEX(List<BaseObject> objs, Camera? camera, DelegateFunc.callParam04<HitData>? call)
    {
        var list = objs.Where(o => o.IsAlive()).ToList();
        if (list.Count == 0) return;
        targetObj = list[^1];
        targetPosition = targetObj.Transform.Position;
        activeCamera = camera;
        this.call = call;
        subObjs.Clear();
        exObjs.Clear();
        exObjs.AddRange(list);
        cc = targetObj.GetComponent<CharacterController>();
        animator = targetObj.GetComponent<Animator>();
        targetObj.MotionState = BaseObject.ObjectMotionState.Direct;
        foreach (var o in list)
        {
            o.ResetTask();
            o.DettachHighlight();
        }
        TakeStage();
        BeginFlightState();
        StartRoutine(RunApproach(multi: true));
    }

    /// <summary>The camera leaves the rig, the stage pauses and the play interface goes.</summary>
    void TakeStage()
    {
        if (activeCamera != null)
        {
            activeCamera.NearClipPlane = 0.01f;
            activeCamera.Transform.SetParent(null, true);
        }
        var mode = GameMode.Instance;
        if (mode != null) mode.Paused = true;
        mode?.offScreenIndicatorManager?.Clear();
        mode?.dioramaController?.StopController();
        mode?.dioramaController?.SetCrossHairVisible(false);
        SkillSystem.Instance?.Stop();
        mode?.CloseUI();
    }

    void BeginFlightState()
    {
        var to = (targetObj?.LastHitData?.hitPosition ?? targetPosition) - (activeCamera?.Transform.Position ?? Vector3.Zero);
        directMovementVelocity = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : Vector3.UnitZ;
        directMovementHitPos = Vector3.Zero;
        directHit = false;
        directHitCount = 0;
        scaleTime = 1f;
    }

    Vector3 HitPosition => targetObj?.LastHitData?.hitPosition ?? targetPosition;

    IEnumerator RunApproach(bool multi)
    {
        DioramaSound.Instance?.PlaySoundLastShot();
        SpawnBullet();
        var mode = GameMode.Instance;
        mode?.EnableMangaFlashFilter(true);
        mode?.EnableMotionBlur(true);
        if (enableRhythmFrame) mode?.EnableRhythmFrame(true, cameraMoveTime);
        yield return RunCameraFlight(multi);
        mode?.EnableRhythmFrame(false, 1.5f);
        mode?.EnableMangaFlashFilter(false);
        mode?.EnableMotionBlur(false);
        if (multi) HitPassedVictims();
        var target = targetObj;
        if (target?.LastHitData is { } hit) call?.Invoke(hit);
        if (!target.IsAlive())
        {
            FinishStage();
            yield break;
        }
        if (!multi && target.GetType() == typeof(ExplosionObject)) StartEnding(nameof(ExplosionDirect), ExplosionDirect());
        else if (!HasRagdoll(target)) StartEnding(nameof(FunnyDirect2), FunnyDirect2());
        else StartEnding(nameof(RagdollDirect), RagdollDirect());
    }

    void StartEnding(string name, IEnumerator ending)
    {
        Log.Info("Kill camera ending: " + name);
        EndingStarted?.Invoke(name);
        StartRoutine(ending);
    }

    static bool HasRagdoll(BaseObject target) => target.Transform.Parent?.Find("Ragdoll") != null;

    Vector3 bulletStart;

    void SpawnBullet()
    {
        bullet = null;
        if (!projectilePrefab.IsAlive() || activeCamera is null) return;
        var cam = activeCamera.Transform;
        bullet = Instantiate(projectilePrefab, cam.Position + cam.Forward - cam.Up * 0.5f, cam.Rotation);
        bullet.SetActive(true);
        bulletStart = bullet.Transform.Position;
        var to = HitPosition - bulletStart;
        if (to.LengthSquared() > 1e-8f) bullet.Transform.Forward = to;
        projectile = bullet.GetComponent<ProjectileMover>();
        particleProjectile = projectile is null ? bullet.GetComponent<ParticleCollisionInstance>() : null;
        if (projectile != null) projectile.TweenMoveTo(HitPosition, cameraMoveTime + 0.2f, Ease.OutCubic);
        else if (particleProjectile != null && targetObj?.LastHitData is { } hit) particleProjectile.TweenMoveTo(HitPosition, cameraMoveTime, Ease.Linear, hit);
    }

    ProjectileMover? projectile;
    ParticleCollisionInstance? particleProjectile;

    /// <summary>
    /// The bullet's own movers fly it; a bare template is eased out to the hit here, slowed with the
    /// flight in a multi-kill (else nothing would carry the bullet the camera looks back at).
    /// </summary>
    void MoveBullet(float f)
    {
        if (!bullet.IsAlive()) return;
        if (particleProjectile != null) particleProjectile.scaleTime = scaleTime;
        if (projectile != null || particleProjectile != null) return;
        float d = cameraMoveTime + 0.2f;
        bullet.Transform.Position = Vector3.Lerp(bulletStart, HitPosition, Easing.Evaluate(Ease.OutCubic, d > 0f ? f / d : 1f));
    }

    readonly HashSet<BaseObject> passed = new();

    /// <summary>
    /// Flies the camera to 2.5 units short of the hit along the view direction, looking back at the
    /// bullet; in a multi-kill every victim the bullet passes nearly freezes the flight for a second.
    /// </summary>
    IEnumerator RunCameraFlight(bool multi)
    {
        passed.Clear();
        scaleTime = 1f;
        if (activeCamera is null) yield break;
        var cam = activeCamera.Transform;
        var start = cam.Position;
        var end = HitPosition - cam.Forward * 2.5f;
        cam.TweenShakePosition(cameraMoveTime, 1.5f, 10, fadeOut: false);
        float f = 0f;
        while (f <= cameraMoveTime)
        {
            MoveBullet(f);
            // placed first, then turned from there: the shake only jitters the picture, it does not swing it
            cam.Position = Vector3.Lerp(start, end, cameraMoveTime > 0f ? f / cameraMoveTime : 1f);
            // a bullet the camera has just passed (it starts a frame late) is not looked back at
            if (bullet.IsAlive() && Vector3.Dot(bullet.Transform.Position - cam.Position, end - start) > 0f) cam.LookAt(bullet.Transform.Position);
            // in whatever order the list holds them, each victim the bullet passes is hit once
            if (multi && bullet.IsAlive())
                for (int i = 0; i < exObjs.Count - 1; i++)
                {
                    var v = exObjs[i];
                    if (!v.IsAlive() || passed.Contains(v) || Vector3.Distance(bullet.Transform.Position, v.Transform.Position) > 3f) continue;
                    HitVictim(v);
                    StartRoutine(RunScaleTime());
                }
            f += Time.DeltaTime * scaleTime;
            yield return null;
        }
        // the flight lands on its end point (the last frame stopped short of it)
        cam.Position = end;
        MoveBullet(cameraMoveTime + 0.2f);
        if (bullet.IsAlive()) cam.LookAt(bullet.Transform.Position);
        if (bullet.IsAlive() && projectile is null && particleProjectile is null) Destroy(bullet, 0.5f);
    }

    /// <summary>Victims the bullet never came near (they stood beyond the followed one) still get their hit on arrival.</summary>
    void HitPassedVictims()
    {
        for (int i = 0; i < exObjs.Count - 1; i++)
            if (exObjs[i].IsAlive() && !passed.Contains(exObjs[i])) HitVictim(exObjs[i]);
    }

    /// <summary>A passed victim gets its hit and, killed, its death (a bystander's hit reaction alone would send it running).</summary>
    void HitVictim(BaseObject v)
    {
        passed.Add(v);
        v.OnTrigger(BaseObject.ObjectTriggerType.Hit, v.LastHitData);
        if (!v.IsLive && v is Mover m)
        {
            m.ResetTask();
            m.DeadMotion();
        }
    }

    IEnumerator RunScaleTime()
    {
        scaleTime = 0.01f;
        yield return new WaitSeconds(1f);
        scaleTime = 1f;
    }

    /// <summary>The stage gets its time, its pause and its end check back.</summary>
    void FinishStage()
    {
        Time.TimeScale = 1f;
        var mode = GameMode.Instance;
        if (mode is null) return;
        mode.Paused = false;
        mode.CheckTarget();
    }

    /// <summary>A moving target ran into something: the flight direction bounces off it.</summary>
    public void UpdateCollider(ControllerColliderHit hit) => UpdateCollider(hit.Point, hit.Normal);

    public void UpdateCollider(Vector3 point, Vector3 normal)
    {
        if (normal.LengthSquared() > 1e-8f) directMovementVelocity = Vector3.Reflect(directMovementVelocity, Vector3.Normalize(normal));
        directMovementHitPos = point;
        directHit = true;
    }

    protected override void Update()
    {
        if (!isShotImpactSection || cc is null || !targetObj.IsAlive()) return;
        var root = targetObj.Transform.Find("Root");
        if (root != null) cc.Transform.Position = root.Position;
    }
}
