using Hushfire.Engine;

namespace Hushfire.Engine.Tests;

/// <summary>Base for engine tests: a fresh headless runtime on a deterministic clock, quiet log.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs;
    readonly string? previousRoot;

    /// <summary>The test project's own content (small fixture scenes); the game's content otherwise.</summary>
    protected static string TestContentRoot => Path.Combine(AppContext.BaseDirectory, "TestContent");

    protected EngineTest(bool testContent = true)
    {
        Log.ToConsole = false;
        previousRoot = Content.Root;
        if (testContent) Content.Root = TestContentRoot;
        Resources.ClearCache();
        Host = new HeadlessHost();
        Logs = new LogCapture();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        if (previousRoot != null) Content.Root = previousRoot;
        Resources.ClearCache();
    }
}
