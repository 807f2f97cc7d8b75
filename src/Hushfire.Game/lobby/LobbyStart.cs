using Hushfire.Engine;

/// <summary>
/// Brings the lobby up on every load of the lobby scene: the services, the sign-in (automatic, through
/// the sign-in panel, or none when the player plays offline), the data load, then the shell and the
/// daily check-in, or on the very first run the first stage at once.
/// </summary>
public class LobbyStart : Behaviour
{
    public AuthPanel? authPanel;
    public MainPanel? mainPanel;

    bool eventLog;

    /// <summary>True while the login funnel is recorded as page views.</summary>
    public bool EventLog => eventLog;

    static AuthTypes StoredKind => (AuthTypes)AuthService.Instance.PlayFabAuthType;

    protected override void Awake()
    {
        if (LobbyManager.Instance is { } lobby) lobby.lobbyStart = this;
        GlobalFunc.StartSetting();
        // the panel may stay hidden (automatic logins), but the account link asks through its dialog too
        authPanel?.PlugAccountDialog();
    }

    protected override void Start()
    {
        SimpleIntroScript.StartMobileServices();
        SocialService.Instance.InitSocial();
        Initialized();
    }

    public void Initialized()
    {
        if (StoredKind == AuthTypes.AuthType_Offline || BackendClient.IsClientLoggedIn())
        {
            RunLobbyDataWorkflow();
            return;
        }
        AutoLogin();
    }

    public void AutoLogin()
    {
        if (authPanel == null)
        {
            Log.Error("LobbyStart: the scene has no sign-in panel; going on offline.");
            RunLobbyDataWorkflow();
            return;
        }
        if (SocialService.Instance.IsGPGSInstalled()) authPanel.OnAutoGPGLogin(AuthPanelClose);
        // a Google player on a device without play-games signs in with Google again, never as a new guest
        else if (StoredKind == AuthTypes.AuthType_Google) authPanel.OnAutoGoogleLogin(AuthPanelClose);
        else authPanel.OnAutoGuestLogin(AuthPanelClose);
        if (StoredKind == AuthTypes.AuthType_None)
        {
            eventLog = true;
            FacebookService.Instance.CheckPageView("login_start");
        }
    }

    public void PopupAuthPanel() => authPanel?.Open(AuthPanelClose);

    public void AuthPanelClose(AuthPanel.AuthResult authResult)
    {
        switch (authResult)
        {
            case AuthPanel.AuthResult.AuthResult_Success:
                RunLobbyDataWorkflow();
                break;
            case AuthPanel.AuthResult.AuthResult_Exit:
                LobbyManager.Instance?.OpenPopup(Popup.PopupType.YESNO, LobbyManager.Text("ID_LOBBY_LOGIN_002"), GoWithoutAuth, PopupAuthPanel);
                break;
            case AuthPanel.AuthResult.AuthResult_Fail:
                LobbyManager.Instance?.OpenPopup(Popup.PopupType.OK, LobbyManager.Text("ID_LOBBY_LOGIN_004"), PopupAuthPanel, null);
                break;
        }
        if (eventLog) FacebookService.Instance.CheckPageView(authResult == AuthPanel.AuthResult.AuthResult_Success ? "login_success" : "login_fail");
    }

    public void GoWithoutAuth()
    {
        AuthService.Instance.PlayFabAuthType = (int)AuthTypes.AuthType_Offline;
        RunLobbyDataWorkflow();
    }

    public void RunLobbyDataWorkflow()
    {
        if (BackendClient.IsClientLoggedIn() && StoredKind == AuthTypes.AuthType_PlayGame)
            StartRoutine(SocialService.Instance.ResetAvatarIcon());
        var file = SniperKit.LocalFile.Instance;
        file?.GameOptionLoad();
        var queue = WorkflowManager.Instance;
        if (queue is null)
        {
            Log.Error("LobbyStart: no workflow queue; the lobby opens on what is loaded.");
            StartMainPanel();
            return;
        }
        StartUpLoads.Queue(queue);
        if (file is { isFirstFile: true })
        {
            queue.Add(new FunctionCallWorkflow(StartFirstStage), true);
            file.isFirstFile = false;
            return;
        }
        queue.Add(new FunctionCallWorkflow(StartMainPanel), true);
        queue.Add(new RecvProgressiveRewardsWorkflow(PopupProgressiveRewards), true);
    }

    public void StartMainPanel()
    {
        mainPanel?.StartMain();
        if (!eventLog) return;
        eventLog = false;
        FacebookService.Instance.CheckPageView("login_complete");
    }

    public void StartFirstStage()
    {
        WorkflowManager.Instance?.Clear();
        LobbyStage.Launch(0, playSound: false);
    }

    public void PopupProgressiveRewards(NetworkReaction.CloudServer result, int streak)
    {
        if (result != NetworkReaction.CloudServer.RECV_GET_PROGRESSIVE_REWARDS_SUCCESS) return;
        LobbyManager.Instance?.Shell?.OpenProgressiveRewards(streak);
    }

    public void Exit() => Device.Quit();
}

/// <summary>Starting a stage from the lobby: the stage and the equipped weapon go into the stage context, then its scene loads.</summary>
public static class LobbyStage
{
    public const string DefaultWeapon = "AWP";

    /// <summary>
    /// Loads the stage of <paramref name="index"/>; an index past the last installed stage starts the
    /// last one that is installed, and a missing one the first. False when nothing could be started.
    /// </summary>
    public static bool Launch(int index, bool playSound = true)
    {
        var table = TableManager.Instance;
        var manager = StageManager.Instance;
        if (table is null || manager is null)
        {
            Log.Error("The stage table or the stage context is missing; no stage starts.");
            return false;
        }
        var stage = Playable(index);
        if (stage?.sceneName is not { } scene)
        {
            Log.Error($"No installed stage to start for stage index {index}.");
            return false;
        }
        if (stage.Index != index) Log.Warning($"Stage index {index} cannot be played here; starting stage {stage.name} instead.");
        manager.stageData = stage;
        if (playSound) LobbySound.Instance?.PlaySoundGameStart();
        manager.weaponData = Weapon(table);
        manager.LoadScene(scene);
        return true;
    }

    /// <summary>The highest stage index of the stage table; -1 when it has none.</summary>
    public static int LastIndex()
    {
        int last = -1;
        foreach (var s in TableManager.Instance?.StageExDatas ?? new List<StageData>())
            if (s.Index > last && TableManager.Instance!.GetStage(s.Index) == s) last = s.Index;
        return last;
    }

    /// <summary>The stage to play for an index: itself when installed, else the nearest installed one below it, else the first.</summary>
    public static StageData? Playable(int index)
    {
        for (int i = Math.Max(index, 0); i >= 0; i--)
            if (StageLauncher.Playable(i) is { } s) return s;
        return StageLauncher.Playable(0);
    }

    /// <summary>
    /// The equipped weapon at its level when logged in, else "AWP" at level 1; an equipped weapon that
    /// is not in the inventory, has no readable level or no table entry falls back the same way.
    /// </summary>
    public static WeaponData? Weapon(TableManager table)
    {
        var fallback = table.GetWeaponData(DefaultWeapon, 1);
        if (!BackendClient.IsClientLoggedIn()) return fallback;
        var user = UserManager.Instance?.OwnerUser;
        string id = user?.Data?.weapon ?? DefaultWeapon;
        var item = user?.FindInventory(id);
        if (item is null)
        {
            Log.Warning($"The equipped weapon \"{id}\" is not in the inventory; playing with \"{DefaultWeapon}\" at level 1.");
            return fallback;
        }
        if (!(item.CustomData?.TryGetValue("Level", out var text) ?? false)
            || !int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int level))
        {
            Log.Warning($"The equipped weapon \"{id}\" has no level; playing with it at level 1.");
            level = 1;
        }
        var weapon = table.GetWeaponData(id, level);
        if (weapon is null) Log.Warning($"There is no weapon \"{id}\" at level {level} in the table; playing with \"{DefaultWeapon}\" at level 1.");
        return weapon ?? fallback;
    }
}
