using System.Collections;
using Hushfire.Engine;

/// <summary>
/// The quick zoom cut after a hit the actor survives: back to the base view, a rush in to a narrow
/// view with the interface hidden and the aiming held, then back to where the view was.
/// </summary>
public class DioramaCutscene : Behaviour
{
    public Ease easeType = Ease.Linear;
    public float easeTime = 1f;
    public float delayTime;
    bool active;
    float fov;

    public bool IsActive => active;

    public const string TweenId = "DioramaCutscene";

    public void Open()
    {
        if (active) return;
        var cam = Camera.Main;
        var rig = GetComponent<DioramaController>();
        active = true;
        fov = cam?.FieldOfView ?? rig?.FovBase ?? 60f;
        if (cam != null && rig != null) cam.FieldOfView = rig.FovBase;
        SetInputStopped(true);
        GameMode.Instance?.SetUIVisible(false);
        if (cam != null) Tween.To(() => cam.FieldOfView, v => cam.FieldOfView = v, 10f, easeTime).SetEase(easeType).SetId(TweenId).SetTarget(cam);
        DioramaSound.Instance?.PlaySoundCutscene();
        StartRoutine(RunCut());
    }

    public void Close() => StartRoutine(RunOut());

    IEnumerator RunCut()
    {
        yield return new WaitSeconds(easeTime);
        StartRoutine(RunOut());
    }

    IEnumerator RunOut()
    {
        yield return new WaitSeconds(delayTime);
        Tween.KillTweens(TweenId);
        if (Camera.Main is { } cam) cam.FieldOfView = fov;
        GameMode.Instance?.SetUIVisible(true);
        SetInputStopped(false);
        active = false;
    }

    void SetInputStopped(bool stopped)
    {
        if (GetComponent<DioramaControlViewImpl>() is { } view) view.IsStopped = stopped;
        if (GetComponent<DioramaControlZoom>() is { } zoom) zoom.IsStopped = stopped;
    }
}
