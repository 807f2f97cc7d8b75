/*
 * Checks text from markup to placed lines: RichText.Parse splits a string into styled runs, and
 * Text.Layout wraps, aligns, shrinks and truncates those runs inside the rect. The layout tests
 * build a Text through the UITest helpers, set its properties and then read Layout or the
 * preferred sizes, which must reflect the latest values. Widths come from the shared
 * TextMetrics.Measurer, under which a character is half the font size wide and a line as high as
 * the font size. One test swaps that measurer for WideMeasurer to show that results already
 * computed are not kept.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Engine.Tests.UI;

public class TextTests : UITest
{
    /// <summary>
    /// Writes each run as text|colour|style, joined by semicolons. A dash stands for no tag colour,
    /// and the size appears when it differs from 14, the size Parse gives to untagged text; so a
    /// bold run of size 20 ends in "bs20".
    /// </summary>
    static string Describe(IEnumerable<TextRun> runs) => string.Join(";", runs.Select(r =>
        $"{r.Text}|{(r.TagColor is { } c ? c.ToHex() : "-")}|{(r.Bold ? "b" : "")}{(r.Italic ? "i" : "")}{(r.Size != 14 ? $"s{r.Size}" : "")}"));

    /// <summary>
    /// Closing a nested colour brings back the outer one, tag names ignore case, and an unclosed
    /// tag runs to the end. A colour without alpha gets FF, and #abc doubles its digits to AABBCC.
    /// Unknown tags, stray closing tags and a tag with an unreadable colour stay in the text as
    /// written, the last one together with its closing tag.
    /// </summary>
    [Theory]
    [InlineData("Kill <color=#ffaa00ff>+ 5</color>", "Kill |-|;+ 5|FFAA00FF|")]
    [InlineData("<color=red>A</color>B", "A|FF0000FF|;B|-|")]
    [InlineData("<b>bold</b> and <color=#00ff00><b>both</b></color>", "bold|-|b; and |-|;both|00FF00FF|b")]
    [InlineData("<color=red>r<color=blue>b</color>r</color>", "r|FF0000FF|;b|0000FFFF|;r|FF0000FF|")]
    [InlineData("<color=#ff000080>half</color>", "half|FF000080|")]
    [InlineData("<color=\"#123456\">q</color><color=#abc>s</color>", "q|123456FF|;s|AABBCCFF|")]
    [InlineData("<size=20>big</size> small", "big|-|s20; small|-|")]
    [InlineData("<i>it</i><B>X</B>", "it|-|i;X|-|b")]
    [InlineData("<b>open", "open|-|b")]
    [InlineData("a <color=#zz>bad</color> x", "a <color=#zz>bad</color> x|-|")]
    [InlineData("</b>stray <u>u</u>", "</b>stray <u>u</u>|-|")]
    [InlineData("x < y > z", "x < y > z|-|")]
    public void Rich_text_parses_into_coloured_runs(string text, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(text)));

    [Fact]
    public void Without_rich_text_the_tags_are_text_and_a_tag_colour_fades_with_the_graphic()
    {
        Assert.Equal("<b>x</b>|-|", Describe(RichText.Parse("<b>x</b>", richText: false)));
        var run = RichText.Parse("<color=#ff000080>h</color>")[0];
        // The two alphas multiply: 0x80 is 128 / 255, about 0.502, and half of that is 0.251,
        // hence the wider tolerance.
        AssertColor(new Color(1, 0, 0, 0.25f), run.ColorOver(new Color(1, 1, 1, 0.5f)), 0.01f);
        Assert.Equal("Kill + 5", RichText.Strip("Kill <color=#ffaa00ff>+ 5</color>"));
    }

    // fixed measurer: at size 20 every character is 10 wide and a line is 20 high; rects start at (0, 0)
    [Theory]
    [InlineData("hello world", 100, 100, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, "hello/world", 0, 100, false)]
    [InlineData("hello world", 100, 100, TextAnchor.MiddleCenter, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, "hello/world", 25, 70, false)]
    [InlineData("hello world", 100, 100, TextAnchor.LowerRight, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, "hello/world", 50, 40, false)]
    [InlineData("hello world", 100, 100, TextAnchor.UpperCenter, HorizontalWrapMode.Overflow, VerticalWrapMode.Truncate, "hello world", -5, 100, false)]
    [InlineData("a b c d", 10, 50, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, "a/b", 0, 50, true)]
    [InlineData("a b c d", 10, 50, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, "a/b/c/d", 0, 50, false)]
    [InlineData("abcdefghij", 40, 100, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, "abcd/efgh/ij", 0, 100, false)]
    [InlineData("one\ntwo  three", 1000, 100, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, "one/two  three", 0, 100, false)]
    [InlineData("日本語です", 40, 100, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, "日本語で/す", 0, 100, false)]
    [InlineData("<b>He</b>llo world", 60, 100, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, "Hello/world", 0, 100, false)]
    [InlineData("hello", 100, 5, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, "hello", 0, 5, false)]
    // right-to-left text comes in visual order; wrapped, its first line holds the words read first
    [InlineData("ד ג ב א", 30, 100, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, "ב א/ד ג", 0, 100, false)]
    [InlineData("ג ב א\nabc de", 30, 100, TextAnchor.UpperRight, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, "ב א/ג/abc/de", 0, 100, false)]
    [InlineData("ד ג ב א", 100, 100, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Truncate, "ד ג ב א", 0, 100, false)]
    public void Text_wraps_aligns_and_truncates_in_its_rect(string content, float w, float h, TextAnchor alignment,
        HorizontalWrapMode horizontal, VerticalWrapMode vertical, string lines, float firstX, float firstTop, bool truncated)
    {
        // At font size 20, "hello world" is 110 wide and breaks at 100, dropping the space at the
        // break. Centred, the 50-wide first line starts at (100 - 50) / 2 = 25; left unwrapped it
        // overhangs both sides equally, (100 - 110) / 2 = -5.
        var text = Add<Text>(At(MakeCanvas(), "T", 0, 0, w, h));
        text.FontSize = 20;
        text.Content = content;
        text.Alignment = alignment;
        text.HorizontalOverflow = horizontal;
        text.VerticalOverflow = vertical;
        var layout = text.Layout;
        // Runs are joined within a line before comparing, so a style change inside a word, as in
        // "<b>He</b>llo", must not open a break there.
        Assert.Equal(lines, string.Join("/", layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Run.Text)))));
        AssertNear(firstX, layout.Lines[0].X);
        // Top is measured up from the bottom of the rect. Two lines take 40 of 100, so the first
        // top is 100 for upper, 70 for middle and 40 for lower alignment.
        AssertNear(firstTop, layout.Lines[0].Top);
        // A height of 50 holds two lines of 20 and drops the rest, which sets the flag. The first
        // line is kept even in a rect 5 high, and that does not count as truncated.
        Assert.Equal(truncated, layout.Truncated);
    }

    [Fact]
    public void Runs_keep_their_colour_and_place_on_the_line()
    {
        var text = Add<Text>(At(MakeCanvas(), "T", 0, 0, 500, 40));
        text.FontSize = 20;
        text.Content = "Kill <color=#ffaa00ff>+ 5</color>";
        var runs = text.Layout.Lines.Single().Runs;
        Assert.Equal(2, runs.Count);
        // The space before the tag belongs to the first run, which makes it 5 characters or 50
        // wide, and so the second run starts at 50.
        Assert.Equal("Kill ", runs[0].Run.Text);
        Assert.Null(runs[0].Run.TagColor);
        Assert.Equal(0, runs[0].X);
        Assert.Equal("+ 5", runs[1].Run.Text);
        Assert.Equal("FFAA00FF", runs[1].Run.TagColor!.Value.ToHex());
        Assert.Equal(50, runs[1].X);
        Assert.Equal(30, runs[1].Width);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var text = Add<Text>(At(MakeCanvas(), "T", 0, 0, 100, 30));
        text.FontSize = 20;
        text.Content = "hello world";
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 40;
        // Eleven characters at half the size each need 99 at size 18 but 104.5 at 19, over the
        // width of 100. Wrapping onto two lines would allow no more than 15 in a height of 30, so
        // one line wins. FontSize 20 does not cap the search; the minimum and maximum do.
        Assert.Equal(18, text.Layout.FontSize);
        Assert.Single(text.Layout.Lines);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_word_rather_than_break_it_between_two_lines()
    {
        // two lines of 20 would hold the word broken in half; whole, it needs size 12
        var text = Add<Text>(At(MakeCanvas(), "T", 0, 0, 60, 40));
        text.FontSize = 20;
        text.Content = "abcdefghij";
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 6;
        text.ResizeTextMaxSize = 20;
        // Ten characters at half the size each fit a width of 60 up to size 12, since 10 * 6 = 60.
        Assert.Equal(12, text.Layout.FontSize);
        Assert.Equal("abcdefghij", string.Concat(text.Layout.Lines.Single().Runs.Select(r => r.Run.Text)));
        Assert.False(text.Layout.BrokeWord);
    }

    [Fact]
    public void Preferred_size_is_the_unwrapped_width_and_the_wrapped_height()
    {
        var rt = At(MakeCanvas(), "T", 0, 0, 60, 10);
        var text = Add<Text>(rt);
        text.FontSize = 20;
        text.Content = "hello world";
        // The rect is 60 wide, yet the preferred width ignores it: 11 * 10 = 110.
        Assert.Equal(110, text.PreferredWidth);
        // The height does depend on the rect's width: at 60 the text takes two lines of 20.
        Assert.Equal(40, text.PreferredHeight);
        rt.SizeDelta = new Vector2(200, 10);
        // Widening the rect to 200 puts the text back on one line, so a height worked out for the
        // old width must not be reused.
        Assert.Equal(20, text.PreferredHeight);
        text.Content = "hi";
        Assert.Equal(20, text.PreferredWidth);
    }

    [Fact]
    public void A_new_measurer_lays_texts_out_again()
    {
        var text = Add<Text>(At(MakeCanvas(), "T", 0, 0, 500, 40));
        text.FontSize = 20;
        text.Content = "abc";
        Assert.Equal(30, text.Layout.Lines[0].Width);
        TextMetrics.Measurer = new WideMeasurer();
        // Nothing on the text itself has changed, so the swap alone has to discard the layout read
        // just before: 3 * 20 = 60 instead of 3 * 10 = 30.
        Assert.Equal(60, text.Layout.Lines[0].Width);
        Assert.Equal(60, text.PreferredWidth);
    }

    /// <summary>
    /// Makes each character as wide as the font size, twice the width under the fixed measurer, so
    /// a stale result is easy to tell from a fresh one.
    /// </summary>
    sealed class WideMeasurer : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, string? font, float size, bool bold, bool italic) => text.Length * size;
        public float LineHeight(string? font, float size) => size;
    }
}
