/*
 * Steps animators and then ragdoll mixers on each Update, through one shared instance that
 * registers itself with the runtime at the first Add. Add keeps each object in its list at most
 * once. Each Tick has its own catch, so a failure is logged and the remaining objects still run.
 */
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
    }

    public static void Remove(Animator a) => instance.animators.Remove(a);

    public static void Add(RagdollMixer m)
    {
        EnsureRegistered();
        if (!instance.mixers.Contains(m)) instance.mixers.Add(m);
    }

    public static void Remove(RagdollMixer m) => instance.mixers.Remove(m);

    public override void Update()
    {
        // Loops over a copy because a Tick sends animation events, and a handler that enables or
        // disables an animator changes the live list; changing a list while enumerating it throws.
        animatorBatch.Clear();
        animatorBatch.AddRange(animators);
        foreach (var a in animatorBatch)
        {
            // Checked at its turn, since an earlier Tick may have disabled this one after the copy
            // was made.
            if (!a.IsActiveAndEnabled) continue;
            try { a.Tick(); }
            catch (Exception e) { Log.Exception(e, $"Animator on '{a.Name}'"); }
        }
        mixerBatch.Clear();
        mixerBatch.AddRange(mixers);
        foreach (var m in mixerBatch)
        {
            if (m.IsDestroyed) { mixers.Remove(m); continue; }
            try { m.Tick(); }
            catch (Exception e) { Log.Exception(e, $"Ragdoll mixer on '{m.Name}'"); }
        }
    }

    public override void Reset()
    {
        animators.Clear();
        mixers.Clear();
    }
}
