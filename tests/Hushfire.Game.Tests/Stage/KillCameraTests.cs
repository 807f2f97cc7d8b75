/*
 * Covers the camera that follows the last shot: its flight behind the bullet, the freezes of a
 * multi-kill, the endings, and how the stage gets its time and control back. Most tests leave one
 * target alive, shoot it or hand the victims straight to the DirectManager, then step frames and
 * read the manager's state. EndingStarted reports each ending by name, so the tests that check
 * endings subscribe before the shot. A second class tests the placing of the side camera alone,
 * with a bare target and walls.
 */
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The last shot of stage 1 of the town: flight, multi-kill, the endings and the stage hand-back.</summary>
public class KillCameraTests : StageFixture
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one begins with a freshly started stage.
    /// </summary>
    public KillCameraTests() => StartStage();

    DirectManager Director => DirectManager.Instance!;

    /// <summary>
    /// The box collider lets shots and line-of-sight checks meet the box. SideCameraTests builds
    /// its walls and crate with it too.
    /// </summary>
    internal static GameObject Box(string name)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name);
        go.AddComponent<BoxCollider>();
        return go;
    }

    readonly List<string> endings = new();

    void WatchEndings() => Director.EndingStarted += endings.Add;

    /// <summary>Kills every target but the named one, so the next kill of it is the last.</summary>
    Mover LastTarget(string name = "Target_Fruit")
    {
        var keep = Actor(name);
        // Health is set directly and no hit is dealt, so these targets count as dead without a
        // kill camera of their own.
        foreach (var t in Mode.ListTarget) if (t != keep) t.health = 0;
        return keep;
    }

    /// <summary>The camera on chest height, looking along +x from a point on the square.</summary>
    void CameraAt(Vector3 position)
    {
        // The controller is stopped first, so that it does not steer the camera away from the
        // place and view set here.
        Rig.StopController();
        Cam.Transform.Position = position;
        Cam.Transform.Forward = Vector3.UnitX;
    }

    [Fact]
    public void TheFlightEndsShortOfTheHitAlongTheViewAndTakesTheMoveTime()
    {
        WatchEndings();
        var target = LastTarget();
        var head = PartCentre(target, HitPart.Parts.Head);
        var forward = Vector3.Normalize(head - Cam.Transform.Position); // the view when the shot leaves
        FireAt(head);
        var hit = target.LastHitData!.hitPosition;
        // No frame has been stepped since the shot, so the pause, the detached camera, the short
        // near plane and the bullet must all be set up by the shot itself.
        Assert.True(Director.IsLastDirect);
        Assert.True(Mode.Paused);
        Assert.Null(Cam.Transform.Parent);
        Assert.Equal(0.01f, Cam.NearClipPlane);
        Assert.NotNull(Director.Bullet);
        Vector3 endPoint = default;
        // Read inside the event, which gives the camera's place as the ending begins, before the
        // ending can move it.
        Director.EndingStarted += _ => endPoint = Cam.Transform.Position;
        int frames = 0;
        while (endings.Count == 0 && frames < 200)
        {
            Host.Step();
            frames++;
        }
        float seconds = frames * (float)Host.FrameSeconds;
        // Time is counted in whole frames, so the flight may overshoot the move time by up to two
        // and a half of them, but it may not be shorter.
        Assert.InRange(seconds, Director.cameraMoveTime, Director.cameraMoveTime + 2.5f * (float)Host.FrameSeconds);
        // The camera stops 2.5 units before the hit. With the hit at x = 10 and the view along +x,
        // that would be x = 7.5.
        Assert.True(Vector3.Distance(hit - forward * 2.5f, endPoint) < 0.1f, $"ended at {endPoint}, expected {hit - forward * 2.5f}");
        Assert.Equal(HitPart.Parts.Head, target.LastHitData.hitPart);
    }

    [Fact]
    public void AMultiKillOfThreeFreezesTwiceAndEveryVictimDies()
    {
        WatchEndings();
        // a bullet that slows with the flight, so each freeze stands on its own
        var slowBullet = new GameObject("SlowBullet");
        slowBullet.AddComponent<ParticleCollisionInstance>();
        slowBullet.SetActive(false);
        Director.projectilePrefab = slowBullet;
        var victims = new[] { Actor("Target_Fruit"), Actor("Shopper1"), Actor("Target_Baker") };
        var eye = new Vector3(-14, 1.3f, -4);
        CameraAt(eye);
        for (int i = 0; i < victims.Length; i++)
        {
            victims[i].health = 1;
            // The victims stand 6, 16 and 26 units ahead on one line, and 1.3 below the eye puts
            // their feet at height zero. With a health of 1, a single bullet can kill each of
            // them.
            Place(victims[i], eye + new Vector3(6 + 10 * i, -1.3f, 0));
        }
        Host.Step();
        Shot.OnShotButtonClick();
        Assert.Equal(victims.Select(v => v.GameObject), Director.ExObjs.Select(v => v.GameObject));
        // The last victim is the one the camera follows, so it does not count among those the
        // bullet passes through.
        Assert.False(Director.IsExObjects(victims[2]));
        Assert.True(Director.IsExObjects(victims[0]));
        int freezes = 0;
        float last = 1f;
        for (int frame = 0; frame < 400 && endings.Count == 0; frame++)
        {
            Host.Step();
            // Counts only the drop from full speed, so a freeze lasting many frames counts once:
            // 1, 0.1, 0.1, 1 is one freeze.
            if (Director.ScaleTime < 1f && last >= 1f) freezes++;
            last = Director.ScaleTime;
        }
        // Three victims less the followed one leave two to freeze on.
        Assert.Equal(2, freezes);
        Assert.All(victims, v => Assert.False(v.IsLive));
        // the passed victims went through their death; the followed one is the camera's
        Assert.All(victims.Take(2), v => Assert.All(v.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled)));
        Assert.Equal(BaseObject.ObjectMotionState.Direct, victims[2].MotionState);
        // Single also fails if a second ending was started.
        Assert.Equal("RagdollDirect", endings.Single());
    }

    [Fact]
    public void AVictimTheBulletNeverPassesStillGetsItsHitOnArrival()
    {
        // the list holds the far victim first: the bullet flies only to the last entry, nearer
        var far = Actor("Shopper1");
        var near = Actor("Target_Fruit");
        var followed = Actor("Target_Baker");
        var eye = new Vector3(-14, 1.3f, -4);
        CameraAt(eye);
        // The bullet flies to the followed victim at 14 units. It passes the near one at 6 and
        // never gets to the far one at 30.
        Place(near, eye + new Vector3(6, -1.3f, 0));
        Place(followed, eye + new Vector3(14, -1.3f, 0));
        Place(far, eye + new Vector3(30, -1.3f, 0));
        Host.Step();
        foreach (var v in new[] { far, near, followed })
        {
            // ActiveEX is called without a shot, so the test itself must supply the zero health
            // and the hit data that a shot would have left.
            v.health = 0;
            v.LastHitData = new HitData(v.GameObject, PartCentre(v, HitPart.Parts.Body)) { hitPart = HitPart.Parts.Body };
        }
        Director.ActiveEX(new List<BaseObject> { far, near, followed }, Cam, _ => { });
        // Waits until the stage runs again or the impact begins, by which time the unpassed victim
        // must have had its hit.
        Host.RunUntil(() => !Mode.Paused || Director.IsShotImpactSection, 300);
        Assert.All(new[] { far, near }, v => Assert.All(v.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled)));
    }

    public enum Case { Explosion, Ragdoll, NoRagdoll }

    // which ending, whether the kill camera still counts as running after it
    [Theory]
    [InlineData(Case.Explosion, "ExplosionDirect", true)]
    [InlineData(Case.Ragdoll, "RagdollDirect", false)]
    [InlineData(Case.NoRagdoll, "FunnyDirect2", true)]
    public void EachTargetGetsItsEndingWhichGivesTheStageBack(Case kind, string ending, bool stillDirecting)
    {
        WatchEndings();
        var target = LastTarget();
        if (kind == Case.Explosion)
        {
            target.health = 0;
            var barrel = new GameObject("Barrel");
            // The barrel stands one unit towards +x of the target, so the blast has to throw the
            // body towards -x, as the spine check below expects.
            barrel.Transform.Position = target.Transform.Position + new Vector3(1, 0, 0);
            var explosive = barrel.AddComponent<ExplosionObject>();
            explosive.LastHitData = new HitData(barrel, barrel.Transform.Position);
            Rig.StopController();
            Director.Active(explosive, Cam, _ => { }, new List<BaseObject> { target });
            Host.StepSeconds(Director.cameraMoveTime + 0.5);
            // the person it blew up is thrown away from it and upwards by the ragdoll's spine
            var spine = target.GetRagdollRigidbody(DirectManager.SpineBone)!;
            Assert.True(spine.Velocity.X < -1f && spine.Velocity.Y > 0f, $"spine thrown at {spine.Velocity}");
        }
        else
        {
            // Without the Ragdoll child the manager cannot use the ragdoll ending and takes the
            // other one.
            if (kind == Case.NoRagdoll) EngineObject.DestroyImmediate(target.Transform.Parent!.Find("Ragdoll")!.GameObject);
            FireAt(PartCentre(target, HitPart.Parts.Body));
        }
        bool slowed = false;
        // the end banner waits for the ending to unpause the stage
        for (int frame = 0; frame < 600 && Mode.state != GameMode.GameState.stage_success; frame++)
        {
            Host.Step();
            // Slow motion comes and goes, so one slowed frame anywhere in the run is remembered.
            slowed |= Time.TimeScale < 1f;
        }
        Assert.Equal(ending, endings.Single());
        Assert.Equal(GameMode.GameState.stage_success, Mode.state);
        // Whichever ending ran, the stage must get normal time back, even if the kill camera still
        // counts as running.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(kind != Case.NoRagdoll, slowed);
        Assert.Equal(stillDirecting, Director.IsLastDirect);
    }

    [Fact]
    public void FourBouncesFlashAndFreezeAFifthOnlyTurnsTheFlight()
    {
        var target = LastTarget();
        EngineObject.DestroyImmediate(target.Transform.Parent!.Find("Ragdoll")!.GameObject);
        FireAt(PartCentre(target, HitPart.Parts.Body));
        Host.StepSeconds(Director.cameraMoveTime + 2.6); // into the stun ending's follow
        for (int bounce = 1; bounce <= 5; bounce++)
        {
            var before = Director.directMovementVelocity;
            Director.UpdateCollider(target.Transform.Position, -Vector3.UnitX);
            // The surface faces -x, so only the x part changes sign: a velocity of (3, 1, 0)
            // becomes (-3, 1, 0). This holds for the fifth bounce as well.
            Assert.Equal(Vector3.Reflect(before, -Vector3.UnitX), Director.directMovementVelocity);
            Host.Step();
            // The first four bounces all but stop time on the next frame, and 0.3 s later it runs
            // normally again. The fifth leaves time alone, and directHitCount stays at 4.
            Assert.Equal(bounce <= 4 ? 0.00001f : 1f, Time.TimeScale);
            Host.StepSeconds(0.3);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(Math.Min(bounce, 4), Director.directHitCount);
        }
        Assert.True(Director.directHit); // the fifth stays unanswered
    }

    [Fact]
    public void ALastTargetWhoseDirectDoesNothingStillEndsTheStage()
    {
        foreach (var t in Mode.ListTarget) t.health = 0;
        var post = Box("Post");
        post.Transform.Position = new Vector3(0, 1, 0);
        // A StaticObject as the last target starts no kill camera, so the stage must finish
        // without waiting for one.
        var target = post.AddComponent<StaticObject>();
        target.role = BaseObject.ObjectRole.Target;
        Mode.ListTarget.Add(target);
        Host.Step();
        FireAt(post.Transform.Position);
        Assert.False(DirectManager.LastDirectRunning);
        Assert.True(Mode.IsGameFinished);
    }
}

/// <summary>The side camera of the ragdoll ending beside walls of static scenery, on a small open fixture.</summary>
public class SideCameraTests : GameTest
{
    /// <summary>
    /// The cases give the order of choice: right, then left, then up, and otherwise the camera
    /// stays put. The last one shows that a free right side wins although the others are blocked.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "right")]
    [InlineData(true, false, false, "left")]
    [InlineData(true, true, false, "up")]
    [InlineData(true, true, true, "stays")]
    [InlineData(false, true, true, "right")]
    public void TheFirstUnblockedSideWins(bool right, bool left, bool up, string expected)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1, -10);
        cam.Transform.Forward = Vector3.UnitZ;
        var body = new GameObject("Target");
        var target = body.AddComponent<BaseObject>();
        var director = new GameObject("DirectManager").AddComponent<DirectManager>();
        director.targetObj = target;
        director.activeCamera = cam;
        // The flight runs along +z past a target at the origin, so the expected places lie 3 units
        // to the side or above and 1 unit further along the flight.
        director.directMovementVelocity = Vector3.UnitZ;
        void Wall(Vector3 at, Vector3 size)
        {
            var w = KillCameraTests.Box("Wall");
            w.Transform.Position = at;
            w.Transform.LocalScale = size;
            w.IsStatic = true;
        }
        // Each wall stands 20 units away, far beyond the camera's 3, and still blocks its side.
        // Its 60-unit faces leave no way round.
        if (right) Wall(new Vector3(20, 0, 0), new Vector3(1, 60, 60));
        if (left) Wall(new Vector3(-20, 0, 0), new Vector3(1, 60, 60));
        if (up) Wall(new Vector3(0, 20, 0), new Vector3(60, 1, 60));
        // something that moves never blocks
        var crate = KillCameraTests.Box("Crate");
        // Placed on the right, the first side tried, and not marked static. If it did block, the
        // cases that expect the right side would fail.
        crate.Transform.Position = new Vector3(6, 0, 2);
        Host.Step();
        // Worked out before PlaceSideCamera runs, so in the case that stays it holds the camera's
        // starting place.
        var expectedAt = expected switch
        {
            "right" => new Vector3(3, 0, 1),
            "left" => new Vector3(-3, 0, 1),
            "up" => new Vector3(0, 3, 1),
            _ => cam.Transform.Position,
        };
        Assert.Equal(expected != "stays", director.PlaceSideCamera());
        Assert.True(Vector3.Distance(expectedAt, cam.Transform.Position) < 1e-3f, $"camera at {cam.Transform.Position}");
        // The camera must turn to the target even where it stays: from (0, 1, -10), its first view
        // along +z gives only about 0.995.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-cam.Transform.Position)) > 0.999f);
    }
}
