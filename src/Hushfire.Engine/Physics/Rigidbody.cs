/*
 * Turns forces, collider shapes and axis constraints into the velocities, accumulated loads and
 * mass properties that a physics step works from. Rigidbody owns a BodyState: scripts reach its
 * velocities through the public properties, while impulses change them through the Apply methods.
 * Setters only mark the mass as dirty, and EnsureMass rebuilds centre of mass and inertia at the
 * next read. Force and Acceleration gather in ForceAcc and TorqueAcc, whereas Impulse and
 * VelocityChange alter the velocities at once. UpdateSolverMass has to run after State.Q is set
 * and before impulses are applied, because they do nothing until Dynamic is true.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>The solver's view of a body: pose of the centre of mass, velocities and inverse masses.</summary>
internal sealed class BodyState
{
    /// <summary>
    /// Left at its defaults, so Dynamic is false and the Apply methods return before writing to
    /// this shared instance; VelocityAt gives zero at any offset.
    /// </summary>
    public static readonly BodyState Static = new();

    public Vector3 X;
    public Quaternion Q = Quaternion.Identity;
    public Vector3 V, W;
    public Vector3 PV, PW; // position-correction velocities, dropped after each step
    public float InvMass;
    /// <summary>
    /// Inverse mass per world axis, zero where movement is frozen: mass 2 with FreezePositionY
    /// gives (0.5, 0, 0.5), so an impulse along Y has no effect.
    /// </summary>
    public Vector3 InvMassV;
    /// <summary>
    /// Inverse inertia in world axes. It depends on Q, so it goes stale when the body turns, until
    /// UpdateSolverMass runs again.
    /// </summary>
    public Mat3 InvI;
    public bool Dynamic;

    /// <summary>
    /// r is the offset from the centre of mass in world axes, not a world point. With V zero, W =
    /// (0, 0, 2) and r = (1, 0, 0) the result is (0, 2, 0).
    /// </summary>
    public Vector3 VelocityAt(Vector3 r) => V + Vector3.Cross(W, r);

    /// <summary>
    /// Applies impulse p at offset r from the centre of mass: the push is scaled per axis, and the
    /// moment r x p goes through the inverse inertia. An impulse through the centre (r zero) causes
    /// no spin.
    /// </summary>
    public void ApplyImpulse(Vector3 r, Vector3 p)
    {
        if (!Dynamic) return;
        V += InvMassV * p;
        W += InvI.Mul(Vector3.Cross(r, p));
    }

    /// <summary>
    /// Same arithmetic as ApplyImpulse, but kept in PV and PW so that pushing bodies apart does not
    /// leave them with extra real speed.
    /// </summary>
    public void ApplyPseudoImpulse(Vector3 r, Vector3 p)
    {
        if (!Dynamic) return;
        PV += InvMassV * p;
        PW += InvI.Mul(Vector3.Cross(r, p));
    }

    public void ApplyPseudoAngular(Vector3 l)
    {
        if (!Dynamic) return;
        PW += InvI.Mul(l);
    }

    public void ApplyAngular(Vector3 l)
    {
        if (!Dynamic) return;
        W += InvI.Mul(l);
    }

}

/// <summary>
/// A body moved by the physics world: gravity, forces, contacts and joints (dynamic), or by code and
/// animation (kinematic: it pushes dynamic bodies and enters triggers but nothing pushes it back).
/// Its colliders are those on its object and on descendants without a rigidbody of their own.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    RigidbodyConstraints constraints;

    internal readonly BodyState State = new();
    internal readonly List<Collider> Colliders = new();
    internal bool Registered;
    /// <summary>
    /// Starts true so that the first EnsureMass replaces the placeholder identity inertia.
    /// </summary>
    internal bool MassDirty = true;
    internal bool Sleeping;
    internal float SleepTime;
    internal int WrittenVersion = int.MinValue;
    internal Vector3 LocalCom;
    internal Mat3 InvInertiaBody = Mat3.Identity;
    internal Vector3 InertiaDiagonal = Vector3.One;
    internal Vector3 ForceAcc, TorqueAcc;
    internal Vector3? MoveTarget;
    internal Quaternion? MoveRotationTarget;
    internal Vector3 KinematicVelocity, KinematicAngularVelocity;
    internal float TimeSinceMove;
    internal Vector3 PrevX;
    internal Quaternion PrevQ = Quaternion.Identity;
    internal bool HasPrev;
    internal int Depth;
    internal int Island;
    internal int StepStamp;
    internal int JointStamp;
    internal int AwakeIndex;
    internal readonly List<CharacterJoint> Joints = new();
    /// <summary>The parked group this body rests in (out of the step), if any.</summary>
    internal PhysicsWorld.ColliderGroup? Group;

    [Serialized] public float Mass
    {
        get => mass;
        set
        {
            // Zero, negative, NaN and infinite values leave the old mass in place, since mass is a
            // divisor in AddForce and UpdateSolverMass.
            if (!(value > 0) || !float.IsFinite(value)) { Log.Warning($"Rigidbody '{Name}': mass {value} refused; it must be above 0."); return; }
            mass = value; MassDirty = true;
        }
    }

    /// <summary>
    /// Unlike Mass, a bad value is not refused: negatives, NaN and infinity all become 0.
    /// </summary>
    [Serialized] public float Drag { get => drag; set => drag = float.IsFinite(value) ? MathF.Max(0, value) : 0; }
    [Serialized] public float AngularDrag { get => angularDrag; set => angularDrag = float.IsFinite(value) ? MathF.Max(0, value) : 0; }
    [Serialized] public bool UseGravity { get => useGravity; set { useGravity = value; if (value) WakeUp(); } }

    [Serialized]
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            MassDirty = true;
            // The flag is already changed here, so the world sees the new kind when it is told.
            if (Registered) PhysicsWorld.Instance.BodyKindChanged(this);
            WakeUp();
        }
    }

    [Serialized] public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; MassDirty = true; } }

    /// <summary>Angular speed cap in radians per second.</summary>
    [Serialized] public float MaxAngularVelocity { get; set; } = 50f;

    /// <summary>Speed cap in metres per second (a shot's push on a light bone stays within reach of the solver).</summary>
    [Serialized] public float MaxLinearVelocity { get; set; } = 100f;

    /// <summary>Mass-normalised kinetic energy below which the body may fall asleep; 0 keeps it awake.</summary>
    [Serialized] public float SleepThreshold { get; set; } = 0.005f;

    /// <summary>Whether its colliders take part in contacts at all.</summary>
    [Serialized] public bool DetectCollisions { get; set; } = true;

    public Vector3 Velocity
    {
        get => State.V;
        set
        {
            if (!IsFinite(value, "velocity")) return;
            // Components on frozen axes are dropped: with FreezePositionY, setting (1, 2, 3)
            // stores (1, 0, 3).
            State.V = value * LinearMask;
            WakeUp();
        }
    }

    public Vector3 AngularVelocity
    {
        get => State.W;
        set
        {
            if (!IsFinite(value, "angular velocity")) return;
            State.W = value * AngularMask;
            WakeUp();
        }
    }

    /// <summary>The centre of mass in the body's own space.</summary>
    public Vector3 CenterOfMass { get { EnsureMass(); return LocalCom; } }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            EnsureMass();
            // Only rotation and position are applied, without scale, because ComputeMass measures
            // LocalCom from world-space shapes with just those two undone.
            return Transform.Position + Vector3.Transform(LocalCom, Transform.Rotation);
        }
    }

    /// <summary>The diagonal of the inertia tensor in the body's space (its principal axes approximated).</summary>
    public Vector3 InertiaTensor { get { EnsureMass(); return InertiaDiagonal; } }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    public bool IsSleeping => Sleeping;

    public void Sleep()
    {
        if (isKinematic) return;
        Sleeping = true;
        // Velocities and pending loads are cleared together, so nothing left over from before the
        // sleep acts on waking.
        State.V = State.W = Vector3.Zero;
        ForceAcc = TorqueAcc = Vector3.Zero;
        SleepTime = 0;
    }

    public void WakeUp()
    {
        Sleeping = false;
        SleepTime = 0;
    }

    /// <summary>
    /// 1 for a free axis and 0 for a frozen one. It multiplies world-space vectors, so the
    /// constraints hold along world axes, not the body's own.
    /// </summary>
    internal Vector3 LinearMask => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : 1);

    internal Vector3 AngularMask => new(
        (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : 1,
        (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);

    bool IsFinite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Warning($"Rigidbody '{Name}': non-finite {what} {v} ignored.");
        return false;
    }

    // ---- forces ----------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // The kinematic test comes first, so such a body ignores the call without a warning, even
        // for a bad value.
        if (isKinematic || !IsFinite(force, "force")) return;
        EnsureMass();
        // With mass 2 and a value of 6, Force accumulates 6, Acceleration accumulates 12, Impulse
        // adds 3 to the velocity and VelocityChange adds 6. Only the immediate modes apply the
        // axis mask here.
        switch (mode)
        {
            case ForceMode.Force: ForceAcc += force; break;
            case ForceMode.Acceleration: ForceAcc += force * mass; break;
            case ForceMode.Impulse: State.V += force / mass * LinearMask; break;
            case ForceMode.VelocityChange: State.V += force * LinearMask; break;
        }
        WakeUp();
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque, "torque")) return;
        EnsureMass();
        switch (mode)
        {
            case ForceMode.Force: TorqueAcc += torque; break;
            // Scaled by the inertia so that applying the inverse inertia later gives back the
            // requested angular acceleration.
            case ForceMode.Acceleration: TorqueAcc += WorldInertia().Mul(torque); break;
            case ForceMode.Impulse: State.W += WorldInverseInertia().Mul(torque) * AngularMask; break;
            case ForceMode.VelocityChange: State.W += torque * AngularMask; break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>A force at a world point: the push on the centre of mass plus the turn about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        // Both vectors are checked before either half is applied, so a bad position cannot leave a
        // push without its turn.
        if (isKinematic || !IsFinite(force, "force") || !IsFinite(position, "position")) return;
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        AddForce(force, mode);
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange)
        {
            // the turn of a mass-free push: scale by mass so it matches a force of mass x value
            EnsureMass();
            // The mode must change too: passed on as Acceleration or VelocityChange, the torque
            // would be taken as a spin rate and skip the inertia. With mass 3, a velocity change
            // of 2 at a lever arm of 1 becomes an angular impulse of 6.
            AddTorque(torque * mass, mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
        }
        else AddTorque(torque, mode);
    }

    /// <summary>
    /// A blast at a point: the force falls linearly from full at the centre to zero at the radius,
    /// measured to the body's nearest collider point; it pushes along the line from the blast (moved
    /// down by upwardsModifier, so the push lifts) to that point. Radius 0 means no falloff.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(explosionForce) || !IsFinite(explosionPosition, "explosion position")) return;
        var com = WorldCenterOfMass;
        // A body without solid colliders is measured and pushed at its centre of mass.
        var closest = com;
        float best = float.MaxValue;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            var p = c.ClosestPoint(explosionPosition);
            float d = Vector3.DistanceSquared(p, explosionPosition);
            if (d < best) { best = d; closest = p; }
        }
        float dist = Vector3.Distance(closest, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0)
        {
            if (dist > explosionRadius) return;
            // At distance 4 with radius 10 the factor is 0.6, so a force of 500 pushes with 300.
            falloff = 1f - dist / explosionRadius;
        }
        // Only the direction uses the lowered source; the falloff above keeps the real blast
        // point. A blast at the origin with modifier 2 pushes a point at (3, 0, 0) along (3, 2,
        // 0).
        var source = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = closest - source;
        // When the nearest point coincides with the source there is no direction to normalise, so
        // the centre of mass is tried next, then straight up.
        if (dir.LengthSquared() < 1e-10f) dir = com - source;
        if (dir.LengthSquared() < 1e-10f) dir = Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * falloff), closest, mode);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => State.V + Vector3.Cross(State.W, worldPoint - WorldCenterOfMass);

    /// <summary>Moves a kinematic body to the place during the next step (dynamic bodies it meets are pushed); a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position, "position")) return;
        // The Transform is left alone and only the target is stored; a later call replaces a
        // target that is still pending.
        if (isKinematic) { PhysicsWorld.Instance.Unpark(Group); MoveTarget = position; return; }
        Transform.Position = position;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        // A NaN or infinity in any component makes the sum non-finite, so one test covers all
        // four. A near-zero quaternion is refused because it cannot be normalised.
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Warning($"Rigidbody '{Name}': bad rotation ignored.");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (isKinematic) { PhysicsWorld.Instance.Unpark(Group); MoveRotationTarget = rotation; return; }
        Transform.Rotation = rotation;
        WakeUp();
    }

    // ---- mass properties -------------------------------------------------------------------

    internal Mat3 WorldInverseInertia()
    {
        EnsureMass();
        var r = Mat3.FromQuaternion(Transform.Rotation);
        // Body-space inverse inertia turned into world axes as R * I * R transposed, using the
        // Transform's current rotation; UpdateSolverMass does the same with State.Q.
        return (r * InvInertiaBody * r.Transpose()).Masked(AngularMask);
    }

    Mat3 WorldInertia() => WorldInverseInertia().Inverse();

    internal void MassDirtyShape() => MassDirty = true;

    internal void EnsureMass()
    {
        if (!MassDirty) return;
        // Cleared before the work, so a change flagged while ComputeMass runs is kept for the next
        // call.
        MassDirty = false;
        ComputeMass();
    }

    void ComputeMass()
    {
        var bodyRot = HasGameObject ? Transform.Rotation : Quaternion.Identity;
        var bodyPos = HasGameObject ? Transform.Position : Vector3.Zero;
        var invRot = Quaternion.Conjugate(bodyRot);
        // Each part holds its centre and rotation in body space, its inertia diagonal per unit
        // mass, and its volume. Mass is shared out by volume, so overlapping colliders count twice
        // where they overlap.
        var parts = new List<(Vector3 c, Quaternion r, Vector3 diag, float vol)>();
        foreach (var col in Colliders)
        {
            if (col.IsTrigger || !col.IsAlive()) continue;
            var s = col.CurrentShape();
            // The switch below has no mesh case, so an approximated shape is used instead.
            if (s.Kind == ShapeKind.Mesh && col is MeshCollider mc) s = mc.BoxApproximation(s);
            // Shapes arrive in world space; undoing position and rotation leaves the object's
            // scale in the sizes.
            var c = Vector3.Transform(s.Center - bodyPos, invRot);
            switch (s.Kind)
            {
                case ShapeKind.Sphere:
                {
                    float v = 4f / 3f * MathF.PI * s.Radius * s.Radius * s.Radius;
                    // A solid sphere has 2/5 r² about every axis, so its rotation does not matter.
                    parts.Add((c, Quaternion.Identity, new Vector3(0.4f * s.Radius * s.Radius), v));
                    break;
                }
                case ShapeKind.Capsule:
                {
                    var axis = s.P1 - s.P0;
                    float l = axis.Length(), r = s.Radius;
                    float vc = MathF.PI * r * r * l, vs = 4f / 3f * MathF.PI * r * r * r, v = vc + vs;
                    // A capsule without volume would divide by zero below, so it adds no part.
                    if (v <= 0) break;
                    float fc = vc / v, ms = vs / v; // fractions of unit mass
                    float ia = fc * r * r / 2f + ms * 0.4f * r * r;
                    // ia is about the capsule's long axis, ip across it; the last terms account
                    // for the end caps sitting away from the middle. For r = 1 and l = 2 the
                    // cylinder holds 0.6 of the mass, giving ia = 0.46 and ip = 1.21.
                    float ip = fc * (l * l / 12f + r * r / 4f) + ms * (0.4f * r * r + l * l / 4f + 3f * l * r / 8f);
                    // The diagonal below puts the long axis on Y, so this turns Y onto the
                    // capsule's direction in body space. At length 0 the formulas reduce to a
                    // sphere's and no turn is needed.
                    var rot = l > 1e-6f ? Engine.Rotation.FromToRotation(Vector3.UnitY, Vector3.Transform(axis / l, invRot)) : Quaternion.Identity;
                    parts.Add((c, rot, new Vector3(ip, ia, ip), v));
                    break;
                }
                case ShapeKind.Box:
                {
                    var sz = s.HalfExtents * 2f;
                    float v = sz.X * sz.Y * sz.Z;
                    // Each axis takes the squares of the other two sides: a 1 x 2 x 3 box gives
                    // (13, 10, 5) / 12.
                    parts.Add((c, invRot * s.Rotation, new Vector3(sz.Y * sz.Y + sz.Z * sz.Z, sz.X * sz.X + sz.Z * sz.Z, sz.X * sz.X + sz.Y * sz.Y) / 12f, v));
                    break;
                }
            }
        }
        float total = 0;
        foreach (var p in parts) total += p.vol;
        Mat3 inertia;
        if (parts.Count == 0 || total <= 1e-12f)
        {
            LocalCom = Vector3.Zero;
            // Without usable volume the body gets the inertia of a solid cube of side 1, mass / 6
            // on each axis, so it can still turn.
            inertia = Mat3.Diagonal(new Vector3(mass / 6f));
        }
        else
        {
            var com = Vector3.Zero;
            // Average weighted by volume: volumes 1 and 3 at x = 0 and x = 4 put the centre at x =
            // 3.
            foreach (var p in parts) com += p.c * (p.vol / total);
            LocalCom = com;
            inertia = Mat3.Zero;
            foreach (var p in parts)
            {
                float m = mass * p.vol / total;
                var r = Mat3.FromQuaternion(p.r);
                var local = Mat3.RotateDiagonal(r, p.diag * m);
                var d = p.c - com;
                float dd = Vector3.Dot(d, d);
                // Parallel axis theorem: moves the part's inertia from its own centre to the
                // body's. A mass of 2 at d = (3, 0, 0) adds nothing about X and 18 about Y and Z.
                var shift = new Mat3(
                    new(dd - d.X * d.X, -d.X * d.Y, -d.X * d.Z),
                    new(-d.Y * d.X, dd - d.Y * d.Y, -d.Y * d.Z),
                    new(-d.Z * d.X, -d.Z * d.Y, dd - d.Z * d.Z)) * m;
                inertia = inertia + local + shift;
            }
            // thin parts would spin without limit: keep every axis above a small floor
            float floor = mass * 1e-4f;
            inertia = inertia + Mat3.Diagonal(new Vector3(floor));
        }
        // Off-diagonal terms are dropped only in this reported value; the inverse below keeps
        // them.
        InertiaDiagonal = new Vector3(inertia.R0.X, inertia.R1.Y, inertia.R2.Z);
        InvInertiaBody = inertia.Inverse();
    }

    /// <summary>Refreshes the solver state's masses from the flags and pose.</summary>
    internal void UpdateSolverMass()
    {
        EnsureMass();
        bool dyn = !isKinematic;
        State.Dynamic = dyn;
        if (!dyn)
        {
            // Zero inverse mass makes the body act as infinitely heavy: it can push others, but no
            // impulse moves it.
            State.InvMass = 0; State.InvMassV = Vector3.Zero; State.InvI = Mat3.Zero;
            return;
        }
        State.InvMass = 1f / mass;
        State.InvMassV = LinearMask * State.InvMass;
        // Uses the solver's own rotation rather than the Transform's, so State.Q must be current
        // before this call.
        var r = Mat3.FromQuaternion(State.Q);
        State.InvI = (r * InvInertiaBody * r.Transpose()).Masked(AngularMask);
    }

    protected override void OnEnable() => PhysicsWorld.Instance.AddBody(this);
    protected override void OnDisable() => PhysicsWorld.Instance.RemoveBody(this);
}
