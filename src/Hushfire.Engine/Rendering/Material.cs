/*
 * Holds the named values that go with a shader: floats, vectors, textures, matrices and keywords,
 * each kind in its own table keyed by case-sensitive name. Colours have no table and live among
 * the vectors. The shader is kept by name and looked up on the first read of Shader, and the
 * result is then kept, null included; PassCount and a RenderQueue without an override go through
 * that getter. Content fills a material through the private serialized members at the end, which
 * mostly pass values on to the public setters.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// How a surface draws: a shader by name and named float, colour, vector and texture properties.
/// Loaded from content/resources (Materials/NAME.mat.json) or made by code; a renderer's
/// <see cref="Renderer.Material"/> is its own copy.
/// Content: {"shader":"Standard","color":[1,0,0,1],"mainTexture":"Textures/Brick","renderQueue":2000,
/// "floats":{"_Glossiness":0.5},"colors":{...},"vectors":{...},"textures":{"_Mask":"Textures/Mask"}}.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    string shaderName = "Standard";
    Shader? resolvedShader;
    /// <summary>
    /// Tells "not looked up yet" from "looked up and not found", as resolvedShader can be null in
    /// both cases.
    /// </summary>
    bool shaderResolved;
    /// <summary>
    /// Null means the queue follows the shader; any number, set by code or content, wins over it.
    /// </summary>
    int? queueOverride;
    string? displayName;

    readonly Dictionary<string, float> floatProps = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectorProps = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textureProps = new(StringComparer.Ordinal);
    readonly Dictionary<string, Matrix4x4> matrixProps = new(StringComparer.Ordinal);
    readonly HashSet<string> keywordSet = new(StringComparer.Ordinal);

    public string Name
    {
        // An explicit name wins, then the last part of the resource path ("Materials/Brick" gives
        // "Brick"), then the shader's name. Setting null goes back to the derived name.
        get => displayName ?? (ResourcePath is { } p ? Path.GetFileName(p) : shaderName);
        set => displayName = value;
    }

    /// <summary>Grows with every change, so a drawing host can cache uniform uploads.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The public constructors all chain here, so _Color is present from the start and Version is
    /// already 1 when their own bodies run.
    /// </summary>
    Material() => SetColor(ColorProperty, Color.White);

    public Material(Shader shader) : this()
    {
        ArgumentNullException.ThrowIfNull(shader);
        resolvedShader = shader;
        shaderName = shader.Name;
        // The instance is at hand, so the flag keeps the getter from looking the name up and
        // replacing it.
        shaderResolved = true;
    }

    /// <summary>A material for the named shader; a missing shader leaves it inert (it draws nothing).</summary>
    public Material(string shaderName) : this()
    {
        // Only the name is stored. The lookup waits for the first read of Shader, so a material
        // can be made before its shader can be found.
        this.shaderName = shaderName ?? "";
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source) : this()
    {
        ArgumentNullException.ThrowIfNull(source);
        CopyFrom(source);
    }

    public void CopyFrom(Material source)
    {
        // The lookup state travels with the name: an unresolved source gives a copy that does its
        // own lookup, a resolved one shares its Shader instance.
        shaderName = source.shaderName;
        resolvedShader = source.resolvedShader;
        shaderResolved = source.shaderResolved;
        queueOverride = source.queueOverride;
        // Pins the source's effective name. ResourcePath is not copied here, so a copy of
        // "Materials/Brick" would otherwise lose the name "Brick".
        displayName = source.displayName ?? source.Name;
        // Emptied first, so entries that only this material had do not survive the copy. Later
        // sets on either material do not reach the other, but the Texture objects themselves are
        // shared.
        floatProps.Clear(); vectorProps.Clear(); textureProps.Clear(); matrixProps.Clear(); keywordSet.Clear();
        foreach (var kv in source.floatProps) floatProps[kv.Key] = kv.Value;
        foreach (var kv in source.vectorProps) vectorProps[kv.Key] = kv.Value;
        foreach (var kv in source.textureProps) textureProps[kv.Key] = kv.Value;
        foreach (var kv in source.matrixProps) matrixProps[kv.Key] = kv.Value;
        keywordSet.UnionWith(source.keywordSet);
        Version++;
    }

    /// <summary>The shader, or null when its name is not found (logged once per name).</summary>
    public Shader? Shader
    {
        get
        {
            // The flag is set even when Find returns null, so a missing shader is not searched for
            // on each read. It stays null until Shader is assigned, CopyFrom runs or the content's
            // shader key is set.
            if (!shaderResolved)
            {
                resolvedShader = Engine.Shader.Find(shaderName);
                shaderResolved = true;
            }
            return resolvedShader;
        }
        set
        {
            resolvedShader = value;
            shaderName = value?.Name ?? "";
            // Null counts as resolved too: the getter then returns null without a search, and
            // PassCount is 0.
            shaderResolved = true;
            Version++;
        }
    }

    public string ShaderName => shaderName;

    public int PassCount => Shader?.PassCount ?? 0;

    public int RenderQueue
    {
        // With an override the shader is not touched; without one, this read may trigger the
        // lookup. No override and no shader gives the geometry queue.
        get => queueOverride ?? Shader?.RenderQueue ?? Engine.Shader.QueueGeometry;
        set { queueOverride = value; Version++; }
    }

    /// <summary>Drawn after the opaque geometry, blended.</summary>
    public bool IsTransparent => RenderQueue > 2500;

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>
    /// Scale and offset share one vector, scale in X and Y, offset in Z and W, so each setter reads
    /// the other half back first. From the default (1, 1, 0, 0), a scale of (2, 3) stores (2, 3, 0,
    /// 0), and an offset of (0.5, 0) then stores (2, 3, 0.5, 0).
    /// </summary>
    public Vector2 MainTextureScale
    {
        get { var v = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0)); return new(v.X, v.Y); }
        set { var v = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0)); SetVector("_MainTex_ST", new Vector4(value, v.Z, v.W)); }
    }

    public Vector2 MainTextureOffset
    {
        get { var v = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0)); return new(v.Z, v.W); }
        set { var v = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0)); SetVector("_MainTex_ST", new Vector4(v.X, v.Y, value.X, value.Y)); }
    }

    /// <summary>Whether the material or its shader knows a property of that name.</summary>
    public bool HasProperty(string name) =>
        floatProps.ContainsKey(name) || vectorProps.ContainsKey(name) || textureProps.ContainsKey(name) || matrixProps.ContainsKey(name)
        || (Shader?.HasProperty(name) ?? false);

    public void SetFloat(string name, float value) { floatProps[name] = value; Version++; }
    public float GetFloat(string name, float fallback = 0f) => floatProps.TryGetValue(name, out var v) ? v : fallback;
    /// <summary>
    /// Integers live in the float table, so above 16,777,216 not every value is exact. GetInt cuts
    /// towards zero: a stored 2.9 reads as 2.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name, int fallback = 0) => floatProps.TryGetValue(name, out var v) ? (int)v : fallback;
    public void SetVector(string name, Vector4 value) { vectorProps[name] = value; Version++; }
    public Vector4 GetVector(string name, Vector4 fallback = default) => vectorProps.TryGetValue(name, out var v) ? v : fallback;
    public void SetColor(string name, Color c) => SetVector(name, new Vector4(c.R, c.G, c.B, c.A));

    public Color GetColor(string name)
    {
        if (!vectorProps.TryGetValue(name, out var v)) return name == ColorProperty ? Color.White : Color.Clear;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>
    /// Null is stored as an entry: GetTexture returns null as for an unknown name, but HasProperty
    /// says true.
    /// </summary>
    public void SetTexture(string name, Texture? texture) { textureProps[name] = texture; Version++; }
    public Texture? GetTexture(string name) => textureProps.TryGetValue(name, out var t) ? t : null;
    public void SetMatrix(string name, Matrix4x4 m) { matrixProps[name] = m; Version++; }
    public Matrix4x4 GetMatrix(string name) => matrixProps.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    /// <summary>
    /// Version moves only when the set really changes, unlike the value setters, which raise it
    /// even for an equal value.
    /// </summary>
    public void EnableKeyword(string keyword) { if (keywordSet.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (keywordSet.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => keywordSet.Contains(keyword);
    public IReadOnlyCollection<string> Keywords => keywordSet;

    /// <summary>
    /// These are live views of the tables, not snapshots: later sets show through them.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => floatProps;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectorProps;
    public IReadOnlyDictionary<string, Texture?> Textures => textureProps;
    public IReadOnlyDictionary<string, Matrix4x4> Matrices => matrixProps;

    public override string ToString() => $"Material '{Name}' ({shaderName})";

    // ---- content (member names are the JSON keys) ------------------------------------------

    [Serialized] string? shader { get => null; set { if (value != null) { shaderName = value; shaderResolved = false; } } }
    [Serialized] string? name { get => null; set { if (value != null) Name = value; } }
    /// <summary>
    /// Writes the same entry as "_Color" in colors, so whichever is assigned last wins.
    /// </summary>
    [Serialized] Color? color { get => null; set { if (value is { } c) Color = c; } }
    // a surface's image is seen shrunk and at a slant (the ground in the overview): mipmapped, so it never shimmers
    [Serialized] Texture2D? mainTexture { get => null; set { if (value != null) { value.FilterMode = FilterMode.Trilinear; MainTexture = value; } } }
    [Serialized] int? renderQueue { get => null; set { if (value is { } q) RenderQueue = q; } }
    /// <summary>
    /// Merges into the table: names not listed keep their values. The same goes for the other
    /// collections below.
    /// </summary>
    [Serialized] Dictionary<string, float>? floats { get => null; set { if (value != null) foreach (var kv in value) SetFloat(kv.Key, kv.Value); } }
    [Serialized] Dictionary<string, Color>? colors { get => null; set { if (value != null) foreach (var kv in value) SetColor(kv.Key, kv.Value); } }
    [Serialized] Dictionary<string, Vector4>? vectors { get => null; set { if (value != null) foreach (var kv in value) SetVector(kv.Key, kv.Value); } }
    [Serialized] Dictionary<string, Texture2D>? textures { get => null; set { if (value != null) foreach (var kv in value) SetTexture(kv.Key, kv.Value); } }
    [Serialized] List<string>? keywords { get => null; set { if (value != null) foreach (var k in value) EnableKeyword(k); } }

}
