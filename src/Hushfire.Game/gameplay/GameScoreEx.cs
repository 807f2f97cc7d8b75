/*
 * Animates a score text, a reaction sprite and a gold text with routines that end when the board
 * is hidden. AddPoint starts one score change or queues it behind the running one, and each change
 * hands over to the next through the shared runningCoroutine and coroutineQueue. Gold bypasses
 * that queue: AddGold raises the stage's eventCount, and the total shown is worked out from that
 * counter. Open must come before AddPoint, which ignores calls on a hidden board, and Close waits
 * until the queue has drained.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hushfire.Engine;

/// <summary>The score board: counts the score to each new total and shows the gold of gold events. It also holds the point value of each kind of score change.</summary>
public class GameScoreEx : Behaviour
{
    public int deadPoint = 5;
    public int headPoint = 10;
    public int continuousTreatment = 15;
    public int interactiveDeathPoint = 20;
    public int interactivePoint = 5;
    public int targeting = 3;
    public int policeHit = -5;

    public Sprite? defaultEmoji;
    public Sprite? shotPointEmoji;
    public Sprite? shotPoint10Emoji;
    public Sprite? minusShotPointEmoji;
    public Sprite? missShotPointEmoji;
    public Image? emoji;
    public float holdingTime = 0.5f;
    public Text? point;
    public float countingTime = 0.5f;
    public GameObject? goldBar;
    public Text? goldText;
    public GameObject? goldEffectPrefab;

    public const int GoldPerEvent = 50;
    public static readonly Color MinusColor = new(1, 0, 0, 1);
    public static readonly Color BigColor = new(1, 0.9215686f, 0.01568628f, 1);
    public static readonly Color SmallColor = new(1, 1, 1, 1);

    /// <summary>
    /// Handle of the RunPointValue in progress; null when idle. CountTo has its own routine and is
    /// not tracked here.
    /// </summary>
    Routine? runningCoroutine;
    readonly Queue<IEnumerator> coroutineQueue = new();
    /// <summary>
    /// Set when Close() comes while changes are pending; the last queued change then does the
    /// hiding.
    /// </summary>
    bool close;
    GameObject? goldEffectInst;
    /// <summary>
    /// Null until first read from the texts; after that the remembered value is kept.
    /// </summary>
    Color? pointColor, goldColor;
    Routine? emojiRoutine;

    /// <summary>Score routines started and not yet finished, plus those waiting.</summary>
    public bool IsCounting => runningCoroutine is { IsDone: false } || coroutineQueue.Count > 0;

    protected override void Awake() => RememberColours();

    // The text colours between counts; a count restores these, never a highlight an earlier count left.
    void RememberColours()
    {
        if (point != null) pointColor ??= point.Color;
        if (goldText != null) goldColor ??= goldText.Color;
    }

    public void Open()
    {
        GameObject.SetActive(true);
        RememberColours();
        goldBar?.SetActive(false);
        if (point != null) { point.Content = "0"; if (pointColor is { } c) point.Color = c; }
        if (goldText != null) goldText.Content = "0";
        close = false;
    }

    public void Close()
    {
        if (!IsCounting) GameObject.SetActive(false);
        else close = true;
    }

    /// <summary>The sprite and colour of a change of the score.</summary>
    public (Sprite? sprite, Color color) PickChange(int addPoint) =>
        addPoint < 0 ? (minusShotPointEmoji, MinusColor) : addPoint > 9 ? (shotPoint10Emoji, BigColor) : (shotPointEmoji, SmallColor);

    public void AddPoint(int addPoint, int currentPoint)
    {
        // A change that arrives while the board is hidden is dropped, not queued. The next one
        // still ends on the right number, because currentPoint is the whole total and not a
        // difference.
        if (!GameObject.ActiveSelf || !GameObject.ActiveInHierarchy) return;
        // addPoint only picks the look: -5 gives the minus sprite in red, 0 to 9 the small one in
        // white, 10 and up the big one in yellow.
        var (sp, color) = PickChange(addPoint);
        var routine = RunPointValue(sp, currentPoint, color);
        if (runningCoroutine is { IsDone: false }) coroutineQueue.Enqueue(routine);
        else runningCoroutine = StartRoutine(routine);
    }

    IEnumerator RunPointValue(Sprite? sp, int currentPoint, Color color)
    {
        ChangeEmoji(sp);
        StartRoutine(CountTo(countingTime, currentPoint, color));
        // Only one fixed step separates queued changes; the count started above goes on by itself
        // for countingTime.
        yield return WaitForFixedStep.Shared;
        // This routine is not done yet, so its handle has to be cleared by hand. Otherwise
        // IsCounting would stay true and the Close() below would only postpone itself again.
        runningCoroutine = null;
        if (coroutineQueue.TryDequeue(out var next)) runningCoroutine = StartRoutine(next);
        else if (close)
        {
            close = false;
            Close();
        }
    }

    IEnumerator CountTo(float duration, int target, Color color)
    {
        if (point is null) yield break;
        RememberColours();
        point.GameObject.SetActive(true);
        point.Color = color;
        // Counting starts from the number on display, so a count that begins midway through
        // another goes on from there. Text that is not a number counts as 0.
        int start = ParseShown(point.Content);
        float timer = 0f;
        while (timer < duration)
        {
            // From 20 to 30 over 0.5 s, the text at 0.25 s is 20 + 10 * 0.5 = 25. The cast drops
            // the fraction. A duration of 0 skips the loop, so nothing is divided by it.
            point.Content = ((int)(start + (target - start) * (timer / duration))).ToString(CultureInfo.InvariantCulture);
            yield return null;
            timer += Time.DeltaTime;
        }
        // The loop ends before the ratio reaches 1, so the exact total is written here.
        point.Content = target.ToString(CultureInfo.InvariantCulture);
        if (pointColor is { } c) point.Color = c;
    }

    static int ParseShown(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public void PlayMissShotEmoji() => ChangeEmoji(missShotPointEmoji);

    /// <summary>Shows a sprite on the board's emoji for the hold time, then the default one.</summary>
    void ChangeEmoji(Sprite? sp)
    {
        if (emoji is null || sp is null || !GameObject.ActiveInHierarchy) return;
        // An earlier hold still waiting would put the default sprite back too soon over the new
        // one.
        if (emojiRoutine is { IsDone: false }) StopRoutine(emojiRoutine);
        emojiRoutine = StartRoutine(RunEmoji(sp));
    }

    IEnumerator RunEmoji(Sprite sp)
    {
        emoji!.Sprite = sp;
        yield return new WaitSeconds(holdingTime);
        if (defaultEmoji != null) emoji.Sprite = defaultEmoji;
    }

    public void AddGold(int gold, Vector3 pos)
    {
        if (!GameObject.ActiveInHierarchy) return;
        goldBar?.SetActive(true);
        // Must precede GoldTotal(), which reads this counter to include the present event.
        if (StageManager.Instance is { } m) m.gameData.eventCount++;
        if (goldEffectPrefab != null && GameMode.Instance?.baseFrame is { } frame)
        {
            goldEffectInst = Instantiate(goldEffectPrefab, frame);
            goldEffectInst.SetActive(true);
            StartRoutine(RunGold(goldEffectInst));
        }
        else StartRoutine(GoldCountTo(1f, GoldTotal(), SmallColor));
    }

    /// <summary>
    /// Three events give 3 * 50 = 150; without a StageManager the total is 0.
    /// </summary>
    static int GoldTotal() => (StageManager.Instance?.gameData.eventCount ?? 0) * GoldPerEvent;

    /// <summary>
    /// Rises 200 units, drops back, then flies to the gold bar, 2.5 s in all before the gold text
    /// counts. The total is read only then, so gold events that came in meanwhile are included.
    /// </summary>
    IEnumerator RunGold(GameObject effect)
    {
        var t = effect.Transform;
        float y = t.Position.Y;
        yield return new WaitSeconds(0.5f);
        t.TweenMoveY(y + 200f, 0.5f).SetTarget(t);
        yield return new WaitSeconds(0.5f);
        t.TweenMoveY(y, 0.5f).SetTarget(t);
        yield return new WaitSeconds(0.5f);
        if (goldBar != null) t.TweenMove(goldBar.Transform.Position, 1f).SetTarget(t);
        yield return new WaitSeconds(1f);
        // Tweens on this transform have to end before its object is destroyed, or they could go on
        // writing to it.
        Tween.KillTweens(t);
        Destroy(effect);
        yield return GoldCountTo(1f, GoldTotal(), SmallColor);
    }

    IEnumerator GoldCountTo(float duration, int target, Color color)
    {
        if (goldText is null) yield break;
        RememberColours();
        goldText.GameObject.SetActive(true);
        goldText.Color = color;
        int start = ParseShown(goldText.Content);
        float timer = 0f;
        while (timer < duration)
        {
            goldText.Content = ((int)(start + (target - start) * (timer / duration))).ToString(CultureInfo.InvariantCulture);
            yield return null;
            timer += Time.DeltaTime;
        }
        goldText.Content = target.ToString(CultureInfo.InvariantCulture);
        if (goldColor is { } c) goldText.Color = c;
        // Leaves the final total readable for a second before the bar goes.
        yield return new WaitSeconds(1f);
        goldBar?.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Hiding stops the routines: forget their handles and the waiting counts, or the board never counts again.
        runningCoroutine = null;
        coroutineQueue.Clear();
        close = false;
        // A stopped CountTo never reaches its own colour reset, so the highlight is removed here.
        if (point != null && pointColor is { } c) point.Color = c;
        // RunGold is stopped as well and won't destroy its effect, which hangs under baseFrame and
        // not under this board.
        if (goldEffectInst.IsAlive()) Destroy(goldEffectInst!);
        goldEffectInst = null;
    }
}
