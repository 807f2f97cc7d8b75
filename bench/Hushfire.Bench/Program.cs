using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Hushfire.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Hushfire.Bench.FrameBench).Assembly).Run(args);
