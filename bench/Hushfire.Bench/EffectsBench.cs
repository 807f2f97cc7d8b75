/*
 * Times one headless engine frame under three separate loads: tweens, particle systems, and actors
 * that each carry a state machine and a behaviour tree. Each benchmark names its own setup through
 * Target, so the loads never share a scene. A setup calls Start for a new host, fills the scene
 * and steps it before timing begins, which keeps first-frame work out of the result.
 */
using BenchmarkDotNet.Attributes;
using Hushfire.Engine;
using Hushfire.Engine.BehaviourTrees;
using Wait = Hushfire.Engine.BehaviourTrees.Wait;

namespace Hushfire.Bench;

/// <summary>One frame of the effect systems at a busy moment: tweens, particles, state machines and trees.</summary>
[MemoryDiagnoser]
public class EffectsBench
{
    HeadlessHost host = null!;
    StateMachine[] machines = Array.Empty<StateMachine>();

    [GlobalSetup(Target = nameof(TweensFrame))]
    public void SetupTweens()
    {
        Start();
        for (int i = 0; i < 1000; i++)
        {
            var t = new GameObject("T" + i).Transform;
            // A 2 s tween would soon be over; looping back and forth keeps all 1,000 at work in
            // the measured frames.
            t.TweenMoveX(10f, 2f).SetLoops(-1, LoopType.Yoyo);
        }
        host.Step();
    }

    [GlobalSetup(Target = nameof(ParticlesFrame))]
    public void SetupParticles()
    {
        Start();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Fx" + i);
            // Kept inactive while it is configured, so the system first becomes active with its
            // final settings.
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.Emission.RateOverTime = 250f;
            ps.StartLifetime = 2f;
            ps.GravityModifier = 1f;
            ps.ColorOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Enabled = true;
            go.SetActive(true);
        }
        // 250 particles a second living 2 s level off at 250 * 2 = 500. The steps must cover those
        // 2 s, or the load would still be growing while it is measured.
        host.Step(90); // 500 live particles each
    }

    [GlobalSetup(Target = nameof(MachinesAndTreesFrame))]
    public void SetupAi()
    {
        Start();
        var list = new List<StateMachine>();
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Actor" + i);
            go.SetActive(false);
            var m = go.AddComponent<StateMachine>();
            m.Variables = new() { new IntVariable { Name = "HitPart" } };
            // The two states hand over to each other each time their wait finishes, so no machine
            // comes to rest.
            m.States = new()
            {
                new FsmState { Name = "Idle", Actions = { new WaitAction { Time = 0.1f } }, Transitions = { new FsmTransition("FINISHED", "Look") } },
                new FsmState { Name = "Look", Actions = { new WaitAction { Time = 0.1f } }, Transitions = { new FsmTransition("FINISHED", "Idle") } },
            };
            var tree = go.AddComponent<BehaviourTree>();
            // Nothing here sends "death", so the work falls to the repeated pair of waits, which
            // starts over after about 0.15 s.
            tree.Root = new Selector
            {
                Children =
                {
                    new OnEvent { Event = "death", Child = new Idle() },
                    new Repeat { Child = new Sequence { Children = { new Wait { Duration = new FloatRef(0.1f) }, new Wait { Duration = new FloatRef(0.05f) } } } },
                },
            };
            go.SetActive(true);
            list.Add(m);
        }
        machines = list.ToArray();
        host.Step();
    }

    /// <summary>
    /// Must run before a setup creates its first GameObject, since the objects need a host to live
    /// in.
    /// </summary>
    void Start()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
    }

    [Benchmark]
    public void TweensFrame() => host.Step();

    [Benchmark]
    public void ParticlesFrame() => host.Step();

    [Benchmark]
    public void MachinesAndTreesFrame()
    {
        // The frame counter moves the event on to another machine each frame: with 100 machines,
        // frame 250 picks index 50. Neither state has a transition for "Hit Box", so this adds the
        // cost of an event that changes no state.
        machines[Time.FrameCount % machines.Length].SendEvent("Hit Box");
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
