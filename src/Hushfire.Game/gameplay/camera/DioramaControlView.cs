/*
 * Routes touch gestures and the joystick to the rig's aiming, field of view and orbit components.
 * The base class subscribes its virtual handlers on enable and removes them on disable, so the
 * overrides of whichever component DioramaController has enabled take effect. Swipes pass a UI
 * test before they aim, and UpdateJoystick is polled from the subclasses' Update. Setting
 * IsStopped silences a subclass without disabling it. DioramaControlTrans stands apart and moves
 * the pivot or the camera distance when called.
 */
using System.Numerics;
using Hushfire.Engine;

/// <summary>Base of the rig's two input components; the enabled one receives the gestures.</summary>
public class DioramaControlView : Behaviour
{
    protected DioramaController? dioramaController;
    protected DioramaControlTrans? dioramaControlTrans;
    protected DioramaControlRotate? dioramaControlRotate;
    protected DioramaControlFov? dioramaControlFov;
    protected bool isStopped;
    public string horizontal = "Horizontal";
    public string vertical = "Vertical";

    /// <summary>The UI element under a screen point, for the swipe test; set by the stage's HUD.</summary>
    public static Func<Vector2, GameObject?> UiElementAt { get; set; } = TopmostUiElement;

    /// <summary>
    /// Reused for each test to avoid a new list per swipe; it must be cleared first, and its
    /// contents hold only until the next call.
    /// </summary>
    static readonly List<RaycastResult> uiHits = new();

    static GameObject? TopmostUiElement(Vector2 screenPoint)
    {
        var events = EventSystem.Current;
        if (events is null) return null;
        uiHits.Clear();
        events.RaycastAll(screenPoint, uiHits);
        return uiHits.Count > 0 ? uiHits[0].GameObject : null;
    }

    public bool IsStopped { get => isStopped; set => isStopped = value; }

    /// <summary>
    /// The sibling components are looked up on first use, and the lookup is repeated as long as it
    /// finds nothing.
    /// </summary>
    protected DioramaController? Rig => dioramaController ??= GetComponent<DioramaController>();
    protected DioramaControlRotate? Rotate => dioramaControlRotate ??= GetComponent<DioramaControlRotate>();
    protected DioramaControlFov? Fov => dioramaControlFov ??= GetComponent<DioramaControlFov>();
    protected DioramaControlTrans? Trans => dioramaControlTrans ??= GetComponent<DioramaControlTrans>();

    protected override void OnEnable()
    {
        // Each subscription needs its match in OnDisable, or a disabled component would go on
        // receiving gestures. Overrides must call the base method to be connected at all.
        Input.Gestures.Pinched += OnPinchAction;
        Input.Gestures.Twisted += OnTwistAction;
        Input.Gestures.Swiped += OnSwipeAction;
        Input.Gestures.TwoFingerSwiped += On2FSwipeAction;
    }

    protected override void OnDisable()
    {
        Input.Gestures.Pinched -= OnPinchAction;
        Input.Gestures.Twisted -= OnTwistAction;
        Input.Gestures.Swiped -= OnSwipeAction;
        Input.Gestures.TwoFingerSwiped -= On2FSwipeAction;
    }

    public virtual void OnPinchAction(PinchGesture gesture) { }
    public virtual void OnTwistAction(TwistGesture gesture) { }

    public virtual void OnSwipeAction(SwipeGesture gesture)
    {
        GameMode.Instance?.ResetPinchActionTime();
        GameMode.Instance?.ResetJoystickActionTime();
    }

    public virtual void On2FSwipeAction(SwipeGesture gesture) { }

    /// <summary>A swipe may aim when it began on no UI element or on one the rig allows.</summary>
    public bool CheckSwipeAllowedUI(SwipeGesture gesture)
    {
        // The start position decides, so a swipe that begins on free screen keeps aiming when the
        // finger passes over a button.
        var element = UiElementAt(gesture.StartPosition);
        if (element is null) return true;
        var rig = Rig;
        // Without a rig there is no list of allowed elements, so a swipe that began on UI is
        // refused.
        if (rig is null) return false;
        foreach (var allowed in rig.swipeAllowedUI)
            if (allowed.IsAlive() && element.Transform.IsChildOf(allowed.Transform)) return true;
        return false;
    }

    /// <summary>The joystick orbits the camera while play runs.</summary>
    public void UpdateJoystick()
    {
        var mode = GameMode.Instance;
        if (mode is null || mode.Paused) return;
        var rig = Rig;
        if (rig?.joystick is null || !rig.joystick.ActiveInHierarchy || Rotate is null) return;
        float h = VirtualAxes.Get(horizontal);
        float v = VirtualAxes.Get(vertical);
        // A centred stick sends nothing, which lets the last step fade out in DioramaControlRotate
        // instead of being overwritten with zero.
        if (h != 0f)
        {
            Rotate.StickRotateHorizontal(-h);
            mode.ResetJoystickActionTime();
        }
        if (v != 0f)
        {
            Rotate.StickRotateVertical(-v);
            mode.ResetJoystickActionTime();
        }
    }
}

/// <summary>Overview input: swipe aims, pinch changes the field of view, the joystick orbits.</summary>
public class DioramaControlViewImpl : DioramaControlView
{
    protected override void OnEnable()
    {
        base.OnEnable();
        Rig?.SetCrossHairVisible(true);
    }

    public override void OnPinchAction(PinchGesture gesture)
    {
        if (isStopped) return;
        // A gesture delta of 50 becomes 1 degree at pinchSensi 1. PinchIncreaseFov subtracts it,
        // so a positive delta narrows the view.
        Fov?.PinchIncreaseFov(gesture.Delta * 0.02f);
    }

    public override void OnSwipeAction(SwipeGesture gesture)
    {
        if (isStopped || !CheckSwipeAllowedUI(gesture)) return;
        var mode = GameMode.Instance;
        mode?.ResetPinchActionTime();
        mode?.ResetZoomActionTime();
        mode?.ResetJoystickActionTime();
        Rig?.GetDioramaAiming.OnAimingAction(gesture.Delta);
    }

    public override void On2FSwipeAction(SwipeGesture gesture) { }

    protected override void Update()
    {
        if (isStopped) return;
        // Polled every frame because the spring back must start when fingers lift, and no pinch
        // event is awaited for that.
        Fov?.CheckPinchIncreaseEnd(Input.TouchCount);
        UpdateJoystick();
    }
}

/// <summary>Pans the pivot; no input drives it.</summary>
public class DioramaControlTrans : Behaviour
{
    public float transSensi = 1f;
    public float minCameraDistance = 40f;
    public float maxCameraDistance = 60f;
    public float maxTransDistance = 30f;
    GameObject? mainCamera;

    protected override void Start()
    {
        if (GetComponent<DioramaController>() is { } rig)
        {
            // The rig's settings replace this component's own values, which count only when no
            // DioramaController is present.
            transSensi = rig.transSensi;
            minCameraDistance = rig.cameraDistance.X;
            maxCameraDistance = rig.cameraDistance.Y;
            maxTransDistance = rig.maxTransDistance;
        }
        mainCamera = GameObject.FindWithTag("MainCamera");
    }

    public void UpdateTranslate(float x, float y)
    {
        var t = Transform;
        // The movement is divided by the screen size, so a drag across the full width shifts the
        // pivot by 0.3 units at transSensi 1, against the drag.
        t.Position += -t.Right * (x * transSensi * 0.3f / ScreenInfo.Width) + -t.Forward * (y * transSensi * 0.3f / ScreenInfo.Height);
        var p = t.Position;
        var flat = new Vector2(p.X, p.Z);
        // The limit is a circle around the world origin in the ground plane, with the height kept.
        // With a maximum of 30, (30, 40) has length 50 and becomes (18, 24).
        if (flat.Length() > maxTransDistance)
        {
            flat = Vector2.Normalize(flat) * maxTransDistance;
            t.Position = new Vector3(flat.X, p.Y, flat.Y);
        }
    }

    public void UpdateCameraDistance(float d)
    {
        if (!mainCamera.IsAlive()) return;
        var cam = mainCamera.Transform;
        float r = Math.Clamp(cam.LocalPosition.Length() + d, minCameraDistance, maxCameraDistance);
        // Scales the position along its own direction, so yaw and elevation stay as they are; a
        // zero vector has no direction and is skipped.
        if (cam.LocalPosition.LengthSquared() > 0) cam.LocalPosition = Vector3.Normalize(cam.LocalPosition) * r;
    }
}
