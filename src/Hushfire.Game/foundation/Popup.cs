using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// The scene's modal message box: a message and an okay button, or yes and no buttons. It darkens
/// the screen behind itself, ignores clicks for its first 1.5 seconds, and after a click closes,
/// plays the lobby's confirm sound when there is a lobby, then runs the answer's callback.
/// </summary>
public class Popup : Behaviour
{
    public enum PopupType { OK = 0, YESNO = 1 }

    public const string OpenState = "MainPanel_LeftTop_Open";
    public const string CloseState = "MainPanel_LeftTop_Close";
    public const float InertSeconds = 1.5f;

    public Color backgroundColor = new(10 / 255f, 10 / 255f, 10 / 255f, 0.6f);
    public float destroyTime = 0.5f;
    public Text? message;
    public Button? yesButton;
    public Button? noButton;
    public Button? okButton;

    GameObject? m_background;
    DelegateFunc.call? callOkay;
    DelegateFunc.call? callCancel;
    Routine? openRoutine;
    Routine? closeRoutine;

    /// <summary>The darkening background while the box is open or closing.</summary>
    public GameObject? Background => m_background;

    /// <summary>Opens the box; a box that is already open or closing starts over with the new message.</summary>
    public void Open(PopupType _type, string _message, DelegateFunc.call? _callOkay, DelegateFunc.call? _callCancel)
    {
        GameObject.SetActive(true);
        StopRoutine(openRoutine);
        StopRoutine(closeRoutine);
        RemoveListeners();
        RemoveBackground();
        AddBackground();
        bool ok = _type == PopupType.OK;
        okButton?.GameObject.SetActive(ok);
        yesButton?.GameObject.SetActive(!ok);
        noButton?.GameObject.SetActive(!ok);
        if (message != null) message.Content = _message ?? "";
        callOkay = _callOkay;
        callCancel = _callCancel;
        PlayState(OpenState);
        openRoutine = StartRoutine(RunPopupOpen(_type));
    }

    /// <summary>Closes the box: no answer is taken any more, and it is gone 0.75 seconds later.</summary>
    public void Close()
    {
        RemoveListeners();
        PlayState(CloseState);
        FadeBackground(0f, 0.2f);
        StopRoutine(openRoutine);
        StopRoutine(closeRoutine);
        closeRoutine = StartRoutine(RunPopupDestroy());
    }

    void RemoveListeners()
    {
        yesButton?.OnClick.RemoveAllListeners();
        noButton?.OnClick.RemoveAllListeners();
        okButton?.OnClick.RemoveAllListeners();
    }

    void PlayState(string state) => GetComponent<Animator>()?.Play(state);

    IEnumerator RunPopupOpen(PopupType type)
    {
        yield return new WaitSeconds(InertSeconds);
        if (type == PopupType.YESNO)
        {
            yesButton?.OnClick.AddListener(OnClickOkay);
            noButton?.OnClick.AddListener(OnClickCancel);
        }
        else okButton?.OnClick.AddListener(OnClickOkay);
    }

    IEnumerator RunPopupDestroy()
    {
        yield return new WaitSeconds(destroyTime);
        FadeBackground(0f, 0.2f);
        RemoveBackground();
        yield return new WaitSeconds(0.25f);
        GameObject.SetActive(false);
    }

    void AddBackground()
    {
        m_background = MakeBackground(Transform, backgroundColor);
        FadeBackground(1f, 0.4f);
    }

    /// <summary>
    /// A full-canvas image of <paramref name="color"/> named "PopupBackground", transparent at first,
    /// placed under "Canvas" at the sibling index of <paramref name="behind"/> so it draws just behind it.
    /// </summary>
    public static GameObject MakeBackground(Transform behind, Color color)
    {
        var texture = new Texture2D(1, 1);
        texture.SetPixel(0, 0, color);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
        var bg = new GameObject("PopupBackground");
        var image = bg.AddComponent<Image>();
        image.Sprite = sprite;
        image.Alpha = 0f;
        var rt = image.RectTransform;
        var canvas = GameObject.Find("Canvas");
        if (canvas != null)
        {
            rt.LocalScale = Vector3.One;
            rt.SetParent(canvas.Transform, false);
            // stretched over the whole canvas, so it covers every window size and not only a corner of it
            rt.Stretch();
            rt.SetSiblingIndex(behind.GetSiblingIndex());
        }
        else Log.Warning("Popup: no object named \"Canvas\" for the background.");
        return bg;
    }

    void FadeBackground(float alpha, float duration)
    {
        if (!m_background.IsAlive()) return;
        var image = m_background.GetComponent<Image>();
        if (image is null) return;
        image.KillTweens();
        Tween.To(() => image.Alpha, a => image.Alpha = a, alpha, duration).SetTarget(image);
    }

    void RemoveBackground()
    {
        if (m_background.IsAlive()) Destroy(m_background);
        m_background = null;
    }

    void OnClickOkay()
    {
        Close();
        LobbySound.Instance?.PlaySoundConfirm();
        callOkay?.Invoke();
    }

    void OnClickCancel()
    {
        Close();
        LobbySound.Instance?.PlaySoundConfirm();
        callCancel?.Invoke();
    }

    protected override void OnDisable() { }
}
