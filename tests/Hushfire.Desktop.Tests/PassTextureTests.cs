/*
 * Checks the depth and depth-normals textures by making them visible. ShootThrough wraps a
 * fragment shader in a ShowPass, adds it to the pipeline for one screenshot and removes it again;
 * the shader writes what it samples as colour, and the test reads pixels back. Picture rows count
 * from the bottom, so a small y is ground and a large y is sky.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Desktop.Tests;

/// <summary>What a pass reads besides the camera's image: the depth and the depth-normals textures.</summary>
public sealed class PassTextureTests : IClassFixture<WindowFixture>
{
    readonly WindowFixture window;

    public PassTextureTests(WindowFixture window)
    {
        this.window = window;
        // Post-processing would alter the colours that carry the sampled values.
        foreach (var s in PostProcessProfile.Shared.Settings) s.Active = false;
    }

    sealed class ShowPass(Material material) : RenderPass
    {
        public override void Execute(RenderContext ctx)
        {
            // The image goes through a temporary copy because a shader must not sample the target
            // it is drawing to.
            var temp = ctx.GetTemporary("_Show", ctx.Width, ctx.Height);
            ctx.Blit(ctx.CameraColor, temp);
            ctx.Blit(temp, ctx.CameraColor, material);
        }
    }

    Picture ShootThrough(string fragment)
    {
        var pass = new ShowPass(new Material(Shader.FromSource("Test/" + Guid.NewGuid().ToString("N"), null, fragment)));
        RenderPipeline.AddPass(pass);
        // The pipeline outlives the test, so the pass is removed even when the shot fails.
        try { return window.Shoot(); }
        finally { RenderPipeline.RemovePass(pass); }
    }

    [DisplayFact]
    public void PassesReadTheCamerasDepthNormalsTexture()
    {
        var cam = Camera.Main!;
        var mode = cam.DepthTextureMode;
        cam.DepthTextureMode |= DepthTextureMode.DepthNormals;
        var pic = ShootThrough("""
            #version 330
            in vec2 uv;
            uniform sampler2D _CameraDepthNormalsTexture;
            out vec4 finalColor;
            void main() { vec4 dn = texture(_CameraDepthNormalsTexture, uv); finalColor = vec4(dn.rg, 0.0, 1.0); }
            """);
        cam.DepthTextureMode = mode;
        // the ground faces up: in view space its normal points up (green high, red in the middle)
        var ground = pic.At(640, 40);
        // With a component n stored as n * 0.5 + 0.5, zero lands near 128 and one at 255.
        Assert.True(ground.g > 220 && Math.Abs(ground.r - 128) < 20, $"ground normal encoded as {ground}");
        // where nothing was drawn the texture holds its clear value
        var sky = pic.At(640, 710);
        Assert.True(Math.Abs(sky.r - 128) < 6 && Math.Abs(sky.g - 128) < 6, $"empty depth-normals {sky}");
    }

    [DisplayFact]
    public void PassesReadTheCamerasDepth()
    {
        // Turns the stored depth back into distance: d = -1 gives the near plane, d = 1 the far
        // plane. Dividing by 40 makes 20 units mid-grey and 40 or more white.
        var pic = ShootThrough("""
            #version 330
            in vec2 uv;
            uniform sampler2D _CameraDepthTexture;
            uniform vec2 _CameraNearFar;
            out vec4 finalColor;
            void main()
            {
                float d = texture(_CameraDepthTexture, uv).r * 2.0 - 1.0;
                float n = _CameraNearFar.x, f = _CameraNearFar.y;
                float linear = 2.0 * n * f / (f + n - d * (f - n));
                finalColor = vec4(vec3(clamp(linear / 40.0, 0.0, 1.0)), 1.0);
            }
            """);
        double near = pic.Brightness(640, 20), mid = pic.Brightness(640, 380), sky = pic.Brightness(640, 710);
        Assert.True(near < mid && mid < sky, $"depth should grow away from the camera: {near:0} < {mid:0} < {sky:0}");
        Assert.True(sky > 250, "the sky lies at the far plane");
    }
}
