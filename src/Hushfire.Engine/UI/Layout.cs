/*
 * Sizes and places UI rectangles one axis at a time: axis 0 is width and x, axis 1 is height and
 * y. Layout elements offer minimum, preferred and flexible sizes, LayoutUtility merges those found
 * on one object, and the groups and the fitter turn the merged numbers into rect changes. Groups
 * are layout elements too, so asking an outer group for its size can run down through nested
 * groups. Controllers are registered with UISystem while enabled, driven through
 * ILayoutController, and describe their inputs in a hash. Where height depends on width, as in a
 * flexible grid, the width has to be settled first.
 */
using System.Numerics;

namespace Hushfire.Engine.UI;

/// <summary>What an element asks of a layout: minimum, preferred and flexible size per axis (negative: no opinion).</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }

    /// <summary>Changes whenever the values above may have changed.</summary>
    int LayoutInputVersion { get; }
}

/// <summary>Something the layout pass runs: fitters first, then groups, parents before children.</summary>
internal interface ILayoutController
{
    RectTransform Rect { get; }
    int Kind { get; }
    /// <summary>
    /// Axis is 0 or 1. An implementer may touch both axes on either call, as the grid does.
    /// </summary>
    void SetLayout(int axis);
    /// <summary>
    /// Adds what the layout reads to the hash. An input left out can change without the hash
    /// showing it, so a new setting has to be added here as well.
    /// </summary>
    void AddSignature(ref HashCode hash);
}

/// <summary>Inner margins of a layout group.</summary>
public sealed class RectOffset
{
    /// <summary>
    /// Plain fields, so an edit in place runs no setter. LayoutGroup hashes the four numbers rather
    /// than the object, which lets such an edit show.
    /// </summary>
    public float Left, Right, Top, Bottom;

    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes its object offers to a layout, or takes it out of the layout.</summary>
public class LayoutElement : Behaviour, ILayoutElement
{
    [Serialized] bool ignoreLayout;
    /// <summary>
    /// -1 means no opinion: LayoutUtility skips negative values, so another element on the object,
    /// such as an Image, still supplies that size.
    /// </summary>
    [Serialized] float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    /// <summary>
    /// One above the 0 that Image and LayoutGroup report, so by default a size set here replaces
    /// theirs, whether it is larger or smaller.
    /// </summary>
    [Serialized] int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }
    public float MinWidth { get => minWidth; set => minWidth = value; }
    public float MinHeight { get => minHeight; set => minHeight = value; }
    public float PreferredWidth { get => preferredWidth; set => preferredWidth = value; }
    public float PreferredHeight { get => preferredHeight; set => preferredHeight = value; }
    public float FlexibleWidth { get => flexibleWidth; set => flexibleWidth = value; }
    public float FlexibleHeight { get => flexibleHeight; set => flexibleHeight = value; }
    public int LayoutPriority { get => layoutPriority; set => layoutPriority = value; }

    /// <summary>
    /// A hash of the values rather than a counter: putting a value back restores the old number,
    /// and a field changed without its setter still counts.
    /// </summary>
    public int LayoutInputVersion =>
        HashCode.Combine(ignoreLayout, minWidth, minHeight, preferredWidth, preferredHeight, flexibleWidth, flexibleHeight, layoutPriority);
}

/// <summary>Reads the combined layout sizes of an object's layout elements.</summary>
public static class LayoutUtility
{
    enum Prop { Min, Preferred, Flexible }

    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, Prop.Min, 0);

    /// <summary>
    /// A preferred size below the minimum is raised to it: minimum 80 with preferred 50 gives 80.
    /// The groups interpolate from minimum to preferred and need them in this order.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) =>
        Math.Max(GetMinSize(rt, axis), Get(rt, axis, Prop.Preferred, 0));

    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, Prop.Flexible, 0);

    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>True when an enabled layout element on the object asks to be left out.</summary>
    public static bool IsIgnored(RectTransform rt)
    {
        foreach (var c in rt.GameObject.ComponentsInternal)
            if (c is LayoutElement { IgnoreLayout: true } e && e.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Merges one property over the object's components. An Image (priority 0) preferring 64 and a
    /// LayoutElement (priority 1) with -1 give 64; set the latter to 30 and the result is 30. With
    /// no opinion at all the fallback is returned.
    /// </summary>
    static float Get(RectTransform rt, int axis, Prop prop, float fallback)
    {
        float value = fallback;
        int best = int.MinValue;
        foreach (var c in rt.GameObject.ComponentsInternal)
        {
            if (c is not ILayoutElement e) continue;
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            // An element that opts out of layout also stops counting towards its own object's
            // size, for example when a fitter on the same object asks.
            if (c is LayoutElement { IgnoreLayout: true }) continue;
            float v = (prop, axis) switch
            {
                (Prop.Min, 0) => e.MinWidth,
                (Prop.Min, _) => e.MinHeight,
                (Prop.Preferred, 0) => e.PreferredWidth,
                (Prop.Preferred, _) => e.PreferredHeight,
                (Prop.Flexible, 0) => e.FlexibleWidth,
                _ => e.FlexibleHeight,
            };
            // NaN has to go as well: once stored in value, it would make the tie comparison below
            // false for each later element.
            if (v < 0 || float.IsNaN(v)) continue;
            int p = e.LayoutPriority;
            // Priority decides first and size only breaks ties: 40 at priority 1 beats 90 at
            // priority 0, while 40 and 60 both at priority 1 give 60.
            if (p > best) { best = p; value = v; }
            else if (p == best && v > value) value = v;
        }
        return value;
    }

    internal static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

/// <summary>Base of layout groups: padding, child alignment and the children that take part.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    [Serialized] RectOffset padding = new();
    [Serialized] TextAnchor childAlignment;

    /// <summary>
    /// Backing store of RectChildren, cleared and refilled on each read, so a list obtained earlier
    /// changes under its holder. Placement code copies it first.
    /// </summary>
    readonly List<RectTransform> children = new();
    readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];
    /// <summary>
    /// Per axis, the id of the layout pass the totals were calculated in, or -1 when they belong to
    /// no pass and must be worked out again.
    /// </summary>
    readonly int[] inputStamp = { -1, -1 };

    public RectOffset Padding { get => padding; set => padding = value ?? new RectOffset(); }
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    public RectTransform RectTransform => GameObject.EnsureRectTransform();
    RectTransform ILayoutController.Rect => RectTransform;
    int ILayoutController.Kind => 1;

    /// <summary>The active children that are not left out, in sibling order.</summary>
    protected IReadOnlyList<RectTransform> RectChildren
    {
        get
        {
            children.Clear();
            foreach (var t in Transform.ChildrenInternal)
                if (t is RectTransform rt && t.GameObject.ActiveSelf && !LayoutUtility.IsIgnored(rt)) children.Add(rt);
            return children;
        }
    }

    /// <summary>
    /// Implementations pass their totals, padding included, to SetLayoutInputForAxis. They must not
    /// read this group's own totals for the same axis: the stamp is written only afterwards, so the
    /// read would recurse without end.
    /// </summary>
    protected abstract void CalculateLayoutInput(int axis);
    protected abstract void SetLayoutAlongAxis(int axis);

    void ILayoutController.SetLayout(int axis) => SetLayoutAlongAxis(axis);

    /// <summary>
    /// Within a pass the totals are calculated once per axis and then reused. Outside a pass each
    /// read recalculates them, because nothing tells the group that a child has changed; the stamp
    /// of -1 keeps such a result from being taken for a pass's own.
    /// </summary>
    void EnsureInput(int axis)
    {
        if (UISystem.InLayoutPass && inputStamp[axis] == UISystem.LayoutPassId) return;
        CalculateLayoutInput(axis);
        inputStamp[axis] = UISystem.InLayoutPass ? UISystem.LayoutPassId : -1;
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    protected float GetTotalMinSize(int axis) { EnsureInput(axis); return totalMin[axis]; }
    protected float GetTotalPreferredSize(int axis) { EnsureInput(axis); return totalPreferred[axis]; }
    protected float GetTotalFlexibleSize(int axis) { EnsureInput(axis); return totalFlexible[axis]; }

    public float MinWidth => GetTotalMinSize(0);
    public float PreferredWidth => GetTotalPreferredSize(0);
    public float FlexibleWidth => GetTotalFlexibleSize(0);
    public float MinHeight => GetTotalMinSize(1);
    public float PreferredHeight => GetTotalPreferredSize(1);
    public float FlexibleHeight => GetTotalFlexibleSize(1);
    public virtual int LayoutPriority => 0;
    /// <summary>
    /// Constant, because a group's settings and children enter the hash through AddSignature
    /// instead.
    /// </summary>
    public int LayoutInputVersion => 0;

    /// <summary>
    /// Reads the anchor as a cell of a 3 by 3 table: the remainder is the column, the integer
    /// quotient the row, and halving gives 0, 0.5 or 1. Value 5 gives 1 on x (right) and 0.5 on y
    /// (middle).
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts (from the left or top) after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // Width 200, padding 10 on both sides, content 100 and centre alignment: 120 required,
        // surplus 80, start 10 + 40 = 50. When the content is too large the surplus is negative,
        // and centred or end-aligned content starts before the padding.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = LayoutUtility.Axis(RectTransform.Rect.Size, axis);
        float surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the left (x) or top (y) edge, with a size or keeping its own.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        // Without a size the child's current one is handed back, so only its position on this axis
        // changes.
        float s = size ?? LayoutUtility.Axis(child.Rect.Size, axis);
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, s);
    }

    protected override void Awake() => UISystem.Ensure();
    /// <summary>
    /// Registration follows the enabled state. A subclass overriding OnEnable or OnDisable has to
    /// call the base, or the group is not added or not removed.
    /// </summary>
    protected override void OnEnable() => UISystem.AddController(this);
    protected override void OnDisable() => UISystem.RemoveController(this);

    void ILayoutController.AddSignature(ref HashCode hash)
    {
        hash.Add(RectTransform.RectVersion);
        hash.Add(padding.Left); hash.Add(padding.Right); hash.Add(padding.Top); hash.Add(padding.Bottom);
        hash.Add(childAlignment);
        AddSettings(ref hash);
        // Goes over all children, inactive ones included, so activating one changes the hash.
        // HashCode depends on order, so reordering siblings changes it too.
        foreach (var t in Transform.ChildrenInternal)
        {
            hash.Add(t.InstanceId);
            hash.Add(t.GameObject.ActiveSelf);
            if (t is RectTransform rt) hash.Add(rt.RectVersion);
            foreach (var c in t.GameObject.ComponentsInternal)
            {
                if (c is ILayoutElement e) hash.Add(e.LayoutInputVersion);
                // Disabled elements are skipped when sizes are merged, so switching one on or off
                // alters the result even though its own values stay the same.
                if (c is Behaviour b and (ILayoutElement or LayoutGroup)) hash.Add(b.Enabled);
            }
        }
    }

    protected abstract void AddSettings(ref HashCode hash);
}

/// <summary>Shared logic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialized] float spacing;
    /// <summary>
    /// Expand without control widens the cell but not the child: the child keeps its size and is
    /// aligned inside the larger cell.
    /// </summary>
    [Serialized] bool childForceExpandWidth = true;
    [Serialized] bool childForceExpandHeight = true;
    [Serialized] bool childControlWidth;
    [Serialized] bool childControlHeight;
    [Serialized] bool reverseArrangement;

    public float Spacing { get => spacing; set => spacing = value; }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }
    public bool ReverseArrangement { get => reverseArrangement; set => reverseArrangement = value; }

    protected abstract bool IsVertical { get; }

    protected override void AddSettings(ref HashCode hash)
    {
        hash.Add(spacing);
        hash.Add(HashCode.Combine(childForceExpandWidth, childForceExpandHeight, childControlWidth, childControlHeight, reverseArrangement));
    }

    /// <summary>
    /// A child that is not controlled counts with its present size as both minimum and preferred,
    /// so it never shrinks; its own layout elements are not asked. Expand then gives any child a
    /// flexible share of at least 1.
    /// </summary>
    void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = LayoutUtility.Axis(child.Rect.Size, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = Math.Max(flexible, 1);
    }

    protected override void CalculateLayoutInput(int axis)
    {
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float tMin = pad, tPref = pad, tFlex = 0;
        // True when the axis runs across the stacking direction: width in a column, height in a
        // row. Sizes then combine by maximum instead of by sum.
        bool alongOther = IsVertical ^ (axis == 1);
        var list = RectChildren;
        foreach (var child in list)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
            if (alongOther)
            {
                tMin = Math.Max(min + pad, tMin);
                tPref = Math.Max(pref + pad, tPref);
                tFlex = Math.Max(flex, tFlex);
            }
            else
            {
                tMin += min + spacing;
                tPref += pref + spacing;
                tFlex += flex;
            }
        }
        // The loop adds spacing after each child, and the last one has no neighbour. Children of
        // 50 and 70 with spacing 10 and padding 5 + 5 give 10 + 60 + 80 - 10 = 140.
        if (!alongOther && list.Count > 0)
        {
            tMin -= spacing;
            tPref -= spacing;
        }
        SetLayoutInputForAxis(tMin, Math.Max(tMin, tPref), tFlex, axis);
    }

    protected override void SetLayoutAlongAxis(int axis)
    {
        float size = LayoutUtility.Axis(RectTransform.Rect.Size, axis);
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        // A copy, because reading the totals below may refill the shared list, and reversing must
        // not disturb it.
        var list = RectChildren.ToArray();
        if (reverseArrangement) Array.Reverse(list);
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in list)
            {
                GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
                // The inner Max keeps the upper bound from falling below min, which would make
                // Math.Clamp throw. With size 200, inner 180, min 50 and preferred 100, the child
                // gets 100, or 180 if it is flexible.
                float required = Math.Clamp(inner, min, Math.Max(min, flex > 0 ? size : pref));
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its size and is aligned in its cell: 60 wide in a cell of
                    // 180, centred, moves it by 60.
                    float offsetInCell = (required - LayoutUtility.Axis(child.Rect.Size, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float totalPref = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlex = GetTotalFlexibleSize(axis);
        // Space left once all children have their preferred size; the total already contains
        // padding and spacing.
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            // With nothing flexible the children move as one block by the alignment. Padding is
            // taken off here because GetStartOffset adds it again. Otherwise the surplus is shared
            // by weight: 60 over weights 1 and 2 gives 20 and 40.
            if (totalFlex == 0) pos = GetStartOffset(axis, totalPref - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (totalFlex > 0) flexMultiplier = surplus / totalFlex;
        }
        // How far the children grow from minimum to preferred: totals of 100 and 200 in a size of
        // 150 give 0.5. Below the minimum it stays 0 and the children overflow. Equal totals leave
        // it at 0, which avoids dividing by zero.
        float lerp = 0;
        if (totalMin != totalPref) lerp = MathEx.Clamp01((size - totalMin) / (totalPref - totalMin));
        foreach (var child in list)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
            float childSize = MathEx.LerpUnclamped(min, pref, lerp) + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float offsetInCell = (childSize - LayoutUtility.Axis(child.Rect.Size, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell, not by the child's own size, so a child smaller than its cell
            // leaves the rest empty.
            pos += childSize + spacing;
        }
    }
}

/// <summary>Places children in a row, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places children in a column, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>
/// The order matters: the grid takes the value modulo 2 as right and divided by 2 as lower.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, row by row or column by column.</summary>
public class GridLayoutGroup : LayoutGroup
{
    [Serialized] Vector2 cellSize = new(100, 100);
    [Serialized] Vector2 spacing;
    [Serialized] GridCorner startCorner;
    [Serialized] GridAxis startAxis;
    [Serialized] GridConstraint constraint;
    [Serialized] int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    public GridCorner StartCorner { get => startCorner; set => startCorner = value; }
    public GridAxis StartAxis { get => startAxis; set => startAxis = value; }
    public GridConstraint Constraint { get => constraint; set => constraint = value; }
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    /// <summary>
    /// The setter clamps, but the serialized field can hold a value that did not pass through it;
    /// this keeps the divisions by it away from zero.
    /// </summary>
    int Count => Math.Max(1, constraintCount);

    protected override void AddSettings(ref HashCode hash)
    {
        hash.Add(cellSize);
        hash.Add(spacing);
        hash.Add(HashCode.Combine(startCorner, startAxis, constraint, constraintCount));
    }

    protected override void CalculateLayoutInput(int axis)
    {
        int n = RectChildren.Count;
        if (axis == 0)
        {
            // The 0.001 keeps rounding from adding a column to an exact division: 6 children in 3
            // rows stay at 2 columns, 7 need 3. A flexible grid can shrink to one column and
            // prefers a roughly square shape, so 10 children ask for 4.
            int minColumns, prefColumns;
            if (constraint == GridConstraint.FixedColumnCount) minColumns = prefColumns = Count;
            else if (constraint == GridConstraint.FixedRowCount) minColumns = prefColumns = (int)MathF.Ceiling(n / (float)Count - 0.001f);
            else { minColumns = 1; prefColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
            SetLayoutInputForAxis(
                Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
                Padding.Horizontal + (cellSize.X + spacing.X) * prefColumns - spacing.X, -1, 0);
            return;
        }
        int minRows;
        if (constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)Count - 0.001f);
        else if (constraint == GridConstraint.FixedRowCount) minRows = Count;
        else
        {
            // Rows follow from the present width, so it must be final by now. Width 320 without
            // padding, cells of 100 and spacing 10 hold 3 columns; 7 children then need 3 rows,
            // 320 high.
            float width = RectTransform.Rect.Width;
            int cellsX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellsX);
        }
        float minSpace = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    protected override void SetLayoutAlongAxis(int axis)
    {
        // cells get their size and place in both phases; the height may change between them
        var list = RectChildren.ToArray();
        int n = list.Length;
        var size = RectTransform.Rect.Size;
        int cellsX = 1, cellsY = 1;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = Count;
            if (n > cellsX) cellsY = n / cellsX + (n % cellsX > 0 ? 1 : 0);
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            cellsY = Count;
            if (n > cellsY) cellsX = n / cellsY + (n % cellsY > 0 ? 1 : 0);
        }
        else
        {
            // Cells that take up no room would give a division by zero or a negative count, so the
            // number is left unbounded here and cut to the children present below.
            cellsX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        // perMain is how many cells are filled before wrapping. actualX and actualY measure the
        // occupied block, so alignment ignores empty cells: 3 children with room for 5 columns
        // form a block of 3 by 1. Flexible rows that do not fit are not counted, but their
        // children are still placed, past the block.
        int perMain, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMain)));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMain)));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells per row, child 4 lands in column 1, row 1.
            if (startAxis == GridAxis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Starting from the right or the bottom mirrors the index within the block: column 0
            // of 3 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(list[i], 0, start.X + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(list[i], 1, start.Y + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to the minimum or preferred size of its layout elements (a text, a group).</summary>
public class ContentSizeFitter : Behaviour, ILayoutController
{
    [Serialized] FitMode horizontalFit;
    [Serialized] FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    public RectTransform RectTransform => GameObject.EnsureRectTransform();
    RectTransform ILayoutController.Rect => RectTransform;
    int ILayoutController.Kind => 0;

    void ILayoutController.SetLayout(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = RectTransform;
        // Merges everything on this object, including a layout group, whose totals are worked out
        // on demand by the read. If no element has an opinion the size is 0 and the rect collapses
        // on this axis.
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    void ILayoutController.AddSignature(ref HashCode hash)
    {
        hash.Add(RectTransform.RectVersion);
        hash.Add(horizontalFit);
        hash.Add(verticalFit);
        // Groups are left out because their version is constant; they add their own signature as
        // controllers.
        foreach (var c in GameObject.ComponentsInternal)
            if (c is ILayoutElement e and not LayoutGroup) hash.Add(e.LayoutInputVersion);
    }

    protected override void Awake() => UISystem.Ensure();
    protected override void OnEnable() => UISystem.AddController(this);
    protected override void OnDisable() => UISystem.RemoveController(this);
}
