/*
 * Runs the stage briefing as a chain of timed routines, from Open to the caller's callback. Open
 * fills the card from StageManager and starts TopDown, which drops the camera and then hands over
 * to RunOpen for the card, the title and the start button. Only at the end of RunOpen does the
 * button get its listener; a press then starts RunClose, which reverses the moves, invokes the
 * callback and switches the object off. The resting places of card and button are stored on first
 * use, so the briefing can be opened again.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// The stage briefing: the camera drops onto the diorama, the card spins in with the typed title,
/// time, bullets, gold, experience and missions, and the start button rises; a press closes it.
/// </summary>
public class GameIntroEx : Behaviour
{
    public const float CameraDropSeconds = 2f;

    DelegateFunc.call? OnCall;
    public Text? titleText, timeText, bulletText, goldText, expText, mission01Text, mission02Text, mission03Text;
    public RectTransform? desc;
    public Button? startButton;
    public GameObject? titleOpenEffect;
    public AudioSource? soundKeyboard, soundPaperFlip;
    Vector2 descOriPos, startButtonOriPos;
    bool descPlaced, buttonPlaced;

    /// <summary>The start button answers a press (the opening has ended).</summary>
    public bool IsWaitingForStart { get; private set; }

    public void Open(StageData? stageData, DelegateFunc.call? call, List<BaseObject>? targetList)
    {
        GameObject.SetActive(true);
        titleOpenEffect?.SetActive(false);
        InitControlValued();
        OnCall = call;
        StartRoutine(TopDown());
        DioramaSound.Instance?.PlaySoundIntro();
    }

    static RectTransform? Rt(Component? c) => c?.Transform as RectTransform;

    public void InitControlValued()
    {
        var stage = StageManager.Instance?.stageData;
        var weapon = StageManager.Instance?.weaponData;
        if (titleText != null) titleText.Content = "";
        if (Rt(startButton) is { } b)
        {
            // Taken once only: closing leaves the button lowered, and a second Open would
            // otherwise store that lowered place as its home.
            if (!buttonPlaced) { startButtonOriPos = b.AnchoredPosition; buttonPlaced = true; }
            b.AnchoredPosition = startButtonOriPos - new Vector2(0, b.SizeDelta.Y);
        }
        if (timeText != null) timeText.Content = LocalisationSystem.Get("ID_INGAME_NONE");
        if (bulletText != null) bulletText.Content = string.Format("{0} + {1}", stage?.maxShotCount ?? 0, weapon?.count ?? 0);
        if (goldText != null) goldText.Content = (stage?.defaultGold ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (expText != null) expText.Content = (stage?.defaultPoint ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (mission01Text != null) mission01Text.Content = GlobalFunc.GetMissionText(stage?.mission1Data);
        if (mission02Text != null) mission02Text.Content = GlobalFunc.GetMissionText(stage?.mission2Data);
        if (mission03Text != null) mission03Text.Content = GlobalFunc.GetMissionText(stage?.mission3Data);
        // Hides the card until Spin scales it up in RunOpen.
        if (desc != null) desc.LocalScale = Vector3.Zero;
    }

    IEnumerator TopDown()
    {
        if (Camera.Main is { } cam)
        {
            // from high above the square down to where play starts
            var t = cam.Transform;
            // Read before the camera is moved, since these are the values the drop has to end on.
            var (position, rotation) = (t.LocalPosition, t.LocalRotation);
            t.Position = new Vector3(0, 100, 0);
            t.LookAt(Vector3.Zero);
            Tween.To(() => t.LocalPosition, p => t.LocalPosition = p, position, CameraDropSeconds).SetEase(Ease.OutCubic).SetTarget(this);
            Tween.To(() => t.LocalRotation, r => t.LocalRotation = r, rotation, CameraDropSeconds).SetEase(Ease.InOutCubic).SetTarget(this)
                .OnComplete(() => (t.LocalPosition, t.LocalRotation) = (position, rotation));
        }
        // The two waits add up to CameraDropSeconds, so the card appears as the camera lands;
        // change them together. With no camera the waits still run.
        yield return new WaitSeconds(0.5f);
        yield return new WaitSeconds(1.5f);
        StartRoutine(RunOpen());
    }

    static void Spin(RectTransform card, float scale, Vector2 toPosition, float seconds)
    {
        card.TweenScale(scale, seconds).SetEase(Ease.Linear);
        Tween.To(() => card.AnchoredPosition, p => card.AnchoredPosition = p, toPosition, seconds).SetTarget(card);
        // The angle is kept in its own variable because a rotation read back would lose the full
        // turns. 7200 degrees is 20 whole turns, so the card ends upright, and the identity set on
        // completion removes any rounding.
        float turned = 0f;
        Tween.To(() => turned, z => { turned = z; card.LocalRotation = Rotation.Euler(0, 0, z); }, 7200f, seconds).SetTarget(card)
            .OnComplete(() => card.LocalRotation = Quaternion.Identity);
    }

    IEnumerator RunOpen()
    {
        if (DioramaSound.Instance is { } sound && soundPaperFlip != null) sound.SoundFXPlayOneShot(soundPaperFlip);
        if (desc != null)
        {
            // Stored once, as RunClose leaves the card at the centre rather than at its home.
            if (!descPlaced) { descOriPos = desc.AnchoredPosition; descPlaced = true; }
            desc.AnchoredPosition = Vector2.Zero;
            Spin(desc, 1f, descOriPos, 1f);
        }
        yield return new WaitSeconds(1f);
        if (DioramaSound.Instance is { } s2 && soundKeyboard != null) s2.SoundFXPlayOneShot(soundKeyboard);
        var stage = StageManager.Instance?.stageData;
        GlobalFunc.TypeText(titleText, LocalisationSystem.Get(string.Format("ID_STAGE_EX_{0}", stage?.name ?? "")), 2f);
        yield return new WaitSeconds(1f);
        // Not waited for: the effect comes a second later, about half a second after the button
        // has become live.
        StartRoutine(RunEffect());
        if (Rt(startButton) is { } b)
            Tween.To(() => b.AnchoredPosition.Y, y => b.AnchoredPosition = b.AnchoredPosition with { Y = y }, startButtonOriPos.Y, 0.5f).SetTarget(b);
        yield return new WaitSeconds(0.5f);
        if (startButton != null)
        {
            // Added last, so presses during the opening do nothing. Counted from Open, that is
            // about 2 + 1 + 1 + 0.5 = 4.5 seconds.
            startButton.OnClick.AddListener(OnClickStartButton);
            startButton.Transform.TweenScale(1.05f, 0.25f).SetEase(Ease.OutCirc).SetLoops(-1, LoopType.Yoyo).SetTarget(startButton.Transform);
        }
        IsWaitingForStart = true;
    }

    IEnumerator RunEffect()
    {
        yield return new WaitSeconds(1f);
        if (titleOpenEffect != null)
        {
            titleOpenEffect.SetActive(true);
            titleOpenEffect.GetComponentInChildren<UIParticle>(true)?.Play();
        }
        DioramaSound.Instance?.PlaySoundTitleOpenSound();
        yield return null;
    }

    public void OnClickStartButton()
    {
        // Lets a single press through, and leaves the button without listeners for the next
        // opening.
        startButton?.OnClick.RemoveAllListeners();
        IsWaitingForStart = false;
        StartRoutine(RunClose());
    }

    IEnumerator RunClose()
    {
        // Ends the endless pulse, which would otherwise keep writing the scale. It has to precede
        // the lowering tween below, which has the same transform as its target and would be killed
        // with it.
        if (startButton != null) Tween.KillTweens(startButton.Transform);
        if (titleOpenEffect?.GetComponentInChildren<UIParticle>(true) is { } particle) particle.Enabled = false;
        if (Rt(startButton) is { } b)
        {
            // The pulse can be cut anywhere between 1 and 1.05, so the scale is put back by hand.
            b.LocalScale = Vector3.One;
            Tween.To(() => b.AnchoredPosition.Y, y => b.AnchoredPosition = b.AnchoredPosition with { Y = y }, startButtonOriPos.Y - b.SizeDelta.Y, 0.5f).SetTarget(b);
        }
        yield return new WaitSeconds(0.5f);
        if (desc != null) Spin(desc, 0f, Vector2.Zero, 1f);
        yield return new WaitSeconds(1f);
        OnCall?.Invoke();
        GameObject.SetActive(false);
    }
}
