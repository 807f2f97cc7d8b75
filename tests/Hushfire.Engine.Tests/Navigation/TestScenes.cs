/*
 * Loads a scene from a file in the output folder by swapping in a scene builder of its own for the
 * length of one load.
 */
using Hushfire.Engine;

namespace Hushfire.Engine.Tests.Navigation;

/// <summary>Loads scene files that live beside the tests (copied to the output folder).</summary>
internal static class TestScenes
{
    public static void Load(HeadlessHost host, string relativePath)
    {
        var file = Path.Combine(AppContext.BaseDirectory, relativePath);
        SceneManager.SceneBuilder = (_, scene) =>
        {
            foreach (var root in ContentLoader.LoadSceneObjects(relativePath, File.ReadAllText(file)))
                root.AttachToScene(scene);
            return true;
        };
        // Stripping twice removes a double extension: Yard.scene.json becomes Yard.
        host.LoadScene(Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(file)));
        // The builder is static, so later loads would still read this file unless it is put back.
        SceneManager.SceneBuilder = Content.BuildScene;
    }
}
