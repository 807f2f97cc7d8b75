/*
 * Open resets the panel, decides which buttons are usable and starts RunOpen, which plays the
 * whole sequence as one routine: stars and mission texts, title, experience, gains, then the lower
 * board. RunOpen waits for WorkflowManager to finish before it reads the user's numbers. The
 * reward ad runs beside this: a rewarded reaction queues a workflow, whose answer comes back to
 * RequestRewardAD. The three ways out meet in Leave, which lets only the first click through and
 * hands over to GameMode after a short fade. Tweens are tagged with the object they change, so a
 * later step can stop them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hushfire.Engine;
using SniperKit;

/// <summary>The panel that closes every stage: mission stars, title, experience count-up, time, bullets, gains, and the ways on.</summary>
public class ResultBoard : Behaviour
{
    public RectTransform? baseBoard, bottomBoard;
    public RectTransform? imageFillHurdle1, imageFillHurdle2, imageFillHurdle3;
    public AudioSource? soundStar1, soundStar2, soundStar3;
    public Text? textHurdle1, textHurdle2, textHurdle3;
    public Text? textTitle, textLevel, textExp;
    public Image? imageExp, imageAddExp;
    public Text? textRemainTime, textRemainBullet, textAddExp, textAddGold;
    public RectTransform? adAni;
    public GameObject[] effectObjs = Array.Empty<GameObject>();
    public Button? adButton, replayButton, homeButton, nextStageButton;
    public GameObject? nextStageButtonDisible;

    public const string SuccessTitle = "STAGE[{0}-{1}]Completed!!";
    public const string FailureTitle = "STAGE[{0}-{1}]Failure!!";
    public static readonly Color SuccessColor = new(1f, 0.65f, 0.21f, 1f);
    public static readonly Color FailureColor = new(0.82f, 0.24f, 0.24f, 1f);
    /// <summary>
    /// Longer than the 0.25 s pause between missions, so one text is still being typed when the
    /// next begins.
    /// </summary>
    public const float TypeSeconds = 0.5f;

    Routine? openRoutine;
    /// <summary>
    /// Set once an ad has been rewarded; from then on the ad button opens a message instead of
    /// another ad, until Open clears it.
    /// </summary>
    bool rewardAdComplete;
    /// <summary>
    /// Turns true only at the very end of RunOpen, after the lower board has had time to scale in.
    /// </summary>
    bool isOpenComplete;
    bool wired;
    bool leaving;

    public bool IsOpenComplete => isOpenComplete;

    protected override void Start() => Wire();

    void Wire()
    {
        // Both Start and Open call this, in either order; the flag keeps each handler from being
        // added twice and so from running twice per click.
        if (wired) return;
        wired = true;
        adButton?.OnClick.AddListener(OnClickADButton);
        replayButton?.OnClick.AddListener(OnClickReplayButton);
        homeButton?.OnClick.AddListener(OnClickHomeButton);
        nextStageButton?.OnClick.AddListener(OnClickNextStageButton);
    }

    /// <summary>
    /// Chapters hold five stages and both numbers start at one: index 13 gives 13 / 5 + 1 = 3 and
    /// 13 % 5 + 1 = 4, so a success reads "STAGE[3-4]Completed!!".
    /// </summary>
    public static string Title(bool success, int stageIndex) =>
        string.Format(CultureInfo.InvariantCulture, success ? SuccessTitle : FailureTitle, stageIndex / 5 + 1, stageIndex % 5 + 1);

    public static string PlayTimeText(float seconds)
    {
        // The fraction is cut off, not rounded: 125.9 becomes 125 and shows as "02:05". Minutes
        // are not split into hours, so 3600 shows as "60:00".
        int whole = (int)seconds;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", (whole / 60).ToString("00", CultureInfo.InvariantCulture), (whole % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    public void Open(GameScoreEx? score, bool success)
    {
        // The panel object can be opened again, so flags, texts, bars and scales all return to
        // their starting state before anything is shown.
        rewardAdComplete = false;
        isOpenComplete = false;
        leaving = false;
        // Scale zero hides a star; RunOpen scales up only those that were earned, so the others
        // stay hidden.
        foreach (var star in new[] { imageFillHurdle1, imageFillHurdle2, imageFillHurdle3 }) if (star != null) star.LocalScale = Vector3.Zero;
        foreach (var t in new[] { textHurdle1, textHurdle2, textHurdle3, textTitle, textLevel }) if (t != null) t.Content = "";
        if (textExp != null) textExp.Content = "0";
        if (imageExp != null) imageExp.FillAmount = 0f;
        if (imageAddExp != null) imageAddExp.FillAmount = 0f;
        if (baseBoard != null) baseBoard.LocalScale = Vector3.Zero;
        if (bottomBoard != null) bottomBoard.LocalScale = Vector3.Zero;
        // RunLeave drains this image to zero, so it has to be filled again for the next opening.
        if (GetComponent<Image>() is { } own) own.FillAmount = 1f;

        var stage = StageManager.Instance?.stageData;
        var table = TableManager.Instance;
        // The stage is the last one when it equals the final table entry; a missing stage or an
        // empty table counts as not last.
        bool last = stage != null && table != null && table.stageExDatas.Count > 0 && table.stageExDatas[^1] == stage;
        if (last || !success)
        {
            nextStageButton?.OnClick.RemoveAllListeners();
            nextStageButton?.GameObject.SetActive(false);
            nextStageButtonDisible?.SetActive(true);
        }
        else
        {
            nextStageButton?.GameObject.SetActive(true);
            nextStageButtonDisible?.SetActive(false);
        }
        GameObject.SetActive(true);
        Wire();
        openRoutine = StartRoutine(RunOpen(success));
        // A tutorial alone hides replay and next. The intro alone hides home. With both, home
        // stays hidden and replay and next are shown again, so there is still a way on.
        bool tutorial = TutorialImpl.Instance != null;
        if (tutorial)
        {
            replayButton?.GameObject.SetActive(false);
            nextStageButton?.GameObject.SetActive(false);
        }
        if (SimpleIntro.Instance != null)
        {
            homeButton?.GameObject.SetActive(false);
            if (tutorial)
            {
                replayButton?.GameObject.SetActive(true);
                nextStageButton?.GameObject.SetActive(true);
            }
        }
    }

    static void TypeText(Text? text, string content) => GlobalFunc.TypeText(text, content, TypeSeconds);

    static void ScaleTo(Transform? t, float to, float seconds, Ease ease)
    {
        if (t is null) return;
        // An earlier scale tween on the same transform would compete with the new one for
        // LocalScale, so it is stopped first.
        Tween.KillTweens(t);
        t.TweenScale(to, seconds).SetEase(ease).SetTarget(t);
    }

    static void Fill(Image? image, float to, float seconds)
    {
        if (image is null) return;
        // The image is the tag, which lets RunOpen stop this fill by image; an earlier fill is not
        // stopped here.
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, to, seconds).SetTarget(image);
    }

    /// <summary>Counts a text from one whole number to another, frame by frame.</summary>
    static IEnumerator Count(Text? text, int from, int to, float seconds)
    {
        // Counting from 100 to 300 over one second shows 150 at 0.25 s. The loop stops before the
        // ratio reaches one, so the last line writes the exact end value; with zero seconds only
        // that line runs.
        float timer = 0f;
        while (timer < seconds)
        {
            if (text != null) text.Content = ((int)(from + (to - from) * (timer / seconds))).ToString(CultureInfo.InvariantCulture);
            yield return null;
            timer += Time.DeltaTime;
        }
        if (text != null) text.Content = to.ToString(CultureInfo.InvariantCulture);
    }

    IEnumerator RunOpen(bool success)
    {
        var mode = GameMode.Instance;
        var stage = StageManager.Instance?.stageData ?? mode?.stageData;
        yield return new WaitSeconds(0.5f);
        ScaleTo(baseBoard, 1f, 0.25f, Ease.InQuart);
        yield return new WaitSeconds(0.25f);

        var stars = new[] { imageFillHurdle1, imageFillHurdle2, imageFillHurdle3 };
        var sounds = new[] { soundStar1, soundStar2, soundStar3 };
        var texts = new[] { textHurdle1, textHurdle2, textHurdle3 };
        // Without a GameMode every mission counts as missed and no star appears.
        var flags = new[] { mode?.CompletedMission01 ?? false, mode?.CompletedMission02 ?? false, mode?.CompletedMission03 ?? false };
        // The loop reads indices 0 to 2, so Missions must hold at least three entries; the
        // fallback is three nulls.
        var missions = stage?.Missions ?? new GameMissionData?[3];
        for (int i = 0; i < 3; i++)
        {
            // Only the star depends on the flag; the mission text is typed either way.
            if (flags[i] && stars[i] is { } star)
            {
                ScaleTo(star, 1f, 0.25f, Ease.OutBack);
                foreach (var ps in star.GetComponentsInChildren<ParticleSystem>()) ps.Play();
                DioramaSound.Instance?.SoundFXPlayOneShot(sounds[i]);
            }
            TypeText(texts[i], GlobalFunc.GetMissionText(missions[i]));
            yield return new WaitSeconds(0.25f);
        }

        if (textTitle != null)
        {
            textTitle.Color = success ? SuccessColor : FailureColor;
            TypeText(textTitle, Title(success, stage?.Index ?? 0));
        }
        yield return new WaitSeconds(0.25f);

        while (WorkflowManager.Instance is { } q && q.IsWork()) yield return null;

        // Read only after the wait above, so that queued work has finished before these totals are
        // taken.
        var user = UserManager.Instance?.OwnerUser ?? new User();
        var data = StageManager.Instance?.gameData ?? new GameData();
        // EXP already contains the gain, so e - a is the total before this stage: with 1250 now
        // and 200 gained, the bars start from the state at 1050.
        int e = user.EXP, a = data.addExp;
        int currentExp = user.GetCurrentExp(e - a);
        int currentNeedExp = user.GetNeedExp(e - a);
        int nextExp = user.GetCurrentExp(e);
        int needNow = user.GetNeedExp(e);
        // The share of the current level that is filled, for example 30 of 120 gives 0.25. A need
        // of zero would divide by zero, so the bar is shown full instead.
        float nextAmountExp = needNow > 0 ? (float)nextExp / needNow : 1f;
        if (textLevel != null) textLevel.Content = string.Format(CultureInfo.InvariantCulture, "LV {0}", user.GetLevel(e - a));
        // The fill runs beside the count, and both take one second, so the bar and the number
        // arrive together.
        Fill(imageExp, currentNeedExp > 0 ? (float)currentExp / currentNeedExp : 1f, 1f);
        yield return Count(textExp, 0, currentExp, 1f);

        TypeText(textRemainTime, PlayTimeText(data.playTime));
        TypeText(textRemainBullet, data.remainingBulletCount.ToString(CultureInfo.InvariantCulture));
        TypeText(textAddExp, data.addExp.ToString(CultureInfo.InvariantCulture));
        TypeText(textAddGold, data.addGold.ToString(CultureInfo.InvariantCulture));
        // The gain bar starts where the experience bar has just stopped, so it appears to grow out
        // of it.
        if (imageAddExp != null && imageExp != null) imageAddExp.FillAmount = imageExp.FillAmount;

        // A level-up needs two passes. With 80 of 100 before and 30 of 150 after, the number runs
        // from 80 to 100, the bar empties, then the number runs from 0 to 30 and the bar to 0.2.
        if (user.CheckLevelup(e - a, a))
        {
            Fill(imageAddExp, 1f, 0.5f);
            yield return Count(textExp, currentExp, currentNeedExp, 0.5f);
            // The old experience bar belongs to the finished level and would show through behind
            // the restarted gain bar.
            imageExp?.GameObject.SetActive(false);
            // The first fill is stopped before the reset; a last step of it could otherwise put
            // the bar back near full.
            if (imageAddExp != null) { Tween.KillTweens(imageAddExp); imageAddExp.FillAmount = 0f; }
            Fill(imageAddExp, nextAmountExp, 0.5f);
            yield return Count(textExp, 0, nextExp, 0.5f);
            if (textLevel != null) textLevel.Content = string.Format(CultureInfo.InvariantCulture, "LV {0}", user.GetLevel());
            if (StageManager.Instance is { } m) m.prevLevelup = true;
        }
        else
        {
            Fill(imageAddExp, nextAmountExp, 1f);
            yield return Count(textExp, currentExp, nextExp, 1f);
        }

        if (adAni != null)
        {
            // This pulse loops without end, so one left from an earlier opening must be stopped,
            // and the scale reset, before a new one starts from size one.
            Tween.KillTweens(adAni);
            adAni.LocalScale = Vector3.One;
            adAni.TweenScale(1.1f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetTarget(adAni);
        }
        if (success)
        {
            foreach (var fx in effectObjs)
            {
                if (fx is null) continue;
                fx.SetActive(true);
                fx.GetComponent<ParticleSystem>()?.Play();
            }
            DioramaSound.Instance?.PlaySoundWin();
        }
        yield return new WaitSeconds(0.5f);
        ScaleTo(bottomBoard, 1f, 0.25f, Ease.InQuart);
        // Slightly longer than the 0.25 s scale, so the lower board is at full size when the
        // opening counts as complete.
        yield return new WaitSeconds(0.3f);
        isOpenComplete = true;
    }

    public void OnClickADButton()
    {
        if (rewardAdComplete)
        {
            GameMode.Instance?.OpenPopup(Popup.PopupType.OK, LocalisationSystem.Get("ID_AD_ERROR_TWICE"), null, null);
            return;
        }
        AdTypeService.Instance.ShowRewardedAd(OnRewardedADComplete);
    }

    public void OnRewardedADComplete(AdTypeService.RewardReaction reaction)
    {
        // Any other reaction leaves everything as it was, so the player can try the ad again.
        if (reaction == AdTypeService.RewardReaction.RewardReaction_Rewarded) OnRewaredADSuccess();
    }

    public void OnRewaredADSuccess()
    {
        // The flag is set before the workflow is queued, so a second click is refused while the
        // answer is still pending.
        rewardAdComplete = true;
        WorkflowManager.Instance?.Add(new RecvUpdateRewardADWorkflow(RecvUpdateRewardADWorkflow.RewardType.GameResultGoldx2, RequestRewardAD), true);
        // In the intro the gold is doubled and shown at once, without waiting for the workflow's
        // answer.
        if (SimpleIntro.Instance is { } intro)
        {
            intro.TwiceGold();
            StartRoutine(RunGoldCount());
        }
    }

    public void RequestRewardAD(NetworkReaction.CloudServer result)
    {
        if (result == NetworkReaction.CloudServer.RECV_GET_REWARD_AD_GOLD2_FAILURE)
            GameMode.Instance?.OpenPopup(Popup.PopupType.OK, LocalisationSystem.Get("ID_AD_ERROR_PLAYFAB"), null, null);
        else if (result == NetworkReaction.CloudServer.RECV_GET_REWARD_AD_GOLD2_SUCCESS)
        {
            // The offer is removed only after success is confirmed, then the doubled gold is
            // typed; results other than these two are ignored.
            adButton?.OnClick.RemoveListener(OnClickADButton);
            adButton?.GameObject.SetActive(false);
            adAni?.GameObject.SetActive(false);
            StartRoutine(RunGoldCount());
        }
    }

    IEnumerator RunGoldCount()
    {
        int gold = StageManager.Instance?.gameData.addGold ?? 0;
        // The doubling here is for display only: a gain of 150 is typed as 300 and this method
        // does not change addGold.
        TypeText(textAddGold, (gold * 2).ToString(CultureInfo.InvariantCulture));
        yield return new WaitSeconds(0.25f);
    }

    public void OnClickReplayButton() => Leave(0);
    public void OnClickHomeButton() => Leave(1);

    public void OnClickNextStageButton()
    {
        // When the intro reports its final stage the click ends here, before the latch in Leave is
        // set, so the other buttons still work.
        if (SimpleIntro.Instance is { } intro && intro.CheckFinalStage()) return;
        Leave(2);
    }

    void Leave(int go)
    {
        // Replay, home and next share this latch, so a second click during the half-second fade
        // cannot start another exit. Open releases it.
        if (leaving) return;
        leaving = true;
        StartRoutine(RunLeave(go));
    }

    IEnumerator RunLeave(int go)
    {
        DioramaSound.Instance?.PlaySoundNextStage();
        Fill(GetComponent<Image>(), 0f, 0.5f);
        // Matches the fill time above, so the scene changes only once the panel image has drained;
        // without a GameMode the routine ends there.
        yield return new WaitSeconds(0.5f);
        var mode = GameMode.Instance;
        if (mode is null) yield break;
        if (go == 0) mode.Restart();
        else if (go == 1) mode.GotoLobby();
        else mode.NextStage();
    }

    protected override void OnDestroy()
    {
        // These are the texts handed to TypeText; textLevel and textExp are written directly and
        // need no stop.
        foreach (var t in new Text?[] { textHurdle1, textHurdle2, textHurdle3, textTitle, textRemainTime, textRemainBullet, textAddExp, textAddGold })
            if (t != null) Tween.KillTweens(t);
    }
}
