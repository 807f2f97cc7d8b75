/*
 * Gives components an enabled flag, overridable callbacks, routines and calls by method name. The
 * callbacks are protected, so the engine enters through the internal Call methods, and Flags tells
 * it which update callbacks a type overrides. StartRoutine registers a routine with Runtime and
 * takes its first step at once; Invoke builds on it by waiting and then calling
 * MessageDispatch.Send. Send finds a method by reflection and, if that returns an enumerator,
 * starts it as a routine on the target, so the two classes call each other.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hushfire.Engine;

/// <summary>
/// A component with an enabled flag, the lifecycle callbacks and routines. The frame loop calls
/// Awake, OnEnable, Start (before the first Update), FixedUpdate, Update, LateUpdate, OnDisable,
/// OnDestroy and OnApplicationQuit; a behaviour on an inactive object gets none of them.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool Started;
    internal bool EnableCalled;
    internal int LoopIndex = -1;
    internal int TickIndex = -1;
    /// <summary>
    /// Null until the first routine starts.
    /// </summary>
    internal List<Routine>? Routines;
    internal readonly CallbackFlags Flags;

    /// <summary>
    /// GetType gives the concrete type even in this base constructor, so overrides in derived
    /// classes are seen.
    /// </summary>
    protected Behaviour() => Flags = CallbackFlagsOf(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            // Assigning the current value does nothing, so callbacks aren't repeated.
            if (enabled == value) return;
            enabled = value;
            // Before Awake, after destruction or without an object, only the flag changes. It is
            // stored before the calls below, so a callback already reads the new value.
            if (!HasGameObject || !Awoken || IsDestroyed) return;
            // Enabling under an inactive object only stores the flag, and disabling raises a
            // callback only if the enable call was made.
            if (value && GameObject.ActiveInHierarchy) Runtime.CallEnable(this);
            else if (!value && EnableCalled) Runtime.CallDisable(this);
        }
    }

    internal void SetEnabledInert(bool v) => enabled = v;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && HasGameObject && GameObject.ActiveInHierarchy && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    /// <summary>
    /// Overriding this, Update or LateUpdate sets a bit in Flags; the empty versions here do not.
    /// </summary>
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    // Physics callbacks, raised by the physics world.
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    // The frame loop and the physics world call in through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallTriggerStay(Collider c) => OnTriggerStay(c);
    internal void CallTriggerExit(Collider c) => OnTriggerExit(c);
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallControllerColliderHit(ControllerColliderHit h) => OnControllerColliderHit(h);

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!IsActiveAndEnabledForRoutines())
        {
            Log.Warning($"Routine on '{Name}' not started: the object is inactive.");
            // The caller gets a finished routine, not null, so the result can be used without a
            // check.
            r.Finish();
            return r;
        }
        (Routines ??= new()).Add(r);
        // Registered before the first step, which may itself finish the routine or start others.
        Runtime.AddRoutine(r);
        r.Step();
        return r;
    }

    /// <summary>
    /// Ignores the enabled flag, unlike IsActiveAndEnabled: a disabled behaviour on an active
    /// object may still start routines.
    /// </summary>
    bool IsActiveAndEnabledForRoutines() => HasGameObject && !IsDestroyed && GameObject.ActiveInHierarchy;

    public void StopRoutine(Routine? routine)
    {
        // Null and routines owned by another behaviour are ignored.
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        // Loops over a snapshot so that a change to the list while a routine finishes cannot break
        // the loop.
        foreach (var r in Routines.ToArray()) r.Finish();
        Routines.Clear();
    }

    /// <summary>Calls a method by name after a delay in scaled seconds.</summary>
    public void Invoke(string method, float delay)
    {
        // The first step runs immediately and reaches the wait, so the delay counts from this
        // call. On an inactive object the routine is refused and the method is never called.
        StartRoutine(InvokeLater(method, delay));
    }

    IEnumerator InvokeLater(string method, float delay)
    {
        yield return new WaitSeconds(delay);
        // The name is looked up only now and the result is ignored, so a name that matches nothing
        // passes silently.
        MessageDispatch.Send(this, method, null);
    }

    /// <summary>
    /// Bits combine: a type overriding Update and LateUpdate has 1 | 4 = 5.
    /// </summary>
    [Flags]
    internal enum CallbackFlags
    {
        None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4,
    }

    static readonly ConcurrentDictionary<Type, CallbackFlags> flagCache = new();

    static CallbackFlags CallbackFlagsOf(Type t) => flagCache.GetOrAdd(t, static type =>
    {
        var f = CallbackFlags.None;
        if (Overrides(type, nameof(Update))) f |= CallbackFlags.Update;
        if (Overrides(type, nameof(FixedUpdate))) f |= CallbackFlags.FixedUpdate;
        if (Overrides(type, nameof(LateUpdate))) f |= CallbackFlags.LateUpdate;
        return f;
    });

    /// <summary>
    /// GetMethod returns the most derived version, so a declaring type other than Behaviour means
    /// that the type or one of its bases replaced it. The empty type list excludes overloads with
    /// parameters.
    /// </summary>
    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Calls methods by name on components (messages and broadcasts).</summary>
internal static class MessageDispatch
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> cache = new();

    /// <summary>
    /// Returns whether a suitable method was found and called, even if it threw.
    /// </summary>
    public static bool Send(Component target, string method, object? arg)
    {
        var methods = cache.GetOrAdd((target.GetType(), method), static key =>
        {
            var (type, name) = key;
            var list = new List<MethodInfo>();
            // Goes from derived to base, one level at a time, to reach private methods of base
            // classes. Comparing base definitions keeps just the most derived override of a
            // virtual method.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1 && !list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                        list.Add(m);
            return list.ToArray();
        });
        if (methods.Length == 0) return false;
        // A one-parameter method that accepts the argument beats a parameterless one. Given
        // Hit(int) and Hit(), 5 picks Hit(int), while "x" or null picks Hit(), since null cannot
        // fill a value type.
        var chosen = methods.FirstOrDefault(m => m.GetParameters().Length == 1 && (arg == null ? !m.GetParameters()[0].ParameterType.IsValueType : m.GetParameters()[0].ParameterType.IsInstanceOfType(arg)))
                     ?? methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (chosen is null) return false;
        try
        {
            var result = chosen.Invoke(target, chosen.GetParameters().Length == 1 ? new[] { arg } : null);
            // An enumerator returned by a component that is not a Behaviour is dropped without
            // running.
            if (result is IEnumerator routine && target is Behaviour b) b.StartRoutine(routine);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw, so the inner exception is the useful one. It
            // is logged and not rethrown, so the sender carries on.
            Log.Exception(e.InnerException ?? e, $"Message '{method}' to {target}");
        }
        return true;
    }
}
