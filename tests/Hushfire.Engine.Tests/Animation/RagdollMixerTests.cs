/*
 * Checks how a RagdollMixer passes a humanoid's pose between its animated body and a separate
 * ragdoll skeleton. xUnit builds a new instance for each test, so the constructor supplies a fresh
 * walking figure every time. A test changes the mixer's state or switches components off, steps
 * the host, then compares the paired bones through AssertSamePlace. The step between change and
 * check matters, because poses are carried over while frames run.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Animation;

public sealed class RagdollMixerTests : EngineTest
{
    readonly GameObject figure;
    readonly Transform body;
    readonly Transform ragdoll;
    readonly Animator animator;
    readonly RagdollMixer mixer;

    public RagdollMixerTests() : base(testContent: false)
    {
        figure = EngineObject.Instantiate(Resources.LoadTemplate("Prefabs/Humanoid")!);
        body = figure.Transform.Find("Body")!;
        ragdoll = figure.Transform.Find("Ragdoll")!;
        // the mixer alone: the tests move the ragdoll's bones themselves, as the physics would
        EngineObject.DestroyImmediate(ragdoll.GetComponent<Ragdoll>());
        animator = body.GetComponent<Animator>()!;
        mixer = body.GetComponent<RagdollMixer>()!;
        // Walking takes the pose away from rest, so a ragdoll that simply stayed at rest could not
        // pass for one that follows.
        animator.SetBool("isWalking", true);
        Host.Step(20);
    }

    static void AssertSamePlace(Transform a, Transform b, float tolerance = 1e-3f)
    {
        // `tolerance` loosens the position check alone; the angle below has its own fixed limit.
        Assert.True(Vector3.Distance(a.Position, b.Position) < tolerance, $"{a.Path} at {a.Position}, {b.Path} at {b.Position}");
        Assert.True(Rotation.Angle(a.Rotation, b.Rotation) < 0.5f, $"{a.Path} turned away from {b.Path}");
    }

    [Fact]
    public void While_animated_the_ragdoll_follows_the_animated_pose()
    {
        Assert.Equal(RagdollMixer.AnimatedState, mixer.State);
        foreach (var (animated, bone) in mixer.Pairs) AssertSamePlace(animated, bone);
        // The walk moved the legs away from rest, and the ragdoll's legs with them.
        Assert.NotEqual(0f, ragdoll.Find("LeftLowerLeg")!.Position.Z, 2);
    }

    [Fact]
    public void Dead_blends_the_body_into_the_ragdoll_pose_then_follows_it()
    {
        string? told = null;
        mixer.StateChanged += (_, s) => told = s;
        mixer.BlendDuration = 0.5f;
        mixer.Transition("dead");
        // No frame has run since Transition, so StateChanged must be raised inside the call
        // itself.
        Assert.Equal("dead", told);
        Assert.True(mixer.IsRagdoll);

        // What the physics would do: the ragdoll is thrown a metre aside and the hips turn over.
        var hips = ragdoll.Find("Hips")!;
        var animatedHips = body.FindDeep("Hips")!;
        Host.Step();
        var shown = animatedHips.Position;
        foreach (var bone in ragdoll.Children) bone.Position += new Vector3(1, 0, 0);
        hips.Rotation = Rotation.Euler(90, 0, 0);
        // At 30 frames a second the 0.5 s blend takes 15 frames. With the single step above this
        // makes 8, a weight near 8/15 = 0.53.
        Host.Step(7);

        // About halfway over: neither the animated place nor the ragdoll's.
        float x = animatedHips.Position.X - shown.X;
        Assert.InRange(x, 0.3f, 0.7f);
        Assert.InRange(mixer.RagdollWeight, 0.4f, 0.6f);

        // 18 frames in all, past the 15 of the blend, so the weight has to stop at exactly 1.
        Host.Step(10);
        Assert.Equal(1f, mixer.RagdollWeight);
        foreach (var (animated, bone) in mixer.Pairs) AssertSamePlace(animated, bone);

        // The ragdoll's bones are the physics' now: nothing pulls them back to the animation.
        Assert.Equal(shown.X + 1f, hips.Position.X, 2);
    }

    [Fact]
    public void Switched_off_while_animated_it_leaves_the_ragdoll_be_and_follows_again_when_switched_on()
    {
        var leg = ragdoll.Find("LeftLowerLeg")!;
        mixer.Enabled = false;
        var left = leg.Position;
        // The animator stays on and the walk plays on, so a leg that keeps its exact place shows
        // that the mixer was what moved it.
        Host.Step(15);
        Assert.Equal(left, leg.Position);

        mixer.Enabled = true;
        Host.Step();
        foreach (var (animated, bone) in mixer.Pairs) AssertSamePlace(animated, bone);
        Assert.NotEqual(left, leg.Position);
    }

    [Fact]
    public void A_body_handed_to_its_ragdoll_keeps_following_it_when_the_mixer_and_animator_are_switched_off()
    {
        // With no blend time, one step completes the handover.
        mixer.BlendDuration = 0f;
        mixer.BeginRagdoll();
        Host.Step();
        mixer.Enabled = false;
        animator.Enabled = false;

        var head = ragdoll.Find("Head")!;
        // Head and hips move by different offsets, so a body that merely hung from the hips would
        // put its head in the wrong place.
        head.Position += new Vector3(0, -1, 0.5f);
        ragdoll.Find("Hips")!.Position += new Vector3(0, -0.5f, 0);
        Host.Step();
        AssertSamePlace(body.FindDeep("Head")!, head);
    }

    [Fact]
    public void Unknown_state_is_refused_and_going_back_to_animated_follows_the_animation_again()
    {
        mixer.Transition("flying");
        Assert.Equal(RagdollMixer.AnimatedState, mixer.State);
        Assert.Single(Logs.Warnings, w => w.Contains("'flying'"));

        mixer.BeginRagdoll();
        Host.Step(20);
        mixer.BeginAnimated();
        // The return must be complete within two frames.
        Host.Step(2);
        foreach (var (animated, bone) in mixer.Pairs) AssertSamePlace(animated, bone);
    }
}
