using Hushfire.Engine;

/// <summary>The actors' voices from the sound set: a pain cry on a hit, a death cry and fall on a death, a crack and fall on a head shot.</summary>
public static class ActorSounds
{
    public const string HitClip = "Sounds/ActorHit";
    public const string DeathClip = "Sounds/ActorDeath";
    public const string HeadShotClip = "Sounds/ActorHeadShot";

    /// <summary>Gives an actor its own sources for the voices it has none for.</summary>
    public static void Equip(BaseObject actor)
    {
        actor.hitSound ??= Source(actor, HitClip);
        actor.destorySound ??= Source(actor, DeathClip);
        if (actor is Mover m) m.headSound ??= Source(actor, HeadShotClip);
    }

    static AudioSource? Source(BaseObject actor, string clip)
    {
        if (Resources.Load<AudioClip>(clip) is not { } c) return null;
        var s = actor.GameObject.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = c;
        // half placed: the stage is heard from the rig, well beyond a voice's natural reach
        s.SpatialBlend = 0.6f;
        s.MinDistance = 20f;
        s.MaxDistance = 120f;
        return s;
    }

    /// <summary>The player's sound-effect option (on when no option file was read).</summary>
    public static bool EffectsOn => SniperKit.LocalFile.Instance?.GameOptionData.isSoundEffect ?? true;

    public static void PlayOnce(AudioSource? source)
    {
        if (source.IsAlive() && EffectsOn) source.PlayOneShot(source.Clip);
    }
}
