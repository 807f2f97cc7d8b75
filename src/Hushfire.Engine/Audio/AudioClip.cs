namespace Hushfire.Engine;

/// <summary>Sound as float samples (-1..1), interleaved by channel. Clips do not change once made.</summary>
public sealed class AudioClip : Asset
{
    readonly float[] samples;

    public string Name { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>Makes a clip from interleaved samples (copied). A trailing partial frame is dropped.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 8 channels");
        if (frequency is < 1 or > 384_000) throw new ArgumentOutOfRangeException(nameof(frequency), "1 to 384000 Hz");
        int usable = samples.Length - samples.Length % channels;
        var copy = new float[usable];
        for (int i = 0; i < usable; i++)
        {
            float s = samples[i];
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name ?? "", copy, channels, frequency);
    }

    public static AudioClip Create(string name, float[] samples, int channels, int frequency) =>
        Create(name, (ReadOnlySpan<float>)(samples ?? throw new ArgumentNullException(nameof(samples))), channels, frequency);

    internal static AudioClip Wrap(string name, float[] samples, int channels, int frequency) => new(name, samples, channels, frequency);

    /// <summary>Interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Number of sample frames (samples per channel).</summary>
    public int SampleCount => samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)SampleCount / Frequency;

    /// <summary>Copies frames from a frame offset into the buffer; returns the number of floats copied.</summary>
    public int GetData(Span<float> buffer, int frameOffset)
    {
        if (frameOffset < 0 || frameOffset >= SampleCount) return 0;
        var from = samples.AsSpan(frameOffset * Channels);
        int n = Math.Min(from.Length, buffer.Length);
        from[..n].CopyTo(buffer);
        return n;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}

/// <summary>The shape of a synthesised tone.</summary>
public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Small synthesiser for the game's content code: tones, sweeps, noise, envelopes, mixes.</summary>
public static class AudioSynth
{
    public const int DefaultRate = 44100;

    static int Frames(float seconds, int rate) =>
        float.IsFinite(seconds) && seconds > 0 ? (int)Math.Min(MathF.Round(seconds * rate), rate * 600f) : 0;

    static float Wave(Waveform w, double phase)
    {
        double f = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Square => f < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f),
            Waveform.Saw => (float)(2 * f - 1),
            _ => (float)Math.Sin(2 * Math.PI * f),
        };
    }

    /// <summary>A mono tone at a fixed pitch.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float amplitude = 0.5f, int rate = DefaultRate) =>
        Sweep(name, frequency, frequency, seconds, wave, amplitude, rate);

    /// <summary>A mono tone whose pitch glides linearly from one frequency to another.</summary>
    public static AudioClip Sweep(string name, float from, float to, float seconds, Waveform wave = Waveform.Sine, float amplitude = 0.5f, int rate = DefaultRate)
    {
        int n = Frames(seconds, rate);
        var data = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            data[i] = amplitude * Wave(wave, phase);
            float f = n > 1 ? from + (to - from) * i / (n - 1) : from;
            phase += f / rate;
        }
        return AudioClip.Create(name, data, 1, rate);
    }

    /// <summary>Mono white noise from a seed (the same seed gives the same noise).</summary>
    public static AudioClip Noise(string name, float seconds, float amplitude = 0.5f, int seed = 1, int rate = DefaultRate)
    {
        int n = Frames(seconds, rate);
        var data = new float[n];
        var rng = new Rng(seed);
        for (int i = 0; i < n; i++) data[i] = amplitude * rng.Range(-1f, 1f);
        return AudioClip.Create(name, data, 1, rate);
    }

    /// <summary>A silent mono clip.</summary>
    public static AudioClip Silence(string name, float seconds, int rate = DefaultRate) =>
        AudioClip.Create(name, new float[Frames(seconds, rate)], 1, rate);

    /// <summary>
    /// Shapes a clip's loudness: rises over <paramref name="attack"/>, falls to <paramref name="sustain"/>
    /// over <paramref name="decay"/>, holds, and fades to silence over the last <paramref name="release"/> seconds.
    /// </summary>
    public static AudioClip Envelope(AudioClip clip, float attack, float decay, float sustain, float release)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int frames = clip.SampleCount, ch = clip.Channels;
        float rate = clip.Frequency;
        var src = clip.Samples;
        var data = new float[src.Length];
        float releaseStart = clip.Length - Math.Max(0, release);
        for (int i = 0; i < frames; i++)
        {
            float t = i / rate;
            float g;
            if (attack > 0 && t < attack) g = t / attack;
            else if (decay > 0 && t < attack + decay) g = 1f + (sustain - 1f) * (t - Math.Max(0, attack)) / decay;
            else g = sustain;
            if (release > 0 && t >= releaseStart) g *= Math.Max(0f, (clip.Length - t) / release);
            for (int c = 0; c < ch; c++) data[i * ch + c] = src[i * ch + c] * g;
        }
        return AudioClip.Create(clip.Name, data, ch, clip.Frequency);
    }

    /// <summary>Adds clips together sample by sample (clipped to -1..1); all must share channels and frequency.</summary>
    public static AudioClip? Mix(string name, params AudioClip[] clips) => Combine(name, clips, concat: false);

    /// <summary>Plays clips one after another; all must share channels and frequency.</summary>
    public static AudioClip? Concat(string name, params AudioClip[] clips) => Combine(name, clips, concat: true);

    static AudioClip? Combine(string name, AudioClip[] clips, bool concat)
    {
        if (clips is null || clips.Length == 0) return null;
        int ch = clips[0].Channels, rate = clips[0].Frequency;
        if (clips.Any(c => c.Channels != ch || c.Frequency != rate))
        {
            Log.Error($"Clips for '{name}' differ in channels or frequency; nothing made.");
            return null;
        }
        int length = concat ? clips.Sum(c => c.Samples.Length) : clips.Max(c => c.Samples.Length);
        var data = new float[length];
        int at = 0;
        foreach (var c in clips)
        {
            var s = c.Samples;
            for (int i = 0; i < s.Length; i++) data[at + i] += s[i];
            if (concat) at += s.Length;
        }
        return AudioClip.Create(name, data, ch, rate);
    }
}
