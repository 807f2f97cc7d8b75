using Hushfire.Engine;

namespace Hushfire.Game.Tests;

/// <summary>Base for game tests: a fresh headless runtime on the game's content and a temporary data folder.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs;
    protected readonly string DataDir;

    protected GameTest()
    {
        Log.ToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "hushfire-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Path = DataDir;
        Resources.ClearCache();
        Host = new HeadlessHost();
        Logs = new LogCapture();
    }

    /// <summary>An empty scene with a "Canvas", as scenes that queue workflows have.</summary>
    protected GameObject MakeCanvasScene()
    {
        var canvas = new GameObject("Canvas");
        canvas.EnsureRectTransform();
        return canvas;
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
