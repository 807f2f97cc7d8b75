/*
 * Owns the camera rig's state and switches it between overview and scope. Start parents the main
 * camera to the pivot and places it; CameraResetAfterIntro then chooses the opening view and turns
 * control on. Button handlers change dSniperMode or start orbit moves, and OnSniperModeChanged
 * brings input components, buttons and focus into line with the mode. Sibling components move the
 * pivot and camera during Update, and LateUpdate builds the final pose from the result.
 * StopController releases the camera and ends all posing.
 */
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;

/// <summary>
/// The camera rig: a pivot with the main camera on a sphere around it (yaw, elevation, distance);
/// the aiming offset, recoil and bolt roll are added every late update, then the focus follows.
/// </summary>
public class DioramaController : Behaviour
{
    public enum SniperMode { SNIPER_MODE_NONE = 0, SNIPER_MODE_ZOOM = 1, SNIPER_MODE_MAX = 2 }
    public enum ControlMode { CONTROL_MODE_NONE = 0, CONTROL_MODE_01 = 1, CONTROL_MODE_MAX = 2 }

    public float transSensi = 1f;
    public float pinchSensi = 1f;
    /// <summary>
    /// In this vector, rotateAngleVertical and fovRange, X is the minimum, Y the maximum and Z the
    /// starting value.
    /// </summary>
    public Vector3 cameraDistance = new(1, 1, 1);
    public float maxTransDistance = 16f;
    public Vector3 rotateAngleVertical = new(1, 1, 1);
    public float initRotateAngleHorizontal = 45f;
    public float initCameraPitch;
    public Vector3 fovRange = new(1, 1, 1);
    public float fovSpare = 10f;
    public GameObject? buttonLeft;
    public GameObject? buttonRight;
    public GameObject? joystick;
    public GameObject? crossHair;
    public GameObject? buttonOut;
    public GameObject? buttonShot;
    public GameObject? buttonZoom;
    public GameObject[] swipeAllowedUI = Array.Empty<GameObject>();
    public ScopeActionManager? scopeActionManager;

    ControlMode dControlMode = ControlMode.CONTROL_MODE_NONE;
    /// <summary>
    /// Whoever changes this must call OnSniperModeChanged afterwards, since input, buttons and
    /// focus follow only from there.
    /// </summary>
    internal SniperMode dSniperMode = SniperMode.SNIPER_MODE_NONE;
    GameObject? controllerCamera;
    [NonSerialized] public DioramaAiming dioramaAiming = new DioramaAimingSmooth1();
    readonly DioramaRecoil dioramaRecoil = new();
    readonly RollingBoltAction rollingBoltAction = new();
    [NonSerialized] public DepthOfFieldController depthOfFieldController = new() { focusSpeed = 10f, maxFocusDistance = 100f };

    public ControlMode DControlMode => dControlMode;
    public SniperMode DSniperMode => dSniperMode;
    public float FovBase => fovRange.Z;
    public DepthOfFieldController DOFController => depthOfFieldController;
    public DioramaAiming GetDioramaAiming => dioramaAiming;
    public DioramaRecoil GetDioramaRecoil => dioramaRecoil;
    public RollingBoltAction GetRollingBoltAction => rollingBoltAction;
    public GameObject? ControllerCamera => controllerCamera;

    /// <summary>The pivot: the rig's own transform, which turns with the yaw.</summary>
    public Transform Pivot => Transform;

    protected override void Start()
    {
        var options = SniperKit.LocalFile.Instance;
        if (options != null)
        {
            options.GameOptionLoad();
            options.ApplyRotateSensi();
            options.ApplyAimingSensi();
            options.ApplyShotType();
        }
        rollingBoltAction.shotButton = buttonShot;
        var cam = GameObject.FindWithTag("MainCamera");
        if (cam != null)
        {
            // Parenting comes first because the placement below is in local space, and
            // DioramaControlRotate ignores a camera that is not the pivot's child.
            cam.Transform.SetParent(Transform, false);
            controllerCamera = cam;
            SetControllerCameraTransform(initRotateAngleHorizontal, rotateAngleVertical.Z, cameraDistance.Z, fovRange.Z);
        }
    }

    /// <summary>
    /// The effect belongs to the volume, not to the rig, so it has to be switched off here or it
    /// could outlast the rig.
    /// </summary>
    protected override void OnDestroy() => depthOfFieldController.Enable = false;

    public void SetControllerCameraTransform(float yaw, float elevation, float distance, float fov)
    {
        if (!controllerCamera.IsAlive()) return;
        float e = elevation * MathEx.Deg2Rad;
        var cam = controllerCamera.Transform;
        // Elevation 45 at distance 50 gives (0, 35.36, -35.36): above and behind the pivot. The
        // yaw is set before the camera is aimed, because turning the pivot also carries the camera
        // to a new world position.
        cam.LocalPosition = new Vector3(0, MathF.Sin(e), -MathF.Cos(e)) * distance;
        Pivot.Rotation = Rotation.Euler(0, yaw, 0);
        cam.Forward = Pivot.Position - cam.Position;
        var camera = controllerCamera.GetComponent<Camera>();
        if (camera != null) camera.FieldOfView = fov;
    }

    public void CameraResetAfterIntro()
    {
        var stage = GameMode.Instance?.stageData;
        // A recommended view holds yaw in X, elevation in Y and distance in Z; without any, the
        // rig's own starting values apply.
        if (stage?.viewRecommended is { Length: > 0 } views)
            SetControllerCameraTransform(views[0].X, views[0].Y, views[0].Z, fovRange.Z);
        else
            SetControllerCameraTransform(initRotateAngleHorizontal, rotateAngleVertical.Z, cameraDistance.Z, fovRange.Z);
        dioramaAiming.InitializeCamera(initCameraPitch);
        ApplyCameraPose();
        // Must be set before OnSniperModeChanged, which enables the overview input only in
        // CONTROL_MODE_01.
        dControlMode = ControlMode.CONTROL_MODE_01;
        OnSniperModeChanged();
    }

    protected override void LateUpdate()
    {
        ApplyCameraPose();
        // The focus comes after the pose so that its ray follows the final view, recoil included.
        depthOfFieldController.Update();
    }

    void ApplyCameraPose()
    {
        if (!controllerCamera.IsAlive()) return;
        var cam = controllerCamera.Transform;
        // Facing the pivot again clears the offsets of the last frame. Aiming, recoil and bolt
        // roll are then added on top; without this reset they would build up every frame.
        cam.Forward = Pivot.Position - cam.Position;
        dioramaAiming.UpdateAiming(cam);
        dioramaRecoil.UpdateRecoil(cam);
        rollingBoltAction.UpdateRolling(cam);
    }

    public void OnSniperModeChanged()
    {
        var view = GetComponent<DioramaControlViewImpl>();
        var zoom = GetComponent<DioramaControlZoom>();
        var mode = GameMode.Instance;
        if (dSniperMode == SniperMode.SNIPER_MODE_ZOOM)
        {
            // The outgoing component is disabled before the other is enabled, in both branches, so
            // the two are not subscribed to gestures together. The incoming one sets the crosshair
            // in its OnEnable.
            if (view != null) view.Enabled = false;
            if (zoom != null) zoom.Enabled = true;
            buttonOut?.SetActive(true);
            buttonShot?.SetActive(true);
            mode?.ResetPinchActionTime();
            mode?.ResetJoystickActionTime();
            depthOfFieldController.Enable = true;
        }
        else
        {
            if (zoom != null) zoom.Enabled = false;
            if (view != null) view.Enabled = dControlMode == ControlMode.CONTROL_MODE_01;
            buttonOut?.SetActive(false);
            buttonShot?.SetActive(false);
            mode?.ResetZoomActionTime();
            depthOfFieldController.Enable = false;
        }
        mode?.OnSniperModeChanged(dSniperMode == SniperMode.SNIPER_MODE_ZOOM);
    }

    public void OnControlModeChanged() => OnSniperModeChanged();

    public void OnControlModeButtonClick()
    {
        // NONE steps to 01, and 01 wraps back to 01 because the next value reaches
        // CONTROL_MODE_MAX.
        dControlMode = dControlMode + 1 >= ControlMode.CONTROL_MODE_MAX ? ControlMode.CONTROL_MODE_01 : dControlMode + 1;
        OnControlModeChanged();
    }

    public void InitializeControlMode()
    {
        dControlMode = ControlMode.CONTROL_MODE_01;
        OnControlModeChanged();
    }

    public void OnSniperZoomButtonClick()
    {
        var fov = GetComponent<DioramaControlFov>();
        var zoom = GetComponent<DioramaControlZoom>();
        // Clicks are ignored until the running zoom tween has finished, so levels cannot be
        // skipped through mid-tween.
        if (fov != null && !fov.runfovComplete) return;
        if (zoom is null) return;
        // The mode is worked out before ZoomIn advances the index, and both must agree: after the
        // last level the next index is -1, the mode becomes NONE and ZoomIn itself zooms out.
        dSniperMode = zoom.GetNextZoomIndex() != -1 ? SniperMode.SNIPER_MODE_ZOOM : SniperMode.SNIPER_MODE_NONE;
        OnSniperModeChanged();
        zoom.ZoomIn();
    }

    public void OnSniperOutButtonClick() => OnSniperZoomOut(false);

    public void OnSniperZoomOut(bool immediate)
    {
        var fov = GetComponent<DioramaControlFov>();
        // An immediate zoom-out cuts through a running tween; an ordinary one waits for it and is
        // dropped.
        if (!(immediate || fov is null || fov.runfovComplete)) return;
        if (dSniperMode != SniperMode.SNIPER_MODE_ZOOM) return;
        GetComponent<DioramaControlZoom>()?.ZoomOut(immediate);
        dSniperMode = SniperMode.SNIPER_MODE_NONE;
        OnSniperModeChanged();
    }

    public void OnLeftButtonClick() => MoveToRecommended(left: true);

    public void OnRightButtonClick() => MoveToRecommended(left: false);

    void MoveToRecommended(bool left)
    {
        var rotate = GetComponent<DioramaControlRotate>();
        var views = GameMode.Instance?.stageData?.viewRecommended;
        if (rotate != null)
        {
            if (views is { Length: > 0 })
            {
                float yaw = Pivot.EulerAngles.Y;
                var view = left ? ClosestViewFinder.FindLeftClosestView(yaw, views) : ClosestViewFinder.FindRightClosestView(yaw, views);
                // DeltaAngle gives the short way round, so the sign is corrected to the button's
                // direction, matching the finder. From yaw 350 going left, a view at 340 gives
                // -10, turned into 350, which takes 3.5 s at 0.01 s per degree. A delta of zero
                // starts no move.
                float deltaH = MathEx.DeltaAngle(yaw, view.X);
                if (left && deltaH < 0f) deltaH += 360f;
                if (!left && deltaH > 0f) deltaH -= 360f;
                float duration = MathF.Abs(deltaH * 0.01f);
                if (duration > 0f) rotate.MoveToNextView(deltaH, view.Y, view.Z, duration);
            }
            else rotate.SetRotateHorizontalDelta(left ? 90f : -90f, 0.9f);
        }
        GameMode.Instance?.ResetJoystickActionTime();
    }

    public void StopController()
    {
        // Leaving the scope can enable the overview input again, so that component is disabled
        // only afterwards. The camera keeps its world pose when detached, and clearing the
        // reference stops LateUpdate from posing it.
        OnSniperZoomOut(true);
        if (controllerCamera.IsAlive()) controllerCamera.Transform.SetParent(null, true);
        controllerCamera = null;
        var view = GetComponent<DioramaControlViewImpl>();
        if (view != null) view.Enabled = false;
    }

    public void ResetWaveCamera(float x, float y, float z, bool direct)
    {
        if (direct)
        {
            SetControllerCameraTransform(x, y, z, fovRange.Z);
            return;
        }
        // Unlike the left and right buttons, this takes the shorter way round: from 350 to 10 is a
        // turn of +20 in 0.2 s.
        float deltaH = MathEx.DeltaAngle(Pivot.EulerAngles.Y, x);
        float duration = MathF.Abs(deltaH * 0.01f);
        if (duration > MathEx.Epsilon) GetComponent<DioramaControlRotate>()?.MoveToNextView(deltaH, y, z, duration);
    }

    public void SetCrossHairVisible(bool visible) => crossHair?.SetActive(visible);
    public void SetLRButtonsVisible(bool visible)
    {
        buttonLeft?.SetActive(visible);
        buttonRight?.SetActive(visible);
    }
    public void SetJoystickVisible(bool visible) => joystick?.SetActive(visible);
}
