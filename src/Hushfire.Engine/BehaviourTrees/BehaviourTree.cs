using Hushfire.Engine.BehaviourTrees;

namespace Hushfire.Engine;

public enum NodeStatus { Running, Success, Failure }

/// <summary>
/// A node of a behaviour tree: a plain class whose public fields content sets, made by "$type".
/// A node starts (OnStart), is ticked once per frame while it runs (OnUpdate) and ends with success
/// or failure (OnEnd), or is cut off by a branch that takes over (OnAbort).
/// </summary>
public abstract class BehaviourNode
{
    /// <summary>A label for tools and log lines.</summary>
    public string? Name;

    public BehaviourTree Tree { get; internal set; } = null!;

    /// <summary>The object that carries the tree.</summary>
    public GameObject Owner => Tree.GameObject;

    public bool IsRunning { get; private set; }

    /// <summary>The status of the last tick, null before the first.</summary>
    public NodeStatus? LastStatus { get; private set; }

    /// <summary>Once, when the tree first starts.</summary>
    protected virtual void OnAwake() { }
    protected virtual void OnStart() { }
    protected abstract NodeStatus OnUpdate();
    protected virtual void OnEnd(NodeStatus status) { }
    protected virtual void OnAbort() { }

    /// <summary>The node's children, in order.</summary>
    public virtual IEnumerable<BehaviourNode> ChildNodes => Array.Empty<BehaviourNode>();

    /// <summary>A branch that is not running but has been triggered (an awaited event came) and asks to take over.</summary>
    internal virtual bool WantsToInterrupt => false;

    internal void CallAwake() => OnAwake();

    internal NodeStatus Tick()
    {
        if (!IsRunning)
        {
            IsRunning = true;
            OnStart();
        }
        var s = OnUpdate();
        LastStatus = s;
        if (s != NodeStatus.Running && IsRunning)
        {
            IsRunning = false;
            OnEnd(s);
        }
        return s;
    }

    internal void Abort()
    {
        if (!IsRunning) return;
        foreach (var c in ChildNodes) c?.Abort();
        IsRunning = false;
        OnAbort();
    }

    public override string ToString() => Name is { Length: > 0 } n ? $"{GetType().Name} '{n}'" : GetType().Name;
}

/// <summary>A leaf that does something: the base of the game's own tasks.</summary>
public abstract class BehaviourTask : BehaviourNode { }

public abstract class CompositeNode : BehaviourNode
{
    public List<BehaviourNode> Children = new();
    public override IEnumerable<BehaviourNode> ChildNodes => Children.Where(c => c is not null);
    internal override bool WantsToInterrupt => !IsRunning && ChildNodes.Any(c => c.WantsToInterrupt);
}

public abstract class DecoratorNode : BehaviourNode
{
    public BehaviourNode? Child;
    public override IEnumerable<BehaviourNode> ChildNodes => Child is null ? Array.Empty<BehaviourNode>() : new[] { Child };
    internal override bool WantsToInterrupt => !IsRunning && Child is { WantsToInterrupt: true };
}

/// <summary>A node that an event of the tree wakes.</summary>
internal interface IEventListener
{
    string EventName { get; }
    void Receive();
    void Clear();
}

/// <summary>
/// A behaviour tree from scene content: a root node ticked once per frame, shared variables by name,
/// and named events that wake the tree's <c>OnEvent</c> branches (a selector lets a woken branch cut
/// off the one running after it). Disabling the component pauses the tree.
/// </summary>
public sealed class BehaviourTree : VariableHost
{
    [Serialized] public string TreeName { get; set; } = "Behaviour";
    BehaviourNode? root;

    /// <summary>The tree; giving it a new one (from code) starts that from the top on the next tick.</summary>
    [Serialized]
    public BehaviourNode? Root
    {
        get => root;
        set
        {
            if (ReferenceEquals(root, value)) return;
            root?.Abort();
            root = value;
            prepared = false;
            Status = null;
        }
    }

    /// <summary>A tree whose root has ended starts over on the next frame.</summary>
    [Serialized] public bool RestartWhenComplete { get; set; }

    /// <summary>When set, enabling the tree again starts it from the root.</summary>
    [Serialized] public bool ResetOnDisable { get; set; }

    /// <summary>The root's status after the last tick; null before the first.</summary>
    public NodeStatus? Status { get; private set; }

    public bool IsComplete => Status is NodeStatus.Success or NodeStatus.Failure;

    /// <summary>Raised for every event sent to the tree.</summary>
    public event Action<BehaviourTree, string>? EventReceived;

    readonly List<IEventListener> listeners = new();
    List<BehaviourNode> nodes = new();
    bool prepared, restartOnEnable;

    protected override string HostLabel => $"Behaviour tree '{TreeName}' on '{(HasGameObject ? GameObject.Name : "?")}'";

    /// <summary>Makes a game task type known to content "$type" names.</summary>
    public static void RegisterTask<T>() where T : BehaviourTask => ContentTypes.Register(typeof(T));

    /// <summary>Every node, depth first from the root.</summary>
    public IReadOnlyList<BehaviourNode> AllNodes
    {
        get
        {
            if (!prepared) return Walk(Root).ToList();
            return nodes;
        }
    }

    public T? FindNode<T>() where T : BehaviourNode => AllNodes.OfType<T>().FirstOrDefault();
    public IEnumerable<T> FindNodes<T>() where T : BehaviourNode => AllNodes.OfType<T>();

    /// <summary>The shared variable of that name (the blackboard).</summary>
    public NamedVariable? GetVariable(string name) => FindVariable(name);

    static IEnumerable<BehaviourNode> Walk(BehaviourNode? n)
    {
        if (n is null) yield break;
        yield return n;
        foreach (var c in n.ChildNodes)
            foreach (var d in Walk(c)) yield return d;
    }

    protected override void Awake() => Prepare();

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        listeners.Clear();
        nodes = Walk(Root).ToList();
        if (nodes.Distinct().Count() != nodes.Count)
        {
            Log.Error($"{HostLabel}: a node sits twice in the tree; the tree is switched off.");
            root = null;
            nodes.Clear();
            return;
        }
        foreach (var n in nodes)
        {
            n.Tree = this;
            BindReferences(n);
            if (n is IEventListener l) listeners.Add(l);
        }
        foreach (var n in nodes)
        {
            try { n.CallAwake(); }
            catch (Exception e) { Log.Exception(e, $"{HostLabel}: {n} failed to wake"); }
        }
    }

    protected override void Update()
    {
        Prepare();
        if (Root is null) return;
        if (IsComplete)
        {
            if (!RestartWhenComplete) return;
            Status = null;
        }
        try { Status = Root.Tick(); }
        catch (Exception e)
        {
            Log.Exception(e, $"{HostLabel} failed; it stops");
            Root.Abort();
            Status = NodeStatus.Failure;
        }
    }

    /// <summary>
    /// Sends a named event: the tree's branches waiting for it wake on the next tick (even while the
    /// tree is paused); a tree that had ended starts again when a branch of it waits for the event.
    /// </summary>
    public void SendEvent(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Prepare();
        bool heard = false;
        foreach (var l in listeners)
        {
            if (l.EventName != name) continue;
            l.Receive();
            heard = true;
        }
        if (heard && IsComplete) Status = null;
        try { EventReceived?.Invoke(this, name); }
        catch (Exception e) { Log.Exception(e, $"{HostLabel}: event listener failed"); }
    }

    /// <summary>Cuts off whatever runs and starts from the root on the next tick.</summary>
    public void Restart()
    {
        Root?.Abort();
        foreach (var l in listeners) l.Clear();
        Status = null;
    }

    protected override void OnEnable()
    {
        if (!restartOnEnable) return;
        restartOnEnable = false;
        Restart();
    }

    protected override void OnDisable()
    {
        if (ResetOnDisable) restartOnEnable = true;
    }

    protected override void OnDestroy() => Root?.Abort();

    /// <summary>Sends an event to every tree on an object (and, by default, its active children), paused ones too; returns how many got it.</summary>
    public static int Broadcast(GameObject? go, string ev, bool includeChildren = true)
    {
        if (!go.IsAlive()) return 0;
        var trees = includeChildren ? go.GetComponentsInChildren<BehaviourTree>() : go.GetComponents<BehaviourTree>();
        foreach (var t in trees) t.SendEvent(ev);
        return trees.Length;
    }
}
