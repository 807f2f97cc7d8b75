/*
 * Checks how ParticleSystem emits, moves, colours, stops and reports its end. Most tests build a
 * system in code through NewSystem, often made a single burst by BurstOnly, then step the host and
 * look at the live particles. The host runs 30 frames a second, and a particle born in a frame has
 * age zero in it, so an age of one second takes 31 steps. Seeds are fixed, so the random parts
 * repeat from run to run.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Particles;

/// <summary>Counts the stop message a system sends with the callback stop action.</summary>
public sealed class StopListener : Behaviour
{
    public int Stops;
    /// <summary>
    /// Nothing here calls this; the engine finds the private method by its name when the system
    /// ends.
    /// </summary>
    void OnParticleSystemStopped() => Stops++;
}

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// Builds the object inactive, applies the settings and only then activates it, because a
    /// system that plays on awake would otherwise start with its defaults. The seed is set before
    /// setup runs, so a test can replace it.
    /// </summary>
    static ParticleSystem NewSystem(Action<ParticleSystem>? setup = null, string name = "Fx")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.AutoRandomSeed = false;
        ps.RandomSeed = 5;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Makes all particles appear together at time zero and share one lifetime, so their number and
    /// age are known at any frame.
    /// </summary>
    static void BurstOnly(ParticleSystem ps, int count, float lifetime)
    {
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.StartLifetime = lifetime;
        // The default rate would add particles of its own beside the burst.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, count));
    }

    [Fact]
    public void BurstWithDestroyWhenDoneDestroysItsObjectAfterTheLifetime()
    {
        Host.LoadScene("ParticleBurst");
        var ps = GameObject.Find("Impact")!.GetComponent<ParticleSystem>()!;
        Host.Step();
        Assert.Equal(12, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(new Color(1, 0.5f, 0, 1), p.Color));
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Lifetime, 0.5f, 1.0f));
        // The shortest lifetime is 0.5 s, so all are still alive at this point; the second wait
        // passes the longest, 1 s.
        Host.StepSeconds(0.4);
        Assert.True(ps.IsAlive());
        Assert.False(ps.IsEmitting);
        Host.StepSeconds(0.7);
        Assert.False(ps.GameObject.IsAlive());
        Assert.Empty(Logs.Errors);
    }

    [Theory]
    [InlineData(10f, 1000, 10)]
    [InlineData(30f, 1000, 30)]
    [InlineData(100f, 25, 25)]
    public void RateOverTimeEmitsPerSecondUpToTheCap(float rate, int max, int expected)
    {
        var ps = NewSystem(p =>
        {
            // Longer than the test, so no particle dies and the count equals the number emitted.
            p.StartLifetime = 10f;
            p.Emission.RateOverTime = rate;
            p.MaxParticles = max;
        });
        Host.Step(30);
        // Rate times one second, or the cap if lower: 100 a second with room for 25 gives 25. One
        // less is accepted, as the last particle may fall just after the final frame.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void LoopingRepeatsBurstsEachCycleAndANonLoopingSystemStops()
    {
        var looping = NewSystem(p =>
        {
            p.Duration = 0.5f;
            p.StartLifetime = 10f;
            p.Emission.RateOverTime = 0f;
            p.Emission.Bursts.Add(new ParticleBurst(0.1f, 3) { Cycles = 2, Interval = 0.2f });
        });
        var once = NewSystem(p => BurstOnly(p, 4, 0.3f), "Once");
        // Bursts fall at 0.1 and 0.3 s of each 0.5 s cycle, so at 0.1, 0.3, 0.6 and 0.8 s. The
        // next would come at 1.1 s, just after this wait.
        Host.StepSeconds(1.05);
        Assert.Equal(12, looping.ParticleCount); // two cycles of two bursts of three
        Assert.True(looping.IsPlaying);
        Assert.False(once.IsPlaying);
        Assert.True(once.IsStopped);
        Assert.Equal(0, once.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleStopBehavior.StopEmitting, true)]
    [InlineData(ParticleStopBehavior.StopEmittingAndClear, false)]
    public void StopKeepsOrClearsTheLiveParticles(ParticleStopBehavior behavior, bool keepsParticles)
    {
        var ps = NewSystem(p => p.StartLifetime = 1f);
        Host.Step(15);
        int before = ps.ParticleCount;
        Assert.True(before > 0);
        ps.Stop(behavior: behavior);
        Assert.Equal(keepsParticles ? before : 0, ps.ParticleCount);
        // A system that only stopped emitting still counts as playing until its last particle
        // dies; clearing ends it at once.
        Assert.Equal(keepsParticles, ps.IsPlaying);
        Host.Step(10);
        Assert.True(ps.ParticleCount <= before); // nothing new
        // Longer than the 1 s lifetime, so even the youngest particle is gone.
        Host.StepSeconds(1.1);
        Assert.False(ps.IsAlive());
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void DisableAndCallbackStopActions()
    {
        var disabled = NewSystem(p => { BurstOnly(p, 2, 0.2f); p.StopAction = ParticleStopAction.Disable; });
        var called = NewSystem(p => { BurstOnly(p, 2, 0.2f); p.StopAction = ParticleStopAction.Callback; }, "Called");
        // Added after activation but before the first step, so it is in place when the system
        // ends.
        var listener = called.GameObject.AddComponent<StopListener>();
        Host.StepSeconds(0.5);
        Assert.False(disabled.GameObject.ActiveSelf);
        Assert.True(disabled.GameObject.IsAlive());
        Assert.Equal(1, listener.Stops);
        // Runs on past the end to show that the message is sent once and not on each frame after
        // it.
        Host.StepSeconds(0.5);
        Assert.Equal(1, listener.Stops);
    }

    [Fact]
    public void AFixedSeedGivesTheSameParticles()
    {
        // Runs one system from birth to a fixed frame and returns its particle positions. The
        // object is destroyed before the next run, so the seed is the only thing that differs.
        Vector3[] Run(int seed)
        {
            var ps = NewSystem(p =>
            {
                p.RandomSeed = seed;
                p.StartSpeed = new MinMaxFloat(1f, 5f);
                p.Shape.Type = ParticleShapeType.Sphere;
            }, "Seeded" + seed);
            Host.Step(20);
            var result = ps.Particles.ToArray().Select(x => x.Position).ToArray();
            EngineObject.DestroyImmediate(ps.GameObject);
            return result;
        }
        var a = Run(3);
        var b = Run(3);
        var c = Run(4);
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void GravityPullsDownAndVelocityOverLifetimeDrifts()
    {
        var falling = NewSystem(p =>
        {
            BurstOnly(p, 1, 5f);
            // With no speed and no shape the particle starts at rest at the origin, so all
            // movement comes from the module under test.
            p.StartSpeed = 0f;
            p.Shape.Enabled = false;
            p.GravityModifier = 1f;
        });
        var drifting = NewSystem(p =>
        {
            BurstOnly(p, 1, 5f);
            p.StartSpeed = 0f;
            p.Shape.Enabled = false;
            p.VelocityOverLifetime.Enabled = true;
            p.VelocityOverLifetime.Linear = new Vector3(2, 0, 0);
        }, "Drift");
        Host.Step(31); // born in the first frame, then one second
        float y = falling.Particles[0].Position.Y;
        // The exact fall is 4.905 m. Adding it up in 30 steps gives a little more or less
        // depending on whether speed or position is updated first, about 5.07 or 4.74, and the
        // band takes both.
        Assert.InRange(y, -0.5f * 9.81f * 1.1f, -0.5f * 9.81f * 0.95f);
        // Speed grows by the same amount each step, so it has no such error and can be checked
        // closely.
        Assert.Equal(-9.81f, falling.Particles[0].Velocity.Y, 2);
        Assert.Equal(2f, drifting.Particles[0].Position.X, 3);
        Assert.Equal(Vector3.Zero, drifting.Particles[0].Velocity); // drift is not kept as velocity
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void LocalParticlesMoveWithTheObjectWorldOnesStay(ParticleSimulationSpace space, float worldX)
    {
        var ps = NewSystem(p =>
        {
            BurstOnly(p, 1, 5f);
            p.StartSpeed = 0f;
            p.Shape.Enabled = false;
            p.SimulationSpace = space;
        });
        Host.Step();
        // Moved after the particle is born, so only the simulation space decides whether it comes
        // along.
        ps.Transform.Position = new Vector3(10, 0, 0);
        Host.Step();
        // ToWorld brings both cases to one frame of reference: a local particle stays at 0 in its
        // own space and so lands at 10.
        Assert.Equal(worldX, ps.ToWorld(ps.Particles[0].Position).X, 4);
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone, 0f, false)]
    [InlineData(ParticleShapeType.Cone, 30f, false)]
    [InlineData(ParticleShapeType.Sphere, 0f, false)]
    [InlineData(ParticleShapeType.Sphere, 0f, true)]
    [InlineData(ParticleShapeType.Hemisphere, 0f, false)]
    [InlineData(ParticleShapeType.Box, 0f, false)]
    public void ShapesPlaceAndAimParticles(ParticleShapeType type, float angle, bool shell)
    {
        var ps = NewSystem(p =>
        {
            BurstOnly(p, 200, 5f);
            p.StartSpeed = 1f;
            p.Shape.Type = type;
            p.Shape.Angle = angle;
            p.Shape.Radius = 2f;
            p.Shape.EmitFromShell = shell;
            p.Shape.BoxSize = new Vector3(1, 2, 3);
        });
        Host.Step(); // born with no age yet: positions are where the shape put them
        foreach (var p in ps.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            switch (type)
            {
                case ParticleShapeType.Cone:
                    // A cone emits from a flat disc at z = 0 and aims along +z, spread by at most
                    // the angle.
                    Assert.Equal(0f, p.Position.Z, 5);
                    Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 2.0001f);
                    Assert.True(MathEx.Angle(dir, Vector3.UnitZ) <= angle + 0.01f);
                    break;
                case ParticleShapeType.Sphere:
                case ParticleShapeType.Hemisphere:
                    if (shell) Assert.Equal(2f, p.Position.Length(), 3);
                    else Assert.True(p.Position.Length() <= 2.0001f);
                    // Particles fly straight out from the centre, so direction and position must
                    // point the same way.
                    Assert.True(Vector3.Dot(dir, Vector3.Normalize(p.Position)) > 0.999f);
                    if (type == ParticleShapeType.Hemisphere) Assert.True(p.Position.Z >= 0f);
                    break;
                case ParticleShapeType.Box:
                    // The box is centred on the object, so the limits are half of the size (1, 2,
                    // 3).
                    Assert.True(MathF.Abs(p.Position.X) <= 0.5f && MathF.Abs(p.Position.Y) <= 1f && MathF.Abs(p.Position.Z) <= 1.5f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
            }
        }
        // The check in the loop would also pass if all particles flew along the axis; at least one
        // of the 200 must use the outer half of the angle.
        if (type == ParticleShapeType.Cone && angle > 0)
            Assert.Contains(ps.Particles.ToArray(), p => MathEx.Angle(Vector3.Normalize(p.Velocity), Vector3.UnitZ) > angle * 0.5f);
    }

    [Fact]
    public void ColourAndSizeChangeOverTheLife()
    {
        var ps = NewSystem(p =>
        {
            BurstOnly(p, 1, 1f);
            p.StartSize = 2f;
            p.StartColor = new MinMaxColor(new Color(1, 0, 0, 1));
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.Gradient = new ColorGradient(new GradientKey(0, Color.White), new GradientKey(1, new Color(1, 1, 1, 0)));
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Curve = AnimationCurve.Linear(0, 1, 1, 0);
        });
        Host.Step(16); // half a second old
        var particle = ps.Particles[0];
        Assert.Equal(0.5f, particle.NormalizedAge, 3);
        // The gradient is multiplied with the start colour: red times white at half alpha gives
        // red at 0.5. Only alpha is rounded, as it is the one channel that was interpolated.
        Assert.Equal(new Color(1, 0, 0, 0.5f), particle.Color with { A = MathF.Round(particle.Color.A, 3) });
        // The curve gives 0.5 at half the life, and 0.5 times the start size of 2 is 1.
        Assert.Equal(1f, particle.Size, 3);
    }

    [Fact]
    public void PauseFreezesStartDelayWaitsAndChildrenFollowTheParent()
    {
        var parent = NewSystem(p => { p.StartLifetime = 1f; p.StartDelay = 0.5f; });
        var childGo = new GameObject("Child");
        childGo.SetActive(false);
        childGo.Transform.SetParent(parent.Transform);
        var child = childGo.AddComponent<ParticleSystem>();
        // Keeps the child silent until its parent is told to play, so that its start can be traced
        // to that call.
        child.PlayOnAwake = false;
        childGo.SetActive(true);

        Host.StepSeconds(0.4);
        Assert.Equal(0, parent.ParticleCount);
        // This makes 0.7 s in all, so the delay of 0.5 s is over and emission has run for about
        // 0.2 s.
        Host.StepSeconds(0.3);
        Assert.True(parent.ParticleCount > 0);
        Assert.False(child.IsPlaying);

        parent.Pause();
        // ToArray takes a copy, so the later comparison is with the state at the moment of the
        // pause.
        var frozen = parent.Particles.ToArray();
        Host.Step(5);
        Assert.Equal(frozen, parent.Particles.ToArray());
        Assert.True(parent.IsPaused);

        // Play resumes the paused parent and starts the child as well; stopping with a clear
        // reaches the child in the same way.
        parent.Play();
        Assert.True(child.IsPlaying);
        Host.Step(5);
        Assert.True(child.ParticleCount > 0);
        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.ParticleCount);
        // Now only the child runs. The parent counts as alive through it by default, but not when
        // children are left out.
        child.Play(withChildren: false);
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));
    }
}
