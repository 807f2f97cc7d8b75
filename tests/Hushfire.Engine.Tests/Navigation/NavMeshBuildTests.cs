/*
 * Builds navigation meshes from surfaces and obstacles placed in code and probes them with point
 * queries. `Surface` makes the ground and `OnMesh` asks whether a spot can be stood on. A query
 * brings the mesh up to date by itself, so most tests never call `NavMesh.Build`; the cache tests
 * do, and compare `NavMeshCache.Misses` before and after to tell a real build from a reused one.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Navigation;

/// <summary>Meshes built from surfaces and obstacles made in code.</summary>
public sealed class NavMeshBuildTests : EngineTest
{
    /// <summary>
    /// A null `euler` leaves the object's rotation alone. `size` is centred on `at`, so the
    /// walkable top lies half the Y size above it.
    /// </summary>
    static GameObject Surface(string name, Vector3 at, Vector3 size, int area = NavMesh.WalkableArea, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        if (euler is { } e) go.Transform.Rotation = Rotation.Euler(e);
        var s = go.AddComponent<NavMeshSurface>();
        s.Size = size;
        s.Area = area;
        return go;
    }

    /// <summary>
    /// Takes a point of any area. The default reach of 5 cm makes it a test of that very spot; a
    /// caller passes more where the height or the edge is uncertain.
    /// </summary>
    static bool OnMesh(Vector3 p, float within = 0.05f) => NavMesh.SamplePosition(p, out _, within, NavMesh.AllAreas);

    [Fact]
    public void Surface_and_obstacle_without_a_size_take_their_mesh_bounds()
    {
        // Neither component gets a `Size`, so the extents have to come from the meshes. The
        // crate's scale must count as well: a unit cube would reach only 0.5 m along Z and leave
        // the spot at 1.5 m open.
        var floor = Primitives.CreateObject(PrimitiveType.Plane, "Floor");
        floor.AddComponent<NavMeshSurface>();
        var crate = Primitives.CreateObject(PrimitiveType.Cube, "Crate");
        crate.Transform.Position = new Vector3(0, 1, 0);
        crate.Transform.LocalScale = new Vector3(1, 2, 4);
        crate.AddComponent<NavMeshObstacle>();

        Assert.True(OnMesh(new Vector3(4.5f, 0, 4.5f)));      // the plane is 10 x 10
        // The plane ends at 5 m, so this spot is 1 m outside and beyond the 0.5 m reach.
        Assert.False(OnMesh(new Vector3(6f, 0, 0), 0.5f));
        Assert.False(OnMesh(new Vector3(0, 0, 1.5f)));         // under the 1 x 4 crate
        Assert.True(OnMesh(new Vector3(1.5f, 0, 1.5f)));
    }

    [Theory]
    [InlineData(3f, true)]    // a deck high overhead leaves the floor under it walkable
    [InlineData(1f, false)]   // one at 1 m leaves no headroom
    public void A_surface_above_blocks_the_floor_only_without_headroom(float height, bool floorWalkable)
    {
        Surface("Floor", Vector3.Zero, new Vector3(10, 0, 10));
        // The deck is 0.2 m thick and set so that its top is at `height`. Its underside is at 2.8
        // m or 0.8 m, which is the headroom left on the floor. The top itself can be walked on in
        // both cases.
        Surface("Deck", new Vector3(0, height - 0.1f, 0), new Vector3(4, 0.2f, 4));

        Assert.Equal(floorWalkable, OnMesh(new Vector3(0, 0, 0)));
        Assert.True(OnMesh(new Vector3(0, height, 0)));
    }

    [Fact]
    public void Not_walkable_area_and_steep_slopes_are_no_ground()
    {
        Surface("Floor", Vector3.Zero, new Vector3(10, 0, 10));
        // The box overlaps the floor, and its area has to cut a hole there. `OnMesh` asks for all
        // areas, so a false answer means there is no ground at all, not ground of another kind.
        // The second probe is at the box's top, 0.1 m up.
        Surface("Pit", new Vector3(-3, 0, 0), new Vector3(2, 0.2f, 2), NavMesh.NotWalkableArea);
        Surface("Cliff", new Vector3(3, 0.5f, 0), new Vector3(2, 0, 2), euler: new Vector3(60, 0, 0));

        Assert.False(OnMesh(new Vector3(-3, 0, 0)));
        Assert.False(OnMesh(new Vector3(-3, 0.1f, 0), 0.2f));
        Assert.False(OnMesh(new Vector3(3, 0.5f, 0), 0.2f));
        Assert.Contains(Logs.Warnings, w => w.Contains("too steep"));
    }

    [Fact]
    public void A_larger_agent_radius_keeps_further_from_walls()
    {
        Surface("Floor", Vector3.Zero, new Vector3(10, 0, 10));
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 0);
        // The wall is as long as the floor and covers the origin, so the nearest free point lies
        // to one side at half the wall's thickness plus the agent radius: 0.25 + 1 = 1.25 for the
        // second query. Either side may be found, hence the absolute values.
        wall.AddComponent<NavMeshObstacle>().Size = new Vector3(0.5f, 2, 10);

        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var near, 3f, NavMesh.AllAreas));
        // No build is asked for after this: the next query has to notice the new settings.
        NavMesh.Settings = new NavMeshBuildSettings { AgentRadius = 1f };
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var far, 3f, NavMesh.AllAreas));

        Assert.True(MathF.Abs(far.Position.X) - MathF.Abs(near.Position.X) > 0.5f);
        Assert.InRange(MathF.Abs(far.Position.X), 0.25f + 0.9f, 0.25f + 1.3f);
    }

    [Fact]
    public void No_surfaces_means_no_mesh_and_empty_answers()
    {
        // An empty scene is a normal state: the queries return false even with a 100 m reach, and
        // nothing is logged as an error.
        Assert.False(NavMesh.HasMesh);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f, NavMesh.AllAreas));
        Assert.False(NavMesh.RandomPoint(Vector3.Zero, 10f, out _));
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, new NavMeshPath()));
        Assert.Empty(Logs.Errors);
    }

    public enum Change { None, MoveObstacle, DisableObstacle, StopCarving, SurfaceArea, AgentRadius, Rebuilt }

    [Theory]
    [InlineData(Change.None, false)]
    [InlineData(Change.Rebuilt, false)]            // the same scene made again from scratch
    [InlineData(Change.MoveObstacle, true)]
    [InlineData(Change.DisableObstacle, true)]
    [InlineData(Change.StopCarving, true)]
    [InlineData(Change.SurfaceArea, true)]
    [InlineData(Change.AgentRadius, true)]
    public void A_mesh_is_built_again_only_when_its_inputs_change(Change change, bool builds)
    {
        // Meshes left by other tests would turn the first build into a cache hit.
        NavMeshCache.Clear();
        var (floor, crate) = Yard();
        // This query makes the first build, so the count taken next already includes it.
        Assert.False(OnMesh(new Vector3(2, 0, 0)));
        int misses = NavMeshCache.Misses;

        switch (change)
        {
            case Change.MoveObstacle: crate.Transform.Position = new Vector3(-2, 1, 0); break;
            case Change.DisableObstacle: crate.SetActive(false); break;
            case Change.StopCarving: crate.GetComponent<NavMeshObstacle>()!.Carve = false; break;
            case Change.SurfaceArea: floor.GetComponent<NavMeshSurface>()!.Area = NavMesh.JumpArea; break;
            case Change.AgentRadius: NavMesh.Settings = new NavMeshBuildSettings { AgentRadius = 0.5f }; break;
            // New objects with the same values must give the same mesh, so the cache cannot depend
            // on object identity. The old ones are destroyed at once, or both sets would be in the
            // scene at the next build.
            case Change.Rebuilt:
                EngineObject.DestroyImmediate(floor);
                EngineObject.DestroyImmediate(crate);
                Yard();
                break;
        }
        NavMesh.Build();

        Assert.Equal(builds ? misses + 1 : misses, NavMeshCache.Misses);
        // In these cases the crate still covers (2, 0, 0). In the others it was moved, switched
        // off or stopped carving, and the floor there is open.
        bool crateStays = change is Change.None or Change.Rebuilt or Change.SurfaceArea or Change.AgentRadius;
        Assert.Equal(!crateStays, OnMesh(new Vector3(2, 0, 0)));
        // Areas are chosen by bit mask, one bit per area number. The probe is clear of both crate
        // positions, so it fails only when the floor itself became a jump area.
        Assert.Equal(change != Change.SurfaceArea, NavMesh.SamplePosition(new Vector3(-4, 0, 3), out _, 0.05f, 1 << NavMesh.WalkableArea));

        static (GameObject floor, GameObject crate) Yard()
        {
            var floor = Surface("Floor", Vector3.Zero, new Vector3(10, 0, 10));
            var crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(2, 1, 0);
            crate.AddComponent<NavMeshObstacle>().Size = new Vector3(1, 2, 1);
            return (floor, crate);
        }
    }

    [Fact]
    public void A_mesh_taken_from_the_cache_repeats_the_warnings_of_its_build()
    {
        NavMeshCache.Clear();
        Surface("Floor", Vector3.Zero, new Vector3(10, 0, 10));
        Surface("Cliff", new Vector3(3, 0.5f, 0), new Vector3(2, 0, 2), euler: new Vector3(60, 0, 0));
        // Placing the surfaces builds nothing yet. The first `Build` is the one miss, the second
        // is answered from the cache, and the warning must come both times, since the scene still
        // has the cliff.
        int misses = NavMeshCache.Misses;
        NavMesh.Build();
        NavMesh.Build();

        Assert.Equal(misses + 1, NavMeshCache.Misses);
        Assert.Equal(2, Logs.Warnings.Count(w => w.Contains("too steep")));
    }
}
