/*
 * Plays the lobby's music and sound effects as the player's options allow. Awake registers the
 * component as the current instance, and Start loads the options and starts the music if it is
 * enabled. Other lobby code calls the PlaySound methods, which all pass through
 * SoundFXPlayOneShot, where the effect option is checked.
 */
using Hushfire.Engine;

/// <summary>The lobby's sound player: the looping music and the button and popup effects, each gated by its option.</summary>
public class LobbySound : Behaviour
{
    static LobbySound? instance;

    /// <summary>The sound player of the current lobby scene; null once that scene is gone.</summary>
    public static LobbySound? Instance => instance.IsAlive() ? instance : null;

    /// <summary>
    /// Drops the static reference on a runtime reset, so no player from before it lingers.
    /// </summary>
    static LobbySound() => Runtime.Resetting += static () => instance = null;

    public AudioSource? soundBGM;
    public AudioSource? soundConfirm;
    public AudioSource? soundCancel;
    public AudioSource? soundButtonMovement;
    public AudioSource? soundGameStart;
    public AudioSource? soundStamp;
    public AudioSource? soundPopupNegation;
    public AudioSource? soundPopupNotice;

    static SniperKit.GameOptionDatas? Options => SniperKit.LocalFile.Instance?.GameOptionData;

    protected override void Awake() => instance = this;

    protected override void Start() => InitLobbyBGM();

    public void InitLobbyBGM()
    {
        // The options must be loaded before the music setting is read. If there are none, music
        // counts as on.
        SniperKit.LocalFile.Instance?.GameOptionLoad();
        if (Options?.isBGM ?? true) PlayLobbyBGM();
    }

    public void PlayLobbyBGM()
    {
        if (soundBGM == null) return;
        soundBGM.Loop = true;
        soundBGM.Play();
    }

    public void StopLobbyBGM() => soundBGM?.Stop();

    /// <summary>
    /// Acts on the music only; the stored option is not changed here.
    /// </summary>
    public void ToggleLobbyBGM(bool toggle)
    {
        if (toggle) PlayLobbyBGM();
        else StopLobbyBGM();
    }

    public void SoundFXPlayOneShot(AudioSource? sound)
    {
        // Effects play when no options exist. A source that is missing or has no clip is passed
        // over silently.
        if (!(Options?.isSoundEffect ?? true) || sound == null || sound.Clip is null) return;
        sound.PlayOneShot(sound.Clip);
    }

    public void PlaySoundConfirm() => SoundFXPlayOneShot(soundConfirm);
    public void PlaySoundCancel() => SoundFXPlayOneShot(soundCancel);
    public void PlaySoundButtonMovement() => SoundFXPlayOneShot(soundButtonMovement);
    public void PlaySoundGameStart() => SoundFXPlayOneShot(soundGameStart);
    public void PlaySoundStamp() => SoundFXPlayOneShot(soundStamp);
    public void PlaySoundPopupNegation() => SoundFXPlayOneShot(soundPopupNegation);
    public void PlaySoundPopupNotice() => SoundFXPlayOneShot(soundPopupNotice);
}
