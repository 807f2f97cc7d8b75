/*
 * Gives the player one button for each active skill and carries each button from its first
 * appearance to its use. GameUseSkillBoard.Open starts a routine that drops the old buttons, then
 * adds a copy of the prefab every quarter second and hands it its skill through UseSkill.Open. A
 * press, or InvokeSkillButtons, asks SkillSystem for the skill; if it accepts, the gauge runs, the
 * button shrinks away and the skill leaves SkillSystem's useSkills list.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>The in-play buttons of the chosen active skills.</summary>
public class GameUseSkillBoard : Behaviour
{
    public GameObject? useSkillItem;
    public Transform? useSkillLayouts;
    public readonly List<GameObject> skillDatas = new();

    public IEnumerable<UseSkill> Buttons => skillDatas.Select(b => b.GetComponent<UseSkill>()).Where(b => b != null)!;

    public void Open(List<SkillData> datas)
    {
        GameObject.SetActive(true);
        // The routine spans many frames and gets its own copy of the list: RunGauge removes used
        // skills from SkillSystem's list, and a foreach over a list that changes would throw.
        StartRoutine(RunOpen(datas.ToList()));
    }

    IEnumerator RunOpen(List<SkillData> datas)
    {
        foreach (var b in skillDatas) if (b.IsAlive()) b.Transform.LocalScale = Vector3.Zero;
        skillDatas.Clear();
        foreach (var s in datas)
        {
            // A passive skill gets no button and costs one frame instead of the quarter second.
            if (s.action == SkillData.SkillAction.Passive) { yield return null; continue; }
            if (useSkillItem is null || useSkillLayouts is null) yield break;
            var button = Instantiate(useSkillItem, useSkillLayouts);
            button.SetActive(true);
            button.GetComponent<UseSkill>()?.Open(s);
            skillDatas.Add(button);
            yield return new WaitSeconds(0.25f);
        }
    }

    public void Close()
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(RunClose());
    }

    IEnumerator RunClose()
    {
        foreach (var b in skillDatas.ToList())
        {
            b.GetComponent<UseSkill>()?.Close();
            yield return new WaitSeconds(0.25f);
        }
        GameObject.SetActive(false);
    }

    public void InvokeSkillButtons()
    {
        // Each button is asked in turn, but SkillSystem turns down the rest once one skill is
        // accepted, so at most one gauge starts here.
        foreach (var b in Buttons.ToList()) b.OnClickUseSkill();
    }
}

/// <summary>A use button: a press uses its skill, the gauge runs out over the skill's time and the button goes.</summary>
public class UseSkill : Behaviour
{
    public Image? icon;
    public Button? button;
    public Image? prograss;
    public SkillData? skillData;

    protected override void Start()
    {
        // The check matters when Open has run before Start: without it the scale that Open is
        // growing would be set back to zero.
        if (skillData is null) Transform.LocalScale = Vector3.Zero;
    }

    public void Open(SkillData data)
    {
        skillData = data;
        if (icon != null) icon.Sprite = data.icon2;
        if (prograss != null) prograss.FillAmount = 0f;
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1f, 0.5f).SetEase(Ease.InOutCirc).SetTarget(this);
        StartRoutine(Wire());
    }

    IEnumerator Wire()
    {
        yield return null;
        // Clearing first keeps a second Open from registering the click twice.
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(OnClickUseSkill);
    }

    public void OnClickUseSkill()
    {
        // UseSkill comes last because it spends the skill. A refusal returns before the listener
        // is removed, so the button stays pressable.
        if (skillData is null || SkillSystem.Instance is not { } skills || !skills.UseSkill(skillData)) return;
        button?.OnClick.RemoveAllListeners();
        StartRoutine(RunGauge());
    }

    IEnumerator RunGauge()
    {
        // Counted in unscaled time, since slow time lowers the time scale while this gauge runs.
        // With a total of 4, one second gives a fill of 0.25; a total of zero skips the loop and
        // its division.
        float total = skillData!.GetSkillTime(), elapsed = 0f;
        while (elapsed < total)
        {
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
            if (prograss != null) prograss.FillAmount = Math.Clamp(elapsed / total, 0f, 1f);
        }
        if (prograss != null) prograss.FillAmount = 0f;
        Transform.TweenScale(0f, 0.5f).SetEase(Ease.InOutCirc).SetTarget(this);
        yield return new WaitSeconds(0.5f);
        GameObject.SetActive(false);
        SkillSystem.Instance?.useSkills.Remove(skillData);
    }

    public void Close()
    {
        if (GameObject.ActiveSelf) Transform.TweenScale(0f, 0.5f).SetEase(Ease.InOutCirc).SetTarget(this);
    }
}
