using System.Globalization;
using System.Numerics;
using System.Text;

namespace Hushfire.Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A stretch of text in one style. <see cref="TagColor"/> is set when a colour tag chose the colour.</summary>
public readonly record struct TextRun(string Text, Color? TagColor, bool Bold, bool Italic, float Size)
{
    /// <summary>The colour to draw with: the tag's colour (its alpha times the base alpha) or the base colour.</summary>
    public Color ColorOver(Color baseColor) => TagColor is { } c ? c with { A = c.A * baseColor.A } : baseColor;
}

/// <summary>A run placed on a line: <see cref="X"/> is its left edge in the text's local rect space.</summary>
public readonly record struct PlacedRun(TextRun Run, float X, float Width);

/// <summary>One laid-out line: left edge, top edge (local rect space, Y up), width, height and its runs.</summary>
public sealed record TextLine(float X, float Top, float Width, float Height, IReadOnlyList<PlacedRun> Runs);

/// <summary>The lines of a text as laid out in its rect, and the font size used (after best fit).</summary>
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new(Array.Empty<TextLine>(), 0, Vector2.Zero, false);

    public TextLayout(IReadOnlyList<TextLine> lines, float fontSize, Vector2 extent, bool truncated, bool brokeWord = false)
    {
        Lines = lines;
        FontSize = fontSize;
        Extent = extent;
        Truncated = truncated;
        BrokeWord = brokeWord;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    public float FontSize { get; }

    /// <summary>Widest line and total height of the kept lines.</summary>
    public Vector2 Extent { get; }

    /// <summary>True when lines were dropped because they did not fit the height.</summary>
    public bool Truncated { get; }

    /// <summary>True when a word longer than the line had to be broken between its characters.</summary>
    public bool BrokeWord { get; }
}

/// <summary>Measures text for layout; the desktop host installs one that uses its real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of a piece of text on one line.</summary>
    float Measure(ReadOnlySpan<char> text, string? font, float size, bool bold, bool italic);

    /// <summary>The distance between two lines' tops at line spacing 1.</summary>
    float LineHeight(string? font, float size);
}

/// <summary>A font-free estimate: Latin letters half an em, wide (CJK) characters a full em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Measure(ReadOnlySpan<char> text, string? font, float size, bool bold, bool italic)
    {
        float w = 0;
        foreach (var ch in text) w += Advance(ch);
        return w * size * (bold ? 1.05f : 1f);
    }

    static float Advance(char c) => c switch
    {
        ' ' => 0.3f,
        '\t' => 1.2f,
        _ when TextLayouter.IsWide(c) => 1f,
        _ when char.IsUpper(c) || char.IsDigit(c) => 0.6f,
        _ => 0.5f,
    };

    public float LineHeight(string? font, float size) => size * 1.2f;
}

/// <summary>The measurer used by text layout.</summary>
public static class TextMetrics
{
    static ITextMeasurer measurer = new ApproximateTextMeasurer();

    public static ITextMeasurer Measurer
    {
        get => measurer;
        set
        {
            measurer = value ?? new ApproximateTextMeasurer();
            Version++;
        }
    }

    /// <summary>Grows when the measurer changes, so cached layouts are made again.</summary>
    public static int Version { get; private set; }
}

/// <summary>Rich-text tags: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=#RRGGBB[AA]|name&gt;, each with its closing tag.
/// Anything else (unknown or unmatched tags) stays as literal text.</summary>
public static class RichText
{
    static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex("00ffff"), ["black"] = Hex("000000"), ["blue"] = Hex("0000ff"), ["brown"] = Hex("a52a2a"),
        ["cyan"] = Hex("00ffff"), ["darkblue"] = Hex("0000a0"), ["fuchsia"] = Hex("ff00ff"), ["green"] = Hex("008000"),
        ["grey"] = Hex("808080"), ["gray"] = Hex("808080"), ["lightblue"] = Hex("add8e6"), ["lime"] = Hex("00ff00"),
        ["magenta"] = Hex("ff00ff"), ["maroon"] = Hex("800000"), ["navy"] = Hex("000080"), ["olive"] = Hex("808000"),
        ["orange"] = Hex("ffa500"), ["purple"] = Hex("800080"), ["red"] = Hex("ff0000"), ["silver"] = Hex("c0c0c0"),
        ["teal"] = Hex("008080"), ["white"] = Hex("ffffff"), ["yellow"] = Hex("ffff00"),
    };

    static Color Hex(string s) { Color.TryParseHex(s, out var c); return c; }

    /// <summary>A colour value of a tag: #RGB, #RRGGBB, #RRGGBBAA or a colour name, optionally quoted.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        var v = value.Trim().Trim('"', '\'');
        if (v.StartsWith('#'))
        {
            if (v.Length == 4)
                v = "#" + new string(new[] { v[1], v[1], v[2], v[2], v[3], v[3] });
            return Color.TryParseHex(v, out color);
        }
        return named.TryGetValue(v, out color);
    }

    /// <summary>Splits a string into styled runs. With <paramref name="richText"/> off the whole string is one run.</summary>
    public static List<TextRun> Parse(string? text, FontStyle style = FontStyle.Normal, float size = 14, bool richText = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        bool baseBold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = style is FontStyle.Italic or FontStyle.BoldAndItalic;
        if (!richText)
        {
            runs.Add(new TextRun(text, null, baseBold, baseItalic, size));
            return runs;
        }
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, italic = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            var run = new TextRun(sb.ToString(), colors.Count > 0 ? colors[^1] : null, baseBold || bold > 0, baseItalic || italic > 0, sizes.Count > 0 ? sizes[^1] : size);
            if (runs.Count > 0 && runs[^1] is var last && last.TagColor == run.TagColor && last.Bold == run.Bold && last.Italic == run.Italic && last.Size == run.Size)
                runs[^1] = last with { Text = last.Text + run.Text };
            else runs.Add(run);
            sb.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, out var kind, out var closing, out var value))
                    {
                        bool applied = true;
                        Flush();
                        switch (kind)
                        {
                            case 'b': if (closing) { if (bold > 0) bold--; else applied = false; } else bold++; break;
                            case 'i': if (closing) { if (italic > 0) italic--; else applied = false; } else italic++; break;
                            case 'c':
                                if (closing) { if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); else applied = false; }
                                else if (TryParseColor(value, out var c)) colors.Add(c);
                                else applied = false;
                                break;
                            case 's':
                                if (closing) { if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); else applied = false; }
                                else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0) sizes.Add(s);
                                else applied = false;
                                break;
                        }
                        if (applied)
                        {
                            i = close;
                            continue;
                        }
                    }
                }
            }
            sb.Append(ch);
        }
        Flush();
        return runs;
    }

    static bool TryTag(ReadOnlySpan<char> tag, out char kind, out bool closing, out string value)
    {
        kind = '\0';
        value = "";
        closing = tag.Length > 0 && tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        int eq = body.IndexOf('=');
        var name = (eq >= 0 ? body[..eq] : body).Trim();
        if (eq >= 0) value = body[(eq + 1)..].ToString();
        if (closing && eq >= 0) return false;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = 'b';
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = 'i';
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = 'c';
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = 's';
        else return false;
        if (!closing && (kind == 'c' || kind == 's') && eq < 0) return false;
        if (!closing && (kind == 'b' || kind == 'i') && eq >= 0) return false;
        return true;
    }

    /// <summary>The text without the tags the parser understands.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }
}

/// <summary>Lays styled runs into lines: word wrap (wide characters break anywhere), alignment, truncation.</summary>
public static class TextLayouter
{
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';

    public readonly record struct Settings(string? Font, TextAnchor Alignment, HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, float LineSpacing);

    readonly struct Piece
    {
        public readonly int Run;
        public readonly int Start;
        public readonly int Length;
        public readonly byte Kind; // 0 word, 1 space, 2 newline, 3 wide char
        public Piece(int run, int start, int length, byte kind) { Run = run; Start = start; Length = length; Kind = kind; }
    }

    /// <summary>Lays runs in a rect; <paramref name="scale"/> multiplies every run's size (best fit).</summary>
    public static TextLayout Layout(IReadOnlyList<TextRun> runs, Rect rect, Settings s, float scale = 1f, ITextMeasurer? measurer = null)
    {
        measurer ??= TextMetrics.Measurer;
        if (runs.Count == 0) return TextLayout.Empty;
        bool wrap = s.Horizontal == HorizontalWrapMode.Wrap;
        float maxWidth = wrap ? Math.Max(0, rect.Width) : float.PositiveInfinity;
        var pieces = Split(runs);
        var order = Order(runs, pieces, wrap);
        bool rtl = false; // the paragraph reads right to left: its pieces come right-most first
        var lines = new List<List<PlacedRun>>();
        var widths = new List<float>();
        var current = new List<PlacedRun>();
        float x = 0;

        float Measure(int run, int start, int length)
        {
            var r = runs[run];
            return measurer.Measure(r.Text.AsSpan(start, length), s.Font, r.Size * scale, r.Bold, r.Italic);
        }

        void Add(int run, int start, int length, float w)
        {
            var r = runs[run];
            var text = r.Text.Substring(start, length);
            if (current.Count > 0 && current[^1].Run.TagColor == r.TagColor && current[^1].Run.Bold == r.Bold
                && current[^1].Run.Italic == r.Italic && current[^1].Run.Size == r.Size * scale && current[^1].X + current[^1].Width == x)
            {
                var last = current[^1];
                current[^1] = new PlacedRun(last.Run with { Text = rtl ? text + last.Run.Text : last.Run.Text + text }, last.X, last.Width + w);
            }
            else current.Add(new PlacedRun(r with { Text = text, Size = r.Size * scale }, x, w));
            x += w;
        }

        void EndLine()
        {
            // trailing spaces do not count for width or alignment
            while (current.Count > 0 && current[^1].Run.Text.Length > 0 && current[^1].Run.Text.TrimEnd(' ').Length == 0)
                current.RemoveAt(current.Count - 1);
            if (current.Count > 0)
            {
                var last = current[^1];
                var trimmed = rtl ? last.Run.Text.TrimStart(' ') : last.Run.Text.TrimEnd(' ');
                if (trimmed.Length != last.Run.Text.Length)
                {
                    float w = measurer.Measure(trimmed, s.Font, last.Run.Size, last.Run.Bold, last.Run.Italic);
                    current[^1] = new PlacedRun(last.Run with { Text = trimmed }, last.X, w);
                }
            }
            float lineWidth = current.Count == 0 ? 0 : current[^1].X + current[^1].Width;
            if (rtl)
            {
                // placed from the right edge: mirror them into left-to-right positions
                for (int k = 0; k < current.Count; k++) current[k] = current[k] with { X = lineWidth - current[k].X - current[k].Width };
                current.Reverse();
            }
            lines.Add(current);
            widths.Add(lineWidth);
            current = new List<PlacedRun>();
            x = 0;
        }

        bool wrapped = false; // the current line began by wrapping, so leading spaces are dropped
        bool brokeWord = false;
        for (int i = 0; i < order.Length; i++)
        {
            var p = pieces[order[i]];
            if (i == 0 || pieces[order[i - 1]].Kind == 2) rtl = wrap && IsRightToLeft(runs, pieces, order, i);
            if (p.Kind == 2) { EndLine(); wrapped = false; continue; }
            if (p.Kind == 1)
            {
                if (wrapped && current.Count == 0) continue;
                Add(p.Run, p.Start, p.Length, Measure(p.Run, p.Start, p.Length));
                continue;
            }
            // a group of word pieces with nothing between them breaks as one word
            int j = i;
            float groupWidth = 0;
            if (p.Kind == 0)
            {
                while (j < order.Length && pieces[order[j]].Kind == 0) { groupWidth += Measure(pieces[order[j]].Run, pieces[order[j]].Start, pieces[order[j]].Length); j++; }
                j--;
            }
            else groupWidth = Measure(p.Run, p.Start, p.Length);

            if (wrap && current.Count > 0 && x + groupWidth > maxWidth + 0.01f && ContentWidth(current) > 0)
            {
                EndLine();
                wrapped = true;
            }
            for (int k = i; k <= j; k++)
            {
                var q = pieces[order[k]];
                if (wrap && q.Kind == 0 && Measure(q.Run, q.Start, q.Length) + x > maxWidth + 0.01f)
                {
                    // a word longer than the line: break it between characters
                    brokeWord = true;
                    int start = q.Start, end = q.Start + q.Length;
                    while (start < end)
                    {
                        int n = 0;
                        float w = 0;
                        while (start + n < end)
                        {
                            float cw = Measure(q.Run, start + n, 1);
                            if (n > 0 || x > 0)
                                if (x + w + cw > maxWidth + 0.01f) break;
                            w += cw;
                            n++;
                        }
                        if (n == 0) { EndLine(); wrapped = true; continue; }
                        Add(q.Run, start, n, w);
                        start += n;
                        if (start < end) { EndLine(); wrapped = true; }
                    }
                }
                else Add(q.Run, q.Start, q.Length, Measure(q.Run, q.Start, q.Length));
            }
            i = j;
        }
        EndLine();

        // heights, truncation and alignment
        float spacing = s.LineSpacing > 0 ? s.LineSpacing : 1f;
        float baseSize = runs[0].Size * scale;
        var heights = new float[lines.Count];
        for (int l = 0; l < lines.Count; l++)
        {
            float size = lines[l].Count == 0 ? baseSize : lines[l].Max(r => r.Run.Size);
            heights[l] = measurer.LineHeight(s.Font, size) * spacing;
        }
        int keep = lines.Count;
        bool truncated = false;
        if (s.Vertical == VerticalWrapMode.Truncate)
        {
            float acc = 0;
            for (int l = 0; l < lines.Count; l++)
            {
                acc += heights[l];
                if (acc > rect.Height + 0.01f && l > 0) { keep = l; truncated = true; break; }
            }
        }
        float total = 0, widest = 0;
        for (int l = 0; l < keep; l++) { total += heights[l]; widest = Math.Max(widest, widths[l]); }
        int a = (int)s.Alignment;
        float hAlign = (a % 3) * 0.5f, vAlign = (a / 3) * 0.5f;
        float top = rect.YMax - (rect.Height - total) * vAlign;
        var result = new TextLine[keep];
        for (int l = 0; l < keep; l++)
        {
            float lx = rect.X + (rect.Width - widths[l]) * hAlign;
            var placed = lines[l].Select(r => r with { X = r.X + lx }).ToArray();
            result[l] = new TextLine(lx, top, widths[l], heights[l], placed);
            top -= heights[l];
        }
        return new TextLayout(result, (runs[0].Size) * scale, new Vector2(widest, total), truncated, brokeWord);
    }

    /// <summary>Right-to-left letters (Hebrew, Arabic and their presentation forms).</summary>
    public static bool IsRightToLeft(char c) => c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC';

    // The paragraph that starts at order[at] holds right-to-left letters.
    static bool IsRightToLeft(IReadOnlyList<TextRun> runs, List<Piece> pieces, int[] order, int at)
    {
        for (int i = at; i < order.Length && pieces[order[i]].Kind != 2; i++)
        {
            var p = pieces[order[i]];
            var t = runs[p.Run].Text;
            for (int c = p.Start; c < p.Start + p.Length; c++)
                if (IsRightToLeft(t[c])) return true;
        }
        return false;
    }

    /// <summary>
    /// The order the pieces are laid in. A right-to-left paragraph arrives in visual order (shaped
    /// and reversed), so when it wraps its pieces go in from the right: the first line then holds
    /// the paragraph's beginning, as a right-to-left reader expects.
    /// </summary>
    static int[] Order(IReadOnlyList<TextRun> runs, List<Piece> pieces, bool wrap)
    {
        var order = new int[pieces.Count];
        int start = 0;
        for (int i = 0; i <= pieces.Count; i++)
        {
            if (i < pieces.Count && pieces[i].Kind != 2) continue;
            bool reverse = false;
            if (wrap)
                for (int k = start; k < i && !reverse; k++)
                {
                    var t = runs[pieces[k].Run].Text;
                    for (int c = pieces[k].Start; c < pieces[k].Start + pieces[k].Length; c++)
                        if (IsRightToLeft(t[c])) { reverse = true; break; }
                }
            for (int k = start; k < i; k++) order[k] = reverse ? i - 1 - (k - start) : k;
            if (i < pieces.Count) order[i] = i;
            start = i + 1;
        }
        return order;
    }

    static float ContentWidth(List<PlacedRun> line)
    {
        foreach (var r in line)
            if (r.Run.Text.Trim(' ').Length > 0) return 1;
        return 0;
    }

    static List<Piece> Split(IReadOnlyList<TextRun> runs)
    {
        var list = new List<Piece>();
        for (int r = 0; r < runs.Count; r++)
        {
            var t = runs[r].Text;
            int i = 0;
            while (i < t.Length)
            {
                char c = t[i];
                if (c == '\r') { i++; continue; }
                if (c == '\n') { list.Add(new Piece(r, i, 1, 2)); i++; continue; }
                if (c == ' ') { int j = i; while (j < t.Length && t[j] == ' ') j++; list.Add(new Piece(r, i, j - i, 1)); i = j; continue; }
                if (IsWide(c)) { list.Add(new Piece(r, i, 1, 3)); i++; continue; }
                int k = i;
                while (k < t.Length && t[k] != ' ' && t[k] != '\n' && t[k] != '\r' && !IsWide(t[k])) k++;
                list.Add(new Piece(r, i, k - i, 0));
                i = k;
            }
        }
        return list;
    }
}

/// <summary>A text element: a string with rich-text tags, laid out in its rect.</summary>
public class Text : Graphic, ILayoutElement
{
    [Serialized] string text = "";
    [Serialized] string? font;
    [Serialized] int fontSize = 14;
    [Serialized] FontStyle fontStyle;
    [Serialized] TextAnchor alignment;
    [Serialized] HorizontalWrapMode horizontalOverflow;
    [Serialized] VerticalWrapMode verticalOverflow;
    [Serialized] bool resizeTextForBestFit;
    [Serialized] int resizeTextMinSize = 10;
    [Serialized] int resizeTextMaxSize = 40;
    [Serialized] float lineSpacing = 1f;
    [Serialized] bool supportRichText = true;

    int version;
    List<TextRun>? runs;
    int runsVersion = -1;
    string? runsText;
    TextLayout? layout;
    (int version, string text, Rect rect, int metrics) layoutKey;
    (int version, string text, int metrics) prefWidthKey;
    float prefWidth;
    (int version, string text, float width, int metrics) prefHeightKey;
    float prefHeight;

    /// <summary>
    /// Applied to every styled run before layout (the game's right-to-left shaping); it must leave
    /// text it has already transformed unchanged.
    /// </summary>
    public static Func<string, string>? DisplayTransform { get; set; }

    /// <summary>The string shown (with its tags).</summary>
    public string Content { get => text; set { value ??= ""; if (!ReferenceEquals(text, value) && text != value) { text = value; version++; } } }

    /// <summary>A font name the desktop host looks up; null for its default.</summary>
    public string? Font { get => font; set { if (font != value) { font = value; version++; } } }
    public int FontSize { get => fontSize; set { value = Math.Max(1, value); if (fontSize != value) { fontSize = value; version++; } } }
    public FontStyle FontStyle { get => fontStyle; set { if (fontStyle != value) { fontStyle = value; version++; } } }
    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; version++; } } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow != value) { horizontalOverflow = value; version++; } } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow != value) { verticalOverflow = value; version++; } } }
    public bool ResizeTextForBestFit { get => resizeTextForBestFit; set { if (resizeTextForBestFit != value) { resizeTextForBestFit = value; version++; } } }
    public int ResizeTextMinSize { get => resizeTextMinSize; set { if (resizeTextMinSize != value) { resizeTextMinSize = value; version++; } } }
    public int ResizeTextMaxSize { get => resizeTextMaxSize; set { if (resizeTextMaxSize != value) { resizeTextMaxSize = value; version++; } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; version++; } } }
    public bool SupportRichText { get => supportRichText; set { if (supportRichText != value) { supportRichText = value; version++; } } }

    /// <summary>The styled runs of <see cref="Content"/>.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runs is null || runsVersion != version || !ReferenceEquals(runsText, text))
            {
                runs = RichText.Parse(text, fontStyle, fontSize, supportRichText);
                if (DisplayTransform is { } shape)
                    for (int i = 0; i < runs.Count; i++)
                        runs[i] = runs[i] with { Text = shape(runs[i].Text) };
                runsVersion = version;
                runsText = text;
            }
            return runs;
        }
    }

    /// <summary>The content without its tags.</summary>
    public string PlainText => supportRichText ? RichText.Strip(text) : text;

    TextLayouter.Settings Settings(HorizontalWrapMode h, VerticalWrapMode v) => new(font, alignment, h, v, lineSpacing);

    /// <summary>The lines as laid out in the current rect, in local rect space.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform.Rect;
            if (layout != null && layoutKey.version == version && ReferenceEquals(layoutKey.text, text) && layoutKey.rect == rect && layoutKey.metrics == TextMetrics.Version)
                return layout;
            layout = Compute(rect);
            layoutKey = (version, text, rect, TextMetrics.Version);
            return layout;
        }
    }

    TextLayout Compute(Rect rect)
    {
        var r = Runs;
        if (!resizeTextForBestFit)
            return TextLayouter.Layout(r, rect, Settings(horizontalOverflow, verticalOverflow));
        // best fit: the largest size in the range whose wrapped lines all fit the rect with every word whole
        int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
        var settings = Settings(HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow);
        TextLayout? best = null;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var l = TextLayouter.Layout(r, rect, settings, mid / (float)fontSize);
            if (l.Extent.Y <= rect.Height + 0.01f && l.Extent.X <= rect.Width + 0.01f && !l.BrokeWord) { best = l; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best ?? TextLayouter.Layout(r, rect, Settings(HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate), Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)) / (float)fontSize);
    }

    // ---- layout input -----------------------------------------------------------------------

    public float MinWidth => 0;
    public float MinHeight => 0;

    public float PreferredWidth
    {
        get
        {
            if (prefWidthKey.version == version && ReferenceEquals(prefWidthKey.text, text) && prefWidthKey.metrics == TextMetrics.Version) return prefWidth;
            var l = TextLayouter.Layout(Runs, new Rect(0, 0, 0, 0), Settings(HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow));
            prefWidth = l.Extent.X;
            prefWidthKey = (version, text, TextMetrics.Version);
            return prefWidth;
        }
    }

    public float PreferredHeight
    {
        get
        {
            float width = RectTransform.Rect.Width;
            if (prefHeightKey.version == version && ReferenceEquals(prefHeightKey.text, text) && prefHeightKey.width == width && prefHeightKey.metrics == TextMetrics.Version) return prefHeight;
            var l = TextLayouter.Layout(Runs, new Rect(0, 0, width, 0), Settings(horizontalOverflow, VerticalWrapMode.Overflow));
            prefHeight = l.Extent.Y;
            prefHeightKey = (version, text, width, TextMetrics.Version);
            return prefHeight;
        }
    }

    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public int LayoutInputVersion => version;
}
