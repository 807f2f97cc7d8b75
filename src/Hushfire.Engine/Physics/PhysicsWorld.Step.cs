/*
 * Advances the physics world by one time step: Step splits the time when jointed bodies are fast
 * and calls StepOnce, which runs the phases in a fixed order. Bodies take in poses, forces and
 * targets, contacts are found for the awake ones, the solver changes velocities, Integrate moves
 * the bodies and writes their transforms, and then sleep, triggers and collision events are worked
 * out and dispatched. The phases share the awake, active and activeJoints lists and the manifolds
 * kept from step to step. Stamps tie them together: a body whose StepStamp equals stepCount is
 * awake in this step, and a collider whose MovedStamp equals triggerEpoch waits for the next
 * trigger check.
 */
using System.Numerics;

namespace Hushfire.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Sizes both a manifold's point array and the oldPoints scratch copy, and is the count
    /// ConsiderPair reduces new contacts to, so the three must stay equal.
    /// </summary>
    const int MaxManifoldPoints = 8;
    /// <summary>
    /// Overlap in metres that the position pass leaves alone, so resting contacts keep touching
    /// instead of parting and meeting again.
    /// </summary>
    const float Slop = 0.005f;
    const float ContactBeta = 0.2f;
    const int JointCorrections = 16;
    const float MaxTurnPerPass = 0.3f;   // radians
    const float MaxShiftPerPass = 0.1f;  // metres
    const float LimitActivation = 0.17f; // radians: limits start to work this close to their bound

    /// <summary>
    /// The lasting record of one collider pair that has had contact. It stays in the manifolds
    /// table while the boxes are close, even with no points, so impulses and the Reported flag
    /// survive from step to step.
    /// </summary>
    sealed class Manifold
    {
        public Collider A = null!, B = null!;
        public long Key;
        /// <summary>
        /// Number of valid entries in Points. Zero is allowed for a kept pair, but such a manifold
        /// is not put in the active list.
        /// </summary>
        public int Count;
        public ManifoldPoint[] Points = new ManifoldPoint[MaxManifoldPoints];
        /// <summary>
        /// The stepCount at which the pair was last examined; CollectCollisionEvents compares it to
        /// tell a pair met in this step from one that was not.
        /// </summary>
        public int LastStep;
        /// <summary>
        /// True once an Enter has been raised for the pair, which means an Exit is still owed when
        /// it stops touching or is removed.
        /// </summary>
        public bool Reported;
        public float Friction, Restitution;
        public Vector3 ApproachVelocity; // of B relative to A at the first point, before the solver
        public bool Jointed;             // a body of the pair belongs to a jointed group (a ragdoll)
        public BodyState SA = BodyState.Static, SB = BodyState.Static;
    }

    /// <summary>
    /// One contact point with its solver data. The normal points from A to B: impulses are added to
    /// B along it and taken from A. The loops use ref access, since a copy of the struct would lose
    /// the accumulated impulses.
    /// </summary>
    struct ManifoldPoint
    {
        public Vector3 Point, Normal, LocalA;
        /// <summary>
        /// Positive when the shapes overlap, negative for a gap seen by looking ahead.
        /// </summary>
        public float Depth;
        /// <summary>
        /// Accumulated impulses along the normal and the two tangents, carried over to the next
        /// step by ConsiderPair; the last one belongs to the position pass and starts from zero in
        /// each step.
        /// </summary>
        public float Pn, Pt1, Pt2, Pp;
        public Vector3 RA, RB, T1, T2;
        public float MassN, MassT1, MassT2, Target, PBias, ApproachSpeed;
        // per step: the lever arms (r x direction) and the turn per unit impulse of each body
        public Vector3 CnA, CnB, Ct1A, Ct1B, Ct2A, Ct2B;
        public Vector3 WnA, WnB, Wt1A, Wt1B, Wt2A, Wt2B;
    }

    /// <summary>
    /// A trigger overlap in progress. Seen holds the triggerEpoch at which the overlap was last
    /// confirmed, and Fresh holds back the Stay events in the step that raised Enter.
    /// </summary>
    sealed class TriggerPair
    {
        public Collider A = null!, B = null!;
        public int Seen;
        public bool Fresh;
    }

    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>
    /// An event waiting for Dispatch, addressed to Self. Collision is null for the trigger kinds
    /// and set for the collision kinds, which SendToEach relies on.
    /// </summary>
    readonly struct PendingEvent
    {
        public PendingEvent(EventKind kind, Collider self, Collider other, Collision? collision)
        {
            Kind = kind; Self = self; Other = other; Collision = collision;
        }
        public readonly EventKind Kind;
        public readonly Collider Self, Other;
        public readonly Collision? Collision;
    }

    readonly Dictionary<long, Manifold> manifolds = new();
    /// <summary>
    /// The manifolds with at least one point in this step, rebuilt by FindContacts. Solve reads the
    /// first point without a check, so an empty manifold must not be added.
    /// </summary>
    readonly List<Manifold> active = new();
    readonly Dictionary<long, TriggerPair> triggerPairs = new();
    // pairs that ended, kept for the next that begins: people walk in and out of triggers all the time
    readonly Stack<TriggerPair> spareTriggerPairs = new();
    readonly List<Collider> moved = new();
    /// <summary>
    /// Dynamic bodies simulated in this step, each at the position its AwakeIndex tells. It can
    /// grow while FindContacts walks it, because contacts and joints wake sleepers.
    /// </summary>
    readonly List<Rigidbody> awake = new();
    readonly List<PendingEvent> events = new();
    /// <summary>
    /// Exit events raised by RemovePair, possibly outside the event phases; Dispatch puts them
    /// ahead of the step's own events.
    /// </summary>
    readonly List<PendingEvent> queuedEvents = new();
    readonly List<Collider> candidates = new();
    readonly List<long> removeKeys = new();
    readonly ManifoldPoint[] oldPoints = new ManifoldPoint[MaxManifoldPoints];
    /// <summary>
    /// Number of the current trigger check. It starts at 1 because a spare pair has Seen set to 0,
    /// which must not look like a confirmed overlap.
    /// </summary>
    int triggerEpoch = 1;
    int stepCount;

    internal int StepCount => stepCount;

    /// <summary>Raised after every step, when the bodies have their new poses.</summary>
    internal event Action? AfterStep;
    internal int ManifoldCount => manifolds.Count;
    internal int TriggerPairCount => triggerPairs.Count;

    /// <summary>
    /// Drops the step's records without raising Exit events or lowering the colliders' PairCount,
    /// and detaches the AfterStep subscribers too.
    /// </summary>
    void ResetStepState()
    {
        manifolds.Clear(); active.Clear(); activeJoints.Clear(); triggerPairs.Clear(); spareTriggerPairs.Clear(); moved.Clear(); awake.Clear();
        events.Clear(); queuedEvents.Clear(); candidates.Clear();
        triggerEpoch = 1; stepCount = 0; lastJointStep = 0;
        AfterStep = null;
    }

    /// <summary>
    /// Queues a collider for the next EvaluateTriggers once, however often it moves: the stamp
    /// equals the epoch after the first call. EvaluateTriggers raises the epoch as it empties the
    /// list, so the two always change together.
    /// </summary>
    void NoteMoved(Collider c)
    {
        if (c.MovedStamp == triggerEpoch) return;
        c.MovedStamp = triggerEpoch;
        moved.Add(c);
    }

    // ---- pair bookkeeping ------------------------------------------------------------------

    void RemovePairsOf(Collider c)
    {
        // PairCount counts the collider's entries in both tables, so zero saves a scan of them.
        // The keys are gathered first because RemovePair changes the tables that are being
        // enumerated.
        if (c.PairCount <= 0) return;
        removeKeys.Clear();
        foreach (var (k, m) in manifolds) if (m.A == c || m.B == c) removeKeys.Add(k);
        foreach (var (k, p) in triggerPairs) if (p.A == c || p.B == c) removeKeys.Add(k);
        foreach (var k in removeKeys) RemovePair(k, gone: c);
    }

    /// <summary>
    /// Ends a pair in whichever table holds it. The collider passed as gone gets no Exit event,
    /// while its partner still does; the events are queued, so no handler runs in the middle of the
    /// removal.
    /// </summary>
    void RemovePair(long key, Collider? gone = null)
    {
        if (manifolds.Remove(key, out var m))
        {
            m.A.PairCount--; m.B.PairCount--;
            // Exit is raised only if Enter was, so a look-ahead contact that never touched ends
            // silently.
            if (m.Reported)
            {
                if (m.A != gone && Listens(m.A)) queuedEvents.Add(new PendingEvent(EventKind.CollisionExit, m.A, m.B, MakeCollision(m, forA: true)));
                if (m.B != gone && Listens(m.B)) queuedEvents.Add(new PendingEvent(EventKind.CollisionExit, m.B, m.A, MakeCollision(m, forA: false)));
            }
            // Either body may have been resting on the other, so both are woken to react to the
            // lost support.
            m.A.Body?.WakeUp(); m.B.Body?.WakeUp();
            // A removed pair must also leave the active list, which the solver and the island
            // building walk.
            active.Remove(m);
        }
        if (triggerPairs.Remove(key, out var p))
        {
            p.A.PairCount--; p.B.PairCount--;
            if (p.A != gone) queuedEvents.Add(new PendingEvent(EventKind.TriggerExit, p.A, p.B, null));
            if (p.B != gone) queuedEvents.Add(new PendingEvent(EventKind.TriggerExit, p.B, p.A, null));
            Spare(p);
        }
    }

    /// <summary>
    /// Clears the collider references so that the pool does not keep removed colliders alive, and
    /// resets Seen for the next use.
    /// </summary>
    void Spare(TriggerPair p)
    {
        p.A = p.B = null!;
        p.Seen = 0;
        spareTriggerPairs.Push(p);
    }

    /// <summary>
    /// The joint may be listed by either body, so both lists are searched. A joint that allows
    /// collision, or is not registered, does not suppress contacts.
    /// </summary>
    static bool JointConnected(Rigidbody? a, Rigidbody? b)
    {
        if (a is null || b is null) return false;
        foreach (var j in a.Joints) if (j.ConnectedBody == b && !j.EnableCollision && j.Registered) return true;
        foreach (var j in b.Joints) if (j.ConnectedBody == a && !j.EnableCollision && j.Registered) return true;
        return false;
    }

    /// <summary>
    /// The filter shared by contacts and triggers: it refuses a collider with itself, two colliders
    /// of one body, layers that do not collide, ignored pairs and bodies with detection off. It
    /// looks at no geometry.
    /// </summary>
    bool MayPair(Collider a, Collider b)
    {
        if (a == b || !a.Registered || !b.Registered) return false;
        if (a.Body != null && a.Body == b.Body) return false;
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b))) return false;
        if (a.Body is { DetectCollisions: false } || b.Body is { DetectCollisions: false }) return false;
        return true;
    }

    // ---- the step --------------------------------------------------------------------------

    const int MaxSubsteps = 8;
    const float SubstepTravel = 0.25f; // metres a body may move in one sub-step

    public void Step(float dt)
    {
        if (inStep) { Log.Warning("A physics step was asked for from inside a physics step; ignored."); return; }
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // times; the second test refuses infinity.
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        // fast jointed bodies (a ragdoll thrown by a shot) are stepped in shorter pieces so their joints
        // hold; other fast bodies look ahead with their contacts instead
        float fastest = 0;
        // no body's joint stamp is newer than the last step that solved a joint
        if (lastJointStep >= stepCount - 1)
            foreach (var rb in bodies)
                if (rb.Registered && !rb.IsKinematic && !rb.Sleeping && rb.JointStamp >= stepCount - 1)
                    fastest = MathF.Max(fastest, rb.State.V.Length() + rb.State.W.Length() * 0.5f);
        // Example: a jointed body at 20 m/s with dt 0.02 travels 0.4 m, and 0.4 / 0.25 rounds up
        // to 2 sub-steps of 0.01. With no fast jointed body the result is 0, which is raised to 1.
        int n = Math.Clamp((int)MathF.Ceiling(fastest * dt / SubstepTravel), 1, MaxSubsteps);
        // Each piece is a full step: stepCount rises, events are sent and AfterStep is raised once
        // per sub-step.
        for (int i = 0; i < n; i++) StepOnce(dt / n);
    }

    void StepOnce(float dt)
    {
        // While this is set, Step refuses nested calls from handlers. It is cleared in the finally
        // block, since an exception that left it set would make later steps be ignored.
        inStep = true;
        try
        {
            // Must come first: the stamps written below are compared with this number, so what was
            // awake or jointed in the last step stops counting at once.
            stepCount++;
            if (groups.Count > 0) UpdateGroups(dt);
            SyncAll();
            PrepareBodies(dt);
            FindContacts(dt);
            Solve(dt);
            Integrate(dt);
            SyncAll();
            UpdateSleep(dt);
            EvaluateTriggers();
            CollectCollisionEvents();
            Dispatch();
            // Comes after Dispatch, so subscribers see what the event handlers did. An exception
            // here is logged and does not end the step.
            if (AfterStep != null)
            {
                try { AfterStep(); }
                catch (Exception e) { Log.Exception(e, "After the physics step"); }
            }
        }
        finally { inStep = false; }
    }

    // dynamic bodies not asleep when the step began
    int unsleptDynamic;
    // kinematic bodies told to move this step
    int kinematicMoves;
    // the newest joint stamp any body may carry
    int lastJointStep;

    /// <summary>
    /// Brings each registered body's state in line with its transform, works out kinematic
    /// velocities, and hands the dynamic bodies that are not asleep to MakeAwake. It must run
    /// before FindContacts, which walks the awake list it builds.
    /// </summary>
    void PrepareBodies(float dt)
    {
        awake.Clear();
        unsleptDynamic = 0;
        kinematicMoves = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Registered && !rb.IsKinematic && !rb.Sleeping) unsleptDynamic++;
            if (!rb.Registered || rb.IsDestroyed) continue;
            // Read before EnsureMass, so that the flag as it stood before the update decides
            // whether the pose is read again.
            bool massChanged = rb.MassDirty;
            rb.EnsureMass();
            var t = rb.Transform;
            var st = rb.State;
            // WriteBack records the transform's version after its own write, so a difference means
            // that something else moved the body. Kinematic targets store int.MinValue there to be
            // counted as such a move.
            bool movedByCode = t.Version != rb.WrittenVersion;
            if (movedByCode || massChanged) ReadPose(rb); // a new centre of mass moves the solver's pose
            if (rb.IsKinematic)
            {
                // the motion since the last step, kept for the hand-over to the solver
                if (rb.HasPrev && movedByCode)
                {
                    // Includes the steps without movement. Example: after 0.04 s at rest, a move
                    // of 0.3 m in a step of 0.02 s is spread over 0.06 s and gives 5 m/s, not 15.
                    float span = dt + rb.TimeSinceMove;
                    rb.KinematicVelocity = (st.X - rb.PrevX) / span;
                    rb.KinematicAngularVelocity = AngularDelta(rb.PrevQ, st.Q) / span;
                    rb.TimeSinceMove = 0;
                    rb.PrevX = st.X; rb.PrevQ = st.Q;
                }
                else if (!rb.HasPrev) { rb.PrevX = st.X; rb.PrevQ = st.Q; rb.HasPrev = true; }
                else
                {
                    rb.TimeSinceMove += dt;
                    // Short pauses keep the last velocity, because transforms may change less
                    // often than steps run; after more than 0.1 s without movement the body counts
                    // as still.
                    if (rb.TimeSinceMove > 0.1f) { rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero; rb.PrevX = st.X; rb.PrevQ = st.Q; }
                }
                // The solver sees a kinematic body as moving only when it has a move target;
                // motion made by setting the transform goes into KinematicVelocity alone.
                st.V = st.W = Vector3.Zero;
                if (rb.MoveTarget is { } target || rb.MoveRotationTarget is not null)
                {
                    kinematicMoves++;
                    var q = rb.MoveRotationTarget ?? st.Q;
                    // The target is the transform's origin while the solver works with the centre
                    // of mass, so the missing part is derived from the current pose and the centre
                    // offset is added back below. The velocity then covers the distance in exactly
                    // one dt.
                    var pos = rb.MoveTarget ?? (st.X - Vector3.Transform(rb.LocalCom, st.Q));
                    var com = pos + Vector3.Transform(rb.LocalCom, q);
                    st.V = (com - st.X) / dt;
                    st.W = AngularDelta(st.Q, q) / dt;
                }
                rb.UpdateSolverMass();
                continue;
            }
            // Forgets the kinematic history, so a body that turns kinematic later starts measuring
            // anew rather than from an old pose.
            rb.HasPrev = false;
            if (movedByCode && rb.WrittenVersion != int.MinValue) rb.WakeUp();
            if (st.X.Y < Settings.FallLimit && !rb.Sleeping)
            {
                // fell out of the world: stop it rather than simulate a fall without end
                Log.Warning($"Rigidbody '{rb.Name}' fell below {Settings.FallLimit} m and was put to sleep.");
                rb.Sleep();
            }
            rb.UpdateSolverMass();
            // Forces gathered while asleep are dropped; kept, they would all act at once on
            // waking.
            if (rb.Sleeping) { rb.ForceAcc = rb.TorqueAcc = Vector3.Zero; continue; }
            MakeAwake(rb, dt);
        }
    }

    /// <summary>
    /// Enters a body into the step: stamps it, appends it to awake and applies gravity, forces,
    /// drag and speed limits to its velocity. Call it once per body and step, as a second call
    /// would list it twice and add gravity twice.
    /// </summary>
    void MakeAwake(Rigidbody rb, float dt)
    {
        rb.StepStamp = stepCount;
        rb.AwakeIndex = awake.Count;
        awake.Add(rb);
        var st = rb.State;
        var g = rb.UseGravity ? Settings.Gravity : Vector3.Zero;
        // Gravity is already an acceleration, so only the gathered force is scaled by the inverse
        // mass.
        st.V += (g + rb.ForceAcc * st.InvMass) * dt;
        st.W += st.InvI.Mul(rb.TorqueAcc) * dt;
        rb.ForceAcc = rb.TorqueAcc = Vector3.Zero;
        // This form of drag stays between 0 and 1 for any positive value, so strong drag slows a
        // body but cannot reverse it. Drag 1 with dt 0.02 gives 1 / 1.02, about 0.98.
        if (rb.Drag > 0) st.V *= 1f / (1f + rb.Drag * dt);
        if (rb.AngularDrag > 0) st.W *= 1f / (1f + rb.AngularDrag * dt);
        float w = st.W.Length();
        if (w > rb.MaxAngularVelocity && w > 0) st.W *= rb.MaxAngularVelocity / w;
        float v = st.V.Length();
        if (v > rb.MaxLinearVelocity && v > 0) st.V *= rb.MaxLinearVelocity / v;
        // The masks come after the forces and limits, so that nothing added above gets past them.
        st.V *= rb.LinearMask;
        st.W *= rb.AngularMask;
        if (!IsFinite(st.V) || !IsFinite(st.W))
        {
            Log.Warning($"Rigidbody '{rb.Name}' had a non-finite velocity; stopped.");
            st.V = st.W = Vector3.Zero;
        }
    }

    /// <summary>
    /// A body woken in mid-step missed PrepareBodies' call of MakeAwake, so it is made here. That
    /// appends it to the awake list, and FindContacts reaches it in the same pass.
    /// </summary>
    void WakeDuringStep(Rigidbody rb, float dt)
    {
        if (!rb.Sleeping || rb.IsKinematic || !rb.Registered) return;
        rb.WakeUp();
        MakeAwake(rb, dt);
    }

    /// <summary>
    /// Copies the transform into the solver state, shifting from the origin to the centre of mass,
    /// and records the version so that the pose is not taken as new next time.
    /// </summary>
    void ReadPose(Rigidbody rb)
    {
        var t = rb.Transform;
        var q = t.Rotation;
        rb.State.Q = q;
        rb.State.X = t.Position + Vector3.Transform(rb.LocalCom, q);
        rb.WrittenVersion = t.Version;
    }

    /// <summary>
    /// The turn between two rotations as a world-space axis times an angle in radians; divided by a
    /// time it is an angular velocity.
    /// </summary>
    static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // A quaternion and its negative mean the same rotation. Keeping W positive picks the short
        // way round: a turn of 270 degrees comes out as 90 degrees about the opposite axis.
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        // With almost no turn the axis is undefined, and dividing by its length would give NaN.
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * angle;
    }

    /// <summary>
    /// Returning true lets the tree query go on, so the list receives each collider the query
    /// reports.
    /// </summary>
    struct CandidateVisitor : AabbTree.IOverlapVisitor
    {
        public List<Collider> List;
        public bool Visit(Collider c) { List.Add(c); return true; }
    }

    /// <summary>
    /// Wakes the sleeping halves of joints, then queries the trees around each awake body's
    /// colliders and passes what it finds to ConsiderPair, which fills the active list.
    /// </summary>
    void FindContacts(float dt)
    {
        active.Clear();
        float margin = Settings.ContactOffset;
        // joints keep both halves awake together: only a dynamic body not asleep (one that was so when the
        // step began, or one woken since, which is then awake) can wake its other half
        if (unsleptDynamic > 0 || awake.Count > 0)
        {
            foreach (var j in joints)
            {
                if (j.Body is not { Registered: true } b || j.ConnectedBody is not { Registered: true } p) continue;
                if (b.Sleeping != p.Sleeping && !b.IsKinematic && !p.IsKinematic)
                {
                    if (b.Sleeping) WakeDuringStep(b, dt);
                    if (p.Sleeping) WakeDuringStep(p, dt);
                }
            }
        }
        // Indexed, with the count read anew each time, because ConsiderPair may append newly woken
        // bodies that need their contacts found too.
        for (int i = 0; i < awake.Count; i++)
        {
            var rb = awake[i];
            if (!rb.DetectCollisions) continue;
            for (int k = 0; k < rb.Colliders.Count; k++)
            {
                var c = rb.Colliders[k];
                if (c.IsTrigger || !c.Registered) continue;
                candidates.Clear();
                var v = new CandidateVisitor { List = candidates };
                // a fast collider looks as far ahead as it may travel: its contacts stop it before it passes through
                float reach = margin + MathF.Min(Travel(rb, c, dt), 4f);
                var min = c.WorldShape.AabbMin - new Vector3(reach);
                var max = c.WorldShape.AabbMax + new Vector3(reach);
                staticTree.Query(min, max, ref v);
                dynamicTree.Query(min, max, ref v);
                for (int n = 0; n < candidates.Count; n++)
                {
                    var d = candidates[n];
                    // a pair of two awake bodies is handled from the one that came first
                    if (d.Body is { } ob && ob != rb && ob.StepStamp == stepCount && ob.AwakeIndex < i) continue;
                    // The other body may close the gap as well, so its own travel is added, again
                    // by at most 4 m.
                    float pairReach = reach;
                    if (d.Body is { } other && other != rb && other.StepStamp == stepCount) pairReach += MathF.Min(Travel(other, d, dt), 4f);
                    ConsiderPair(c, d, dt, pairReach);
                }
            }
        }
    }

    /// <summary>How far a collider of a body may move in a step.</summary>
    static float Travel(Rigidbody rb, Collider c, float dt)
    {
        var st = rb.State;
        // The farthest the collider can lie from the centre of mass, where turning moves it
        // fastest. Example: 3 m/s, 10 rad/s and 0.5 m with dt 0.02 give (3 + 5) * 0.02 = 0.16 m.
        float r = Vector3.Distance(c.WorldShape.Center, st.X) + c.WorldShape.BoundingRadius;
        return (st.V.Length() + st.W.Length() * r) * dt;
    }

    /// <summary>
    /// Tests one candidate pair and updates its manifold. The cheap refusals come first, and a
    /// sleeper is woken before the shapes are compared, so closeness is enough to wake it.
    /// </summary>
    void ConsiderPair(Collider c, Collider d, float dt, float margin)
    {
        if (d.IsTrigger || !MayPair(c, d)) return;
        long key = PairKey(c, d);
        if (JointConnected(c.Body, d.Body)) return;
        if (d.Body is { IsKinematic: false, Sleeping: true } sleeper) WakeDuringStep(sleeper, dt);
        // a stable order: the lower id is A
        var a = c.InstanceId < d.InstanceId ? c : d;
        // With the order fixed, the normal keeps its direction and LocalA stays in the same body's
        // frame, and so the points of two steps can be compared.
        var b = a == c ? d : c;
        var buf = Scratch.Contacts;
        buf.Clear();
        // The margin lets contacts be reported before the shapes meet; those have a negative
        // Depth, which Solve turns into a permitted closing speed.
        Narrowphase.Collide(ContactShape(a), ContactShape(b), buf, margin);
        manifolds.TryGetValue(key, out var m);
        if (buf.Count == 0)
        {
            // boxes overlap but the shapes do not touch: keep the pair, empty, until the boxes part
            if (m != null) { m.Count = 0; m.LastStep = stepCount; }
            return;
        }
        // A manifold is made only when there are contacts. Both PairCounts rise with it, and
        // RemovePair lowers them again.
        if (m is null)
        {
            m = new Manifold { A = a, B = b, Key = key };
            manifolds[key] = m;
            a.PairCount++; b.PairCount++;
        }
        m.SA = a.Body?.State ?? BodyState.Static;
        m.SB = b.Body?.State ?? BodyState.Static;
        // Friction is the mean and bounciness the larger of the two: 0.2 and 0.8 give a friction
        // of 0.5, while 0 and 0.6 give a bounce of 0.6.
        m.Friction = (a.FrictionValue + b.FrictionValue) * 0.5f;
        m.Restitution = MathF.Max(a.BouncinessValue, b.BouncinessValue);
        m.LastStep = stepCount;
        // Must come before the points are written, since Points has room for MaxManifoldPoints
        // only.
        buf.Reduce(0, MaxManifoldPoints);
        // carry impulses over from matching points of the last step
        int oldCount = m.Count;
        Array.Copy(m.Points, oldPoints, oldCount);
        var invQA = Quaternion.Conjugate(m.SA.Q);
        for (int i = 0; i < buf.Count; i++)
        {
            ref var cp = ref buf.Items[i];
            var local = Vector3.Transform(cp.Point - m.SA.X, invQA);
            var np = new ManifoldPoint { Point = cp.Point, Normal = cp.Normal, Depth = cp.Depth, LocalA = local };
            // An old point matches within 5 cm (compared squared) if its normal lies within about
            // 26 degrees, a dot product over 0.9. The limit shrinks with each hit, so the nearest
            // one wins.
            float best = 0.05f * 0.05f; int match = -1;
            for (int o = 0; o < oldCount; o++)
            {
                float dd = Vector3.DistanceSquared(oldPoints[o].LocalA, local);
                if (dd < best && Vector3.Dot(oldPoints[o].Normal, cp.Normal) > 0.9f) { best = dd; match = o; }
            }
            if (match >= 0)
            {
                // Starting from the last step's impulses lets the solver begin near the answer,
                // which keeps stacks steady with few passes. A point without a match starts from
                // zero.
                np.Pn = oldPoints[match].Pn; np.Pt1 = oldPoints[match].Pt1; np.Pt2 = oldPoints[match].Pt2;
            }
            m.Points[i] = np;
        }
        m.Count = buf.Count;
        active.Add(m);
    }

    /// <summary>
    /// A mesh on a dynamic body is replaced by its DynamicBox for contacts; static and kinematic
    /// meshes keep their own shape. Trigger checks use WorldShape directly and are not affected.
    /// </summary>
    static ref readonly Shape ContactShape(Collider c)
    {
        if (c.WorldShape.Kind == ShapeKind.Mesh && c is MeshCollider mc && c.Body is { IsKinematic: false })
            return ref mc.DynamicBox;
        return ref c.WorldShape;
    }

    // ---- solver ----------------------------------------------------------------------------

    static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        // The helper axis must not be nearly parallel to the normal, or the cross product would
        // shrink towards zero. For the normal (0, 1, 0) it takes UnitX, giving the tangents (0, 0,
        // -1) and (-1, 0, 0).
        t1 = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        t2 = Vector3.Cross(n, t1);
    }

    /// <summary>
    /// The mass felt when pushing two bodies apart along a direction at the given lever arms. Two
    /// bodies of 2 kg pushed through their centres give 1 / (0.5 + 0.5) = 1 kg. It is 0 when
    /// neither can move, so the resulting impulse is zero as well.
    /// </summary>
    static float EffectiveMass(BodyState a, BodyState b, Vector3 ra, Vector3 rb, Vector3 n)
    {
        var ca = Vector3.Cross(ra, n);
        var cb = Vector3.Cross(rb, n);
        float k = Vector3.Dot(n, a.InvMassV * n) + Vector3.Dot(n, b.InvMassV * n)
                + Vector3.Dot(ca, a.InvI.Mul(ca)) + Vector3.Dot(cb, b.InvI.Mul(cb));
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// Turns contacts and joints into velocity changes: it prepares the points, applies last step's
    /// impulses, iterates over the velocities, adds bounce and finally works off overlaps. Poses
    /// stay fixed here, and so the lever arms computed at the start remain valid to the end.
    /// </summary>
    void Solve(float dt)
    {
        float bounce = Settings.BounceThreshold;
        foreach (var m in active)
        {
            var a = m.SA; var b = m.SB;
            m.ApproachVelocity = b.VelocityAt(m.Points[0].Point - b.X) - a.VelocityAt(m.Points[0].Point - a.X);
            for (int i = 0; i < m.Count; i++)
            {
                ref var p = ref m.Points[i];
                p.RA = p.Point - a.X;
                p.RB = p.Point - b.X;
                Tangents(p.Normal, out p.T1, out p.T2);
                p.CnA = Vector3.Cross(p.RA, p.Normal); p.CnB = Vector3.Cross(p.RB, p.Normal);
                p.Ct1A = Vector3.Cross(p.RA, p.T1); p.Ct1B = Vector3.Cross(p.RB, p.T1);
                p.Ct2A = Vector3.Cross(p.RA, p.T2); p.Ct2B = Vector3.Cross(p.RB, p.T2);
                p.WnA = a.InvI.Mul(p.CnA); p.WnB = b.InvI.Mul(p.CnB);
                p.Wt1A = a.InvI.Mul(p.Ct1A); p.Wt1B = b.InvI.Mul(p.Ct1B);
                p.Wt2A = a.InvI.Mul(p.Ct2A); p.Wt2B = b.InvI.Mul(p.Ct2B);
                p.MassN = RowMass(a, b, p.Normal, p.CnA, p.CnB, p.WnA, p.WnB);
                p.MassT1 = RowMass(a, b, p.T1, p.Ct1A, p.Ct1B, p.Wt1A, p.Wt1B);
                p.MassT2 = RowMass(a, b, p.T2, p.Ct2A, p.Ct2B, p.Wt2A, p.Wt2B);
                float vn = Vector3.Dot(b.VelocityAt(p.RB) - a.VelocityAt(p.RA), p.Normal);
                // A gap may close just so far that the shapes meet at the end of the step: a depth
                // of -0.01 m with dt 0.02 permits a closing speed of 0.5 m/s.
                p.Target = p.Depth < 0 ? p.Depth / dt : 0f;
                p.ApproachSpeed = vn;
                // Removes a fifth of the overlap beyond Slop per step: a depth of 0.025 m with dt
                // 0.02 gives 0.2 * 0.02 / 0.02 = 0.2 m/s, which is 4 mm in the step. The cap keeps
                // deep overlaps from being thrown apart.
                p.PBias = p.Depth > Slop ? MathF.Min(ContactBeta * (p.Depth - Slop) / dt, Settings.MaxDepenetrationVelocity) : 0f;
                p.Pp = 0;
                // Applies the impulses carried over, which must really act on the bodies because
                // the solver changes and clamps totals, not single steps.
                var imp = p.Normal * p.Pn + p.T1 * p.Pt1 + p.T2 * p.Pt2;
                a.ApplyImpulse(p.RA, -imp);
                b.ApplyImpulse(p.RB, imp);
            }
        }
        if (awake.Count == 0)
        {
            // a joint needs an awake body on one side: with none, only last step's active joints need resetting
            foreach (var j in activeJoints) { j.Active = false; j.RowCount = 0; }
            activeJoints.Clear();
        }
        else
        {
            activeJoints.Clear();
            foreach (var j in joints)
            {
                PrepareJoint(j, dt);
                if (j.Active) activeJoints.Add(j);
            }
        }
        // Relies on the stamps PrepareJoint has just set, so it has to come after the joints are
        // prepared.
        foreach (var m in active) m.Jointed = m.A.Body?.JointStamp == stepCount || m.B.Body?.JointStamp == stepCount;
        // jointed groups get the full count of passes; plain contacts converge in fewer
        int contactPasses = Math.Max(1, Settings.ContactIterations);
        int iterations = Math.Max(contactPasses, Settings.VelocityIterations);
        for (int it = 0; it < iterations; it++)
        {
            // Contacts come after joints in each pass, so keeping bodies out of each other has the
            // last word.
            foreach (var j in activeJoints) SolveJoint(j, dt);
            foreach (var m in active) if (it < contactPasses || m.Jointed) SolveContacts(m);
        }
        // bounce: contacts that were closing fast and pushed get the bounced speed as their goal
        foreach (var m in active)
        {
            if (m.Restitution <= 0) continue;
            var a = m.SA; var b = m.SB;
            for (int i = 0; i < m.Count; i++)
            {
                ref var p = ref m.Points[i];
                // The approach speed is negative when closing. Slow contacts and those that ended
                // without pushing are left out, so resting bodies do not jitter.
                if (p.ApproachSpeed > -bounce || p.Pn <= 0) continue;
                float vn = Vector3.Dot(b.VelocityAt(p.RB) - a.VelocityAt(p.RA), p.Normal);
                // The goal is the approach speed reversed and scaled: closing at 4 m/s with a
                // restitution of 0.5 aims at parting with 2 m/s.
                float ln = -p.MassN * (vn + m.Restitution * p.ApproachSpeed);
                float nn = MathF.Max(p.Pn + ln, 0f);
                ln = nn - p.Pn; p.Pn = nn;
                var imp = p.Normal * ln;
                a.ApplyImpulse(p.RA, -imp);
                b.ApplyImpulse(p.RB, imp);
            }
        }
        // position errors (overlaps, joints apart or past their limits) are worked off with velocities
        // that move the bodies in this step only
        for (int it = 0; it < Settings.PositionIterations; it++)
        {
            foreach (var j in activeJoints) SolveJointPosition(j, dt);
            foreach (var m in active) SolveContactPositions(m);
        }
    }

    /// <summary>
    /// The same result as EffectiveMass, using cross products and inertia terms the caller has
    /// already worked out.
    /// </summary>
    static float RowMass(BodyState a, BodyState b, Vector3 d, Vector3 ca, Vector3 cb, Vector3 wa, Vector3 wb)
    {
        float k = Vector3.Dot(d, a.InvMassV * d) + Vector3.Dot(d, b.InvMassV * d) + Vector3.Dot(ca, wa) + Vector3.Dot(cb, wb);
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// One pass over a manifold's points. The velocities are held in locals, so each point sees the
    /// changes made by those before it, and are stored once at the end.
    /// </summary>
    static void SolveContacts(Manifold m)
    {
        var a = m.SA; var b = m.SB;
        var va = a.V; var wa = a.W; var vb = b.V; var wb = b.W;
        var ma = a.InvMassV; var mb = b.InvMassV;
        for (int i = 0; i < m.Count; i++)
        {
            ref var p = ref m.Points[i];
            // The friction limit uses the normal impulse gathered so far. Friction is solved
            // first, so that the normal part, solved last, is not disturbed by it.
            float maxF = m.Friction * p.Pn;
            var dv = vb - va;
            float l1 = -p.MassT1 * (Vector3.Dot(dv, p.T1) + Vector3.Dot(wb, p.Ct1B) - Vector3.Dot(wa, p.Ct1A));
            // The total is clamped, not the change, so a later pass can take back what an earlier
            // one gave too much. The two tangents are limited separately.
            float n1 = Math.Clamp(p.Pt1 + l1, -maxF, maxF);
            l1 = n1 - p.Pt1; p.Pt1 = n1;
            float l2 = -p.MassT2 * (Vector3.Dot(dv, p.T2) + Vector3.Dot(wb, p.Ct2B) - Vector3.Dot(wa, p.Ct2A));
            float n2 = Math.Clamp(p.Pt2 + l2, -maxF, maxF);
            l2 = n2 - p.Pt2; p.Pt2 = n2;
            var ft = p.T1 * l1 + p.T2 * l2;
            va -= ma * ft; wa -= p.Wt1A * l1 + p.Wt2A * l2;
            vb += mb * ft; wb += p.Wt1B * l1 + p.Wt2B * l2;

            float vn = Vector3.Dot(vb - va, p.Normal) + Vector3.Dot(wb, p.CnB) - Vector3.Dot(wa, p.CnA);
            float ln = -p.MassN * (vn - p.Target);
            // Contacts can push but not pull, hence a total of at least zero; the change applied
            // may still be negative.
            float nn = MathF.Max(p.Pn + ln, 0f);
            ln = nn - p.Pn; p.Pn = nn;
            var imp = p.Normal * ln;
            va -= ma * imp; wa -= p.WnA * ln;
            vb += mb * imp; wb += p.WnB * ln;
        }
        // bodies the solver does not move keep their velocities (their rows above are all zero)
        if (a.Dynamic) { a.V = va; a.W = wa; }
        if (b.Dynamic) { b.V = vb; b.W = wb; }
    }


    /// <summary>
    /// Share of a joint's position error worked off per step.
    /// </summary>
    const float JointBeta = 0.3f;

    /// <summary>
    /// Corrects limits and anchors with the pseudo velocities, which Integrate adds for this step
    /// and then clears, so that the correction does not turn into lasting speed.
    /// </summary>
    static void SolveJointPosition(CharacterJoint j, float dt)
    {
        var a = j.ConnectedBody?.State ?? BodyState.Static;
        var b = j.Body!.State;
        for (int r = 0; r < j.RowCount; r++)
        {
            ref var row = ref j.Rows[r];
            // A negative error means the angle is past its limit; within the limit there is
            // nothing to put right.
            if (row.Error >= 0) continue;
            float cdot = Vector3.Dot(row.Axis, b.PW - a.PW);
            // Example: 0.1 rad past the limit with dt 0.02 asks for 0.3 * 0.1 / 0.02 = 1.5 rad/s,
            // with a ceiling of 20.
            float bias = MathF.Min(JointBeta * -row.Error / dt, 20f);
            float l = -row.Mass * (cdot - bias);
            float ni = MathF.Max(row.PseudoImpulse + l, 0f);
            l = ni - row.PseudoImpulse; row.PseudoImpulse = ni;
            a.ApplyPseudoAngular(-row.Axis * l);
            b.ApplyPseudoAngular(row.Axis * l);
        }
        var pa = j.ConnectedBody != null ? a.PV + Vector3.Cross(a.PW, j.RA) : Vector3.Zero;
        var pb = b.PV + Vector3.Cross(b.PW, j.RB);
        var bias3 = j.PositionError * (JointBeta / dt);
        // The anchor is held in three directions at once by a matrix, and without a clamp, since a
        // joint may pull as well as push.
        var imp = -j.PointMassInverse.Mul(pb - pa + bias3);
        a.ApplyPseudoImpulse(j.RA, -imp);
        b.ApplyPseudoImpulse(j.RB, imp);
    }

    static void SolveContactPositions(Manifold m)
    {
        var a = m.SA; var b = m.SB;
        for (int i = 0; i < m.Count; i++)
        {
            ref var p = ref m.Points[i];
            // Points that do not overlap by more than Slop have no bias and are skipped.
            if (p.PBias <= 0 && p.Pp <= 0) continue;
            var dv = (b.PV + Vector3.Cross(b.PW, p.RB)) - (a.PV + Vector3.Cross(a.PW, p.RA));
            float vn = Vector3.Dot(dv, p.Normal);
            float l = -p.MassN * (vn - p.PBias);
            float np = MathF.Max(p.Pp + l, 0f);
            l = np - p.Pp; p.Pp = np;
            var imp = p.Normal * l;
            a.ApplyPseudoImpulse(p.RA, -imp);
            b.ApplyPseudoImpulse(p.RB, imp);
        }
    }

    // ---- joints ----------------------------------------------------------------------------

    void PrepareJoint(CharacterJoint j, float dt)
    {
        // Kinds run from 0 to 5: the lower and upper bound of the twist and of two swings.
        // Impulses are saved by kind because the set of rows, and so their positions, can differ
        // from step to step.
        Span<float> previous = stackalloc float[6];
        for (int r = 0; r < j.RowCount; r++) previous[j.Rows[r].Kind] = j.Rows[r].Impulse;
        // Cleared before the checks, so each early return leaves the joint inactive and without
        // rows.
        j.Active = false;
        j.RowCount = 0;
        if (!j.Registered || j.Body is not { Registered: true } body) return;
        var parent = j.ConnectedBody;
        if (parent != null && (!parent.Registered || parent.IsDestroyed)) return;
        var a = parent?.State ?? BodyState.Static;
        var b = body.State;
        if (!a.Dynamic && !b.Dynamic) return;
        if (!j.IsActiveAndEnabled) return;
        // At least one side must be awake in this step; a joint between sleeping or immovable
        // bodies is left out.
        bool bAwake = b.Dynamic && body.StepStamp == stepCount;
        bool aAwake = a.Dynamic && parent!.StepStamp == stepCount;
        if (!aAwake && !bAwake) return;
        if (!j.EnsureConfigured()) return;
        j.Active = true;
        // The stamps give the pair's contacts the full count of passes in this step and make Step
        // consider sub-steps in the next.
        body.JointStamp = stepCount;
        if (parent != null) parent.JointStamp = stepCount;
        lastJointStep = stepCount;
        var qa = parent != null ? a.Q : Quaternion.Identity;
        var xa = parent != null ? a.X : Vector3.Zero;
        j.RA = Vector3.Transform(j.LocalAnchorA, qa);
        j.RB = Vector3.Transform(j.LocalAnchorB, b.Q);
        // Points from the parent's anchor to the body's own. Without a parent the anchor is a
        // fixed point in the world.
        j.PositionError = (b.X + j.RB) - (xa + j.RA);
        var sa = Mat3.Skew(j.RA); var sb = Mat3.Skew(j.RB);
        // How readily the two anchors move apart under an impulse, including the turning it
        // causes. Its inverse turns an anchor velocity into the impulse that cancels it.
        var k = Mat3.Diagonal(a.InvMassV + b.InvMassV) - sa * a.InvI * sa - sb * b.InvI * sb;
        j.PointMassInverse = k.Inverse();
        // warm start the point
        j.PointImpulse *= 0.9f;
        a.ApplyImpulse(j.RA, -j.PointImpulse);
        b.ApplyImpulse(j.RB, j.PointImpulse);

        j.AngularMass = (a.InvI + b.InvI).Inverse();
        j.FrictionImpulse = Vector3.Zero;
        j.Limits(qa, b.Q, out var f);
        AddLimitRows(j, a, b, f.TwistAxis, f.Twist, f.TwistLo, f.TwistHi, 0, previous);
        // A locked swing is limited about two axes separately, each with a lower and an upper
        // bound. Otherwise one row of kind 2 limits the whole swing angle, with its axis reversed
        // because that is an upper bound.
        if (f.SwingLocked)
        {
            AddLimitRows(j, a, b, f.S1Axis, f.S1, -f.L1, f.L1, 2, previous);
            AddLimitRows(j, a, b, f.S2Axis, f.S2, -f.L2, f.L2, 4, previous);
        }
        else if (f.SwingAxis != Vector3.Zero && f.Swing > f.SwingLimit - LimitActivation)
            AddRow(j, a, b, -f.SwingAxis, f.SwingLimit - f.Swing, 2, previous);
    }

    static void AddLimitRows(CharacterJoint j, BodyState a, BodyState b, Vector3 axis, float angle, float lo, float hi, int kind, ReadOnlySpan<float> previous)
    {
        // With bounds of -0.5 and 0.5 and an angle of 0.4, only the upper row is added, with an
        // error of 0.1 still to go. A range narrower than the activation zone can get both rows.
        // The upper row's axis is reversed, so both push with positive impulses.
        if (angle < lo + LimitActivation) AddRow(j, a, b, axis, angle - lo, kind, previous);
        if (angle > hi - LimitActivation) AddRow(j, a, b, -axis, hi - angle, kind + 1, previous);
    }

    static void AddRow(CharacterJoint j, BodyState a, BodyState b, Vector3 u, float error, int kind, ReadOnlySpan<float> previous)
    {
        float k = Vector3.Dot(u, a.InvI.Mul(u)) + Vector3.Dot(u, b.InvI.Mul(u));
        // If neither body can turn about the axis there is no row, which also avoids a division by
        // zero.
        if (k <= 1e-12f) return;
        ref var row = ref j.Rows[j.RowCount++];
        row.Axis = u; row.Mass = 1f / k; row.Error = error; row.Kind = kind;
        // Nine tenths of the last impulse for the same limit is applied again at once; a limit
        // that had no row last time starts from zero.
        row.Impulse = previous[kind] * 0.9f;
        row.PseudoImpulse = 0;
        a.ApplyAngular(-u * row.Impulse);
        b.ApplyAngular(u * row.Impulse);
    }

    /// <summary>
    /// One velocity pass over a joint: friction, then limits, then the anchor. The anchor comes
    /// last, so the parts before it cannot pull the joint apart within the pass.
    /// </summary>
    static void SolveJoint(CharacterJoint j, float dt)
    {
        var body = j.Body!;
        var a = j.ConnectedBody?.State ?? BodyState.Static;
        var b = body.State;
        if (j.Friction > 0)
        {
            // friction: resist the relative turn, up to the friction torque over the step
            var want = -j.AngularMass.Mul(b.W - a.W);
            var total = j.FrictionImpulse + want;
            float max = j.Friction * dt;
            // The running total is shortened as a whole vector, which keeps its direction, and
            // only the difference from the last pass is applied.
            if (total.LengthSquared() > max * max) total *= max / total.Length();
            var l = total - j.FrictionImpulse;
            j.FrictionImpulse = total;
            a.ApplyAngular(-l);
            b.ApplyAngular(l);
        }
        for (int r = 0; r < j.RowCount; r++)
        {
            ref var row = ref j.Rows[r];
            float cdot = Vector3.Dot(row.Axis, b.W - a.W);
            // Before the limit is reached, the angle may close on it by just the remaining error:
            // 0.1 rad with dt 0.02 permits 5 rad/s. Past the limit further motion is merely
            // stopped, and SolveJointPosition turns the body back.
            float target = row.Error > 0 ? -row.Error / dt : 0f;
            float l = -row.Mass * (cdot - target);
            float ni = MathF.Max(row.Impulse + l, 0f);
            l = ni - row.Impulse; row.Impulse = ni;
            a.ApplyAngular(-row.Axis * l);
            b.ApplyAngular(row.Axis * l);
        }
        var wa = j.ConnectedBody != null ? a.VelocityAt(j.RA) : Vector3.Zero;
        var c = b.VelocityAt(j.RB) - wa;
        var imp = -j.PointMassInverse.Mul(c);
        j.PointImpulse += imp;
        a.ApplyImpulse(j.RA, -imp);
        b.ApplyImpulse(j.RB, imp);
    }

    /// <summary>
    /// The exact rotation for an axis-times-angle vector; a tiny vector gives identity, as its axis
    /// cannot be found by division.
    /// </summary>
    static Quaternion Exact(Vector3 angle)
    {
        float a = angle.Length();
        return a < 1e-9f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(angle / a, a);
    }

    static void Turn(BodyState s, Vector3 angle)
    {
        if (!s.Dynamic || angle == Vector3.Zero) return;
        s.Q = Quaternion.Normalize(Exact(angle) * s.Q);
    }

    /// <summary>Turns a body about a world point (the joint's anchor), which stays where it is.</summary>
    static void TurnAbout(BodyState s, Vector3 angle, Vector3 pivot)
    {
        if (!s.Dynamic || angle == Vector3.Zero) return;
        var d = Exact(angle);
        s.Q = Quaternion.Normalize(d * s.Q);
        // The centre is swung round the pivot by the same turn, which is what keeps the anchor in
        // place.
        s.X = pivot + Vector3.Transform(s.X - pivot, d);
    }

    /// <summary>
    /// Moves both bodies so the joint's anchors meet and its angles lie within the limits (after
    /// integration); returns the largest error it found (radians, or metres for the anchor).
    /// </summary>
    static float CorrectJoint(CharacterJoint j)
    {
        var parent = j.ConnectedBody;
        var a = parent?.State ?? BodyState.Static;
        var b = j.Body!.State;
        var qa = parent != null ? a.Q : Quaternion.Identity;
        // angles first: they move the anchors, which the point step then puts back
        j.Limits(qa, b.Q, out var f);
        var pivot = b.X + Vector3.Transform(j.LocalAnchorB, b.Q);
        // Moving bodies are given a wide tolerance and nearly still ones a narrow one, so the
        // correction does not fight the solver during fast motion.
        bool slow = Slow(a) && Slow(b);
        float slack = slow ? SlowSafetyAngle : SafetyAngle;
        float worst = CorrectAngle(a, b, f.TwistAxis, f.Twist, f.TwistLo, f.TwistHi, pivot, slack);
        if (f.SwingLocked)
        {
            worst = MathF.Max(worst, CorrectAngle(a, b, f.S1Axis, f.S1, -f.L1, f.L1, pivot, slack));
            worst = MathF.Max(worst, CorrectAngle(a, b, f.S2Axis, f.S2, -f.L2, f.L2, pivot, slack));
        }
        else if (f.SwingAxis != Vector3.Zero)
            worst = MathF.Max(worst, CorrectAngle(a, b, f.SwingAxis, f.Swing, float.NegativeInfinity, f.SwingLimit, pivot, slack));
        // Read again, because the angle corrections above may have turned and moved both bodies.
        qa = parent != null ? a.Q : Quaternion.Identity;
        var xa = parent != null ? a.X : Vector3.Zero;
        var ra = Vector3.Transform(j.LocalAnchorA, qa);
        var rb = Vector3.Transform(j.LocalAnchorB, b.Q);
        var c = (b.X + rb) - (xa + ra);
        float cl = c.Length();
        // Weighs metres against radians: 1 mm beyond the tolerated drift counts as 0.005, the
        // value at which Integrate stops its passes.
        worst = MathF.Max(worst, MathF.Max(0, cl - SafetyShift) * 5f);
        if (cl <= SafetyShift + 1e-4f) return worst;
        // Only the part beyond the tolerated drift is corrected: anchors 5 cm apart are brought 3
        // cm closer.
        c *= (cl - SafetyShift) / cl;
        var sa = Mat3.Skew(ra); var sb = Mat3.Skew(rb);
        var k = Mat3.Diagonal(a.InvMassV + b.InvMassV) - sa * a.InvI * sa - sb * b.InvI * sb;
        if (c.LengthSquared() > MaxShiftPerPass * MaxShiftPerPass) c *= MaxShiftPerPass / c.Length();
        // Used as a displacement rather than an impulse: each body shifts and turns by its share,
        // the lighter one more.
        var imp = -k.Inverse().Mul(c);
        if (a.Dynamic) { a.X -= a.InvMassV * imp; Turn(a, -a.InvI.Mul(Vector3.Cross(ra, imp))); }
        if (b.Dynamic) { b.X += b.InvMassV * imp; Turn(b, b.InvI.Mul(Vector3.Cross(rb, imp))); }
        return worst;
    }

    const float SafetyAngle = 8f * MathEx.Deg2Rad;     // tolerated while the bodies move
    const float SlowSafetyAngle = 1f * MathEx.Deg2Rad; // tolerated once they barely move
    const float SafetyShift = 0.02f;                     // metres an anchor may drift


    static float CorrectAngle(BodyState a, BodyState b, Vector3 axis, float angle, float lo, float hi, Vector3 pivot, float slack)
    {
        float error;
        // Corrects to the edge of the slack, not to the limit itself. With an upper limit of 0.5,
        // a slack of 0.14 and an angle of 1.0 the error is -0.36; this pass turns 0.3 and the full
        // 0.36 is returned, so the passes go on.
        if (angle < lo - slack) error = lo - slack - angle;        // turn b forwards about the axis
        else if (angle > hi + slack) error = hi + slack - angle;   // turn it back
        else return 0f;
        // each body turns about the anchor, so it resists with its inertia about the anchor
        float ka = PivotMobility(a, axis, pivot), kb = PivotMobility(b, axis, pivot);
        if (ka + kb <= 1e-12f) return 0f;
        // a torn joint is mended over several passes, so one pass cannot swing a limb through the ground
        float step = Math.Clamp(error, -MaxTurnPerPass, MaxTurnPerPass);
        // The turn is split by how easily each body turns about the anchor, in opposite
        // directions, so the two shares add up to the step.
        TurnAbout(a, -axis * (step * ka / (ka + kb)), pivot);
        TurnAbout(b, axis * (step * kb / (ka + kb)), pivot);
        return MathF.Abs(error);
    }

    /// <summary>
    /// Below 0.5 m/s and 1 rad/s. A body the solver does not move counts as slow, so that the other
    /// one decides.
    /// </summary>
    static bool Slow(BodyState s) => !s.Dynamic || (s.V.LengthSquared() < 0.25f && s.W.LengthSquared() < 1f);

    /// <summary>Inverse inertia of a body about an axis through a point (0 for bodies the solver does not move).</summary>
    static float PivotMobility(BodyState s, Vector3 axis, Vector3 pivot)
    {
        if (!s.Dynamic) return 0f;
        float inv = Vector3.Dot(axis, s.InvI.Mul(axis));
        if (inv <= 1e-12f) return 0f;
        var d = s.X - pivot;
        var perp = d - axis * Vector3.Dot(d, axis);
        float mass = s.InvMass > 0 ? 1f / s.InvMass : 0f;
        // Moves the inertia from the centre to the pivot by adding mass times distance squared:
        // 0.1 with 2 kg at 0.5 m gives 0.6, and so a mobility of about 1.67.
        return 1f / (1f / inv + mass * perp.LengthSquared());
    }

    // ---- moving ----------------------------------------------------------------------------

    void Integrate(float dt)
    {
        foreach (var rb in awake)
        {
            var st = rb.State;
            st.X += (st.V + st.PV) * dt;
            var w = st.W + st.PW;
            st.Q = Quaternion.Normalize(st.Q + new Quaternion(w * (0.5f * dt), 0f) * st.Q);
            // The correction velocities have done their work in this step; left in place they
            // would act again in the next one.
            st.PV = st.PW = Vector3.Zero;
        }
        // a safety net for joints the solver left far off (a violent push): the bodies are moved, pass
        // after pass, until every joint is back within a few degrees and centimetres of its limits.
        // Moving bodies ignores the ground, so it stays out of the way of small errors while things move
        for (int it = 0; it < JointCorrections; it++)
        {
            float worst = 0;
            foreach (var j in activeJoints) worst = MathF.Max(worst, CorrectJoint(j));
            if (worst < 0.005f) break;
        }

        foreach (var j in activeJoints)
        {
            if (!j.EnableProjection) continue;
            var body = j.Body!;
            if (body.StepStamp != stepCount || !body.State.Dynamic) continue;
            var a = j.ConnectedBody?.State;
            // Without a connected body the local anchor is already a world position.
            var pa = a != null ? a.X + Vector3.Transform(j.LocalAnchorA, a.Q) : j.LocalAnchorA;
            var pb = body.State.X + Vector3.Transform(j.LocalAnchorB, body.State.Q);
            var d = pa - pb;
            // Draws only the joint's own body towards its partner, until exactly
            // ProjectionDistance is left between the anchors.
            if (d.LengthSquared() > j.ProjectionDistance * j.ProjectionDistance)
                body.State.X += d * (1f - j.ProjectionDistance / d.Length());
        }
        // with nothing awake and no kinematic move there is nothing to write back
        if (awake.Count > 0 || kinematicMoves > 0) WriteBack();
    }

    // parents before children
    void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Registered || rb.IsDestroyed) continue;
            var st = rb.State;
            if (rb.IsKinematic)
            {
                // Kinematic bodies without a target are left alone. A target is used for one step
                // and then cleared, so motion must be asked for again each time.
                if (rb.MoveTarget is null && rb.MoveRotationTarget is null) continue;
                var q = rb.MoveRotationTarget ?? st.Q;
                var pos = rb.MoveTarget ?? (st.X - Vector3.Transform(rb.LocalCom, st.Q));
                rb.MoveTarget = null; rb.MoveRotationTarget = null;
                rb.Transform.SetPositionAndRotation(pos, q);
                rb.WrittenVersion = int.MinValue; // read back next step, so the motion counts for the hand-over
                continue;
            }
            if (rb.StepStamp != stepCount) continue;
            // The sum is non-finite as soon as one of the four components is, so one test covers
            // the quaternion.
            if (!IsFinite(st.X) || !float.IsFinite(st.Q.X + st.Q.Y + st.Q.Z + st.Q.W))
            {
                Log.Warning($"Rigidbody '{rb.Name}' reached a non-finite pose; put back.");
                // The transform still holds the last pose written, so reading it back undoes the
                // bad one.
                ReadPose(rb);
                st.V = st.W = Vector3.Zero;
                continue;
            }
            rb.Transform.SetPositionAndRotation(st.X - Vector3.Transform(rb.LocalCom, st.Q), st.Q);
            // Taken after the write, so that PrepareBodies does not mistake the step's own
            // movement for one made by other code.
            rb.WrittenVersion = rb.Transform.Version;
        }
    }

    // ---- sleeping --------------------------------------------------------------------------

    int[] parents = new int[64];
    /// <summary>
    /// Per island root: the shortest quiet time of its bodies, and next to it whether one of them
    /// forbids sleep.
    /// </summary>
    float[] islandMin = new float[64];
    bool[] islandNoSleep = new bool[64];

    /// <summary>
    /// Finds an island's root and shortens the path on the way by linking each visited entry to its
    /// grandparent.
    /// </summary>
    int Find(int i)
    {
        while (parents[i] != i) { parents[i] = parents[parents[i]]; i = parents[i]; }
        return i;
    }

    void Union(Rigidbody? a, Rigidbody? b)
    {
        // Only bodies awake in this step have a valid Island index. It also keeps static and
        // kinematic bodies from joining what merely stands on the same ground into one island.
        if (a is null || b is null || a.StepStamp != stepCount || b.StepStamp != stepCount) return;
        int x = Find(a.Island), y = Find(b.Island);
        if (x != y) parents[x] = y;
    }

    /// <summary>
    /// Groups the awake bodies joined by contacts or joints into islands and puts an island to
    /// sleep as a whole, since a body asleep under a moving one would have to wake again.
    /// </summary>
    void UpdateSleep(float dt)
    {
        int n = awake.Count;
        if (n == 0) return;
        // The old contents are not copied, because the entries in use are filled anew in each
        // call.
        if (parents.Length < n) { parents = new int[n * 2]; islandMin = new float[n * 2]; islandNoSleep = new bool[n * 2]; }
        for (int i = 0; i < n; i++) { parents[i] = i; awake[i].Island = i; }
        foreach (var m in active) Union(m.A.Body, m.B.Body);
        foreach (var j in activeJoints) Union(j.Body, j.ConnectedBody);
        for (int i = 0; i < n; i++) { islandMin[i] = float.MaxValue; islandNoSleep[i] = false; }
        for (int i = 0; i < n; i++)
        {
            var rb = awake[i];
            var st = rb.State;
            var wb = Vector3.Transform(st.W, Quaternion.Conjugate(st.Q));
            var inertia = rb.InertiaDiagonal;
            // Motion energy divided by mass, so light and heavy bodies share one threshold. The
            // spin is turned into the body's own frame to match its inertia diagonal. At 0.1 m/s
            // without spin it is 0.005.
            float energy = 0.5f * st.V.LengthSquared() + 0.5f * Vector3.Dot(wb * wb, inertia) / rb.Mass;
            if (energy < rb.SleepThreshold) rb.SleepTime += dt; else rb.SleepTime = 0;
            int root = Find(i);
            // A threshold of zero or less keeps the body awake, and with it the whole island.
            if (rb.SleepThreshold <= 0) islandNoSleep[root] = true;
            islandMin[root] = MathF.Min(islandMin[root], rb.SleepTime);
        }
        for (int i = 0; i < n; i++)
        {
            int root = Find(i);
            // The most recently disturbed body decides: the island sleeps once even its quiet time
            // has reached TimeToSleep.
            if (islandNoSleep[root] || islandMin[root] < Settings.TimeToSleep) continue;
            awake[i].Sleep();
        }
    }

    // ---- triggers and events ---------------------------------------------------------------

    readonly HashSet<long> triggerChecked = new();

    /// <summary>
    /// Tests the colliders moved since the last check against the trigger trees, opens new pairs,
    /// and ends those no longer confirmed. It comes after Integrate, so it judges the new poses.
    /// </summary>
    void EvaluateTriggers()
    {
        triggerChecked.Clear();
        var scratch = Scratch.OverlapContacts;
        for (int i = 0; i < moved.Count; i++)
        {
            var m = moved[i];
            if (!m.Registered) continue;
            candidates.Clear();
            var v = new CandidateVisitor { List = candidates };
            var min = m.WorldShape.AabbMin; var max = m.WorldShape.AabbMax;
            // A moved trigger can meet anything, while a moved solid collider needs only the
            // triggers, apart from the waking query below.
            if (m.IsTrigger)
            {
                staticTree.Query(min, max, ref v);
                dynamicTree.Query(min, max, ref v);
                triggerTree.Query(min, max, ref v);
            }
            else
            {
                triggerTree.Query(min, max, ref v);
                if (m.Tree == TreeKind.Static && dynamicTree.Count > 0)
                {
                    // something static or kinematic moved: wake sleeping bodies it now touches
                    int before = candidates.Count;
                    dynamicTree.Query(min, max, ref v);
                    for (int k = before; k < candidates.Count; k++)
                        if (candidates[k].Body is { Sleeping: true } s && MayPair(m, candidates[k])) s.WakeUp();
                    // These were fetched for waking only, so they are taken out again before the
                    // trigger tests.
                    candidates.RemoveRange(before, candidates.Count - before);
                }
            }
            foreach (var o in candidates)
            {
                if (!o.IsTrigger && !m.IsTrigger) continue;
                if (!MayPair(m, o)) continue;
                // Two colliders without a body raise no trigger events, unless one is a
                // CharacterController.
                if (m.Body is null && o.Body is null && m is not CharacterController && o is not CharacterController) continue;
                long key = PairKey(m, o);
                // When both sides moved, the pair turns up twice; the set lets it be tested once.
                if (!triggerChecked.Add(key)) continue;
                if (!Narrowphase.Overlaps(m.WorldShape, o.WorldShape, scratch)) continue;
                if (!triggerPairs.TryGetValue(key, out var pair))
                {
                    pair = spareTriggerPairs.Count > 0 ? spareTriggerPairs.Pop() : new TriggerPair();
                    pair.A = m; pair.B = o; pair.Fresh = true;
                    triggerPairs[key] = pair;
                    m.PairCount++; o.PairCount++;
                    events.Add(new PendingEvent(EventKind.TriggerEnter, m, o, null));
                    events.Add(new PendingEvent(EventKind.TriggerEnter, o, m, null));
                }
                pair.Seen = triggerEpoch;
            }
        }
        removeKeys.Clear();
        foreach (var (key, p) in triggerPairs)
        {
            // If neither side moved, the overlap cannot have changed through movement and is taken
            // to go on without a test. A pair ends only when a side moved and the overlap was not
            // found again.
            if (p.Seen == triggerEpoch || (p.A.MovedStamp != triggerEpoch && p.B.MovedStamp != triggerEpoch))
            {
                if (p.Fresh) { p.Fresh = false; continue; }
                events.Add(new PendingEvent(EventKind.TriggerStay, p.A, p.B, null));
                events.Add(new PendingEvent(EventKind.TriggerStay, p.B, p.A, null));
                continue;
            }
            removeKeys.Add(key);
        }
        // Done after the loop above, since the table must not lose entries while it is enumerated.
        foreach (var key in removeKeys)
        {
            var p = triggerPairs[key];
            triggerPairs.Remove(key);
            p.A.PairCount--; p.B.PairCount--;
            events.Add(new PendingEvent(EventKind.TriggerExit, p.A, p.B, null));
            events.Add(new PendingEvent(EventKind.TriggerExit, p.B, p.A, null));
            Spare(p);
        }
        // Advanced together with clearing the list, so that a collider moving from now on is noted
        // afresh.
        triggerEpoch++;
        moved.Clear();
    }

    /// <summary>
    /// Compares each manifold with the Reported flag to raise Enter, Stay or Exit, and removes
    /// pairs whose boxes have parted.
    /// </summary>
    void CollectCollisionEvents()
    {
        removeKeys.Clear();
        // Gaps up to ContactOffset still count as touching; contacts farther ahead are used by the
        // solver but not reported.
        float touch = -Settings.ContactOffset;
        foreach (var (key, m) in manifolds)
        {
            // Pairs of sleeping bodies are not examined in a step, so they are kept and raise no
            // Stay until a side is awake again.
            if (m.LastStep != stepCount)
            {
                // a pair of an awake body that was not met again: its boxes came apart
                bool reevaluated = m.A.Body?.StepStamp == stepCount || m.B.Body?.StepStamp == stepCount;
                if (reevaluated) removeKeys.Add(key);
                continue;
            }
            bool touching = false;
            for (int i = 0; i < m.Count; i++) if (m.Points[i].Depth >= touch) { touching = true; break; }
            if (!touching)
            {
                // empty or only a look-ahead contact: a pair that just came apart ends here
                if (m.Reported)
                {
                    m.Reported = false;
                    if (Listens(m.A)) events.Add(new PendingEvent(EventKind.CollisionExit, m.A, m.B, MakeCollision(m, forA: true)));
                    if (Listens(m.B)) events.Add(new PendingEvent(EventKind.CollisionExit, m.B, m.A, MakeCollision(m, forA: false)));
                }
                continue;
            }
            var kind = m.Reported ? EventKind.CollisionStay : EventKind.CollisionEnter;
            m.Reported = true;
            // the contact record is made only for sides with a behaviour that takes collisions
            if (Listens(m.A)) events.Add(new PendingEvent(kind, m.A, m.B, MakeCollision(m, forA: true)));
            if (Listens(m.B)) events.Add(new PendingEvent(kind, m.B, m.A, MakeCollision(m, forA: false)));
        }
        // RemovePair puts its Exit events in queuedEvents, so Dispatch sends them before the
        // events gathered above.
        foreach (var key in removeKeys) RemovePair(key);
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> collisionTypes = new();

    /// <summary>
    /// Looks by reflection for a collision method declared outside Behaviour itself, since the base
    /// versions do nothing a record would be needed for; the answer is cached per type.
    /// </summary>
    static bool TakesCollisions(Type t) => collisionTypes.GetOrAdd(t, static type =>
    {
        foreach (var name in new[] { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" })
        {
            var mi = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, new[] { typeof(Collision) });
            if (mi != null && mi.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    });

    /// <summary>
    /// Checks the collider's own object and then its body's, so that records are not allocated for
    /// objects nobody listens on.
    /// </summary>
    static bool Listens(Collider c)
    {
        if (!c.HasGameObject) return false;
        if (AnyTakes(c.GameObject)) return true;
        var body = c.Body;
        return body != null && body.HasGameObject && body.GameObject != c.GameObject && AnyTakes(body.GameObject);
    }

    static bool AnyTakes(GameObject go)
    {
        var comps = go.ComponentsInternal;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is Behaviour && comp is not Collider && comp is not Rigidbody && TakesCollisions(comp.GetType())) return true;
        }
        return false;
    }

    /// <summary>
    /// Builds the record as one side sees it. The stored normal runs from A to B, so it is reversed
    /// for A and points from the other collider towards the receiver in both cases.
    /// </summary>
    static Collision MakeCollision(Manifold m, bool forA)
    {
        var self = forA ? m.A : m.B;
        var other = forA ? m.B : m.A;
        var contacts = new ContactPoint[m.Count];
        float total = 0;
        for (int i = 0; i < m.Count; i++)
        {
            ref var p = ref m.Points[i];
            var n = forA ? -p.Normal : p.Normal;
            contacts[i] = new ContactPoint { Point = p.Point, Normal = n, Separation = -p.Depth, ThisCollider = self, OtherCollider = other };
            total += p.Pn;
        }
        // An Exit may come with no points left; the collider's centre and a zero normal stand in,
        // and the impulse is then zero too.
        var first = m.Count > 0 ? m.Points[0].Point : self.WorldShape.Center;
        var normal = m.Count > 0 ? (forA ? -m.Points[0].Normal : m.Points[0].Normal) : Vector3.Zero;
        // Velocity of the other collider relative to the receiver; the stored value is B relative
        // to A, so it is reversed for B.
        var rel = forA ? m.ApproachVelocity : -m.ApproachVelocity;
        return new Collision
        {
            Collider = other, ThisCollider = self, Point = first, Normal = normal,
            RelativeVelocity = rel, Impulse = normal * total, Contacts = contacts,
        };
    }

    void Dispatch()
    {
        if (queuedEvents.Count > 0) { events.InsertRange(0, queuedEvents); queuedEvents.Clear(); }
        if (events.Count == 0) return;
        // handlers may raise more: those wait in the emptied list for the next dispatch
        if (dispatchDepth == dispatchBatches.Count) dispatchBatches.Add(new List<PendingEvent>());
        // One list per nesting depth, so a dispatch started from inside a handler does not change
        // the list being walked outside it.
        var batch = dispatchBatches[dispatchDepth++];
        batch.AddRange(events);
        // Emptied before sending, so what handlers raise is not mixed with the batch under way.
        events.Clear();
        try
        {
            foreach (var e in batch) Send(e);
        }
        finally
        {
            batch.Clear();
            dispatchDepth--;
        }
    }

    readonly List<List<PendingEvent>> dispatchBatches = new();
    int dispatchDepth;
    // the behaviours an event goes to, one list per nested send
    static readonly List<List<Behaviour>> receiverLists = new();
    static int receiverDepth;

    static void Send(in PendingEvent e)
    {
        var self = e.Self;
        // An earlier handler in the batch may have destroyed or deactivated the receiver, so this
        // is checked at sending time.
        if (self.IsDestroyed || !self.HasGameObject || !self.GameObject.ActiveInHierarchy) return;
        SendTo(self.GameObject, e);
        var body = self.Body ?? self.GetComponentInParent<Rigidbody>();
        // The body's object is served only if it differs from the collider's, or its behaviours
        // would get the event twice.
        if (body != null && body.HasGameObject && body.GameObject != self.GameObject && body.GameObject.ActiveInHierarchy) SendTo(body.GameObject, e);
    }

    static void SendTo(GameObject go, in PendingEvent e)
    {
        var comps = go.Components;
        int count = comps.Count;
        if (receiverDepth == receiverLists.Count) receiverLists.Add(new List<Behaviour>());
        // Receivers are copied to a list of their own before any call, because a handler may add
        // or remove components or cause another send. Lists are reused by depth.
        var list = receiverLists[receiverDepth++];
        try
        {
            for (int i = 0; i < count; i++)
                if (comps[i] is Behaviour b && !b.IsDestroyed && b.Awoken) list.Add(b);
            SendToEach(list, e);
        }
        finally
        {
            list.Clear();
            receiverDepth--;
        }
    }

    static void SendToEach(List<Behaviour> list, in PendingEvent e)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // Checked again here, since a behaviour earlier in the list may have destroyed this
            // one.
            if (b.IsDestroyed) continue;
            // Caught for each behaviour, so that one failing handler does not keep the event from
            // the rest.
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter: b.CallTriggerEnter(e.Other); break;
                    case EventKind.TriggerStay: b.CallTriggerStay(e.Other); break;
                    case EventKind.TriggerExit: b.CallTriggerExit(e.Other); break;
                    case EventKind.CollisionEnter: b.CallCollisionEnter(e.Collision!); break;
                    case EventKind.CollisionStay: b.CallCollisionStay(e.Collision!); break;
                    case EventKind.CollisionExit: b.CallCollisionExit(e.Collision!); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{e.Kind} of {b}");
            }
        }
    }
}
