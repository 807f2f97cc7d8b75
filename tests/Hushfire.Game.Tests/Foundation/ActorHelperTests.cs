/*
 * Checks the helpers in GlobalFunc that actors use: clearing the action flags of an animator,
 * looking up an animator parameter, and picking a random point on the navigation mesh. NpcAnimator
 * supplies an animator whose flags all start on, so a flag that the reset forgets shows up. The
 * mesh test builds its own small ground and a blocked area and draws points with a seeded
 * generator.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

public class ActorHelperTests : GameTest
{
    /// <summary>
    /// These names must match the animator parameters exactly; a flag added to the reset needs
    /// adding here to be covered.
    /// </summary>
    static readonly string[] Flags =
    {
        "isRunning", "isWalking", "isDead", "isKicking", "isPunching_Left", "isPunching_Right", "isDucking",
        "isEmotionAngry", "isEmotionLaughStand", "isTalkStand", "isTalkStand2", "isTalkStand3", "isTalkStand4",
        "isStrafingWalk", "isChiar", "isChiarSleep", "isLieSleep", "isCrouchWalking", "isStandQuestion",
        "isClean01", "isClean02", "isFindEnemy", "isAttacking", "isStanding",
    };

    static Animator NpcAnimator()
    {
        var controller = new AnimatorController { Name = "Npc" };
        foreach (var f in Flags) controller.Parameters.Add(new AnimatorParameter { Name = f, Type = AnimatorParameterType.Bool, Default = 1 });
        // Two parameters outside the list, with values other than zero, show that the reset leaves
        // the rest alone.
        controller.Parameters.Add(new AnimatorParameter { Name = "isSmoking", Type = AnimatorParameterType.Bool, Default = 1 });
        controller.Parameters.Add(new AnimatorParameter { Name = "speed", Type = AnimatorParameterType.Float, Default = 2.5f });
        controller.Layers.Add(new AnimatorLayer());
        var animator = new GameObject("Npc").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void TheResetTurnsOffEveryActionFlagAndNothingElse()
    {
        var animator = NpcAnimator();
        Assert.All(Flags, f => Assert.True(animator.GetBool(f)));
        GlobalFunc.OnDisableAnimation(animator);
        Assert.All(Flags, f => Assert.False(animator.GetBool(f), f));
        Assert.True(animator.GetBool("isSmoking"));
        Assert.Equal(2.5f, animator.GetFloat("speed"));
        // A null animator must be accepted without an exception.
        GlobalFunc.OnDisableAnimation(null);
    }

    /// <summary>
    /// The match is case-sensitive and on the whole name, and it ignores the type: "speed" is a
    /// float and is still found.
    /// </summary>
    [Theory]
    [InlineData("isWalking", true)]
    [InlineData("speed", true)]
    [InlineData("iswalking", false)]
    [InlineData("isWalk", false)]
    [InlineData("", false)]
    public void ParametersAreFoundByTheirExactName(string flag, bool found) =>
        Assert.Equal(found, GlobalFunc.IsAnimatorParameter(NpcAnimator(), flag));

    [Fact]
    public void RandomPointsLieOnTheWalkableMeshNearTheCentre()
    {
        var ground = new GameObject("Ground");
        ground.Transform.LocalScale = new Vector3(20, 1, 20);
        ground.AddComponent<NavMeshSurface>();
        var blocked = new GameObject("Roof");
        blocked.Transform.LocalPosition = new Vector3(30, 0, 0);
        blocked.AddComponent<NavMeshSurface>().Area = NavMesh.NotWalkableArea;
        // Both surfaces must exist before the build, which makes the mesh from them.
        NavMesh.Build();
        var rng = new Rng(11);
        for (int i = 0; i < 50; i++)
        {
            var p = GlobalFunc.RandomNavmeshLocation(new Vector3(2, 0, -3), 4, rng);
            // The limit is twice the radius of 4 plus a small tolerance. By distance alone z could
            // reach -3 - 8 = -11, so the range checks below are what hold the point on the ground,
            // which ends at -10.
            Assert.True(Vector3.Distance(p, new Vector3(2, 0, -3)) <= 8.01f, p.ToString());
            Assert.InRange(p.X, -10, 10);
            Assert.InRange(p.Z, -10, 10);
            Assert.Equal(0f, p.Y, 2);
        }
        // Zero is the answer when no walkable point is near: first over the blocked area, then far
        // from any mesh.
        Assert.Equal(Vector3.Zero, GlobalFunc.RandomNavmeshLocation(new Vector3(30, 0, 0), 0.2f, rng));
        Assert.Equal(Vector3.Zero, GlobalFunc.RandomNavmeshLocation(new Vector3(100, 0, 100), 3, rng));
    }
}
