/*
 * Steps through the weapon's zoom levels and takes the input while the scope is up.
 * DioramaController switches the mode and enables this component, then calls ZoomIn or ZoomOut,
 * which drive the field of view, the scope and the sounds. zoomIndex is the shared state: -1 means
 * no zoom, otherwise it indexes the current weapon's zoomFovList.
 */
using Hushfire.Engine;

/// <summary>Scope input and the zoom level: swipe aims, the joystick still orbits.</summary>
public class DioramaControlZoom : DioramaControlView
{
    int zoomIndex = -1;

    public int ZoomIndex => zoomIndex;

    protected override void OnEnable()
    {
        base.OnEnable();
        Rig?.SetCrossHairVisible(false);
    }

    public override void OnSwipeAction(SwipeGesture gesture)
    {
        if (isStopped || !CheckSwipeAllowedUI(gesture)) return;
        GameMode.Instance?.ResetZoomActionTime();
        Rig?.GetDioramaAiming.OnAimingAction(gesture.Delta);
    }

    protected override void Update()
    {
        if (isStopped) return;
        UpdateJoystick();
    }

    static WeaponData? Weapon => GameMode.Instance?.weaponData;

    int LevelCount => Weapon?.zoomFovList.Length ?? 0;

    /// <summary>
    /// Gives -1 when no further level exists; with two levels the successive results are 0, 1 and
    /// -1.
    /// </summary>
    public int GetNextZoomIndex() => zoomIndex + 1 < LevelCount ? zoomIndex + 1 : -1;

    public void ZoomIn()
    {
        zoomIndex++;
        if (zoomIndex >= LevelCount)
        {
            ZoomOut(false);
            return;
        }
        // An index below LevelCount proves that a weapon is present, as the count is 0 without
        // one.
        var weapon = Weapon!;
        Fov?.ChangeFov(weapon.zoomFovList[zoomIndex].X, weapon.zoomingDuration);
        if (zoomIndex == 0)
        {
            PlayScopeOpen();
            DioramaSound.Instance?.PlaySoundAiminZoomin();
        }
        else PlaySoundZoomin();
    }

    public void ZoomOut(bool immediate)
    {
        zoomIndex = -1;
        var rig = Rig;
        float baseFov = rig?.FovBase ?? 60f;
        if (immediate)
        {
            // The running tween must be killed first, or it would overwrite the field of view set
            // on the next line.
            Fov?.Stop();
            if (Camera.Main is { } cam) cam.FieldOfView = baseFov;
        }
        else Fov?.ChangeFov(baseFov, Weapon?.zoomingDuration ?? 0.3f);
        PlayScopeClose(immediate);
        if (!immediate) PlaySoundZoomout();
    }

    public void PlayScopeOpen() => Rig?.scopeActionManager?.Open(Weapon?.scopeIndex ?? 0);
    public void PlayScopeClose(bool immediate = false) => Rig?.scopeActionManager?.Close(immediate);
    public void PlaySoundZoomin() => DioramaSound.Instance?.PlaySoundZoomin();
    public void PlaySoundZoomout() => DioramaSound.Instance?.PlaySoundZoomout();

    /// <summary>The recoil scale of the current zoom level (1 without one).</summary>
    public float RecoilScale => zoomIndex >= 0 && Weapon is { } w && zoomIndex < w.zoomFovList.Length ? w.zoomFovList[zoomIndex].Y : 1f;
}
