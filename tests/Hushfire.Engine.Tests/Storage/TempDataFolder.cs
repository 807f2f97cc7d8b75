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

    public void Dispose()
    {
        DataFolder.Path = previous;
        Preferences.Reload();
        ProtectedStore.Reload();
        AtomicFile.Replace = AtomicFile.DefaultReplace;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
