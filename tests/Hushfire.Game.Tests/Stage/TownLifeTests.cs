/*
 * Exercises pedestrians that walk linked waypoints and a flock of birds that fills up, lands,
 * flees and is taken back. The small tests build their floor, nodes, camera and ground area in
 * code, while one test in each class runs on a loaded stage. Walkers take their first direction
 * from a seeded random source and change currentWaypoint on arrival, which Route records frame by
 * frame. The flock is set up while inactive, then watched through ActiveBirds, the pool in Birds
 * and the State of single birds.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>Pedestrian chains and the bird flock, on small fixtures and on the town.</summary>
public class TrafficTests : StageFixture
{
    static GameObject Floor()
    {
        // The plane gets its final scale before the navigation surface is added, and it has to
        // reach the outermost node used here, 12 units from the origin.
        var floor = Primitives.CreateObject(PrimitiveType.Plane, "Floor");
        floor.Transform.LocalScale = new Vector3(4, 1, 4);
        floor.AddComponent<NavMeshSurface>();
        return floor;
    }

    static TrafficWaypoint Node(string name, Vector3 at, float width = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var w = go.AddComponent<TrafficWaypoint>();
        w.width = width;
        return w;
    }

    /// <summary>
    /// Wires both directions and leaves the first node without a previous and the last without a
    /// next; those nulls are where a walker turns round. For A, B, C this gives A.next = B,
    /// B.previous = A, B.next = C and C.previous = B.
    /// </summary>
    static void Link(params TrafficWaypoint[] chain)
    {
        for (int i = 0; i < chain.Length; i++)
        {
            if (i > 0) chain[i].previousWaypoint = chain[i - 1];
            if (i < chain.Length - 1) chain[i].nextWaypoint = chain[i + 1];
        }
    }

    /// <summary>A seed whose first draw rounds to the wanted direction (0 along next, 1 along previous).</summary>
    static Rng RngStartingWith(int direction)
    {
        // Tries seeds upward from 0 and returns a fresh generator, because the one tested has
        // already spent its first draw. A draw of 0.3 rounds to 0 and one of 0.7 to 1. The search
        // has no upper limit, so direction must be 0 or 1.
        for (int seed = 0; ; seed++)
            if ((int)MathF.Round(new Rng(seed).Value) == direction) return new Rng(seed);
    }

    TrafficWaypointNavigator Walker(Vector3 at, TrafficWaypoint? start, int direction)
    {
        var go = new GameObject("Walker");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 3f;
        var nav = go.AddComponent<TrafficWaypointNavigator>();
        // A null start leaves the choice of the first node to the navigator. This field, the speed
        // and the random source are all set before the first Host.Step.
        nav.currentWaypoint = start;
        nav.movementSpeed = 3f;
        nav.Random = RngStartingWith(direction);
        return nav;
    }

    /// <summary>The nodes a walker heads for, in order, over some seconds.</summary>
    List<string> Route(TrafficWaypointNavigator nav, float seconds)
    {
        var route = new List<string>();
        for (int f = 0; f < seconds * 30; f++)
        {
            Host.Step(1);
            var name = nav.currentWaypoint?.GameObject.Name ?? "-";
            // Only changes are kept: many frames spent heading for one node give one entry, and a
            // later return to it gives another. A dash stands for no node.
            if (route.Count == 0 || route[^1] != name) route.Add(name);
        }
        return route;
    }

    [Fact]
    public void AWalkerGoesToTheEndTurnsBackAndWalksTheChainBothWays()
    {
        Floor();
        var a = Node("A", new Vector3(-8, 0, 0));
        var b = Node("B", new Vector3(0, 0, 0));
        var c = Node("C", new Vector3(8, 0, 0));
        Link(a, b, c);
        var nav = Walker(new Vector3(0, 0, 0.2f), b, direction: 0);

        // the first frame counts as an arrival at B, so the walk starts toward C
        var route = Route(nav, 20);
        // A and C are the ends, so B comes up once in each direction. Taking five entries leaves
        // open how far the walk gets after the pattern has shown.
        Assert.Equal(new[] { "C", "B", "A", "B", "C" }, route.Take(5));
    }

    [Fact]
    public void AWalkerWithoutAStartNodePicksTheNearestAndHeadsOnAtOnce()
    {
        Floor();
        var a = Node("A", new Vector3(-8, 0, 0));
        var b = Node("B", new Vector3(0, 0, 0));
        var c = Node("C", new Vector3(8, 0, 0));
        Link(a, b, c);
        // At x = -7 the walker is about 1.1 from A and 7 from B. Direction 1 asks for the previous
        // node, which A lacks, so the turn is forced.
        var nav = Walker(new Vector3(-7, 0, 0.5f), null, direction: 1);

        Host.Step(2);
        // nearest is A; going back from A there is nothing, so it turns round toward B
        Assert.Same(b, nav.currentWaypoint);
        Assert.Equal(0, nav.Direction);
    }

    /// <summary>
    /// The start node A counts as reached at once, so both lists open with B. With ratio 0 the
    /// walker keeps to A, B and C although B has a branch.
    /// </summary>
    [Theory]
    [InlineData(0f, "B,C,B,A,B,C,B,A")]
    [InlineData(1f, "B,Side,SideEnd,Side,B,C,B,Side,SideEnd")]
    public void BranchesAreTakenByTheirRatioButNeverTwiceInARow(float ratio, string expected)
    {
        Floor();
        var a = Node("A", new Vector3(-6, 0, 0));
        var b = Node("B", new Vector3(0, 0, 0));
        var c = Node("C", new Vector3(6, 0, 0));
        Link(a, b, c);
        var side = Node("Side", new Vector3(0, 0, 6));
        var sideEnd = Node("SideEnd", new Vector3(0, 0, 12));
        Link(side, sideEnd);
        side.AddBranche(b);
        b.AddBranche(side);
        // Adding the same branch twice, and then the node to itself, must still leave a single
        // entry.
        b.AddBranche(side);
        b.AddBranche(b);
        Assert.Single(b.branches);
        b.branchRatio = ratio;
        side.branchRatio = ratio;
        var nav = Walker(new Vector3(-6, 0, 0.3f), a, direction: 0);

        // with ratio 1: a branch at B, then the chain (no second branch at Side), back from the end, the branch at Side
        var route = Route(nav, 45);
        // Only as many nodes as the row lists are compared, so 45 s has to be enough for the nine
        // of the longer row, and the rest of the walk is ignored.
        var want = expected.Split(',');
        Assert.Equal(want, route.Take(want.Length));
    }

    [Fact]
    public void TwoWalkersSentToOneNodeGetDifferentSpotsAcrossItsWidth()
    {
        var node = Node("N", Vector3.Zero, width: 2f);
        node.Transform.Rotation = Rotation.Euler(0, 90, 0);
        // The fixed seed gives the same two draws on each run, so the spots cannot coincide by
        // chance in one run and differ in another.
        node.Random = new Rng(3);
        var p1 = node.GetPosition();
        var p2 = node.GetPosition();
        Assert.NotEqual(p1, p2);
        foreach (var p in new[] { p1, p2 })
        {
            // facing +X the width runs along Z, one metre either side
            Assert.Equal(0f, p.X, 3);
            Assert.InRange(p.Z, -1.0001f, 1.0001f);
        }
    }

    [Fact]
    public void PausingTheStageStopsTheTownsWalkersAndAFleeingWalkerLeavesItsChain()
    {
        StartStage(stage: 4);
        var mode = GameMode.Instance!;
        Assert.Equal(GameMode.GameState.state_play, mode.state);
        Assert.NotEmpty(mode.ListTrafficObject);
        var walker = mode.ListTrafficObject[0];
        var nav = walker.GetComponent<TrafficWaypointNavigator>()!;
        var start = walker.Transform.Position;
        Host.StepSeconds(3);
        Assert.True(Vector3.Distance(start, walker.Transform.Position) > 1f);

        // No frame is stepped between setting Paused and the checks, so the navigator has to
        // follow the setter at once.
        mode.Paused = true;
        Assert.False(nav.Enabled);
        mode.Paused = false;
        Assert.True(nav.Enabled);

        // The exit task, unlike the pause, gets three frames to switch the navigator off.
        walker.AddTask<RunExitTask>();
        Host.Step(3);
        Assert.False(nav.Enabled);
    }
}

public class BirdFlockTests : GameTest
{
    Camera MakeCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        // Stands 10 up and 20 back and faces the origin, where the ground areas lie. Its Forward
        // later serves to pick spots in view or behind.
        go.Transform.Position = new Vector3(0, 10, -20);
        go.Transform.LookAt(Vector3.Zero);
        return cam;
    }

    static GameObject GroundArea(Vector3 at, Vector3 size)
    {
        // The tag is the controller's own constant and marks the box as a landing place. Its
        // extent bounds the birds' targets: centre 0 and size 10 give -5 to 5 on X and Z.
        var go = new GameObject("Ground") { Tag = BirdFlockController.GroundTag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    BirdFlockController Flock(int ideal, int max, float unspawn = 40f, int seed = 7)
    {
        var go = new GameObject("Flock");
        // Inactive while the fields are set, so the component's start-up runs on SetActive(true)
        // with the sizes, distance and seed already in place.
        go.SetActive(false);
        var flock = go.AddComponent<BirdFlockController>();
        flock.idealNumberOfBirds = ideal;
        flock.maximumNumberOfBirds = max;
        flock.unspawnDistance = unspawn;
        flock.Random = new Rng(seed);
        go.SetActive(true);
        return flock;
    }

    [Fact]
    public void TheFlockFillsUpToItsIdealSizeOneBirdASecondAndSendsThemToTheGround()
    {
        MakeCamera();
        GroundArea(new Vector3(0, 0.5f, 0), new Vector3(10, 1, 10));
        var flock = Flock(ideal: 8, max: 8);
        Host.Step(2);
        Assert.True(flock.IsInit);
        // The field was set to 8 but the property reads 7 after start-up, and it is this 7 at
        // which the filling stops below. The pool still holds the maximum of 8, all hidden at
        // first.
        Assert.Equal(7, flock.IdealNumberOfBirds);
        Assert.Equal(8, flock.Birds.Count);
        Assert.All(flock.Birds, b => Assert.False(b.ActiveSelf));
        // Dividing all particle systems by those in one feather template gives the number of
        // emitters, 3. Math.Max keeps the divisor from being zero when the template has none.
        Assert.Equal(3, flock.GetComponentsInChildren<ParticleSystem>(true).Length / Math.Max(1, Resources.LoadTemplate("featherEmitter")!.GetComponentsInChildren<ParticleSystem>(true).Length));

        // At one bird a second, 3.05 s gives three. Six seconds more would give nine, but the
        // count stops at the ideal of seven.
        Host.StepSeconds(3.05f);
        Assert.Equal(3, flock.ActiveBirds);
        Host.StepSeconds(6);
        Assert.Equal(7, flock.ActiveBirds);

        foreach (var b in flock.Birds.Where(b => b.ActiveSelf))
        {
            var target = b.GetComponent<FlockBird>()!.Target;
            Assert.InRange(target.X, -5f, 5f);
            Assert.InRange(target.Z, -5f, 5f);
        }
        // given time they land on the area
        Host.StepSeconds(12);
        Assert.Contains(flock.Birds, b => b.ActiveSelf && b.GetComponent<FlockBird>()!.State == FlockBird.BirdState.Landed);
    }

    [Fact]
    public void WithoutLandingPlacesNoBirdComes()
    {
        MakeCamera();
        var flock = Flock(ideal: 3, max: 5);
        // Ten seconds is ample for the first birds at one a second, so a count of zero shows that
        // the missing ground area holds them back.
        Host.StepSeconds(10);
        Assert.Equal(0, flock.ActiveBirds);
    }

    [Fact]
    public void OnlyFarBirdsOutOfViewAreTakenBackOneSlotASecond()
    {
        var cam = MakeCamera();
        GroundArea(new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6));
        var flock = Flock(ideal: 2, max: 3, unspawn: 40f);
        Host.StepSeconds(3.05f);
        var out1 = flock.Birds.Where(b => b.ActiveSelf).ToList();
        Assert.True(out1.Count >= 2);
        // The birds' own behaviour is switched off so that they stay where they are put, while the
        // controller goes on judging them.
        foreach (var b in out1) b.GetComponent<FlockBird>()!.Enabled = false;

        // one far away but in view stays out
        out1[0].Transform.Position = cam.Transform.Position + cam.Transform.Forward * 100f;
        // one far away behind the camera is taken back within one pass over the pool
        out1[1].Transform.Position = cam.Transform.Position - cam.Transform.Forward * 100f;
        // one near the camera, out of view, stays
        if (out1.Count > 2) out1[2].Transform.Position = cam.Transform.Position - cam.Transform.Forward * 5f;
        // The pool has three slots and one is looked at each second, so 3.05 s covers each bird
        // once.
        Host.StepSeconds(3.05f);
        Assert.True(out1[0].ActiveSelf);
        Assert.False(out1[1].ActiveSelf);
        // A bird taken back is moved to the origin as well as hidden.
        Assert.Equal(Vector3.Zero, out1[1].Transform.Position);
        // Two birds out are enough for the far cases; the near one is checked only when a third
        // has arrived.
        if (out1.Count > 2) Assert.True(out1[2].ActiveSelf);
    }

    [Fact]
    public void FleeSendsOutBirdsAwayUnlessPausedAndFeathersUseThreeEmitters()
    {
        MakeCamera();
        GroundArea(new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6));
        var flock = Flock(ideal: 2, max: 3);
        Host.StepSeconds(3.05f);
        var birds = flock.Birds.Where(b => b.ActiveSelf).Select(b => b.GetComponent<FlockBird>()!).ToList();
        Assert.True(birds.Count >= 2);

        // With the flock paused, a call to flee must change neither the state nor, over ten
        // frames, the position.
        flock.AllPause();
        flock.AllFlee();
        Assert.All(birds, b => Assert.Equal(FlockBird.BirdState.Flying, b.State));
        var p = birds[0].Transform.Position;
        Host.Step(10);
        Assert.Equal(p, birds[0].Transform.Position);

        // Called on a paused flock, Pause lets it go again, so the same call to flee now takes
        // effect.
        flock.Pause();
        flock.AllFlee();
        Assert.All(birds, b => Assert.Equal(FlockBird.BirdState.Fleeing, b.State));

        // Four bursts are asked of three emitters, so the last finds no unused one, and the count
        // must still be three. After 4.6 s they have to be hidden again.
        for (int i = 0; i < 4; i++) flock.GameObject.SendMessage("FeatherEmit", new Vector3(i, 1, 0));
        var emitters = flock.Transform.Children.Where(c => c.GameObject.Name.StartsWith("featherEmitter")).ToList();
        Assert.Equal(3, emitters.Count);
        Assert.All(emitters, e => Assert.True(e.GameObject.ActiveSelf));
        Host.StepSeconds(4.6f);
        Assert.All(emitters, e => Assert.False(e.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheTownsBirdsArriveAndAShotNearThemSendsThemOff()
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.GetStage(0);
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Town");
        var mode = GameMode.Instance!;
        Host.RunUntil(() => mode.state == GameMode.GameState.state_play, 30 * 10);
        var flock = GameObject.Find("BirdFlock")!.GetComponent<BirdFlockController>()!;
        Host.StepSeconds(25);
        var landed = flock.Birds.Select(b => b.GetComponent<FlockBird>()!).Where(b => b.GameObject.ActiveSelf && b.State == FlockBird.BirdState.Landed).ToList();
        Assert.NotEmpty(landed);

        var bird = landed[0];
        var cam = Camera.Main!;
        // The aim is one metre beside the bird along X, so the shot passes near it, and the bird
        // has to flee from the shot without being its target.
        cam.Transform.LookAt(bird.Transform.Position + new Vector3(1f, 0, 0));
        mode.dioramaController!.GetComponent<DioramaControlShot>()!.OnShotButtonClick();
        Host.Step(2);
        Assert.Equal(FlockBird.BirdState.Fleeing, bird.State);
    }
}
