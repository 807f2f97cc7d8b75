/*
 * Passes HUD buttons, the fire button's press and release, and desktop input on to the camera rig,
 * and keeps the zoom labels in step with the scope. Start hooks up the listeners and looks the
 * rig's object up once by name. The mouse and key checks in Update call the same handlers as the
 * buttons, and those handlers reach the rig through the Rig property, which is where pausing is
 * enforced.
 */
using Hushfire.Engine;

/// <summary>Wires the HUD's zoom, out, view and fire buttons to the camera rig.</summary>
public class DioramaUIAnchor : Behaviour
{
    public Button? zoomButton;
    public Button? outButton;
    public Button? buttonLeft;
    public Button? buttonRight;
    public TouchButton? touchButtonFire;
    GameObject? dioramaController;

    protected override void Start()
    {
        zoomButton?.OnClick.AddListener(OnZoom);
        outButton?.OnClick.AddListener(OnOut);
        buttonLeft?.OnClick.AddListener(OnLeft);
        buttonRight?.OnClick.AddListener(OnRight);
        if (touchButtonFire != null)
        {
            touchButtonFire.Pressed += OnFirePressed;
            touchButtonFire.Released += OnFireUp;
        }
        // Must come before the label call below, which reads the zoom level from this object.
        dioramaController = GameObject.Find("DioramaController");
        SetZoomButtonText();
    }

    // On the desktop the right mouse button is the zoom button (it steps through the scope's levels
    // and leaves after the last), and the < and > keys (comma and period) are the view buttons.
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(MouseButton.Right)) OnZoom();
        if (Input.GetKeyDown(Key.Comma)) OnLeft();
        if (Input.GetKeyDown(Key.Period)) OnRight();
    }

    /// <summary>
    /// Null while the game is paused or once the controller object is gone, which turns the
    /// handlers below into no-ops.
    /// </summary>
    DioramaController? Rig => !Blocked && dioramaController.IsAlive() ? dioramaController.GetComponent<DioramaController>() : null;

    static bool Blocked => GameMode.Instance is { } m && m.Paused;

    public void OnZoom()
    {
        if (Rig is not { } rig) return;
        rig.OnSniperZoomButtonClick();
        SetZoomButtonText();
    }

    public void OnOut()
    {
        if (Rig is not { } rig) return;
        rig.OnSniperOutButtonClick();
        SetZoomButtonText();
    }

    public void OnLeft() => Rig?.OnLeftButtonClick();
    public void OnRight() => Rig?.OnRightButtonClick();
    public void OnFirePressed() => Rig?.GetComponent<DioramaControlShot>()?.OnShotButtonPressed();
    public void OnFireUp() => Rig?.GetComponent<DioramaControlShot>()?.OnShotButtonUp();

    public void SetZoomButtonText()
    {
        // The index is -1 when there is no zoom control to ask. Index 0 shows "X1" and "OUT"; a
        // negative one shows a blank and "ZOOM".
        int index = dioramaController.IsAlive() ? dioramaController.GetComponent<DioramaControlZoom>()?.ZoomIndex ?? -1 : -1;
        SetLabel(zoomButton, index < 0 ? "" : string.Format("X{0}", index + 1));
        SetLabel(outButton, index < 0 ? "ZOOM" : "OUT");
    }

    static void SetLabel(Button? button, string text)
    {
        var label = button?.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (label != null) label.Content = text;
    }
}
