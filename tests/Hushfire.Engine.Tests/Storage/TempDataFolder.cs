namespace Hushfire.Engine.Tests.Storage;

/// <summary>Points the data folder at a fresh temporary folder for one test and removes it afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    readonly string previous;
    public string Path { get; }

    public TempDataFolder()
    {
        previous = DataFolder.Path;
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hushfire-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        DataFolder.Path = Path;
        Preferences.Reload();
        ProtectedStore.Reload();
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The copies kept beside a file under a label (".corrupt-20261229T181500Z"), in name order.</summary>
    public string[] Aside(string name, string label) =>
        Directory.GetFiles(Path, $"{name}.{label}-*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        DataFolder.Path = previous;
        Preferences.Reload();
        ProtectedStore.Reload();
        AtomicFile.Replace = AtomicFile.DefaultReplace;
        AtomicFile.FlushFolder = AtomicFile.DefaultFlushFolder;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
