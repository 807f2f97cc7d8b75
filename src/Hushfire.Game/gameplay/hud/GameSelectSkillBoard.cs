/*
 * Offers the player skill cards and passes the chosen skill to SkillSystem before play begins.
 * waitSkills must be filled before Open, whose routine deals the cards, shows the redraw buttons
 * and then sets IsChoosing. Each card rolls on its own timer and calls back into the board's
 * SelectSkill when pressed, which ends the choice and starts RunClose. A redraw for an ad or for
 * gold runs the same dealing routine again. IsChoosing guards the picks and the late replies from
 * the ad and the gold request.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// The skill offer between the briefing and play: two cards roll and stop on two distinct skills
/// drawn by weight; the offer can be drawn again once for an ad and once for 100 gold.
/// </summary>
public partial class GameSelectSkillBoard : Behaviour
{
    public const int RedrawGold = 100;
    public const float RollSeconds = 1.2f;

    public Image? background;
    public GameObject? selectSkillItem;
    public Transform? selectSkillLayouts;
    public Button? adButton, goldButton;
    public Text? goldText;
    public GameObject? titleText, descText;
    public readonly List<SkillData> waitSkills = new();
    public readonly List<GameObject> selectSkills = new();
    DelegateFunc.call? call;
    public bool runningRandomSkill;

    /// <summary>The draws' random source (seeded in tests).</summary>
    public Rng? random;

    /// <summary>
    /// True from the end of the opening until a card is picked; it stays true during a redraw, when
    /// the new cards' own delay holds back presses.
    /// </summary>
    public bool IsChoosing { get; private set; }

    protected override void Start()
    {
        if (adButton != null) adButton.Transform.LocalScale = Vector3.Zero;
        if (goldButton != null) goldButton.Transform.LocalScale = Vector3.Zero;
        titleText?.SetActive(false);
        descText?.SetActive(false);
    }

    public void SelectSkillNormalMode(string id)
    {
        // Adds each table entry with this id and does not look for duplicates, so calling it twice
        // with one id lists the skill twice.
        foreach (var s in TableManager.Instance?.normalSkills ?? new List<SkillData>())
            if (s.Id == id) waitSkills.Add(s);
    }

    public void SelectSkillZombieMode(string id) { }

    public void Open(DelegateFunc.call? call)
    {
        this.call = call;
        GameObject.SetActive(true);
        StartRoutine(RunOpen());
    }

    public IReadOnlyList<SelectSkill> Cards => selectSkills.Select(c => c.GetComponent<SelectSkill>()).Where(c => c != null).ToList()!;

    /// <summary>
    /// Gold is held as text; a missing user or text that does not parse counts as 0, which blocks
    /// the gold redraw.
    /// </summary>
    static int PlayerGold() =>
        int.TryParse(UserManager.Instance?.OwnerUser.GOLD, NumberStyles.Integer, CultureInfo.InvariantCulture, out int g) ? g : 0;

    static void Scale(Component? c, float to) => c?.Transform.TweenScale(to, 0.5f).SetEase(Ease.InOutCirc);

    IEnumerator RunOpen()
    {
        selectSkills.Clear();
        if (background != null) Tween.ToAlpha(() => background.Color, c => background.Color = c, 0.25f, 0.5f);
        yield return RunRandomSkill(SkillSelectType.Normal);
        if (goldText != null) goldText.Color = PlayerGold() >= RedrawGold ? Color.White : Color.Red;
        titleText?.SetActive(true);
        Scale(adButton, 1f);
        Scale(goldButton, 1f);
        yield return new WaitSeconds(0.5f);
        descText?.SetActive(true);
        adButton?.OnClick.AddListener(OnClickAD);
        goldButton?.OnClick.AddListener(OnClickGold);
        IsChoosing = true;
    }

    IEnumerator RunRandomSkill(SkillSelectType chooseType)
    {
        runningRandomSkill = true;
        DioramaSound.Instance?.PlaySoundSelectSkillOpen();
        // Cards of the previous draw go first, so a redraw replaces them instead of adding to the
        // row.
        foreach (var card in selectSkills) Destroy(card);
        selectSkills.Clear();
        // The picks are indices into waitSkills, not skills.
        var picks = GlobalFunc.GetRandomSkillChoose(chooseType, waitSkills, 2, random);
        if (selectSkillItem != null && selectSkillLayouts != null)
            foreach (int i in picks)
            {
                var card = Instantiate(selectSkillItem, selectSkillLayouts);
                card.SetActive(true);
                // The third argument is the board's SelectSkill method, which the card calls with
                // itself when pressed.
                card.GetComponent<SelectSkill>()?.Open(waitSkills[i], waitSkills, SelectSkill, RollSeconds);
                selectSkills.Add(card);
            }
        // The same length as the cards' roll, so the rolling sound stops when they do.
        yield return new WaitSeconds(RollSeconds);
        DioramaSound.Instance?.StopSoundSelectSkillOpen();
        yield return new WaitSeconds(0.03f);
        DioramaSound.Instance?.PlaySoundSelectSkillStand();
        runningRandomSkill = false;
    }

    public void OnClickAD() => AdTypeService.Instance.ShowRewardedAd(reaction =>
    {
        // The reply can arrive long after the click, when a card may have been picked or a roll
        // may be running, so the state is checked here and not at the click. The button goes only
        // after a rewarded ad, so a cancelled one can be tried again.
        if (reaction != AdTypeService.RewardReaction.RewardReaction_Rewarded || runningRandomSkill || !IsChoosing) return;
        StartRoutine(RunRandomSkill(SkillSelectType.AD));
        adButton?.GameObject.SetActive(false);
    });

    public void OnClickGold()
    {
        DioramaSound.Instance?.PlaySoundSelectSkillReset();
        // A check against the gold known locally, to answer with a popup at once; the redraw
        // itself waits for the request's success code.
        if (PlayerGold() < RedrawGold)
        {
            GameMode.Instance?.OpenPopup(Popup.PopupType.OK, LocalisationSystem.Get("ID_GOLD_ERROR"), null, null);
            return;
        }
        WorkflowManager.Instance?.Add(new RecvUpdateSkillListResetWorkflow(code =>
        {
            if (code != NetworkReaction.CloudServer.RECV_GET_INVENTORY_SUCCESS || !IsChoosing) return;
            StartRoutine(RunRandomSkill(SkillSelectType.Gold));
            goldButton?.GameObject.SetActive(false);
        }), true);
    }

    /// <summary>The pick: the card's skill becomes the stage's skill and the board closes into play.</summary>
    public void SelectSkill(SelectSkill selectSkill)
    {
        if (!IsChoosing || selectSkill.Data is null) return;
        // Cleared before anything else, so a press on the other card or a late redraw reply is
        // ignored while the board closes.
        IsChoosing = false;
        if (SkillSystem.Instance is { } skills) skills.useSkills = new List<SkillData> { selectSkill.Data };
        DioramaSound.Instance?.PlaySoundSelectSkillOn();
        StartRoutine(RunClose(selectSkill));
    }

    IEnumerator RunClose(SelectSkill picked)
    {
        adButton?.OnClick.RemoveAllListeners();
        goldButton?.OnClick.RemoveAllListeners();
        Scale(adButton, 0f);
        Scale(goldButton, 0f);
        if (descText?.GetComponentInChildren<Text>(true) is { } d)
            d.Content = LocalisationSystem.Get(string.Format("ID_SKILLDESC_{0}", picked.Data!.Id));
        titleText?.SetActive(false);
        foreach (var card in selectSkills)
        {
            if (card.GetComponent<SelectSkill>() is { } other && other != picked)
            {
                other.Close();
                // The delay matches the half-second shrink started by Close; destroying the card
                // at once would cut it off.
                Destroy(card, 0.5f);
            }
        }
        picked.Selected();
        yield return new WaitSeconds(2f);
        if (background != null) Tween.ToAlpha(() => background.Color, c => background.Color = c, 0f, 0.5f);
        yield return new WaitSeconds(0.5f);
        descText?.SetActive(false);
        // The callback follows in the same step, with no yield between, so it does not depend on
        // this routine resuming once the board is off. It comes about 2.5 seconds after the pick.
        GameObject.SetActive(false);
        call?.Invoke();
    }
}

/// <summary>A card of the skill offer: rolls through the skills, then stops on its own and can be picked.</summary>
public class SelectSkill : Behaviour
{
    public Text? skillName;
    public Button? button;
    public Image? image;
    public GameObject? particle;
    SkillData? skillData;
    DelegateFunc.callParam04<SelectSkill>? call;

    public SkillData? Data => skillData;
    public bool CanPick { get; private set; }

    protected override void Start()
    {
        // Start may run after Open, and by then must not undo the growth Open has begun; only a
        // card without a skill is hidden here.
        if (skillData is null) Transform.LocalScale = Vector3.Zero;
    }

    public void Open(SkillData data, List<SkillData> skillDatas, DelegateFunc.callParam04<SelectSkill> call, float runtime)
    {
        skillData = data;
        this.call = call;
        Transform.LocalScale = Vector3.Zero;
        // The card rolls over its own copy, so a change to the board's list cannot upset the
        // index.
        StartRoutine(RunOpen(skillDatas.ToList(), runtime));
    }

    void Show(SkillData s)
    {
        if (skillName != null) skillName.Content = LocalisationSystem.Get(string.Format("ID_SKILL_{0}", s.Id));
        if (image != null) image.Sprite = s.icon;
    }

    IEnumerator RunOpen(List<SkillData> all, float runtime)
    {
        Transform.TweenScale(1f, 0.5f).SetEase(Ease.InOutCirc);
        float elapsed = 0f;
        int i = 0;
        // Shows one skill a frame and wraps round: three skills go 0, 1, 2, 0. The count test also
        // keeps an empty list from being indexed or used as a divisor.
        while (elapsed < runtime && all.Count > 0)
        {
            Show(all[i]);
            i = (i + 1) % all.Count;
            yield return null;
            elapsed += Time.DeltaTime;
        }
        // The result was fixed in Open; the roll is only for show, whatever skill it stopped on.
        Show(skillData!);
        // Presses count only after this pause. On the first deal that is about 1.2 + 0.75 = 1.95
        // seconds in, after the board sets IsChoosing at about 1.73.
        yield return new WaitSeconds(0.75f);
        button?.OnClick.AddListener(OnClick);
        CanPick = true;
    }

    void OnClick() => call?.Invoke(this);

    public void Close()
    {
        button?.OnClick.RemoveAllListeners();
        Transform.TweenScale(0f, 0.5f).SetEase(Ease.InOutCirc);
    }

    public void Selected()
    {
        button?.OnClick.RemoveAllListeners();
        if (particle != null)
        {
            particle.SetActive(true);
            particle.GetComponentInChildren<UIParticle>(true)?.Play();
            particle.GetComponentInChildren<ParticleSystem>(true)?.Play();
        }
    }
}
