/*
 * Moves a content rect in answer to drags, the wheel and code, working on its pivot position in
 * the viewport's local space. Drags and the wheel set a new position at once through
 * SetContentPositionInView, which drops movement on a disabled axis. LateUpdate then follows a
 * snap target, or springs back and applies inertia, or, during a drag, measures the velocity that
 * the release carries on with. CalculateOffset, fed by Bounds, tells how far the content has left
 * the limits, so drag, wheel, inertia and snapping agree on them. LateUpdate ends by comparing
 * positions to raise the change event.
 */
using System.Numerics;

namespace Hushfire.Engine.UI;

/// <summary>
/// Unrestricted makes CalculateOffset return zero, so nothing holds the content back. Elastic lets
/// it overhang and LateUpdate springs it back, while Clamped adds the offset at once.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls a content rect inside a viewport by dragging and the wheel: elastic or clamped at the
/// edges, with inertia that decays by the deceleration rate per second after a release. Optionally
/// snaps to the nearest child of the content once it has slowed down.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Serialized] RectTransform? content;
    [Serialized] RectTransform? viewport;
    [Serialized] bool horizontal = true;
    [Serialized] bool vertical = true;
    [Serialized] MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp for the spring back to the edge; larger values return
    /// more slowly.
    /// </summary>
    [Serialized] float elasticity = 0.1f;
    [Serialized] bool inertia = true;
    [Serialized] float decelerationRate = 0.135f;
    [Serialized] float scrollSensitivity = 1f;
    [Serialized] bool snapToChildren;
    /// <summary>
    /// Compared with the length of the velocity, so it is in viewport units per second.
    /// </summary>
    [Serialized] float snapSpeedThreshold = 50f;
    [Serialized] float snapDuration = 0.15f;
    [Serialized] UIEvent<Vector2> onValueChanged = new();

    Vector2 velocity;
    bool dragging;
    /// <summary>
    /// All three are in the viewport's local space. The first two stay fixed for a whole drag;
    /// prevPosition is the content position at the end of the last LateUpdate.
    /// </summary>
    Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    /// <summary>
    /// Null when no snap is under way. It holds a content position, not a child, so a child that
    /// moves later does not shift the target.
    /// </summary>
    Vector2? snapTarget;
    Vector2 snapVelocity;
    /// <summary>
    /// False until LateUpdate has stored a prevPosition, and again after disabling, so that a stale
    /// position yields neither a velocity nor a change event.
    /// </summary>
    bool hasPrev;

    public RectTransform? Content { get => content; set => content = value; }
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>The fraction of the velocity left after one second of free movement.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public bool SnapToChildren { get => snapToChildren; set => snapToChildren = value; }
    public float SnapSpeedThreshold { get => snapSpeedThreshold; set => snapSpeedThreshold = value; }
    public float SnapDuration { get => snapDuration; set => snapDuration = value; }
    /// <summary>
    /// Null is replaced by an empty event, because LateUpdate invokes it without a check.
    /// </summary>
    public UIEvent<Vector2> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<Vector2>(); }

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    /// <summary>
    /// Without a live viewport the component's own rect is the view; the cast then needs this
    /// object to carry a RectTransform.
    /// </summary>
    RectTransform ViewRect => viewport.IsAlive() ? viewport : (RectTransform)Transform;

    /// <summary>
    /// Ends inertia and a running snap but not a drag; overhanging elastic content still springs
    /// back in LateUpdate.
    /// </summary>
    public void StopMovement()
    {
        velocity = Vector2.Zero;
        snapTarget = null;
    }

    // ---- bounds ---------------------------------------------------------------------------

    /// <summary>The content's rect in the viewport's local space, widened to the view's size when smaller.</summary>
    (Rect view, Rect content) Bounds(Vector2 delta = default)
    {
        var view = ViewRect.Rect;
        // Equal rects make a missing content count as exactly fitting: the offset is zero and the
        // normalised position 0.
        if (!content.IsAlive()) return (view, view);
        Span<Vector3> c = stackalloc Vector3[4];
        content.GetWorldCorners(c);
        // The corners go from world to view space and are boxed there, so content that is rotated
        // or scaled against the view is still measured by its full extent.
        var toView = ViewRect.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var w in c)
        {
            var p = Vector3.Transform(w, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        min += delta;
        max += delta;
        // content smaller than the view counts as view-sized, placed by its pivot
        var size = max - min;
        var pivot = content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float vs = axis == 0 ? view.Width : view.Height;
            float cs = axis == 0 ? size.X : size.Y;
            if (cs >= vs) continue;
            float p = axis == 0 ? pivot.X : pivot.Y;
            // The missing length is shared out by the pivot. A view 200 wide with content 120 wide
            // lacks 80: pivot 0.5 adds 40 on both sides, pivot 0 adds all 80 on the right, so the
            // content rests against the left edge.
            float diff = vs - cs;
            if (axis == 0) { min.X -= diff * p; max.X += diff * (1 - p); }
            else { min.Y -= diff * p; max.Y += diff * (1 - p); }
        }
        return (view, Rect.MinMax(min, max));
    }

    /// <summary>How far the content must move to be back inside the view after moving by delta.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var (view, cb) = Bounds(delta);
        if (horizontal)
        {
            // Bounds makes the content at least view-sized, so it cannot fall short at both ends
            // and one branch is enough. With a view from 0 to 200 and content from 30 to 330, the
            // offset is -30.
            if (cb.XMin > view.XMin) offset.X = view.XMin - cb.XMin;
            else if (cb.XMax < view.XMax) offset.X = view.XMax - cb.XMax;
        }
        if (vertical)
        {
            if (cb.YMax < view.YMax) offset.Y = view.YMax - cb.YMax;
            else if (cb.YMin > view.YMin) offset.Y = view.YMin - cb.YMin;
        }
        return offset;
    }

    /// <summary>
    /// Turns an overhang into a smaller one that grows ever more slowly and stays below the view
    /// size. An overhang of 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about 43, with the
    /// sign kept.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- normalised position -----------------------------------------------------------------

    /// <summary>0 at the left or bottom end, 1 at the right or top end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        var (view, cb) = Bounds();
        float cs = axis == 0 ? cb.Width : cb.Height, vs = axis == 0 ? view.Width : view.Height;
        float cmin = axis == 0 ? cb.XMin : cb.YMin, vmin = axis == 0 ? view.XMin : view.YMin;
        // Content that fits has no range to divide by, so the result is only 0 or 1, depending on
        // whether it starts before the view does.
        if (cs <= vs + 0.001f) return vmin > cmin ? 1 : 0;
        return (vmin - cmin) / (cs - vs);
    }

    void SetNormalized(float value, int axis)
    {
        if (!content.IsAlive() || float.IsNaN(value)) return;
        var (view, cb) = Bounds();
        float hidden = axis == 0 ? cb.Width - view.Width : cb.Height - view.Height;
        float vmin = axis == 0 ? view.XMin : view.YMin, cmin = axis == 0 ? cb.XMin : cb.YMin;
        // Inverse of GetNormalized. With content 500 and view 200, 300 is hidden, so 0.5 puts the
        // content's lower end 150 before the view's. The value is not clamped, so one outside 0 to
        // 1 goes past the edge.
        float wantedMin = vmin - value * hidden;
        float move = wantedMin - cmin;
        if (MathF.Abs(move) < 0.001f) return;
        var d = axis == 0 ? new Vector2(move, 0) : new Vector2(0, move);
        // Calls MoveContentBy directly, so this also moves an axis that is disabled for scrolling.
        MoveContentBy(d);
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
    }

    /// <summary>Moves the content by a delta in viewport units.</summary>
    void MoveContentBy(Vector2 viewDelta)
    {
        if (!content.IsAlive()) return;
        var parent = content.Parent;
        // AnchoredPosition is in units of the content's parent, which may differ from the
        // viewport's, so the delta is converted through world space.
        var worldDelta = ViewRect.TransformVector(new Vector3(viewDelta, 0));
        var local = parent is null ? worldDelta : parent.InverseTransformVector(worldDelta);
        content.AnchoredPosition += new Vector2(local.X, local.Y);
    }

    Vector2 ContentPositionInView
    {
        get
        {
            if (!content.IsAlive()) return Vector2.Zero;
            var p = ViewRect.InverseTransformPoint(content.Position);
            return new Vector2(p.X, p.Y);
        }
    }

    void SetContentPositionInView(Vector2 p)
    {
        var now = ContentPositionInView;
        var d = p - now;
        // Disabled axes are dropped here, so callers may compute positions on both axes.
        if (!horizontal) d.X = 0;
        if (!vertical) d.Y = 0;
        if (d.LengthSquared() > 0) MoveContentBy(d);
    }

    // ---- snapping -------------------------------------------------------------------------

    /// <summary>The content position (in viewport units) that centres a child of the content in the view, kept in bounds.</summary>
    public Vector2 GetSnapPosition(RectTransform child)
    {
        var view = ViewRect.Rect;
        var childCentre = ViewRect.WorldToLocal(child.WorldRect.Center);
        // Shifting the content by the gap between the centres centres the child. With the view's
        // centre at 100 and the child's at 250, the content moves by -150. Near the ends that
        // would expose empty space, so the offset below pulls it back unless movement is
        // unrestricted.
        var pos = ContentPositionInView + (view.Center - childCentre);
        if (movementType != MovementType.Unrestricted)
            pos += CalculateOffset(pos - ContentPositionInView);
        return pos;
    }

    /// <summary>Moves the content so the child sits in the middle of the view, at once or over <see cref="SnapDuration"/>.</summary>
    public void SnapTo(RectTransform child, bool immediate = false)
    {
        velocity = Vector2.Zero;
        var target = GetSnapPosition(child);
        // The immediate path moves now; the other only stores the target, and LateUpdate travels
        // to it while no drag is active.
        if (immediate) { SetContentPositionInView(target); snapTarget = null; }
        else { snapTarget = target; snapVelocity = Vector2.Zero; }
    }

    /// <summary>The active child of the content nearest to the view's centre.</summary>
    public RectTransform? NearestChild()
    {
        if (!content.IsAlive()) return null;
        var centre = ViewRect.WorldRect.Center;
        RectTransform? best = null;
        float bestD = float.MaxValue;
        foreach (var t in content.Children)
        {
            // Tests the child's own active flag. On equal distances the earlier child wins, and
            // distance along a disabled axis is ignored below.
            if (t is not RectTransform rt || !t.GameObject.ActiveSelf) continue;
            var d = rt.WorldRect.Center - centre;
            if (!horizontal) d.X = 0;
            if (!vertical) d.Y = 0;
            float dd = d.LengthSquared();
            if (dd < bestD) { bestD = dd; best = rt; }
        }
        return best;
    }

    // ---- pointer --------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData e) => StopMovement();

    /// <summary>
    /// Stores the start points that OnDrag measures from. If the press cannot be mapped onto the
    /// view, dragging stays as it was and no new start position is taken.
    /// </summary>
    public void OnBeginDrag(PointerEventData e)
    {
        // measured from the press, so the content keeps under the finger across the drag threshold
        if (!IsActiveAndEnabled || !RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.PressPosition, out pointerStartLocal)) return;
        contentStartPosition = ContentPositionInView;
        dragging = true;
        snapTarget = null;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !IsActiveAndEnabled || !RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, out var local)) return;
        // Computed from the start of the drag rather than added up per event, so the rubber effect
        // does not compound.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - ContentPositionInView);
        // Puts the content back at the edge, where clamped movement leaves it. Elastic then gives
        // part of the overhang back: pulled 100 past the edge of a 200 wide view, it shows about
        // 43.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPositionInView(position);
    }

    /// <summary>
    /// Velocity is kept, so LateUpdate carries on from the speed measured during the drag.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        var delta = e.ScrollDelta * scrollSensitivity;
        // With a single scroll axis, the stronger wheel direction drives it, so a sideways wheel
        // can scroll a vertical list and the reverse.
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        // Y points up, so a positive wheel delta must lower the content to reveal what lies above.
        delta.Y = -delta.Y;
        var position = ContentPositionInView + delta;
        // Elastic content may overhang here; LateUpdate springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - ContentPositionInView);
        SetContentPositionInView(position);
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
        hasPrev = false;
    }

    protected override void LateUpdate()
    {
        if (!content.IsAlive()) return;
        float dt = Time.UnscaledDeltaTime;
        // Also protects the division by dt in the velocity measurement.
        if (dt <= 0) return;
        var position = ContentPositionInView;
        if (!dragging && snapTarget is { } target)
        {
            var next = new Vector2(
                MathEx.SmoothDamp(position.X, target.X, ref snapVelocity.X, snapDuration, dt),
                MathEx.SmoothDamp(position.Y, target.Y, ref snapVelocity.Y, snapDuration, dt));
            // Within half a unit (0.25 is the square) it lands exactly on the target and ends the
            // snap, instead of creeping towards it.
            if ((next - target).LengthSquared() < 0.25f) { next = target; snapTarget = null; }
            SetContentPositionInView(next);
        }
        else if (!dragging)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero || velocity != Vector2.Zero)
            {
                for (int axis = 0; axis < 2; axis++)
                {
                    float o = axis == 0 ? offset.X : offset.Y;
                    float v = axis == 0 ? velocity.X : velocity.Y;
                    float p = axis == 0 ? position.X : position.Y;
                    if (movementType == MovementType.Elastic && o != 0)
                    {
                        // The target p + o is the edge. Passing v by reference lets the speed of
                        // release flow into the spring.
                        p = MathEx.SmoothDamp(p, p + o, ref v, elasticity, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                    }
                    else if (inertia)
                    {
                        // Raising the rate to dt makes the decay independent of frame rate: at
                        // 0.135, a speed of 1000 is 135 after one second, whether in 30 steps or
                        // 60.
                        v *= MathF.Pow(decelerationRate, dt);
                        // Decay alone would approach zero without settling, so speeds under one
                        // unit per second are cut off.
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    if (axis == 0) { position.X = p; velocity.X = v; }
                    else { position.Y = p; velocity.Y = v; }
                }
                if (movementType == MovementType.Clamped)
                    position += CalculateOffset(position - ContentPositionInView);
                SetContentPositionInView(position);
            }
            // A snap starts only once the content is slow and within its limits, so it does not
            // compete with the spring.
            if (snapToChildren && velocity.Length() < snapSpeedThreshold && CalculateOffset(Vector2.Zero) == Vector2.Zero && NearestChild() is { } child)
            {
                var s = GetSnapPosition(child);
                // The half-unit tolerance keeps a finished snap from starting again each frame.
                if ((s - ContentPositionInView).LengthSquared() > 0.25f) { velocity = Vector2.Zero; snapTarget = s; snapVelocity = Vector2.Zero; }
            }
        }
        var now = ContentPositionInView;
        if (dragging && inertia && hasPrev)
        {
            var newVelocity = (now - prevPosition) / dt;
            // Blends towards the newest speed, by about a sixth per frame at 60 frames per second,
            // so one uneven frame does not decide the release speed.
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        // Comparing positions also catches moves made by other code and merges several in a frame
        // into one event. Since now was read before the call, a listener that moves the content
        // causes another event next time.
        if (hasPrev && now != prevPosition) onValueChanged.Invoke(NormalizedPosition);
        prevPosition = now;
        hasPrev = true;
    }
}
