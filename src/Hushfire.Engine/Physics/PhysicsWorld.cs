/*
 * Registers colliders, bodies and joints, files colliders in trees, and answers ray, sphere and
 * overlap queries from those trees. A transform change just queues its collider through MarkDirty;
 * SyncAll later rebuilds the queued shapes and moves their boxes, and the queries call it first so
 * they see current placements. Parked colliders take a shorter path: a change marks their group
 * stale, and a change of body, kind or parent unparks the group before the trees are touched. The
 * scratch buffers and the sweep list are shared between calls, so a query must finish before
 * another that uses them begins.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// The physics world: the enabled colliders in three bounding-volume trees (static and kinematic,
/// dynamic, triggers), the bodies and joints, and the fixed step that moves them. One per process;
/// it drops everything when the runtime resets.
/// </summary>
internal sealed partial class PhysicsWorld : EngineSystem
{
    public static readonly PhysicsWorld Instance = Create();

    static PhysicsWorld Create()
    {
        var w = new PhysicsWorld();
        Runtime.RegisterSystem(w);
        return w;
    }

    public override int Order => -100;

    /// <summary>
    /// None marks a collider that is not registered. TreeOf maps it to the static tree, so callers
    /// test ProxyId &gt;= 0 before they use the kind.
    /// </summary>
    internal enum TreeKind : byte { None, Static, Dynamic, Trigger }

    internal sealed class SettingsData
    {
        public Vector3 Gravity = new(0, -9.81f, 0);
        public bool QueriesHitTriggers = true;
        public bool QueriesHitBackfaces;
        public bool RaysHitStartInside;
        public int VelocityIterations = 16;
        public int ContactIterations = 8;
        public int PositionIterations = 4;
        public float BounceThreshold = 1f;
        public float TimeToSleep = 0.4f;
        public float ContactOffset = 0.01f;
        public float MaxDepenetrationVelocity = 5f;
        public float FallLimit = -1000f;
        /// <summary>
        /// One mask per layer: bit b of entry a says whether layers a and b collide.
        /// SetLayerCollision writes both halves, so the table stays symmetric; all ones lets every
        /// layer meet every other.
        /// </summary>
        public readonly uint[] LayerCollisions = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    }

    internal sealed class ScratchData
    {
        public readonly List<int> Triangles = new();
        public readonly ContactBuffer Contacts = new();
        /// <summary>
        /// SphereCast and Overlap work in this buffer, which leaves Contacts untouched by a query.
        /// </summary>
        public readonly ContactBuffer OverlapContacts = new();
    }

    /// <summary>
    /// Reset puts a new object here, so code that keeps a reference across a reset would read the
    /// old settings.
    /// </summary>
    public SettingsData Settings { get; private set; } = new();
    public readonly ScratchData Scratch = new();

    const float FatMargin = 0.1f;
    // how many moves ahead a moving box reaches, and at most how far
    const float LeadFactor = 4f;
    const float MaxLead = 1f;

    readonly AabbTree staticTree = new();
    readonly AabbTree dynamicTree = new();
    readonly AabbTree triggerTree = new();
    readonly List<Collider> colliders = new();
    /// <summary>
    /// QueuedDirty on the collider keeps it from being queued here twice.
    /// </summary>
    readonly List<Collider> dirty = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<CharacterJoint> joints = new();
    // the joints this step solves, in the order of joints
    readonly List<CharacterJoint> activeJoints = new();
    /// <summary>
    /// Holds PairKey values. RemoveCollider leaves them in place, so an ignored pair is still
    /// ignored when its collider is registered again.
    /// </summary>
    readonly HashSet<long> ignoredPairs = new();
    bool inStep;

    internal AabbTree StaticTree => staticTree;
    internal AabbTree DynamicTree => dynamicTree;
    internal AabbTree TriggerTree => triggerTree;
    internal int ColliderCount => colliders.Count;
    internal IReadOnlyList<Rigidbody> Bodies => bodies;

    public override void Reset()
    {
        // Parked joints are not in the joints list (see RemoveJoint), so the flags of group
        // members must be cleared through the groups, before the groups themselves are dropped.
        foreach (var g in groups)
        {
            foreach (var b in g.Bodies) { b.Registered = false; b.Group = null; b.Colliders.Clear(); b.Joints.Clear(); }
            foreach (var j in g.Joints) { j.Registered = false; j.Parked = false; }
            g.Parked = false;
        }
        groups.Clear();
        // Runs before the list is cleared, because a transform that outlives the reset would
        // otherwise go on calling MarkDirty.
        foreach (var c in colliders) Forget(c);
        foreach (var b in bodies) { b.Registered = false; b.Colliders.Clear(); b.Joints.Clear(); }
        foreach (var j in joints) j.Registered = false;
        colliders.Clear();
        dirty.Clear();
        bodies.Clear();
        joints.Clear();
        ignoredPairs.Clear();
        staticTree.Clear(); dynamicTree.Clear(); triggerTree.Clear();
        ResetStepState();
        Settings = new SettingsData();
        inStep = false;
    }

    /// <summary>
    /// Clears the collider's own bookkeeping and nothing else. Callers must take it out of the
    /// trees and lists themselves, and must do so first where they need ProxyId, Tree or Body.
    /// </summary>
    void Forget(Collider c)
    {
        if (c.PlacementListener != null && c.CachedTransform != null) c.CachedTransform.PlacementChanged -= c.PlacementListener;
        c.Registered = false;
        c.ProxyId = -1;
        c.Tree = TreeKind.None;
        c.Body = null;
        c.QueuedDirty = false;
        c.Group = null;
    }

    public override void FixedStep() => Step(Time.FixedDeltaTime);

    // ---- registration ----------------------------------------------------------------------

    internal static long PairKey(EngineObject a, EngineObject b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        // Sorting the ids gives (a, b) and (b, a) the same key.
        if (x > y) (x, y) = (y, x);
        // The cast to uint stops a negative id from sign-extending over the upper half. Ids 7 and
        // 3 become x = 3, y = 7 and the key 3 * 2^32 + 7 = 12884901895.
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>
    /// Does nothing for a collider that is already registered or has no game object. The order
    /// matters: KindFor needs Body to choose the tree, and Insert needs the box that Rebuild
    /// computes.
    /// </summary>
    public void AddCollider(Collider c)
    {
        if (c.Registered || !c.HasGameObject) return;
        c.Registered = true;
        c.CachedTransform = c.Transform;
        c.CachedParent = c.Transform.Parent;
        // The same delegate is kept for the collider's lifetime, since Forget can unsubscribe only
        // the instance that was subscribed.
        c.PlacementListener ??= () => MarkDirty(c);
        c.CachedTransform.PlacementChanged += c.PlacementListener;
        colliders.Add(c);
        c.Body = FindBody(c);
        if (c.Body?.Group is { } parked) Unpark(parked);
        if (c.Body != null) { c.Body.Colliders.Add(c); c.Body.MassDirty = true; c.Body.WakeUp(); }
        Rebuild(c);
        Insert(c);
        NoteMoved(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        if (c.Body?.Group is { } parked) Unpark(parked);
        LeaveGroup(c);
        RemovePairsOf(c);
        // Tree and ProxyId must still be valid here; the Forget call at the end wipes them.
        if (c.ProxyId >= 0) TreeOf(c.Tree).Remove(c.ProxyId);
        if (c.Body != null) { c.Body.Colliders.Remove(c); c.Body.MassDirty = true; c.Body.WakeUp(); }
        colliders.Remove(c);
        // Forget clears QueuedDirty, so an entry left behind could be joined by a second one if
        // the collider were registered again.
        dirty.Remove(c);
        Forget(c);
    }

    AabbTree TreeOf(TreeKind k) => k switch
    {
        TreeKind.Dynamic => dynamicTree,
        TreeKind.Trigger => triggerTree,
        _ => staticTree,
    };

    /// <summary>
    /// The trigger flag wins over the body: a trigger on a dynamic body goes to the trigger tree. A
    /// collider with no body, or with a kinematic one, counts as static.
    /// </summary>
    static TreeKind KindFor(Collider c) =>
        c.IsTrigger ? TreeKind.Trigger : c.Body is { IsKinematic: false } ? TreeKind.Dynamic : TreeKind.Static;

    /// <summary>
    /// Expects Body and WorldShape to be current, and the collider to be in no tree.
    /// </summary>
    void Insert(Collider c)
    {
        c.Tree = KindFor(c);
        c.ProxyId = TreeOf(c.Tree).Insert(c, c.WorldShape.AabbMin, c.WorldShape.AabbMax, FatMargin);
    }

    /// <summary>Moves a collider to the tree its trigger flag and body now call for.</summary>
    public void Refile(Collider c)
    {
        if (!c.Registered) return;
        Unpark(c.Group);
        var kind = KindFor(c);
        // A collider already in the right tree keeps its proxy and its pairs. Its box is not
        // refreshed on this path.
        if (kind == c.Tree && c.ProxyId >= 0) return;
        if (c.ProxyId >= 0) TreeOf(c.Tree).Remove(c.ProxyId);
        c.ProxyId = -1;
        RemovePairsOf(c);
        SyncCollider(c);
        Insert(c);
        if (c.Body != null) { c.Body.MassDirty = true; c.Body.WakeUp(); }
        NoteMoved(c);
    }

    /// <summary>
    /// Walks up from the collider's own object and returns the nearest registered body.
    /// Unregistered bodies are passed over, which AddBody and RemoveBody rely on; null means the
    /// collider stands alone.
    /// </summary>
    Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            foreach (var comp in t.GameObject.Components)
                if (comp is Rigidbody rb && rb.Registered) return rb;
        }
        return null;
    }

    /// <summary>
    /// Looks the body up again and, if it changed, moves the collider from one body's list to the
    /// other's. Both bodies are woken and have their mass marked for recomputing. Body is set
    /// before Refile because KindFor reads it.
    /// </summary>
    void Reattach(Collider c)
    {
        var nb = FindBody(c);
        if (nb == c.Body) return;
        if (c.Body != null) { c.Body.Colliders.Remove(c); c.Body.MassDirty = true; c.Body.WakeUp(); }
        c.Body = nb;
        if (nb != null) { nb.Colliders.Add(c); nb.MassDirty = true; nb.WakeUp(); }
        Refile(c);
    }

    public void AddBody(Rigidbody rb)
    {
        if (rb.Registered || !rb.HasGameObject) return;
        // Must be set before the colliders are reattached, because FindBody skips unregistered
        // bodies.
        rb.Registered = true;
        rb.Depth = Depth(rb.Transform);
        InsertBody(rb);
        lastJointStep = Math.Max(lastJointStep, rb.JointStamp);
        rb.MassDirty = true;
        rb.HasPrev = false;
        rb.WrittenVersion = int.MinValue;
        // Reattach picks the nearest body, so a collider below another registered body deeper in
        // the hierarchy stays with that one.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.Registered) Reattach(c);
        // Comes after the loop above, which can change the colliders that belong to the body.
        rb.EnsureMass();
        ReadPose(rb);
        rb.WakeUp();
        // A joint added before its body was registered has a null Body; it gets attached here.
        foreach (var j in rb.GetComponents<CharacterJoint>()) if (j.Registered) AttachJoint(j);
        // joints on other bodies that name this one
        foreach (var j in joints) if (j.ConnectedBody == rb) j.Configured = false;
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (!rb.Registered) return;
        Unpark(rb.Group);
        // Cleared before the reattach loop, so FindBody passes this body over and finds one
        // further up, or none. Otherwise Reattach would see no change and leave the colliders
        // here.
        rb.Registered = false;
        bodies.Remove(rb);
        // Loops over a copy, since Reattach removes the collider from this list.
        foreach (var c in rb.Colliders.ToArray()) Reattach(c);
        rb.Colliders.Clear();
        rb.Joints.Clear();
        // The joints stay registered without a body, and AddBody attaches them again if it
        // returns.
        foreach (var j in joints) if (j.Body == rb) j.Body = null;
    }

    /// <summary>
    /// Turning dynamic, the body takes over its kinematic velocities, with the masks removing
    /// motion on locked axes. Turning kinematic, it drops its solver velocity. Its colliders are
    /// then refiled, because their tree depends on the kind.
    /// </summary>
    public void BodyKindChanged(Rigidbody rb)
    {
        if (!rb.Registered) return;
        Unpark(rb.Group);
        if (!rb.IsKinematic)
        {
            // handing over from animation: keep the motion the body had
            rb.State.V = rb.KinematicVelocity * rb.LinearMask;
            rb.State.W = rb.KinematicAngularVelocity * rb.AngularMask;
        }
        else rb.State.V = rb.State.W = Vector3.Zero;
        // Loops over a copy, because Refile can reach Reattach through SyncCollider and change the
        // list.
        foreach (var c in rb.Colliders.ToArray()) Refile(c);
    }

    /// <summary>
    /// Counts the parents above: 0 for a root, 2 for a grandchild.
    /// </summary>
    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    public void AddJoint(CharacterJoint j)
    {
        if (j.Registered) return;
        j.Registered = true;
        j.Parked = false;
        InsertJoint(j);
        j.Configured = false;
        AttachJoint(j);
    }

    /// <summary>
    /// Ties the joint to the registered body on its own object, or leaves Body null until AddBody
    /// calls again. Both AddJoint and AddBody come through here, hence the check against a double
    /// entry.
    /// </summary>
    void AttachJoint(CharacterJoint j)
    {
        j.Body = j.GetComponent<Rigidbody>();
        if (j.Body is null || !j.Body.Registered) { j.Body = null; return; }
        if (!j.Body.Joints.Contains(j)) j.Body.Joints.Add(j);
    }

    public void RemoveJoint(CharacterJoint j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        // A parked joint is not in the joints list, so clearing its flag is enough.
        if (j.Parked) j.Parked = false;
        else joints.Remove(j);
        j.Body?.Joints.Remove(j);
        // Both ends are woken, since a sleeping body would otherwise stay where the joint had held
        // it.
        j.Body?.WakeUp();
        j.ConnectedBody?.WakeUp();
    }


    public void SetIgnore(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a, b);
        if (ignore)
        {
            ignoredPairs.Add(key);
            // A pair that already exists is dropped at once instead of lasting until the colliders
            // part.
            if (a.Registered && b.Registered) RemovePair(key);
        }
        else ignoredPairs.Remove(key);
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    /// <summary>
    /// Layers wrap at 32 here, so 33 reads as 1; SetLayerCollision refuses such numbers instead.
    /// </summary>
    public bool LayersCollide(int a, int b) => (Settings.LayerCollisions[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        // The cast to uint turns a negative layer into a huge number, so one comparison covers
        // both ends of the range.
        if ((uint)a > 31 || (uint)b > 31) { Log.Warning($"Layer pair ({a}, {b}) refused: layers are 0 to 31."); return; }
        if (collide) { Settings.LayerCollisions[a] |= 1u << b; Settings.LayerCollisions[b] |= 1u << a; }
        else { Settings.LayerCollisions[a] &= ~(1u << b); Settings.LayerCollisions[b] &= ~(1u << a); }
    }

    // ---- keeping shapes in step with transforms --------------------------------------------

    public void MarkDirty(Collider c)
    {
        // A parked collider is not queued; its group is marked stale and brought up to date when
        // SyncCollider asks for it.
        if (c.Group is { } g) { g.Stale = true; return; }
        if (c.QueuedDirty || !c.Registered) return;
        c.QueuedDirty = true;
        dirty.Add(c);
    }

    /// <summary>Brings every moved collider's shape and tree box up to date.</summary>
    public void SyncAll()
    {
        // Count is read on each pass, so a collider queued while another is being synced is still
        // handled in this loop. A foreach would throw when the list changed.
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            // Cleared before the sync, so that a change made during it can queue the collider
            // again.
            c.QueuedDirty = false;
            if (c.Registered) SyncCollider(c);
        }
        dirty.Clear();
    }

    /// <summary>
    /// Compares the transform and shape versions with those of the last rebuild, and returns early
    /// when both match. A parked collider gets its shape rebuilt but no tree move, unless a new
    /// parent forces its group to be unparked and the normal path to run.
    /// </summary>
    public void SyncCollider(Collider c)
    {
        var t = c.CachedTransform!;
        if (c.Group is { } g)
        {
            if (t.Parent != c.CachedParent) Unpark(g);
            else
            {
                // Runs before the version check, so that transform changes it makes are picked up
                // by it.
                g.Fresh();
                if (t.Version != c.SyncedTransformVersion || c.ShapeVersion != c.SyncedShapeVersion) Rebuild(c);
                return;
            }
        }
        if (t.Version == c.SyncedTransformVersion && c.ShapeVersion == c.SyncedShapeVersion) return;
        // A new parent may put the collider under another body. If the body turns out the same,
        // the ordinary move below is enough.
        if (t.Parent != c.CachedParent)
        {
            c.CachedParent = t.Parent;
            var nb = FindBody(c);
            if (nb != c.Body)
            {
                // the pairs and tree are redone by Reattach
                c.SyncedTransformVersion = t.Version; c.SyncedShapeVersion = c.ShapeVersion;
                Rebuild(c);
                Reattach(c);
                // Refile returns early when the tree kind is unchanged, as when going from one
                // dynamic body to another, and would leave the old box in the tree.
                if (c.ProxyId >= 0) TreeOf(c.Tree).Move(c.ProxyId, c.WorldShape.AabbMin, c.WorldShape.AabbMax, FatMargin);
                NoteMoved(c);
                return;
            }
        }
        // Min plus max is twice the centre, which the factor 0.5 below undoes. A centre that moves
        // 0.1 changes the sum by 0.2, and 0.2 * 0.5 * 4 gives a lead of 0.4, or four moves.
        var before = c.WorldShape.AabbMin + c.WorldShape.AabbMax;
        Rebuild(c);
        if (c.ProxyId >= 0)
        {
            // the box reaches ahead along the way it moves, so a steady walk re-inserts it seldom
            var ahead = (c.WorldShape.AabbMin + c.WorldShape.AabbMax - before) * (0.5f * LeadFactor);
            // The clamp works per axis: a jump of 50 units asks for a lead of 200 and gets 1, so a
            // teleport does not leave a huge box.
            TreeOf(c.Tree).Move(c.ProxyId, c.WorldShape.AabbMin, c.WorldShape.AabbMax, FatMargin, Vector3.Clamp(ahead, new Vector3(-MaxLead), new Vector3(MaxLead)));
        }
        NoteMoved(c);
    }

    static void Rebuild(Collider c)
    {
        var t = c.CachedTransform!;
        bool resized = c.SyncedShapeVersion != c.ShapeVersion;
        // The versions are stamped before the shape is built, so a collider whose BuildShape
        // throws is not retried, and logged again, until its transform or shape changes.
        c.SyncedTransformVersion = t.Version;
        c.SyncedShapeVersion = c.ShapeVersion;
        var s = new Shape();
        try { c.BuildShape(t, ref s); }
        catch (Exception e)
        {
            Log.Exception(e, $"Collider shape of '{c.Name}'");
            s = Shape.MakeSphere(t.Position, 0);
        }
        // A NaN or an infinity in any of the six terms makes the sum non-finite, so one test
        // covers them all.
        if (!float.IsFinite(s.AabbMin.X + s.AabbMin.Y + s.AabbMin.Z + s.AabbMax.X + s.AabbMax.Y + s.AabbMax.Z))
        {
            Log.Warning($"Collider '{c.Name}' has a non-finite placement; it collides with nothing until it is fixed.");
            s = Shape.MakeSphere(Vector3.Zero, 0);
        }
        c.WorldShape = s;
        // Moving a collider does not affect the mass, so only a changed shape version marks it.
        // Triggers are left out.
        if (resized && c.Body != null && !c.IsTrigger) c.Body.MassDirtyShape();
    }

    // ---- queries ---------------------------------------------------------------------------

    bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && Settings.QueriesHitTriggers);

    /// <summary>
    /// Visit returns how far the ray still needs to reach. In nearest mode a hit shortens that to
    /// its own distance; in All mode it stays at maxT so that hits behind are found too.
    /// </summary>
    struct RayVisitor : AabbTree.IRayVisitor
    {
        public Vector3 Origin, Dir;
        public int Mask;
        public bool All, Backfaces, StartInside;
        public List<RaycastHit>? Hits;
        public RaycastHit Best;
        public bool Found;

        public float Visit(Collider c, float maxT)
        {
            if ((Mask & (1 << c.GameObject.Layer)) == 0) return maxT;
            ref readonly var s = ref c.WorldShape;
            // An origin inside a solid shape is settled here: skipped, or reported at distance 0
            // with the normal facing back along the ray. Meshes skip this test and go straight to
            // the raycast.
            if (s.Kind != ShapeKind.Mesh && s.Contains(Origin))
            {
                if (!StartInside) return maxT;
                var inside = new RaycastHit(c, Origin, -Dir, 0f);
                if (All) Hits!.Add(inside);
                else { Best = inside; Found = true; return 0f; }
                return maxT;
            }
            if (!s.Raycast(Origin, Dir, maxT, Backfaces, out float t, out var n, out int tri)) return maxT;
            var hit = new RaycastHit(c, Origin + Dir * t, n, t, tri);
            if (All) { Hits!.Add(hit); return maxT; }
            // Overwrites Best without comparing distances, which is right only while maxT never
            // exceeds the best distance so far.
            Best = hit; Found = true;
            return t;
        }
    }

    /// <summary>
    /// Scales the direction to length 1, so hit parameters are distances in world units: (0, 0, 5)
    /// with a maximum of 10 becomes (0, 0, 1) and still reaches 10. Refuses a non-finite or
    /// near-zero direction and a negative or NaN distance. Infinity is capped at 1e30, as infinity
    /// times a zero component would give NaN.
    /// </summary>
    static bool PrepareRay(ref Vector3 dir, ref float maxDistance)
    {
        if (!float.IsFinite(dir.X) || !float.IsFinite(dir.Y) || !float.IsFinite(dir.Z)) return false;
        float len = dir.Length();
        if (len < 1e-12f) return false;
        dir /= len;
        if (float.IsNaN(maxDistance) || maxDistance < 0) return false;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > 1e30f) maxDistance = 1e30f;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(ref dir, ref maxDistance) || !IsFinite(origin)) return false;
        SyncAll();
        var v = new RayVisitor { Origin = origin, Dir = dir, Mask = mask, Backfaces = Settings.QueriesHitBackfaces, StartInside = Settings.RaysHitStartInside };
        staticTree.Raycast(origin, dir, maxDistance, ref v);
        // Each later tree is searched only as far as the best hit so far. After a static hit at 7,
        // a dynamic collider at 9 cannot replace it.
        float limit = v.Found ? v.Best.Distance : maxDistance;
        dynamicTree.Raycast(origin, dir, limit, ref v);
        limit = v.Found ? v.Best.Distance : maxDistance;
        if (HitsTriggers(q)) triggerTree.Raycast(origin, dir, limit, ref v);
        hit = v.Best;
        return v.Found;
    }

    /// <summary>
    /// Appends to results in the order the trees yield hits; it neither clears the list nor sorts
    /// it by distance.
    /// </summary>
    public void RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> results)
    {
        if (!PrepareRay(ref dir, ref maxDistance) || !IsFinite(origin)) return;
        SyncAll();
        var v = new RayVisitor { Origin = origin, Dir = dir, Mask = mask, All = true, Hits = results, Backfaces = Settings.QueriesHitBackfaces, StartInside = Settings.RaysHitStartInside };
        staticTree.Raycast(origin, dir, maxDistance, ref v);
        dynamicTree.Raycast(origin, dir, maxDistance, ref v);
        if (HitsTriggers(q)) triggerTree.Raycast(origin, dir, maxDistance, ref v);
    }

    struct SweepVisitor : AabbTree.IOverlapVisitor
    {
        public List<Collider> Found;
        public bool Visit(Collider c) { Found.Add(c); return true; }
    }

    /// <summary>
    /// Refilled by each SphereCast, so its contents mean nothing between calls.
    /// </summary>
    readonly List<Collider> sweepCandidates = new();

    /// <summary>
    /// Gathers the colliders whose tree boxes meet the box around the whole sweep, then tests each
    /// one exactly. Hits are appended to results: all of them unsorted, or just the closest when
    /// nearestOnly is set.
    /// </summary>
    public void SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> results, bool nearestOnly)
    {
        // Written as !(radius >= 0) so that NaN is refused along with negative radii; zero is
        // allowed.
        if (!PrepareRay(ref dir, ref maxDistance) || !IsFinite(origin) || !(radius >= 0) || !float.IsFinite(radius)) return;
        SyncAll();
        // Keeps the search box finite for endless casts: an infinite distance gathers candidates
        // within 100000 units per axis of travel.
        float reach = MathF.Min(maxDistance, 1e5f);
        var end = origin + dir * reach;
        var min = Vector3.Min(origin, end) - new Vector3(radius);
        var max = Vector3.Max(origin, end) + new Vector3(radius);
        sweepCandidates.Clear();
        var v = new SweepVisitor { Found = sweepCandidates };
        staticTree.Query(min, max, ref v);
        dynamicTree.Query(min, max, ref v);
        if (HitsTriggers(q)) triggerTree.Query(min, max, ref v);
        var probe = Shape.MakeSphere(origin, radius);
        var scratch = Scratch.OverlapContacts;
        RaycastHit best = default; bool any = false;
        foreach (var c in sweepCandidates)
        {
            if ((mask & (1 << c.GameObject.Layer)) == 0) continue;
            ref readonly var s = ref c.WorldShape;
            if (Narrowphase.Overlaps(probe, s, scratch)) continue; // starts touching: not reported
            if (!s.SphereCast(origin, dir, radius, maxDistance, out float t, out var n, out var p)) continue;
            var hit = new RaycastHit(c, p, n, t);
            if (!nearestOnly) results.Add(hit);
            else if (!any || t < best.Distance) { best = hit; any = true; }
        }
        if (nearestOnly && any) results.Add(best);
    }

    struct OverlapVisitor : AabbTree.IOverlapVisitor
    {
        public Shape Probe;
        public int Mask;
        public List<Collider>? Results;
        public bool Any;
        public ContactBuffer Scratch;

        public bool Visit(Collider c)
        {
            if ((Mask & (1 << c.GameObject.Layer)) == 0) return true;
            if (!Narrowphase.Overlaps(Probe, c.WorldShape, Scratch)) return true;
            Any = true;
            // With no list to fill, one touching collider answers the question, and returning
            // false ends the tree query.
            if (Results is null) return false;
            Results.Add(c);
            return true;
        }
    }

    /// <summary>Colliders touching or inside the probe shape; stops at the first when results is null.</summary>
    public bool Overlap(in Shape probe, int mask, QueryTriggerInteraction q, List<Collider>? results)
    {
        // Results are appended, not cleared first. When results is null, the trees after the first
        // touch are skipped.
        SyncAll();
        var v = new OverlapVisitor { Probe = probe, Mask = mask, Results = results, Scratch = Scratch.OverlapContacts };
        staticTree.Query(probe.AabbMin, probe.AabbMax, ref v);
        if (v.Any && results is null) return true;
        dynamicTree.Query(probe.AabbMin, probe.AabbMax, ref v);
        if (v.Any && results is null) return true;
        if (HitsTriggers(q)) triggerTree.Query(probe.AabbMin, probe.AabbMax, ref v);
        return v.Any;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
