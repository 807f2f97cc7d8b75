/*
 * Points the static Content.Root at a fresh temporary directory until Dispose puts the earlier
 * root back. Both switches clear the resource and shader caches, or entries loaded under one root
 * would answer under the other. Nested instances must be disposed in reverse order.
 */
namespace Hushfire.Engine.Tests.Rendering;

/// <summary>A throw-away content folder that stands in for the real one while alive.</summary>
public sealed class ContentFolder : IDisposable
{
    readonly string previous;
    public string Root { get; }

    public ContentFolder()
    {
        previous = Content.Root;
        Root = Path.Combine(Path.GetTempPath(), "hushfire-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "resources"));
        Directory.CreateDirectory(Path.Combine(Root, "shaders"));
        Content.Root = Root;
        Resources.ClearCache();
        Shader.ClearCache();
    }

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        Content.Root = previous;
        Resources.ClearCache();
        Shader.ClearCache();
        // An IOException, as from a file still open, leaves the directory behind instead of
        // failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
