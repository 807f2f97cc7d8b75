/*
 * Drives behaviour-tree navigation nodes on a real scene agent by stepping the host frame by
 * frame. Load opens the "Runner" scene and fills the shared fields, so a test that uses them calls
 * it first. The tests then step time, send events or move the target, and check tree status, agent
 * speed and path, animator state and distance to the exit together.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.BehaviourTrees;
using Xunit;

namespace Hushfire.Engine.Tests.BehaviourTrees;

public class NavigationTaskTests : EngineTest
{
    GameObject runner = null!;
    BehaviourTree tree = null!;
    NavMeshAgent agent = null!;

    void Load()
    {
        Host.LoadScene("Runner");
        runner = GameObject.Find("Runner")!;
        tree = runner.GetComponent<BehaviourTree>()!;
        agent = runner.GetComponent<NavMeshAgent>()!;
    }

    /// <summary>
    /// Drops Y, so a height difference between agent and target does not count as distance left.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void SceneTreeWalksItsAgentToTheExitAtTheTreesRunSpeed()
    {
        Load();
        var exit = GameObject.Find("Exit")!.Transform.Position;
        Host.Step(5);
        Assert.Equal(5f, agent.Speed);
        Assert.True(runner.GetComponent<Animator>()!.GetBool("isRun"));

        // At 30 frames a second, 17 m at 5 m/s takes about 102 frames; at 2 m/s it would take 255
        // and run past this limit of 200.
        Assert.True(Host.RunUntil(() => tree.IsComplete, 200));
        Assert.Equal(NodeStatus.Success, tree.Status);
        Assert.True(Flat(runner.Transform.Position, exit) < 0.3f);
        // 17 m at 5 m/s: about 3.4 s, far less than at the agent's own 2 m/s
        Assert.InRange(Host.FramesRun, 95, 130);
        Assert.Equal(2f, agent.Speed);
        Assert.False(runner.GetComponent<Animator>()!.GetBool("isRun"));
        Assert.Equal("Wave", ActorAnimator.State(runner));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void DeathCutsTheWalkShortAndTheAgentStops()
    {
        Load();
        Host.StepSeconds(1);
        tree.SendEvent("death");
        // The event is sent between frames; this step gives the tree a frame to act on it.
        Host.Step();
        Assert.False(agent.HasPath);
        Assert.Equal("Die", ActorAnimator.State(runner));
        Assert.True(runner.GetComponent<Animator>()!.GetBool("isDead"));
        Assert.Equal(2f, agent.Speed);
        var stoppedAt = runner.Transform.Position;
        Host.StepSeconds(2);
        // Two more seconds at 5 m/s would cover 10 m, so half a metre allows for settling but not
        // for walking on.
        Assert.True(Vector3.Distance(stoppedAt, runner.Transform.Position) < 0.5f);
        Assert.True(Flat(runner.Transform.Position, GameObject.Find("Exit")!.Transform.Position) > 8f);
        Assert.Equal(NodeStatus.Running, tree.Status);
    }

    [Fact]
    public void MoveToFollowsATargetThatMoves()
    {
        Load();
        var exit = GameObject.Find("Exit")!;
        Host.StepSeconds(1);
        // Moved mid-walk, so a path fixed at the start would end at the old spot.
        exit.Transform.Position = new Vector3(-6, 0, 6);
        Assert.True(Host.RunUntil(() => tree.IsComplete, 200));
        Assert.Equal(NodeStatus.Success, tree.Status);
        Assert.True(Flat(runner.Transform.Position, exit.Transform.Position) < 0.3f);
    }

    [Fact]
    public void MoveToWithoutAnAgentFails()
    {
        var go = new GameObject("Nobody");
        // Kept inactive until Root is set, because adding a component to an active object wakes it
        // at once.
        go.SetActive(false);
        var t = go.AddComponent<BehaviourTree>();
        t.Root = new MoveTo { Position = new Vector3Ref(new Vector3(1, 0, 1)) };
        go.SetActive(true);
        Host.Step();
        Assert.Equal(NodeStatus.Failure, t.Status);
    }

    [Fact]
    public void WanderKeepsTheAgentMovingNearHome()
    {
        Load();
        // Both trees would otherwise steer the same agent.
        tree.Enabled = false;
        var home = runner.Transform.Position;
        var wanderer = runner.AddComponent<BehaviourTree>();
        wanderer.Root = new Wander { Radius = 3f, MinPause = 0.1f, MaxPause = 0.2f };
        var spots = new List<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            Host.StepSeconds(0.5);
            spots.Add(runner.Transform.Position);
        }
        Assert.Equal(NodeStatus.Running, wanderer.Status);
        // The radius of 3 plus 0.3 m of slack, sampled over ten seconds.
        Assert.All(spots, p => Assert.True(Flat(p, home) <= 3.3f, $"{p} strayed from {home}"));
        Assert.True(spots.Max(p => Flat(p, spots[0])) > 1f, "it moved about");
        // Disabled first, and no frame follows: Restart itself has to drop the path.
        wanderer.Enabled = false;
        wanderer.Restart();
        Assert.False(agent.HasPath);
    }
}
