/*
 * Checks where shot effects appear, when they are removed, and how bullets and projectiles end
 * their flight. Small particle templates with short known times are built in code, handed to the
 * component under test, and frames are stepped through Host until the expected moment has passed.
 * The first tests drive DioramaEffect and read its Particles list; the later ones drive
 * ParticlesAutoDestroy, ParticleCollisionInstance and ProjectileMover on their own objects. Step
 * lengths are chosen from the template times, so changing a duration or lifetime in Template
 * shifts what the assertions see.
 */
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Effects;

public class DioramaEffectTests : GameTest
{
    /// <summary>A short one-burst effect, kept inactive as a template.</summary>
    static GameObject Template(string name, bool looping = false)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 0.2f;
        ps.Looping = looping;
        ps.StartLifetime = new MinMaxFloat(0.3f);
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 5));
        ps.PlayOnAwake = false;
        return go;
    }

    static Camera MakeCamera(float fov)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// A prefab array is replaced only when a template is passed. The arrays are filled before the
    /// step, so the component has its templates by its first frame.
    /// </summary>
    DioramaEffect Spawner(GameObject? muzzle = null, GameObject? dirt = null)
    {
        var fx = new GameObject("DioramaEffect").AddComponent<DioramaEffect>();
        if (muzzle != null) fx.muzzleEffectPrefabs = new GameObject?[] { muzzle };
        if (dirt != null) fx.dirtImpactPrefabs = new GameObject?[] { dirt };
        Host.Step();
        return fx;
    }

    [Theory]
    [InlineData(60f, 0f)]
    [InlineData(60f, 90f)]
    [InlineData(30f, -45f)]
    public void TheMuzzleFlashSitsTwoUnitsAheadAndBelowTheViewAxisByTheFieldOfView(float fov, float yaw)
    {
        // The camera is moved, pitched and turned so that offsets along the world axes would not
        // pass; the checks below project onto the camera's own axes.
        var cam = MakeCamera(fov);
        cam.Transform.Position = new Vector3(3, 5, -7);
        cam.Transform.Rotation = Rotation.Euler(10f, yaw, 0f);
        var fx = Spawner(muzzle: Template("Muzzle"));

        fx.PlayMuzzleEffect();

        var flash = fx.Particles.Single().Transform;
        var local = flash.Position - cam.Transform.Position;
        Assert.Equal(2f, Vector3.Dot(local, cam.Transform.Forward), 3);
        // The drop uses the tangent of the whole field of view, not half of it: for 60 degrees,
        // 1.732 * 0.33 = 0.5716 down; for 30 degrees, 0.577 * 0.33 = 0.1905.
        Assert.Equal(-MathF.Tan(fov * MathF.PI / 180f) * 0.33f, Vector3.Dot(local, cam.Transform.Up), 3);
        Assert.Equal(0f, Vector3.Dot(local, cam.Transform.Right), 3);
        // The flash points to the camera's left. Only the horizontal parts are compared.
        Assert.Equal(-cam.Transform.Right.X, flash.Forward.X, 3);
        Assert.Equal(-cam.Transform.Right.Z, flash.Forward.Z, 3);
        Assert.True(fx.Particles[0].IsPlaying);
        if (fov == 60f) Assert.Equal(-0.5716f, Vector3.Dot(local, cam.Transform.Up), 3);
    }

    [Fact]
    public void AnImpactFacesAlongTheSurfaceNormalAtTheHitPoint()
    {
        var fx = Spawner(dirt: Template("Dirt"));
        // A slanted normal tells an effect aligned to the surface from one that merely points up
        // or back.
        var normal = Vector3.Normalize(new Vector3(0, 1, -1));
        fx.PlayHitEffect(new Vector3(4, 0.5f, 9), normal);

        var dirt = fx.Particles.Single().Transform;
        Assert.Equal(new Vector3(4, 0.5f, 9), dirt.Position);
        Assert.True(Vector3.Distance(normal, dirt.Forward) < 1e-4f);
    }

    [Fact]
    public void DeadSystemsGoOnePerFrameOldestFirstPastALiveOne()
    {
        var fx = Spawner(dirt: Template("Dirt"));
        for (int i = 0; i < 3; i++) fx.PlayHitEffect(new Vector3(i, 0, 0), Vector3.UnitY);
        // Particles keeps spawn order, so index 0 is the oldest. The live one sits in front to
        // show that it does not block the removal of those behind it.
        var (live, first, second) = (fx.Particles[0], fx.Particles[1], fx.Particles[2]);
        // Without looping this system would end after 0.3 s and be removed during the two seconds
        // stepped at the end.
        live.Looping = true;
        first.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        second.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);

        Host.Step();
        Assert.True(first.GameObject.IsDestroyed);
        Assert.False(second.GameObject.IsDestroyed);
        Assert.Equal(new[] { live, second }, fx.Particles);

        Host.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(new[] { live }, fx.Particles);
        Host.StepSeconds(2);
        Assert.False(live.GameObject.IsDestroyed);
    }

    [Fact]
    public void AnEffectLeftToDieOnItsOwnIsRemovedAfterItsLastParticle()
    {
        var fx = Spawner(dirt: Template("Dirt"));
        fx.PlayHitEffect(Vector3.Zero, Vector3.UnitY);
        var ps = fx.Particles.Single();
        // At 0.25 s emission has ended but the particles live until 0.3 s, so the object must
        // still exist; by 0.75 s it must be gone.
        Host.StepSeconds(0.25);
        Assert.False(ps.GameObject.IsDestroyed);
        Host.StepSeconds(0.5);
        Assert.True(ps.GameObject.IsDestroyed);
        Assert.Empty(fx.Particles);
    }

    [Fact]
    public void ATemplateWithoutParticlesStaysInTheSceneUntracked()
    {
        var fx = Spawner(dirt: new GameObject("Decal"));
        fx.PlayHitEffect(Vector3.Zero, Vector3.UnitY);
        Host.StepSeconds(1);
        Assert.Empty(fx.Particles);
        // The two are the template itself and the copy spawned by the hit. With no particle system
        // to watch, the copy is not put in the list and stays.
        Assert.Equal(2, GameObject.FindObjectsOfType<Transform>().Count(t => t.Name.StartsWith("Decal", StringComparison.Ordinal)));
    }

    [Fact]
    public void AutoDestroyRemovesTheObjectWhenItsChildrenHaveDiedToo()
    {
        var parent = Template("Burst");
        parent.AddComponent<ParticlesAutoDestroy>();
        var child = Template("Smoke");
        child.Transform.SetParent(parent.Transform, false);
        // The child's particles last 1 s against the parent's 0.3 s. At 0.6 s only the child can
        // hold the object alive, and at 1.6 s both have finished.
        child.GetComponent<ParticleSystem>()!.StartLifetime = new MinMaxFloat(1f);
        parent.GetComponent<ParticleSystem>()!.Play();

        Host.StepSeconds(0.6);
        Assert.False(parent.IsDestroyed);
        Host.StepSeconds(1);
        Assert.True(parent.IsDestroyed);
    }

    /// <summary>A bullet effect at the origin flying to (0, 0, 10) in 1 s; its one impact template is "Spark".</summary>
    ParticleCollisionInstance Bullet(float scaleTime, HitData hit)
    {
        // The bullet loops, so its own particle system does not run out during the flight.
        var bullet = Template("Bullet", looping: true);
        var pci = bullet.AddComponent<ParticleCollisionInstance>();
        pci.EffectsOnCollision = new GameObject?[] { Template("Spark") };
        pci.scaleTime = scaleTime;
        Host.Step();
        pci.TweenMoveTo(new Vector3(0, 0, 10), 1f, Ease.OutCubic, hit);
        return pci;
    }

    /// <summary>
    /// Impact copies become children of the bullet while the template has no parent, so the parent
    /// test leaves the template out of the count.
    /// </summary>
    static int Sparks() => GameObject.FindObjectsOfType<Transform>().Count(t => t.Name.StartsWith("Spark", StringComparison.Ordinal) && t.Parent != null);

    [Fact]
    public void WithScaleTimeZeroTheBulletStaysWhereItIsAndNeverArrives()
    {
        var pci = Bullet(0f, new HitData(null, new Vector3(0, 0, 10)));
        // Ten times the flight time passes, so a tween that ignored the zero scale would have
        // arrived long before.
        Host.StepSeconds(10);
        Assert.Equal(Vector3.Zero, pci.Transform.Position);
        Assert.Equal(ParticleCollisionInstance.FlightState.Flying, pci.State);
        Assert.Equal(0, Sparks());
    }

    [Fact]
    public void WithScaleTimeOneTheBulletArrivesAfterItsTimeOfScaledTime()
    {
        // At half speed the 1 s flight takes 2 s of stepped time. After 1.9 s the tween is at
        // 0.95, where OutCubic gives 1 - 0.05^3, or z of about 9.999; another 0.2 s takes it past
        // the end.
        Time.TimeScale = 0.5f;
        var pci = Bullet(1f, new HitData(null, new Vector3(0, 0, 10)));
        Host.StepSeconds(1.9);
        Assert.Equal(ParticleCollisionInstance.FlightState.Flying, pci.State);
        Assert.InRange(pci.Transform.Position.Z, 8.5f, 10f);
        Host.StepSeconds(0.2);
        Assert.Equal(ParticleCollisionInstance.FlightState.Arrived, pci.State);
        Assert.Equal(1, Sparks());
    }

    [Fact]
    public void ImpactsAppearAtTheRecordedHitPointAlongItsNormalAndGoWithTheBullet()
    {
        // The hit point differs from the flight's target (0, 0, 10), which shows that the impact
        // is placed by the hit data and not by the bullet's position.
        var hit = new HitData(null, new Vector3(1, 2, 12)) { hitNormal = Vector3.UnitX };
        var pci = Bullet(1f, hit);
        pci.Offset = 0.5f;
        Host.StepSeconds(1.2);

        Assert.NotEqual(hit.hitPosition, pci.Transform.Position);
        var spark = pci.Transform.GetChild(0);
        Assert.StartsWith("Spark", spark.Name);
        // The hit point plus 0.5 along the X normal: 1 + 0.5 = 1.5.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 2, 12), spark.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, spark.Forward) < 1e-4f);

        // Arrival was at about 1 s and 1.2 s have been stepped, so waiting the full delay from
        // here ends about 0.2 s after the bullet is due to go.
        Host.StepSeconds(pci.DestroyTimeDelay);
        Assert.True(pci.GameObject.IsDestroyed);
    }

    /// <summary>A projectile heading along +Z towards a box at z = 3; the box carries an actor when asked.</summary>
    (ProjectileMover mover, GameObject wall) Projectile(bool actorWall)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>();
        if (actorWall) wall.AddComponent<StaticObject>();
        var go = new GameObject("Projectile");
        var rb = go.AddComponent<Rigidbody>();
        // Gravity would pull the projectile off the straight line to the wall.
        rb.UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        var mover = go.AddComponent<ProjectileMover>();
        mover.hit = Template("Hit");
        mover.Detached = new GameObject?[] { new GameObject("Trail") };
        mover.Detached[0]!.Transform.SetParent(go.Transform, false);
        return (mover, wall);
    }

    [Fact]
    public void AProjectileTouchingAnActorSetsOffItsHitAndLeavesItsTrailBehind()
    {
        var (mover, _) = Projectile(actorWall: true);
        var trail = mover.Detached[0]!;
        Assert.True(Host.RunUntil(() => mover.GameObject.IsDestroyed, 30));
        Assert.False(trail.IsDestroyed);
        Assert.Null(trail.Transform.Parent);
        // The template lies at the origin and has the same name prefix, so the z test picks out
        // the spawned copy.
        var hit = GameObject.FindObjectsOfType<Transform>().Single(t => t.Name.StartsWith("Hit", StringComparison.Ordinal) && t.GameObject.ActiveInHierarchy && t.Position.Z > 2f);
        // Brackets z = 2.4, where a sphere of radius 0.1 touches a wall face at 2.5.
        Assert.InRange(hit.Position.Z, 2.3f, 2.6f);
    }

    [Fact]
    public void AProjectileIgnoresSceneryAndEndsAfterItsLifetime()
    {
        // Without a StaticObject the wall is mere scenery: touching it must not end the
        // projectile, which leaves its lifetime as the only end.
        var (mover, _) = Projectile(actorWall: false);
        Host.StepSeconds(1);
        Assert.False(mover.GameObject.IsDestroyed);
        Host.StepSeconds(ProjectileMover.LifeTime);
        Assert.True(mover.GameObject.IsDestroyed);
    }

    [Fact]
    public void ATweenedProjectileGetsNoVelocityAndStillEndsOnAnActor()
    {
        var (mover, _) = Projectile(actorWall: true);
        // A velocity of 500 would carry the projectile far past the wall within the first half
        // second, so the position check shows that the tween alone moves it.
        mover.speed = 500f;
        mover.TweenMoveTo(new Vector3(0, 0, 5), 2f, Ease.Linear);
        Host.StepSeconds(0.5);
        Assert.True(mover.IsTweened);
        Assert.False(mover.GameObject.IsDestroyed);
        // Linear motion over 5 units in 2 s gives 1.25 at 0.5 s. Contact near z = 2.4 comes at
        // about 0.96 s, well before the last check.
        Assert.InRange(mover.Transform.Position.Z, 1f, 1.6f);
        Host.StepSeconds(1.5);
        Assert.True(mover.GameObject.IsDestroyed);
    }
}
