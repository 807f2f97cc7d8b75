/*
 * Checks masks, filled shapes, pixelated images and world-space canvases by reading pixels from a
 * screenshot of the shared window. Most tests hang their objects under the scene's "Canvas"
 * through Rect, which lets them give positions as screen pixels from the bottom left and probe the
 * picture with the same numbers. What is under test is mostly painted magenta so that Magenta can
 * tell it from the scene. Each test cleans up in a finally block and steps a frame, since the
 * window outlives it.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;
using Image = Hushfire.Engine.UI.Image;

namespace Hushfire.Desktop.Tests;

public sealed class UiMaskTests : IClassFixture<WindowFixture>
{
    readonly WindowFixture window;

    public UiMaskTests(WindowFixture window) => this.window = window;

    /// <summary>A UI rect with its bottom-left corner at a screen point.</summary>
    static GameObject Rect(string name, Transform parent, Vector2 corner, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.EnsureRectTransform();
        // With both anchors and the pivot at zero, the anchored position is the offset from the
        // parent's bottom-left corner to this one's, and SizeDelta is the plain size.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = corner;
        rt.SizeDelta = size;
        return go;
    }

    /// <summary>
    /// Leaves some room on each channel, so small shifts in colour or smoothing do not matter.
    /// </summary>
    static bool Magenta((int r, int g, int b) c) => c.r > 200 && c.b > 200 && c.g < 90;

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACircleMaskShowsItsChildrenInsideTheCircleOrInvertedOnlyOutside(bool inverse)
    {
        var canvas = GameObject.Find("Canvas")!.Transform;
        var holder = Rect("Holder", canvas, new Vector2(500, 300), new Vector2(200, 200));
        var shape = holder.AddComponent<Image>();
        shape.Shape = ImageShape.Circle;
        var mask = holder.AddComponent<Mask>();
        // The circle itself stays undrawn, so magenta can only come from the child, which covers
        // the whole square.
        mask.ShowMaskGraphic = false;
        mask.Inverse = inverse;
        Rect("Paint", holder.Transform, Vector2.Zero, new Vector2(200, 200)).AddComponent<Image>().Color = new Engine.Color(1, 0, 1);
        try
        {
            var pic = window.Shoot();
            // The circle has its centre at (600, 400) and a radius of 100. The second point is
            // about 134 pixels from the centre: outside the circle but still inside the child's
            // square.
            bool centre = Magenta(pic.At(600, 400)), corner = Magenta(pic.At(505, 305));
            Assert.Equal((!inverse, inverse), (centre, corner));
        }
        finally
        {
            EngineObject.Destroy(holder);
            window.Host.Step(1);
        }
    }

    [DisplayFact]
    public void FilledRoundedBarsAndCircleDialsShowOnlyTheirFilledPart()
    {
        var canvas = GameObject.Find("Canvas")!.Transform;
        var bar = Rect("Bar", canvas, new Vector2(300, 300), new Vector2(400, 40)).AddComponent<Image>();
        bar.Shape = ImageShape.RoundedRectangle;
        bar.CornerRadius = 10;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // 30 % of 400 pixels is 120, so the fill ends at x = 420, between the probes at 410 and
        // 430.
        bar.FillAmount = 0.3f;
        bar.Color = new Engine.Color(1, 0, 1);
        var dial = Rect("Dial", canvas, new Vector2(800, 300), new Vector2(200, 200)).AddComponent<Image>();
        dial.Shape = ImageShape.Circle;
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillAmount = 0.25f;
        dial.Color = new Engine.Color(1, 0, 1);
        try
        {
            var pic = window.Shoot();
            // the bar: its left 30 % drawn, with its rounded end at the left; nothing past the fill
            Assert.True(Magenta(pic.At(320, 320)), "inside the fill");
            Assert.True(Magenta(pic.At(410, 320)), "at the fill's end");
            Assert.False(Magenta(pic.At(430, 320)), "past the fill");
            Assert.False(Magenta(pic.At(650, 320)), "far past the fill");
            // The corner's arc is centred on (310, 310) with a radius of 10, and this point is
            // nearly 13 away from it.
            Assert.False(Magenta(pic.At(301, 301)), "the rounded corner");
            // the dial: a quarter from the bottom (origin 0), the rest empty, and nothing outside the circle
            int filled = 0;
            // One point in each quarter, about 57 pixels from the centre at (900, 400), well away
            // from the quarter borders and the rim. Counting them accepts the filled quarter
            // wherever it lies.
            foreach (var (x, y) in new[] { (860, 360), (940, 360), (860, 440), (940, 440) }) if (Magenta(pic.At(x, y))) filled++;
            Assert.Equal(1, filled);
            Assert.False(Magenta(pic.At(803, 303)) || Magenta(pic.At(997, 303)) || Magenta(pic.At(803, 497)) || Magenta(pic.At(997, 497)), "a corner outside the circle");
        }
        finally
        {
            EngineObject.Destroy(bar.GameObject);
            EngineObject.Destroy(dial.GameObject);
            window.Host.Step(1);
        }
    }

    [DisplayFact]
    public void APixelatedImageDrawsInBlocksAndATexturedCircleKeepsItsPicture()
    {
        var canvas = GameObject.Find("Canvas")!.Transform;
        var ramp = new Engine.Texture2D(64, 64);
        var pixels = new Engine.Color[64 * 64];
        // Red rises from 0 to 1 across each row while blue falls from 1 to 0. Green stays at 0.2,
        // about 51 of 255, which the corner check further down uses to recognise the ramp.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Engine.Color(i % 64 / 63f, 0.2f, 1 - i % 64 / 63f);
        ramp.SetPixels(pixels);
        ramp.Apply();
        var sprite = Sprite.Create(ramp, new Engine.Rect(0, 0, 64, 64), new Vector2(0.5f));
        var smooth = Rect("Smooth", canvas, new Vector2(400, 300), new Vector2(256, 64));
        smooth.AddComponent<Image>().Sprite = sprite;
        var blocky = Rect("Blocky", canvas, new Vector2(400, 400), new Vector2(256, 64));
        var blockImage = blocky.AddComponent<Image>();
        blockImage.Sprite = sprite;
        blockImage.Pixelate = 32;
        var round = Rect("Round", canvas, new Vector2(700, 300), new Vector2(128, 128));
        var roundImage = round.AddComponent<Image>();
        roundImage.Sprite = sprite;
        roundImage.Shape = ImageShape.Circle;
        try
        {
            var pic = window.Shoot();
            // Counts the changes of red between neighbours along one screen row. It starts at 401
            // because each pixel is compared with the one to its left, and the images begin at
            // 400.
            int Steps(int y)
            {
                int steps = 0;
                for (int x = 401; x < 655; x++)
                    if (pic.At(x, y).r != pic.At(x - 1, y).r) steps++;
                return steps;
            }
            // a 256-pixel ramp in blocks of 32 pixels changes 7 times
            Assert.InRange(Steps(432), 6, 8);
            // The texture has only 64 columns, which drawn without blending would give at most 63
            // changes, so more than 100 needs smooth filtering between them.
            Assert.True(Steps(332) > 100, $"the smooth ramp changes {Steps(332)} times");
            // the circle shows the ramp (red on the right, blue on the left) and leaves its corners
            var left = pic.At(710, 364);
            var right = pic.At(818, 364);
            Assert.True(left.b > left.r + 80 && right.r > right.b + 80, $"ramp across the circle: {left} .. {right}");
            // About 86 pixels from the centre at (764, 364), beyond the radius of 64. The ramp
            // would show strong blue with green near 51 here.
            var corner = pic.At(703, 303);
            Assert.False(corner.b > 200 && corner.g is > 35 and < 70, $"the circle's corner shows the ramp: {corner}");
        }
        finally
        {
            foreach (var go in new[] { smooth, blocky, round }) EngineObject.Destroy(go);
            window.Host.Step(1);
        }
    }

    [DisplayFact]
    public void AWorldCanvasBehindAWallIsHidden()
    {
        var cam = Camera.Main!;
        var root = new GameObject("Sign");
        // The sign stays inactive until its render mode, place and panel are set, so it is never
        // active half built.
        root.SetActive(false);
        root.EnsureRectTransform();
        root.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        root.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 6;
        root.Transform.Rotation = cam.Transform.Rotation;
        // At this scale the panel's 100 units are one world unit wide.
        root.Transform.LocalScale = new Vector3(0.01f);
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        panel.EnsureRectTransform().SizeDelta = new Vector2(100, 100);
        panel.AddComponent<Image>().Color = new Engine.Color(1, 0, 1);
        root.SetActive(true);
        var wall = Primitives.CreateObject(PrimitiveType.Cube);
        wall.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 3;
        wall.Transform.Rotation = cam.Transform.Rotation;
        // Seen from the camera, 0.25 at distance 3 is as wide as 0.5 at distance 6, so the wall
        // covers the middle and leaves a rim of the sign visible on every side.
        wall.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.1f); // half the sign's width as seen
        try
        {
            var pic = window.Shoot();
            var centre = cam.WorldToScreenPoint(root.Transform.Position);
            Assert.False(Magenta(pic.At((int)centre.X, (int)centre.Y)), "the wall hides the sign's middle");
            // the sign shows round the wall
            Assert.True(pic.Count(0, 0, 1280, 720, Magenta) > 2000);
        }
        finally
        {
            EngineObject.Destroy(root);
            EngineObject.Destroy(wall);
            window.Host.Step(1);
        }
    }
}
