using System.Numerics;

namespace Hushfire.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

[Flags]
public enum DepthTextureMode { None = 0, Depth = 1, DepthNormals = 2, MotionVectors = 4 }

/// <summary>
/// A view of the world. Camera space: +X right, +Y up, +Z forward (the transform's forward), as in the
/// world. Screen points are pixels with the origin at the bottom left and Y up; their Z is the distance
/// along the camera's forward. Viewport points are 0..1 over the camera's viewport.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [Serialized] public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 0.01f, 179f); }
    float fieldOfView = 60f;

    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    /// <summary>Drawing order: lower first; later cameras draw over earlier ones.</summary>
    public float Depth;
    /// <summary>The part of the screen drawn into, 0..1 (x, y from the bottom left, width, height).</summary>
    public Rect Rect = new(0, 0, 1, 1);
    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask = -1;
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);
    public bool Orthographic;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Whether the post-processing chain and post-processing passes run for this camera.</summary>
    public bool AllowPostProcessing = true;
    public DepthTextureMode DepthTextureMode;
    /// <summary>Draws into this texture instead of the screen when set.</summary>
    public RenderTexture? TargetTexture;

    static Camera()
    {
        RenderRegistry.EnsureInitialised();
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.Cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].IsActiveAndEnabled && cameras[i].GameObject.Tag == MainCameraTag) return cameras[i];
            return null;
        }
    }

    /// <summary>Every enabled camera.</summary>
    public static Camera[] AllCameras => RenderRegistry.Cameras.Where(c => c.IsActiveAndEnabled).ToArray();

    protected override void OnEnable()
    {
        RenderRegistry.Add(this);
        RenderPipeline.EnsureRegistered();
    }

    protected override void OnDisable() => RenderRegistry.Remove(this);

    // ---- size ------------------------------------------------------------------------------

    /// <summary>The viewport in pixels of the target (the screen unless a target texture is set).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
            float x0 = Math.Clamp(Rect.X, 0, 1), y0 = Math.Clamp(Rect.Y, 0, 1);
            float x1 = Math.Clamp(Rect.X + Rect.Width, 0, 1), y1 = Math.Clamp(Rect.Y + Rect.Height, 0, 1);
            return new Rect(x0 * w, y0 * h, Math.Max(0, x1 - x0) * w, Math.Max(0, y1 - y0) * h);
        }
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(PixelRect.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(PixelRect.Height));
    public float Aspect => PixelRect.Height <= 0 ? 1f : PixelRect.Width / PixelRect.Height;

    // ---- matrices --------------------------------------------------------------------------

    /// <summary>World to camera space (scale of the transform ignored); row vectors, as System.Numerics.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var toWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(toWorld, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Camera space to clip space: x and y to -1..1 over the viewport, z from -1 at the near plane
    /// to 1 at the far plane, w = the camera-space depth (perspective).
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = Math.Max(FarClipPlane, n + 1e-3f);
            if (Orthographic)
            {
                float hh = Math.Max(1e-5f, OrthographicSize), hw = hh * Aspect;
                return new Matrix4x4(
                    1f / hw, 0, 0, 0,
                    0, 1f / hh, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float cot = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
            return new Matrix4x4(
                cot / Aspect, 0, 0, 0,
                0, cot, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    // ---- conversions -----------------------------------------------------------------------

    /// <summary>A world point to screen pixels (bottom left origin) and its depth along the forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>A world point to viewport coordinates (0..1) and its depth along the forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        Vector2 ndc;
        if (Orthographic)
        {
            float hh = Math.Max(1e-5f, OrthographicSize);
            ndc = new Vector2(c.X / (hh * Aspect), c.Y / hh);
        }
        else
        {
            float cot = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
            float z = MathF.Abs(c.Z) < 1e-7f ? 1e-7f : c.Z;
            ndc = new Vector2(c.X * cot / Aspect / z, c.Y * cot / z);
        }
        return new Vector3(ndc.X * 0.5f + 0.5f, ndc.Y * 0.5f + 0.5f, c.Z);
    }

    /// <summary>A screen point (pixels, Z = distance along the forward) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 c;
        if (Orthographic)
        {
            float hh = Math.Max(1e-5f, OrthographicSize);
            c = new Vector3(nx * hh * Aspect, ny * hh, z);
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
            c = new Vector3(nx * tan * Aspect * z, ny * tan * z, z);
        }
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width, r.Height <= 0 ? 0 : (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, bottom left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray from the near plane through a viewport point (0..1).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(viewport with { Z = NearClipPlane + 1f });
        return new Ray(near, far - near);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0));

    /// <summary>Whether a world point lies inside the view volume.</summary>
    public bool IsInView(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.Z >= NearClipPlane && v.Z <= FarClipPlane && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1;
    }

    /// <summary>Whether a world box may be seen (conservative: tests the box against the six planes).</summary>
    public bool IsVisible(Bounds b) => IsVisible(b, ViewProjectionMatrix);

    /// <summary>The same test against a view-projection matrix computed once for many boxes.</summary>
    public static bool IsVisible(Bounds b, in Matrix4x4 m)
    {
        Span<Vector4> corners = stackalloc Vector4[8];
        var min = b.Min; var max = b.Max;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            corners[i] = Vector4.Transform(new Vector4(p, 1), m);
        }
        for (int axis = 0; axis < 3; axis++)
        {
            bool allBelow = true, allAbove = true;
            foreach (var c in corners)
            {
                float v = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
                if (v >= -c.W) allBelow = false;
                if (v <= c.W) allAbove = false;
            }
            if (allBelow || allAbove) return false;
        }
        return true;
    }
}
