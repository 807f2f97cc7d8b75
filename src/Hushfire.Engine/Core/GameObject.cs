/*
 * Holds the components of one scene object, caches whether it is active and answers searches over
 * its part of the tree. The constructor puts the transform in slot 0 and, given a scene, lists the
 * object as an active root; without a scene it is an inert template that gets no callbacks.
 * AddComponent and SetActive hand over to Runtime, which runs the lifecycle callbacks and
 * refreshes activeInHierarchy. Scene is read from the root of the transform chain, so membership
 * follows parenting.
 */
namespace Hushfire.Engine;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    string name;
    bool activeSelf = true;
    /// <summary>
    /// Cached so that reads need not climb the parents. Runtime.Apply refreshes it down the tree
    /// and runs the matching callbacks; a direct write runs none.
    /// </summary>
    internal bool activeInHierarchy;
    /// <summary>
    /// Slot 0 is the transform, and order matters: lookups return the first match, and
    /// EngineObject.Instantiate finds a clone's component by its index in the original.
    /// </summary>
    internal readonly List<Component> ComponentsInternal = new();
    /// <summary>
    /// Only the root's value is read, through the Scene property.
    /// </summary>
    internal Scene? SceneInternal;

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; } = Untagged;

    int layer;

    public int Layer
    {
        get => layer;
        // Out-of-range layers are pulled to the nearest end: 40 becomes 31 and -3 becomes 0.
        set => layer = Math.Clamp(value, 0, 31);
    }

    public HideFlags HideFlags { get; set; }

    /// <summary>Marks scenery that never moves ("static" in content); ray tests may ask for it.</summary>
    public bool IsStatic { get; set; }

    public Transform Transform { get; private set; }

    /// <summary>The scene the object belongs to; null for templates that live outside every scene.</summary>
    public Scene? Scene => Transform.Root.GameObject.SceneInternal;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Creates a root object in the scene being built or the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, SceneManager.SceneForNewObjects, false) { }

    public GameObject(string name, params Type[] components) : this(name)
    {
        // On a live object each component wakes before the next one is created, so an Awake cannot
        // find the types listed after its own.
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, Scene? scene, bool rect)
    {
        this.name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        ComponentsInternal.Add(Transform);
        if (scene is not null)
        {
            SceneInternal = scene;
            scene.Roots.Add(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>Whether lifecycle callbacks run for this object (templates outside scenes get none).</summary>
    internal bool IsLive => Scene is not null;

    /// <summary>Swaps a plain transform for a rect transform, keeping place and children.</summary>
    public RectTransform EnsureRectTransform()
    {
        if (Transform is RectTransform rt) return rt;
        var old = Transform;
        rt = new RectTransform();
        rt.Attach(this);
        rt.CopyFrom(old);
        // The new transform takes over slot 0 only after it has copied the old one. The old one is
        // flagged directly because Runtime refuses to destroy a transform; references held to it
        // are stale from here on.
        ComponentsInternal[0] = rt;
        Transform = rt;
        old.IsDestroyed = true;
        return rt;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // The flag must change first, since UpdateActivation reads it. Under an inactive parent
        // the object stays inactive in the hierarchy and only remembers the choice.
        activeSelf = value;
        Runtime.UpdateActivation(this);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.");
        if (type == typeof(Transform) || type == typeof(RectTransform))
            throw new ArgumentException("An object has exactly one transform.");
        // The type needs a parameterless constructor, which may be non-public.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddComponentInstance(c, runLifecycle: true);
        return c;
    }

    internal void AddComponentInstance(Component c, bool runLifecycle)
    {
        // The link is set before Awake can run, so Awake may use GameObject and its siblings. On
        // an inactive object nothing wakes here; Runtime.Apply does that when the object is
        // activated.
        c.Attach(this);
        ComponentsInternal.Add(c);
        if (runLifecycle && IsLive && activeInHierarchy && c is Behaviour b) Runtime.AwakeAndEnable(b);
    }

    internal void RemoveComponent(Component c) => ComponentsInternal.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface. Destroyed components are skipped because they can still be
        // listed, as they are while a tree is being destroyed.
        foreach (var c in ComponentsInternal)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentsInternal)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class =>
        ComponentsInternal.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public IReadOnlyList<Component> Components => ComponentsInternal;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, as nothing below it can be active. Templates
        // pass this test, because outside a scene their flag says nothing about what they contain.
        if (!includeInactive && !activeInHierarchy && IsLive) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: a match deep under the first child wins over one directly on the second
        // child.
        foreach (var child in Transform.ChildrenInternal)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills a list (cleared first) with the components below, so per-frame callers allocate nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && IsLive && !activeInHierarchy) return;
        foreach (var c in ComponentsInternal)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildrenInternal)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips to the parent instead of stopping, so a search from an inactive object can
            // still find a component on an active ancestor.
            if (!includeInactive && IsLive && !t.GameObject.activeInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Starts at the object itself, so results run from nearest to farthest.
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && IsLive && !t.GameObject.activeInHierarchy) continue;
            list.AddRange(t.GameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Calls the named method on every behaviour of this object.</summary>
    public void SendMessage(string method, object? arg = null)
    {
        // Walks a copy, so a handler may add or remove components; those added meanwhile miss this
        // message, and those destroyed meanwhile are skipped.
        using var components = new Snapshot<Component>(ComponentsInternal);
        foreach (var c in components.Items)
            if (c is Behaviour b && !b.IsDestroyed) MessageDispatch.Send(b, method, arg);
    }

    /// <summary>Calls the named method on every behaviour of this object and its active descendants.</summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        if (IsLive && !activeInHierarchy) return;
        SendMessage(method, arg);
        foreach (var child in Transform.ChildrenInternal.ToArray())
            child.GameObject.BroadcastMessage(method, arg);
    }

    /// <summary>The first active object with this name, or at this slash path from a root.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // For "/Level/Door/Handle" the root name is "Level" and "Door/Handle" is looked up
            // below it. Roots may share a name: if the path fails under one, the next is tried.
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = path[..slash];
            foreach (var root in SceneManager.AllRoots())
            {
                if (root.Name != rootName || !root.activeInHierarchy) continue;
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t != null && t.GameObject.activeInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in SceneManager.AllObjects(false))
            if (go.Name == nameOrPath) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in SceneManager.AllObjects(false))
            if (go.Tag == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        SceneManager.AllObjects(false).Where(go => go.Tag == tag).ToArray();

    internal void SetActiveInHierarchyFlag(bool v) => activeInHierarchy = v;
    /// <summary>
    /// Sets the flag without recomputing activation, so no callback runs, unlike SetActive.
    /// </summary>
    internal void SetActiveSelfInert(bool v) => activeSelf = v;

    /// <summary>Makes an inert (template) root part of a scene and runs its lifecycle.</summary>
    internal void AttachToScene(Scene scene)
    {
        // Only records membership; callbacks follow when Runtime.UpdateActivation is run on the
        // object, which needs the scene to be set already.
        SceneInternal = scene;
        scene.Roots.Add(this);
    }
}
