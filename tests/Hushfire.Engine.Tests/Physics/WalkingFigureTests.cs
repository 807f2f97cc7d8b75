using System.Numerics;
using Hushfire.Engine;
using Xunit;
using PhysicsApi = Hushfire.Engine.Physics;

namespace Hushfire.Engine.Tests.Physics;

/// <summary>
/// A walking humanoid with hit boxes on its animated bones, as the game's people carry: the physics keeps
/// its hit boxes and kinematic ragdoll bones as one box and brings them up to date only when looked at.
/// </summary>
public sealed class WalkingFigureTests : EngineTest
{
    const float Speed = 1.5f; // metres a second along +X
    readonly GameObject figure;
    readonly Transform body;
    readonly RagdollMixer mixer;
    readonly Ragdoll ragdoll;

    static readonly string[] HitBoxBones = { "Head", "Hips", "LeftLowerLeg", "RightUpperArm" };

    public WalkingFigureTests() : base(testContent: false)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        figure = EngineObject.Instantiate(Resources.LoadTemplate("Prefabs/Humanoid")!);
        body = figure.Transform.Find("Body")!;
        mixer = body.GetComponent<RagdollMixer>()!;
        ragdoll = figure.Transform.Find("Ragdoll")!.GetComponent<Ragdoll>()!;
        foreach (var name in HitBoxBones)
        {
            var hitBox = body.FindDeep(name)!.GameObject.AddComponent<BoxCollider>();
            hitBox.Size = new Vector3(0.12f, 0.12f, 0.12f);
        }
        body.GetComponent<Animator>()!.SetBool("isWalking", true);
        Host.Step(2);
        Assert.Equal(1, PhysicsWorld.Instance.ParkedGroupCount);
    }

    void Walk(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            figure.Transform.Position += new Vector3(Speed * (float)Host.FrameSeconds, 0, 0);
            Host.Step();
        }
    }

    IEnumerable<Collider> FigureColliders => figure.GetComponentsInChildren<Collider>();

    /// <summary>The colliders a ray from the side meets, as the world finds them.</summary>
    static HashSet<Collider> WorldHits(Ray ray) => PhysicsApi.RaycastAll(ray, 20f).Select(h => h.Collider).ToHashSet();

    [Theory]
    [InlineData("Head")]
    [InlineData("Hips")]
    [InlineData("LeftLowerLeg")]
    [InlineData("RightUpperArm")]
    public void Rays_meet_the_hit_boxes_and_ragdoll_bones_where_the_walking_figure_is_now(string bone)
    {
        var animated = body.FindDeep(bone)!;
        var ragdollBone = ragdoll.GetBone(bone)!;
        for (int round = 0; round < 6; round++)
        {
            // far enough between looks for the figure to leave any box it had
            Walk(20);
            var at = animated.Position;
            var ray = new Ray(at + new Vector3(0, 0, -5), Vector3.UnitZ);
            var found = WorldHits(ray);
            Assert.Contains(animated.GetComponent<BoxCollider>()!, found);
            Assert.Contains(ragdollBone.Collider!, found);
            // the ragdoll bone was put on the animated one for the look
            Assert.True(Vector3.Distance(ragdollBone.Transform.Position, at) < 1e-3f, $"round {round}: {ragdollBone.Transform.Position} against {at}");
            // and the world misses none of the figure's colliders that the ray meets on its own
            foreach (var c in FigureColliders)
                Assert.Equal(c.Raycast(ray, out _, 20f), found.Contains(c));
        }
        Assert.True(figure.Transform.Position.X > 2.5f);
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void A_figure_handed_to_its_ragdoll_starts_from_the_animated_pose_and_carries_on_with_its_walk()
    {
        // nothing looks at the figure all this while
        Walk(45);
        mixer.BeginRagdoll();
        Assert.True(ragdoll.IsDynamic);
        foreach (var (animated, bone) in mixer.Pairs)
            Assert.True(Vector3.Distance(animated.Position, bone.Position) < 1e-3f, $"{bone.Name} at {bone.Position}, {animated.Name} at {animated.Position}");
        Host.Step();
        var hips = ragdoll.GetBody("Hips")!;
        Assert.True(hips.Velocity.X > 0.5f * Speed && hips.Velocity.X < 2f * Speed, $"hips move at {hips.Velocity}");
        Assert.Equal(0, PhysicsWorld.Instance.ParkedGroupCount);
    }

    [Fact]
    public void Triggers_and_loose_boxes_on_the_way_still_meet_the_figure()
    {
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(2f, 1.3f, 0);
        var volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(1, 2.4f, 1);
        volume.IsTrigger = true;
        zone.AddComponent<Rigidbody>().IsKinematic = true;
        var probe = zone.AddComponent<PhysicsProbe>();
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(4f, 0.2f, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        crate.AddComponent<Rigidbody>().Mass = 0.5f;
        Host.Step(30); // the crate settles and falls asleep
        var rest = crate.Transform.Position;

        Walk(5 * 30);
        Assert.True(figure.Transform.Position.X > 6f);
        var entered = probe.Events.Where(e => e.StartsWith("TriggerEnter:")).Select(e => e[13..]).ToHashSet();
        var left = probe.Events.Where(e => e.StartsWith("TriggerExit:")).Select(e => e[12..]).ToHashSet();
        Assert.Contains("Head", entered);
        Assert.Contains("Hips", entered);
        // each bone that went in came out again once the figure walked on
        Assert.True(entered.SetEquals(left), $"in: {string.Join(",", entered)}; out: {string.Join(",", left)}");
        Assert.True(Vector3.Distance(crate.Transform.Position, rest) > 0.1f, $"the crate stayed at {crate.Transform.Position}");

        // put into the zone and taken far away in one frame each: in, then out again
        probe.Events.Clear();
        figure.Transform.Position = new Vector3(2f, 0, 0);
        Host.Step(3);
        Assert.Contains("TriggerEnter:Head", probe.Events);
        figure.Transform.Position = new Vector3(40f, 0, 0);
        Host.Step(3);
        Assert.Contains("TriggerExit:Head", probe.Events);
        Assert.Equal(probe.Count("TriggerEnter:Hips"), probe.Count("TriggerExit:Hips"));
    }

    [Fact]
    public void A_hit_box_switched_off_leaves_the_figure_and_the_rest_still_answer_rays()
    {
        var head = body.FindDeep("Head")!;
        var hips = body.FindDeep("Hips")!;
        head.GetComponent<BoxCollider>()!.Enabled = false;
        Walk(30);
        var found = WorldHits(new Ray(head.Position + new Vector3(0, 0, -5), Vector3.UnitZ));
        Assert.DoesNotContain(head.GetComponent<BoxCollider>()!, found);
        Assert.Contains(ragdoll.GetBone("Head")!.Collider!, found);
        Assert.Contains(hips.GetComponent<BoxCollider>()!, WorldHits(new Ray(hips.Position + new Vector3(0, 0, -5), Vector3.UnitZ)));

        // switched on again it is a collider of its own, still found where the head is
        head.GetComponent<BoxCollider>()!.Enabled = true;
        Walk(30);
        Assert.Contains(head.GetComponent<BoxCollider>()!, WorldHits(new Ray(head.Position + new Vector3(0, 0, -5), Vector3.UnitZ)));

        EngineObject.Destroy(figure);
        Host.Step();
        Assert.Equal(0, PhysicsWorld.Instance.ParkedGroupCount);
        Assert.DoesNotContain(PhysicsApi.RaycastAll(new Ray(head.Position + new Vector3(0, 0, -5), Vector3.UnitZ), 20f), h => h.Collider.Name != "Ground");
        Assert.Empty(Logs.Warnings);
    }
}
