using System.Numerics;
using System.Reflection;

namespace Hushfire.Engine;

/// <summary>A named, typed value of a state machine or behaviour tree, set in content with "$type".</summary>
public abstract class NamedVariable
{
    public string Name = "";

    public abstract Type ValueType { get; }

    /// <summary>The value as an object; setting takes a value of the right type (numbers convert).</summary>
    public abstract object? BoxedValue { get; }

    /// <summary>Sets the value from an object; false when it does not fit.</summary>
    public abstract bool TrySet(object? value);

    /// <summary>A variable of the type that fits a value (null makes an object variable).</summary>
    public static NamedVariable? For(string name, object? value) => value switch
    {
        null or GameObject => new GameObjectVariable { Name = name, Value = value as GameObject },
        int i => new IntVariable { Name = name, Value = i },
        float f => new FloatVariable { Name = name, Value = f },
        double d => new FloatVariable { Name = name, Value = (float)d },
        bool b => new BoolVariable { Name = name, Value = b },
        string s => new StringVariable { Name = name, Value = s },
        Vector3 v => new Vector3Variable { Name = name, Value = v },
        Component c => new GameObjectVariable { Name = name, Value = c.GameObject },
        _ => null,
    };

    public override string ToString() => $"{Name} = {BoxedValue ?? "none"} ({ValueType.Name})";
}

public sealed class IntVariable : NamedVariable
{
    public int Value;
    public override Type ValueType => typeof(int);
    public override object? BoxedValue => Value;
    public override bool TrySet(object? v)
    {
        switch (v)
        {
            case int i: Value = i; return true;
            case long l when l is >= int.MinValue and <= int.MaxValue: Value = (int)l; return true;
            case Enum e: Value = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture); return true;
            default: return false;
        }
    }
}

public sealed class FloatVariable : NamedVariable
{
    public float Value;
    public override Type ValueType => typeof(float);
    public override object? BoxedValue => Value;
    public override bool TrySet(object? v)
    {
        switch (v)
        {
            case float f: Value = f; return true;
            case double d: Value = (float)d; return true;
            case int i: Value = i; return true;
            default: return false;
        }
    }
}

public sealed class BoolVariable : NamedVariable
{
    public bool Value;
    public override Type ValueType => typeof(bool);
    public override object? BoxedValue => Value;
    public override bool TrySet(object? v)
    {
        if (v is not bool b) return false;
        Value = b;
        return true;
    }
}

public sealed class StringVariable : NamedVariable
{
    public string Value = "";
    public override Type ValueType => typeof(string);
    public override object? BoxedValue => Value;
    public override bool TrySet(object? v)
    {
        if (v is not (string or null)) return false;
        Value = (string?)v ?? "";
        return true;
    }
}

public sealed class Vector3Variable : NamedVariable
{
    public Vector3 Value;
    public override Type ValueType => typeof(Vector3);
    public override object? BoxedValue => Value;
    public override bool TrySet(object? v)
    {
        if (v is not Vector3 x) return false;
        Value = x;
        return true;
    }
}

/// <summary>A scene object; "no value" is null (or a destroyed object).</summary>
public sealed class GameObjectVariable : NamedVariable
{
    public GameObject? Value;
    public override Type ValueType => typeof(GameObject);
    public override object? BoxedValue => Value.IsAlive() ? Value : null;
    public override bool TrySet(object? v)
    {
        switch (v)
        {
            case null: Value = null; return true;
            case GameObject g: Value = g; return true;
            case Component c: Value = c.GameObject; return true;
            default: return false;
        }
    }
}

/// <summary>
/// A component that holds named variables: the base of state machines and behaviour trees.
/// Reading a missing variable gives the fallback, writing one does nothing; both warn once per name.
/// </summary>
public abstract class VariableHost : Behaviour
{
    List<NamedVariable> variables = new();
    HashSet<string>? warned;

    [Serialized]
    public List<NamedVariable> Variables
    {
        get => variables;
        set => variables = value ?? new();
    }

    /// <summary>The host's name in log lines.</summary>
    protected abstract string HostLabel { get; }

    public NamedVariable? FindVariable(string name)
    {
        foreach (var v in variables)
            if (v is not null && v.Name == name) return v;
        return null;
    }

    public T? FindVariable<T>(string name) where T : NamedVariable => FindVariable(name) as T;

    public bool HasVariable(string name) => FindVariable(name) is not null;

    /// <summary>Adds the variable, or replaces the one of the same name.</summary>
    public void SetVariable(NamedVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        int i = variables.FindIndex(v => v?.Name == variable.Name);
        if (i >= 0) variables[i] = variable;
        else variables.Add(variable);
    }

    /// <summary>Sets a variable's value; a missing one is made with the value's type. False when the type does not fit.</summary>
    public bool SetVariableValue(string name, object? value)
    {
        var v = FindVariable(name);
        if (v is null)
        {
            var made = NamedVariable.For(name, value);
            if (made is null) return Warn(name, $"cannot hold a {value!.GetType().Name}");
            variables.Add(made);
            return true;
        }
        return v.TrySet(value) || Warn(name, $"is {v.ValueType.Name}, not {value?.GetType().Name ?? "empty"}");
    }

    T Read<T, TVar>(string name, T fallback, Func<TVar, T> get) where TVar : NamedVariable
    {
        var v = FindVariable(name);
        if (v is TVar typed) return get(typed);
        Warn(name, v is null ? "does not exist" : $"is {v.ValueType.Name}, not {typeof(T).Name}");
        return fallback;
    }

    bool Write<TVar>(string name, Action<TVar> set) where TVar : NamedVariable
    {
        var v = FindVariable(name);
        if (v is TVar typed)
        {
            set(typed);
            return true;
        }
        return Warn(name, v is null ? "does not exist" : $"is {v.ValueType.Name}");
    }

    internal bool Warn(string name, string what)
    {
        warned ??= new();
        if (warned.Add(name + "|" + what)) Log.Warning($"{HostLabel}: variable '{name}' {what}.");
        return false;
    }

    public int GetInt(string name, int fallback = 0) => Read<int, IntVariable>(name, fallback, v => v.Value);
    public float GetFloat(string name, float fallback = 0f) => Read<float, FloatVariable>(name, fallback, v => v.Value);
    public bool GetBool(string name, bool fallback = false) => Read<bool, BoolVariable>(name, fallback, v => v.Value);
    public string GetString(string name, string fallback = "") => Read<string, StringVariable>(name, fallback, v => v.Value);
    public Vector3 GetVector3(string name, Vector3 fallback = default) => Read<Vector3, Vector3Variable>(name, fallback, v => v.Value);
    public GameObject? GetGameObject(string name) => Read<GameObject?, GameObjectVariable>(name, null, v => v.Value.IsAlive() ? v.Value : null);

    public bool SetInt(string name, int value) => Write<IntVariable>(name, v => v.Value = value);
    public bool SetFloat(string name, float value) => Write<FloatVariable>(name, v => v.Value = value);
    public bool SetBool(string name, bool value) => Write<BoolVariable>(name, v => v.Value = value);
    public bool SetString(string name, string value) => Write<StringVariable>(name, v => v.Value = value ?? "");
    public bool SetVector3(string name, Vector3 value) => Write<Vector3Variable>(name, v => v.Value = value);
    public bool SetGameObject(string name, GameObject? value) => Write<GameObjectVariable>(name, v => v.Value = value);

    /// <summary>Points every variable reference field of a content record (an action or a task) at this host.</summary>
    internal void BindReferences(object record)
    {
        foreach (var m in SerializedMembers.Of(record.GetType()).Values)
        {
            if (!typeof(VariableRef).IsAssignableFrom(m.Type)) continue;
            if (m.Get(record) is not VariableRef r)
            {
                // an unset reference field behaves as an empty constant
                r = (VariableRef)Activator.CreateInstance(m.Type, nonPublic: true)!;
                m.Set(record, r);
            }
            r.Host = this;
        }
    }
}

/// <summary>
/// A field of an action or task that is either a constant ("Value") or the host's variable of that
/// name ("Variable"). A missing variable reads as the constant and warns once.
/// </summary>
public abstract class VariableRef
{
    public string? Variable;

    internal VariableHost? Host;

    public bool UsesVariable => !string.IsNullOrEmpty(Variable);

    protected TVar? Find<TVar>() where TVar : NamedVariable
    {
        if (!UsesVariable || Host is null) return null;
        var v = Host.FindVariable(Variable!);
        if (v is TVar t) return t;
        Host.Warn(Variable!, v is null ? "does not exist" : $"is {v.ValueType.Name}, not {typeof(TVar).Name.Replace("Variable", "")}");
        return null;
    }

    public override string ToString() => UsesVariable ? "$" + Variable : "const";
}

public sealed class IntRef : VariableRef
{
    public int Value;
    public IntRef() { }
    public IntRef(int value) => Value = value;
    public int Get() => Find<IntVariable>()?.Value ?? Value;
    public void Set(int v) { if (Find<IntVariable>() is { } x) x.Value = v; else if (!UsesVariable) Value = v; }
}

public sealed class FloatRef : VariableRef
{
    public float Value;
    public FloatRef() { }
    public FloatRef(float value) => Value = value;
    public float Get() => Find<FloatVariable>()?.Value ?? Value;
    public void Set(float v) { if (Find<FloatVariable>() is { } x) x.Value = v; else if (!UsesVariable) Value = v; }
}

public sealed class BoolRef : VariableRef
{
    public bool Value;
    public BoolRef() { }
    public BoolRef(bool value) => Value = value;
    public bool Get() => Find<BoolVariable>()?.Value ?? Value;
    public void Set(bool v) { if (Find<BoolVariable>() is { } x) x.Value = v; else if (!UsesVariable) Value = v; }
}

public sealed class StringRef : VariableRef
{
    public string Value = "";
    public StringRef() { }
    public StringRef(string value) => Value = value;
    public string Get() => Find<StringVariable>()?.Value ?? Value;
    public void Set(string v) { if (Find<StringVariable>() is { } x) x.Value = v; else if (!UsesVariable) Value = v; }
}

public sealed class Vector3Ref : VariableRef
{
    public Vector3 Value;
    public Vector3Ref() { }
    public Vector3Ref(Vector3 value) => Value = value;
    public Vector3 Get() => Find<Vector3Variable>()?.Value ?? Value;
    public void Set(Vector3 v) { if (Find<Vector3Variable>() is { } x) x.Value = v; else if (!UsesVariable) Value = v; }
}

public sealed class GameObjectRef : VariableRef
{
    public GameObject? Value;
    public GameObjectRef() { }
    public GameObjectRef(GameObject? value) => Value = value;

    /// <summary>The object, or null when unset or destroyed.</summary>
    public GameObject? Get()
    {
        var g = UsesVariable ? Find<GameObjectVariable>()?.Value : Value;
        return g.IsAlive() ? g : null;
    }

    /// <summary>The object, or the fallback when the field names nothing at all.</summary>
    public GameObject? GetOr(GameObject fallback) => !UsesVariable && Value is null ? fallback : Get();

    public void Set(GameObject? v) { if (Find<GameObjectVariable>() is { } x) x.Value = v; else if (!UsesVariable) Value = v; }
}

/// <summary>Game code adds its own content record types (state actions, tree tasks) through here.</summary>
public static class ContentTypes
{
    static readonly HashSet<Type> registered = new();

    /// <summary>Makes a type (and the rest of its assembly) known to content "$type" names.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (registered)
            if (!registered.Add(type)) return;
        TypeRegistry.Register(type.Assembly);
    }

    public static void Register(Assembly assembly) => TypeRegistry.Register(assembly);

    public static bool IsRegistered(Type type)
    {
        lock (registered) return registered.Contains(type);
    }

    /// <summary>Makes a record by its content name, or null with a log line.</summary>
    public static T? Create<T>(string typeName) where T : class
    {
        var t = TypeRegistry.Find(typeName, typeof(T), out var error);
        if (t is null)
        {
            Log.Error($"Cannot make {typeof(T).Name} '{typeName}': {error}");
            return null;
        }
        return (T)Activator.CreateInstance(t, nonPublic: true)!;
    }
}
