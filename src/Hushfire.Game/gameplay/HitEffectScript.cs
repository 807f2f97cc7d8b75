/*
 * Every Play method ends in one of two routines, and both work on a clone, so a template text is
 * only read, or given its number, and never moved. Rise starts RunRise for the fixed words and the
 * combo, while PlayHitPointEffect starts RunBurst for numbers. Clone puts the copy under this
 * object at the screen point of the world position. Each routine tags its tweens with the clone's
 * Text, so it can stop exactly those tweens before it destroys the clone.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hushfire.Engine;

/// <summary>Floating words over the spot of a hit: each request clones a template text and animates the clone away.</summary>
public class HitEffectScript : Behaviour
{
    public Text? textBoom;
    public Text? textBang;
    public Text? textMiss;
    public Text? textGood;
    public Text? textHeadShot;
    public Text? textCombo;
    public Text? textHitPoint;

    public const string ComboFormat = "COMBO x{0}";

    public void PlayBoomEffect(Vector3 hitPos) => Rise(textBoom, hitPos);
    public void PlayBangEffect(Vector3 hitPos) => Rise(textBang, hitPos);
    public void PlayMissEffect(Vector3 hitPos) => Rise(textMiss, hitPos);
    public void PlayGoodEffect(Vector3 hitPos) => Rise(textGood, hitPos);
    public void PlayHeadShotEffect(Vector3 hitPos) => Rise(textHeadShot, hitPos);

    public void PlayComboEffect(Vector3 hitPos, int count)
    {
        if (textCombo is null) return;
        // The text goes into the template before it is cloned, so the new clone carries it: a
        // count of 3 shows "COMBO x3".
        textCombo.Content = string.Format(CultureInfo.InvariantCulture, ComboFormat, count);
        Rise(textCombo, hitPos);
    }

    public void PlayHitPointEffect(Vector3 hitPos, int point)
    {
        if (textHitPoint is null) return;
        textHitPoint.Content = point.ToString(CultureInfo.InvariantCulture);
        if (Clone(textHitPoint, hitPos) is { } clone) StartRoutine(RunBurst(clone));
    }

    public static void ChangeAlpha(Text text, float alpha) => text.Alpha = alpha;

    void Rise(Text? template, Vector3 hitPos)
    {
        if (template is null || !GameObject.ActiveInHierarchy) return;
        if (Clone(template, hitPos) is { } clone) StartRoutine(RunRise(clone));
    }

    Text? Clone(Text template, Vector3 hitPos)
    {
        // Rise has already checked this, but PlayHitPointEffect calls Clone directly and relies on
        // the null returned here to skip its routine.
        if (!GameObject.ActiveInHierarchy) return null;
        var go = Instantiate(template.GameObject);
        go.Transform.SetParent(Transform, true);
        go.SetActive(true);
        var text = go.GetComponent<Text>()!;
        ChangeAlpha(text, 1f);
        var screen = RectTransformUtility.WorldToScreenPoint(Camera.Main, hitPos);
        // Only X and Y come from the screen point; the clone keeps its own Z.
        go.Transform.Position = new Vector3(screen, go.Transform.Position.Z);
        return text;
    }

    IEnumerator RunRise(Text text)
    {
        var t = text.Transform;
        t.LocalScale = new Vector3(0.5f);
        if (t is RectTransform rt)
            Tween.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y), 200f, 1f).SetEase(Ease.OutSine).SetTarget(text);
        t.TweenScale(1.2f, 1f).SetTarget(text);
        // The first second is for growing and rising at full alpha; only then does the fade start,
        // so a clone lives about two seconds.
        yield return new WaitSeconds(1f);
        Tween.To(() => text.Alpha, a => ChangeAlpha(text, a), 0f, 1f).SetTarget(text);
        yield return new WaitSeconds(1f);
        // Tweens go before the object, so no setter writes to a destroyed text.
        Tween.KillTweens(text);
        Destroy(text.GameObject);
    }

    IEnumerator RunBurst(Text text)
    {
        var t = text.Transform;
        float startScale = Rng.Shared.Range(0.5f, 0.7f);
        float endX = Rng.Shared.Range(70f, 130f);
        float endY = Rng.Shared.Range(120f, 180f);
        // One duration drives every tween and the wait below, so the clone is removed just as they
        // finish.
        float duration = Rng.Shared.Range(0.9f, 1.2f);
        float endScale = Rng.Shared.Range(1.7f, 2.3f);
        t.LocalScale = new Vector3(startScale);
        if (t is RectTransform rt)
        {
            // X and Y run as separate tweens because their easing differs; each setter reads the
            // other axis back, so neither overwrites the other's progress.
            Tween.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y), endX, duration).SetEase(Ease.OutCubic).SetTarget(text);
            Tween.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y), endY, duration).SetEase(Ease.OutBack).SetTarget(text);
        }
        t.TweenScale(endScale, duration).SetTarget(text);
        Tween.To(() => text.Alpha, a => ChangeAlpha(text, a), 0f, duration).SetTarget(text);
        yield return new WaitSeconds(duration);
        Tween.KillTweens(text);
        Destroy(text.GameObject);
    }
}
