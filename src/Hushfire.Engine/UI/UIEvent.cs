/*
 * Turns a UI event into calls on listeners of two kinds: those authored as data and those added as
 * delegates. An invocation first walks the authored calls, resolving each by reflection to a live
 * target and a method or writable property, converting its fixed argument and running it. It then
 * runs the delegates from a snapshot. Member lookups are shared by all events through a static
 * cache, while targets and components are looked up anew each time. Ordinary listener exceptions
 * are logged, so later listeners still run.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hushfire.Engine.UI;

/// <summary>
/// A listener written in content: the method (or property) <see cref="Method"/> of the component
/// named <see cref="Component"/> on <see cref="Target"/> (the object itself when the component is
/// empty or "GameObject"). At most one fixed argument may be given; without one, a method taking a
/// single argument receives the event's own value.
/// </summary>
public sealed class PersistentCall
{
    public GameObject? Target;
    public string Component = "";
    public string Method = "";
    /// <summary>
    /// If several of these are set, FixedArgument takes the first in the order Int, Float, String,
    /// Bool, Object: Int = 2 with Bool = true passes 2. Being nullable, 0 and false count as given.
    /// </summary>
    public int? Int;
    public float? Float;
    public string? String;
    public bool? Bool;
    public GameObject? Object;

    /// <summary>
    /// Set at the first failed resolve, so a broken listener on an event that fires often logs one
    /// error rather than one per invocation.
    /// </summary>
    [NonSerialized] internal bool Reported;

    /// <summary>The fixed argument, or null when none is given.</summary>
    public object? FixedArgument => Int is { } i ? i : Float is { } f ? f : String is { } s ? s : Bool is { } b ? b : Object;

    /// <summary>
    /// Must test the same fields as FixedArgument, because Resolve calls GetType on that value
    /// whenever this is true.
    /// </summary>
    public bool HasFixedArgument => Int.HasValue || Float.HasValue || String != null || Bool.HasValue || Object != null;

    public override string ToString() => $"{Target?.Transform.Path ?? "(none)"}/{(Component.Length == 0 ? "GameObject" : Component)}.{Method}";
}

/// <summary>Listeners authored in content plus listeners added by code; invoked in that order.</summary>
public abstract class UIEventBase
{
    /// <summary>The content-authored listeners.</summary>
    public List<PersistentCall> Calls = new();

    /// <summary>
    /// Keyed by target type, member name and argument type; a null argument type means a search for
    /// a method without parameters. Failed searches are stored as null, so they are not repeated
    /// either.
    /// </summary>
    static readonly ConcurrentDictionary<(Type type, string name, Type? arg), MemberInfo?> cache = new();

    public int PersistentCount => Calls.Count;

    /// <summary>Why authored listeners would fail, for content checks (empty when all resolve).</summary>
    public List<string> FindProblems(Type? dynamicType = null)
    {
        var problems = new List<string>();
        foreach (var call in Calls)
            if (Resolve(call, dynamicType, out _, out _, out var error) is null && error != null) problems.Add($"{call}: {error}");
        return problems;
    }

    private protected void InvokePersistent(object? dynamicValue, Type? dynamicType)
    {
        // Indexing lets a listener change Calls while the event runs; a foreach over the list
        // would throw.
        for (int i = 0; i < Calls.Count; i++)
        {
            var call = Calls[i];
            if (call is null) continue;
            var target = Resolve(call, dynamicType, out var member, out var useDynamic, out var error);
            if (target is null)
            {
                if (!call.Reported && error != null) Log.Error($"Event listener {call}: {error}");
                call.Reported = true;
                continue;
            }
            // A fixed argument wins over the event's value. If neither applies, the resolved
            // method has no parameters and Run ignores the null.
            var arg = call.HasFixedArgument ? Convert(call.FixedArgument, ParameterType(member!)) : useDynamic ? dynamicValue : null;
            Run(target, member!, arg, call.ToString());
        }
    }

    static Type? ParameterType(MemberInfo m) => m switch
    {
        MethodInfo mi when mi.GetParameters().Length == 1 => mi.GetParameters()[0].ParameterType,
        PropertyInfo pi => pi.PropertyType,
        _ => null,
    };

    static void Run(object target, MemberInfo member, object? arg, string what)
    {
        try
        {
            if (member is PropertyInfo p) { p.SetValue(target, arg); return; }
            var m = (MethodInfo)member;
            // A returned IEnumerator does nothing until it is stepped, so it is handed to the
            // target Behaviour as a routine. On a target of another kind the result is dropped.
            var result = m.Invoke(target, m.GetParameters().Length == 1 ? new[] { arg } : null);
            if (result is IEnumerator routine && target is Behaviour b) b.StartRoutine(routine);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the listener threw; the inner exception is the one that shows
            // the real cause.
            Log.Exception(e.InnerException ?? e, $"Event listener {what}");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Exception(e, $"Event listener {what}");
        }
    }

    /// <summary>
    /// Returns the object to call, or null on failure. A null result with a null error means the
    /// target was assigned but is no longer alive, which callers skip silently.
    /// </summary>
    static object? Resolve(PersistentCall call, Type? dynamicType, out MemberInfo? member, out bool useDynamic, out string? error)
    {
        member = null;
        useDynamic = false;
        error = null;
        if (string.IsNullOrWhiteSpace(call.Method)) { error = "no method named"; return null; }
        if (!call.Target.IsAlive()) { error = call.Target is null ? "no target object" : null; return null; }
        object target;
        if (call.Component.Length == 0 || call.Component == nameof(GameObject)) target = call.Target;
        else
        {
            var type = TypeRegistry.Find(call.Component, typeof(Component), out var typeError);
            if (type is null) { error = typeError; return null; }
            var comp = call.Target.GetComponent(type);
            if (comp is null) { error = $"'{call.Target.Name}' has no {call.Component}"; return null; }
            target = comp;
        }
        Type? argType = call.HasFixedArgument ? call.FixedArgument!.GetType() : null;
        // With a fixed argument there is no fallback to a method without parameters: Int = 5 on a
        // parameterless Refresh gives an error.
        if (call.HasFixedArgument) member = Find(target.GetType(), call.Method, argType, true);
        else
        {
            // an event with a value prefers a method that takes it, then one without arguments
            if (dynamicType != null)
            {
                // For a float event, SetVolume(float) is found here and receives the value;
                // Refresh() is found by the fallback below and the value is left out.
                member = Find(target.GetType(), call.Method, dynamicType, true);
                useDynamic = member != null;
            }
            member ??= Find(target.GetType(), call.Method, null, false);
        }
        if (member is null)
        {
            error = $"{target.GetType().Name} has no method '{call.Method}' that takes {(argType ?? dynamicType)?.Name ?? "no argument"}";
            return null;
        }
        return target;
    }

    static MemberInfo? Find(Type type, string name, Type? argType, bool oneArgument) =>
        cache.GetOrAdd((type, name, oneArgument ? argType ?? typeof(void) : null), static key =>
        {
            var (t, n, a) = key;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // The exact spelling is tried through the whole hierarchy before case is ignored, so
            // an exact match in a base class beats a differently cased one in a derived class.
            foreach (var cmp in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
            {
                // Walking the base types by hand also reaches their private methods, which
                // GetMethods on the derived type leaves out. Within one type the first acceptable
                // overload is taken, not the closest.
                for (var x = t; x != null && x != typeof(object); x = x.BaseType)
                {
                    foreach (var m in x.GetMethods(flags | BindingFlags.DeclaredOnly))
                    {
                        if (!string.Equals(m.Name, n, cmp) || m.IsGenericMethodDefinition) continue;
                        var ps = m.GetParameters();
                        if (a is null && ps.Length == 0) return m;
                        if (a is not null && ps.Length == 1 && Accepts(ps[0].ParameterType, a)) return m;
                    }
                }
                if (a is not null)
                {
                    var p = t.GetProperty(n, flags | BindingFlags.IgnoreCase);
                    if (p is { CanWrite: true } && string.Equals(p.Name, n, cmp) && Accepts(p.PropertyType, a)) return p;
                }
            }
            return null;
        });

    /// <summary>
    /// Decides which argument types a member may take, and Convert does the matching conversion, so
    /// change both together. Widening is allowed but not narrowing: int fits a float parameter,
    /// float does not fit an int one.
    /// </summary>
    static bool Accepts(Type parameter, Type arg)
    {
        if (arg == typeof(void)) return false;
        if (parameter.IsAssignableFrom(arg)) return true;
        if (arg == typeof(int) && (parameter == typeof(float) || parameter == typeof(double) || parameter == typeof(long))) return true;
        if (arg == typeof(float) && parameter == typeof(double)) return true;
        if (arg == typeof(int) && parameter.IsEnum) return true;
        if (arg == typeof(string) && parameter.IsEnum) return true;
        if (arg == typeof(GameObject) && (typeof(Component).IsAssignableFrom(parameter))) return true;
        return false;
    }

    static object? Convert(object? value, Type? to)
    {
        if (value is null || to is null || to.IsInstanceOfType(value)) return value;
        if (to.IsEnum)
            return value is string s && Enum.TryParse(to, s, out var e) ? e : Enum.ToObject(to, value);
        // A GameObject given for a component parameter is replaced by its component of that type.
        if (value is GameObject go && typeof(Component).IsAssignableFrom(to)) return go.GetComponent(to);
        return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>An event without a value (a button's click).</summary>
public sealed class UIEvent : UIEventBase
{
    readonly List<Action> listeners = new();

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>
    /// Removes one matching entry, so a listener added twice still runs once afterwards; an unknown
    /// listener is ignored.
    /// </summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes the listeners added by code; authored ones stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        InvokePersistent(null, null);
        if (listeners.Count == 0) return;
        // The copy lets listeners add or remove others while running. Such changes count from the
        // next Invoke, but those made by authored calls above already count in this one.
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "Event listener"); }
        }
    }
}

/// <summary>An event with a value (a slider's value, a toggle's state).</summary>
public sealed class UIEvent<T> : UIEventBase
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        // Resolution uses the declared T rather than the value's runtime type, so a null value
        // still finds the same method.
        InvokePersistent(value, typeof(T));
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "Event listener"); }
        }
    }
}
