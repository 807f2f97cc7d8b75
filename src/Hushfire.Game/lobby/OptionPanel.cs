/*
 * Draws the switches and language flags from the stored options and writes the player's choices
 * back to them. Start attaches the button handlers, while Open redraws the switches and rebuilds
 * the flag list on each visit. A tap on a switch goes through OptionLayout.Flip and then the
 * matching OnToggle method, which reads the option again and draws it. A tap on a flag ends in
 * OnClickLanguage, which works from the flag's position in the table's language list.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// The older options panel, opened by a scene control: the haptics, music and sound switches drawn in
/// the on and off colours, the player id, and a language list of flags that slides open and shut.
/// </summary>
public class OptionPanel : BasePanel
{
    public Color OnColor = new(0.2f, 0.7f, 0.3f, 1f);
    public Color OffColor = new(0.8f, 0.2f, 0.2f, 1f);
    public Button? hapticButton, bgmButton, soundEffectButton, languageButton, removeAdsButton;
    public Text? idContext;
    public Image? languageButtonImage;
    public Animator? languageAnimation;
    public Transform? languageRoot;
    public TableManager? tableManager;

    TableManager? Table => tableManager ?? TableManager.Instance;
    static SniperKit.LocalFile? File => SniperKit.LocalFile.Instance;
    /// <summary>
    /// Without a LocalFile this gives a fresh object on each read, so it serves for reading only: a
    /// value written to it would be lost. OnClickLanguage therefore writes through File.
    /// </summary>
    static SniperKit.GameOptionDatas Options => File?.GameOptionData ?? new SniperKit.GameOptionDatas();
    IReadOnlyList<LanguageData> Languages => Table?.languageDatas ?? new List<LanguageData>();

    protected override void Start()
    {
        hapticButton?.OnClick.AddListener(OnClickHapticButton);
        bgmButton?.OnClick.AddListener(OnClickBGMButton);
        soundEffectButton?.OnClick.AddListener(OnClickSoundEffectButton);
        languageButton?.OnClick.AddListener(OnClickLanguageButton);
        removeAdsButton?.OnClick.AddListener(OnClickRemoveAds);
    }

    public override void Open()
    {
        base.Open();
        if (idContext != null) idContext.Content = UserManager.Instance?.OwnerUser.Profile?.PlayerId ?? "";
        OnToggleHaptic();
        OnToggleBGM();
        OnToggleSoundEffect();
        BuildLanguageList();
    }

    public override void Close() => base.Close();

    // ---- switches ----

    void DrawSwitch(Button? button, bool on)
    {
        if (button is null) return;
        if (button.GetComponent<Image>() is { } image) image.Color = on ? OnColor : OffColor;
        button.Transform.Find("On")?.GameObject.SetActive(on);
        button.Transform.Find("Off")?.GameObject.SetActive(!on);
    }

    public void OnToggleHaptic() => DrawSwitch(hapticButton, Options.isHaptic);
    public void OnToggleBGM() => DrawSwitch(bgmButton, Options.isBGM);
    public void OnToggleSoundEffect() => DrawSwitch(soundEffectButton, Options.isSoundEffect);

    public void OnClickHapticButton()
    {
        OptionLayout.Flip(o => o.isHaptic, (o, v) => o.isHaptic = v);
        OnToggleHaptic();
    }

    /// <summary>Only the stored choice: this panel leaves the playing music alone.</summary>
    public void OnClickBGMButton()
    {
        OptionLayout.Flip(o => o.isBGM, (o, v) => o.isBGM = v);
        OnToggleBGM();
    }

    public void OnClickSoundEffectButton()
    {
        OptionLayout.Flip(o => o.isSoundEffect, (o, v) => o.isSoundEffect = v);
        OnToggleSoundEffect();
    }

    public void OnClickRemoveAds() { }

    // ---- languages ----

    void BuildLanguageList()
    {
        if (languageRoot is null) return;
        // The loop walks a copy because SetParent(null) takes children out of the collection being
        // read.
        foreach (var child in languageRoot.Children.ToArray())
        {
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
        // When no language has the stored name, ShowFlag is not called and the button keeps the
        // picture it had.
        var stored = Options.language ?? "";
        var languages = Languages;
        for (int i = 0; i < languages.Count; i++)
        {
            var data = languages[i];
            var item = new GameObject(data.languageName);
            item.EnsureRectTransform();
            item.Transform.SetParent(languageRoot, false);
            item.Transform.LocalScale = Vector3.One;
            var flag = item.AddComponent<Image>();
            flag.Sprite = data.image2D;
            var button = item.AddComponent<Button>();
            // A for loop has one i for all its passes, so a handler that captured i would see
            // languages.Count after the loop; the copy keeps 2 for the third flag.
            int index = i;
            button.OnClick.AddListener(() => OnClickLanguage(index));
            if (data.languageName == stored) ShowFlag(data);
        }
    }

    void ShowFlag(LanguageData data)
    {
        if (languageButtonImage != null) languageButtonImage.Sprite = data.image2D;
    }

    public void OnClickLanguageButton() => languageAnimation?.Play("Open");

    public void OnClickLanguage(int i)
    {
        var languages = Languages;
        // The list is read anew here, so an index from an earlier build may lie outside it; such a
        // tap is dropped before anything changes.
        if (i < 0 || i >= languages.Count) return;
        var name = languages[i].languageName;
        ShowFlag(languages[i]);
        // the texts switch at once too, not only at the next start
        LocalisationSystem.language = name;
        // Picking the language already stored skips the save. Without a LocalFile the choice still
        // reaches the flag and LocalisationSystem, but is not stored.
        if (File is { } file && file.GameOptionData.language != name)
        {
            file.GameOptionData.language = name;
            file.GameOptionSave();
        }
        languageAnimation?.Play("Close");
    }
}
