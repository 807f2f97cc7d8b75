/*
 * Measures ray casts and simulation steps in three separate worlds: a wide static scene, a pile of
 * simple bodies and four ragdolls. BenchmarkDotNet picks the setup whose target names the
 * benchmark, so a run sees only its own world, held through the shared host field. The ray
 * benchmarks query a scene that does not change between calls. The step benchmarks call
 * Physics.Simulate directly, and each call goes on from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>
/// Ray casts across a stage-sized scene (100 humanoid-like groups of 12 colliders, 200 props, a
/// mesh ground), and one physics step of 50 awake bodies piled on the ground.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBench
{
    HeadlessHost host = null!;
    readonly List<RaycastHit> hits = new();
    Ray across, along, miss;

    /// <summary>
    /// Each ray benchmark has to be named here. One left out would run without a scene, with
    /// default rays and a null host that Cleanup would then dereference.
    /// </summary>
    [GlobalSetup(Targets = new[] { nameof(RaycastAllAcrossTheScene), nameof(RaycastAllAlongARow), nameof(RaycastNearest), nameof(RaycastAllMissing) })]
    public void SetupScene()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        var ground = new GameObject("Ground");
        ground.Transform.LocalScale = new Vector3(10, 1, 10);
        ground.AddComponent<MeshCollider>().Primitive = PrimitiveShape.Plane;
        // The fixed seed gives the same scene on every run. The draws are taken in sequence, so
        // adding or removing one shifts everything placed after it and makes old timings
        // incomparable.
        var rng = new Random(3);
        for (int i = 0; i < 100; i++)
        {
            // Ten columns by ten rows, 10 apart, with up to 3 of jitter in x only. For i = 37 the
            // column is 7 and the row 3, so x is 25 to 28 and z is exactly -15.
            var at = new Vector3(-45 + (i % 10) * 10 + (float)rng.NextDouble() * 3, 0, -45 + (i / 10) * 10);
            Humanoid(at, (float)rng.NextDouble() * 360);
        }
        for (int i = 0; i < 200; i++)
        {
            var p = new GameObject("Prop" + i);
            p.Transform.Position = new Vector3((float)rng.NextDouble() * 100 - 50, 0.5f, (float)rng.NextDouble() * 100 - 50);
            p.Transform.Rotation = Rotation.Euler(0, (float)rng.NextDouble() * 360, 0);
            // Every fourth prop is a mesh, giving 50 mesh cubes and 150 boxes. Box widths and
            // depths run from 1 to 2.
            if (i % 4 == 0) p.AddComponent<MeshCollider>().Primitive = PrimitiveShape.Cube;
            else p.AddComponent<BoxCollider>().Size = new Vector3(1 + (float)rng.NextDouble(), 1, 1 + (float)rng.NextDouble());
        }
        host.Step();
        // a shot across the whole stage at chest height, one along a row of actors, and one over everything
        across = new Ray(new Vector3(-50, 1.1f, -52), new Vector3(1, -0.008f, 1.02f));
        // Row 0 stands at exactly z = -45, so this ray goes through the controller and the Spine
        // box of all ten actors in it. At 1.35 it stays above the box props, whose tops are at
        // 1.0, and below the arms, which start at 1.445.
        along = new Ray(new Vector3(-50, 1.35f, -45), new Vector3(1, 0, 0));
        // Starts at height 5 and climbs, while the controllers end at 1.8, so this times pure
        // rejection.
        miss = new Ray(new Vector3(-50, 5f, -50), new Vector3(1, 0.05f, 1));
    }

    /// <summary>An actor: a character controller and eleven bone colliders with kinematic bodies under "Ragdoll".</summary>
    static void Humanoid(Vector3 at, float yaw)
    {
        var actor = new GameObject("Actor");
        actor.Transform.Position = at;
        actor.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        // A centre at 0.9 with a height of 1.8 puts the bottom of the controller at the actor's
        // feet, y = 0.
        var cc = actor.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 0.9f, 0);
        cc.Height = 1.8f;
        cc.Radius = 0.3f;
        var ragdoll = new GameObject("Ragdoll");
        ragdoll.Transform.SetParent(actor.Transform, false);
        void Bone(string name, Vector3 local, Action<GameObject> shape)
        {
            var b = new GameObject(name);
            b.Transform.SetParent(ragdoll.Transform, false);
            b.Transform.LocalPosition = local;
            shape(b);
            // Kinematic bodies are not moved by gravity, so the bones stay where they were placed.
            b.AddComponent<Rigidbody>().IsKinematic = true;
        }
        void Capsule(GameObject g, float r, float h, int dir) { var c = g.AddComponent<CapsuleCollider>(); c.Radius = r; c.Height = h; c.Direction = dir; }
        Bone("Hips", new Vector3(0, 1.0f, 0), g => g.AddComponent<BoxCollider>().Size = new Vector3(0.35f, 0.2f, 0.2f));
        Bone("Spine", new Vector3(0, 1.35f, 0), g => g.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.4f, 0.22f));
        Bone("Head", new Vector3(0, 1.72f, 0), g => g.AddComponent<SphereCollider>().Radius = 0.11f);
        // The sign mirrors the limbs in x. Four bones a side and the three above make eleven, and
        // the controller brings an actor to twelve colliders.
        foreach (var s in new[] { -1f, 1f })
        {
            // The last argument is the capsule's axis: 0 for the arms, which extend along x, and 1
            // for the upright legs.
            Bone("UpperArm", new Vector3(0.33f * s, 1.5f, 0), g => Capsule(g, 0.055f, 0.27f, 0));
            Bone("LowerArm", new Vector3(0.6f * s, 1.5f, 0), g => Capsule(g, 0.05f, 0.32f, 0));
            Bone("UpperLeg", new Vector3(0.1f * s, 0.72f, 0), g => Capsule(g, 0.08f, 0.45f, 1));
            Bone("LowerLeg", new Vector3(0.1f * s, 0.27f, 0), g => Capsule(g, 0.065f, 0.46f, 1));
        }
    }

    /// <summary>
    /// The hit list is a field reused by the three RaycastAll benchmarks, so a new list is not
    /// counted as allocation on each call.
    /// </summary>
    [Benchmark]
    public int RaycastAllAcrossTheScene() => Physics.RaycastAll(across, hits, 200f);

    [Benchmark]
    public int RaycastAllAlongARow() => Physics.RaycastAll(along, hits, 200f);

    [Benchmark]
    public int RaycastAllMissing() => Physics.RaycastAll(miss, hits, 200f);

    [Benchmark]
    public bool RaycastNearest() => Physics.Raycast(across, out _, 200f);

    // ---- one step of 50 awake bodies ---------------------------------------------------------

    [GlobalSetup(Target = nameof(StepFiftyBodies))]
    public void SetupPile()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        var ground = new GameObject("Ground");
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var rng = new Random(5);
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("Body" + i);
            // Two layers of five by five, 0.9 apart. For i = 31 that is x = -0.9, z = -0.9 and y
            // between 1.6 and 1.7, one layer above body 6.
            go.Transform.Position = new Vector3((i % 5) * 0.9f - 1.8f, 0.5f + (i / 25) * 1.1f + (float)rng.NextDouble() * 0.1f, ((i / 5) % 5) * 0.9f - 1.8f);
            go.Transform.Rotation = Rotation.Euler(0, (float)rng.NextDouble() * 90, 0);
            // Over 50 bodies this makes 17 boxes, 17 spheres and 16 capsules.
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.4f; break;
                default: { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0.3f; c.Height = 0.8f; c.Direction = 0; break; }
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.SleepThreshold = 0; // keep every body awake: the step always solves all 50
        }
        // 150 steps of 0.02 are 3 simulated seconds.
        for (int i = 0; i < 150; i++) Physics.Simulate(0.02f); // let the pile form
    }

    [Benchmark]
    public void StepFiftyBodies() => Physics.Simulate(0.02f);

    // ---- one step of a falling ragdoll --------------------------------------------------------

    Ragdoll ragdoll = null!;

    [GlobalSetup(Target = nameof(StepFourRagdolls))]
    public void SetupRagdolls()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (int i = 0; i < 4; i++)
        {
            // The rigs stand 3 apart and their hands reach 0.72 to each side, so they do not touch
            // at the start.
            var rig = Rig(new Vector3(i * 3f, 0.02f, 0));
            ragdoll = RagdollBuilder.Build(rig);
            ragdoll.SetDynamic(true);
            // Not every bone has to carry a body, hence the null check. The zero threshold keeps
            // resting ragdolls from dropping out of the measured step.
            foreach (var b in ragdoll.Bones) if (b.Body != null) b.Body.SleepThreshold = 0;
            ragdoll.AddForce("Chest", new Vector3(0, 0, -30));
        }
        for (int i = 0; i < 100; i++) Physics.Simulate(0.02f); // fallen, lying in a heap of contacts
    }

    [Benchmark]
    public void StepFourRagdolls() => Physics.Simulate(0.02f);

    /// <summary>
    /// Builds a bare bone hierarchy without colliders or bodies and returns its root, which
    /// RagdollBuilder takes. The name "Chest" is also the one SetupRagdolls pushes, so the two must
    /// stay equal.
    /// </summary>
    static Transform Rig(Vector3 at)
    {
        var root = new GameObject("Actor");
        root.Transform.Position = at;
        Transform Bone(string n, Transform parent, float x, float y)
        {
            var go = new GameObject(n);
            go.Transform.SetParent(parent, false);
            // Sets the world position after parenting, so x and y count from the actor's root and
            // not from the parent bone. The left lower arm at x = -0.47 is thus 0.27 out from its
            // upper arm at -0.2.
            go.Transform.Position = at + new Vector3(x, y, 0);
            return go.Transform;
        }
        var hips = Bone("Hips", root.Transform, 0, 1.0f);
        var spine = Bone("Spine", hips, 0, 1.15f);
        var chest = Bone("Chest", spine, 0, 1.35f);
        var neck = Bone("Neck", chest, 0, 1.55f);
        Bone("Head", neck, 0, 1.65f);
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var ua = Bone(side + "UpperArm", chest, 0.2f * s, 1.5f);
            var la = Bone(side + "LowerArm", ua, 0.47f * s, 1.5f);
            Bone(side + "Hand", la, 0.72f * s, 1.5f);
            var ul = Bone(side + "UpperLeg", hips, 0.1f * s, 0.95f);
            var ll = Bone(side + "LowerLeg", ul, 0.1f * s, 0.5f);
            Bone(side + "Foot", ll, 0.1f * s, 0.08f);
        }
        return root.Transform;
    }

    /// <summary>
    /// Serves all three setups, as each stores its host in the same field.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
