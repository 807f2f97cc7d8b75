/*
 * Draws a loaded stage's meshes with bare Raylib calls, as a low bar to hold the game's own drawn
 * frame against. The benchmark opens a window, plays stage 1 for 60 steps, then builds a
 * FloorDrawing, which uploads the meshes with their world matrices as they stand at that moment.
 * Draw makes two passes: depth from the sun into shadowMap, then the lit meshes on screen, reading
 * that map. Both passes must use the same sun projection, or shadows land in the wrong place. The
 * window has to be open from before the constructor until after Dispose, since the GPU calls need
 * its context.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hushfire.Engine;
using Hushfire.Engine.Desktop;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;
using Material = Raylib_cs.Material;

namespace Hushfire.Bench;

/// <summary>
/// The floor for <see cref="StageDrawnFrameBench"/>: stage 1's meshes, as they stand after a couple
/// of seconds of play, drawn with bare Raylib calls at 1280x720: a shadow pass from the sun into a
/// 2048 map, then every mesh once with one lit shader that reads it. No game logic, no UI, no
/// post-processing. Needs a display (xvfb-run). Frames per second = 1000 / median ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FloorDrawnFrameBench
{
    DesktopHost host = null!;
    FloorDrawing floor = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchStage.UseTempDataFolder();
        host = BenchStage.OpenWindow();
        host.LoadScene(StageLauncher.Prepare(1)!);
        host.Step(60);
        floor = new FloorDrawing();
    }

    [Benchmark]
    public void DrawnFrame() => floor.Draw();

    [GlobalCleanup]
    public void Cleanup()
    {
        // The floor frees GPU objects, so it goes before the host that owns the window.
        floor.Dispose();
        host.Dispose();
    }
}

/// <summary>
/// Stage 1's meshes drawn with bare Raylib calls, the floor a drawn frame of the game is held against:
/// a shadow pass from the sun into a 2048 map, then every mesh once with one lit shader that reads it.
/// No game logic, no UI, no post-processing.
/// </summary>
public sealed unsafe class FloorDrawing : IDisposable
{
    const int ShadowSize = 2048;

    /// <summary>
    /// Filled once by the constructor. The matrices are copies, so objects that move later are
    /// still drawn where they stood.
    /// </summary>
    readonly List<(RlMesh mesh, Matrix4x4 world, Raylib_cs.Color color)> items = new();
    Shader depth, lit;
    Material depthMaterial, litMaterial;
    RenderTexture2D shadowMap;
    Camera3D view, sun;
    Matrix4x4 sunViewProj;
    int sunViewProjLoc;

    /// <summary>Uploads the meshes of the scene now loaded in the open window, as they stand.</summary>
    public FloorDrawing()
    {
        foreach (var r in RenderRegistry.Renderers)
        {
            // Indices are uploaded as 16-bit values, so a mesh with more than 65,535 vertices is
            // left out, as are empty meshes and inactive renderers.
            if (r is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.Mesh is not { } m || m.VertexCount == 0 || m.VertexCount > ushort.MaxValue) continue;
            var c = mr.SharedMaterial?.Color ?? Hushfire.Engine.Color.White;
            // Raylib wants the translation in the last column where System.Numerics keeps it in
            // the last row, hence the transpose. Colour channels are expected in 0 to 1 and are
            // cut to whole bytes, so 0.5 becomes 127; alpha is forced to opaque.
            items.Add((Upload(m), Matrix4x4.Transpose(mr.LocalToWorldMatrix), new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255)));
        }

        var cam = Hushfire.Engine.Camera.Main ?? throw new InvalidOperationException("no camera");
        var eye = cam.Transform.Position;
        view = new Camera3D(eye, eye + cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, CameraProjection.Perspective);
        var sunLight = Light.All.FirstOrDefault(l => l.Type == LightType.Directional);
        // Without a directional light a fixed slanted direction takes its place, normalized
        // because the shader uses it in a dot product.
        var dir = sunLight is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f)) : sunLight.Transform.Forward;
        sun = new Camera3D(-dir * 80f, Vector3.Zero, Vector3.UnitY, 90f, CameraProjection.Orthographic);
        // View first, then projection. The sun's camera stands 80 units from the origin, so the
        // planes at 1 and 200 cover from 79 units on the sun's side to 120 beyond it, in a square
        // 90 units wide.
        sunViewProj = Raymath.MatrixMultiply(Raymath.MatrixLookAt(sun.Position, sun.Target, sun.Up), Raymath.MatrixOrtho(-45, 45, -45, 45, 1, 200));

        depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        // DrawMesh sends the normal matrix only if this slot holds a location.
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        sunViewProjLoc = Raylib.GetShaderLocation(lit, "sunViewProj");
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "sunDir"), dir, ShaderUniformDataType.Vec3);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        shadowMap = Raylib.LoadRenderTexture(ShadowSize, ShadowSize);
        // DrawMesh binds the metalness map to texture unit 1, which the lit shader reads as
        // texture1; that is how the shadow map reaches it.
        litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowMap.Texture;
    }

    static RlMesh Upload(Hushfire.Engine.Mesh m)
    {
        var v = m.Vertices;
        // If the normals don't match the vertices in number, zero vectors take their place, so the
        // loop below can index both arrays alike.
        var n = m.Normals.Length == v.Length ? m.Normals : new Vector3[v.Length];
        var t = m.Triangles;
        var mesh = new RlMesh(v.Length, t.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        for (int i = 0; i < v.Length; i++)
        {
            // Three floats to a vertex in one flat array: vertex 5 fills places 15 to 17.
            mesh.Vertices[i * 3] = v[i].X; mesh.Vertices[i * 3 + 1] = v[i].Y; mesh.Vertices[i * 3 + 2] = v[i].Z;
            mesh.Normals[i * 3] = n[i].X; mesh.Normals[i * 3 + 1] = n[i].Y; mesh.Normals[i * 3 + 2] = n[i].Z;
        }
        for (int i = 0; i < t.Length; i++) mesh.Indices[i] = (ushort)t[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>One frame from where the camera the game shows on screen is now.</summary>
    public void Draw()
    {
        // The last match wins, so of several active cameras that draw to the screen the last in
        // the depth order is used. With none, the view from the previous call or the constructor
        // stays.
        Hushfire.Engine.Camera? cam = null;
        foreach (var c in RenderRegistry.CamerasByDepth()) if (c.TargetTexture is null && c.IsActiveAndEnabled) cam = c;
        if (cam != null)
        {
            var eye = cam.Transform.Position;
            view = new Camera3D(eye, eye + cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, CameraProjection.Perspective);
        }
        Raylib.BeginTextureMode(shadowMap);
        // White decodes to slightly more than 1, farther than any depth inside the clip range, so
        // places where no mesh was drawn count as lit.
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.BeginMode3D(sun);
        // BeginMode3D sets a projection with Raylib's own clip planes. This puts back the one in
        // sunViewProj, so the stored depths compare with those the lit shader computes.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(-45, 45, -45, 45, 1, 200));
        foreach (var (mesh, world, _) in items) Raylib.DrawMesh(mesh, depthMaterial, world);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(150, 190, 230, 255));
        Raylib.BeginMode3D(view);
        Raylib.SetShaderValueMatrix(lit, sunViewProjLoc, sunViewProj);
        foreach (var (mesh, world, color) in items)
        {
            // One material serves all the meshes; DrawMesh reads its colour at the call, so it
            // must be set just before.
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(mesh, litMaterial, world);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // Each renderer had an upload of its own, even where renderers share a mesh, so nothing is
        // freed twice.
        foreach (var (mesh, _, _) in items) Raylib.UnloadMesh(mesh);
        items.Clear();
        Raylib.UnloadRenderTexture(shadowMap);
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(lit);
    }

    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Depth 0.5 is stored as about (0.498, 0.498, 0.5), and 0.498 + 0.498 / 255 + 0.5 / 65025
    /// gives 0.5 again. The weights here and in LitFragment must change together.
    /// </summary>
    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            // depth packed into three 8-bit channels
            vec3 e = fract(vec3(1.0, 255.0, 65025.0) * gl_FragCoord.z);
            e -= e.yzz * vec3(1.0 / 255.0, 1.0 / 255.0, 0.0);
            finalColor = vec4(e, 1.0);
        }
        """;

    /// <summary>
    /// sunViewProj * matModel repeats the depth pass's transform, so the fragment shader can look
    /// up the same spot in the map. The 0.0 in the normal's fourth place keeps translation out of
    /// it.
    /// </summary>
    const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 sunViewProj;
        out vec3 normal;
        out vec4 shadowCoord;
        void main()
        {
            normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            shadowCoord = sunViewProj * matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The 0.003 margin keeps a surface from shadowing itself through rounding. A surface facing
    /// the sun gets 0.35 + 0.65 = 1.0 of its colour when lit and 0.35 + 0.65 * 0.45 = 0.6425 in
    /// shadow; one facing away gets 0.35.
    /// </summary>
    const string LitFragment = """
        #version 330
        in vec3 normal;
        in vec4 shadowCoord;
        uniform vec4 colDiffuse;
        uniform sampler2D texture1;
        uniform vec3 sunDir;
        out vec4 finalColor;
        void main()
        {
            vec3 p = shadowCoord.xyz / shadowCoord.w * 0.5 + 0.5;
            float stored = dot(texture(texture1, p.xy).rgb, vec3(1.0, 1.0 / 255.0, 1.0 / 65025.0));
            float light = p.z - 0.003 > stored ? 0.45 : 1.0;
            float diffuse = max(dot(normalize(normal), -sunDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * diffuse * light), 1.0);
        }
        """;
}
