using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>Stages whose scene is not installed are never loaded: the player never lands in an empty scene.</summary>
public class InstalledStagesTests : StageFixture
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(14, true)]
    [InlineData(15, false)] // stage 16 belongs to a scene this build does not have
    [InlineData(99, false)]
    public void OnlyStagesWithAnInstalledSceneArePlayable(int index, bool playable) =>
        Assert.Equal(playable, StageLauncher.Playable(index) != null);

    [Theory]
    [InlineData(1, 9000)]
    [InlineData(300000, int.MaxValue)] // five minutes a stage would overflow
    public void HeadlessRunsOfManyStagesKeepAPositiveFrameLimit(int stages, int frames) =>
        Assert.Equal(frames, StageLauncher.FrameLimit(stages));

    [Fact]
    public void NextStageAfterTheLastInstalledOneStaysAndTheLobbyButtonReturnsToTheLobby()
    {
        StartStage(stage: 14);
        Mode.NextStage();
        Assert.Null(SceneManager.PendingLoad);
        Mode.GotoLobby();
        Assert.Equal(GameMode.LobbyScene, StageManager.Instance!.LoadSceneName ?? SceneManager.PendingLoad);
    }
}
