using System.Diagnostics;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>
/// A fixed run of drawn frames of one stage while the autoplay driver plays it (HUD and shadows on), at
/// 1280x720: prints the median and slowest frames, the allocation per frame and, with HUSHFIRE_GL_PROFILE
/// set, the time of each drawing stage; with a file name, saves the last frame there (the clock is fixed, so
/// two builds show the same moment). For comparing builds and for profilers. Run under xvfb-run:
/// <c>dotnet run -c Release --project bench/Hushfire.Bench -- stage-frames [stage] [frames] [shot.png]</c>.
/// </summary>
static class StageFrames
{
    public static void Run(int stage, int frames, string? shot)
    {
        var dataDir = BenchStage.UseTempDataFolder();
        var host = BenchStage.OpenWindow();
        try
        {
            BenchStage.LoadEndless(host.LoadScene, host.Step, stage);
            StageLauncher.StartAutoplay();
            host.Step(60);
            var times = new double[frames];
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            double mainBefore = ThreadSeconds();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                host.Step();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            double mainMs = (ThreadSeconds() - mainBefore) * 1000 / frames;
            process.Refresh();
            double allMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
            if (shot != null) host.SaveScreenshot(Path.GetFullPath(shot));
            var order = Enumerable.Range(0, frames).OrderByDescending(i => times[i]).Take(5).Select(i => $"#{i} {times[i]:0} ms");
            Console.WriteLine($"slowest frames: {string.Join(", ", order)}");
            Array.Sort(times);
            double median = times[frames / 2], p95 = times[Math.Min(frames - 1, frames * 95 / 100)];
            Console.WriteLine($"stage {stage}: median {median:0.00} ms ({1000 / median:0.0} fps), 95th percentile {p95:0.00} ms, slowest {times[^1]:0.00} ms, allocated {allocated / (double)frames:0} B a frame");
            Console.WriteLine($"CPU a frame: {allMs:0.0} ms in all, {mainMs:0.0} ms on the game's thread (ours and the driver's submission), {allMs - mainMs:0.0} ms on the others (the rasteriser's)");
            if (Environment.GetEnvironmentVariable("HUSHFIRE_GL_PROFILE") is not null)
                Console.WriteLine($"stages, ms summed over all frames: {Hushfire.Engine.Desktop.GlProfile.Text()}");
            Console.WriteLine(BenchStage.LoadLine());
        }
        finally { BenchStage.Close(host, dataDir); }
    }

    /// <summary>CPU seconds of the calling thread (user and system), from /proc; 0 where there is none.</summary>
    static double ThreadSeconds()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15, in clock ticks of 1/100 s
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }
}
