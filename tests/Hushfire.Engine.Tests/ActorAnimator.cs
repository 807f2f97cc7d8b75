using Hushfire.Engine;

namespace Hushfire.Engine.Tests;

/// <summary>The test actor's animator: states Idle, Wave, Look, Run and Die, bools isDead and isRun.</summary>
public static class ActorAnimator
{
    public static Animator Add(GameObject go)
    {
        var a = go.AddComponent<Animator>();
        a.Controller = Resources.Load<AnimatorController>("Animators/Actor");
        return a;
    }

    public static string State(GameObject go) => go.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name;
}
