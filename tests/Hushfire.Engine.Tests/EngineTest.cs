using Hushfire.Engine;

namespace Hushfire.Engine.Tests;

/// <summary>Base for engine tests: a fresh headless runtime on a deterministic clock, quiet log.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs;

    protected EngineTest()
    {
        Log.ToConsole = false;
        Host = new HeadlessHost();
        Logs = new LogCapture();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }
}
