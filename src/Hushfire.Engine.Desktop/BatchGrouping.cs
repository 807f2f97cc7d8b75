using System.Numerics;
using System.Runtime.CompilerServices;
using EMaterial = Hushfire.Engine.Material;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// Opaque materials of the built-in surface that set the same uniforms share one look. A renderer's
/// material is its own copy, so a street of one colour is hundreds of materials; by their looks they
/// sort and join into one batch. A look is a private copy nobody changes, so it draws as its
/// materials did when they were mapped to it; a material that changes is mapped again.
/// </summary>
internal sealed class SurfaceLooks
{
    /// <summary>Past this many looks the table starts again (the materials mapped so far keep theirs).</summary>
    const int MaxLooks = 4096;

    sealed class Entry
    {
        public int Version;
        public EMaterial Look = null!;
    }

    readonly record struct Key(Shader Shader, Vector4 Color, Texture? MainTexture, Vector4 Tiling, int Queue);

    readonly ConditionalWeakTable<EMaterial, Entry> entries = new();
    readonly Dictionary<Key, EMaterial> looks = new();

    public int Count => looks.Count;

    /// <summary>
    /// The look of a material drawn through a program with these uniforms: a shared one for an opaque
    /// built-in material whose other properties the program ignores, else the material itself.
    /// </summary>
    public EMaterial Of(EMaterial material, IReadOnlyDictionary<string, string> uniforms)
    {
        if (entries.TryGetValue(material, out var entry) && entry.Version == material.Version) return entry.Look;
        var look = Find(material, uniforms);
        if (entry is null) entries.AddOrUpdate(material, entry = new Entry());
        entry.Version = material.Version;
        entry.Look = look;
        return look;
    }

    EMaterial Find(EMaterial m, IReadOnlyDictionary<string, string> uniforms)
    {
        if (m.Shader is not { IsBuiltin: true } shader || m.IsTransparent) return m;
        // a property the program reads, past colour, image and tiling, keeps the material to itself
        foreach (var name in m.Floats.Keys) if (uniforms.ContainsKey(name)) return m;
        foreach (var name in m.Vectors.Keys) if (name is not (EMaterial.ColorProperty or "_MainTex_ST") && uniforms.ContainsKey(name)) return m;
        foreach (var name in m.Matrices.Keys) if (uniforms.ContainsKey(name)) return m;
        foreach (var name in m.Textures.Keys) if (name != EMaterial.MainTextureProperty && uniforms.ContainsKey(name)) return m;
        var key = new Key(shader, m.GetVector(EMaterial.ColorProperty, Vector4.One), m.MainTexture, m.GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0)), m.RenderQueue);
        if (looks.TryGetValue(key, out var look)) return look;
        if (looks.Count >= MaxLooks) looks.Clear();
        look = new EMaterial(m);
        looks[key] = look;
        return look;
    }
}

/// <summary>
/// Which renderers have stood still for a while. Their parts go into batches kept on the GPU; the
/// parts that move join anew each frame, so one walker does not rebuild the street it walks on.
/// </summary>
internal sealed class Stillness
{
    /// <summary>Frames without a change in place before a renderer counts as still.</summary>
    public const int Frames = 30;

    sealed class Motion
    {
        public Matrix4x4 World;
        public int Since, Seen;
    }

    readonly Dictionary<Renderer, Motion> motions = new(ReferenceEqualityComparer.Instance);
    int frame;

    public void BeginFrame()
    {
        // forget the renderers not drawn for a few seconds (gone, or out of every view)
        if (++frame % 120 == 0)
            foreach (var (r, m) in motions)
                if (frame - m.Seen > 120) motions.Remove(r);
    }

    /// <summary>Whether the renderer has stood at this place for <see cref="Frames"/> frames.</summary>
    public bool IsStill(Renderer renderer, in Matrix4x4 world)
    {
        if (!motions.TryGetValue(renderer, out var m))
        {
            motions[renderer] = new Motion { World = world, Since = frame, Seen = frame };
            return false;
        }
        m.Seen = frame;
        if (m.World != world)
        {
            m.World = world;
            m.Since = frame;
        }
        return frame - m.Since >= Frames;
    }
}
