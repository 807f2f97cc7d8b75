/*
 * Answers queries on a finished mesh: nearest point, random point, path and straight walk. A world
 * position maps to a column, ColStart gives that column's spans, and a span leads to its plane,
 * region and four neighbours. FindPath snaps both ends with SampleNearest, lets Search find a
 * chain of regions, and has Pull tighten the line through their portals into corners.
 * PrepareSearch must run once Regions is set and before a path is searched. Search arrays and
 * lists are fields reused between calls, so FindPath and RandomPoint must not run concurrently on
 * one instance.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// A built navigation mesh: a layered grid of walkable cells (one span per surface level in a column)
/// merged into axis-aligned rectangles ("regions") that meet at portals. Paths are A* over the
/// regions, pulled tight through the portals.
/// </summary>
internal sealed class NavMeshData
{
    internal readonly struct SurfacePlane
    {
        public readonly Vector3 Point;
        public readonly Vector3 Normal;

        public SurfacePlane(Vector3 point, Vector3 normal)
        {
            Point = point;
            Normal = normal;
        }

        /// <summary>
        /// Solves the plane equation for y, so Normal.Y must not be zero. With Point at the origin
        /// and Normal (-0.6, 0.8, 0), x = 4 gives -(-2.4) / 0.8 = 3.
        /// </summary>
        public float HeightAt(float x, float z) =>
            Point.Y - (Normal.X * (x - Point.X) + Normal.Z * (z - Point.Z)) / Normal.Y;
    }

    internal struct RegionData
    {
        /// <summary>
        /// Cell ranges, inclusive at both ends: X0 = 2 and X1 = 4 is three cells wide.
        /// </summary>
        public int X0, Z0, X1, Z1;
        public byte Area;
        /// <summary>
        /// The region's portals lie next to each other in Portals, so Search walks them as one
        /// range.
        /// </summary>
        public int FirstPortal, PortalCount;
        /// <summary>
        /// Supplies the region's normal, and its height where a column has no span of the region.
        /// </summary>
        public int FirstSpan;
    }

    /// <summary>A border segment from one region to the next: the line x = At (Dir 0, 1) or z = At (Dir 2, 3) from Lo to Hi.</summary>
    internal struct PortalData
    {
        /// <summary>
        /// From and To index Regions. Dir is the walking direction: 0 is +x, 1 is -x, 2 is +z, 3 is
        /// -z, the same codes as in Links.
        /// </summary>
        public int From, To, Dir;
        public float At, Lo, Hi;
    }

    public readonly NavMeshBuildSettings Settings;
    public readonly float Cell, OriginX, OriginZ;
    public readonly int W, H;
    /// <summary>
    /// Has W * H + 1 entries. The spans of column c run from ColStart[c] up to but not including
    /// ColStart[c + 1], where c = iz * W + ix.
    /// </summary>
    public readonly int[] ColStart;
    public readonly int[] SpanCol;
    public readonly float[] SpanY;
    public readonly int[] SpanPlane;
    public readonly byte[] SpanArea;
    /// <summary>
    /// -1 for a span in no region; Locate skips such spans and Raycast stops at them.
    /// </summary>
    public readonly int[] SpanRegion;
    /// <summary>
    /// Four entries per span: the neighbour of span s in direction d is at s * 4 + d, or -1 where
    /// there is none.
    /// </summary>
    public readonly int[] Links;
    public readonly SurfacePlane[] Planes;
    /// <summary>
    /// Filled after construction, together with Portals and Component. Replacing it calls for
    /// another PrepareSearch, since the search arrays are indexed by region.
    /// </summary>
    public RegionData[] Regions = Array.Empty<RegionData>();
    public PortalData[] Portals = Array.Empty<PortalData>();
    /// <summary>
    /// One number per region; FindPath takes regions with different numbers as unconnected.
    /// </summary>
    public int[] Component = Array.Empty<int>();

    public NavMeshData(NavMeshBuildSettings settings, float cell, float originX, float originZ, int w, int h, int[] colStart, int[] spanCol,
        float[] spanY, int[] spanPlane, byte[] spanArea, int[] spanRegion, int[] links, SurfacePlane[] planes)
    {
        Settings = settings.Copy();
        Cell = cell; OriginX = originX; OriginZ = originZ; W = w; H = h;
        // The arrays are kept as passed, not copied, so the caller must not alter them afterwards.
        ColStart = colStart; SpanCol = spanCol; SpanY = spanY; SpanPlane = spanPlane; SpanArea = spanArea;
        SpanRegion = spanRegion; Links = links; Planes = planes;
    }

    /// <summary>
    /// One cell whose column start and end are both 0, so loops over its spans do nothing. Sampling
    /// returns false, FindPath leaves PathInvalid, and Raycast reports a hit at the source.
    /// </summary>
    public static NavMeshData Empty(NavMeshBuildSettings settings) =>
        new(settings, 1f, 0f, 0f, 1, 1, new int[2], Array.Empty<int>(), Array.Empty<float>(), Array.Empty<int>(), Array.Empty<byte>(),
            Array.Empty<int>(), Array.Empty<int>(), Array.Empty<SurfacePlane>());

    /// <summary>
    /// Area 3 is bit 8 of the mask. Areas must stay below 32, as an int shift uses just the low
    /// five bits of its count.
    /// </summary>
    static bool InMask(byte area, int mask) => (mask & (1 << area)) != 0;

    public float HeightOf(int span, float x, float z) => Planes[SpanPlane[span]].HeightAt(x, z);

    int ColumnOf(float x, float z)
    {
        float fx = (x - OriginX) / Cell, fz = (z - OriginZ) / Cell;
        // Written as a negated "inside" test so that NaN also gives -1. The casts below then round
        // down because both values are non-negative: with origin 0, Cell 0.5 and W 10, (1.2, 0.7)
        // gives 1 * 10 + 2 = 12.
        if (!(fx >= 0 && fz >= 0 && fx < W && fz < H)) return -1;
        return (int)fz * W + (int)fx;
    }

    float RegionMinX(in RegionData r) => OriginX + r.X0 * Cell;
    /// <summary>
    /// The + 1 reaches the far edge of the last, inclusive cell: X1 = 4 with Cell 0.5 and origin 0
    /// ends at 2.5.
    /// </summary>
    float RegionMaxX(in RegionData r) => OriginX + (r.X1 + 1) * Cell;
    float RegionMinZ(in RegionData r) => OriginZ + r.Z0 * Cell;
    float RegionMaxZ(in RegionData r) => OriginZ + (r.Z1 + 1) * Cell;

    /// <summary>The walkable span under the point nearest its height, within the tolerance; -1 when none.</summary>
    public int Locate(Vector3 p, int mask, float tolerance, out float y)
    {
        y = p.Y;
        int col = ColumnOf(p.X, p.Z);
        if (col < 0) return -1;
        int best = -1;
        // Starting at the tolerance makes it the limit. A span exactly that far off still counts,
        // and between equal distances the later span wins.
        float bestDy = tolerance;
        for (int s = ColStart[col]; s < ColStart[col + 1]; s++)
        {
            // Spans without a region are skipped because SampleNearest uses the result's
            // SpanRegion as an index.
            if (SpanRegion[s] < 0 || !InMask(SpanArea[s], mask)) continue;
            float h = HeightOf(s, p.X, p.Z);
            float dy = MathF.Abs(h - p.Y);
            if (dy <= bestDy)
            {
                bestDy = dy;
                best = s;
                y = h;
            }
        }
        return best;
    }

    /// <summary>The point of a region nearest (x, z) horizontally, at the surface's height.</summary>
    Vector3 PointInRegion(int region, float x, float z)
    {
        ref readonly var r = ref Regions[region];
        // Keeps the clamped point off the region's outer edge; exactly on the far edge, ColumnOf
        // would pick the cell beyond the region.
        float inset = Cell * 1e-3f;
        x = Math.Clamp(x, RegionMinX(r) + inset, RegionMaxX(r) - inset);
        z = Math.Clamp(z, RegionMinZ(r) + inset, RegionMaxZ(r) - inset);
        int col = ColumnOf(x, z);
        if (col >= 0)
            for (int s = ColStart[col]; s < ColStart[col + 1]; s++)
                if (SpanRegion[s] == region) return new Vector3(x, HeightOf(s, x, z), z);
        // No span of the region was found in that column, so the plane of the first span is
        // extended to the point.
        return new Vector3(x, HeightOf(r.FirstSpan, x, z), z);
    }

    /// <summary>
    /// Takes the plane of the region's first span, whichever cell the sampled point lies in.
    /// </summary>
    Vector3 NormalOf(int region) => Planes[SpanPlane[Regions[region].FirstSpan]].Normal;

    /// <summary>The nearest mesh point within maxDistance (3-D) on the areas of the mask.</summary>
    public bool SampleNearest(Vector3 p, float maxDistance, int mask, out NavMeshHit hit) =>
        SampleNearest(p, maxDistance, mask, -1, out hit, out _);

    /// <summary>
    /// A component of -1 accepts any part of the mesh. Ties go to the candidate seen last.
    /// </summary>
    bool SampleNearest(Vector3 p, float maxDistance, int mask, int component, out NavMeshHit hit, out int region)
    {
        hit = default;
        region = -1;
        // Compared as a square. FindPath passes float.MaxValue, which overflows to infinity here
        // and so sets no limit.
        float best = maxDistance * maxDistance;
        Vector3 bestPoint = default;
        // Straight below or above: usually the answer, and it leaves few regions to compare.
        int under = Locate(p, mask, maxDistance, out float uy);
        if (under >= 0 && (component < 0 || Component[SpanRegion[under]] == component))
        {
            // The point shares x and z with p, so the height difference is the whole distance.
            best = (uy - p.Y) * (uy - p.Y);
            bestPoint = new Vector3(p.X, uy, p.Z);
            region = SpanRegion[under];
        }
        for (int i = 0; i < Regions.Length; i++)
        {
            ref readonly var r = ref Regions[i];
            if (!InMask(r.Area, mask)) continue;
            if (component >= 0 && Component[i] != component) continue;
            float cx = Math.Clamp(p.X, RegionMinX(r), RegionMaxX(r));
            float cz = Math.Clamp(p.Z, RegionMinZ(r), RegionMaxZ(r));
            float d2 = (cx - p.X) * (cx - p.X) + (cz - p.Z) * (cz - p.Z);
            // The horizontal distance to the rectangle cannot exceed the 3-D distance to a point
            // in it, so a region failing here needs no height lookup.
            if (d2 > best) continue;
            var q = PointInRegion(i, p.X, p.Z);
            // Measured again in 3-D, now that the surface height is known.
            d2 = Vector3.DistanceSquared(q, p);
            if (d2 <= best)
            {
                best = d2;
                bestPoint = q;
                region = i;
            }
        }
        if (region < 0) return false;
        hit = new NavMeshHit
        {
            Position = bestPoint,
            Normal = NormalOf(region),
            Distance = MathF.Sqrt(best),
            Mask = 1 << Regions[region].Area,
            Hit = true,
        };
        return true;
    }

    /// <summary>
    /// Scratch list for RandomPoint. The weight is the running total of areas up to and including
    /// the entry, not the entry's own area.
    /// </summary>
    readonly List<(int region, float x0, float z0, float x1, float z1, float weight)> candidates = new();

    /// <summary>A uniformly drawn mesh point within the radius (horizontally) of the centre.</summary>
    public bool RandomPoint(Vector3 center, float radius, int mask, Rng rng, out Vector3 point)
    {
        point = default;
        if (radius < Cell)
        {
            // Below one cell there is no draw: the nearest point within a cell of the centre is
            // taken.
            if (!SampleNearest(center, Math.Max(radius, Cell), mask, out var near)) return false;
            point = near.Position;
            return true;
        }
        candidates.Clear();
        float total = 0;
        float vertical = MathF.Max(radius, Settings.AgentHeight);
        for (int i = 0; i < Regions.Length; i++)
        {
            ref readonly var r = ref Regions[i];
            if (!InMask(r.Area, mask)) continue;
            // Clips the region to the square around the circle, so that draws fall near the centre
            // even in a large region.
            float x0 = MathF.Max(RegionMinX(r), center.X - radius), x1 = MathF.Min(RegionMaxX(r), center.X + radius);
            float z0 = MathF.Max(RegionMinZ(r), center.Z - radius), z1 = MathF.Min(RegionMaxZ(r), center.Z + radius);
            if (x1 <= x0 || z1 <= z0) continue;
            float y = SpanY[r.FirstSpan];
            // One height stands for the whole region, so width plus depth is added as slack for
            // slopes. A region of 3 by 2 cells with Cell 0.5 gets (2 + 1 + 2) * 0.5 = 2.5. The
            // exact height is tested after the draw.
            if (MathF.Abs(y - center.Y) > vertical + (r.X1 - r.X0 + r.Z1 - r.Z0 + 2) * Cell) continue;
            float wgt = (x1 - x0) * (z1 - z0);
            total += wgt;
            candidates.Add((i, x0, z0, x1, z1, total));
        }
        if (candidates.Count == 0) return false;
        // A draw can miss the circle or the height range, so it is repeated; after 64 misses the
        // method gives up and returns false.
        for (int attempt = 0; attempt < 64; attempt++)
        {
            // Larger rectangles are picked more often. Areas 2, 3 and 5 give weights 2, 5 and 10,
            // and a pick of 4 stops at index 1. The loop's bound leaves the last candidate for a
            // pick at the very top.
            float pick = rng.Value * total;
            int k = 0;
            while (k < candidates.Count - 1 && candidates[k].weight < pick) k++;
            var c = candidates[k];
            float x = c.x0 + rng.Value * (c.x1 - c.x0);
            float z = c.z0 + rng.Value * (c.z1 - c.z0);
            // Rejecting the corners of the square, instead of moving the point inward, keeps the
            // draw even over the circle.
            if ((x - center.X) * (x - center.X) + (z - center.Z) * (z - center.Z) > radius * radius) continue;
            var q = PointInRegion(c.region, x, z);
            if (MathF.Abs(q.Y - center.Y) > vertical) continue;
            point = q;
            return true;
        }
        return false;
    }

    // ---- paths -----------------------------------------------------------------------------

    float[] g = Array.Empty<float>();
    /// <summary>
    /// The region each region was reached from, -1 for the start; FindPath follows it back from the
    /// end.
    /// </summary>
    int[] parent = Array.Empty<int>();
    /// <summary>
    /// Index in Portals of the portal used to enter the region.
    /// </summary>
    int[] via = Array.Empty<int>();
    /// <summary>
    /// Where the path enters the region, as (x, z); the cost of the next leg is measured from here.
    /// </summary>
    Vector2[] entry = Array.Empty<Vector2>();
    /// <summary>
    /// The values for a region in g, parent, via and entry belong to the current search only while
    /// its openStamp equals stamp, so the arrays need no clearing between searches.
    /// </summary>
    int[] openStamp = Array.Empty<int>();
    int[] closedStamp = Array.Empty<int>();
    int stamp;
    readonly PriorityQueue<int, float> open = new();
    readonly List<int> chain = new();
    /// <summary>
    /// The portals of the corridor in walking order, each with the region behind it, and the start
    /// and end as portals of zero width.
    /// </summary>
    readonly List<(Vector2 left, Vector2 right, int region)> funnel = new();
    readonly List<(Vector2 point, int region)> pulled = new();

    /// <summary>
    /// Sizes the arrays to the number of regions; without it Search would index empty arrays. New
    /// stamps are 0, which no search uses, since stamp is raised before use.
    /// </summary>
    internal void PrepareSearch()
    {
        int n = Regions.Length;
        g = new float[n];
        parent = new int[n];
        via = new int[n];
        entry = new Vector2[n];
        openStamp = new int[n];
        closedStamp = new int[n];
        // a path passes each region once at most: the search's lists never grow after this
        open.EnsureCapacity(n);
        chain.EnsureCapacity(n);
        funnel.EnsureCapacity(n + 2);
        pulled.EnsureCapacity(n + 2);
    }

    public void FindPath(Vector3 source, Vector3 target, int mask, NavMeshPath path, float agentHeight)
    {
        path.CornerList.Clear();
        path.Status = NavMeshPathStatus.PathInvalid;
        // The sum is not finite when any part is NaN or infinite. Like the other early returns,
        // this leaves the path empty and invalid.
        if (!float.IsFinite(source.X + source.Y + source.Z) || !float.IsFinite(target.X + target.Y + target.Z)) return;
        if (!SampleNearest(source, MathF.Max(agentHeight, Cell * 2), mask, -1, out var startHit, out int startRegion)) return;
        var status = NavMeshPathStatus.PathComplete;
        // Looks only in the start's component, since a nearer point elsewhere could not be
        // reached.
        if (!SampleNearest(target, MathF.Max(10f, agentHeight), mask, Component[startRegion], out var endHit, out int endRegion))
        {
            // Off the mesh or not reachable: head for the nearest point that is.
            if (!SampleNearest(target, float.MaxValue, mask, Component[startRegion], out endHit, out endRegion)) return;
            status = NavMeshPathStatus.PathPartial;
        }
        else if (endHit.Distance > 1e-3f && SampleNearest(target, endHit.Distance, mask, -1, out var anyHit, out _) && anyHit.Distance < endHit.Distance - 1e-3f)
        {
            // A nearer point exists but in another, unconnected part of the mesh.
            status = NavMeshPathStatus.PathPartial;
        }
        var start = startHit.Position;
        var end = endHit.Position;
        // A region is a rectangle, so a straight line between two of its points stays inside it.
        if (startRegion == endRegion)
        {
            path.CornerList.Add(start);
            path.CornerList.Add(end);
            path.Status = status;
            return;
        }
        if (!Search(startRegion, endRegion, new Vector2(start.X, start.Z), new Vector2(end.X, end.Z), mask, out int reached))
        {
            // The mask cuts the way: go to the nearest point of the nearest region reached.
            end = PointInRegion(reached, end.X, end.Z);
            // The end moves to the region reached, so the corridor below is built for the
            // shortened path.
            endRegion = reached;
            status = NavMeshPathStatus.PathPartial;
            if (reached == startRegion)
            {
                path.CornerList.Add(start);
                path.CornerList.Add(end);
                path.Status = status;
                return;
            }
        }
        chain.Clear();
        // Collects the regions from the end backwards, without the start region, which has no
        // entry portal; hence the reversal.
        for (int r = endRegion; r != startRegion; r = parent[r]) chain.Add(r);
        chain.Reverse();
        funnel.Clear();
        var s2 = new Vector2(start.X, start.Z);
        var e2 = new Vector2(end.X, end.Z);
        // With left and right equal, the start gives Pull its first apex.
        funnel.Add((s2, s2, startRegion));
        foreach (var r in chain)
        {
            ref readonly var p = ref Portals[via[r]];
            Ends(p, out var left, out var right);
            funnel.Add((left, right, p.To));
        }
        funnel.Add((e2, e2, endRegion));
        Pull();
        foreach (var (pt, region) in pulled)
        {
            // Used for the height alone. The corner keeps its own x and z, because PointInRegion
            // would pull it slightly off the portal line.
            var q = PointInRegion(region, pt.X, pt.Y);
            path.CornerList.Add(new Vector3(pt.X, q.Y, pt.Y));
        }
        // The ends take the sampled points exactly, heights included.
        path.CornerList[0] = start;
        path.CornerList[^1] = end;
        path.Status = status;
    }

    /// <summary>A* over the regions; on failure <paramref name="reached"/> is the region nearest the goal.</summary>
    bool Search(int startRegion, int goal, Vector2 start, Vector2 target, int mask, out int reached)
    {
        // A new number makes the marks of earlier searches out of date at once. Before it would
        // overflow, both mark arrays are cleared and counting restarts at 1.
        stamp++;
        if (stamp == int.MaxValue)
        {
            stamp = 1;
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
        }
        open.Clear();
        g[startRegion] = 0;
        parent[startRegion] = -1;
        entry[startRegion] = start;
        openStamp[startRegion] = stamp;
        open.Enqueue(startRegion, Vector2.Distance(start, target));
        reached = startRegion;
        float nearest = float.MaxValue;
        while (open.TryDequeue(out int r, out _))
        {
            // A region is queued again when a cheaper way to it turns up; the entries left over
            // are dropped here.
            if (closedStamp[r] == stamp) continue;
            closedStamp[r] = stamp;
            if (r == goal) { reached = r; return true; }
            // Remembers the closest region so far, which is the answer when the goal cannot be
            // reached.
            float toGoal = DistanceToRegion(r, target);
            if (toGoal < nearest) { nearest = toGoal; reached = r; }
            ref readonly var reg = ref Regions[r];
            float cost = NavMesh.GetAreaCost(reg.Area);
            var from = entry[r];
            for (int k = reg.FirstPortal; k < reg.FirstPortal + reg.PortalCount; k++)
            {
                ref readonly var p = ref Portals[k];
                int nb = p.To;
                if (closedStamp[nb] == stamp || !InMask(Regions[nb].Area, mask)) continue;
                var cross = Crossing(p, from, target);
                // Length is multiplied by the cost of the area being crossed: 4 units at cost 2
                // add 8.
                float ng = g[r] + Vector2.Distance(from, cross) * cost;
                // For the goal, the last leg is charged here, so its queue priority below is the
                // full cost with no estimate added.
                if (nb == goal) ng += Vector2.Distance(cross, target) * NavMesh.GetAreaCost(Regions[nb].Area);
                if (openStamp[nb] == stamp && ng >= g[nb]) continue;
                openStamp[nb] = stamp;
                g[nb] = ng;
                parent[nb] = r;
                via[nb] = k;
                entry[nb] = cross;
                // The estimate is the plain distance from the crossing to the target, without area
                // costs.
                open.Enqueue(nb, nb == goal ? ng : ng + Vector2.Distance(cross, target));
            }
        }
        return false;
    }

    /// <summary>
    /// Zero when the point is inside the region's rectangle.
    /// </summary>
    float DistanceToRegion(int region, Vector2 p)
    {
        ref readonly var r = ref Regions[region];
        float cx = Math.Clamp(p.X, RegionMinX(r), RegionMaxX(r));
        float cz = Math.Clamp(p.Y, RegionMinZ(r), RegionMaxZ(r));
        return Vector2.Distance(new Vector2(cx, cz), p);
    }

    /// <summary>
    /// Trims each end by at most a quarter of the length: 0.01 for a portal 0.04 long, 0.02 for one
    /// of length 1. The low end thus stays below the high end, as Math.Clamp in Crossing requires.
    /// </summary>
    static float Shrink(in PortalData p) => MathF.Min(0.02f, (p.Hi - p.Lo) * 0.25f);

    /// <summary>Where the line from a toward the target crosses the portal, kept inside it.</summary>
    static Vector2 Crossing(in PortalData p, Vector2 a, Vector2 target)
    {
        float e = Shrink(p);
        bool alongZ = p.Dir < 2; // the portal is the line x = At
        // ao and to are the coordinates across the portal, aa and ta those along it.
        float ao = alongZ ? a.X : a.Y, to = alongZ ? target.X : target.Y;
        float aa = alongZ ? a.Y : a.X, ta = alongZ ? target.Y : target.X;
        // With At = 2, a = (0, 0), target (4, 2) and Dir 0, this gives 0 + 2 / 4 * 2 = 1, so the
        // crossing is (2, 1). A line nearly parallel to the portal keeps a's own position along
        // it, which avoids dividing by almost zero.
        float along = MathF.Abs(to - ao) > 1e-6f ? aa + (p.At - ao) / (to - ao) * (ta - aa) : aa;
        along = Math.Clamp(along, p.Lo + e, p.Hi - e);
        return alongZ ? new Vector2(p.At, along) : new Vector2(along, p.At);
    }

    /// <summary>The portal's ends as seen walking through it: left is counter-clockwise of the walking direction in (x, z).</summary>
    static void Ends(in PortalData p, out Vector2 left, out Vector2 right)
    {
        float e = Shrink(p);
        float lo = p.Lo + e, hi = p.Hi - e;
        // Walking toward +x, left is the +z side and so the high end; the opposite direction swaps
        // the ends.
        switch (p.Dir)
        {
            case 0: left = new(p.At, hi); right = new(p.At, lo); break;
            case 1: left = new(p.At, lo); right = new(p.At, hi); break;
            case 2: left = new(lo, p.At); right = new(hi, p.At); break;
            default: left = new(hi, p.At); right = new(lo, p.At); break;
        }
    }

    /// <summary>
    /// Positive when b is counter-clockwise of a, that is, to its left.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// The limit is on the squared distance, so points closer than 0.00001 count as equal.
    /// </summary>
    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Pulls the string through the funnel of portals (the taut path through the corridor).</summary>
    void Pull()
    {
        pulled.Clear();
        var apex = funnel[0].left;
        // Positions in funnel where each side was last set; the scan resumes from there once that
        // side becomes a corner.
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        var left = apex;
        var right = apex;
        int apexRegion = funnel[0].region, leftRegion = apexRegion, rightRegion = apexRegion;
        pulled.Add((apex, apexRegion));
        for (int i = 1; i < funnel.Count; i++)
        {
            var (l, r, region) = funnel[i];
            // Narrow the right side.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                // The new right end is taken while it stays right of the left side. Same covers a
                // funnel just restarted at its apex, which has no width yet.
                if (Same(apex, right) || Cross(r - apex, left - apex) > 0f)
                {
                    right = r;
                    rightIndex = i;
                    rightRegion = region;
                }
                else
                {
                    // The right side crossed the left: the left end is a corner.
                    apex = left;
                    apexIndex = leftIndex;
                    apexRegion = leftRegion;
                    pulled.Add((apex, apexRegion));
                    // Both sides collapse onto the new apex, so the next portal opens the funnel
                    // afresh.
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    rightRegion = leftRegion = apexRegion;
                    // The loop's increment moves on to the portal after the corner, so later
                    // portals are scanned again from the new apex.
                    i = apexIndex;
                    continue;
                }
            }
            // Narrow the left side.
            if (Cross(l - apex, left - apex) >= 0f)
            {
                // The mirror image of the right side, with the right end as the corner when the
                // sides cross.
                if (Same(apex, left) || Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                    leftRegion = region;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    apexRegion = rightRegion;
                    pulled.Add((apex, apexRegion));
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    rightRegion = leftRegion = apexRegion;
                    i = apexIndex;
                    continue;
                }
            }
        }
        var end = funnel[^1].left;
        // The end is left out when the last corner already lies on it.
        if (!Same(pulled[^1].point, end)) pulled.Add((end, funnel[^1].region));
    }

    // ---- walking ---------------------------------------------------------------------------

    /// <summary>
    /// Walks the grid from source toward target; true when an edge (or an area outside the mask) stops
    /// the walk, with the stop point in the hit.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, int mask, float agentHeight, out NavMeshHit hit)
    {
        hit = default;
        int s = Locate(source, mask, agentHeight, out float y);
        if (s < 0)
        {
            // With no walkable span near the source, the walk counts as stopped at once, with
            // distance and mask left at zero.
            hit = new NavMeshHit { Position = source, Hit = true };
            return true;
        }
        int col = SpanCol[s];
        // Undoes iz * W + ix: column 12 with W = 10 is ix 2, iz 1.
        int ix = col % W, iz = col / W;
        float fx = (source.X - OriginX) / Cell, fz = (source.Z - OriginZ) / Cell;
        float dx = (target.X - source.X) / Cell, dz = (target.Z - source.Z) / Cell;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        // The share of the whole walk needed to cross one cell: 0.25 when dx is 4 cells. An axis
        // without movement gets MaxValue, so its borders are never reached.
        float tDeltaX = MathF.Abs(dx) > 1e-9f ? MathF.Abs(1f / dx) : float.MaxValue;
        float tDeltaZ = MathF.Abs(dz) > 1e-9f ? MathF.Abs(1f / dz) : float.MaxValue;
        // The share of the walk at which the first x border is met. From fx = 2.4 toward +x with
        // 0.25 per cell, it is (3 - 2.4) * 0.25 = 0.15.
        float tMaxX = MathF.Abs(dx) > 1e-9f ? ((stepX > 0 ? ix + 1 - fx : fx - ix) * tDeltaX) : float.MaxValue;
        float tMaxZ = MathF.Abs(dz) > 1e-9f ? ((stepZ > 0 ? iz + 1 - fz : fz - iz) * tDeltaZ) : float.MaxValue;
        // Bounds the loop by the number of borders a straight line can cross in the grid, with a
        // little to spare.
        int guard = W + H + 4;
        while (guard-- > 0)
        {
            float t = MathF.Min(tMaxX, tMaxZ);
            // The next border lies beyond the target, so the walk ends in the current cell.
            if (t > 1f) break;
            // Takes the nearer border; on a tie, x goes first.
            int d = tMaxX <= tMaxZ ? (stepX > 0 ? 0 : 1) : (stepZ > 0 ? 2 : 3);
            // Following links instead of looking up the next column keeps the walk on its own
            // level where surfaces lie above each other.
            int next = Links[s * 4 + d];
            if (next < 0 || SpanRegion[next] < 0 || !InMask(SpanArea[next], mask))
            {
                // The stop point lies on the border, with its height taken from the last span
                // walked.
                float px = source.X + (target.X - source.X) * t, pz = source.Z + (target.Z - source.Z) * t;
                hit = new NavMeshHit
                {
                    Position = new Vector3(px, HeightOf(s, px, pz), pz),
                    Normal = Planes[SpanPlane[s]].Normal,
                    Distance = t * new Vector2(target.X - source.X, target.Z - source.Z).Length(),
                    Mask = 1 << SpanArea[s],
                    Hit = true,
                };
                return true;
            }
            s = next;
            if (d < 2) tMaxX += tDeltaX; else tMaxZ += tDeltaZ;
        }
        // The target was reached: Hit is false, but the position, normal, mask and horizontal
        // distance are still filled in.
        hit = new NavMeshHit
        {
            Position = new Vector3(target.X, HeightOf(s, target.X, target.Z), target.Z),
            Normal = Planes[SpanPlane[s]].Normal,
            Distance = new Vector2(target.X - source.X, target.Z - source.Z).Length(),
            Mask = 1 << SpanArea[s],
            Hit = false,
        };
        return false;
    }
}
