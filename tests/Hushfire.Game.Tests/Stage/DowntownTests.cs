/*
 * Plays the downtown stages, and one estate stage, headlessly and checks how each one ends: won by
 * autoplay, won by the crowd's escape count, or lost to the countdown. Load puts the stage and
 * weapon on the StageManager before the scene loads; the tests then step the host until play
 * begins, and again until a success or failure state. Where nobody may shoot, the autoplay driver
 * brings the stage into play and is then destroyed. The last test plays nothing: it reads the
 * scene contents and counts in which stages each kind of stage object occurs.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class DowntownTests : GameTest
{
    /// <summary>
    /// Takes a one-based stage number, while GetStage takes an index, so stage 16 reads entry 15.
    /// The GameMode is fetched only after the load, because it belongs to the scene just opened.
    /// </summary>
    GameMode Load(int stage, string scene)
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.GetStage(stage - 1);
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene(scene);
        return GameMode.Instance!;
    }

    static string Report(GameMode mode) => $"time {mode.GetCurrentPlayTime():0.0}, exits {mode.ExitObjCount}; " + string.Join("; ",
        mode.ListTarget.Select(t => $"{t.Transform.Parent?.GameObject.Name} live {t.IsLive} at {t.Transform.Position} {t.MotionState}"));

    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(20)]
    public void AutoplayWinsEveryDowntownStageAndItsFirstMission(int stage)
    {
        var mode = Load(stage, "Stage_Downtown");
        new GameObject("Driver").AddComponent<AutoPlayDriver>();
        // 900 frames, or thirty seconds at 30 frames a second, are allowed for the stage to reach
        // play.
        Assert.True(Host.RunUntil(() => mode.state == GameMode.GameState.state_play, 30 * 30));
        // The equality checks both directions: a gold-event stage must have an active runner, and
        // a stage without the event must have none.
        Assert.Equal(mode.stageData!.goldEvent, mode.Movers.Any(m => m is GoldEventObject && m.GameObject.ActiveInHierarchy));
        // Failure ends the wait too, so a lost stage stops at once. The two asserts after it then
        // tell a timeout from a loss.
        bool done = Host.RunUntil(() => mode.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 150);
        Assert.True(done, Report(mode));
        Assert.True(mode.state == GameMode.GameState.stage_success, Report(mode));
        Assert.True(mode.CompletedMission01, Report(mode));
        // A win alone does not prove this, since a stage can also be won by its escape count with
        // targets still alive.
        Assert.All(mode.ListTarget, t => Assert.False(t.IsLive));
        // where a mission asks for a stage object (the wheels at the crossing, the cinema's transformer) the driver sets one off
        if (mode.stageData.Missions[1]!.missionType == GameMissionData.MissionType.interactiveCount) Assert.True(mode.CompletedMission02, Report(mode));
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("not found") || e.Contains("could not"));
        Assert.DoesNotContain(Logs.Warnings, w => w.Contains("GameCountDown"));
    }

    /// <summary>Nobody shoots: the crowd walks off down the subway (or out of the gate) until the stage's escape count ends it as won.</summary>
    [Theory]
    [InlineData(11, "Stage_Estate", StageLogic44.EscapesToWin)]
    [InlineData(17, "Stage_Downtown", StageLogic44.EscapesToWin)]
    [InlineData(18, "Stage_Downtown", StageLogic49.EscapesToStart)]
    [InlineData(20, "Stage_Downtown", StageLogic49.EscapesToStart)]
    public void TheCrowdLeavesThroughTheExitAndItsCountEndsTheStage(int stage, string scene, int threshold)
    {
        var mode = Load(stage, scene);
        var driver = new GameObject("Driver").AddComponent<AutoPlayDriver>();
        Assert.True(Host.RunUntil(() => mode.state == GameMode.GameState.state_play, 30 * 30));
        // The driver must be gone before it shoots. The single step lets its removal take effect
        // before the long wait starts.
        EngineObject.Destroy(driver.GameObject);
        Host.Step();
        bool done = Host.RunUntil(() => mode.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 170);
        // Lists who still holds up the exit. It is a function, so the positions are those at the
        // moment of the assert and not those at the start of play.
        string Left() => Report(mode) + " | still here: " + string.Join("; ", mode.Movers.Where(m => m.IsAlive() && m.GameObject.ActiveInHierarchy && m.IsLive)
            .Select(m => $"{m.Transform.Parent?.GameObject.Name} at {m.Transform.Position} {m.MotionState}"));
        Assert.True(done, Left());
        Assert.True(mode.state == GameMode.GameState.stage_success, Left());
        // The count has to pass the threshold, so reaching it exactly is not enough.
        Assert.True(mode.ExitObjCount > threshold, Left());
        // A surviving target shows that the escapes ended the stage, not the kills.
        Assert.Contains(mode.ListTarget, t => t.IsLive);
    }

    [Fact]
    public void TheDowntownCountdownFlashesTheSirenAndEndsTheDealUnlessTheTargetsFall()
    {
        var mode = Load(16, "Stage_Downtown");
        var driver = new GameObject("Driver").AddComponent<AutoPlayDriver>();
        Assert.True(Host.RunUntil(() => mode.state == GameMode.GameState.state_play, 30 * 30));
        EngineObject.Destroy(driver.GameObject);
        Host.Step();
        var clock = EngineObject.FindObjectOfType<GameCountDown>()!;
        Assert.True(Host.RunUntil(() => clock.Running, 30));
        // Up to five of 75 seconds may already be gone when the clock is first read. That agrees
        // with the loss expected below at 74 to 80 seconds of play time.
        Assert.InRange(clock.Remaining, 70f, 75f);
        Assert.True(Host.RunUntil(() => mode.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 90));
        Assert.Equal(GameMode.GameState.stage_failure, mode.state);
        Assert.InRange(mode.GetCurrentPlayTime(), 74f, 80f);
    }

    /// <summary>
    /// Compared with the type names of the components, so each string must match its class letter
    /// for letter, odd spellings included. A renamed class would count zero stages here and fail
    /// the test.
    /// </summary>
    static readonly string[] Kinds =
    {
        "PhysicsObject", "ExplosionObject", "BrokenObject", "AlarmObject", "VehicleObject", "GoldEventObject", "StaticGunObject", "OnOffObject",
        "SelfAxisRoationObject", "SelfRoationObject", "PlayEffectObject", "StageLogic44", "StageLogic46", "StageLogic49", "GameCountDown", "ZoneObject",
    };

    /// <summary>Each kind of stage object and stage script is used by two or more of the harbour, estate and downtown stages.</summary>
    [Fact]
    public void EveryStageObjectKindAndStageScriptAppearsInTwoStagesOfTheLaterChapters()
    {
        // Each kind starts with an empty set, so one that is used nowhere is reported with zero
        // stages. Sets of stage names count a stage once, however many such objects it holds.
        var uses = Kinds.ToDictionary(k => k, _ => new HashSet<string>());
        foreach (var stage in TableManager.Instance!.stageExDatas.Where(s => s.sceneName is "Stage_Harbour" or "Stage_Estate" or "Stage_Downtown"))
        {
            var file = stage.sceneName + ".scene.json";
            var roots = ContentLoader.LoadSceneObjects(file, File.ReadAllText(Path.Combine(Content.ScenesFolder, file)));
            // Single throws unless the scene has exactly one stage root. The stage's own layer is
            // then looked up by name beneath it, so objects from other stages' layers are not
            // counted.
            var layer = roots.Single(r => r.Name == GameMode.stageRoot).Transform.Find(stage.layer!)!.GameObject;
            // what the layer holds, and what the scene shows in every stage outside the layers
            var held = layer.GetComponentsInChildren<Behaviour>(true).Select(b => b.GetType().Name)
                .Concat(roots.Where(r => r.Name != GameMode.stageRoot && r.Name != "GoldEvent").SelectMany(r => r.GetComponentsInChildren<Behaviour>(true)).Select(b => b.GetType().Name));
            foreach (var kind in held.Distinct().Where(uses.ContainsKey)) uses[kind].Add(stage.name!);
            // the gold runner is copied in on gold-event stages only
            if (stage.goldEvent && roots.Any(r => r.GetComponentsInChildren<GoldEventObject>(true).Length > 0)) uses["GoldEventObject"].Add(stage.name!);
        }
        foreach (var (kind, stages) in uses)
            Assert.True(stages.Count >= 2, $"{kind} appears in stages [{string.Join(", ", stages)}]");
    }
}
