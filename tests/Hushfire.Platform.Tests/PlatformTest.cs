/*
 * Points the static data folder at a newly named directory before a test body runs; Dispose ends
 * the log capture, then the host, and deletes the directory last.
 */
using Hushfire.Engine;

namespace Hushfire.Platform.Tests;

/// <summary>A fresh headless runtime, a temporary data folder and the log.</summary>
public abstract class PlatformTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs;
    protected readonly string DataDir;

    protected PlatformTest()
    {
        Log.ToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "hushfire-platform-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Path = DataDir;
        Host = new HeadlessHost();
        Logs = new LogCapture();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        // A file still held open leaves the folder behind but does not fail the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
