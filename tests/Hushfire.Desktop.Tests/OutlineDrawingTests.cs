using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Desktop.Tests;

public sealed class OutlineDrawingTests : IClassFixture<WindowFixture>
{
    readonly WindowFixture window;

    public OutlineDrawingTests(WindowFixture window) => this.window = window;

    static bool Green((int r, int g, int b) c) => c.g > 160 && c.r < 100 && c.b < 100;

    /// <summary>
    /// A cube whose right half hides behind a wall, outlined in green: the ring left of it is in view,
    /// the ring right of it and its right half are behind the wall.
    /// </summary>
    [DisplayTheory]
    [InlineData(8f, 8f, 4f, true, true, false)]   // outline everywhere
    [InlineData(8f, 4f, 4f, true, false, false)]  // outline where seen
    [InlineData(8f, 5f, 4f, false, true, false)]  // outline where hidden
    [InlineData(4f, 8f, 4f, true, true, true)]    // outline and the hidden part filled
    [InlineData(4f, 5f, 0f, false, false, true)]  // the hidden part filled only
    public void TheMaskAndFillDepthTestsChooseWhatShows(float maskZ, float fillZ, float width, bool seenRing, bool hiddenRing, bool silhouette)
    {
        var cam = Camera.Main!;
        var t = cam.Transform;
        var cube = Primitives.CreateObject(PrimitiveType.Cube, "Outlined");
        cube.Transform.Position = t.Position + t.Forward * 6;
        cube.Transform.Rotation = t.Rotation;
        var mask = new Material(Resources.Load<Material>("Shaders/Objects/Materials/OutlineMask")!);
        mask.SetFloat("_ZTest", maskZ);
        var fill = new Material(Resources.Load<Material>("Shaders/Objects/Materials/OutlineFill")!);
        fill.SetFloat("_ZTest", fillZ);
        fill.SetFloat("_OutlineWidth", width);
        fill.SetColor("_OutlineColor", new Engine.Color(0, 1, 0, 1));
        var renderer = cube.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterials = new Material?[] { new Material("Unlit") { Color = new Engine.Color(0.8f, 0.1f, 0.1f) }, mask, fill };
        var wall = Primitives.CreateObject(PrimitiveType.Cube, "Wall");
        wall.Transform.Position = t.Position + t.Forward * 3 + t.Right * 1.5f;
        wall.Transform.Rotation = t.Rotation;
        wall.Transform.LocalScale = new Vector3(3f, 3f, 0.05f);
        wall.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Unlit") { Color = new Engine.Color(0.5f, 0.5f, 0.5f) };
        // the sample scene's lens blur would smear the thin ring
        var dof = PostProcessProfile.Shared.DepthOfField!;
        bool dofWas = dof.Active;
        dof.Active = false;
        try
        {
            var pic = window.Shoot();
            // the near face's edges: the widest part of the cube on screen
            var left = cam.WorldToScreenPoint(cube.Transform.Position - t.Forward * 0.5f - t.Right * 0.5f);
            var right = cam.WorldToScreenPoint(cube.Transform.Position - t.Forward * 0.5f + t.Right * 0.5f);
            var centre = cam.WorldToScreenPoint(cube.Transform.Position);
            int y = (int)centre.Y - 10;
            int seen = pic.Count((int)left.X - 8, y, 7, 20, Green);
            int hidden = pic.Count((int)right.X + 1, y, 7, 20, Green);
            int inside = pic.Count((int)centre.X + 10, y, 20, 20, Green);
            Assert.Equal((seenRing, hiddenRing, silhouette), (seen > 20, hidden > 20, inside > 200));
        }
        finally
        {
            EngineObject.Destroy(cube);
            EngineObject.Destroy(wall);
            dof.Active = dofWas;
            window.Host.Step(1);
        }
    }
}
