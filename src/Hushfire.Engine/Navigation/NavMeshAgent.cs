using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// Walks its object over the navigation mesh to a destination. A new destination's path is found in
/// the navigation update (after the behaviours' Update), so <see cref="PathPending"/> is true until
/// then. Disabling the agent drops its path; calls on a disabled agent do nothing.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    [Serialized] public float Speed { get; set; } = 3.5f;
    /// <summary>Degrees per second the agent turns toward where it walks.</summary>
    [Serialized] public float AngularSpeed { get; set; } = 120f;
    [Serialized] public float Acceleration { get; set; } = 8f;
    [Serialized] public float StoppingDistance { get; set; }
    /// <summary>Slow down before the end of the path so as to stop on it.</summary>
    [Serialized] public bool AutoBraking { get; set; } = true;
    [Serialized] public bool UpdateRotation { get; set; } = true;
    [Serialized] public bool UpdatePosition { get; set; } = true;
    [Serialized] public int AreaMask { get; set; } = NavMesh.AllAreas;
    /// <summary>Radius other agents keep away from.</summary>
    [Serialized] public float Radius { get; set; } = 0.3f;
    [Serialized] public float Height { get; set; } = 1.8f;
    /// <summary>Height of the object's origin above the mesh.</summary>
    [Serialized] public float BaseOffset { get; set; }

    // room for most paths: a new path seldom grows the list
    readonly List<Vector3> corners = new(16);
    int nextCorner;
    bool hasPath;
    bool pending;
    bool placed;
    bool stopped;
    bool warnedOffMesh;
    Vector3 destination;
    Vector3 position;
    Vector3 lastWritten;
    Vector3 moveDir;
    Vector3 velocity;
    float speed;
    float stuckTime;
    NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;

    /// <summary>Where the agent is going: the point asked for, or the path's end once found.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool PathPending => pending;
    public bool HasPath => hasPath;
    public bool IsOnNavMesh => IsActiveAndEnabled && EnsurePlaced();
    public NavMeshPathStatus PathStatus => status;

    /// <summary>Standing still on purpose; the path is kept. Ignored while the agent is disabled.</summary>
    public bool IsStopped
    {
        get => stopped;
        set
        {
            if (!IsActiveAndEnabled) return;
            stopped = value;
        }
    }

    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (!IsActiveAndEnabled) return;
            velocity = value;
            speed = new Vector2(value.X, value.Z).Length();
            var flat = new Vector3(value.X, 0, value.Z);
            if (speed > 1e-5f) moveDir = flat / speed;
        }
    }

    /// <summary>The velocity the agent wants, toward its next corner at full speed.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (!hasPath || stopped || nextCorner >= corners.Count) return Vector3.Zero;
            var d = Flat(corners[nextCorner] - position);
            return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) * Speed : Vector3.Zero;
        }
    }

    /// <summary>Path distance left to the end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || corners.Count == 0) return 0f;
            if (nextCorner >= corners.Count) return Vector3.Distance(position, corners[^1]);
            float sum = Vector3.Distance(position, corners[nextCorner]);
            for (int i = nextCorner + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    /// <summary>The corner the agent walks toward.</summary>
    public Vector3 SteeringTarget => hasPath && corners.Count > 0 ? corners[Math.Min(nextCorner, corners.Count - 1)] : position;

    /// <summary>The agent's place on the mesh (the object's position when it follows the agent).</summary>
    public Vector3 NextPosition => position;

    /// <summary>The current path's corners from the agent on.</summary>
    public Vector3[] PathCorners()
    {
        if (!hasPath) return Array.Empty<Vector3>();
        var list = new List<Vector3> { position };
        for (int i = nextCorner; i < corners.Count; i++) list.Add(corners[i]);
        return list.ToArray();
    }

    /// <summary>Asks for a path to the target; false when the agent is disabled or off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        if (!float.IsFinite(target.X + target.Y + target.Z))
        {
            Log.Warning($"Agent '{Name}' was given the destination {target}; ignored.");
            return false;
        }
        if (!EnsurePlaced()) return false;
        destination = target;
        pending = true;
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        hasPath = false;
        pending = false;
        corners.Clear();
        nextCorner = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Moves the agent to the mesh point nearest the position at once, dropping its path.</summary>
    public bool Warp(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        var mesh = NavMesh.Current;
        if (mesh is null || !mesh.SampleNearest(target, MathF.Max(Height, 2f), AreaMask, out var hit))
        {
            Log.Warning($"Agent '{Name}' cannot warp to {target}: no navigation mesh near it.");
            return false;
        }
        ResetPath();
        speed = 0;
        velocity = Vector3.Zero;
        position = hit.Position;
        placed = true;
        WriteTransform();
        return true;
    }

    /// <summary>A path from the agent to the target without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!IsActiveAndEnabled || !EnsurePlaced()) return false;
        NavMesh.Current?.FindPath(position, target, AreaMask, path, Height);
        return path.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Moves the agent by an offset, kept on the mesh.</summary>
    public void Move(Vector3 offset)
    {
        if (!IsActiveAndEnabled || !EnsurePlaced()) return;
        position = Constrain(position, position + offset);
        WriteTransform();
    }

    protected override void OnEnable()
    {
        NavigationSystem.EnsureRegistered();
        if (!NavMesh.Agents.Contains(this)) NavMesh.Agents.Add(this);
        placed = false;
        stopped = false;
    }

    protected override void OnDisable()
    {
        NavMesh.Agents.Remove(this);
        ResetPath();
        placed = false;
        speed = 0;
        velocity = Vector3.Zero;
        stuckTime = 0;
    }

    internal void OnMeshRebuilt()
    {
        placed = false;
        if (hasPath) pending = true;
    }

    internal bool IsMoving => speed > 0.01f || (hasPath && !stopped && !pending && nextCorner < corners.Count);

    /// <summary>Puts the agent on the mesh where it stands (the object's position), if the mesh is near.</summary>
    internal bool EnsurePlaced()
    {
        var mesh = NavMesh.Current;
        if (mesh is null) { placed = false; return false; }
        var here = Transform.Position - new Vector3(0, BaseOffset, 0);
        if (placed && Vector3.DistanceSquared(Transform.Position, lastWritten) < 1e-8f) return true;
        // Placed for the first time, or something else moved the object.
        if (placed)
        {
            int span = mesh.Locate(here, AreaMask, mesh.Settings.MaxClimb + 0.1f, out float y);
            if (span >= 0)
            {
                position = new Vector3(here.X, y, here.Z);
                WriteTransform();
                return true;
            }
        }
        if (!mesh.SampleNearest(here, MathF.Max(Height, 2f), AreaMask, out var hit))
        {
            if (!warnedOffMesh) Log.Warning($"Agent '{Transform.Path}' is not on the navigation mesh.");
            warnedOffMesh = true;
            placed = false;
            return false;
        }
        warnedOffMesh = false;
        position = hit.Position;
        placed = true;
        WriteTransform();
        return true;
    }

    void WriteTransform()
    {
        if (UpdatePosition) Transform.Position = position + new Vector3(0, BaseOffset, 0);
        lastWritten = Transform.Position;
    }

    /// <summary>Finds the asked path (the navigation update calls this).</summary>
    internal void FindPendingPath(NavMeshData mesh, NavMeshPath scratch)
    {
        pending = false;
        mesh.FindPath(position, destination, AreaMask, scratch, Height);
        status = scratch.Status;
        corners.Clear();
        if (scratch.Status == NavMeshPathStatus.PathInvalid)
        {
            hasPath = false;
            nextCorner = 0;
            return;
        }
        corners.AddRange(scratch.Corners);
        nextCorner = corners.Count > 1 ? 1 : 0;
        hasPath = true;
        destination = corners[^1];
        stuckTime = 0;
    }

    /// <summary>One step of walking along the path.</summary>
    internal void Step(NavMeshData mesh, float dt)
    {
        if (!EnsurePlaced() || dt <= 0f) { velocity = Vector3.Zero; return; }
        var start = position;
        float flatLeft = FlatRemaining();
        bool go = hasPath && !stopped && flatLeft > StoppingDistance + 1e-3f;
        float accel = MathF.Max(0f, Acceleration);
        float top = go ? MathF.Max(0f, Speed) : 0f;
        if (go && AutoBraking && accel > 0f) top = MathF.Min(top, MathF.Sqrt(2f * accel * (flatLeft - StoppingDistance)));
        if (top >= speed) speed = accel > 0f ? MathF.Min(top, speed + accel * dt) : top;
        else speed = go && AutoBraking ? top : MathF.Max(top, speed - (accel > 0 ? accel * dt : speed));

        float step = speed * dt;
        if (step > 0f)
        {
            if (hasPath && nextCorner < corners.Count)
            {
                if (go) step = MathF.Min(step, flatLeft - StoppingDistance);
                step = MathF.Max(0f, step);
                var p = position;
                while (step > 1e-6f && nextCorner < corners.Count)
                {
                    var target = corners[nextCorner];
                    var d = Flat(target - p);
                    float len = d.Length();
                    if (len <= step)
                    {
                        p = new Vector3(target.X, p.Y, target.Z);
                        step -= len;
                        if (len > 1e-6f) moveDir = d / len;
                        nextCorner++;
                    }
                    else
                    {
                        moveDir = d / len;
                        p += moveDir * step;
                        step = 0;
                    }
                }
                position = Constrain(position, p);
                if (nextCorner >= corners.Count && !go) speed = 0;
            }
            else
            {
                position = Constrain(position, position + moveDir * step);
            }
        }
        if (hasPath && nextCorner >= corners.Count) speed = 0;

        var moved = position - start;
        velocity = moved / dt;
        float wanted = go ? MathF.Max(0.05f, speed * dt) : 0f;
        if (go && Flat(moved).Length() < wanted * 0.25f)
        {
            stuckTime += dt;
            if (stuckTime > 1f)
            {
                stuckTime = 0;
                pending = true;
            }
        }
        else stuckTime = 0;

        if (UpdateRotation && Flat(velocity).LengthSquared() > 0.0025f)
        {
            var dir = Flat(velocity);
            float want = MathF.Atan2(dir.X, dir.Z) * MathEx.Rad2Deg;
            var fwd = Transform.Forward;
            float have = MathF.Atan2(fwd.X, fwd.Z) * MathEx.Rad2Deg;
            float yaw = MathEx.MoveTowardsAngle(have, want, MathF.Max(0f, AngularSpeed) * dt);
            Transform.Rotation = Engine.Rotation.Euler(0, yaw, 0);
        }
        WriteTransform();
    }

    /// <summary>Pushes the agent by an offset, kept on the mesh (separation from other agents).</summary>
    internal void Push(Vector3 offset)
    {
        position = Constrain(position, position + offset);
        WriteTransform();
    }

    float FlatRemaining()
    {
        if (!hasPath || nextCorner >= corners.Count) return 0f;
        float sum = Flat(corners[nextCorner] - position).Length();
        for (int i = nextCorner + 1; i < corners.Count; i++) sum += Flat(corners[i] - corners[i - 1]).Length();
        return sum;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The move from a to b kept on the mesh: the whole move, one axis of it, or none.</summary>
    Vector3 Constrain(Vector3 a, Vector3 b)
    {
        var mesh = NavMesh.Current;
        if (mesh is null) return a;
        float tol = mesh.Settings.MaxClimb + 0.1f;
        if (mesh.Locate(new Vector3(b.X, a.Y, b.Z), AreaMask, tol, out float y) >= 0) return new Vector3(b.X, y, b.Z);
        if (mesh.Locate(new Vector3(b.X, a.Y, a.Z), AreaMask, tol, out y) >= 0) return new Vector3(b.X, y, a.Z);
        if (mesh.Locate(new Vector3(a.X, a.Y, b.Z), AreaMask, tol, out y) >= 0) return new Vector3(a.X, y, b.Z);
        return a;
    }
}
