using System.Numerics;

namespace Hushfire.Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, whether pointer rays stop on it, the shader effect
/// flags, and the runtime tint and alpha that transitions and fades use on top of the colour.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Serialized] Color color = Color.White;
    [Serialized] bool raycastTarget = true;
    [Serialized] bool greyscale;
    [Serialized] float pixelate;
    [Serialized] Material? material;

    Canvas? canvas;
    int canvasVersion = -1, canvasTransformVersion = -1;

    public Color Color { get => color; set => color = value; }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha { get => color.A; set => color = color with { A = value }; }

    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>Draws the graphic in shades of grey.</summary>
    public bool Greyscale { get => greyscale; set => greyscale = value; }

    /// <summary>The material the graphic draws with; null draws the default UI look. A material's
    /// "_EffectAmount" (0 to 1) greys the graphic by that much.</summary>
    public Material? Material { get => material; set => material = value; }

    /// <summary>How grey the graphic is drawn, 0 (colour) to 1.</summary>
    public float GreyAmount => greyscale ? 1f : material is { } m && m.Floats.TryGetValue("_EffectAmount", out var a) ? Math.Clamp(a, 0f, 1f) : 0f;

    /// <summary>Block size in screen pixels for a pixelated look; 0 or less draws normally.</summary>
    public float Pixelate { get => pixelate; set => pixelate = value; }

    /// <summary>Multiplied into the colour when drawn (button transitions); not saved.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Multiplied into the alpha when drawn (toggle marks, code fades); not saved.</summary>
    public float RendererAlpha { get; set; } = 1f;

    public RectTransform RectTransform => Transform as RectTransform ?? GameObject.EnsureRectTransform();

    /// <summary>The nearest enabled canvas on or above the graphic.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (canvasVersion == UISystem.CanvasVersion && canvasTransformVersion == Transform.Version && canvas.IsAlive()) return canvas;
            canvas = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) { canvas = c; break; }
            canvasVersion = UISystem.CanvasVersion;
            canvasTransformVersion = Transform.Version;
            return canvas;
        }
    }

    /// <summary>The colour to draw with: colour, tint, renderer alpha and the groups' alpha.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = color * TintColor;
        return c with { A = MathEx.Clamp01(c.A * RendererAlpha * groupAlpha) };
    }

    /// <summary>The enabled outline and shadow effects on this object, in component order.</summary>
    public void GetEffects(List<Shadow> into)
    {
        into.Clear();
        foreach (var c in GameObject.ComponentsInternal)
            if (c is Shadow s && s.IsActiveAndEnabled) into.Add(s);
    }

    /// <summary>Whether a screen point on the rect counts as a hit (shapes refine it).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    protected override void Awake()
    {
        GameObject.EnsureRectTransform();
        UISystem.Ensure();
    }
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Fill origins: Horizontal Left 0, Right 1; Vertical Bottom 0, Top 1; Radial90 BottomLeft 0,
/// TopLeft 1, TopRight 2, BottomRight 3; Radial180 Bottom 0, Left 1, Top 2, Right 3; Radial360 Bottom 0,
/// Right 1, Top 2, Left 3.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>Shapes an image draws procedurally (with or without a sprite inside them).</summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle }

/// <summary>A sprite or a plain colour: simple, nine-sliced or filled, in a rectangle, rounded rectangle or ellipse.</summary>
public class Image : Graphic, ILayoutElement
{
    [Serialized] Sprite? sprite;
    [Serialized] ImageType imageType; // content writes "imageType": "type" names the component
    [Serialized] FillMethod fillMethod = FillMethod.Radial360;
    [Serialized] int fillOrigin;
    [Serialized] float fillAmount = 1f;
    [Serialized] bool fillClockwise = true;
    [Serialized] bool fillCenter = true;
    [Serialized] bool preserveAspect;
    [Serialized] ImageShape shape;
    [Serialized] float cornerRadius;
    [Serialized] float pixelsPerUnitMultiplier = 1f;
    int layoutVersion;

    public Sprite? Sprite { get => sprite; set { if (sprite != value) { sprite = value; layoutVersion++; } } }
    public ImageType Type { get => imageType; set { if (imageType != value) { imageType = value; layoutVersion++; } } }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0 : MathEx.Clamp01(value); }

    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>For sliced images: whether the centre slice is drawn.</summary>
    public bool FillCenter { get => fillCenter; set => fillCenter = value; }

    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }
    public ImageShape Shape { get => shape; set => shape = value; }

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get => cornerRadius; set => cornerRadius = Math.Max(0, value); }

    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set { pixelsPerUnitMultiplier = value; layoutVersion++; } }

    /// <summary>Canvas units per sprite pixel: the reference pixels per unit over the sprite's, over the multiplier.
    /// Nine-slice borders draw at border pixels times this.</summary>
    public float CanvasUnitsPerPixel
    {
        get
        {
            float spritePpu = sprite?.PixelsPerUnit ?? 100f;
            float refPpu = Canvas?.GetComponent<CanvasScaler>()?.ReferencePixelsPerUnit ?? 100f;
            float m = pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f;
            return spritePpu > 0 ? refPpu / (spritePpu * m) : 1f;
        }
    }

    /// <summary>The rectangle drawn, in local space: the rect, narrowed to the sprite's aspect when asked.</summary>
    public Rect GetDrawRect()
    {
        var r = RectTransform.Rect;
        if (!preserveAspect || sprite is null || imageType == ImageType.Sliced) return r;
        var s = sprite.Size;
        if (s.X <= 0 || s.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float spriteRatio = s.X / s.Y, rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// The visible region as a polygon in the draw rect's normalised space (0..1 on both axes, origin
    /// bottom left): the full rect unless filled; for radial fills a fan whose first point is the centre.
    /// Returns the number of points (0 when nothing shows).
    /// </summary>
    public int GetFillPolygon(List<Vector2> points) =>
        ImageFill.Polygon(imageType == ImageType.Filled ? fillMethod : null, fillOrigin, fillAmount, fillClockwise, points);

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (shape == ImageShape.Rectangle) return true;
        var p = RectTransform.WorldToLocal(screenPoint);
        var r = GetDrawRect();
        return ShapeContains(shape, r, cornerRadius, p);
    }

    /// <summary>Whether a local point lies inside a shape drawn in a rect.</summary>
    public static bool ShapeContains(ImageShape shape, Rect r, float radius, Vector2 p)
    {
        if (r.Width <= 0 || r.Height <= 0) return false;
        switch (shape)
        {
            case ImageShape.Circle:
            {
                var c = r.Center;
                float dx = (p.X - c.X) / (r.Width / 2), dy = (p.Y - c.Y) / (r.Height / 2);
                return dx * dx + dy * dy <= 1f;
            }
            case ImageShape.RoundedRectangle:
            {
                if (!r.Contains(p)) return false;
                float rad = Math.Min(radius, Math.Min(r.Width, r.Height) / 2);
                float cx = Math.Clamp(p.X, r.X + rad, r.XMax - rad);
                float cy = Math.Clamp(p.Y, r.Y + rad, r.YMax - rad);
                float ddx = p.X - cx, ddy = p.Y - cy;
                return ddx * ddx + ddy * ddy <= rad * rad + 1e-4f;
            }
            default:
                return r.Contains(p);
        }
    }

    // ---- layout input -----------------------------------------------------------------------

    Vector2 NativeSize => sprite is null ? Vector2.Zero : sprite.Size * CanvasUnitsPerPixel;

    public float MinWidth => imageType == ImageType.Sliced && sprite != null ? (sprite.Border.X + sprite.Border.Z) * CanvasUnitsPerPixel : 0;
    public float MinHeight => imageType == ImageType.Sliced && sprite != null ? (sprite.Border.Y + sprite.Border.W) * CanvasUnitsPerPixel : 0;
    public float PreferredWidth => NativeSize.X;
    public float PreferredHeight => NativeSize.Y;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public int LayoutInputVersion => layoutVersion;

    /// <summary>Sizes the rect to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        var s = NativeSize;
        if (s.X <= 0 || s.Y <= 0) return;
        RectTransform.SetSizeWithCurrentAnchors(0, s.X);
        RectTransform.SetSizeWithCurrentAnchors(1, s.Y);
    }
}

/// <summary>Shows a texture or a render texture as it is, with a UV rectangle.</summary>
public class RawImage : Graphic
{
    [Serialized] string? texture;
    [Serialized] Rect uvRect = new(0, 0, 1, 1);

    /// <summary>Resource path of an image file (the desktop host loads it).</summary>
    public string? TexturePath { get => texture; set => texture = value; }

    /// <summary>A texture or render texture made by code; drawn in place of <see cref="TexturePath"/>.</summary>
    public Texture? Texture { get; set; }

    public Rect UVRect { get => uvRect; set => uvRect = value; }
}

/// <summary>The geometry of filled images.</summary>
public static class ImageFill
{
    static readonly Vector2[] corners = { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };

    /// <summary>See <see cref="Image.GetFillPolygon"/>; a null method is the whole rect.</summary>
    public static int Polygon(FillMethod? method, int origin, float amount, bool clockwise, List<Vector2> points)
    {
        points.Clear();
        if (method is null)
        {
            points.AddRange(corners);
            return 4;
        }
        float a = float.IsNaN(amount) ? 0 : MathEx.Clamp01(amount);
        if (a <= 0) return 0;
        switch (method.Value)
        {
            case FillMethod.Horizontal:
                return Quad(points, (origin & 1) == 0 ? 0 : 1 - a, 0, (origin & 1) == 0 ? a : 1, 1);
            case FillMethod.Vertical:
                return Quad(points, 0, (origin & 1) == 0 ? 0 : 1 - a, 1, (origin & 1) == 0 ? a : 1);
        }
        Vector2 centre;
        float lo, range;
        int o = ((origin % 4) + 4) % 4;
        switch (method.Value)
        {
            case FillMethod.Radial90:
                centre = corners[o];
                lo = o switch { 0 => 0, 1 => -90, 2 => -180, _ => 90 };
                range = 90;
                break;
            case FillMethod.Radial180:
                centre = o switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                lo = o switch { 0 => 0, 1 => -90, 2 => -180, _ => 90 };
                range = 180;
                break;
            default:
                centre = new(0.5f, 0.5f);
                lo = o switch { 0 => -90, 1 => 0, 2 => 90, _ => 180 };
                range = 360;
                break;
        }
        float dir = clockwise ? -1 : 1;
        float start = range >= 360 ? lo : clockwise ? lo + range : lo;
        float sweep = a * range;
        points.Add(centre);
        points.Add(Boundary(centre, start));
        Span<(float rel, int index)> found = stackalloc (float, int)[4];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            if (d.LengthSquared() < 1e-10f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * MathEx.Rad2Deg;
            float rel = ((ang - start) * dir % 360 + 360) % 360;
            if (rel > 1e-3f && rel < sweep - 1e-3f) found[n++] = (rel, i);
        }
        found[..n].Sort((x, y) => x.rel.CompareTo(y.rel));
        for (int i = 0; i < n; i++) points.Add(corners[found[i].index]);
        points.Add(Boundary(centre, start + dir * sweep));
        return points.Count;
    }

    static int Quad(List<Vector2> points, float x0, float y0, float x1, float y1)
    {
        points.Add(new(x0, y0));
        points.Add(new(x0, y1));
        points.Add(new(x1, y1));
        points.Add(new(x1, y0));
        return 4;
    }

    /// <summary>Where a ray from a point inside the unit square leaves it.</summary>
    static Vector2 Boundary(Vector2 c, float degrees)
    {
        float rad = degrees * MathEx.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0;
        float t = float.PositiveInfinity;
        if (d.X > 0) t = Math.Min(t, (1 - c.X) / d.X);
        else if (d.X < 0) t = Math.Min(t, -c.X / d.X);
        if (d.Y > 0) t = Math.Min(t, (1 - c.Y) / d.Y);
        else if (d.Y < 0) t = Math.Min(t, -c.Y / d.Y);
        if (float.IsInfinity(t)) t = 0;
        var p = c + d * t;
        return new Vector2(MathEx.Clamp01(p.X), MathEx.Clamp01(p.Y));
    }

    /// <summary>The area of a simple polygon (shoelace).</summary>
    public static float Area(IReadOnlyList<Vector2> points)
    {
        float s = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(s) / 2;
    }
}
