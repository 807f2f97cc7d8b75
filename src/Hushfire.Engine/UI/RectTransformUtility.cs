using System.Numerics;

namespace Hushfire.Engine.UI;

/// <summary>Screen points and rects: direct for screen canvases (world units are pixels), through a camera otherwise.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in a rect's local space (relative to its pivot). With a camera the point is
    /// cast onto the rect's plane; false when the ray misses the plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        if (camera is null)
        {
            local = rt.WorldToLocal(screenPoint);
            return true;
        }
        local = default;
        var ray = camera.ScreenPointToRay(screenPoint);
        var normal = rt.TransformDirection(-Vector3.UnitZ);
        var origin = rt.Position;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (t < 0) return false;
        var hit = rt.InverseTransformPoint(ray.GetPoint(t));
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>The same, using the camera of the canvas above the rect.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, out Vector2 local) =>
        ScreenPointToLocalPointInRectangle(rt, screenPoint, CameraFor(rt), out local);

    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint, Camera? camera = null)
    {
        camera ??= CameraFor(rt);
        return ScreenPointToLocalPointInRectangle(rt, screenPoint, camera, out var local) && rt.Rect.Contains(local);
    }

    /// <summary>A world point on screen: through the camera, or as it is without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    static Camera? CameraFor(RectTransform rt)
    {
        for (var t = (Transform?)rt; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) return c.RootCanvas.EventCamera;
        return null;
    }
}
