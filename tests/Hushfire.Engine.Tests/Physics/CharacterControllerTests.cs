/*
 * Drives a CharacterController through small scenes built with the PhysicsTest helpers and checks
 * where it ends up. Some tests call Move in a plain loop and read the position straight after,
 * with no engine frame between. The gravity test pairs SimpleMove with Host.Step, because falling
 * needs game time to pass. Expected positions follow from box faces, the 0.3 m radius and the
 * summed moves, with small margins for contact slack.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Physics;

public class CharacterControllerTests : PhysicsTest
{
    /// <summary>A 1.8 m controller standing with its feet at the given point.</summary>
    static CharacterController Walker(Vector3 feet)
    {
        var go = new GameObject("Walker");
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        // Half the height, so the capsule's lowest point sits at the object's position and that
        // position can be read as the feet.
        cc.Center = new Vector3(0, 0.9f, 0);
        cc.Height = 1.8f;
        cc.Radius = 0.3f;
        return cc;
    }

    [Fact]
    public void AMoveIntoAWallStopsAtItAndSlidesAlongIt()
    {
        Ground();
        Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        var cc = Walker(Vector3.Zero);
        var probe = cc.GameObject.AddComponent<PhysicsProbe>();
        // Unhindered, 30 moves would cover 3 m along both axes. The wall stops X at about 1.5 -
        // 0.3 = 1.2, while Z keeps nearly its full 3 m.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0.1f, 0, 0.1f));
        var p = cc.Transform.Position;
        Assert.InRange(p.X, 1.1f, 1.21f); // the wall's face is at 1.5, the radius 0.3
        Assert.InRange(p.Z, 2.5f, 3.01f); // the sideways half of the move goes on
        Assert.Equal(0f, p.Y, 2);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        var hit = probe.ControllerHits.First(h => h.Collider.Name == "Wall");
        Near(-Vector3.UnitX, hit.Normal, 0.05f, "wall normal");
        Assert.Same(cc, hit.Controller);
    }

    [Fact]
    public void GravityMovesLandOnTheGroundAndCountAsGrounded()
    {
        Ground();
        var cc = Walker(new Vector3(0, 2, 0));
        Assert.False(cc.IsGrounded);
        for (int i = 0; i < 60 && !cc.IsGrounded; i++)
        {
            cc.SimpleMove(Vector3.Zero);
            Host.Step();
        }
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.02f);
        // walking off the edge of the ground it falls again
        for (int i = 0; i < 90; i++) { cc.SimpleMove(new Vector3(10, 0, 0)); Host.Step(); }
        // The ground ends at x = 20, so 90 frames at 10 m/s, about 30 m, carry the walker well
        // past it.
        Assert.False(cc.IsGrounded);
        Assert.True(cc.Transform.Position.Y < -1f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void ALowStepIsClimbedAndAHighOneIsNot(float stepHeight, bool climbs)
    {
        Ground();
        // The step spans x = 1 to 4, so a blocked walker stops near 1 - 0.3 = 0.7. The small
        // downward part of the moves keeps a climber on the top face.
        Box("Step", new Vector3(2.5f, stepHeight / 2, 0), new Vector3(3, stepHeight, 4));
        var cc = Walker(Vector3.Zero);
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0.1f, -0.05f, 0));
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 2f, $"stopped at {p}");
            Assert.Equal(stepHeight, p.Y, 1);
        }
        else
        {
            Assert.True(p.X < 0.71f, $"went through to {p}");
            Assert.Equal(0f, p.Y, 1);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(65f, false)]
    public void SlopesWithinTheLimitAreWalkedUpAndSteeperOnesAreNot(float degrees, bool walks)
    {
        Ground();
        // a ramp rising towards +X from x = 1
        float len = 6f;
        var ramp = Box("Ramp", Vector3.Zero, new Vector3(len, 0.2f, 4), Rotation.Euler(0, 0, degrees));
        var dir = Vector3.Transform(Vector3.UnitX, Rotation.Euler(0, 0, degrees));
        // Half the length along the slope and half the thickness below it puts the low end of the
        // top face exactly at (1, 0, 0), flush with the ground.
        ramp.Transform.Position = new Vector3(1, 0, 0) + dir * (len / 2) - Vector3.Transform(Vector3.UnitY, Rotation.Euler(0, 0, degrees)) * 0.1f;
        var cc = Walker(Vector3.Zero);
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0.08f, -0.02f, 0));
        var y = cc.Transform.Position.Y;
        if (walks) Assert.True(y > 1f, $"only rose to {y}");
        else Assert.True(y < 0.35f, $"climbed to {y}");
    }

    [Fact]
    public void AControllerIsACollider()
    {
        var cc = Walker(Vector3.Zero);
        Assert.True(Hushfire.Engine.Physics.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var hit));
        Assert.Same(cc, hit.Collider);
        Assert.Equal(4.7f, hit.Distance, 3);
        // A move that is not a number must be dropped whole: no flags, and a position that is
        // still usable.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(float.NaN, 0, 0)));
        Assert.Equal(Vector3.Zero, cc.Transform.Position);
    }
}
