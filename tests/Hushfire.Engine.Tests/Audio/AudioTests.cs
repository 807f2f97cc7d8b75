/*
 * Tests clip playback, WAV files and sound synthesis without a sound device. AudioSourceTests
 * starts sources and reads the voices they leave in the NullAudioMixer, where Voices keeps ended
 * and stopped voices while Playing holds those still sounding. Host.Step moves the playheads at 30
 * frames a second, so expected times are frame counts over 30. WavAndSynthTests needs no frames:
 * it assembles files byte by byte with Wav, or makes clips with AudioSynth and AudioClip, and
 * compares the resulting samples. Refusals are checked through return values and the collected
 * Logs.
 */
using System.Buffers.Binary;
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    /// <summary>
    /// The cast throws unless the running mixer is the null one, whose voice lists the tests depend
    /// on.
    /// </summary>
    static NullAudioMixer Mixer => (NullAudioMixer)AudioOutput.Mixer;

    /// <summary>
    /// With playOnAwake false the source stays silent until a test starts it, so Mixer.Voices holds
    /// just what the test asked for.
    /// </summary>
    static AudioSource NewSource(AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject("Speaker");
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void OneShotPlaysThenFinishesAtTheClipsLength()
    {
        var clip = AudioSynth.Tone("beep", 440, 0.5f);
        var source = NewSource();
        source.PlayOneShot(clip, 0.5f);

        var voice = Assert.Single(Mixer.Voices);
        Assert.Same(clip, voice.Clip);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.5f, voice.Volume);

        // The 0.5 s clip lasts 15 frames: 14 stop one short of the end, and the two further down
        // go one past it.
        Host.Step(14);
        Assert.True(voice.IsPlaying);
        Assert.Equal(14 / 30f, voice.Time, 4);
        Assert.Equal(1, source.ActiveOneShots);

        Host.Step(2);
        Assert.False(voice.IsPlaying);
        Assert.True(voice.Finished);
        // The playhead is held at the clip's length, 0.5, instead of running on to 16/30 = 0.533.
        Assert.Equal(clip.Length, voice.Time);
        Assert.Equal(0, source.ActiveOneShots);
    }

    [Fact]
    public void OneShotsOverlapAndIgnoreTheTimeScale()
    {
        var clip = AudioSynth.Tone("shot", 300, 1f);
        var source = NewSource();
        Time.TimeScale = 0f;
        source.PlayOneShot(clip);
        Host.Step(10);
        source.PlayOneShot(clip);
        Assert.Equal(2, Mixer.Playing.Count());
        Host.Step(10);
        // With the time scale at zero each voice still gains 1/30 s a frame: the first has had 20
        // frames, the second 10.
        Assert.Equal(20 / 30f, Mixer.Voices[0].Time, 1e-4f);
        Assert.Equal(10 / 30f, Mixer.Voices[1].Time, 1e-4f);
    }

    [Fact]
    public void PlayPauseResumeSeekAndStop()
    {
        var clip = AudioSynth.Tone("music", 220, 2f);
        var source = NewSource(clip);
        source.Play();
        Host.Step(15);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);

        source.Pause();
        Host.Step(15);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time, 4);

        source.UnPause();
        // Seeking to 1.5 s and playing 15 frames lands on 2.0, the clip's end, and Time must
        // report that end instead of falling back to 0.
        source.Time = 1.5f;
        Host.Step(15);
        Assert.Equal(2f, source.Time, 4);

        source.Play(); // restarts from the beginning
        Assert.Equal(0f, source.Time);
        // A restart stops the old voice and opens a new one; it does not rewind the first, which
        // remains in the list as Stopped.
        Assert.Equal(2, Mixer.Voices.Count);
        Assert.True(Mixer.Voices[0].Stopped);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(Mixer.Playing);
    }

    /// <summary>
    /// The playhead moves by `pitch` seconds in each second. Row one would reach 1.0 but ends at
    /// its length, 0.5. Row two reaches 2.0 and wraps twice round 0.75, leaving 0.5. Row three, at
    /// half speed, has come to 0.5 of 0.75 and still plays.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, false, 0.5f)]
    [InlineData(true, 2f, 0.75f, true, 0.5f)]
    [InlineData(false, 0.5f, 0.75f, true, 0.5f)]
    public void LoopAndPitchAfterOneSecond(bool loop, float pitch, float length, bool stillPlaying, float time)
    {
        var source = NewSource(AudioSynth.Silence("tick", length));
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        Host.Step(30);
        var voice = Mixer.Voices.Single();
        Assert.Equal(stillPlaying, voice.IsPlaying);
        Assert.Equal(stillPlaying, source.IsPlaying);
        Assert.Equal(time, voice.Time, 3);
    }

    /// <summary>
    /// Expected values start from the source's 0.8. Music: 0.8 x 0.5 = 0.4. Effects ignores the
    /// music volume and keeps 0.8. With effects and master lowered: 0.8 x 0.25 x 0.5 = 0.1. Mute
    /// gives 0 whatever the rest.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Music, 0.5f, 1f, 1f, false, 0.4f)]
    [InlineData(AudioGroup.Effects, 0.5f, 1f, 1f, false, 0.8f)]
    [InlineData(AudioGroup.Effects, 1f, 0.25f, 0.5f, false, 0.1f)]
    [InlineData(AudioGroup.Music, 1f, 1f, 1f, true, 0f)]
    public void VoiceVolumeIsSourceTimesGroupTimesMaster(AudioGroup group, float music, float effects, float master, bool mute, float expected)
    {
        var source = NewSource(AudioSynth.Silence("s", 5f));
        source.Volume = 0.8f;
        source.Group = group;
        source.Mute = mute;
        source.Play();
        // The group and master volumes are set after Play on purpose: they have to reach a voice
        // that is already sounding.
        AudioOutput.MusicVolume = music;
        AudioOutput.EffectsVolume = effects;
        AudioOutput.MasterVolume = master;
        Assert.Equal(expected, Mixer.Voices.Single().Volume, 4);
        source.Volume = 0.4f; // a later change reaches the playing voice too
        Assert.Equal(expected / 2, Mixer.Voices.Single().Volume, 4);
    }

    [Fact]
    public void PlayOnAwakeStartsOnActivationAndDeactivationStops()
    {
        var clip = AudioSynth.Silence("ambience", 3f);
        var go = new GameObject("Ambience");
        // Switched off first, so that the clip is in place before activation. PlayOnAwake is not
        // set here; the test relies on its default being on.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        Assert.Empty(Mixer.Voices);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        go.SetActive(false);
        Assert.Empty(Mixer.Playing);
        // Play on an inactive object is refused with a warning and opens no voice, so the one
        // counted below is still that of the activation.
        source.Play();
        Assert.Contains(Logs.Warnings, w => w.Contains("inactive"));
        Assert.Single(Mixer.Voices);
    }

    [Fact]
    public void PlayClipAtPointGoesAwayWhenTheClipEndsEvenWithTimeStopped()
    {
        var clip = AudioSynth.Silence("thud", 0.2f);
        Time.TimeScale = 0f;
        var s = AudioSource.PlayClipAtPoint(clip, new Vector3(1, 2, 3));
        Assert.NotNull(s);
        var voice = Mixer.Voices.Single();
        Assert.Equal(new Vector3(1, 2, 3), voice.Position);
        Assert.Equal(1f, voice.SpatialBlend);
        // 0.2 s is 6 frames, so 8 leave two to spare for the temporary object to be destroyed.
        Host.Step(8);
        Assert.False(s!.GameObject.IsAlive());
    }

    [Fact]
    public void SpatialSourceFollowsItsObjectAndTheListenerIsReported()
    {
        var listener = new GameObject("Ears").AddComponent<AudioListener>();
        listener.Transform.Position = new Vector3(0, 5, 0);
        var source = NewSource(AudioSynth.Silence("engine", 5f));
        source.SpatialBlend = 1f;
        source.Play();
        source.Transform.Position = new Vector3(10, 0, 0);
        // The source was moved after Play; its new position and the listener's reach the mixer
        // during this frame.
        Host.Step();
        Assert.Equal(new Vector3(10, 0, 0), Mixer.Voices.Single().Position);
        Assert.Equal(new Vector3(0, 5, 0), Mixer.ListenerPosition);
    }

    [Fact]
    public void ClipFieldLoadsAWavFileFromContent()
    {
        // The random name keeps runs from sharing a folder. Below it the test lays out a small
        // content root with resources and scenes.
        var root = Path.Combine(Path.GetTempPath(), "hushfire-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "resources", "Sounds"));
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Assert.True(WavFile.Save(AudioSynth.Tone("beep", 880, 0.25f), Path.Combine(root, "resources", "Sounds", "beep.wav")));
            File.WriteAllText(Path.Combine(root, "scenes", "Speaker.scene.json"),
                """{ "objects": [ { "name": "Speaker", "components": [ { "type": "AudioSource", "Clip": "Sounds/beep", "Volume": 0.5 } ] } ] }""");
            // Both this and the cache clearing must come before LoadScene, otherwise "Sounds/beep"
            // could be looked up in another root or answered from clips loaded earlier.
            Content.Root = root;
            Resources.ClearCache();
            Host.LoadScene("Speaker");
            var voice = Mixer.Voices.Single();
            Assert.Equal("Sounds/beep", voice.Clip.ResourcePath);
            Assert.Equal(0.25f, voice.Clip.Length, 4);
            Assert.Equal(0.5f, voice.Volume);
            // The scene's clip field and a direct load must give one shared instance, not two
            // decoded copies.
            Assert.Same(voice.Clip, Resources.Load<AudioClip>("Sounds/beep"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

public class WavAndSynthTests : EngineTest
{
    [Fact]
    public void WavRoundTripKeepsFormatAndSamples()
    {
        var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 0.123f, -0.9f };
        var clip = AudioClip.Create("stereo", samples, 2, 22050);
        var path = Path.Combine(Path.GetTempPath(), $"hushfire-{Guid.NewGuid():N}.wav");
        try
        {
            Assert.True(WavFile.Save(clip, path));
            // Wildcards on both sides of the name also catch a leftover working file with a prefix
            // or suffix; the finished file has to be the sole match.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "*" + Path.GetFileName(path) + "*"));
            var back = WavFile.Load(path);
            Assert.NotNull(back);
            Assert.Equal(2, back!.Channels);
            Assert.Equal(22050, back.Frequency);
            // Eight interleaved values in two channels make 4: SampleCount counts frames, not
            // single values.
            Assert.Equal(4, back.SampleCount);
            // The tolerance is about two steps of a 16-bit sample (1/32768 each), which allows for
            // rounding on the way through the file.
            for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 1f / 16000f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Builds a WAV file in memory, valid or deliberately broken. `blockAlign` replaces the frame
    /// size worked out from channels and bits, and `truncateData` makes the data chunk claim twice
    /// the bytes that follow.
    /// </summary>
    static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, int? blockAlign = null, bool truncateData = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        w.Write(0);
        w.Write("WAVE"u8.ToArray());
        w.Write("LIST"u8.ToArray()); // an unrelated chunk of odd size, padded
        // The size says 3 but four bytes follow, as RIFF pads odd chunks. A reader that skips just
        // 3 would look for "fmt " one byte too early.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(blockAlign ?? channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8.ToArray());
        w.Write(truncateData ? data.Length * 2 : data.Length);
        w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size is known only once everything is written, so the zero put there earlier is
        // replaced now. It leaves out the 8 bytes of the tag and the size field.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Fact]
    public void ReadsEightBitTwentyFourBitAndFloatSamples()
    {
        // 8-bit samples are unsigned around 128: 128 gives 0, 255 gives 127/128 and 0 gives -1.
        var eight = WavFile.Decode(Wav(1, 1, 8000, 8, new byte[] { 128, 255, 0 }), "e")!;
        Assert.Equal(new[] { 0f, 127 / 128f, -1f }, eight.Samples.ToArray());

        // Little-endian and signed: 0x400000 / 0x800000 = 0.5, while 0xC00000 has its top bit set
        // and stands for -0x400000, so -0.5.
        var twentyFour = WavFile.Decode(Wav(1, 1, 8000, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }), "t")!;
        Assert.Equal(new[] { 0.5f, -0.5f }, twentyFour.Samples.ToArray());

        var f = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(f.AsSpan(4), -2f);
        // Format 3 is IEEE float. The -2 lies outside the sample range and is clamped to -1
        // without an error.
        var floats = WavFile.Decode(Wav(3, 1, 8000, 32, f), "f")!;
        Assert.Equal(new[] { 0.25f, -1f }, floats.Samples.ToArray());
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Each entry breaks one thing. The 12-bit and channel-less files get a plausible `blockAlign`,
    /// so that the block size is not what stands out. Two 16-bit channels need blocks of 4, not 2.
    /// Cutting 12 bytes removes the 8-byte data header along with its 4 bytes of samples, so that
    /// chunk is missing altogether.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not riff", "RIFX0000WAVEfmt "u8.ToArray() },
        { "12-bit", Wav(1, 1, 8000, 12, new byte[4], blockAlign: 2) },
        { "compressed", Wav(2, 1, 8000, 16, new byte[4]) },
        { "no channels", Wav(1, 0, 8000, 16, new byte[4], blockAlign: 2) },
        { "wrong block size", Wav(1, 2, 8000, 16, new byte[8], blockAlign: 2) },
        { "no data", Wav(1, 1, 8000, 16, new byte[4])[..^12] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesGiveNullAndALogLine(string label, byte[] bytes)
    {
        // The third argument, not the label, is what the log line must begin with.
        Assert.Null(WavFile.Decode(bytes, label, "bad.wav"));
        Assert.Contains(Logs.Errors, e => e.StartsWith("bad.wav: not a usable WAV file", StringComparison.Ordinal));
    }

    [Fact]
    public void ATruncatedDataChunkPlaysWhatIsThere()
    {
        // The chunk claims 8 bytes but 4 follow. Those two samples are kept: 0x4000 / 32768 = 0.5,
        // and 0xC000 is -0.5.
        var clip = WavFile.Decode(Wav(1, 1, 8000, 16, new byte[] { 0, 0x40, 0, 0xC0 }, truncateData: true), "cut");
        Assert.Equal(new[] { 0.5f, -0.5f }, clip!.Samples.ToArray());
    }

    [Fact]
    public void MissingFileOrUnwritablePlaceLogsAndFails()
    {
        Assert.Null(WavFile.Load("/nonexistent/nothing.wav"));
        Assert.Contains(Logs.Errors, e => e.Contains("not found"));
        // On Unix /dev/null is not a directory, so nothing can be created beneath it. Save has to
        // report that by returning false, not by throwing.
        Assert.False(WavFile.Save(AudioSynth.Silence("s", 0.1f), "/dev/null/inside/a/file.wav"));
        Assert.Contains(Logs.Errors, e => e.Contains("not written"));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void ToneHasItsPitchLengthAndAmplitude(Waveform wave)
    {
        var clip = AudioSynth.Tone("a", 100, 0.5f, wave, amplitude: 0.5f, rate: 8000);
        Assert.Equal(4000, clip.SampleCount);
        var s = clip.Samples;
        // Counts upward zero crossings, one per cycle. A wave that starts at or above zero shows
        // no crossing for its first cycle, hence 49 or 50.
        int rises = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) rises++;
        Assert.InRange(rises, 49, 50); // 100 Hz for half a second
        // The peak may not exceed the amplitude, and may fall a little short where no sample lands
        // on the crest.
        Assert.InRange(s.ToArray().Max(), 0.45f, 0.5f);
    }

    [Fact]
    public void EnvelopeShapesLoudness()
    {
        // A clip of ones turns the result into the envelope itself, and at 1000 Hz an index is a
        // millisecond. Attack runs to 100, decay to 200, sustain to 800 and release to 1000.
        // Sample 900 is thus 0.5 x 0.5 = 0.25.
        var flat = AudioClip.Create("flat", Enumerable.Repeat(1f, 1000).ToArray(), 1, 1000);
        var shaped = AudioSynth.Envelope(flat, attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.2f);
        var s = shaped.Samples;
        Assert.Equal(0f, s[0]);
        Assert.Equal(0.5f, s[50], 2);   // half way up
        Assert.Equal(1f, s[100], 2);    // the top
        Assert.Equal(0.5f, s[400], 3);  // sustain
        Assert.Equal(0.25f, s[900], 2); // half way through the release
        Assert.True(s[999] < 0.01f);
    }

    [Fact]
    public void NoiseIsSeededAndMixAndConcatCombine()
    {
        var a = AudioSynth.Noise("n", 0.1f, seed: 7, rate: 1000);
        var b = AudioSynth.Noise("n", 0.1f, seed: 7, rate: 1000);
        var c = AudioSynth.Noise("n", 0.1f, seed: 8, rate: 1000);
        Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
        Assert.NotEqual(a.Samples.ToArray(), c.Samples.ToArray());

        var one = AudioClip.Create("one", new[] { 0.75f, 0.75f }, 1, 1000);
        // 0.75 + 0.75 = 1.5, which Mix clamps to 1.
        var mixed = AudioSynth.Mix("m", one, one)!;
        Assert.Equal(new[] { 1f, 1f }, mixed.Samples.ToArray());
        // 2 samples plus 0.1 s at 1000 Hz, which is 100, make 102.
        var joined = AudioSynth.Concat("c", one, a)!;
        Assert.Equal(102, joined.SampleCount);

        // Rates of 1000 and 2000 Hz are not converted to match: Mix returns null and logs one
        // error.
        Assert.Null(AudioSynth.Mix("bad", one, AudioSynth.Silence("s", 0.1f, 2000)));
        Assert.Single(Logs.Errors);
    }

    [Fact]
    public void CreateDropsAPartialFrameAndCleansValues()
    {
        // Three values in two channels hold one whole frame, so the -3 is dropped. The 2 is
        // clamped to 1 and NaN becomes 0. One frame at 100 Hz lasts 0.01 s.
        var clip = AudioClip.Create("c", new[] { 2f, float.NaN, -3f }, 2, 100);
        Assert.Equal(new[] { 1f, 0f }, clip.Samples.ToArray());
        Assert.Equal(0.01f, clip.Length);
        // A channel count of zero throws, whereas a WAV file with the same fault gives null and a
        // log line.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("c", new float[2], 0, 100));
    }
}
