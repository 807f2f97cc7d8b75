using System.Collections;
using Hushfire.Engine;

/// <summary>
/// Flashes the siren filter for <see cref="playTime"/> seconds while the main camera's view narrows
/// by up to five degrees; at the end the view and the filter are put back and the action finishes.
/// </summary>
public sealed class SirenEffectAction : StateAction
{
    public float playTime = 1f;

    Routine? routine;
    Routine? playFOVRoutine;
    SirenFilter? filter;
    float originalFOV;

    protected override void OnEnter()
    {
        var volume = GlobalFunc.GetVolume();
        if (volume is null)
        {
            Log.Error("You need to add <Volume> to the scene.");
            return;
        }
        var profile = volume.SharedProfile;
        if (profile is null)
        {
            Log.Error("You need to add <sharedProfile> to the Volume.");
            return;
        }
        filter = profile.Get<SirenFilter>();
        if (filter is null)
        {
            filter = profile.Add<SirenFilter>();
            filter.color.Value = new Color(1f, 0f, 0f, 0.5f);
            filter.speed.Value = 0.5f;
            filter.stepSpeed.Value = 1f;
        }
        filter.Active = true;
        originalFOV = Camera.Main?.FieldOfView ?? 60f;
        routine = StartRoutine(Timer());
        playFOVRoutine = StartRoutine(Narrowing());
    }

    IEnumerator Timer()
    {
        yield return new WaitSeconds(playTime);
        if (Camera.Main is { } cam) cam.FieldOfView = originalFOV;
        if (filter != null) filter.Active = false;
        StopRoutine(playFOVRoutine);
        Finish();
    }

    IEnumerator Narrowing()
    {
        float c = playTime;
        while (true)
        {
            if (filter is { Active: false }) yield break;
            c -= 0.01f;
            float t = playTime > 0f ? Math.Clamp(c / playTime, 0f, 1f) : 0f;
            if (Camera.Main is { } cam) cam.FieldOfView = MathEx.Lerp(originalFOV - 5f, originalFOV, t);
            yield return new WaitSeconds(0.01f);
        }
    }

    public float OriginalFOV => originalFOV;

    /// <summary>Whether the timer still runs.</summary>
    public bool IsPlaying => routine != null && !Finished;
}
