/*
 * Plays clips as numbered voices: Start hands out an id, and the setters and getters use it to
 * reach the voice until it ends or is stopped. Update drives everything and has to be called
 * regularly. With a device it refills the stream a block at a time; without one it turns the
 * elapsed time into frames. Both ways go through MixBlock, which moves each voice's cursor and
 * marks the voices that ran out, and Update then removes those. The listener set by SetListener
 * only matters to voices with a spatial blend above zero.
 */
using System.Numerics;
using Raylib_cs;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// The engine's mixer on the desktop: voices are mixed in software (linear resampling for pitch and
/// rate, distance and stereo pan for 3D voices) into one Raylib audio stream. Without an audio
/// device it keeps mixing silently, so voices still advance and end in real time.
/// </summary>
public sealed unsafe class DesktopAudioMixer : IAudioMixer, IDisposable
{
    public const int Rate = 44100;
    /// <summary>
    /// Frames per mixed block, about 46 ms at 44100 Hz. The stream's buffer size, the mix buffer
    /// and each upload all rely on this one number.
    /// </summary>
    const int Block = 2048;

    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public VoiceSettings Settings;
        public double Cursor; // in clip frames
        public bool Paused;
        /// <summary>
        /// Set by MixBlock when a voice that does not loop runs out; the voice stays in the
        /// dictionary until the end of Update, but Live already treats it as gone.
        /// </summary>
        public bool Done;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> finished = new();
    /// <summary>
    /// Interleaved left and right, hence two floats per frame.
    /// </summary>
    readonly float[] mix = new float[Block * 2];
    AudioStream stream;
    int nextId;
    Vector3 listenerPos;
    Quaternion listenerRot = Quaternion.Identity;
    /// <summary>
    /// Fraction of a frame carried from one silent Update to the next, so that rounding down does
    /// not make voices lag behind real time.
    /// </summary>
    double pendingFrames;

    /// <summary>Whether sound reaches a device (false: mixing goes on silently).</summary>
    public bool HasDevice { get; }

    /// <summary>Opens the audio device; without one the mixer stays silent but keeps time.</summary>
    public DesktopAudioMixer(bool openDevice = true)
    {
        if (!openDevice) return;
        if (!SoundOutputPresent(out var why))
        {
            // opening would only fill the console with the audio library's complaints
            Log.Info($"No audio device ({why}); sound is mixed silently.");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device; sound is mixed silently.");
            return;
        }
        // The default only affects streams loaded afterwards, so it must come before
        // LoadAudioStream. The 32-bit stereo format matches the float pairs in the mix buffer.
        Raylib.SetAudioStreamBufferSizeDefault(Block);
        stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.PlayAudioStream(stream);
        HasDevice = true;
    }

    /// <summary>Whether the system has somewhere to play sound: a sound server or a sound card (Linux).</summary>
    public static bool SoundOutputPresent(out string why)
    {
        why = "";
        // Other systems are not probed; there the constructor finds out by opening the device.
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        why = "no sound server and no sound card";
        return false;
    }

    public int Start(AudioClip clip, in VoiceSettings settings, float startTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // The id is incremented first, so the first voice gets 1. The start time is clamped to the
        // clip, then turned into clip frames: 0.5 s at 22050 Hz puts the cursor at 11025.
        var v = new Voice { Id = ++nextId, Clip = clip, Settings = settings, Cursor = Math.Clamp(startTime, 0f, clip.Length) * clip.Frequency };
        // An empty clip is never stored, which also keeps MixBlock from taking a remainder by
        // zero. Its id is valid to pass around but reads as inactive.
        if (clip.SampleCount == 0) return v.Id; // ended at once
        voices[v.Id] = v;
        return v.Id;
    }

    /// <summary>
    /// Setters and getters go through here, so an unknown, stopped or finished id is ignored or
    /// gives a neutral answer instead of throwing.
    /// </summary>
    Voice? Live(int id) => voices.TryGetValue(id, out var v) && !v.Done ? v : null;

    public void Stop(int voice) => voices.Remove(voice);
    public void SetPaused(int voice, bool paused) { if (Live(voice) is { } v) v.Paused = paused; }
    public void SetVolume(int voice, float volume) { if (Live(voice) is { } v) v.Settings = v.Settings with { Volume = volume }; }
    public void SetPitch(int voice, float pitch) { if (Live(voice) is { } v) v.Settings = v.Settings with { Pitch = pitch }; }
    public void SetLoop(int voice, bool loop) { if (Live(voice) is { } v) v.Settings = v.Settings with { Loop = loop }; }
    public void SetPosition(int voice, Vector3 position) { if (Live(voice) is { } v) v.Settings = v.Settings with { Position = position }; }

    public void SetTime(int voice, float seconds)
    {
        if (Live(voice) is { } v) v.Cursor = Math.Clamp(seconds, 0f, v.Clip.Length) * v.Clip.Frequency;
    }

    public bool IsActive(int voice) => Live(voice) != null;
    public bool IsPaused(int voice) => Live(voice) is { Paused: true };
    public float GetTime(int voice) => Live(voice) is { } v ? (float)(v.Cursor / v.Clip.Frequency) : 0f;

    public void SetListener(Vector3 position, Quaternion rotation)
    {
        listenerPos = position;
        listenerRot = rotation;
    }

    public void StopAll() => voices.Clear();

    public void Update(float realDeltaTime)
    {
        if (HasDevice)
        {
            // Several blocks may be due after a slow frame, so this loops until the stream wants
            // no more.
            while (Raylib.IsAudioStreamProcessed(stream))
            {
                MixBlock(Block, write: true);
                fixed (float* p = mix) Raylib.UpdateAudioStream(stream, p, Block);
            }
        }
        else
        {
            // no device: time still passes for every voice
            pendingFrames += Math.Max(0, realDeltaTime) * Rate;
            // Whole frames only: 0.1 s gives 4410, mixed below as 2048, 2048 and 314.
            int frames = (int)pendingFrames;
            pendingFrames -= frames;
            while (frames > 0)
            {
                int n = Math.Min(frames, Block);
                MixBlock(n, write: false);
                frames -= n;
            }
        }
        finished.Clear();
        foreach (var (id, v) in voices) if (v.Done) finished.Add(id);
        foreach (var id in finished) voices.Remove(id);
    }

    /// <summary>Left and right gains of a voice: its volume, and for 3D voices distance and direction.</summary>
    (float left, float right) Gains(Voice v)
    {
        var s = v.Settings;
        float vol = Math.Max(0, s.Volume);
        if (s.SpatialBlend <= 0) return (vol, vol);
        var d = s.Position - listenerPos;
        float dist = d.Length();
        // Full volume up to MinDistance, then inverse distance, then a cut to silence at
        // MaxDistance. With a minimum of 1 and a maximum of 10, a distance of 4 gives 0.25.
        // Testing the minimum first also avoids dividing by a zero distance.
        float att = dist <= s.MinDistance ? 1f : dist >= s.MaxDistance ? 0f : s.MinDistance / dist;
        var right = Vector3.Transform(Vector3.UnitX, listenerRot);
        float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, right), -1f, 1f) : 0f;
        float angle = (pan + 1f) * MathF.PI / 4f; // constant power
        // The factor √2 makes a centred sound come out at 1 on both sides, the same as a 2D voice;
        // fully right gives 0 and about 1.41.
        float l3 = MathF.Cos(angle) * MathF.Sqrt(2f) * att, r3 = MathF.Sin(angle) * MathF.Sqrt(2f) * att;
        float b = Math.Clamp(s.SpatialBlend, 0f, 1f);
        // Blends between the flat gain of 1 and the 3D gain, so a half-spatial voice keeps at
        // least half its volume at any distance.
        return (vol * (1 - b + b * l3), vol * (1 - b + b * r3));
    }

    void MixBlock(int frames, bool write)
    {
        if (write) Array.Clear(mix, 0, frames * 2);
        foreach (var v in voices.Values)
        {
            if (v.Done || v.Paused) continue;
            var clip = v.Clip;
            var samples = clip.Samples;
            int ch = clip.Channels, count = clip.SampleCount;
            // Clip frames per output frame: a 22050 Hz clip at pitch 1 moves 0.5. The floor of
            // 0.01 keeps a voice with zero or negative pitch moving forward.
            double step = clip.Frequency * Math.Max(0.01f, v.Settings.Pitch) / Rate;
            var (gl, gr) = write ? Gains(v) : (0f, 0f);
            for (int i = 0; i < frames; i++)
            {
                if (v.Cursor >= count)
                {
                    if (!v.Settings.Loop) { v.Done = true; break; }
                    // The remainder keeps the overshoot, so a loop stays in step: in a clip of 100
                    // frames, 100.5 becomes 0.5.
                    v.Cursor %= count;
                }
                if (write)
                {
                    int i0 = (int)v.Cursor;
                    // The last frame blends into the first when looping, to join the seam, and
                    // otherwise into itself, to stay inside the array.
                    int i1 = i0 + 1 < count ? i0 + 1 : v.Settings.Loop ? 0 : i0;
                    float t = (float)(v.Cursor - i0);
                    float l = samples[i0 * ch] + (samples[i1 * ch] - samples[i0 * ch]) * t;
                    // Mono feeds both sides; channels beyond the second are not read.
                    float r = ch > 1 ? samples[i0 * ch + 1] + (samples[i1 * ch + 1] - samples[i0 * ch + 1]) * t : l;
                    mix[i * 2] += l * gl;
                    mix[i * 2 + 1] += r * gr;
                }
                v.Cursor += step;
            }
        }
        // Clamped only after all voices are summed, so loud ones can still cancel each other out
        // first.
        if (write)
            for (int i = 0; i < frames * 2; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
    }

    /// <summary>Mixes a number of frames into a buffer (for tests: what the device would hear).</summary>
    internal float[] MixForTest(int frames)
    {
        var result = new float[frames * 2];
        int done = 0;
        // Advances the real voices block by block, but leaves finished ones for Update to remove.
        while (done < frames)
        {
            int n = Math.Min(Block, frames - done);
            MixBlock(n, write: true);
            Array.Copy(mix, 0, result, done * 2, n * 2);
            done += n;
        }
        return result;
    }

    public void Dispose()
    {
        voices.Clear();
        // Without a device nothing was opened, so there is nothing to release; otherwise the
        // stream goes before the device it plays on.
        if (!HasDevice) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
