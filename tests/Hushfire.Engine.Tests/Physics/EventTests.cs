/*
 * Checks which physics callbacks are sent, to whom and how often. PhysicsProbe is attached to the
 * objects under test and logs its callbacks as "Kind:Name" strings in arrival order, keeping the
 * collision and controller hit data for closer checks. The tests build a scene, step the host and
 * then count exact strings. Events come out of stepping, so a change made by code, such as moving
 * or disabling an object, needs a Host.Step before its effect is asserted. Other physics tests use
 * the same probe.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;
using PhysicsApi = Hushfire.Engine.Physics;

namespace Hushfire.Engine.Tests.Physics;

/// <summary>Notes every physics callback it gets.</summary>
public sealed class PhysicsProbe : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<ControllerColliderHit> ControllerHits = new();
    public bool ThrowOnEnter;

    /// <summary>
    /// Matches the whole string, so "TriggerEnter:Ball" is not counted for an object named "Ball2".
    /// Objects that share a name cannot be told apart.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);

    protected override void OnTriggerEnter(Collider other)
    {
        // Logged before the throw, so a failing probe still shows that it was called.
        Events.Add("TriggerEnter:" + other.Name);
        if (ThrowOnEnter) throw new InvalidOperationException("probe failure");
    }

    protected override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);
    /// <summary>
    /// The event and its data are added together, so Collisions[0] belongs to the first
    /// CollisionEnter entry in Events.
    /// </summary>
    protected override void OnCollisionEnter(Collision c) { Events.Add("CollisionEnter:" + c.Collider.Name); Collisions.Add(c); }
    protected override void OnCollisionStay(Collision c) => Events.Add("CollisionStay:" + c.Collider.Name);
    protected override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.Collider.Name);
    protected override void OnControllerColliderHit(ControllerColliderHit hit) { Events.Add("ControllerHit:" + hit.Collider.Name); ControllerHits.Add(hit); }
}

public class EventTests : PhysicsTest
{
    static GameObject Zone(Vector3 at, Vector3 size)
    {
        var zone = Box("Zone", at, size);
        // Set before any step runs, so the box has never acted as a solid collider.
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        return zone;
    }

    /// <summary>
    /// The ways an object can travel through a trigger: by velocity, by writing the transform, by
    /// asking the body to move, and by a controller that has no Rigidbody.
    /// </summary>
    public enum Mover { DynamicBody, KinematicMovedByCode, KinematicMovePosition, Controller }

    [Theory]
    [InlineData(Mover.DynamicBody)]
    [InlineData(Mover.KinematicMovedByCode)]
    [InlineData(Mover.KinematicMovePosition)]
    [InlineData(Mover.Controller)]
    public void TriggerEnterAndExitFireOnceEachWhenSomethingPassesThrough(Mover mover)
    {
        var zone = Zone(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var zoneProbe = zone.AddComponent<PhysicsProbe>();
        // The controller is a collider itself, so it starts from a bare object instead of a
        // sphere. Both kinds carry the name "Ball", which lets the assertions below serve all four
        // cases.
        var go = mover == Mover.Controller ? new GameObject("Ball") : Sphere("Ball", new Vector3(-4, 0, 0), 0.3f);
        go.Transform.Position = new Vector3(-4, 0, 0);
        var probe = go.AddComponent<PhysicsProbe>();
        Rigidbody? rb = null;
        CharacterController? cc = null;
        // A height of twice the radius leaves no straight part, so the capsule has the same shape
        // as the 0.3 m sphere.
        if (mover == Mover.Controller) { cc = go.AddComponent<CharacterController>(); cc.Radius = 0.3f; cc.Height = 0.6f; }
        else
        {
            rb = Body(go);
            rb.UseGravity = false;
            // The dynamic body coasts on this velocity and gets no push in the loop, whereas the
            // kinematic ones are moved there frame by frame.
            if (mover == Mover.DynamicBody) rb.Velocity = new Vector3(4, 0, 0);
            else rb.IsKinematic = true;
        }
        for (int frame = 0; frame < 60; frame++)
        {
            // Equals 4 m/s at 30 frames a second, the speed of the dynamic body. In 60 frames that
            // is 8 m, from x = -4 to about 4, right through the zone.
            var step = new Vector3(4f / 30f, 0, 0);
            switch (mover)
            {
                case Mover.KinematicMovedByCode: go.Transform.Position += step; break;
                case Mover.KinematicMovePosition: rb!.MovePosition(go.Transform.Position + step); break;
                case Mover.Controller: cc!.Move(step); break;
            }
            Host.Step();
        }
        Assert.True(go.Transform.Position.X > 3f, $"{mover} only reached {go.Transform.Position}");
        Assert.Equal(1, zoneProbe.Count("TriggerEnter:Ball"));
        Assert.Equal(1, zoneProbe.Count("TriggerExit:Ball"));
        // Ball and zone overlap from x = -1.3 to 1.3, about 19 frames at this speed, so a handful
        // of stays is a loose lower bound.
        Assert.True(zoneProbe.Count("TriggerStay:Ball") > 3);
        Assert.Equal(1, probe.Count("TriggerEnter:Zone"));
        Assert.Equal(1, probe.Count("TriggerExit:Zone"));
        int enter = zoneProbe.Events.IndexOf("TriggerEnter:Ball"), exit = zoneProbe.Events.IndexOf("TriggerExit:Ball");
        Assert.True(enter < exit);
        // A trigger must not report the same touch as a collision as well.
        Assert.DoesNotContain(zoneProbe.Events, e => e.StartsWith("Collision"));
    }

    [Fact]
    public void StaticCollidersDoNotTriggerEachOther()
    {
        var zone = Zone(Vector3.Zero, new Vector3(2, 2, 2));
        var probe = zone.AddComponent<PhysicsProbe>();
        var wall = Box("Wall", new Vector3(3, 0, 0), Vector3.One);
        Host.Step(3);
        // Neither object has a Rigidbody. Even when the wall is put right on top of the zone, the
        // pair has to stay silent.
        wall.Transform.Position = Vector3.Zero;
        Host.Step(3);
        Assert.Empty(probe.Events);
    }

    [Fact]
    public void EventsReachTheChildColliderAndItsRigidbodysObject()
    {
        Zone(Vector3.Zero, new Vector3(4, 4, 4));
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(-6, 0, 0);
        var rootProbe = root.AddComponent<PhysicsProbe>();
        var wheel = Sphere("Wheel", Vector3.Zero, 0.3f);
        // Passing false keeps the local position of zero, so the wheel lands on the cart at x =
        // -6. No step has run yet, so its brief stay at the origin inside the zone goes
        // unreported.
        wheel.Transform.SetParent(root.Transform, false);
        var wheelProbe = wheel.AddComponent<PhysicsProbe>();
        var rb = Body(root);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(5, 0, 0);
        // The cart covers 5 m and ends near x = -1. The wheel first touches the zone's face when
        // its centre is at -2.3.
        Run(1f);
        // The collider sits on the wheel and the Rigidbody on the root. Both objects hear of the
        // touch, one time each.
        Assert.Equal(1, wheelProbe.Count("TriggerEnter:Zone"));
        Assert.Equal(1, rootProbe.Count("TriggerEnter:Zone"));
    }

    [Fact]
    public void ABoxLandingReportsEnterStayAndExitWithContactNormalsOnBothSides()
    {
        var ground = Ground();
        var groundProbe = ground.AddComponent<PhysicsProbe>();
        var box = Box("Crate", new Vector3(0, 1.5f, 0), Vector3.One);
        var boxProbe = box.AddComponent<PhysicsProbe>();
        var rb = Body(box);
        Run(1.5f);
        Assert.Equal(1, boxProbe.Count("CollisionEnter:Ground"));
        Assert.Equal(1, groundProbe.Count("CollisionEnter:Crate"));
        Assert.True(boxProbe.Count("CollisionStay:Ground") > 3);

        var hit = boxProbe.Collisions[0];
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);
        // The normal points from the other collider towards the receiver: up for the box, down for
        // the ground.
        Near(Vector3.UnitY, hit.Normal, 0.05f, "normal seen by the box");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        // Relative velocity is the other side's velocity minus the receiver's own. The box falls 1
        // m and arrives at about -4.4 m/s under a gravity of 9.81, so it sees the resting ground
        // come up at +4.4.
        Assert.True(hit.RelativeVelocity.Y > 3f, $"relative velocity {hit.RelativeVelocity}");
        Assert.True(hit.ContactCount >= 1);
        Assert.All(hit.Contacts, c => Assert.Same(box.GetComponent<Collider>(), c.ThisCollider));
        Near(-Vector3.UnitY, groundProbe.Collisions[0].Normal, 0.05f, "normal seen by the ground");
        Assert.Same(rb, groundProbe.Collisions[0].Rigidbody);

        // The box may have gone to sleep while resting. It is woken before being lifted away so
        // that the end of the contact is noticed.
        rb.WakeUp();
        box.Transform.Position = new Vector3(0, 5, 0);
        Host.Step(2);
        Assert.Equal(1, boxProbe.Count("CollisionExit:Ground"));
        Assert.Equal(1, groundProbe.Count("CollisionExit:Crate"));
    }

    [Fact]
    public void AKinematicBodyMovedIntoADynamicOneReportsTheCollisionToBoth()
    {
        PhysicsApi.Gravity = Vector3.Zero;
        var paddle = Box("Paddle", new Vector3(-3, 0, 0), Vector3.One);
        var paddleProbe = paddle.AddComponent<PhysicsProbe>();
        var kin = Body(paddle);
        kin.IsKinematic = true;
        var ball = Sphere("Ball", Vector3.Zero, 0.5f);
        var ballProbe = ball.AddComponent<PhysicsProbe>();
        var rb = Body(ball);
        for (int i = 0; i < 20; i++)
        {
            // The faces start 2 m apart, at x = -2.5 and -0.5, so contact comes after about 10 of
            // the 20 frames. A step of 0.2 m per frame is 6 m/s, hence the approach speed above 5
            // checked below.
            kin.MovePosition(paddle.Transform.Position + new Vector3(0.2f, 0, 0));
            Host.Step();
        }
        Assert.Equal(1, paddleProbe.Count("CollisionEnter:Ball"));
        Assert.Equal(1, ballProbe.Count("CollisionEnter:Paddle"));
        Assert.True(rb.Velocity.X > 1f, $"ball velocity {rb.Velocity}");
        Near(Vector3.UnitX, ballProbe.Collisions[0].Normal, 0.05f, "normal seen by the ball");
        Near(-Vector3.UnitX, paddleProbe.Collisions[0].Normal, 0.05f, "normal seen by the paddle");
        Assert.True(ballProbe.Collisions[0].RelativeVelocity.X > 5f, $"approach {ballProbe.Collisions[0].RelativeVelocity}");
    }

    [Fact]
    public void DisablingATriggerSendsTheExitToWhatWasInside()
    {
        var zone = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        var ball = Sphere("Ball", Vector3.Zero, 0.3f);
        var probe = ball.AddComponent<PhysicsProbe>();
        Body(ball).UseGravity = false;
        Host.Step(2);
        Assert.Equal(1, probe.Count("TriggerEnter:Zone"));
        // The ball never moves; switching the zone off alone must end the overlap. Switching it on
        // again counts as a fresh entry, which brings the total to 2.
        zone.SetActive(false);
        Host.Step(2);
        Assert.Equal(1, probe.Count("TriggerExit:Zone"));
        zone.SetActive(true);
        Host.Step(2);
        Assert.Equal(2, probe.Count("TriggerEnter:Zone"));
    }

    [Fact]
    public void IgnoredLayersAndPairsNeitherCollideNorReport()
    {
        var ground = Ground();
        ground.Layer = 9;
        var ghost = Box("Ghost", new Vector3(-2, 1, 0), Vector3.One, layer: 8);
        var ghostProbe = ghost.AddComponent<PhysicsProbe>();
        Body(ghost);
        var loner = Box("Loner", new Vector3(2, 1, 0), Vector3.One);
        var lonerProbe = loner.AddComponent<PhysicsProbe>();
        Body(loner);
        var solid = Box("Solid", new Vector3(0, 1, 3), Vector3.One, layer: 8);
        Body(solid);
        PhysicsApi.IgnoreLayerCollision(8, 9);
        PhysicsApi.IgnoreCollision(loner.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        // Asked with the layers swapped, because the setting has to hold in both orders.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(9, 8));
        Run(1f);
        // The ground slab reaches down to y = -1, so a centre below that has gone through it
        // rather than sunk into the top. The three boxes stand apart so that they cannot touch
        // each other and fill the event lists.
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.True(loner.Transform.Position.Y < -1f);
        Assert.True(solid.Transform.Position.Y < -1f); // layer 8 too
        Assert.Empty(ghostProbe.Events);
        Assert.Empty(lonerProbe.Events);

        PhysicsApi.IgnoreLayerCollision(8, 9, false);
        var lander = Box("Lander", new Vector3(0, 1, -3), Vector3.One, layer: 8);
        Body(lander);
        Run(1f);
        // With the layer rule lifted, the same pair of layers collides again and the 1 m cube
        // rests with its centre half a metre up.
        Assert.Equal(0.5f, lander.Transform.Position.Y, 1);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersStillRun()
    {
        var zone = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        var bad = zone.AddComponent<PhysicsProbe>();
        // The failing probe is added to the same object ahead of the good one, so an exception
        // that escaped the first call could keep the second from running.
        bad.ThrowOnEnter = true;
        var good = zone.AddComponent<PhysicsProbe>();
        var ball = Sphere("Ball", Vector3.Zero, 0.3f);
        Body(ball).UseGravity = false;
        Host.Step(2);
        Assert.Equal(1, good.Count("TriggerEnter:Ball"));
        Assert.Contains(Logs.Errors, e => e.Contains("probe failure"));
    }
}
