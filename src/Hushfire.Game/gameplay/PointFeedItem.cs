/*
 * Open fills in the label, stores the points and the callback, and starts RunOpen, which scales
 * the text up, waits and then runs RunClose. Close can start RunClose earlier, and isCloseing
 * tells RunOpen that this has happened. RunClose fades and shrinks the label while the line moves
 * to its target, then invokes the callback and destroys the object. Waits are in real seconds, and
 * tweens are tagged with this item so that OnDestroy can stop them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hushfire.Engine;

/// <summary>One feed line: pops up, stays, then flies into the score board and hands its points over.</summary>
public class PointFeedItem : Behaviour
{
    public Text? text;
    /// <summary>
    /// Set at the start of RunClose and read by RunOpen after its waits, so a line closed early is
    /// not closed again by its own timer.
    /// </summary>
    public bool isCloseing;
    Vector2 closeTarget;
    DelegateFunc.callParam02? call;
    int point;

    public int Point => point;

    static readonly Color White = new(1, 1, 1, 1);
    static readonly Color Yellow = new(1, 1, 0, 1);
    static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>The label key and colour of a kind; null for kinds that keep the template's look.</summary>
    public static (string key, Color color)? Style(PointFeeds.PointType type) => type switch
    {
        PointFeeds.PointType.Death => ("ID_POINTFEED_DEATH", White),
        PointFeeds.PointType.DeathHead => ("ID_POINTFEED_DEATHHEAD", Yellow),
        PointFeeds.PointType.InteractiveDeath => ("ID_POINTFEED_INTERACTIVEDEATH", White),
        PointFeeds.PointType.Interactive => ("ID_POINTFEED_INTERACTIVE", White),
        PointFeeds.PointType.Targeting => ("ID_POINTFEED_TARGETING", White),
        PointFeeds.PointType.ContinuousTreatment => ("ID_POINTFEED_CONTINUOUSTREATMENT", Yellow),
        PointFeeds.PointType.PoliceDetection => ("ID_POINTFEED_POLICEDETECTION", Red),
        _ => null,
    };

    /// <summary>The line's text for a kind and its points; null for kinds that keep the template's text.</summary>
    public static string? LineText(PointFeeds.PointType type, int point)
    {
        // Death with 100 points gives the label and "+ 100"; PoliceDetection with -50 gives "-
        // 50", since its sign is written by the format.
        if (Style(type) is not { } s) return null;
        var label = LocalisationSystem.Get(s.key, true);
        // The cast to long comes before Abs because int.MinValue has no positive counterpart in
        // int and Math.Abs would throw.
        return type == PointFeeds.PointType.PoliceDetection
            ? string.Format(CultureInfo.InvariantCulture, "{0} <color=#ffaa00ff>- {1}</color>", label, Math.Abs((long)point))
            : string.Format(CultureInfo.InvariantCulture, "{0} <color=#ffaa00ff>+ {1}</color>", label, point);
    }

    public void Open(PointFeeds.PointType pointType, int point, float openTime, float keepTime, float closeTime, Vector2 closeTarget, DelegateFunc.callParam02? closeCall)
    {
        // the line's own text (a reference copied from the template may still point at the template)
        text = GetComponentInChildren<Text>(true);
        // LineText returns null only when Style does, so the null-forgiving operator further down
        // holds inside this branch.
        if (text != null && Style(pointType) is { } s)
        {
            text.Color = s.color;
            text.Content = LineText(pointType, point)!;
        }
        if (text?.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(0, 3);
        this.closeTarget = closeTarget;
        this.point = point;
        call = closeCall;
        StartRoutine(RunOpen(openTime, keepTime, closeTime));
    }

    public void Close(float closeTime) => StartRoutine(RunClose(closeTime));

    IEnumerator RunOpen(float openTime, float keepTime, float closeTime)
    {
        if (text != null)
        {
            var t = text.Transform;
            t.LocalScale = Vector3.Zero;
            t.TweenScale(1f, openTime).SetEase(Ease.OutBounce).SetUpdate(TweenUpdate.Late, true).SetTarget(this);
        }
        // With open, keep and close times of one second each, the points are handed over after
        // about three real seconds.
        yield return new WaitRealSeconds(openTime);
        yield return new WaitRealSeconds(keepTime);
        if (!isCloseing) yield return RunClose(closeTime);
    }

    IEnumerator RunClose(float closeTime)
    {
        isCloseing = true;
        if (text != null)
        {
            var label = text;
            Tween.To(() => label.Alpha, a => label.Alpha = a, 0f, closeTime).SetEase(Ease.InQuad).SetUpdate(TweenUpdate.Late, true).SetTarget(this);
            label.Transform.TweenScale(0f, closeTime).SetEase(Ease.InQuad).SetUpdate(TweenUpdate.Late, true).SetTarget(this);
        }
        var canvas = GameObject.Find("Canvas");
        if (canvas != null)
        {
            // The world position is saved because new anchors change how the rect is placed;
            // writing it back afterwards keeps the line where it was on screen.
            var world = Transform.Position;
            Transform.SetParent(canvas.Transform, true);
            if (Transform is RectTransform rt)
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.Zero;
            }
            Transform.Position = world;
        }
        var self = Transform;
        // The target is in the local space of the parent, which is the canvas if one was found; Z
        // stays as it is.
        var target = new Vector3(closeTarget, self.LocalPosition.Z);
        self.TweenLocalMove(target, closeTime).SetEase(Ease.InQuad).SetUpdate(TweenUpdate.Late, true).SetTarget(this);
        yield return new WaitRealSeconds(closeTime);
        // The points arrive only when the flight has ended. Clearing the callback afterwards means
        // this item cannot hand them over twice.
        call?.Invoke(point);
        call = null;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnDestroy() => Tween.KillTweens(this);
}
