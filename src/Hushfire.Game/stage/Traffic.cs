using System.Numerics;
using Hushfire.Engine;

/// <summary>One node of a pedestrian chain: a spot with a width across the walking direction and optional side branches.</summary>
public class TrafficWaypoint : Behaviour
{
    public TrafficWaypoint? previousWaypoint;
    public TrafficWaypoint? nextWaypoint;
    public float width = 1f;
    public List<TrafficWaypoint> branches = new();
    public float branchRatio = 0.5f;

    /// <summary>Random source for the spot across the width; tests seed their own.</summary>
    [NonSerialized] public Rng Random = Rng.Shared;

    /// <summary>A random point across the node's width, so walkers do not all step on one spot.</summary>
    public Vector3 GetPosition()
    {
        var half = Transform.Right * (width / 2f);
        var p = Transform.Position;
        return Vector3.Lerp(p + half, p - half, Random.Value);
    }

    public void AddBranche(TrafficWaypoint w)
    {
        if (w == this || branches.Contains(w)) return;
        branches.Add(w);
    }

    /// <summary>
    /// The branch taken at this node: the only branch when there is one; otherwise any branch but the
    /// last, which the chains' authors keep as the way back.
    /// </summary>
    public TrafficWaypoint? DrawBranch(Rng random)
    {
        if (branches.Count == 0) return null;
        if (branches.Count == 1) return branches[0];
        return branches[random.Range(0, branches.Count - 1)];
    }
}

/// <summary>Walks its agent from node to node of a waypoint chain, turning back at the ends and now and then taking a branch.</summary>
public class TrafficWaypointNavigator : Behaviour
{
    public TrafficWaypoint? currentWaypoint;
    public float movementSpeed = 1f;

    NavMeshAgent? navMeshAgent;
    int direction;
    bool preBranch;

    [NonSerialized] public Rng Random = Rng.Shared;

    public int Direction => direction;

    protected override void Awake()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        GetComponent<Animator>()?.SetBool("isWalking", true);
    }

    protected override void Start()
    {
        if (!navMeshAgent.IsAlive() || !navMeshAgent.Enabled) return;
        direction = (int)MathF.Round(Random.Value);
        if (currentWaypoint == null) currentWaypoint = Nearest(Transform.Position);
        navMeshAgent.Speed = movementSpeed;
    }

    static TrafficWaypoint? Nearest(Vector3 from)
    {
        TrafficWaypoint? best = null;
        float bestDistance = 100000f;
        foreach (var w in FindObjectsOfType<TrafficWaypoint>())
        {
            float d = Vector3.Distance(from, w.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = w;
            }
        }
        return best;
    }

    protected override void Update()
    {
        if (!navMeshAgent.IsAlive() || !navMeshAgent.Enabled || currentWaypoint == null) return;
        float left = navMeshAgent.PathPending
            ? Vector3.Distance(Transform.Position, currentWaypoint.GetPosition())
            : navMeshAgent.RemainingDistance;
        if (left < 0.2f) Arrive();
    }

    void Arrive()
    {
        var node = currentWaypoint!;
        if (node.branches.Count > 0 && Random.Value <= node.branchRatio && !preBranch && node.DrawBranch(Random) is { } branch)
        {
            currentWaypoint = branch;
            if (branch.nextWaypoint != null) direction = 0;
            else if (branch.previousWaypoint != null) direction = 1;
            preBranch = true;
            navMeshAgent!.SetDestination(branch.GetPosition());
            return;
        }

        preBranch = false;
        TrafficWaypoint? next;
        if (direction == 1)
        {
            next = node.previousWaypoint;
            if (next == null)
            {
                next = node.nextWaypoint;
                direction = 0;
            }
        }
        else
        {
            next = node.nextWaypoint;
            if (next == null)
            {
                next = node.previousWaypoint;
                direction = 1;
            }
        }
        if (next == null) return;
        currentWaypoint = next;
        navMeshAgent!.SetDestination(next.GetPosition());
    }
}

/// <summary>A bare walker: starts the walk animation and keeps a destination that nothing else reads.</summary>
public class CharacterTrafficController : Behaviour
{
    public float movementSpeed = 1f;
    public float ratationSpeed = 120f;
    public float stopDistance = 2.5f;
    public Vector3 destination = new(555f, 0.2f, 351f);
    public bool reachedDestination;
    public Vector3 velocity;
    public Vector3 lastPosition;

    protected override void Start() => GetComponent<Animator>()?.SetBool("isWalking", true);

    public void SetDestination(Vector3 position)
    {
        destination = position;
        reachedDestination = false;
    }
}
