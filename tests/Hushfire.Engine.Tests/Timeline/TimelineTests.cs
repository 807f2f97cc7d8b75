/*
 * Drives a timeline player frame by frame and checks what it does to objects, sound and events. A
 * test calls Load to open the Cutscene scene, fill player and hook its events, then steps Host at
 * 1/30 s a frame and reads back the actor, the banner, the mixer's voices and the cues gathered by
 * CueProbe. xUnit builds a new TimelineTests for each test, so events starts empty. The last test
 * skips Load and makes a player that has no timeline.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.Timelines;
using Xunit;

namespace Hushfire.Engine.Tests.Timeline;

/// <summary>Receives the timeline's signal messages.</summary>
public sealed class CueProbe : Behaviour
{
    /// <summary>
    /// Names stay in order of arrival, repeats included, so a test can count how often a looping
    /// timeline raised the same cue.
    /// </summary>
    public readonly List<string> Cues = new();
    void OnCue(string name) => Cues.Add(name);
}

public class TimelineTests : EngineTest
{
    TimelinePlayer player = null!;
    readonly List<string> events = new();

    void Load()
    {
        Host.LoadScene("Cutscene");
        player = GameObject.Find("Director")!.GetComponent<TimelinePlayer>()!;
        player.Played += _ => events.Add("played");
        player.Paused += _ => events.Add("paused");
        player.Stopped += _ => events.Add("stopped");
    }

    /// <summary>
    /// These look their objects up again at each use, so they need the scene that Load opens.
    /// </summary>
    static GameObject Banner => GameObject.Find("Director")!.Transform.Find("Banner")!.GameObject;
    static GameObject Actor => GameObject.Find("Actor")!;
    static NullAudioMixer Mixer => (NullAudioMixer)AudioOutput.Mixer;

    /// <summary>
    /// The actor's X grows by 4 a second from 1 s on: 2 at 1.5 s, then it rests at 4. The cue at
    /// time 0 arrives inside Play itself, before any frame is stepped.
    /// </summary>
    [Fact]
    public void PlaysEveryKindOfTrackOnScaledTimeAndStopsAtTheEnd()
    {
        Load();
        Assert.Equal(3.0, player.Duration);
        Assert.Equal(TimelineState.Stopped, player.State);
        Assert.Equal("Idle", ActorAnimator.State(Actor));
        player.Play();
        Assert.Equal("Wave", ActorAnimator.State(Actor));
        Assert.Equal(new[] { "start" }, Actor.GetComponent<CueProbe>()!.Cues);

        Host.Step(18); // 0.6 s
        Assert.True(Banner.ActiveSelf);
        Host.Step(27); // 1.5 s
        Assert.Equal(2f, Actor.Transform.Position.X, 3);
        var voice = Assert.Single(Mixer.Voices);
        Assert.Equal("Sounds/tick", voice.Clip.ResourcePath);
        Host.Step(3);
        Assert.False(Banner.ActiveSelf);

        Host.StepSeconds(1.0); // past 2.5
        Assert.Equal(new[] { "start", "late" }, Actor.GetComponent<CueProbe>()!.Cues);
        Assert.Equal(4f, Actor.Transform.Position.X, 4);
        Host.StepSeconds(0.5);
        Assert.Equal(TimelineState.Stopped, player.State);
        Assert.Equal(new[] { "played", "stopped" }, events);
        Assert.False(Banner.ActiveSelf);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// 3.5 s is half a second past the 3 s duration. None stops and goes back to 0, Hold stays
    /// Playing at 3.0, and Loop wraps to 3.5 - 3.0 = 0.5 and raises the start cue a second time.
    /// </summary>
    [Theory]
    [InlineData(TimelineWrapMode.None, TimelineState.Stopped, 0.0, 1)]
    [InlineData(TimelineWrapMode.Hold, TimelineState.Playing, 3.0, 1)]
    [InlineData(TimelineWrapMode.Loop, TimelineState.Playing, 0.5, 2)]
    public void WrapModes(TimelineWrapMode mode, TimelineState state, double time, int starts)
    {
        Load();
        player.WrapMode = mode;
        player.Play();
        Host.Step(105); // 3.5 s
        Assert.Equal(state, player.State);
        Assert.Equal(time, player.Time, 3);
        Assert.Equal(starts, Actor.GetComponent<CueProbe>()!.Cues.Count(c => c == "start"));
    }

    /// <summary>
    /// A paused voice stays in the mixer's Voices, and Stop is what empties Playing. Resuming
    /// raises Played again, hence two "played" entries.
    /// </summary>
    [Fact]
    public void PauseHoldsTimeAndSoundResumeGoesOn()
    {
        Load();
        player.Play();
        Host.Step(48); // 1.6 s: the sound plays
        player.Pause();
        double held = player.Time;
        Host.Step(30);
        Assert.Equal(held, player.Time);
        Assert.True(Mixer.Voices.Single().IsPaused);
        player.Play(); // resumes
        Assert.False(Mixer.Voices.Single().IsPaused);
        Host.Step(3);
        Assert.Equal(held + 0.1, player.Time, 3);
        player.Stop();
        Assert.Equal(new[] { "played", "paused", "played", "stopped" }, events);
        Assert.Empty(Mixer.Playing);
        Assert.Equal(0.0, player.Time);
    }

    [Fact]
    public void TimeScaleDrivesTheTimeline()
    {
        Load();
        player.Play();
        Time.TimeScale = 0f;
        Host.Step(30);
        Assert.Equal(0.0, player.Time);
        // 15 frames are 0.5 s of real time, doubled to 1.0 on the timeline; the frozen second
        // before adds nothing.
        Time.TimeScale = 2f;
        Host.Step(15);
        Assert.Equal(1.0, player.Time, 3);
    }

    /// <summary>
    /// The jump to 2.9 passes the late cue at 2.5 without raising it. Jumps work backward too, and
    /// each one poses the scene at once, with no frame stepped.
    /// </summary>
    [Fact]
    public void SettingTimeJumpsWithoutRaisingSignals()
    {
        Load();
        player.Play();
        player.Time = 2.9;
        Assert.Equal(new[] { "start" }, Actor.GetComponent<CueProbe>()!.Cues);
        player.Time = 1.0;
        Assert.True(Banner.ActiveSelf);
        Assert.Equal(0f, Actor.Transform.Position.X, 4);
        player.Time = 1.6;
        Assert.False(Banner.ActiveSelf);
        Assert.Equal(2.4f, Actor.Transform.Position.X, 4);
        Assert.Equal(0.1f, Assert.Single(Mixer.Playing).Time, 4); // the sound from 0.1 s into its clip
    }

    [Fact]
    public void PlayOnAwakeStartsOnActivationAndDeactivationStops()
    {
        Load();
        var director = player.GameObject;
        // The player is already stopped here, so this raises no Stopped event and the list below
        // holds one "stopped".
        director.SetActive(false);
        player.PlayOnAwake = true;
        director.SetActive(true);
        Assert.Equal(TimelineState.Playing, player.State);
        Host.Step(20);
        director.SetActive(false);
        Assert.Equal(TimelineState.Stopped, player.State);
        Assert.Equal(new[] { "played", "stopped" }, events);
    }

    [Fact]
    public void BindingsOverrideTrackPathsAndMissingTargetsAreSkipped()
    {
        Load();
        var standIn = GameObject.Find("Stand-in")!;
        // The binding is matched by track name and wins over the target path stored in the track,
        // so the scene's own Actor stays idle.
        player.Bindings = new() { new TimelineBinding { Track = "actor", Target = standIn } };
        player.Asset!.Tracks.Add(new ActivationTrack { Name = "ghost", Target = "No/Such/Thing", Clips = { new TimelineClip() } });
        try
        {
            player.Play();
            Assert.Equal("Wave", ActorAnimator.State(standIn));
            Assert.Equal("Idle", ActorAnimator.State(Actor));
            Assert.Contains(Logs.Warnings, w => w.Contains("'ghost'"));
            Host.StepSeconds(0.6);
            Assert.True(Banner.ActiveSelf);
        }
        finally
        {
            // Takes the ghost track, added last, off the asset even when an assertion fails, so
            // the change does not outlive the test.
            player.Asset.Tracks.RemoveAt(player.Asset.Tracks.Count - 1);
        }
    }

    [Fact]
    public void WithoutATimelineNothingPlays()
    {
        var p = new GameObject("Empty").AddComponent<TimelinePlayer>();
        p.Play();
        Assert.Equal(TimelineState.Stopped, p.State);
        Assert.Contains(Logs.Warnings, w => w.Contains("has no timeline"));
    }
}
