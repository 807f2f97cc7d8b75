using System.Numerics;
using Hushfire.Engine;

/// <summary>Keeps a UI element inside the horizontal safe area (notched screens).</summary>
public class FitSafeArea : Behaviour
{
    /// <summary>Where the safe area comes from: the platform's.</summary>
    public static Func<Rect> SafeAreaSource = () => Device.SafeArea;

    static FitSafeArea() => Runtime.Resetting += () => SafeAreaSource = () => Device.SafeArea;

    Rect lastSafeArea = new(0, 0, 0, 0);

    protected override void Update()
    {
        var safe = SafeAreaSource();
        if (safe == lastSafeArea) return;
        lastSafeArea = safe;
        float width = ScreenInfo.Width;
        if (safe.Width >= width || width <= 0) return;
        if (GameObject.Transform is not RectTransform rt) return;
        float left = safe.XMin / width;
        float right = safe.XMax / width;
        var min = rt.AnchorMin;
        var max = rt.AnchorMax;
        if (min == max)
        {
            if (min.X == 0f) { min.X = left; max.X = left; }
            else if (min.X == 1f) { min.X = right; max.X = right; }
            else return;
        }
        else
        {
            min.X = left;
            max.X = right;
        }
        rt.AnchorMin = min;
        rt.AnchorMax = max;
    }
}

/// <summary>Sizes a list container to its parent's width and the total height of its children.</summary>
public class AutoSizeContent : Behaviour
{
    protected override void Start() => UpdateSize();

    /// <summary>Run again when the content's settings change.</summary>
    public void OnValidate() => UpdateSize();

    public void UpdateSize()
    {
        if (GameObject.Transform is not RectTransform rt) return;
        float height = 0;
        foreach (var child in rt.Children)
            if (child is RectTransform c) height += c.Rect.Height;
        float width = rt.ParentSize.X;
        rt.SizeDelta = new Vector2(width, height);
    }
}

/// <summary>Holds the amount of a full-screen fade material; the fade itself is never driven.</summary>
public class ScreenFadeControl : Behaviour
{
    public enum AMOUNT_STATE { NONE = 0, PLUE = 1, MINUS = 2, FULL = 3 }

    public const float MIN_AMOUNT = 0f;
    public const float MAX_AMOUNT = 1f;
    public const string AmountProperty = "Vector1_95BFA5BC";

    public Material? fadeRes;
    public float updateTime = 1;
    [Serialized] bool init = false;
    AMOUNT_STATE state = AMOUNT_STATE.NONE;

    public AMOUNT_STATE State => state;

    protected override void Start() => ClearAmount();

    protected override void OnDestroy() => ClearAmount();

    void ClearAmount() => fadeRes?.SetFloat(AmountProperty, MIN_AMOUNT);

    public void Init() { }

    public void OnUpdateAmount() { }

    /// <summary>Starts fading toward full, or back from full.</summary>
    public void StartFade()
    {
        if (state == AMOUNT_STATE.NONE) state = AMOUNT_STATE.PLUE;
        else if (state == AMOUNT_STATE.FULL) state = AMOUNT_STATE.MINUS;
    }

    protected override void Update()
    {
        if (init && Input.GetKey(Key.P)) StartFade();
    }
}
