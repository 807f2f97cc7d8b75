using System.Collections;

namespace Hushfire.Engine;

/// <summary>A named event that moves a machine to another state.</summary>
public sealed class FsmTransition
{
    public string Event = "";
    public string To = "";

    public FsmTransition() { }
    public FsmTransition(string ev, string to)
    {
        Event = ev;
        To = to;
    }
}

/// <summary>A state: actions that run while it is active, and where its events lead.</summary>
public sealed class FsmState
{
    public string Name = "";
    public List<StateAction> Actions = new();
    public List<FsmTransition> Transitions = new();

    internal bool FinishedSent;

    public override string ToString() => Name;
}

/// <summary>
/// One step of a state. The machine calls OnEnter when the state is entered, OnUpdate every frame
/// until the action finishes, and OnExit when the state is left. When every action of a state has
/// called <see cref="Finish"/>, the machine sends itself "FINISHED". Subclasses are plain classes
/// whose public fields content sets; they are made from content by "$type".
/// </summary>
public abstract class StateAction
{
    readonly List<Routine> routines = new();

    /// <summary>Content may switch an action off; it then neither runs nor holds its state up.</summary>
    public bool Enabled = true;

    public StateMachine Fsm { get; internal set; } = null!;
    public FsmState State { get; internal set; } = null!;

    /// <summary>The object that carries the machine.</summary>
    public GameObject Owner => Fsm.GameObject;

    public bool Finished { get; private set; }

    /// <summary>Once, before the machine first enters a state.</summary>
    protected virtual void OnAwake() { }
    protected virtual void OnEnter() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnExit() { }

    /// <summary>Marks the action done for this visit of its state.</summary>
    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        Fsm?.ActionFinished(this);
    }

    protected void SendEvent(string name) => Fsm.SendEvent(name);

    /// <summary>Runs a routine on the machine's object while this action's state is active; it waits while the machine is disabled.</summary>
    protected Routine StartRoutine(IEnumerator routine)
    {
        var r = Fsm.StartActionRoutine(routine);
        routines.Add(r.Handle);
        return r.Handle;
    }

    protected void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        Fsm.StopActionRoutine(routine);
        routines.Remove(routine);
    }

    internal void CallAwake() => OnAwake();

    internal void CallEnter()
    {
        Finished = false;
        OnEnter();
    }

    internal void CallUpdate() => OnUpdate();

    internal void CallExit()
    {
        foreach (var r in routines.ToArray()) Fsm.StopActionRoutine(r);
        routines.Clear();
        OnExit();
    }

    internal void ReplaceRoutine(Routine old, Routine fresh)
    {
        int i = routines.IndexOf(old);
        if (i >= 0) routines[i] = fresh;
    }

    public override string ToString() => GetType().Name;
}

/// <summary>
/// A state machine from scene content: typed named variables, states with actions, transitions by
/// event name, "FINISHED" when a state's actions are done, and global transitions taken from any
/// state. Several machines may sit on one object, told apart by <see cref="FsmName"/>. Disabling the
/// component pauses it (no updates, events ignored); enabling resumes where it was.
/// </summary>
public sealed class StateMachine : VariableHost
{
    public const string FinishedEvent = "FINISHED";
    const int MaxStepsPerDispatch = 64;

    List<FsmState> states = new();
    List<FsmTransition> globalTransitions = new();

    [Serialized] public string FsmName { get; set; } = "FSM";

    /// <summary>The first state; the first of <see cref="States"/> when empty.</summary>
    [Serialized] public string? StartState { get; set; }

    /// <summary>The states; new ones given from code are bound on next use, and a machine whose state is gone starts over.</summary>
    [Serialized]
    public List<FsmState> States
    {
        get => states;
        set
        {
            states = value ?? new();
            awoken = false;
            if (ActiveState is null || !states.Contains(ActiveState))
            {
                ActiveState = null;
                started = false;
            }
        }
    }

    [Serialized] public List<FsmTransition> GlobalTransitions { get => globalTransitions; set => globalTransitions = value ?? new(); }

    /// <summary>When set, enabling the machine again starts it over from the start state.</summary>
    [Serialized] public bool ResetOnDisable { get; set; }

    public FsmState? ActiveState { get; private set; }
    public string? ActiveStateName => ActiveState?.Name;
    public string? PreviousStateName { get; private set; }

    /// <summary>The last event the machine acted on or ignored.</summary>
    public string? LastEvent { get; private set; }

    /// <summary>Raised after each change of state, with the state left (null at start) and the state entered.</summary>
    public event Action<StateMachine, string?, string>? StateChanged;

    readonly Queue<(string? ev, FsmState? target)> queue = new();
    readonly List<Delayed> delayed = new();
    readonly List<ActionRoutine> actionRoutines = new();
    bool awoken, started, dispatching, restartOnEnable;

    sealed record Delayed(StateMachine Target, string Event, double Due, bool Real);

    internal sealed class ActionRoutine
    {
        public required IEnumerator Body;
        public Routine Handle = null!;
        public bool Done;
    }

    protected override string HostLabel => $"State machine '{FsmName}' on '{(HasGameObject ? GameObject.Name : "?")}'";

    public bool IsStarted => started;

    /// <summary>Makes a game action type known to content "$type" names.</summary>
    public static void RegisterAction<T>() where T : StateAction => ContentTypes.Register(typeof(T));

    public FsmState? FindState(string name) => states.FirstOrDefault(s => s.Name == name);

    protected override void Awake() => Prepare();

    void Prepare()
    {
        if (awoken) return;
        awoken = true;
        var names = new HashSet<string>();
        foreach (var s in states.ToArray())
        {
            if (s is null) { states.Remove(s!); continue; }
            if (!names.Add(s.Name)) Log.Warning($"{HostLabel}: two states named '{s.Name}'; the first is used.");
            s.Actions.RemoveAll(a => a is null);
            foreach (var t in s.Transitions.Where(t => FindState(t.To) is null))
                Log.Error($"{HostLabel}: state '{s.Name}' leads on '{t.Event}' to unknown state '{t.To}'.");
        }
        foreach (var t in globalTransitions.Where(t => FindState(t.To) is null))
            Log.Error($"{HostLabel}: global transition on '{t.Event}' leads to unknown state '{t.To}'.");
        foreach (var s in states)
            foreach (var a in s.Actions)
            {
                a.Fsm = this;
                a.State = s;
                BindReferences(a);
            }
        foreach (var s in states)
            foreach (var a in s.Actions)
            {
                try { a.CallAwake(); }
                catch (Exception e) { Log.Exception(e, $"{HostLabel}: {a} failed to wake"); }
            }
    }

    protected override void Start() => EnsureStarted();

    void EnsureStarted()
    {
        if (started) return;
        Prepare();
        started = true;
        var first = StartState is { Length: > 0 } name ? FindState(name) : states.FirstOrDefault();
        if (first is null)
        {
            if (states.Count > 0 || !string.IsNullOrEmpty(StartState))
                Log.Error($"{HostLabel}: start state '{StartState}' not found; the machine stays idle.");
            return;
        }
        Enqueue(null, first);
    }

    /// <summary>Sends an event to this machine now: the active state's transition, else a global one, is taken.</summary>
    public void SendEvent(string name)
    {
        if (string.IsNullOrEmpty(name) || !IsActiveAndEnabled) return;
        EnsureStarted();
        Enqueue(name, null);
    }

    /// <summary>Sends an event after a delay in seconds (scaled unless <paramref name="realTime"/>).</summary>
    public void SendEvent(string name, float delay, bool realTime = false) => SendEventTo(this, name, delay, realTime);

    /// <summary>Sends an event to another machine after a delay kept by this one.</summary>
    public void SendEventTo(StateMachine target, string name, float delay, bool realTime = false)
    {
        if (target is null || string.IsNullOrEmpty(name)) return;
        if (!(delay > 0f))
        {
            target.SendEvent(name);
            return;
        }
        double now = realTime ? Time.UnscaledElapsedPrecise : Time.ElapsedPrecise;
        delayed.Add(new Delayed(target, name, now + delay, realTime));
    }

    /// <summary>Drops the delayed events this machine still holds.</summary>
    public void CancelDelayedEvents() => delayed.Clear();

    /// <summary>Moves to a state by name without an event (its actions run as for a transition).</summary>
    public bool SetState(string stateName)
    {
        var s = FindState(stateName);
        if (s is null)
        {
            Log.Warning($"{HostLabel}: no state '{stateName}'.");
            return false;
        }
        if (!started) { started = true; Prepare(); }
        Enqueue(null, s);
        return true;
    }

    void Enqueue(string? ev, FsmState? target)
    {
        queue.Enqueue((ev, target));
        Dispatch();
    }

    // Events and state changes run one after another, never inside each other; what is left when the
    // machine goes inactive waits for it to come back.
    void Dispatch()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            int steps = 0;
            while (queue.Count > 0 && IsActiveAndEnabled)
            {
                if (++steps > MaxStepsPerDispatch)
                {
                    Log.Error($"{HostLabel}: more than {MaxStepsPerDispatch} transitions at once; stopped in '{ActiveStateName}'.");
                    queue.Clear();
                    break;
                }
                var (e, t) = queue.Dequeue();
                if (e is not null) Handle(e);
                else if (t is not null) Enter(t);
            }
        }
        finally
        {
            dispatching = false;
        }
    }

    void Handle(string ev)
    {
        LastEvent = ev;
        if (ActiveState is null) return;
        var t = ActiveState.Transitions.FirstOrDefault(x => x.Event == ev)
                ?? globalTransitions.FirstOrDefault(x => x.Event == ev);
        if (t is null) return;
        var target = FindState(t.To);
        if (target is not null) Enter(target);
    }

    void Enter(FsmState target)
    {
        var from = ActiveState;
        if (from is not null)
        {
            foreach (var a in from.Actions)
            {
                if (!a.Enabled) continue;
                try { a.CallExit(); }
                catch (Exception e) { Log.Exception(e, $"{HostLabel}: {a} failed on exit of '{from.Name}'"); }
            }
            PreviousStateName = from.Name;
        }
        ActiveState = target;
        target.FinishedSent = false;
        try { StateChanged?.Invoke(this, from?.Name, target.Name); }
        catch (Exception e) { Log.Exception(e, $"{HostLabel}: state change listener failed"); }
        foreach (var a in target.Actions)
        {
            if (!a.Enabled) continue;
            try { a.CallEnter(); }
            catch (Exception e) { Log.Exception(e, $"{HostLabel}: {a} failed on entering '{target.Name}'"); }
            if (ActiveState != target) return;
        }
        CheckFinished(target);
    }

    internal void ActionFinished(StateAction a)
    {
        if (a.State != ActiveState) return;
        CheckFinished(a.State);
    }

    void CheckFinished(FsmState s)
    {
        if (s != ActiveState || s.FinishedSent) return;
        foreach (var a in s.Actions)
            if (a.Enabled && !a.Finished) return;
        s.FinishedSent = true;
        Enqueue(FinishedEvent, null);
    }

    protected override void Update()
    {
        Prepare();
        EnsureStarted();
        if (delayed.Count > 0) FireDelayed();
        var state = ActiveState;
        if (state is null) return;
        foreach (var a in state.Actions)
        {
            if (!a.Enabled || a.Finished) continue;
            try { a.CallUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{HostLabel}: {a} failed in '{state.Name}'"); }
            if (ActiveState != state || !IsActiveAndEnabled) return;
        }
    }

    void FireDelayed()
    {
        double scaled = Time.ElapsedPrecise, real = Time.UnscaledElapsedPrecise;
        foreach (var d in delayed.ToArray())
        {
            if (d.Due > (d.Real ? real : scaled) + 1e-6) continue;
            delayed.Remove(d);
            if (d.Target.IsAlive()) d.Target.SendEvent(d.Event);
        }
    }

    internal ActionRoutine StartActionRoutine(IEnumerator body)
    {
        var ar = new ActionRoutine { Body = body };
        actionRoutines.Add(ar);
        ar.Handle = StartRoutine(Drive(ar));
        return ar;
    }

    internal void StopActionRoutine(Routine handle)
    {
        var ar = actionRoutines.FirstOrDefault(a => a.Handle == handle);
        if (ar is null) return;
        actionRoutines.Remove(ar);
        ar.Done = true;
        StopRoutine(handle);
    }

    IEnumerator Drive(ActionRoutine ar)
    {
        while (!ar.Done)
        {
            while (!Enabled) yield return null;
            bool more;
            try { more = ar.Body.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"{HostLabel}: action routine failed");
                more = false;
            }
            if (!more) break;
            yield return ar.Body.Current;
        }
        ar.Done = true;
        actionRoutines.Remove(ar);
    }

    protected override void OnEnable()
    {
        if (!started) return;
        if (queue.Count > 0) Dispatch();
        if (restartOnEnable)
        {
            restartOnEnable = false;
            var first = StartState is { Length: > 0 } n ? FindState(n) : states.FirstOrDefault();
            if (first is not null) Enqueue(null, first);
            return;
        }
        // routines the engine ended while the object was inactive go on from where they were
        foreach (var ar in actionRoutines.ToArray())
        {
            if (ar.Done || !ar.Handle.IsDone) continue;
            var old = ar.Handle;
            ar.Handle = StartRoutine(Drive(ar));
            foreach (var a in ActiveState?.Actions ?? new List<StateAction>()) a.ReplaceRoutine(old, ar.Handle);
        }
    }

    protected override void OnDisable()
    {
        if (ResetOnDisable) restartOnEnable = true;
    }

    // ---- finding machines ---------------------------------------------------------------------

    /// <summary>The machine of that name on an object.</summary>
    public static StateMachine? Find(GameObject go, string fsmName) =>
        go?.GetComponents<StateMachine>().FirstOrDefault(m => m.FsmName == fsmName);

    /// <summary>Sends an event to every active machine on an object (and, by default, its children); returns how many got it.</summary>
    public static int Broadcast(GameObject? go, string ev, bool includeChildren = true)
    {
        if (!go.IsAlive()) return 0;
        var machines = includeChildren ? go.GetComponentsInChildren<StateMachine>() : go.GetComponents<StateMachine>();
        int n = 0;
        foreach (var m in machines)
        {
            if (!m.IsActiveAndEnabled) continue;
            m.SendEvent(ev);
            n++;
        }
        return n;
    }
}
