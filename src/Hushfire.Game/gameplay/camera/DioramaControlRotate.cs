/*
 * Moves the camera around the pivot through five interpolations that Update advances every frame.
 * Two hold joystick steps that fade to zero, and three carry timed moves of yaw, elevation and
 * distance to a target. The public methods only load an interpolation, so nothing moves until the
 * next Update, and they do nothing before Start has created them. Elevation and distance act on
 * the camera's local position, while yaw turns the pivot that carries it.
 */
using System.Numerics;
using Hushfire.Engine;

/// <summary>Orbits the rig's camera: yaw of the pivot, elevation and distance, by joystick steps or eased moves.</summary>
public class DioramaControlRotate : Behaviour
{
    public enum RotateMode { ROTATE_MODE_01 = 0, ROTATE_MODE_02 = 1, ROTATE_MODE_MAX = 2 }

    public float rotateSensi = 2.5f;
    public float minCameraAltitude;
    public float maxCameraAltitude = 45f;
    GameObject? mainCamera;
    IncreaseInterpolationFloat? horizontalDelta, verticalDelta, horizontalAngle, verticalAngle, cameraDistance;
    RotateMode dRotateMode = RotateMode.ROTATE_MODE_02;

    public float RotateSensi { get => rotateSensi; set => rotateSensi = value; }
    public RotateMode DRotateMode => dRotateMode;

    protected override void Start()
    {
        if (GetComponent<DioramaController>() is { } rig)
        {
            minCameraAltitude = rig.rotateAngleVertical.X;
            maxCameraAltitude = rig.rotateAngleVertical.Y;
        }
        mainCamera = GameObject.FindWithTag("MainCamera");
        horizontalDelta = new();
        verticalDelta = new();
        horizontalAngle = new();
        verticalAngle = new();
        cameraDistance = new();
    }

    /// <summary>
    /// Null once the camera is no longer a child of this pivot, so elevation and distance moves
    /// leave a detached camera alone.
    /// </summary>
    Transform? Camera => mainCamera.IsAlive() && mainCamera.Transform.Parent == Transform ? mainCamera.Transform : null;

    static void EaseOut(IncreaseInterpolationFloat v, float from, float to, float seconds)
    {
        v.Value = from;
        v.Target = to;
        v.SetDuration(seconds, float.MinValue);
    }

    /// <summary>
    /// Each call restarts the fade from d, so a held stick turns at full rate and the turn dies out
    /// over 0.3 s after release.
    /// </summary>
    public void StickRotateHorizontal(float d)
    {
        if (horizontalDelta is null) return;
        EaseOut(horizontalDelta, d, 0f, 0.3f);
    }

    public void StickRotateVertical(float d)
    {
        if (verticalDelta is null) return;
        EaseOut(verticalDelta, d, 0f, 0.3f);
    }

    /// <summary>
    /// Ignored while an earlier yaw move runs. The target is not wrapped, so 350 plus 90 eases to
    /// 440 and keeps the requested direction.
    /// </summary>
    public void SetRotateHorizontalDelta(float delta, float seconds)
    {
        if (horizontalAngle is null || !horizontalAngle.IsComplete()) return;
        float yaw = Transform.EulerAngles.Y;
        EaseOut(horizontalAngle, yaw, yaw + delta, seconds);
    }

    public void SetRotateHorizontalTo(float angle, float seconds)
    {
        if (horizontalAngle is null || !horizontalAngle.IsComplete()) return;
        EaseOut(horizontalAngle, Transform.EulerAngles.Y, angle, seconds);
    }

    public void SetRotateVerticalDelta(float delta, float seconds)
    {
        if (verticalAngle is null || !verticalAngle.IsComplete()) return;
        float e = GetCurrentVerticalAngle();
        // Math.Clamp throws when its minimum exceeds its maximum, so the rig's altitude range must
        // be in order.
        EaseOut(verticalAngle, e, Math.Clamp(e + delta, minCameraAltitude, maxCameraAltitude), seconds);
    }

    public void SetRotateVerticalTo(float angle, float seconds)
    {
        if (verticalAngle is null || !verticalAngle.IsComplete()) return;
        EaseOut(verticalAngle, GetCurrentVerticalAngle(), Math.Clamp(angle, minCameraAltitude, maxCameraAltitude), seconds);
    }

    public void SetCameraDistanceDelta(float delta, float seconds)
    {
        if (cameraDistance is null || !cameraDistance.IsComplete() || Camera is not { } cam) return;
        float r = cam.LocalPosition.Length();
        EaseOut(cameraDistance, r, Math.Clamp(r + delta, 30f, 100f), seconds);
    }

    public void SetCameraDistanceTo(float distance, float seconds)
    {
        if (cameraDistance is null || !cameraDistance.IsComplete() || Camera is not { } cam) return;
        EaseOut(cameraDistance, cam.LocalPosition.Length(), Math.Clamp(distance, 30f, 100f), seconds);
    }

    /// <summary>
    /// Each part checks its own interpolation, so an axis still busy with an earlier move drops its
    /// share while the others start.
    /// </summary>
    public void MoveToNextView(float deltaH, float elevation, float distance, float seconds)
    {
        SetRotateHorizontalDelta(deltaH, seconds);
        SetRotateVerticalTo(elevation, seconds);
        SetCameraDistanceTo(distance, seconds);
    }

    public float GetCurrentVerticalAngle()
    {
        if (Camera is not { } cam) return 0f;
        var p = cam.LocalPosition;
        // The camera sits at negative Z, behind the pivot, hence the minus sign: a local position
        // of (0, 30, -51.96) gives 30 degrees.
        return MathF.Atan(-p.Y / p.Z) * MathEx.Rad2Deg;
    }

    public void OnChangeRotateMode() =>
        dRotateMode = dRotateMode == RotateMode.ROTATE_MODE_01 ? RotateMode.ROTATE_MODE_02 : RotateMode.ROTATE_MODE_01;

    protected override void Update()
    {
        // Start creates all five interpolations together, so this one check covers the others
        // below.
        if (horizontalDelta is null) return;
        if (!horizontalDelta.IsComplete())
        {
            // The step is applied before the interpolation advances, so the first frame uses the
            // full stick value.
            HorizontalStep(horizontalDelta.Value);
            horizontalDelta.Update();
        }
        if (!verticalDelta!.IsComplete())
        {
            VerticalStep(verticalDelta.Value);
            verticalDelta.Update();
        }
        if (!horizontalAngle!.IsComplete())
        {
            horizontalAngle.Update();
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, horizontalAngle.Value, e.Z);
        }
        if (!verticalAngle!.IsComplete())
        {
            verticalAngle.Update();
            UpdateVerticalAngle(verticalAngle.Value);
        }
        if (!cameraDistance!.IsComplete())
        {
            cameraDistance.Update();
            // A zero-length position has no direction to normalize, so the distance is left alone
            // then.
            if (Camera is { } cam && cam.LocalPosition.LengthSquared() > 0f)
                cam.LocalPosition = Vector3.Normalize(cam.LocalPosition) * cameraDistance.Value;
        }
    }

    void HorizontalStep(float d)
    {
        // ROTATE_MODE_02 turns the pivot in place; the other mode swings it around the world
        // origin, which also moves a pivot that stands off the origin.
        if (dRotateMode == RotateMode.ROTATE_MODE_02) Transform.Rotate(new Vector3(0, d * rotateSensi, 0));
        else Transform.RotateAround(Vector3.Zero, Vector3.UnitY, rotateSensi * d);
    }

    void VerticalStep(float d)
    {
        if (Camera is not { } cam) return;
        var p = cam.LocalPosition;
        float e = MathF.Atan(-p.Y / p.Z);
        // Works in radians: a d of 1 at sensitivity 2.5 changes the elevation by 2.5 degrees. A
        // positive d lowers the camera, which is why UpdateJoystick passes the axis negated.
        float next = Math.Clamp(e - d * 0.017453292f * rotateSensi, minCameraAltitude * MathEx.Deg2Rad, maxCameraAltitude * MathEx.Deg2Rad);
        SetElevation(cam, next);
    }

    /// <summary>Sets the elevation (degrees, held in the altitude range) keeping the aiming offset.</summary>
    public void UpdateVerticalAngle(float degrees)
    {
        if (Camera is not { } cam) return;
        SetElevation(cam, Math.Clamp(degrees, minCameraAltitude, maxCameraAltitude) * MathEx.Deg2Rad);
    }

    void SetElevation(Transform cam, float radians)
    {
        // The rotation from the pivot direction to the current view must be taken before the
        // camera moves; applied to the new direction below, it keeps the same aiming offset at the
        // new elevation.
        var toPivot = Transform.Position - cam.Position;
        var offset = toPivot.LengthSquared() > 0 ? Rotation.FromToRotation(toPivot, cam.Forward) : Quaternion.Identity;
        float r = cam.LocalPosition.Length();
        cam.LocalPosition = new Vector3(0, r * MathF.Sin(radians), -r * MathF.Cos(radians));
        var dir = Transform.Position - cam.Position;
        if (dir.LengthSquared() > 0) cam.Forward = Vector3.Transform(Vector3.Normalize(dir), offset);
    }
}
