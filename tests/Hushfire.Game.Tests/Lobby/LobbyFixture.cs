/*
 * Sets up the lobby scene for tests against a fake backend and gives them the means to drive it.
 * The constructor installs the fake and its default records before a scene exists, so a derived
 * test can still change them; StartLobby then loads the scene. After that, Run and RunUntil
 * release backend answers and advance frames, and Tap sends touches through the input source.
 * Began and PageViews let a test check which workflows and page views the start produced.
 */
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Hushfire.Game.Tests.Online;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

/// <summary>The lobby scene on the fake backend: a login makes the client logged in; page views are recorded.</summary>
public abstract class LobbyFixture : GameTest
{
    internal readonly FakeBackendClient Backend = new();
    protected readonly List<string> PageViews = new();

    /// <summary>
    /// The loading sequence in its exact order, with the catalog step twice. Tests join it with
    /// other names and compare the result with Began as one string, so a reordered or added step
    /// fails them.
    /// </summary>
    public const string NineSteps = "CSVTableLoadWorkflow,RecvTitleDataWorkflow,RecvCatalogWorkflow,RecvCatalogWorkflow,RecvInventoryWorkflow,"
        + "RecvUpdateMainMissionWorkflow,RecvUserDataWorkflow,RecvUserStatisticsWorkflow,RecvUserProfileWorkflow";

    protected LobbyFixture()
    {
        BackendClient.Instance = Backend;
        Backend.UserData = TestRecords.Full();
        Backend.MainMissionTable = """{"mainMissionType":[0,0],"mainMissionValue":[5,10],"mainMissionRewardType":[0,0],"mainMissionRewardValue":[500,500]}""";
        Backend.FunctionResults["CheckIn"] = new System.Text.Json.Nodes.JsonObject { ["loginStreak"] = -1 };
        // The override works through its side effect: a login request of one of these three kinds
        // turns LoggedIn on, and the null it returns supplies no answer of its own.
        Backend.Override = p =>
        {
            if (p.Request is LoginWithCustomIDRequest or LoginWithGoogleAccountRequest or LoginWithGameCenterRequest) Backend.LoggedIn = true;
            return null;
        };
        // Tests start logged out; one that needs an existing session sets this to true before
        // StartLobby.
        Backend.LoggedIn = false;
        Hushfire.Platform.Sdks.Social = new PageViewSdk(PageViews);
    }

    /// <summary>Stored login kind and whether this is the installation's first run, then the lobby scene.</summary>
    protected void StartLobby(AuthTypes stored = AuthTypes.AuthType_Guest, bool firstRun = false)
    {
        // The order matters: the login kind must be in place before the scene reads it, and
        // isFirstFile is set after the options load so that loading cannot replace it. The single
        // step lets the new scene begin.
        AuthService.Instance.PlayFabAuthType = (int)stored;
        var file = SniperKit.LocalFile.Instance!;
        file.GameOptionLoad();
        file.isFirstFile = firstRun;
        Host.LoadScene("LobbyScene");
        Host.Step();
    }

    /// <summary>
    /// Looked up afresh at each use, so after a scene reload these give the new lobby's objects.
    /// They need a loaded lobby scene; before StartLobby there is no LobbyManager to ask.
    /// </summary>
    protected MainPanel Shell => LobbyManager.Instance!.Shell!;
    protected LobbyStart Start => LobbyManager.Instance!.lobbyStart!;
    protected AuthPanel Auth => Start.authPanel!;

    /// <summary>Frames pass; the backend answers one call per frame.</summary>
    protected void Run(int frames = 120)
    {
        for (int i = 0; i < frames; i++)
        {
            // Releasing before the step lets the frame that follows see the answer. Run(60) thus
            // gives a start up to 60 answers.
            Backend.Release();
            Host.Step();
        }
    }

    protected bool RunUntil(Func<bool> condition, int frames = 600) => Host.RunUntil(() =>
    {
        // The condition is evaluated after a release, once per check, so it may hold side effects
        // such as a short sleep.
        Backend.Release();
        // ads and sign-ins answer from worker threads: give them time while something waits
        if (WorkflowManager.Instance?.IsWork() == true) Thread.Sleep(1);
        return condition();
    }, frames);

    /// <summary>The workflows that began, in order.</summary>
    protected string Began(string? except = null) => string.Join(",", Logs.Lines.Where(l => l.EndsWith(" begin", StringComparison.Ordinal) && l.Contains("Workflow"))
        .Select(l => l[..^" begin".Length]).Where(n => n != except));

    protected void Tap(GameObject target)
    {
        // Aims at the centre of the target's world rectangle, so the target must have a
        // RectTransform and nothing may cover its middle. The three steps let the scripted touch
        // play out before the caller asserts.
        var rt = (RectTransform)target.Transform;
        Input.Source = new ScriptedInput().Tap(1, rt.WorldRect.Center);
        Host.Step(3);
    }

    protected void Tap(Component c) => Tap(c.GameObject);

    protected static T Find<T>(string path) where T : Component =>
        (GameObject.Find(path) ?? throw new InvalidOperationException("no " + path)).GetComponent<T>()!;

    sealed class PageViewSdk(List<string> views) : Hushfire.Platform.ISocialSdk
    {
        public bool IsInitialized => true;
        public void Init(Action initCallback, Action<bool> onHideGame) => initCallback();
        public void ActivateApp() { }
        public void LogAppEvent(string name, IReadOnlyDictionary<string, string> parameters)
        {
            // Keeps the page name of page view events and drops other events, so PageViews holds
            // nothing but names in the order they were logged.
            if (name == "tw_page_view") views.Add(parameters["tw_page_name"]);
        }
    }
}

/// <summary>A play-games platform that is there and answers at once.</summary>
sealed class FakePlayGames(bool succeeds) : ISocialPlatform
{
    public bool IsSupported => true;
    public bool IsAuthenticated { get; private set; }
    public string UserName => "Ann";
    public string AvatarUrl => "";
    public Texture2D? ProfileImage => null;
    public string ServerAuthCode => "code";
    public void Activate() { }
    public void Authenticate(Action<bool> done)
    {
        // The state is stored before the callback runs, so a callback that reads IsAuthenticated
        // sees the new result.
        IsAuthenticated = succeeds;
        done(succeeds);
    }
}
