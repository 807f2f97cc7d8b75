using System.Numerics;

namespace Hushfire.Engine;

/// <summary>A transform for UI: anchors in the parent's rectangle, a pivot, an anchored position and a size delta.</summary>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; LayoutChanged(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; LayoutChanged(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; LayoutChanged(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; LayoutChanged(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; LayoutChanged(); } }

    /// <summary>Grows with every change of the layout fields.</summary>
    public int LayoutVersion { get; private set; }

    void LayoutChanged() => LayoutVersion++;

    /// <summary>The parent's rectangle size, or a fallback for a root.</summary>
    public Vector2 ParentSize => Parent is RectTransform p ? p.Rect.Size : RootSize;

    /// <summary>The size a root rect (a canvas) takes; set by the canvas scaler.</summary>
    public Vector2 RootSize { get; set; } = new(1280, 720);

    /// <summary>The rectangle in local space relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var ps = ParentSize;
            var size = (anchorMax - anchorMin) * ps + sizeDelta;
            if (Parent is not RectTransform) size = RootSize;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentSize;
        var sd = sizeDelta;
        if (axis == 0) sd.X = size - (anchorMax.X - anchorMin.X) * ps.X;
        else sd.Y = size - (anchorMax.Y - anchorMin.Y) * ps.Y;
        SizeDelta = sd;
    }

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        LayoutChanged();
    }
}
