/*
 * Checks which point ids SpatialGrid returns for a square around a position. One test uses four
 * points with hand-picked answers, the other compares random queries with a plain scan of all
 * points. In both, the grid is cleared for a number of points and filled before it is queried, and
 * ids follow the order of adding.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Navigation;

public sealed class SpatialGridTests
{
    /// <summary>
    /// The radius is half the side of a square, tested on x and z separately. In the third row
    /// point 2 is off by 0.1 and 0.2, both within 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, new[] { 0, 1 })]            // the point itself and one 0.9 m off
    [InlineData(0f, 0f, 0.5f, new[] { 0 })]
    [InlineData(-4.1f, 3.9f, 0.3f, new[] { 2 })]        // across a cell border
    [InlineData(100f, 100f, 5f, new int[0])]
    [InlineData(0f, 0f, 1e9f, new[] { 0, 1, 2, 3 })]    // wider than the grid
    public void A_query_lists_the_points_in_its_square_in_ascending_order(float x, float z, float radius, int[] expected)
    {
        var grid = new SpatialGrid { CellSize = 4f };
        grid.Clear(4);
        grid.Add(0, 0);
        grid.Add(0.9f, -0.2f);
        grid.Add(-4.2f, 4.1f);
        grid.Add(30f, -30f);
        var ids = new List<int>();

        grid.Query(x, z, radius, ids);

        Assert.Equal(expected, ids);
    }

    [Fact]
    public void A_crowded_grid_answers_as_a_look_at_every_point_would()
    {
        // far more cells than buckets: cells share buckets and must not list a point twice
        var grid = new SpatialGrid { CellSize = 0.5f };
        var rng = new Rng(3);
        var points = new List<(float x, float z)>();
        grid.Clear(200);
        for (int i = 0; i < 200; i++)
        {
            var p = (rng.Range(-60f, 60f), rng.Range(-60f, 60f));
            points.Add(p);
            Assert.Equal(i, grid.Add(p.Item1, p.Item2));
        }
        var ids = new List<int>();
        for (int q = 0; q < 50; q++)
        {
            float x = rng.Range(-70f, 70f), z = rng.Range(-70f, 70f), r = rng.Range(0f, 25f);
            // The list is reused without being cleared, so Query has to replace its old contents.
            grid.Query(x, z, r, ids);
            // The scan runs through the ids upward, so the comparison checks the order too.
            var expected = Enumerable.Range(0, points.Count)
                .Where(i => MathF.Abs(points[i].x - x) <= r && MathF.Abs(points[i].z - z) <= r).ToList();
            Assert.Equal(expected, ids);
        }
    }
}
