using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// The stage's effect spawner: the muzzle flash in front of the camera on a shot, the dirt kicked up
/// where a shot meets the scenery, and the removal of the particle systems it started once they die.
/// </summary>
public class DioramaEffect : Behaviour
{
    static DioramaEffect? instance;

    /// <summary>The spawner of the current stage scene; null once its scene is gone.</summary>
    public static DioramaEffect? Instance => instance.IsAlive() ? instance : null;

    // a reset drops the scene's objects without destroying them
    static DioramaEffect() => Runtime.Resetting += static () => instance = null;

    public GameObject?[] bloodImpactPrefabs = Array.Empty<GameObject?>();
    public GameObject?[] metalImpactPrefabs = Array.Empty<GameObject?>();
    public GameObject?[] dirtImpactPrefabs = Array.Empty<GameObject?>();
    public GameObject?[] concreteImpactPrefabs = Array.Empty<GameObject?>();
    public GameObject?[] muzzleEffectPrefabs = Array.Empty<GameObject?>();

    /// <summary>How far ahead of the camera the muzzle flash sits.</summary>
    public const float MuzzleDistance = 2f;

    /// <summary>How far below the view axis the flash sits, per unit of tan(field of view).</summary>
    public const float MuzzleDrop = 0.33f;

    List<ParticleSystem> particles = new();

    /// <summary>The systems started and not yet removed, oldest first.</summary>
    public IReadOnlyList<ParticleSystem> Particles => particles;

    protected override void Awake() => instance = this;

    protected override void Start() => particles = new List<ParticleSystem>();

    protected override void Update()
    {
        for (int i = 0; i < particles.Count; i++)
        {
            var ps = particles[i];
            if (ps.IsAlive(withChildren: true)) continue;
            if (!ps.IsDestroyed) Destroy(ps.GameObject);
            particles.RemoveAt(i);
            break;
        }
    }

    /// <summary>Where the flash goes for a camera: ahead of it and below the view axis by the field of view.</summary>
    public static (Vector3 position, Quaternion rotation) MuzzlePlacement(Camera camera)
    {
        var t = camera.Transform;
        float k = MathF.Tan(camera.FieldOfView * 0.017453292f);
        var position = t.Position + t.Forward * MuzzleDistance - t.Up * k * MuzzleDrop;
        var rotation = Rotation.LookRotation(-t.Right, Vector3.UnitY);
        return (position, rotation);
    }

    public void PlayMuzzleEffect()
    {
        if (Camera.Main is not { } camera) return;
        var (position, rotation) = MuzzlePlacement(camera);
        Spawn(Pick(muzzleEffectPrefabs), position, rotation);
    }

    /// <summary>Dirt where a shot met the scenery, facing along the surface normal.</summary>
    public void PlayHitEffect(RaycastHit hit) => PlayHitEffect(hit.Point, hit.Normal);

    public void PlayHitEffect(Vector3 point, Vector3 normal)
    {
        var rotation = normal.LengthSquared() > 1e-8f ? Rotation.LookRotation(normal, Vector3.UnitY) : Quaternion.Identity;
        Spawn(Pick(dirtImpactPrefabs), point, rotation);
    }

    void Spawn(GameObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return;
        var go = Instantiate(template, position, rotation);
        if (go.GetComponent<ParticleSystem>() is not { } ps) return;
        ps.Play();
        particles.Add(ps);
    }

    // a single template takes no draw, so the shared random sequence stays as the rest of the stage left it
    static GameObject? Pick(GameObject?[] templates) => templates switch
    {
        null or { Length: 0 } => null,
        { Length: 1 } => templates[0],
        _ => templates[Rng.Shared.Range(0, templates.Length)],
    };
}
