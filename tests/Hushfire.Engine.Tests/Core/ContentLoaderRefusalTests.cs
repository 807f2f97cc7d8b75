/*
 * Feeds malformed scenes, templates and resource paths to the content code and checks how each is
 * turned down. The loader reports bad content as a ContentException carrying the file and the JSON
 * path, while resource and scene requests by name log an error instead of throwing. Probe wraps a
 * few fields in a one-object scene around LoaderProbe, and Refused loads such text and returns the
 * exception. Tests that need real files write them into a ContentFolder first. A few valid inputs
 * run beside the bad ones, so that the checks do not grow too strict.
 */
using Hushfire.Engine;
using Hushfire.Engine.Tests.Rendering;
using Xunit;

namespace Hushfire.Engine.Tests.Core;

public enum ProbeMode { Walk = 0, Run = 1 }

/// <summary>A component whose fields and setter cover the value checks of the loader.</summary>
public sealed class LoaderProbe : Behaviour
{
    public ProbeMode mode;
    public HideFlags flags;
    public float speed;
    public double weight;
    public System.Numerics.Vector3 offset;
    public string label = "";
    int count;

    [Serialized]
    public int Count
    {
        get => count;
        // Throws an ordinary .NET exception, which the loader has to turn into a ContentException
        // that keeps this message and adds the path of the field.
        set => count = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a count is never negative");
    }
}

/// <summary>Bad content the loader must refuse with its own error, never another exception.</summary>
public class ContentLoaderRefusalTests : EngineTest
{
    /// <summary>
    /// Assert.Throws wants this exact type, so any other exception escaping the loader fails the
    /// test.
    /// </summary>
    static ContentException Refused(string json) =>
        Assert.Throws<ContentException>(() => ContentLoader.LoadSceneObjects("t.scene.json", json));

    /// <summary>
    /// The fields are spliced in after "type", so they must be JSON members without outer braces.
    /// Their paths start with $.objects[0].components[0], and the first of them is member 1.
    /// </summary>
    static string Probe(string fields) => $$"""{"objects":[{"name":"A","components":[{"type":"LoaderProbe",{{fields}}}]}]}""";

    /// <summary>
    /// The numbers sit just past their types: 1e39 overflows a float, whose largest value is about
    /// 3.4e38, while a double needs 1e400. A lone surrogate in a member name leaves nothing
    /// printable to put in the path, so the path gives its index: "type" is member 0, the broken
    /// name member 1.
    /// </summary>
    [Theory]
    [InlineData("\"mode\":7", "$.objects[0].components[0].mode", "7 is not a ProbeMode")]
    [InlineData("\"mode\":-1", "$.objects[0].components[0].mode", "-1 is not a ProbeMode")]
    [InlineData("\"flags\":8", "$.objects[0].components[0].flags", "8 is not a HideFlags")]
    [InlineData("\"Count\":-3", "$.objects[0].components[0].Count", "a count is never negative")]
    [InlineData("\"speed\":1e39", "$.objects[0].components[0].speed", "expected a finite number")]
    [InlineData("\"weight\":1e400", "$.objects[0].components[0].weight", "expected a finite number")]
    [InlineData("\"offset\":[0,-1e39,0]", "$.objects[0].components[0].offset", "expected a finite number")]
    [InlineData("\"label\":\"\\ud800\"", "$.objects[0].components[0].label", "not valid Unicode")]
    [InlineData("\"\\udc00x\":1", "$.objects[0].components[0].<name of member 1>", "not valid Unicode")]
    public void BadValuesAreTheLoadersError(string fields, string path, string message)
    {
        var e = Refused(Probe(fields));
        Assert.Equal("t.scene.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("""{"objects":[{"name":"A","scale":1e39}]}""", "$.objects[0].scale")]
    [InlineData("""{"objects":[{"name":"A","position":[1e39,0,0]}]}""", "$.objects[0].position")]
    public void NonFiniteObjectFieldsAreRefused(string json, string path) => Assert.Equal(path, Refused(json).JsonPath);

    [Fact]
    public void DefinedEnumValuesAndFlagCombinationsStillLoad()
    {
        // The accepted side of the same limits: a defined enum value, a combination of flags, and
        // a float just under the maximum.
        var roots = ContentLoader.LoadSceneObjects("t.scene.json", Probe("\"mode\":1,\"flags\":3,\"Count\":4,\"speed\":3.4e38"));
        var probe = roots[0].GetComponent<LoaderProbe>()!;
        Assert.Equal((ProbeMode.Run, HideFlags.HideAndDontSave, 4, 3.4e38f), (probe.mode, probe.flags, probe.Count, probe.speed));
    }

    public enum FileText { Plain, ByteOrderMark, LoneSurrogateEscape, EscapedPair, NotUtf8, CutShort }

    /// <summary>Scene and template files are read from disk as bytes: the same refusals, by file and path.</summary>
    [Theory]
    [InlineData(FileText.Plain, null)]
    [InlineData(FileText.ByteOrderMark, null)]
    [InlineData(FileText.EscapedPair, null)]
    [InlineData(FileText.LoneSurrogateEscape, "$.objects[0].components[0].label")]
    [InlineData(FileText.NotUtf8, "$")]
    [InlineData(FileText.CutShort, "line 1")]
    public void SceneAndTemplateFilesOnDiskLoadOrAreRefusedByPath(FileText text, string? refusedAt)
    {
        using var content = new ContentFolder();
        // The doubled backslashes write JSON escapes, so a lone surrogate is plain ASCII on disk
        // and shows up only when the string is decoded. The escaped pair must decode to one
        // character and sit beside a raw accented letter.
        var label = text switch
        {
            FileText.LoneSurrogateEscape => "\\ud800",
            FileText.EscapedPair => "\\ud83d\\ude00 caf\u00e9",
            _ => "caf\u00e9",
        };
        var field = $"\"label\":\"{label}\"";
        // Damages the encoded bytes, since a string could not hold these cases. GetBytes writes no
        // byte order mark, so it is put in front by hand; 0xFF occurs nowhere in valid UTF-8, so
        // it breaks the text wherever the middle falls; losing three bytes removes closing
        // brackets.
        byte[] Bytes(string json)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(json);
            if (text == FileText.ByteOrderMark) bytes = [0xEF, 0xBB, 0xBF, .. bytes];
            if (text == FileText.NotUtf8) bytes[bytes.Length / 2] = 0xFF;
            if (text == FileText.CutShort) bytes = bytes[..(bytes.Length - 3)];
            return bytes;
        }
        // WriteAllBytes creates no folders, so Write puts an empty file there first and the raw
        // bytes then replace it.
        content.Write("scenes/Disk.scene.json", "");
        File.WriteAllBytes(Path.Combine(content.Root, "scenes/Disk.scene.json"), Bytes(Probe(field)));
        // the same object as a template file
        content.Write("resources/Prefabs/Disk.prefab.json", "");
        File.WriteAllBytes(Path.Combine(content.Root, "resources/Prefabs/Disk.prefab.json"),
            Bytes($$"""{"name":"A","components":[{"type":"LoaderProbe",{{field}}}]}"""));

        if (refusedAt is null)
        {
            var scene = new Scene("Disk");
            Assert.True(Content.BuildScene("Disk", scene));
            var probe = scene.Roots.Single().GetComponent<LoaderProbe>()!;
            Assert.Equal(text == FileText.EscapedPair ? "\U0001F600 caf\u00e9" : "caf\u00e9", probe.label);
            Assert.Equal(probe.label, Resources.LoadTemplate("Prefabs/Disk")!.GetComponent<LoaderProbe>()!.label);
        }
        else
        {
            var e = Assert.Throws<ContentException>(() => Content.BuildScene("Disk", new Scene("Disk")));
            // The reported name contains the content folder's own name, which is cut out to leave
            // a fixed path. Text that ends too early is located by line, not by JSON path.
            Assert.Equal(("scenes/Disk.scene.json", refusedAt), (e.File.Replace(Path.GetFileName(content.Root) + "/", ""), e.JsonPath));
            Assert.EndsWith("Prefabs/Disk.prefab.json", Assert.Throws<ContentException>(() => Resources.LoadTemplate("Prefabs/Disk")).File);
        }
    }

    [Theory]
    [InlineData("Self", "'Prefabs/Self' -> 'Prefabs/Self'")]
    [InlineData("Ping", "'Prefabs/Ping' -> 'Prefabs/Pong' -> 'Prefabs/Ping'")]
    [InlineData("Ref", "'Prefabs/Ref' -> 'Prefabs/Ref'")]
    public void TemplatesThatUseThemselvesAreRefusedByName(string first, string chain)
    {
        // The loop closes in three ways: a template that is its own child, two that contain each
        // other, and one named by a "res:" reference in a component field. The chain in the
        // message begins and ends with the same name.
        using var content = new ContentFolder();
        content.Write("resources/Prefabs/Self.prefab.json", """{"name":"Self","children":[{"template":"Prefabs/Self"}]}""");
        content.Write("resources/Prefabs/Ping.prefab.json", """{"name":"Ping","children":[{"template":"Prefabs/Pong"}]}""");
        content.Write("resources/Prefabs/Pong.prefab.json", """{"name":"Pong","children":[{"template":"Prefabs/Ping"}]}""");
        content.Write("resources/Prefabs/Ref.prefab.json", """{"name":"Ref","components":[{"type":"LifecycleProbe","target":"res:Prefabs/Ref"}]}""");
        var e = Assert.Throws<ContentException>(() => Resources.LoadTemplate("Prefabs/" + first));
        Assert.Contains("uses itself: " + chain, e.Message);
        // The record of templates in progress has to be unwound even though the load threw.
        Assert.Empty(Resources.TemplatesLoading);
    }

    [Theory]
    [InlineData("Prefabs/A\0B")]
    [InlineData("Prefabs/\u0001")]
    [InlineData("Prefabs/*")]
    [InlineData("Prefabs/A?")]
    [InlineData("Prefabs/A|B")]
    [InlineData("C:Prefabs")]
    public void ResourcePathsWithInvalidCharactersAreRefused(string path)
    {
        // A bad path asked for from code gives null and a logged error, not an exception.
        Assert.Null(Resources.Load(path, typeof(TextAsset)));
        Assert.Null(Resources.LoadTemplate(path));
        Assert.Contains(Logs.Errors, l => l.Contains("refused"));
    }

    [Fact]
    public void TemplateWithAnInvalidPathIsTheLoadersError()
    {
        // The escape is valid JSON and becomes a NUL only once decoded. Coming from content, the
        // bad path is an exception with a place in the file, unlike the same path passed to
        // Resources.
        var e = Refused("{\"objects\":[{\"template\":\"Prefabs/A\\u0000\"}]}");
        Assert.Equal("$.objects[0].template", e.JsonPath);
    }

    [Theory]
    [InlineData("Nope", "Scene file not found")]
    [InlineData("No\0pe", "refused")]
    [InlineData("../scenes/Other", "refused")]
    public void AMissingOrRefusedSceneIsNotLoggedAsLoaded(string name, string reason)
    {
        // The last name leads out of the scene folder and back in, and is refused for its form.
        Host.LoadScene(name);
        Assert.Contains(Logs.Errors, l => l.Contains(reason));
        Assert.DoesNotContain(Logs.Lines, l => l.Contains("loaded."));
    }
}
