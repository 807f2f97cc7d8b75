namespace Hushfire.Engine;

[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    HideAndDontSave = HideInHierarchy | DontSave,
}

/// <summary>Base of scene objects and components: a name, an id and the destroyed state.</summary>
public abstract class EngineObject
{
    static int nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    /// <summary>True once the object has been destroyed (at the end of the frame of its Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (or the root of the given object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null || go.IsDestroyed) return;
        SceneManager.MoveToPersistent(go.Transform.Root.GameObject);
    }

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        var go = original as GameObject ?? ((Component)(object)original).GameObject;
        var clone = ObjectCloner.Clone(go, parent, worldPositionStays);
        if (original is GameObject) return (T)(object)clone;
        // the component at the same index on the clone
        var comps = go.ComponentsInternal;
        int index = comps.IndexOf((Component)(object)original);
        return (T)(object)clone.ComponentsInternal[index];
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var go = original as GameObject ?? ((Component)(object)original).GameObject;
        var clone = ObjectCloner.Clone(go, parent, false, (position, rotation));
        if (original is GameObject) return (T)(object)clone;
        int index = go.ComponentsInternal.IndexOf((Component)(object)original);
        return (T)(object)clone.ComponentsInternal[index];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.AllObjects(includeInactive).SelectMany(o => o.ComponentsInternal).OfType<T>()
            .FirstOrDefault(c => includeInactive || c is not Behaviour b || b.Enabled);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.AllObjects(includeInactive).SelectMany(o => o.ComponentsInternal).OfType<T>()
            .Where(c => includeInactive || c is not Behaviour b || b.Enabled).ToList();
}

public static class EngineObjectExtensions
{
    /// <summary>The absent test: false for null and for destroyed objects.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
