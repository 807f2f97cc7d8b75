/*
 * Start loads the stored options into the controls, attaches the listeners and applies the stored
 * values; after that each control writes its change straight to LocalFile. The three switches
 * share one pattern: flip the flag, save, then redraw through their OnToggle method, which only
 * shows the state. SetPopupOptionVisible is the one place that shows or hides the popup, and it
 * keeps the game's pause flag and the mission board in step with it. Without a LocalFile the
 * controls fall back to defaults and nothing is stored.
 */
using System.Globalization;
using Hushfire.Engine;
using SniperKit;

/// <summary>The stage's pause popup: device options (haptics, music, sound, sensitivities, fire mode) and the ways out.</summary>
public class PopupOptionScript : Behaviour
{
    public Button? soundEffectButton, bgmButton, hapticButton;
    public Slider? rotateSensi, aimingSensi;
    public Button? closeButton, restartButton, exitButton, gotoLobbyButton, progressButton;
    public Dropdown? controlDropdown;
    public Text? rotateSensiText, aimingSensiText, titleDescText;

    public const string TitleFormat = "{0} - {1}   {2}";

    static LocalFile? File => LocalFile.Instance;

    protected override void Start()
    {
        var defaults = TableManager.Instance?.defaultData ?? new DefaultData();
        var file = File;
        // In the default vectors X is the minimum, Y the maximum and Z the value used when there
        // is no LocalFile.
        float rotate = file?.RotateSensi ?? defaults.rotateSensi.Z;
        float aiming = file?.AimingSensi ?? defaults.aimingSensi.Z;
        if (rotateSensi != null) InitSlider(rotateSensi, defaults.rotateSensi.X, defaults.rotateSensi.Y, rotate);
        if (aimingSensi != null) InitSlider(aimingSensi, defaults.aimingSensi.X, defaults.aimingSensi.Y, aiming);
        if (rotateSensiText != null) rotateSensiText.Content = Format(rotate);
        if (aimingSensiText != null) aimingSensiText.Content = Format(aiming);

        // Listeners are attached after InitSlider, so setting the range and first value does not
        // call these handlers and write to the file.
        rotateSensi?.OnValueChanged.AddListener(OnRotateSensiValueChanged);
        aimingSensi?.OnValueChanged.AddListener(OnAimingSensiValueChanged);
        hapticButton?.OnClick.AddListener(OnClickHaptic);
        bgmButton?.OnClick.AddListener(OnClickBGM);
        soundEffectButton?.OnClick.AddListener(OnClickSoundEffect);
        closeButton?.OnClick.AddListener(OnClickClose);
        restartButton?.OnClick.AddListener(OnClickRestart);
        exitButton?.OnClick.AddListener(OnClickExit);
        gotoLobbyButton?.OnClick.AddListener(OnClickGotoLobby);
        progressButton?.OnClick.AddListener(OnClickPregress);

        // the stored fire mode goes in before the listener, so it is not written back
        if (controlDropdown != null)
        {
            controlDropdown.Value = file?.ShotType ?? LocalFile.SHOT_BUTTON_UP;
            controlDropdown.OnValueChanged.AddListener(OnControlTypeValueChanged);
        }

        // These calls only draw the current flags; they do not flip them.
        OnToggleHaptic();
        OnToggleBGM();
        OnToggleSoundEffect();

        file?.ApplyRotateSensi();
        file?.ApplyAimingSensi();
        file?.ApplyShotType();

        // With the intro running, the way out is the exit button instead of the lobby button.
        if (SimpleIntro.Instance != null)
        {
            gotoLobbyButton?.GameObject.SetActive(false);
            exitButton?.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Two decimals and a dot whatever the device's culture, so 0.5 shows as "0.50".
    /// </summary>
    static string Format(float value) => value.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Five stages make a chapter, and both numbers shown start at one: index 7 gives 7 / 5 + 1 = 2
    /// and 7 % 5 + 1 = 3, so the title starts with "2 - 3".
    /// </summary>
    public static string Title(int stageIndex, string pausedLabel) =>
        string.Format(CultureInfo.InvariantCulture, TitleFormat, stageIndex / 5 + 1, stageIndex % 5 + 1, pausedLabel);

    public void SetPopupOptionVisible(bool visible)
    {
        GameObject.SetActive(visible);
        var mode = GameMode.Instance;
        // Pausing follows visibility exactly, so hiding the popup by any route through this method
        // also resumes the game.
        if (mode != null) mode.Paused = visible;
        var board = mode?.gameMissionBoard;
        if (!visible)
        {
            board?.AllClose();
            return;
        }
        board?.AllOpen(true);
        // StageManager's stage is preferred and GameMode's is the fallback; with neither, the old
        // title stays.
        var stage = StageManager.Instance?.stageData ?? mode?.stageData;
        if (titleDescText != null && stage != null)
            titleDescText.Content = Title(stage.Index, LocalisationSystem.Get("ID_OPTION_PAUSED"));
    }

    /// <summary>Sets minimum, maximum and value, in that order.</summary>
    public void InitSlider(Slider slider, float min, float max, float value)
    {
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;
    }

    /// <summary>
    /// With no LocalFile the switches are drawn as on.
    /// </summary>
    public void OnToggleHaptic() => ShowSwitch(hapticButton, File?.GameOptionData.isHaptic ?? true);
    public void OnToggleBGM() => ShowSwitch(bgmButton, File?.GameOptionData.isBGM ?? true);
    public void OnToggleSoundEffect() => ShowSwitch(soundEffectButton, File?.GameOptionData.isSoundEffect ?? true);

    static void ShowSwitch(Button? button, bool on)
    {
        // The button needs a child "Board" holding "On" and "Off"; just one of the two is active
        // at a time, and a missing child is skipped.
        var board = button?.Transform.Find("Board");
        if (board == null) return;
        board.Find("On")?.GameObject.SetActive(on);
        board.Find("Off")?.GameObject.SetActive(!on);
    }

    public void OnClickHaptic()
    {
        // Without a file there is no flag to flip, so the click does nothing and the picture stays
        // as it was.
        if (File is not { } file) return;
        file.GameOptionData.isHaptic = !file.GameOptionData.isHaptic;
        file.GameOptionSave();
        OnToggleHaptic();
    }

    public void OnClickBGM()
    {
        if (File is not { } file) return;
        file.GameOptionData.isBGM = !file.GameOptionData.isBGM;
        file.GameOptionSave();
        // Music may be playing already, so the new flag must also start or stop it here; the
        // haptic and sound effect switches change just their flag.
        if (file.GameOptionData.isBGM) DioramaSound.Instance?.PlaySoundBGM();
        else DioramaSound.Instance?.StopSoundBGM();
        OnToggleBGM();
    }

    public void OnClickSoundEffect()
    {
        if (File is not { } file) return;
        file.GameOptionData.isSoundEffect = !file.GameOptionData.isSoundEffect;
        file.GameOptionSave();
        OnToggleSoundEffect();
    }

    public void OnRotateSensiValueChanged(float value)
    {
        if (File is { } file) file.RotateSensi = value;
        // The label follows the slider even when there is no file to keep the value.
        if (rotateSensiText != null) rotateSensiText.Content = Format(value);
    }

    public void OnAimingSensiValueChanged(float value)
    {
        if (File is { } file) file.AimingSensi = value;
        if (aimingSensiText != null) aimingSensiText.Content = Format(value);
    }

    public void OnControlTypeValueChanged(int value)
    {
        if (File is { } file) file.ShotType = value;
    }

    public void OnClickClose() => SetPopupOptionVisible(false);
    public void OnClickPregress() => SetPopupOptionVisible(false);
    public void OnClickRestart() => GameMode.Instance?.Restart();
    public void OnClickGotoLobby() => GameMode.Instance?.GotoLobby();

    public void OnClickExit()
    {
        // The popup closes first, which clears the pause flag and closes the mission board before
        // the exit dialog is requested.
        SetPopupOptionVisible(false);
        GameMode.Instance?.PopupExitDialog();
    }
}
