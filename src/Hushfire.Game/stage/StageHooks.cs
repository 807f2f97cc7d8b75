using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// Links from the actors, the rig and the stage controller to stage parts that plug in on their
/// own. An empty link means the part is not in this stage; the caller then skips that step.
/// </summary>
public static class StageHooks
{
    // Stage controller links to the HUD boards, guide and missions.
    public static Action<GameMode>? StageStarted;
    public static Func<bool> IsTutorial = static () => false;
    public static Action<GameMode>? PlayOpened;
    public static Action<GameMode>? CloseHud;

    static StageHooks()
    {
        Runtime.Resetting += Clear;
    }

    public static void Clear()
    {
        StageStarted = null;
        IsTutorial = static () => false;
        PlayOpened = null;
        CloseHud = null;
    }
}
