namespace Hushfire.Engine;

/// <summary>The enabled cameras, renderers and lights, in the order they were enabled.</summary>
public static class RenderRegistry
{
    static readonly List<Camera> cameras = new();
    static readonly List<Renderer> renderers = new();
    // which renderers the list holds: a scene's thousands of renderers are added without a search each
    static readonly HashSet<Renderer> listed = new();
    static readonly List<Light> lights = new();

    static RenderRegistry()
    {
        Runtime.Resetting += () =>
        {
            cameras.Clear();
            renderers.Clear();
            listed.Clear();
            lights.Clear();
        };
        Texture2D.RegisterLoaders();
        Mesh.RegisterLoaders();
    }

    /// <summary>Makes sure the registry (and the image and mesh loaders) are set up.</summary>
    public static void EnsureInitialised() { }

    public static IReadOnlyList<Camera> Cameras => cameras;
    public static IReadOnlyList<Renderer> Renderers => renderers;
    public static IReadOnlyList<Light> Lights => lights;

    internal static void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal static void Remove(Camera c) => cameras.Remove(c);
    internal static void Add(Renderer r) { if (listed.Add(r)) renderers.Add(r); }
    internal static void Remove(Renderer r) { if (listed.Remove(r)) renderers.Remove(r); }
    internal static void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal static void Remove(Light l) => lights.Remove(l);

    static readonly List<Camera> byDepth = new();

    /// <summary>Enabled cameras in drawing order: lower depth first. The list is reused by the next call.</summary>
    public static List<Camera> CamerasByDepth()
    {
        byDepth.Clear();
        // stable insertion: equal depths keep their enable order
        foreach (var c in cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            int i = byDepth.Count;
            while (i > 0 && byDepth[i - 1].Depth > c.Depth) i--;
            byDepth.Insert(i, c);
        }
        return byDepth;
    }
}
