/*
 * Steers what DesktopAudioMixer.SoundOutputPresent can find by pointing XDG_RUNTIME_DIR at an
 * empty temporary folder and clearing PULSE_SERVER. The field initialisers save the old values
 * before the constructor changes them, and Dispose puts them back, because environment variables
 * are shared by the whole process.
 */
using Hushfire.Engine.Desktop;
using Xunit;

namespace Hushfire.Desktop.Tests;

/// <summary>Whether the mixer looks for a device at all: a sound server's socket or a sound card.</summary>
public sealed class SoundOutputTests : IDisposable
{
    readonly string runtime = Path.Combine(Path.GetTempPath(), "hushfire-runtime-" + Guid.NewGuid().ToString("N"));
    readonly string? previousRuntime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
    readonly string? previousPulse = Environment.GetEnvironmentVariable("PULSE_SERVER");

    public SoundOutputTests()
    {
        Directory.CreateDirectory(runtime);
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", runtime);
        Environment.SetEnvironmentVariable("PULSE_SERVER", null);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", previousRuntime);
        Environment.SetEnvironmentVariable("PULSE_SERVER", previousPulse);
        Directory.Delete(runtime, true);
    }

    [Theory]
    [InlineData("pulse/native")]
    [InlineData("pipewire-0")]
    public void ASoundServerCounts(string socket)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(runtime, socket);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An empty plain file is enough here: the check goes by the path being there and does not
        // need a server that answers.
        File.WriteAllText(path, "");
        Assert.True(DesktopAudioMixer.SoundOutputPresent(out _));
    }

    [Fact]
    public void NoServerAndNoCardOpensNoDevice()
    {
        // A playback or capture node of a real card would make the answer true, so the test only
        // runs on Linux machines without one.
        if (!OperatingSystem.IsLinux() || (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())) return;
        Assert.False(DesktopAudioMixer.SoundOutputPresent(out var why));
        Assert.Contains("no sound server", why);
        using var mixer = new DesktopAudioMixer(openDevice: true);
        Assert.False(mixer.HasDevice);
    }
}
