/*
 * Keeps the chosen skills, adds up what the passive ones give and lets an active one be used.
 * UseSkill is the gate: it refuses while slow time plays or once UseOne is set, then starts slow
 * time as a routine or hands a search to GameMode. Slow time alters three shared things, the time
 * scale, the music pitch and the SlowFilters effects, and both the end of UseSlowTime and Stop
 * have to put all three back. Its waits run in real time because it changes the time scale itself.
 */
using System.Collections;
using Hushfire.Engine;

/// <summary>The stage's chosen skills: passive ones apply when play starts, an active one is used once per stage.</summary>
public class SkillSystem : Behaviour
{
    public static SkillSystem? Instance { get; private set; }

    public const string SlowBeginTween = "SlowSkillBegin";
    public const string SlowEndTween = "SlowSkillEnd";

    public List<SkillData> useSkills = new();
    /// <summary>
    /// Set by the first accepted skill and left set by this class, so it outlasts Playing, which
    /// covers just the run of slow time.
    /// </summary>
    public bool UseOne;
    Routine? slowCoroutine;

    public bool Playing { get; private set; }
    public List<SkillData> UseSkills => useSkills;

    static SkillSystem() => Runtime.Resetting += () => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Compared first, so an old system destroyed after a new one woke does not clear the new
        // one's reference.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Replaces the list and keeps the caller's own object, so a skill that UseSkill.RunGauge
    /// removes disappears from the caller's list too.
    /// </summary>
    public void AddSkills(List<SkillData> datas) => useSkills = datas;

    public bool UseSkill(int slot) => slot >= 0 && slot < useSkills.Count && UseSkill(useSkills[slot]);

    /// <summary>
    /// True means the skill was accepted, which is the button's cue to start its gauge. Only slow
    /// time keeps a routine, held so that Stop can end it midway.
    /// </summary>
    public bool UseSkill(SkillData data)
    {
        if (Playing || data.action != SkillData.SkillAction.Active || UseOne) return false;
        if (data is SlowTimeSkillData slow) slowCoroutine = StartRoutine(UseSlowTime(slow));
        else if (data is SearchTargetSkillData search) GameMode.Instance?.targetProgressImpl?.UseSkill(search.count);
        UseOne = true;
        return true;
    }

    public int GetPassiveDamage()
    {
        int sum = 0;
        foreach (var s in useSkills) if (s is AddDamageSkillData d) sum += d.damage;
        return sum;
    }

    public void ApplyPassive()
    {
        var mode = GameMode.Instance;
        if (mode is null) return;
        // Each skill builds on the count the one before left, so skills of 2 and 3 bullets turn 6
        // shots into 11. Another call would add them again.
        foreach (var s in useSkills)
            if (s is AddBulletSkillData b) mode.SetShotCount(mode.currentShotCount + b.bulletCount);
    }

    static void Pitch(float pitch) => DioramaSound.Instance?.SetSoundBGMPitch(pitch);

    /// <summary>
    /// The id lets Stop kill the way in and the way out by name.
    /// </summary>
    static Tween TimeScaleTo(float value, float seconds, string id) =>
        Tween.To(() => Time.TimeScale, v => Time.TimeScale = v, value, seconds).SetEase(Ease.InOutCirc).SetUpdate(true).SetId(id);

    /// <summary>
    /// With slowInTimer 1, slowTimer 5 and slowOutTimer 1, the lens swings to -0.5 by 0.5 seconds
    /// and to 0.5 by 1, all holds until 6, and time is back to normal at 7 real seconds.
    /// </summary>
    IEnumerator UseSlowTime(SlowTimeSkillData data)
    {
        Playing = true;
        if (DioramaSound.Instance is { } sound)
        {
            sound.SetSoundBGMPitch(0.5f);
            sound.PlaySoundSkillSlow();
        }
        TimeScaleTo(data.scaleValue, data.slowInTimer, SlowBeginTween);
        SlowFilters.Enable(true);
        SlowFilters.RadialBlurTo(0.05f, data.slowInTimer);
        SlowFilters.LensTo(-0.5f, data.slowInTimer / 2);
        yield return new WaitRealSeconds(data.slowInTimer / 2);
        SlowFilters.LensTo(0.5f, data.slowInTimer / 2);
        yield return new WaitRealSeconds(data.slowInTimer / 2);
        yield return new WaitRealSeconds(data.slowTimer);
        TimeScaleTo(1f, data.slowOutTimer, SlowEndTween);
        SlowFilters.LensTo(0f, data.slowOutTimer);
        SlowFilters.RadialBlurTo(0f, data.slowInTimer);
        // the time scale climbs back to 1 during this wait, so it is waited in real time
        yield return new WaitRealSeconds(data.slowOutTimer);
        // Written outright so that the scale is exactly 1, wherever the tween stands when the wait
        // ends.
        Time.TimeScale = 1f;
        SlowFilters.Enable(false);
        Pitch(1f);
        Playing = false;
        slowCoroutine = null;
    }

    /// <summary>Ends a running slow time at once (the kill camera takes over).</summary>
    public void Stop()
    {
        // When slow time is not playing nothing is touched, so a time scale set by other code
        // survives the call.
        if (!Playing) return;
        Playing = false;
        StopRoutine(slowCoroutine);
        slowCoroutine = null;
        // Both tweens must die before the scale is set, or a live one would overwrite the 1 on its
        // next step.
        Tween.KillTweens(SlowBeginTween);
        Tween.KillTweens(SlowEndTween);
        Time.TimeScale = 1f;
        SlowFilters.LensTo(0f, 0.1f);
        // The effects stay enabled until the blur has faded, otherwise the picture would jump.
        SlowFilters.RadialBlurTo(0f, 0.1f).OnComplete(() => SlowFilters.Enable(false));
        Pitch(1f);
    }
}

/// <summary>The lens distortion and radial blur of slow time, on the shared post-processing profile.</summary>
public static class SlowFilters
{
    public const string RadialBlurName = "RadialBlur";
    const string Id = "SlowFilters";

    static LensDistortion? Lens => PostProcessProfile.Shared.LensDistortion;

    /// <summary>
    /// Looked up in the shared profile on each read and added there when absent, so later reads
    /// find the same settings instead of a fresh set.
    /// </summary>
    static PostProcessSettings RadialBlur
    {
        get
        {
            var set = PostProcessProfile.Shared.Get(RadialBlurName);
            if (set is null)
            {
                set = new FilterSettings(RadialBlurName);
                set.Add("Intensity", new FloatParameter(0f, 0f, 1f));
                PostProcessProfile.Shared.Add(set);
            }
            return set;
        }
    }

    public static float RadialBlurIntensity => RadialBlur.GetFloat("Intensity");
    public static float LensIntensity => Lens?.Intensity.Value ?? 0f;

    public static void Enable(bool on)
    {
        if (Lens is { } lens) lens.Active = on;
        RadialBlur.Active = on;
    }

    /// <summary>
    /// The lens is fetched once and the whole tween works on that object. Without a lens the tween
    /// still runs, reading 0 and writing nothing, so callers get a Tween to chain on.
    /// </summary>
    public static Tween LensTo(float value, float seconds)
    {
        var lens = Lens;
        return Tween.To(() => lens?.Intensity.Value ?? 0f, v => { if (lens != null) lens.Intensity.Value = v; }, value, seconds)
            .SetEase(Ease.InOutCirc).SetUpdate(true).SetId(Id + "Lens");
    }

    public static Tween RadialBlurTo(float value, float seconds)
    {
        var blur = RadialBlur;
        return Tween.To(() => blur.GetFloat("Intensity"), v => blur.SetFloat("Intensity", v), value, seconds)
            .SetEase(Ease.InOutCirc).SetUpdate(true).SetId(Id + "Blur");
    }
}
