/*
 * Checks the polygon, amount and size arithmetic of the Image widget, plus the defaults
 * Sprite.Create falls back to. The fill tests set an image up, ask it for its fill polygon in
 * normalised rect space (0 to 1 on both axes), then measure the area and probe single points with
 * a local point-in-polygon test. The sizing tests place an image in a rect of known size and
 * compare the drawn or native size with numbers that follow from the sprite's rect, border and
 * pixels per unit. Canvas, rect and near-equality helpers come from UITest.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Engine.Tests.UI;

public class ImageTests : UITest
{
    /// <summary>
    /// Even-odd test: casts a ray from p towards larger X and flips the answer at each edge it
    /// crosses, so the winding order of the polygon does not matter. j trails i by one and starts
    /// at the last point, which closes the outline. An empty list gives false.
    /// </summary>
    static bool Inside(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // The two strict comparisons differ only when the edge's ends lie on different sides
            // of p.Y, so a.Y and b.Y cannot be equal when the division runs, and a corner shared
            // by two edges is not counted twice.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    // area of the filled part, a point that must be filled and one that must not (normalised rect space)
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, true, 0.3f, 0.3f, 0.1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 1, true, 0.3f, 0.3f, 0.9f, 0.5f, 0.5f, 0.5f)]
    [InlineData(FillMethod.Vertical, 0, true, 0.25f, 0.25f, 0.5f, 0.1f, 0.5f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, true, 0.25f, 0.25f, 0.5f, 0.9f, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 0, true, 0.5f, 0.5f, 0.2f, 0.8f, 0.8f, 0.2f)]
    [InlineData(FillMethod.Radial90, 0, false, 0.5f, 0.5f, 0.8f, 0.2f, 0.2f, 0.8f)]
    [InlineData(FillMethod.Radial90, 0, true, 1 / 3f, 0.28867513f, 0.1f, 0.9f, 0.7f, 0.9f)]
    [InlineData(FillMethod.Radial90, 2, true, 0.5f, 0.5f, 0.8f, 0.2f, 0.2f, 0.8f)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, 0.5f, 0.2f, 0.5f, 0.8f, 0.5f)]
    [InlineData(FillMethod.Radial180, 0, false, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f, 0.5f)]
    [InlineData(FillMethod.Radial180, 2, true, 0.5f, 0.5f, 0.8f, 0.5f, 0.2f, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, 0.25f, 0.25f, 0.25f, 0.75f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, false, 0.25f, 0.25f, 0.75f, 0.25f, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, 0.5f, 0.25f, 0.75f, 0.75f, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, true, 0.75f, 0.75f, 0.75f, 0.25f, 0.25f, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, true, 1 / 12f, 0.072168784f, 0.4f, 0.05f, 0.1f, 0.05f)]
    [InlineData(FillMethod.Radial360, 1, true, 1f, 1f, 0.01f, 0.99f, -1f, -1f)]
    public void Fill_geometry_covers_the_right_part(FillMethod method, int origin, bool clockwise, float amount, float area,
        float inX, float inY, float outX, float outY)
    {
        var canvas = MakeCanvas();
        var image = Add<Image>(At(canvas, "Fill", 0, 0, 100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        var poly = new List<Vector2>();
        image.GetFillPolygon(poly);

        // Areas are fractions of the whole rect. A third of Radial90 is a 30 degree wedge from a
        // corner: a triangle with legs 1 and tan 30 = 0.577, so 0.2887. A twelfth of Radial360 is
        // also 30 degrees, but from the centre, with legs 0.5 and 0.2887, so 0.0722.
        AssertNear(area, ImageFill.Area(poly), 1e-4f);
        Assert.True(Inside(poly, new Vector2(inX, inY)), $"({inX}, {inY}) should be filled");
        Assert.False(Inside(poly, new Vector2(outX, outY)), $"({outX}, {outY}) should not be filled");
        // Corners may not leave the unit square, even for a wedge whose ray would run past it. The
        // full fill leaves no unfilled point inside, which is why its outside probe is (-1, -1).
        Assert.All(poly, p => Assert.True(p.X is >= 0 and <= 1 && p.Y is >= 0 and <= 1));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.42f, 0.42f)]
    public void Fill_amount_stays_in_range(float set, float expected)
    {
        // NaN has its own case because an ordinary clamp passes it through; the property has to
        // turn it into 0.
        var image = Add<Image>(At(MakeCanvas(), "I", 0, 0, 10, 10));
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void An_empty_fill_has_no_polygon_and_a_simple_image_the_whole_rect()
    {
        var image = Add<Image>(At(MakeCanvas(), "I", 0, 0, 10, 10));
        var poly = new List<Vector2>();
        // The amount is set to 0 while the image still has its default type, which ignores it and
        // yields the four corners. Only after the switch to Filled does the same 0 mean no
        // polygon.
        image.FillAmount = 0;
        Assert.Equal(4, image.GetFillPolygon(poly));
        AssertNear(1, ImageFill.Area(poly));
        image.Type = ImageType.Filled;
        Assert.Equal(0, image.GetFillPolygon(poly));
    }

    [Theory]
    [InlineData(200, 100, 100, 100, 0, 25, 100, 50)]
    [InlineData(100, 200, 100, 100, 25, 0, 50, 100)]
    [InlineData(100, 100, 200, 100, 50, 0, 100, 100)]
    public void Preserve_aspect_narrows_the_drawn_rect(float spriteW, float spriteH, float rectW, float rectH, float x, float y, float w, float h)
    {
        // The sprite is scaled by the smaller of the two ratios. For 200 by 100 in a 100 by 100
        // rect that is min(0.5, 1) = 0.5, giving 100 by 50; the 50 left over in height is split by
        // the 0.5 pivot, so y is 25.
        var canvas = MakeCanvas();
        var rt = MakeRect(canvas, "I", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(rectW, rectH));
        var image = Add<Image>(rt);
        image.Sprite = new Sprite { Rect = new Rect(0, 0, spriteW, spriteH) };
        image.PreserveAspect = true;
        var r = image.GetDrawRect();
        // measured from the rect's lower left corner; the pivot in the middle centres the narrowed rect
        AssertRect(new Rect(x, y, w, h), r with { X = r.X - rt.Rect.X, Y = r.Y - rt.Rect.Y });
    }

    [Fact]
    public void Native_size_and_slice_minimum_follow_the_pixels_per_unit()
    {
        var canvas = MakeCanvas();
        canvas.GameObject.AddComponent<CanvasScaler>().ReferencePixelsPerUnit = 100;
        var rt = At(canvas, "I", 0, 0, 10, 10);
        var image = Add<Image>(rt);
        // One sprite pixel is 100 / 200 = 0.5 units here. The native size is therefore 64 by 32
        // halved, and the slice minimum is the two opposite borders added and halved: (8 + 8) / 2
        // = 8 wide and (4 + 4) / 2 = 4 high.
        image.Sprite = new Sprite { Rect = new Rect(0, 0, 64, 32), PixelsPerUnit = 200, Border = new Vector4(8, 4, 8, 4) };
        image.Type = ImageType.Sliced;
        image.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), rt.Rect.Size);
        Assert.Equal(8f, image.MinWidth);
        Assert.Equal(4f, image.MinHeight);
    }

    [Fact]
    public void A_sprite_made_from_a_code_texture_covers_the_whole_texture()
    {
        var texture = new Texture2D(4, 2);
        // A default rect has no size and is taken to mean the whole texture, here 4 by 2. An
        // explicit rect is kept, and a pixels-per-unit value below zero falls back to 100.
        var sprite = Sprite.Create(texture, default, new Vector2(0.5f, 0.5f));
        Assert.Equal(new Vector2(4, 2), sprite.Size);
        Assert.Same(texture, sprite.TextureAsset);
        var part = Sprite.Create(texture, new Rect(1, 0, 2, 2), Vector2.Zero, pixelsPerUnit: -5);
        Assert.Equal(new Vector2(2, 2), part.Size);
        Assert.Equal(100, part.PixelsPerUnit);
    }
}
