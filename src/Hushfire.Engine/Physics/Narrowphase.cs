/*
 * Finds where two world-space shapes touch and writes the points, normals and depths into a buffer
 * the caller supplies. Collide drops pairs whose bounds are apart, puts the two shapes in a fixed
 * order and hands them to the test for their kinds. Harder tests build on simpler ones: a capsule
 * is tested as two end spheres plus its middle, and a mesh triangle by triangle. Tests append to
 * the buffer, and those that may yield surplus points then merge or thin what they added, from the
 * count noted at their start. Overlaps takes the same path with no margin and a flag that lets
 * meshes stop early.
 */
using System.Numerics;

namespace Hushfire.Engine;

internal struct ContactData
{
    /// <summary>
    /// Where the point sits depends on the test: halfway through the overlap for sphere pairs and
    /// box faces, on the surface of the box or triangle for a sphere against those.
    /// </summary>
    public Vector3 Point;
    /// <summary>From shape A towards shape B.</summary>
    public Vector3 Normal;
    /// <summary>Penetration; negative for a gap (contacts within the margin are kept).</summary>
    public float Depth;
}

/// <summary>
/// Callers note Count before they add and pass it back as start, so that FlipFrom, Merge and Reduce
/// leave the contacts of earlier pairs alone.
/// </summary>
internal sealed class ContactBuffer
{
    /// <summary>
    /// The first Count entries are valid; later ones may be left over from earlier use. Add may
    /// swap in a larger array, so do not hold a reference to this one across a call to it.
    /// </summary>
    public ContactData[] Items = new ContactData[32];
    public int Count;
    /// <summary>Set by overlap tests: whether any point touches is all that counts, so meshes stop at the first.</summary>
    public bool AnyTouch;

    public void Clear() => Count = 0;

    public void Add(Vector3 point, Vector3 normal, float depth)
    {
        // A contact with a non-finite depth or position, or a normal of exactly zero, is dropped
        // silently, so Count may be unchanged after a call.
        if (!float.IsFinite(depth) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z) || normal == Vector3.Zero) return;
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        Items[Count++] = new ContactData { Point = point, Normal = normal, Depth = depth };
    }

    public void FlipFrom(int start)
    {
        for (int i = start; i < Count; i++) Items[i].Normal = -Items[i].Normal;
    }

    /// <summary>Drops points (from start on) that lie within tolerance of an earlier one, keeping the deeper.</summary>
    public void Merge(int start, float tolerance)
    {
        float tol2 = tolerance * tolerance;
        for (int i = start; i < Count; i++)
            for (int j = i + 1; j < Count; j++)
            {
                if (Vector3.DistanceSquared(Items[i].Point, Items[j].Point) > tol2) continue;
                if (Items[j].Depth > Items[i].Depth) Items[i] = Items[j];
                // The last contact fills the gap, so order is not kept, and j steps back to test
                // the one just moved in. With five contacts and number 2 dropped, number 4 moves
                // to slot 2 and Count becomes 4.
                Items[j] = Items[--Count];
                j--;
            }
    }

    /// <summary>Keeps at most max points from start on: the deepest, then those spread farthest apart.</summary>
    public void Reduce(int start, int max)
    {
        int n = Count - start;
        if (n <= max) return;
        // Needs max to be at least 1, because the deepest contact is stored without a check.
        Span<int> chosen = stackalloc int[max];
        int deepest = start;
        for (int i = start + 1; i < Count; i++) if (Items[i].Depth > Items[deepest].Depth) deepest = i;
        chosen[0] = deepest;
        int k = 1;
        while (k < max)
        {
            // Each contact scores its squared distance to the nearest one already chosen, and the
            // highest score wins. With points at x = 0, 1 and 10 and the deepest at 1, the scores
            // are 1, 0 and 81, so the one at 10 comes next.
            int best = -1; float bestD = -1;
            for (int i = start; i < Count; i++)
            {
                float dmin = float.MaxValue;
                for (int c = 0; c < k; c++) dmin = MathF.Min(dmin, Vector3.DistanceSquared(Items[i].Point, Items[chosen[c]].Point));
                if (dmin > bestD) { bestD = dmin; best = i; }
            }
            // Chosen contacts score 0, so a best score of 0 means the rest coincide with them;
            // stopping here keeps one from being picked twice.
            if (best < 0 || bestD <= 0) break;
            chosen[k++] = best;
        }
        // The chosen contacts are copied out first, since writing them straight to the front could
        // overwrite one that has yet to be read.
        Span<ContactData> keep = k <= 16 ? stackalloc ContactData[k] : new ContactData[k];
        for (int c = 0; c < k; c++) keep[c] = Items[chosen[c]];
        for (int c = 0; c < k; c++) Items[start + c] = keep[c];
        Count = start + k;
    }
}

/// <summary>Contact points between pairs of world shapes.</summary>
internal static class Narrowphase
{
    /// <summary>
    /// One list per thread, so parallel calls do not share it. ConvexMesh creates it on first use,
    /// because an initialiser on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] static List<int>? triangles;

    /// <summary>Adds the contacts of a against b (normals from a to b) within margin.</summary>
    public static void Collide(in Shape a, in Shape b, ContactBuffer buf, float margin)
    {
        if (a.AabbMin.X > b.AabbMax.X + margin || a.AabbMax.X < b.AabbMin.X - margin ||
            a.AabbMin.Y > b.AabbMax.Y + margin || a.AabbMax.Y < b.AabbMin.Y - margin ||
            a.AabbMin.Z > b.AabbMax.Z + margin || a.AabbMax.Z < b.AabbMin.Z - margin) return;
        // The switch below lists mixed pairs in one order, lower kind first. The swapped call
        // cannot swap again because the test is strict. Its normals run from b to a, so the ones
        // it added are turned round afterwards.
        if (a.Kind > b.Kind)
        {
            int start = buf.Count;
            Collide(b, a, buf, margin);
            buf.FlipFrom(start);
            return;
        }
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere): SphereSphere(a.Center, a.Radius, b.Center, b.Radius, buf, margin); break;
            case (ShapeKind.Sphere, ShapeKind.Capsule): SphereSphere(a.Center, a.Radius, Shape.ClosestOnSegment(a.Center, b.P0, b.P1), b.Radius, buf, margin); break;
            case (ShapeKind.Sphere, ShapeKind.Box): SphereBox(a.Center, a.Radius, b, buf, margin); break;
            case (ShapeKind.Capsule, ShapeKind.Capsule): CapsuleCapsule(a, b, buf, margin); break;
            case (ShapeKind.Capsule, ShapeKind.Box): CapsuleBox(a, b, buf, margin); break;
            case (ShapeKind.Box, ShapeKind.Box): BoxBox(a, b, buf, margin); break;
            // Two meshes match no case, so they give no contacts and Overlaps reports false for
            // them.
            case (_, ShapeKind.Mesh) when a.Kind != ShapeKind.Mesh: ConvexMesh(a, b, buf, margin); break;
        }
    }

    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlaps(in Shape a, in Shape b, ContactBuffer scratch)
    {
        // Whatever the caller had in the scratch buffer is lost.
        scratch.Clear();
        // The flag is reset even if a test throws: left set, it would make later contact queries
        // on this buffer stop at a mesh's first touching triangle and skip the merging.
        scratch.AnyTouch = true;
        try { Collide(a, b, scratch, 0f); }
        finally { scratch.AnyTouch = false; }
        return Touches(scratch, 0);
    }

    /// <summary>
    /// A depth of exactly 0 counts as touching; a negative depth, which is a gap, does not.
    /// </summary>
    static bool Touches(ContactBuffer buf, int start)
    {
        for (int i = start; i < buf.Count; i++) if (buf.Items[i].Depth >= 0) return true;
        return false;
    }

    static void SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, ContactBuffer buf, float margin)
    {
        var d = cb - ca;
        float dist2 = d.LengthSquared();
        float sum = ra + rb;
        if (dist2 > (sum + margin) * (sum + margin)) return;
        float dist = MathF.Sqrt(dist2);
        // Coincident centres give no direction, so Y is used and the depth becomes the full sum of
        // the radii.
        var n = dist > 1e-6f ? d / dist : Vector3.UnitY;
        float depth = sum - dist;
        // The point lies midway through the overlap: with both radii 0.5 and the centres 0.8
        // apart, the depth is 0.2 and the point is 0.4 from ca.
        buf.Add(ca + n * (ra - depth * 0.5f), n, depth);
    }

    static void SphereBox(Vector3 c, float r, in Shape box, ContactBuffer buf, float margin)
    {
        var l = box.ToBoxLocal(c);
        var h = box.HalfExtents;
        if (MathF.Abs(l.X) <= h.X && MathF.Abs(l.Y) <= h.Y && MathF.Abs(l.Z) <= h.Z)
        {
            // centre inside: leave through the nearest face
            float dx = h.X - MathF.Abs(l.X), dy = h.Y - MathF.Abs(l.Y), dz = h.Z - MathF.Abs(l.Z);
            // The nearest face wins; ties go to X, then Y.
            int axis = dx <= dy && dx <= dz ? 0 : dy <= dz ? 1 : 2;
            float face = axis == 0 ? dx : axis == 1 ? dy : dz;
            float s = (axis == 0 ? l.X : axis == 1 ? l.Y : l.Z) >= 0 ? 1f : -1f;
            var outward = box.Axis(axis) * s;
            // The normal runs from sphere to box, so it is opposite to the way out. The depth
            // takes the centre to the face and then the radius beyond it: half extent 1, centre at
            // 0.7 and radius 0.5 give 0.3 + 0.5 = 0.8.
            buf.Add(c + outward * face, -outward, face + r);
            return;
        }
        var q = box.FromBoxLocal(Vector3.Clamp(l, -h, h));
        var d = q - c;
        float dist2 = d.LengthSquared();
        if (dist2 > (r + margin) * (r + margin)) return;
        float dist = MathF.Sqrt(dist2);
        buf.Add(q, d / dist, r - dist);
    }

    static void CapsuleCapsule(in Shape a, in Shape b, ContactBuffer buf, float margin)
    {
        int start = buf.Count;
        Shape.ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _, out var c1, out var c2);
        SphereSphere(c1, a.Radius, c2, b.Radius, buf, margin);
        var da = a.P1 - a.P0; var db = b.P1 - b.P0;
        float la = da.Length(), lb = db.Length();
        // 0.95 is the cosine of about 18 degrees, scaled by both lengths so the directions need no
        // normalising. A core of almost no length has no direction and keeps its single point.
        if (la > 1e-4f && lb > 1e-4f && MathF.Abs(Vector3.Dot(da, db)) > 0.95f * la * lb)
        {
            // nearly parallel: the ends give a second point so the pair cannot roll on one point
            SphereSphere(a.P0, a.Radius, Shape.ClosestOnSegment(a.P0, b.P0, b.P1), b.Radius, buf, margin);
            SphereSphere(a.P1, a.Radius, Shape.ClosestOnSegment(a.P1, b.P0, b.P1), b.Radius, buf, margin);
            SphereSphere(Shape.ClosestOnSegment(b.P0, a.P0, a.P1), a.Radius, b.P0, b.Radius, buf, margin);
            SphereSphere(Shape.ClosestOnSegment(b.P1, a.P0, a.P1), a.Radius, b.P1, b.Radius, buf, margin);
            // The end tests can find the same spot as the first test or as each other, so
            // near-duplicates go before the two most useful points are kept.
            buf.Merge(start, 0.02f);
            buf.Reduce(start, 2);
        }
    }

    static void CapsuleBox(in Shape cap, in Shape box, ContactBuffer buf, float margin)
    {
        int start = buf.Count;
        SphereBox(cap.P0, cap.Radius, box, buf, margin);
        SphereBox(cap.P1, cap.Radius, box, buf, margin);
        float t = SegmentBoxClosest(cap.P0, cap.P1, box, out var sp, out var bp, out float dist);
        if (dist <= 1e-6f)
        {
            // the core segment passes through the box: push out along the axis of least overlap
            SegmentBoxPenetration(cap.P0, cap.P1, box, out var axis, out float overlap);
            // The overlap moves the core segment out of the box, and the radius moves the rounded
            // surface out after it.
            buf.Add(sp, axis, overlap + cap.Radius);
        }
        else if (t > 0.02f && t < 0.98f && dist <= cap.Radius + margin)
        {
            // Within 0.02 of either end the sphere tests above already cover this contact, so only
            // the middle of the segment adds one.
            buf.Add(bp, (bp - sp) / dist, cap.Radius - dist);
        }
        buf.Merge(start, 0.02f);
    }

    /// <summary>Minimises the distance from the segment to the box (it is convex along the segment).</summary>
    static float SegmentBoxClosest(Vector3 p0, Vector3 p1, in Shape box, out Vector3 segPoint, out Vector3 boxPoint, out float dist)
    {
        var l0 = box.ToBoxLocal(p0); var l1 = box.ToBoxLocal(p1);
        var h = box.HalfExtents;
        float lo = 0f, hi = 1f;
        // Golden-section search: each step shrinks the range to 0.618 of its size, and one inner
        // point serves again, so only one new distance is computed per step. After 28 steps the
        // range is about 1.4 millionths of the segment.
        const float g = 0.618034f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = DistSq(l0, l1, h, x1), f2 = DistSq(l0, l1, h, x2);
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = DistSq(l0, l1, h, x1); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = DistSq(l0, l1, h, x2); }
        }
        float t = (lo + hi) * 0.5f;
        // the ends may be nearer than the interior minimum found
        float f0 = DistSq(l0, l1, h, 0f), fe = DistSq(l0, l1, h, 1f), ft = DistSq(l0, l1, h, t);
        // Ties go to an end. A segment equally far from the box all along therefore gives t = 0,
        // and CapsuleBox leaves it to the end spheres.
        if (f0 <= ft && f0 <= fe) t = 0f;
        else if (fe <= ft) t = 1f;
        var lp = Vector3.Lerp(l0, l1, t);
        segPoint = Vector3.Lerp(p0, p1, t);
        boxPoint = box.FromBoxLocal(Vector3.Clamp(lp, -h, h));
        dist = Vector3.Distance(segPoint, boxPoint);
        return t;
    }

    /// <summary>
    /// Squared distance from the point at t to the box, in box space. It is 0 anywhere inside, so
    /// it cannot tell how deep a segment lies; SegmentBoxPenetration works that out.
    /// </summary>
    static float DistSq(Vector3 l0, Vector3 l1, Vector3 h, float t)
    {
        var p = Vector3.Lerp(l0, l1, t);
        return Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));
    }

    /// <summary>
    /// Tries the three box axes and their cross products with the segment, and keeps the direction
    /// of least overlap, pointing from the segment towards the box.
    /// </summary>
    static void SegmentBoxPenetration(Vector3 p0, Vector3 p1, in Shape box, out Vector3 axis, out float overlap)
    {
        overlap = float.MaxValue; axis = Vector3.UnitY;
        var d = p1 - p0;
        var mid = (p0 + p1) * 0.5f;
        for (int i = 0; i < 6; i++)
        {
            Vector3 l;
            if (i < 3) l = box.Axis(i);
            else
            {
                l = Vector3.Cross(d, box.Axis(i - 3));
                float len = l.Length();
                // A segment parallel to this box axis, or of almost no length, gives no usable
                // direction.
                if (len < 1e-5f) continue;
                l /= len;
            }
            float rs = MathF.Abs(Vector3.Dot(d, l)) * 0.5f;
            float rb = box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, l)) + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, l)) + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l));
            float dist = Vector3.Dot(box.Center - mid, l);
            // For a box of half extent 1 and a long segment along Y passing 0.6 from its centre in
            // X, the X axis gives 0 + 1 - 0.6 = 0.4.
            float o = rs + rb - MathF.Abs(dist);
            if (o < overlap) { overlap = o; axis = dist >= 0 ? l : -l; }
        }
    }

    // ---- box against box -------------------------------------------------------------------

    const float RelTol = 0.98f, AbsTol = 0.001f;

    /// <summary>
    /// Separating-axis test over 3 + 3 face axes and 9 edge pairs. sep is the gap along an axis,
    /// negative for overlap. One gap above the margin ends the test; otherwise the largest sep, the
    /// shallowest way out, decides which features meet.
    /// </summary>
    static void BoxBox(in Shape a, in Shape b, ContactBuffer buf, float margin)
    {
        var d = b.Center - a.Center;
        float bestA = float.MinValue, bestB = float.MinValue, bestE = float.MinValue;
        int faceA = 0, faceB = 0, edgeI = 0, edgeJ = 0;
        Vector3 nA = default, nB = default, nE = default;
        Span<float> absR = stackalloc float[9];
        // Row i is an axis of a, column j an axis of b. The small addition makes the projected
        // radii slightly too large, so rounding on nearly parallel axes errs towards overlap.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                absR[i * 3 + j] = MathF.Abs(Vector3.Dot(a.Axis(i), b.Axis(j))) + 1e-6f;
        for (int i = 0; i < 3; i++)
        {
            var l = a.Axis(i);
            float rb = b.HalfExtents.X * absR[i * 3] + b.HalfExtents.Y * absR[i * 3 + 1] + b.HalfExtents.Z * absR[i * 3 + 2];
            float dist = Vector3.Dot(d, l);
            float sep = MathF.Abs(dist) - (a.Half(i) + rb);
            if (sep > margin) return;
            if (sep > bestA) { bestA = sep; faceA = i; nA = dist >= 0 ? l : -l; }
        }
        for (int j = 0; j < 3; j++)
        {
            var l = b.Axis(j);
            float ra = a.HalfExtents.X * absR[j] + a.HalfExtents.Y * absR[3 + j] + a.HalfExtents.Z * absR[6 + j];
            float dist = Vector3.Dot(d, l);
            float sep = MathF.Abs(dist) - (ra + b.Half(j));
            if (sep > margin) return;
            if (sep > bestB) { bestB = sep; faceB = j; nB = dist >= 0 ? l : -l; }
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = l.Length();
                // Parallel edges have no cross product. If every pair is skipped, bestE stays at
                // its minimum and a face is chosen below.
                if (len < 1e-4f) continue;
                l /= len;
                float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
                float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
                float dist = Vector3.Dot(d, l);
                float sep = MathF.Abs(dist) - (ra + rb);
                if (sep > margin) return;
                if (sep > bestE) { bestE = sep; edgeI = i; edgeJ = j; nE = dist >= 0 ? l : -l; }
            }

        float bestFace = MathF.Max(bestA, bestB);
        // An edge must beat the faces clearly, because it yields one point where a face can yield
        // four. With bestFace = -0.1 the threshold is -0.097, so an edge at -0.098 loses although
        // it is slightly shallower. The next choice favours a's face over b's in the same way.
        if (bestE > RelTol * bestFace + AbsTol)
        {
            EdgeContact(a, b, edgeI, edgeJ, nE, bestE, buf);
            return;
        }
        int start = buf.Count;
        // nB points from a to b, so its negative points out of b, the reference box here; flip
        // restores the a-to-b direction in the contacts.
        if (bestB > RelTol * bestA + AbsTol) FaceContact(b, faceB, -nB, a, buf, margin, flip: true);
        else FaceContact(a, faceA, nA, b, buf, margin, flip: false);
        buf.Reduce(start, 4);
    }

    /// <summary>Clips the incident face of box inc against the reference face (normal n, out of box r).</summary>
    static void FaceContact(in Shape r, int axis, Vector3 n, in Shape inc, ContactBuffer buf, float margin, bool flip)
    {
        // incident face: the face of inc most opposed to n
        int ia = 0; float best = -1;
        for (int j = 0; j < 3; j++)
        {
            float dd = MathF.Abs(Vector3.Dot(inc.Axis(j), n));
            if (dd > best) { best = dd; ia = j; }
        }
        float s = Vector3.Dot(inc.Axis(ia), n) > 0 ? -1f : 1f;
        var faceCentre = inc.Center + inc.Axis(ia) * (inc.Half(ia) * s);
        var u = inc.Axis((ia + 1) % 3) * inc.Half((ia + 1) % 3);
        var v = inc.Axis((ia + 2) % 3) * inc.Half((ia + 2) % 3);
        // Four corners and four cuts, each adding at most one corner to a convex polygon, make at
        // most 8 points.
        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        poly[0] = faceCentre - u - v; poly[1] = faceCentre + u - v; poly[2] = faceCentre + u + v; poly[3] = faceCentre - u + v;
        int count = 4;
        int ra1 = (axis + 1) % 3, ra2 = (axis + 2) % 3;
        var ax1 = r.Axis(ra1); var ax2 = r.Axis(ra2);
        float c1 = Vector3.Dot(ax1, r.Center), c2 = Vector3.Dot(ax2, r.Center);
        // The two spans take turns as input and output; after an even number of cuts the result is
        // back in poly.
        count = Clip(poly, count, tmp, ax1, c1 + r.Half(ra1));
        count = Clip(tmp, count, poly, -ax1, -c1 + r.Half(ra1));
        count = Clip(poly, count, tmp, ax2, c2 + r.Half(ra2));
        count = Clip(tmp, count, poly, -ax2, -c2 + r.Half(ra2));
        float refOffset = Vector3.Dot(n, r.Center) + r.Half(axis);
        for (int i = 0; i < count; i++)
        {
            float sep = Vector3.Dot(n, poly[i]) - refOffset;
            if (sep > margin) continue;
            // The point moves halfway back to the reference face: at sep = -0.04 it shifts 0.02
            // along n and the depth is 0.04.
            buf.Add(poly[i] - n * (sep * 0.5f), flip ? -n : n, -sep);
        }
    }

    /// <summary>Sutherland-Hodgman: keeps the part of a polygon with dot(n, p) &lt;= offset.</summary>
    static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 n, float offset)
    {
        // Input and output must be different spans, since corners are written while later ones are
        // still to be read.
        int outCount = 0;
        if (count == 0) return 0;
        // Starting from the last corner makes the closing edge get cut too. The check above keeps
        // an empty polygon from indexing -1.
        var prev = input[count - 1];
        float dPrev = Vector3.Dot(n, prev) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float dCur = Vector3.Dot(n, cur) - offset;
            if (dPrev <= 0 && dCur <= 0) { if (outCount < output.Length) output[outCount++] = cur; }
            else if (dPrev <= 0 && dCur > 0) { if (outCount < output.Length) output[outCount++] = prev + (cur - prev) * (dPrev / (dPrev - dCur)); }
            else if (dPrev > 0 && dCur <= 0)
            {
                // The fraction of the edge at which it meets the plane: distances 3 and -1 give 3
                // / 4 = 0.75. A corner exactly on the plane counts as inside.
                if (outCount < output.Length) output[outCount++] = prev + (cur - prev) * (dPrev / (dPrev - dCur));
                if (outCount < output.Length) output[outCount++] = cur;
            }
            prev = cur; dPrev = dCur;
        }
        return outCount;
    }

    static void EdgeContact(in Shape a, in Shape b, int i, int j, Vector3 n, float sep, ContactBuffer buf)
    {
        var ca = a.Center; var cb = b.Center;
        for (int k = 0; k < 3; k++)
        {
            // Each box's centre moves to the middle of its edge nearest the other box, a's along n
            // and b's against it. The edge's own axis is left out, as the edge runs along it.
            if (k != i) ca += a.Axis(k) * (a.Half(k) * (Vector3.Dot(a.Axis(k), n) >= 0 ? 1f : -1f));
            if (k != j) cb += b.Axis(k) * (b.Half(k) * (Vector3.Dot(b.Axis(k), n) >= 0 ? -1f : 1f));
        }
        var ea = a.Axis(i) * a.Half(i); var eb = b.Axis(j) * b.Half(j);
        Shape.ClosestSegmentSegment(ca - ea, ca + ea, cb - eb, cb + eb, out _, out _, out var pa, out var pb);
        buf.Add((pa + pb) * 0.5f, n, -sep);
    }

    // ---- against triangle meshes -----------------------------------------------------------

    static void ConvexMesh(in Shape convex, in Shape mesh, ContactBuffer buf, float margin)
    {
        if (mesh.Mesh is null || mesh.Mesh.TriangleCount == 0) return;
        var tris = triangles ??= new List<int>();
        tris.Clear();
        // The margin is added in world space, before the change to mesh space, so the mesh's scale
        // does not alter its meaning.
        Shape.TransformBox(convex.AabbMin - new Vector3(margin), convex.AabbMax + new Vector3(margin), mesh.ToLocal, out var lmin, out var lmax);
        mesh.Mesh.Query(lmin, lmax, tris);
        if (tris.Count == 0) return;
        int start = buf.Count;
        foreach (int t in tris)
        {
            mesh.WorldTriangle(t, out var p0, out var p1, out var p2);
            var n = mesh.WorldTriangleNormal(t);
            if (n == Vector3.Zero) continue;
            switch (convex.Kind)
            {
                case ShapeKind.Sphere: SphereTriangle(convex.Center, convex.Radius, p0, p1, p2, n, buf, margin); break;
                case ShapeKind.Capsule: CapsuleTriangle(convex, p0, p1, p2, n, buf, margin); break;
                case ShapeKind.Box: BoxTriangle(convex, p0, p1, p2, n, buf, margin); break;
            }
            // merging keeps the deepest points, so a touching point found now decides an overlap test
            if (buf.AnyTouch && Touches(buf, start)) return;
        }
        // No triangle touched, so what is left in the buffer has negative depth and needs no
        // tidying.
        if (buf.AnyTouch) return;
        buf.Merge(start, 0.02f);
        buf.Reduce(start, convex.Kind == ShapeKind.Sphere ? 1 : 4);
    }

    static void SphereTriangle(Vector3 c, float r, Vector3 a, Vector3 b, Vector3 cc, Vector3 n, ContactBuffer buf, float margin)
    {
        float dist = Vector3.Dot(c - a, n);
        if (dist < -r || dist > r + margin) return; // one-sided: a sphere wholly behind is left alone
        var q = Shape.ClosestOnTriangle(c, a, b, cc, out int region);
        // Over the face, or with the centre on or behind the plane, the contact uses the
        // triangle's own normal. Radius 0.5 and dist -0.1 give a depth of 0.6, which brings the
        // whole sphere back to the front.
        if (region == 0 || dist <= 0)
        {
            // The centre is not in front and lies beside the triangle: it counts only if its
            // projection onto the plane is within one radius of the triangle.
            if (region != 0 && Vector3.DistanceSquared(q, c - n * dist) > r * r) return;
            buf.Add(c - n * dist, -n, r - dist);
            return;
        }
        // In front but nearest to an edge or corner: the normal runs towards that point instead of
        // along the triangle's normal.
        var d = q - c;
        float len2 = d.LengthSquared();
        if (len2 > (r + margin) * (r + margin)) return;
        float len = MathF.Sqrt(len2);
        if (len < 1e-6f) { buf.Add(q, -n, r); return; }
        buf.Add(q, d / len, r - len);
    }

    static void CapsuleTriangle(in Shape cap, Vector3 a, Vector3 b, Vector3 c, Vector3 n, ContactBuffer buf, float margin)
    {
        float r = cap.Radius;
        SphereTriangle(cap.P0, r, a, b, c, n, buf, margin);
        SphereTriangle(cap.P1, r, a, b, c, n, buf, margin);
        float d0 = Vector3.Dot(cap.P0 - a, n), d1 = Vector3.Dot(cap.P1 - a, n);
        if (d0 * d1 < 0)
        {
            var x = cap.P0 + (cap.P1 - cap.P0) * (d0 / (d0 - d1));
            // The ends lie on opposite sides, so the depth is taken from the one behind: with d0 =
            // 0.3, d1 = -0.1 and r = 0.2 the crossing is at 0.75 and the depth is 0.3.
            if (InTriangle(x, a, b, c, n)) buf.Add(x, -n, r - MathF.Min(d0, d1));
            return;
        }
        // an edge of the triangle may be nearer to the segment's interior than either end
        float best = float.MaxValue; Vector3 bs = default, bt = default;
        EdgeCandidate(cap.P0, cap.P1, a, b, ref best, ref bs, ref bt);
        EdgeCandidate(cap.P0, cap.P1, b, c, ref best, ref bs, ref bt);
        EdgeCandidate(cap.P0, cap.P1, c, a, ref best, ref bs, ref bt);
        // best is a squared distance and stays at its maximum when no edge qualified, so that case
        // leaves here too.
        if (best > (r + margin) * (r + margin)) return;
        float dist = MathF.Sqrt(best);
        if (dist < 1e-6f || Vector3.Dot(bs - a, n) < 0) return;
        buf.Add(bt, (bt - bs) / dist, r - dist);
    }

    /// <summary>
    /// Lowers best and replaces both points only when this edge is nearer, so the three calls
    /// together leave the nearest edge.
    /// </summary>
    static void EdgeCandidate(Vector3 p0, Vector3 p1, Vector3 e0, Vector3 e1, ref float best, ref Vector3 bs, ref Vector3 bt)
    {
        Shape.ClosestSegmentSegment(p0, p1, e0, e1, out float s, out _, out var c1, out var c2);
        if (s <= 0.02f || s >= 0.98f) return; // the ends are the sphere tests' job
        float d = Vector3.DistanceSquared(c1, c2);
        if (d < best) { best = d; bs = c1; bt = c2; }
    }

    /// <summary>
    /// Expects p on the triangle's plane and n to agree with the winding a, b, c; with n reversed,
    /// interior points would fail. Points on an edge count as inside.
    /// </summary>
    static bool InTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0 &&
        Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0 &&
        Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0;

    /// <summary>
    /// A box against one triangle: separated on any of the 13 axes means no contact; otherwise the box
    /// face most opposed to the triangle is clipped to the triangle's prism and pushed out along the
    /// triangle's normal (so boxes slide over the joins between a mesh's triangles).
    /// </summary>
    static void BoxTriangle(in Shape box, Vector3 a, Vector3 b, Vector3 c, Vector3 n, ContactBuffer buf, float margin)
    {
        if (Vector3.Dot(box.Center - a, n) < 0) return; // behind a one-sided triangle
        Span<Vector3> tri = stackalloc Vector3[3] { a, b, c };
        // triangle normal
        if (SeparatedOnAxis(box, tri, n, margin)) return;
        for (int i = 0; i < 3; i++) if (SeparatedOnAxis(box, tri, box.Axis(i), margin)) return;
        // The nine cross products of box axes and triangle edges catch gaps where edge passes
        // edge, which the face directions miss.
        for (int i = 0; i < 3; i++)
        {
            var ax = box.Axis(i);
            for (int e = 0; e < 3; e++)
            {
                var l = Vector3.Cross(ax, tri[(e + 1) % 3] - tri[e]);
                float len = l.Length();
                if (len < 1e-5f) continue;
                if (SeparatedOnAxis(box, tri, l / len, margin)) return;
            }
        }
        // incident face of the box
        int ia = 0; float best = -1;
        for (int j = 0; j < 3; j++)
        {
            float dd = MathF.Abs(Vector3.Dot(box.Axis(j), n));
            if (dd > best) { best = dd; ia = j; }
        }
        float s = Vector3.Dot(box.Axis(ia), n) > 0 ? -1f : 1f;
        var faceCentre = box.Center + box.Axis(ia) * (box.Half(ia) * s);
        var u = box.Axis((ia + 1) % 3) * box.Half((ia + 1) % 3);
        var v = box.Axis((ia + 2) % 3) * box.Half((ia + 2) % 3);
        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        poly[0] = faceCentre - u - v; poly[1] = faceCentre + u - v; poly[2] = faceCentre + u + v; poly[3] = faceCentre - u + v;
        int count = 4;
        var centroid = (a + b + c) / 3f;
        for (int e = 0; e < 3; e++)
        {
            var p = tri[e]; var q = tri[(e + 1) % 3];
            var side = Vector3.Cross(q - p, n);
            float len = side.Length();
            if (len < 1e-9f) return;
            side /= len;
            // The side plane must face away from the centroid, so that Clip keeps the inner part
            // whichever way the triangle is wound.
            if (Vector3.Dot(side, centroid - p) > 0) side = -side;
            count = Clip(poly, count, tmp, side, Vector3.Dot(side, p));
            poly.Slice(0, 16).Clear();
            // The result goes back to poly after each cut, because three cuts are an odd number
            // and the code below reads poly.
            tmp.Slice(0, count).CopyTo(poly);
        }
        float offset = Vector3.Dot(n, a);
        for (int i = 0; i < count; i++)
        {
            float sep = Vector3.Dot(n, poly[i]) - offset;
            if (sep > margin) continue;
            // The mesh is the second shape, so the normal goes into the triangle, against n.
            buf.Add(poly[i] - n * (sep * 0.5f), -n, -sep);
        }
    }

    /// <summary>
    /// Compares the box's and the triangle's extents along l, which must have unit length for
    /// margin to be a distance. With the box at 0, rb = 1 and margin = 0.05, a triangle starting at
    /// 1.04 is not separated; one starting at 1.06 is.
    /// </summary>
    static bool SeparatedOnAxis(in Shape box, ReadOnlySpan<Vector3> tri, Vector3 l, float margin)
    {
        float rb = box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, l)) + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, l)) + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l));
        float c = Vector3.Dot(box.Center, l);
        float t0 = Vector3.Dot(tri[0], l), t1 = Vector3.Dot(tri[1], l), t2 = Vector3.Dot(tri[2], l);
        float tmin = MathF.Min(t0, MathF.Min(t1, t2)), tmax = MathF.Max(t0, MathF.Max(t1, t2));
        return tmin > c + rb + margin || tmax < c - rb - margin;
    }
}
