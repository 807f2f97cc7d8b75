using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// Queries against the physics world (ray casts, sphere casts, overlaps), its settings (gravity,
/// layer collisions) and the manual step. Layer masks select the colliders' objects' layers.
/// </summary>
public static class Physics
{
    /// <summary>Layer 2 ("Ignore Raycast") is left out of the default query mask.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static PhysicsWorld World => PhysicsWorld.Instance;

    public static Vector3 Gravity
    {
        get => World.Settings.Gravity;
        set
        {
            if (!PhysicsWorld.IsFinite(value)) { Log.Warning($"Gravity {value} refused."); return; }
            World.Settings.Gravity = value;
            foreach (var b in World.Bodies) if (b.UseGravity) b.WakeUp();
        }
    }

    /// <summary>Whether queries that do not say otherwise report trigger colliders (default true).</summary>
    public static bool QueriesHitTriggers { get => World.Settings.QueriesHitTriggers; set => World.Settings.QueriesHitTriggers = value; }

    /// <summary>Whether rays hit the back of mesh triangles (default false).</summary>
    public static bool QueriesHitBackfaces { get => World.Settings.QueriesHitBackfaces; set => World.Settings.QueriesHitBackfaces = value; }

    /// <summary>
    /// Whether a ray that starts inside a box, sphere or capsule hits it at distance 0 (default false:
    /// such colliders are skipped, so a camera's own collider does not stop its rays).
    /// </summary>
    public static bool RaysHitStartInside { get => World.Settings.RaysHitStartInside; set => World.Settings.RaysHitStartInside = value; }

    /// <summary>Solver passes per step for bodies joined by joints, such as ragdolls (default 16).</summary>
    public static int SolverIterations { get => World.Settings.VelocityIterations; set => World.Settings.VelocityIterations = Math.Clamp(value, 1, 100); }

    /// <summary>Solver passes per step for contacts between bodies without joints (default 8).</summary>
    public static int ContactIterations { get => World.Settings.ContactIterations; set => World.Settings.ContactIterations = Math.Clamp(value, 1, 100); }

    /// <summary>Approach speed below which contacts do not bounce (default 1 m/s).</summary>
    public static float BounceThreshold { get => World.Settings.BounceThreshold; set => World.Settings.BounceThreshold = MathF.Max(0, value); }

    /// <summary>Height below which falling bodies are put to sleep (default -1000 m).</summary>
    public static float FallLimit { get => World.Settings.FallLimit; set { if (float.IsFinite(value)) World.Settings.FallLimit = value; } }

    /// <summary>Runs one physics step of the given length now (the fixed step does this on its own).</summary>
    public static void Simulate(float step) => World.Step(step);

    /// <summary>Brings the world up to date with transforms moved since the last step (queries do this themselves).</summary>
    public static void SyncTransforms() => World.SyncAll();

    // ---- layers and pairs ------------------------------------------------------------------

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.SetLayerCollision(layer1, layer2, !ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !World.LayersCollide(layer1, layer2);

    /// <summary>Stops (or restarts) contacts and trigger events between two colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) return;
        World.SetIgnore(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => World.IsIgnored(a, b);

    // ---- rays ------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, triggers, out _);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>The nearest hit between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(start, end - start, Vector3.Distance(start, end), layerMask, triggers, out hit);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Every collider the ray crosses (one hit each, where it enters), in no particular order.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>Every hit, into a list the caller keeps (cleared first); returns the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        World.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers, results);
        return results.Count;
    }

    /// <summary>Every hit, into an array; hits beyond its length are dropped. Returns the count stored.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = scratchHits;
        list.Clear();
        World.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers, list);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    static readonly List<RaycastHit> scratchHits = new();

    // ---- sphere casts ----------------------------------------------------------------------

    /// <summary>The first collider a moving sphere meets; colliders it already touches at the start are skipped.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = scratchHits;
        list.Clear();
        World.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, list, nearestOnly: true);
        hit = list.Count > 0 ? list[0] : default;
        return list.Count > 0;
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        World.SphereCast(ray.Origin, radius, ray.Direction, maxDistance, layerMask, triggers, list, nearestOnly: false);
        return list.ToArray();
    }

    // ---- overlaps --------------------------------------------------------------------------

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        if (ValidSphere(position, radius)) World.Overlap(Shape.MakeSphere(position, radius), layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>Overlapping colliders into a list the caller keeps (cleared first); returns the count.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (ValidSphere(position, radius)) World.Overlap(Shape.MakeSphere(position, radius), layerMask, triggers, results);
        return results.Count;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        ValidSphere(position, radius) && World.Overlap(Shape.MakeSphere(position, radius), layerMask, triggers, null);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        if (ValidBox(center, halfExtents, ref orientation)) World.Overlap(Shape.MakeBox(center, orientation, Vector3.Abs(halfExtents)), layerMask, triggers, list);
        return list.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        ValidBox(center, halfExtents, ref orientation) && World.Overlap(Shape.MakeBox(center, orientation, Vector3.Abs(halfExtents)), layerMask, triggers, null);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        if (ValidSphere(point0, radius) && PhysicsWorld.IsFinite(point1)) World.Overlap(Shape.MakeCapsule(point0, point1, radius), layerMask, triggers, list);
        return list.ToArray();
    }

    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        ValidSphere(point0, radius) && PhysicsWorld.IsFinite(point1) && World.Overlap(Shape.MakeCapsule(point0, point1, radius), layerMask, triggers, null);

    static bool ValidSphere(Vector3 p, float r) => PhysicsWorld.IsFinite(p) && float.IsFinite(r) && r >= 0;

    static bool ValidBox(Vector3 c, Vector3 h, ref Quaternion q)
    {
        if (!PhysicsWorld.IsFinite(c) || !PhysicsWorld.IsFinite(h)) return false;
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W) || q.LengthSquared() < 1e-12f) q = Quaternion.Identity;
        else q = Quaternion.Normalize(q);
        return true;
    }
}
