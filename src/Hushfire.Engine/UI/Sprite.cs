using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// A region of an image for UI and sprite drawing: the image's resource path (or a texture made by
/// code), the region in pixels, the nine-slice border and the pivot. Loaded from content as a record
/// (NAME.sprite.json: {"texture": "UI/Atlas", "rect": [x, y, w, h], "border": [l, b, r, t]}).
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>Resource path of the image file the desktop host loads.</summary>
    public string? Texture;

    /// <summary>The region in texture pixels (origin bottom left); an empty rect means the whole image.</summary>
    public Rect Rect;

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border;

    public Vector2 Pivot = new(0.5f, 0.5f);
    public float PixelsPerUnit = 100f;

    /// <summary>A texture made by code (for example a one-pixel colour), drawn instead of <see cref="Texture"/>.</summary>
    [NonSerialized] public Hushfire.Engine.Texture? TextureAsset;

    public string Name = "";

    /// <summary>The region's size in pixels (zero when the region is the whole, not yet measured image).</summary>
    public Vector2 Size => Rect.Size;

    public bool HasBorder => Border != Vector4.Zero;

    public static Sprite Create(Hushfire.Engine.Texture? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new() { TextureAsset = texture, Rect = rect.Width > 0 && rect.Height > 0 || texture is null ? rect : new Rect(0, 0, texture.Width, texture.Height), Pivot = pivot, PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f, Border = border };

    public override string ToString() => $"Sprite '{(Name.Length > 0 ? Name : ResourcePath ?? Texture)}'";
}
