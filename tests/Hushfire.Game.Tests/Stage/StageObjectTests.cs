/*
 * Checks what stage objects do to the people and things around them: blasts, break boxes, falling
 * crates, vehicles, gold runners and blinking lights. Prop, Dummy and Crates build small cubes in
 * the loaded town, and the tests then trigger them by a shot, by OnTrigger or by calling the
 * damage method on Mode. Objects found through a roster must be listed there first: Dummy adds
 * itself to Mode.Movers, while a prop is added to Mode.ListStaticObject by the test. A frame or
 * two is stepped after building, so that new components have started before they are used.
 */
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>Stage objects and the controller's area damage, on the town with small props added.</summary>
public class StageObjectTests : StageFixture
{
    /// <summary>
    /// Builds a cube with edges of the given size. The T component goes on last, so the place, size
    /// and collider it may look for are already there. The prop is on no roster yet.
    /// </summary>
    static T Prop<T>(string name, Vector3 at, float size = 0.5f) where T : BaseObject
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent<BoxCollider>();
        return go.AddComponent<T>();
    }

    /// <summary>A plain mover standing at a point, on the stage's roster.</summary>
    Mover Dummy(string name, Vector3 at, int health = 10, BaseObject.ObjectRole role = BaseObject.ObjectRole.Citizen, float size = 0.5f)
    {
        // The role matters to area damage: a blast kills a Target but merely scares a Citizen, the
        // default here.
        var m = Prop<Mover>(name, at, size);
        m.health = health;
        m.role = role;
        Mode.Movers.Add(m);
        return m;
    }

    [Fact]
    public void ABlastReachesWhatItsRadiusPlusTheirSizeTouchesButNotItselfOrSpentObjects()
    {
        StartStage();
        var source = Prop<ExplosionObject>("Source", new Vector3(0, 0.5f, -6));
        Mode.ListStaticObject.Add(source);
        // Half the cube's edge, which is also what GetRadius returns. With a blast radius of 3 the
        // reach is 3 + 0.25 = 3.25 m: Near's centre at 3.15 m is inside, Far's at 3.35 m is
        // outside.
        const float r = 0.25f; // a half-metre cube
        var near = Dummy("Near", new Vector3(2.9f + r, 0.5f, -6), role: BaseObject.ObjectRole.Target);
        var far = Dummy("Far", new Vector3(3.1f + r, 0.5f, -6), role: BaseObject.ObjectRole.Target);
        var bystander = Dummy("Bystander", new Vector3(0, 0.5f, -5), health: 10);
        var fresh = Prop<InteractiveObject>("Fresh", new Vector3(0, 0.5f, -4));
        var spent = Prop<InteractiveObject>("Spent", new Vector3(0, 0.5f, -8));
        spent.completeTrigger = true;
        Mode.ListStaticObject.Add(fresh);
        Mode.ListStaticObject.Add(spent);
        Host.Step(1);

        Mode.ExplosionDamage(source, source.Transform.Position, 3f, 50);
        Assert.Equal(0.25f, near.GetRadius(), 3);
        Assert.False(near.IsLive);
        Assert.True(far.IsLive);
        // a bystander is not hurt by the blast; it takes it as a hit and runs
        Assert.True(bystander.IsLive);
        // The bystander's reaction is not immediate; it shows in its motion state after the next
        // frames.
        Host.Step(2);
        Assert.NotEqual(BaseObject.ObjectMotionState.None, bystander.MotionState);
        Assert.True(fresh.completeTrigger);
        // The source stands on the list at distance zero, so it is left out because it is the
        // source and not because of its place.
        Assert.True(source.IsLive);
        Assert.False(source.completeTrigger);
    }

    [Theory]
    [InlineData(0f, 20f, true)]    // straight above, within the 50 m high box
    [InlineData(0f, 26f, false)]   // its cube starts above the box's top
    [InlineData(1.12f, 0f, true)]  // half the width plus half its own size: touching
    [InlineData(1.2f, 0f, false)]
    public void TheBreakBoxIsTallAndTouchingCounts(float dx, float dy, bool hit)
    {
        // A Target with 10 health takes 50 damage, so IsLive alone tells whether the box reached
        // it. The two sideways rows put the edge of that reach between 1.12 m and 1.2 m.
        StartStage();
        var source = Prop<BrokenObject>("Crate", new Vector3(0, 0.5f, -6));
        var probe = Dummy("Probe", source.Transform.Position + new Vector3(dx, dy, 0), role: BaseObject.ObjectRole.Target);
        Host.Step(1);
        Mode.BoxDamage(source, source.Transform.Position, 2f, 50);
        Assert.Equal(hit, !probe.IsLive);
    }

    [Fact]
    public void TheCanisterBlastKillsTheWaitingTargetThroughTheKillCameraAndCountsAsInteractive()
    {
        StartStage(stage: 2);
        var canister = GameObject.Find("StageObjects/GasCanister")!.GetComponent<ExplosionObject>()!;
        var target = Mode.ListTarget.Single();
        // Place also turns off the target's nav agent, so it can't walk out of the blast before
        // the shot.
        Place(target, canister.Transform.Position + new Vector3(-1.5f, -0.6f, 0.5f));
        var endings = new List<string>();
        // Subscribed before the shot, so no ending can start unheard; the list must hold exactly
        // one at the end.
        DirectManager.Instance!.EndingStarted += endings.Add;

        FireAt(canister.Transform.Position);
        // The victims are worked out as the shot lands, ahead of any damage. That early answer is
        // what lets the kill camera start while the target is still alive.
        Assert.Contains(target, canister.hitTargets);
        Host.Step(2);
        Assert.True(target.IsLive);   // the blast waits for the kill camera's flight
        Assert.True(Host.RunUntil(() => !target.IsLive, 30 * 20));
        Assert.Equal(new[] { "ExplosionDirect" }, endings);
        Assert.Equal(1, StageManager.Instance!.gameData.interactiveCount);
        // The wait stops on either outcome, so the assertion below reports a loss as a wrong state
        // and not as a timeout.
        Host.RunUntil(() => Mode.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 20);
        Assert.Equal(GameMode.GameState.stage_success, Mode.state);
        Assert.True(Mode.CompletedMission02);
    }

    [Fact]
    public void AutoplayWinsTheBusStopThroughTheCanister()
    {
        StartStage(stage: 2);
        var endings = new List<string>();
        DirectManager.Instance!.EndingStarted += endings.Add;
        // From here the driver plays alone. It has 90 s of game time to find the canister, since
        // the single ending must again be the explosion.
        new GameObject("Driver").AddComponent<AutoPlayDriver>();
        Assert.True(Host.RunUntil(() => Mode.state is GameMode.GameState.stage_success or GameMode.GameState.stage_failure, 30 * 90));
        Assert.Equal(GameMode.GameState.stage_success, Mode.state);
        Assert.Equal(new[] { "ExplosionDirect" }, endings);
        Assert.True(Mode.CompletedMission02);
    }

    [Fact]
    public void AnExplosiveRemovedBeforeItsDamageDelayStillDealsItsDamage()
    {
        StartStage();
        var bomb = Prop<ExplosionObject>("Bomb", new Vector3(0, 0.5f, -6));
        bomb.radius = 3f;
        bomb.damage = 50;
        // The delays are set so that the bomb goes first: removed after 0.1 s, with its damage due
        // at 1 s. At 0.5 s the bomb is gone and the victim lives; at 1.2 s the victim is dead.
        // Damage timed by the bomb itself would be lost with it.
        bomb.damageDelay = 1f;
        bomb.destoryTime = 0.1f;
        Mode.ListStaticObject.Add(bomb);
        var victim = Dummy("Victim", new Vector3(1.5f, 0.5f, -6), role: BaseObject.ObjectRole.Target);
        Host.Step(1);
        bomb.OnTrigger(BaseObject.ObjectTriggerType.TriggerHit, new HitData(bomb.GameObject, bomb.Transform.Position));
        Host.StepSeconds(0.5f);
        Assert.False(bomb.IsAlive());
        Assert.True(victim.IsLive);
        Host.StepSeconds(0.7f);
        Assert.False(victim.IsLive);
    }

    [Fact]
    public void AnExplosionPredictionCountsDeadTargetsOutsideTheBlast()
    {
        StartStage();
        var bomb = Prop<ExplosionObject>("Bomb", new Vector3(0, 0.5f, -6));
        var targets = Mode.ListTarget.ToList();
        var list = new List<BaseObject>();
        foreach (var t in targets) Place(t, bomb.Transform.Position + new Vector3(1, -0.5f, 0));
        // A prediction deals no damage: it answers whether the blast would finish the stage's
        // targets and fills the caller's list with those it reaches. Here they all stand 1 m away,
        // well within the radius of 3.
        Assert.True(Mode.CalculateDamageExplosionDamage(bomb, bomb.Transform.Position, 3f, 100, list));
        Assert.Equal(targets.Count, list.Count);

        // One target is now 20 m off with no health left. Being dead already doesn't make the
        // answer true: a target the blast can't reach still counts against it.
        Place(targets[0], bomb.Transform.Position + new Vector3(20, -0.5f, 0));
        targets[0].health = 0;
        list.Clear();
        Assert.False(Mode.CalculateDamageExplosionDamage(bomb, bomb.Transform.Position, 3f, 100, list));
        Assert.False(Mode.CalculateDamageExplosionDamage(bomb, bomb.Transform.Position, 3f, 1, new List<BaseObject>()));
    }

    /// <summary>
    /// Two crates side by side, 3 m up, under one PhysicsObject. The parts are made after the
    /// component and handed to it by hand, so step the host before using them; from then on they
    /// hang in the air as kinematic bodies until the object is set off.
    /// </summary>
    PhysicsObject Crates(PhysicsObject.ForceType type, out Rigidbody[] parts)
    {
        var root = new GameObject("Crates");
        root.Transform.Position = new Vector3(0, 3, -6);
        var physics = root.AddComponent<PhysicsObject>();
        physics.forceType = type;
        physics.power = 10f;
        parts = new Rigidbody[2];
        for (int i = 0; i < 2; i++)
        {
            var box = Primitives.CreateObject(PrimitiveType.Cube, "Crate" + i);
            box.Transform.SetParent(root.Transform, false);
            box.Transform.LocalPosition = new Vector3(i * 1.5f, 0, 0);
            box.AddComponent<BoxCollider>();
            parts[i] = box.AddComponent<Rigidbody>();
        }
        physics.rigidbodies = parts;
        return physics;
    }

    [Theory]
    [InlineData(PhysicsObject.ForceType.HitNormal, true)]
    [InlineData(PhysicsObject.ForceType.HitNormal, false)]
    [InlineData(PhysicsObject.ForceType.Up, true)]
    [InlineData(PhysicsObject.ForceType.Down, false)]
    [InlineData(PhysicsObject.ForceType.Explosion, true)]
    public void APushTakesThePartThatWasHitOrEveryPart(PhysicsObject.ForceType type, bool shot)
    {
        StartStage();
        var crates = Crates(type, out var parts);
        Host.Step(2);
        Assert.All(parts, p => Assert.True(p.IsKinematic));
        var hit = new HitData(crates.GameObject, parts[0].Transform.Position + new Vector3(0, 0, -0.5f))
        {
            detailObject = shot ? parts[0].GameObject : null,
            hitNormal = new Vector3(0, 0, -1),
        };
        // Either way the trigger frees both parts and counts as one interaction; the force type
        // and detailObject decide which part is pushed, and where to.
        crates.OnTrigger(BaseObject.ObjectTriggerType.TriggerHit, hit);
        Host.Step(3);
        Assert.All(parts, p => Assert.False(p.IsKinematic));
        Assert.True(crates.IsForce);
        Assert.Equal(1, StageManager.Instance!.gameData.interactiveCount);
        var v0 = parts[0].Velocity;
        var v1 = parts[1].Velocity;
        switch (type)
        {
            case PhysicsObject.ForceType.HitNormal when shot:
                // Both parts fall alike once freed, so taking the difference removes gravity and
                // leaves the push on the part that was hit, along the camera's view.
                Assert.True(Vector3.Dot(v0 - v1, Cam.Transform.Forward) > 0.5f);
                break;
            case PhysicsObject.ForceType.HitNormal:
                Assert.True(v0.Z > 0.01f && v1.Z > 0.01f);   // against the record's normal
                break;
            case PhysicsObject.ForceType.Up:
                Assert.True(v0.Y > v1.Y);
                break;
            case PhysicsObject.ForceType.Down:
                Assert.True(v0.Y < -0.3f && v1.Y < -0.3f);
                break;
            case PhysicsObject.ForceType.Explosion:
                // The parts lie in different places relative to the blast, so it must drive them
                // differently.
                Assert.True((v0 - v1).Length() > 0.01f);
                break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as on a person, whose colliders sit on the bones below the actor
    public void APartThatFallsOnSomeoneHurtsThemAndSetsItsObjectOff(bool colliderOnAChild)
    {
        StartStage();
        var crates = Crates(PhysicsObject.ForceType.Down, out var parts);
        crates.damage = 5;
        // A 2 m cube centred at 0.5 m has its top at 1.5 m, and the crates hang above it at 3 m,
        // so the loosened one drops onto it.
        var below = Dummy("Below", new Vector3(0, 0.5f, -6), health: 20, size: 2f);
        if (colliderOnAChild)
        {
            // Leaves the actor without a collider of its own, so a contact names the child and the
            // actor has to be found from there upwards.
            EngineObject.Destroy(below.GetComponent<BoxCollider>()!);
            var bone = new GameObject("Chest");
            bone.Transform.SetParent(below.Transform, false);
            bone.AddComponent<BoxCollider>();
        }
        Host.Step(2);
        // knocked loose by hand: the first contact hurts the one below and releases every part
        parts[0].IsKinematic = false;
        Assert.True(Host.RunUntil(() => below.health < 20, 30 * 3));
        // 20 - 5: the first contact hurts once, not once for each part or frame.
        Assert.Equal(15, below.health);
        Host.Step(2);
        Assert.True(crates.IsForce);
        Assert.False(parts[1].IsKinematic);
    }

    [Fact]
    public void AContactSetsItsObjectOffOnlyUntilTheFirstPush()
    {
        StartStage();
        var crates = Crates(PhysicsObject.ForceType.Down, out var parts);
        crates.damage = 3;
        var other = Dummy("Other", new Vector3(5, 0.5f, -6), health: 20);
        Host.Step(2);
        // A contact made by hand and passed in directly. The other actor stands 5 m away, so no
        // real collision can add to the numbers.
        var touch = new Collision { Collider = other.GetComponent<Collider>()!, Point = other.Transform.Position, Normal = Vector3.UnitY };

        crates.OnCollisionEvent(parts[0].GetComponent<CollisionEvents>()!, touch);
        Assert.True(crates.IsForce);
        Assert.All(parts, p => Assert.False(p.IsKinematic));
        // Setting the object off and hurting what it touches come from the same contact: 20 - 3 =
        // 17. The second contact takes another 3, down to 14.
        Assert.Equal(17, other.health);

        // after the push a contact still hurts what it touches but no longer sets the object off
        foreach (var p in parts) p.IsKinematic = true;
        crates.OnCollisionEvent(parts[1].GetComponent<CollisionEvents>()!, touch);
        Assert.All(parts, p => Assert.True(p.IsKinematic));
        Assert.Equal(14, other.health);
    }

    [Fact]
    public void AShakingSparklingObjectStopsBothAtItsFirstTrigger()
    {
        StartStage();
        var go = Primitives.CreateObject(PrimitiveType.Cube, "Crate");
        // Kept inactive while it is set up, so that the component starts with shake and sparkle
        // already switched on.
        go.SetActive(false);
        var crate = go.AddComponent<StaticObject>();
        crate.shake = true;
        crate.sparkle = true;
        go.SetActive(true);
        Host.Step(2);
        Assert.True(crate.IsShaking);
        Assert.NotNull(crate.SparkleInstance);
        Assert.Empty(Logs.Errors);

        crate.OnTrigger(BaseObject.ObjectTriggerType.TriggerHit, new HitData(go, go.Transform.Position));
        Host.Step(1);
        Assert.False(crate.IsShaking);
        Assert.Null(crate.SparkleInstance);
    }

    [Fact]
    public void AVehicleDrivesItsPathInOrderSlowsUntilItFacesAndShotWheelsPutItInItsDirectState()
    {
        StartStage();
        var car = Prop<VehicleObject>("Car", new Vector3(0, 0.5f, -6));
        // The first point lies towards +Z and the car looks towards -Z, so it has to turn before
        // it may drive at full speed.
        car.Transform.Rotation = Rotation.Euler(0, 180, 0); // facing away from the first point
        car.moveSpeed = 3f;
        car.rotationSpeed = 2f;
        var path = new GameObject("Path");
        var points = new[] { new Vector3(0, 0.5f, 0), new Vector3(6, 0.5f, 0), new Vector3(6, 0.5f, -6) };
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("P" + i);
            p.Transform.SetParent(path.Transform, false);
            p.Transform.Position = points[i];
        }
        car.pathNodes = path.Transform;
        var wheel = Dummy("Wheel", new Vector3(0, 0.2f, -7), health: 1);
        car.wheels.Add(wheel);
        Host.Step(2);
        var start = car.Transform.Position;
        Host.Step(1);
        // Full speed would be 3 / 30 = 0.1 m a frame; while it faces away the car makes about 0.05
        // m.
        Assert.InRange(Vector3.Distance(start, car.Transform.Position), 0.04f, 0.06f);  // half of 3 m/s over a frame

        var seen = new List<int>();
        for (int f = 0; f < 30 * 20; f++)
        {
            Host.Step(1);
            // Notes a waypoint just when it changes, so the list is the order of the drive: after
            // the last point, 2, the car starts again at 0.
            if (seen.Count == 0 || seen[^1] != car.CurrentWaypointID) seen.Add(car.CurrentWaypointID);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, seen.Take(5));
        Assert.NotEqual(BaseObject.ObjectMotionState.Direct, car.MotionState);
        // Emptying the wheel's health stands in for shooting it. One frame later the car must have
        // noticed, and it keeps moving in its Direct state.
        wheel.health = 0;
        Host.Step(1);
        Assert.Equal(BaseObject.ObjectMotionState.Direct, car.MotionState);
        var p0 = car.Transform.Position;
        Host.Step(5);
        Assert.NotEqual(p0, car.Transform.Position);
    }

    [Fact]
    public void TheGoldRunnerPaysOnThreeHitsThenItsLogicGoes()
    {
        StartStage();
        var runner = Prop<GoldEventObject>("Runner", new Vector3(0, 0.5f, -6));
        runner.role = BaseObject.ObjectRole.GoldEventObj;
        runner.health = 100;
        Host.Step(2);
        // With 100 health and 1 damage a hit, the runner is nowhere near dead after three: the
        // number of hits ends it, not the damage.
        for (int i = 0; i < 3; i++) runner.Reaction(BaseObject.ObjectReactionType.TriggerHit, HitPart.Parts.Body, 1);
        Host.Step(1);
        Assert.Equal(3, StageManager.Instance!.gameData.eventCount);
        Assert.False(runner.IsAlive());
        // Just the component is removed. The object itself stays in the scene with its renderer
        // off.
        Assert.True(runner.GameObject.IsAlive());
        Assert.False(runner.GameObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Theory]
    [InlineData(true, new[] { true, false, true })]
    [InlineData(false, new[] { false, true, false })]
    public void ABlinkingLightAlternatesItsPhases(bool startOn, bool[] phases)
    {
        StartStage();
        var go = Primitives.CreateObject(PrimitiveType.Sphere, "Blink");
        var blink = go.AddComponent<OnOffObject>();
        blink.startOn = startOn;
        blink.onTimer = 1f;
        blink.offTimer = 2f;
        Host.Step(1);
        var seen = new List<bool> { go.GetComponent<MeshRenderer>()!.Enabled };
        // The light is on for 1 s and off for 2 s. Starting on, it is sampled at about 1.1 s (off)
        // and 3.1 s (on again); starting off, at about 2.1 s (on) and 3.1 s (off again). Each
        // sample falls about 0.1 s after a change, so frame rounding can't blur it.
        Host.StepSeconds(startOn ? 1.1f : 2.1f);
        seen.Add(go.GetComponent<MeshRenderer>()!.Enabled);
        Host.StepSeconds(startOn ? 2.0f : 1.0f);
        seen.Add(go.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(phases, seen);
    }

    [Fact]
    public void TheTownsDecorationsSpinAndBlink()
    {
        StartStage();
        var arrow = GameObject.Find("StageObjects/WeatherVane/Arrow")!.Transform;
        var light = GameObject.Find("StageObjects/BusStopLight")!.GetComponent<MeshRenderer>()!;
        var r0 = arrow.Rotation;
        var states = new HashSet<bool>();
        // 45 frames are 1.5 s. The set keeps each state once, so a count of 2 means the light was
        // seen both on and off.
        for (int i = 0; i < 45; i++) { Host.Step(1); states.Add(light.Enabled); }
        Assert.True(Rotation.Angle(r0, arrow.Rotation) > 10f);
        Assert.Equal(2, states.Count);
    }
}
