using System.Numerics;
using Hushfire.Engine;

public static partial class GlobalFunc
{
    /// <summary>Nearer hits first; hits at the same distance compare equal.</summary>
    public static int CompareHitDistance(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Sorts ray hits by distance, nearest first, in place.</summary>
    /// <summary>A collider a shot and the scope look through: a ragdoll's bone (it follows its body) or a particle effect.</summary>
    public static bool IsSeeThrough(GameObject colliderObject) =>
        colliderObject.GetComponent<ParticleSystem>() != null || colliderObject.Transform.Parent?.GameObject.Name == "Ragdoll";

    public static void SortHitDistance(RaycastHit[] hits)
    {
        if (hits.Length == 0) return;
        Array.Sort(hits, CompareHitDistance);
    }

    static readonly List<RaycastHit> rayHits = new();

    /// <summary>The target under the screen centre; anything nearer in front of it hides it.</summary>
    public static GameObject? GetRayTargetObject()
    {
        var camera = Camera.Main;
        var mode = GameMode.Instance;
        if (camera is null || !mode.IsAlive()) return null;
        var ray = camera.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        if (Physics.RaycastAll(ray, rayHits) == 0) return null;
        var nearest = rayHits[0];
        foreach (var h in rayHits) if (h.Distance < nearest.Distance) nearest = h;
        var actor = nearest.Collider.GetComponentInParent<BaseObject>(true);
        return actor != null && mode.ListTarget.Contains(actor) ? actor.GameObject : null;
    }
}
