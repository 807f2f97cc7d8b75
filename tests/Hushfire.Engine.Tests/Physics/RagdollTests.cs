/*
 * Tests joints first and then whole ragdolls made of them. JointTests hangs one or two bodies from
 * a CharacterJoint and watches limits, anchor drift and sleeping. RagdollTests builds a plain bone
 * rig with BuildRig, lets RagdollBuilder add bodies and joints, and drops or pushes the result. A
 * ragdoll starts kinematic and follows its bones until SetDynamic(true), so pushes come after that
 * call unless the settings start it dynamic. BuildRig and AssertInsideLimits are also used by the
 * other ragdoll tests.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;
using PhysicsApi = Hushfire.Engine.Physics;

namespace Hushfire.Engine.Tests.Physics;

public class JointTests : PhysicsTest
{
    /// <summary>A 1 m capsule hanging from a fixed point at (0, 5, 0), free to swing up to 30 degrees.</summary>
    static (Rigidbody rb, CharacterJoint joint) Pendulum()
    {
        var bob = Capsule("Bob", new Vector3(0, 4.5f, 0), 0.1f, 1f);
        var rb = Body(bob, 2f);
        var j = bob.AddComponent<CharacterJoint>();
        // Local to the bob: half a metre above its centre at y = 4.5 is the pivot at y = 5. With
        // no ConnectedBody set, the joint holds to that fixed point in the world.
        j.Anchor = new Vector3(0, 0.5f, 0);
        // Twist turns about the bone's length, and the two swings tilt it sideways.
        j.Axis = Vector3.UnitY;
        j.SwingAxis = Vector3.UnitX;
        j.LowTwistLimit = -10; j.HighTwistLimit = 10;
        j.Swing1Limit = 30; j.Swing2Limit = 30;
        return (rb, j);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    public void ASwingingBoneStaysOnItsAnchorAndInsideItsCone(float x, float z)
    {
        var (rb, joint) = Pendulum();
        var top = new Vector3(0, 5, 0);
        // The blow lands on the bob's lower end, 1 m below the pivot, so it turns the bone instead
        // of just tugging at the anchor.
        rb.AddForceAtPosition(new Vector3(x, 0, z) * 20f, new Vector3(0, 4, 0), ForceMode.Impulse);
        float worst = 0, drift = 0;
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
            var down = -rb.Transform.Up;
            // measured from the bone itself, not from the joint's own angles
            var dir = new Vector3(MathF.Abs(down.X), MathF.Abs(down.Y), MathF.Abs(down.Z));
            // The tilt in the X and Z planes is taken separately. A down vector of (0.5, 0.87, 0)
            // gives 30 degrees for X and 0 for Z; the absolute values make both directions count
            // alike.
            float ax = MathF.Atan2(dir.X, dir.Y) * MathEx.Rad2Deg, az = MathF.Atan2(dir.Z, dir.Y) * MathEx.Rad2Deg;
            worst = MathF.Max(worst, MathF.Max(ax, az));
            // Maps the bone's own anchor point back to world space, so any gap to the fixed pivot
            // shows as drift.
            drift = MathF.Max(drift, Vector3.Distance(rb.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), top));
        }
        // The lower bound proves that the push really swung the bone; the upper one grants the 30
        // degree limit 4 degrees of give.
        Assert.InRange(worst, 15f, 34f);
        Assert.True(drift < 0.05f, $"anchor drifted {drift}");
        Assert.True(MathF.Abs(joint.CurrentSwing1) <= 33f && MathF.Abs(joint.CurrentSwing2) <= 33f);
    }

    [Fact]
    public void ABoneThatFellAsleepHoldsItsJointWhenPushedAgain()
    {
        var (rb, joint) = Pendulum();
        var top = new Vector3(0, 5, 0);
        rb.AddForceAtPosition(new Vector3(1, 0, 0) * 20f, new Vector3(0, 4, 0), ForceMode.Impulse);
        // The cap of 1500 frames only keeps a pendulum that never settles from looping for ever;
        // the assertion after it reports that case.
        for (int i = 0; i < 1500 && !rb.IsSleeping; i++) Host.Step();
        Assert.True(rb.IsSleeping, "the pendulum never came to rest");
        Host.Step(5); // steps with nothing awake

        // Pushed along Z this time, after a first swing along X, so joint state left over from
        // before the sleep would pull the wrong way and show up as drift.
        rb.AddForceAtPosition(new Vector3(0, 0, 1) * 20f, new Vector3(0, 4, 0), ForceMode.Impulse);
        float drift = 0, swing = 0;
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
            drift = MathF.Max(drift, Vector3.Distance(rb.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), top));
            swing = MathF.Max(swing, MathF.Abs(joint.CurrentSwing1) + MathF.Abs(joint.CurrentSwing2));
        }
        Assert.True(drift < 0.05f, $"anchor drifted {drift}");
        // This sums both swings, so the ceiling is twice 33. At least 10 degrees shows that the
        // push woke the body.
        Assert.InRange(swing, 10f, 66f);
    }

    [Fact]
    public void MovingOneSleepingHalfOfAJointByCodeWakesTheOther()
    {
        var (upper, _) = Pendulum();
        var lower = Capsule("Lower", new Vector3(0, 3.5f, 0), 0.1f, 1f);
        var lowerBody = Body(lower, 2f);
        var j = lower.AddComponent<CharacterJoint>();
        j.ConnectedBody = upper;
        // The lower capsule's top end, at y = 4, meets the bottom end of the upper one.
        j.Anchor = new Vector3(0, 0.5f, 0);
        j.Axis = Vector3.UnitY;
        j.SwingAxis = Vector3.UnitX;
        j.Swing1Limit = 30; j.Swing2Limit = 30;
        for (int i = 0; i < 1500 && !(upper.IsSleeping && lowerBody.IsSleeping); i++) Host.Step();
        Assert.True(upper.IsSleeping && lowerBody.IsSleeping, "the chain never came to rest");

        // Writing the transform moves one half 0.2 m away from its partner. If the upper body
        // slept on, it would not answer the pull of the joint.
        lower.Transform.Position += new Vector3(0.2f, 0, 0);
        Host.Step();
        Assert.False(lowerBody.IsSleeping);
        Assert.False(upper.IsSleeping);
    }

    [Fact]
    public void AHingeBendsOneWayOnly()
    {
        var bob = Capsule("Shin", new Vector3(0, 4.5f, 0), 0.1f, 1f);
        var rb = Body(bob, 2f);
        var j = bob.AddComponent<CharacterJoint>();
        j.Anchor = new Vector3(0, 0.5f, 0);
        j.Axis = Vector3.UnitX;           // bends about x
        j.SwingAxis = Vector3.UnitZ;
        j.LowTwistLimit = 0; j.HighTwistLimit = 90;
        // With no swing allowed, the twist about X is the one freedom left, which turns the joint
        // into a hinge.
        j.Swing1Limit = 0; j.Swing2Limit = 0;
        // a positive turn about x swings the foot (-y) towards -z, so a push towards +z is against the limit
        rb.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(0, 4, 0), ForceMode.Impulse);
        float lowest = 0;
        for (int i = 0; i < 60; i++) { Host.Step(); lowest = MathF.Min(lowest, j.CurrentTwist); }
        Assert.True(lowest > -3f, $"bent backwards to {lowest}");
        // The centre hangs 0.5 m below the pivot, so 0.06 m sideways is a tilt of about 7 degrees.
        Assert.True(MathF.Abs(rb.Transform.Position.Z) < 0.06f, $"swung to {rb.Transform.Position}");
        // the other way it swings freely up to its limit
        Run(2f);
        // The foot is looked up afresh, since the bone may have moved during the first half of the
        // test.
        rb.AddForceAtPosition(new Vector3(0, 0, -20), rb.Transform.TransformPoint(new Vector3(0, -0.5f, 0)), ForceMode.Impulse);
        float highest = 0;
        for (int i = 0; i < 60; i++) { Host.Step(); highest = MathF.Max(highest, j.CurrentTwist); }
        // It must swing well out, yet stop within 3 degrees of the 90 degree limit.
        Assert.InRange(highest, 45f, 93f);
    }

    [Fact]
    public void TwoJoinedBodiesFallTogetherAndDoNotCollideWithEachOther()
    {
        Ground();
        var upper = Box("Upper", new Vector3(0, 2, 0), new Vector3(0.4f, 0.6f, 0.4f));
        // The upper box ends at y = 1.7 and this one reaches 1.75. If joined bodies collided, that
        // 5 cm overlap would push against the joint and could keep the pair from settling.
        var lower = Box("Lower", new Vector3(0, 1.45f, 0), new Vector3(0.3f, 0.6f, 0.3f)); // overlaps the upper box
        var a = Body(upper, 3f);
        var b = Body(lower, 1f);
        var j = lower.AddComponent<CharacterJoint>();
        j.ConnectedBody = a;
        j.Anchor = new Vector3(0, 0.25f, 0);
        b.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Run(4f);
        Assert.True(j.CurrentSeparation < 0.03f, $"joint came apart by {j.CurrentSeparation}");
        Assert.True(a.IsSleeping && b.IsSleeping);
        // Standing on each other, the upper centre would be at about 0.85, so 0.6 means that the
        // pair has toppled.
        Assert.True(upper.Transform.Position.Y < 0.6f && lower.Transform.Position.Y < 0.6f);
        // No limits are set above, so these bounds rest on the joint's defaults and must change
        // along with them.
        Assert.True(MathF.Abs(j.CurrentTwist) <= 73f && MathF.Abs(j.CurrentSwing1) <= 43f && MathF.Abs(j.CurrentSwing2) <= 43f);
    }
}

public class RagdollTests : PhysicsTest
{
    /// <summary>A humanoid rig in a T pose facing +Z, feet at the root, 1.75 m tall.</summary>
    internal static Transform BuildRig(string name, Vector3 at)
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        Transform Bone(string n, Transform parent, float x, float y, float z = 0)
        {
            var go = new GameObject(n);
            go.Transform.SetParent(parent, false);
            // Coordinates are world offsets from the rig's root, not from the parent bone. The
            // hand's x of 0.72 therefore already includes the arm before it.
            go.Transform.Position = at + new Vector3(x, y, z);
            return go.Transform;
        }
        var hips = Bone("Hips", root.Transform, 0, 1.0f);
        var spine = Bone("Spine", hips, 0, 1.15f);
        var chest = Bone("Chest", spine, 0, 1.35f);
        var neck = Bone("Neck", chest, 0, 1.55f);
        Bone("Head", neck, 0, 1.65f);
        // Left is -X. Six bones a side and the five along the middle make the 17 that the tests
        // count.
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var ua = Bone(side + "UpperArm", chest, 0.2f * s, 1.5f);
            var la = Bone(side + "LowerArm", ua, 0.47f * s, 1.5f);
            Bone(side + "Hand", la, 0.72f * s, 1.5f);
            var ul = Bone(side + "UpperLeg", hips, 0.1f * s, 0.95f);
            var ll = Bone(side + "LowerLeg", ul, 0.1f * s, 0.5f);
            Bone(side + "Foot", ll, 0.1f * s, 0.08f, 0.02f);
        }
        return root.Transform;
    }

    internal static void AssertInsideLimits(Ragdoll rd, float tolerance)
    {
        foreach (var b in rd.Bones)
        {
            var j = b.Joint;
            if (j is null) continue;
            // Sorted, so a joint whose low and high limits are given in reverse, say 10 and -10,
            // is still checked against [-10, 10].
            float lo = MathF.Min(j.LowTwistLimit, j.HighTwistLimit), hi = MathF.Max(j.LowTwistLimit, j.HighTwistLimit);
            Assert.True(j.CurrentTwist >= lo - tolerance && j.CurrentTwist <= hi + tolerance, $"{b.Name} twist {j.CurrentTwist} outside [{lo}, {hi}]");
            Assert.True(MathF.Abs(j.CurrentSwing1) <= j.Swing1Limit + tolerance, $"{b.Name} swing1 {j.CurrentSwing1} over {j.Swing1Limit}");
            Assert.True(MathF.Abs(j.CurrentSwing2) <= j.Swing2Limit + tolerance, $"{b.Name} swing2 {j.CurrentSwing2} over {j.Swing2Limit}");
            // The gap allowed between joined bones is fixed at 5 cm and does not grow with the
            // angle tolerance.
            Assert.True(j.CurrentSeparation < 0.05f, $"{b.Name} joint apart by {j.CurrentSeparation}");
        }
    }

    [Fact]
    public void TheBuilderGivesElevenBodiesTenJointsAndKinematicBones()
    {
        var rig = BuildRig("Actor", Vector3.Zero);
        var rd = RagdollBuilder.Build(rig);
        Assert.Equal(17, rd.Bones.Count);
        Assert.Equal(11, rd.Bones.Count(b => b.Body != null));
        // Eleven bodies linked as a tree need ten joints; the root body has none.
        Assert.Equal(10, rd.Bones.Count(b => b.Joint != null));
        Assert.All(rd.Bones.Where(b => b.Body != null), b => Assert.True(b.Body!.IsKinematic));
        Assert.Equal(20f, rd.Mass, 3);
        Assert.False(rd.IsDynamic);
        // The lookup by name accepts other spellings of a bone, here "spine_01" for the one named
        // Spine.
        Assert.Same(rd.GetBone(HumanBone.Spine), rd.GetBone("spine_01"));
        Assert.Same(rd.GetBone(HumanBone.Spine)!.Body, rd.GetBody("Chest")); // the chest rides on the spine
        Assert.Same(rd.GetBone(HumanBone.LeftLowerArm)!.Body, rd.GetBody("LeftHand"));
        // the colliders cover the body from the feet to the top of the head
        var bounds = rd.Bones.Where(b => b.Collider != null).Select(b => b.Collider!.Bounds).ToList();
        Assert.InRange(bounds.Min(b => b.Min.Y), -0.01f, 0.08f);
        Assert.InRange(bounds.Max(b => b.Max.Y), 1.7f, 1.9f);
        // kinematic bones stay put
        Run(1f);
        // There is no ground in this scene, so a bone that had become dynamic would have fallen
        // for a whole second.
        Near(new Vector3(0, 1, 0), rd.GetBone(HumanBone.Hips)!.Transform.Position, 1e-4f, "hips");
    }

    [Theory]
    [InlineData("Chest", 0f, 0f, -30f)]     // a shove backwards
    [InlineData("Chest", 30f, 0f, 0f)]      // sideways
    [InlineData("Head", 0f, 0f, 10f)]       // a tap on the head: it folds forwards
    [InlineData("Spine_01", 0f, 0f, 1000f)] // a kill-camera shot: it flies and tumbles
    [InlineData("RightHand", 0f, 50f, 50f)] // a hard hit on a light bone
    [InlineData("Hips", -100f, 20f, 0f)]
    public void ARagdollDroppedFromStandingComesToRestOnTheGroundWithinItsLimits(string bone, float x, float y, float z)
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var rig = BuildRig("Actor", new Vector3(0, 0.02f, 0));
        var rd = RagdollBuilder.Build(rig);
        rd.SetDynamic(true);
        Assert.True(rd.AddForce(bone, new Vector3(x, y, z)));
        // Stays at -1 until the first frame in which everything is at rest, and so also tells a
        // timeout after 360 frames from success.
        int restFrame = -1;
        for (int i = 0; i < 12 * 30 && restFrame < 0; i++)
        {
            Host.Step();
            // Checked on every frame, because a joint that breaks its limits in mid-air may be
            // back in place by the time it lies still.
            AssertInsideLimits(rd, 20f); // flying and tumbling, the limits bend but do not break
            if (rd.IsAtRest() && rd.Bones.All(b => b.Body is null || b.Body.IsSleeping)) restFrame = i;
        }
        // On failure the message names the bodies still awake and their speeds.
        Assert.True(restFrame >= 0, "still moving: " + string.Join(", ", rd.Bones.Where(b => b.Body is { IsSleeping: false }).Select(b => $"{b.Name} {b.Body!.Velocity.Length():0.000}")));
        AssertInsideLimits(rd, 3f);
        foreach (var b in rd.Bones)
            Assert.True(b.Transform.Position.Y > -0.05f && b.Transform.Position.Y < 0.6f, $"{b.Name} at {b.Transform.Position}");
    }

    [Fact]
    public void ARagdollFallsTheWayItIsPushed()
    {
        Ground();
        var rd = RagdollBuilder.Build(BuildRig("Actor", new Vector3(0, 0.02f, 0)));
        rd.SetDynamic(true);
        rd.AddForce("Chest", new Vector3(0, 0, -30));
        Run(4f);
        var hips = rd.GetBone(HumanBone.Hips)!.Transform.Position;
        var head = rd.GetBone(HumanBone.Head)!.Transform.Position;
        // Head and hips start at the same Z, so half a metre between them means that the body
        // tipped over backwards instead of sliding.
        Assert.True(head.Z < hips.Z - 0.5f, $"head at {head}, hips at {hips}: it did not fall backwards");
        Assert.True(new Vector2(hips.X, hips.Z).Length() < 2f, $"slid to {hips}");
    }

    [Fact]
    public void ASeparateRagdollFollowsTheAnimatedRigUntilItGoesLimp()
    {
        Ground();
        var actor = new GameObject("Actor");
        var rig = BuildRig("Model", Vector3.Zero);
        rig.SetParent(actor.Transform);
        // The physics bones are built as a second hierarchy beside the rig under the same actor,
        // leaving the rig's own bones without bodies.
        var rd = RagdollBuilder.BuildSeparate(rig);
        Assert.Equal("Ragdoll", rd.Name);
        Assert.Same(actor.Transform, rd.Transform.Parent);
        var spine = rd.Transform.Find("Spine")!;
        Assert.NotNull(spine.GameObject.GetComponent<Rigidbody>()); // bones are direct children
        Assert.All(rd.Bones, b => Assert.Same(rd.Transform, b.Transform.Parent));

        // the animation moves the rig; the ragdoll copies it
        var hips = HumanBones.Find(rig, HumanBone.Hips)!;
        // Moving the hips carries the child bones along, so the hand checked below must follow as
        // well, though it has no body of its own.
        hips.Position += new Vector3(0.5f, 0, 0);
        Host.Step(2);
        Near(hips.Position, rd.GetBone(HumanBone.Hips)!.Transform.Position, 1e-4f, "hips follow");
        Near(HumanBones.Find(rig, HumanBone.LeftHand)!.Position, rd.GetBone(HumanBone.LeftHand)!.Transform.Position, 1e-4f, "hand follows");
        // a ray from the side meets the ragdoll's bones, whose parent is named Ragdoll
        var hits = PhysicsApi.RaycastAll(new Ray(new Vector3(-3, 1.35f, 0), Vector3.UnitX));
        Assert.Contains(hits, h => h.Transform.Parent?.GameObject.Name == "Ragdoll");

        rd.SetDynamic(true);
        Assert.True(rd.AddForce("spine_01", new Vector3(0, 0, 40)));
        // Read after the switch to dynamic, to show that the falling ragdoll writes nothing back
        // to the rig.
        var rigHipsBefore = hips.Position;
        Run(5f);
        Near(rigHipsBefore, hips.Position, 1e-5f, "the rig stays where the animation left it");
        var pose = rd.ReadPose();
        Assert.Equal(17, pose.Length);
        Assert.All(pose, p => Assert.True(p.Position.Y < 0.7f, $"{p.Name} at {p.Position}"));
        // body-less bones ride on their bodies
        var hand = pose.Single(p => p.Name == "LeftHand");
        var forearm = rd.GetBone(HumanBone.LeftLowerArm)!.Transform;
        // The rig places elbow and hand at x = 0.47 and 0.72, so the 0.25 m between them must
        // outlast the fall.
        Assert.Equal(0.25f, Vector3.Distance(hand.Position, forearm.Position), 2);
    }

    [Fact]
    public void PushingAnUnknownBoneIsRefusedWithALogLine()
    {
        // StartDynamic makes the ragdoll loose straight from the builder, with no SetDynamic call.
        var rd = RagdollBuilder.Build(BuildRig("Actor", Vector3.Zero), new RagdollSettings { StartDynamic = true });
        Assert.True(rd.IsDynamic);
        Assert.False(rd.AddForce("Tail", Vector3.UnitX));
        Assert.Contains(Logs.Warnings, w => w.Contains("Tail"));
        var empty = new GameObject("Empty");
        // A hierarchy without hips yields an empty ragdoll and a warning, not null or an
        // exception, so callers can go on using the result.
        var none = RagdollBuilder.Build(empty.Transform);
        Assert.Empty(none.Bones);
        Assert.Contains(Logs.Warnings, w => w.Contains("no hips"));
    }
}
