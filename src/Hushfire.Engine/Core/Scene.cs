namespace Hushfire.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsPersistent { get; }

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public IReadOnlyList<GameObject> RootObjects => Roots;

    public override string ToString() => Name;
}

/// <summary>Loads scenes by name: a request replaces all loaded scenes at the start of the next frame.</summary>
public static class SceneManager
{
    internal static readonly List<Scene> Loaded = new();
    internal static Scene Persistent = new("DontDestroyOnLoad", true);
    static string? pendingLoad;
    static Scene? building;

    /// <summary>Raised after a scene has loaded and its objects woke.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the loaded scenes are torn down for a new one.</summary>
    public static event Action<Scene>? SceneUnloading;

    /// <summary>Finds and builds scene files; set by the runtime from the content folder.</summary>
    public static Func<string, Scene, bool>? SceneBuilder { get; set; }

    public static Scene? ActiveScene => Loaded.Count > 0 ? Loaded[^1] : null;

    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    internal static Scene? SceneForNewObjects => building ?? ActiveScene ?? EnsureDefaultScene();

    static Scene EnsureDefaultScene()
    {
        var s = new Scene("Untitled") { IsLoaded = true };
        Loaded.Add(s);
        return s;
    }

    /// <summary>Requests a scene; it loads at the start of the next frame and the last request wins.</summary>
    public static void LoadScene(string name)
    {
        if (pendingLoad != null && pendingLoad != name)
            Log.Info($"Scene load '{pendingLoad}' replaced by '{name}'.");
        pendingLoad = name;
    }

    public static string? PendingLoad => pendingLoad;

    internal static void ProcessPendingLoad()
    {
        if (pendingLoad is null) return;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Unloads every scene but the persistent one and builds the named scene now.</summary>
    internal static void LoadNow(string name)
    {
        foreach (var s in Loaded.ToArray())
        {
            SceneUnloading?.Invoke(s);
            foreach (var root in s.Roots.ToArray()) Runtime.DestroyNow(root);
            s.IsLoaded = false;
        }
        Loaded.Clear();
        var scene = new Scene(name);
        building = scene;
        bool ok;
        try
        {
            ok = SceneBuilder?.Invoke(name, scene) ?? false;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Scene '{name}' failed to load");
            ok = false;
        }
        finally
        {
            building = null;
        }
        if (!ok)
        {
            foreach (var root in scene.Roots.ToArray()) Runtime.DestroyNow(root);
            scene.Roots.Clear();
            Log.Error($"Scene '{name}' could not be loaded; an empty scene stands in.");
        }
        scene.IsLoaded = true;
        Loaded.Add(scene);
        foreach (var root in scene.Roots.ToArray())
        {
            root.SetActiveInHierarchyFlag(false);
            Runtime.UpdateActivation(root);
        }
        if (ok) Log.Info($"Scene '{name}' loaded.");
        SceneLoaded?.Invoke(scene);
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.SceneInternal == Persistent) return;
        root.SceneInternal?.Roots.Remove(root);
        root.SceneInternal = Persistent;
        Persistent.Roots.Add(root);
    }

    /// <summary>Every root object of the loaded scenes, the persistent scene last.</summary>
    public static IEnumerable<GameObject> AllRoots()
    {
        foreach (var s in Loaded)
            foreach (var r in s.Roots.ToArray()) yield return r;
        foreach (var r in Persistent.Roots.ToArray()) yield return r;
    }

    /// <summary>Every object of the loaded scenes in hierarchy order.</summary>
    public static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var root in AllRoots())
            foreach (var go in Walk(root, includeInactive)) yield return go;
    }

    static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.IsDestroyed) yield break;
        if (!includeInactive && !go.ActiveInHierarchy) yield break;
        yield return go;
        foreach (var child in go.Transform.ChildrenInternal.ToArray())
            foreach (var d in Walk(child.GameObject, includeInactive)) yield return d;
    }

    internal static void Reset()
    {
        Loaded.Clear();
        Persistent = new Scene("DontDestroyOnLoad", true) { IsLoaded = true };
        pendingLoad = null;
        building = null;
        SceneLoaded = null;
        SceneUnloading = null;
    }
}
