/*
 * Signs the player in, or links a guest to a Google account, and reports a result code to a
 * callback. An attempt is a chain of workflows queued in WorkflowManager: a platform sign-in where
 * one is needed, then the backend call with the code or id. The kind of attempt is noted in
 * playfabRequest before the backend call and copied to AuthService only when the backend accepts
 * it. Close(result) then hides the panel and calls back. The panels differ when the platform
 * sign-in fails: AuthPanel stays open for another try, ConnectPanel closes with AuthFail.
 */
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// The sign-in panel: a guest login with the installation's own id, or Google (through the play-games
/// platform where the device has it). It also runs the lobby's automatic logins without being shown.
/// </summary>
public class AuthPanel : BasePanel
{
    public enum AuthResult { AuthResult_None = 0, AuthResult_Success = 1, AuthResult_Fail = 2, AuthResult_Exit = 3 }

    public const int MaxStatusLines = 5;

    public Button? appleButton, googleButton, guestButton, exitButton;
    public Text? logText;
    /// <summary>Where the desktop's Google sign-in asks for the account name.</summary>
    public GoogleAccountDialog? accountDialog;

    /// <summary>
    /// The kind of the login last started. One field serves every attempt, and the success handler
    /// reads it only when the answer arrives, so a second login must not start in between; Busy
    /// guards the buttons.
    /// </summary>
    AuthTypes playfabRequest;
    readonly AuthService authService = AuthService.Instance;
    DelegateFunc.callParam04<AuthResult>? call;
    readonly List<string> messages = new();

    public IReadOnlyList<string> StatusLines => messages;

    protected override void Start()
    {
        googleButton?.OnClick.AddListener(OnClickGoogleButton);
        guestButton?.OnClick.AddListener(OnClickGuestButton);
        exitButton?.OnClick.AddListener(OnClickExitButton);
        appleButton?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the account dialog the prompt of the desktop's Google sign-in, for this panel and the
    /// account link alike; once the dialog is gone the sign-in is cancelled.
    /// </summary>
    public void PlugAccountDialog()
    {
        if (accountDialog is not { } dialog) return;
        // Prompt is static and can outlive this panel, so the lambda checks the dialog each time
        // it is asked, not once here.
        LocalGoogleSignIn.Prompt = () => dialog.IsAlive() ? dialog.Ask() : Task.FromResult<string?>(null);
    }

    public void Open(DelegateFunc.callParam04<AuthResult> _call)
    {
        base.Open();
        call = _call;
    }

    public void Close(AuthResult authResult)
    {
        base.Close();
        // BasePanel.Close returns at once for a panel that is not active, so an automatic login
        // that never showed the panel still reports its result here.
        call?.Invoke(authResult);
    }

    public void OnAutoGPGLogin(DelegateFunc.callParam04<AuthResult> _call)
    {
        call = _call;
        PlayGamesLogin();
    }

    public void OnAutoGuestLogin(DelegateFunc.callParam04<AuthResult> _call)
    {
        call = _call;
        GuestLogin();
    }

    /// <summary>A player who signed in with Google: the account signed in earlier in this run, else the panel.</summary>
    public void OnAutoGoogleLogin(DelegateFunc.callParam04<AuthResult> _call)
    {
        call = _call;
        var workflow = new GoogleSilentSignInWorkflow(authService.WebClientId);
        // Subscribed before the workflow is queued, so that its end cannot be missed. Cancelled
        // and faulted tasks both take the else branch, since reading Result on them would throw.
        workflow.OnGoogleAuthFinished += task =>
        {
            if (task.IsCompletedSuccessfully) BackendGoogleLogin(task.Result.AuthCode, AuthTypes.AuthType_Google);
            else
            {
                // The parameterless base.Open shows the panel without touching call, so the login
                // the player then picks answers the same caller. Nothing is reported yet.
                if (!IsShown) base.Open();
                OnAddStatusText("GoogleSignInRequired");
            }
        };
        WorkflowManager.Instance?.Add(workflow, true);
    }

    public void OnAutoGameCenterLogin(DelegateFunc.callParam04<AuthResult> _call)
    {
        call = _call;
        var workflow = new GameCenterLoginWorkflow();
        workflow.OnGameCenterLoginFinished += success =>
        {
            if (!success)
            {
                if (!IsShown) base.Open();
                OnAddStatusText("GameCenter Login fail");
                return;
            }
            string id = SocialService.GameCenter.UserName;
            Log.Info($"GameCenter [{id}] [{SocialService.GameCenter.UserName}]");
            playfabRequest = AuthTypes.AuthType_GameCenter;
            var login = new PlayFabLoginWithGameCenterWorkflow(id);
            Answer(login);
            WorkflowManager.Instance?.Add(login, true);
        };
        WorkflowManager.Instance?.Add(workflow, true);
    }

    /// <summary>A tap while a login is on its way (the loading overlay is up) is ignored.</summary>
    static bool Busy => WorkflowManager.Instance?.IsWork() == true;

    public void OnClickGoogleButton()
    {
        if (Busy) return;
        LobbySound.Instance?.PlaySoundConfirm();
        // Play games hands over a server code through SocialService; without it the Google sign-in
        // supplies the code in its task. Both end in BackendGoogleLogin.
        if (SocialService.Instance.IsGPGSInstalled()) PlayGamesLogin();
        else GoogleSignIn();
    }

    public void OnClickGuestButton()
    {
        if (Busy) return;
        LobbySound.Instance?.PlaySoundConfirm();
        GuestLogin();
    }

    public void OnClickExitButton()
    {
        if (Busy) return;
        LobbySound.Instance?.PlaySoundConfirm();
        Close(AuthResult.AuthResult_Exit);
    }

    void PlayGamesLogin()
    {
        var workflow = new GPGSLoginWorkflow();
        workflow.OnGPGSLoginFinished += success =>
        {
            if (success)
            {
                BackendGoogleLogin(SocialService.Instance.GetServerAuthCode(), AuthTypes.AuthType_PlayGame);
                return;
            }
            if (!IsShown) base.Open();
            OnAddStatusText("GPGS Login fail");
        };
        WorkflowManager.Instance?.Add(workflow, true);
    }

    void GoogleSignIn()
    {
        var workflow = new GoogleSignInWorkflow(authService.WebClientId);
        workflow.OnGoogleAuthFinished += task =>
        {
            // Tested before IsFaulted, because a cancelled desktop sign-in also arrives as a
            // faulted task and would otherwise be shown as an error. In both cases the panel stays
            // open and the caller hears nothing yet.
            if (Canceled(task)) OnAddStatusText("GoogleSignInCanceled");
            else if (task.IsFaulted)
            {
                OnAddStatusText("GoogleLoginFail");
                OnAddStatusText(SignInErrorLine(task.Exception));
            }
            else
            {
                OnAddStatusText("GoogleSignInSuccess");
                OnAddStatusText(LobbyManager.Format("{0} + {1}!", "Welcome", task.Result.DisplayName));
                BackendGoogleLogin(task.Result.AuthCode, AuthTypes.AuthType_Google);
            }
        };
        WorkflowManager.Instance?.Add(workflow, true);
    }

    /// <summary>A sign-in the player cancelled; the desktop sign-in reports that as a fault carrying a cancellation.</summary>
    public static bool Canceled(Task task) =>
        task.IsCanceled || task.Exception is { } e && e.Flatten().InnerExceptions.All(x => x is OperationCanceledException);

    /// <summary>The status line of a faulted Google sign-in: its first inner error, or the whole error.</summary>
    public static string SignInErrorLine(AggregateException? error) =>
        error?.Flatten().InnerExceptions.FirstOrDefault() is { } inner
            ? LobbyManager.Format("{0} : {1} {2}", "GotError", inner.GetType().Name, inner.Message)
            : LobbyManager.Format("{0}?!?{1}", "GotUnexpectedException", error?.ToString() ?? "");

    /// <summary>
    /// Play games and the Google sign-in share this backend login; only kind keeps them apart, in
    /// the auth type stored on success.
    /// </summary>
    void BackendGoogleLogin(string authCode, AuthTypes kind)
    {
        playfabRequest = kind;
        var login = new PlayFabLoginWithGoogleWorkflow(authCode);
        Answer(login);
        WorkflowManager.Instance?.Add(login, true);
    }

    void GuestLogin()
    {
        // The id is made when none is stored and then kept in AuthService, because the backend
        // knows a guest by it: a new id would mean a new account. Format D gives 36 characters
        // with hyphens.
        if (authService.PlayFabCustomID.Length == 0) authService.PlayFabCustomID = Guid.NewGuid().ToString("D");
        var login = new PlayFabLoginWithGuestWorkflow(authService.PlayFabCustomID);
        playfabRequest = AuthTypes.AuthType_Guest;
        Answer(login);
        WorkflowManager.Instance?.Add(login, true);
    }

    /// <summary>
    /// Ties the backend's answer to the panel's result. Call it before the workflow is queued, or a
    /// quick answer could find no handler.
    /// </summary>
    void Answer(PlayFabLoginWorkflow login)
    {
        login.OnPlayFabAuthSuccess += _ =>
        {
            // Stored before Close, so the callback already sees the new auth type; a failed login
            // leaves the earlier one in place.
            authService.PlayFabAuthType = (int)playfabRequest;
            Close(AuthResult.AuthResult_Success);
        };
        login.OnPlayFabAuthFailure += _ => Close(AuthResult.AuthResult_Fail);
    }

    public void OnAddStatusText(string text)
    {
        // Makes room first, so the list holds at most MaxStatusLines: the sixth line pushes out
        // the first. Lines are kept even without a logText, for StatusLines.
        if (messages.Count >= MaxStatusLines) messages.RemoveAt(0);
        messages.Add(text);
        if (logText != null) logText.Content = string.Concat(messages.Select(m => "\n" + m));
    }
}

/// <summary>The account-link panel: links the logged-in guest to a Google account.</summary>
public class ConnectPanel : BasePanel
{
    public enum ConnectResult
    {
        ConnectResult_None = 0, ConnectResult_Success = 1, ConnectResult_AuthFail = 2,
        ConnectResult_LinkFail = 3, ConnectResult_LinkAlready = 4, ConnectResult_Exit = 5,
    }

    public Button? googleButton, exitButton;

    AuthTypes playfabRequest;
    readonly AuthService authService = AuthService.Instance;
    DelegateFunc.callParam04<ConnectResult>? call;

    protected override void Start()
    {
        googleButton?.OnClick.AddListener(OnClickGoogleButton);
        exitButton?.OnClick.AddListener(OnClickExitButton);
    }

    public void Open(DelegateFunc.callParam04<ConnectResult> _call)
    {
        base.Open();
        call = _call;
    }

    public void Close(ConnectResult connectResult)
    {
        base.Close();
        call?.Invoke(connectResult);
    }

    /// <summary>
    /// A platform sign-in that fails or is cancelled closes the panel with AuthFail; success goes
    /// on to Link, which closes it with the backend's answer. The tap is ignored while a workflow
    /// is running.
    /// </summary>
    public void OnClickGoogleButton()
    {
        if (WorkflowManager.Instance?.IsWork() == true) return;
        LobbySound.Instance?.PlaySoundConfirm();
        if (SocialService.Instance.IsGPGSInstalled())
        {
            var gpgs = new GPGSLoginWorkflow();
            gpgs.OnGPGSLoginFinished += success =>
            {
                if (success) Link(SocialService.Instance.GetServerAuthCode(), AuthTypes.AuthType_PlayGame);
                else
                {
                    OnAddStatusText("GPGS Login fail");
                    Close(ConnectResult.ConnectResult_AuthFail);
                }
            };
            WorkflowManager.Instance?.Add(gpgs, true);
            // Without this return the plain Google sign-in below would be queued as well.
            return;
        }
        var google = new GoogleSignInWorkflow(authService.WebClientId);
        google.OnGoogleAuthFinished += task =>
        {
            if (AuthPanel.Canceled(task))
            {
                OnAddStatusText("GoogleSignInCanceled");
                Close(ConnectResult.ConnectResult_AuthFail);
            }
            else if (task.IsFaulted)
            {
                OnAddStatusText("GoogleLoginFail");
                OnAddStatusText(AuthPanel.SignInErrorLine(task.Exception));
                Close(ConnectResult.ConnectResult_AuthFail);
            }
            else
            {
                OnAddStatusText("GoogleSignInSuccess");
                OnAddStatusText(LobbyManager.Format("{0} + {1}!", "Welcome", task.Result.DisplayName));
                Link(task.Result.AuthCode, AuthTypes.AuthType_Google);
            }
        };
        WorkflowManager.Instance?.Add(google, true);
    }

    void Link(string authCode, AuthTypes kind)
    {
        playfabRequest = kind;
        var link = new PlayFabLinkWithGoogleWorkflow(authCode);
        link.OnPlayFabLinkSuccess += () =>
        {
            // The stored auth type changes only once the link is accepted; after a failed link it
            // stays as it was.
            authService.PlayFabAuthType = (int)playfabRequest;
            Close(ConnectResult.ConnectResult_Success);
        };
        // An account that is already claimed gets its own result, so the caller can tell it from
        // other failures, which all become LinkFail.
        link.OnPlayFabLinkFailure += error => Close(error.Error == Hushfire.Backend.BackendErrorCode.LinkedAccountAlreadyClaimed
            ? ConnectResult.ConnectResult_LinkAlready : ConnectResult.ConnectResult_LinkFail);
        WorkflowManager.Instance?.Add(link, true);
    }

    public void OnClickExitButton()
    {
        LobbySound.Instance?.PlaySoundCancel();
        Close(ConnectResult.ConnectResult_Exit);
    }

    /// <summary>
    /// Goes to the shared screen log, as this panel keeps no list of lines of its own.
    /// </summary>
    public void OnAddStatusText(string text) => ScreenLogger.Log(text);
}
