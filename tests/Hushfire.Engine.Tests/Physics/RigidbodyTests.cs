/*
 * Checks how rigid bodies fall, settle, sleep, collide and answer to forces. A test builds shapes
 * with the PhysicsTest helpers, turns them into bodies with Body, then lets time pass through Run,
 * Host.Step or PhysicsApi.Simulate and reads the result from the body or its transform. Some
 * velocity checks read straight after the call, because impulses and velocity changes act at once.
 * Results of contact are compared within tolerances, while values that follow from a formula are
 * checked closely.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;
using PhysicsApi = Hushfire.Engine.Physics;

namespace Hushfire.Engine.Tests.Physics;

public class RigidbodyTests : PhysicsTest
{
    [Fact]
    public void ABoxDroppedOnTheGroundComesToRestWithinASecond()
    {
        Ground();
        // The bottom starts 1 m above the ground, and the turn about Y makes the box land flat but
        // not aligned with the axes.
        var box = Box("Crate", new Vector3(0, 1.5f, 0), new Vector3(1, 1, 1), Rotation.Euler(0, 30, 0));
        var rb = Body(box, 5f);
        Run(1f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(rb.AngularVelocity.Length() < 0.05f, $"still turning at {rb.AngularVelocity}");
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        // Turning about Y leaves Up unchanged, so this angle measures tipping alone.
        Assert.InRange(MathEx.Angle(box.Transform.Up, Vector3.UnitY), 0f, 1f);
        // Sleep is checked only after a further second, since a body has to stay still for a while
        // before it falls asleep.
        Run(1f);
        Assert.True(rb.IsSleeping);
        Near(new Vector3(0, 0.5f, 0), box.Transform.Position, 0.02f, "resting place");
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible as the method.
    /// </summary>
    public enum Kind { Box, Sphere, StandingCapsule, LyingCapsule }

    /// <summary>
    /// Builds the shape without a body and returns the height its centre should settle at: half the
    /// height for the box, the radius for the round shapes. The last arm stands for LyingCapsule,
    /// so a new Kind needs an arm of its own.
    /// </summary>
    static (GameObject go, float restY) Make(Kind kind, Vector3 at)
    {
        return kind switch
        {
            Kind.Box => (Box("Body", at, new Vector3(0.6f, 0.4f, 0.8f)), 0.2f),
            Kind.Sphere => (Sphere("Body", at, 0.3f), 0.3f),
            Kind.StandingCapsule => (Capsule("Body", at, 0.25f, 1.2f), 0.25f), // topples over and lies down
            _ => (Capsule("Body", at, 0.25f, 1.2f, direction: 0), 0.25f),
        };
    }

    [Theory]
    [InlineData(Kind.Box, false)]
    [InlineData(Kind.Box, true)]
    [InlineData(Kind.Sphere, false)]
    [InlineData(Kind.Sphere, true)]
    [InlineData(Kind.LyingCapsule, false)]
    [InlineData(Kind.LyingCapsule, true)]
    [InlineData(Kind.StandingCapsule, false)]
    [InlineData(Kind.StandingCapsule, true)]
    public void ShapesFallAndSettleOnBoxAndMeshGround(Kind kind, bool meshGround)
    {
        if (meshGround) MeshGround(); else Ground();
        var (go, restY) = Make(kind, new Vector3(1.3f, 2f, -0.7f));
        // The tilt of 8 degrees makes the capsule topple. Balanced upright, its centre would stay
        // at 0.6, half its height, and miss the expected 0.25.
        if (kind == Kind.StandingCapsule) go.Transform.Rotation = Rotation.Euler(0, 0, 8);
        var rb = Body(go, 2f);
        Run(4f);
        Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.02f, $"{kind}: moving at {rb.Velocity}");
        // The bounds' lowest point shows how well the shape meets the ground at y = 0: it may sink
        // by 3 cm or hover by 1 cm.
        var bottom = go.GetComponent<Collider>()!.Bounds.Min.Y;
        Assert.InRange(bottom, -0.03f, 0.01f);
        Assert.Equal(restY, go.Transform.Position.Y, 1);
        Assert.True(MathF.Abs(go.Transform.Position.X) < 3 && MathF.Abs(go.Transform.Position.Z) < 3, $"{kind} rolled off to {go.Transform.Position}");
    }

    [Fact]
    public void BoxesStackAndStayStacked()
    {
        Ground();
        var bodies = new List<Rigidbody>();
        // Each crate starts 2 cm above the one below and 2 cm further along X. The gaps add up, so
        // crate 3 falls from 3.56 to 3.5, and the sideways offsets should survive the landing.
        for (int i = 0; i < 4; i++)
            bodies.Add(Body(Box("Crate" + i, new Vector3(0.02f * i, 0.5f + i * 1.02f, 0), Vector3.One)));
        Run(3f);
        for (int i = 0; i < 4; i++)
        {
            Near(new Vector3(0.02f * i, 0.5f + i, 0), bodies[i].Transform.Position, 0.06f, "crate " + i);
            Assert.True(bodies[i].IsSleeping, $"crate {i} awake");
        }
    }

    /// <summary>
    /// With mass 2, a push of 4 and a step of 0.02, Impulse gives 4 / 2 = 2 and VelocityChange
    /// gives 4. Force gives 4 / 2 * 0.02 = 0.04 and Acceleration 4 * 0.02 = 0.08, so only Impulse
    /// and Force depend on the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Force, 2f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 4f * 0.02f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expectedSpeed)
    {
        var go = Sphere("Ball", new Vector3(0, 10, 0), 0.5f);
        var rb = Body(go, 2f);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(4, 0, 0), mode);
        PhysicsApi.Simulate(0.02f);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        PhysicsApi.Simulate(0.02f);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4); // continuous modes last one step only
    }

    [Fact]
    public void TorqueAndForceAtAPointTurnTheBody()
    {
        var go = Box("Bar", new Vector3(0, 10, 0), new Vector3(2, 0.2f, 0.2f));
        var rb = Body(go, 1f);
        rb.UseGravity = false;
        // The point is 1 m along X from the centre, so an upward impulse of 1 both lifts the bar
        // and gives it a turning impulse of 1 about +Z.
        rb.AddForceAtPosition(new Vector3(0, 1, 0), new Vector3(1, 10, 0), ForceMode.Impulse);
        Assert.Equal(1f, rb.Velocity.Y, 4);
        // I about z = m (2^2 + 0.2^2) / 12, torque arm 1
        Assert.Equal(1f / ((4f + 0.04f) / 12f), rb.AngularVelocity.Z, 1);
        var other = Body(Box("Wheel", new Vector3(5, 10, 0), Vector3.One), 1f);
        other.UseGravity = false;
        // VelocityChange leaves out the inertia, so the turning speed is exactly what was asked
        // for.
        other.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        Assert.Equal(1f, other.AngularVelocity.Y, 4);
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        Ground();
        var go = Box("Slider", new Vector3(0, 3, 0), Vector3.One);
        var rb = Body(go);
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(1, 2, 3), ForceMode.VelocityChange);
        Run(0.5f);
        // Gravity is still on, so an unchanged height shows that the frozen axis holds against it.
        // The free X axis should cover about 3 * 0.5 = 1.5 m.
        Assert.Equal(3f, go.Transform.Position.Y, 4);
        Assert.True(go.Transform.Position.X > 1f);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void AnExplosionPushesBodiesAwayLessWithDistanceAndNotBeyondItsRadius()
    {
        PhysicsApi.Gravity = Vector3.Zero;
        var centre = Vector3.Zero;
        var near = Body(Box("Near", new Vector3(2, 0, 0), Vector3.One));
        var far = Body(Box("Far", new Vector3(0, 0, -5), Vector3.One));
        var outside = Body(Box("Outside", new Vector3(-9, 0, 0), Vector3.One));
        // All three boxes have mass 1, so the impulse in newton seconds equals the speed gained.
        foreach (var rb in new[] { near, far, outside })
            rb.AddExplosionForce(100f, centre, 8f, 0f, ForceMode.Impulse);

        // Its nearest face is 8.5 m away, just beyond the radius of 8, so it must get nothing at
        // all.
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // nearest points at 1.5 and 4.5 of 8 m
        Assert.Equal(100f * (1 - 1.5f / 8f), near.Velocity.Length(), 2);
        Assert.Equal(100f * (1 - 4.5f / 8f), far.Velocity.Length(), 2);
        Near(Vector3.UnitX, Vector3.Normalize(near.Velocity), 1e-3f, "near direction");
        Near(-Vector3.UnitZ, Vector3.Normalize(far.Velocity), 1e-3f, "far direction");

        var lifted = Body(Box("Lifted", new Vector3(0, 0, 3), Vector3.One));
        // The box is level with the centre, so its upward speed can only come from the lift
        // argument of 2.
        lifted.AddExplosionForce(10f, centre, 8f, 2f, ForceMode.VelocityChange);
        Assert.True(lifted.Velocity.Y > 0 && lifted.Velocity.Z > 0, $"lift {lifted.Velocity}");
    }

    [Fact]
    public void ABallWithBounceBouncesAndOneWithoutDoesNot()
    {
        Ground();
        var bouncy = Sphere("Bouncy", new Vector3(-2, 2, 0), 0.25f);
        bouncy.GetComponent<Collider>()!.Material = new PhysicsMaterial { Bounciness = 0.8f };
        var dull = Sphere("Dull", new Vector3(2, 2, 0), 0.25f);
        var rb1 = Body(bouncy);
        var rb2 = Body(dull);
        float top1 = 0, top2 = 0;
        bool landed1 = false, landed2 = false;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            if (rb1.Velocity.Y > 0.5f) landed1 = true;
            // Heights count only once the ball is moving up; otherwise the starting height of 2
            // would pass for a bounce. A ball that never bounces leaves top1 at 0 and fails.
            if (landed1) top1 = MathF.Max(top1, bouncy.Transform.Position.Y);
            // The radius is 0.25, so a centre below 0.3 means the ball is within 5 cm of the
            // ground.
            if (dull.Transform.Position.Y < 0.3f) landed2 = true;
            if (landed2) top2 = MathF.Max(top2, dull.Transform.Position.Y);
        }
        Assert.True(top1 > 1f, $"bounced to {top1}");
        Assert.True(top2 < 0.3f, $"dull ball rose to {top2}");
    }

    /// <summary>
    /// A box holds on a slope while friction is at least the tangent of the angle. For 20 degrees
    /// that is about 0.36, so 0.6 holds and 0.05 slides. Ramp and crate get the same value, so an
    /// average, minimum or maximum of the two is that value as well.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.05f, true)]
    public void FrictionHoldsABoxOnASlopeOrLetsItSlide(float friction, bool slides)
    {
        var ramp = Box("Ramp", new Vector3(0, 0, 0), new Vector3(20, 1, 6), Rotation.Euler(0, 0, 20));
        ramp.GetComponent<Collider>()!.Material = new PhysicsMaterial { DynamicFriction = friction };
        var up = Vector3.Transform(Vector3.UnitY, Rotation.Euler(0, 0, 20));
        // Half the ramp plus half the crate is 1 along the slope's normal, and the extra 0.01
        // starts them just apart.
        var box = Box("Crate", up * 1.01f, Vector3.One, Rotation.Euler(0, 0, 20));
        box.GetComponent<Collider>()!.Material = new PhysicsMaterial { DynamicFriction = friction };
        var rb = Body(box);
        var start = box.Transform.Position;
        Run(1.5f);
        float travelled = Vector3.Distance(start, box.Transform.Position);
        if (slides) Assert.True(travelled > 1f, $"slid only {travelled}");
        else Assert.True(travelled < 0.1f, $"slid {travelled}");
    }

    [Fact]
    public void AKinematicBodyMovedByCodePushesADynamicOne()
    {
        Ground();
        var pusher = Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        var kin = Body(pusher);
        kin.IsKinematic = true;
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Body(crate);
        Run(0.5f); // let the crate settle
        for (int i = 0; i < 60; i++)
        {
            // The pusher covers 60 * 0.05 = 3 m, from x = -2 to 1. The first 20 steps close the 1
            // m gap between the faces, and the rest push the crate to about x = 2.
            kin.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0));
            Host.Step();
        }
        // Touching boxes have centres 1 m apart, so 0.9 allows a little overlap but not the pusher
        // passing into the crate.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"crate at {crate.Transform.Position}, pusher at {pusher.Transform.Position}");
        Assert.True(crate.Transform.Position.X > 1.5f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void SleepingBodiesWakeWhenTouchedAndTheirSupportGoes()
    {
        var ground = Ground();
        var rb = Body(Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        Run(1.5f);
        Assert.True(rb.IsSleeping);
        var ball = Body(Sphere("Ball", new Vector3(0, 3, 0), 0.3f));
        Run(0.5f);
        Assert.False(ball.IsSleeping);
        Run(2f);
        Assert.True(rb.IsSleeping && ball.IsSleeping);
        // Nothing strikes the sleeping crate here; losing its support has to wake it. If it slept
        // on, it would hang at 0.5 and fail the height check.
        ground.SetActive(false);
        Run(0.5f);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Y < 0);
    }

    [Fact]
    public void ACompoundBodyUsesAllItsChildColliders()
    {
        Ground();
        var root = new GameObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 2, 0);
        var left = Sphere("Left", Vector3.Zero, 0.3f);
        // Passing false keeps the local values instead of the world pose; the next line then sets
        // the local position.
        left.Transform.SetParent(root.Transform, false);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        var right = Sphere("Right", Vector3.Zero, 0.3f);
        right.Transform.SetParent(root.Transform, false);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The root has no collider of its own, so the body must find both spheres in its children.
        // They are equal and at x = -1 and 1, which puts the centre of mass at the root.
        var rb = Body(root, 2f);
        Assert.Same(rb, left.GetComponent<Collider>()!.AttachedRigidbody);
        Near(Vector3.Zero, rb.CenterOfMass, 1e-4f, "centre of mass");
        Run(2f);
        // Equal heights for the root and both spheres show that the dumbbell lies level.
        Assert.Equal(0.3f, root.Transform.Position.Y, 1);
        Assert.Equal(0.3f, left.Transform.Position.Y, 1);
        Assert.Equal(0.3f, right.Transform.Position.Y, 1);
    }

    [Fact]
    public void NonFiniteInputIsRefusedWithALogLine()
    {
        var rb = Body(Sphere("Ball", Vector3.Zero, 0.5f));
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        rb.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
        rb.Mass = -1;
        // The refused mass leaves the earlier value of 1 in place.
        Assert.Equal(1f, rb.Mass);
        // One step runs before the position is checked, so that a NaN or infinity that got into
        // the velocity would show there.
        PhysicsApi.Simulate(0.02f);
        Assert.True(PhysicsWorld.IsFinite(rb.Transform.Position));
        // One warning for each of the three refused values: the force, the velocity and the mass.
        Assert.True(Logs.Entries.Count(e => e.Level == LogLevel.Warning) >= 3);
    }
}
