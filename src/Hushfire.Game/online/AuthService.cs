/*
 * Stores the login kind and the guest id, and runs each backend login or account link as one step
 * of the workflow queue. Work sends the request, and the reply handler raises the success or
 * failure event and then calls Exit on the queue. The login workflows share this through
 * PlayFabLoginWorkflow, while the Google link workflow carries its own copy of the pattern.
 * Subscribe before a step is queued, because without a backend client it fails at once inside
 * Work.
 */
using Hushfire.Engine;

/// <summary>The stored login kind.</summary>
public enum AuthTypes
{
    /// <summary>
    /// The numbers are written to the preferences, so renumbering would change what an existing
    /// install's stored value means.
    /// </summary>
    AuthType_None = 0,
    AuthType_Guest = 1,
    AuthType_Google = 2,
    AuthType_PlayGame = 3,
    AuthType_GameCenter = 4,
    AuthType_Offline = 5,
}

/// <summary>The stored login settings: the login kind and the guest's custom id (kept in the protected store, never logged).</summary>
public class AuthService
{
    static AuthService? _instance;
    /// <summary>
    /// Nothing is assigned here because the constructor itself stores the new object in _instance.
    /// Calling the constructor elsewhere therefore replaces the shared instance.
    /// </summary>
    public static AuthService Instance => _instance ?? new AuthService();

    public const string _PlayFabAuthTypeKey = "PlayFabAuthType";
    public const string _PlayFabCustomIDKey = "PlayFabCustomID";
    /// <summary>The Google project's web client id, handed to the sign-in workflows.</summary>
    public const string _WebClientId = "hushfire-desktop.local-identity";

    static AuthService() => Runtime.Resetting += () => _instance = null;

    public AuthService() => _instance = this;

    /// <summary>
    /// A missing key reads as 0, which is AuthType_None. Setting it saves the preferences at once.
    /// </summary>
    public int PlayFabAuthType
    {
        get => Preferences.GetInt(_PlayFabAuthTypeKey, 0);
        set
        {
            Preferences.SetInt(_PlayFabAuthTypeKey, value);
            Preferences.Save();
        }
    }

    /// <summary>The guest id; an id left in the ordinary preferences by an older install moves into the protected store.</summary>
    public string PlayFabCustomID
    {
        get
        {
            var id = ProtectedStore.GetString(_PlayFabCustomIDKey);
            // A protected id wins. The old preference is looked at only when the protected one is
            // empty and the key still exists.
            if (id.Length > 0 || !Preferences.HasKey(_PlayFabCustomIDKey)) return id;
            id = Preferences.GetString(_PlayFabCustomIDKey);
            // The id is copied before the old key is deleted, so a stop between the two steps does
            // not lose it. An empty old value is not copied, but its key still goes, and later
            // reads skip the move.
            if (id.Length > 0) ProtectedStore.SetString(_PlayFabCustomIDKey, id);
            Preferences.DeleteKey(_PlayFabCustomIDKey);
            Preferences.Save();
            Log.Info("AuthService: the guest id moved from the preferences into the protected store.");
            return id;
        }
        set => ProtectedStore.SetString(_PlayFabCustomIDKey, value);
    }

    public string WebClientId => _WebClientId;

    /// <summary>
    /// The login kind is always reset, the guest id only on request. A kept id lets a later guest
    /// login reach the same account.
    /// </summary>
    public void ResetAuthWhenLogout(bool deleteCustomID)
    {
        PlayFabAuthType = (int)AuthTypes.AuthType_None;
        if (deleteCustomID) ProtectedStore.Delete(_PlayFabCustomIDKey);
    }
}

/// <summary>What the three login workflows share: the request goes out from Work, the events tell the panel.</summary>
public abstract class PlayFabLoginWorkflow : Workflow
{
    public delegate void OnPlayFabAuthSuccessEvent(string playFabId);
    public delegate void OnPlayFabAuthFailureEvent(string error);

    public event OnPlayFabAuthSuccessEvent? OnPlayFabAuthSuccess;
    public event OnPlayFabAuthFailureEvent? OnPlayFabAuthFailure;

    /// <summary>Never set: no combined-info request.</summary>
    public object? InfoRequestParams;

    /// <summary>
    /// The name reported to the social analytics when this login fails; it tells the login kind,
    /// not the cause.
    /// </summary>
    protected abstract string FailureEvent { get; }

    protected static IGameBackendClient? Client => BackendClient.Instance;

    /// <summary>
    /// Subscribers are told while this step is still in the queue; Exit comes after them.
    /// </summary>
    protected void Succeeded(string playFabId)
    {
        OnPlayFabAuthSuccess?.Invoke(playFabId);
        WorkflowManager.Instance?.Exit();
    }

    /// <summary>
    /// Subscribers get only the message text, LogFailure gets the whole error, and the analytics
    /// get the fixed FailureEvent name.
    /// </summary>
    protected void Failed(BackendError error)
    {
        OnPlayFabAuthFailure?.Invoke(error.ErrorMessage);
        LogFailure(error);
        WorkflowManager.Instance?.Exit();
        FacebookService.Instance.CheckPlayfabError(FailureEvent);
    }

    /// <summary>
    /// Logs nothing unless overridden; of the login workflows here, only the guest one does so.
    /// </summary>
    protected virtual void LogFailure(BackendError error) { }

    /// <summary>
    /// Returns true when there is no client, and by then the step has already failed and left the
    /// queue. Callers must simply return, since a second Failed would call Exit again.
    /// </summary>
    protected bool NoClient()
    {
        InUpdateEventExecutor.Initialize();
        if (Client != null) return false;
        Failed(new BackendError { ErrorMessage = "There is no backend client.", ErrorName = "NoClient" });
        return true;
    }

    /// <summary>"RegisterData": offered; nothing calls it.</summary>
    public void RegisterData(string playFabId)
    {
        // On success the id passed in is reported; the script's own result is ignored.
        if (NoClient()) return;
        Client!.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = "RegisterData", GeneratePlayStreamEvent = true },
            _ => Succeeded(playFabId), Failed);
    }
}

public class PlayFabLoginWithGuestWorkflow : PlayFabLoginWorkflow
{
    readonly string CustomID;
    /// <summary>
    /// Static, so the id can be read after the workflow is gone. Each login class has its own, so a
    /// Google login leaves the guest's id unchanged.
    /// </summary>
    static string _playFabId = "";
    public static string PlayFabId => _playFabId;

    static PlayFabLoginWithGuestWorkflow() => Runtime.Resetting += () => _playFabId = "";

    public PlayFabLoginWithGuestWorkflow(string customid) => CustomID = customid;

    protected override string FailureEvent => "guest_login";

    public override void Work() => LoginWithCustomID();

    public void LoginWithCustomID()
    {
        if (NoClient()) return;
        // With CreateAccount the backend makes an account for an unknown custom id, so a first
        // login needs no separate sign-up. A different id therefore leads to a different account.
        Client!.LoginWithCustomID(new LoginWithCustomIDRequest { TitleId = Client.TitleId, CreateAccount = true, CustomId = CustomID },
            OnLoginWithCustomIDSuccess, OnLoginWithCustomIDFailure);
    }

    public void OnLoginWithCustomIDSuccess(LoginResult result)
    {
        // Stored before the event is raised, so subscribers can already read PlayFabId.
        _playFabId = result.PlayFabId;
        Succeeded(result.PlayFabId);
    }

    public void OnLoginWithCustomIDFailure(BackendError error) => Failed(error);

    // the message names what went wrong, never the custom id
    protected override void LogFailure(BackendError error) => Log.Warning("Guest login failed: " + error.ErrorMessage);
}

public class PlayFabLoginWithGoogleWorkflow : PlayFabLoginWorkflow
{
    /// <summary>
    /// Sent as the server auth code. Google accepts such a code once, so another attempt needs a
    /// new workflow with a fresh code.
    /// </summary>
    readonly string AuthCode;
    static string _playFabId = "";
    public static string PlayFabId => _playFabId;

    static PlayFabLoginWithGoogleWorkflow() => Runtime.Resetting += () => _playFabId = "";

    public PlayFabLoginWithGoogleWorkflow(string authCode) => AuthCode = authCode;

    protected override string FailureEvent => "google_login";

    public override void Work() => LoginWithGoogleAccount();

    public void LoginWithGoogleAccount()
    {
        if (NoClient()) return;
        Client!.LoginWithGoogleAccount(new LoginWithGoogleAccountRequest { TitleId = Client.TitleId, CreateAccount = true, ServerAuthCode = AuthCode },
            OnLoginWithGoogleAccountSuccess, OnLoginWithGoogleAccountFailure);
    }

    public void OnLoginWithGoogleAccountSuccess(LoginResult result)
    {
        // As in the guest login, the id is in place before subscribers run.
        _playFabId = result.PlayFabId;
        Succeeded(result.PlayFabId);
    }

    public void OnLoginWithGoogleAccountFailure(BackendError error) => Failed(error);
}

public class PlayFabLoginWithGameCenterWorkflow : PlayFabLoginWorkflow
{
    readonly string PlayerId;
    static string _playFabId = "";
    public static string PlayFabId => _playFabId;

    static PlayFabLoginWithGameCenterWorkflow() => Runtime.Resetting += () => _playFabId = "";

    public PlayFabLoginWithGameCenterWorkflow(string pid) => PlayerId = pid;

    protected override string FailureEvent => "gamecenter_login";

    public override void Work() => LoginWithGoogleAccount();

    /// <summary>
    /// Sends a Game Center login built from PlayerId, whatever the method's name suggests.
    /// </summary>
    public void LoginWithGoogleAccount()
    {
        if (NoClient()) return;
        Client!.LoginWithGameCenter(new LoginWithGameCenterRequest { TitleId = Client.TitleId, CreateAccount = true, PlayerId = PlayerId },
            OnLoginWithGameCenterSuccess, OnLoginWithGameCenterFailure);
    }

    public void OnLoginWithGameCenterSuccess(LoginResult result)
    {
        _playFabId = result.PlayFabId;
        Succeeded(result.PlayFabId);
    }

    public void OnLoginWithGameCenterFailure(BackendError error) => Failed(error);
}

/// <summary>Links the logged-in guest to a Google account; an account already linked elsewhere fails with 1011.</summary>
public class PlayFabLinkWithGoogleWorkflow : Workflow
{
    public delegate void OnPlayFabLingSuccessEvent();
    /// <summary>
    /// Carries the whole error, unlike the login event with its bare message, so a subscriber can
    /// tell an already linked account from other failures.
    /// </summary>
    public delegate void OnPlayFabLinkFailureEvent(BackendError error);

    public event OnPlayFabLingSuccessEvent? OnPlayFabLinkSuccess;
    public event OnPlayFabLinkFailureEvent? OnPlayFabLinkFailure;

    readonly string AuthCode;

    public PlayFabLinkWithGoogleWorkflow(string authCode) => AuthCode = authCode;

    public override void Work() => LingWithGoogleAccount();

    public void LingWithGoogleAccount()
    {
        InUpdateEventExecutor.Initialize();
        if (BackendClient.Instance is not { } client)
        {
            // A missing client takes the same path as a backend refusal, so subscribers are told
            // and the queue moves on.
            OnLinkWithGoogleAccountFailure(new BackendError { ErrorMessage = "There is no backend client.", ErrorName = "NoClient" });
            return;
        }
        // With ForceLink false the backend refuses a Google account that belongs to another player
        // instead of moving the link to this one.
        client.LinkGoogleAccount(new LinkGoogleAccountRequest { ForceLink = false, ServerAuthCode = AuthCode },
            OnLinkWithGoogleAccountSuccess, OnLinkWithGoogleAccountFailure);
    }

    public void OnLinkWithGoogleAccountSuccess(EmptyResult result)
    {
        OnPlayFabLinkSuccess?.Invoke();
        WorkflowManager.Instance?.Exit();
    }

    public void OnLinkWithGoogleAccountFailure(BackendError error)
    {
        // Subscribers run before Exit, as in the login workflows, so they see the error while this
        // step is still queued.
        OnPlayFabLinkFailure?.Invoke(error);
        WorkflowManager.Instance?.Exit();
    }
}
