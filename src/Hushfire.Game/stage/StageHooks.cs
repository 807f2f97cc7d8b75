using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// Links from the actors, the rig and the stage controller to stage parts that plug in on their
/// own: indicators and the kill camera. An empty
/// link means the part is not in this stage; the caller then skips that step.
/// </summary>
public static class StageHooks
{
    public static Action<GameObject>? RemoveIndicator;
    public static Action<BaseObject, bool>? SwitchAnimalWander;
    public static Action<BaseObject>? PlayEffectObject;

    /// <summary>True while the final kill camera runs.</summary>
    public static Func<bool> IsLastDirect = static () => false;

    /// <summary>The kill camera on an actor; null when the stage has none (the hit is then delivered at once).</summary>
    public static Action<BaseObject, DelegateFunc.callParam04<DioramaUtil.HitData>>? StartKillCamera;


    // Stage controller links to the HUD boards, intro, skills and missions.
    public static Action<GameMode>? StageStarted;
    public static Func<bool> IsTutorial = static () => false;
    public static Action<GameMode, Action>? OpenIntro;
    public static Action<GameMode, Action>? OpenSkillChoice;
    public static Action? ApplyPassiveSkill;
    public static Action<GameMode>? PlayOpened;
    public static Action<int>? UseSkill;
    public static Action<BaseObject?>? UpdateTargetProgress;
    public static Action<GameMode>? CloseHud;
    public static Func<BaseObject, bool> IsBird = static _ => false;
    public static Action? MissShotEmoji;
    public static Action<BaseObject>? MarkPortrait;

    // Rig and fire control links.
    public static Action<int>? OpenScope;
    public static Action<bool>? CloseScope;
    public static Action? ScopeShot;
    public static Action? Haptic;
    public static Func<int> PassiveDamage = static () => 0;
    public static Action<List<BaseObject>, DelegateFunc.callParam04<DioramaUtil.HitData>>? StartMultiKillCamera;
    public static Action<DioramaCutscene, DioramaUtil.HitData>? OpenCutscene;

    static StageHooks()
    {
        Runtime.Resetting += Clear;
    }

    public static void Clear()
    {
        RemoveIndicator = null;
        SwitchAnimalWander = null;
        PlayEffectObject = null;
        IsLastDirect = static () => false;
        StartKillCamera = null;
        StageStarted = null;
        IsTutorial = static () => false;
        OpenIntro = null;
        OpenSkillChoice = null;
        ApplyPassiveSkill = null;
        PlayOpened = null;
        UseSkill = null;
        UpdateTargetProgress = null;
        CloseHud = null;
        IsBird = static _ => false;
        MissShotEmoji = null;
        MarkPortrait = null;
        OpenScope = null;
        CloseScope = null;
        ScopeShot = null;
        Haptic = null;
        PassiveDamage = static () => 0;
        StartMultiKillCamera = null;
        OpenCutscene = null;
    }
}
