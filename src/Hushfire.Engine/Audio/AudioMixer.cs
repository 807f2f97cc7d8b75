using System.Numerics;

namespace Hushfire.Engine;

/// <summary>The volume group a sound belongs to; the options set music and effects apart.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

/// <summary>How a voice starts: its final volume (source, group and master already applied) and placement.</summary>
public readonly record struct VoiceSettings(
    float Volume,
    float Pitch,
    bool Loop,
    Vector3 Position,
    float SpatialBlend,
    AudioGroup Group,
    float MinDistance = 1f,
    float MaxDistance = 500f);

/// <summary>
/// What plays the sound. The desktop host mixes voices to the speakers; headless runs use
/// <see cref="NullAudioMixer"/>, which keeps the same state without output. Voice ids are above 0;
/// calls with an unknown or ended id do nothing.
/// </summary>
public interface IAudioMixer
{
    /// <summary>Starts a clip <paramref name="startTime"/> seconds in; returns the voice id.</summary>
    int Start(AudioClip clip, in VoiceSettings settings, float startTime = 0f);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    void SetPosition(int voice, Vector3 position);
    void SetTime(int voice, float seconds);

    /// <summary>Started and neither stopped nor run to its end (a paused voice is active).</summary>
    bool IsActive(int voice);
    bool IsPaused(int voice);
    /// <summary>Seconds into the clip.</summary>
    float GetTime(int voice);

    void SetListener(Vector3 position, Quaternion rotation);

    /// <summary>Once per frame with the real time that passed.</summary>
    void Update(float realDeltaTime);

    void StopAll();
}

/// <summary>A mixer without output that keeps what plays, at what volume and how far in; tests query it.</summary>
public sealed class NullAudioMixer : IAudioMixer
{
    public sealed class Voice
    {
        public int Id { get; internal init; }
        public AudioClip Clip { get; internal init; } = null!;
        public AudioGroup Group { get; internal init; }
        public int StartFrame { get; internal init; }
        public float Volume { get; internal set; }
        public float Pitch { get; internal set; }
        public bool Loop { get; internal set; }
        public Vector3 Position { get; internal set; }
        public float SpatialBlend { get; internal set; }
        public float Time { get; internal set; }
        public bool IsPaused { get; internal set; }
        /// <summary>Ran to the end of its clip.</summary>
        public bool Finished { get; internal set; }
        public bool Stopped { get; internal set; }
        public bool IsActive => !Finished && !Stopped;
        public bool IsPlaying => IsActive && !IsPaused;
        public int EndFrame { get; internal set; } = -1;
        public override string ToString() => $"#{Id} {Clip.Name} vol {Volume:0.###} t {Time:0.###}{(IsPlaying ? " playing" : IsPaused && IsActive ? " paused" : " ended")}";
    }

    readonly Dictionary<int, Voice> live = new();
    readonly List<Voice> history = new();
    readonly List<Voice> pass = new();
    int nextId;

    /// <summary>Every voice started since the last reset, in order.</summary>
    public IReadOnlyList<Voice> Voices => history;

    /// <summary>Voices sounding now.</summary>
    public IEnumerable<Voice> Playing => history.Where(v => v.IsPlaying);

    public Vector3 ListenerPosition { get; private set; }
    public Quaternion ListenerRotation { get; private set; } = Quaternion.Identity;

    public Voice? Find(int id) => live.TryGetValue(id, out var v) ? v : history.FirstOrDefault(h => h.Id == id);

    public IEnumerable<Voice> VoicesOf(AudioClip clip) => history.Where(v => v.Clip == clip);

    public int Start(AudioClip clip, in VoiceSettings s, float startTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice
        {
            Id = ++nextId,
            Clip = clip,
            Group = s.Group,
            StartFrame = Engine.Time.FrameCount,
            Volume = s.Volume,
            Pitch = s.Pitch,
            Loop = s.Loop,
            Position = s.Position,
            SpatialBlend = s.SpatialBlend,
            Time = Math.Clamp(startTime, 0f, clip.Length),
        };
        history.Add(v);
        if (clip.SampleCount == 0)
        {
            End(v, finished: true);
            return v.Id;
        }
        live[v.Id] = v;
        return v.Id;
    }

    void End(Voice v, bool finished)
    {
        if (finished) v.Finished = true;
        else v.Stopped = true;
        v.EndFrame = Engine.Time.FrameCount;
        live.Remove(v.Id);
    }

    public void Stop(int voice)
    {
        if (live.TryGetValue(voice, out var v)) End(v, finished: false);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (live.TryGetValue(voice, out var v)) v.IsPaused = paused;
    }

    public void SetVolume(int voice, float volume)
    {
        if (live.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (live.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (live.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void SetPosition(int voice, Vector3 position)
    {
        if (live.TryGetValue(voice, out var v)) v.Position = position;
    }

    public void SetTime(int voice, float seconds)
    {
        if (live.TryGetValue(voice, out var v)) v.Time = Math.Clamp(seconds, 0f, v.Clip.Length);
    }

    public bool IsActive(int voice) => live.ContainsKey(voice);
    public bool IsPaused(int voice) => live.TryGetValue(voice, out var v) && v.IsPaused;
    public float GetTime(int voice) => live.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void SetListener(Vector3 position, Quaternion rotation)
    {
        ListenerPosition = position;
        ListenerRotation = rotation;
    }

    public void Update(float dt)
    {
        if (live.Count == 0 || !(dt > 0)) return;
        // a voice that ends leaves the live set: walk a copy
        pass.Clear();
        pass.AddRange(live.Values);
        foreach (var v in pass)
        {
            if (v.IsPaused) continue;
            float length = v.Clip.Length;
            float t = v.Time + dt * Math.Max(0f, v.Pitch);
            if (t < length) v.Time = t;
            else if (v.Loop) v.Time = length > 0 ? t % length : 0f;
            else
            {
                v.Time = length;
                End(v, finished: true);
            }
        }
    }

    public void StopAll()
    {
        foreach (var v in live.Values.ToArray()) End(v, finished: false);
    }

    /// <summary>Forgets every voice (a new run).</summary>
    public void Clear()
    {
        live.Clear();
        history.Clear();
    }
}

/// <summary>The sound output: the mixer in use, the master volume and the music and effects groups.</summary>
public static class AudioOutput
{
    static IAudioMixer mixer = new NullAudioMixer();
    static float master = 1f, music = 1f, effects = 1f;

    /// <summary>The mixer voices go to; the desktop host puts its own in before the first scene.</summary>
    public static IAudioMixer Mixer
    {
        get => mixer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == mixer) return;
            mixer.StopAll();
            mixer = value;
            AudioSystem.Instance.OnMixerChanged();
        }
    }

    public static float MasterVolume
    {
        get => master;
        set { master = Clamp(value); AudioSystem.Instance.RefreshVolumes(); }
    }

    public static float MusicVolume
    {
        get => music;
        set { music = Clamp(value); AudioSystem.Instance.RefreshVolumes(); }
    }

    public static float EffectsVolume
    {
        get => effects;
        set { effects = Clamp(value); AudioSystem.Instance.RefreshVolumes(); }
    }

    public static float GroupVolume(AudioGroup group) => group == AudioGroup.Music ? music : effects;

    public static void SetGroupVolume(AudioGroup group, float volume)
    {
        if (group == AudioGroup.Music) MusicVolume = volume;
        else EffectsVolume = volume;
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    internal static void ResetVolumes()
    {
        master = music = effects = 1f;
    }
}
