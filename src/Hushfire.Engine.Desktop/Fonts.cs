using System.Diagnostics;
using System.Numerics;
using Hushfire.Engine.UI;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// TTF fonts found on the system: DejaVu Sans (regular and bold) by default and, where one is
/// installed, a CJK font for Korean, Japanese and Chinese characters; Raylib's own font as the last
/// fallback (with a warning). Each font is loaded at a few pixel sizes with exactly the characters
/// the texts need; a text with characters not loaded yet makes the font load again with them.
/// It is also the UI's text measurer, so layout and drawing agree.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    static readonly int[] Sizes = { 16, 24, 36, 56, 84 };

    enum Face { Regular, Bold, Cjk }

    sealed class Loaded
    {
        public RlFont Font;
        public bool Ok;
        public readonly Dictionary<int, (float advance, int glyph)> Glyphs = new();
    }

    readonly string?[] files = new string?[3];
    readonly HashSet<int>[] codepoints = { new(), new(), new() };
    readonly bool[] dirty = new bool[3];
    readonly Dictionary<(Face, int), Loaded> loaded = new();
    bool warnedFallback;

    public string? RegularFile => files[(int)Face.Regular];
    public string? CjkFile => files[(int)Face.Cjk];

    public FontLibrary()
    {
        files[(int)Face.Regular] = Find("DejaVu Sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", null);
        files[(int)Face.Bold] = Find("DejaVu Sans:bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", null) ?? files[(int)Face.Regular];
        files[(int)Face.Cjk] = FindCjk();
        for (int f = 0; f < 3; f++)
            for (int c = 32; c < 127; c++) codepoints[f].Add(c);
        if (files[0] is null) Log.Warning("No TTF font found (DejaVu Sans); Raylib's built-in font stands in.");
        else Log.Info($"Fonts: {files[0]}{(files[2] != null ? $", CJK {files[2]}" : "")}.");
        if (files[(int)Face.Cjk] is null)
            Log.Warning("No font with Korean, Japanese and Chinese characters found (install fonts-noto-cjk); those characters are drawn as '?'.");
    }

    static string? Find(string pattern, string known, string? mustContain)
    {
        var f = FcMatch(pattern);
        if (f != null && File.Exists(f) && (mustContain is null || f.Contains(mustContain, StringComparison.OrdinalIgnoreCase))
            && Path.GetFileNameWithoutExtension(f).Replace("-", "").Replace(" ", "").StartsWith(pattern.Split(':')[0].Replace(" ", ""), StringComparison.OrdinalIgnoreCase))
            return f;
        return File.Exists(known) ? known : f != null && File.Exists(f) ? f : null;
    }

    internal static string? FindCjk()
    {
        foreach (var lang in new[] { "ko", "ja", "zh-cn" })
        {
            var list = Run("fc-list", $":lang={lang}", "--format=%{file}\\n");
            var file = list?.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(File.Exists)
                .OrderByDescending(f => f.Contains("CJK", StringComparison.OrdinalIgnoreCase))
                .ThenByDescending(f => f.Contains("Sans", StringComparison.OrdinalIgnoreCase))
                .ThenBy(f => f.Contains("Bold", StringComparison.OrdinalIgnoreCase))
                .ThenBy(f => f, StringComparer.Ordinal)
                .FirstOrDefault();
            if (file != null) return file;
        }
        foreach (var known in new[] { "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/truetype/noto/NotoSansCJK-Regular.ttc" })
            if (File.Exists(known)) return known;
        return null;
    }

    static string? FcMatch(string pattern) => Run("fc-match", "--format=%{file}", pattern);

    static string? Run(string exe, params string[] args) => Run(exe, TimeSpan.FromSeconds(3), args);

    /// <summary>
    /// A tool's standard output, or null when it fails, prints nothing or outlives the timeout (it is
    /// then killed). Both streams are read as they come, so neither can fill up and stall it.
    /// </summary>
    internal static string? Run(string exe, TimeSpan timeout, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                try { p.Kill(entireProcessTree: true); p.WaitForExit(1000); }
                catch (InvalidOperationException) { }
                Log.Warning($"'{exe}' did not answer within {timeout.TotalSeconds:0.#} s and was stopped.");
                return null;
            }
            p.WaitForExit();
            var text = output.Result;
            _ = errors.Result;
            return p.ExitCode == 0 && text.Length > 0 ? text.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return null; }
    }

    /// <summary>Wide East Asian characters go to the CJK font when there is one.</summary>
    static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    Face FaceFor(int cp, bool bold) => IsCjk(cp) && files[(int)Face.Cjk] != null ? Face.Cjk : bold ? Face.Bold : Face.Regular;

    static int SizeBucket(float size)
    {
        foreach (var s in Sizes)
            if (s >= size * 0.95f) return s;
        return Sizes[^1];
    }

    /// <summary>Notes the characters of a text, so the fonts load them.</summary>
    public void Require(ReadOnlySpan<char> text, bool bold)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 32) continue;
            var face = FaceFor(cp, bold);
            if (codepoints[(int)face].Add(cp)) dirty[(int)face] = true;
        }
    }

    /// <summary>New characters: every size of this face loads again with them.</summary>
    void Reload(Face face)
    {
        // apart from Get: a lambda over the face there would cost a closure on every call
        foreach (var key in loaded.Keys.Where(k => k.Item1 == face).ToList())
        {
            if (loaded[key].Ok) Raylib.UnloadFont(loaded[key].Font);
            loaded.Remove(key);
        }
        dirty[(int)face] = false;
    }

    unsafe Loaded Get(Face face, int size)
    {
        if (dirty[(int)face]) Reload(face);
        if (loaded.TryGetValue((face, size), out var l)) return l;
        l = new Loaded();
        var file = files[(int)face];
        if (file != null)
        {
            var cps = codepoints[(int)face].OrderBy(c => c).ToArray();
            l.Font = FirstFaceOfCollection(file) is { } data
                ? Raylib.LoadFontFromMemory(".ttf", data, size, cps, cps.Length)
                : Raylib.LoadFontEx(file, size, cps, cps.Length);
            l.Ok = l.Font.GlyphCount > 0 && l.Font.Texture.Id != 0;
            if (!l.Ok) Log.Warning($"Font '{file}' did not load at {size} px.");
        }
        if (!l.Ok)
        {
            if (!warnedFallback) { warnedFallback = true; if (file != null) Log.Warning("Raylib's built-in font stands in for the missing TTF font."); }
            l.Font = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(l.Font.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < l.Font.GlyphCount; i++)
        {
            var g = l.Font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : l.Font.Recs[i].Width;
            l.Glyphs[g.Value] = (adv, i);
        }
        loaded[(face, size)] = l;
        return l;
    }

    readonly Dictionary<string, byte[]?> collections = new(StringComparer.Ordinal);

    /// <summary>
    /// A font collection (.ttc) as a lone font: its first face's table directory moved to the start
    /// (the tables keep their offsets from the start of the file). Null for a plain font file.
    /// </summary>
    internal byte[]? FirstFaceOfCollection(string file)
    {
        if (collections.TryGetValue(file, out var cached)) return cached;
        byte[]? result = null;
        try
        {
            var data = File.ReadAllBytes(file);
            if (data.Length > 16 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')
            {
                int numFonts = BigEndian(data, 8);
                int offset = BigEndian(data, 12);
                if (numFonts > 0 && offset > 0 && offset + 12 <= data.Length)
                {
                    int numTables = data[offset + 4] << 8 | data[offset + 5];
                    int length = 12 + 16 * numTables;
                    if (offset + length <= data.Length)
                    {
                        result = (byte[])data.Clone();
                        Array.Copy(data, offset, result, 0, length);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{file}' could not be read: {e.Message}");
        }
        collections[file] = result;
        return result;
    }

    static int BigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

    /// <summary>
    /// Raylib sizes a font by its whole line height; CJK fonts have taller lines for the same em, so
    /// they are drawn a little larger to match the Latin letters beside them.
    /// </summary>
    static float SizeFactor(Face face) => face == Face.Cjk ? 1.24f : 1f;

    float Advance(int cp, float size, bool bold)
    {
        var face = FaceFor(cp, bold);
        size *= SizeFactor(face);
        var l = Get(face, SizeBucket(size));
        float scale = size / l.Font.BaseSize;
        if (l.Glyphs.TryGetValue(cp, out var g)) return g.advance * scale + (l.Ok ? 0 : size / 10f);
        return l.Glyphs.TryGetValue('?', out var q) ? q.advance * scale : size * 0.5f;
    }

    // ---- ITextMeasurer ----------------------------------------------------------------------

    public float Measure(ReadOnlySpan<char> text, string? font, float size, bool bold, bool italic)
    {
        Require(text, bold);
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\t') { w += Advance(' ', size, bold) * 4; continue; }
            w += Advance(cp, size, bold);
        }
        return w;
    }

    public float LineHeight(string? font, float size) => size * 1.2f;

    // ---- drawing ----------------------------------------------------------------------------

    /// <summary>Draws one line of text with its top-left corner at a window point (pixels, Y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, bool bold, bool italic, Raylib_cs.Color color)
    {
        Require(text, bold);
        float x = topLeft.X;
        // the glyphs sit in the middle of the line's height
        float y = topLeft.Y + size * 0.1f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\t') { x += Advance(' ', size, bold) * 4; continue; }
            var face = FaceFor(cp, bold);
            float faceSize = size * SizeFactor(face);
            var l = Get(face, SizeBucket(faceSize));
            if (cp != ' ')
            {
                int drawCp = l.Glyphs.ContainsKey(cp) ? cp : '?';
                // the taller line of a CJK font sits centred on the Latin line
                var at = new Vector2(MathF.Round(x), MathF.Round(y - (faceSize - size) * 0.5f));
                // no italic face: the glyph leans, sheared about its baseline
                if (italic) Lean(at.Y + faceSize * 0.8f);
                Raylib.DrawTextCodepoint(l.Font, drawCp, at, faceSize, color);
                if (bold && face != Face.Bold && l.Ok) Raylib.DrawTextCodepoint(l.Font, drawCp, at with { X = at.X + 1 }, faceSize, color);
                if (italic) Rlgl.PopMatrix();
            }
            x += Advance(cp, size, bold);
        }
    }

    const float Slant = 0.2f;

    /// <summary>Pushes a shear that moves points above the baseline to the right (window Y runs down).</summary>
    static void Lean(float baseline)
    {
        Rlgl.PushMatrix();
        var shear = new Matrix4x4(
            1, -Slant, 0, Slant * baseline,
            0, 1, 0, 0,
            0, 0, 1, 0,
            0, 0, 0, 1);
        Rlgl.MultMatrixf(shear);
    }

    public void Dispose()
    {
        foreach (var l in loaded.Values)
            if (l.Ok) Raylib.UnloadFont(l.Font);
        loaded.Clear();
    }
}
