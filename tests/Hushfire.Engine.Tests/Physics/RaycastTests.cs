/*
 * Checks ray and sphere queries on scenes whose answers can be worked out by hand, or by testing
 * each collider in turn. A test places shapes with helpers inherited from PhysicsTest, queries
 * through static PhysicsApi methods, then compares names, distances or normals. Nothing here steps
 * the simulation, so a query must itself see colliders as they were last placed, scaled or
 * switched. The tests for triggers, inside starts and back faces set static switches on PhysicsApi
 * before the casts that depend on them.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;
using PhysicsApi = Hushfire.Engine.Physics;

namespace Hushfire.Engine.Tests.Physics;

/// <summary>
/// The PhysicsApi alias is needed because inside this namespace the plain name Physics binds to the
/// namespace Hushfire.Engine.Tests.Physics, not to the engine class.
/// </summary>
public class RaycastTests : PhysicsTest
{
    /// <summary>
    /// Outward normal of a surface met head on by a ray travelling along +X.
    /// </summary>
    static readonly Vector3 Left = -Vector3.UnitX;

    /// <summary>A row along +X of boxes, capsules, a sphere and a mesh, each turned or scaled differently.</summary>
    static void BuildRow()
    {
        Box("Cube", Vector3.Zero, Vector3.One);
        // The quarter turn about Z swaps width and height, so the slab is 0.5 wide along X and its
        // near face is at 4 - 0.25 = 3.75.
        Box("TurnedSlab", new Vector3(4, 0, 0), new Vector3(2, 0.5f, 1), Rotation.Euler(0, 0, 90));
        var scaled = Box("ScaledCube", new Vector3(8, 0, 0), Vector3.One);
        // Scaling doubles the half width to 1, which puts the near face at 7 instead of 7.5.
        scaled.Transform.LocalScale = new Vector3(2, 1, 1);
        // Direction 0 lays the capsule along X, and the height of 3 includes the caps, so its tip
        // is at 12 - 1.5 = 10.5.
        Capsule("LyingCapsule", new Vector3(12, 0, 0), 0.5f, 3f, direction: 0);
        Capsule("StandingCapsule", new Vector3(16, 0, 0), 0.5f, 2f, direction: 1);
        // The centre is 0.3 above the ray, so the ray meets the sphere sqrt(0.5² - 0.3²) = 0.4
        // before the centre, at x = 19.6, with normal (-0.4, -0.3) / 0.5.
        Sphere("HighSphere", new Vector3(20, 0.3f, 0), 0.5f);
        var mesh = new GameObject("MeshCube");
        mesh.Transform.Position = new Vector3(24, 0, 0);
        mesh.Transform.LocalScale = new Vector3(2, 2, 2);
        mesh.AddComponent<MeshCollider>().Primitive = PrimitiveShape.Cube;
        // Spans y from 2.5 to 3.5, so a ray along y = 0 must leave it out although its x lies
        // within the row.
        Box("OffTheLine", new Vector3(6, 3, 0), Vector3.One);
    }

    [Fact]
    public void RaycastAllThroughARowReturnsEveryHitWithItsDistanceAndNormal()
    {
        BuildRow();
        // The hits are sorted here, so the test does not depend on the order in which RaycastAll
        // returns them.
        var hits = PhysicsApi.RaycastAll(new Ray(new Vector3(-10, 0, 0), Vector3.UnitX)).OrderBy(h => h.Distance).ToArray();
        // Distances count from x = -10, so a near face at x gives x + 10; the slab's 3.75 gives
        // 13.75.
        var expected = new (string name, float distance, Vector3 normal)[]
        {
            ("Cube", 9.5f, Left),
            ("TurnedSlab", 13.75f, Left),
            ("ScaledCube", 17f, Left),
            ("LyingCapsule", 20.5f, Left),
            ("StandingCapsule", 25.5f, Left),
            ("HighSphere", 29.6f, new Vector3(-0.8f, -0.6f, 0)),
            ("MeshCube", 33f, Left),
        };
        // Comparing the names first also proves the counts equal, which keeps the indexing in the
        // loop below within both arrays.
        Assert.Equal(expected.Select(e => e.name), hits.Select(h => h.Collider.Name));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].distance, hits[i].Distance, 3);
            Near(expected[i].normal, hits[i].Normal, 1e-3f, expected[i].name);
            Near(new Vector3(-10 + expected[i].distance, 0, 0), hits[i].Point, 1e-3f, expected[i].name + " point");
            Assert.Same(hits[i].Collider.Transform, hits[i].Transform);
        }
    }

    /// <summary>
    /// The cube's near face is 9.5 from the origin, so a limit of 9 stops short of it and 9.6 just
    /// reaches it.
    /// </summary>
    [Theory]
    [InlineData(9f, null)]
    [InlineData(9.6f, "Cube")]
    [InlineData(float.PositiveInfinity, "Cube")]
    public void RaycastReturnsTheNearestHitWithinTheDistance(float maxDistance, string? expected)
    {
        BuildRow();
        bool hit = PhysicsApi.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var h, maxDistance);
        Assert.Equal(expected != null, hit);
        if (expected != null) Assert.Equal(expected, h.Collider.Name);
        // from the far end the nearest is the mesh
        Assert.True(PhysicsApi.Raycast(new Vector3(40, 0, 0), -Vector3.UnitX, out var back));
        // The mesh cube is scaled to 2 wide, so its far face is at x = 25, which is 15 from x =
        // 40.
        Assert.Equal("MeshCube", back.Collider.Name);
        Assert.Equal(15f, back.Distance, 3);
    }

    [Fact]
    public void AMaskLeavesOutALayerAndTheDefaultMaskSkipsIgnoreRaycast()
    {
        Box("Front", new Vector3(2, 0, 0), Vector3.One, layer: 8);
        Box("Middle", new Vector3(4, 0, 0), Vector3.One, layer: 2);
        Box("Back", new Vector3(6, 0, 0), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        // Two layers are missing from this mask: 2, which the default leaves out, and 8, which is
        // cleared here. Only the box on neither is left.
        Assert.True(PhysicsApi.Raycast(ray, out var h, 100f, PhysicsApi.DefaultRaycastLayers & ~(1 << 8)));
        Assert.Equal("Back", h.Collider.Name);
        // Built from all bits rather than the default mask, so layer 2 counts again and the middle
        // box becomes the nearest.
        Assert.True(PhysicsApi.Raycast(ray, out h, 100f, ~(1 << 8)));
        Assert.Equal("Middle", h.Collider.Name);
        Assert.Equal(new[] { "Front" }, PhysicsApi.RaycastAll(ray, 100f, 1 << 8).Select(x => x.Collider.Name));
        // Sorted by name, not distance, which is why Back comes before Front.
        Assert.Equal(new[] { "Back", "Front" }, PhysicsApi.RaycastAll(ray).Select(x => x.Collider.Name).OrderBy(n => n));
        Assert.Equal(3, PhysicsApi.RaycastAll(ray, 100f, PhysicsApi.AllLayers).Length);
    }

    [Fact]
    public void ARayStartingInsideASphereIgnoresItUnlessAskedToHitIt()
    {
        Sphere("Shell", Vector3.Zero, 1f);
        Box("Wall", new Vector3(5, 0, 0), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(PhysicsApi.Raycast(ray, out var h));
        Assert.Equal("Wall", h.Collider.Name);
        // The shell must not appear through its far side either, so the wall is the sole hit.
        Assert.Single(PhysicsApi.RaycastAll(ray));

        PhysicsApi.RaysHitStartInside = true;
        Assert.True(PhysicsApi.Raycast(ray, out h));
        Assert.Equal("Shell", h.Collider.Name);
        // An inside start is reported at distance 0, not at the exit point 1 m away, so it comes
        // before the wall at 4.5.
        Assert.Equal(0f, h.Distance);
        Assert.Equal(2, PhysicsApi.RaycastAll(ray).Length);
    }

    /// <summary>
    /// Zone is the nearer box and a trigger, so the name hit tells whether triggers counted.
    /// UseGlobal follows the static switch, while Ignore and Collide override it; those two rows
    /// set the switch to the opposite of the mode.
    /// </summary>
    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, "Zone")]
    [InlineData(true, QueryTriggerInteraction.Ignore, "Wall")]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, "Wall")]
    [InlineData(false, QueryTriggerInteraction.Collide, "Zone")]
    public void TriggersAreHitAsTheQueryOrTheGlobalSettingSays(bool global, QueryTriggerInteraction mode, string expected)
    {
        Box("Zone", new Vector3(2, 0, 0), Vector3.One).GetComponent<BoxCollider>()!.IsTrigger = true;
        Box("Wall", new Vector3(5, 0, 0), Vector3.One);
        PhysicsApi.QueriesHitTriggers = global;
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 100f, PhysicsApi.DefaultRaycastLayers, mode));
        Assert.Equal(expected, h.Collider.Name);
    }

    [Fact]
    public void RaysFollowMovedScaledAndDisabledColliders()
    {
        var go = Box("Mover", new Vector3(3, 0, 0), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(2.5f, PhysicsApi.RaycastAll(ray).Single().Distance, 4);

        go.Transform.Position = new Vector3(10, 0, 0);
        // No step runs between the move and this query, so the query itself has to pick up the new
        // transform.
        Assert.Equal(9.5f, PhysicsApi.RaycastAll(ray).Single().Distance, 4);

        // a parent's scale and move reach the child's collider
        var parent = new GameObject("Parent");
        // The parent is still at the origin with unit scale, so attaching the box does not change
        // its place in the world.
        go.Transform.SetParent(parent.Transform);
        parent.Transform.LocalScale = new Vector3(2, 2, 2); // the box is now at x = 20, 2 wide
        Assert.Equal(19f, PhysicsApi.RaycastAll(ray).Single().Distance, 4);
        go.GetComponent<BoxCollider>()!.Size = new Vector3(4, 1, 1);
        // The size of 4 is local and the parent doubles it to 8, so the near face is at 20 - 4 =
        // 16.
        Assert.Equal(16f, PhysicsApi.RaycastAll(ray).Single().Distance, 4);

        go.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Empty(PhysicsApi.RaycastAll(ray));
        go.GetComponent<BoxCollider>()!.Enabled = true;
        parent.SetActive(false);
        Assert.Empty(PhysicsApi.RaycastAll(ray));
        parent.SetActive(true);
        Assert.Single(PhysicsApi.RaycastAll(ray));
        // Destroying the parent takes the child and its collider with it, and the very next query
        // must already miss them.
        EngineObject.DestroyImmediate(parent);
        Assert.Empty(PhysicsApi.RaycastAll(ray));
    }

    [Fact]
    public void MeshTrianglesAreHitFromTheFrontOnlyUnlessBackfacesAreAsked()
    {
        MeshGround();
        Assert.True(PhysicsApi.Raycast(new Vector3(3, 5, 2), -Vector3.UnitY, out var down));
        Assert.Equal(5f, down.Distance, 4);
        Near(Vector3.UnitY, down.Normal, 1e-4f, "normal");
        Assert.True(down.TriangleIndex >= 0);
        // From below, the ray meets the backs of the ground's triangles, which are skipped by
        // default.
        Assert.False(PhysicsApi.Raycast(new Vector3(3, -5, 2), Vector3.UnitY, out _));
        Assert.False(PhysicsApi.Raycast(new Vector3(30, 5, 2), -Vector3.UnitY, out _)); // beyond the 40 m plane

        PhysicsApi.QueriesHitBackfaces = true;
        Assert.True(PhysicsApi.Raycast(new Vector3(3, -5, 2), Vector3.UnitY, out var up));
        // A back-face hit reports the normal turned towards the ray's origin, so it points down
        // here and not along the triangle's own front.
        Near(-Vector3.UnitY, up.Normal, 1e-4f, "back normal");
    }

    /// <summary>
    /// Back faces are skipped by default, so a mesh wound inwards would let the ray through its
    /// near side and be hit on the far side, at about 10.5 instead of 9.5.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Cube, 9.5f)]
    [InlineData(PrimitiveShape.Sphere, 9.5f)]
    [InlineData(PrimitiveShape.Capsule, 9.5f)]
    [InlineData(PrimitiveShape.Cylinder, 9.5f)]
    public void PrimitiveMeshesFaceOutwards(PrimitiveShape shape, float distance)
    {
        var go = new GameObject("Prim");
        go.AddComponent<MeshCollider>().Primitive = shape;
        Assert.True(PhysicsApi.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var h));
        Assert.Equal(distance, h.Distance, 2);
        // The limit of 0.95 allows about 18 degrees of tilt, which leaves room for the flat facets
        // of a curved shape.
        Assert.True(h.Normal.X < -0.95f, $"{shape} normal {h.Normal}");
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var top));
        Assert.True(top.Normal.Y > 0.95f, $"{shape} top normal {top.Normal}");
    }

    /// <summary>
    /// The rows are a NaN direction, a zero direction, a negative limit and a NaN limit. In the
    /// last two the cube lies in the ray's path at 2.5, so only the limit can rule it out. A test
    /// such as 2.5 &gt; NaN is false, so a plain comparison would not reject the NaN limit.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, float.NaN)]
    public void BadRaysFindNothingAndDoNotThrow(float dx, float dy, float dz, float maxDistance)
    {
        Box("Cube", new Vector3(3, 0, 0), Vector3.One);
        var dir = new Vector3(dx, dy, dz);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, dir, out _, maxDistance));
        Assert.Empty(PhysicsApi.RaycastAll(Vector3.Zero, dir, maxDistance));
        Assert.False(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, dir, out _, maxDistance));
    }

    [Fact]
    public void ASphereCastTouchesTheRoundedEdgeOfABox()
    {
        Box("Cube", Vector3.Zero, Vector3.One);
        // 0.4 above the top face, the sphere meets the top edge before the face
        Assert.True(PhysicsApi.SphereCast(new Vector3(-5, 0.9f, 0), 0.5f, Vector3.UnitX, out var h));
        // The centre is 0.4 above the edge, so contact comes sqrt(0.5² - 0.4²) = 0.3 before it, at
        // x = -0.8. From -5 that is 4.2, and the normal is (-0.3, 0.4) / 0.5.
        Assert.Equal(4.2f, h.Distance, 3);
        Near(new Vector3(-0.6f, 0.8f, 0), h.Normal, 1e-3f, "normal");
        Near(new Vector3(-0.5f, 0.5f, 0), h.Point, 1e-3f, "point");
        // head on, it meets the face
        Assert.True(PhysicsApi.SphereCast(new Vector3(-5, 0.2f, 0), 0.5f, Vector3.UnitX, out h));
        // The centre's height of 0.2 is within the face, so the sphere stops one radius before x =
        // -0.5, at x = -1.
        Assert.Equal(4f, h.Distance, 3);
        Near(-Vector3.UnitX, h.Normal, 1e-4f, "face normal");
        // passing 0.6 above the top misses
        Assert.False(PhysicsApi.SphereCast(new Vector3(-5, 1.1f, 0), 0.5f, Vector3.UnitX, out _));
    }

    [Fact]
    public void RayQueriesMatchATestOfEveryColliderAsTheSceneChanges()
    {
        // The fixed seed repeats the same scene on each run. Adding, removing or reordering calls
        // to R shifts all the random values after them.
        var rng = new Random(7);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(R(-30, 30), R(-5, 5), R(-30, 30));
            // In the capsule arm i % 3 is 2, so these capsules all get direction 2. The name
            // prefix and index make each name unique, which the sorting in Compare relies on.
            var go = (i % 3) switch
            {
                0 => Box("b" + i, p, new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3)), Rotation.Euler(R(0, 360), R(0, 360), R(0, 360))),
                1 => Sphere("s" + i, p, R(0.1f, 1.5f)),
                _ => Capsule("c" + i, p, R(0.1f, 0.8f), R(0.5f, 4f), i % 3, Rotation.Euler(R(0, 360), R(0, 360), 0)),
            };
            all.Add(go.GetComponent<Collider>()!);
        }

        // Checks the engine's queries against a plain loop over the colliders. It draws from the
        // shared generator, so each call casts 40 new rays.
        void Compare()
        {
            for (int k = 0; k < 40; k++)
            {
                var ray = new Ray(new Vector3(R(-40, 40), R(-6, 6), -45), new Vector3(R(-0.5f, 0.5f), R(-0.1f, 0.1f), 1));
                var got = PhysicsApi.RaycastAll(ray, 200f, PhysicsApi.AllLayers).OrderBy(h => h.Collider.Name, StringComparer.Ordinal).ToList();
                var want = new List<(string name, float distance)>();
                // Destroyed colliders stay in the list, so IsAlive has to be tested before
                // anything else is asked of them.
                foreach (var c in all)
                    if (c.IsAlive() && c.IsActiveAndEnabled && c.Raycast(ray, out var h, 200f))
                        want.Add((c.Name, h.Distance));
                // Both lists use ordinal name order, so equal indexes mean the same collider in
                // the checks below.
                want.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
                Assert.Equal(want.Select(w => w.name), got.Select(h => h.Collider.Name));
                for (int i = 0; i < want.Count; i++) Assert.Equal(want[i].distance, got[i].Distance, 3);
                bool any = PhysicsApi.Raycast(ray, out var nearest, 200f, PhysicsApi.AllLayers);
                Assert.Equal(want.Count > 0, any);
                // Compares distance and not name, so two colliders at nearly the same distance
                // cannot fail the test.
                if (any) Assert.Equal(want.Min(w => w.distance), nearest.Distance, 3);
            }
        }

        Compare();
        for (int i = 0; i < all.Count; i += 2)
            all[i].Transform.Position += new Vector3(R(-8, 8), R(-2, 2), R(-8, 8));
        Compare();
        // Removes 60 of the 300, some of which the loop above moved, so the last comparison covers
        // removal after movement.
        for (int i = 1; i < all.Count; i += 5) EngineObject.DestroyImmediate(all[i].GameObject);
        Compare();
        // No Rigidbody is added in this test, and the count that Validate returns from the static
        // tree must equal the world's own count after the moves and removals.
        Assert.Equal(PhysicsWorld.Instance.ColliderCount, PhysicsWorld.Instance.StaticTree.Validate());
    }
}
