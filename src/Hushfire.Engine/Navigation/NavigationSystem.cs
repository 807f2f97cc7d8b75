using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// The navigation update, after the behaviours' Update: rebuilds the mesh after surfaces or obstacles
/// moved, finds the paths asked for since the last update, walks the agents and keeps them apart.
/// </summary>
internal sealed class NavigationSystem : EngineSystem
{
    static readonly NavigationSystem instance = new();
    static bool registered;

    /// <summary>Paths found per update at most; the rest wait for the next one.</summary>
    const int PathsPerUpdate = 64;

    readonly NavMeshPath scratch = new();
    readonly List<NavMeshAgent> active = new();
    Vector3[] pushes = Array.Empty<Vector3>();
    readonly SpatialGrid grid = new();
    readonly List<int> near = new();

    public override int Order => 50;

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        Runtime.RegisterSystem(instance);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    static void OnSceneLoaded(Scene scene)
    {
        if (NavMesh.IsDirty) NavMesh.Build();
    }

    public override void Reset()
    {
        NavMesh.ResetState();
        // The scene manager dropped its listeners in the same reset.
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    public override void Update()
    {
        DetectMoves();
        var mesh = NavMesh.Current;
        if (mesh is null) return;

        active.Clear();
        foreach (var a in NavMesh.Agents)
            if (a.IsAlive() && a.IsActiveAndEnabled) active.Add(a);

        int found = 0;
        foreach (var a in active)
        {
            if (!a.PathPending || found >= PathsPerUpdate) continue;
            if (!a.EnsurePlaced()) continue;
            a.FindPendingPath(mesh, scratch);
            found++;
        }

        float dt = Time.DeltaTime;
        foreach (var a in active) a.Step(mesh, dt);
        Separate(dt);
    }

    /// <summary>Marks the mesh for a rebuild once a moved surface or obstacle has settled.</summary>
    static void DetectMoves()
    {
        float now = Time.Elapsed;
        if (NavMesh.IsDirty)
        {
            // The coming build takes the poses as they are.
            foreach (var s in NavMesh.Surfaces) if (s.IsAlive()) { s.SeenVersion = s.Transform.Version; s.MovedAt = -1f; }
            foreach (var o in NavMesh.Obstacles) if (o.IsAlive()) { o.SeenVersion = o.Transform.Version; o.MovedAt = -1f; }
            return;
        }
        foreach (var s in NavMesh.Surfaces)
        {
            if (!s.IsAlive()) continue;
            var t = s.Transform;
            if (t.Version == s.SeenVersion) { Settle(ref s.MovedAt, 0.5f); continue; }
            s.SeenVersion = t.Version;
            if (Differs(t.LocalToWorldMatrix, s.BuiltMatrix, 0.01f)) s.MovedAt = now;
        }
        foreach (var o in NavMesh.Obstacles)
        {
            if (!o.IsAlive()) continue;
            var t = o.Transform;
            if (t.Version == o.SeenVersion) { Settle(ref o.MovedAt, o.CarveOnlyStationary ? o.TimeToStationary : 0f); continue; }
            o.SeenVersion = t.Version;
            if (Differs(t.LocalToWorldMatrix, o.BuiltMatrix, MathF.Max(0.001f, o.MoveThreshold)))
            {
                o.MovedAt = now;
                if (!o.CarveOnlyStationary) Settle(ref o.MovedAt, 0f);
            }
        }

        void Settle(ref float movedAt, float wait)
        {
            if (movedAt < 0 || now - movedAt < wait) return;
            movedAt = -1f;
            NavMesh.MarkDirty();
        }
    }

    static bool Differs(Matrix4x4 a, Matrix4x4 b, float threshold)
    {
        if (Vector3.Distance(a.Translation, b.Translation) > threshold) return true;
        float axes = MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13)
                   + MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23)
                   + MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33);
        return axes > 0.02f;
    }

    /// <summary>
    /// Keeps agents apart: a walking agent steps aside from one ahead of it on its line, and agents that
    /// overlap are pushed apart (one that stands still gives way only to another that stands still).
    /// </summary>
    void Separate(float dt)
    {
        int n = active.Count;
        if (n < 2 || dt <= 0f) return;
        if (pushes.Length < n) pushes = new Vector3[n];
        Array.Clear(pushes, 0, n);
        bool any = false;
        // pairs within reach of each other, from a grid of cells as wide as the widest reach
        float maxRadius = 0f;
        for (int i = 0; i < n; i++) maxRadius = MathF.Max(maxRadius, active[i].Radius);
        grid.CellSize = 2f * maxRadius + 2.5f;
        grid.Clear(n);
        for (int i = 0; i < n; i++)
        {
            var p = active[i].NextPosition;
            grid.Add(p.X, p.Z);
        }
        for (int i = 0; i < n; i++)
        {
            var a = active[i];
            var pa = a.NextPosition;
            grid.Query(pa.X, pa.Z, a.Radius + maxRadius + 2.5f, near);
            foreach (int j in near)
            {
                if (j <= i) continue;
                var b = active[j];
                var pb = b.NextPosition;
                float min = a.Radius + b.Radius;
                float reach = min + 2.5f;
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                if (dx > reach || dx < -reach || dz > reach || dz < -reach) continue;
                if (MathF.Abs(pb.Y - pa.Y) > MathF.Max(a.Height, b.Height)) continue;
                bool ma = a.IsMoving, mb = b.IsMoving;
                if (!ma && !mb) continue;
                var rel = new Vector3(dx, 0, dz);
                if (ma) any |= StepAside(a, rel, min, dt, ref pushes[i]);
                if (mb) any |= StepAside(b, -rel, min, dt, ref pushes[j]);
                float d2 = dx * dx + dz * dz;
                if (d2 >= min * min) continue;
                float d = MathF.Sqrt(d2);
                var dir = d > 1e-4f ? rel / d : Vector3.UnitX;
                float overlap = (min - d) * 0.5f; // half the overlap per update keeps it smooth
                float shareA = ma && mb ? 0.5f : ma ? 1f : 0f;
                pushes[i] -= dir * overlap * shareA;
                pushes[j] += dir * overlap * (1f - shareA);
                any = true;
            }
        }
        if (!any) return;
        for (int i = 0; i < n; i++)
            if (pushes[i] != Vector3.Zero) active[i].Push(pushes[i]);
    }

    /// <summary>Sidesteps when the other agent is ahead within reach and too close to the walking line.</summary>
    static bool StepAside(NavMeshAgent a, Vector3 toOther, float min, float dt, ref Vector3 push)
    {
        var v = a.Velocity;
        var heading = new Vector3(v.X, 0, v.Z);
        float speed = heading.Length();
        if (speed < 0.05f) return false;
        heading /= speed;
        float ahead = Vector3.Dot(toOther, heading);
        if (ahead <= 0f || ahead > min + speed * 0.7f) return false;
        var right = new Vector3(heading.Z, 0, -heading.X);
        float side = Vector3.Dot(toOther, right);
        if (MathF.Abs(side) >= min) return false;
        float need = min - MathF.Abs(side) + 0.05f;
        float step = MathF.Min(need, speed * 0.6f * dt);
        // Away from the other; to the right when it is straight ahead.
        push += (side > 0.02f ? -right : right) * step;
        return true;
    }
}
