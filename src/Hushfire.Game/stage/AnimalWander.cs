/*
 * Alternates between walking and standing in Update: on arrival it draws an idle time, counts it
 * down, then picks the next point around the position held at Awake, so the animal does not drift
 * off. BaseObject.ActiveAI can disable it, which stops the agent and ends the walk.
 */
using System.Numerics;
using Hushfire.Engine;

/// <summary>An animal that ambles about: walks its agent to a random point near home, stands a while, and goes again.</summary>
public class AnimalWander : Behaviour
{
    public float wanderRadius = 6f;
    public float minIdle = 1.5f;
    public float maxIdle = 4f;
    public float walkSpeed = 1.2f;

    [NonSerialized] public Rng Random = Rng.Shared;

    NavMeshAgent? agent;
    Animator? animator;
    Vector3 home;
    float idleLeft;
    bool walking;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        animator = GetComponent<Animator>();
        home = Transform.Position;
    }

    protected override void OnDisable()
    {
        if (agent.IsAlive() && agent.Enabled) agent.IsStopped = true;
        animator?.SetBool("isWalking", false);
        walking = false;
    }

    protected override void Update()
    {
        if (!agent.IsAlive() || !agent.Enabled) return;
        if (walking)
        {
            // A pending path is ruled out first, as the remaining distance is not meaningful until
            // the path exists.
            if (agent.PathPending || agent.RemainingDistance > 0.3f) return;
            walking = false;
            animator?.SetBool("isWalking", false);
            idleLeft = Random.Range(minIdle, maxIdle);
            return;
        }
        idleLeft -= Time.DeltaTime;
        if (idleLeft > 0f) return;
        if (!NavMesh.RandomPoint(home, wanderRadius, out var point, NavMesh.AllAreas, Random))
        {
            // No point was found, so the next search waits maxIdle seconds instead of running
            // again next frame.
            idleLeft = maxIdle;
            return;
        }
        agent.Speed = walkSpeed;
        agent.IsStopped = false;
        agent.SetDestination(point);
        animator?.SetBool("isWalking", true);
        walking = true;
    }
}
