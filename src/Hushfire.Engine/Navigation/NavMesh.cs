using System.Numerics;

namespace Hushfire.Engine;

/// <summary>Where a query met the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    /// <summary>The area bit (1 &lt;&lt; area) of the polygon found; 0 when nothing was found.</summary>
    public int Mask;
    public bool Hit;
}

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete,
    /// <summary>The target is not reachable; the path ends at the nearest reachable point.</summary>
    PathPartial,
    /// <summary>No path: the start or the target is not on the mesh.</summary>
    PathInvalid,
}

/// <summary>A path over the navigation mesh as its corner points, start and end included.</summary>
public sealed class NavMeshPath
{
    // room for the corners of most paths, so a walker's next path seldom grows the list
    internal readonly List<Vector3> CornerList = new(16);

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public IReadOnlyList<Vector3> Corners => CornerList;

    public int CornerCount => CornerList.Count;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}

/// <summary>How the mesh is built from the scene's surfaces; a change rebuilds it.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Side of a grid cell in metres.</summary>
    public float CellSize = 0.25f;
    /// <summary>Clearance kept from walls and drops.</summary>
    public float AgentRadius = 0.3f;
    /// <summary>Headroom needed above a surface.</summary>
    public float AgentHeight = 1.8f;
    /// <summary>Highest step between neighbouring cells that still connects them.</summary>
    public float MaxClimb = 0.4f;
    /// <summary>Steepest walkable surface in degrees.</summary>
    public float MaxSlope = 45f;
    /// <summary>Cells at most; a larger scene gets coarser cells.</summary>
    public int MaxCells = 4_000_000;

    internal NavMeshBuildSettings Copy() => (NavMeshBuildSettings)MemberwiseClone();
}

/// <summary>
/// The scene's navigation mesh: built from enabled <see cref="NavMeshSurface"/> boxes minus the
/// carving <see cref="NavMeshObstacle"/> boxes, when a scene loads or on the first query after a change.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;
    public const int JumpArea = 2;

    static readonly string?[] areaNames = new string?[32];
    static readonly float[] areaCosts = new float[32];
    static NavMeshBuildSettings settings = new();

    internal static readonly List<NavMeshSurface> Surfaces = new();
    internal static readonly List<NavMeshObstacle> Obstacles = new();
    internal static readonly List<NavMeshAgent> Agents = new();

    static NavMeshData? data;
    static bool dirty = true;
    static int buildCount;

    static NavMesh() => ResetState();

    /// <summary>Build settings; assigning new ones rebuilds the mesh.</summary>
    public static NavMeshBuildSettings Settings
    {
        get => settings;
        set
        {
            settings = (value ?? new NavMeshBuildSettings()).Copy();
            MarkDirty();
        }
    }

    /// <summary>How many times the mesh has been built this run (diagnostics, tests).</summary>
    public static int BuildCount => buildCount;

    /// <summary>
    /// A folder where built meshes are kept for later runs, so a scene whose surfaces have not changed
    /// loads its mesh instead of building it; null (the default) keeps them in memory only.
    /// </summary>
    public static string? CacheFolder
    {
        get => NavMeshCache.Folder;
        set => NavMeshCache.Folder = value;
    }

    /// <summary>Whether a mesh with at least one walkable cell exists.</summary>
    public static bool HasMesh => Current?.Regions.Length > 0;

    public static int GetAreaFromName(string name)
    {
        int i = Array.IndexOf(areaNames, name);
        return i;
    }

    public static string? GetAreaName(int area) => area is >= 0 and < 32 ? areaNames[area] : null;

    public static void SetAreaName(int area, string name)
    {
        if (area is < 0 or >= 32) { Log.Warning($"Navigation area {area} is out of range 0 to 31."); return; }
        areaNames[area] = name;
    }

    public static float GetAreaCost(int area) => area is >= 0 and < 32 ? areaCosts[area] : 1f;

    /// <summary>Cost per metre of an area; at least 1 (lower would break the path search).</summary>
    public static void SetAreaCost(int area, float cost)
    {
        if (area is < 0 or >= 32) { Log.Warning($"Navigation area {area} is out of range 0 to 31."); return; }
        if (!(cost >= 1f))
        {
            Log.Warning($"Navigation area cost {cost} raised to 1.");
            cost = 1f;
        }
        areaCosts[area] = cost;
    }

    /// <summary>The mesh, built now if anything changed since the last build.</summary>
    internal static NavMeshData? Current
    {
        get
        {
            NavigationSystem.EnsureRegistered();
            if (dirty) Build();
            return data;
        }
    }

    internal static bool IsDirty => dirty;

    internal static void MarkDirty() => dirty = true;

    /// <summary>
    /// Rebuilds the mesh now from the enabled surfaces and obstacles; a mesh already built from the
    /// same inputs in this process is taken from the cache.
    /// </summary>
    public static void Build()
    {
        dirty = false;
        try
        {
            var key = NavMeshBuilder.InputKey(Surfaces, Obstacles, settings);
            if (NavMeshCache.TryGet(key, out var cached))
            {
                data = cached.Data;
                foreach (var w in cached.Warnings) Log.Warning(w);
            }
            else
            {
                var warnings = new List<string>();
                data = NavMeshBuilder.Build(Surfaces, Obstacles, settings, warnings);
                foreach (var w in warnings) Log.Warning(w);
                NavMeshCache.Add(key, data, warnings.ToArray());
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Navigation mesh build failed");
            data = null;
        }
        buildCount++;
        foreach (var a in Agents.ToArray()) a.OnMeshRebuilt();
    }

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> on the areas of the mask.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var mesh = Current;
        if (mesh is null || !(maxDistance >= 0) || !float.IsFinite(source.X + source.Y + source.Z)) return false;
        return mesh.SampleNearest(source, maxDistance, areaMask, out hit);
    }

    /// <summary>A path from source to target; false when no complete or partial path exists.</summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var mesh = Current;
        if (mesh is null) return false;
        mesh.FindPath(source, target, areaMask, path, settings.AgentHeight);
        return path.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>A uniformly random point on the mesh within <paramref name="radius"/> of the centre (the shared random source).</summary>
    public static bool RandomPoint(Vector3 center, float radius, out Vector3 point, int areaMask = AllAreas) =>
        RandomPoint(center, radius, out point, areaMask, Rng.Shared);

    public static bool RandomPoint(Vector3 center, float radius, out Vector3 point, int areaMask, Rng rng)
    {
        point = default;
        var mesh = Current;
        if (mesh is null || !(radius >= 0) || !float.IsFinite(center.X + center.Y + center.Z)) return false;
        return mesh.RandomPoint(center, radius, areaMask, rng ?? Rng.Shared, out point);
    }

    /// <summary>Walks the mesh from source toward target; true (with the stop point) when an edge blocks the way.</summary>
    public static bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var mesh = Current;
        if (mesh is null) return true;
        return mesh.Raycast(source, target, areaMask, settings.AgentHeight, out hit);
    }

    internal static void AddSurface(NavMeshSurface s)
    {
        NavigationSystem.EnsureRegistered();
        if (!Surfaces.Contains(s)) { Surfaces.Add(s); MarkDirty(); }
    }

    internal static void RemoveSurface(NavMeshSurface s) { if (Surfaces.Remove(s)) MarkDirty(); }
    internal static void AddObstacle(NavMeshObstacle o)
    {
        NavigationSystem.EnsureRegistered();
        if (!Obstacles.Contains(o)) { Obstacles.Add(o); MarkDirty(); }
    }

    internal static void RemoveObstacle(NavMeshObstacle o) { if (Obstacles.Remove(o)) MarkDirty(); }

    internal static void ResetState()
    {
        Surfaces.Clear();
        Obstacles.Clear();
        Agents.Clear();
        data = null;
        dirty = true;
        buildCount = 0;
        settings = new NavMeshBuildSettings();
        Array.Clear(areaNames);
        areaNames[WalkableArea] = "Walkable";
        areaNames[NotWalkableArea] = "Not Walkable";
        areaNames[JumpArea] = "Jump";
        Array.Fill(areaCosts, 1f);
    }
}
