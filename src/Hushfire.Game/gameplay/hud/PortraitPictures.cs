using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// Each portrait's picture: a camera looks at the object's head and shoulders for a couple of frames
/// and draws it into a texture. Headless nothing is drawn; the texture stays blank.
/// </summary>
public static class PortraitPictures
{
    public const int Size = 128;

    static readonly Dictionary<BaseObject, RenderTexture> pictures = new();

    static PortraitPictures() => Runtime.Resetting += pictures.Clear;

    /// <summary>The object's picture, taken over the next frames the first time it is asked for.</summary>
    public static RenderTexture Picture(BaseObject obj)
    {
        if (pictures.TryGetValue(obj, out var p)) return p;
        p = new RenderTexture(Size, Size);
        pictures[obj] = p;
        var (eye, look) = Framing(obj);
        var go = new GameObject("PortraitCamera_" + obj.Name);
        go.Transform.Position = eye;
        go.Transform.LookAt(look);
        go.AddComponent<PortraitShot>().Take(p, 2f * MathF.Atan(0.35f / Vector3.Distance(eye, look)) * MathEx.Rad2Deg);
        return p;
    }

    /// <summary>Where the camera stands and what it looks at: in front of the face, a little below the eyes.</summary>
    public static (Vector3 eye, Vector3 look) Framing(BaseObject obj)
    {
        Vector3 head;
        var part = obj.GetComponentsInChildren<HitPart>().FirstOrDefault(h => h.part == HitPart.Parts.Head)?.GetComponent<Collider>();
        if (part != null) head = part.Bounds.Center;
        else if (obj.GetHead() is { } t) head = t.Position;
        else
        {
            float h = TargetIndicator.GetObjectHeight(obj.GameObject);
            head = obj.Transform.Position + new Vector3(0, h > 0 ? h * 0.85f : 1.5f, 0);
        }
        var forward = obj.Transform.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var look = head - new Vector3(0, 0.18f, 0);
        return (look + forward * 1.6f + new Vector3(0, 0.1f, 0), look);
    }

    /// <summary>Draws the picture over a couple of frames, then goes.</summary>
    sealed class PortraitShot : Behaviour
    {
        public void Take(RenderTexture picture, float fov) => StartRoutine(Run(picture, fov));

        IEnumerator Run(RenderTexture picture, float fov)
        {
            var cam = GameObject.AddComponent<Camera>();
            cam.FieldOfView = fov;
            cam.NearClipPlane = 0.2f;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.55f, 0.62f, 0.7f);
            cam.TargetTexture = picture;
            yield return null;
            yield return null;
            Destroy(GameObject);
        }
    }
}
