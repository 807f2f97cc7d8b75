using System.Text;

namespace Hushfire.Engine;

/// <summary>
/// Writes a file so that a reader sees either the old contents or the new, never a torn mix: the data
/// goes to a temporary file in the same folder, is flushed to disk, and the temporary file is renamed
/// over the old one.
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
}
