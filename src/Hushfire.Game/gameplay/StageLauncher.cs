using System.Globalization;
using Hushfire.Engine;

/// <summary>Starts a stage straight from the command line, and reports how a played stage ended.</summary>
public static class StageLauncher
{
    /// <summary>
    /// Puts stage <paramref name="stageNumber"/> (1 to 20; 0 is the tutorial) and the weapon into the stage context;
    /// returns the scene to load, or null (logged) when there is no such stage.
    /// </summary>
    public static string? Prepare(int stageNumber, string weapon = "AWP", int level = 5) =>
        stageNumber == 0
            ? Put(TableManager.Instance?.defaultData.tutorialStage, "tutorial", weapon, level)
            : Put(TableManager.Instance?.GetStage(stageNumber - 1), $"stage {stageNumber}", weapon, level);

    /// <summary>Likewise for the zombie stage of that name (from the data's zombie stages).</summary>
    public static string? PrepareZombie(string name, string weapon = "AWP", int level = 5) =>
        Put(TableManager.Instance?.ZombieStages.FirstOrDefault(s => s.name == name), $"zombie stage '{name}'", weapon, level);

    static string? Put(StageData? stage, string label, string weapon, int level)
    {
        var table = TableManager.Instance;
        if (stage?.sceneName is not { } scene)
        {
            Log.Error($"There is no {label}.");
            return null;
        }
        if (!Content.SceneExists(scene))
        {
            Log.Error($"{char.ToUpperInvariant(label[0])}{label[1..]} plays in the scene '{scene}', which is not installed.");
            return null;
        }
        var manager = StageManager.Instance!;
        manager.stageData = stage;
        manager.weaponData = table!.GetWeaponData(weapon, level) ?? table.GetWeaponData("AWP", 1);
        return scene;
    }

    /// <summary>The stage at a zero-based index when it exists and its scene is installed; otherwise null.</summary>
    public static StageData? Playable(int index)
    {
        var stage = TableManager.Instance?.GetStage(index);
        return stage?.sceneName is { } scene && Content.SceneExists(scene) ? stage : null;
    }

    /// <summary>Frames a headless run of this many stages may take (five minutes of play each), held within an int.</summary>
    public static int FrameLimit(int stages) => (int)Math.Min(30L * 60 * 5 * Math.Max(1, stages), int.MaxValue);

    /// <summary>Adds the autoplay driver to the running scene.</summary>
    public static AutoPlayDriver StartAutoplay()
    {
        var driver = new GameObject("AutoPlayDriver").AddComponent<AutoPlayDriver>();
        driver.stagesToPlay = 1; // stays on the result board
        return driver;
    }

    public static bool IsFinished => GameMode.Instance is { state: GameMode.GameState.stage_success or GameMode.GameState.stage_failure };

    /// <summary>One line: targets killed, head shots, bullets left and whether the stage was won.</summary>
    public static string Outcome()
    {
        var mode = GameMode.Instance;
        var data = StageManager.Instance?.gameData;
        if (mode is null || data is null) return "No stage ran.";
        int killed = mode.ListTarget.Count(t => !t.IsLive);
        bool success = mode.state == GameMode.GameState.stage_success;
        return string.Create(CultureInfo.InvariantCulture,
            $"Stage {mode.stageData?.name}: targets killed {killed}/{mode.listTargetCount}, head shots {data.targetHeadShotCount}, bullets left {mode.currentShotCount}, {(success ? "success" : "failure")}.");
    }
}
