/*
 * Checks that physics set-ups survive being loaded from a scene file and being cloned. Both tests
 * look at the wiring first, such as masses, materials and connected bodies, and then run the
 * simulation to show that the wired parts behave. References between objects are the main concern:
 * a joint must point at the body in its own copy of the hierarchy.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;
using PhysicsApi = Hushfire.Engine.Physics;

namespace Hushfire.Engine.Tests.Physics;

public class PhysicsContentTests : PhysicsTest
{
    [Fact]
    public void ASceneFileSetsUpCollidersBodiesAndJoints()
    {
        Host.LoadScene("PhysicsDrop");
        var crate = GameObject.Find("Crate")!;
        var rb = crate.GetComponent<Rigidbody>()!;
        Assert.Equal(4f, rb.Mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotationY, rb.Constraints);
        Assert.Equal(0.4f, crate.GetComponent<Collider>()!.Material!.DynamicFriction);
        var joint = GameObject.Find("Pendulum/Bob")!.GetComponent<CharacterJoint>()!;
        // The file has to tie Bob's joint to the body on its parent object; left unconnected, it
        // would hang from a fixed point instead.
        Assert.Same(GameObject.Find("Pendulum")!.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 5, 0), -Vector3.UnitY, out var hill));
        Assert.Equal("Hill", hill.Collider.Name);
        // A ray going down from y = 5 for 4.5 m puts the hill's surface at y = 0.5 there.
        Assert.Equal(4.5f, hill.Distance, 3);

        Run(2f);
        // The probes come with the scene, as nothing here adds them, so the scene depends on
        // PhysicsProbe.
        var zone = GameObject.Find("Zone")!.GetComponent<PhysicsProbe>()!;
        Assert.Equal(1, zone.Count("TriggerEnter:Crate"));
        Assert.Equal(1, zone.Count("TriggerExit:Crate"));
        Assert.Equal(1, crate.GetComponent<PhysicsProbe>()!.Count("CollisionEnter:Ground"));
        Assert.InRange(crate.Transform.Position.Y, 0.24f, 0.26f); // resting contacts sink by up to the solver's slop
        Assert.True(joint.CurrentSeparation < 0.02f, $"joint apart by {joint.CurrentSeparation}");
        Assert.True(GameObject.Find("Pendulum/Bob")!.Transform.Position.Y < 1f);
    }

    [Fact]
    public void AClonedRagdollHasItsOwnBodiesAndJoints()
    {
        Ground();
        var rig = RagdollTests.BuildRig("Actor", new Vector3(0, 0.02f, 0));
        var original = RagdollBuilder.Build(rig);
        var copy = EngineObject.Instantiate(rig.GameObject);
        // The copy starts on top of the original and is moved 3 m aside before a frame runs or a
        // bone turns dynamic.
        copy.Transform.Position = new Vector3(3, 0.02f, 0);
        var clone = copy.GetComponent<Ragdoll>()!;
        Assert.Equal(11, clone.Bones.Count(b => b.Body != null));
        var cloneBodies = clone.Bones.Where(b => b.Body != null).Select(b => b.Body!).ToHashSet();
        foreach (var b in clone.Bones.Where(b => b.Joint != null))
            Assert.Contains(b.Joint!.ConnectedBody!, cloneBodies);
        Assert.All(clone.Bones.Where(b => b.Body != null), b => Assert.True(b.Body!.IsKinematic));

        original.SetDynamic(true);
        clone.SetDynamic(true);
        // Opposite pushes make a mix-up visible: a joint or bone shared between the two would drag
        // both heads the same way.
        clone.AddForce("Chest", new Vector3(0, 0, 30));
        original.AddForce("Chest", new Vector3(0, 0, -30));
        Run(6f);
        Assert.True(original.IsAtRest() && clone.IsAtRest());
        Assert.True(clone.GetBone(HumanBone.Head)!.Transform.Position.Z > 0.5f);
        Assert.True(original.GetBone(HumanBone.Head)!.Transform.Position.Z < -0.5f);
        foreach (var b in clone.Bones.Where(b => b.Joint != null))
            Assert.True(b.Joint!.CurrentSeparation < 0.05f, $"{b.Name} apart by {b.Joint.CurrentSeparation}");
    }
}
