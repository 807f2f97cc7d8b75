/*
 * Takes a stage from loading through play to a win and checks what a bullet does on the way.
 * StageStartTests covers the start and pausing; ShootingTests starts the stage in its constructor
 * and then aims at a body part, the ground or the sky. A shot spends a bullet, fills Shot.hitList
 * and changes health, counters and score, and these are what the tests read. Between two shots a
 * test must call Reload or step past the bolt and shot delay, or the second shot is refused.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class StageStartTests : StageFixture
{
    [Fact]
    public void StartsAfterOnePhysicsStepWithTheLayerRostersAndBullets()
    {
        var manager = StageManager.Instance!;
        // Stage and weapon are set on the manager before the scene loads, as the bullet count
        // checked below is the sum of the stage's maxShotCount and the weapon's count.
        manager.stageData = TableManager.Instance!.GetStage(0);
        manager.stageData!.skillActive = false;
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Town");
        // Loading alone does not start the mode. The first step brings the intro, and play begins
        // only once the briefing is passed.
        Assert.Equal(GameMode.GameState.state_none, Mode.state);
        Host.Step();
        Assert.Equal(GameMode.GameState.state_intro, Mode.state);
        Assert.True(Mode.gameIntroEx!.GameObject.ActiveSelf);
        PassBriefing();
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
        Assert.True(GameObject.Find("StagesEx/1")!.ActiveSelf);
        Assert.False(GameObject.Find("StagesEx")!.Transform.Find("2")!.GameObject.ActiveSelf);
        Assert.Equal(2, Mode.listTargetCount);
        Assert.Equal(7, Mode.Movers.Count);
        Assert.Equal(GameObject.Find("Exit"), Mode.ExitPoint);
        Assert.Equal(manager.stageData!.maxShotCount + manager.weaponData!.count, Mode.currentShotCount);
        Assert.Equal(Mode.currentShotCount.ToString(), GameObject.Find("Canvas")!.Transform.Find("BaseFrame/ShotCount")!.GameObject.GetComponentInChildren<Text>(true)!.Content);
        Assert.True(GameObject.Find("Canvas/BaseFrame/InputFrame")!.ActiveSelf);
    }

    /// <summary>
    /// Pausing twice matters for the way back: if the second call stored state_paused as the state
    /// to return to, unpausing would not lead to state_play.
    /// </summary>
    [Fact]
    public void PausingSwitchesTheActorsOffAndOn()
    {
        StartStage();
        var officer = Actor("Officer");
        Mode.Paused = true;
        Assert.Equal(GameMode.GameState.state_paused, Mode.state);
        Assert.False(officer.Agent!.Enabled);
        Assert.Equal(0f, officer.GetComponent<Animator>()!.Speed);
        Mode.Paused = true; // already paused: stays so
        Assert.Equal(GameMode.GameState.state_paused, Mode.state);
        Mode.Paused = false;
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
        Assert.True(officer.Agent!.Enabled);
        Assert.Equal(1f, officer.GetComponent<Animator>()!.Speed);
    }
}

public class ShootingTests : StageFixture
{
    public ShootingTests() => StartStage();

    /// <summary>
    /// Health is set in multiples of this, so the tests hold whatever damage the weapon has.
    /// </summary>
    int Damage => Mode.weaponData!.damage;

    [Fact]
    public void HeadShotDealsDoubleDamageAndCountsAHeadShot()
    {
        var target = Actor("Target_Fruit");
        target.health = Damage * 2; // a body shot leaves it standing, a head shot does not
        FireAt(PartCentre(target, HitPart.Parts.Head));
        Assert.Equal(HitPart.Parts.Head, Shot.hitList.Single().hitPart);
        Assert.Equal(Damage * 2, Shot.CurrentDamage);
        Assert.False(target.IsLive);
        Assert.Equal(1, StageManager.Instance!.gameData.targetHeadShotCount);
        // A kill by head shot goes into its own counter and is not counted here as well.
        Assert.Equal(0, StageManager.Instance!.gameData.targetDeadCount);
    }

    [Fact]
    public void EveryShotShakesTheDeviceUnlessHapticsAreOff()
    {
        int before = Device.VibrationCount;
        FireAt(new Vector3(0.5f, 0.01f, -8f));
        Assert.Equal(before + 1, Device.VibrationCount);
        // Without this the second shot would be refused, and an unchanged vibration count would
        // say nothing about the haptics option.
        Reload();
        SniperKit.LocalFile.Instance!.GameOptionData.isHaptic = false;
        FireAt(new Vector3(0.5f, 0.01f, -8f));
        Assert.Equal(before + 1, Device.VibrationCount);
    }

    [Fact]
    public void BodyShotDealsTheWeaponDamageAndTheTargetSurvives()
    {
        var target = Actor("Target_Fruit");
        target.health = Damage * 2;
        FireAt(PartCentre(target, HitPart.Parts.Body));
        Assert.Equal(Damage, target.health);
        Assert.True(target.IsLive);
        Assert.Equal(0, StageManager.Instance!.gameData.targetHeadShotCount);
    }

    [Fact]
    public void AKillHidesTheBodyAndBurstsWhereItFell()
    {
        var target = Actor("Target_Fruit");
        target.health = 1;
        FireAt(PartCentre(target, HitPart.Parts.Body));
        Host.Step();
        Assert.False(target.IsLive);
        // The body is hidden by turning its renderers off; inactive children are included in the
        // search.
        Assert.All(target.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled));
        static bool IsBurst(ParticleSystem p) => p.GameObject.Name.StartsWith("DeathBurst");
        var burst = Assert.Single(EngineObject.FindObjectsOfType<ParticleSystem>(), IsBurst);
        Assert.True(Vector3.Distance(target.Transform.Position, burst.Transform.Position) < 0.01f);
        Assert.True(burst.ParticleCount > 0);
        Host.StepSeconds(3); // the spray and the dust are gone; the stain stays
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<ParticleSystem>(), IsBurst);
        // The stain is built from mesh renderers below one parent. Taking the distinct parents
        // makes it count once however many pieces it has, and the null check covers renderers
        // without a parent.
        var stain = Assert.Single(EngineObject.FindObjectsOfType<MeshRenderer>().Select(r => r.Transform.Parent).Distinct(),
                                  p => p?.GameObject.Name.StartsWith("DeathStain") == true);
        Assert.True(Vector3.Distance(target.Transform.Position, stain!.Position) < 0.01f);
    }

    /// <summary>Lines two actors up on the camera's ray, the second one two metres behind the first.</summary>
    (Mover front, Mover back) LineUp()
    {
        var front = Actor("Shopper1");
        var back = Actor("Target_Fruit");
        Place(front, Vector3.Zero);
        // Lets the move take effect before the chest is measured, since the ray is laid through
        // that point.
        Host.Step();
        // the back actor's chest sits on the ray through the front one's chest, two metres on
        var chest = PartCentre(front, HitPart.Parts.Body);
        var dir = Vector3.Normalize(chest - Cam.Transform.Position);
        // This lines the chests up only as far as both actors have the same offset from root to
        // chest.
        Place(back, chest + dir * 2f - (chest - front.Transform.Position));
        Host.Step();
        return (front, back);
    }

    [Fact]
    public void ABulletPassesThroughALiveActorAndHitsTheOneBehind()
    {
        var (front, back) = LineUp();
        front.health = 1000;
        back.health = 1000;
        FireAt(PartCentre(front, HitPart.Parts.Body));
        // The order is part of the check: the nearer actor must come first in the list.
        Assert.Equal(new[] { front.GameObject, back.GameObject }, Shot.hitList.Select(h => h.hitObject));
        Assert.True(back.health < 1000);
    }

    /// <summary>
    /// A body that was already dead is not recorded as a hit, yet it still ends the bullet's path,
    /// so the actor behind keeps all 1000 points of health.
    /// </summary>
    [Fact]
    public void ADeadActorStopsTheBullet()
    {
        var (front, back) = LineUp();
        front.health = 0; // dead, its colliders still there
        back.health = 1000;
        FireAt(PartCentre(front, HitPart.Parts.Body));
        Assert.Empty(Shot.hitList);
        Assert.Equal(1000, back.health);
    }

    [Fact]
    public void AMissOnSceneryStartlesPoliceNearTheImpact()
    {
        var officer = Actor("Officer");
        var ground = officer.Transform.Position + new Vector3(1f, 0f, 0f);
        // Starting at 10 leaves room for the penalty to show. From 0 it would be invisible,
        // because the score does not go below zero.
        int points = Mode.currentPoint = 10;
        FireAt(ground);
        Assert.Empty(Shot.hitList);
        Host.StepSeconds(4); // the penalty's feed flies into the score board first
        Assert.Equal(points - 5, Mode.currentPoint); // the officer questions the shot: a 5-point penalty
        Mode.currentPoint = 10;
        // The second shot has to leave the rifle, or a score of 10 would not prove that the
        // distant officer ignored it.
        Reload();
        FireAt(officer.Transform.Position + new Vector3(12f, 0f, 0f)); // far away: nobody reacts
        Host.StepSeconds(4);
        Assert.Equal(10, Mode.currentPoint);
    }

    [Fact]
    public void BoltAndShotDelayRefuseShotsTooSoonInRealTime()
    {
        int bullets = Mode.currentShotCount;
        // A point high above the camera, so that the shots here are about bullets and timing and
        // not about hits.
        var sky = Cam.Transform.Position + new Vector3(0, 100, 0);
        FireAt(sky);
        Assert.Equal(bullets - 1, Mode.currentShotCount);
        FireAt(sky); // the bolt is still cycling
        Assert.Equal(bullets - 1, Mode.currentShotCount);
        Assert.False(Rig.GetRollingBoltAction.isComplete);
        // slow time does not hold the bolt or the delay back: both run on real time
        Time.TimeScale = 0.1f;
        var bolt = Mode.weaponData!.boltDelay;
        float boltTime = bolt.X + bolt.Y + bolt.Z;
        // The three parts of boltDelay add up to one full bolt cycle. On scaled time only a tenth
        // of this wait would count and the bolt would still be moving.
        Host.StepSeconds(boltTime + 0.1f);
        Assert.True(Rig.GetRollingBoltAction.isComplete);
        // Waits for what is left of the shot delay. With a delay of 2 and a bolt time of 1.5 that
        // is 0.5; if the bolt takes longer than the delay, Max keeps the wait from going negative.
        Host.StepSeconds(Math.Max(0f, Mode.weaponData.ShotDelay - boltTime) + 0.1f);
        FireAt(sky);
        Assert.Equal(bullets - 2, Mode.currentShotCount);
    }

    [Fact]
    public void ARifleWithoutBoltActionWaitsItsShotDelayAndFiresOnPressAndRelease()
    {
        Mode.weaponData = TableManager.Instance!.GetWeaponData("Rifle", 1)!;
        Assert.False(Mode.weaponData.isBoltAction);
        // Read after the weapon is swapped, so the comparisons start from the count that is valid
        // for this rifle.
        int bullets = Mode.currentShotCount;
        var sky = Cam.Transform.Position + new Vector3(0, 100, 0);
        Cam.Transform.LookAt(sky);
        // The button handlers are called directly, because press and release must be tested as two
        // separate triggers.
        Shot.OnShotButtonPressed();
        Shot.OnShotButtonUp(); // within the delay: refused, and the delay is not restarted
        Assert.Equal(bullets - 1, Mode.currentShotCount);
        Host.StepSeconds(Mode.weaponData.ShotDelay + 0.05f);
        // A release with no new press before it: the release itself fires.
        Shot.OnShotButtonUp();
        Assert.Equal(bullets - 2, Mode.currentShotCount);
    }

    [Fact]
    public void KillingTheLastTargetWinsTheStage()
    {
        // These two are the stage's whole target list, so the second kill is the one that wins.
        foreach (var name in new[] { "Target_Fruit", "Target_Baker" })
        {
            var target = Actor(name);
            target.health = 1;
            FireAt(PartCentre(target, HitPart.Parts.Body));
            Assert.False(target.IsLive);
            Reload();
        }
        // The win does not follow the kill at once, so the stage runs on until it does. The limit
        // keeps a missing win from looping for ever, and the assertion below then fails.
        Host.RunUntil(() => Mode.state == GameMode.GameState.stage_success, 200);
        Assert.Equal(GameMode.GameState.stage_success, Mode.state);
        Assert.True(StageManager.Instance!.gameData.success);
    }
}
