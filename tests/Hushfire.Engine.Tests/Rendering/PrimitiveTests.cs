/*
 * Checks the geometry of the built-in shapes and the ways a mesh reaches an object: by primitive
 * type, by name in content, and from an OBJ file. One table of shapes feeds both geometry tests,
 * which look at size, normals, winding and closed edges. The OBJ tests write temporary files, and
 * the one that redirects the static content root has to restore it and clear the resource cache
 * afterwards.
 */
using System.Numerics;
using Xunit;

namespace Hushfire.Engine.Tests.Rendering;

public sealed class PrimitiveTests : EngineTest
{
    /// <summary>
    /// The last value tells whether the outward and watertight checks apply. Plane and quad are
    /// flat through the origin, so the dot product of normal and position is 0 there and the
    /// outward check could not hold.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, bool> Shapes => new()
    {
        // type, bounding size, closed surface
        { PrimitiveType.Cube, new Vector3(1, 1, 1), true },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1), true },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1), true },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1), true },
        { PrimitiveType.Plane, new Vector3(10, 0, 10), false },
        { PrimitiveType.Quad, new Vector3(1, 1, 0), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesHaveTheirSizeUnitNormalsAndFacesWoundOutward(PrimitiveType type, Vector3 size, bool closed)
    {
        var m = Primitives.Get(type);
        Assert.Equal(Vector3.Zero, m.Bounds.Center);
        Assert.True(Vector3.Distance(size, m.Bounds.Size) < 1e-4f, $"{type} size {m.Bounds.Size}");
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uv.Length);
        Assert.True(m.Triangles.Length >= 6 && m.Triangles.Length % 3 == 0);

        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 3);
            Assert.InRange(m.Uv[i].X, 0f, 1f);
            Assert.InRange(m.Uv[i].Y, 0f, 1f);
            // This works because the closed shapes are convex and centred on the origin: a cube
            // corner at (0.5, 0.5, 0.5) with normal (1, 0, 0) gives 0.5, while a flipped normal
            // gives -0.5.
            if (closed)
                Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > 0, $"{type} normal {i} points inward");
        }
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            // The direction of the cross product follows the vertex order and its length is twice
            // the triangle's area, so a zero length means a collapsed triangle.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(face.Length() > 0, $"{type} triangle {t / 3} is degenerate");
            // Winding must agree with the summed vertex normals. This needs no closed surface, so
            // it also covers plane and quad.
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"{type} triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedPrimitivesAreWatertightWithConsistentWinding(PrimitiveType type, Vector3 size, bool closed)
    {
        // The shared rows carry three values, so the parameter has to exist although this test has
        // no use for it.
        _ = size;
        if (!closed) return;
        var m = Primitives.Get(type);
        // Vertices at the same place can be separate entries with different normals or UVs, so
        // edges are matched by position, not by index. Rounding to 1/10000 absorbs float noise:
        // 0.49999 and 0.5 both become 5000.
        static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (int t = 0; t < m.Triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the loop: k = 0, 1, 2 gives the corner pairs 0-1, 1-2 and 2-0.
                var e = (Key(m.Vertices[m.Triangles[t + k]]), Key(m.Vertices[m.Triangles[t + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        // every directed edge appears once, and its reverse once: no holes, no flipped neighbours
        foreach (var (e, count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((e.Item2, e.Item1)), $"{type} has an open or flipped edge");
        }
    }

    [Fact]
    public void PlaneFacesUpAndQuadFacesTheCamera()
    {
        Assert.All(Primitives.Get(PrimitiveType.Plane).Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Primitives.Get(PrimitiveType.Quad).Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void RendererBoundsFollowTheTransform()
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube);
        go.Transform.Position = new Vector3(10, 2, 0);
        go.Transform.LocalScale = new Vector3(2, 4, 2);
        go.Transform.EulerAngles = new Vector3(0, 45, 0);
        // World bounds are axis-aligned. The 2 by 2 footprint turned by 45 degrees spans its
        // diagonal, 2 * sqrt(2) or about 2.83, while the height stays 4 because the turn is around
        // Y.
        var b = go.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(new Vector3(10, 2, 0), b.Center);
        Assert.Equal(4f, b.Size.Y, 3);
        Assert.Equal(2f * MathF.Sqrt(2f), b.Size.X, 3);
        Assert.Same(DefaultMaterials.Lit, go.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void ContentNamesPrimitivesAndRejectsUnknownOnes()
    {
        var go = ContentLoader.LoadTemplate("t.prefab.json",
            """{"name":"Box","components":[{"type":"MeshFilter","Primitive":"Cylinder"},{"type":"MeshRenderer","CastShadows":"Off"}]}""".Replace("CastShadows", "ShadowCastingMode"));
        // Content and code get the same mesh instance, so changing its data would show on every
        // object that uses the cylinder.
        Assert.Same(Primitives.Get(PrimitiveType.Cylinder), go.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(ShadowCastingMode.Off, go.GetComponent<MeshRenderer>()!.ShadowCastingMode);

        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadTemplate("t.prefab.json",
            """{"name":"Box","components":[{"type":"MeshFilter","Primitive":"Donut"}]}"""));
        Assert.Contains("Donut", e.Message);
    }

    [Fact]
    public void AMeshFilterTakesAnObjResourceByItsPath()
    {
        // The random name keeps runs that share the temp folder from touching each other's files.
        var root = Path.Combine(Path.GetTempPath(), $"objres{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "resources", "Meshes"));
        File.WriteAllText(Path.Combine(root, "resources", "Meshes", "Tri.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
        var old = Content.Root;
        try
        {
            Content.Root = root;
            // Without this, a result cached under the previous root could answer for the new one.
            Resources.ClearCache();
            var go = ContentLoader.LoadTemplate("t.prefab.json",
                """{"name":"Roof","components":[{"type":"MeshFilter","Mesh":"Meshes/Tri"},{"type":"MeshRenderer"}]}""");
            var mesh = go.GetComponent<MeshFilter>()!.Mesh;
            Assert.NotNull(mesh);
            Assert.Equal(3, mesh!.VertexCount);
            // The resource path leaves out the resources folder and the extension, and a second
            // load returns the cached instance.
            Assert.Same(mesh, Resources.Load<Mesh>("Meshes/Tri"));
        }
        finally
        {
            // Root and cache are static, so later tests would otherwise look in a deleted folder
            // or get this test's mesh.
            Content.Root = old;
            Resources.ClearCache();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ObjFilesLoadMirroredIntoTheWorldsAxes()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tri{Guid.NewGuid():N}.obj");
        // a counter-clockwise triangle facing +Z in the file's right-handed axes
        File.WriteAllText(file, "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
        try
        {
            var m = Mesh.LoadObj(file)!;
            // The file has no normals, so they must come from the face: (1,0,0) x (0,1,0) is +Z,
            // which the mirroring turns into -Z.
            Assert.Equal(3, m.VertexCount);
            // mirrored Z: it now faces -Z, and the winding agrees with the normals
            Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
            // The face now names vertices 2 and 3, but only one exists. The load must read the
            // rewritten file again, return null and log the offending line.
            File.WriteAllText(file, "v 0 0 0\nf 1 2 3\n");
            Assert.Null(Mesh.LoadObj(file));
            Assert.Contains(Logs.Errors, l => l.Contains("line 2"));
        }
        finally { File.Delete(file); }
    }
}
