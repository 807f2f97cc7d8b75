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
        AtomicFile.Replace = (temp, _) =>
        {
            tempSeen = temp;
            // The new data is complete on disk at this point; the process dies before the rename.
            Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(temp));
            throw new IOException("simulated crash");
        };

        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3, 4 }));

        Assert.NotNull(tempSeen);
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
}
