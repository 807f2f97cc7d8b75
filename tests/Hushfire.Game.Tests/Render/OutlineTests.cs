/*
 * Checks the mesh outline, the highlight and the image-based outline features. The mesh tests
 * build boxes, add a component and look at the materials it appends to the renderers, at the
 * values written to them after a step, and at the smoothed normals stored in the mesh. The last
 * test instead sends a camera through the render pipeline with a recording backend and checks the
 * blits.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Render;

public sealed class OutlineTests : GameTest
{
    /// <summary>
    /// Gives the box exactly one material, which the later counts rely on: 3 with an outline, 2
    /// with a highlight, 1 again when either is disabled. Passing a mesh lets several boxes share
    /// it.
    /// </summary>
    static GameObject Box(string name = "Box", Mesh? mesh = null)
    {
        var go = new GameObject(name);
        var filter = go.AddComponent<MeshFilter>();
        if (mesh != null) filter.Mesh = mesh;
        else filter.Primitive = PrimitiveType.Cube;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard");
        return go;
    }

    /// <summary>
    /// Of the five modes only SilhouetteOnly writes a width of 0, although OutlineWidth is 7 in all
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(OutlineRenderer.Mode.OutlineAll, 8f, 8f, 7f)]
    [InlineData(OutlineRenderer.Mode.OutlineVisible, 8f, 4f, 7f)]
    [InlineData(OutlineRenderer.Mode.OutlineHidden, 8f, 5f, 7f)]
    [InlineData(OutlineRenderer.Mode.OutlineAndSilhouette, 4f, 8f, 7f)]
    [InlineData(OutlineRenderer.Mode.SilhouetteOnly, 4f, 5f, 0f)]
    public void EachModeSetsTheDepthTestsAndTheWidth(OutlineRenderer.Mode mode, float mask, float fill, float width)
    {
        var outline = Box().AddComponent<OutlineRenderer>();
        outline.OutlineMode = mode;
        outline.OutlineWidth = 7f;
        outline.OutlineColor = new Color(0, 1, 0, 1);
        // The materials are read after a step, once the component has had a frame to pass its
        // settings on.
        Host.Step();
        Assert.Equal("OutlineMask (Instance)", outline.MaskMaterial!.Name);
        Assert.Equal("OutlineFill (Instance)", outline.FillMaterial!.Name);
        Assert.Equal((mask, fill, width), (outline.MaskMaterial.GetFloat("_ZTest"), outline.FillMaterial.GetFloat("_ZTest"), outline.FillMaterial.GetFloat("_OutlineWidth")));
        Assert.Equal(new Color(0, 1, 0, 1), outline.FillMaterial.GetColor("_OutlineColor"));

        // another mode brings the width back
        outline.OutlineMode = mode == OutlineRenderer.Mode.OutlineAll ? OutlineRenderer.Mode.SilhouetteOnly : OutlineRenderer.Mode.OutlineAll;
        Host.Step();
        // The OutlineAll row ends on SilhouetteOnly and drops to 0. The others end on OutlineAll
        // with 7, and for the SilhouetteOnly row that means the width set at the start outlived a
        // mode that does not use it.
        Assert.Equal(mode == OutlineRenderer.Mode.OutlineAll ? 0f : 7f, outline.FillMaterial.GetFloat("_OutlineWidth"));
    }

    /// <summary>
    /// Speed 4 moves the alpha by 4 * 0.05 = 0.2 a step, up to 1, down to 0 and up again, starting
    /// from 0 and not from the given 0.3. Speed 0 holds it at 1, so the given alpha is ignored
    /// there too.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.3f, new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0f, 0.2f })]
    [InlineData(0f, 0.3f, new[] { 1f, 1f, 1f })]
    public void ThePulseStepsTheAlphaEveryTwentiethOfASecond(float speed, float givenAlpha, float[] alphas)
    {
        // One frame is as long as one pulse step, so each Host.Step shows one new alpha.
        Host.FrameSeconds = 0.05;
        var outline = Box().AddComponent<OutlineRenderer>();
        outline.OutlineAnimationSpeed = speed;
        outline.OutlineColor = new Color(1, 0, 0, givenAlpha);
        var seen = new List<float>();
        for (int i = 0; i < alphas.Length; i++)
        {
            Host.Step();
            // Adding 0.2 over and over drifts in floating point; rounding to three places makes
            // the exact comparison possible.
            seen.Add(MathF.Round(outline.FillMaterial!.GetColor("_OutlineColor").A, 3));
        }
        Assert.Equal(alphas, seen);
    }

    [Fact]
    public void TheCopiesRideOnEveryRendererWhileEnabledAndTheNormalsAreSmoothedOncePerMesh()
    {
        var root = Box("Root");
        var child = Box("Child");
        // The child has to be attached before the outline is added, as its renderers are counted
        // right afterwards.
        child.Transform.SetParent(root.Transform);
        var cube = root.GetComponent<MeshFilter>()!.Mesh!;
        var outline = root.AddComponent<OutlineRenderer>();
        Assert.Equal(2, outline.Renderers.Count);
        // Order matters here: the object's own material stays first, followed by the mask and then
        // the fill.
        foreach (var r in outline.Renderers)
            Assert.Equal(new[] { "Standard", "Outline/Mask", "Outline/Fill" }, r.SharedMaterials.Select(m => m!.ShaderName));
        Assert.True(OutlineRenderer.IsRegistered(cube));
        // The smoothed normals sit in UV channel 3, one for each vertex, which leaves the mesh's
        // lighting normals alone.
        Assert.Equal(cube.VertexCount, cube.GetUVs(3)!.Length);

        // No step is taken between the switches, so the materials must come and go directly with
        // Enabled.
        outline.Enabled = false;
        Assert.All(outline.Renderers, r => Assert.Single(r.SharedMaterials));
        outline.Enabled = true;
        Assert.All(outline.Renderers, r => Assert.Equal(3, r.SharedMaterials.Length));

        // a second outline on the same mesh leaves the stored normals alone
        int version = cube.Version;
        Box("Other").AddComponent<OutlineRenderer>();
        Assert.Equal(version, cube.Version);
    }

    /// <summary>A unit cube whose eight corners are each split into three vertices, one per face.</summary>
    static Mesh SplitCube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            foreach (float side in new[] { -1f, 1f })
            {
                var n = axis * side;
                // The three low bits of i choose the sign of x, y and z; i = 5 gives (0.5, -0.5,
                // 0.5).
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                    // The dot product is 0.5 or -0.5, never 0, so each of the six faces keeps
                    // exactly its four corners: 24 vertices, to which the three below are added.
                    if (Vector3.Dot(corner, n) <= 0) continue;
                    vertices.Add(corner);
                    normals.Add(n);
                }
            }
        // a lone vertex keeps its normal; two opposite normals at one point cancel out
        vertices.Add(new Vector3(3, 0, 0)); normals.Add(Vector3.UnitY);
        vertices.Add(new Vector3(4, 0, 0)); normals.Add(Vector3.UnitX);
        vertices.Add(new Vector3(4, 0, 0)); normals.Add(-Vector3.UnitX);
        // One triangle is enough, because the expected normals follow from positions and vertex
        // normals alone.
        return new Mesh { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Triangles = new[] { 0, 1, 2 } };
    }

    [Fact]
    public void SplitCornersShareOneAveragedNormal()
    {
        var mesh = SplitCube();
        Assert.Equal(27, mesh.VertexCount);
        var smooth = OutlineRenderer.SmoothNormals(mesh);
        for (int i = 0; i < 24; i++)
        {
            var c = mesh.Vertices[i];
            // The three face normals meeting at a corner add up to the signs of its coordinates,
            // so the corner (0.5, 0.5, 0.5) gets about 0.577 on each axis.
            var expected = Vector3.Normalize(new Vector3(MathF.Sign(c.X), MathF.Sign(c.Y), MathF.Sign(c.Z)));
            Assert.True(Vector3.Distance(expected, smooth[i]) < 1e-5f, $"vertex {i} at {c}: {smooth[i]}");
        }
        Assert.Equal(Vector3.UnitY, smooth[24]);
        // Opposite normals sum to zero, and normalising that by plain division would give NaN; the
        // result has to stay zero.
        Assert.Equal(Vector3.Zero, smooth[25]);
        Assert.Equal(Vector3.Zero, smooth[26]);
        // the mesh's own normals are not touched
        Assert.Equal(Vector3.UnitX, mesh.Normals[25]);
    }

    [Fact]
    public void BakedNormalsAreStoredOncePerMeshAndClearedWhenBakingIsOff()
    {
        var root = Box("Root", SplitCube());
        // Root and child use the same mesh object, so baking both must leave a single key.
        Box("Child", root.GetComponent<MeshFilter>()!.Mesh).Transform.SetParent(root.Transform);
        var outline = root.AddComponent<OutlineRenderer>();
        outline.precomputeOutline = true;
        outline.Bake();
        Assert.Single(outline.BakeKeys);
        outline.precomputeOutline = false;
        outline.Bake();
        Assert.Empty(outline.BakeKeys);
    }

    [Fact]
    public void TheHighlightAddsItsTintedCopyWhileEnabled()
    {
        var box = Box();
        var highlight = box.AddComponent<HighlightRenderer>();
        highlight.Color = new Color(1, 0.5f, 0, 1);
        highlight.Power = 4f;
        Host.Step();
        var r = box.GetComponent<MeshRenderer>()!;
        // Index 1 is the place right after the box's own material.
        Assert.Same(highlight.Material, r.SharedMaterials[1]);
        Assert.Equal((new Color(1, 0.5f, 0, 1), 4f), (highlight.Material!.GetColor("Color_D3B0C42"), highlight.Material.GetFloat("Vector1_C7CD8EDA")));
        highlight.Enabled = false;
        Assert.Single(r.SharedMaterials);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOutlinePassWithoutItsMaterialWarnsEveryFrameAndQueuesNothing(bool edgeDetect)
    {
        MaterialImageFeature feature = edgeDetect ? new EdgeDetectFeature() : new OutlineFeature();
        feature.Create();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var recorder = new RecordingRenderBackend();
        // The pipeline's feature list is static, so the finally block has to take the feature out
        // again or it would run in later tests as well.
        RenderPipeline.AddFeature(feature);
        try
        {
            RenderPipeline.RunCamera(cam, recorder);
            RenderPipeline.RunCamera(cam, recorder);
            Assert.Equal(2, Logs.Warnings.Count(w => w == "Missing Outline Material"));
            Assert.Empty(recorder.Blits);

            var material = new Material("Unlit");
            // The settings belong to the two concrete features and not to their shared base type,
            // hence the cast on both sides.
            if (feature is EdgeDetectFeature e) e.settings.outlineMaterial = material;
            else ((OutlineFeature)feature).settings.outlineMaterial = material;
            RenderPipeline.RunCamera(cam, recorder);
            Assert.Equal(edgeDetect ? "_OutlinePass" : "Outline Pass", feature.ImagePass!.ProfilerTag);
            Assert.Equal(RenderPassEvent.AfterTransparents, feature.ImagePass.Event);
            // The recorder is never cleared in this test, so a single target also shows that the
            // two frames without a material took none.
            var temp = Assert.Single(recorder.Allocated);
            Assert.Equal(FilterMode.Point, temp.FilterMode);
            // The reverse of the filter passes: the material is applied on the way into the
            // temporary, and the way back is a plain copy.
            Assert.Collection(recorder.Blits,
                b => Assert.Equal((RenderTargetKind.CameraColor, temp, material), (b.Source.Kind, b.Destination, b.Material)),
                b => Assert.Equal((temp, RenderTargetKind.CameraColor, (Material?)null), (b.Source, b.Destination.Kind, b.Material)));
            // Matches the one target allocated, so nothing is left held after the frame.
            Assert.Equal(1, recorder.ReleasedCount);
        }
        finally { RenderPipeline.RemoveFeature(feature); }
    }
}
