using System.Numerics;
using Hushfire.Engine;

public static partial class GlobalFunc
{
    /// <summary>The walkable area's bit in navigation area masks.</summary>
    public const int WalkableAreaMask = 1 << NavMesh.WalkableArea;

    /// <summary>A random walkable point near <paramref name="local"/>; the zero vector when none is within reach.</summary>
    public static Vector3 RandomNavmeshLocation(Vector3 local, float radius, Rng? random = null)
    {
        var point = (random ?? Rng.Shared).InsideUnitSphere() * radius + local;
        return NavMesh.SamplePosition(point, out var hit, radius, WalkableAreaMask) ? hit.Position : Vector3.Zero;
    }

    static readonly string[] AnimationFlags =
    {
        "isRunning", "isWalking", "isDead", "isKicking", "isPunching_Left", "isPunching_Right", "isDucking",
        "isEmotionAngry", "isEmotionLaughStand", "isTalkStand", "isTalkStand2", "isTalkStand3", "isTalkStand4",
        "isStrafingWalk", "isChiar", "isChiarSleep", "isLieSleep", "isCrouchWalking", "isStandQuestion",
        "isClean01", "isClean02", "isFindEnemy", "isAttacking", "isStanding",
    };

    /// <summary>Turns off every action flag of an NPC's animator.</summary>
    public static void OnDisableAnimation(Animator? animator)
    {
        if (animator is null) return;
        foreach (var flag in AnimationFlags) animator.SetBool(flag, false);
    }

    /// <summary>Whether the animator has a parameter named exactly <paramref name="flag"/>.</summary>
    public static bool IsAnimatorParameter(Animator? animator, string flag)
    {
        if (animator is null) return false;
        var parameters = animator.Parameters;
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == flag) return true;
        return false;
    }
}
