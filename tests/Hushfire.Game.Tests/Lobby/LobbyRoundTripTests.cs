using Hushfire.Backend;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

/// <summary>Lobby, stage and back through the backend embedded in the game, played through the input path.</summary>
public class LobbyRoundTripTests : GameTest
{
    readonly GameBackendClient client;
    DateTime now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public LobbyRoundTripTests()
    {
        var title = TitleContent.Load(Path.Combine(Content.Root, "backend"));
        var service = new BackendService(BackendStore.Sqlite(Path.Combine(DataDir, "backend.db")), title, () => now);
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

    void NextStartOfTheGame()
    {
        client.ForgetAllCredentials();
        Assert.False(client.IsClientLoggedIn());
        Host.LoadScene("LobbyScene");
        Until(() => InLobby && Shell.mainLayout!.IsOpen && WorkflowManager.Instance!.IsComplete(), "the lobby again");
        Assert.True(client.IsClientLoggedIn());
        Assert.Equal((int)AuthTypes.AuthType_Guest, AuthService.Instance.PlayFabAuthType);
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
        Assert.True(Shell.mainLayout!.IsOpen);
        Assert.Equal("STAGE 1 - 2", Shell.mainLayout!.stageText!.Content);
        Assert.NotEqual("0", Shell.mainLayout!.starText1!.Content); // stage 1's missions count

        // the next start the same day: the stored guest signs in by itself, today's check-in is done
        NextStartOfTheGame();
        Host.StepSeconds(1);
        Assert.False(Shell.progressiveRewardsPanel!.GameObject.ActiveSelf);
        var home = Shell.mainLayout!;
        Assert.Equal("STAGE 1 - 2", home.stageText!.Content);

        // stage 2 from home's Play button: no level-up this time
        Tap(home.lastPlayStartButton!);
        WinStageAndReturn("2");
        home = Shell.mainLayout!;
        Until(() => home.IsOpen && WorkflowManager.Instance!.IsComplete(), "home after stage 2");
        Host.StepSeconds(1);
        Assert.False(Shell.levelupPanel!.GameObject.ActiveSelf);
        Assert.Equal("STAGE 1 - 3", home.stageText!.Content);

        // a start on the next day checks in for the second day in a row
        now = now.AddDays(1);
        NextStartOfTheGame();
        streak = Shell.progressiveRewardsPanel!;
        Until(() => streak.Armed, "the second day's check-in");
        Assert.Equal(2, streak.items[1]!.GetComponent<ProgressiveRewardsItem>()!.State);
        Assert.Empty(Logs.Errors);
    }
}
