/*
 * Draws textured quads in the window shared through WindowFixture and compares pixels of the
 * screenshot with the colours that went into the texture. Each test places its quad relative to
 * the main camera, shoots, then destroys the quad and steps one frame so that the next test finds
 * the scene without it. Screen positions are worked out through the camera and not written as
 * fixed numbers.
 */
using System.Numerics;
using Hushfire.Engine;
using Raylib_cs;
using Texture2D = Hushfire.Engine.Texture2D;
using Material = Hushfire.Engine.Material;
using Xunit;

namespace Hushfire.Desktop.Tests;

/// <summary>Textures on materials: the right way up and the right way round, from files and from code.</summary>
public sealed class TextureTests : IClassFixture<WindowFixture>
{
    readonly WindowFixture window;

    public TextureTests(WindowFixture window)
    {
        this.window = window;
        // Post-processing would shift the colours on screen, so it is switched off before each
        // test.
        foreach (var s in PostProcessProfile.Shared.Settings) s.Active = false;
    }

    // left half red, right half blue, the top quarter green (as seen, row 0 at the bottom)
    static Engine.Color Pattern(float u, float v) => v > 0.75f ? new(0, 1, 0) : u < 0.5f ? new(1, 0, 0) : new(0, 0, 1);

    /// <summary>
    /// Samples the pattern at pixel centres: column 15 gives u = 0.484 and is red, column 16 gives
    /// 0.516 and is blue. Point filtering keeps those edges sharp.
    /// </summary>
    static Texture2D MadeByCode()
    {
        var t = new Texture2D(32, 32) { FilterMode = FilterMode.Point };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++) t.SetPixel(x, y, Pattern((x + 0.5f) / 32, (y + 0.5f) / 32));
        t.Apply();
        return t;
    }

    static unsafe Texture2D FromFile()
    {
        var img = Raylib.GenImageColor(32, 32, Raylib_cs.Color.White);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // image files store the top row first
                var c = Pattern((x + 0.5f) / 32, 1 - (y + 0.5f) / 32);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255));
            }
        var path = Path.Combine(Path.GetTempPath(), $"pattern{Guid.NewGuid():N}.png");
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        var t = Texture2D.FromFile(path)!;
        Assert.Equal((32, 32), (t.Width, t.Height)); // read from the file's header
        return t;
    }

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void TexturedQuadShowsItsImageUprightAndUnmirrored(bool fromFile)
    {
        var cam = Camera.Main!;
        var quad = Primitives.CreateObject(PrimitiveType.Quad, "Board");
        quad.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 3;
        quad.Transform.Rotation = cam.Transform.Rotation; // the quad faces -Z: towards a camera looking along its +Z
        quad.Transform.LocalScale = new Vector3(1.5f);
        var r = quad.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = new Material("Unlit") { MainTexture = fromFile ? FromFile() : MadeByCode() };
        var pic = window.Shoot();
        // Finds the screen pixel that shows texture point (u, v): the quad spans -0.5 to 0.5 in
        // its own space, so 0.5 is taken off before going to world and then to screen.
        Vector2 At(float u, float v)
        {
            var w = quad.Transform.TransformPoint(new Vector3(u - 0.5f, v - 0.5f, 0));
            var s = cam.WorldToScreenPoint(w);
            return new Vector2(s.X, s.Y);
        }
        // The quad goes before the checks, so a failed one cannot leave it in the shared window.
        // At still reads its transform afterwards.
        EngineObject.Destroy(quad);
        window.Host.Step(1);
        // The points keep clear of the colour borders. A mirrored image would swap red and blue,
        // and one upside down would lose the green at the top.
        foreach (var (u, v) in new[] { (0.25f, 0.4f), (0.75f, 0.4f), (0.5f, 0.9f), (0.1f, 0.1f), (0.9f, 0.1f) })
        {
            var p = At(u, v);
            var (pr, pg, pb) = pic.At((int)p.X, (int)p.Y);
            var want = Pattern(u, v);
            Assert.True(Math.Abs(pr - want.R * 255) < 60 && Math.Abs(pg - want.G * 255) < 60 && Math.Abs(pb - want.B * 255) < 60,
                $"at ({u}, {v}) expected {want}, found {pr},{pg},{pb}");
        }
    }
    [DisplayFact]
    public void AMipmappedTextureShrunkFarBelowItsSizeDrawsItsAverageInsteadOfSpeckles()
    {
        // black and white pixels one apart, drawn some six times smaller than the image: sampled
        // without mipmaps each screen pixel lands on a black or a white one (the ground shimmers)
        const int n = 256;
        var tex = new Texture2D(n, n) { FilterMode = FilterMode.Trilinear };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++) tex.SetPixel(x, y, ((x + y) & 1) == 0 ? new Engine.Color(0, 0, 0) : new Engine.Color(1, 1, 1));
        tex.Apply();
        var cam = Camera.Main!;
        var quad = Primitives.CreateObject(PrimitiveType.Quad, "Far");
        var centre = cam.Transform.Position + cam.Transform.Forward * 3;
        quad.Transform.Position = centre;
        quad.Transform.Rotation = cam.Transform.Rotation;
        // Measures how many pixels one world unit covers at the quad's distance, so that the quad
        // can be made 40 pixels wide whatever the camera's view; 256 / 40 is the 6.4-fold shrink.
        float pxPerMetre = cam.WorldToScreenPoint(centre + cam.Transform.Right).X - cam.WorldToScreenPoint(centre).X;
        float side = 40f / Math.Abs(pxPerMetre);
        quad.Transform.LocalScale = new Vector3(side);
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Unlit") { MainTexture = tex };
        var pic = window.Shoot();
        EngineObject.Destroy(quad);
        window.Host.Step(1);
        var c = cam.WorldToScreenPoint(centre);
        int lo = 255, hi = 0;
        // The quad reaches 20 pixels from its centre, so a reach of 12 keeps its edges and the
        // background out of the range.
        for (int dy = -12; dy <= 12; dy++)
            for (int dx = -12; dx <= 12; dx++)
            {
                var (r, _, _) = pic.At((int)c.X + dx, (int)c.Y + dy);
                lo = Math.Min(lo, r);
                hi = Math.Max(hi, r);
            }
        Assert.True(hi - lo < 40, $"the far checkerboard ranges {lo}..{hi}");
        // An even black or white area would pass the check above, so the level is checked too. The
        // band holds both 128, the plain average, and 188, the average taken in linear light.
        Assert.InRange((lo + hi) / 2, 90, 200);
    }
}
