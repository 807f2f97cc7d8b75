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

    /// <summary>
    /// Steps frames, with a short real-time pause between them, until an answer from a worker thread
    /// has reached the game and the condition holds.
    /// </summary>
    protected bool RunUntilAnswered(Func<bool> condition, int maxFrames = 3000, int napMilliseconds = 2) =>
        Host.RunUntil(() =>
        {
            if (condition()) return true;
            Thread.Sleep(napMilliseconds);
            return false;
        }, maxFrames);

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
