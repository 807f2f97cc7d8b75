/*
 * Tests Preferences, a typed key-value store that keeps its values in memory and in one JSON file
 * in the data folder. A test sets values, calls Reload to drop the memory and checks what comes
 * back from disk, or writes a damaged file itself and checks what is read, logged and kept. The
 * store is static, so the TempDataFolder gives a test its own data folder and reloads the store on
 * entry and exit. A file that cannot be read in full must be copied aside before a write replaces
 * it.
 */
using Xunit;
namespace Hushfire.Engine.Tests.Storage;

public sealed class PreferencesTests : EngineTest
{
    readonly TempDataFolder folder = new();

    public override void Dispose()
    {
        folder.Dispose();
        base.Dispose();
    }

    string PrefsPath => folder.File(Preferences.FileName);

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        Preferences.SetInt("PlayFabAuthType", 3);
        Preferences.SetInt("min", int.MinValue);
        Preferences.SetFloat("volume", 0.1f);
        Preferences.SetFloat("nan", float.NaN);
        Preferences.SetFloat("inf", float.NegativeInfinity);
        Preferences.SetString("name", "Zoë \"the\" \\ sniper \n 저격");
        Preferences.SetString("empty", "");

        // Save is not called first, so the setters alone must have brought the values to disk.
        Preferences.Reload();

        Assert.Equal(3, Preferences.GetInt("PlayFabAuthType"));
        Assert.Equal(int.MinValue, Preferences.GetInt("min"));
        Assert.Equal(0.1f, Preferences.GetFloat("volume"));
        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, Preferences.GetFloat("inf"));
        Assert.Equal("Zoë \"the\" \\ sniper \n 저격", Preferences.GetString("name"));
        Assert.True(Preferences.HasKey("empty"));
        // A stored empty string counts as a value, so the default is not used.
        Assert.Equal("", Preferences.GetString("empty", "default"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_default()
    {
        Preferences.SetString("s", "12");
        Preferences.SetInt("i", 12);

        // Nothing is converted between types: the text "12" is not parsed, and the int 12 is not
        // widened to a float.
        Assert.Equal(7, Preferences.GetInt("s", 7));
        Assert.Equal(1.5f, Preferences.GetFloat("i", 1.5f));
        Assert.Equal("none", Preferences.GetString("i", "none"));
        Assert.Equal(0, Preferences.GetInt("missing"));
        Assert.Equal("", Preferences.GetString("missing"));
        Assert.False(Preferences.HasKey("missing"));
    }

    [Fact]
    public void Setting_a_key_with_another_type_replaces_it_and_deletes_persist()
    {
        Preferences.SetInt("k", 1);
        Preferences.SetString("k", "one");
        Preferences.SetInt("gone", 5);
        Preferences.SetInt("kept", 6);
        Preferences.DeleteKey("gone");
        Preferences.Reload();

        Assert.Equal("one", Preferences.GetString("k"));
        // A key has one type at a time. Had the old int 1 stayed beside the string, this would
        // return 1 instead of -1.
        Assert.Equal(-1, Preferences.GetInt("k", -1));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(6, Preferences.GetInt("kept"));

        Preferences.DeleteAll();
        Preferences.Reload();
        Assert.Equal(0, Preferences.File.Count);
    }

    [Fact]
    public void A_new_data_folder_reads_its_own_file()
    {
        Preferences.SetInt("where", 1);
        // The inner folder switches the data path and reloads, and its Dispose switches back. The
        // 2 written meanwhile must land in the inner file only.
        using (var other = new TempDataFolder())
        {
            Assert.False(Preferences.HasKey("where"));
            Preferences.SetInt("where", 2);
        }
        DataFolder.Path = folder.Path;
        Assert.Equal(1, Preferences.GetInt("where"));
    }

    [Theory]
    [InlineData("{\"int\": {\"a\": 1")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("\"just text\"")]
    [InlineData("{\"string\": {\"a\": \"\\ud800\"}}")]
    [InlineData("{\"string\": {\"\\udc00\": \"x\"}}")]
    public void An_unreadable_file_gives_empty_preferences_and_is_kept_until_the_next_change(string contents)
    {
        File.WriteAllText(PrefsPath, contents);
        var before = File.ReadAllBytes(PrefsPath);

        Assert.Equal(0, Preferences.GetInt("a"));
        Assert.False(Preferences.HasKey("a"));
        // Neither Save without changes nor deleting an absent key may write, or the unreadable
        // contents would be lost without a change to justify it.
        Preferences.Save();
        Preferences.DeleteKey("a");
        Assert.Contains(Logs.Warnings, l => l.Contains(PrefsPath) && l.Contains("unreadable"));
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));

        Preferences.SetInt("a", 4);
        Preferences.Reload();

        Assert.Equal(4, Preferences.GetInt("a"));
        Assert.Equal(before, File.ReadAllBytes(Assert.Single(folder.Aside(Preferences.FileName, "corrupt"))));
        Assert.Contains(Logs.Warnings, l => l.Contains(".corrupt-"));
    }

    [Fact]
    public void Invalid_utf8_in_a_string_makes_the_file_unreadable()
    {
        // 0xC3 opens a two-byte sequence, but 0x28 is not a continuation byte. The file is built
        // from raw bytes because writing a string would encode it correctly.
        File.WriteAllBytes(PrefsPath, [.. "{\"string\": {\"a\": \""u8, 0xC3, 0x28, .. "\"}}"u8]);

        Assert.False(Preferences.HasKey("a"));
        Assert.Contains(Logs.Warnings, l => l.Contains("unreadable"));
    }

    [Fact]
    public void Every_unreadable_file_keeps_its_own_copy()
    {
        File.WriteAllText(PrefsPath, "{first");
        Preferences.Reload();
        Preferences.SetInt("a", 1);
        File.WriteAllText(PrefsPath, "{second");
        // The store is already loaded by now, so without this Reload it would not notice the
        // second file.
        Preferences.Reload();
        Preferences.SetInt("a", 2);

        // Sorted by content rather than by name, so the check does not depend on how the copies
        // are named.
        var copies = folder.Aside(Preferences.FileName, "corrupt").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { "{first", "{second" }, copies);
    }

    [Fact]
    public void A_file_with_ignored_entries_is_copied_before_the_next_write_drops_them()
    {
        const string withIgnored = """{"int": {"a": 1, "b": "x"}, "colour": {"z": 1}}""";
        File.WriteAllText(PrefsPath, withIgnored);
        Preferences.Reload();

        Preferences.SetInt("c", 3);
        // The first SetInt has already rewritten the file without the ignored entries, so this one
        // must not make a second copy. The same goes for the write after the Reload below.
        Preferences.SetInt("c", 4);

        Assert.Equal(withIgnored, File.ReadAllText(Assert.Single(folder.Aside(Preferences.FileName, "ignored"))));
        Assert.Equal((1, 4), (Preferences.GetInt("a"), Preferences.GetInt("c")));
        Preferences.Reload();
        Preferences.SetInt("c", 5);
        Assert.Single(folder.Aside(Preferences.FileName, "ignored"));
    }

    [Fact]
    public void Bad_entries_are_skipped_and_the_rest_is_read()
    {
        File.WriteAllText(PrefsPath, """
            {"int": {"a": 1, "b": "x", "c": 1.5, "d": 99999999999},
             "float": {"f": 2.5, "g": true},
             "string": {"s": "ok", "t": 3},
             "other": {"z": 1}}
            """);

        Assert.Equal(1, Preferences.GetInt("a"));
        Assert.Equal(2.5f, Preferences.GetFloat("f"));
        Assert.Equal("ok", Preferences.GetString("s"));
        // One good entry is left from each known section: a, f and s. In the int section, 1.5 is
        // not whole and 99999999999 exceeds int.MaxValue.
        Assert.Equal(3, Preferences.File.Count);
        foreach (var key in new[] { "\"b\"", "\"c\"", "\"d\"", "\"g\"", "\"t\"", "\"other\"" })
            Assert.Contains(Logs.Warnings, l => l.Contains(key));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_and_is_retried_by_save()
    {
        Preferences.SetInt("a", 1);
        AtomicFile.Replace = (_, _) => throw new IOException("disk full");

        // The failure is logged and not thrown, since a game setting should not stop its caller;
        // the value stays in memory.
        Preferences.SetInt("a", 2);

        Assert.Contains(Logs.Errors, l => l.Contains("disk full"));
        Assert.Equal(2, Preferences.GetInt("a"));
        AtomicFile.Replace = AtomicFile.DefaultReplace;
        Preferences.Save();
        Preferences.Reload();
        // The file still held 1 after the failed write, so reading 2 after the Reload proves that
        // Save wrote again.
        Assert.Equal(2, Preferences.GetInt("a"));
    }
}
