using System.Diagnostics;
using Hushfire.Engine;
using Hushfire.Engine.Desktop;

namespace Hushfire.Bench;

/// <summary>
/// Stage 1 drawn by the game while the autoplay driver plays it (HUD and shadows on) against
/// <see cref="FloorDrawing"/> from the same camera in one window at 1280x720, in alternating blocks of
/// frames so both see the same load on the machine; prints each one's median frame, their ratio and the
/// game's allocation per frame. With "idle" the stage stays on its briefing instead. Run under xvfb-run:
/// <c>dotnet run -c Release --project bench/Hushfire.Bench -- drawn-ratio [rounds] [frames a block] [idle]</c>.
/// </summary>
static class DrawnRatio
{
    public static void Run(int rounds, int block, bool autoplay)
    {
        var dataDir = BenchStage.UseTempDataFolder();
        var host = BenchStage.OpenWindow();
        try
        {
            BenchStage.LoadEndless(host.LoadScene, host.Step, 1);
            if (autoplay) StageLauncher.StartAutoplay();
            host.Step(60);
            using var floor = new FloorDrawing();
            for (int i = 0; i < block; i++) { host.Step(); floor.Draw(); }

            var game = new List<double>();
            var bare = new List<double>();
            long allocated = 0;
            var sw = new Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < block; i++)
                {
                    sw.Restart();
                    host.Step();
                    game.Add(sw.Elapsed.TotalMilliseconds);
                }
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                for (int i = 0; i < block; i++)
                {
                    sw.Restart();
                    floor.Draw();
                    bare.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            double g = Median(game), b = Median(bare);
            Console.WriteLine($"game  median {g:0.00} ms ({1000 / g:0.0} fps), allocated {allocated / (double)game.Count:0} B a frame");
            Console.WriteLine($"floor median {b:0.00} ms ({1000 / b:0.0} fps)");
            Console.WriteLine($"game / floor frame rate: {b / g:0.000} ({rounds} rounds of {block} frames each{(autoplay ? "" : ", idle")})");
            if (Environment.GetEnvironmentVariable("HUSHFIRE_GL_PROFILE") is not null)
                Console.WriteLine($"the game's stages, ms summed over all frames: {GlProfile.Text()}");
            Console.WriteLine(BenchStage.LoadLine());
        }
        finally { BenchStage.Close(host, dataDir); }
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
