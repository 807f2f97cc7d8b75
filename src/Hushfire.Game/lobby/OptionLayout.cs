using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// The lobby's options: the haptics, music and sound switches (stored at once), the language list,
/// the credits, the player id and version, the account link, logout, and the privacy and terms pages.
/// </summary>
public class OptionLayout : BaseLayout
{
    public const float PanelSeconds = 0.25f;
    public const float RevertSeconds = 0.4f;
    public const string LanguageItemTemplate = "Prefabs/UI/LanguageItem";

    public Button? hapticButton, bgmButton, soundEffectButton, languageButton, accountButton, logoutButton, connectButton;
    public Button? buttonPrivacy, buttonTermsofService, buttonComming1, buttonCredit;
    public Text? idContext, verContext;
    /// <summary>The chosen language: its flag when the data has one, and its name.</summary>
    public Image? languageButtonImage;
    public Text? languageButtonText;
    public GameObject? languagePanel, creditPanel;
    public Transform? languageRoot;
    public TableManager? tableManager;
    public ConnectPanel? connectPanel;

    /// <summary>The web pages the two page buttons open (configuration).</summary>
    public string privacyUrl = "", termsOfServiceUrl = "";

    TableManager? Table => tableManager ?? TableManager.Instance;
    static SniperKit.LocalFile? File => SniperKit.LocalFile.Instance;
    static SniperKit.GameOptionDatas Options => File?.GameOptionData ?? new SniperKit.GameOptionDatas();

    Transform? Main => Transform.Find("Main");

    public override void Open(LayoutMovement layoutMovement, Vector2 touchPos)
    {
        base.Open(layoutMovement, touchPos);
        buttonComming1?.GameObject.SetActive(false);
        Arm(true);
        accountButton?.GameObject.SetActive(false);
        languagePanel?.SetActive(false);
        // a sub-panel left open on the last visit is gone and the body back at full size
        creditPanel?.SetActive(false);
        if (Main is { } main) main.LocalScale = Vector3.One;
        if (idContext != null) idContext.Content = UserManager.Instance?.OwnerUser.Profile?.PlayerId ?? "";
        if (verContext != null) verContext.Content = LobbyManager.Format("ver {0}", Version);
        OnToggleHaptic();
        OnToggleBGM();
        OnToggleSoundEffect();
        BuildLanguageList();
    }

    public override void Close(LayoutMovement layoutMovement)
    {
        if (IsOpen && Main is { } main && GameObject.ActiveInHierarchy) StartRoutine(RevertMain(main));
        base.Close(layoutMovement);
        Arm(false);
        // the credits do not wait for the next visit over the options body
        if (creditPanel != null && creditPanel.ActiveSelf)
        {
            creditPanel.Transform.KillTweens();
            creditPanel.SetActive(false);
        }
    }

    static IEnumerator RevertMain(Transform main)
    {
        yield return new WaitSeconds(RevertSeconds);
        if (main.LocalScale.X == 0f) main.LocalScale = Vector3.One;
    }

    void Arm(bool on)
    {
        Wire(hapticButton, OnClickHapticButton, on);
        Wire(bgmButton, OnClickBGMButton, on);
        Wire(soundEffectButton, OnClickSoundEffectButton, on);
        Wire(languageButton, OnClickLanguageButton, on);
        Wire(buttonCredit, OnClickCreditButton, on);
        Wire(accountButton, OnClickAccountButton, on);
        Wire(logoutButton, OnClickLogoutButton, on);
        Wire(connectButton, OnClickConnectButton, on);
        Wire(buttonPrivacy, OnClickPrivacy, on);
        Wire(buttonTermsofService, OnClickTermsofService, on);
    }

    static void Wire(Button? button, Action handler, bool on)
    {
        if (button is null) return;
        button.OnClick.RemoveListener(handler);
        if (on) button.OnClick.AddListener(handler);
    }

    static string Version
    {
        get
        {
            var v = typeof(OptionLayout).Assembly.GetName().Version;
            return v is null ? "1.0.0" : LobbyManager.Format("{0}.{1}.{2}", v.Major, v.Minor, Math.Max(v.Build, 0));
        }
    }

    // ---- switches ----

    static void DrawSwitch(Button? button, bool on)
    {
        var board = button?.Transform.Find("Board");
        if (board is null) return;
        board.Find("On")?.GameObject.SetActive(on);
        board.Find("Off")?.GameObject.SetActive(!on);
    }

    public void OnToggleHaptic() => DrawSwitch(hapticButton, Options.isHaptic);
    public void OnToggleBGM() => DrawSwitch(bgmButton, Options.isBGM);
    public void OnToggleSoundEffect() => DrawSwitch(soundEffectButton, Options.isSoundEffect);

    /// <summary>Turns one stored switch over and saves the option file at once (the older panel does the same).</summary>
    internal static void Flip(Func<SniperKit.GameOptionDatas, bool> get, Action<SniperKit.GameOptionDatas, bool> set)
    {
        if (File is not { } file) return;
        set(file.GameOptionData, !get(file.GameOptionData));
        file.GameOptionSave();
    }

    public void OnClickHapticButton()
    {
        Flip(o => o.isHaptic, (o, v) => o.isHaptic = v);
        OnToggleHaptic();
    }

    public void OnClickBGMButton()
    {
        Flip(o => o.isBGM, (o, v) => o.isBGM = v);
        if (Options.isBGM) LobbySound.Instance?.PlayLobbyBGM();
        else LobbySound.Instance?.StopLobbyBGM();
        OnToggleBGM();
    }

    public void OnClickSoundEffectButton()
    {
        Flip(o => o.isSoundEffect, (o, v) => o.isSoundEffect = v);
        OnToggleSoundEffect();
    }

    public void OnClickAccountButton() { }

    // ---- languages ----

    IReadOnlyList<LanguageData> Languages => Table?.languageDatas ?? new List<LanguageData>();

    void BuildLanguageList()
    {
        if (languageRoot is null) return;
        foreach (var child in languageRoot.Children.ToArray())
        {
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
        var template = Resources.LoadTemplate(LanguageItemTemplate);
        var stored = Options.language ?? "";
        var languages = Languages;
        for (int i = 0; i < languages.Count; i++)
        {
            var data = languages[i];
            if (template is null) break;
            var item = Instantiate(template, languageRoot);
            item.Transform.LocalScale = Vector3.One;
            item.Transform.LocalPosition = Vector3.Zero;
            item.Transform.LocalRotation = Quaternion.Identity;
            item.Name = data.languageName;
            if (item.Transform.Find("Image")?.GetComponent<Image>() is { } flag && data.image2D != null) flag.Sprite = data.image2D;
            if (item.Transform.Find("Text")?.GetComponent<Text>() is { } label) label.Content = NativeName(data.languageName);
            int index = i;
            item.GetComponent<Button>()?.OnClick.AddListener(() => OnClickLanguage(index));
            if (data.languageName == stored) ShowChosen(data);
        }
    }

    void ShowChosen(LanguageData data)
    {
        if (languageButtonImage != null && data.image2D != null) languageButtonImage.Sprite = data.image2D;
        if (languageButtonText != null) languageButtonText.Content = NativeName(data.languageName);
    }

    /// <summary>A language's own name for itself; the data's name for one this list does not know.</summary>
    public static string NativeName(string languageName) => languageName switch
    {
        "English" => "English", "Arabic" => "العربية", "ChineseSimplified" => "简体中文", "ChineseTraditional" => "繁體中文",
        "French" => "Français", "German" => "Deutsch", "Indonesian" => "Bahasa Indonesia", "Italian" => "Italiano",
        "Japanese" => "日本語", "Korean" => "한국어", "Portuguese" => "Português", "Russian" => "Русский",
        "Spanish" => "Español", "Turkish" => "Türkçe", "Vietnamese" => "Tiếng Việt",
        _ => languageName,
    };

    public void OnClickLanguageButton()
    {
        if (languagePanel is null || languageRoot is null) return;
        var stored = Options.language ?? "";
        var languages = Languages;
        for (int i = 0; i < languageRoot.ChildCount; i++)
            languageRoot.GetChild(i).Find("Select")?.GameObject.SetActive(i < languages.Count && languages[i].languageName == stored);
        SwapPanels(languagePanel, true);
    }

    public void OnClickLanguage(int i)
    {
        var languages = Languages;
        if (i < 0 || i >= languages.Count) return;
        ShowChosen(languages[i]);
        StartRoutine(CloseLanguagePanel());
        LocalisationSystem.language = languages[i].languageName;
    }

    IEnumerator CloseLanguagePanel()
    {
        if (languagePanel != null) SwapPanels(languagePanel, false);
        yield return new WaitSeconds(PanelSeconds);
        languagePanel?.SetActive(false);
        LobbyManager.Instance?.ChangeLanguage();
    }

    /// <summary>Grows a sub-panel in while the body shrinks, or the reverse.</summary>
    void SwapPanels(GameObject panel, bool show)
    {
        var t = panel.Transform;
        t.KillTweens();
        if (show)
        {
            panel.SetActive(true);
            t.LocalScale = Vector3.Zero;
        }
        t.TweenScale(show ? 1f : 0f, PanelSeconds).SetEase(Ease.OutExpo);
        if (Main is { } main)
        {
            main.KillTweens();
            main.TweenScale(show ? 0f : 1f, PanelSeconds).SetEase(Ease.OutExpo);
        }
    }

    // ---- credits ----

    Routine? creditHiding;

    public void OnClickCreditButton()
    {
        if (creditPanel is null) return;
        StopRoutine(creditHiding);
        creditHiding = null;
        SwapPanels(creditPanel, true);
    }

    public void OnClickCreditPanelClose()
    {
        if (creditPanel is null || !creditPanel.ActiveSelf) return;
        SwapPanels(creditPanel, false);
        StopRoutine(creditHiding);
        creditHiding = StartRoutine(HideLater(creditPanel));
    }

    IEnumerator HideLater(GameObject panel)
    {
        yield return new WaitSeconds(PanelSeconds);
        creditHiding = null;
        if (panel.IsAlive()) panel.SetActive(false);
    }

    // ---- account ----

    public void OnClickLogoutButton() =>
        LobbyManager.Instance?.OpenPopup(Popup.PopupType.YESNO, LobbyManager.Text("ID_OPTION_LOGOUT_DESC"), Logout, null);

    void Logout()
    {
        BackendClient.Instance?.ForgetAllCredentials();
        AuthService.Instance.ResetAuthWhenLogout(false);
        var lobby = LobbyManager.Instance;
        if (lobby?.Shell is { } shell && lobby.lobbyStart.IsAlive())
        {
            shell.CloseAllLayout();
            lobby.lobbyStart!.PopupAuthPanel();
        }
    }

    public void OnClickConnectButton()
    {
        var kind = (AuthTypes)AuthService.Instance.PlayFabAuthType;
        if (kind == AuthTypes.AuthType_Offline || !BackendClient.IsClientLoggedIn())
        {
            // nothing is linked while offline: the player is asked to sign in instead
            LobbyManager.Instance?.Shell?.CheckPlayFabLoggedIn();
            return;
        }
        if (kind != AuthTypes.AuthType_Guest)
        {
            LobbyManager.Instance?.OpenPopup(Popup.PopupType.OK, LobbyManager.Text("ID_OPTION_CONNECT_ALREADY"), null, null);
            return;
        }
        connectPanel?.Open(OnConnectPanelClose);
    }

    /// <summary>The message key that answers a link attempt, or null for none.</summary>
    public static string? ConnectMessage(ConnectPanel.ConnectResult result) => result switch
    {
        ConnectPanel.ConnectResult.ConnectResult_Success => "ID_OPTION_CONNECT_SUCCESS",
        ConnectPanel.ConnectResult.ConnectResult_AuthFail => "ID_OPTION_CONNECT_AUTHFAIL",
        ConnectPanel.ConnectResult.ConnectResult_LinkFail => "ID_OPTION_CONNECT_FAILED",
        ConnectPanel.ConnectResult.ConnectResult_LinkAlready => "ID_OPTION_CONNECT_ALREADY",
        _ => null,
    };

    public void OnConnectPanelClose(ConnectPanel.ConnectResult connectResult)
    {
        if (ConnectMessage(connectResult) is { } key)
            LobbyManager.Instance?.OpenPopup(Popup.PopupType.OK, LobbyManager.Text(key), null, null);
    }

    // ---- pages ----

    public void OnClickPrivacy() => Device.OpenUrl(privacyUrl);
    public void OnClickTermsofService() => Device.OpenUrl(termsOfServiceUrl);

    public void OnClickCommingSoon() =>
        LobbyManager.Instance?.OpenPopup(Popup.PopupType.OK, LobbyManager.Text("ID_COMMING_SOON"), null, null);
}
