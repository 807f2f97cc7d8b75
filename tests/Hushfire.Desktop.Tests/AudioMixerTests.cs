/*
 * Drives the mixer with no sound device, so time moves only when a test calls Update and sound is
 * read back through MixForTest. Each test builds its own mixer, starts voices on short made-up
 * clips and compares positions or samples with values worked out by hand. The mix is interleaved
 * stereo, left sample first.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.Desktop;
using Xunit;

namespace Hushfire.Desktop.Tests;

/// <summary>The desktop mixer without a device: voices keep time and the mix is what a device would hear.</summary>
public sealed class AudioMixerTests
{
    /// <summary>
    /// 22050 samples at 44100 Hz last 0.5 s. Every sample is 0.5, so an output sample shows the
    /// gain directly, wherever in the clip it was read.
    /// </summary>
    static readonly AudioClip Half = AudioClip.Create("dc", Enumerable.Repeat(0.5f, 22050).ToArray(), 1, 44100);

    /// <summary>
    /// A spatial blend of 0 keeps the position out of the result.
    /// </summary>
    static VoiceSettings Flat(float volume = 1f, bool loop = false, float pitch = 1f) => new(volume, pitch, loop, Vector3.Zero, 0f, AudioGroup.Effects);

    /// <summary>
    /// The expected time is seconds times pitch, set against the 0.5 s clip. 0.6 s at pitch 1 runs
    /// past the end: a plain voice ends and reports 0, a looping one wraps to 0.1. 0.2 s at pitch 2
    /// gives 0.4, and 0.6 s at pitch 0.5 gives 0.3.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.6f, false, 0f)]
    [InlineData(true, 1f, 0.6f, true, 0.1f)]
    [InlineData(false, 2f, 0.2f, true, 0.4f)]
    [InlineData(false, 0.5f, 0.6f, true, 0.3f)]
    public void VoicesAdvanceInRealTimeAtTheirPitchAndEndOrLoop(bool loop, float pitch, float seconds, bool active, float time)
    {
        using var m = new DesktopAudioMixer(openDevice: false);
        int id = m.Start(Half, Flat(loop: loop, pitch: pitch));
        m.Update(seconds);
        Assert.Equal(active, m.IsActive(id));
        Assert.Equal(time, m.GetTime(id), 2);
    }

    [Fact]
    public void PausedAndStoppedVoicesKeepStill()
    {
        using var m = new DesktopAudioMixer(openDevice: false);
        int a = m.Start(Half, Flat(loop: true), startTime: 0.25f);
        int b = m.Start(Half, Flat(loop: true));
        m.SetPaused(a, true);
        m.Stop(b);
        m.Update(0.1f);
        Assert.True(m.IsPaused(a));
        Assert.Equal(0.25f, m.GetTime(a), 3);
        Assert.False(m.IsActive(b));
        m.SetVolume(b, 1f); // an ended voice ignores calls
        // An id that was never started reads as inactive at time 0 and does not throw.
        Assert.False(m.IsActive(999));
        Assert.Equal(0f, m.GetTime(999));
    }

    public static TheoryData<Vector3, float, string> Placements => new()
    {
        // position relative to a listener at the origin facing +Z, spatial blend, expected balance
        { new Vector3(5, 0, 0), 1f, "right" },
        { new Vector3(-5, 0, 0), 1f, "left" },
        { new Vector3(0, 0, 5), 1f, "centre" },
        { new Vector3(5, 0, 0), 0f, "centre" },
        { new Vector3(0, 0, 900), 1f, "silent" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ThreeDimensionalVoicesArePannedAndFadeWithDistance(Vector3 position, float blend, string expected)
    {
        using var m = new DesktopAudioMixer(openDevice: false);
        m.SetListener(Vector3.Zero, Quaternion.Identity);
        m.Start(Half, new VoiceSettings(0.8f, 1f, true, position, blend, AudioGroup.Effects, MinDistance: 1f, MaxDistance: 500f));
        var mix = m.MixForTest(256);
        // Indexes 200 and 201 are the two sides of the same output frame, number 100.
        float l = mix[200], r = mix[201];
        switch (expected)
        {
            case "right": Assert.True(r > l * 2, $"{l} {r}"); break;
            case "left": Assert.True(l > r * 2, $"{l} {r}"); break;
            // Two silent sides would also be equal, hence the second check.
            case "centre": Assert.Equal(l, r, 4); Assert.True(l > 0); break;
            case "silent": Assert.Equal(0f, l); Assert.Equal(0f, r); break;
        }
        if (blend == 0f) Assert.Equal(0.4f, l, 3); // 0.5 at volume 0.8
    }

    [Fact]
    public void LoudVoicesAreClippedAndRatesAreResampled()
    {
        using var m = new DesktopAudioMixer(openDevice: false);
        var slow = AudioClip.Create("ramp", Enumerable.Range(0, 100).Select(i => i / 100f).ToArray(), 1, 22050);
        m.Start(slow, Flat());
        // Output frame 1 is at index 2 and frame 2 at index 4. They read the ramp at positions 0.5
        // and 1, which gives 0.005 and 0.01.
        var mix = m.MixForTest(8);
        // half the rate: each clip frame covers two output frames, the odd ones between neighbours
        Assert.Equal(0.005f, mix[2], 4);
        Assert.Equal(0.01f, mix[4], 4);
        m.StopAll();
        // Unclipped, two voices of 0.5 at volume 3 would add up to 3, while the output must stop
        // at 1. The ramp was stopped first so that it adds nothing.
        m.Start(Half, Flat(volume: 3f));
        m.Start(Half, Flat(volume: 3f));
        Assert.Equal(1f, m.MixForTest(4)[0]);
    }
}
