using Hushfire.Engine;
using Hushfire.Engine.Desktop;

namespace Hushfire.Bench;

/// <summary>What the stage benchmarks share: a data folder of their own, a host, a stage whose play never ends.</summary>
static class BenchStage
{
    /// <summary>A fresh data folder in the temp folder, console quiet; returns its path.</summary>
    public static string UseTempDataFolder()
    {
        Log.ToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "hushfire-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = dir;
        return dir;
    }

    /// <summary>
    /// A cache of navigation meshes kept in the temp folder across bench processes, as the data folder's
    /// cache is kept across a player's runs: only the first process builds them.
    /// </summary>
    public static void UseSharedMeshCache() => NavMesh.CacheFolder = Path.Combine(Path.GetTempPath(), "hushfire-bench-meshes");

    /// <summary>A 1280x720 window on the software renderer (run under xvfb-run).</summary>
    public static DesktopHost OpenWindow()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is null)
            Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        return DesktopHost.Open(new DesktopOptions { Scene = "", FixedTimeStep = true, Width = 1280, Height = 720, Audio = false }, out var error)
               ?? throw new InvalidOperationException("no window: " + error);
    }

    /// <summary>Loads a stage and makes its targets and bullets last, so every frame measured is a frame of play.</summary>
    public static GameMode LoadEndless(Action<string> loadScene, Action<int> step, int stage)
    {
        loadScene(StageLauncher.Prepare(stage)!);
        step(2);
        var mode = GameMode.Instance!;
        foreach (var t in mode.ListTarget) t.health = int.MaxValue / 2;
        mode.currentShotCount = int.MaxValue / 2;
        return mode;
    }

    public static void Close(IDisposable host, string dataDir)
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>The machine's load, printed beside timings taken on a shared machine.</summary>
    public static string LoadLine() => $"load average: {File.ReadAllText("/proc/loadavg").Trim()} on {Environment.ProcessorCount} cores";
}
