using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// An upright capsule moved by code: Move slides it along whatever it meets, climbs steps up to
/// StepOffset and slopes up to SlopeLimit, reports each collider it touched to the object's
/// behaviours (OnControllerColliderHit), and says whether it ended on the ground. It is a collider
/// too: bodies bump into it and it enters triggers.
/// </summary>
public sealed class CharacterController : Collider
{
    Vector3 center;
    float height = 2f;
    float radius = 0.5f;

    [Serialized] public Vector3 Center { get => center; set { center = Finite(value); ShapeChanged(); } }
    [Serialized] public float Height { get => height; set { height = MathF.Abs(Finite(value)); ShapeChanged(); } }
    [Serialized] public float Radius { get => radius; set { radius = MathF.Abs(Finite(value)); ShapeChanged(); } }
    /// <summary>Steepest slope, in degrees, that counts as ground.</summary>
    [Serialized] public float SlopeLimit { get; set; } = 45f;
    /// <summary>Highest ledge the controller climbs without a jump.</summary>
    [Serialized] public float StepOffset { get; set; } = 0.3f;
    /// <summary>Contacts within this distance still count as touching.</summary>
    [Serialized] public float SkinWidth { get; set; } = 0.08f;
    /// <summary>Moves shorter than this are skipped.</summary>
    [Serialized] public float MinMoveDistance { get; set; } = 0.001f;

    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>The speed of the last move (distance over the frame time).</summary>
    public Vector3 Velocity { get; private set; }

    internal override void BuildShape(Transform t, ref Shape shape)
    {
        Capsule(t, t.TransformPoint(center), out var p0, out var p1, out float r);
        shape = Shape.MakeCapsule(p0, p1, r);
    }

    void Capsule(Transform t, Vector3 c, out Vector3 p0, out Vector3 p1, out float r)
    {
        var s = Vector3.Abs(t.LossyScale);
        r = radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0, height * s.Y * 0.5f - r);
        p0 = c - Vector3.UnitY * half;
        p1 = c + Vector3.UnitY * half;
    }

    /// <summary>Moves with gravity at the given horizontal speed (metres per second) over this frame; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        fallSpeed = IsGrounded ? 0f : fallSpeed + PhysicsWorld.Instance.Settings.Gravity.Y * Time.DeltaTime;
        var motion = new Vector3(speed.X, 0, speed.Z) * Time.DeltaTime + new Vector3(0, fallSpeed * Time.DeltaTime, 0);
        Move(motion);
        return IsGrounded;
    }

    float fallSpeed;
    bool warnedInactive;

    readonly List<ControllerColliderHit> hits = new();
    readonly List<Collider> touched = new();
    readonly List<Collider> nearby = new();

    struct NearbyVisitor : AabbTree.IOverlapVisitor
    {
        public List<Collider> List;
        public bool Visit(Collider c) { List.Add(c); return true; }
    }

    /// <summary>Moves by the motion (metres), sliding along colliders; returns which sides touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!PhysicsWorld.IsFinite(motion))
        {
            Log.Warning($"CharacterController '{Name}': non-finite move {motion} ignored.");
            return CollisionFlags.None;
        }
        if (!IsActiveAndEnabled)
        {
            if (!warnedInactive) Log.Warning($"CharacterController '{Name}': Move called on an inactive controller; it does not move.");
            warnedInactive = true;
            return CollisionFlags.None;
        }
        var world = PhysicsWorld.Instance;
        world.SyncAll();
        var t = Transform;
        var startCentre = t.TransformPoint(center);
        var pos = startCentre;
        var flags = CollisionFlags.None;
        hits.Clear();
        touched.Clear();
        float length = motion.Length();
        if (length < MinMoveDistance)
        {
            // still settle against what is around, so grounded stays true while standing
            Resolve(ref pos, Vector3.Zero, ref flags, world, t, 0f);
        }
        else
        {
            Capsule(t, pos, out _, out _, out float r);
            int steps = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(0.05f, r * 0.5f)), 1, 64);
            var step = motion / steps;
            for (int i = 0; i < steps; i++)
            {
                pos += step;
                step = Resolve(ref pos, step, ref flags, world, t, length);
            }
        }
        var delta = pos - startCentre;
        if (delta != Vector3.Zero) t.Position += delta;
        Velocity = Time.DeltaTime > 0 ? delta / Time.DeltaTime : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        foreach (var h in hits.ToArray())
        {
            foreach (var comp in GameObject.Components.ToArray())
            {
                if (comp is not Behaviour b || b.IsDestroyed || !b.Awoken) continue;
                try { b.CallControllerColliderHit(h); }
                catch (Exception e) { Log.Exception(e, $"OnControllerColliderHit of {b}"); }
            }
        }
        return flags;
    }

    /// <summary>Pushes the capsule out of what it overlaps; returns the rest of the step with the blocked part removed.</summary>
    Vector3 Resolve(ref Vector3 pos, Vector3 step, ref CollisionFlags flags, PhysicsWorld world, Transform t, float moveLength)
    {
        float slopeCos = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathEx.Deg2Rad);
        var buf = world.Scratch.Contacts;
        for (int iter = 0; iter < 4; iter++)
        {
            Capsule(t, pos, out var p0, out var p1, out float r);
            var probe = Shape.MakeCapsule(p0, p1, r);
            nearby.Clear();
            var v = new NearbyVisitor { List = nearby };
            var min = probe.AabbMin - new Vector3(SkinWidth); var max = probe.AabbMax + new Vector3(SkinWidth);
            world.StaticTree.Query(min, max, ref v);
            world.DynamicTree.Query(min, max, ref v);
            bool pushed = false;
            float footY = p0.Y - r;
            foreach (var other in nearby)
            {
                if (other == this || other.IsTrigger || !other.Registered) continue;
                if (!world.LayersCollide(GameObject.Layer, other.GameObject.Layer) || world.IsIgnored(this, other)) continue;
                if (other.Body != null && other.Body == Body) continue;
                buf.Clear();
                Narrowphase.Collide(probe, other.WorldShape, buf, SkinWidth);
                if (buf.Count == 0) continue;
                // the deepest point decides the push
                int deepest = 0;
                for (int i = 1; i < buf.Count; i++) if (buf.Items[i].Depth > buf.Items[deepest].Depth) deepest = i;
                var cp = buf.Items[deepest];
                var n = -cp.Normal; // out of the other collider, towards the controller
                if (n.Y < slopeCos && n.Y > -0.05f)
                {
                    // too steep to stand on: a wall, unless it is a low ledge with walkable ground on top
                    if (TryStep(world, other, cp.Point, footY, step, slopeCos, out float lift))
                    {
                        pos.Y += lift;
                        pushed = true;
                        Note(other, cp.Point, n, step, moveLength, ref flags);
                        continue;
                    }
                    var flat = new Vector3(n.X, 0, n.Z);
                    if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
                }
                // a contact within the skin counts as touching; further away it only limits the move
                if (cp.Depth >= -0.01f) Note(other, cp.Point, n, step, moveLength, ref flags);
                if (cp.Depth > 0)
                {
                    float push = cp.Depth / MathF.Max(0.2f, Vector3.Dot(n, -cp.Normal));
                    pos += n * MathF.Min(push, cp.Depth * 4f);
                    pushed = true;
                }
                // the move may close the gap to the surface, not go into it
                float gap = MathF.Max(0f, -cp.Depth);
                float into = Vector3.Dot(step, n);
                if (into < -gap) step -= n * (into + gap);
            }
            if (!pushed) break;
        }
        return step;
    }

    /// <summary>Looks down just past the contact: a walkable top within StepOffset is a step to climb.</summary>
    bool TryStep(PhysicsWorld world, Collider other, Vector3 point, float footY, Vector3 step, float slopeCos, out float lift)
    {
        lift = 0;
        var ahead = new Vector3(step.X, 0, step.Z);
        if (ahead.LengthSquared() < 1e-10f || point.Y - footY > StepOffset || point.Y - footY < 0.001f) return false;
        var from = new Vector3(point.X, footY + StepOffset + 0.01f, point.Z) + Vector3.Normalize(ahead) * 0.02f;
        if (!world.Raycast(from, -Vector3.UnitY, StepOffset + 0.02f, Physics.AllLayers, QueryTriggerInteraction.Ignore, out var hit)) return false;
        if (hit.Collider == this || hit.Normal.Y < slopeCos) return false;
        float top = hit.Point.Y - footY;
        if (top <= 0.001f || top > StepOffset) return false;
        lift = top + 0.005f;
        return true;
    }

    void Note(Collider other, Vector3 point, Vector3 n, Vector3 step, float moveLength, ref CollisionFlags flags)
    {
        float slopeCos = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathEx.Deg2Rad);
        if (n.Y > 0.05f && n.Y >= slopeCos - 1e-3f) flags |= CollisionFlags.Below;
        else if (n.Y < -0.7f) flags |= CollisionFlags.Above;
        else flags |= CollisionFlags.Sides;
        if (touched.Contains(other)) return;
        touched.Add(other);
        hits.Add(new ControllerColliderHit
        {
            Collider = other, Controller = this, Point = point, Normal = n,
            MoveDirection = step.NormalizedOrZero(), MoveLength = moveLength,
        });
    }
}
