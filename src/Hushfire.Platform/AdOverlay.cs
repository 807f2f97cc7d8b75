/*
 * Shows a timed ad and reports once, through a callback, whether it was watched to the end. Open
 * creates the panel, stores the current time scale and freezes the game; Update then advances
 * elapsed and Refresh derives the bar, texts and button from it. Closing and cancelling both go
 * through End, which restores time before calling back. The finished flag is shared by End and
 * OnDestroy, so only the first of them to run restores the time scale.
 */
using System.Globalization;
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

namespace Hushfire.Platform;

/// <summary>
/// The local network's ad: a full-screen panel over the game with a countdown. The skip button
/// appears after its own countdown; the ad counts as watched once the whole countdown ran. The game
/// stands still behind it, as a phone app does behind an ad, and gets its time scale back after.
/// Counts real time.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const int SortingOrder = 32000;

    string title = "";
    bool rewarded;
    /// <summary>
    /// Rule kept by Open: 0 &lt;= skipAfterSeconds &lt;= watchSeconds. Elapsed is not capped and
    /// can run past watchSeconds.
    /// </summary>
    float watchSeconds, skipAfterSeconds, elapsed;
    float timeScaleBefore = 1f;
    Action<bool>? ended;
    bool finished;

    Text? countdown;
    Image? progress;
    Button? closeButton;
    Text? closeLabel;

    /// <summary>True once the whole countdown ran.</summary>
    public bool Watched => elapsed >= watchSeconds;

    /// <summary>The skip or close button, once it shows; null before.</summary>
    public Button? CloseButton => closeButton != null && closeButton.GameObject.ActiveSelf ? closeButton : null;

    public string CountdownText => countdown?.Content ?? "";

    internal static AdOverlay Open(string title, bool rewarded, float watchSeconds, float skipAfterSeconds, Action<bool> ended)
    {
        var root = new GameObject("LocalAdOverlay");
        // Keeps the ad and its pending callback alive when another scene loads.
        DontDestroyOnLoad(root);
        root.EnsureRectTransform();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        var overlay = root.AddComponent<AdOverlay>();
        overlay.title = title;
        overlay.rewarded = rewarded;
        overlay.watchSeconds = Math.Max(0f, watchSeconds);
        // Needs the line above first, since Clamp throws when its upper bound is below its lower
        // one. A skip time of 20 with a watch time of 15 becomes 15, so the button shows no later
        // than the end of the countdown.
        overlay.skipAfterSeconds = Math.Clamp(skipAfterSeconds, 0f, overlay.watchSeconds);
        overlay.ended = ended;
        // Must be read before the scale is set to 0. An ad still open has to be cancelled before
        // this point, or its 0 would be stored as the scale to return to.
        overlay.timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        overlay.Build();
        // Fills in the texts before the first Update, and shows the button straight away when the
        // skip time is 0.
        overlay.Refresh();
        return overlay;
    }

    /// <summary>
    /// Equal anchors pin the child to one point of its parent, and size is then its real size.
    /// Anchors from (0, 0) to (1, 1) with zero size make it fill the parent.
    /// </summary>
    static RectTransform Child(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.EnsureRectTransform();
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Raycast is off by default, so decoration does not catch taps; only the backdrop and the
    /// close button turn it on.
    /// </summary>
    static Image Fill(RectTransform rt, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 0f, bool raycast = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    static Text Label(RectTransform rt, string content, int size, Color color, FontStyle style = FontStyle.Normal)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.FontStyle = style;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    void Build()
    {
        var centre = new Vector2(0.5f, 0.5f);
        var stretch = (Vector2.Zero, Vector2.One);
        // the backdrop takes every tap, so nothing under the ad reacts
        Fill(Child(Transform, "Backdrop", stretch.Item1, stretch.Item2, Vector2.Zero, Vector2.Zero), new Color(0.04f, 0.05f, 0.07f, 0.86f), raycast: true);
        var panel = Child(Transform, "Panel", centre, centre, new Vector2(0, 20), new Vector2(760, 420));
        Fill(panel, new Color(0.12f, 0.42f, 0.55f, 1f), ImageShape.RoundedRectangle, 24f);
        Label(Child(panel, "Badge", new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -36), new Vector2(90, 40)), "AD", 26, new Color(1f, 0.84f, 0.29f, 1f), FontStyle.Bold);
        Label(Child(panel, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(700, 60)), title, 44, Color.White, FontStyle.Bold);
        Label(Child(panel, "Body", centre, centre, new Vector2(0, 10), new Vector2(700, 80)),
            "Hushfire test ads: a stand-in for a real ad network.", 24, new Color(0.85f, 0.92f, 0.95f, 1f));
        var bar = Child(panel, "Bar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(640, 22));
        Fill(bar, new Color(0.05f, 0.15f, 0.2f, 1f), ImageShape.RoundedRectangle, 11f);
        progress = Fill(Child(bar, "Progress", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), new Color(1f, 0.84f, 0.29f, 1f));
        // As a filled image the bar keeps its full rectangle and FillAmount decides how much of it
        // is drawn.
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;
        countdown = Label(Child(panel, "Countdown", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(640, 44)), "", 30, Color.White, FontStyle.Bold);

        var close = Child(Transform, "CloseButton", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-120, -60), new Vector2(180, 64));
        Fill(close, new Color(0.1f, 0.12f, 0.15f, 0.95f), ImageShape.RoundedRectangle, 14f, raycast: true);
        closeButton = close.GameObject.AddComponent<Button>();
        closeButton.OnClick.AddListener(OnClickClose);
        closeLabel = Label(Child(close, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "SKIP", 28, Color.White, FontStyle.Bold);
        // Starts hidden; Refresh switches it on once the skip time is reached.
        close.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (finished) return;
        // Scaled time stands still while the time scale is 0, so the countdown has to use the
        // unscaled delta.
        elapsed += Time.UnscaledDeltaTime;
        Refresh();
    }

    void Refresh()
    {
        // A watch time of 0 counts as full and avoids dividing by zero; 5 s of 20 gives 0.25.
        if (progress != null) progress.FillAmount = watchSeconds > 0 ? elapsed / watchSeconds : 1f;
        // Rounds up, so 0.3 s left still reads 1 and the text does not show 0 before the ad counts
        // as watched.
        int left = (int)MathF.Ceiling(Math.Max(0f, watchSeconds - elapsed));
        if (countdown != null)
            countdown.Content = Watched
                ? (rewarded ? "Reward earned - close the ad" : "Close the ad")
                : string.Format(CultureInfo.InvariantCulture, rewarded ? "Reward in {0} s" : "Ad ends in {0} s", left);
        if (closeButton != null && elapsed >= skipAfterSeconds && !closeButton.GameObject.ActiveSelf) closeButton.GameObject.SetActive(true);
        if (closeLabel != null) closeLabel.Content = Watched ? "CLOSE" : "SKIP";
    }

    /// <summary>The player closes the ad: watched when the whole countdown ran, otherwise skipped.</summary>
    public void OnClickClose()
    {
        // Guards direct calls too, as the method is public and can be reached without the button.
        // With a skip time of 5 and a watch time of 15, closing at 10 s ends the ad with false.
        if (elapsed < skipAfterSeconds) return;
        End(Watched);
    }

    /// <summary>Takes the ad off screen without an ending (another ad replaced it).</summary>
    internal void Cancel() => End(false);

    void End(bool watched)
    {
        if (finished) return;
        // Set before anything else, so a repeated End does nothing and the OnDestroy that follows
        // leaves the time scale alone. By then the callback may have opened another ad that froze
        // the game again.
        finished = true;
        Time.TimeScale = timeScaleBefore;
        Destroy(GameObject);
        // The callback is cleared before it is called, and runs last so that it already sees the
        // restored time scale. Cancel comes this way too, so its caller's callback hears false.
        var callback = ended;
        ended = null;
        callback?.Invoke(watched);
    }

    /// <summary>
    /// Covers removal without End; the callback is not called on this path.
    /// </summary>
    protected override void OnDestroy()
    {
        // a scene reset or quit takes the ad away: the game gets its time back
        if (!finished)
        {
            finished = true;
            Time.TimeScale = timeScaleBefore;
        }
    }
}
