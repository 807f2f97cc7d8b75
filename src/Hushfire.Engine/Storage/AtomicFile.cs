using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Hushfire.Engine;

/// <summary>
/// Writes a file so that a reader sees either the old contents or the new, never a torn mix: the data
/// goes to a temporary file in the same folder, is flushed to disk, and the temporary file is renamed
/// over the old one, and the folder is flushed so the rename itself survives a power loss.
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The last step: moves the finished temporary file over the target. Tests replace it to act out a
    /// crash between the write and the rename.
    /// </summary>
    public static Action<string, string> Replace { get; set; } = DefaultReplace;

    public static void DefaultReplace(string tempPath, string path) => File.Move(tempPath, path, overwrite: true);

    /// <summary>After the rename: flushes the folder's entries. Tests replace it to see it happen.</summary>
    public static Action<string> FlushFolder { get; set; } = DefaultFlushFolder;

    public static void WriteAllText(string path, string text, UnixFileMode? mode = null)
        => WriteAllBytes(path, Utf8NoBom.GetBytes(text), mode);

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="data"/>. <paramref name="mode"/>
    /// sets the permissions the new file is created with on Unix (the temporary file has them from the
    /// start, so the data is never readable more widely). Throws on I/O failure; the old file stays.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, UnixFileMode? mode = null)
    {
        path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        SweepStaleTemps(path);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            Replace(temp, path);
            FlushFolder(folder);
        }
        finally
        {
            if (File.Exists(temp))
            {
                try { File.Delete(temp); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>A temporary file this old is left from a write that was killed, not one under way.</summary>
    public static readonly TimeSpan StaleAge = TimeSpan.FromMinutes(1);

    // Removes the temporary files earlier writes of this file left behind when they were killed.
    static void SweepStaleTemps(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) return;
        var cutoff = DateTime.UtcNow - StaleAge;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder, $".{Path.GetFileName(path)}.*.tmp"))
            {
                try
                {
                    if (File.GetLastWriteTimeUtc(temp) < cutoff) File.Delete(temp);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int OpenFolder([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    /// <summary>Flushes a folder's entries to disk (Unix; elsewhere the rename is durable on its own).</summary>
    public static void DefaultFlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = OpenFolder(folder, 0);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// A name beside <paramref name="path"/> for a copy kept aside (".unreadable-20261229T181500Z"),
    /// never one that exists, so no earlier copy is overwritten.
    /// </summary>
    public static string AsideName(string path, string label)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = $"{path}.{label}-{stamp}";
        for (int n = 2; File.Exists(name); n++) name = $"{path}.{label}-{stamp}-{n}";
        return name;
    }
}
