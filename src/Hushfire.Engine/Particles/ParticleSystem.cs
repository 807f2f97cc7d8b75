/*
 * Simulates particles on the CPU and leaves drawing to whoever reads the live ones. Play or Emit
 * puts a system on the list of the shared ParticleSimulation, whose Update calls Step on it once
 * per frame. Step uses up the start delay, ages and moves the existing particles, emits new ones
 * by rate and bursts, and finishes the system once emission is over and the buffer is empty. Spawn
 * adds to the front part of one array, UpdateParticles removes from it, and count marks where the
 * live part ends. The flags playing, emitting and paused decide which of these stages run.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// A headless particle simulation: emission by rate and bursts from a shape, start values, gravity
/// and changes over each particle's life. The live particles are readable for drawing. A system
/// plays for <see cref="Duration"/> seconds (again and again when looping); once it has stopped
/// emitting and its last particle has died it stops and runs its <see cref="StopAction"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>
    /// World-space acceleration in metres per second squared. It acts only in proportion to
    /// GravityModifier, which starts at 0, so particles do not fall until that is set.
    /// </summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [Serialized] public float Duration { get; set; } = 5f;
    [Serialized] public bool Looping { get; set; } = true;
    [Serialized] public float StartDelay { get; set; }
    /// <summary>
    /// Assigning null puts the default back, here and in the other object-valued settings, so the
    /// simulation can call Evaluate or read the modules without null checks.
    /// </summary>
    [Serialized] public MinMaxFloat StartLifetime { get => startLifetime; set => startLifetime = value ?? new(5f); }
    [Serialized] public MinMaxFloat StartSpeed { get => startSpeed; set => startSpeed = value ?? new(5f); }
    [Serialized] public MinMaxFloat StartSize { get => startSize; set => startSize = value ?? new(1f); }
    /// <summary>Degrees.</summary>
    [Serialized] public MinMaxFloat StartRotation { get => startRotation; set => startRotation = value ?? new(0f); }
    [Serialized] public MinMaxColor StartColor { get => startColor; set => startColor = value ?? new(); }
    [Serialized] public float GravityModifier { get; set; }
    [Serialized] public ParticleSimulationSpace SimulationSpace { get; set; }
    [Serialized] public float SimulationSpeed { get; set; } = 1f;
    [Serialized] public bool UseUnscaledTime { get; set; }
    [Serialized] public bool PlayOnAwake { get; set; } = true;
    /// <summary>
    /// Lowering the limit while particles live removes none of them; Spawn just refuses new ones
    /// until deaths bring the count below it.
    /// </summary>
    [Serialized] public int MaxParticles { get => maxParticles; set => maxParticles = Math.Clamp(value, 0, 100_000); }
    [Serialized] public ParticleStopAction StopAction { get; set; }
    /// <summary>When false, every Play starts the random sequence from <see cref="RandomSeed"/>.</summary>
    [Serialized] public bool AutoRandomSeed { get; set; } = true;
    [Serialized] public int RandomSeed { get; set; }

    [Serialized] public ParticleEmission Emission { get => emission; set => emission = value ?? new(); }
    [Serialized] public ParticleShape Shape { get => shape; set => shape = value ?? new(); }
    [Serialized] public ParticleVelocityOverLifetime VelocityOverLifetime { get => velocity; set => velocity = value ?? new(); }
    [Serialized] public ParticleColorOverLifetime ColorOverLifetime { get => colour; set => colour = value ?? new(); }
    [Serialized] public ParticleSizeOverLifetime SizeOverLifetime { get => size; set => size = value ?? new(); }
    [Serialized] public ParticleRotationOverLifetime RotationOverLifetime { get => rotation; set => rotation = value ?? new(); }

    MinMaxFloat startLifetime = new(5f), startSpeed = new(5f), startSize = new(1f), startRotation = new(0f);
    MinMaxColor startColor = new();
    int maxParticles = 1000;
    ParticleEmission emission = new();
    ParticleShape shape = new();
    ParticleVelocityOverLifetime velocity = new();
    ParticleColorOverLifetime colour = new();
    ParticleSizeOverLifetime size = new();
    ParticleRotationOverLifetime rotation = new();

    /// <summary>
    /// Slots 0 to count - 1 are live and the rest hold stale data. The order is not stable, because
    /// a death moves the last particle into the gap.
    /// </summary>
    Particle[] buffer = Array.Empty<Particle>();
    int count;
    /// <summary>
    /// After emission ends, playing stays true while particles remain, so playing without emitting
    /// means the system is draining.
    /// </summary>
    bool playing, emitting, paused;
    /// <summary>
    /// rateCarry keeps the fraction of a particle that the rate has earned but not yet emitted.
    /// </summary>
    float cycleTime, delayLeft, rateCarry, totalTime;
    /// <summary>
    /// For each burst, by its index in Emission.Bursts, how many of its repeats have been used up
    /// in the current cycle.
    /// </summary>
    int[] burstsDone = Array.Empty<int>();
    Rng rng = new(1);

    /// <summary>The live particles, in simulation space (see <see cref="ToWorld"/>).</summary>
    public ReadOnlySpan<Particle> Particles => buffer.AsSpan(0, count);

    public int ParticleCount => count;

    /// <summary>Playing and not paused (true until the last particle has died after emission ended).</summary>
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => playing && paused;
    public bool IsStopped => !playing;
    public bool IsEmitting => playing && emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>Seconds played since Play (the delay not counted).</summary>
    public float TotalTime => totalTime;

    /// <summary>Still emitting or still holding particles, here or (by default) in a child system.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsAliveSelf) return true;
        return withChildren && Children().Any(c => c != this && c.IsAliveSelf);
    }

    bool IsAliveSelf => !IsDestroyed && (IsEmitting || count > 0);

    /// <summary>A point of the simulation space in the world.</summary>
    public Vector3 ToWorld(Vector3 p) => SimulationSpace == ParticleSimulationSpace.World || !HasGameObject
        ? p
        : Transform.Position + Vector3.Transform(p, Transform.Rotation);

    IEnumerable<ParticleSystem> Children() =>
        HasGameObject ? GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: false) : new[] { this };

    IEnumerable<ParticleSystem> Targets(bool withChildren) => withChildren ? Children() : new[] { this };

    public void Play(bool withChildren = true)
    {
        foreach (var s in Targets(withChildren)) s.PlaySelf();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var s in Targets(withChildren)) s.StopSelf(behavior);
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var s in Targets(withChildren)) s.count = 0;
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var s in Targets(withChildren))
            if (s.playing) s.paused = true;
    }

    /// <summary>Emits particles now, as a burst would.</summary>
    public void Emit(int n)
    {
        // Spawn and UpdateParticles read the Transform, so a system without a game object cannot
        // emit.
        if (!HasGameObject || IsDestroyed) return;
        for (int i = 0; i < n; i++)
            if (!Spawn()) break;
        // Tracking is what makes these particles age and die when the system was not started with
        // Play. As playing stays false in that case, no stop action follows their death.
        ParticleSimulation.Instance.Track(this);
    }

    void PlaySelf()
    {
        if (IsDestroyed || !HasGameObject || !GameObject.ActiveInHierarchy) return;
        // Resuming from a pause keeps the timers, the burst counts and the random sequence as they
        // were.
        if (playing && paused)
        {
            paused = false;
            return;
        }
        // Play during emission changes nothing. A draining system does pass this point and starts
        // a new run, with its remaining particles kept.
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        paused = false;
        cycleTime = 0f;
        totalTime = 0f;
        rateCarry = 0f;
        delayLeft = Math.Max(0f, StartDelay);
        // A fresh array of zeros arms each burst again for the new run.
        burstsDone = new int[emission.Bursts.Count];
        rng = AutoRandomSeed ? new Rng(Rng.Shared.Range(int.MinValue, int.MaxValue)) : new Rng(RandomSeed);
        ParticleSimulation.Instance.Track(this);
    }

    void StopSelf(ParticleStopBehavior behavior)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
        if (!playing) return;
        emitting = false;
        paused = false;
        // With nothing left alive the system finishes at once; otherwise Step calls Finish after
        // the last particle has died.
        if (count == 0) Finish();
    }

    void Finish()
    {
        // The flags are cleared before the stop action runs, so a listener that calls Play from
        // the callback starts a new run that is not undone afterwards.
        playing = false;
        emitting = false;
        switch (StopAction)
        {
            case ParticleStopAction.Destroy:
                EngineObject.Destroy(GameObject);
                break;
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.Callback:
                GameObject.SendMessage("OnParticleSystemStopped");
                break;
        }
    }

    /// <summary>One simulation step of the frame.</summary>
    internal void Step()
    {
        // A stopped system still steps while it holds particles, which lets those from Emit or an
        // earlier run live out their time.
        if (paused || (!playing && count == 0)) return;
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Math.Max(0f, SimulationSpeed);
        if (dt <= 0f) return;
        if (playing && delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            // The part of the frame beyond the delay is still simulated: with 0.1 s of delay left
            // and a step of 0.25 s, delayLeft becomes -0.15 and dt 0.15.
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (playing) totalTime += dt;
        // Existing particles move before new ones are emitted, so a newborn keeps age 0 and its
        // start position until the next step.
        UpdateParticles(dt);
        if (playing && emitting) EmitOver(dt);
        if (playing && !emitting && count == 0) Finish();
    }

    void EmitOver(float dt)
    {
        // The floor keeps a zero or negative Duration from giving cycles of no length, with which
        // the loop below would make no progress.
        float duration = Math.Max(0.0001f, Duration);
        float remaining = dt;
        while (remaining > 0f && emitting)
        {
            // A step is cut at the end of the cycle. With Duration 5, cycleTime 4.9 and dt 0.3,
            // the first pass covers 0.1 s and a looping system spends the other 0.2 s in the next
            // cycle.
            float step = Math.Min(remaining, duration - cycleTime);
            float from = cycleTime;
            cycleTime += step;
            remaining -= step;
            if (emission.Enabled)
            {
                // At a rate of 10 and steps of 0.016 s the carry grows by 0.16 a step; the seventh
                // brings it to 1.12, which emits one particle and leaves 0.12.
                rateCarry += Math.Max(0f, emission.RateOverTime.Evaluate(rng)) * step;
                int n = (int)rateCarry;
                // The whole part is taken off even if Spawn then refuses for lack of room, so
                // particles missed at the limit are not made up later.
                rateCarry -= n;
                for (int i = 0; i < n; i++) Spawn();
                FireBursts(from, cycleTime);
            }
            // The small tolerance absorbs rounding in the summed time, which could otherwise leave
            // a sliver of a cycle to run.
            if (cycleTime >= duration - 1e-6f)
            {
                if (Looping)
                {
                    cycleTime = 0f;
                    Array.Clear(burstsDone);
                }
                else
                {
                    cycleTime = duration;
                    emitting = false;
                }
            }
        }
    }

    void FireBursts(float from, float to)
    {
        // The burst list can change length during play; resizing keeps the counts of the indices
        // that remain and starts added ones at 0.
        if (burstsDone.Length != emission.Bursts.Count) Array.Resize(ref burstsDone, emission.Bursts.Count);
        for (int b = 0; b < emission.Bursts.Count; b++)
        {
            var burst = emission.Bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            while (burstsDone[b] < cycles)
            {
                // Time 1, Interval 0.5 and 3 cycles give repeats at 1, 1.5 and 2 s. A long step
                // fires each repeat that has come due.
                float at = burst.Time + burstsDone[b] * Math.Max(0.0001f, burst.Interval);
                if (at > to) break;
                // Counted before the probability roll, so a failed roll uses up its repeat instead
                // of being rolled again until it succeeds.
                burstsDone[b]++;
                if (burst.Probability < 1f && rng.Value > burst.Probability) continue;
                // MaxCount matters only when it is above Count; otherwise the burst emits exactly
                // Count.
                int n = burst.MaxCount > burst.Count ? rng.Range(burst.Count, burst.MaxCount + 1) : burst.Count;
                for (int i = 0; i < n; i++)
                    if (!Spawn()) break;
            }
        }
    }

    bool Spawn()
    {
        // A full system is the one case that returns false, which tells bursts and Emit to stop
        // trying.
        if (count >= maxParticles) return false;
        // Capacity doubles from 16 and is capped by the limit: for 1000 it goes 16, 32 and so on
        // to 512, then 1000.
        if (count == buffer.Length) Array.Resize(ref buffer, Math.Min(maxParticles, Math.Max(16, buffer.Length * 2)));
        var (pos, dir) = SampleShape();
        // In world space the emitter's pose is applied once, at birth, so moving the emitter later
        // leaves the particle behind. Otherwise the values stay relative and ToWorld applies the
        // current pose.
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var rot = Transform.Rotation;
            pos = Transform.Position + Vector3.Transform(pos, rot);
            dir = Vector3.Transform(dir, rot);
        }
        float s = startSize.Evaluate(rng);
        var c = startColor.Evaluate(rng);
        // Size and Color already include their curves at life 0, so a particle drawn before its
        // first update looks right. Changing the order of the random draws can change what a fixed
        // RandomSeed produces.
        buffer[count++] = new Particle
        {
            Position = pos,
            Velocity = dir * startSpeed.Evaluate(rng),
            Rotation = startRotation.Evaluate(rng),
            AngularVelocity = rotation.Enabled ? rotation.AngularVelocity.Evaluate(rng) : 0f,
            StartSize = s,
            Size = s * (size.Enabled ? size.Curve.Evaluate(0f) : 1f),
            StartColor = c,
            Color = colour.Enabled ? c * colour.Gradient.Evaluate(0f) : c,
            Lifetime = Math.Max(0.0001f, startLifetime.Evaluate(rng)),
            Age = 0f,
        };
        return true;
    }

    (Vector3 pos, Vector3 dir) SampleShape()
    {
        Vector3 pos, dir;
        if (!shape.Enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
        }
        else switch (shape.Type)
        {
            case ParticleShapeType.Cone:
            {
                var q = rng.InsideUnitCircle();
                float r = q.Length();
                // The tilt grows with the distance from the axis: at Angle 30 a point halfway out
                // leaves at 15 degrees, and one at the centre goes straight along +Z.
                float angle = Math.Clamp(shape.Angle, 0f, 90f) * MathEx.Deg2Rad * r;
                var radial = r > 1e-6f ? q / r : Vector2.Zero;
                pos = new Vector3(q * Math.Max(0f, shape.Radius), 0f);
                dir = new Vector3(radial * MathF.Sin(angle), MathF.Cos(angle));
                break;
            }
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                var p = rng.InsideUnitSphere();
                // A point almost at the centre has no usable direction, and normalising a zero
                // vector would give NaN.
                if (p.LengthSquared() < 1e-8f) p = Vector3.UnitZ;
                // Mirroring the lower half keeps the points evenly spread over the half facing +Z.
                if (shape.Type == ParticleShapeType.Hemisphere) p.Z = MathF.Abs(p.Z);
                dir = Vector3.Normalize(p);
                pos = (shape.EmitFromShell ? dir : p) * Math.Max(0f, shape.Radius);
                break;
            }
            case ParticleShapeType.Box:
                pos = new Vector3(rng.Range(-0.5f, 0.5f), rng.Range(-0.5f, 0.5f), rng.Range(-0.5f, 0.5f)) * shape.BoxSize;
                dir = Vector3.UnitZ;
                break;
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
        }
        if (shape.Enabled && (shape.Rotation != Vector3.Zero || shape.Position != Vector3.Zero))
        {
            var q = Rotation.Euler(shape.Rotation);
            // The shape turns about its own origin before it is offset; directions only turn.
            pos = Vector3.Transform(pos, q) + shape.Position;
            dir = Vector3.Transform(dir, q);
        }
        return (pos, dir);
    }

    void UpdateParticles(float dt)
    {
        if (count == 0) return;
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var rot = Transform.Rotation;
        var gravity = Gravity * GravityModifier * dt;
        // Local particles are turned by the emitter when placed in the world, so gravity is turned
        // the opposite way first and still pulls straight down under a tilted emitter.
        if (local && gravity != Vector3.Zero) gravity = Vector3.Transform(gravity, Quaternion.Inverse(rot));
        // Drift is added to the movement but not to the stored Velocity, so it does not build up
        // from step to step.
        var drift = Vector3.Zero;
        if (velocity.Enabled)
        {
            drift = velocity.Linear;
            // Conversion is needed only when the module and the particles use different spaces.
            if (velocity.Space == ParticleSimulationSpace.Local && !local) drift = Vector3.Transform(drift, rot);
            else if (velocity.Space == ParticleSimulationSpace.World && local) drift = Vector3.Transform(drift, Quaternion.Inverse(rot));
        }
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and stepping i back makes the loop process
                // it too. With 5 alive and slot 1 dying, slot 4 moves to slot 1, count becomes 4
                // and slot 1 is visited again.
                buffer[i] = buffer[--count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += (p.Velocity + drift) * dt;
            p.Rotation += p.AngularVelocity * dt;
            float life = p.Age / p.Lifetime;
            // Colour and size are worked out from the start values, not the current ones, so the
            // curves do not compound over the steps.
            if (colour.Enabled) p.Color = p.StartColor * colour.Gradient.Evaluate(life);
            if (size.Enabled) p.Size = p.StartSize * size.Curve.Evaluate(life);
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        // a system that goes inactive stops where it is, without its stop action
        playing = emitting = paused = false;
        // Particles are dropped here, so enabling the system again begins empty, and plays only if
        // PlayOnAwake is set.
        count = 0;
        ParticleSimulation.Instance.Untrack(this);
    }

    /// <summary>Systems that hold particles or play, for drawing.</summary>
    public static IReadOnlyList<ParticleSystem> Active => ParticleSimulation.Instance.Systems;
}

/// <summary>Steps every playing particle system once per frame, after the behaviours' Update.</summary>
internal sealed class ParticleSimulation : EngineSystem
{
    public static readonly ParticleSimulation Instance = new();
    static bool registered;
    readonly List<ParticleSystem> systems = new();
    /// <summary>
    /// A copy of the list for one update. Stop actions and callbacks can track or untrack systems
    /// while Step runs, which would break a loop over the list itself.
    /// </summary>
    readonly List<ParticleSystem> pass = new();

    public override int Order => 150;

    public IReadOnlyList<ParticleSystem> Systems => systems;

    public void Track(ParticleSystem s)
    {
        if (!registered)
        {
            registered = true;
            Runtime.RegisterSystem(this);
        }
        // A system listed twice would be stepped twice a frame.
        if (!systems.Contains(s)) systems.Add(s);
    }

    public void Untrack(ParticleSystem s) => systems.Remove(s);

    public override void Update()
    {
        if (systems.Count == 0) return;
        // a system started during the pass steps from the next frame
        pass.AddRange(systems);
        try
        {
            foreach (var s in pass)
            {
                if (s.IsDestroyed || !s.IsActiveAndEnabled)
                {
                    if (s.IsDestroyed) systems.Remove(s);
                    continue;
                }
                // A failure is logged for its own system, and the others still get their step.
                try { s.Step(); }
                catch (Exception e) { Log.Exception(e, $"Particle system on '{s.Name}' failed"); }
            }
        }
        finally { pass.Clear(); }
        // A playing system stays listed even with no particles, as it may be in its delay or
        // between bursts. One that leaves is listed again by its next Play or Emit.
        systems.RemoveAll(static s => s.IsDestroyed || (s.IsStopped && s.ParticleCount == 0));
    }

    public override void Reset() => systems.Clear();
}
