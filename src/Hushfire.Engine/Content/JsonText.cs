using System.Text.Json;

namespace Hushfire.Engine;

/// <summary>Checks on parsed JSON that the parser itself leaves to the first read of a value.</summary>
public static class JsonText
{
    /// <summary>
    /// The path ("$.a[2].b") of the first string or property name that does not decode to valid
    /// Unicode (a lone surrogate escape, invalid UTF-8), or null when every one does.
    /// </summary>
    public static string? FirstBadString(JsonElement root)
    {
        var path = new List<string> { "$" };
        return Walk(root, path) ? null : string.Concat(path);
    }

    static bool Walk(JsonElement e, List<string> path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return Decodes(e);
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    path.Add($"[{i++}]");
                    if (!Walk(item, path)) return false;
                    path.RemoveAt(path.Count - 1);
                }
                return true;
            }
            case JsonValueKind.Object:
            {
                int i = 0;
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException)
                    {
                        path.Add($".<name of member {i}>");
                        return false;
                    }
                    path.Add("." + name);
                    if (!Walk(p.Value, path)) return false;
                    path.RemoveAt(path.Count - 1);
                    i++;
                }
                return true;
            }
            default:
                return true;
        }
    }

    static bool Decodes(JsonElement e)
    {
        try
        {
            _ = e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
