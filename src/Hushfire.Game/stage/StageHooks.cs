using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// Links from the actors, the rig and the stage controller to stage parts that plug in on their
/// own: indicators and skills. An empty
/// link means the part is not in this stage; the caller then skips that step.
/// </summary>
public static class StageHooks
{
    public static Action<GameObject>? AddIndicator;
    public static Action<GameObject>? RemoveIndicator;

    /// <summary>Clears every off-screen indicator (the kill camera takes the screen).</summary>
    public static Action? ClearIndicators;

    /// <summary>Ends a running slow-time skill and puts the time scale back to 1.</summary>
    public static Action? StopSkill;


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
    public static Action? MissShotEmoji;
    public static Action<BaseObject>? MarkPortrait;

    // Rig and fire control links.
    public static Action? Haptic;
    public static Func<int> PassiveDamage = static () => 0;

    static StageHooks()
    {
        Runtime.Resetting += Clear;
    }

    public static void Clear()
    {
        AddIndicator = null;
        RemoveIndicator = null;
        ClearIndicators = null;
        StopSkill = null;
        StageStarted = null;
        IsTutorial = static () => false;
        OpenIntro = null;
        OpenSkillChoice = null;
        ApplyPassiveSkill = null;
        PlayOpened = null;
        UseSkill = null;
        UpdateTargetProgress = null;
        CloseHud = null;
        MissShotEmoji = null;
        MarkPortrait = null;
        Haptic = null;
        PassiveDamage = static () => 0;
    }
}
