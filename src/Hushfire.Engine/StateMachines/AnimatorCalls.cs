namespace Hushfire.Engine;

/// <summary>
/// How state machines, behaviour trees and timelines reach an object's <see cref="Animator"/> (on the
/// object, else the first in its children). An object without one is reported once.
/// </summary>
internal static class AnimatorCalls
{
    static readonly HashSet<(int, string)> reported = new();

    static Animator? Find(GameObject? go, string what)
    {
        if (!go.IsAlive()) return null;
        var a = go.GetComponent<Animator>() ?? go.GetComponentInChildren<Animator>();
        if (a is not null) return a;
        lock (reported)
            if (reported.Add((go.InstanceId, what))) Log.Warning($"'{go.Name}' has no animator to {what}.");
        return null;
    }

    /// <summary>Plays a state (cross-fading when <paramref name="crossFade"/> is above 0); layer -1 finds the state's layer.</summary>
    public static bool PlayState(GameObject? go, string state, int layer = -1, float crossFade = 0f)
    {
        if (string.IsNullOrEmpty(state) || Find(go, "play a state") is not { } a) return false;
        if (crossFade > 0f) a.CrossFade(state, crossFade, layer);
        else a.Play(state, layer);
        return true;
    }

    public static bool SetBool(GameObject? go, string parameter, bool value)
    {
        if (string.IsNullOrEmpty(parameter) || Find(go, "set a bool") is not { } a) return false;
        a.SetBool(parameter, value);
        return true;
    }
}
