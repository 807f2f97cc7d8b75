using System.Collections.Concurrent;
using System.Reflection;

namespace Hushfire.Engine;

/// <summary>
/// How state machines, behaviour trees and timelines reach an object's animator: the first component
/// on the object (else in its children) with a public Play(string[, int]) / CrossFade(string, float[, int])
/// / SetBool(string, bool) method. An object without one is reported once.
/// </summary>
internal static class AnimatorCalls
{
    static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> cache = new();
    static readonly HashSet<string> reported = new();

    public static bool PlayState(GameObject? go, string state, int layer = 0, float crossFade = 0f)
    {
        if (go is null || string.IsNullOrEmpty(state)) return false;
        if (crossFade > 0f && Call(go, "CrossFade", new object[] { state, crossFade, layer }, new object[] { state, crossFade })) return true;
        return Call(go, "Play", new object[] { state, layer }, new object[] { state }) || Missing(go, "Play");
    }

    public static bool SetBool(GameObject? go, string parameter, bool value)
    {
        if (go is null || string.IsNullOrEmpty(parameter)) return false;
        return Call(go, "SetBool", new object[] { parameter, value }) || Missing(go, "SetBool");
    }

    static bool Missing(GameObject go, string what)
    {
        lock (reported)
            if (reported.Add($"{go.InstanceId}:{what}")) Log.Warning($"'{go.Name}' has no animator to {what}.");
        return false;
    }

    static bool Call(GameObject go, string name, params object[][] argumentSets)
    {
        foreach (var target in Candidates(go))
            foreach (var args in argumentSets)
            {
                var m = Method(target.GetType(), name, args);
                if (m is null) continue;
                try { m.Invoke(target, args); }
                catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{name} on '{go.Name}'"); }
                return true;
            }
        return false;
    }

    static IEnumerable<Behaviour> Candidates(GameObject go)
    {
        foreach (var b in go.GetComponents<Behaviour>()) yield return b;
        foreach (var b in go.GetComponentsInChildren<Behaviour>())
            if (b.GameObject != go) yield return b;
    }

    static MethodInfo? Method(Type t, string name, object[] args) => cache.GetOrAdd((t, name, args.Length), key =>
    {
        var types = args.Select(a => a.GetType()).ToArray();
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, types);
        return m is not null && m.DeclaringType != typeof(Behaviour) && m.DeclaringType != typeof(Component) ? m : null;
    });

    internal static void ResetReports()
    {
        lock (reported) reported.Clear();
    }
}
