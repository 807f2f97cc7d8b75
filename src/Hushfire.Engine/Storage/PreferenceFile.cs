/*
 * Keeps one dictionary of typed values in step with a JSON file. Reload fills it by way of Parse
 * and ReadEntry, the getters look it up through Find, and the setters and deletes change it and
 * then call WriteLocked, which writes the whole file again from Serialize. One lock guards the
 * dictionary and the three flags, and it is held during file access too, so readers wait for a
 * running load or write. The flags carry state from load to write: unreadable and ignored ask for
 * a copy before the file is replaced, and dirty marks changes that are not on disk yet.
 */
using System.Text.Json;

namespace Hushfire.Engine;

/// <summary>
/// Typed key-value preferences kept in one JSON file. Every change is written through at once, atomically.
/// A file that cannot be read is logged and the preferences start empty; the unreadable file stays
/// on disk until the next change, which first keeps a copy of it beside it (".corrupt-" and a time
/// stamp); so does a file with sections or values the reader ignored (".ignored-").
/// </summary>
public sealed class PreferenceFile
{
    /// <summary>Files larger than this are not read.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// The kind decides which field of an Entry counts and which section of the file ("int",
    /// "float" or "string") holds it.
    /// </summary>
    enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field named by Kind has meaning; the others stay at 0 or null, which lets Same
    /// compare all of them. Text is not null for a String entry, because SetString turns null into
    /// "" and ReadEntry takes only JSON strings.
    /// </summary>
    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    readonly object sync = new();
    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Set when the last load failed as a whole; ignored is set when it succeeded but skipped
    /// something. Either one makes the next write copy the old file first.
    /// </summary>
    bool unreadable;
    bool ignored;
    /// <summary>
    /// True from a change in memory until a write succeeds, so a failed write leaves it set for
    /// Save or the next Set to try again.
    /// </summary>
    bool dirty;

    public string Path { get; }

    public PreferenceFile(string path)
    {
        // Made absolute here, so a later change of the working directory does not move the file.
        Path = System.IO.Path.GetFullPath(path);
        Reload();
    }

    public int Count { get { lock (sync) return values.Count; } }

    public int GetInt(string key, int defaultValue = 0)
    {
        // The stored kind must match, with no conversion: after SetFloat("x", 2f), GetInt("x")
        // gives the default although HasKey("x") is true.
        lock (sync) return Find(key) is { Kind: Kind.Int } e ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (sync) return Find(key) is { Kind: Kind.Float } e ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (sync) return Find(key) is { Kind: Kind.String } e ? e.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (sync) return Find(key) is not null;
    }

    /// <summary>
    /// A key has one entry whatever its kind, so setting an int over a string of the same name
    /// replaces the string.
    /// </summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string? value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (!ValidKey(key)) return;
        lock (sync)
        {
            // Deleting a key that is not there writes nothing.
            if (!values.Remove(key)) return;
            dirty = true;
            WriteLocked();
        }
    }

    public void DeleteAll()
    {
        lock (sync)
        {
            // Returns only if there is nothing to clear in memory or on disk. A file whose entries
            // were all ignored leaves the dictionary empty but still exists, so it goes on to the
            // write and is copied first.
            if (values.Count == 0 && !unreadable && !File.Exists(Path)) return;
            values.Clear();
            dirty = true;
            WriteLocked();
        }
    }

    /// <summary>Writes pending changes (a change whose write failed is retried here).</summary>
    public void Save()
    {
        lock (sync)
        {
            if (dirty) WriteLocked();
        }
    }

    /// <summary>Drops the values in memory and reads the file again.</summary>
    public void Reload()
    {
        lock (sync)
        {
            // All state is reset before the file is looked at, so a missing file simply means no
            // preferences. Clearing dirty also drops a change whose write had failed.
            values.Clear();
            dirty = false;
            unreadable = false;
            ignored = false;
            if (!File.Exists(Path)) return;
            try
            {
                var info = new FileInfo(Path);
                // The size is checked before reading, so an oversized file is never loaded into
                // memory.
                if (info.Length > MaxFileBytes)
                {
                    MarkUnreadable($"it is {info.Length} bytes, more than {MaxFileBytes}");
                    return;
                }
                var bytes = File.ReadAllBytes(Path);
                Parse(bytes);
            }
            catch (JsonException e)
            {
                // Parsing fails before entries are stored, but clearing here keeps the rule that
                // an unreadable file leaves no values behind.
                values.Clear();
                // JsonException counts lines and bytes from 0, so 1 is added for the reader of the
                // log.
                MarkUnreadable($"not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                values.Clear();
                MarkUnreadable(e.Message);
            }
        }
    }

    void MarkUnreadable(string why)
    {
        unreadable = true;
        Log.Warning($"Preferences file {Path} is unreadable ({why}); starting with no preferences. The file is kept until the next change.");
    }

    void Parse(byte[] bytes)
    {
        // Nesting deeper than 8 levels throws JsonException, which Reload reports as unreadable.
        // Files written by Serialize use two levels.
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        // This comes before names and texts are read, because decoding invalid text throws
        // InvalidOperationException, which the handlers in Reload do not catch.
        if (JsonText.FirstBadString(root) is { } bad)
        {
            MarkUnreadable($"the text at {bad} is not valid Unicode");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            MarkUnreadable($"the top level is {root.ValueKind}, not an object");
            return;
        }
        foreach (var section in root.EnumerateObject())
        {
            // Section names are matched exactly, so "Int" is ignored. The sections may come in any
            // order.
            Kind? kind = section.Name switch { "int" => Kind.Int, "float" => Kind.Float, "string" => Kind.String, _ => null };
            if (kind is null || section.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Preferences file {Path}: section \"{section.Name}\" ignored.");
                ignored = true;
                continue;
            }
            foreach (var item in section.Value.EnumerateObject())
            {
                // The last value wins for a repeated key, also across sections: "a" under "int"
                // and then under "float" ends up as a float.
                if (ReadEntry(kind.Value, item.Value) is { } entry) values[item.Name] = entry;
                else
                {
                    Log.Warning($"Preferences file {Path}: {section.Name} value of \"{item.Name}\" ignored.");
                    ignored = true;
                }
            }
        }
    }

    /// <summary>
    /// Returns null for a value that does not fit its section, which Parse logs and skips. In
    /// "int", both 1.5 and 3000000000 fail TryGetInt32 and are refused rather than rounded or cut.
    /// </summary>
    static Entry? ReadEntry(Kind kind, JsonElement v)
    {
        switch (kind)
        {
            case Kind.Int:
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? new Entry(Kind.Int, i, 0f, null) : null;
            case Kind.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float x))
                    return new Entry(Kind.Float, 0, x, null);
                // JSON has no numbers for these three, so Serialize writes them as strings and
                // they are turned back here. Other strings are refused.
                if (v.ValueKind == JsonValueKind.String)
                {
                    float? named = v.GetString() switch
                    {
                        "NaN" => float.NaN,
                        "Infinity" => float.PositiveInfinity,
                        "-Infinity" => float.NegativeInfinity,
                        _ => null,
                    };
                    if (named is { } f) return new Entry(Kind.Float, 0, f, null);
                }
                return null;
            default:
                return v.ValueKind == JsonValueKind.String ? new Entry(Kind.String, 0, 0f, v.GetString()!) : null;
        }
    }

    /// <summary>
    /// A null key is logged and counts as not found, so the getters return their default instead of
    /// throwing.
    /// </summary>
    Entry? Find(string key) => ValidKey(key) && values.TryGetValue(key, out var e) ? e : null;

    static bool ValidKey(string key)
    {
        if (key is not null) return true;
        Log.Error("A preference key was null.");
        return false;
    }

    void Set(string key, Entry entry)
    {
        if (!ValidKey(key)) return;
        lock (sync)
        {
            // An equal value skips the write, unless an earlier write failed: then dirty is still
            // set and setting the same value tries the disk again.
            if (values.TryGetValue(key, out var old) && Same(old, entry) && !dirty) return;
            values[key] = entry;
            dirty = true;
            WriteLocked();
        }
    }

    /// <summary>
    /// Float.Equals treats NaN as equal to NaN, which == does not, so storing NaN twice does not
    /// write the file twice.
    /// </summary>
    static bool Same(Entry a, Entry b) => a.Kind == b.Kind && a.Int == b.Int && a.Float.Equals(b.Float) && a.Text == b.Text;

    /// <summary>
    /// The caller must hold sync and have set dirty. IO and access errors are logged, not thrown;
    /// the change then stays in memory with dirty still set.
    /// </summary>
    void WriteLocked()
    {
        try
        {
            if ((unreadable || ignored) && File.Exists(Path))
            {
                var copy = AtomicFile.AsideName(Path, unreadable ? "corrupt" : "ignored");
                // If the copy fails, the exception skips the write below, so the old file is not
                // replaced before a copy of it exists.
                File.Copy(Path, copy, overwrite: false);
                Log.Warning(unreadable
                    ? $"Preferences file {Path} was unreadable; a copy is kept at {copy}."
                    : $"Preferences file {Path} held entries that were ignored; a copy is kept at {copy}.");
            }
            // Cleared once the copy is made and before the write, so a retry after a failed write
            // does not make a second copy.
            unreadable = false;
            ignored = false;
            AtomicFile.WriteAllBytes(Path, Serialize());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {Path}: {e.Message}");
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The writer has its own using block because disposing it flushes the last bytes into the
        // buffer, which must happen before ToArray.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kind in new[] { Kind.Int, Kind.Float, Kind.String })
            {
                w.WriteStartObject(kind switch { Kind.Int => "int", Kind.Float => "float", _ => "string" });
                // Ordinal order makes the same values give the same bytes, whatever order they
                // were set in.
                foreach (var (key, e) in values.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    switch (kind)
                    {
                        case Kind.Int: w.WriteNumber(key, e.Int); break;
                        case Kind.String: w.WriteString(key, e.Text); break;
                        default:
                            // WriteNumber throws on NaN and the infinities, so they go out as the
                            // names that ReadEntry accepts.
                            if (float.IsFinite(e.Float)) w.WriteNumber(key, e.Float);
                            else w.WriteString(key, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                            break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
