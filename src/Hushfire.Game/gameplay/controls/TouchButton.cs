using Hushfire.Engine;

/// <summary>An on-screen button with separate press and release events (the fire button); a key may hold it too.</summary>
public class TouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>A keyboard key that presses the button while held (space for the fire button).</summary>
    public Key key = Key.None;

    public event Action? Pressed;
    public event Action? Released;

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();

    public void Press()
    {
        if (IsHeld) return;
        IsHeld = true;
        Pressed?.Invoke();
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Released?.Invoke();
    }

    protected override void Update()
    {
        if (key == Key.None || !GameObject.ActiveInHierarchy) return;
        if (Input.GetKeyDown(key)) Press();
        else if (Input.GetKeyUp(key)) Release();
    }

    protected override void OnDisable()
    {
        // a button hidden while held lets go without firing
        IsHeld = false;
    }
}
