using System.Collections;
using Hushfire.Engine;

/// <summary>Every change of the main camera's field of view: the zoom tween and the elastic pinch.</summary>
public class DioramaControlFov : Behaviour
{
    public float pinchSensi = 1f;
    public float fovMin = 40f;
    public float fovMax = 60f;
    public float fovSpare = 10f;
    [NonSerialized] public bool runfovComplete = true;

    protected override void Start()
    {
        if (GetComponent<DioramaController>() is { } rig)
        {
            pinchSensi = rig.pinchSensi;
            fovMin = rig.fovRange.X;
            fovMax = rig.fovRange.Y;
            fovSpare = rig.fovSpare;
        }
    }

    static Camera? MainCamera => Camera.Main;

    public void ChangeFov(float fov, float seconds) => StartRoutine(RunFov(fov, seconds));

    /// <summary>Tweens the field of view (out-cubic) and marks the tween done a frame after it ends.</summary>
    public IEnumerator RunFov(float fov, float seconds)
    {
        runfovComplete = false;
        if (MainCamera is { } cam)
            Tween.To(() => cam.FieldOfView, v => cam.FieldOfView = v, fov, seconds).SetEase(Ease.OutCubic).SetId(TweenId).SetTarget(cam);
        yield return new WaitSeconds(seconds);
        yield return null;
        runfovComplete = true;
    }

    public const string TweenId = "ChangeFov";

    public void Stop() => Tween.KillTweens(TweenId);

    public bool IsComplete() => runfovComplete;

    public void SetPinchFovMinMax(float min, float max)
    {
        fovMin = min;
        fovMax = max;
    }

    public void PinchIncreaseFov(float delta)
    {
        var cam = MainCamera;
        if (cam is null) return;
        float fov = cam.FieldOfView;
        float a = 0f;
        if (delta < 0f && fov > fovMax) a = fov - fovMax;
        else if (delta > 0f && fov < fovMin) a = fovMin - fov;
        float factor = MathEx.Clamp01((fovSpare - a) / fovSpare);
        cam.FieldOfView = fov - factor * pinchSensi * delta;
    }

    /// <summary>Springs an over-pinched view back to its limit once at most one finger remains.</summary>
    public void CheckPinchIncreaseEnd(int fingers)
    {
        var cam = MainCamera;
        if (cam is null || fingers > 1 || !runfovComplete) return;
        if (cam.FieldOfView > fovMax) StartPinchReverse(fovMax);
        else if (cam.FieldOfView < fovMin) StartPinchReverse(fovMin);
    }

    public void StartPinchReverse(float fov) => ChangeFov(fov, 0.3f);
}
