using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Hushfire.Engine;

public enum ShaderPropertyType { Float, Int, Vector, Color, Texture, Matrix }

/// <summary>
/// A shader found by name: one of the engine's built-in shaders, or GLSL 3.30 from content/shaders
/// (NAME.glsl, or NAME.fs with an optional NAME.vs; a .glsl file holding both stages wraps them in
/// #ifdef VERTEX / #ifdef FRAGMENT). A fragment shader alone runs over the engine's vertex stage:
/// full-screen for passes, the mesh vertex stage for materials.
/// </summary>
public sealed partial class Shader
{
    /// <summary>Render queue numbers: opaque geometry draws up to 2500, transparent after it.</summary>
    public const int QueueBackground = 1000, QueueGeometry = 2000, QueueAlphaTest = 2450, QueueTransparent = 3000, QueueOverlay = 4000;

    public string Name { get; }
    public bool IsBuiltin { get; }
    /// <summary>Lit by the scene's lights and ambient term.</summary>
    public bool IsLit { get; }
    /// <summary>Blends over what is drawn (alpha or additive).</summary>
    public bool IsTransparent { get; }
    public bool IsAdditive { get; }
    public int RenderQueue { get; }
    public int PassCount { get; } = 1;
    public string? VertexSource { get; }
    public string? FragmentSource { get; }
    /// <summary>Whether the single source holds both stages behind VERTEX and FRAGMENT defines.</summary>
    public bool CombinedSource { get; }

    readonly Dictionary<string, ShaderPropertyType> properties = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, ShaderPropertyType> Properties => properties;

    public bool HasProperty(string name) => properties.ContainsKey(name);

    Shader(string name, bool lit, bool transparent, bool additive, int queue, string? vs, string? fs, bool combined, bool builtin)
    {
        Name = name;
        IsLit = lit;
        IsTransparent = transparent;
        IsAdditive = additive;
        RenderQueue = queue;
        VertexSource = vs;
        FragmentSource = fs;
        CombinedSource = combined;
        IsBuiltin = builtin;
        if (builtin)
        {
            properties["_Color"] = ShaderPropertyType.Color;
            properties["_MainTex"] = ShaderPropertyType.Texture;
        }
        foreach (var src in new[] { vs, fs })
        {
            if (src is null) continue;
            foreach (Match m in UniformPattern().Matches(src))
                properties.TryAdd(m.Groups[2].Value, m.Groups[1].Value switch
                {
                    "float" => ShaderPropertyType.Float,
                    "int" or "bool" => ShaderPropertyType.Int,
                    "sampler2D" => ShaderPropertyType.Texture,
                    "mat4" => ShaderPropertyType.Matrix,
                    _ => ShaderPropertyType.Vector,
                });
        }
        if (!transparent && QueueFromSource(fs ?? vs) is { } q) RenderQueue = q;
        if (PassesPattern().Match(fs ?? vs ?? "") is { Success: true } passes)
            PassCount = Math.Max(1, int.Parse(passes.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>"// passes: N" declares a shader of N passes.</summary>
    [GeneratedRegex(@"^\s*//\s*passes\s*:\s*(\d{1,3})\b", RegexOptions.Multiline | RegexOptions.IgnoreCase)]
    private static partial Regex PassesPattern();

    [GeneratedRegex(@"^\s*uniform\s+(float|int|bool|vec2|vec3|vec4|sampler2D|mat4)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^\s*//\s*queue\s*:\s*(\d+)", RegexOptions.Multiline | RegexOptions.IgnoreCase)]
    private static partial Regex QueuePattern();

    static int? QueueFromSource(string? src)
    {
        if (src is null) return null;
        var m = QueuePattern().Match(src);
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    public override string ToString() => $"Shader '{Name}'";

    // ---- lookup -----------------------------------------------------------------------------

    /// <summary>The built-in shaders: lit, unlit, their transparent variants, particles, sprites, UI.</summary>
    public static readonly IReadOnlyList<string> BuiltinNames = new[]
    {
        "Standard", "Standard/Transparent", "Unlit", "Unlit/Transparent", "Particles/Alpha", "Particles/Additive",
        "Sprites/Default", "UI/Default", "Hidden/Internal-DepthNormalsTexture",
    };

    static readonly ConcurrentDictionary<string, Shader?> cache = new(StringComparer.Ordinal);

    static Shader()
    {
        Runtime.Resetting += () => cache.Clear();
    }

    static Shader? Builtin(string name) => name switch
    {
        "Standard" => new(name, true, false, false, QueueGeometry, null, null, false, true),
        "Standard/Transparent" => new(name, true, true, false, QueueTransparent, null, null, false, true),
        "Unlit" => new(name, false, false, false, QueueGeometry, null, null, false, true),
        "Unlit/Transparent" or "Sprites/Default" or "UI/Default" or "Particles/Alpha" => new(name, false, true, false, QueueTransparent, null, null, false, true),
        "Particles/Additive" => new(name, false, true, true, QueueTransparent, null, null, false, true),
        "Hidden/Internal-DepthNormalsTexture" => new(name, false, false, false, QueueGeometry, null, null, false, true),
        _ => null,
    };

    /// <summary>The shader of that name, or null with one warning per missing name.</summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        return cache.GetOrAdd(name, static n =>
        {
            var s = Builtin(n) ?? Load(n);
            if (s is null) Log.Warning($"Shader '{n}' not found (built-in names or content/shaders).");
            return s;
        });
    }

    /// <summary>Forgets loaded shaders, so edited files load again.</summary>
    public static void ClearCache() => cache.Clear();

    static Shader? Load(string name)
    {
        if (name.Contains("..") || Path.IsPathRooted(name) || name.Contains('\\')) return null;
        var basePath = Path.Combine(Content.ShadersFolder, name.Replace('/', Path.DirectorySeparatorChar));
        try
        {
            var glsl = basePath + ".glsl";
            var fs = basePath + ".fs";
            var vs = basePath + ".vs";
            string? vsrc = File.Exists(vs) ? File.ReadAllText(vs) : null;
            if (File.Exists(glsl))
            {
                var src = File.ReadAllText(glsl);
                bool combined = src.Contains("#ifdef VERTEX", StringComparison.Ordinal);
                return FromSource(name, combined ? src : vsrc, src, combined);
            }
            if (File.Exists(fs)) return FromSource(name, vsrc, File.ReadAllText(fs), false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Shader '{name}' could not be read: {e.Message}");
        }
        return null;
    }

    /// <summary>A shader from GLSL sources (tools and tests).</summary>
    public static Shader FromSource(string name, string? vertex, string fragment, bool combined = false)
    {
        bool transparent = Regex.IsMatch(fragment, @"^\s*//\s*blend\s*:\s*(alpha|additive)", RegexOptions.Multiline | RegexOptions.IgnoreCase);
        bool additive = Regex.IsMatch(fragment, @"^\s*//\s*blend\s*:\s*additive", RegexOptions.Multiline | RegexOptions.IgnoreCase);
        bool lit = Regex.IsMatch(fragment, @"^\s*//\s*lit\b", RegexOptions.Multiline | RegexOptions.IgnoreCase);
        return new Shader(name, lit, transparent, additive, transparent ? QueueTransparent : QueueGeometry, combined ? fragment : vertex, fragment, combined, false);
    }
}
