/*
 * Tests ProtectedStore, which keeps secret strings in a JSON file of its own that only the owner
 * may read or write. The tests follow the same pattern as those for Preferences: write through the
 * store or straight to the file, reload, and compare. Two rules are added: the file and its copies
 * must have owner-only permissions, checked outside Windows, and the secret must not appear in a
 * log line, whatever state the file is in.
 */
using Xunit;
namespace Hushfire.Engine.Tests.Storage;

public sealed class ProtectedStoreTests : EngineTest
{
    const string Secret = "7c0ffee5-d00d-4bad-a11e-5ecre7000042";
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly TempDataFolder folder = new();

    public override void Dispose()
    {
        folder.Dispose();
        base.Dispose();
    }

    string StorePath => folder.File(ProtectedStore.FileName);

    /// <summary>
    /// Searches all log lines, not just warnings, and also looks for a six-character piece of the
    /// secret, so that a message quoting only part of it is caught.
    /// </summary>
    void AssertNoSecretLogged() => Assert.DoesNotContain(Logs.Lines, l => l.Contains(Secret) || l.Contains("5ecre7"));

    [Fact]
    public void Secrets_survive_a_reload_in_their_own_owner_only_file()
    {
        Assert.False(ProtectedStore.Has("PlayFabCustomID"));
        Assert.Equal("", ProtectedStore.GetString("PlayFabCustomID"));

        ProtectedStore.SetString("PlayFabCustomID", Secret);
        ProtectedStore.SetString("other", "x");
        ProtectedStore.Delete("other");
        ProtectedStore.Reload();

        Assert.True(ProtectedStore.Has("PlayFabCustomID"));
        Assert.Equal(Secret, ProtectedStore.GetString("PlayFabCustomID"));
        Assert.False(ProtectedStore.Has("other"));
        // Secrets must not end up in the ordinary preferences file; here it is not even created.
        Assert.False(File.Exists(folder.File(Preferences.FileName)));
        if (!OperatingSystem.IsWindows()) Assert.Equal(OwnerOnly, File.GetUnixFileMode(StorePath));
        AssertNoSecretLogged();
    }

    [Fact]
    public void A_file_readable_by_others_is_narrowed_to_the_owner()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(StorePath, $$"""{"PlayFabCustomID": "{{Secret}}"}""");
        File.SetUnixFileMode(StorePath, (UnixFileMode)0b110_100_100);

        // Reading alone has to narrow the mode from 0644 to 0600; no write takes place in this
        // test.
        Assert.Equal(Secret, ProtectedStore.GetString("PlayFabCustomID"));

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(StorePath));
        Assert.Contains(Logs.Warnings, l => l.Contains("owner-only"));
        AssertNoSecretLogged();
    }

    /// <summary>
    /// The secret sits where a parser or a type check could quote it in its message: as a bare
    /// token, inside an array, under a wrong root and in an unterminated string.
    /// </summary>
    [Theory]
    [InlineData($$"""{"PlayFabCustomID": {{Secret}}}""")]
    [InlineData($$"""{"PlayFabCustomID": "{{Secret}}", "n": 5, "m": ["{{Secret}}"]}""")]
    [InlineData($$"""["{{Secret}}"]""")]
    [InlineData($$"""{"PlayFabCustomID": "{{Secret}}""")]
    public void Damaged_files_are_reported_without_their_values(string contents)
    {
        File.WriteAllText(StorePath, contents);

        // The result is not checked, because the cases differ in what can be read; the call is
        // there to load the file and trigger its warnings.
        ProtectedStore.GetString("PlayFabCustomID");
        ProtectedStore.SetString("PlayFabCustomID", Secret);
        ProtectedStore.Reload();

        Assert.Equal(Secret, ProtectedStore.GetString("PlayFabCustomID"));
        Assert.NotEmpty(Logs.Warnings);
        AssertNoSecretLogged();
    }

    [Fact]
    public void An_unreadable_file_is_kept_as_an_owner_only_copy_before_it_is_replaced()
    {
        File.WriteAllText(StorePath, "{broken " + Secret);
        Assert.False(ProtectedStore.Has("PlayFabCustomID"));
        // Loading must leave the broken file untouched; only the SetString below may replace it,
        // after making the copy.
        Assert.Equal("{broken " + Secret, File.ReadAllText(StorePath));

        ProtectedStore.SetString("PlayFabCustomID", "new");

        var copy = Assert.Single(folder.Aside(ProtectedStore.FileName, "corrupt"));
        Assert.Equal("{broken " + Secret, File.ReadAllText(copy));
        if (!OperatingSystem.IsWindows()) Assert.Equal(OwnerOnly, File.GetUnixFileMode(copy));
        AssertNoSecretLogged();
    }

    [Theory]
    [InlineData($$"""{"PlayFabCustomID": "{{Secret}}", "name": "\ud800"}""")]
    [InlineData($$"""{"PlayFabCustomID": "{{Secret}}", "\udc00": "x"}""")]
    public void Invalid_unicode_makes_the_file_unreadable_and_its_entries_are_kept_aside(string contents)
    {
        File.WriteAllText(StorePath, contents);

        Assert.False(ProtectedStore.Has("PlayFabCustomID"));
        ProtectedStore.SetString("other", "x");

        // The copy must match the file exactly, as the new file holds only "other" and the earlier
        // secret survives nowhere else.
        Assert.Equal(contents, File.ReadAllText(Assert.Single(folder.Aside(ProtectedStore.FileName, "corrupt"))));
        Assert.Contains(Logs.Warnings, l => l.Contains("unreadable"));
        AssertNoSecretLogged();
    }
}
