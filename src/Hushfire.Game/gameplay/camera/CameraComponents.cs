/*
 * Drives cameras in several ways: scripted shots, free look, stepped field of view, a turntable
 * and head following. A shot starts in DControls.OnClickShot, which activates a CameraTimeline and
 * calls Play; that lends the main camera's tag and audio listener to a second camera.
 * ShotCamera.Update then moves the shot through a travel phase and an end phase until End restores
 * the main camera and calls back to ShotEnd. DControls also steps the zoom through FOVMovement on
 * its own object. The remaining behaviours work alone, each from its own Start and Update.
 */
using System.Numerics;
using Hushfire.Engine;

/// <summary>Base of the scripted shot cameras: hands the main camera's role to a second camera and back.</summary>
public class CameraTimeline : Behaviour
{
    public enum CT_STATE { _None = -1, _Play = 0, _End = 1 }

    public GameObject? baseLookTarget;
    public Camera? movementCamera;
    public Vector3 cameraOffset;
    public float totalTime = 5f;
    protected bool isPlay;
    protected Camera? baseCamera;
    protected CT_STATE baseState = CT_STATE._None;
    protected DelegateFunc.call? OnCall;
    /// <summary>
    /// The tag the second camera had before the shot, kept here in case the main camera is gone
    /// when the shot ends.
    /// </summary>
    string shotTag = GameObject.Untagged;

    public bool IsPlay => isPlay;
    public CT_STATE BaseState => baseState;

    protected override void Start() => isPlay = false;

    public virtual void Play(DelegateFunc.call? call) => BasePlaySetting(call);

    /// <summary>
    /// The target is ignored at this level; ShotCamera overrides this overload to use it.
    /// </summary>
    public virtual void Play(Vector3 target, DelegateFunc.call? call) => BasePlaySetting(call);

    public virtual void End()
    {
        // Restoring comes before the callback, so the callback finds the main camera back in its
        // role and may start another shot.
        RestoreSetting();
        OnCall?.Invoke();
    }

    /// <summary>
    /// Swaps the roles: the main camera takes the shot camera's tag and is disabled, then the shot
    /// camera becomes "MainCamera" and is enabled. The main camera must be looked up first, while
    /// it still holds the role. Without a second camera the main one is still disabled until
    /// RestoreSetting runs.
    /// </summary>
    protected void BasePlaySetting(DelegateFunc.call? call)
    {
        baseCamera = Camera.Main;
        isPlay = true;
        if (baseCamera != null && movementCamera != null)
        {
            shotTag = movementCamera.GameObject.Tag;
            baseCamera.GameObject.Tag = shotTag;
        }
        SetCamera(baseCamera, false);
        if (movementCamera != null)
        {
            movementCamera.GameObject.Tag = "MainCamera";
            SetCamera(movementCamera, true);
        }
        baseState = CT_STATE._Play;
        OnCall = call;
    }

    protected void RestoreSetting()
    {
        isPlay = false;
        if (movementCamera != null)
        {
            // Reads back the tag parked on the main camera, so it must happen before that camera
            // becomes "MainCamera" again; in the other order both would end up with that tag.
            movementCamera.GameObject.Tag = baseCamera != null ? baseCamera.GameObject.Tag : shotTag;
            SetCamera(movementCamera, false);
        }
        if (baseCamera != null)
        {
            baseCamera.GameObject.Tag = "MainCamera";
            SetCamera(baseCamera, true);
        }
        baseState = CT_STATE._None;
    }

    static void SetCamera(Camera? cam, bool on)
    {
        if (cam is null) return;
        cam.Enabled = on;
        // The listener follows its camera, so sound is heard from the view that is showing.
        if (cam.GetComponent<AudioListener>() is { } listener) listener.Enabled = on;
    }
}

/// <summary>
/// A scripted shot: a point travels from the main camera to a target with an exponential ease, the
/// second camera follows it with an offset and a shake, the focus pulls, then a short end phase.
/// </summary>
public abstract class ShotCamera : CameraTimeline
{
    public float targetMovementTime = 4f;
    public float currentMovementTime;
    public float endDirectTime = 1f;
    public float currentEndDirectTime;
    public Vector3 movementTargetPosition;
    public Vector3 startMovementPosition;
    public float shakeCameraMagnitude;
    float focusSpeed = 10f;
    float maxFocusDistance = 50f;
    protected DepthOfField? depthOfField;
    /// <summary>
    /// The last focus goal, reused when the ray in FocusStep hits nothing.
    /// </summary>
    float hitDistance;
    protected bool moving;

    /// <summary>Random source of the shake; tests seed it.</summary>
    public Rng Random { get; set; } = Rng.Shared;

    /// <summary>
    /// Leaves out the base Start, which would clear isPlay; a Play that comes before Start
    /// therefore stays in force.
    /// </summary>
    protected override void Start()
    {
        var profile = GlobalFunc.GetVolume()?.Profile ?? PostProcessProfile.Shared;
        depthOfField = profile.DepthOfField;
        FindOverrides(profile);
    }

    protected virtual void FindOverrides(PostProcessProfile profile) { }

    public override void Play(Vector3 target, DelegateFunc.call? call)
    {
        // A call during a running shot is dropped together with its callback, which will not be
        // invoked.
        if (isPlay) return;
        BasePlaySetting(call);
        moving = true;
        currentMovementTime = 0f;
        // a second shot plays its end phase too
        currentEndDirectTime = 0f;
        movementTargetPosition = target;
        // Depends on BasePlaySetting having stored the main camera just above.
        startMovementPosition = baseCamera?.Transform.Position ?? Vector3.Zero;
    }

    public override void End()
    {
        // Puts the focus back to the far limit of 50, since the pull may have left it close.
        if (depthOfField != null) depthOfField.FocusDistance.Value = maxFocusDistance;
        base.End();
    }

    protected virtual void OnMovementStep() { }

    protected override void Update()
    {
        if (baseState != CT_STATE._Play) return;
        float dt = Time.DeltaTime;
        if (moving)
        {
            // The cap makes the share reach exactly 1 on the last step, which ends the travel
            // below. With the default 4 s, 2 s gives 0.5, the midpoint of the path; a duration of
            // zero gives 1 at once.
            currentMovementTime = MathF.Min(currentMovementTime + dt, targetMovementTime);
            float a = targetMovementTime > 0f ? currentMovementTime / targetMovementTime : 1f;
            float e = Easing.Evaluate(Ease.InOutExpo, a);
            var p = Vector3.Lerp(startMovementPosition, movementTargetPosition, e);
            if (baseLookTarget != null)
            {
                var look = baseLookTarget.Transform;
                look.Position = p;
                // Once the point is on the target there is no direction to look in, so the last
                // rotation is kept.
                if (movementTargetPosition != p) look.LookAt(movementTargetPosition);
                var shake = look.Right * shakeCameraMagnitude * Random.Range(-1f, 1f) + look.Up * shakeCameraMagnitude * Random.Range(-1f, 1f);
                var o = Vector3.UnitX * cameraOffset.X + Vector3.UnitY * cameraOffset.Y + Vector3.UnitZ * cameraOffset.Z;
                if (movementCamera != null)
                {
                    // The offset is turned into the look target's frame and subtracted, so an
                    // offset of (0, 0, 2) puts the camera 2 units from the point against that
                    // object's local Z axis.
                    movementCamera.Transform.Position = p - Vector3.Transform(o + shake, look.Rotation);
                    movementCamera.Transform.LookAt(p);
                }
            }
            // Comes after the camera has been placed, because it measures from the camera's
            // position; it takes the linear share, not the eased one.
            FocusStep(a, dt);
            OnMovementStep();
            if (a >= 1f)
            {
                // The end phase starts with the next Update, as this frame still returns below.
                // The camera drops back onto its parent's origin.
                moving = false;
                if (movementCamera != null) movementCamera.Transform.LocalPosition = Vector3.Zero;
            }
            return;
        }
        // With the default endDirectTime the shot holds for one more second; zero ends it on the
        // first frame of this phase.
        currentEndDirectTime = MathF.Min(currentEndDirectTime + dt, endDirectTime);
        if (currentEndDirectTime >= endDirectTime) End();
    }

    /// <summary>
    /// In the first half of the travel the focus goal is the distance to the moving point. In the
    /// second half it is whatever a ray along the view hits within 50 units. On a miss the goal
    /// recedes by 1 per frame, 12 to 13 to 14, until it has reached 50.
    /// </summary>
    void FocusStep(float a, float dt)
    {
        if (depthOfField is null || movementCamera is null) return;
        var cam = movementCamera.Transform;
        float goal;
        if (a < 0.5f) goal = baseLookTarget != null ? Vector3.Distance(cam.Position, baseLookTarget.Transform.Position) : hitDistance;
        else if (Physics.Raycast(new Ray(cam.Position, cam.Forward), out var hit, maxFocusDistance)) goal = hit.Distance;
        else goal = hitDistance < maxFocusDistance ? hitDistance + 1f : hitDistance;
        hitDistance = goal;
        var f = depthOfField.FocusDistance;
        // Closes a share of the gap each frame: with a step of 0.02 s the share is 0.2, so a focus
        // of 50 with a goal of 10 becomes 42.
        f.Value = MathEx.Lerp(f.Value, goal, dt * focusSpeed);
    }
}

public class CT_SHOT001 : ShotCamera
{
    public enum CT_SHOT001_STATE { _Play_001_Movement = 0, _Play_001_EndDirect = 1 }

    /// <summary>
    /// Derived from the moving flag alone, so it also reads as the end phase when no shot is
    /// running.
    /// </summary>
    public CT_SHOT001_STATE childState => moving ? CT_SHOT001_STATE._Play_001_Movement : CT_SHOT001_STATE._Play_001_EndDirect;
}

/// <summary>The shot camera with a chromatic fringe while it travels.</summary>
public class CT_SHOT002 : ShotCamera
{
    public enum CT_SHOT002_STATE { _Play_Movement = 0, _Play_EndDirect = 1 }

    ChromaticAberration? chromaticAberration;

    public CT_SHOT002_STATE childState => moving ? CT_SHOT002_STATE._Play_Movement : CT_SHOT002_STATE._Play_EndDirect;

    protected override void FindOverrides(PostProcessProfile profile) => chromaticAberration = profile.ChromaticAberration;

    protected override void OnMovementStep()
    {
        // Stays at full strength through the end phase as well, since it is only cleared in End or
        // OnDisable.
        if (chromaticAberration != null) chromaticAberration.Intensity.Value = 1f;
    }

    public override void End()
    {
        if (chromaticAberration != null) chromaticAberration.Intensity.Value = 0f;
        base.End();
    }

    /// <summary>
    /// Switching the object off in mid-shot stops Update before it can reach End, so the effects
    /// are reset here. The 50 repeats the base class's private maxFocusDistance and must be changed
    /// with it.
    /// </summary>
    protected override void OnDisable()
    {
        if (depthOfField != null) depthOfField.FocusDistance.Value = 50f;
        if (chromaticAberration != null) chromaticAberration.Intensity.Value = 0f;
    }
}

/// <summary>Free-look and sniper test controller: turns by the free-look axes and fires a shot camera.</summary>
public class DControls : Behaviour
{
    public enum ViewState { VSTATE_VIEW = 0, VSTATE_SNIPER = 1 }

    public Camera? baseCamera;
    public float xViewRotSpeed = 0.005f;
    public float yViewRotSpeed = 0.01f;
    public float xSniperLookSpeed = 0.01f;
    public float ySniperLookSpeed = 0.01f;
    public float yMinLimit = -90f;
    public float yMaxLimit = 90f;
    public float smoothTime = 1f;
    /// <summary>
    /// The angles are accumulated here and written to the transform each frame, so a rotation set
    /// from elsewhere is overwritten. The yaw grows without limit; only the pitch is clamped.
    /// </summary>
    float rotationYAxis, rotationXAxis, velocityX, velocityY;
    ViewState viewState = ViewState.VSTATE_VIEW;
    Vector3 startPosition;
    public Hushfire.Engine.UI.Text? modeText;
    public Hushfire.Engine.UI.Text? zoomText;
    public CameraTimeline? cameraTimeline;

    public ViewState State => viewState;

    protected override void Start()
    {
        if (GetComponent<Rigidbody>() is { } body) body.Constraints |= RigidbodyConstraints.FreezeRotation;
        startPosition = baseCamera?.Transform.Position ?? Vector3.Zero;
        var e = Transform.EulerAngles;
        rotationYAxis = e.Y;
        rotationXAxis = e.X;
        if (modeText != null) modeText.Content = "View";
        if (zoomText != null) zoomText.Content = "x1";
    }

    protected override void LateUpdate()
    {
        bool view = viewState == ViewState.VSTATE_VIEW;
        float h = VirtualAxes.Get("HorizontalFreeLook"), v = VirtualAxes.Get("VerticalFreeLook");
        if (view)
        {
            // View mode adds input to a velocity that fades out, so the turn glides on after
            // release; sniper mode sets the velocity directly and stops with the input. Holding 1
            // at the default speed with a 0.02 s frame gives 0.005, fading to 0.0049, then 0.0099.
            velocityX += h * xViewRotSpeed;
            velocityY -= v * yViewRotSpeed;
        }
        else
        {
            velocityX = h * xSniperLookSpeed;
            velocityY = -(v * ySniperLookSpeed);
        }
        rotationYAxis += velocityX;
        // The velocity already carries a minus sign, so the two cancel and positive vertical input
        // raises the pitch angle.
        rotationXAxis = ClampAngle(rotationXAxis - velocityY, yMinLimit, yMaxLimit);
        Transform.Rotation = Rotation.Euler(rotationXAxis, rotationYAxis, 0);
        if (view) Transform.Position = Vector3.Zero;
        if (baseCamera != null)
        {
            baseCamera.Transform.Position = Vector3.Zero;
            baseCamera.Transform.LocalPosition = startPosition;
        }
        if (view)
        {
            // Despite its name, smoothTime acts as a rate: a larger value stops the glide sooner.
            float k = Time.DeltaTime * smoothTime;
            velocityX = MathEx.Lerp(velocityX, 0f, k);
            velocityY = MathEx.Lerp(velocityY, 0f, k);
        }
    }

    public void OnClickModeChange()
    {
        viewState = viewState == ViewState.VSTATE_VIEW ? ViewState.VSTATE_SNIPER : ViewState.VSTATE_VIEW;
        if (modeText != null) modeText.Content = viewState == ViewState.VSTATE_VIEW ? "View" : "Sniper";
        // Keeps the glide of one mode from carrying over into the other.
        velocityX = velocityY = 0f;
    }

    public void OnClickZoomChange()
    {
        if (zoomText is null) return;
        int n = GetComponent<FOVMovement>()?.ZoomIn() ?? 0;
        // The label counts list steps, not magnification: index 2 shows "x3". Without an
        // FOVMovement on this object it shows "x1".
        zoomText.Content = string.Format("x{0}", n + 1);
    }

    public void OnClickShot()
    {
        if (cameraTimeline is null) return;
        // ShotEnd leaves the timeline's object inactive, so it has to be switched on before each
        // Play for its Update to run.
        cameraTimeline.GameObject.SetActive(true);
        cameraTimeline.Play(Vector3.Zero, ShotEnd);
        velocityX = velocityY = 0f;
        SetJoystick(false);
    }

    /// <summary>
    /// Called from the timeline's End after the main camera has been restored; undoes what
    /// OnClickShot set up.
    /// </summary>
    public void ShotEnd()
    {
        SetJoystick(true);
        cameraTimeline?.GameObject.SetActive(false);
    }

    static void SetJoystick(bool on)
    {
        foreach (var j in FindObjectsOfType<OnScreenJoystick>()) j.Enabled = on;
    }

    /// <summary>
    /// Takes off at most one full turn before clamping. With limits of -90 and 90, 370 becomes 10,
    /// while 725 becomes 365 and then 90. Math.Clamp throws when min is above max.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}

/// <summary>Steps a camera's field of view through a list, one eased move at a time.</summary>
public class FOVMovement : Behaviour
{
    public bool immediately;
    public Camera? baseCamera;
    public Camera? subCamera;
    public float[] fovList = Array.Empty<float>();
    public float fovMovementTime = 0.5f;
    int fovIndex;
    /// <summary>
    /// fovRate holds the seconds elapsed in the current move, not a share; currentFOVValue is the
    /// value the move started from.
    /// </summary>
    float currentFOVValue, targetFOVValue, fovRate;
    bool running;

    public int FovIndex => fovIndex;
    public bool Running => running;

    protected override void Start()
    {
        if (fovList.Length > 0) currentFOVValue = targetFOVValue = fovList[0];
    }

    /// <summary>
    /// Steps through the list and wraps round: three entries give 0, 1, 2, 0. During a move the
    /// call is ignored unless immediately is set, and the index in force is returned. An empty list
    /// returns early, which also avoids a modulo by zero.
    /// </summary>
    public int ZoomIn()
    {
        if ((running && !immediately) || fovList.Length == 0) return fovIndex;
        fovIndex = (fovIndex + 1) % fovList.Length;
        // Starting from the camera's present value lets an interrupted move continue without a
        // jump.
        currentFOVValue = baseCamera?.FieldOfView ?? currentFOVValue;
        targetFOVValue = fovList[fovIndex];
        fovRate = 0f;
        running = true;
        return fovIndex;
    }

    public void ZoomOut() { }

    protected override void LateUpdate()
    {
        if (!running) return;
        fovRate += Time.DeltaTime;
        if (fovRate > fovMovementTime)
        {
            fovRate = fovMovementTime;
            running = false;
            // Both ends of the blend now equal the target, so the last write lands exactly on it.
            // Halfway through a move from 60 to 20 the value is 40.
            currentFOVValue = targetFOVValue;
        }
        float fov = fovMovementTime > 0f ? MathEx.Lerp(currentFOVValue, targetFOVValue, fovRate / fovMovementTime) : targetFOVValue;
        if (baseCamera != null) baseCamera.FieldOfView = fov;
        if (subCamera != null) subCamera.FieldOfView = fov;
    }
}

/// <summary>A turntable: spins about its up axis and dollies or zooms its camera in and out.</summary>
public class CameraRotator : Behaviour
{
    public float rotationSpeed;
    public float inSpeed;
    public bool zoom;
    public bool fov;
    public float minFOV;
    public float minDistance;
    Camera? attachCamera;
    float oriCameraFov;
    float oriCameraDistance = 25f;
    Vector3 oriCameraPos;
    float rate;
    /// <summary>
    /// In the zoom branch true means moving forward. In the fov branch true lowers rate, back
    /// towards the original field of view.
    /// </summary>
    bool movementIn = true;

    protected override void Start()
    {
        attachCamera = GetComponentInChildren<Camera>();
        if (attachCamera is null) return;
        oriCameraFov = attachCamera.FieldOfView;
        oriCameraDistance = Vector3.Distance(attachCamera.Transform.Position, Transform.Position);
        oriCameraPos = attachCamera.Transform.Position;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Transform.Rotate(new Vector3(0, rotationSpeed * dt, 0));
        if (attachCamera is null) return;
        var cam = attachCamera.Transform;
        // The names mislead: zoom moves the camera along its view, fov changes the field of view.
        // When both are set, zoom wins and holds the original field of view.
        if (zoom)
        {
            attachCamera.FieldOfView = oriCameraFov;
            cam.Position += cam.Forward * (inSpeed * dt * (movementIn ? 1f : -1f));
            float d = Vector3.Distance(cam.Position, Transform.Position);
            // The camera turns round only after passing a limit, so it can overshoot minDistance
            // or its starting distance by one step.
            if (d < minDistance) movementIn = false;
            else if (d > oriCameraDistance) movementIn = true;
        }
        else if (fov)
        {
            // With a positive inSpeed the first frame pushes rate below 0, which pins it to 0 and
            // flips the direction; from then on it swings between 0 and 1.
            rate += inSpeed * dt * (movementIn ? -1f : 1f);
            if (rate <= 0f) { rate = 0f; movementIn = false; }
            else if (rate >= 1f) { rate = 1f; movementIn = true; }
            attachCamera.FieldOfView = MathEx.Lerp(oriCameraFov, minFOV, rate);
        }
    }
}

/// <summary>Keeps its camera at an offset from an actor's head, looking at it.</summary>
public class TargetHeadFollowCam : Behaviour
{
    public Vector3 offset;
    GameObject? target;
    Transform? head;
    Camera? owner;

    public Transform? Head => head;

    protected override void Start() => owner = GetComponent<Camera>();

    public void AddTarget(GameObject? target, Vector3 offset)
    {
        this.target = target;
        this.offset = offset;
        // The followed head changes only when a new one is found; a null target or one without a
        // head leaves the former in place.
        if (target != null && FindHead(target.Transform) is { } h) head = h;
    }

    static Transform? FindHead(Transform t)
    {
        var n = t.GameObject.Name.ToLowerInvariant();
        // Whole names are compared regardless of case, so "Head_M" matches and "head_end" does
        // not. The search goes depth first and includes the starting transform.
        if (n is "head" or "head_m") return t;
        foreach (var c in t.Children)
            if (FindHead(c) is { } h) return h;
        return null;
    }

    protected override void Update()
    {
        // Once the actor is destroyed the camera simply stays where it was.
        if (head is null || !head.IsAlive()) return;
        var cam = owner != null ? owner.Transform : Transform;
        // The offset is measured along the head's own axes, so the camera swings round as the head
        // turns. Without a Camera on this object, its own transform is moved.
        cam.Position = head.Position + head.Right * offset.X + head.Up * offset.Y + head.Forward * offset.Z;
        cam.LookAt(head.Position);
    }
}

/// <summary>Keeps its object turned to a target.</summary>
public class LookObject : Behaviour
{
    public GameObject? target;

    protected override void Update()
    {
        if (target.IsAlive()) Transform.LookAt(target.Transform.Position);
    }
}

/// <summary>The world de-resolution material switch: its amount is reset at start and end; the states drive nothing yet.</summary>
public class WorldDeresControls : Behaviour
{
    public enum AMOUNT_STATE { NONE = 0, PLUE = 1, MINUS = 2, FULL = 3 }

    const string AmountProperty = "Vector1_C4643ED0";
    public const float MIN_AMOUNT = 1f;
    public const float MAX_AMOUNT = 3.3f;

    public Material? _WorldDeRes;
    public float updateTime = 10f;
    AMOUNT_STATE state = AMOUNT_STATE.NONE;

    public AMOUNT_STATE State => state;

    protected override void Start() => _WorldDeRes?.SetFloat(AmountProperty, 0f);

    protected override void OnDestroy() => _WorldDeRes?.SetFloat(AmountProperty, 0f);

    /// <summary>
    /// Reacts only in NONE and FULL; a call in PLUE or MINUS changes nothing.
    /// </summary>
    public void StartWorldDeres()
    {
        if (state == AMOUNT_STATE.NONE) state = AMOUNT_STATE.PLUE;
        else if (state == AMOUNT_STATE.FULL) state = AMOUNT_STATE.MINUS;
    }

    public void Init() { }

    public void OnUpdateAmount() { }
}
