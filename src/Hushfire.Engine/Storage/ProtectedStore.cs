/*
 * Holds string values in a static dictionary that mirrors one JSON object on disk. Each access
 * takes the lock, checks the key and calls EnsureLoaded, which reads the file if the data folder's
 * path is not the one loaded last; changes then go through Write, which replaces the whole file. A
 * failed load leaves the store empty and sets unreadable, which tells the next Write to put a copy
 * of the old file aside first.
 */
using System.Text.Json;

namespace Hushfire.Engine;

/// <summary>
/// Secrets (login ids and the like) kept apart from the preferences in "protected.json" in the data
/// folder, readable by the owner only (0600 on Unix). Values never go to the log: messages name the
/// file and the key at most.
/// </summary>
public static class ProtectedStore
{
    public const string FileName = "protected.json";
    /// <summary>
    /// 1,048,576 bytes; a larger file is not read and counts as unreadable.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Guards the values, the loaded path and the unreadable flag. EnsureLoaded and Write do not
    /// take it themselves and rely on the caller holding it.
    /// </summary>
    static readonly object sync = new();
    static readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    /// <summary>
    /// The path the values belong to, or null to force a load. It is compared with Path on each
    /// access, so a changed data folder leads to a fresh load.
    /// </summary>
    static string? loadedPath;
    static bool unreadable;

    public static string Path => System.IO.Path.Combine(DataFolder.Path, FileName);

    public static string GetString(string key, string defaultValue = "")
    {
        lock (sync)
        {
            // A null key is logged by ValidKey and answered with the default, without touching the
            // file.
            if (!ValidKey(key)) return defaultValue;
            EnsureLoaded();
            return values.TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    public static bool Has(string key)
    {
        lock (sync)
        {
            if (!ValidKey(key)) return false;
            EnsureLoaded();
            return values.ContainsKey(key);
        }
    }

    /// <summary>Stores a secret (null deletes it) and writes the file at once.</summary>
    public static void SetString(string key, string? value)
    {
        // Delete takes the lock itself, so this goes before the lock here.
        if (value is null) { Delete(key); return; }
        lock (sync)
        {
            if (!ValidKey(key)) return;
            EnsureLoaded();
            // Setting the value already held does not write the file.
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            Write();
        }
    }

    public static void Delete(string key)
    {
        lock (sync)
        {
            if (!ValidKey(key)) return;
            EnsureLoaded();
            // Only a key that was really there causes a write.
            if (values.Remove(key)) Write();
        }
    }

    /// <summary>Forgets the values in memory; the next call reads the file again.</summary>
    public static void Reload()
    {
        // The old values stay in the dictionary until the next access, where EnsureLoaded clears
        // them before reading.
        lock (sync) loadedPath = null;
    }

    static bool ValidKey(string key)
    {
        if (key is not null) return true;
        Log.Error("A protected-store key was null.");
        return false;
    }

    static void EnsureLoaded()
    {
        var path = Path;
        if (loadedPath == path) return;
        // Recorded before the read, so a file that fails to load is not read and logged again on
        // each access; it takes Reload or a new path to try again.
        loadedPath = path;
        values.Clear();
        unreadable = false;
        if (!File.Exists(path)) return;
        try
        {
            // Any permission bit beyond owner read and write counts: 0644 leaves 0044 after the
            // mask and is set to 0600. Windows is left out because the Unix mode calls are not
            // supported there.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(path, OwnerOnly);
                Log.Warning($"Protected store {path} was readable by others; its permissions are now owner-only.");
            }
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                MarkUnreadable(path, $"it is {length} bytes, more than {MaxFileBytes}");
                return;
            }
            // The file is one flat object of strings, so nesting deeper than 4 levels is rejected
            // as a JsonException.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                MarkUnreadable(path, "the top level is not an object");
                return;
            }
            // Must come before GetString, which throws InvalidOperationException on invalid text,
            // and that is not caught below.
            if (JsonText.FirstBadString(doc.RootElement) is not null)
            {
                // the path may name a secret's key only, but the place is enough
                MarkUnreadable(path, "a text in it is not valid Unicode");
                return;
            }
            foreach (var item in doc.RootElement.EnumerateObject())
            {
                // When a name occurs twice, the later text replaces the earlier one.
                if (item.Value.ValueKind == JsonValueKind.String) values[item.Name] = item.Value.GetString()!;
                else Log.Warning($"Protected store {path}: the entry \"{item.Name}\" is not text and is ignored.");
            }
        }
        catch (JsonException e)
        {
            // The parser's message may quote the bad text, which may be part of a secret: give the place only.
            values.Clear();
            MarkUnreadable(path, $"not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            values.Clear();
            // Only the exception's type is given, in line with the class's rule on what messages
            // may name.
            MarkUnreadable(path, e.GetType().Name);
        }
    }

    static void MarkUnreadable(string path, string why)
    {
        unreadable = true;
        Log.Warning($"Protected store {path} is unreadable ({why}); starting empty. The file is kept until the next change.");
    }

    /// <summary>
    /// Call with the lock held and after EnsureLoaded, since the file is rebuilt from the
    /// dictionary alone. IO and access errors are logged and not passed on to the caller.
    /// </summary>
    static void Write()
    {
        var path = Path;
        try
        {
            if (unreadable && File.Exists(path))
            {
                var copy = AtomicFile.AsideName(path, "corrupt");
                // The copy may hold secrets as well, so it is written with the same owner-only
                // mode. If this throws, the write below is skipped and the old file stays in
                // place.
                AtomicFile.WriteAllBytes(copy, File.ReadAllBytes(path), OwnerOnly);
                Log.Warning($"Protected store {path} was unreadable; a copy is kept at {copy}.");
            }
            // Cleared after the copy, so later writes do not put another one aside.
            unreadable = false;
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                // Sorted by ordinal key, so the same values give the same text.
                foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(key, value);
                w.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(path, buffer.ToArray(), OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Protected store {path} could not be written ({e.GetType().Name}).");
        }
    }
}
