/*
 * Holds a collider's geometry and answers questions about it: bounds, containment, closest point,
 * ray cast and sphere sweep. The factory methods fill the fields their kind uses and finish with
 * ComputeAabb; the queries then switch on Kind. Spheres, capsules and boxes are tested in world
 * space by the static primitive tests, while a mesh ray is taken into the mesh's local space and
 * its hit normal brought back. A mesh sphere sweep collects candidate triangles in the scratch
 * list of PhysicsWorld.Instance, so it depends on that shared state. Ray and sweep directions must
 * have unit length.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// Sphere is the zero value, so a default Shape is a sphere of radius 0 at the origin. The switches
/// in Shape handle Mesh in their default branch.
/// </summary>
internal enum ShapeKind : byte { Sphere, Capsule, Box, Mesh }

/// <summary>A collider's shape in world space, rebuilt when its transform or size changes.</summary>
internal struct Shape
{
    public ShapeKind Kind;
    /// <summary>Centre of a sphere or box; midpoint of a capsule.</summary>
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>
    /// Unit axes of a box in world space, taken from Rotation once in MakeBox. ToBoxLocal relies on
    /// them being perpendicular and of unit length, so the rotation must be a unit quaternion, and
    /// changing Rotation alone leaves them stale.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>
    /// Half sizes along the box axes. MakeBox raises negative values to 0, which keeps the clamp
    /// range in ClosestPoint in order.
    /// </summary>
    public Vector3 HalfExtents;
    public float Radius;
    /// <summary>The capsule's core segment.</summary>
    public Vector3 P0, P1;
    public TriangleMesh? Mesh;
    /// <summary>
    /// Filled for meshes only. ToLocal is the inverse of ToWorld, so the two must change together.
    /// </summary>
    public Matrix4x4 ToWorld, ToLocal;
    /// <summary>
    /// World bounds written by ComputeAabb, which must run again after a field it reads has
    /// changed.
    /// </summary>
    public Vector3 AabbMin, AabbMax;

    public static Shape MakeSphere(Vector3 c, float r)
    {
        // A negative radius becomes 0; left as it was, -2 would be squared in Contains and act
        // like 2.
        var s = new Shape { Kind = ShapeKind.Sphere, Center = c, Radius = MathF.Max(0, r), Rotation = Quaternion.Identity };
        s.ComputeAabb();
        return s;
    }

    public static Shape MakeCapsule(Vector3 p0, Vector3 p1, float r)
    {
        var s = new Shape { Kind = ShapeKind.Capsule, P0 = p0, P1 = p1, Center = (p0 + p1) * 0.5f, Radius = MathF.Max(0, r), Rotation = Quaternion.Identity };
        s.ComputeAabb();
        return s;
    }

    public static Shape MakeBox(Vector3 c, Quaternion rot, Vector3 half)
    {
        var s = new Shape
        {
            Kind = ShapeKind.Box, Center = c, Rotation = rot, HalfExtents = Vector3.Max(half, Vector3.Zero),
            AxisX = Vector3.Transform(Vector3.UnitX, rot), AxisY = Vector3.Transform(Vector3.UnitY, rot), AxisZ = Vector3.Transform(Vector3.UnitZ, rot),
        };
        s.ComputeAabb();
        return s;
    }

    public static Shape MakeMesh(TriangleMesh? mesh, Matrix4x4 toWorld)
    {
        var s = new Shape { Kind = ShapeKind.Mesh, Mesh = mesh, ToWorld = toWorld, Rotation = Quaternion.Identity };
        // A transform with no inverse, such as one with a scale of 0 on an axis, has no local
        // space to cast rays in. Dropping the mesh before ComputeAabb runs makes the shape collide
        // with nothing and shrinks its bounds to Center.
        if (!Matrix4x4.Invert(toWorld, out s.ToLocal)) { s.ToLocal = Matrix4x4.Identity; s.Mesh = null; }
        s.Center = toWorld.Translation;
        s.ComputeAabb();
        return s;
    }

    /// <summary>Radius of a sphere round Center that holds a solid shape.</summary>
    public readonly float BoundingRadius => Kind switch
    {
        ShapeKind.Sphere => Radius,
        ShapeKind.Capsule => Vector3.Distance(P0, P1) * 0.5f + Radius,
        ShapeKind.Box => HalfExtents.Length(),
        _ => Vector3.Distance(AabbMin, AabbMax) * 0.5f,
    };

    /// <summary>
    /// Axis and Half take 0, 1 or 2 and must agree on the order, because SweepSphereBox builds the
    /// box edges from matching pairs.
    /// </summary>
    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public readonly float Half(int i) => i == 0 ? HalfExtents.X : i == 1 ? HalfExtents.Y : HalfExtents.Z;

    public void ComputeAabb()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                AabbMin = Center - new Vector3(Radius); AabbMax = Center + new Vector3(Radius);
                break;
            case ShapeKind.Capsule:
                AabbMin = Vector3.Min(P0, P1) - new Vector3(Radius); AabbMax = Vector3.Max(P0, P1) + new Vector3(Radius);
                break;
            case ShapeKind.Box:
                // Adds up how far the three half extents reach along each world axis. A box of
                // half size 1 turned 45 degrees about Z reaches 0.707 + 0.707 = 1.414 in X and Y,
                // and 1 in Z.
                var e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                AabbMin = Center - e; AabbMax = Center + e;
                break;
            default:
                if (Mesh is null || Mesh.TriangleCount == 0) { AabbMin = AabbMax = Center; break; }
                // Transforms the mesh's local box instead of its vertices, which is cheap but can
                // give a looser box than the vertices need once the mesh is rotated.
                TransformBox(Mesh.LocalMin, Mesh.LocalMax, ToWorld, out AabbMin, out AabbMax);
                break;
        }
    }

    /// <summary>The box around an affinely transformed box.</summary>
    public static void TransformBox(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 outMin, out Vector3 outMax)
    {
        var c = Vector3.Transform((min + max) * 0.5f, m);
        var h = (max - min) * 0.5f;
        // Vectors multiply the matrix from the left, so output X takes M11, M21 and M31. Absolute
        // values make each term push outwards: half sizes (1, 2, 3) turned 90 degrees about Z
        // become (2, 1, 3).
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        outMin = c - e; outMax = c + e;
    }

    /// <summary>
    /// Dot products with the axes undo the box's rotation, giving coordinates that compare directly
    /// with HalfExtents. FromBoxLocal is the reverse step.
    /// </summary>
    public readonly Vector3 ToBoxLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 q) => Center + AxisX * q.X + AxisY * q.Y + AxisZ * q.Z;

    /// <summary>Whether a point is inside a solid shape (meshes have no inside).</summary>
    public readonly bool Contains(Vector3 p)
    {
        switch (Kind)
        {
            // Comparing squares avoids a root, and <= counts the surface as inside.
            case ShapeKind.Sphere: return Vector3.DistanceSquared(p, Center) <= Radius * Radius;
            case ShapeKind.Capsule: return Vector3.DistanceSquared(p, ClosestOnSegment(p, P0, P1)) <= Radius * Radius;
            case ShapeKind.Box:
                var q = ToBoxLocal(p);
                return MathF.Abs(q.X) <= HalfExtents.X && MathF.Abs(q.Y) <= HalfExtents.Y && MathF.Abs(q.Z) <= HalfExtents.Z;
            default: return false;
        }
    }

    /// <summary>
    /// A point inside a solid shape comes back unchanged. A mesh gives the nearest point on its
    /// surface, or Center when it has no triangles.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            {
                var d = p - Center;
                float l = d.Length();
                // The test also keeps l = 0 away from the division, since Radius is at least 0.
                // With radius 1 and p 3 units from the centre, d is scaled by 1/3 and the result
                // lies on the surface.
                return l <= Radius ? p : Center + d * (Radius / l);
            }
            case ShapeKind.Capsule:
            {
                var c = ClosestOnSegment(p, P0, P1);
                var d = p - c;
                float l = d.Length();
                return l <= Radius ? p : c + d * (Radius / l);
            }
            case ShapeKind.Box:
            {
                // Clamping moves only the coordinates that are past a face: with half extents of
                // 1, (3, 0.5, -2) becomes (1, 0.5, -1).
                var q = Vector3.Clamp(ToBoxLocal(p), -HalfExtents, HalfExtents);
                return FromBoxLocal(q);
            }
            default:
            {
                if (Mesh is null || Mesh.TriangleCount == 0) return Center;
                float best = float.MaxValue; var bestP = Center;
                // Visits the triangles one by one without using the tree, so the cost grows with
                // the triangle count.
                for (int t = 0; t < Mesh.TriangleCount; t++)
                {
                    WorldTriangle(t, out var a, out var b, out var c);
                    var q = ClosestOnTriangle(p, a, b, c);
                    float d = Vector3.DistanceSquared(p, q);
                    if (d < best) { best = d; bestP = q; }
                }
                return bestP;
            }
        }
    }

    /// <summary>
    /// Needs a non-null Mesh and t from 0 to TriangleCount - 1.
    /// </summary>
    public readonly void WorldTriangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        Mesh!.GetTriangle(t, out a, out b, out c);
        a = Vector3.Transform(a, ToWorld);
        b = Vector3.Transform(b, ToWorld);
        c = Vector3.Transform(c, ToWorld);
    }

    /// <summary>World normal of a mesh triangle's front side.</summary>
    public readonly Vector3 WorldTriangleNormal(int t)
    {
        // The transposed inverse keeps a normal perpendicular to its triangle under uneven scale.
        // With scale (2, 1, 1) the normal direction (1, 1, 0) becomes (0.5, 1, 0) while an edge
        // along (1, -1, 0) becomes (2, -1, 0), and their dot product is still 0.
        var n = Vector3.TransformNormal(Mesh!.Normals[t], Matrix4x4.Transpose(ToLocal));
        return n.NormalizedOrZero();
    }

    // ---- ray casts --------------------------------------------------------------------------

    /// <summary>
    /// The first entry of a ray (unit direction) into the shape within maxT. A ray that starts inside
    /// a solid shape does not hit it; mesh triangles are hit from their front unless backfaces is set.
    /// </summary>
    public readonly bool Raycast(Vector3 o, Vector3 dir, float maxT, bool backfaces, out float t, out Vector3 normal, out int triangle)
    {
        // Stays -1 for solid shapes. When the result is false, t and normal may hold leftovers, so
        // read them only after a hit.
        triangle = -1;
        normal = default;
        t = 0;
        // far origins lose precision in the quadratic terms: start the test just short of the shape
        float shift = Kind == ShapeKind.Mesh ? 0f : MathF.Max(0f, Vector3.Dot(Center - o, dir) - BoundingRadius - 1f);
        // Nothing can be hit in the skipped stretch, because the shape fits in its bounding sphere
        // and one spare unit is kept. For a sphere of radius 2 centred 1000 ahead, shift is 997,
        // the test finds t = 1 and adding shift gives 998.
        var so = o + dir * shift;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(so, dir, Center, Radius, out t)) return false;
                t += shift;
                if (t > maxT) return false;
                // The hit point is measured from the moved origin, so shift has to come off t
                // again.
                normal = (so + dir * (t - shift) - Center).NormalizedOrZero();
                return true;
            case ShapeKind.Capsule:
                if (!RayCapsule(so, dir, P0, P1, Radius, out t, out normal)) return false;
                t += shift;
                return t <= maxT;
            case ShapeKind.Box:
                if (!RayBox(so, dir, Center, AxisX, AxisY, AxisZ, HalfExtents, out t, out normal)) return false;
                t += shift;
                return t <= maxT;
            default:
            {
                if (Mesh is null || Mesh.TriangleCount == 0) return false;
                var lo = Vector3.Transform(o, ToLocal);
                // The direction is deliberately left unnormalized so that t means the same in both
                // spaces and maxT can be passed on unchanged. Under a uniform scale of 2 the local
                // direction has length 0.5, and t = 10 covers 5 local units.
                var ld = Vector3.TransformNormal(dir, ToLocal);
                if (!Mesh.Raycast(lo, ld, maxT, backfaces, out t, out triangle)) return false;
                normal = WorldTriangleNormal(triangle);
                if (Vector3.Dot(normal, dir) > 0) normal = -normal; // a back face seen from behind
                return true;
            }
        }
    }

    /// <summary>First contact of a sphere of radius r swept along a ray (unit direction) within maxT.</summary>
    public readonly bool SphereCast(Vector3 o, Vector3 dir, float r, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0; normal = default; point = default;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                // Sweeping a sphere equals casting a ray at the shape grown by r. With Radius 2
                // and r 1, a centre starting 10 away stops at t = 7, and stepping r back along the
                // normal gives the contact point. A sweep that starts overlapping reports no hit.
                if (!RaySphere(o, dir, Center, Radius + r, out t) || t > maxT) return false;
                normal = (o + dir * t - Center).NormalizedOrZero();
                point = o + dir * t - normal * r;
                return true;
            case ShapeKind.Capsule:
                if (!RayCapsule(o, dir, P0, P1, Radius + r, out t, out normal) || t > maxT) return false;
                point = o + dir * t - normal * r;
                return true;
            case ShapeKind.Box:
                if (!SweepSphereBox(o, dir, r, out t, out normal) || t > maxT) return false;
                point = o + dir * t - normal * r;
                return true;
            default:
            {
                if (Mesh is null || Mesh.TriangleCount == 0) return false;
                // The limit keeps the query box finite for a huge maxT; candidates are gathered
                // only along the first 1e5 units.
                var end = o + dir * MathF.Min(maxT, 1e5f);
                var wmin = Vector3.Min(o, end) - new Vector3(r); var wmax = Vector3.Max(o, end) + new Vector3(r);
                // The local box encloses the whole world box of the sweep, so it can let in extra
                // triangles, which the exact test below rejects.
                TransformBox(wmin, wmax, ToLocal, out var lmin, out var lmax);
                var tris = PhysicsWorld.Instance.Scratch.Triangles;
                // Query appends to the list, so it is emptied first and earlier contents are lost.
                tris.Clear();
                Mesh.Query(lmin, lmax, tris);
                bool any = false; float best = maxT;
                foreach (int tri in tris)
                {
                    WorldTriangle(tri, out var a, out var b, out var c);
                    var n = WorldTriangleNormal(tri);
                    // best shrinks with each hit and so narrows the later tests. The second
                    // comparison is needed because a face contact comes back without having been
                    // checked against the limit.
                    if (SweepSphereTriangle(o, dir, r, a, b, c, n, best, out float tt, out var nn) && tt <= best)
                    {
                        best = tt; normal = nn; any = true;
                    }
                }
                if (!any) return false;
                t = best;
                point = o + dir * t - normal * r;
                return true;
            }
        }
    }

    readonly bool SweepSphereBox(Vector3 o, Vector3 dir, float r, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        // The grown box encloses the rounded shape that the sphere's centre would touch, so a ray
        // that misses it cannot make contact.
        if (!RayBox(o, dir, Center, AxisX, AxisY, AxisZ, HalfExtents + new Vector3(r), out float tb, out var nb)) return false;
        var q = ToBoxLocal(o + dir * tb);
        // Counts the axes on which the entry point lies beyond the real box. With half extents 1
        // and r 0.5, (1.5, 0, 0) counts 1, a face contact where the grown and rounded shapes
        // coincide; (1.5, 1.2, 0) counts 2 and needs the edge test. The 1e-5 absorbs rounding.
        int outside = (MathF.Abs(q.X) > HalfExtents.X + 1e-5f ? 1 : 0) + (MathF.Abs(q.Y) > HalfExtents.Y + 1e-5f ? 1 : 0) + (MathF.Abs(q.Z) > HalfExtents.Z + 1e-5f ? 1 : 0);
        if (outside <= 1) { t = tb; normal = nb; return true; }
        // edge or corner region: the rounded edges are capsules along the box's twelve edges
        bool any = false; float best = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            // j and k are the axes across the edge; the signs sj and sk pick one of the four edges
            // parallel to axis.
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            for (int sj = -1; sj <= 1; sj += 2)
                for (int sk = -1; sk <= 1; sk += 2)
                {
                    var mid = Center + Axis(j) * (Half(j) * sj) + Axis(k) * (Half(k) * sk);
                    var a = mid - Axis(axis) * Half(axis); var b = mid + Axis(axis) * Half(axis);
                    // The capsules' end caps double as the rounded corners, so corners need no
                    // test of their own.
                    if (RayCapsule(o, dir, a, b, r, out float tc, out var nc) && tc < best) { best = tc; normal = nc; any = true; }
                }
        }
        t = best;
        return any;
    }

    static bool SweepSphereTriangle(Vector3 o, Vector3 dir, float r, Vector3 a, Vector3 b, Vector3 c, Vector3 n, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = n;
        // A degenerate triangle has a zero normal and is skipped.
        if (n == Vector3.Zero) return false;
        float dn = Vector3.Dot(dir, n);
        float dist = Vector3.Dot(o - a, n);
        bool any = false; float best = maxT;
        // the face, pushed out by r on the front
        if (dn < -1e-9f && dist >= r)
        {
            // The centre's height above the plane falls from dist to r: with dist 5, r 1 and dn
            // -1, tf is 4. p is the touching point on the plane and counts only if it lies in the
            // triangle.
            float tf = (r - dist) / dn;
            var p = o + dir * tf - n * r;
            if (tf >= 0 && PointInTriangle(p, a, b, c, n)) { best = tf; any = true; normal = n; }
        }
        // A face contact comes before any edge contact, so the edges are tried only without one.
        // Their capsules cover the corners too.
        if (!any)
        {
            if (RayCapsule(o, dir, a, b, r, out float t1, out var n1) && t1 < best) { best = t1; normal = n1; any = true; }
            if (RayCapsule(o, dir, b, c, r, out float t2, out var n2) && t2 < best) { best = t2; normal = n2; any = true; }
            if (RayCapsule(o, dir, c, a, r, out float t3, out var n3) && t3 < best) { best = t3; normal = n3; any = true; }
        }
        t = best;
        return any;
    }

    /// <summary>
    /// p is inside when it lies on the inner side of all three edges as seen along n, so n must
    /// point the same way as cross(b - a, c - a). The small negative limit accepts points on an
    /// edge despite rounding.
    /// </summary>
    static bool PointInTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= -1e-7f &&
        Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= -1e-7f &&
        Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= -1e-7f;

    // ---- primitive tests --------------------------------------------------------------------

    /// <summary>Slab test against an axis-aligned box with a precomputed inverse direction.</summary>
    public static bool RayAabb(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT, out float tEnter)
    {
        // Starting tmin at 0 makes a box around the origin count as entered at 0, and leaves a box
        // behind the ray with tmax below tmin.
        float tmin = 0f, tmax = maxT;
        // Sorting the two products finds the near plane for either sign of the direction. tmin
        // keeps the latest entry and tmax the earliest exit over the three slabs.
        float t1 = (min.X - o.X) * inv.X, t2 = (max.X - o.X) * inv.X;
        float lo = t1 < t2 ? t1 : t2, hi = t1 < t2 ? t2 : t1;
        if (lo > tmin) tmin = lo;
        if (hi < tmax) tmax = hi;
        t1 = (min.Y - o.Y) * inv.Y; t2 = (max.Y - o.Y) * inv.Y;
        lo = t1 < t2 ? t1 : t2; hi = t1 < t2 ? t2 : t1;
        if (lo > tmin) tmin = lo;
        if (hi < tmax) tmax = hi;
        t1 = (min.Z - o.Z) * inv.Z; t2 = (max.Z - o.Z) * inv.Z;
        lo = t1 < t2 ? t1 : t2; hi = t1 < t2 ? t2 : t1;
        if (lo > tmin) tmin = lo;
        if (hi < tmax) tmax = hi;
        tEnter = tmin;
        return tmin <= tmax;
    }

    /// <summary>
    /// Takes the smaller root of t * t + 2 * b * t + cc = 0, which holds only for a unit dir. From
    /// (-5, 0, 0) along +X towards a unit sphere at the origin, b = -5, cc = 24, disc = 1 and t =
    /// 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 dir, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        float b = Vector3.Dot(m, dir);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0) return false; // starts inside
        // The origin is known to be outside by now, so a ray heading away from the centre cannot
        // hit.
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        return true;
    }

    /// <summary>Entry of a ray into a capsule (side or either cap); false when it starts inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 dir, Vector3 p0, Vector3 p1, float r, out float t, out Vector3 normal)
    {
        t = float.MaxValue; normal = default;
        // Must come first: a start inside the cylinder part but outside both cap spheres would
        // otherwise be reported as entering a cap.
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, p0, p1)) <= r * r) return false;
        bool any = false;
        var d = p1 - p0;
        float dd = Vector3.Dot(d, d);
        if (dd > 1e-12f)
        {
            var m = o - p0;
            float md = Vector3.Dot(m, d), nd = Vector3.Dot(dir, d), mn = Vector3.Dot(m, dir);
            // Equals dd times the squared sine of the angle between ray and axis. It nears 0 for a
            // ray parallel to the axis, which can enter only through a cap.
            float a = dd - nd * nd;
            float k = Vector3.Dot(m, m) - r * r;
            float c = dd * k - md * md;
            if (MathF.Abs(a) > 1e-9f * dd)
            {
                // For a capsule from (0, -1, 0) to (0, 1, 0) with r 0.5 and a ray from (-3, 0, 0)
                // along +X: a = 4, b = -12, c = 35, disc = 4 and ts = (12 - 2) / 4 = 2.5.
                float b = dd * mn - nd * md;
                float disc = b * b - a * c;
                if (disc >= 0)
                {
                    float ts = (-b - MathF.Sqrt(disc)) / a;
                    // Position along the axis scaled by dd, so 0 to dd spans the segment. An
                    // origin inside the infinite cylinder but past an end gives a negative ts, and
                    // the caps then decide.
                    float s = md + ts * nd;
                    if (ts >= 0 && s >= 0 && s <= dd)
                    {
                        t = ts;
                        var p = o + dir * ts;
                        normal = (p - (p0 + d * (s / dd))).NormalizedOrZero();
                        any = true;
                    }
                }
                else return false; // misses the infinite cylinder, so the whole capsule
            }
        }
        // t is still float.MaxValue if the side was not hit, so a cap hit then wins.
        if (RaySphere(o, dir, p0, r, out float t0) && t0 < t) { t = t0; normal = (o + dir * t0 - p0).NormalizedOrZero(); any = true; }
        if (RaySphere(o, dir, p1, r, out float t1) && t1 < t) { t = t1; normal = (o + dir * t1 - p1).NormalizedOrZero(); any = true; }
        return any;
    }

    /// <summary>Entry of a ray into an oriented box; false when it starts inside.</summary>
    public static bool RayBox(Vector3 o, Vector3 dir, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 h, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var m = o - c;
        var lo = new Vector3(Vector3.Dot(m, ax), Vector3.Dot(m, ay), Vector3.Dot(m, az));
        var ld = new Vector3(Vector3.Dot(dir, ax), Vector3.Dot(dir, ay), Vector3.Dot(dir, az));
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float tmin = 0f, tmax = float.MaxValue;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to these two planes never crosses them, so it must already lie
                // between them.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            // After the swap t1 is the near plane and s the side it is on. With oi = 5, di = -1
            // and hi = 1 the values 6 and 4 are swapped, so the ray enters at 4 through the
            // positive face.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false;
        t = tmin;
        normal = (axis == 0 ? ax : axis == 1 ? ay : az) * sign;
        return true;
    }

    /// <summary>Möller-Trumbore; t in units of dir. Front faces have dot(dir, cross(b - a, c - a)) &lt; 0.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, bool backfaces, out float t)
    {
        t = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        // Equals -dot(dir, cross(e1, e2)), so it is positive for a front face. It also scales with
        // the edge lengths and with dir, hence the very small limit.
        float det = Vector3.Dot(e1, p);
        if (backfaces ? MathF.Abs(det) < 1e-20f : det < 1e-20f) return false;
        float inv = 1f / det;
        var s = o - a;
        // u and v are the weights of b and c at the hit point and a has the rest, so the range
        // checks keep the point in the triangle.
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float dd = Vector3.Dot(ab, ab);
        // A segment shorter than 1e-6 counts as the point a, which avoids dividing by nearly zero.
        // SegmentParam uses the same limit and returns 0, so both agree.
        if (dd < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / dd, 0f, 1f);
        return a + ab * t;
    }

    public static float SegmentParam(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float dd = Vector3.Dot(ab, ab);
        return dd < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / dd, 0f, 1f);
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2 (parameters s and t).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        if (a <= 1e-12f && e <= 1e-12f) { s = t = 0; c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearly parallel segments have no single best s, so 0 is taken and the steps
                // below correct it.
                s = denom > 1e-12f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t invalidates s, so s is solved again for the chosen end. For
                // (0,0,0)-(4,0,0) and (2,1,0)-(6,1,0), s = 0 gives t = -0.5; t becomes 0 and s
                // becomes 0.5, pairing (2,0,0) with (2,1,0).
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of triangle abc nearest to p; region tells face (0), edge (1) or vertex (2).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c) => ClosestOnTriangle(p, a, b, c, out _);

    /// <summary>
    /// Rules out the corners and edges one after another and reaches the face last. region is set
    /// ahead of each group of returns, so keep those assignments in step when reordering.
    /// </summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out int region)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        region = 2;
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        region = 1;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        region = 2;
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        region = 1;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && (d4 - d3) >= 0 && (d5 - d6) >= 0) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        region = 0;
        // va, vb and vc are the unscaled weights of a, b and c. For a = (0,0,0), b = (4,0,0), c =
        // (0,4,0) and p = (1,1,5) they are 128, 64 and 64, which gives (1,1,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
