/*
 * Covers the ordering of raycast hits and the search for the mission target under the centre of
 * the screen. The ray tests lay out a small scene along the Z axis with Build, which places a
 * camera, a GameMode and two actors made by Actor, and then vary what stands in the ray or in
 * ListTarget. A target is found only if the nearest hit belongs to an actor in that list.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

public class HitHelperTests : GameTest
{
    static RaycastHit Hit(BoxCollider c, float d) => new(c, Vector3.Zero, Vector3.UnitZ, d);

    [Fact]
    public void HitsSortNearestFirstAndEqualDistancesCompareEqual()
    {
        var c = new GameObject("C").AddComponent<BoxCollider>();
        // The duplicate 1.5 makes the sort compare equal distances, for which the comparison must
        // return 0 to stay consistent. The sort works in place on the array.
        var hits = new[] { Hit(c, 5), Hit(c, 1.5f), Hit(c, 9), Hit(c, 1.5f), Hit(c, 0) };
        GlobalFunc.SortHitDistance(hits);
        Assert.Equal(new[] { 0f, 1.5f, 1.5f, 5f, 9f }, hits.Select(h => h.Distance));
        Assert.Equal(0, GlobalFunc.CompareHitDistance(Hit(c, 2), Hit(c, 2)));
        Assert.Equal(-1, GlobalFunc.CompareHitDistance(Hit(c, 1), Hit(c, 2)));
        Assert.Equal(1, GlobalFunc.CompareHitDistance(Hit(c, 3), Hit(c, 2)));
        GlobalFunc.SortHitDistance(Array.Empty<RaycastHit>());
    }

    sealed class Scene
    {
        public GameMode Mode = null!;
        public BaseObject Target = null!;
        public BaseObject Bystander = null!;
    }

    /// <summary>
    /// The collider sits on a child, so a hit has to be traced back from "Spine" to the actor that
    /// owns it. The component is disabled so that stepping frames does not run its updates.
    /// </summary>
    static BaseObject Actor(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var actor = go.AddComponent<BaseObject>();
        actor.Enabled = false;
        var body = new GameObject("Spine");
        body.Transform.SetParent(go.Transform, false);
        body.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        return actor;
    }

    static Scene Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        mode.Enabled = false;
        // From the camera at z -10, the target's front face is at -0.5 and the bystander's at 4.5,
        // both on the same ray.
        var s = new Scene { Mode = mode, Target = Actor("Target", Vector3.Zero), Bystander = Actor("Citizen", new Vector3(0, 0, 5)) };
        mode.ListTarget.Add(s.Target);
        return s;
    }

    [Fact]
    public void TheTargetUnderTheScreenCentreIsFound()
    {
        var s = Build();
        Assert.Same(s.Target.GameObject, GlobalFunc.GetRayTargetObject());
    }

    [Fact]
    public void ANearerWallHidesTheTarget()
    {
        Build();
        var wall = new GameObject("Wall");
        // The wall's front face is at z -3.1, well before the target's at -0.5, so it takes the
        // nearest hit.
        wall.Transform.Position = new Vector3(0, 0, -3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        Assert.Null(GlobalFunc.GetRayTargetObject());
    }

    [Fact]
    public void AnActorThatIsNotATargetIsNotPicked()
    {
        var s = Build();
        s.Mode.ListTarget.Clear();
        Assert.Null(GlobalFunc.GetRayTargetObject());
        s.Mode.ListTarget.Add(s.Bystander);
        // the bystander stands behind the target's body: only the nearest hit counts
        Assert.Null(GlobalFunc.GetRayTargetObject());
    }

    [Fact]
    public void WithoutAStageOrACameraThereIsNoTarget()
    {
        Assert.Null(GlobalFunc.GetRayTargetObject());
        var s = Build();
        // The camera stays while the stage goes, so this checks the missing stage by itself.
        // DestroyImmediate is needed because an ordinary Destroy would wait for the next step.
        EngineObject.DestroyImmediate(s.Mode.GameObject);
        Assert.Null(GlobalFunc.GetRayTargetObject());
    }
}
