using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>
/// The first moments of a process under the JIT settings the game could ship with: each measurement is
/// the first of its own process (a stage loaded to its first frame; its first three seconds of play; five
/// stages played by the driver from the lobby-less start, 153.7 s of game time). The settings go in as
/// environment variables, which win over the bench's own runtime configuration. The bench runs its own build,
/// which is not precompiled as the game's Release build is: `cold-start` (ColdStart.cs) runs the game itself.
/// </summary>
[Config(typeof(Settings))]
[MinColumn, MaxColumn, MedianColumn]
public class WarmUpBench
{
    sealed class Settings : ManualConfig
    {
        public Settings()
        {
            // the game's choice: no instrumented tier, hot code optimised from its 30th call
            Add("Chosen", ("DOTNET_TieredPGO", "0"), ("DOTNET_TC_CallCountingDelayMs", "0"));
            // the game's setting before: no instrumented tier, optimised only after 100 ms without new code
            Add("PgoOff", ("DOTNET_TieredPGO", "0"), ("DOTNET_TC_CallCountingDelayMs", "100"));
            Add("RuntimeDefaults", ("DOTNET_TieredPGO", "1"), ("DOTNET_TC_CallCountingDelayMs", "100"));
            Add("ChosenWithPgo", ("DOTNET_TieredPGO", "1"), ("DOTNET_TC_CallCountingDelayMs", "0"));
            // every method optimised when first called
            Add("NoQuickJit", ("DOTNET_TieredPGO", "0"), ("DOTNET_TC_CallCountingDelayMs", "0"), ("DOTNET_TC_QuickJit", "0"));
            Add("NoTiering", ("DOTNET_TieredCompilation", "0"));
            // what the framework's precompiled code is worth (the game's own assemblies are not precompiled)
            Add("NoReadyToRun", ("DOTNET_TieredPGO", "0"), ("DOTNET_TC_CallCountingDelayMs", "0"), ("DOTNET_ReadyToRun", "0"));
        }

        void Add(string name, params (string key, string value)[] variables) =>
            AddJob(Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(5).WithWarmupCount(0).WithIterationCount(1)
                .WithEnvironmentVariables(variables.Select(v => new EnvironmentVariable(v.key, v.value)).ToArray())
                .WithId(name));
    }

    HeadlessHost host = null!;
    string dataDir = "";

    [GlobalSetup(Targets = [nameof(LoadStage1ToItsFirstFrame), nameof(FiveStagesFromTheStart)])]
    public void Setup()
    {
        dataDir = BenchStage.UseTempDataFolder();
        BenchStage.UseSharedMeshCache();
        host = new HeadlessHost();
    }

    [GlobalSetup(Target = nameof(FirstThreeSecondsOfStage1))]
    public void SetupStage1()
    {
        Setup();
        LoadStage1ToItsFirstFrame();
    }

    [Benchmark]
    public void LoadStage1ToItsFirstFrame()
    {
        host.LoadScene(StageLauncher.Prepare(1)!);
        host.Step();
    }

    [Benchmark]
    public void FirstThreeSecondsOfStage1() => host.Step(90);

    [Benchmark]
    public int FiveStagesFromTheStart()
    {
        host.LoadScene("SimpleIntroScene");
        var driver = AutoPlayDriver.StartRun(5);
        host.RunUntil(() => driver.StagesFinished >= 5 && StageLauncher.IsFinished, StageLauncher.FrameLimit(5));
        return driver.StagesFinished;
    }

    [GlobalCleanup]
    public void Cleanup() => BenchStage.Close(host, dataDir);
}
