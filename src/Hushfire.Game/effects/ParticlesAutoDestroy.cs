using Hushfire.Engine;

/// <summary>Removes an effect object once its particles, its children's included, have died.</summary>
public class ParticlesAutoDestroy : Behaviour
{
    ParticleSystem? ps;

    protected override void Start() => ps = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (ps != null && !ps.IsDestroyed && !ps.IsAlive(withChildren: true)) Destroy(GameObject);
    }
}
