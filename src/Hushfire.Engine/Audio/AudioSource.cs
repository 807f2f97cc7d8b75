using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// Plays clips from a place in the scene: one main playback (Play, Stop, Pause, Time) and any number
/// of one-shots on top. Sound runs on real time, whatever the time scale. Disabling the source or
/// its object stops it; enabling it with <see cref="PlayOnAwake"/> starts its clip again.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f;
    bool loop, mute, paused;
    AudioGroup group;
    int main;
    readonly List<(int id, float scale)> shots = new();
    int placedVersion = -1;

    [Serialized] public AudioClip? Clip { get; set; }

    [Serialized] public float Volume { get => volume; set { volume = Unit(value, 1f); ApplyVolume(); } }

    /// <summary>Playback speed, 0 to 3.</summary>
    [Serialized]
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
            ForEachVoice((id, _) => AudioOutput.Mixer.SetPitch(id, pitch));
        }
    }

    [Serialized]
    public bool Loop
    {
        get => loop;
        set { loop = value; if (main != 0) AudioOutput.Mixer.SetLoop(main, value); }
    }

    [Serialized] public bool PlayOnAwake { get; set; } = true;

    [Serialized] public bool Mute { get => mute; set { mute = value; ApplyVolume(); } }

    /// <summary>0 plays flat, 1 fully placed at the object's position.</summary>
    [Serialized] public float SpatialBlend { get => spatialBlend; set => spatialBlend = Unit(value, 0f); }

    [Serialized] public AudioGroup Group { get => group; set { group = value; ApplyVolume(); } }

    [Serialized] public float MinDistance { get => minDistance; set => minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f; }
    [Serialized] public float MaxDistance { get => maxDistance; set => maxDistance = float.IsFinite(value) ? Math.Max(minDistance, value) : 500f; }

    /// <summary>Destroys the object once nothing plays (temporary sources).</summary>
    internal bool DestroyWhenDone;

    static float Unit(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;

    /// <summary>The main playback runs (not paused, not ended).</summary>
    public bool IsPlaying => main != 0 && !paused && AudioOutput.Mixer.IsActive(main);

    public bool IsPaused => paused && (main != 0 && AudioOutput.Mixer.IsActive(main) || ActiveOneShots > 0);

    public int ActiveOneShots => shots.Count(s => AudioOutput.Mixer.IsActive(s.id));

    /// <summary>Seconds into the main playback's clip; setting it seeks.</summary>
    public float Time
    {
        get => main != 0 && AudioOutput.Mixer.IsActive(main) ? AudioOutput.Mixer.GetTime(main) : 0f;
        set { if (main != 0 && float.IsFinite(value)) AudioOutput.Mixer.SetTime(main, value); }
    }

    float FinalVolume(float scale) =>
        mute ? 0f : volume * scale * AudioOutput.GroupVolume(group) * AudioOutput.MasterVolume;

    VoiceSettings Settings(float scale, bool looping) =>
        new(FinalVolume(scale), pitch, looping, HasGameObject ? Transform.Position : Vector3.Zero, spatialBlend, group, minDistance, maxDistance);

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} on '{Name}' ignored: the audio source is disabled or its object inactive.");
        return false;
    }

    /// <summary>Starts the clip from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        StopMain();
        paused = false;
        if (Clip is null) return;
        AudioSystem.Instance.Track(this);
        main = AudioOutput.Mixer.Start(Clip, Settings(1f, loop));
    }

    /// <summary>Plays a clip once on top of whatever plays; earlier one-shots keep sounding.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on '{Name}' without a clip.");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        AudioSystem.Instance.Track(this);
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        int id = AudioOutput.Mixer.Start(clip, Settings(scale, false));
        if (paused) AudioOutput.Mixer.SetPaused(id, true);
        shots.Add((id, scale));
    }

    /// <summary>Stops the main playback and the one-shots.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (id, _) in shots) AudioOutput.Mixer.Stop(id);
        shots.Clear();
        paused = false;
    }

    public void Pause()
    {
        paused = true;
        ForEachVoice((id, _) => AudioOutput.Mixer.SetPaused(id, true));
    }

    public void UnPause()
    {
        paused = false;
        ForEachVoice((id, _) => AudioOutput.Mixer.SetPaused(id, false));
    }

    /// <summary>Plays a clip once at a world position on a temporary object that goes when it ends.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warning("PlayClipAtPoint without a clip.");
            return null;
        }
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.SpatialBlend = 1f;
        s.Volume = volume;
        s.DestroyWhenDone = true;
        s.Play();
        if (!s.IsPlaying) EngineObject.Destroy(go);
        return s;
    }

    void StopMain()
    {
        if (main != 0) AudioOutput.Mixer.Stop(main);
        main = 0;
    }

    void ForEachVoice(Action<int, float> action)
    {
        if (main != 0) action(main, 1f);
        foreach (var (id, scale) in shots) action(id, scale);
    }

    internal void ApplyVolume() => ForEachVoice((id, scale) => AudioOutput.Mixer.SetVolume(id, FinalVolume(scale)));

    /// <summary>Once per frame: drops ended voices, follows the object, removes a finished temporary source.</summary>
    internal void Sync()
    {
        var mixer = AudioOutput.Mixer;
        if (main != 0 && !mixer.IsActive(main)) main = 0;
        for (int i = shots.Count - 1; i >= 0; i--)
            if (!mixer.IsActive(shots[i].id)) shots.RemoveAt(i);
        if (spatialBlend > 0f && HasGameObject && (main != 0 || shots.Count > 0) && Transform.Version != placedVersion)
        {
            placedVersion = Transform.Version;
            var p = Transform.Position;
            if (main != 0) mixer.SetPosition(main, p);
            foreach (var (id, _) in shots) mixer.SetPosition(id, p);
        }
        if (DestroyWhenDone && main == 0 && shots.Count == 0 && HasGameObject) EngineObject.Destroy(GameObject);
    }

    internal bool HasVoices => main != 0 || shots.Count > 0;

    internal void ForgetVoices()
    {
        main = 0;
        shots.Clear();
    }

    protected override void OnEnable()
    {
        AudioSystem.Instance.Track(this);
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.Instance.Untrack(this);
    }
}

/// <summary>The ears of the scene: the mixer hears from the last enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> enabled = new();

    public static AudioListener? Current => enabled.Count > 0 ? enabled[^1] : null;

    protected override void OnEnable()
    {
        enabled.Remove(this);
        enabled.Add(this);
        AudioSystem.EnsureRegistered();
    }

    protected override void OnDisable() => enabled.Remove(this);

    internal static void ResetAll() => enabled.Clear();
}

/// <summary>Feeds the mixer once per frame: listener pose, the real time that passed, source upkeep.</summary>
internal sealed class AudioSystem : EngineSystem
{
    public static readonly AudioSystem Instance = new();
    static bool registered;
    readonly List<AudioSource> sources = new();
    readonly List<AudioSource> pass = new();

    public override int Order => 200;

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        Runtime.RegisterSystem(Instance);
    }

    public void Track(AudioSource s)
    {
        EnsureRegistered();
        if (!sources.Contains(s)) sources.Add(s);
    }

    public void Untrack(AudioSource s) => sources.Remove(s);

    public override void LateUpdate()
    {
        var mixer = AudioOutput.Mixer;
        if (AudioListener.Current is { } l && l.HasGameObject) mixer.SetListener(l.Transform.Position, l.Transform.Rotation);
        mixer.Update(Time.UnscaledDeltaTime);
        // a source may destroy itself or another while it syncs
        pass.AddRange(sources);
        foreach (var s in pass)
        {
            if (s.IsDestroyed) { sources.Remove(s); continue; }
            s.Sync();
        }
        pass.Clear();
    }

    public void RefreshVolumes()
    {
        EnsureRegistered();
        foreach (var s in sources) s.ApplyVolume();
    }

    public void OnMixerChanged()
    {
        foreach (var s in sources) s.ForgetVoices();
    }

    public override void Reset()
    {
        AudioOutput.Mixer.StopAll();
        if (AudioOutput.Mixer is NullAudioMixer n) n.Clear();
        sources.Clear();
        AudioListener.ResetAll();
        AudioOutput.ResetVolumes();
    }
}
