namespace Hushfire.Engine;

/// <summary>The folder that keeps the player's files: $XDG_DATA_HOME/Hushfire unless overridden.</summary>
public static class DataFolder
{
    static string? path;

    public static string Path
    {
        get => path ??= DefaultPath();
        set => path = System.IO.Path.GetFullPath(value);
    }

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(xdg, "Hushfire");
    }

    /// <summary>
    /// Makes sure the folder exists and takes files; false with the reason (it is a file, it cannot be
    /// made, it cannot be written) when it cannot serve as the data folder.
    /// </summary>
    public static bool TryEnsure(out string problem)
    {
        problem = "";
        var folder = Path;
        try
        {
            if (File.Exists(folder)) { problem = "it is a file, not a folder"; return false; }
            Directory.CreateDirectory(folder);
            var probe = System.IO.Path.Combine(folder, $".probe.{Guid.NewGuid():N}.tmp");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e is UnauthorizedAccessException ? $"no permission to write there ({e.Message.TrimEnd('.')})" : e.Message;
            return false;
        }
    }

    /// <summary>Makes sure the folder exists and returns it.</summary>
    public static string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }
}
