namespace Hushfire.Engine;

/// <summary>The animation update: after the behaviours' Update and the navigation, before LateUpdate.</summary>
internal sealed class AnimationSystem : EngineSystem
{
    static readonly AnimationSystem instance = new();
    static bool registered;

    readonly List<Animator> animators = new();
    readonly List<RagdollMixer> mixers = new();
    readonly List<Animator> animatorBatch = new();
    readonly List<RagdollMixer> mixerBatch = new();

    int stamp;

    public override int Order => 100;

    static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        Runtime.RegisterSystem(instance);
    }

    public static void Add(Animator a)
    {
        EnsureRegistered();
        if (!instance.animators.Contains(a)) instance.animators.Add(a);
        a.PairedMixer = a.GetComponent<RagdollMixer>();
    }

    public static void Remove(Animator a) => instance.animators.Remove(a);

    public static void Add(RagdollMixer m)
    {
        EnsureRegistered();
        if (!instance.mixers.Contains(m)) instance.mixers.Add(m);
        m.Listed = true;
        if (m.GetComponent<Animator>() is { } a) a.PairedMixer = m;
    }

    public static void Remove(RagdollMixer m)
    {
        instance.mixers.Remove(m);
        m.Listed = false;
    }

    public override void Update()
    {
        stamp++;
        animatorBatch.Clear();
        animatorBatch.AddRange(animators);
        foreach (var a in animatorBatch)
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Tick(); }
            catch (Exception e) { Log.Exception(e, $"Animator on '{a.Name}'"); }
            // the mixer beside it reads the pose just written, while it is still in the cache;
            // mixers only ever touch their own figure, so the order among figures does not matter
            if (a.PairedMixer is { Listed: true, IsDestroyed: false } pm && pm.HasGameObject && pm.GameObject == a.GameObject)
            {
                pm.TickedStamp = stamp;
                try { pm.Tick(); }
                catch (Exception e) { Log.Exception(e, $"Ragdoll mixer on '{pm.Name}'"); }
            }
        }
        mixerBatch.Clear();
        mixerBatch.AddRange(mixers);
        foreach (var m in mixerBatch)
        {
            if (m.IsDestroyed) { mixers.Remove(m); continue; }
            if (m.TickedStamp == stamp) continue;
            try { m.Tick(); }
            catch (Exception e) { Log.Exception(e, $"Ragdoll mixer on '{m.Name}'"); }
        }
    }

    public override void Reset()
    {
        animators.Clear();
        foreach (var m in mixers) m.Listed = false;
        mixers.Clear();
    }
}
