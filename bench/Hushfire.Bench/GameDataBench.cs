/*
 * Times small data queries against managers that exist once the host has been created, so Setup
 * makes the host before it reads any manager singleton. It also loads the experience text there,
 * which keeps file reading out of ExperienceTableRead. Cleanup disposes the host before deleting
 * the temp folder.
 */
using BenchmarkDotNet.Attributes;
using Hushfire.Engine;
using SniperKit;

namespace Hushfire.Bench;

/// <summary>The game's data answers that screens ask every frame: texts, levels, stage lookups, a skill draw.</summary>
[MemoryDiagnoser]
public class GameDataBench
{
    HeadlessHost host = null!;
    string folder = "";
    readonly User user = new() { EXP = 4321 };
    TableManager table = null!;
    readonly Rng rng = new(1);
    string expText = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "hushfire-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = folder;
        host = new HeadlessHost();
        table = TableManager.Instance!;
        expText = Resources.Load<TextAsset>("Datas/Exp")!.Text;
        CSVTableManager.Instance!.LoadExpTable();
        // One lookup before timing keeps any first-call work out of TextLookup.
        LocalisationSystem.Get("ID_MISSION_POINT");
    }

    [Benchmark]
    public string TextLookup() => LocalisationSystem.Get("ID_MISSION_POINT", true);

    [Benchmark]
    public int LevelOfExperience() => user.GetLevel();

    [Benchmark]
    public StageData? StageLookup() => table.GetStage(17);

    [Benchmark]
    public int[] SkillDraw() => GlobalFunc.GetRandomSkillChoose(GameSelectSkillBoard.SkillSelectType.Normal, table.normalSkills, 2, rng);

    [Benchmark]
    public int ExperienceTableRead() => GlobalFunc.CSVParse(expText, "Datas/Exp").Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // A folder that was never created raises DirectoryNotFoundException, an IOException, so it
        // is ignored too.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
