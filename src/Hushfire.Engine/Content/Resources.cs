/*
 * Finds content on disk by name and turns it into objects. Content locates the content folder and
 * builds scenes from it, while Resources loads single assets by path and caches the results.
 * Resources.Load checks the path, sends component types through their template, and otherwise goes
 * through the cache to LoadUncached, which tries the matching files in turn. Scenes, templates and
 * records are parsed by ContentLoader; other extensions go to the loaders added with
 * RegisterLoader. A refused name or missing file is logged and gives null or false.
 */
using System.Collections.Concurrent;

namespace Hushfire.Engine;

/// <summary>Plain text loaded from content (tables, shaders).</summary>
public sealed class TextAsset : Asset
{
    public string Text { get; }
    public string Name { get; }
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }
}

/// <summary>The content folder: scenes, resources, shaders and the backend's title content.</summary>
public static class Content
{
    /// <summary>
    /// Null until Root is first read or set. The answer is then kept, so a later change to the
    /// environment variable has no effect.
    /// </summary>
    static string? root;

    /// <summary>The content folder: $HUSHFIRE_CONTENT, else "content" beside the program, else the nearest one above it.</summary>
    public static string Root
    {
        get => root ??= FindRoot();
        set => root = Path.GetFullPath(value);
    }

    /// <summary>
    /// Climbs from the program's folder and accepts a "content" folder only if it holds "scenes" or
    /// "resources", so an unrelated folder of that name is passed over. From /app/bin it tries
    /// /app/bin/content, /app/content, then /content.
    /// </summary>
    static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("HUSHFIRE_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes")) || Directory.Exists(Path.Combine(candidate, "resources")))
                return candidate;
        }
        // Returned even if it doesn't exist, so the failure shows up later as a missing file.
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    public static string ScenesFolder => Path.Combine(Root, "scenes");
    public static string ResourcesFolder => Path.Combine(Root, "resources");
    public static string ShadersFolder => Path.Combine(Root, "shaders");

    /// <summary>Whether a scene file of that name is installed.</summary>
    public static bool SceneExists(string name) =>
        ValidSceneName(name) && File.Exists(Path.Combine(ScenesFolder, name + ".scene.json"));

    /// <summary>
    /// The name becomes a file name inside ScenesFolder, so separators, colons and ".." are
    /// refused: "Level 1" passes, "a/b" does not.
    /// </summary>
    static bool ValidSceneName(string name) =>
        !string.IsNullOrEmpty(name) && !name.Contains("..") && !name.Any(c => char.IsControl(c) || c is '/' or '\\' or ':');

    /// <summary>Builds a scene file into the scene being loaded.</summary>
    public static bool BuildScene(string name, Scene scene)
    {
        if (!ValidSceneName(name))
        {
            Log.Error($"Scene name '{name}' refused.");
            return false;
        }
        var file = Path.Combine(ScenesFolder, name + ".scene.json");
        if (!File.Exists(file))
        {
            Log.Error($"Scene file not found: {file}");
            return false;
        }
        var roots = ContentLoader.LoadSceneFile(Relative(file), file);
        foreach (var r in roots) r.AttachToScene(scene);
        return true;
    }

    /// <summary>
    /// Measured from the parent of Root, so the result starts with the root folder's own name: with
    /// root /game/content, the file /game/content/scenes/a.scene.json gives
    /// "content/scenes/a.scene.json". Slashes are the same on every platform.
    /// </summary>
    internal static string Relative(string file) => Path.GetRelativePath(Path.GetDirectoryName(Root)!, file).Replace('\\', '/');
}

/// <summary>Loads assets by resource path ("Prefabs/Workflow", "Datas/Exp") from content/resources, cached.</summary>
public static class Resources
{
    /// <summary>
    /// The type is part of the key because one path can load as different types. Null results are
    /// kept too, so a failed load is not retried or logged again until ClearCache.
    /// </summary>
    static readonly ConcurrentDictionary<(string, Type), object?> cache = new();
    static readonly Dictionary<string, Func<string, Type, object?>> loaders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Adds a loader for files with this extension (".wav").</summary>
    public static void RegisterLoader(string extension, Func<string, Type, object?> loader)
    {
        // Replaces an earlier loader for the extension; results already cached stay.
        lock (loaders) loaders[extension] = loader;
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The template (an inert object tree) at the path, or null with a log line.</summary>
    public static GameObject? LoadTemplate(string path) => Load(path, typeof(GameObject)) as GameObject;

    /// <summary>
    /// Created through the property because an initialiser on a thread-static field runs on one
    /// thread only.
    /// </summary>
    [ThreadStatic] static List<string>? templatesLoading;

    /// <summary>The templates being built on this thread, outermost first.</summary>
    internal static List<string> TemplatesLoading => templatesLoading ??= new();

    // Characters no resource path holds: control characters (NUL among them), the file-name
    // wildcards the lookup would expand, and what the file systems refuse.
    static bool IsValidPath(string path) =>
        !string.IsNullOrWhiteSpace(path) && !path.Contains("..") && !Path.IsPathRooted(path)
        && !path.Any(c => char.IsControl(c) || c is '*' or '?' or '"' or '<' or '>' or '|' or ':' or '\\');

    public static object? Load(string path, Type type)
    {
        if (!IsValidPath(path))
        {
            Log.Error($"Resource path '{path}' refused.");
            return null;
        }
        // The component is looked up on the cached template itself, so no copy is made.
        if (typeof(Component).IsAssignableFrom(type))
            return LoadTemplate(path)?.GetComponent(type);
        // Threads racing for one key may both run the load, but one result is kept and returned to
        // both. No lock is held meanwhile, so a load may ask for other resources.
        return cache.GetOrAdd((path, type), static key => LoadUncached(key.Item1, key.Item2));
    }

    /// <summary>Whether a resource file exists for the path.</summary>
    public static bool Exists(string path) => FindFiles(path).Any();

    /// <summary>
    /// "Prefabs/Workflow" looks in Prefabs for "Workflow.*". The exact comparison with FirstName
    /// rejects names differing in case, and means that a path whose last part contains a dot finds
    /// nothing. Sorting keeps the choice independent of the file system's listing order.
    /// </summary>
    static IEnumerable<string> FindFiles(string path)
    {
        var full = Path.Combine(Content.ResourcesFolder, path.Replace('/', Path.DirectorySeparatorChar));
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, name + ".*").Where(f => FirstName(Path.GetFileName(f)) == name).OrderBy(f => f, StringComparer.Ordinal);
    }

    static string FirstName(string fileName)
    {
        int dot = fileName.IndexOf('.');
        return dot < 0 ? fileName : fileName[..dot];
    }

    static object? LoadUncached(string path, Type type)
    {
        var files = FindFiles(path).ToList();
        if (files.Count == 0)
        {
            Log.Error($"Resource not found: '{path}' ({type.Name})");
            return null;
        }
        foreach (var f in files)
        {
            var fileName = Path.GetFileName(f);
            // Taken from the first dot, so "Workflow.prefab.json" gives ".prefab.json", where
            // Path.GetExtension would give ".json".
            var ext = fileName[fileName.IndexOf('.')..];
            var rel = Content.Relative(f);
            if (type == typeof(GameObject))
            {
                if (ext != ".prefab.json") continue;
                // Pushed for the length of the load, so code running inside it can see which
                // templates enclose it. The finally pops it even when the load throws.
                TemplatesLoading.Add(path);
                try
                {
                    return ContentLoader.LoadTemplateFile(rel, f);
                }
                finally
                {
                    TemplatesLoading.RemoveAt(TemplatesLoading.Count - 1);
                }
            }
            if (type == typeof(TextAsset))
            {
                // JSON gives way to a sibling: with "Exp.csv" and "Exp.json" the text is the CSV,
                // while "Exp.json" alone is returned as text.
                if (ext.EndsWith(".json", StringComparison.Ordinal) && files.Count > 1) continue;
                return new TextAsset(path, File.ReadAllText(f));
            }
            Func<string, Type, object?>? custom;
            // The lock covers the lookup only; the loader runs outside it.
            lock (loaders) loaders.TryGetValue(Path.GetExtension(f), out custom);
            if (custom != null)
            {
                var v = custom(f, type);
                // A null or a value of another type isn't an error yet: the next file gets its
                // turn.
                if (v != null && type.IsInstanceOfType(v))
                {
                    if (v is Asset a) a.ResourcePath = path;
                    return v;
                }
                continue;
            }
            if (ext.EndsWith(".json", StringComparison.Ordinal) && ext != ".prefab.json")
            {
                var record = ContentLoader.LoadRecord(rel, File.ReadAllText(f), type);
                if (record is Asset a) a.ResourcePath = path;
                return record;
            }
        }
        // Reached when files exist but none suits, such as a lone ".prefab.json" asked for as a
        // record.
        Log.Error($"Resource '{path}' has no file that loads as {type.Name}");
        return null;
    }

    /// <summary>Forgets loaded assets (tests that change content files).</summary>
    public static void ClearCache() => cache.Clear();
}
