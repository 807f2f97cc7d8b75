/*
 * Turns a press or drag along a track into a number in a range, and places the fill and handle to
 * match. UpdateDrag maps the pointer to a fraction from 0 to 1 and assigns NormalizedValue, which
 * goes through Value to Set. Set clamps, stores, updates the visuals and only then raises the
 * event, if the value changed. The range and rounding setters also go through Set, so they can
 * raise it too.
 */
using System.Numerics;

namespace Hushfire.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along it. The fill rect
/// stretches from the start to the value (or a filled image's amount follows it); the handle rect
/// sits at the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Serialized] RectTransform? fillRect;
    [Serialized] RectTransform? handleRect;
    [Serialized] SliderDirection direction;
    [Serialized] float minValue;
    [Serialized] float maxValue = 1f;
    [Serialized] bool wholeNumbers;
    [Serialized] float value;
    [Serialized] UIEvent<float> onValueChanged = new();

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); } }
    public UIEvent<float> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<float>(); }

    public float Value { get => Clamp(value); set => Set(value, true); }

    public float NormalizedValue
    {
        // A range of almost no width gives 0, as there is no span to divide by.
        get => MathEx.Approximately(minValue, maxValue) ? 0 : MathEx.InverseLerp(minValue, maxValue, Value);
        // With whole numbers from 0 to 10, setting 0.37 gives 3.7, which is stored as 4, so
        // reading back gives 0.4 and the handle snaps there.
        set => Value = MathEx.Lerp(minValue, maxValue, value);
    }

    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // Math.Clamp passes NaN through and throws when its lower bound exceeds the upper, hence
        // this replacement and the sorted bounds below.
        if (float.IsNaN(v)) v = minValue;
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (value == v) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Written directly, not through Set, so bringing a loaded value into range raises no
        // event.
        value = Clamp(value);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        if (!HasGameObject) return;
        float n = NormalizedValue;
        int axis = Axis;
        if (fillRect.IsAlive())
        {
            if (fillRect.GameObject.GetComponent<Image>() is { Type: ImageType.Filled } image)
            {
                image.FillAmount = n;
                // Anchored across the whole parent, so that only the fill amount shows the value.
                fillRect.AnchorMin = Vector2.Zero;
                fillRect.AnchorMax = Vector2.One;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                // At n = 0.3 the fill spans 0 to 0.3 of its parent, or 0.7 to 1 when reversed; the
                // other axis stays full.
                if (Reversed) SetAxis(ref min, axis, 1 - n);
                else SetAxis(ref max, axis, n);
                fillRect.AnchorMin = min;
                fillRect.AnchorMax = max;
            }
        }
        if (handleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            // Both anchors meet at one point on the axis, so the handle moves with the value and
            // does not stretch along it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>
    /// The handle and fill are anchored within their parents, so the parent is the track the
    /// fraction is measured on; measuring on the handle itself would shift as it moves.
    /// </summary>
    RectTransform ClickRect =>
        (handleRect.IsAlive() ? handleRect.Parent as RectTransform : null)
        ?? (fillRect.IsAlive() ? fillRect.Parent as RectTransform : null)
        ?? (RectTransform)Transform;

    void UpdateDrag(PointerEventData e)
    {
        var rect = ClickRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, e.Position, out var local)) return;
        var r = rect.Rect;
        int axis = Axis;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        // With r.X = -100, a width of 200 and local.X = -50, n is 50 / 200 = 0.25, or 0.75 once
        // reversed. Clamping below pins a pointer beyond either end to that end.
        float n = ((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size;
        NormalizedValue = Reversed ? 1 - MathEx.Clamp01(n) : MathEx.Clamp01(n);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsActiveAndEnabled && IsInteractable()) UpdateDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        // Does not ask whether the pointer is still inside, so a drag goes on past the control's
        // edges.
        if (IsActiveAndEnabled && IsInteractable()) UpdateDrag(e);
    }

    /// <summary>
    /// Without a threshold, small movements after the press already move the value.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;
}
