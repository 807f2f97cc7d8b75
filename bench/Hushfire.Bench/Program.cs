using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Hushfire.Bench -- --filter '*'
// dotnet run -c Release --project bench/Hushfire.Bench -- drawn-ratio [rounds] [frames a block] [idle]   (under xvfb-run)
if (args.Length > 0 && args[0] == "drawn-ratio")
{
    Hushfire.Bench.DrawnRatio.Run(args.Length > 1 ? int.Parse(args[1]) : 15, args.Length > 2 ? int.Parse(args[2]) : 60, !args.Contains("idle"));
    return;
}
// dotnet run -c Release --project bench/Hushfire.Bench -- crowd-frames [people] [frames]   (a fixed run of crowd frames, for profilers)
if (args.Length > 0 && args[0] == "crowd-frames")
{
    Hushfire.Bench.CrowdBench.RunFrames(args.Length > 1 ? int.Parse(args[1]) : 50, args.Length > 2 ? int.Parse(args[2]) : 300);
    return;
}
// dotnet run -c Release --project bench/Hushfire.Bench -- stage-frames [stage] [frames] [shot.png]   (under xvfb-run; a fixed run of drawn frames)
if (args.Length > 0 && args[0] == "stage-frames")
{
    Hushfire.Bench.StageFrames.Run(args.Length > 1 ? int.Parse(args[1]) : 20, args.Length > 2 ? int.Parse(args[2]) : 300, args.Length > 3 ? args[3] : null);
    return;
}
// dotnet run -c Release --project bench/Hushfire.Bench -- cold-start [runs] [NAME=DIR[,VAR=VALUE...] ...]   (the first stage of fresh processes of the built game)
if (args.Length > 0 && args[0] == "cold-start")
{
    Environment.Exit(Hushfire.Bench.ColdStart.Run(args[1..]));
}
BenchmarkSwitcher.FromAssembly(typeof(Hushfire.Bench.FrameBench).Assembly).Run(args);
