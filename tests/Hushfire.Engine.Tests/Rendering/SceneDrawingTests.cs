/*
 * Covers the scene-wide render settings and the components that draw or light a scene: fog,
 * trails, lines, mesh renderers and lights. Most checks set static settings or component values
 * directly, then read back a computed result. Trails and scene settings also need the host, since
 * points are sampled as frames are stepped and settings change when scenes are loaded.
 */
using System.Numerics;
using Xunit;

namespace Hushfire.Engine.Tests.Rendering;

public sealed class SceneDrawingTests : EngineTest
{
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 55f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321f)]
    public void FogGrowsWithDistance(FogMode mode, float distance, float expected)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogStart = 10f;
        RenderSettings.FogEnd = 100f;
        RenderSettings.FogDensity = 0.01f;
        // Linear fog is (55 - 10) / (100 - 10) = 0.5 and stops at 1 beyond the end. Density times
        // distance is 0.01 * 100 = 1, and squaring 1 changes nothing, so both exponential modes
        // give 1 - 1/e = 0.6321.
        Assert.Equal(expected, RenderSettings.FogFactor(distance), 3);
        RenderSettings.Fog = false;
        // With fog off the factor is exactly 0, whatever the mode and distance.
        Assert.Equal(0f, RenderSettings.FogFactor(distance));
    }

    [Fact]
    public void SceneSettingsApplyOnWakeAndResetWhenTheSceneGoes()
    {
        using var content = new ContentFolder();
        content.Write("scenes/Foggy.scene.json",
            """{"objects":[{"name":"Env","components":[{"type":"SceneRenderSettings","Fog":true,"FogColor":"#102030","AmbientColor":[0.1,0.2,0.3],"SkyMode":"Color"}]}]}""");
        content.Write("scenes/Plain.scene.json", """{"objects":[{"name":"Nothing"}]}""");
        Host.LoadScene("Foggy");
        Assert.True(RenderSettings.Fog);
        Assert.Equal(SkyMode.Color, RenderSettings.SkyMode);
        Assert.Equal(0.2f, RenderSettings.AmbientColor.G, 4);
        // This scene has no settings component, so what is read next are the defaults, not values
        // left by the foggy scene.
        Host.LoadScene("Plain");
        Assert.False(RenderSettings.Fog);
        Assert.Equal(SkyMode.Gradient, RenderSettings.SkyMode);
    }

    [Fact]
    public void TrailPointsFollowTheObjectAndExpire()
    {
        var go = new GameObject("Bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.MinVertexDistance = 0.5f;
        // Each step moves the object by 1, more than the minimum distance of 0.5, so every frame
        // leaves a point; the newest is last in the list.
        for (int i = 0; i < 4; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            Host.Step();
        }
        Assert.Equal(4, trail.PositionCount);
        var pts = trail.Points.ToList();
        Assert.Equal(new Vector3(3, 0, 0), pts[^1].position);
        Assert.Equal(0f, pts[^1].age);
        Assert.True(pts[0].age > pts[2].age);

        go.Transform.Position = new Vector3(3.1f, 0, 0); // closer than the minimum distance
        Host.Step();
        Assert.Equal(4, trail.PositionCount);
        trail.Emitting = false;
        // Existing points go on ageing while nothing new is emitted, so these steps must last
        // longer than the trail time of 0.2 seconds.
        Host.Step(10);
        Assert.Equal(0, trail.PositionCount);
        Assert.Empty(trail.Points);
    }

    [Fact]
    public void LinePointsInLocalSpaceFollowTheTransform()
    {
        var go = new GameObject("Laser");
        go.Transform.Position = new Vector3(0, 5, 0);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        Assert.Equal(new[] { new Vector3(0, 5, 0), new Vector3(0, 5, 10) }, line.WorldPositions);
        // Only indices 0 and 1 exist. A wrong index is logged instead of thrown, and the line
        // keeps its points for the bounds check below.
        line.SetPosition(5, Vector3.One);
        Assert.Contains(Logs.Errors, e => e.Contains("no point 5"));
        Assert.Equal(10.1f, line.Bounds.Size.Z, 3); // padded by the width
    }

    [Fact]
    public void RegistryKeepsOnlyEnabledRenderersAndLights()
    {
        var cube = Primitives.CreateObject(PrimitiveType.Cube);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Intensity = 1.2f;
        var dim = new GameObject("Dim").AddComponent<Light>();
        dim.Intensity = 0.3f;
        Assert.Contains(cube.GetComponent<MeshRenderer>(), RenderRegistry.Renderers);
        Assert.Same(sun, Light.Sun);
        // Two ways out of the registry are tried: deactivating the whole object and disabling only
        // the component. With the 1.2 light gone, the 0.3 light becomes the sun.
        cube.SetActive(false);
        sun.Enabled = false;
        Assert.DoesNotContain(cube.GetComponent<MeshRenderer>(), RenderRegistry.Renderers);
        Assert.Same(dim, Light.Sun);
    }
}
