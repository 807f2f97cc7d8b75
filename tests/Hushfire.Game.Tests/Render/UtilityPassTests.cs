/*
 * Exercises the blit and depth-normals render features without drawing, by running cameras through
 * RenderPipeline with a recording backend and reading what was allocated, blitted and released.
 * The pass-index theory calls Create directly, while the other tests register features with the
 * pipeline. That registration is static and outlives a test, so each one removes its features in a
 * finally block even when an assertion fails.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Render;

public sealed class UtilityPassTests : GameTest
{
    /// <summary>
    /// The highest pass index is 2, which the clamping rows below rely on; changing the pass count
    /// here changes their expected values.
    /// </summary>
    static Material ThreePasses() =>
        new(Shader.FromSource("ThreePasses", null, "#version 330\n// passes: 3\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n"));

    /// <summary>
    /// With three passes the index is held to -1 through 2, so 5 becomes 2 and -3 becomes -1.
    /// Without a material the upper bound is 1, so 5 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 2)]
    [InlineData(true, 1, 1)]
    [InlineData(true, -1, -1)]
    [InlineData(true, -3, -1)]
    [InlineData(false, 5, 1)]
    [InlineData(false, -3, -1)]
    public void TheBlitPassIndexIsClampedToTheMaterialsPasses(bool withMaterial, int index, int clamped)
    {
        var feature = new BlitFeature();
        feature.settings.blitMaterial = withMaterial ? ThreePasses() : null;
        feature.settings.blitMaterialPassIndex = index;
        // The settings have to be filled in first, because the clamped index is read from the pass
        // that exists after Create.
        feature.Create();
        Assert.Equal(clamped, feature.renderPass!.blitShaderPassIndex);
    }

    [Fact]
    public void TheBlitRedrawsTheCameraImageThroughATemporaryTargetOrDrawsStraightIntoItsTexture()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var recorder = new RecordingRenderBackend();
        var material = ThreePasses();
        var toColor = new BlitFeature { settings = { blitMaterial = material, blitMaterialPassIndex = 1 } };
        var toTexture = new BlitFeature { settings = { blitMaterial = material, destination = BlitFeature.Target.Texture, textureId = "_Sketch" } };
        // With no material this feature must add exactly one warning and no blit, which is why the
        // lists below hold only the work of the other two.
        var without = new BlitFeature();
        var features = new[] { toColor, toTexture, without };
        foreach (var f in features) RenderPipeline.AddFeature(f);
        try
        {
            RenderPipeline.RunCamera(cam, recorder);
            Assert.Equal(new[] { "Missing Blit Material. BlitFeature blit pass will not execute. Check for missing reference in the assigned renderer." }, Logs.Warnings);
            var temp = Assert.Single(recorder.Allocated);
            Assert.Equal("_TemporaryColorTexture", temp.Name);
            Assert.Equal(1, recorder.ReleasedCount);
            // Order matters here. The first feature draws the camera image through the material
            // into the temporary target, then copies it back without a material; the second needs
            // a single blit, and its unset pass index arrives as -1.
            Assert.Collection(recorder.Blits,
                b => Assert.Equal((RenderTargetKind.CameraColor, temp, material, 1), (b.Source.Kind, b.Destination, b.Material, b.Pass)),
                b => Assert.Equal((temp, RenderTargetKind.CameraColor, (Material?)null), (b.Source, b.Destination.Kind, b.Material)),
                b => Assert.Equal((RenderTargetKind.CameraColor, "_Sketch", material, -1), (b.Source.Kind, b.Destination.Name, b.Material, b.Pass)));
        }
        finally
        {
            foreach (var f in features) RenderPipeline.RemoveFeature(f);
        }
    }

    [Fact]
    public void DepthNormalsAreAskedOfTheCamerasThatWantThem()
    {
        var plain = new GameObject("Plain").AddComponent<Camera>();
        var asking = new GameObject("Asking");
        var cam = asking.AddComponent<Camera>();
        // Starting from Depth shows that the component adds its flag to the mode and does not
        // overwrite it.
        cam.DepthTextureMode = DepthTextureMode.Depth;
        asking.AddComponent<DepthNormalCamera>();
        Host.Step();
        Assert.Equal(DepthTextureMode.Depth | DepthTextureMode.DepthNormals, cam.DepthTextureMode);
        Assert.Equal(DepthTextureMode.None, plain.DepthTextureMode);

        var feature = new DepthNormalsFeature();
        RenderPipeline.AddFeature(feature);
        try
        {
            // The plain camera was None a moment ago and has no DepthNormalCamera, so the flag
            // found on it afterwards comes from running the feature.
            RenderPipeline.RunCamera(plain, new RecordingRenderBackend());
            Assert.Equal(DepthTextureMode.DepthNormals, plain.DepthTextureMode);
            Assert.Equal("Hidden/Internal-DepthNormalsTexture", feature.depthNormalsMaterial!.ShaderName);
            Assert.Equal("_CameraDepthNormalsTexture", feature.depthNormalsPass!.destination!.Name);
            Assert.Equal(RenderPassEvent.BeforeOpaques, RenderPipeline.PointOf(feature.depthNormalsPass.Event));
        }
        finally { RenderPipeline.RemoveFeature(feature); }
    }
}
