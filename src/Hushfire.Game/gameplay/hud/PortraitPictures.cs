using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// Each portrait's picture: a camera looks at the object's head and shoulders for a couple of frames
/// at stage start and draws it into a texture, once sharp and once coarse (the unidentified look).
/// Headless nothing is drawn; the textures stay blank.
/// </summary>
public static class PortraitPictures
{
    public const int Size = 128;
    public const int CoarseSize = 12;

    static readonly Dictionary<BaseObject, (RenderTexture sharp, RenderTexture coarse)> pictures = new();

    static PortraitPictures() => Runtime.Resetting += pictures.Clear;

    public static RenderTexture Sharp(BaseObject obj) => Get(obj).sharp;
    public static RenderTexture? Coarse(BaseObject obj) => pictures.TryGetValue(obj, out var p) ? p.coarse : null;

    static (RenderTexture sharp, RenderTexture coarse) Get(BaseObject obj)
    {
        if (pictures.TryGetValue(obj, out var p)) return p;
        var sharp = new RenderTexture(Size, Size);
        var coarse = new RenderTexture(CoarseSize, CoarseSize) { FilterMode = FilterMode.Point };
        p = (sharp, coarse);
        pictures[obj] = p;
        var (eye, look) = Framing(obj);
        var go = new GameObject("PortraitCamera_" + obj.Name);
        go.Transform.Position = eye;
        go.Transform.LookAt(look);
        go.AddComponent<PortraitShot>().Take(sharp, coarse);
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
        return (look + forward * 1.1f + new Vector3(0, 0.05f, 0), look);
    }

    /// <summary>Draws the two pictures over a few frames, then goes.</summary>
    sealed class PortraitShot : Behaviour
    {
        public void Take(RenderTexture sharp, RenderTexture coarse) => StartRoutine(Run(sharp, coarse));

        IEnumerator Run(RenderTexture sharp, RenderTexture coarse)
        {
            var cam = GameObject.AddComponent<Camera>();
            cam.FieldOfView = 30f;
            cam.NearClipPlane = 0.2f;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.55f, 0.62f, 0.7f);
            cam.TargetTexture = sharp;
            yield return null;
            yield return null;
            cam.TargetTexture = coarse;
            yield return null;
            yield return null;
            Destroy(GameObject);
        }
    }
}
