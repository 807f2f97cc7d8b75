using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// A ball-and-socket joint with limits, for ragdoll bones. It sits on the child body and holds its
/// anchor on the connected (parent) body, or on a fixed world point without one. The child may turn
/// about its twist axis between the low and high twist limits, and swing away from its rest
/// direction by up to Swing1Limit about the swing axis and Swing2Limit about the third axis.
/// Angles are in degrees and measured from the pose both bodies had when the joint first ran.
/// </summary>
public sealed class CharacterJoint : Behaviour
{
    Rigidbody? connectedBody;

    [Serialized] public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Configured = false; }
    }

    /// <summary>The pivot, in this object's space.</summary>
    [Serialized] public Vector3 Anchor { get; set; }
    /// <summary>The twist axis, in this object's space.</summary>
    [Serialized] public Vector3 Axis { get; set; } = Vector3.UnitX;
    /// <summary>The first swing axis, in this object's space (made perpendicular to the twist axis).</summary>
    [Serialized] public Vector3 SwingAxis { get; set; } = Vector3.UnitY;
    [Serialized] public float LowTwistLimit { get; set; } = -20f;
    [Serialized] public float HighTwistLimit { get; set; } = 70f;
    [Serialized] public float Swing1Limit { get; set; } = 40f;
    [Serialized] public float Swing2Limit { get; set; } = 40f;
    /// <summary>Torque (newton metres) the joint's friction holds against turning; it stills small jitters.</summary>
    [Serialized] public float Friction { get; set; } = 0.3f;
    /// <summary>Whether the two joined bodies collide with each other.</summary>
    [Serialized] public bool EnableCollision { get; set; }
    /// <summary>Snaps the child back onto its anchor when the solver leaves it farther than ProjectionDistance.</summary>
    [Serialized] public bool EnableProjection { get; set; } = true;
    [Serialized] public float ProjectionDistance { get; set; } = 0.1f;

    internal bool Configured;
    /// <summary>Out of the step with the parked bodies it joins.</summary>
    internal bool Parked;
    internal Rigidbody? Body;
    internal Vector3 LocalAnchorB;   // from the child's centre of mass, in its rotation frame
    internal Vector3 LocalAnchorA;   // from the parent's centre of mass (or the world point)
    internal Quaternion RestRelative = Quaternion.Identity; // parent-to-child rotation at rest
    internal Vector3 TwistAxisLocal = Vector3.UnitX, Swing1Local = Vector3.UnitY, Swing2Local = Vector3.UnitZ;
    internal bool Registered;
    internal bool Active;

    // solver rows
    internal Vector3 RA, RB, PositionError, PointImpulse;
    internal Mat3 PointMassInverse, AngularMass;
    internal Vector3 FrictionImpulse;
    internal readonly AngularRow[] Rows = new AngularRow[6];
    internal int RowCount;

    internal struct AngularRow
    {
        public Vector3 Axis;
        public float Mass, Error, Impulse, PseudoImpulse;
        public int Kind; // limit id (twist low/high, swing1 low/high, swing2 low/high) for warm starting
    }

    /// <summary>The current twist from the rest pose, degrees.</summary>
    public float CurrentTwist { get { Measure(out float t, out _, out _); return t * MathEx.Rad2Deg; } }
    /// <summary>The current swing about the swing axis, degrees.</summary>
    public float CurrentSwing1 { get { Measure(out _, out float s, out _); return s * MathEx.Rad2Deg; } }
    /// <summary>The current swing about the third axis, degrees.</summary>
    public float CurrentSwing2 { get { Measure(out _, out _, out float s); return s * MathEx.Rad2Deg; } }

    /// <summary>Distance between the anchor as seen by either body, metres.</summary>
    public float CurrentSeparation
    {
        get
        {
            if (!EnsureConfigured()) return 0;
            var b = Body!;
            var pb = Transform.Position + Vector3.Transform(b.CenterOfMass + LocalAnchorB, Transform.Rotation);
            var pa = connectedBody is { } p ? p.Transform.Position + Vector3.Transform(p.CenterOfMass + LocalAnchorA, p.Transform.Rotation) : LocalAnchorA;
            return Vector3.Distance(pa, pb);
        }
    }

    /// <summary>Takes the current pose of both bodies as the rest pose.</summary>
    public void ResetRestPose() => Configured = false;

    internal bool EnsureConfigured()
    {
        Body ??= GetComponent<Rigidbody>();
        if (Body is null) return false;
        if (Configured) return true;
        Body.EnsureMass();
        var qB = Transform.Rotation;
        var comB = Transform.Position + Vector3.Transform(Body.LocalCom, qB);
        var anchorWorld = Transform.TransformPoint(Anchor);
        LocalAnchorB = Vector3.Transform(anchorWorld - comB, Quaternion.Conjugate(qB));
        if (connectedBody is { } p && p.IsAlive())
        {
            p.EnsureMass();
            var qA = p.Transform.Rotation;
            var comA = p.Transform.Position + Vector3.Transform(p.LocalCom, qA);
            LocalAnchorA = Vector3.Transform(anchorWorld - comA, Quaternion.Conjugate(qA));
            RestRelative = Quaternion.Normalize(Quaternion.Conjugate(qA) * qB);
        }
        else
        {
            LocalAnchorA = anchorWorld;
            RestRelative = qB;
        }
        var a = Axis.NormalizedOrZero();
        if (a == Vector3.Zero) a = Vector3.UnitX;
        var s = SwingAxis - a * Vector3.Dot(SwingAxis, a);
        if (s.LengthSquared() < 1e-8f) s = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        s = Vector3.Normalize(s);
        TwistAxisLocal = a;
        Swing1Local = s;
        Swing2Local = Vector3.Cross(a, s);
        Configured = true;
        return true;
    }

    /// <summary>Twist, swing1 and swing2 (radians) of the child relative to its rest pose.</summary>
    internal void Measure(out float twist, out float swing1, out float swing2)
    {
        twist = swing1 = swing2 = 0;
        if (!EnsureConfigured()) return;
        var qA = connectedBody is { } p && p.IsAlive() ? p.Transform.Rotation : Quaternion.Identity;
        Measure(qA, Transform.Rotation, out twist, out swing1, out swing2);
    }

    internal void Measure(Quaternion qA, Quaternion qB, out float twist, out float swing1, out float swing2)
    {
        var dq = Quaternion.Normalize(Quaternion.Conjugate(RestRelative) * Quaternion.Conjugate(qA) * qB);
        if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        Decompose(dq, TwistAxisLocal, Swing1Local, Swing2Local, out twist, out swing1, out swing2);
    }

    /// <summary>The angles the solver limits, with the world axes their rates are measured about.</summary>
    internal struct LimitFrame
    {
        public float Twist, TwistLo, TwistHi;
        public Vector3 TwistAxis;
        /// <summary>Both swing limits (nearly) zero: two locked rows instead of the cone.</summary>
        public bool SwingLocked;
        public float S1, S2, L1, L2;
        public Vector3 S1Axis, S2Axis;
        /// <summary>The cone: the angle between the twist axis at rest and now, its limit in that direction, and the axis it turns about.</summary>
        public float Swing, SwingLimit;
        public Vector3 SwingAxis;
    }

    internal void Limits(Quaternion qA, Quaternion qB, out LimitFrame f)
    {
        f = default;
        Measure(qA, qB, out f.Twist, out f.S1, out f.S2);
        var frame = qA * RestRelative;
        var aRef = Vector3.Transform(TwistAxisLocal, frame);
        var aNow = Vector3.Transform(TwistAxisLocal, qB);
        var half = aRef + aNow;
        f.TwistAxis = half.LengthSquared() > 1e-8f ? Vector3.Normalize(half) : aNow;
        f.TwistLo = MathF.Min(LowTwistLimit, HighTwistLimit) * MathEx.Deg2Rad;
        f.TwistHi = MathF.Max(LowTwistLimit, HighTwistLimit) * MathEx.Deg2Rad;
        // the angle wraps at half a turn: outside the range, go back over the nearer bound
        const float Turn = 2f * MathF.PI;
        if (f.Twist < f.TwistLo && f.Twist + Turn - f.TwistHi < f.TwistLo - f.Twist) f.Twist += Turn;
        else if (f.Twist > f.TwistHi && f.TwistLo - (f.Twist - Turn) < f.Twist - f.TwistHi) f.Twist -= Turn;
        f.L1 = MathF.Abs(Swing1Limit) * MathEx.Deg2Rad;
        f.L2 = MathF.Abs(Swing2Limit) * MathEx.Deg2Rad;
        f.S1Axis = Vector3.Transform(Swing1Local, frame);
        f.S2Axis = Vector3.Transform(Swing2Local, frame);
        f.SwingLocked = f.L1 < 0.02f && f.L2 < 0.02f;
        var n = Vector3.Cross(aRef, aNow);
        float sin = n.Length();
        f.Swing = MathF.Atan2(sin, Vector3.Dot(aRef, aNow));
        if (sin < 1e-6f) { f.SwingAxis = Vector3.Zero; f.SwingLimit = MathF.Max(f.L1, f.L2); return; }
        f.SwingAxis = n / sin;
        // an elliptical cone: the limit in the direction the axis has swung
        float u1 = Vector3.Dot(f.SwingAxis, f.S1Axis) / MathF.Max(f.L1, 0.01f);
        float u2 = Vector3.Dot(f.SwingAxis, f.S2Axis) / MathF.Max(f.L2, 0.01f);
        f.SwingLimit = 1f / MathF.Sqrt(MathF.Max(u1 * u1 + u2 * u2, 1e-12f));
    }

    internal static void Decompose(Quaternion dq, Vector3 a, Vector3 b, Vector3 c, out float twist, out float swing1, out float swing2)
    {
        var v = new Vector3(dq.X, dq.Y, dq.Z);
        float ta = Vector3.Dot(v, a);
        var tq = new Quaternion(a * ta, dq.W);
        float tl = tq.Length();
        tq = tl > 1e-9f ? Quaternion.Multiply(tq, 1f / tl) : Quaternion.Identity;
        twist = 2f * MathF.Atan2(tq.X * a.X + tq.Y * a.Y + tq.Z * a.Z, tq.W);
        var sq = dq * Quaternion.Conjugate(tq);
        if (sq.W < 0) sq = new Quaternion(-sq.X, -sq.Y, -sq.Z, -sq.W);
        var sv = new Vector3(sq.X, sq.Y, sq.Z);
        float sl = sv.Length();
        if (sl < 1e-9f) { swing1 = swing2 = 0; return; }
        float angle = 2f * MathF.Atan2(sl, sq.W);
        var rv = sv / sl * angle;
        swing1 = Vector3.Dot(rv, b);
        swing2 = Vector3.Dot(rv, c);
    }

    protected override void OnEnable() => PhysicsWorld.Instance.AddJoint(this);
    protected override void OnDisable() => PhysicsWorld.Instance.RemoveJoint(this);
}
