/*
 * Checks the overlap queries, collider bounds and the search tree behind ray casts. Make places
 * colliders of different kinds at the same 1 m distance from the origin, so one test body can
 * probe them all with a slightly smaller and a slightly larger sphere. Where several hits are
 * expected, names are sorted or only counted, so the tests do not depend on the order of results.
 * None of the objects has a Rigidbody, and no frames are stepped: the queries must see new and
 * changed colliders at once.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;
using PhysicsApi = Hushfire.Engine.Physics;

namespace Hushfire.Engine.Tests.Physics;

public class OverlapTests : PhysicsTest
{
    /// <summary>One collider of each kind, each with its nearest surface point 1 m from the origin along +X.</summary>
    static GameObject Make(string kind)
    {
        switch (kind)
        {
            case "box": return Box("box", new Vector3(1.5f, 0, 0), Vector3.One);
            case "turnedBox":
                // a cube turned 45 degrees about y: its edge points at the origin, 1 m away
                return Box("turnedBox", new Vector3(1 + MathF.Sqrt(0.5f), 0, 0), Vector3.One, Rotation.Euler(0, 45, 0));
            case "sphere": return Sphere("sphere", new Vector3(1.5f, 0, 0), 0.5f);
            case "capsule": return Capsule("capsule", new Vector3(1.25f, 0, 0), 0.25f, 2f); // standing: its side is 1 m away
            case "mesh":
            {
                var go = new GameObject("mesh");
                go.Transform.Position = new Vector3(1.5f, 0, 0);
                go.AddComponent<MeshCollider>().Primitive = PrimitiveShape.Cube;
                return go;
            }
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("turnedBox")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("mesh")]
    public void OverlapSphereFindsAColliderItTouchesAndNotOneJustOutOfReach(string kind)
    {
        var go = Make(kind);
        var collider = go.GetComponent<Collider>()!;
        // The radii lie 2 cm either side of the true distance of 1 m, so a test against a loose
        // bounding box would fail for the turned cube or the capsule.
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 0.98f));
        Assert.False(PhysicsApi.CheckSphere(Vector3.Zero, 0.98f));
        Assert.Equal(new[] { collider }, PhysicsApi.OverlapSphere(Vector3.Zero, 1.02f));
        Assert.True(PhysicsApi.CheckSphere(Vector3.Zero, 1.02f));
        // the closest point is on the surface facing the origin, 1 m away
        Near(new Vector3(1, 0, 0), collider.ClosestPoint(Vector3.Zero), 1e-3f, kind + " closest point");
    }

    [Fact]
    public void OverlapSphereFindsWhatIsInsideItAndWhatItIsInside()
    {
        Sphere("Inner", new Vector3(0.2f, 0, 0), 0.1f);
        Box("Outer", Vector3.Zero, new Vector3(10, 10, 10));
        Box("Far", new Vector3(20, 0, 0), Vector3.One);
        // The surface of Outer is 5 m away, yet the query sphere lies inside its volume, so it
        // counts as an overlap. The near face of Far is at 19.5 m.
        var found = PhysicsApi.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name).OrderBy(n => n);
        Assert.Equal(new[] { "Inner", "Outer" }, found);
    }

    [Fact]
    public void OverlapsHonourMasksTriggersAndDisabledColliders()
    {
        Box("Zone", Vector3.Zero, Vector3.One).GetComponent<Collider>()!.IsTrigger = true;
        Box("Layered", new Vector3(0.5f, 0, 0), Vector3.One, layer: 9);
        var off = Box("Off", new Vector3(-0.5f, 0, 0), Vector3.One);
        off.GetComponent<Collider>()!.Enabled = false;
        Assert.Equal(new[] { "Layered", "Zone" }, PhysicsApi.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name).OrderBy(n => n));
        Assert.Equal(new[] { "Layered" }, PhysicsApi.OverlapSphere(Vector3.Zero, 1f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore).Select(c => c.Name));
        // The mask has one bit per layer. Flipping 1 << 9 leaves all layers but 9, which drops
        // Layered and keeps Zone on layer 0.
        Assert.Equal(new[] { "Zone" }, PhysicsApi.OverlapSphere(Vector3.Zero, 1f, ~(1 << 9)).Select(c => c.Name));
    }

    [Fact]
    public void ATurnedOverlapBoxSeesOnlyWhatItsTurnedShapeCovers()
    {
        // a long thin box along the diagonal
        Sphere("OnDiagonal", new Vector3(3, 0, 3), 0.2f);
        Sphere("OffDiagonal", new Vector3(3, 0, -3), 0.2f);
        var q = Rotation.Euler(0, 45, 0); // local +Z turns towards +X+Z
        // The sizes are half extents. OnDiagonal lies 4.24 m out along local Z, within the reach
        // of 6, while OffDiagonal lies 4.24 m out along local X, where the box reaches 0.5.
        var hits = PhysicsApi.OverlapBox(Vector3.Zero, new Vector3(0.5f, 0.5f, 6f), q);
        Assert.Equal(new[] { "OnDiagonal" }, hits.Select(c => c.Name));
        Assert.True(PhysicsApi.CheckBox(Vector3.Zero, new Vector3(0.5f, 0.5f, 6f), q));
        // The capsule's axis runs through both sphere centres, which shows that OffDiagonal was
        // there to be found.
        Assert.Equal(2, PhysicsApi.OverlapCapsule(new Vector3(3, 0, 3), new Vector3(3, 0, -3), 0.1f).Length);
    }

    [Fact]
    public void BoundsFollowTheTurnedAndScaledShape()
    {
        var box = Box("Crate", new Vector3(1, 2, 3), new Vector3(2, 1, 1), Rotation.Euler(0, 90, 0));
        var b = box.GetComponent<Collider>()!.Bounds;
        Near(new Vector3(1, 2, 3), b.Center, 1e-4f, "centre");
        // A quarter turn about Y swaps the X and Z extents, so 2 x 1 x 1 becomes 1 x 1 x 2 in
        // world axes.
        Near(new Vector3(1, 1, 2), b.Size, 1e-4f, "size");
        var cap = Capsule("Pole", Vector3.Zero, 0.5f, 4f);
        // Scaled on X alone, the capsule still stays round: the larger cross scale widens Z too.
        cap.Transform.LocalScale = new Vector3(2, 1, 1);
        var cb = cap.GetComponent<Collider>()!.Bounds;
        Near(new Vector3(2, 4, 2), cb.Size, 1e-4f, "capsule size"); // radius doubled to 1, height stays 4
    }

    [Fact]
    public void ARayAcrossABigSceneTestsOnlyTheCollidersNearIt()
    {
        // 40 x 40 boxes on a 3 m grid; a ray along one row passes 40 of 1600
        for (int x = 0; x < 40; x++)
            for (int z = 0; z < 40; z++)
                Box($"b{x}_{z}", new Vector3(x * 3, 0, z * 3), Vector3.One);
        // Boxes without a Rigidbody are kept in the static tree, whose LeavesVisited counter grows
        // until it is set back by hand.
        var tree = PhysicsWorld.Instance.StaticTree;
        PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out _); // brings the tree up to date
        // Reset after the warm-up ray, so that its own visits do not count towards the measured
        // one.
        tree.LeavesVisited = 0;
        var hits = PhysicsApi.RaycastAll(new Ray(new Vector3(-5, 0, 30), Vector3.UnitX));
        Assert.Equal(40, hits.Length);
        // All 40 boxes in the row at z = 30 must be visited. The upper bound leaves room for loose
        // node bounds but is far below the 1600 a full scan would take.
        Assert.InRange(tree.LeavesVisited, 40, 120);
        tree.LeavesVisited = 0;
        // The boxes end at y = 0.5, so a ray at y = 10 should be turned away near the root of the
        // tree.
        Assert.Empty(PhysicsApi.RaycastAll(new Ray(new Vector3(-5, 10, 30), Vector3.UnitX)));
        Assert.True(tree.LeavesVisited < 10, $"a ray over everything tested {tree.LeavesVisited} colliders");
    }
}
