using Hushfire.Engine;

/// <summary>The main-thread queue: any thread posts an action; a hidden object runs the batch in its next frame.</summary>
public class InUpdateEventExecutor : Behaviour
{
    public static InUpdateEventExecutor? instance;
    static readonly List<Action> iuEventsQueue = new();
    static volatile bool iuEventsQueueEmpty = true;

    static InUpdateEventExecutor()
    {
        Runtime.Resetting += () =>
        {
            instance = null;
            lock (iuEventsQueue) iuEventsQueue.Clear();
            iuEventsQueueEmpty = true;
        };
    }

    public static void Initialize()
    {
        if (IsActive()) return;
        var go = new GameObject("InUpdateMainThreadExecuter") { HideFlags = HideFlags.HideAndDontSave };
        DontDestroyOnLoad(go);
        instance = go.AddComponent<InUpdateEventExecutor>();
    }

    public static bool IsActive() => instance.IsAlive();

    /// <summary>Posts an action for the next frame; callable from any thread.</summary>
    public static void ExecuteInUpdate(Action action)
    {
        lock (iuEventsQueue)
        {
            iuEventsQueue.Add(action);
            iuEventsQueueEmpty = false;
        }
    }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void OnDisable() => instance = null;

    protected override void Update()
    {
        if (iuEventsQueueEmpty) return;
        List<Action> batch;
        lock (iuEventsQueue)
        {
            batch = new List<Action>(iuEventsQueue);
            iuEventsQueue.Clear();
            iuEventsQueueEmpty = true;
        }
        foreach (var action in batch)
        {
            if (action.Target == null) continue;
            // One failing action is logged; the rest of the batch still runs.
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Main-thread action failed"); }
        }
    }
}
