/*
 * Runs one bird as a small state machine that Update steps each frame unless the bird is paused.
 * FlyToTarget starts a flight, Fly turns it into Landed on arrival, and Ground hops and looks
 * about until Startled reports a shot or a death and Flee takes over. A fleeing bird does not
 * land; it flies on until the controller takes it back or names a new target. KillBirdWithForce
 * leads to Fall, which disables the component once the body comes to rest.
 */
using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// One bird of a flock: flies to the landing point its controller names, lands, hops and pecks, flees
/// from shots and nearby deaths, and falls in a puff of feathers when killed. Driven by the messages
/// "SetController", "FlyToTarget", "Flee", "PauseBird" and "UnPauseBird".
/// </summary>
public class FlockBird : Behaviour
{
    public enum BirdState { Idle, Flying, Landed, Fleeing, Dead }

    public float flySpeed = 5f;
    public float fleeSpeed = 8f;
    public float wingBeat = 14f;
    /// <summary>Landed birds within this distance of a shot's line or of a death take off.</summary>
    public float startleDistance = 7f;

    [NonSerialized] public Rng Random = Rng.Shared;

    BirdFlockController? controller;
    BirdState state = BirdState.Idle;
    bool paused;
    Vector3 target;
    Vector3 velocity;
    float flightTime;
    float nextHop;
    /// <summary>
    /// Seconds into the current hop; negative means no hop is under way.
    /// </summary>
    float hopTime = -1f;
    float nextLook;
    /// <summary>
    /// The shot count last seen; -1 means there is nothing to compare with, so shots do not startle
    /// the bird.
    /// </summary>
    int lastShotCount = -1;
    readonly HashSet<BaseObject> knownDead = new();
    Transform? wingL, wingR, body;

    public BirdState State => state;
    public BirdFlockController? Controller => controller;
    public Vector3 Target => target;

    protected override void Awake()
    {
        wingL = Transform.Find("Body/WingL");
        wingR = Transform.Find("Body/WingR");
        body = Transform.Find("Body");
    }

    void SetController(BirdFlockController c) => controller = c;

    internal void FlyToTarget(Vector3 point)
    {
        if (state == BirdState.Dead) return;
        target = point;
        state = BirdState.Flying;
        flightTime = 0f;
        ResetStartle();
    }

    void Flee()
    {
        // An idle bird has not been sent anywhere yet, so it has nothing to flee from.
        if (state is BirdState.Dead or BirdState.Idle) return;
        var away = Transform.Position - (Camera.Main.IsAlive() ? Camera.Main.Transform.Position : Vector3.Zero);
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        // The sideways part is at right angles to the escape line and at most 0.6 of it, which
        // turns the flight by up to about 31 degrees so that birds scatter.
        var side = new Vector3(-away.Z, 0f, away.X) * Random.Range(-0.6f, 0.6f);
        target = Transform.Position + (away + side) * 40f + new Vector3(0f, Random.Range(12f, 20f), 0f);
        state = BirdState.Fleeing;
        flightTime = 0f;
    }

    void PauseBird() => paused = true;
    void UnPauseBird() => paused = false;

    /// <summary>Killed by a shot or a blast: drops with the force and scatters feathers.</summary>
    public void KillBirdWithForce(Vector3 force)
    {
        // A second hit on the same bird changes nothing, so it gives one puff of feathers.
        if (state == BirdState.Dead) return;
        state = BirdState.Dead;
        velocity = force;
        if (controller.IsAlive()) controller.GameObject.SendMessage("FeatherEmit", Transform.Position);
    }

    void ResetStartle()
    {
        // Taken at take-off and again on landing, so shots fired while the bird was in the air do
        // not startle it once it is down.
        lastShotCount = GameMode.Instance.IsAlive() ? GameMode.Instance.CurrentShotCount : -1;
    }

    protected override void Update()
    {
        if (paused) return;
        float dt = Time.DeltaTime;
        switch (state)
        {
            case BirdState.Flying: Fly(dt, flySpeed, land: true); break;
            case BirdState.Fleeing: Fly(dt, fleeSpeed, land: false); break;
            case BirdState.Landed: Ground(dt); break;
            case BirdState.Dead: Fall(dt); break;
        }
    }

    void Fly(float dt, float speed, bool land)
    {
        flightTime += dt;
        var to = target - Transform.Position;
        float distance = to.Length();
        // flights rise over their middle, so birds come in over the roofs
        float step = speed * dt;
        // Arriving within one step prevents overshooting. It also catches a distance of zero, so
        // the division below is never by zero.
        if (distance <= step)
        {
            Transform.Position = target;
            if (land)
            {
                state = BirdState.Landed;
                nextHop = Random.Range(1.5f, 4f);
                nextLook = Random.Range(0.5f, 2f);
                SetWings(0f);
                ResetStartle();
            }
            else
            {
                // keep going the same way until the flock takes the bird back
                target += Vector3.Normalize(to.LengthSquared() > 1e-6f ? to : Vector3.UnitZ) * 40f;
            }
            return;
        }
        var dir = to / distance;
        // Climb rate grows with distance up to 1.5: 0.8 at a distance of 10, the full 1.5 from
        // 18.75. It stops within 3 so the bird can settle on its target, and fleeing birds get
        // none.
        float lift = land && distance > 3f ? MathF.Min(1.5f, distance * 0.08f) : 0f;
        Transform.Position += dir * step + new Vector3(0f, lift * dt, 0f);
        Face(dir);
        SetWings(MathF.Sin(flightTime * wingBeat) * 55f);
    }

    void Ground(float dt)
    {
        if (Startled())
        {
            Flee();
            return;
        }
        if (hopTime >= 0f)
        {
            hopTime += dt;
            // Half a sine wave: the body peaks at 0.08 after 0.125 seconds and is back down at
            // 0.25. Only the body child rises, while the bird itself moves forward about 0.1 per
            // hop.
            float h = MathF.Sin(MathF.Min(hopTime / 0.25f, 1f) * MathF.PI) * 0.08f;
            if (body != null) body.LocalPosition = new Vector3(0f, h, 0f);
            Transform.Position += Transform.Forward * (0.4f * dt);
            if (hopTime >= 0.25f)
            {
                hopTime = -1f;
                if (body != null) body.LocalPosition = Vector3.Zero;
            }
            return;
        }
        nextHop -= dt;
        nextLook -= dt;
        if (nextLook <= 0f)
        {
            Transform.Rotation = Rotation.AngleAxis(Random.Range(-45f, 45f), Vector3.UnitY) * Transform.Rotation;
            nextLook = Random.Range(0.8f, 2.5f);
        }
        if (nextHop <= 0f)
        {
            hopTime = 0f;
            nextHop = Random.Range(2f, 5f);
        }
    }

    void Fall(float dt)
    {
        velocity += new Vector3(0f, -9.81f, 0f) * dt;
        var step = velocity * dt;
        // The ray starts 0.05 above the bird and covers this frame's fall, so a fast drop cannot
        // pass through the ground: falling at 10 with a frame of 0.02 it is 0.25 long. The check
        // for downward speed lets a bird thrown upwards leave the ground.
        if (Physics.Raycast(Transform.Position + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, out var hit, MathF.Max(0.06f, -step.Y + 0.05f)) && velocity.Y < 0f)
        {
            Transform.Position = hit.Point;
            velocity = Vector3.Zero;
            Enabled = false;
            return;
        }
        Transform.Position += step;
        Transform.Rotation = Rotation.AngleAxis(340f * dt, Transform.Right) * Transform.Rotation;
        // Ends the fall of a bird that never meets ground.
        if (Transform.Position.Y < -50f) Enabled = false;
    }

    /// <summary>A shot fired along a line close to the bird, or someone near it died.</summary>
    bool Startled()
    {
        var mode = GameMode.Instance;
        if (!mode.IsAlive()) return false;
        bool startled = false;
        if (lastShotCount >= 0 && mode.CurrentShotCount != lastShotCount && Camera.Main is { } cam && cam.IsAlive())
        {
            var eye = cam.Transform.Position;
            var fwd = cam.Transform.Forward;
            // Measures the distance to the line the camera looks along, or to the camera itself
            // for a bird behind it. With the camera at the origin facing +Z, a bird at (3, 0, 20)
            // is 3 from the line, within 7, and takes off.
            var rel = Transform.Position - eye;
            float along = Vector3.Dot(rel, fwd);
            var closest = along > 0f ? rel - fwd * along : rel;
            startled = closest.Length() < startleDistance;
        }
        // Stored whether or not the bird was startled, so a shot is judged once.
        lastShotCount = mode.CurrentShotCount;
        if (startled) return true;

        foreach (var m in mode.Movers)
        {
            if (!m.IsAlive() || m.IsLive || m == (object)this) continue;
            // A death is noted at any distance and judged only the first time this bird sees it,
            // so a body lying nearby does not startle it again and again.
            if (!knownDead.Add(m)) continue;
            if (Vector3.Distance(m.Transform.Position, Transform.Position) < startleDistance) return true;
        }
        return false;
    }

    void Face(Vector3 dir)
    {
        var flat = new Vector3(dir.X, 0f, dir.Z);
        // A purely vertical direction has no heading, so the bird keeps the one it has.
        if (flat.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(flat));
    }

    void SetWings(float degrees)
    {
        // Opposite signs make the two wings beat as mirror images.
        if (wingL != null) wingL.LocalRotation = Rotation.AngleAxis(degrees, Vector3.UnitZ);
        if (wingR != null) wingR.LocalRotation = Rotation.AngleAxis(-degrees, Vector3.UnitZ);
    }
}
