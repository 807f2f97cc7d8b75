namespace Hushfire.Engine;

/// <summary>
/// The game's stored preferences: "prefs.json" in the data folder (see <see cref="PreferenceFile"/>).
/// The file is opened on first use and again whenever the data folder changes.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    static readonly object sync = new();
    static PreferenceFile? current;

    // Changes are written as they are made; a write that failed gets one more try on the way out.
    static Preferences() => Runtime.Quitting += () => current?.Save();

    /// <summary>The file behind the preferences for the current data folder.</summary>
    public static PreferenceFile File
    {
        get
        {
            lock (sync)
            {
                var path = System.IO.Path.Combine(DataFolder.Path, FileName);
                if (current is null || current.Path != path) current = new PreferenceFile(path);
                return current;
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => File.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => File.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => File.GetString(key, defaultValue);
    public static bool HasKey(string key) => File.HasKey(key);
    public static void SetInt(string key, int value) => File.SetInt(key, value);
    public static void SetFloat(string key, float value) => File.SetFloat(key, value);
    public static void SetString(string key, string value) => File.SetString(key, value);
    public static void DeleteKey(string key) => File.DeleteKey(key);
    public static void DeleteAll() => File.DeleteAll();
    public static void Save() => File.Save();

    /// <summary>Forgets the values in memory; the next call reads the file again.</summary>
    public static void Reload()
    {
        lock (sync) current = null;
    }
}
