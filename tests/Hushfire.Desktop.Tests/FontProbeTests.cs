using Hushfire.Engine;
using Hushfire.Engine.Desktop;
using Xunit;

namespace Hushfire.Desktop.Tests;

/// <summary>The font lookup runs fontconfig's tools; a tool that hangs or chatters must not hold the game.</summary>
public sealed class FontProbeTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "hushfire-probe-" + Guid.NewGuid().ToString("N"));
    readonly LogCapture logs = new();

    public FontProbeTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        logs.Dispose();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void AToolThatHangsIsStoppedAtTheTimeout()
    {
        if (!File.Exists("/bin/sh")) return;
        var pidFile = Path.Combine(folder, "pid");
        var answer = FontLibrary.Run("/bin/sh", TimeSpan.FromMilliseconds(300), "-c", $"echo $$ > {pidFile}; exec sleep 60");

        Assert.Null(answer);
        Assert.Contains(logs.Warnings, w => w.Contains("did not answer"));
        int pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.False(Directory.Exists($"/proc/{pid}"), "the tool still runs");
    }

    [Fact]
    public void AToolThatFillsItsErrorStreamStillAnswers()
    {
        if (!File.Exists("/bin/sh")) return;
        // far more than a pipe holds: unread, it would block the tool before it prints its answer
        var answer = FontLibrary.Run("/bin/sh", TimeSpan.FromSeconds(30), "-c", "i=0; while [ $i -lt 4000 ]; do echo 'fontconfig: a warning of some length' >&2; i=$((i+1)); done; echo /fonts/found.ttf");
        Assert.Equal("/fonts/found.ttf", answer);
    }
}
