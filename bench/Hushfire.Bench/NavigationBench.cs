using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>Path queries across a 60 x 60 m yard with walls and crates, and the cost of building its mesh.</summary>
[MemoryDiagnoser, MedianColumn]
public class NavigationBench
{
    HeadlessHost host = null!;
    readonly NavMeshPath path = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        var ground = new GameObject("Ground");
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        ground.AddComponent<NavMeshSurface>();
        // Long walls with gaps, alternating sides, and a field of crates between them.
        for (int i = 0; i < 5; i++)
        {
            float z = -20 + i * 10;
            float x = i % 2 == 0 ? -6 : 6;
            Obstacle(new Vector3(x, 1, z), new Vector3(46, 2, 0.5f), 0);
        }
        var rng = new Rng(11);
        for (int i = 0; i < 40; i++)
            Obstacle(new Vector3(rng.Range(-27f, 27f), 0.5f, rng.Range(-27f, 27f)), new Vector3(rng.Range(0.6f, 2.5f), 1, rng.Range(0.6f, 2.5f)), rng.Range(0f, 90f));
        host.Step();
        NavMesh.Build();
        if (!NavMesh.CalculatePath(new Vector3(-28, 0, -28), new Vector3(28, 0, 28), NavMesh.AllAreas, path) || path.Status != NavMeshPathStatus.PathComplete)
            throw new InvalidOperationException("the benchmark yard has no path across");
    }

    static void Obstacle(Vector3 at, Vector3 size, float yaw)
    {
        var go = new GameObject("Obstacle");
        go.Transform.Position = at;
        go.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        go.AddComponent<NavMeshObstacle>().Size = size;
    }

    [Benchmark]
    public int PathAcross()
    {
        NavMesh.CalculatePath(new Vector3(-28, 0, -28), new Vector3(28, 0, 28), NavMesh.AllAreas, path);
        return path.CornerCount;
    }

    [Benchmark]
    public bool SampleNearest() => NavMesh.SamplePosition(new Vector3(13.3f, 2f, -7.7f), out _, 4f, NavMesh.AllAreas);

    [Benchmark]
    public void BuildMesh() => NavMesh.Build();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

}

/// <summary>
/// One frame of a crowd of walking people: agents on a yard (60 x 60 m for 50 people, larger for
/// more at the same density), their animators and ragdoll mixers. The cost per person should stay
/// flat as the crowd grows.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class CrowdBench
{
    HeadlessHost host = null!;
    readonly List<NavMeshAgent> agents = new();
    readonly Rng rng = new(5);
    int frame;
    float yard;

    [Params(10, 50, 100, 250, 500)]
    public int People;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        yard = MathF.Max(60f, 60f * MathF.Sqrt(People / 50f));
        var ground = new GameObject("Ground");
        ground.Transform.LocalScale = new Vector3(yard, 1, yard);
        ground.AddComponent<NavMeshSurface>();
        var template = Resources.LoadTemplate("Prefabs/Humanoid") ?? throw new InvalidOperationException("no humanoid template");
        int side = (int)MathF.Ceiling(MathF.Sqrt(People));
        float spacing = (yard - 6f) / side;
        for (int i = 0; i < People; i++)
        {
            var person = EngineObject.Instantiate(template);
            person.Transform.Position = new Vector3(i % side * spacing - yard / 2 + 3, 0, i / side * spacing - yard / 2 + 3);
            var body = person.Transform.Find("Body")!;
            body.GetComponent<Animator>()!.SetBool("isWalking", true);
            var agent = body.GameObject.AddComponent<NavMeshAgent>();
            agent.Speed = 1.4f;
            agents.Add(agent);
        }
        host.Step();
        SendAll();
        // past the first paths, so the frames measured are frames of walking
        host.Step(10);
    }

    // Each walker heads somewhere within a few metres of where it is (mirrored back at the yard's edge), so the
    // crowd keeps its density: far destinations for all drew the crowd together in the middle over a long run.
    void SendAll()
    {
        float r = yard / 2 - 2;
        static float Mirror(float v, float r) => v > r ? 2 * r - v : v < -r ? -2 * r - v : v;
        foreach (var a in agents)
        {
            var p = a.Transform.Position;
            a.SetDestination(new Vector3(Mirror(p.X + rng.Range(-Reach, Reach), r), 0, Mirror(p.Z + rng.Range(-Reach, Reach), r)));
        }
    }

    const float Reach = 8f;

    [Benchmark]
    public void OneFrame()
    {
        // New destinations now and then, so the crowd keeps walking.
        if (++frame % 150 == 0) SendAll();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Sets up a crowd and plays frames of it, printing the mean frame and the cost per person.</summary>
    public static void RunFrames(int people, int frames)
    {
        var bench = new CrowdBench { People = people };
        long before = GC.GetTotalMemory(true);
        bench.Setup();
        long heap = GC.GetTotalMemory(true) - before;
        var world = PhysicsWorld.Instance;
        int transforms = 0;
        transforms = SceneManager.AllObjects(true).Count();
        Console.WriteLine($"{heap / people / 1024} KiB of heap, {transforms / people} transforms, {world.ColliderCount / people} colliders, {world.Bodies.Count / people} bodies a person");
        // a second and a half of frames first, so the timed ones run fully compiled code
        for (var warm = System.Diagnostics.Stopwatch.StartNew(); warm.ElapsedMilliseconds < 1500;) bench.OneFrame();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) bench.OneFrame();
        double us = clock.Elapsed.TotalMicroseconds / frames;
        Console.WriteLine($"{people} people: {us:F0} us a frame, {us / people:F2} us a person");
        bench.Cleanup();
    }
}
