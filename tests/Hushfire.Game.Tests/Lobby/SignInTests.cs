/*
 * Drives the lobby's sign-in and link panels from a button tap to the stored account kind, with a
 * fake backend, a scripted Google prompt and a fake play-games platform. Sign-in tests begin with
 * OpenPanel, which leaves the panel open with answers.Add as its callback; the link test builds
 * its own panel. Each test then scripts the outcome, taps, and calls Answer, which runs the game
 * until a condition holds. The script has to be in place before the tap, because the tap starts
 * the attempt.
 */
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

public class SignInTests : LobbyFixture
{
    readonly List<AuthPanel.AuthResult> answers = new();

    void OpenPanel()
    {
        StartLobby(AuthTypes.AuthType_Offline);
        Run(40);
        Host.StepSeconds(1);
        // The rows that end without a login expect None here, so the kind is cleared after the
        // offline start and before the panel opens.
        AuthService.Instance.PlayFabAuthType = (int)AuthTypes.AuthType_None;
        Auth.Open(answers.Add);
        Host.StepSeconds(0.5);
    }

    /// <summary>
    /// Sleeps a real millisecond on each check so that tasks finishing on other threads get time,
    /// and fails the test if the condition does not hold within the limit of 600.
    /// </summary>
    void Answer(Func<bool> done) => Assert.True(RunUntil(() =>
    {
        Thread.Sleep(1);
        return done();
    }, 600));

    public static TheoryData<string, string, string, string, AuthTypes, string> Outcomes => new()
    {
        // button, sign-in outcome (Google prompt or play-games), backend answer -> answer, stored kind, status lines
        { "guest", "", "ok", "AuthResult_Success", AuthTypes.AuthType_Guest, "" },
        { "guest", "", "fail", "AuthResult_Fail", AuthTypes.AuthType_None, "" },
        { "google", "Ann", "ok", "AuthResult_Success", AuthTypes.AuthType_Google, "|GoogleSignInSuccess|Welcome + ann!" },
        { "google", "Ann", "fail", "AuthResult_Fail", AuthTypes.AuthType_None, "|GoogleSignInSuccess|Welcome + ann!" },
        { "google", "cancel", "", "", AuthTypes.AuthType_None, "|GoogleSignInCanceled" },
        { "google", "fault", "", "", AuthTypes.AuthType_None, "|GoogleLoginFail|GotError : IOException no network" },
        { "playgames", "ok", "ok", "AuthResult_Success", AuthTypes.AuthType_PlayGame, "" },
        { "playgames", "fail", "", "", AuthTypes.AuthType_None, "|GPGS Login fail" },
        { "exit", "", "", "AuthResult_Exit", AuthTypes.AuthType_None, "" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void TheSignInPanelAnswersOncePerFinishedAttempt(string button, string signIn, string backend, string answer, AuthTypes stored, string lines)
    {
        OpenPanel();
        if (backend == "fail") Backend.Failing.UnionWith(["LoginWithCustomID", "LoginWithGoogleAccount"]);
        // The play-games rows tap the same button as the Google rows; only the platform installed
        // here sends the attempt down the other path.
        if (button == "playgames") SocialService.PlayGames = new FakePlayGames(signIn == "ok");
        LocalGoogleSignIn.Prompt = signIn switch
        {
            "cancel" => () => Task.FromResult<string?>(null),
            "fault" => () => Task.FromException<string?>(new IOException("no network")),
            _ => () => Task.FromResult<string?>(signIn),
        };
        Tap(button switch { "guest" => Auth.guestButton!, "exit" => Auth.exitButton!, _ => Auth.googleButton! });
        // An attempt ends either with an answer or with all its status lines written and the queue
        // idle. The length check matters for rows without lines: zero lines on an idle queue would
        // otherwise end the wait at once.
        Answer(() => answers.Count > 0 || (lines.Length > 0 && Auth.StatusLines.Count >= lines.Count(c => c == '|') && !WorkflowManager.Instance!.IsWork()));
        // Extra frames give a wrongly repeated answer the chance to arrive before the answers are
        // counted.
        Run(5);
        Assert.Equal(answer, string.Join(",", answers.Take(1)));
        Assert.Equal(answers.Count > 0 ? 1 : 0, answers.Count(a => a != AuthPanel.AuthResult.AuthResult_None));
        Assert.Equal(stored, (AuthTypes)AuthService.Instance.PlayFabAuthType);
        Assert.Equal(lines.Replace('|', '\n'), Auth.logText!.Content);
        Assert.False(Auth.appleButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheStatusKeepsTheLastFiveLinesEachAfterALineBreak()
    {
        OpenPanel();
        for (int i = 1; i <= 6; i++) Auth.OnAddStatusText("line " + i);
        Assert.Equal("\nline 2\nline 3\nline 4\nline 5\nline 6", Auth.logText!.Content);
    }

    [Fact]
    public void GuestLoginsKeepTheirIdAndADoubleTapLogsInOnce()
    {
        OpenPanel();
        Tap(Auth.guestButton!);
        Tap(Auth.guestButton!);
        Answer(() => answers.Count > 0);
        Run(5);
        Assert.Equal(1, Backend.Names.Count(n => n == "LoginWithCustomID"));
        string id = AuthService.Instance.PlayFabCustomID;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        // The automatic login has to reuse the stored id. Distinct folds the ids of both requests
        // together, so a single entry equal to id proves that no new one was made.
        Auth.OnAutoGuestLogin(answers.Add);
        Answer(() => answers.Count > 1);
        var ids = Backend.Calls.Where(c => c.Request is LoginWithCustomIDRequest).Select(c => ((LoginWithCustomIDRequest)c.Request).CustomId).Distinct();
        Assert.Equal([id], ids);
    }

    [Theory]
    [InlineData(0, "ConnectResult_Success", AuthTypes.AuthType_Google)]
    [InlineData(1011, "ConnectResult_LinkAlready", AuthTypes.AuthType_Guest)]
    [InlineData(1000, "ConnectResult_LinkFail", AuthTypes.AuthType_Guest)]
    public void TheLinkPanelTellsAnAccountLinkedElsewhereFromOtherRefusals(int error, string result, AuthTypes stored)
    {
        Backend.LoggedIn = true;
        StartLobby(AuthTypes.AuthType_Guest);
        Run(40);
        var panelObject = new GameObject("ConnectPanel");
        panelObject.EnsureRectTransform().SetParent(GameObject.Find("Canvas")!.Transform, false);
        var panel = panelObject.AddComponent<ConnectPanel>();
        var connected = new List<ConnectPanel.ConnectResult>();
        panel.Open(connected.Add);
        // Only the link request is refused; the null leaves other requests to the fake's usual
        // handling. Code 1011 must read as linked elsewhere, 1000 as a plain failure, and both
        // keep the guest kind.
        if (error != 0) Backend.Override = p => p.Request is LinkGoogleAccountRequest ? Online.FakeBackendClient.Error("refused", error) : null;
        LocalGoogleSignIn.Prompt = () => Task.FromResult<string?>("Ann");
        panel.OnClickGoogleButton();
        Answer(() => connected.Count > 0);
        Assert.Equal(result, string.Join(",", connected));
        Assert.Equal(stored, (AuthTypes)AuthService.Instance.PlayFabAuthType);
    }
}
