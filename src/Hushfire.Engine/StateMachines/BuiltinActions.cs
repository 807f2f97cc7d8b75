namespace Hushfire.Engine;

/// <summary>Waits, then sends <see cref="FinishEvent"/> (when set) and finishes. Time spent paused does not count.</summary>
public sealed class WaitAction : StateAction
{
    /// <summary>Seconds; a float variable when <see cref="TimeVariable"/> is set.</summary>
    public float Time = 1f;
    public string? TimeVariable;
    public string? FinishEvent;
    public bool RealTime;

    float left;

    internal static float Delta(bool real) => real ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;

    protected override void OnEnter()
    {
        left = string.IsNullOrEmpty(TimeVariable) ? Time : Fsm.GetFloat(TimeVariable, Time);
        if (left <= 0f) Done();
    }

    protected override void OnUpdate()
    {
        left -= Delta(RealTime);
        if (left <= 1e-6f) Done();
    }

    void Done()
    {
        if (!string.IsNullOrEmpty(FinishEvent)) SendEvent(FinishEvent);
        Finish();
    }
}

/// <summary>Waits a random time between <see cref="Min"/> and <see cref="Max"/> seconds.</summary>
public sealed class RandomWaitAction : StateAction
{
    public float Min;
    public float Max = 1f;
    public string? FinishEvent;
    public bool RealTime;

    float left;

    protected override void OnEnter()
    {
        left = Rng.Shared.Range(Math.Min(Min, Max), Math.Max(Min, Max));
        if (left <= 0f) Done();
    }

    protected override void OnUpdate()
    {
        left -= WaitAction.Delta(RealTime);
        if (left <= 1e-6f) Done();
    }

    void Done()
    {
        if (!string.IsNullOrEmpty(FinishEvent)) SendEvent(FinishEvent);
        Finish();
    }
}

/// <summary>
/// Sends an event: to this machine when <see cref="Target"/> is empty, else to the machines on the
/// target (only the one named <see cref="FsmName"/> when set; with children when asked), now or after
/// <see cref="Delay"/> seconds.
/// </summary>
public sealed class SendEventAction : StateAction
{
    public string Event = "";
    public GameObjectRef Target = new();
    public string? FsmName;
    public bool IncludeChildren;
    public float Delay;
    public bool RealTime;

    protected override void OnEnter()
    {
        foreach (var m in Receivers()) Fsm.SendEventTo(m, Event, Delay, RealTime);
        Finish();
    }

    IEnumerable<StateMachine> Receivers()
    {
        var go = Target.Get();
        if (go is null)
        {
            if (Target.UsesVariable || Target.Value is not null) return Array.Empty<StateMachine>();
            if (string.IsNullOrEmpty(FsmName)) return new[] { Fsm };
            go = Owner;
        }
        var all = IncludeChildren ? go.GetComponentsInChildren<StateMachine>() : go.GetComponents<StateMachine>();
        return string.IsNullOrEmpty(FsmName) ? all : all.Where(m => m.FsmName == FsmName);
    }
}

/// <summary>Sends a message (a method name, with an optional text argument) to an object, or broadcasts it.</summary>
public sealed class SendMessageAction : StateAction
{
    public GameObjectRef Target = new();
    public string Method = "";
    public string? Argument;
    public bool Broadcast;

    protected override void OnEnter()
    {
        var go = Target.GetOr(Owner);
        if (go is not null && !string.IsNullOrEmpty(Method))
        {
            if (Broadcast) go.BroadcastMessage(Method, Argument);
            else go.SendMessage(Method, Argument);
        }
        Finish();
    }
}

/// <summary>Base of the actions that can repeat every frame instead of once.</summary>
public abstract class RepeatingAction : StateAction
{
    public bool EveryFrame;

    protected abstract void Run();

    protected override void OnEnter()
    {
        Run();
        if (!EveryFrame) Finish();
    }

    protected override void OnUpdate()
    {
        if (EveryFrame) Run();
    }
}

public sealed class SetIntAction : RepeatingAction
{
    public string Variable = "";
    public IntRef Value = new();
    protected override void Run() => Fsm.SetInt(Variable, Value.Get());
}

public sealed class SetFloatAction : RepeatingAction
{
    public string Variable = "";
    public FloatRef Value = new();
    protected override void Run() => Fsm.SetFloat(Variable, Value.Get());
}

public sealed class SetBoolAction : RepeatingAction
{
    public string Variable = "";
    public BoolRef Value = new();
    protected override void Run() => Fsm.SetBool(Variable, Value.Get());
}

/// <summary>Adds to an int variable (a counter).</summary>
public sealed class IntAddAction : RepeatingAction
{
    public string Variable = "";
    public IntRef Add = new(1);
    protected override void Run() => Fsm.SetInt(Variable, Fsm.GetInt(Variable) + Add.Get());
}

/// <summary>Compares an int variable and sends the event of the outcome.</summary>
public sealed class IntCompareAction : RepeatingAction
{
    public string Variable = "";
    public IntRef Value = new();
    public string? Equal, Less, Greater;

    protected override void Run()
    {
        int a = Fsm.GetInt(Variable), b = Value.Get();
        var ev = a == b ? Equal : a < b ? Less : Greater;
        if (!string.IsNullOrEmpty(ev)) SendEvent(ev);
    }
}

/// <summary>Compares a float variable (within <see cref="Tolerance"/> counts as equal).</summary>
public sealed class FloatCompareAction : RepeatingAction
{
    public string Variable = "";
    public FloatRef Value = new();
    public float Tolerance;
    public string? Equal, Less, Greater;

    protected override void Run()
    {
        float a = Fsm.GetFloat(Variable), b = Value.Get();
        var ev = MathF.Abs(a - b) <= Tolerance ? Equal : a < b ? Less : Greater;
        if (!string.IsNullOrEmpty(ev)) SendEvent(ev);
    }
}

/// <summary>Sends <see cref="IsTrue"/> or <see cref="IsFalse"/> by a bool variable.</summary>
public sealed class BoolTestAction : RepeatingAction
{
    public string Variable = "";
    public string? IsTrue, IsFalse;

    protected override void Run()
    {
        var ev = Fsm.GetBool(Variable) ? IsTrue : IsFalse;
        if (!string.IsNullOrEmpty(ev)) SendEvent(ev);
    }
}

public sealed class IntCase
{
    public int Value;
    public string Event = "";
}

/// <summary>Sends the event of the case that matches an int variable, else <see cref="Default"/>.</summary>
public sealed class IntSwitchAction : RepeatingAction
{
    public string Variable = "";
    public List<IntCase> Cases = new();
    public string? Default;

    protected override void Run()
    {
        int v = Fsm.GetInt(Variable);
        var ev = Cases.FirstOrDefault(c => c is not null && c.Value == v)?.Event ?? Default;
        if (!string.IsNullOrEmpty(ev)) SendEvent(ev);
    }
}

/// <summary>Activates or deactivates an object (the machine's own when empty), optionally undoing it on exit.</summary>
public sealed class ActivateObjectAction : StateAction
{
    public GameObjectRef Target = new();
    public bool Activate = true;
    public bool ResetOnExit;

    GameObject? changed;
    bool before;

    protected override void OnEnter()
    {
        var go = Target.GetOr(Owner);
        if (go is not null)
        {
            changed = go;
            before = go.ActiveSelf;
            go.SetActive(Activate);
        }
        Finish();
    }

    protected override void OnExit()
    {
        if (ResetOnExit && changed.IsAlive()) changed.SetActive(before);
        changed = null;
    }
}

/// <summary>Sets a bool parameter of the animator on an object (the machine's own when empty).</summary>
public sealed class SetAnimatorBoolAction : RepeatingAction
{
    public GameObjectRef Target = new();
    public string Parameter = "";
    public BoolRef Value = new();
    protected override void Run() => AnimatorCalls.SetBool(Target.GetOr(Owner), Parameter, Value.Get());
}

/// <summary>Plays (or cross-fades to) an animator state on an object (the machine's own when empty).</summary>
public sealed class PlayAnimatorStateAction : StateAction
{
    public GameObjectRef Target = new();
    public string StateName = "";
    /// <summary>-1: the layer that has the state.</summary>
    public int Layer = -1;
    public float CrossFade;

    protected override void OnEnter()
    {
        AnimatorCalls.PlayState(Target.GetOr(Owner), StateName, Layer, CrossFade);
        Finish();
    }
}
