/*
 * Checks how materials store properties, give renderers their own copies, find shaders by name and
 * load from JSON. Lookups of resources and shaders are cached, so a test with files of its own
 * opens a ContentFolder, writes them and only then loads. A missing shader leaves a warning and a
 * material without one, while a malformed material file throws.
 */
using System.Numerics;
using Xunit;

namespace Hushfire.Engine.Tests.Rendering;

public sealed class MaterialTests : EngineTest
{
    [Fact]
    public void PropertiesAreFoundByNameWithFallbacksForMissingOnes()
    {
        // The properties come from the uniform declarations in the source text, and a sampler2D is
        // listed as a texture.
        var shader = Shader.FromSource("Test/Props", null,
            "#version 330\nuniform float _Value;\nuniform vec4 _Tint;\nuniform sampler2D _Mask;\nvoid main(){}\n");
        var m = new Material(shader);
        Assert.True(m.HasProperty("_Value"), "declared uniforms are properties");
        Assert.True(m.HasProperty("_Mask"));
        Assert.False(m.HasProperty("_Nothing"));
        Assert.Equal(ShaderPropertyType.Texture, shader.Properties["_Mask"]);

        // A declared uniform without a value still gives the caller's fallback, so HasProperty
        // being true does not mean that a value was set.
        Assert.Equal(0.25f, m.GetFloat("_Value", 0.25f));
        m.SetFloat("_Value", 3f);
        // The shader declares neither _Count nor _Dir; values are kept by name whether or not the
        // shader knows them.
        m.SetInt("_Count", 7);
        m.SetColor("_Tint", new Color(1, 0.5f, 0, 1));
        m.SetVector("_Dir", new Vector4(1, 2, 3, 4));
        var tex = new Texture2D(2, 2);
        m.SetTexture("_Mask", tex);
        Assert.Equal(3f, m.GetFloat("_Value"));
        Assert.Equal(7, m.GetInt("_Count"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), m.GetColor("_Tint"));
        // A colour can be read back as a vector with the same four components, R to A as X to W.
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), m.GetVector("_Tint"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Dir"));
        Assert.Same(tex, m.GetTexture("_Mask"));
        Assert.True(m.HasProperty("_Dir"), "properties set by code count too");
        // Two different defaults: the main colour starts as white, while an unset colour asked for
        // by name is clear.
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(Color.Clear, m.GetColor("_Unset"));
    }

    [Fact]
    public void CopiesAndRendererInstancesAreIndependentOfTheShared()
    {
        var shared = new Material("Standard") { Name = "Brick", Color = Color.Red };
        shared.SetFloat("_Glossiness", 0.3f);
        var a = Primitives.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material, unlike SharedMaterial, makes a copy for this renderer on first use.
        // Later reads return that same copy, so changes made through it are kept.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Equal("Brick (Instance)", own.Name);
        Assert.Equal(0.3f, own.GetFloat("_Glossiness"));
        own.Color = Color.Blue;
        own.SetFloat("_Glossiness", 0.9f);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(0.3f, shared.GetFloat("_Glossiness"));
        // The first renderer's copy must not touch the second, which still holds the shared
        // material until its own Material is read.
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(own, b.Material);
    }

    [Theory]
    [InlineData("Standard", false, true)]
    [InlineData("Unlit", false, false)]
    [InlineData("Standard/Transparent", true, true)]
    [InlineData("Unlit/Transparent", true, false)]
    [InlineData("Particles/Additive", true, false)]
    public void BuiltinShadersGiveLitUnlitAndTransparentVariants(string name, bool transparent, bool lit)
    {
        var m = new Material(name);
        Assert.NotNull(m.Shader);
        Assert.Equal(transparent, m.IsTransparent);
        Assert.Equal(lit, m.Shader!.IsLit);
        // The queue overrules what the shader says: 2000 makes a transparent material opaque and
        // 3000 makes an opaque one transparent, so each case flips its own starting value.
        m.RenderQueue = transparent ? 2000 : 3000;
        Assert.Equal(!transparent, m.IsTransparent);
    }

    [Fact]
    public void MissingShaderLogsOnceAndLeavesTheMaterialWithoutOne()
    {
        // Two materials and a direct Find ask for the same missing name, yet one warning is
        // expected, so a miss has to be remembered.
        var a = new Material("Filters/NoSuchShader");
        var b = new Material("Filters/NoSuchShader");
        Assert.Null(a.Shader);
        Assert.Null(b.Shader);
        Assert.Null(Shader.Find("Filters/NoSuchShader"));
        Assert.Single(Logs.Warnings, w => w.Contains("Filters/NoSuchShader"));
        // A name that climbs out of the shader folder gives null, as any unknown name does.
        Assert.Null(Shader.Find("../etc/passwd"));
        Assert.Equal(0, a.PassCount);
    }

    [Fact]
    public void MaterialsAndShadersLoadFromContent()
    {
        using var content = new ContentFolder();
        // The blend line is a comment to GLSL but not to the loader: it is what makes IsAdditive
        // true below.
        content.Write("shaders/Filters/Glow.fs", "#version 330\n// blend: additive\nuniform float _Strength;\nvoid main(){}\n");
        // One file holds both stages, divided by the VERTEX and FRAGMENT symbols; this is what
        // CombinedSource reports.
        content.Write("shaders/Both.glsl", "#version 330\n#ifdef VERTEX\nvoid main(){}\n#endif\n#ifdef FRAGMENT\nuniform vec4 _Tint;\nvoid main(){}\n#endif\n");
        content.Write("resources/Materials/Glow.mat.json",
            """{"shader":"Filters/Glow","color":[0,1,0,0.5],"renderQueue":3100,"floats":{"_Strength":2.5},"colors":{"_Edge":"#FF000080"},"vectors":{"_Dir":[0,1,0,0]},"keywords":["SOFT"]}""");
        content.Write("resources/Materials/Bad.mat.json", """{"shader":"Standard","colour":[1,0,0]}""");

        // The path leaves out the resources folder and the .mat.json ending, and its last part
        // becomes the material's name.
        var m = Resources.Load<Material>("Materials/Glow")!;
        Assert.Equal("Glow", m.Name);
        Assert.Equal("Filters/Glow", m.Shader!.Name);
        Assert.True(m.Shader.IsAdditive);
        Assert.True(m.HasProperty("_Strength"));
        Assert.Equal(new Color(0, 1, 0, 0.5f), m.Color);
        Assert.Equal(3100, m.RenderQueue);
        Assert.Equal(2.5f, m.GetFloat("_Strength"));
        // Hex colours are read as red, green, blue, alpha: in #FF000080 the red FF gives 1 and the
        // alpha 80 is 128 of 255, about 0.502.
        Assert.Equal(1f, m.GetColor("_Edge").R);
        Assert.Equal(128 / 255f, m.GetColor("_Edge").A, 3);
        Assert.Equal(new Vector4(0, 1, 0, 0), m.GetVector("_Dir"));
        Assert.True(m.IsKeywordEnabled("SOFT"));

        var both = Shader.Find("Both")!;
        Assert.True(both.CombinedSource);
        Assert.True(both.HasProperty("_Tint"));

        // the loader is strict: a misspelt field is an error naming the file
        var e = Assert.Throws<ContentException>(() => Resources.Load<Material>("Materials/Bad"));
        Assert.Contains("Bad.mat.json", e.Message);
        Assert.Contains("colour", e.Message);
    }

    [Fact]
    public void RenderersTakeMaterialsFromContentByPathOrInline()
    {
        using var content = new ContentFolder();
        content.Write("resources/Materials/Red.mat.json", """{"shader":"Unlit","color":[1,0,0,1]}""");
        // An entry in the materials list is either a string, taken as a resource path, or an
        // object that defines a material on the spot.
        var go = ContentLoader.LoadTemplate("t.prefab.json",
            """{"name":"Box","components":[{"type":"MeshFilter","Primitive":"Cube"},{"type":"MeshRenderer","materials":["Materials/Red",{"shader":"Standard/Transparent","color":[0,0,1,0.5]}]}]}""");
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Equal(2, r.SharedMaterials.Length);
        // The same object, not an equal one: the path goes through the resource cache, so a change
        // to this material reaches every renderer that names it.
        Assert.Same(Resources.Load<Material>("Materials/Red"), r.SharedMaterials[0]);
        Assert.True(r.SharedMaterials[1]!.IsTransparent);

        // clones share the asset materials and keep them
        var clone = EngineObject.Instantiate(go);
        Assert.Same(r.SharedMaterials[0], clone.GetComponent<MeshRenderer>()!.SharedMaterials[0]);
    }
}
