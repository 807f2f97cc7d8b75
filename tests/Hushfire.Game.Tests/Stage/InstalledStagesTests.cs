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
    [InlineData(15, true)]
    [InlineData(19, true)]
    [InlineData(99, false)]
    public void OnlyStagesWithAnInstalledSceneArePlayable(int index, bool playable) =>
        Assert.Equal(playable, StageLauncher.Playable(index) != null);

    /// <summary>Points the stages from a zero-based index to the last at a scene this build does not have, for as long as the test runs.</summary>
    internal static void WithoutScene(int from, Action run)
    {
        var stages = TableManager.Instance!.stageExDatas.Skip(from).ToList();
        var scenes = stages.Select(s => s.sceneName).ToList();
        foreach (var s in stages) s.sceneName = "Stage_NotInstalled";
        try { run(); }
        finally
        {
            for (int i = 0; i < stages.Count; i++) stages[i].sceneName = scenes[i];
        }
    }

    [Fact]
    public void AStageWhoseSceneIsNotInstalledIsNotPlayable() =>
        WithoutScene(15, () => Assert.Null(StageLauncher.Playable(15)));

    [Theory]
    [InlineData(1, 9000)]
    [InlineData(300000, int.MaxValue)] // five minutes a stage would overflow
    public void HeadlessRunsOfManyStagesKeepAPositiveFrameLimit(int stages, int frames) =>
        Assert.Equal(frames, StageLauncher.FrameLimit(stages));

    [Fact]
    public void NextStageAfterTheLastInstalledOneStaysAndTheLobbyButtonReturnsToTheLobby() => WithoutScene(15, () =>
    {
        StartStage(stage: 14);
        Mode.NextStage();
        Assert.Null(SceneManager.PendingLoad);
        Mode.GotoLobby();
        Assert.Equal(GameMode.LobbyScene, StageManager.Instance!.LoadSceneName ?? SceneManager.PendingLoad);
    });

    [Fact]
    public void NextStageAfterTheLastStageStays()
    {
        StartStage(stage: 19);
        Mode.NextStage();
        Assert.Null(SceneManager.PendingLoad);
    }
}
