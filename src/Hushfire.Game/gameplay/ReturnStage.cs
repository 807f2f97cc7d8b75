/*
 * Runs a timed yes-or-no offer as two coroutines, one that counts down and one that closes. Open
 * shows the object and starts RunCountdown, which fades the parts in and then spends one second on
 * each number. A rewarded ad or the end of the count calls StartClose, and the closed flag lets
 * just the first of these through. RunClose then passes the result to the callback given to Open
 * and hides the object.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>The continue offer: two bullets for a rewarded ad, with a five-second countdown.</summary>
public class ReturnStage : Behaviour
{
    DelegateFunc.callParam01? OnCall;
    public Image? countLayout_01, countLayout_02, countLayout_03, countLayout_04, countLayout_05;
    public GameObject? number;
    public Image? title;
    public GameObject? adButton;
    public Text? addBulletText;
    public RectTransform? loopAni;
    public AudioSource? soundCount;
    /// <summary>
    /// Starts true, so a click or a StartClose before the first Open does nothing.
    /// </summary>
    bool closed = true;
    bool prepared;
    Routine? countdown;

    /// <summary>Seconds from Open until the offer runs out on its own.</summary>
    public const float CountdownSeconds = 1f + 0.3f + 0.4f + 5f;

    public bool IsOpen => GameObject.ActiveSelf && !closed;

    Image? Panel => GetComponent<Image>();
    Image? AdImage => adButton?.GetComponent<Image>();
    Image?[] Layouts => new[] { countLayout_01, countLayout_02, countLayout_03, countLayout_04, countLayout_05 };

    protected override void Awake() => Prepare();

    /// <summary>
    /// Reached from both Awake and Open, whichever runs first; the flag keeps the click listener
    /// from being added twice, which would request two ads per click.
    /// </summary>
    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        foreach (var l in Layouts) if (l != null) l.FillAmount = 0f;
        if (Panel is { } p) p.FillAmount = 0f;
        if (title != null) title.FillAmount = 0f;
        if (AdImage is { } a) a.FillAmount = 0f;
        number?.SetActive(false);
        if (loopAni != null) loopAni.LocalScale = Vector3.Zero;
        adButton?.GetComponent<Button>()?.OnClick.AddListener(OnClickADButton);
    }

    public void Open(DelegateFunc.callParam01 call)
    {
        GameObject.SetActive(true);
        Prepare();
        OnCall = call;
        if (addBulletText != null) addBulletText.Content = "X2";
        closed = false;
        countdown = StartRoutine(RunCountdown());
    }

    public void OnClickADButton()
    {
        if (closed) return;
        AdTypeService.Instance.ShowRewardedAd(OnRewardedADComplete);
    }

    public void OnRewardedADComplete(AdTypeService.RewardReaction reaction)
    {
        if (reaction == AdTypeService.RewardReaction.RewardReaction_Rewarded) StartClose(true);
    }

    public void StartClose(bool result)
    {
        if (closed) return;
        closed = true;
        // When the count runs out by itself, RunCountdown has already set this field to null, so
        // the routine is not stopped from inside its own call.
        if (countdown is { IsDone: false }) StopRoutine(countdown);
        StartRoutine(RunClose(result));
    }

    /// <summary>
    /// Returns at once while the tween runs on, so callers must wait for the same number of seconds
    /// themselves.
    /// </summary>
    static void Fill(Image? image, float to, float seconds)
    {
        if (image is null) return;
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, to, seconds).SetEase(Ease.InOutCirc).SetTarget(image);
    }

    /// <summary>
    /// A null text leaves the label as it stands and only replays the pop from zero scale.
    /// </summary>
    void Pop(string? text)
    {
        if (number is null) return;
        number.SetActive(true);
        if (text != null && number.GetComponentInChildren<Text>(true) is { } t) t.Content = text;
        number.Transform.LocalScale = Vector3.Zero;
        number.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBounce).SetTarget(number.Transform);
    }

    IEnumerator RunCountdown()
    {
        DioramaSound.Instance?.FadeOutSoundBGM(1.5f);
        yield return new WaitSeconds(1f);
        Fill(Panel, 1f, 0.3f);
        yield return new WaitSeconds(0.3f);
        Fill(title, 1f, 0.4f);
        Fill(AdImage, 1f, 0.4f);
        loopAni?.TweenScale(1f, 0.4f).SetEase(Ease.OutBounce).SetTarget(loopAni);
        yield return new WaitSeconds(0.4f);
        if (loopAni != null)
        {
            // The 0.4 s pop-in must be gone before the endless pulse starts, or two tweens would
            // write the same scale.
            Tween.KillTweens(loopAni);
            loopAni.LocalScale = Vector3.One;
            loopAni.TweenScale(1.1f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetTarget(loopAni);
        }
        DioramaSound.Instance?.SoundFXPlayOneShot(soundCount);
        Pop(null);
        Fill(countLayout_05, 1f, 1f);
        yield return new WaitSeconds(1f);
        var rest = new[] { ("4", countLayout_04), ("3", countLayout_03), ("2", countLayout_02), ("1", countLayout_01) };
        foreach (var (label, layout) in rest)
        {
            Pop(label);
            Fill(layout, 1f, 1f);
            yield return new WaitSeconds(1f);
        }
        countdown = null;
        StartClose(false);
    }

    IEnumerator RunClose(bool result)
    {
        Fill(Panel, 0f, 0.3f);
        yield return new WaitSeconds(0.3f);
        // The callback runs while the object is still active, 0.3 s after closing began, though
        // IsOpen is already false by then.
        OnCall?.Invoke(result);
        if (loopAni != null) Tween.KillTweens(loopAni);
        GameObject.SetActive(false);
        if (result) DioramaSound.Instance?.PlaySoundBGM();
    }
}
