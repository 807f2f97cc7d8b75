using System.Numerics;

namespace Hushfire.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Colliders that follow an animated figure and push nothing themselves (static ones on its bones and
    /// kinematic bodies), parked: one box around the figure stands for them all in the static tree, and
    /// their shapes, bodies' poses and the bones they sit on are brought up to date only when something
    /// looks at them (a query or contact reaching the box, a trigger or dynamic body near it). Their bodies
    /// and joints leave the step. A walking crowd then costs one box check a person a step.
    /// </summary>
    internal sealed class ColliderGroup
    {
        internal readonly List<Collider> Colliders = new();
        internal readonly List<Rigidbody> Bodies = new();
        internal readonly List<CharacterJoint> Joints = new();
        /// <summary>The transform the figure stays around.</summary>
        internal Transform Anchor = null!;
        /// <summary>Puts the members' bones on the pose they stand for now (null when they follow by themselves).</summary>
        internal Action? Sync;
        /// <summary>Something the members follow may have moved since the last <see cref="Fresh"/>.</summary>
        internal bool Stale = true;
        internal bool PairsMayExist = true;
        internal bool Parked;
        internal int ProxyId = -1;
        internal int Layers;
        // the members' boxes around the anchor, as far as seen so far
        internal Vector3 ReachMin, ReachMax;
        internal Vector3 LastAnchor, Velocity;
        internal float SinceMove;
        internal PhysicsWorld World = null!;

        /// <summary>Brings the members up to date when something they follow moved.</summary>
        internal void Fresh()
        {
            if (!Stale || !Parked) return;
            if (Sync != null)
            {
                try { Sync(); }
                catch (Exception e) { Log.Exception(e, $"Following the pose of '{Anchor.Path}'"); }
            }
            Stale = false;
            var a = Anchor.Position;
            foreach (var c in Colliders)
            {
                var t = c.CachedTransform!;
                if (t.Version == c.SyncedTransformVersion && c.ShapeVersion == c.SyncedShapeVersion) continue;
                Rebuild(c);
                ReachMin = Vector3.Min(ReachMin, c.WorldShape.AabbMin - a);
                ReachMax = Vector3.Max(ReachMax, c.WorldShape.AabbMax - a);
            }
            foreach (var rb in Bodies)
                if (rb.Transform.Version != rb.WrittenVersion) World.ReadPose(rb);
        }
    }

    // how far the group's box reaches past the members' boxes seen so far
    const float GroupSlack = 0.5f;

    readonly List<ColliderGroup> groups = new();

    internal int ParkedGroupCount => groups.Count;

    /// <summary>
    /// Parks the colliders given (those that qualify: enabled, not triggers, static or on a kinematic
    /// body) with their bodies and those bodies' joints; null when none qualify.
    /// </summary>
    internal ColliderGroup? Park(Transform anchor, IEnumerable<Collider> members, Action? sync)
    {
        var g = new ColliderGroup { Anchor = anchor, Sync = sync, World = this };
        foreach (var c in members)
        {
            if (!c.Registered || c.Group != null || c.IsTrigger || c is CharacterController || c.Tree != TreeKind.Static) continue;
            if (c.Body is { } rb && (!rb.IsKinematic || rb.MoveTarget != null || rb.MoveRotationTarget != null)) continue;
            g.Colliders.Add(c);
        }
        if (g.Colliders.Count == 0) return null;
        foreach (var c in g.Colliders)
            if (c.Body is { Group: null } rb && rb.Colliders.TrueForAll(g.Colliders.Contains))
            {
                rb.Group = g;
                g.Bodies.Add(rb);
                foreach (var j in rb.Joints)
                    if (j.Registered && !j.Parked && (j.ConnectedBody is null || j.ConnectedBody.IsKinematic)) { j.Parked = true; g.Joints.Add(j); }
            }
        // colliders on a body that keeps some of its colliders out stay as they are
        g.Colliders.RemoveAll(c => c.Body != null && c.Body.Group != g);
        if (g.Colliders.Count == 0) return null;
        var a = anchor.Position;
        g.ReachMin = new Vector3(float.MaxValue); g.ReachMax = new Vector3(float.MinValue);
        foreach (var c in g.Colliders)
        {
            SyncCollider(c);
            if (c.ProxyId >= 0) staticTree.Remove(c.ProxyId);
            c.ProxyId = -1;
            c.Group = g;
            g.Layers |= 1 << c.GameObject.Layer;
            g.ReachMin = Vector3.Min(g.ReachMin, c.WorldShape.AabbMin - a);
            g.ReachMax = Vector3.Max(g.ReachMax, c.WorldShape.AabbMax - a);
        }
        if (g.Bodies.Count > 0) bodies.RemoveAll(b => b.Group == g);
        if (g.Joints.Count > 0) joints.RemoveAll(j => j.Parked);
        g.ProxyId = staticTree.Insert(g, a + g.ReachMin, a + g.ReachMax, GroupSlack);
        g.LastAnchor = a;
        g.Parked = true;
        g.Stale = false;
        groups.Add(g);
        return g;
    }

    /// <summary>Puts a parked group's members back into the step, each with its own box, at the pose they follow.</summary>
    internal void Unpark(ColliderGroup? g)
    {
        if (g is null || !g.Parked) return;
        g.Stale = true;
        g.Fresh();
        g.Parked = false;
        groups.Remove(g);
        if (g.ProxyId >= 0) staticTree.Remove(g.ProxyId);
        g.ProxyId = -1;
        foreach (var c in g.Colliders)
        {
            c.Group = null;
            if (!c.Registered) continue;
            Insert(c);
            NoteMoved(c);
        }
        foreach (var rb in g.Bodies)
        {
            rb.Group = null;
            if (!rb.Registered) continue;
            InsertBody(rb);
            ReadPose(rb);
            // the figure's own motion carries over to a ragdoll that takes over now
            rb.PrevX = rb.State.X; rb.PrevQ = rb.State.Q; rb.HasPrev = true; rb.TimeSinceMove = 0;
            rb.KinematicVelocity = g.Velocity;
            rb.KinematicAngularVelocity = Vector3.Zero;
        }
        foreach (var j in g.Joints)
        {
            if (j.Registered && j.Parked) InsertJoint(j);
            j.Parked = false;
        }
        g.Colliders.Clear(); g.Bodies.Clear(); g.Joints.Clear();
    }

    /// <summary>Leaves a collider out of its parked group (it is being removed from the world).</summary>
    void LeaveGroup(Collider c)
    {
        if (c.Group is not { } g) return;
        c.Group = null;
        g.Colliders.Remove(c);
        if (g.Colliders.Count == 0) Unpark(g);
    }

    struct AnyVisitor : AabbTree.IOverlapVisitor
    {
        public uint[] Collisions;
        public int Layers;
        public bool Found;
        public bool Visit(Collider c)
        {
            if ((Collisions[c.GameObject.Layer & 31] & (uint)Layers) == 0) return true;
            Found = true;
            return false;
        }
    }

    /// <summary>
    /// Keeps each parked group's box around its figure, and hands the members to this step's contacts and
    /// triggers while a trigger or dynamic body is near or one of them still has a pair.
    /// </summary>
    void UpdateGroups(float dt)
    {
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            if (g.Anchor.IsDestroyed) { Unpark(g); continue; }
            var a = g.Anchor.Position;
            // frames and steps do not line up: the motion counts over the time since the last move
            g.SinceMove += dt;
            if (a != g.LastAnchor)
            {
                g.Velocity = (a - g.LastAnchor) / g.SinceMove;
                g.LastAnchor = a;
                g.SinceMove = 0;
            }
            else if (g.SinceMove > 0.1f) g.Velocity = Vector3.Zero;
            var min = a + g.ReachMin; var max = a + g.ReachMax;
            var ahead = Vector3.Clamp(g.Velocity * (dt * LeadFactor), new Vector3(-MaxLead), new Vector3(MaxLead));
            staticTree.Move(g.ProxyId, min, max, GroupSlack, ahead);
            bool hot = false;
            if (g.PairsMayExist)
            {
                foreach (var c in g.Colliders) if (c.PairCount > 0) { hot = true; break; }
                g.PairsMayExist = hot;
            }
            if (!hot && (dynamicTree.Count > 0 || triggerTree.Count > 0))
            {
                var v = new AnyVisitor { Collisions = Settings.LayerCollisions, Layers = g.Layers };
                min -= new Vector3(GroupSlack); max += new Vector3(GroupSlack);
                dynamicTree.Query(min, max, ref v);
                if (!v.Found) triggerTree.Query(min, max, ref v);
                hot = v.Found;
            }
            if (!hot) continue;
            g.Fresh();
            foreach (var c in g.Colliders) NoteMoved(c);
            g.PairsMayExist = true;
        }
    }

    void InsertBody(Rigidbody rb)
    {
        // parents before children: after the last body no deeper than this one
        int lo = 0, hi = bodies.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (bodies[mid].Depth <= rb.Depth) lo = mid + 1;
            else hi = mid;
        }
        bodies.Insert(lo, rb);
    }

    void InsertJoint(CharacterJoint j)
    {
        // parents before children: after the last joint no deeper than this one
        int depth = Depth(j.Transform);
        int lo = 0, hi = joints.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Depth(joints[mid].Transform) <= depth) lo = mid + 1;
            else hi = mid;
        }
        joints.Insert(lo, j);
    }
}
