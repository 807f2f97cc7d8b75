using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// The base of the lobby's full-screen layouts: shown with one of five movements, and hidden half a
/// second after its closing movement began (it counts as open until then).
/// </summary>
public class BaseLayout : Behaviour
{
    public enum LayoutMovement { None = -1, Left = 0, Right = 1, CenterScale = 2, TouchScale = 3 }

    public const float MoveSeconds = 0.5f;

    Vector2 baseTouchPos;
    Routine? closing;

    protected RectTransform Rect => GameObject.EnsureRectTransform();

    /// <summary>The reference width of the canvas scaler above the layout.</summary>
    float ReferenceWidth => GetComponentInParent<CanvasScaler>()?.ReferenceResolution.X ?? 1280f;

    public virtual void Open(LayoutMovement layoutMovement, Vector2 touchPos)
    {
        StopRoutine(closing);
        closing = null;
        GameObject.SetActive(true);
        var rt = Rect;
        rt.KillTweens();
        float w = ReferenceWidth;
        switch (layoutMovement)
        {
            case LayoutMovement.Left:
                rt.AnchoredPosition = new Vector2(w, 0);
                MoveX(rt, 0);
                break;
            case LayoutMovement.Right:
                rt.AnchoredPosition = new Vector2(-w, 0);
                MoveX(rt, 0);
                break;
            case LayoutMovement.CenterScale:
                ScaleFrom0(rt);
                break;
            case LayoutMovement.TouchScale:
                baseTouchPos = CanvasPoint(touchPos);
                rt.AnchoredPosition = baseTouchPos;
                MoveTo(rt, Vector2.Zero);
                ScaleFrom0(rt);
                break;
        }
    }

    public virtual void Close(LayoutMovement layoutMovement)
    {
        if (!GameObject.ActiveSelf || closing != null) return;
        var rt = Rect;
        rt.KillTweens();
        float w = ReferenceWidth;
        switch (layoutMovement)
        {
            case LayoutMovement.Left: MoveX(rt, -w); break;
            case LayoutMovement.Right: MoveX(rt, w); break;
            case LayoutMovement.TouchScale:
                MoveTo(rt, baseTouchPos);
                ScaleTo(rt, 0f);
                break;
            case LayoutMovement.CenterScale: ScaleTo(rt, 0f); break;
        }
        closing = StartRoutine(RunClose());
    }

    /// <summary>True from Open until the closing movement has hidden the layout.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    IEnumerator RunClose()
    {
        yield return new WaitSeconds(MoveSeconds);
        closing = null;
        GameObject.SetActive(false);
    }

    Vector2 CanvasPoint(Vector2 screen)
    {
        var canvas = GetComponentInParent<Canvas>()?.GameObject.Transform as RectTransform;
        if (canvas is null) return Vector2.Zero;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, screen, out var local) ? local : Vector2.Zero;
    }

    static void MoveX(RectTransform rt, float x) =>
        Tween.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, x, MoveSeconds).SetEase(Ease.InOutCirc).SetTarget(rt);

    static void MoveTo(RectTransform rt, Vector2 p) =>
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, p, MoveSeconds).SetEase(Ease.InOutCirc).SetTarget(rt);

    static void ScaleFrom0(RectTransform rt)
    {
        rt.LocalScale = Vector3.Zero;
        ScaleTo(rt, 1f);
    }

    static void ScaleTo(RectTransform rt, float s) => rt.TweenScale(s, MoveSeconds).SetEase(Ease.InOutCirc);
}

/// <summary>The base of the lobby's modal panels: a dimmed background fades in behind the panel while it is shown.</summary>
public class BasePanel : Behaviour
{
    public Color backgroundColor = new(10 / 255f, 10 / 255f, 10 / 255f, 0.6f);
    public float destroyTime = 0.5f;

    GameObject? background;
    Routine? closing;

    /// <summary>The dimmed background while the panel is shown or closing.</summary>
    public GameObject? Background => background.IsAlive() ? background : null;

    /// <summary>True from Open until the panel is hidden again.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    public virtual void Open()
    {
        GameObject.SetActive(true);
        // reopened while closing: the pending close is dropped and the same background fades back in
        StopRoutine(closing);
        closing = null;
        if (!background.IsAlive()) background = Popup.MakeBackground(Transform, backgroundColor);
        Fade(1f, 0.4f);
    }

    public virtual void Close()
    {
        if (!GameObject.ActiveSelf) return;
        Fade(0f, 0.2f);
        StopRoutine(closing);
        closing = StartRoutine(RunClose());
    }

    IEnumerator RunClose()
    {
        yield return new WaitSeconds(destroyTime);
        if (background.IsAlive()) Destroy(background);
        background = null;
        closing = null;
        GameObject.SetActive(false);
    }

    void Fade(float alpha, float seconds)
    {
        if (background?.GetComponent<Image>() is not { } image) return;
        image.KillTweens();
        Tween.To(() => image.Alpha, a => image.Alpha = a, alpha, seconds).SetTarget(image);
    }
}
