/*
 * Places small stage scripts into a running town stage and checks when they act on the mode, the
 * siren filter, the camera or their targets. Tests begin with StartStage, except the gold event
 * one, which has to set its stage data before the scene loads and then passes the briefing itself.
 * Typically Place adds the script, the test fills in its fields, and stepping Host lets it run.
 * The siren filter lives in the volume's shared profile, so its state outlasts the script that lit
 * it unless that script puts it out.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The small per-stage scripts, each placed into the running town stage as its scene would hold it.</summary>
public class StageScriptTests : StageFixture
{
    /// <summary>
    /// The component is added before its fields are filled in, so callers set them before the next
    /// Host.Step.
    /// </summary>
    T Place<T>(string name = "Script") where T : Behaviour => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// Looked up on each use and not cached, so it needs a loaded stage whose volume profile holds
    /// a siren filter.
    /// </summary>
    SirenFilter Siren => GlobalFunc.GetVolume()!.SharedProfile!.Get<SirenFilter>()!;

    /// <summary>
    /// Fourteen and fifteen sit on either side of the limit. The count is written straight to Mode,
    /// so no actor has to walk out.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void Escapes_through_the_exit_win_past_fourteen(int escaped, bool won)
    {
        StartStage();
        Place<StageLogic44>();
        Mode.ExitObjCount = escaped;
        Host.Step(2);
        Assert.Equal(won, Mode.IsGameFinished);
        // Finishing and reaching stage_success are separate moments, so the winning row allows up
        // to 600 frames for the state to follow.
        if (won) Assert.True(Host.RunUntil(() => Mode.state == GameMode.GameState.stage_success, 600));
    }

    [Fact]
    public void The_close_up_starts_once_past_twenty_three_escapes_and_wins_six_seconds_later()
    {
        StartStage();
        var boss = Actor("Target_Fruit");
        var logic = Place<StageLogic49>();
        // The script is given the parent of the boss actor, and FindHead later searches from that
        // transform for the node named Head.
        logic.lastBoss = boss.Transform.Parent!.GameObject;
        Mode.ExitObjCount = 23;
        Host.Step(2);
        Assert.False(logic.Started);

        Mode.ExitObjCount = 24;
        Host.Step();
        Assert.True(logic.Started);
        Host.Step();
        // One step after the start the camera must carry neither collider nor rigid body, so
        // physics cannot act on it while it travels.
        Assert.Null(Cam.GetComponent<SphereCollider>());
        Assert.Null(Cam.GetComponent<Rigidbody>());
        var head = StageLogic49.FindHead(logic.lastBoss.Transform)!;
        Assert.Equal("Head", head.GameObject.Name);
        // 5.8 s leaves the timer just short of six seconds, and the further 0.4 s carries it past.
        Host.StepSeconds(5.8f);
        Assert.False(Mode.IsGameFinished);
        Host.StepSeconds(0.4f);
        Assert.True(Mode.IsGameFinished);
        // the camera ended just in front of the head, raised, and looks at it
        var toHead = head.Position - Cam.Transform.Position;
        Assert.InRange(toHead.Length(), 1f, 2f);
        // A dot product above 0.95 puts the head within about 18 degrees of the view axis.
        Assert.True(Vector3.Dot(Vector3.Normalize(toHead), Cam.Transform.Forward) > 0.95f);
    }

    [Fact]
    public void Timed_targets_count_only_unpaused_play()
    {
        StartStage();
        var a = new GameObject("A");
        var b = new GameObject("B");
        a.SetActive(false);
        b.SetActive(false);
        var logic = Place<StageLogic46>();
        logic.targets = new[] { a, b };
        logic.spawnTime = new[] { 5f, 12f };

        Host.StepSeconds(4f);
        Mode.Paused = true;
        Host.StepSeconds(3f);
        Mode.Paused = false;
        Host.StepSeconds(1.2f);
        // 5.2 s of play have passed, over A's 5 s. The clock's 8.2 s would pass as well, so it is
        // B that proves the pause is left out.
        Assert.True(a.ActiveSelf);
        Host.StepSeconds(6.6f); // 11.8 s of play, 14.8 s of clock
        Assert.False(b.ActiveSelf);
        Host.StepSeconds(0.4f);
        Assert.True(b.ActiveSelf);
    }

    /// <summary>Runs the countdown frame by frame and notes the remaining time at each frame the siren turns on.</summary>
    List<float> SirenStarts(GameCountDown countdown, float seconds)
    {
        var starts = new List<float>();
        // Holds the state of the previous frame, so a siren is noted once, at its change from off
        // to on. One already lit at the start is not counted.
        bool was = Siren.Active;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            Host.Step();
            if (Siren.Active && !was) starts.Add(countdown.Remaining);
            was = Siren.Active;
        }
        return starts;
    }

    /// <summary>
    /// A mark counts only when the countdown passes it from above: 25 passes 20 and 10, 15 passes
    /// only 10, and 8 starts below both and lights nothing.
    /// </summary>
    [Theory]
    [InlineData(25f, new[] { 20f, 10f })]
    [InlineData(15f, new[] { 10f })]
    [InlineData(8f, new float[0])]
    public void The_countdown_flashes_the_siren_as_it_passes_twenty_and_ten(float start, float[] marks)
    {
        StartStage();
        var countdown = Place<GameCountDown>();
        countdown.OnAction(start);
        var starts = SirenStarts(countdown, start + 1);
        Assert.Equal(marks.Length, starts.Count);
        // The siren is noted on the frame that reaches or passes the mark, so the remaining time
        // may lie up to 0.05 s below it but not above: 19.95 to 20 for the first.
        for (int i = 0; i < marks.Length; i++) Assert.InRange(starts[i], marks[i] - 0.05f, marks[i]);
        // The remaining time may end below zero, so it is clamped before the comparison to one
        // decimal.
        Assert.Equal(0f, Math.Max(0f, countdown.Remaining), 1);
        Assert.False(Siren.Active);
    }

    [Fact]
    public void The_siren_lasts_two_seconds_and_the_countdown_waits_while_paused()
    {
        StartStage();
        var countdown = Place<GameCountDown>();
        // From 21 the mark at 20 is passed after 1 s, so the siren runs from about 1 s to 3 s: on
        // at 1.2 s and 2.9 s, off at 3.1 s.
        countdown.OnAction(21f);
        Host.StepSeconds(1.2f);
        Assert.True(Siren.Active);
        Host.StepSeconds(1.7f);
        Assert.True(Siren.Active);
        Host.StepSeconds(0.2f);
        Assert.False(Siren.Active);

        Mode.Paused = true;
        float before = countdown.Remaining;
        // Twelve running seconds would take the remaining 17.9 s down to 5.9 and past the mark at
        // 10, so time leaking through the pause would show.
        Host.StepSeconds(12f);
        Assert.Equal(before, countdown.Remaining);
        Assert.False(Siren.Active); // 10 s was not passed while paused

        Mode.Paused = false;
        // Destroying the countdown must put out a lit siren, so it is lit by hand to give the
        // teardown something to undo.
        Siren.Active = true;
        EngineObject.Destroy(countdown.GameObject);
        Host.Step();
        Assert.False(Siren.Active);
    }

    [Fact]
    public void The_finishing_task_ends_the_stage_after_its_wait()
    {
        StartStage();
        var task = Place<StaticObject>("Owner").AddTask<GameFinishedTask>();
        // The false flag must come out as stage_failure at the end, and the checks at 1.9 s and
        // 2.1 s bracket the two-second wait.
        task.success = false;
        task.waitTime = 2f;
        Host.StepSeconds(1.9f);
        Assert.False(Mode.IsGameFinished);
        Host.StepSeconds(0.2f);
        Assert.True(Mode.IsGameFinished);
        Assert.True(Host.RunUntil(() => Mode.state == GameMode.GameState.stage_failure, 600));
    }

    [Fact]
    public void Killed_targets_sit_on_the_tombstones_in_turn()
    {
        StartStage();
        var frame = Place<CemeteryFrame>("Cemetery");
        var stones = new[] { new GameObject("Stone1").Transform, new GameObject("Stone2").Transform };
        // The second stone lies off the origin, so a zero local position below means that the
        // actor really moved to its stone.
        stones[1].Position = new Vector3(3, 0, 0);
        frame.tombstone = stones;
        var first = Actor("Target_Fruit");
        var second = Actor("Target_Baker");
        frame.AddTarget(first);
        frame.AddTarget(second);
        Assert.Same(stones[0], first.Transform.Parent);
        Assert.Same(stones[1], second.Transform.Parent);
        Assert.Equal(new Vector3(50, 50, 50), second.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);
        Assert.Equal(145f, second.Transform.LocalEulerAngles.Y, 2);

        // Two stones are taken by now, so a third target must end in a warning and not in an index
        // error.
        frame.AddTarget(Actor("Shopper1"));
        Assert.Contains(Logs.Warnings, w => w.Contains("no tombstone left"));
    }

    [Fact]
    public void A_camera_zone_answers_only_the_main_camera()
    {
        StartStage();
        GameObject Zone(string name, ZoneObject.ZoneType type, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().IsTrigger = true;
            go.AddComponent<ZoneObject>().zoneType = type;
            return go;
        }
        var mover = new GameObject("Ball");
        mover.Transform.Position = new Vector3(40, 40, 40);
        mover.AddComponent<SphereCollider>();
        var body = mover.AddComponent<Rigidbody>();
        // Kinematic, so the ball stays inside the zone instead of falling out. It overlaps the
        // trigger with a body of its own, which leaves its not being the camera as the reason for
        // none.
        body.IsKinematic = true;
        Zone("BallZone", ZoneObject.ZoneType.blue, new Vector3(40, 40, 40));
        Host.Step(4);
        Assert.Equal(ZoneObject.ZoneType.none, Mode.CurrentCameraZone);

        // The zone is built around the camera's present position, so the overlap begins without
        // moving the camera.
        Zone("CameraZone", ZoneObject.ZoneType.red, Cam.Transform.Position);
        Host.Step(4);
        Assert.Equal(ZoneObject.ZoneType.red, Mode.CurrentCameraZone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gold_event_actor_is_copied_on_gold_event_stages(bool goldEvent)
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.GetStage(0);
        manager.stageData!.goldEvent = goldEvent;
        manager.stageData!.skillActive = false;
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Town");
        var template = new GameObject("GoldRunner");
        // Hidden before its child is attached, so the mover beneath it is not active in the
        // hierarchy and the count below sees only a copy.
        template.SetActive(false);
        new GameObject("Runner").AddComponent<StaticObject>().Transform.SetParent(template.Transform, false);
        new GameObject("Events").AddComponent<DioramaEventObject>().goldEventObj = template;
        // The briefing is passed after the event object is in place, because the copy is expected
        // to be out once play begins.
        PassBriefing();
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
        // the template stays hidden; the copy is out
        Assert.Equal(goldEvent ? 1 : 0, Mode.Movers.Count(m => m.Name == "Runner" && m.GameObject.ActiveInHierarchy));
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void The_test_scene_keys_open_the_first_two_scope_overlays()
    {
        StartStage();
        var none = Place<GameNone>();
        none.scopeActionManager = GameObject.Find("Canvas/BaseFrame/ScopeOverlay")!.GetComponent<ScopeActionManager>();
        // Key 2 goes first and must give index 1, then key 1 gives index 0, so neither check can
        // pass on an index left by the other.
        Input.Source = new ScriptedInput().PressKey(Key.Alpha2, 1);
        Host.Step(3);
        Assert.Equal(1, none.scopeActionManager!.CurrentActionIndex);
        none.scopeActionManager.Close(true);
        Input.Source = new ScriptedInput().PressKey(Key.Alpha1, 1);
        Host.Step(3);
        Assert.Equal(0, none.scopeActionManager.CurrentActionIndex);
    }
}
