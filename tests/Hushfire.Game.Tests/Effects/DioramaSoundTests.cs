/*
 * Checks the stage's sound player: which calls obey the music and effects switches, how the music
 * fades, and when timed sounds are due. Player builds a DioramaSound with silent-until-played
 * sources whose clips carry known names, and Switches sets the two options it consults. Tests then
 * call the play methods, step frames and look the clips up by name in the NullAudioMixer. Voices
 * serves as a history that still holds finished sounds, while Playing is used for what sounds at
 * the moment.
 */
using Hushfire.Engine;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Effects;

public class DioramaSoundTests : GameTest
{
    /// <summary>
    /// The cast throws if another kind of mixer is installed, so these tests depend on the null
    /// mixer being in place.
    /// </summary>
    static NullAudioMixer Mixer => (NullAudioMixer)AudioOutput.Mixer;

    /// <summary>
    /// The clip gets the same name as the object, and that name is how the tests recognise a voice
    /// in the mixer.
    /// </summary>
    static AudioSource Source(GameObject owner, string name, float volume = 1f, float seconds = 0.5f, bool loop = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(owner.Transform, false);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = AudioSynth.Tone(name, 330, seconds);
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }

    static void Switches(bool music, bool effects)
    {
        // Loading comes first so that the two values set below override whatever was loaded.
        LocalFile.Instance!.GameOptionLoad();
        LocalFile.Instance!.GameOptionData.isBGM = music;
        LocalFile.Instance!.GameOptionData.isSoundEffect = effects;
    }

    /// <summary>A sound player with music (authored volume 0.6, looping, already playing when asked) and a few effect sources.</summary>
    DioramaSound Player(bool musicPlaying = false)
    {
        var go = new GameObject("DioramaSound");
        var music = Source(go, "Music", 0.6f, 8f, loop: true);
        // Music asked to play starts before the DioramaSound exists, like scene music that is
        // already running when the component starts.
        if (musicPlaying) music.Play();
        var sound = go.AddComponent<DioramaSound>();
        sound.soundBGM = music;
        sound.soundFire = Source(go, "Fire");
        sound.soundAimin = Source(go, "Aimin");
        sound.soundZoomin = Source(go, "Zoomin");
        sound.soundHurryUp = Source(go, "HurryUp");
        sound.soundPistolShot = Source(go, "PistolShot");
        sound.soundPistolHit = Source(go, "PistolHit");
        sound.soundSelectSkillOpen = Source(go, "SkillRoll", seconds: 3f, loop: true);
        // The sources are assigned before this first step, so the component's start code finds
        // them.
        Host.Step();
        return sound;
    }

    /// <summary>
    /// Counts voices that have ended too, so a test can ask whether a short clip was ever played.
    /// </summary>
    static int Plays(string clip) => Mixer.Voices.Count(v => v.Clip.Name == clip);

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void SwitchesGatePlaysButStopsFadesAndPitchAlwaysAct(bool music, bool effects)
    {
        var sound = Player();
        // Both loops are started before the switches change, so the pitch and stop calls below
        // have something to act on even when the switches are off.
        sound.PlaySoundBGM();
        sound.PlaySoundSelectSkillOpen();
        Switches(music, effects);

        sound.PlaySoundFire();
        sound.PlaySoundAimin();
        Assert.Equal(effects ? 1 : 0, Plays("Fire"));
        Assert.Equal(effects ? 1 : 0, Plays("Aimin"));

        sound.SetSoundBGMPitch(0.5f);
        Assert.Equal(0.5f, Mixer.Playing.Single(v => v.Clip.Name == "Music").Pitch);
        sound.StopSoundBGM();
        sound.StopSoundSelectSkillOpen();
        Assert.False(sound.soundBGM!.IsPlaying);
        Assert.False(sound.soundSelectSkillOpen!.IsPlaying);

        sound.PlaySoundBGM();
        sound.PlaySoundSelectSkillOpen();
        Assert.Equal(music, sound.soundBGM.IsPlaying);
        Assert.Equal(effects, sound.soundSelectSkillOpen.IsPlaying);
        // A fade of zero length stops the music within the call; no frame is stepped before the
        // check.
        sound.FadeOutSoundBGM(0f);
        Assert.False(sound.soundBGM.IsPlaying);
    }

    [Fact]
    public void MusicSwitchedOffStopsTheSceneMusicAtStartAndKeepsItSilentUntilOn()
    {
        // The switch is set before the player is built because the component reads it when it
        // starts.
        Switches(music: false, effects: true);
        var sound = Player(musicPlaying: true);
        Assert.False(sound.soundBGM!.IsPlaying);

        sound.PlaySoundBGM();
        Assert.False(sound.soundBGM.IsPlaying);

        Switches(music: true, effects: true);
        sound.PlaySoundBGM();
        Assert.True(sound.soundBGM.IsPlaying);
        // The music starts from its beginning, at the volume authored in Player.
        Assert.Equal(0f, sound.soundBGM.Time);
        Assert.Equal(0.6f, sound.soundBGM.Volume);
    }

    [Fact]
    public void AFadeLowersTheMusicToSilenceAndTheNextPlayHasTheAuthoredVolume()
    {
        var sound = Player();
        sound.PlaySoundBGM();
        sound.FadeOutSoundBGM(1f);
        Host.StepSeconds(0.5);
        // Halfway through the fade 0.6 has dropped to about 0.3.
        Assert.InRange(sound.soundBGM!.Volume, 0.25f, 0.35f);
        Assert.True(sound.soundBGM.IsPlaying);

        Host.StepSeconds(0.6);
        Assert.False(sound.soundBGM.IsPlaying);
        Assert.Equal(0f, sound.soundBGM.Volume);

        sound.PlaySoundBGM();
        Assert.True(sound.soundBGM.IsPlaying);
        // The fade left the source at volume 0, so playing must restore the authored value or the
        // restarted music would be inaudible.
        Assert.Equal(0.6f, Mixer.Playing.Single(v => v.Clip.Name == "Music").Volume, 3);
    }

    [Fact]
    public void AFadeStillRunningWhenTheMusicRestartsKeepsLoweringItAndStopsIt()
    {
        var sound = Player();
        sound.PlaySoundBGM();
        sound.FadeOutSoundBGM(1f);
        Host.StepSeconds(0.5);
        // Restarting resets the volume but does not cancel the fade, which lowers it again on the
        // next frame and stops the music at its end.
        sound.PlaySoundBGM();
        Assert.Equal(0.6f, sound.soundBGM!.Volume);
        Host.Step();
        Assert.True(sound.soundBGM.Volume < 0.6f);
        Host.StepSeconds(0.6);
        Assert.False(sound.soundBGM.IsPlaying);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void HurryUpIsDueOnceOnTheFirstFrameAfterTwoMinutes(bool effectsOn, int plays)
    {
        var sound = Player();
        // Runs to within half a second of the due time before setting the switch, so the loop
        // below can check each remaining frame for an early play.
        Host.RunUntil(() => sound.SceneTime > DioramaSound.HurryUpTime - 0.5f, 10_000);
        Switches(music: true, effects: effectsOn);
        while (sound.SceneTime <= DioramaSound.HurryUpTime)
        {
            Assert.Equal(0, Plays("HurryUp"));
            Host.Step();
        }
        // the frame whose clock first read past two minutes played it
        Assert.Equal(plays, Plays("HurryUp"));

        // With effects off at the due moment the chance is used up: switching them on afterwards
        // must not bring the sound, and with effects on it must not repeat.
        Switches(music: true, effects: true);
        Host.StepSeconds(60);
        Assert.Equal(plays, Plays("HurryUp"));
    }

    /// <summary>
    /// A draw up to and including 0.33 picks the hit clip at volume r + 0.5, so 0.33 gives 0.83;
    /// anything above picks the shot clip at volume r itself. 0.3301 probes just past the limit.
    /// </summary>
    [Theory]
    [InlineData(0.33f, "PistolHit", 0.83f)]
    [InlineData(0f, "PistolHit", 0.5f)]
    [InlineData(0.3301f, "PistolShot", 0.3301f)]
    [InlineData(1f, "PistolShot", 1f)]
    public void APistolShotPicksTheSourceAndVolumeByTheDraw(float r, string clip, float volume)
    {
        var sound = Player();
        sound.PlayPistolShot(r);
        var voice = Mixer.Voices.Single(v => v.Clip.Name.StartsWith("Pistol", StringComparison.Ordinal));
        Assert.Equal(clip, voice.Clip.Name);
        Assert.Equal(volume, voice.Volume, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void TheZoomInClickFollowsTheAimInClickAfterItsDelayInScaledTime(float timeScale)
    {
        var sound = Player();
        Time.TimeScale = timeScale;
        float start = Time.UnscaledElapsed;
        sound.PlaySoundAiminZoomin();
        Assert.Equal(1, Plays("Aimin"));
        Assert.Equal(0, Plays("Zoomin"));
        // The delay runs in scaled time but is measured on the unscaled clock, so at half speed it
        // takes twice as long. The click can come up to one frame late because it is only noticed
        // when a frame runs.
        float due = DioramaSound.AiminZoominDelay / timeScale;
        Host.RunUntil(() => Plays("Zoomin") > 0, 100);
        float waited = Time.UnscaledElapsed - start;
        Assert.InRange(waited, due - 0.001f, due + (float)Host.FrameSeconds + 0.001f);
    }

    [Fact]
    public void TheAimInPairAsksTheEffectsSwitchAtEachClick()
    {
        var sound = Player();
        sound.PlaySoundAiminZoomin();
        // Switched off between the two clicks: the first has already sounded and the second must
        // ask again and stay silent.
        Switches(music: true, effects: false);
        Host.StepSeconds(0.5);
        Assert.Equal(1, Plays("Aimin"));
        Assert.Equal(0, Plays("Zoomin"));
    }

    [Fact]
    public void AnEmptySourceOrAGonePlayerMakesNoSoundAndNoError()
    {
        var sound = Player();
        sound.soundFire = null;
        sound.PlaySoundFire();
        // Player sets no source for this sound, which covers a slot that was never filled as well
        // as one cleared later.
        sound.PlaySoundDeath();
        sound.FadeOutSoundBGM(1f);
        sound.soundBGM = null;
        sound.PlaySoundBGM();
        EngineObject.Destroy(sound.GameObject);
        Host.Step();
        Assert.Null(DioramaSound.Instance);
        Assert.Empty(Logs.Errors);
    }
}
