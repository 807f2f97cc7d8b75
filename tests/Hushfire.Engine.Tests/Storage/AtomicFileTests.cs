/*
 * Checks that AtomicFile swaps in new content as a whole: it writes a temporary file beside the
 * target, renames it over the target and then flushes the folder. The tests work on real files in
 * a TempDataFolder and watch the steps in between by assigning the static delegates
 * AtomicFile.Replace and AtomicFile.FlushFolder. Those delegates are shared by the whole process,
 * so a hook must be undone after its test; TempDataFolder.Dispose does that.
 */
using Xunit;
namespace Hushfire.Engine.Tests.Storage;

public sealed class AtomicFileTests : EngineTest
{
    readonly TempDataFolder folder = new();

    public override void Dispose()
    {
        folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Replaces_the_file_and_leaves_no_temporary_file()
    {
        var path = folder.File("a.txt");
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllText(path, "second, longer than the first");
        // The third text is shorter than the 29 characters before it, so writing over the old
        // bytes without truncating would leave a tail and fail the check below.
        AtomicFile.WriteAllText(path, "3rd");

        Assert.Equal("3rd", File.ReadAllText(path));
        Assert.Equal(new[] { "a.txt" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Creates_missing_folders()
    {
        var path = Path.Combine(folder.Path, "x", "y", "b.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_before_the_rename_leaves_the_old_file_as_it_was(bool oldFileExists)
    {
        var path = folder.File("record.data");
        if (oldFileExists) File.WriteAllBytes(path, new byte[] { 9, 8, 7 });
        string? tempSeen = null;
        // A failed assertion inside this hook throws something other than IOException, so the
        // Assert.Throws below fails as well instead of hiding it.
        AtomicFile.Replace = (temp, _) =>
        {
            tempSeen = temp;
            // The new data is complete on disk at this point; the process dies before the rename.
            Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(temp));
            throw new IOException("simulated crash");
        };

        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3, 4 }));

        Assert.NotNull(tempSeen);
        // A rename is atomic only within one file system, so the temporary file has to sit in the
        // target's own folder.
        Assert.Equal(folder.Path, Path.GetDirectoryName(tempSeen));
        if (oldFileExists) Assert.Equal(new byte[] { 9, 8, 7 }, File.ReadAllBytes(path));
        else Assert.False(File.Exists(path));
    }

    [Fact]
    public void The_mode_is_set_from_the_start_and_replaces_a_wider_one()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = folder.File("secret");
        File.WriteAllText(path, "old");
        // 0b110_100_100 is 0644: the owner may read and write, group and others may read.
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        UnixFileMode? tempMode = null;
        AtomicFile.Replace = (temp, target) =>
        {
            tempMode = File.GetUnixFileMode(temp);
            AtomicFile.DefaultReplace(temp, target);
        };

        AtomicFile.WriteAllText(path, "new", UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, tempMode);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void Stale_temporary_files_of_a_killed_write_are_swept_by_the_next_write_of_that_file()
    {
        var path = folder.File("record.data");
        string Temp(string name, string id) => folder.File($".{name}.{id}.tmp");
        File.WriteAllText(Temp("record.data", "killed"), "half");
        // Age and name decide what is swept: this file is five minutes old and goes, while the
        // fresh one below may belong to a write still under way and stays.
        File.SetLastWriteTimeUtc(Temp("record.data", "killed"), DateTime.UtcNow - TimeSpan.FromMinutes(5));
        File.WriteAllText(Temp("record.data", "running"), "under way");
        File.WriteAllText(Temp("other.data", "killed"), "half");
        File.SetLastWriteTimeUtc(Temp("other.data", "killed"), DateTime.UtcNow - TimeSpan.FromMinutes(5));

        AtomicFile.WriteAllText(path, "new");

        Assert.False(File.Exists(Temp("record.data", "killed")));
        Assert.True(File.Exists(Temp("record.data", "running")));
        Assert.True(File.Exists(Temp("other.data", "killed")));
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename()
    {
        var path = folder.File("record.data");
        var steps = new List<string>();
        // Both hooks do the real work first and record it afterwards, so the list shows the order
        // of completed steps.
        AtomicFile.Replace = (temp, target) => { AtomicFile.DefaultReplace(temp, target); steps.Add("rename"); };
        AtomicFile.FlushFolder = f => { AtomicFile.DefaultFlushFolder(f); steps.Add("flush " + f); };

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal(new[] { "rename", "flush " + folder.Path }, steps);
    }

    [Fact]
    public void Aside_names_never_reuse_an_existing_copy()
    {
        var path = folder.File("record.data");
        var first = AtomicFile.AsideName(path, "unreadable");
        // AsideName only picks a name, so the file must exist before the second call for that name
        // to count as taken.
        File.WriteAllText(first, "kept");
        var second = AtomicFile.AsideName(path, "unreadable");

        Assert.NotEqual(first, second);
        Assert.StartsWith(path + ".unreadable-", second);
    }
}
