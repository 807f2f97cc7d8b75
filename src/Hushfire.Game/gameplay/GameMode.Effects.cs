/*
 * Looks up four screen effects in the stage's shared volume profile, then switches them on and off
 * or eases their strength. Start calls TakeScreenEffects; until it has run, or where the profile
 * has no such effect, the field is null and the calls for that effect do nothing.
 */
using Hushfire.Engine;

public partial class GameMode
{
    // the screen effects of the stage's profile; each may be absent
    LensDistortion? lensDistortion;
    MangaFlashFilter? mangaFlashFilter;
    MotionBlur? motionBlur;
    RadialBlurFilter? radialBlur;

    /// <summary>Finds the effects the kill camera and the skills switch in the stage's profile.</summary>
    void TakeScreenEffects()
    {
        var profile = GlobalFunc.GetVolume()?.SharedProfile;
        if (profile is null) return;
        lensDistortion = profile.Get<LensDistortion>();
        mangaFlashFilter = profile.Get<MangaFlashFilter>();
        motionBlur = profile.Get<MotionBlur>();
        radialBlur = profile.Get<RadialBlurFilter>();
    }

    public void EnableMangaFlashFilter(bool b) { if (mangaFlashFilter != null) mangaFlashFilter.Active = b; }
    public void EnableMotionBlur(bool b) { if (motionBlur != null) motionBlur.Active = b; }
    public void EnableLensDistortion(bool b) { if (lensDistortion != null) lensDistortion.Active = b; }
    public void EnableRadialBlur(bool b) { if (radialBlur != null) radialBlur.Active = b; }

    public void LensDistortionEasingValue(Ease easeType, float targetValue, float time)
    {
        if (lensDistortion is not { } l) return;
        // Killing the running tween by its id lets the new one start from the current intensity;
        // otherwise two tweens would write the same value in the same frame.
        Tween.KillTweens("LensDistortionEasingValue");
        Tween.To(() => l.Intensity.Value, v => l.Intensity.Value = v, targetValue, time).SetEase(easeType).SetId("LensDistortionEasingValue");
    }

    public void RadialBlurEasingValue(Ease easeType, float targetValue, float time)
    {
        if (radialBlur is not { } r) return;
        // The id differs from the lens distortion's, so easing one effect leaves a running ease of
        // the other alone.
        Tween.KillTweens("RadialBlurEasingValue");
        Tween.To(() => r.intensity.Value, v => r.intensity.Value = v, targetValue, time).SetEase(easeType).SetId("RadialBlurEasingValue");
    }
}
