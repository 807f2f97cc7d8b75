using System.Text.RegularExpressions;
using Hushfire.Engine;

public static partial class GlobalFunc
{
    public static readonly Regex LINE_SPLIT_RE = new("\r\n|\n\r|\n|\r", RegexOptions.Compiled);
    // A comma followed by an even number of double quotes to the end of the line: commas inside quotes stay.
    public static readonly Regex SPLIT_RE = new(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))", RegexOptions.Compiled);
    public static readonly char[] TRIM_CHARS = { '"' };

    /// <summary>Reads a CSV text resource into rows keyed by their first cell, in file order.</summary>
    public static OrderedDictionary<string, Dictionary<string, string>> CSVRead(string file)
    {
        var text = Resources.Load<TextAsset>(file);
        if (text is null)
        {
            Log.Error($"CSV table '{file}' not found; it reads as empty.");
            return new();
        }
        return CSVParse(text.Text, file);
    }

    /// <summary>The row reading of <see cref="CSVRead"/> on a text.</summary>
    public static OrderedDictionary<string, Dictionary<string, string>> CSVParse(string text, string source)
    {
        var list = new OrderedDictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var lines = LINE_SPLIT_RE.Split(text);
        if (lines.Length < 2) return list;
        var header = SPLIT_RE.Split(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            var values = SPLIT_RE.Split(lines[i]);
            if (values.Length == 0 || values[0] == "") continue;
            var entry = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int j = 1; j < header.Length && j < values.Length; j++)
            {
                var value = values[j].TrimStart(TRIM_CHARS).TrimEnd(TRIM_CHARS).Replace("\\", "");
                value = value.Replace("<br>", "\n").Replace("<c>", ",");
                entry[header[j]] = value;
            }
            if (!list.TryAdd(values[0], entry))
                Log.Error($"CSV table '{source}' line {i + 1}: the row key '{values[0]}' is repeated; the first row is kept.");
        }
        return list;
    }
}
