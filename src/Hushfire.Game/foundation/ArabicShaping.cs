/*
 * Turns Arabic text in reading order into joined letter forms in visual order, so a drawer that
 * only places characters from left to right shows it correctly. A module initializer hands
 * ForDisplay to the UI text class, and ForDisplay calls Fix only while plain letters remain. Fix
 * passes each line through Shape and then Visual; that order matters, because Shape looks for
 * neighbours in reading order, which Visual reverses. The only state is the two read-only tables,
 * whose plain letters also serve as the test for text still to be shaped.
 */
using System.Text;

/// <summary>
/// Prepares Arabic text for a left-to-right text drawer: each letter takes its joined form
/// (isolated, final, initial, medial; lam-alef ligatures), and every line is put in visual order,
/// with runs of Latin letters and digits kept as they read. Text without Arabic letters is returned unchanged.
/// </summary>
public static class ArabicShaping
{
    // letter: isolated, final, initial, medial (0 where the letter has no such form)
    static readonly Dictionary<char, (char iso, char fin, char ini, char med)> forms = new()
    {
        ['\u0621'] = ('\uFE80', '\0', '\0', '\0'),
        ['\u0622'] = ('\uFE81', '\uFE82', '\0', '\0'),
        ['\u0623'] = ('\uFE83', '\uFE84', '\0', '\0'),
        ['\u0624'] = ('\uFE85', '\uFE86', '\0', '\0'),
        ['\u0625'] = ('\uFE87', '\uFE88', '\0', '\0'),
        ['\u0626'] = ('\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'),
        ['\u0627'] = ('\uFE8D', '\uFE8E', '\0', '\0'),
        ['\u0628'] = ('\uFE8F', '\uFE90', '\uFE91', '\uFE92'),
        ['\u0629'] = ('\uFE93', '\uFE94', '\0', '\0'),
        ['\u062A'] = ('\uFE95', '\uFE96', '\uFE97', '\uFE98'),
        ['\u062B'] = ('\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'),
        ['\u062C'] = ('\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'),
        ['\u062D'] = ('\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'),
        ['\u062E'] = ('\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'),
        ['\u062F'] = ('\uFEA9', '\uFEAA', '\0', '\0'),
        ['\u0630'] = ('\uFEAB', '\uFEAC', '\0', '\0'),
        ['\u0631'] = ('\uFEAD', '\uFEAE', '\0', '\0'),
        ['\u0632'] = ('\uFEAF', '\uFEB0', '\0', '\0'),
        ['\u0633'] = ('\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'),
        ['\u0634'] = ('\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'),
        ['\u0635'] = ('\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'),
        ['\u0636'] = ('\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'),
        ['\u0637'] = ('\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'),
        ['\u0638'] = ('\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'),
        ['\u0639'] = ('\uFEC9', '\uFECA', '\uFECB', '\uFECC'),
        ['\u063A'] = ('\uFECD', '\uFECE', '\uFECF', '\uFED0'),
        ['\u0641'] = ('\uFED1', '\uFED2', '\uFED3', '\uFED4'),
        ['\u0642'] = ('\uFED5', '\uFED6', '\uFED7', '\uFED8'),
        ['\u0643'] = ('\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'),
        ['\u0644'] = ('\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'),
        ['\u0645'] = ('\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'),
        ['\u0646'] = ('\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'),
        ['\u0647'] = ('\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'),
        ['\u0648'] = ('\uFEED', '\uFEEE', '\0', '\0'),
        ['\u0649'] = ('\uFEEF', '\uFEF0', '\0', '\0'),
        ['\u064A'] = ('\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'),
        ['\u067E'] = ('\uFB56', '\uFB57', '\uFB58', '\uFB59'),
        ['\u0686'] = ('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'),
        ['\u0698'] = ('\uFB8A', '\uFB8B', '\0', '\0'),
        ['\u06A9'] = ('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'),
        ['\u06AF'] = ('\uFB92', '\uFB93', '\uFB94', '\uFB95'),
        ['\u06CC'] = ('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'),
    };

    // alef after lam: the ligature's isolated and final forms
    static readonly Dictionary<char, (char iso, char fin)> lamAlef = new()
    {
        ['\u0622'] = ('\uFEF5', '\uFEF6'),
        ['\u0623'] = ('\uFEF7', '\uFEF8'),
        ['\u0625'] = ('\uFEF9', '\uFEFA'),
        ['\u0627'] = ('\uFEFB', '\uFEFC'),
    };

    const char Tatweel = '\u0640';
    const char Lam = '\u0644';

    /// <summary>
    /// Marks sit on a letter without breaking its joins, so the neighbour searches step over them.
    /// </summary>
    static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';
    static bool IsArabic(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';
    /// <summary>
    /// Whether c connects to the letter after it. Having an initial form implies that; alef, with
    /// only isolated and final forms, does not connect onward.
    /// </summary>
    static bool JoinsBoth(char c) => c == Tatweel || forms.TryGetValue(c, out var f) && f.ini != '\0';
    /// <summary>
    /// Whether c connects to the letter before it. Hamza U+0621 has no final form, so the letter
    /// before it ends unjoined.
    /// </summary>
    static bool Joins(char c) => c == Tatweel || forms.TryGetValue(c, out var f) && f.fin != '\0';

    /// <summary>
    /// Every text the UI draws passes here: one that still holds Arabic letters in their plain
    /// (unjoined) form is shaped; a shaped one, or one without Arabic, is returned as it is.
    /// </summary>
    public static string ForDisplay(string text) => NeedsShaping(text) ? Fix(text) : text;

    /// <summary>
    /// Looks for table keys only, not the wider ranges of IsArabic. Shaped output holds no keys, so
    /// a second pass through ForDisplay leaves it alone, where a second Fix would reverse it again.
    /// </summary>
    static bool NeedsShaping(string text)
    {
        foreach (var c in text)
            if (forms.ContainsKey(c)) return true;
        return false;
    }

#pragma warning disable CA2255 // the game's texts are shaped from the moment its code loads
    /// <summary>
    /// Runs when the module is initialized, before other code in this assembly, so no caller has to
    /// install the transform.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void InstallForDisplay() => Hushfire.Engine.UI.Text.DisplayTransform = ForDisplay;
#pragma warning restore CA2255

    public static string Fix(string text, bool showTashkeel = true, bool useHinduNumbers = false)
    {
        if (string.IsNullOrEmpty(text) || !text.Any(IsArabic)) return text;
        var lines = text.Split('\n');
        // Each line is reversed by itself; reversing the whole text would also put the last line
        // first.
        for (int i = 0; i < lines.Length; i++) lines[i] = Visual(Shape(lines[i], showTashkeel, useHinduNumbers));
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Index of the nearest non-mark before i, or -1. It may be a space or a Latin letter, which
    /// then fails the join tests.
    /// </summary>
    static int PrevLetter(string s, int i)
    {
        for (int k = i - 1; k >= 0; k--)
            if (!IsMark(s[k])) return k;
        return -1;
    }

    static int NextLetter(string s, int i)
    {
        for (int k = i + 1; k < s.Length; k++)
            if (!IsMark(s[k])) return k;
        return -1;
    }

    /// <summary>
    /// Picks forms from neighbours in the source string, never from the output. Beh then alef gives
    /// U+FE91 (initial) and U+FE8E (final), still in reading order.
    /// </summary>
    static string Shape(string s, bool marks, bool hindu)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (IsMark(c))
            {
                if (marks) sb.Append(c);
                continue;
            }
            if (hindu && c is >= '0' and <= '9')
            {
                sb.Append((char)('\u0660' + (c - '0')));
                continue;
            }
            int p = PrevLetter(s, i), n = NextLetter(s, i);
            bool joinPrev = p >= 0 && JoinsBoth(s[p]);
            // Lam and a following alef become one character. It has no initial or medial form,
            // since alef never joins onward, so only the previous letter decides.
            if (c == Lam && n >= 0 && lamAlef.TryGetValue(s[n], out var lig))
            {
                sb.Append(joinPrev ? lig.fin : lig.iso);
                // Marks between lam and alef would be lost by the jump to n, so they are put after
                // the ligature.
                for (int k = i + 1; k < n; k++)
                    if (marks) sb.Append(s[k]);
                // The loop's own increment then moves past the alef.
                i = n;
                continue;
            }
            if (!forms.TryGetValue(c, out var f))
            {
                sb.Append(c);
                continue;
            }
            bool joinNext = f.ini != '\0' && n >= 0 && Joins(s[n]);
            // The zero checks on fin and ini keep an absent form, stored as a null character, out
            // of the text: hamza after beh stays isolated.
            char shaped = joinPrev && f.fin != '\0'
                ? (joinNext ? f.med : f.fin)
                : (joinNext ? f.ini : f.iso);
            sb.Append(shaped);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Arabic-Indic digits count too, because numbers read from left to right even within Arabic.
    /// </summary>
    static bool IsLeftToRight(char c) => char.IsAsciiLetterOrDigit(c) || c is >= '\u0660' and <= '\u0669' || (char.IsLetter(c) && !IsArabic(c));

    /// <summary>
    /// Reversing a line swaps the places of a bracket pair, so each bracket is flipped to keep
    /// facing its content.
    /// </summary>
    static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        _ => c,
    };

    // Right-to-left order for the whole line; runs of Latin letters and digits (with the
    // dots, commas and colons inside them) keep their own order.
    static string Visual(string line)
    {
        var runs = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (IsLeftToRight(line[i]))
            {
                int start = i;
                int end = i;
                // A separator stays in the run only when a left-to-right character follows
                // directly: "12.5" is one run, but in "12%" at the line's end the percent sign is
                // a run of its own and lands left of the number.
                while (i < line.Length && (IsLeftToRight(line[i]) || (line[i] is '.' or ',' or ':' or '%' or ' ' or '-' && i + 1 < line.Length && IsLeftToRight(line[i + 1]))))
                {
                    i++;
                    end = i;
                }
                runs.Add(line[start..end]);
            }
            else
            {
                runs.Add(Mirror(line[i]).ToString());
                i++;
            }
        }
        // Only the order of runs is reversed; the characters inside a longer run stay as they
        // were.
        runs.Reverse();
        return string.Concat(runs);
    }
}
