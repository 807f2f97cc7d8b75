namespace Hushfire.Engine;

/// <summary>
/// Meshes built in this process by the digest of their inputs, so a scene loaded again (or a second
/// host in the same process) takes its mesh without building it. Survives engine resets; holds a few.
/// With a folder set, meshes are also kept there for the next run: a file that cannot be read, or that
/// another build of the engine wrote, is logged and replaced by a new build.
/// </summary>
internal static class NavMeshCache
{
    internal sealed record Entry(NavMeshData Data, string[] Warnings);

    const int Capacity = 8;

    static readonly Dictionary<UInt128, Entry> entries = new();
    // least recently used first
    static readonly List<UInt128> order = new();
    static readonly Lock gate = new();
    static string? folder;
    static bool writeFailed;

    /// <summary>Meshes built because the cache had none (diagnostics, tests).</summary>
    internal static int Misses { get; private set; }

    /// <summary>Meshes read from the folder (diagnostics, tests).</summary>
    internal static int FileReads { get; private set; }

    /// <summary>Where meshes are kept between runs; null keeps them in memory only.</summary>
    internal static string? Folder
    {
        get => folder;
        set
        {
            lock (gate)
            {
                folder = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
                writeFailed = false;
            }
        }
    }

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
            if (folder != null && BitConverter.IsLittleEndian && TryRead(folder, key, out entry))
            {
                Remember(key, entry);
                FileReads++;
                return true;
            }
            Misses++;
            return false;
        }
    }

    static bool TryRead(string folder, UInt128 key, out Entry entry)
    {
        var path = NavMeshCacheFile.PathOf(folder, key);
        var result = NavMeshCacheFile.TryRead(path, key, out var read, out var reason);
        entry = read!;
        switch (result)
        {
            case NavMeshCacheFile.ReadResult.Stale:
                Log.Info($"Navigation mesh file {path} comes from another build of the game; building the mesh again.");
                break;
            case NavMeshCacheFile.ReadResult.Corrupt:
                Log.Warning($"Navigation mesh file {path} cannot be used ({reason}); building the mesh again.");
                break;
        }
        return result == NavMeshCacheFile.ReadResult.Read;
    }

    public static void Add(UInt128 key, NavMeshData data, string[] warnings)
    {
        lock (gate)
        {
            var entry = new Entry(data, warnings);
            Remember(key, entry);
            if (folder is null || !BitConverter.IsLittleEndian) return;
            try { NavMeshCacheFile.Write(folder, key, entry); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // the game plays on with meshes built at each start; said once per folder
                if (!writeFailed) Log.Warning($"Navigation meshes cannot be kept in {folder} ({e.Message.TrimEnd('.')}); each run builds them again.");
                writeFailed = true;
            }
        }
    }

    static void Remember(UInt128 key, Entry entry)
    {
        if (entries.TryAdd(key, entry)) order.Add(key);
        while (order.Count > Capacity)
        {
            entries.Remove(order[0]);
            order.RemoveAt(0);
        }
    }

    /// <summary>Forgets the meshes in memory (the files stay).</summary>
    internal static void Clear()
    {
        lock (gate)
        {
            entries.Clear();
            order.Clear();
        }
    }
}
