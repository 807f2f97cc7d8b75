/*
 * Turns enabled surfaces and carving obstacles into a finished NavMeshData, and digests the same
 * inputs into a key that tells whether two builds would read the same values. Build gathers top
 * faces and solids, samples them into spans sorted by column and height, links neighbouring spans,
 * and then hands the flat arrays to Erode and BuildRegions. Those two communicate through the
 * region array: -1 is free, -2 is eroded, and zero or more is a rectangle index. The order
 * matters, because erosion needs the links and merging must see the eroded cells. The class keeps
 * no state of its own, but both entry points write BuiltMatrix on the surfaces and obstacles.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// Builds the mesh: the top faces of the surfaces are rasterised into a layered grid of cells, the
/// solids (surface boxes and carving obstacles) remove the cells without headroom, cells near edges
/// are eroded by the agent radius, and the rest is merged into rectangles joined by portals.
/// </summary>
internal static class NavMeshBuilder
{
    // Directions: +x, -x, +z, -z.
    internal static readonly int[] Dx = { 1, -1, 0, 0 };
    internal static readonly int[] Dz = { 0, 0, 1, -1 };
    /// <summary>
    /// Opposite[d] is the direction that undoes d, so Dx[Opposite[d]] equals -Dx[d], and the same
    /// holds for Dz. Links are stored as links[span * 4 + d], and BuildRegions steps through d = 0
    /// and 2 for the positive directions, so the order of these tables must not change.
    /// </summary>
    internal static readonly int[] Opposite = { 1, 0, 3, 2 };

    /// <summary>Surfaces closer than this in one column are one surface.</summary>
    const float MergeHeight = 0.05f;
    /// <summary>A solid must rise this far above a surface to block it.</summary>
    const float BlockLift = 0.05f;

    /// <summary>
    /// A parallelogram whose points are Corner + a * EdgeU + b * EdgeV with a and b from 0 to 1.
    /// Surface is an index into the surfaces list.
    /// </summary>
    readonly struct TopFace
    {
        public readonly Vector3 Corner, EdgeU, EdgeV, Normal;
        public readonly int Surface;
        public readonly byte Area;

        public TopFace(Vector3 corner, Vector3 u, Vector3 v, Vector3 normal, int surface, byte area)
        {
            Corner = corner; EdgeU = u; EdgeV = v; Normal = normal; Surface = surface; Area = area;
        }
    }

    /// <summary>
    /// An oriented box: Min and Max are in its local space for the exact test, while WorldMin and
    /// WorldMax are world bounds used to narrow the search. Surface is the index of the owning
    /// surface, or -1 for an obstacle.
    /// </summary>
    readonly struct Solid
    {
        public readonly Matrix4x4 WorldToLocal;
        public readonly Vector3 Min, Max, WorldMin, WorldMax;
        public readonly int Surface;

        public Solid(Matrix4x4 w2l, Vector3 min, Vector3 max, Vector3 wmin, Vector3 wmax, int surface)
        {
            WorldToLocal = w2l; Min = min; Max = max; WorldMin = wmin; WorldMax = wmax; Surface = surface;
        }
    }

    /// <summary>
    /// One sampled height in one grid column. Col is iz * w + ix, and Plane indexes both the planes
    /// and the top faces, which run in parallel.
    /// </summary>
    struct RawSpan
    {
        public int Col;
        public float Y;
        public int Plane;
        public byte Area;
        public bool Blocked;
    }

    /// <summary>
    /// A digest of everything the build reads: the enabled surfaces and obstacles (poses, boxes, areas)
    /// and the settings. Also records the poses the mesh is built for.
    /// </summary>
    public static UInt128 InputKey(IReadOnlyList<NavMeshSurface> surfaces, IReadOnlyList<NavMeshObstacle> obstacles, NavMeshBuildSettings settings)
    {
        var key = new KeyWriter();
        key.Add(settings.CellSize); key.Add(settings.AgentRadius); key.Add(settings.AgentHeight);
        key.Add(settings.MaxClimb); key.Add(settings.MaxSlope); key.Add(settings.MaxCells);
        for (int si = 0; si < surfaces.Count; si++)
        {
            var s = surfaces[si];
            if (!s.IsAlive() || !s.IsActiveAndEnabled) continue;
            var m = s.Transform.LocalToWorldMatrix;
            s.BuiltMatrix = m;
            var (center, size) = s.Box();
            // The list index is hashed too, because order affects the result: of two surfaces at
            // one height, the later one wins.
            key.Add(si); key.Add(s.Area); key.Add(m); key.Add(center); key.Add(size);
        }
        // Ends the surface records. Surface indices start at 0, so -1 cannot be read as the start
        // of another surface.
        key.Add(-1);
        foreach (var o in obstacles)
        {
            if (!o.IsAlive() || !o.IsActiveAndEnabled) continue;
            var m = o.Transform.LocalToWorldMatrix;
            // The pose is recorded even for an obstacle that does not carve, but only carving ones
            // enter the digest, so moving a non-carving obstacle leaves the key unchanged.
            o.BuiltMatrix = m;
            if (!o.Carve) continue;
            var (center, size) = o.Box();
            key.Add(m); key.Add(center); key.Add(size);
        }
        return key.Digest();
    }

    /// <summary>Collects the raw bits of the inputs and hashes them.</summary>
    struct KeyWriter
    {
        /// <summary>
        /// Stays null until the first Add. This is a mutable struct, so it has to be used through
        /// one variable; a copy would carry its own length.
        /// </summary>
        byte[] buffer;
        int length;

        public void Add(int v)
        {
            Reserve(4);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), v);
            length += 4;
        }

        /// <summary>
        /// Hashes the exact bits, so any change in a float changes the input, even from 0 to -0.
        /// </summary>
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

        public void Add(Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
            Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
            Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
        }

        void Reserve(int n)
        {
            buffer ??= new byte[1024];
            // One doubling is enough, since the buffer starts at 1024 bytes and n is only 4.
            if (length + n > buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        }

        public UInt128 Digest()
        {
            Span<byte> hash = stackalloc byte[32];
            System.Security.Cryptography.SHA256.HashData((buffer ?? Array.Empty<byte>()).AsSpan(0, length), hash);
            // Takes the first 16 of the 32 hash bytes. Fixed little-endian order here and in Add
            // makes the key independent of the machine's byte order.
            return System.Buffers.Binary.BinaryPrimitives.ReadUInt128LittleEndian(hash);
        }
    }

    public static NavMeshData Build(IReadOnlyList<NavMeshSurface> surfaces, IReadOnlyList<NavMeshObstacle> obstacles, NavMeshBuildSettings settings,
        List<string> warnings)
    {
        var tops = new List<TopFace>();
        var solids = new List<Solid>();
        var planes = new List<NavMeshData.SurfacePlane>();
        // The slope limit as the smallest allowed Y of a unit normal: 45 degrees gives about
        // 0.707, and a steeper face has a smaller Y. The clamp to 89 degrees keeps the limit above
        // zero.
        float minSlopeY = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 89f) * MathEx.Deg2Rad);

        for (int si = 0; si < surfaces.Count; si++)
        {
            var s = surfaces[si];
            if (!s.IsAlive() || !s.IsActiveAndEnabled) continue;
            var m = s.Transform.LocalToWorldMatrix;
            s.BuiltMatrix = m;
            var (center, size) = s.Box();
            // Added before the area and slope checks, so a surface that is not walkable or too
            // steep still blocks the cells of others.
            AddSolid(solids, m, center, size, si);
            if (s.Area is < 0 or >= 32)
            {
                warnings.Add($"Navigation surface '{s.Transform.Path}' has area {s.Area}; 0 to 31 expected, 0 used.");
            }
            int area = s.Area is >= 0 and < 32 ? s.Area : NavMesh.WalkableArea;
            if (area == NavMesh.NotWalkableArea) continue;
            if (TopOf(m, center, size, out var corner, out var u, out var v, out var normal))
            {
                if (normal.Y < minSlopeY - 1e-4f)
                {
                    warnings.Add($"Navigation surface '{s.Transform.Path}' is too steep to walk on.");
                    continue;
                }
                // planes and tops must grow together, because one index (ti, later RawSpan.Plane)
                // is used for both. The plane's point is the centre of the face.
                planes.Add(new NavMeshData.SurfacePlane(corner + (u + v) * 0.5f, normal));
                tops.Add(new TopFace(corner, u, v, normal, si, (byte)area));
            }
        }
        foreach (var o in obstacles)
        {
            if (!o.IsAlive() || !o.IsActiveAndEnabled) continue;
            var m = o.Transform.LocalToWorldMatrix;
            o.BuiltMatrix = m;
            if (!o.Carve) continue;
            var (center, size) = o.Box();
            // The -1 matches no surface index, so an obstacle can block spans of every surface.
            AddSolid(solids, m, center, size, -1);
        }

        if (tops.Count == 0) return NavMeshData.Empty(settings);

        // Grid extent over the top faces.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var t in tops)
        {
            foreach (var p in new[] { t.Corner, t.Corner + t.EdgeU, t.Corner + t.EdgeV, t.Corner + t.EdgeU + t.EdgeV })
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
        }
        float cell = MathF.Max(0.05f, settings.CellSize);
        // Counted in double, so a huge extent cannot overflow an int before it is compared with
        // the limit.
        double cells = Math.Ceiling((maxX - minX) / cell + 1) * Math.Ceiling((maxZ - minZ) / cell + 1);
        if (cells > settings.MaxCells)
        {
            // Finds the cell size that spreads the area over MaxCells and rounds it up to a step
            // of 0.05. With 1000 x 1000 m and 1,000,000 cells, the root of 1001 * 1001 / 1,000,000
            // is 1.001, which becomes 1.05.
            float coarser = MathF.Ceiling(MathF.Sqrt((float)((maxX - minX + 1) * (maxZ - minZ + 1) / settings.MaxCells)) * 20f) / 20f;
            warnings.Add($"Navigation mesh of {(maxX - minX):0} x {(maxZ - minZ):0} m uses cells of {coarser:0.##} m instead of {cell:0.##} m.");
            cell = MathF.Max(cell, coarser);
        }
        // The origin is snapped down to a multiple of the cell size, so cell borders keep their
        // world positions when the extent changes. With minX = -3.1 and cells of 0.5 it is -3.5.
        // The width and height below are counted from this origin, not from minX and minZ.
        float originX = MathF.Floor(minX / cell) * cell;
        float originZ = MathF.Floor(minZ / cell) * cell;
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - originX) / cell));
        int h = Math.Max(1, (int)MathF.Ceiling((maxZ - originZ) / cell));

        // Rasterise the top faces at the cell centres.
        var raw = new List<RawSpan>();
        var surfaceOfPlane = new int[planes.Count];
        for (int ti = 0; ti < tops.Count; ti++)
        {
            var t = tops[ti];
            surfaceOfPlane[ti] = t.Surface;
            // The area of the face seen from above, with a sign. Near zero the face projects to a
            // line, covers no cell centre and would make the divisions below blow up.
            float det = t.EdgeU.X * t.EdgeV.Z - t.EdgeV.X * t.EdgeU.Z;
            if (MathF.Abs(det) < 1e-9f) continue;
            float fx0 = float.MaxValue, fx1 = float.MinValue, fz0 = float.MaxValue, fz1 = float.MinValue;
            foreach (var p in new[] { t.Corner, t.Corner + t.EdgeU, t.Corner + t.EdgeV, t.Corner + t.EdgeU + t.EdgeV })
            {
                fx0 = MathF.Min(fx0, p.X); fx1 = MathF.Max(fx1, p.X);
                fz0 = MathF.Min(fz0, p.Z); fz1 = MathF.Max(fz1, p.Z);
            }
            int ix0 = Math.Max(0, (int)MathF.Floor((fx0 - originX) / cell));
            int ix1 = Math.Min(w - 1, (int)MathF.Floor((fx1 - originX) / cell));
            int iz0 = Math.Max(0, (int)MathF.Floor((fz0 - originZ) / cell));
            int iz1 = Math.Min(h - 1, (int)MathF.Floor((fz1 - originZ) / cell));
            var plane = planes[ti];
            for (int iz = iz0; iz <= iz1; iz++)
            {
                float z = originZ + (iz + 0.5f) * cell;
                for (int ix = ix0; ix <= ix1; ix++)
                {
                    float x = originX + (ix + 0.5f) * cell;
                    float dx = x - t.Corner.X, dz = z - t.Corner.Z;
                    // Solves (dx, dz) = a * EdgeU + b * EdgeV in the XZ plane by Cramer's rule.
                    // With EdgeU = (4, 0, 0), EdgeV = (0, 0, 2) and an offset of (1, 1), det is 8,
                    // a is 0.25 and b is 0.5, so the centre lies inside. The tolerance lets a
                    // centre exactly on a shared edge count for both faces; the duplicates are
                    // merged later.
                    float a = (dx * t.EdgeV.Z - t.EdgeV.X * dz) / det;
                    float b = (t.EdgeU.X * dz - dx * t.EdgeU.Z) / det;
                    const float e = 1e-5f;
                    if (a < -e || a > 1 + e || b < -e || b > 1 + e) continue;
                    raw.Add(new RawSpan { Col = iz * w + ix, Y = plane.HeightAt(x, z), Plane = ti, Area = t.Area });
                }
            }
        }
        // Column, then height, then surface order: of two surfaces at one height the later one wins.
        // The spans came in surface order; a stable bucket pass by column keeps it, and the few spans
        // of a column are then put in height order.
        var rawStart = new int[w * h + 1];
        // Counts go one slot ahead, so after the running sum the spans of column c lie from
        // rawStart[c] up to, but not including, rawStart[c + 1]. Columns with 2, 0 and 1 spans
        // give 0, 2, 2, 3.
        foreach (var r in raw) rawStart[r.Col + 1]++;
        for (int i = 0; i < w * h; i++) rawStart[i + 1] += rawStart[i];
        var rawArr = new RawSpan[raw.Count];
        // A separate set of write positions, since they advance while filling and rawStart is
        // still needed as the column index.
        var fill = (int[])rawStart.Clone();
        foreach (var r in raw) rawArr[fill[r.Col]++] = r;
        for (int col = 0; col < w * h; col++)
        {
            for (int k = rawStart[col] + 1; k < rawStart[col + 1]; k++)
            {
                var r = rawArr[k];
                int j = k - 1;
                // The strict comparison leaves equal heights in surface order, which the merge
                // below relies on to let the later surface win.
                for (; j >= rawStart[col] && rawArr[j].Y > r.Y; j--) rawArr[j + 1] = rawArr[j];
                rawArr[j + 1] = r;
            }
        }

        // Solids remove the cells they leave no headroom above.
        foreach (var sd in solids)
        {
            // Cells under the solid's world bounds, clamped to the grid. A solid wholly outside
            // gets an empty range and its loops do not run.
            int ix0 = Math.Max(0, (int)MathF.Floor((sd.WorldMin.X - originX) / cell));
            int ix1 = Math.Min(w - 1, (int)MathF.Floor((sd.WorldMax.X - originX) / cell));
            int iz0 = Math.Max(0, (int)MathF.Floor((sd.WorldMin.Z - originZ) / cell));
            int iz1 = Math.Min(h - 1, (int)MathF.Floor((sd.WorldMax.Z - originZ) / cell));
            for (int iz = iz0; iz <= iz1; iz++)
            {
                float z = originZ + (iz + 0.5f) * cell;
                for (int ix = ix0; ix <= ix1; ix++)
                {
                    int col = iz * w + ix;
                    float x = originX + (ix + 0.5f) * cell;
                    for (int k = rawStart[col]; k < rawStart[col + 1]; k++)
                    {
                        ref var span = ref rawArr[k];
                        // A surface's own box does not block its own top face.
                        if (span.Blocked || surfaceOfPlane[span.Plane] == sd.Surface) continue;
                        // Cheap height rejection before the exact test. With a floor at 0, a solid
                        // whose top is at 0.03 is skipped because the checked segment starts at
                        // 0.05, and with an agent height of 2 so is one whose underside is at 2.5.
                        if (span.Y + BlockLift > sd.WorldMax.Y || span.Y + settings.AgentHeight < sd.WorldMin.Y) continue;
                        if (SegmentHitsBox(sd, new Vector3(x, span.Y + BlockLift, z), new Vector3(x, span.Y + settings.AgentHeight, z)))
                            span.Blocked = true;
                    }
                }
            }
        }

        // Keep the free spans; surfaces at (nearly) one height in a column become one, the higher wins.
        var keptCol = new List<int>();
        var keptY = new List<float>();
        var keptPlane = new List<int>();
        var keptArea = new List<byte>();
        foreach (var r in rawArr)
        {
            if (r.Blocked) continue;
            int last = keptCol.Count - 1;
            // Only the last kept span needs checking, because the input is sorted by column and
            // height. Its height moves up with each merge, so 0, 0.04 and 0.08 chain into one span
            // at 0.08. Blocked spans were dropped first and so cannot replace a free one just
            // below them.
            if (last >= 0 && keptCol[last] == r.Col && r.Y - keptY[last] < MergeHeight)
            {
                keptY[last] = r.Y;
                keptPlane[last] = r.Plane;
                keptArea[last] = r.Area;
                continue;
            }
            keptCol.Add(r.Col);
            keptY.Add(r.Y);
            keptPlane.Add(r.Plane);
            keptArea.Add(r.Area);
        }
        int n = keptCol.Count;
        var colStart = new int[w * h + 1];
        // Rebuilds the column index for the kept spans, laid out like rawStart. Span indices still
        // rise with the column, which BuildRegions depends on.
        foreach (var c in keptCol) colStart[c + 1]++;
        for (int i = 0; i < w * h; i++) colStart[i + 1] += colStart[i];
        var spanCol = keptCol.ToArray();
        var spanY = keptY.ToArray();
        var spanPlane = keptPlane.ToArray();
        var spanArea = keptArea.ToArray();

        // Links to the neighbouring columns within climbing height.
        var links = new int[n * 4];
        for (int s = 0; s < n; s++)
        {
            int col = spanCol[s];
            int ix = col % w, iz = col / w;
            for (int d = 0; d < 4; d++)
            {
                int best = -1;
                int nx = ix + Dx[d], nz = iz + Dz[d];
                if (nx >= 0 && nx < w && nz >= 0 && nz < h)
                {
                    int ncol = nz * w + nx;
                    float bestDy = settings.MaxClimb;
                    for (int t = colStart[ncol]; t < colStart[ncol + 1]; t++)
                    {
                        float dy = MathF.Abs(spanY[t] - spanY[s]);
                        // Picks the neighbour closest in height; a step of exactly MaxClimb still
                        // counts, and on a tie the higher span wins. Each span chooses for itself,
                        // so links need not be mutual: from spans at 0 and 0.3 both may lead to
                        // one at 0.2, which links back only to 0.3.
                        if (dy <= bestDy) { bestDy = dy; best = t; }
                    }
                }
                links[s * 4 + d] = best;
            }
        }

        var region = new int[n];
        Array.Fill(region, -1);
        Erode(n, links, cell, settings.AgentRadius, region);

        var data = new NavMeshData(settings, cell, originX, originZ, w, h, colStart, spanCol, spanY, spanPlane, spanArea, region, links, planes.ToArray());
        BuildRegions(data);
        return data;
    }

    static void AddSolid(List<Solid> solids, Matrix4x4 m, Vector3 center, Vector3 size, int surface)
    {
        // A matrix without an inverse, such as one with a zero scale, yields no solid, because the
        // segment test needs world-to-local.
        if (!Matrix4x4.Invert(m, out var inv)) return;
        var min = center - size * 0.5f;
        var max = center + size * 0.5f;
        var wmin = new Vector3(float.MaxValue);
        var wmax = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max for X, Y and Z, which visits all eight
            // corners: i = 5 gives max X, min Y, max Z.
            var local = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(local, m);
            wmin = Vector3.Min(wmin, p);
            wmax = Vector3.Max(wmax, p);
        }
        solids.Add(new Solid(inv, min, max, wmin, wmax, surface));
    }

    /// <summary>The face of the box that looks most upward, as a corner and two edges in world space.</summary>
    static bool TopOf(Matrix4x4 m, Vector3 center, Vector3 size, out Vector3 corner, out Vector3 u, out Vector3 v, out Vector3 normal)
    {
        // All six faces are compared, so a box lying on its side is walked on whichever face now
        // points up. The out values mean something only when the method returns true.
        corner = u = v = normal = default;
        float bestY = float.MinValue;
        var half = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            var ea = Axis(axis);
            var eb = Axis((axis + 1) % 3);
            var ec = Axis((axis + 2) % 3);
            float sa = Comp(half, axis), sb = Comp(size, (axis + 1) % 3), sc = Comp(size, (axis + 2) % 3);
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var faceCenter = Vector3.Transform(center + ea * (sa * sign), m);
                var wu = Vector3.TransformNormal(eb * sb, m);
                var wv = Vector3.TransformNormal(ec * sc, m);
                var nrm = Vector3.Cross(wu, wv);
                // The cross product's length is the face's area, so faces collapsed to a line or
                // point are skipped before normalising.
                if (nrm.LengthSquared() < 1e-12f) continue;
                nrm = Vector3.Normalize(nrm);
                var outward = Vector3.TransformNormal(ea * sign, m);
                float side = Vector3.Dot(nrm, outward);
                // The side is zero when the box has no extent in world space along this axis.
                // There is then no outward direction to follow, so the normal is simply turned
                // upward.
                if (MathF.Abs(side) < 1e-9f) { if (nrm.Y < 0) nrm = -nrm; }
                else if (side < 0) nrm = -nrm;
                if (nrm.Y > bestY)
                {
                    bestY = nrm.Y;
                    normal = nrm;
                    u = wu;
                    v = wv;
                    // Steps back from the face centre by half of both edges, so corner + (u + v) *
                    // 0.5 is the centre again, as Build assumes for its planes.
                    corner = faceCenter - (wu + wv) * 0.5f;
                }
            }
        }
        return bestY > 1e-3f;
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>Whether the world segment meets the box (slab test in the box's space).</summary>
    static bool SegmentHitsBox(in Solid s, Vector3 a, Vector3 b)
    {
        // Moving the segment into the box's space makes the box axis-aligned. The transform is
        // affine, so the fractions t0 and t1 along the segment keep their meaning.
        var la = Vector3.Transform(a, s.WorldToLocal);
        var lb = Vector3.Transform(b, s.WorldToLocal);
        var d = lb - la;
        float t0 = 0f, t1 = 1f;
        const float e = 1e-5f;
        for (int i = 0; i < 3; i++)
        {
            float o = Comp(la, i), dir = Comp(d, i), lo = Comp(s.Min, i) - e, hi = Comp(s.Max, i) + e;
            // The segment runs parallel to this pair of faces, so it is either between them all
            // the way or misses the box; dividing by dir would be meaningless.
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / dir;
            float ta = (lo - o) * inv, tb = (hi - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            // Keeps the part of the segment inside every pair of faces so far; once it is empty
            // there is no hit. A segment from 0.05 to 2 against a box from 1.5 to 2.5 enters at
            // 1.45 / 1.95 = 0.74 and leaves beyond 1, so 0.74 to 1 remains and it hits.
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Marks the cells within the radius of an edge (a missing link) as eroded (region -2).</summary>
    static void Erode(int n, int[] links, float cell, float radius, int[] region)
    {
        if (radius <= 0f) return;
        var dist = new float[n];
        Array.Fill(dist, float.MaxValue);
        var queue = new PriorityQueue<int, float>();
        for (int s = 0; s < n; s++)
        {
            for (int d = 0; d < 4; d++)
            {
                if (links[s * 4 + d] >= 0) continue;
                // Spans with a missing link are the starting points, half a cell from the border
                // to their centre. From these the distances spread outward, shortest first.
                dist[s] = cell * 0.5f;
                queue.Enqueue(s, dist[s]);
                break;
            }
        }
        float diag = cell * 1.41421356f;
        while (queue.TryDequeue(out int s, out float ds))
        {
            // A span is queued again whenever its distance drops, so an entry longer than the
            // current distance is outdated. Spans at or beyond the radius are not expanded, as
            // their neighbours could only be farther by this path.
            if (ds > dist[s] || ds >= radius) continue;
            for (int d = 0; d < 4; d++)
            {
                int t = links[s * 4 + d];
                if (t < 0) continue;
                Relax(t, ds + cell);
                // Diagonal cells are reached by an x step followed by a z step. Starting only from
                // the x directions gives each of the four diagonals one path.
                if (d < 2)
                {
                    for (int e = 2; e < 4; e++)
                    {
                        int u = links[t * 4 + e];
                        if (u >= 0) Relax(u, ds + diag);
                    }
                }
            }
        }
        for (int s = 0; s < n; s++)
            if (dist[s] < radius) region[s] = -2;

        void Relax(int t, float nd)
        {
            if (nd < dist[t])
            {
                dist[t] = nd;
                queue.Enqueue(t, nd);
            }
        }
    }

    /// <summary>Merges free cells of one area into rectangles and finds the portals between them.</summary>
    static void BuildRegions(NavMeshData data)
    {
        int n = data.SpanY.Length;
        var region = data.SpanRegion;
        var links = data.Links;
        var rects = new List<NavMeshData.RegionData>();
        var row = new List<int>();
        var next = new List<int>();
        var cellsOf = new List<int>();
        for (int s = 0; s < n; s++)
        {
            // Skips eroded spans as well as those already in a rectangle. Since spans are ordered
            // by column, s is the cell with the lowest z, then the lowest x, so growing only
            // towards +x and +z is enough.
            if (region[s] != -1) continue;
            byte area = data.SpanArea[s];
            int id = rects.Count;
            row.Clear();
            row.Add(s);
            for (int cur = s; ;)
            {
                int t = links[cur * 4 + 0];
                // Only the link, the area and being free decide; height is not compared, so a
                // rectangle can follow a slope or climbable steps.
                if (t < 0 || region[t] != -1 || data.SpanArea[t] != area) break;
                row.Add(t);
                cur = t;
            }
            cellsOf.Clear();
            cellsOf.AddRange(row);
            foreach (var c in row) region[c] = id;
            int rows = 1;
            while (true)
            {
                next.Clear();
                bool ok = true;
                for (int i = 0; i < row.Count && ok; i++)
                {
                    int t = links[row[i] * 4 + 2];
                    if (t < 0 || region[t] != -1 || data.SpanArea[t] != area) { ok = false; break; }
                    // Neighbours in the new row must also be linked to each other along x.
                    // Otherwise two cells that are each reachable from the row below could belong
                    // to different layers.
                    if (i > 0 && links[next[i - 1] * 4 + 0] != t) { ok = false; break; }
                    next.Add(t);
                }
                // A row is taken whole or not at all; cells gathered in a failed attempt are not
                // marked and stay free for later rectangles.
                if (!ok) break;
                foreach (var c in next) region[c] = id;
                row.Clear();
                row.AddRange(next);
                rows++;
            }
            int col = data.SpanCol[s];
            int x0 = col % data.W, z0 = col / data.W;
            // Bounds are inclusive, and cellsOf holds just the first row, so its count is the
            // width. In a grid 10 wide, a start in column 23 with 4 cells and 3 rows gives X0 = 3,
            // Z0 = 2, X1 = 6, Z1 = 4.
            rects.Add(new NavMeshData.RegionData { X0 = x0, Z0 = z0, X1 = x0 + cellsOf.Count - 1, Z1 = z0 + rows - 1, Area = area, FirstSpan = s });
        }
        // After merging, only eroded spans are still negative; they become -1, meaning no region.
        for (int s = 0; s < n; s++) if (region[s] < -1) region[s] = -1;

        // Portals: shared borders between rectangles.
        var portalIndex = new Dictionary<(int, int, int), int>();
        var portals = new List<NavMeshData.PortalData>();
        float cell = data.Cell;
        for (int s = 0; s < n; s++)
        {
            int a = region[s];
            if (a < 0) continue;
            int col = data.SpanCol[s];
            int ix = col % data.W, iz = col / data.W;
            // Looks only along +x and +z, and records each crossing for both regions, the second
            // with the opposite direction.
            for (int d = 0; d < 4; d += 2)
            {
                int t = links[s * 4 + d];
                if (t < 0) continue;
                int b = region[t];
                if (b < 0 || b == a) continue;
                float lo, hi, at;
                // At is the coordinate of the border line, and lo to hi is the cell's stretch
                // along it. With origin 0 and cells of 0.5, a +x crossing from ix = 3, iz = 4 lies
                // at x = 2, from z = 2 to 2.5.
                if (d == 0) { at = data.OriginX + (ix + 1) * cell; lo = data.OriginZ + iz * cell; hi = lo + cell; }
                else { at = data.OriginZ + (iz + 1) * cell; lo = data.OriginX + ix * cell; hi = lo + cell; }
                Extend(a, b, d, at, lo, hi);
                Extend(b, a, Opposite[d], at, lo, hi);
            }
        }
        // Groups the portals of each region into one run, so FirstPortal and PortalCount can
        // describe them. The positions held in portalIndex are stale from here on, so Extend must
        // not be called after the sort.
        portals.Sort(static (p, q) => p.From != q.From ? p.From.CompareTo(q.From) : p.To.CompareTo(q.To));
        var regionArr = rects.ToArray();
        for (int i = 0; i < portals.Count; i++)
        {
            ref var r = ref regionArr[portals[i].From];
            if (r.PortalCount == 0) r.FirstPortal = i;
            r.PortalCount++;
        }
        data.Regions = regionArr;
        data.Portals = portals.ToArray();

        // Connected components.
        var parent = new int[regionArr.Length];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        foreach (var p in data.Portals)
        {
            int ra = Find(p.From), rb = Find(p.To);
            // Union-find: each portal joins the sets of its two regions, so regions end in one set
            // exactly when a chain of portals connects them.
            if (ra != rb) parent[ra] = rb;
        }
        var comp = new int[regionArr.Length];
        // The component number is the index of the set's root region, so numbers can have gaps;
        // only equality between them has meaning.
        for (int i = 0; i < comp.Length; i++) comp[i] = Find(i);
        data.Component = comp;
        data.PrepareSearch();

        int Find(int x)
        {
            // Points each visited entry at its grandparent on the way up, which shortens later
            // lookups without changing the root.
            while (parent[x] != x) { parent[x] = parent[parent[x]]; x = parent[x]; }
            return x;
        }

        void Extend(int from, int to, int dir, float at, float lo, float hi)
        {
            // One portal is kept per pair of regions and direction, widened cell by cell:
            // stretches of 2 to 2.5 and 2.5 to 3 become 2 to 3.
            if (portalIndex.TryGetValue((from, to, dir), out int i))
            {
                var p = portals[i];
                p.Lo = MathF.Min(p.Lo, lo);
                p.Hi = MathF.Max(p.Hi, hi);
                portals[i] = p;
                return;
            }
            portalIndex[(from, to, dir)] = portals.Count;
            portals.Add(new NavMeshData.PortalData { From = from, To = to, Dir = dir, At = at, Lo = lo, Hi = hi });
        }
    }
}
