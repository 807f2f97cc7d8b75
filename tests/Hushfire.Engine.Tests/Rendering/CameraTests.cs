/*
 * Checks how Camera converts between world, screen, viewport and clip space, and also its rays,
 * visibility test and choice of the main camera. MakeCamera places a camera in the scene and Near
 * compares points within a tolerance, since the conversions round. The expected pixels rest on a
 * screen of 1280 by 720, so the test that resizes the static Screen has to put it back.
 */
using System.Numerics;
using Xunit;

namespace Hushfire.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    /// <summary>
    /// The default tag makes each camera a candidate for Camera.Main; pass another tag to keep it
    /// out. The angles are in degrees.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Cam") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Measures the distance over all three components, so for screen points an error in depth
    /// counts like one in pixels.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The cases take the centre, two opposite corners and off-centre points under pitch, yaw and
    /// roll. The last value is the depth in front of the camera in world units, not a 0 to 1 depth.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 640f, 360f, 10f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 5f)]
    [InlineData(0f, 0f, 0f, 1280f, 720f, 50f)]
    [InlineData(20f, 35f, 0f, 100f, 600f, 3f)]
    [InlineData(-10f, 200f, 15f, 1000f, 50f, 120f)]
    public void ScreenPointsRoundTripThroughTheWorldAndRays(float pitch, float yaw, float roll, float sx, float sy, float depth)
    {
        var cam = MakeCamera(new Vector3(3, 4, -7), new Vector3(pitch, yaw, roll));
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, depth));
        Near(new Vector3(sx, sy, depth), cam.WorldToScreenPoint(world));

        // the ray through the screen point passes through the world point
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        // Measured from the ray's own origin, which is not the camera's position. The depths used
        // lie beyond the near plane; for a nearer point this vector would run against the ray.
        var toPoint = world - ray.Origin;
        Near(Vector3.Normalize(toPoint), ray.Direction, 1e-4f);
        // and starts on the near plane
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Fact]
    public void ScreenConventionIsBottomLeftYUpWithRightOnTheRight()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Near(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // Half of the default 60 degree view. At depth 10 the top edge lies tan 30 * 10, about
        // 5.77, above the axis, and the right edge 5.77 * 1280 / 720, about 10.26, beside it.
        float tan30 = MathF.Tan(30f * MathEx.Deg2Rad);
        // the top of the vertical field of view is the top row of the screen
        Near(new Vector3(640, 720, 10), cam.WorldToScreenPoint(new Vector3(0, tan30 * 10, 10)));
        Near(new Vector3(640, 0, 10), cam.WorldToScreenPoint(new Vector3(0, -tan30 * 10, 10)));
        // +X (world right, camera looking +Z) is the right edge at the aspect ratio's width
        Near(new Vector3(1280, 360, 10), cam.WorldToScreenPoint(new Vector3(tan30 * 10 * 1280f / 720f, 0, 10)));

        // turned 90 degrees clockwise seen from above, the camera looks along +X and its right is -Z
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(10, 0, 0)));
        // The camera's right is now -Z, so a point moved towards -Z has to land right of the
        // centre column at 640.
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -1)).X > 640);
        // a point behind the camera has negative depth
        Assert.True(cam.WorldToScreenPoint(new Vector3(-10, 0, 0)).Z < 0);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(90f)]
    public void FieldOfViewIsVerticalAndNarrowingItZoomsIn(float fov)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov);
        float half = fov * 0.5f * MathEx.Deg2Rad;
        // A point on the upper edge of the view at depth 20; for 90 degrees the tangent is 1 and
        // the point is (0, 20, 20).
        var top = new Vector3(0, MathF.Tan(half) * 20, 20);
        Assert.Equal(720f, cam.WorldToScreenPoint(top).Y, 2);
        // Viewport coordinates run from 0 to 1, so this is the middle of the top edge, and its ray
        // leans from the forward axis by half the field of view.
        var edgeRay = cam.ViewportPointToRay(new Vector3(0.5f, 1f, 0));
        Assert.Equal(fov * 0.5f, MathEx.Angle(edgeRay.Direction, Vector3.UnitZ), 2);

        // With 90 degrees cut to 45 the point keeps its place in the world but moves to about 360
        // + 360 / tan 22.5, or row 1229, well past 720.
        cam.FieldOfView = fov / 2f;
        Assert.True(cam.WorldToScreenPoint(top).Y > 720f, "a narrower view pushes the same point off the top");
    }

    [Fact]
    public void ViewportRectAndScreenSizeShapeThePixels()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        try
        {
            var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
            // The rect is in fractions of the target: half of 800 gives x and width 400, half of
            // 600 gives height 300.
            cam.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
            Assert.Equal(new Rect(400, 0, 400, 300), cam.PixelRect);
            // Screen points include the rect's offset: the middle of this view is 400 + 200 across
            // and 150 up.
            Near(new Vector3(600, 150, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
            Assert.Equal(400f / 300f, cam.Aspect, 4);
            // A target texture takes the place of the screen as the base of the fractions, so the
            // same rect now covers 128 by 64 pixels from x 128.
            cam.TargetTexture = new RenderTexture(256, 128);
            Assert.Equal(new Rect(128, 0, 128, 64), cam.PixelRect);
        }
        finally
        {
            // Runs even when an assert above fails; otherwise the static size would leak into
            // later tests.
            Screen.Width = 1280;
            Screen.Height = 720;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectionMatrixAgreesWithThePointConversions(bool orthographic)
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(15, -40, 0));
        cam.Orthographic = orthographic;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 200f;
        foreach (var world in new[] { new Vector3(5, 1, 20), new Vector3(-3, 6, 9), new Vector3(0, 0, 40) })
        {
            // The clip position must be divided by W before comparing. Viewport 0 to 1 then
            // matches -1 to 1, hence the vp * 2 - 1 below: 0.5 in the viewport is 0 here.
            var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewProjectionMatrix);
            var vp = cam.WorldToViewportPoint(world);
            Assert.Equal(vp.X * 2 - 1, clip.X / clip.W, 3);
            Assert.Equal(vp.Y * 2 - 1, clip.Y / clip.W, 3);
        }
        // near plane maps to -1, far plane to +1
        var nearPoint = cam.Transform.Position + cam.Transform.Forward * cam.NearClipPlane;
        var farPoint = cam.Transform.Position + cam.Transform.Forward * cam.FarClipPlane;
        // Depth runs from -1 to +1, unlike the 0 to 1 of the projection builders in
        // System.Numerics, so one of those cannot simply replace this matrix.
        var n = Vector4.Transform(new Vector4(nearPoint, 1), cam.ViewProjectionMatrix);
        var f = Vector4.Transform(new Vector4(farPoint, 1), cam.ViewProjectionMatrix);
        Assert.Equal(-1f, n.Z / n.W, 3);
        Assert.Equal(1f, f.Z / f.W, 3);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        Assert.Null(Camera.Main);
        var other = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        // Disabling the component is enough to pass the role on, and so is deactivating the whole
        // object further down.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        EngineObject.Destroy(first.GameObject);
        Host.Step();
        Assert.Null(Camera.Main);
        // Neither the destroyed camera nor the one on an inactive object is listed, while the
        // untagged one is: the tag matters for Main, not for AllCameras.
        Assert.Single(Camera.AllCameras, other);
    }

    [Fact]
    public void VisibilityTestsBoxesAgainstTheViewVolume()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(cam.IsVisible(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, -10), Vector3.One)), "behind");
        Assert.False(cam.IsVisible(new Bounds(new Vector3(100, 0, 10), Vector3.One)), "far to the right");
        // Relies on the default far plane lying nearer than 2000.
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, 2000), Vector3.One)), "past the far plane");
        // The box's centre sits at the camera, not in front of it, so the test has to weigh the
        // box's extent and not just its centre.
        Assert.True(cam.IsVisible(new Bounds(new Vector3(0, 0, 0), new Vector3(50, 50, 50))), "around the camera");
    }
}
