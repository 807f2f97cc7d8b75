using Hushfire.Engine;

/// <summary>The actors' voices, synthesised once: a grunt on a hit, a fall on a death, a sharp crack on a head shot.</summary>
public static class ActorSounds
{
    static AudioClip? hit, death, head;

    public static AudioClip Hit => hit ??= AudioSynth.Envelope(
        AudioSynth.Mix("ActorHit", AudioSynth.Noise("HitNoise", 0.12f, 0.35f, 7), AudioSynth.Sweep("HitGrunt", 220f, 140f, 0.18f, Waveform.Saw, 0.3f))!,
        0.005f, 0.05f, 0.4f, 0.08f);

    public static AudioClip Death => death ??= AudioSynth.Envelope(
        AudioSynth.Concat("ActorDeath", AudioSynth.Sweep("DeathCry", 420f, 160f, 0.35f, Waveform.Triangle, 0.4f), AudioSynth.Noise("DeathThud", 0.12f, 0.3f, 11))!,
        0.01f, 0.1f, 0.6f, 0.15f);

    public static AudioClip HeadShot => head ??= AudioSynth.Envelope(
        AudioSynth.Mix("ActorHeadShot", AudioSynth.Noise("HeadCrack", 0.06f, 0.6f, 3), AudioSynth.Sweep("HeadDrop", 300f, 90f, 0.25f, Waveform.Square, 0.25f))!,
        0.002f, 0.04f, 0.3f, 0.12f);

    /// <summary>Gives an actor its own sources for the voices it has none for.</summary>
    public static void Equip(BaseObject actor)
    {
        actor.hitSound ??= Source(actor, Hit);
        actor.destorySound ??= Source(actor, Death);
        if (actor is Mover m) m.headSound ??= Source(actor, HeadShot);
    }

    static AudioSource Source(BaseObject actor, AudioClip clip)
    {
        var s = actor.GameObject.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.SpatialBlend = 1f;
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
