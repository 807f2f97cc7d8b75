using Hushfire.Backend;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

/// <summary>Lobby, stage and back through the backend embedded in the game, played through the input path.</summary>
public class LobbyRoundTripTests : GameTest
{
    readonly GameBackendClient client;

    public LobbyRoundTripTests()
    {
        var title = TitleContent.Load(Path.Combine(Content.Root, "backend"));
        var service = new BackendService(BackendStore.Sqlite(Path.Combine(DataDir, "backend.db")), title);
        client = new GameBackendClient(new EmbeddedTransport(service), InUpdateEventExecutor.ExecuteInUpdate, title.TitleId);
        BackendClient.Instance = client;
    }

    void Until(Func<bool> done, string what, int seconds = 120) =>
        Assert.True(RunUntilAnswered(done, 30 * seconds, 1), "waited for " + what + "\n" + string.Join("\n", Logs.Errors));

    void Tap(Component target)
    {
        Input.Source = new ScriptedInput().Tap(1, ((RectTransform)target.Transform).WorldRect.Center);
        Host.Step(3);
    }

    MainPanel Shell => LobbyManager.Instance!.Shell!;
    bool InLobby => SceneManager.ActiveScene?.Name == "LobbyScene" && LobbyManager.Instance?.Shell != null;

    /// <summary>The autoplay driver wins the running stage; then the result board's lobby button is tapped.</summary>
    void WinStageAndReturn(string stage)
    {
        Until(() => SceneManager.ActiveScene?.Name == "Stage_Town" && GameMode.Instance.IsAlive() && GameMode.Instance!.stageData?.name == stage, "stage " + stage);
        var driver = StageLauncher.StartAutoplay();
        var mode = GameMode.Instance!;
        Until(() => mode.resultBoard!.IsOpenComplete, "the result board of stage " + stage, 200);
        Assert.Equal(GameMode.GameState.stage_success, mode.state);
        GameObject.Destroy(driver.GameObject);
        Host.Step();
        var home = mode.resultBoard!.homeButton!;
        Assert.True(home.GameObject.ActiveInHierarchy);
        Tap(home);
        Until(() => InLobby, "the lobby");
    }

    [Fact]
    public void AFirstRunPlaysStageOneReturnsToTheLobbyAndTheNextStartSignsInAgain()
    {
        Host.LoadScene("LobbyScene");
        WinStageAndReturn("1");

        // back in the lobby: stage 1 raised the level, so the level-up popup comes first
        var levelup = Shell.levelupPanel!;
        Until(() => levelup.Armed, "the level-up popup");
        Assert.Equal("2", levelup.level!.Content);
        var streak = Shell.progressiveRewardsPanel!;
        Assert.False(streak.Armed); // popups open one after another
        Tap(levelup);

        // then the first day's check-in
        Until(() => streak.Armed, "the check-in popup");
        Assert.Equal(2, streak.items[0]!.GetComponent<ProgressiveRewardsItem>()!.State);
        Tap(streak.closeButton!);
        Host.StepSeconds(0.6);
        var home = Shell.mainLayout!;
        Assert.True(home.IsOpen);
        Assert.Equal("STAGE 1 - 2", home.stageText!.Content);
        Assert.NotEqual("0", home.starText1!.Content); // stage 1's missions count

        // stage 2 from home's Play button: no level-up this time, and today's check-in is done
        Tap(home.lastPlayStartButton!);
        WinStageAndReturn("2");
        home = Shell.mainLayout!;
        Until(() => home.IsOpen && WorkflowManager.Instance!.IsComplete(), "home after stage 2");
        Host.StepSeconds(1);
        Assert.False(levelup.GameObject.ActiveSelf);
        Assert.False(Shell.progressiveRewardsPanel!.GameObject.ActiveSelf);
        Assert.Equal("STAGE 1 - 3", home.stageText!.Content);

        // the next start of the game: no login is held any more; the stored guest signs in by itself
        client.ForgetAllCredentials();
        Assert.False(client.IsClientLoggedIn());
        Host.LoadScene("LobbyScene");
        Until(() => InLobby && Shell.mainLayout!.IsOpen && WorkflowManager.Instance!.IsComplete(), "the lobby again");
        Assert.True(client.IsClientLoggedIn());
        Assert.Equal((int)AuthTypes.AuthType_Guest, AuthService.Instance.PlayFabAuthType);
        Assert.Equal("STAGE 1 - 3", Shell.mainLayout!.stageText!.Content);
        Assert.False(Shell.progressiveRewardsPanel!.GameObject.ActiveSelf); // already checked in today
        Assert.Empty(Logs.Errors);
    }
}
