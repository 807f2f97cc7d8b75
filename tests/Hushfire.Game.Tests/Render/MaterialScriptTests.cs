/*
 * Covers three scripts that turn scene data into what is drawn: height bands on a rock's material,
 * a backdrop that trails the camera, and the up vector of a sky material. Each test builds a small
 * scene, steps the host so the script runs, then reads the material or transform.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Render;

public sealed class MaterialScriptTests : GameTest
{
    [Fact]
    public void AStratumBandsItsBoxFromItsOwnHeightAndOnlyWhenItChanges()
    {
        var go = new GameObject("Cliff");
        go.Transform.Position = new Vector3(3, 10, 0);
        go.Transform.LocalScale = new Vector3(1, 4, 1);
        go.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
        var renderer = go.AddComponent<MeshRenderer>();
        var stratum = go.AddComponent<Stratum>();
        stratum.color02 = new Color(0.5f, 0.4f, 0.3f, 1);
        // at run time, without the copy the editor makes, nothing is written
        Host.Step();
        Assert.Null(stratum.CloneMaterial);

        stratum.baseMaterial = new Material("Unlit") { Name = "Bands" };
        stratum.Validate();
        var copy = stratum.CloneMaterial!;
        Assert.Same(copy, renderer.SharedMaterial);
        Assert.NotSame(stratum.baseMaterial, copy);
        // A unit cube scaled to 4 and centred at height 10 reaches from 10 - 2 to 10 + 2. Scaled
        // to 2 further down, it reaches from 9 to 11.
        Assert.Equal((8f, 12f), (copy.GetFloat("Vector1_F383A69D"), copy.GetFloat("Vector1_B6A77AE7")));
        Assert.Equal((10f, 0.25f, 0.5f, 0.75f), (copy.GetFloat("Vector1_46AEE46D"), copy.GetFloat("Vector1_AEA473F5"), copy.GetFloat("Vector1_97F4A2"), copy.GetFloat("Vector1_DD0FAC7")));
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f, 1), copy.GetColor("Color_9C41E233"));

        Host.Step();
        // Equal versions three frames later show that an unmoved box writes nothing to its
        // material.
        int version = copy.Version;
        Host.Step(3);
        Assert.Equal(version, copy.Version);

        go.Transform.LocalScale = new Vector3(1, 2, 1);
        Host.Step();
        Assert.Equal((9f, 11f), (copy.GetFloat("Vector1_F383A69D"), copy.GetFloat("Vector1_B6A77AE7")));
    }

    /// <summary>
    /// With a width of 20 and a share of 0.5, a camera at 40.5 is 20.25 ahead of the backdrop, past
    /// one width, so the start moves on by 20. At 40 it is exactly 20 ahead, which is not yet past.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(40.5f, 20f)]
    [InlineData(-40.5f, -20f)]
    public void AParallaxBackdropFollowsTheCameraByItsShareAndRepeats(float cameraX, float startAfter)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var back = new GameObject("Hills");
        back.Transform.Position = new Vector3(0, 2, 5);
        back.AddComponent<SpriteRenderer>().Size = new Vector2(20, 6);
        var parallax = back.AddComponent<Parallax>();
        parallax.parallaxEffect = 0.5f;
        // Runs once with the camera still at the origin, before it is moved.
        Host.Step();
        cam.Transform.Position = new Vector3(cameraX, 0, 0);
        Host.StepSeconds(0.1f);
        Assert.Equal(startAfter, parallax.StartPosition);
        // half the camera's way on from the repeat's start, height and depth kept
        Assert.Equal(new Vector3(startAfter + cameraX * 0.5f, 2, 5), back.Transform.Position);
    }

    [Fact]
    public void TheRadialSkyPointsItsUpVectorAlongTheObjectAndZeroWhenOff()
    {
        var sky = new Material("Unlit");
        RenderSettings.Skybox = sky;
        var go = new GameObject("Sky");
        var radial = go.AddComponent<FixedRadialSkybox>();
        Host.Step();
        Assert.Equal(new Vector4(go.Transform.Forward, 0), sky.GetVector("_UpVector"));
        radial.angles = new Vector2(0, 90);
        Host.Step();
        var up = sky.GetVector("_UpVector");
        // Either direction along the object's up axis passes; the tolerance absorbs rounding in
        // the rotation.
        Assert.True(Vector3.Distance(new Vector3(up.X, up.Y, up.Z), -go.Transform.Up) < 1e-4f || Vector3.Distance(new Vector3(up.X, up.Y, up.Z), go.Transform.Up) < 1e-4f);
        radial.Enabled = false;
        // Read without a step: switching the script off must clear the vector at once.
        Assert.Equal(Vector4.Zero, sky.GetVector("_UpVector"));
    }
}
