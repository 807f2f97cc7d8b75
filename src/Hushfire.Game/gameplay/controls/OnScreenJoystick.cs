using System.Numerics;
using Hushfire.Engine;

/// <summary>The on-screen joystick: dragging its knob sets the "Horizontal" and "Vertical" axes.</summary>
public class OnScreenJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    public RectTransform? knob;
    /// <summary>Pixels of drag (in canvas units) for a full deflection.</summary>
    public float radius = 60f;
    Vector2 start;

    public void OnPointerDown(PointerEventData e)
    {
        start = e.Position;
        Apply(Vector2.Zero);
    }

    public void OnDrag(PointerEventData e) => Apply((e.Position - start) / MathF.Max(1f, radius * CanvasScale()));

    public void OnPointerUp(PointerEventData e) => Apply(Vector2.Zero);

    protected override void OnDisable() => Apply(Vector2.Zero);

    float CanvasScale() => GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    void Apply(Vector2 v)
    {
        if (v.Length() > 1f) v = Vector2.Normalize(v);
        VirtualAxes.Set(horizontalAxis, v.X);
        VirtualAxes.Set(verticalAxis, v.Y);
        if (knob != null) knob.AnchoredPosition = v * radius;
    }
}
