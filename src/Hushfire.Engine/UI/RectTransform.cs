using System.Numerics;

namespace Hushfire.Engine;

/// <summary>An edge of a parent's rectangle, for placing a child by its inset from that edge.</summary>
public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// A transform for UI: anchors in the parent's rectangle, a pivot, an anchored position and a size
/// delta. The local position is kept in step with the anchors, so the ordinary transform gives the
/// world placement: under a screen canvas, world units are screen pixels (origin bottom left, Y up).
/// A root rect lays out against the screen; a world-space canvas or a plain parent against a point.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100, 100);

    // The parent-space point the local position is measured from (anchor reference under the pivot).
    Vector2 appliedRef;
    Vector2 size;

    Rect cachedWorldRect;
    int cachedVersion = -1, cachedLayoutVersion = -1;

    public RectTransform()
    {
        size = ComputeSize();
        appliedRef = ComputeRef();
        LocalPosition = new Vector3(appliedRef, 0);
    }

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; Relayout(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; Relayout(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; Relayout(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; Relayout(); } } }

    /// <summary>Where the pivot sits relative to the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = LocalPosition;
            return new Vector2(lp.X - appliedRef.X, lp.Y - appliedRef.Y);
        }
        set
        {
            if (AnchoredPosition == value) return;
            var lp = LocalPosition;
            LocalPosition = new Vector3(appliedRef.X + value.X, appliedRef.Y + value.Y, lp.Z);
            LayoutVersion++;
        }
    }

    /// <summary>The lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>Grows with every change of the rectangle's layout (anchors, pivot, size, place, parent size).</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Grows only when the local rectangle (size or pivot) changes, not when the rect moves.</summary>
    public int RectVersion { get; private set; }

    /// <summary>The parent's rectangle size (the screen for a root rect).</summary>
    public Vector2 ParentSize => ParentRect().Size;

    /// <summary>The rectangle in local space relative to the pivot.</summary>
    public Rect Rect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The axis-aligned bounds of the rectangle in world units (screen pixels under a screen canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            if (cachedVersion == Version && cachedLayoutVersion == LayoutVersion) return cachedWorldRect;
            var m = LocalToWorldMatrix;
            var r = Rect;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var c = Vector2.Transform(r.Max, m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            cachedWorldRect = Rect.MinMax(min, max);
            cachedVersion = Version;
            cachedLayoutVersion = LayoutVersion;
            return cachedWorldRect;
        }
    }

    /// <summary>The corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = LocalToWorldMatrix;
        var r = Rect;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Sets the size along an axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var ps = ParentSize;
        var sd = sizeDelta;
        if (axis == 0) sd.X = value - (anchorMax.X - anchorMin.X) * ps.X;
        else sd.Y = value - (anchorMax.Y - anchorMin.Y) * ps.Y;
        SizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent and places the rect at an inset from it with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float value)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1 : 0;
        var amin = anchorMin; var amax = anchorMax; var sd = sizeDelta; var ap = AnchoredPosition;
        float p = axis == 0 ? pivot.X : pivot.Y;
        float pos = end ? -inset - value * (1 - p) : inset + value * p;
        if (axis == 0) { amin.X = anchor; amax.X = anchor; sd.X = value; ap.X = pos; }
        else { amin.Y = anchor; amax.Y = anchor; sd.Y = value; ap.Y = pos; }
        anchorMin = amin; anchorMax = amax; sizeDelta = sd;
        Relayout();
        AnchoredPosition = ap;
    }

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        Relayout();
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Whether a screen point lies inside the rectangle (rotation ignored).</summary>
    public bool Contains(Vector2 worldPoint) => WorldRect.Contains(worldPoint);

    /// <summary>A world point in this rect's local space (relative to the pivot).</summary>
    public Vector2 WorldToLocal(Vector2 worldPoint)
    {
        var p = InverseTransformPoint(new Vector3(worldPoint, Position.Z));
        return new Vector2(p.X, p.Y);
    }

    // ---- keeping the local position in step --------------------------------------------------

    Rect ParentRect()
    {
        if (Parent is RectTransform p) return p.Rect;
        if (Parent is null && !IsWorldSpaceRoot()) return new Rect(0, 0, Screen.Width, Screen.Height);
        return default;
    }

    bool IsWorldSpaceRoot() => HasGameObject && GameObject.GetComponent<UI.Canvas>() is { RenderMode: UI.RenderMode.WorldSpace };

    Vector2 ComputeSize() => ParentRect().Size * (anchorMax - anchorMin) + sizeDelta;

    Vector2 ComputeRef()
    {
        var pr = ParentRect();
        return pr.Min + pr.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
    }

    void Reanchor(Vector2 reference, bool keepLocal)
    {
        if (reference == appliedRef) return;
        if (!keepLocal)
        {
            var lp = LocalPosition;
            LocalPosition = new Vector3(lp.X + reference.X - appliedRef.X, lp.Y + reference.Y - appliedRef.Y, lp.Z);
        }
        appliedRef = reference;
    }

    /// <summary>Recomputes size and reference after a change of own layout or of the parent's rect.</summary>
    void Relayout(bool keepLocal = false)
    {
        var oldRect = Rect;
        size = ComputeSize();
        Reanchor(ComputeRef(), keepLocal);
        var newRect = Rect;
        LayoutVersion++;
        if (newRect != oldRect)
        {
            RectVersion++;
            PushChildren();
        }
    }

    void PushChildren()
    {
        foreach (var c in ChildrenInternal)
            if (c is RectTransform rt) rt.ParentRectChanged();
    }

    /// <summary>Called when the parent's rectangle (or the screen, for a root) changed.</summary>
    internal void ParentRectChanged()
    {
        var newSize = ComputeSize();
        var newRef = ComputeRef();
        if (newSize == size && newRef == appliedRef) return;
        Relayout();
    }

    private protected override void OnReparented(bool worldPositionStays) => Relayout(keepLocal: worldPositionStays);
}
