/*
 * Plays the stage's sounds through audio sources assigned from outside, and does nothing for a
 * source that is missing. The named calls pass their source to a few generic operations, which
 * read the effects switch at the moment of play, so a changed option counts from the next sound
 * on. Music has its own switch and a volume saved in Start, which PlaySoundBGM puts back after a
 * fade. Fades and the aim-in pair run as routines over several frames, while Update watches for
 * the hurry-up cue.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// The stage's sound player: the music source and one named source per game sound, filled by the
/// scene. The options' music and effect switches gate every play; stops, fades and pitch always act.
/// </summary>
public class DioramaSound : Behaviour
{
    static DioramaSound? instance;

    /// <summary>The sound player of the current stage scene; null once its scene is gone.</summary>
    public static DioramaSound? Instance => instance.IsAlive() ? instance : null;

    // a reset drops the scene's objects without destroying them
    static DioramaSound() => Runtime.Resetting += static () => instance = null;

    public AudioSource? soundIntro;
    public AudioSource? soundBGM;
    public AudioSource? soundWin;
    public AudioSource? soundLose;
    public AudioSource? soundTargetStart;
    public AudioSource? soundTargetSuccess;
    public AudioSource? soundHurryUp;
    public AudioSource? soundFire;
    public AudioSource? soundAimin;
    public AudioSource? soundZoomin;
    public AudioSource? soundZoomout;
    public AudioSource? soundBoltAction;
    public AudioSource? soundDeathFly;
    public AudioSource? soundCutscene;
    public AudioSource? soundScreaming;
    public AudioSource? soundGoldDrop;
    public AudioSource? soundLastShot;
    public AudioSource? soundAlertWatch;
    public AudioSource? soundTitleOpenSound;
    public AudioSource? soundPistolShot;
    public AudioSource? soundPistolHit;
    public AudioSource? soundNextStage;
    public AudioSource? soundSelectSkillOpen;
    public AudioSource? soundSelectSkillStand;
    public AudioSource? soundSelectSkillReset;
    public AudioSource? soundSelectSkillOn;
    public AudioSource? soundSkillSlow;
    public AudioSource?[] soundDeath = Array.Empty<AudioSource?>();
    public AudioSource?[] soundPain = Array.Empty<AudioSource?>();

    /// <summary>Seconds from the aim-in click to the zoom-in click.</summary>
    public const float AiminZoominDelay = 0.21f;

    /// <summary>Scene seconds after which the hurry-up cue sounds once.</summary>
    public const float HurryUpTime = 120f;

    bool playHurryUp = true;
    /// <summary>
    /// Taken from the source in Start; the value 1 applies if music is started before then.
    /// </summary>
    float volumeBGM = 1f;
    float loadedAt;

    /// <summary>
    /// With no LocalFile instance to ask, both switches count as on.
    /// </summary>
    static bool MusicOn => SniperKit.LocalFile.Instance?.GameOptionData.isBGM ?? true;
    static bool EffectsOn => SniperKit.LocalFile.Instance?.GameOptionData.isSoundEffect ?? true;

    /// <summary>Scaled seconds since the scene was loaded.</summary>
    public float SceneTime => Time.Elapsed - loadedAt;

    protected override void Awake()
    {
        instance = this;
        // Options are loaded in Awake so that the check of MusicOn in Start comes after the load.
        SniperKit.LocalFile.Instance?.GameOptionLoad();
        loadedAt = Time.Elapsed;
    }

    protected override void Start()
    {
        if (soundBGM == null) return;
        volumeBGM = soundBGM.Volume;
        // Catches music that is already playing when the scene starts, which the switch check in
        // PlaySoundBGM can't reach.
        if (!MusicOn && soundBGM.IsPlaying) soundBGM.Stop();
    }

    protected override void Update()
    {
        if (playHurryUp && SceneTime > HurryUpTime)
        {
            // Cleared before the sound is asked for, so with effects off at that moment the cue is
            // spent, not postponed.
            playHurryUp = false;
            PlayHurryUp();
        }
    }

    // generic operations

    public void SoundFXPlayOneShot(AudioSource? sound)
    {
        if (!EffectsOn || sound == null || sound.Clip is null) return;
        sound.PlayOneShot(sound.Clip);
    }

    public void SoundFXPlay(AudioSource? sound)
    {
        if (!EffectsOn || sound == null) return;
        sound.Play();
    }

    public void SoundFXStop(AudioSource? sound)
    {
        // Ignores the effects switch, so a sound begun before the switch went off can still be
        // ended.
        if (sound == null) return;
        sound.Stop();
    }

    public void SoundFXFadeOut(AudioSource? sound, float duration)
    {
        if (sound == null) return;
        StartRoutine(RunFadeOut(sound, duration));
    }

    public void SoundFXPlayAtPoint(AudioSource? sound, Vector3 position)
    {
        if (!EffectsOn || sound == null || sound.Clip is null) return;
        AudioSource.PlayClipAtPoint(sound.Clip, position, sound.Volume);
    }

    // music

    public void PlaySoundBGM()
    {
        if (!MusicOn || soundBGM == null) return;
        // A fade leaves the source's volume lowered, so without this line the music would come
        // back near silence.
        soundBGM.Volume = volumeBGM;
        soundBGM.Play();
    }

    public void StopSoundBGM()
    {
        if (soundBGM != null) soundBGM.Stop();
    }

    public void FadeOutSoundBGM(float duration) => SoundFXFadeOut(soundBGM, duration);

    public void SetSoundBGMPitch(float pitch)
    {
        if (soundBGM != null) soundBGM.Pitch = pitch;
    }

    // named sounds

    public void PlaySoundIntro() => SoundFXPlayOneShot(soundIntro);
    public void PlaySoundWin() => SoundFXPlayOneShot(soundWin);
    public void PlaySoundLose() => SoundFXPlayOneShot(soundLose);
    public void PlayTargetStart() => SoundFXPlayOneShot(soundTargetStart);
    public void PlayTargetSuccess() => SoundFXPlayOneShot(soundTargetSuccess);
    void PlayHurryUp() => SoundFXPlayOneShot(soundHurryUp);
    public void PlaySoundFire() => SoundFXPlayOneShot(soundFire);
    public void PlaySoundAimin() => SoundFXPlayOneShot(soundAimin);
    public void PlaySoundZoomin() => SoundFXPlayOneShot(soundZoomin);
    public void PlaySoundZoomout() => SoundFXPlayOneShot(soundZoomout);
    public void PlaySoundBoltAction() => SoundFXPlayOneShot(soundBoltAction);
    public void PlaySoundDeathFly() => SoundFXPlayOneShot(soundDeathFly);
    public void PlaySoundCutscene() => SoundFXPlayOneShot(soundCutscene);
    public void PlaySoundScreaming() => SoundFXPlayOneShot(soundScreaming);
    public void PlaySoundGoldDrop() => SoundFXPlayOneShot(soundGoldDrop);
    public void PlaySoundLastShot() => SoundFXPlayOneShot(soundLastShot);
    public void PlaySoundAlertWatch() => SoundFXPlayOneShot(soundAlertWatch);
    public void PlaySoundTitleOpenSound() => SoundFXPlayOneShot(soundTitleOpenSound);
    public void PlaySoundSelectSkillStand() => SoundFXPlayOneShot(soundSelectSkillStand);
    public void PlaySoundSelectSkillReset() => SoundFXPlayOneShot(soundSelectSkillReset);
    public void PlaySoundSelectSkillOn() => SoundFXPlayOneShot(soundSelectSkillOn);
    public void PlaySoundSkillSlow() => SoundFXPlayOneShot(soundSkillSlow);
    public void PlaySoundNextStage() => SoundFXPlayOneShot(soundNextStage);
    public void PlaySoundSelectSkillOpen() => SoundFXPlay(soundSelectSkillOpen);
    public void StopSoundSelectSkillOpen() => SoundFXStop(soundSelectSkillOpen);
    /// <summary>
    /// Pick runs before the effects switch is read, so a random index is drawn even when the sound
    /// is then not played.
    /// </summary>
    public void PlaySoundDeath() => SoundFXPlayOneShot(Pick(soundDeath));
    public void PlaySoundPain() => SoundFXPlayOneShot(Pick(soundPain));
    public void PlaySoundAiminZoomin() => StartRoutine(RunAiminZoomin());

    /// <summary>A stage gun's shot: a loud source above a random draw of 0.33, else the quieter one.</summary>
    public void PlaySoundPistolShot(Vector3 position) => PlayPistolShot(Rng.Shared.Value);

    /// <summary>
    /// Takes the draw as an argument, so a given r fixes both source and volume: 0.4 picks
    /// soundPistolShot at volume 0.4, 0.2 picks soundPistolHit at 0.7, and exactly 0.33 falls to
    /// the second branch. The volume is written to the source itself, even with effects off.
    /// </summary>
    internal void PlayPistolShot(float r)
    {
        AudioSource? source;
        if (r > 0.33f)
        {
            source = soundPistolShot;
            if (source != null) source.Volume = r;
        }
        else
        {
            source = soundPistolHit;
            if (source != null) source.Volume = r + 0.5f;
        }
        SoundFXPlayOneShot(source);
    }

    /// <summary>
    /// Gives null for a null or empty array, which SoundFXPlayOneShot takes as nothing to play.
    /// </summary>
    static AudioSource? Pick(AudioSource?[] sources) =>
        sources is { Length: > 0 } ? sources[Rng.Shared.Range(0, sources.Length)] : null;

    IEnumerator RunFadeOut(AudioSource sound, float duration)
    {
        float elapsed = 0f;
        // Read when the routine begins, so the fade starts from the current volume: from 0.8 over
        // 2 seconds, it reaches 0.4 after 1 second. A duration of zero or less skips the loop and
        // stops the sound at once.
        float start = sound.Volume;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            // The source can be destroyed while the routine waits between frames, so it is checked
            // before the volume is written and again before the stop.
            if (!sound.IsAlive()) yield break;
            sound.Volume = MathEx.Lerp(start, 0f, elapsed / duration);
            yield return null;
        }
        if (sound.IsAlive()) sound.Stop();
    }

    IEnumerator RunAiminZoomin()
    {
        PlaySoundAimin();
        // The effects switch is read separately for the two clicks, so turning it off during this
        // wait silences the second.
        yield return new WaitSeconds(AiminZoominDelay);
        PlaySoundZoomin();
    }
}
