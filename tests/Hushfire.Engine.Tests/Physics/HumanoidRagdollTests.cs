/*
 * Runs the ragdoll on the real Prefabs/Humanoid template instead of a rig built in code. The
 * constructor prepares a walking figure on a wide floor, and xUnit makes a new instance for each
 * data row, so no row sees another's fall. The test then follows one life cycle: kinematic bones
 * copy the animation, the mixer turns them loose, they are pushed and come to rest, and the mixer
 * takes the figure back.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Physics;

/// <summary>The game's humanoid template: an animated body, a mixer, and a flat "Ragdoll" of bare bones.</summary>
public sealed class HumanoidRagdollTests : EngineTest
{
    readonly GameObject figure;
    readonly RagdollMixer mixer;
    readonly Ragdoll ragdoll;

    public HumanoidRagdollTests() : base(testContent: false)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // The top face is at y = 0. The floor is 400 m wide so that even the hardest shove does
        // not carry the figure over an edge.
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        figure = EngineObject.Instantiate(Resources.LoadTemplate("Prefabs/Humanoid")!);
        mixer = figure.Transform.Find("Body")!.GetComponent<RagdollMixer>()!;
        ragdoll = figure.Transform.Find("Ragdoll")!.GameObject.AddComponent<Ragdoll>();
        figure.Transform.Find("Body")!.GetComponent<Animator>()!.SetBool("isWalking", true);
        // Lets the walk get under way, so the comparison with the animated leg is made on a moving
        // pose and not on the bind pose.
        Host.Step(10);
    }

    [Theory]
    [InlineData("Spine_01", 0f, 0f, -20f)]
    [InlineData("Head", 0f, 0f, 10f)]
    [InlineData("Chest", 15f, 0f, 0f)]
    [InlineData("Spine", 0f, 0f, 1000f)]
    [InlineData("LeftLowerArm", 0f, 30f, 30f)]
    public void TheTemplatesBonesGetBodiesThatFollowTheWalkUntilTheMixerSaysDead(string bone, float x, float y, float z)
    {
        Assert.Same(mixer, ragdoll.Mixer);
        Assert.Equal(11, ragdoll.Bones.Count(b => b.Body != null));
        Assert.All(ragdoll.Bones.Where(b => b.Body != null), b => Assert.True(b.Body!.IsKinematic));
        // kinematic, the ragdoll's legs walk with the animated ones
        var leg = ragdoll.GetBone(HumanBone.LeftLowerLeg)!.Transform;
        var animatedLeg = figure.Transform.Find("Body")!.FindDeep("LeftLowerLeg")!;
        Assert.True(Vector3.Distance(leg.Position, animatedLeg.Position) < 1e-3f);
        Assert.Empty(Logs.Warnings);

        // The mixer alone switches the ragdoll; the test makes no SetDynamic call of its own.
        mixer.BeginRagdoll();
        Assert.True(ragdoll.IsDynamic);
        Assert.True(ragdoll.AddForce(bone, new Vector3(x, y, z)));
        // Allows 300 frames, about 10 seconds, and leaves early once the ragdoll reports rest and
        // its bodies are asleep.
        for (int i = 0; i < 10 * 30 && !(ragdoll.IsAtRest() && ragdoll.Bones.All(b => b.Body is null || b.Body.IsSleeping)); i++)
        {
            Host.Step();
            RagdollTests.AssertInsideLimits(ragdoll, 20f);
        }
        Assert.True(ragdoll.IsAtRest());
        // In flight 20 degrees of overshoot is accepted, but lying still the joints must be back
        // within 3.
        RagdollTests.AssertInsideLimits(ragdoll, 3f);
        foreach (var b in ragdoll.Bones)
        {
            Assert.True(b.Transform.Position.Y > -0.05f && b.Transform.Position.Y < 0.6f, $"{b.Name} at {b.Transform.Position}");
            if (b.Joint is { } j) Assert.True(j.CurrentSeparation < 0.05f, $"{b.Name} joint apart by {j.CurrentSeparation}");
        }
        // the animated body lies where its ragdoll lies
        var hips = figure.Transform.Find("Body")!.FindDeep("Hips")!;
        Assert.True(Vector3.Distance(hips.Position, ragdoll.GetBone(HumanBone.Hips)!.Transform.Position) < 0.01f);

        mixer.BeginAnimated();
        Assert.False(ragdoll.IsDynamic);
    }
}
