/*
 * Checks the transform tree: placement through parents, lookups, messages, survival across scene
 * loads and change notices. Child builds most of the trees by attaching a new object with its
 * local placement kept, and AssertNear compares positions with a small tolerance. The later tests
 * depend on the order of reads and moves, because PlacementChanged is raised again only after the
 * transform has been read since the last notice. Adding or dropping a read there changes the
 * expected counts.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Core;

public class HierarchyTests : EngineTest
{
    sealed class Listener : Behaviour
    {
        public readonly List<object?> Heard = new();
        /// <summary>
        /// Private and never called directly: BroadcastMessage finds it by name.
        /// </summary>
        void Alarm(object? arg) => Heard.Add(arg);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // With false the new object keeps its local values, so it starts exactly at its parent.
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void WorldPlacementFollowsTheParentAndConvertsBothWays()
    {
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0); // forward turns to +X
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Child(parent, "C");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Local (0,0,1) is scaled to (0,0,2), turned to (2,0,0) and added to (10,0,0).
        // InverseTransformPoint undoes these steps in reverse, back to (0,0,1).
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        AssertNear(new Vector3(0, 0, 1), parent.Transform.TransformDirection(new Vector3(-1, 0, 0))); // facing +X, left is +Z

        // reparenting keeps the world placement unless told otherwise
        var other = new GameObject("O");
        child.Transform.SetParent(other.Transform, true);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        // Under the unmoved "O" the local position had become (12,0,0). Kept under P, it scales to
        // (24,0,0), turns to (0,0,-24) and shifts by 10 on X.
        child.Transform.SetParent(parent.Transform, false);
        AssertNear(new Vector3(10, 0, -24), child.Transform.Position); // local (12,0,0) kept, scaled 2 and turned
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithYawClockwiseFromAbove()
    {
        var eye = new GameObject("Eye");
        eye.Transform.LookAt(new Vector3(5, 0, 0));
        AssertNear(Vector3.UnitX, eye.Transform.Forward);
        Assert.Equal(90f, eye.Transform.EulerAngles.Y, 3);
        // Five down and five forward make a pitch of 45 degrees.
        eye.Transform.LookAt(new Vector3(0, -5, 5));
        Assert.Equal(45f, eye.Transform.EulerAngles.X, 3); // positive pitch looks down
    }

    [Fact]
    public void FindsByPathNameTagAndTypeAndKeepsSiblingOrder()
    {
        var root = new GameObject("Root");
        var a = Child(root, "A");
        var b = Child(root, "B");
        var deep = Child(b, "Deep");
        deep.Tag = "Exit";
        var listener = deep.AddComponent<Listener>();

        // Transform.Find takes a path below the transform, while GameObject.Find takes a full path
        // from the root or a bare name at any depth.
        Assert.Same(deep.Transform, root.Transform.Find("B/Deep"));
        Assert.Same(deep, GameObject.Find("Root/B/Deep"));
        Assert.Same(deep, GameObject.Find("Deep"));
        Assert.Same(deep, GameObject.FindWithTag("Exit"));
        Assert.Same(listener, EngineObject.FindObjectOfType<Listener>());
        Assert.Same(listener, root.GetComponentInChildren<Listener>());
        // The search upwards starts at the object itself, so it finds Deep's own transform and not
        // B's.
        Assert.Same(listener.Transform, deep.GetComponentInParent<Transform>());

        b.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "B", "A" }, root.Transform.Children.Select(c => c.GameObject.Name));

        // Only B is switched off, yet Deep below it drops out of the default searches too.
        b.SetActive(false);
        Assert.Null(GameObject.Find("Deep"));
        Assert.Null(EngineObject.FindObjectOfType<Listener>());
        Assert.Same(listener, EngineObject.FindObjectOfType<Listener>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Listener>());
        Assert.Same(listener, root.GetComponentInChildren<Listener>(includeInactive: true));
        Assert.Same(deep.Transform, root.Transform.Find("B/Deep")); // path lookup sees inactive objects
    }

    [Fact]
    public void BroadcastReachesActiveDescendantsOnly()
    {
        var root = new GameObject("Root");
        var on = Child(root, "On").AddComponent<Listener>();
        var offObj = Child(root, "Off");
        var off = offObj.AddComponent<Listener>();
        offObj.SetActive(false);
        root.BroadcastMessage("Alarm", 7);
        Assert.Equal(new object?[] { 7 }, on.Heard);
        Assert.Empty(off.Heard);
        // A message without a receiver must pass without an exception.
        root.BroadcastMessage("NobodyListens");
    }

    [Fact]
    public void SurvivorsAndHideFlagsAreKeptAcrossLoads()
    {
        var keep = new GameObject("Keep") { HideFlags = HideFlags.HideAndDontSave };
        EngineObject.DontDestroyOnLoad(keep);
        var drop = new GameObject("Drop");
        // The request is carried out by the next step; both objects exist until then.
        SceneManager.LoadScene("Other");
        Host.Step();
        Assert.True(keep.IsAlive());
        Assert.Equal(HideFlags.HideAndDontSave, keep.HideFlags);
        Assert.False(drop.IsAlive());
    }

    [Fact]
    public void ADescendantHearsOfEveryMoveAboveItOnceItWasLookedAt()
    {
        var root = new GameObject("Root");
        var mid = Child(root, "Mid");
        var leaf = Child(mid, "Leaf");
        int heard = 0;
        leaf.Transform.PlacementChanged += () => heard++;

        // Reading the version arms the notice. The first move below uses it up, so the second
        // stays silent and the count is 1, not 2.
        int v0 = leaf.Transform.Version;
        root.Transform.Position = new Vector3(1, 0, 0);
        mid.Transform.LocalPosition = new Vector3(0, 1, 0); // nobody looked at the leaf in between: old news
        Assert.Equal(1, heard);
        int v1 = leaf.Transform.Version;
        Assert.True(v1 > v0);

        // its version was read: the next move above it is news again, and again after a placement read
        root.Transform.Position = new Vector3(2, 0, 0);
        Assert.Equal(2, heard);
        Assert.True(leaf.Transform.Version > v1);
        AssertNear(new Vector3(2, 1, 0), leaf.Transform.Position);
        mid.Transform.LocalPosition = new Vector3(0, 2, 0);
        Assert.Equal(3, heard);
        AssertNear(new Vector3(2, 2, 0), leaf.Transform.Position);

        // a read of the middle one alone is not a read of the leaf, whose last move nobody has seen
        int v3 = leaf.Transform.Version;
        mid.Transform.LocalPosition = new Vector3(0, 3, 0);
        _ = mid.Transform.Version;
        // The leaf was last read at v3 and has been told of one move since, so this one adds
        // nothing to the count. Its version and position must be current all the same.
        root.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(4, heard);
        Assert.True(leaf.Transform.Version > v3);
        AssertNear(new Vector3(3, 3, 0), leaf.Transform.Position);

        // a leaf moved onto a new parent that had moved unseen hears of it
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(0, 0, 5);
        leaf.Transform.SetParent(other.Transform, false);
        Assert.Equal(5, heard);
        // The leaf has not been read since it changed parent, so no count is checked here, just
        // that its position is up to date.
        other.Transform.Position = new Vector3(0, 0, 6);
        AssertNear(new Vector3(0, 0, 6), leaf.Transform.Position);
    }

    [Fact]
    public void AMoveReachesExactlyTheChildrenThereAreAfterEveryChangeToTheList()
    {
        var parent = new GameObject("P");
        var a = Child(parent, "A");
        var b = Child(parent, "B");
        a.Transform.LocalPosition = new Vector3(1, 0, 0);
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        int step = 0;

        // Moves the parent to a new place each call, x = 10, 20, 30 and so on, so that no move is
        // a repeat. The child count catches a missing or left-over entry; the order of the
        // arguments is not checked.
        void MoveAndCheck(params GameObject[] children)
        {
            var at = new Vector3(++step * 10, 0, 0);
            foreach (var c in children) _ = c.Transform.Position; // looked at, so the move is news to each
            parent.Transform.Position = at;
            Assert.Equal(children.Length, parent.Transform.ChildCount);
            // The parent is neither turned nor scaled, so world position is its position plus the
            // local one.
            foreach (var c in children) AssertNear(at + c.Transform.LocalPosition, c.Transform.Position);
        }

        MoveAndCheck(a, b);
        var c = Child(parent, "C"); // joins after the list was walked
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        MoveAndCheck(a, b, c);

        // one that leaves hears nothing more of its old parent
        int heardByB = 0;
        b.Transform.PlacementChanged += () => heardByB++;
        b.Transform.SetParent(null, true);
        var bAt = b.Transform.Position;
        // Leaving the parent may itself raise the event. The read above arms the notice again, and
        // the count restarts so that just moves of the old parent could show.
        heardByB = 0;
        MoveAndCheck(a, c);
        Assert.Equal(0, heardByB);
        AssertNear(bAt, b.Transform.Position);

        c.Transform.SetAsFirstSibling();
        MoveAndCheck(c, a);
        var copy = EngineObject.Instantiate(a, parent.Transform);
        MoveAndCheck(c, a, copy);
        // Takes effect at once, so the next check expects two children with no frame in between.
        EngineObject.DestroyImmediate(a);
        MoveAndCheck(c, copy);
    }

    /// <summary>
    /// The tolerance absorbs rounding from the rotations.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
