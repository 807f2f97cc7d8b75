/*
 * Plays the Google sign-in from a typed account name to the backend's answer. The first class
 * opens the lobby's panels over a backend that records its calls, and checks the dialog, the
 * status lines and the requests sent. The second runs the game against a real BackendService with
 * its store in the test's data folder, restarts the runtime and checks that the same name finds
 * the same player. Input comes from scripts that play as the host steps, and answers arrive in
 * later frames, so the tests step or wait before they check.
 */
using Hushfire.Backend;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

/// <summary>The desktop's Google account dialog, played through taps, typing and keys.</summary>
public class GoogleAccountDialogTests : LobbyFixture
{
    /// <summary>
    /// Stays empty when the player cancels, since the panel then gives no answer and remains open.
    /// </summary>
    readonly List<AuthPanel.AuthResult> answers = new();

    GoogleAccountDialog Dialog => Auth.accountDialog!;

    void OpenPanel()
    {
        StartLobby(AuthTypes.AuthType_Offline);
        Run(40);
        Host.StepSeconds(1);
        // Set to none before the panel opens, so finding Google here at the end of the test proves
        // that the sign-in itself set it.
        AuthService.Instance.PlayFabAuthType = (int)AuthTypes.AuthType_None;
        Auth.Open(answers.Add);
        Host.StepSeconds(0.5);
    }

    void Type(string text)
    {
        // Assigning a new script replaces the one before, so the host has to step past the last
        // event before the next helper is called.
        Input.Source = new ScriptedInput().Type(1, text);
        Host.Step(2);
    }

    void Press(Key key)
    {
        Input.Source = new ScriptedInput().PressKey(key, 1);
        Host.Step(3);
    }

    /// <summary>
    /// Closing the dialog does not finish the sign-in; the rest runs as workflows, which have to
    /// end before the results are checked.
    /// </summary>
    void Settle() => Assert.True(RunUntil(() => !WorkflowManager.Instance!.IsWork()));

    /// <summary>
    /// A blank name counts as a cancel, whichever way it is confirmed. The welcome line shows the
    /// name trimmed and in lower case. In the status text "|" stands for a line break, so the text
    /// begins with one.
    /// </summary>
    public static TheoryData<string, string, string, string> Answers => new()
    {
        // what is typed, how it is answered -> the panel's answer, its status lines
        { "Ann", "ok", "AuthResult_Success", "|GoogleSignInSuccess|Welcome + ann!" },
        { " Ann.Lee@Example.com", "enter", "AuthResult_Success", "|GoogleSignInSuccess|Welcome + ann.lee@example.com!" },
        { "Ann", "cancel", "", "|GoogleSignInCanceled" },
        { "Ann", "escape", "", "|GoogleSignInCanceled" },
        { "", "ok", "", "|GoogleSignInCanceled" },
        { "   ", "enter", "", "|GoogleSignInCanceled" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheGoogleButtonAsksForTheAccountNameAndSignsInWithIt(string typed, string how, string answer, string lines)
    {
        OpenPanel();
        Tap(Auth.googleButton!);
        Assert.True(Dialog.IsAsking);
        Assert.True(Dialog.IsShown);
        Tap(Dialog.nameField!);
        Type(typed);
        // The field keeps spaces and capitals as typed; the name is tidied only after the dialog
        // has answered.
        Assert.Equal(typed, Dialog.nameField!.Text);
        // the panel underneath takes no taps while the dialog asks
        Tap(Auth.guestButton!);
        Assert.DoesNotContain("LoginWithCustomID", Backend.Names);
        switch (how)
        {
            case "ok": Tap(Dialog.okButton!); break;
            case "cancel": Tap(Dialog.cancelButton!); break;
            case "enter": Press(Key.Enter); break;
            case "escape": Press(Key.Escape); break;
        }
        // The dialog stops asking at once but takes a moment to disappear, so IsShown is checked
        // only after more time has passed.
        Assert.False(Dialog.IsAsking);
        Settle();
        Run(5);
        Host.StepSeconds(1);
        Assert.False(Dialog.IsShown);
        Assert.Equal(answer, string.Join(",", answers));
        Assert.Equal(lines.Replace('|', '\n'), Auth.logText!.Content);
        var google = Backend.Calls.Where(c => c.Request is LoginWithGoogleAccountRequest).Select(c => ((LoginWithGoogleAccountRequest)c.Request).ServerAuthCode).ToList();
        if (answer.Length == 0)
        {
            // A cancel must not reach the backend, and the panel has to stay open for another
            // choice.
            Assert.Empty(google);
            Assert.True(Auth.IsShown);
            return;
        }
        Assert.Equal([LocalGoogleAuthCode.Make(typed)], google);
        Assert.Equal(AuthTypes.AuthType_Google, (AuthTypes)AuthService.Instance.PlayFabAuthType);
    }

    [Fact]
    public void TheAccountLinkAsksThroughTheSameDialogWithoutTheSignInPanelEverShowing()
    {
        // The lobby starts with a guest who is already signed in, so the sign-in panel stays
        // closed and the dialog has to open without it.
        Backend.LoggedIn = true;
        StartLobby(AuthTypes.AuthType_Guest);
        Run(40);
        Assert.False(Auth.IsShown);
        var link = GameObject.Find("Canvas")!.Transform.Find("ConnectPanel")!.GameObject.GetComponent<ConnectPanel>()!;
        var connected = new List<ConnectPanel.ConnectResult>();
        link.Open(connected.Add);
        Host.StepSeconds(0.5);
        Tap(link.googleButton!);
        // The name field is not tapped first, so this also depends on the dialog giving it the
        // focus when it opens.
        Type("bob");
        Tap(Dialog.okButton!);
        Assert.True(RunUntil(() => connected.Count > 0));
        Assert.Equal([ConnectPanel.ConnectResult.ConnectResult_Success], connected);
        var codes = Backend.Calls.Where(c => c.Request is LinkGoogleAccountRequest).Select(c => ((LinkGoogleAccountRequest)c.Request).ServerAuthCode);
        Assert.Equal([LocalGoogleAuthCode.Make("bob")], codes);
    }

    [Fact]
    public async Task ADialogGoneWhileItAsksCancelsTheSignIn()
    {
        OpenPanel();
        Tap(Auth.googleButton!);
        Type("ann");
        // Taken before the scene changes, so that the lobby's own prompt can still be called once
        // its dialog is gone.
        var prompt = LocalGoogleSignIn.Prompt!;
        Host.LoadScene("SimpleIntroScene");
        Host.Step();
        Assert.False(Dialog.IsAsking);
        // the prompt the lobby left behind answers with nothing
        Assert.Null(await prompt());
        Assert.DoesNotContain(Backend.Calls, c => c.Request is LoginWithGoogleAccountRequest);
    }
}

/// <summary>The dialog's Google sign-in against the backend embedded in the game, over two runs of the game.</summary>
public class GoogleAccountRoundTripTests : GameTest
{
    /// <summary>
    /// Lives through the restart while the client is replaced, so accounts made in the first run
    /// are still there in the second.
    /// </summary>
    readonly BackendService service;
    GameBackendClient client = null!;

    public GoogleAccountRoundTripTests()
    {
        var title = TitleContent.Load(Path.Combine(Content.Root, "backend"));
        // The fixed time keeps both runs on the same day, whatever the real date is.
        service = new BackendService(BackendStore.Sqlite(Path.Combine(DataDir, "backend.db")), title, () => new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        Connect();
    }

    void Connect()
    {
        // Answers are handed to ExecuteInUpdate so that they reach the game during its own update
        // and not on a worker thread.
        client = new GameBackendClient(new EmbeddedTransport(service), InUpdateEventExecutor.ExecuteInUpdate, service.Title.TitleId);
        BackendClient.Instance = client;
    }

    /// <summary>
    /// The message is built after the wait has ended, so it includes errors logged while waiting.
    /// </summary>
    void Until(Func<bool> done, string what) =>
        Assert.True(RunUntilAnswered(done, 3000, 1), "waited for " + what + "\n" + string.Join("\n", Logs.Errors));

    void Play(ScriptedInput input, int frames = 3)
    {
        Input.Source = input;
        Host.Step(frames);
    }

    /// <summary>
    /// The point is worked out once, before the frames run. A target that is still moving could be
    /// missed, which is why the callers let panels settle first.
    /// </summary>
    void Tap(Component target) => Play(new ScriptedInput().Tap(1, ((RectTransform)target.Transform).WorldRect.Center));

    static T Under<T>(string path) where T : Component =>
        GameObject.Find("Canvas")!.Transform.Find(path)!.GameObject.GetComponent<T>()!;

    MainPanel Shell => LobbyManager.Instance!.Shell!;
    AuthPanel Auth => LobbyManager.Instance!.lobbyStart!.authPanel!;

    void StartTheGame()
    {
        var file = SniperKit.LocalFile.Instance!;
        file.GameOptionLoad();
        // Set after GameOptionLoad, so the load cannot overwrite it, and before the lobby scene
        // starts.
        file.isFirstFile = false;
        Host.LoadScene("LobbyScene");
    }

    /// <summary>The game closes and starts again: a fresh runtime and client on the same data folder and backend.</summary>
    void RestartTheGame()
    {
        // The order matters: the old runtime quits before the reset, and the scene builder and
        // client are in place before the lobby loads, because it contacts the backend as it
        // starts.
        Runtime.Quit();
        Runtime.Reset(Host.Clock);
        SceneManager.SceneBuilder = Content.BuildScene;
        Connect();
        StartTheGame();
    }

    void SignInWithGoogle(string typed)
    {
        Until(() => Auth.IsShown && !WorkflowManager.Instance!.IsWork(), "the sign-in panel");
        // the message box that asked about logging out is gone by then
        Host.StepSeconds(1);
        Tap(Auth.googleButton!);
        var dialog = Auth.accountDialog!;
        Assert.True(dialog.IsAsking);
        Tap(dialog.nameField!);
        // One letter too many is typed and then deleted, so the name arrives as given and
        // Backspace is tested on the way.
        Play(new ScriptedInput().Type(1, typed + "x").PressKey(Key.Backspace, 2));
        Tap(dialog.okButton!);
        Until(() => Shell.mainLayout!.IsOpen && WorkflowManager.Instance!.IsComplete(), "the lobby signed in");
    }

    [Fact]
    public void ATypedNameSignsInAsThatGoogleAccountAndTheSameNameFindsItOnALaterRun()
    {
        // a first start signs in as a guest by itself; the player logs out from the options
        StartTheGame();
        Until(() => Shell.mainLayout!.IsOpen && WorkflowManager.Instance!.IsComplete(), "the lobby as a guest");
        string guest = PlayFabLoginWithGuestWorkflow.PlayFabId;
        Assert.NotEmpty(guest);
        var streak = Shell.progressiveRewardsPanel!;
        // The check-in panel opens over the lobby, and its close button is tapped only once the
        // panel is armed.
        Until(() => streak.Armed, "the first check-in");
        Tap(streak.closeButton!);
        Host.StepSeconds(1);
        Tap(Shell.optionButton!);
        Host.StepSeconds(1);
        Tap(Under<Button>("Shell/Layouts/Options/Main/Account/LogoutButton"));
        // The message box ignores taps for InertSeconds after it opens; the extra 0.2 s takes the
        // tap safely past that.
        Host.StepSeconds(Popup.InertSeconds + 0.2);
        Tap(Under<Button>("MessageBox/YesButton"));

        SignInWithGoogle("Ann.Lee@example.com");
        Assert.Equal(AuthTypes.AuthType_Google, (AuthTypes)AuthService.Instance.PlayFabAuthType);
        string account = PlayFabLoginWithGoogleWorkflow.PlayFabId;
        Assert.NotEmpty(account);
        // Signing in with Google leads to a player of its own and does not take over the guest's.
        Assert.NotEqual(guest, account);

        // the next run asks again (nothing is signed in on the desktop), and the same name is the same player
        RestartTheGame();
        Until(() => Auth.IsShown, "the sign-in panel on the later run");
        Assert.Contains("GoogleSignInRequired", Auth.StatusLines);
        // Differs from the first name in capitals and a trailing space, and must still lead to the
        // same account.
        SignInWithGoogle("ann.lee@EXAMPLE.com ");
        Assert.Equal(account, PlayFabLoginWithGoogleWorkflow.PlayFabId);
        Assert.Equal(AuthTypes.AuthType_Google, (AuthTypes)AuthService.Instance.PlayFabAuthType);
        Assert.Empty(Logs.Errors);
    }
}
