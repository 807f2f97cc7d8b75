/*
 * Checks path finding, point sampling, ray casts and agent movement against the WallYard scene.
 * The query tests call NavMesh directly and compare the answers with hand-worked geometry, while
 * the agent tests give a NavMeshAgent an order and step the host frame by frame to see where it
 * goes. Both fixtures load the scene in their constructor, and xUnit builds a new instance per
 * test, so a wall moved or an agent disabled in one test is set up again for the next. Yard holds
 * the wall's footprint and the flat geometry that both use to judge whether a point or a step cuts
 * through it.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Navigation;

/// <summary>Shared geometry of the WallYard scene.</summary>
internal static class Yard
{
    public const string Scene = "WallYard";

    /// <summary>Whether the segment (in x, z) meets the wall's footprint grown by a margin.</summary>
    public static bool CrossesWall(Vector3 a, Vector3 b, float margin) =>
        SegmentMeetsRect(a, b, -0.2f - margin, 0.2f + margin, -6f - margin, 6f + margin);

    /// <summary>
    /// Clips the segment against the x range and then the z range, keeping the part from t0 to t1
    /// that lies inside both; an empty remainder means a miss. Height is ignored and touching an
    /// edge counts as meeting. From (-5, 0) to (5, 0) against x -0.3 to 0.3 and z -6.1 to 6.1, x
    /// leaves t 0.47 to 0.53 and z doesn't narrow it, so the answer is true.
    /// </summary>
    public static bool SegmentMeetsRect(Vector3 a, Vector3 b, float x0, float x1, float z0, float z1)
    {
        float t0 = 0, t1 = 1;
        float[] o = { a.X, a.Z }, d = { b.X - a.X, b.Z - a.Z }, lo = { x0, z0 }, hi = { x1, z1 };
        for (int i = 0; i < 2; i++)
        {
            // A segment that doesn't move along this axis would divide by zero below, so it only
            // has to start within the range. When both ends are the same point, both axes come
            // here and the test becomes point in rectangle.
            if (MathF.Abs(d[i]) < 1e-9f)
            {
                if (o[i] < lo[i] || o[i] > hi[i]) return false;
                continue;
            }
            float ta = (lo[i] - o[i]) / d[i], tb = (hi[i] - o[i]) / d[i];
            // Travel in the negative direction reaches the high edge first, so the two are swapped
            // to keep ta as the entry and tb as the exit.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Distance on the ground plane, so that differences in height don't count.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}

public sealed class NavMeshQueryTests : EngineTest
{
    public NavMeshQueryTests() => Host.LoadScene(Yard.Scene);

    /// <summary>
    /// Asserts only that a path was produced. That also holds for a partial path, so a caller that
    /// needs to reach the target must check Status itself.
    /// </summary>
    static NavMeshPath Path(Vector3 from, Vector3 to, int mask = NavMesh.AllAreas)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, mask, path));
        return path;
    }

    [Fact]
    public void Path_around_the_wall_is_pulled_tight_and_clear_of_it()
    {
        var path = Path(new Vector3(-5, 0, 0), new Vector3(5, 0, 0));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The corners include both end points, unchanged.
        Assert.Equal(new Vector3(-5, 0, 0), path.Corners[0]);
        Assert.Equal(new Vector3(5, 0, 0), path.Corners[^1]);
        // Around one end of the wall with clearance: 2 * sqrt(5^2 + 6.4^2) = 16.2; a grid path would be far longer.
        Assert.InRange(path.Length, 15.9f, 16.9f);
        // Three is the least a detour can have: start, one turn and end. The upper limit rules out
        // a path that still follows cell after cell.
        Assert.InRange(path.CornerCount, 3, 8);
        for (int i = 1; i < path.CornerCount; i++)
            Assert.False(Yard.CrossesWall(path.Corners[i - 1], path.Corners[i], 0.1f), $"segment {i} cuts the wall");
    }

    /// <summary>
    /// Each row gives a point, a maximum distance, an area mask with one bit per area, and the
    /// expected point. In the last row the ground directly below is ignored because its area isn't
    /// in the mask, so the answer is 3 m away at the patch's corner.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, 3f, 6f, NavMesh.AllAreas, 3f, 0f, 3f)]     // straight down onto the ground
    [InlineData(3f, 0.5f, 3f, 1f, NavMesh.AllAreas, 3f, 0f, 3f)]
    [InlineData(7f, 3f, 7f, 3f, NavMesh.AllAreas, 7f, 1f, 7f)]     // onto the island's top, not the ground under it
    [InlineData(-7f, 1.2f, 4f, 1f, NavMesh.AllAreas, -7f, 0.5f, 4f)] // onto the middle of the ramp
    [InlineData(5f, 0f, -6f, 1f, 1 << 3, 5f, 0f, -6f)]               // inside the patch of area 3
    [InlineData(0f, 0f, -8f, 10f, 1 << 3, 3f, 0f, -8f)]              // the patch's nearest corner when only area 3 counts
    public void SamplePosition_finds_the_nearest_point_on_the_allowed_areas(float px, float py, float pz, float max, int mask, float ex, float ey, float ez)
    {
        Assert.True(NavMesh.SamplePosition(new Vector3(px, py, pz), out var hit, max, mask));

        Assert.True(hit.Hit);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), hit.Position) < 0.06f, $"found {hit.Position}");
        // Measured to the point actually found rather than the expected one, so the tolerance
        // above doesn't leak into this check.
        Assert.Equal(Vector3.Distance(new Vector3(px, py, pz), hit.Position), hit.Distance, 3);
        Assert.NotEqual(0, hit.Mask & mask);
    }

    /// <summary>
    /// The second row is 4 m above the ground with a reach of 3 m; the third stands on the ground,
    /// but its mask has only the bit of area 5.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f, 5f, NavMesh.AllAreas)]   // beyond the yard
    [InlineData(3f, 4f, 3f, 3f, NavMesh.AllAreas)]    // too high above it
    [InlineData(0f, 0f, 0f, 5f, 1 << 5)]              // no surface of that area
    public void SamplePosition_misses_beyond_the_distance_or_mask(float px, float py, float pz, float max, int mask)
    {
        Assert.False(NavMesh.SamplePosition(new Vector3(px, py, pz), out var hit, max, mask));
        Assert.False(hit.Hit);
    }

    [Fact]
    public void SamplePosition_inside_the_wall_lands_beside_it_with_clearance()
    {
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out var hit, 3f, NavMesh.AllAreas));
        // The wall is 0.2 m thick to either side of x = 0, so a clearance of 0.2 to 0.6 m puts the
        // point at 0.4 to 0.8 m. Either side is a valid answer, hence the absolute value.
        Assert.InRange(MathF.Abs(hit.Position.X), 0.2f + 0.2f, 0.2f + 0.6f);
        Assert.Equal(0f, hit.Position.Y, 3);
    }

    [Fact]
    public void Random_points_lie_on_the_mesh_within_the_radius_on_both_sides_of_the_wall()
    {
        // The fixed seed makes the draws, and so the counts below, the same on each run.
        var rng = new Rng(7);
        var center = new Vector3(0, 0, -2);
        // Each draw adds to one of the two, so they sum to 300 and the accepted band is 150 give
        // or take 45.
        int left = 0, right = 0;
        for (int i = 0; i < 300; i++)
        {
            Assert.True(NavMesh.RandomPoint(center, 6f, out var p, NavMesh.AllAreas, rng));
            Assert.True(Yard.Flat(p, center) <= 6f + 1e-3f, $"{p} is outside the radius");
            // Sampling again with a reach of only 2 cm succeeds only if the point already lies on
            // the surface, in height as well.
            Assert.True(NavMesh.SamplePosition(p, out var hit, 0.02f, NavMesh.AllAreas), $"{p} is off the mesh");
            Assert.True(hit.Distance < 0.01f);
            // Passing the same point twice turns the segment test into a point test.
            Assert.False(Yard.CrossesWall(p, p, 0.1f), $"{p} is in the wall");
            if (p.X < 0) left++; else right++;
        }
        // The disc is split evenly by the wall, so each side gets about half.
        Assert.InRange(left, 105, 195);
        Assert.InRange(right, 105, 195);
    }

    [Fact]
    public void Random_points_respect_the_area_mask()
    {
        var rng = new Rng(3);
        for (int i = 0; i < 50; i++)
        {
            // The patch spans x 3 to 7 and z -8 to -4. Its corners are about 2.8 m from this
            // centre, so the whole patch is within the radius and only the mask limits the result.
            Assert.True(NavMesh.RandomPoint(new Vector3(5, 0, -6), 5f, out var p, 1 << 3, rng));
            Assert.InRange(p.X, 3f, 7f);
            Assert.InRange(p.Z, -8f, -4f);
        }
        // The patch's nearest corner is about 12 m away, so a radius of 2 m holds no allowed
        // surface and the call reports failure.
        Assert.False(NavMesh.RandomPoint(new Vector3(-5, 0, 5), 2f, out _, 1 << 3, rng));
    }

    [Fact]
    public void Unreachable_target_gives_a_partial_path_and_a_start_off_the_mesh_none()
    {
        // The island's top is walkable but nothing leads up to it.
        var path = Path(new Vector3(-5, 0, 0), new Vector3(7, 1, 7));
        // CalculatePath still returned true here; only the status tells that the target was not
        // reached.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.Corners[^1];
        Assert.Equal(0f, end.Y, 3);
        // The path ends on the ground near the island, so its distance from the island's centre is
        // taken without the height.
        Assert.InRange(Yard.Flat(end, new Vector3(7, 0, 7)), 1.5f, 2.6f);

        var none = new NavMeshPath();
        // With no mesh near the start there is nothing to lead from: the call fails, and the path
        // is left invalid with no corners.
        Assert.False(NavMesh.CalculatePath(new Vector3(50, 0, 50), Vector3.Zero, NavMesh.AllAreas, none));
        Assert.Equal(NavMeshPathStatus.PathInvalid, none.Status);
        Assert.Empty(none.Corners);
    }

    [Fact]
    public void Ramp_connects_the_deck_to_the_ground()
    {
        var path = Path(new Vector3(-5, 0, 0), new Vector3(-7, 1, 7.5f));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(1f, path.Corners[^1].Y, 2);
    }

    [Fact]
    public void Area_mask_keeps_the_path_off_excluded_areas()
    {
        var from = new Vector3(2, 0, -6);
        var to = new Vector3(8, 0, -6);
        // With all areas allowed the path runs straight through the patch, 6 m from x = 2 to x =
        // 8.
        Assert.InRange(Path(from, to).Length, 5.99f, 6.01f);

        var walkable = Path(from, to, 1 << NavMesh.WalkableArea);
        Assert.Equal(NavMeshPathStatus.PathComplete, walkable.Status);
        // Passing the patch's corners at z = -4 takes 2 * sqrt(1 + 4) + 4 = 8.5 m, well above the
        // limit, while the straight line would be 6 m.
        Assert.True(walkable.Length > 7.5f);
        // The rectangle is the patch shrunk by 5 cm on each side. Touching counts as meeting, so a
        // path that runs along the patch's border would otherwise fail.
        for (int i = 1; i < walkable.CornerCount; i++)
            Assert.False(Yard.SegmentMeetsRect(walkable.Corners[i - 1], walkable.Corners[i], 3.05f, 6.95f, -7.95f, -4.05f), $"segment {i} crosses the patch");
    }

    [Fact]
    public void Disabling_or_moving_the_wall_recuts_the_mesh()
    {
        var from = new Vector3(-5, 0, 0);
        var to = new Vector3(5, 0, 0);
        var wall = GameObject.Find("Wall")!;

        // Switching the wall off or on shows in the very next query, with no step in between.
        // Moving it, further down, takes time to show.
        wall.SetActive(false);
        Assert.InRange(Path(from, to).Length, 9.99f, 10.01f);
        wall.SetActive(true);
        Assert.True(Path(from, to).Length > 15f);

        // A moved obstacle cuts anew once it has stood still a moment.
        wall.Transform.Position = new Vector3(0, 1, 30);
        Host.Step();
        // One frame after the move the old cut is still in the mesh, so the path still goes around
        // a wall that has already left.
        Assert.True(Path(from, to).Length > 15f);
        Host.StepSeconds(0.7);
        Assert.InRange(Path(from, to).Length, 9.99f, 10.01f);
    }

    [Fact]
    public void Raycast_stops_at_the_wall_and_passes_through_the_gap()
    {
        // Raycast returns true when something blocks the way. The wall's near face is at x = -0.2,
        // and the hit must lie up to 0.6 m before it.
        Assert.True(NavMesh.Raycast(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.Position.X, -0.8f, -0.2f);

        // The wall ends at z = -6, so the line at z = -8 is free. The result is then false and the
        // hit holds the end of the ray.
        Assert.False(NavMesh.Raycast(new Vector3(-3, 0, -8), new Vector3(3, 0, -8), out hit, NavMesh.AllAreas));
        Assert.Equal(3f, hit.Position.X, 3);
    }
}

public sealed class NavMeshAgentTests : EngineTest
{
    /// <summary>
    /// The agent placed in the scene; tests that need others add them with AddAgent.
    /// </summary>
    readonly NavMeshAgent walker;

    public NavMeshAgentTests()
    {
        Host.LoadScene(Yard.Scene);
        walker = GameObject.Find("Walker")!.GetComponent<NavMeshAgent>()!;
    }

    /// <summary>
    /// The position is set before the component is added, so the agent comes to life at that place
    /// and not at the origin.
    /// </summary>
    static NavMeshAgent AddAgent(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void Agent_walks_around_the_wall_to_its_destination()
    {
        var target = new Vector3(5, 0, 0);
        // Accepting the destination only queues the search. Until the next step there is no path,
        // and RemainingDistance reads 0, which must not be taken for arrival.
        Assert.True(walker.SetDestination(target));

        // The path is found in the next navigation update.
        Assert.True(walker.PathPending);
        Assert.False(walker.HasPath);
        Assert.Equal(0f, walker.RemainingDistance);
        Host.Step();
        Assert.False(walker.PathPending);
        Assert.True(walker.HasPath);
        Assert.InRange(walker.RemainingDistance, 15f, 17f);

        bool arrived = false;
        // The limit keeps a stuck agent from looping forever; the assertion after the loop then
        // fails.
        for (int frame = 0; frame < 400 && !arrived; frame++)
        {
            var before = walker.Transform.Position;
            Host.Step();
            var after = walker.Transform.Position;
            // Tests the whole step from the last position to the new one, so a jump across the
            // wall within one frame is caught too.
            Assert.False(Yard.CrossesWall(before, after, 0.05f), $"frame {frame}: walked through the wall at {after}");
            // Being near the target is not enough: the agent must also have come to rest.
            arrived = walker.RemainingDistance < 0.01f && walker.Velocity.Length() < 0.01f;
        }

        Assert.True(arrived);
        Assert.True(Vector3.Distance(target, walker.Transform.Position) < 0.05f);
        Assert.Equal(target, walker.Destination);
        // It faces the way it came in, from the wall's end toward the target.
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.Normalize(target - new Vector3(0, 0, 6.4f))) > 0.9f);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Disabled_agent_stops_drops_its_path_and_ignores_calls()
    {
        walker.SetDestination(new Vector3(5, 0, 0));
        Host.Step(20);
        // Makes sure the agent is really moving, or the checks for a stop below would prove
        // nothing.
        Assert.True(walker.Velocity.Length() > 1f);

        walker.Enabled = false;
        Assert.False(walker.HasPath);
        Assert.False(walker.PathPending);
        Assert.Equal(0f, walker.RemainingDistance);
        Assert.Equal(Vector3.Zero, walker.Velocity);
        // While disabled, the agent drops what is written to it: the flag reads false again and
        // the velocity stays zero.
        walker.IsStopped = true;
        Assert.False(walker.IsStopped);
        Assert.False(walker.SetDestination(new Vector3(-5, 0, 5)));
        walker.Velocity = Vector3.One;
        Assert.Equal(Vector3.Zero, walker.Velocity);

        var where = walker.Transform.Position;
        Host.Step(30);
        Assert.Equal(where, walker.Transform.Position);

        // Enabling it again doesn't bring back the old destination; it stands still until it gets
        // a new one.
        walker.Enabled = true;
        Host.Step(5);
        Assert.Equal(where, walker.Transform.Position);
        Assert.False(walker.HasPath);
        Assert.Empty(Logs.Errors);
        // Calls on a disabled agent are ignored silently, unlike those on an agent that is off the
        // mesh.
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void Stopped_agent_keeps_its_path_and_goes_on_when_released()
    {
        walker.SetDestination(new Vector3(-5, 0, -9));
        Host.Step(10);
        walker.IsStopped = true;
        // Gives the agent time to brake, so that the position taken next is one at rest.
        Host.Step(30);
        var where = walker.Transform.Position;
        Host.Step(10);

        Assert.Equal(where, walker.Transform.Position);
        Assert.True(walker.HasPath);
        Assert.True(walker.RemainingDistance > 1f);

        walker.IsStopped = false;
        Assert.True(Host.RunUntil(() => walker.RemainingDistance < 0.01f, 200));
    }

    [Fact]
    public void Agent_stops_short_by_its_stopping_distance()
    {
        walker.StoppingDistance = 1.5f;
        walker.SetDestination(new Vector3(-5, 0, -8));
        Host.Step(200);

        // RemainingDistance is measured to the destination itself, not to the stopping point, so
        // it settles near 1.5 and doesn't reach 0.
        Assert.InRange(walker.RemainingDistance, 1.4f, 1.6f);
        Assert.True(walker.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Agent_walks_up_the_ramp_onto_the_deck()
    {
        walker.SetDestination(new Vector3(-7, 1, 7.5f));
        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            // Always on the surface under it: the ground, the ramp or the deck.
            var p = walker.Transform.Position;
            Assert.True(NavMesh.SamplePosition(p, out var hit, 0.5f, NavMesh.AllAreas));
            Assert.True(MathF.Abs(hit.Position.Y - p.Y) < 0.01f, $"frame {i}: at {p}, the surface is at {hit.Position.Y}");
        }

        Assert.True(Vector3.Distance(new Vector3(-7, 1, 7.5f), walker.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Agents_walking_head_on_keep_apart_and_both_arrive()
    {
        // Takes the scene's own agent out, so that only the two added here can influence each
        // other.
        walker.Enabled = false;
        var a = AddAgent("A", new Vector3(-4, 0, 8));
        var b = AddAgent("B", new Vector3(4, 0, 8));
        a.SetDestination(new Vector3(4, 0, 8));
        b.SetDestination(new Vector3(-4, 0, 8));

        float closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            closest = MathF.Min(closest, Yard.Flat(a.Transform.Position, b.Transform.Position));
        }

        Assert.True(closest > 0.3f, $"they came within {closest} m");
        Assert.True(Yard.Flat(a.Transform.Position, new Vector3(4, 0, 8)) < 0.2f);
        Assert.True(Yard.Flat(b.Transform.Position, new Vector3(-4, 0, 8)) < 0.2f);
    }

    [Fact]
    public void Agent_off_the_mesh_refuses_destinations_with_a_warning()
    {
        var lost = AddAgent("Lost", new Vector3(40, 0, 40));

        // Refusal is reported twice, by the return value and by a warning, but not as an error.
        Assert.False(lost.SetDestination(Vector3.Zero));
        Assert.False(lost.IsOnNavMesh);
        Assert.Contains(Logs.Warnings, w => w.Contains("not on the navigation mesh"));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Warp_moves_to_the_mesh_and_drops_the_path()
    {
        walker.SetDestination(new Vector3(5, 0, 0));
        // One step lets the path be found, so that there is one for Warp to drop.
        Host.Step();

        // The point is 0.7 m above the ground and the agent ends on the surface below it. The
        // later call has no mesh near its target and returns false.
        Assert.True(walker.Warp(new Vector3(3, 0.7f, -8)));
        Assert.True(Vector3.Distance(new Vector3(3, 0, -8), walker.Transform.Position) < 0.01f);
        Assert.False(walker.HasPath);
        Assert.False(walker.Warp(new Vector3(60, 0, 0)));
    }
}
