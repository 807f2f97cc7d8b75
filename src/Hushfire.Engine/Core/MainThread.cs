namespace Hushfire.Engine;

/// <summary>A thread-safe queue of actions that the frame loop runs once per frame on the main thread.</summary>
public static class MainThread
{
    static readonly object sync = new();
    static List<Action> pending = new();
    static List<Action> running = new();

    public static int ManagedThreadId { get; internal set; } = Environment.CurrentManagedThreadId;
    public static bool IsMainThread => Environment.CurrentManagedThreadId == ManagedThreadId;

    /// <summary>Queues an action for the next frame. Callable from any thread.</summary>
    public static void Post(Action action)
    {
        lock (sync) pending.Add(action);
    }

    internal static void Drain()
    {
        lock (sync)
        {
            if (pending.Count == 0) return;
            (pending, running) = (running, pending);
        }
        foreach (var a in running)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Posted main-thread action failed"); }
        }
        running.Clear();
    }

    internal static void Reset()
    {
        lock (sync) pending.Clear();
        running.Clear();
        ManagedThreadId = Environment.CurrentManagedThreadId;
    }
}
