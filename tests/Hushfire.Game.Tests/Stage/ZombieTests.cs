/*
 * Plays the zombie yard on the headless host and checks spawn order, wave timing, the zombies'
 * states, the pause and a whole autoplay run. The yard tests begin with StartYard, which fills in
 * the stage manager, loads the scene and runs until play starts. Tests about a single zombie place
 * it with SpawnNearGenerator, then advance the host and look at its state, since a requested state
 * is taken up only at a later frame. The spawner test needs no yard: it builds its own spawner and
 * reads the wakes from SpawnMark's static list.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;
using ZombieUtil;

namespace Hushfire.Game.Tests.Stage;

/// <summary>Notes when and where each copy of a spawn template wakes.</summary>
public sealed class SpawnMark : Behaviour
{
    /// <summary>
    /// Static so that copies made by the spawner report to one place; the list outlives a test, so
    /// clear it before reading it.
    /// </summary>
    public static readonly List<(float time, Vector3 at)> Woken = new();
    protected override void Awake() => Woken.Add((Time.Elapsed, Transform.Position));
}

/// <summary>The zombie yard: spawners, waves, the zombies' states, and the stage played to its end.</summary>
public class ZombieTests : StageFixture
{
    /// <summary>
    /// Looked up at each use, so it follows the loaded scene; it throws once ZombieMode.Instance is
    /// null, as it is in a town stage.
    /// </summary>
    ZombieStage Layer => ZombieMode.Instance!.ActiveStage!;

    /// <summary>
    /// Stage and weapon are set before the load, so the scene finds them when it starts. The
    /// closing assertion makes a test fail here, not in some later check, if play never begins.
    /// </summary>
    void StartYard()
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.ZombieStages[0];
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_ZombieYard");
        Assert.True(Host.RunUntil(() => Mode.state == GameMode.GameState.state_play, 30));
    }

    [Fact]
    public void A_spawner_takes_its_points_in_turn_and_lets_one_out_per_delay()
    {
        Host.LoadScene("SampleScene");
        SpawnMark.Woken.Clear();
        var spawner = new GameObject("Spawner").AddComponent<ZombieSpawner>();
        var points = Enumerable.Range(0, 3).Select(i => new GameObject("P" + i)).ToArray();
        // The points lie at x = 0, 10 and 20, so x alone tells which one a copy came from.
        for (int i = 0; i < 3; i++) points[i].Transform.Position = new Vector3(i * 10, 0, 0);
        spawner.spawnPoint = points;
        var template = new GameObject("Template");
        // Switched off before SpawnMark is added, so the template itself adds no entry to the
        // list.
        template.SetActive(false);
        template.AddComponent<SpawnMark>();

        Host.Step();
        float start = Time.Elapsed;
        spawner.StartSpawn(new ZombieSpawn { zombieType = template, spawnCount = 5, spawnDelay = 2f }, null);
        // The fifth copy is due at 4 * 2 = 8 s; the ninth second is slack.
        Host.StepSeconds(9f);
        // Five copies over three points use indexes 0, 1, 2, 0, 1: the turn wraps round to the
        // first point.
        Assert.Equal(new[] { 0f, 10f, 20f, 0f, 10f }, SpawnMark.Woken.Select(w => w.at.X));
        var times = SpawnMark.Woken.Select(w => w.time - start).ToArray();
        // The first copy comes at once, without a delay before it; the margin of 0.05 s allows for
        // wakes falling on whole frames.
        for (int i = 0; i < 5; i++) Assert.InRange(times[i], 2f * i - 0.05f, 2f * i + 0.05f);

        spawner.StartSpawn(template, 1, 1f, null); // the next entry goes on at the third point
        Host.Step();
        Assert.Equal(20f, SpawnMark.Woken[^1].at.X);
        var bare = new GameObject("Bare").AddComponent<ZombieSpawner>(); // no points: it lets them out where it stands
        Assert.Same(bare.Transform, bare.GetNextSpawnPoint());
    }

    [Fact]
    public void The_yard_starts_at_once_and_its_waves_follow_each_other_every_minute()
    {
        StartYard();
        Assert.Equal(0, Layer.WaveIndex);
        // The waves are the stage's children, in the order in which they run.
        var waves = Layer.Transform.Children.Select(c => c.GameObject).ToArray();
        Assert.True(waves[0].ActiveSelf);
        Assert.False(waves[1].ActiveSelf);
        Assert.Equal("WAVE START", Mode.gameStart!.GetComponentInChildren<Text>()!.Content);

        Host.StepSeconds(1.2f); // the first entry (1 s) has fired
        Assert.Equal(1, ZombieImpl.LiveCount);
        // 1.2 + 58.5 = 59.7 s, just short of the first minute; the 0.4 s below brings it to 60.1
        // s, where the second wave takes over.
        Host.StepSeconds(58.5f);
        Assert.Equal(0, Layer.WaveIndex);
        Host.StepSeconds(0.4f);
        Assert.Equal(1, Layer.WaveIndex);
        Assert.False(waves[0].ActiveSelf);
        Assert.True(waves[1].ActiveSelf);
        Assert.True(ZombieImpl.LiveCount > 3); // the first wave's zombies go on after it ends

        // 60.1 + 120 = 180.1 s, just past the end of the third wave.
        Host.StepSeconds(120f);
        Assert.True(Layer.WavesOver);
        Assert.False(Mode.IsGameFinished); // zombies still stand
        // The loops run over snapshots, because a dying zombie may leave Live while it is being
        // walked. Health goes to zero first, so the Hit trigger then finds a zombie with nothing
        // left.
        foreach (var z in ZombieImpl.Live.ToArray()) z.health = 0;
        foreach (var z in ZombieImpl.Live.ToArray()) z.OnTrigger(BaseObject.ObjectTriggerType.Hit, null);
        Host.Step(2);
        Assert.True(Mode.IsGameFinished);
    }

    /// <summary>
    /// Borrows the north gate's spawner but hands it a point of its own, so the zombie starts at
    /// the given place, facing the generator. The arrival flag is set before the host takes another
    /// frame, so the zombie walks with it from the start.
    /// </summary>
    ZombieImpl SpawnNearGenerator(Vector3 at, bool destroyWhenArrive = false)
    {
        var gate = GameObject.Find("Gates/North")!.GetComponent<ZombieSpawner>()!;
        var point = new GameObject("Here");
        point.Transform.Position = at;
        point.Transform.LookAt(GameObject.Find("Generator")!.Transform.Position);
        var copy = gate.SpawnZombie(Resources.Load<GameObject>("Prefabs/Actors/Zombie")!, point.Transform, GameObject.Find("Generator"))!;
        var zombie = copy.GetComponentInChildren<ZombieImpl>()!;
        zombie.destroyWhenArrive = destroyWhenArrive;
        return zombie;
    }

    [Fact]
    public void A_zombie_spawns_walks_to_the_generator_and_strikes_it_until_shot()
    {
        StartYard();
        var zombie = SpawnNearGenerator(new Vector3(0, 0, -6)); // on the camera's side
        Host.Step(2);
        Assert.Equal(ZOMBIE_STATE.ZOMBIE_STATE_SPAWN, zombie.CurrentState);
        Assert.True(zombie.spawnEffect!.ActiveSelf);
        // Still spawning after 1.1 s and walking 0.2 s later: the spawn state lasts roughly 1.2 s.
        Host.StepSeconds(1.1f);
        Assert.Equal(ZOMBIE_STATE.ZOMBIE_STATE_SPAWN, zombie.CurrentState);
        Host.StepSeconds(0.2f);
        Assert.Equal(ZOMBIE_STATE.ZOMBIE_STATE_MOVE, zombie.CurrentState);
        // The next state's name is put first, so a walk that is still blending in passes too.
        Assert.StartsWith("Walk0", zombie.ZombieAnimator!.GetNextAnimatorStateInfo(0).Name + zombie.ZombieAnimator.GetCurrentAnimatorStateInfo(0).Name);

        Assert.True(Host.RunUntil(() => zombie.CurrentState == ZOMBIE_STATE.ZOMBIE_STATE_ATTACK, 600));
        Assert.True(Vector3.Distance(zombie.Transform.Position, new Vector3(0, 0, 0)) < 2.5f);
        // The attack plays on animator layer 1, while the walk above was read from layer 0.
        Assert.True(Host.RunUntil(() => zombie.ZombieAnimator!.GetCurrentAnimatorStateInfo(1).IsName("Attack01"), 60));

        // a hit it survives plays the hit; the killing shot sends it down at the next frame
        zombie.health = 60;
        // With 60 health, one body shot must take less than 60 and two together at least 60; a
        // change to weapon damage or level can break this.
        FireAt(PartCentre(zombie, HitPart.Parts.Body));
        Host.Step();
        Assert.True(zombie.IsLive);
        Assert.True(zombie.hitEffect!.ActiveSelf);
        Assert.Equal(ZOMBIE_STATE.ZOMBIE_STATE_ATTACK, zombie.CurrentState);
        Reload();
        FireAt(PartCentre(zombie, HitPart.Parts.Body));
        Assert.False(zombie.IsLive);
        Host.Step();
        Assert.Equal(ZOMBIE_STATE.ZOMBIE_STATE_DEAD, zombie.CurrentState);
        // Kept in a local so the object can still be asked about after the zombie is gone.
        var root = zombie.ZombieObject!;
        zombie.OnTrigger(BaseObject.ObjectTriggerType.Hit, null); // a dead zombie takes no more hits
        // The body stays for about 3 s: it is there at 2.9 s and gone at 3.2 s.
        Host.StepSeconds(2.9f);
        Assert.False(root.IsDestroyed);
        Host.StepSeconds(0.3f);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void With_destroy_on_arrival_a_zombie_vanishes_short_of_the_generator()
    {
        StartYard();
        var zombie = SpawnNearGenerator(new Vector3(0, 0, 5), destroyWhenArrive: true);
        var root = zombie.ZombieObject!;
        bool attacked = false;
        // The condition also watches each frame for an attack. IsAlive comes first, so a destroyed
        // zombie is not asked for its state.
        Assert.True(Host.RunUntil(() =>
        {
            attacked |= zombie.IsAlive() && zombie.CurrentState == ZOMBIE_STATE.ZOMBIE_STATE_ATTACK;
            return root.IsDestroyed;
        }, 900));
        Assert.False(attacked);
    }

    [Fact]
    public void State_requests_outside_the_machine_are_ignored_and_a_change_waits_for_the_next_frame()
    {
        StartYard();
        var zombie = SpawnNearGenerator(new Vector3(0, 0, 8));
        Host.Step(2);
        zombie.SetNextState(ZOMBIE_STATE.ZOMBIE_STATE_NUM);
        zombie.SetNextState(ZOMBIE_STATE.ZOMBIE_STATE_NONE);
        // The step gives a wrongly accepted request the chance to show.
        Host.Step();
        Assert.Equal(ZOMBIE_STATE.ZOMBIE_STATE_SPAWN, zombie.CurrentState);
        zombie.SetNextState(ZOMBIE_STATE.ZOMBIE_STATE_IDLE);
        Assert.Equal(ZOMBIE_STATE.ZOMBIE_STATE_SPAWN, zombie.CurrentState);
        Host.Step();
        Assert.Equal(ZOMBIE_STATE.ZOMBIE_STATE_IDLE, zombie.CurrentState);
        // Three seconds outlast the spawn time, so a spawn timer left running would have sent the
        // zombie walking by now.
        Host.StepSeconds(3f);
        Assert.Equal(ZOMBIE_STATE.ZOMBIE_STATE_IDLE, zombie.CurrentState); // idle never leaves by itself
    }

    [Fact]
    public void The_pause_holds_walking_zombies_where_they_are()
    {
        StartYard();
        var zombie = SpawnNearGenerator(new Vector3(0, 0, -12));
        Assert.True(Host.RunUntil(() => zombie.CurrentState == ZOMBIE_STATE.ZOMBIE_STATE_MOVE, 90));
        Host.StepSeconds(1f);
        Mode.Paused = true;
        // One frame passes before the position is noted, so movement from the frame in which the
        // pause takes hold does not count.
        Host.Step();
        var held = zombie.Transform.Position;
        Host.StepSeconds(3f);
        Assert.True(Vector3.Distance(held, zombie.Transform.Position) < 0.05f);
        Mode.Paused = false;
        Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(held, zombie.Transform.Position) > 0.3f);
    }

    [Fact]
    public void A_town_stage_after_the_yard_is_no_zombie_stage()
    {
        // The yard runs first so that there is a zombie mode for the town stage to clear away.
        StartYard();
        StartStage(skills: true);
        Assert.Null(ZombieMode.Instance);
        Assert.True(Mode.gameSelectSkillBoard!.IsChoosing); // the skill offer is back
    }

    [Fact]
    public void The_autoplay_driver_holds_the_yard_through_all_three_waves()
    {
        StartYard();
        var driver = StageLauncher.StartAutoplay();
        Assert.True(Host.RunUntil(() => StageLauncher.IsFinished, StageLauncher.FrameLimit(1)));
        Assert.Equal(GameMode.GameState.stage_success, Mode.state);
        Assert.True(Layer.WavesOver);
        Assert.True(driver.ShotsFired >= 18);
        // Three waves of 60 s each: a win before 180 s would mean that a wave was cut short.
        Assert.True(Mode.GetCurrentPlayTime() > 180f);
    }
}
