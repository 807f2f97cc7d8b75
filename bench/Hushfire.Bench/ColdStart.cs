using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Hushfire.Bench;

/// <summary>
/// The first stage of a fresh game process, as a player starts it: the built game is run headless with
/// autoplay from the lobby (stage 1) and from the lobby-less start (the tutorial), each run in a process of
/// its own, the builds and settings taken in turn within each round. The game logs the times of its first
/// stage (the frame that loads it, the worst frame of its first 3 s, a mean frame later on) and its peak
/// memory; this prints the medians with the spread.
/// </summary>
/// <remarks>
/// Each variant is NAME=DIR[,VAR=VALUE...]: DIR holds a build of the game (Hushfire.dll), the variables
/// are set for its processes (DOTNET_TieredCompilation=0, DOTNET_TC_CallCountingDelayMs=100, ...). Without
/// variants it runs the game's own Release build (build it first). A build without precompiled code to set
/// beside it: dotnet build src/Hushfire -c Release -p:PublishReadyToRun=false -o DIR
/// </remarks>
static partial class ColdStart
{
    sealed record Variant(string Name, string Dir, (string Key, string Value)[] Env);

    sealed record Sample(double LoadMs, double WorstEarlyMs, double SteadyMs, double PeakMiB, double WallMs, double LoadJitMethods, double LoadJitMs);

    static readonly (string Name, string[] Args)[] Paths =
    [
        ("lobby", ["--headless", "--autoplay", "--stages", "1"]),
        ("intro", ["--headless", "--autoplay", "--scene", "SimpleIntroScene"]),
    ];

    [GeneratedRegex(@"First stage '[^']+': loaded to its first frame in ([\d.]+) ms \((\d+) methods compiled in ([\d.]+) ms\), worst frame of its first 3 s ([\d.]+) ms, mean frame from 5 s to 15 s ([\d.]+) ms; peak memory ([\d.]+) MiB")]
    private static partial Regex TimingLine();

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 7;
        List<Variant> variants;
        try { variants = args.Skip(args.Length > 0 && int.TryParse(args[0], out _) ? 1 : 0).Select(Parse).ToList(); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (variants.Count == 0) variants.Add(new Variant("game", DefaultDir(), []));
        foreach (var v in variants)
            if (!File.Exists(Path.Combine(v.Dir, "Hushfire.dll")))
            {
                Console.Error.WriteLine($"{v.Name}: no Hushfire.dll in {v.Dir}");
                return 2;
            }
        var samples = new Dictionary<(string, string), List<Sample>>();
        for (int round = 0; round < runs; round++)
            foreach (var (path, pathArgs) in Paths)
                foreach (var v in variants)
                {
                    var s = RunOnce(v, pathArgs);
                    if (s is null) return 1;
                    if (!samples.TryGetValue((v.Name, path), out var list)) samples[(v.Name, path)] = list = [];
                    list.Add(s);
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round + 1} {path} {v.Name}: load {s.LoadMs:0.0} ms, worst early {s.WorstEarlyMs:0.0} ms, steady {s.SteadyMs:0.000} ms, peak {s.PeakMiB:0} MiB, process {s.WallMs:0} ms"));
                }
        Console.WriteLine($"median (min-max) of {runs} fresh processes each");
        Console.WriteLine($"{"path",-6} {"variant",-16} {"load+1st frame ms",-20} {"JIT in it: methods",-20} {"JIT ms",-18} {"worst of 3 s ms",-18} {"steady frame ms",-20} {"peak MiB",-14} {"process ms",-14}");
        foreach (var ((name, path), list) in samples.OrderBy(k => k.Key.Item2).ThenBy(k => variants.FindIndex(v => v.Name == k.Key.Item1)))
            Console.WriteLine($"{path,-6} {name,-16} {Stat(list, s => s.LoadMs, "0"),-20} {Stat(list, s => s.LoadJitMethods, "0"),-20} {Stat(list, s => s.LoadJitMs, "0"),-18} {Stat(list, s => s.WorstEarlyMs, "0.0"),-18} {Stat(list, s => s.SteadyMs, "0.000"),-20} {Stat(list, s => s.PeakMiB, "0"),-14} {Stat(list, s => s.WallMs, "0"),-14}");
        return 0;
    }

    static Variant Parse(string spec)
    {
        var eq = spec.IndexOf('=');
        if (eq <= 0) throw new ArgumentException($"variant '{spec}' is not NAME=DIR[,VAR=VALUE...]");
        var parts = spec[(eq + 1)..].Split(',');
        var env = parts.Skip(1).Select(p => p.Split('=', 2)).Select(kv => (kv[0], kv.Length > 1 ? kv[1] : "")).ToArray();
        return new Variant(spec[..eq], Path.GetFullPath(parts[0]), env);
    }

    static string DefaultDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Hushfire.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "src", "Hushfire", "bin", "Release", "net10.0");
    }

    static Sample? RunOnce(Variant v, string[] args)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "hushfire-cold-" + Guid.NewGuid().ToString("N"));
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(Path.Combine(v.Dir, "Hushfire.dll"));
            foreach (var a in args) info.ArgumentList.Add(a);
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(dataDir);
            foreach (var (k, value) in v.Env) info.Environment[k] = value;
            var wall = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            double wallMs = wall.Elapsed.TotalMilliseconds;
            var log = File.Exists(Path.Combine(dataDir, "hushfire.log")) ? File.ReadAllText(Path.Combine(dataDir, "hushfire.log")) : "";
            var m = TimingLine().Match(log);
            if (p.ExitCode != 0 || !m.Success)
            {
                Console.Error.WriteLine($"{v.Name} {string.Join(' ', args)}: exit {p.ExitCode}, no timing line\n{stdout.Result}{stderr.Result}");
                return null;
            }
            double G(int i) => double.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
            return new Sample(G(1), G(4), G(5), G(6), wallMs, G(2), G(3));
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    static string Stat(List<Sample> list, Func<Sample, double> pick, string format)
    {
        var v = list.Select(pick).Order().ToArray();
        double median = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        string F(double x) => x.ToString(format, CultureInfo.InvariantCulture);
        return $"{F(median)} ({F(v[0])}-{F(v[^1])})";
    }
}
