using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>The device's own sign-in platform (play-games, Game Center) as the game sees it.</summary>
public interface ISocialPlatform
{
    bool IsSupported { get; }
    bool IsAuthenticated { get; }
    string UserName { get; }
    string AvatarUrl { get; }
    Texture2D? ProfileImage { get; }
    string ServerAuthCode { get; }
    /// <summary>Configures and activates the platform.</summary>
    void Activate();
    /// <summary>Authenticates the local user; the answer may come on another thread.</summary>
    void Authenticate(Action<bool> done);
}

/// <summary>The desktop has neither play-games nor Game Center: both report that they are not available.</summary>
public sealed class UnavailableSocialPlatform(string name) : ISocialPlatform
{
    public bool IsSupported => false;
    public bool IsAuthenticated => false;
    public string UserName => "";
    public string AvatarUrl => "";
    public Texture2D? ProfileImage => null;
    public string ServerAuthCode => "";
    public void Activate() => Log.Info($"{name}: not available on this desktop.");
    public void Authenticate(Action<bool> done)
    {
        Log.Info($"{name}: not available on this desktop; sign-in refused.");
        ThreadPool.QueueUserWorkItem(_ => done(false));
    }
}

/// <summary>The play-games service: start-up of the platform, its auth code, and the player's avatar on the rank icon.</summary>
public class SocialService
{
    static SocialService? _instance;
    public static SocialService Instance => _instance ?? new SocialService();

    /// <summary>The play-games platform and Game Center; the desktop stand-ins unless a test plugs in others.</summary>
    public static ISocialPlatform PlayGames = new UnavailableSocialPlatform("Play-games platform");
    public static ISocialPlatform GameCenter = new UnavailableSocialPlatform("Game Center");

    public delegate void OnAddStatusTextEvent(string status);
    public event OnAddStatusTextEvent? OnAddStatusText;

    bool initSocial = true;
    public string avatarURL = "";
    public Sprite? avatarSprite;

    static SocialService() => Runtime.Resetting += () =>
    {
        _instance = null;
        PlayGames = new UnavailableSocialPlatform("Play-games platform");
        GameCenter = new UnavailableSocialPlatform("Game Center");
    };

    public SocialService() => _instance = this;

    public void InitSocial()
    {
        if (!initSocial) return;
        initSocial = false;
        PlayGames.Activate();
    }

    public string GetServerAuthCode() => PlayGames.ServerAuthCode;

    public bool IsGPGSInstalled() => PlayGames.IsSupported;

    public IEnumerator ResetAvatarIcon()
    {
        avatarURL = PlayGames.AvatarUrl;
        while (true)
        {
            if (PlayGames.ProfileImage != null)
            {
                CreateAvatarSprite();
                ResetRankImageSprite();
                yield break;
            }
            avatarSprite = null;
            yield return null;
        }
    }

    static bool PlainBlack(Texture2D t) => t.Pixels is { } p && p.All(c => c.R == 0 && c.G == 0 && c.B == 0);

    public void CreateAvatarSprite()
    {
        if (avatarSprite != null) return;
        var image = PlayGames.ProfileImage;
        if (image is null || PlainBlack(image)) return;
        avatarSprite = Sprite.Create(image, new Rect(0, 0, image.Width, image.Height), new Vector2(0.5f, 0.5f));
    }

    public void ResetRankImageSprite()
    {
        if (avatarSprite is null) return;
        if (GameObject.Find("RankIcon")?.GetComponent<Image>() is { } icon) icon.Sprite = avatarSprite;
    }

    public void AddStatusText(string status) => OnAddStatusText?.Invoke(status);

    /// <summary>Sends the play-games avatar address to the backend when it differs; results are only logged.</summary>
    public void CheckAvatarURL(string avatarurl)
    {
        Log.Info($"Avatar: backend '{avatarurl}', play-games '{avatarURL}'.");
        if (!PlayGames.IsAuthenticated || avatarURL == avatarurl || avatarURL.Length == 0 || !BackendClient.IsClientLoggedIn()) return;
        BackendClient.Instance!.UpdateAvatarUrl(new UpdateAvatarUrlRequest { ImageUrl = avatarURL },
            _ => Log.Info("Avatar address updated."), e => Log.Info("Avatar address not updated: " + e.ErrorMessage));
    }

    /// <summary>Sends the play-games user name to the backend when it differs; results are only logged.</summary>
    public void CheckDisplayName(string displayName)
    {
        Log.Info($"Display name: backend '{displayName}'.");
        if (!PlayGames.IsAuthenticated) return;
        string name = PlayGames.UserName;
        Log.Info($"Display name: play-games '{name}'.");
        if (name == displayName || name.Length == 0 || !BackendClient.IsClientLoggedIn()) return;
        BackendClient.Instance!.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name },
            _ => Log.Info("Display name updated."), e => Log.Info("Display name not updated: " + e.ErrorMessage));
    }
}

/// <summary>Authenticates on the play-games platform; the answer reaches the panel on the main thread.</summary>
public class GPGSLoginWorkflow : Workflow
{
    public enum GPGSLoginResult { GPGSLoginNone = 0, GPGSLoginSuccess = 1, GPGSLoginFailed = 2 }

    public delegate void OnGPGSLoginFinishedEvent(bool success);
    public event OnGPGSLoginFinishedEvent? OnGPGSLoginFinished;

    volatile int gpgsLoginResult = (int)GPGSLoginResult.GPGSLoginNone;

    public override void Work() => OnGPGSLogin();

    public void OnGPGSLogin() => SocialService.PlayGames.Authenticate(OnGPGSAuthFinished);

    /// <summary>May run on the platform's thread: only the result field is touched.</summary>
    public void OnGPGSAuthFinished(bool success) =>
        gpgsLoginResult = (int)(success ? GPGSLoginResult.GPGSLoginSuccess : GPGSLoginResult.GPGSLoginFailed);

    public override void Update()
    {
        int result = gpgsLoginResult;
        if (result == (int)GPGSLoginResult.GPGSLoginNone) return;
        ExitGPGSLoginWorkflow(result == (int)GPGSLoginResult.GPGSLoginSuccess);
        gpgsLoginResult = (int)GPGSLoginResult.GPGSLoginNone;
    }

    public void ExitGPGSLoginWorkflow(bool success)
    {
        OnGPGSLoginFinished?.Invoke(success);
        WorkflowManager.Instance?.Exit();
    }
}

/// <summary>Authenticates on Game Center, as the play-games workflow does.</summary>
public class GameCenterLoginWorkflow : Workflow
{
    public enum GameCenterLoginResult { GameCenterLoginNone = 0, GameCenterLoginSuccess = 1, GameCenterLoginFailed = 2 }

    public delegate void OnGameCenterLoginFinishedEvent(bool success);
    public event OnGameCenterLoginFinishedEvent? OnGameCenterLoginFinished;

    volatile int gameCenterLoginResult = (int)GameCenterLoginResult.GameCenterLoginNone;

    public override void Work() => OnGameCenterLogin();

    public void OnGameCenterLogin() => SocialService.GameCenter.Authenticate(OnGameCenterAuthFinished);

    public void OnGameCenterAuthFinished(bool success) =>
        gameCenterLoginResult = (int)(success ? GameCenterLoginResult.GameCenterLoginSuccess : GameCenterLoginResult.GameCenterLoginFailed);

    public override void Update()
    {
        int result = gameCenterLoginResult;
        if (result == (int)GameCenterLoginResult.GameCenterLoginNone) return;
        ExitGameCenterLoginWorkflow(result == (int)GameCenterLoginResult.GameCenterLoginSuccess);
        gameCenterLoginResult = (int)GameCenterLoginResult.GameCenterLoginNone;
    }

    public void ExitGameCenterLoginWorkflow(bool success)
    {
        OnGameCenterLoginFinished?.Invoke(success);
        WorkflowManager.Instance?.Exit();
    }
}
