/*
 * Plays the timed panels that introduce the targets: the GameIntro briefing and the GameWanted
 * board of cards. GameIntro.Open resets the panel, poses a camera before each target's head and
 * starts the reveal; the start button then leads to RunClose, which tours the main camera through
 * those poses, calls OnCall and hides the panel. GameWanted lights one card per target and passes
 * deaths and finds to the Wanted card of the same index. The routines keep pace by fixed waits,
 * not by tween completion, so a tween's length and the wait after it belong together.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>Fills and fades shared by the older briefing panels (circular in-out, scaled time).</summary>
static class PanelTweens
{
    /// <summary>
    /// A null image is skipped without a tween, while the waits in the calling routine go on, so a
    /// panel that lacks an image keeps its timing.
    /// </summary>
    public static void Fill(Image? image, float to, float seconds)
    {
        if (image is null) return;
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, to, seconds).SetEase(Ease.InOutCirc).SetTarget(image);
    }

    public static void Fill(GameObject? holder, float to, float seconds) => Fill(holder?.GetComponent<Image>(), to, seconds);

    /// <summary>
    /// Looks at child 0 alone; a null image or one without children gives null, which Fill accepts.
    /// </summary>
    public static Image? FirstChildImage(Image? image) =>
        image != null && image.Transform.ChildCount > 0 ? image.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
}

/// <summary>A letterboxed briefing that shows each target through its own camera, then flies the main camera past them.</summary>
public class GameIntro : Behaviour
{
    DelegateFunc.call? OnCall;
    public Image? letterBoxTop, contextArea, letterBoxBottom, line01, line02, line03;
    public Text? title01, title02, desc;
    public Button? startButton;
    public Image? startButtonLine;
    public GameObject[] targetWanted = Array.Empty<GameObject>();
    public Camera[] targetCams = Array.Empty<Camera>();
    /// <summary>
    /// How many leading slots of targetCams and targetWanted the last Open filled. RunOpen and
    /// RunClose index the arrays up to it, so it must not exceed the length of either.
    /// </summary>
    int targetCount;

    protected override void Start() => startButton?.OnClick.AddListener(OnClickStartButton);

    /// <summary>
    /// Puts the panel into the blank state that RunOpen animates from. Fill starts at the current
    /// amount, so a bar left at 1 would show no movement. Every card and camera goes off here
    /// because Open switches on just the slots it fills.
    /// </summary>
    void InitControlValued()
    {
        foreach (var i in new[] { letterBoxTop, letterBoxBottom, PanelTweens.FirstChildImage(letterBoxTop), PanelTweens.FirstChildImage(letterBoxBottom), contextArea, line01, line02, line03, startButtonLine })
            if (i != null) i.FillAmount = 0f;
        if (startButton?.GetComponent<Image>() is { } b) b.FillAmount = 0f;
        foreach (var t in new[] { title01, title02, desc }) if (t != null) t.Content = "";
        foreach (var w in targetWanted) w?.SetActive(false);
        foreach (var c in targetCams) c?.GameObject.SetActive(false);
        if (startButtonLine?.Transform is RectTransform line)
        {
            // The line starts as a strip one hundredth of its parent wide, from 0.50 to 0.51;
            // MoveLine later slides it to 0.51 to 0.52.
            line.AnchorMin = new Vector2(0.5f, 0.35f);
            line.AnchorMax = new Vector2(0.51f, 0.65f);
        }
    }

    /// <summary>The first transform under the target (itself included, depth first) named "head" or "head_m".</summary>
    public static Transform? GetHead(Transform target)
    {
        // Lower-casing lets "Head_M" match, but the whole name must fit: "HeadGear" does not.
        var name = target.GameObject.Name.ToLowerInvariant();
        if (name is "head" or "head_m") return target;
        foreach (var c in target.Children)
            if (GetHead(c) is { } found) return found;
        return null;
    }

    public void Open(StageData? stageData, DelegateFunc.call? call, List<BaseObject> targetList)
    {
        GameObject.SetActive(true);
        InitControlValued();
        OnCall = call;
        // a target without a head, or without a camera and card of its own, is left out
        int n = 0;
        foreach (var target in targetList)
        {
            // The index n moves on only for an accepted target, which keeps the used slots
            // gapless. With three targets, the second headless, the first and third take slots 0
            // and 1.
            if (n >= targetCams.Length || n >= targetWanted.Length) break;
            if (GetHead(target.Transform) is not { } head) continue;
            var cam = targetCams[n];
            // Half a unit ahead of the head and 0.2 above it, measured along the head's own axes,
            // then turned back to face it. RunClose reads this pose again for the camera tour.
            cam.Transform.Position = head.Position + head.Forward * 0.5f + head.Up * 0.2f;
            cam.Transform.LookAt(head.Position);
            cam.GameObject.SetActive(true);
            targetWanted[n].SetActive(true);
            // The card is active but has no size until RunOpen grows it.
            targetWanted[n].Transform.LocalScale = Vector3.Zero;
            n++;
        }
        targetCount = n;
        StartRoutine(RunOpen());
    }

    /// <summary>
    /// The reveal takes 5 seconds up to the end of the description, half a second per card and 0.8
    /// for the button: 6.8 seconds with two targets.
    /// </summary>
    IEnumerator RunOpen()
    {
        PanelTweens.Fill(letterBoxTop, 1, 0.5f);
        PanelTweens.Fill(letterBoxBottom, 1, 0.5f);
        yield return new WaitSeconds(0.5f);
        PanelTweens.Fill(PanelTweens.FirstChildImage(letterBoxTop), 1, 0.5f);
        PanelTweens.Fill(PanelTweens.FirstChildImage(letterBoxBottom), 1, 0.5f);
        PanelTweens.Fill(contextArea, 1, 0.25f);
        yield return new WaitSeconds(0.25f);
        foreach (var line in new[] { line01, line02, line03 })
        {
            PanelTweens.Fill(line, 1, 0.25f);
            yield return new WaitSeconds(0.25f);
        }
        GlobalFunc.TypeText(title01, "TARGET BRIEFING", 1f);
        yield return new WaitSeconds(1f);
        GlobalFunc.TypeText(title02, "EYES ONLY", 1f);
        yield return new WaitSeconds(1f);
        yield return new WaitSeconds(0.5f);
        GlobalFunc.TypeText(desc, "Find them among the crowd.", 1f);
        yield return new WaitSeconds(1f);
        for (int i = 0; i < targetCount; i++)
        {
            // Each card grows for a full second but the next one starts after half of it, so
            // neighbours overlap and the last is still growing when the button's line begins to
            // fill.
            targetWanted[i].Transform.TweenScale(1f, 1f).SetEase(Ease.InOutCirc);
            yield return new WaitSeconds(0.5f);
        }
        PanelTweens.Fill(startButtonLine, 1, 0.3f);
        yield return new WaitSeconds(0.3f);
        PanelTweens.Fill(startButton?.GetComponent<Image>(), 1, 0.5f);
        MoveLine(new Vector2(0.51f, 0.35f), new Vector2(0.52f, 0.65f), 0.5f);
        yield return new WaitSeconds(0.5f);
    }

    /// <summary>
    /// Both anchors move with the same duration and ease; were they to differ, the strip would
    /// change width on its way from 0.50–0.51 to 0.51–0.52.
    /// </summary>
    void MoveLine(Vector2 min, Vector2 max, float seconds)
    {
        if (startButtonLine?.Transform is not RectTransform line) return;
        Tween.To(() => line.AnchorMin, v => line.AnchorMin = v, min, seconds).SetEase(Ease.InOutCirc);
        Tween.To(() => line.AnchorMax, v => line.AnchorMax = v, max, seconds).SetEase(Ease.InOutCirc);
    }

    public void OnClickStartButton()
    {
        // Dropped at the first press, so that a second press cannot start another RunClose and
        // call OnCall twice.
        startButton?.OnClick.RemoveAllListeners();
        StartRoutine(RunClose());
    }

    IEnumerator RunClose()
    {
        yield return new WaitSeconds(0.3f);
        PanelTweens.Fill(startButton?.GetComponent<Image>(), 0, 0.5f);
        // The left anchor meets the right one at 0.52, which narrows the line to nothing.
        MoveLine(new Vector2(0.52f, 0.35f), new Vector2(0.52f, 0.65f), 0.5f);
        yield return new WaitSeconds(0.5f);
        PanelTweens.Fill(PanelTweens.FirstChildImage(letterBoxTop), 0, 0.5f);
        PanelTweens.Fill(PanelTweens.FirstChildImage(letterBoxBottom), 0, 0.5f);
        PanelTweens.Fill(contextArea, 0, 0.25f);
        yield return new WaitSeconds(0.5f);
        var main = Camera.Main;
        if (main != null)
        {
            // The pose is kept so that the main camera can return to it after the tour.
            var (position, rotation) = (main.Transform.Position, main.Transform.Rotation);
            for (int i = 0; i < targetCount; i++)
            {
                var cam = targetCams[i].Transform;
                // Starts 1.5 units behind the target's own camera, which stands about 0.54 from
                // the head, so roughly 2 units away; the tween then pushes in by 0.2 over one
                // second.
                main.Transform.Position = cam.Position - cam.Forward * 1.5f;
                main.Transform.Rotation = cam.Rotation;
                yield return new WaitForFixedStep();
                main.Transform.TweenMove(main.Transform.Position + main.Transform.Forward * 0.2f, 1f);
                yield return new WaitSeconds(1f);
            }
            main.Transform.Position = position;
            main.Transform.Rotation = rotation;
        }
        // Called once the main camera is back in its old pose and before the bars withdraw. It
        // runs without a main camera too, as only the tour is skipped then.
        OnCall?.Invoke();
        PanelTweens.Fill(letterBoxTop, 0, 0.5f);
        PanelTweens.Fill(letterBoxBottom, 0, 0.5f);
        yield return new WaitSeconds(0.5f);
        GameObject.SetActive(false);
    }
}

/// <summary>A board of wanted cards, one per target.</summary>
public class GameWanted : Behaviour
{
    public GameObject? content;
    public Image? layout, layoutShadow;
    int targetCount;
    readonly List<GameObject> listTargetWanted = new();

    public int TargetCount => targetCount;
    public IReadOnlyList<GameObject> Cards => listTargetWanted;

    public void Open(List<BaseObject> targetList)
    {
        // An empty list leaves the board as it was, shown or hidden.
        if (targetList.Count == 0) return;
        listTargetWanted.Clear();
        if (content != null)
            foreach (var c in content.Transform.Children)
            {
                c.GameObject.SetActive(false);
                // Cards are taken in the order of content's children, so target i gets child i;
                // DeadTarget and TargetFound rely on that same index. All are switched off first,
                // and the loop below lights the first targetCount.
                listTargetWanted.Add(c.GameObject);
            }
        if (layoutShadow != null) layoutShadow.FillAmount = 0f;
        if (layout != null) layout.FillAmount = 0f;
        GameObject.SetActive(true);
        // a board with fewer cards than targets shows the cards it has
        targetCount = Math.Min(targetList.Count, listTargetWanted.Count);
        for (int i = 0; i < targetCount; i++)
        {
            listTargetWanted[i].SetActive(true);
            // Zero size hides the lit cards until RunOpen grows them one after another; three
            // targets take 0.5 + 3 × 0.5 = 2 seconds.
            listTargetWanted[i].Transform.LocalScale = Vector3.Zero;
        }
        StartRoutine(RunOpen());
    }

    IEnumerator RunOpen()
    {
        PanelTweens.Fill(layoutShadow, 1, 0.25f);
        yield return new WaitSeconds(0.25f);
        PanelTweens.Fill(layout, 1, 0.25f);
        yield return new WaitSeconds(0.25f);
        for (int i = 0; i < targetCount; i++)
        {
            listTargetWanted[i].Transform.TweenScale(1f, 0.5f).SetEase(Ease.InOutCirc);
            yield return new WaitSeconds(0.5f);
        }
    }

    public void Close()
    {
        if (GameObject.ActiveSelf) StartRoutine(RunClose());
    }

    IEnumerator RunClose()
    {
        // Reverses the opening: the layout empties before its shadow, and the object goes off
        // after the full second, since switching it off earlier would hide the fills.
        PanelTweens.Fill(layout, 0, 0.5f);
        yield return new WaitSeconds(0.5f);
        PanelTweens.Fill(layoutShadow, 0, 0.5f);
        yield return new WaitSeconds(0.5f);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// An index outside the board's cards gives null, so news about target 4 on a board of four
    /// cards does nothing.
    /// </summary>
    Wanted? Card(int index) => index >= 0 && index < listTargetWanted.Count ? listTargetWanted[index].GetComponent<Wanted>() : null;

    public void DeadTarget(int index) => Card(index)?.DeadTarget();

    public void TargetFound(int index) => Card(index)?.TargetFound();
}

/// <summary>One wanted card: marked as found, or greyed and crossed out when its target dies.</summary>
public class Wanted : Behaviour
{
    public GameObject? deadGray, x_A, x_B, title;

    protected override void Start()
    {
        // Sets the starting values that RunDead animates from: a clear grey veil and two undrawn
        // strokes, all switched off until the target dies.
        if (deadGray?.GetComponent<Image>() is { } grey) grey.Color = new Color(0.5f, 0.5f, 0.5f, 0f);
        if (x_A?.GetComponent<Image>() is { } a) a.FillAmount = 0f;
        if (x_B?.GetComponent<Image>() is { } b) b.FillAmount = 0f;
        deadGray?.SetActive(false);
        x_A?.SetActive(false);
        x_B?.SetActive(false);
    }

    public void DeadTarget() => StartRoutine(RunDead());

    /// <summary>
    /// The three steps follow each other at 0.3 seconds apiece, veil, first stroke, second stroke,
    /// and each object is switched on just before its own animation.
    /// </summary>
    IEnumerator RunDead()
    {
        deadGray?.SetActive(true);
        if (deadGray?.GetComponent<Image>() is { } grey) Tween.ToAlpha(() => grey.Color, c => grey.Color = c, 0.75f, 0.3f).SetEase(Ease.InOutCirc);
        yield return new WaitSeconds(0.3f);
        x_A?.SetActive(true);
        PanelTweens.Fill(x_A, 1, 0.3f);
        yield return new WaitSeconds(0.3f);
        x_B?.SetActive(true);
        PanelTweens.Fill(x_B, 1, 0.3f);
        yield return new WaitSeconds(0.3f);
    }

    public void TargetFound()
    {
        if (title?.GetComponent<Text>() is { } t) t.Content = "FOUND";
    }
}
