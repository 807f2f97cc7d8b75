namespace Hushfire.Engine;

/// <summary>
/// Meshes built in this process by the digest of their inputs, so a scene loaded again (or a second
/// host in the same process) takes its mesh without building it. Survives engine resets; holds a few.
/// </summary>
internal static class NavMeshCache
{
    internal sealed record Entry(NavMeshData Data, string[] Warnings);

    const int Capacity = 8;

    static readonly Dictionary<UInt128, Entry> entries = new();
    // least recently used first
    static readonly List<UInt128> order = new();
    static readonly Lock gate = new();

    /// <summary>Meshes built because the cache had none (diagnostics, tests).</summary>
    internal static int Misses { get; private set; }

    public static bool TryGet(UInt128 key, out Entry entry)
    {
        lock (gate)
        {
            if (entries.TryGetValue(key, out entry!))
            {
                order.Remove(key);
                order.Add(key);
                return true;
            }
            Misses++;
            return false;
        }
    }

    public static void Add(UInt128 key, NavMeshData data, string[] warnings)
    {
        lock (gate)
        {
            if (entries.TryAdd(key, new Entry(data, warnings))) order.Add(key);
            while (order.Count > Capacity)
            {
                entries.Remove(order[0]);
                order.RemoveAt(0);
            }
        }
    }

    internal static void Clear()
    {
        lock (gate)
        {
            entries.Clear();
            order.Clear();
        }
    }
}
