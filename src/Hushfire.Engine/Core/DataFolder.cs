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

    /// <summary>Makes sure the folder exists and returns it.</summary>
    public static string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }
}
