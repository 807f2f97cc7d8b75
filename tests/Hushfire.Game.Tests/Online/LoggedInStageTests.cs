/*
 * Plays a stage to its end against the fake backend and checks that the result board shows the
 * gold and experience the backend granted, then doubles the gold by watching a local ad. The
 * constructor installs the backend, its records and the function results before StartStage.
 * RunUntil releases answers while frames pass, and Tap feeds a scripted touch and steps three
 * frames for it to take effect.
 */
using System.Text.Json.Nodes;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Hushfire.Platform;
using Xunit;

namespace Hushfire.Game.Tests.Online;

/// <summary>A stage played while logged in: the result goes to the backend and the board shows what it granted.</summary>
public class LoggedInStageTests : Stage.StageFixture
{
    readonly FakeBackendClient backend = new();

    public LoggedInStageTests()
    {
        SimpleIntroScript.StartMobileServices();
        BackendClient.Instance = backend;
        backend.UserData = TestRecords.Full();
        // The 35.5 is rounded before it is doubled: the board shows 36 and later 72, where
        // doubling first would give 71.
        backend.FunctionResults["GameResult"] = new JsonObject { ["addexp"] = 120, ["addgold"] = 35.5 };
        backend.FunctionResults["RewardADGold2"] = new JsonObject();
        UserManager.Instance!.OwnerUser.Mission = SniperKit.PublicMissionData.From(backend.UserData);
        StartStage();
    }

    /// <summary>Frames pass; the backend answers one call per frame and the ad network's thread gets time.</summary>
    void RunUntil(Func<bool> condition) => Assert.True(Host.RunUntil(() =>
    {
        backend.Release();
        Thread.Sleep(1);
        return condition();
    }, 3000));

    void Tap(Graphic target)
    {
        Input.Source = new ScriptedInput().Tap(1, target.RectTransform.WorldRect.Center);
        Host.Step(3);
    }

    [Fact]
    public void TheBoardShowsTheServersGoldAndDoublesItThroughTheBackend()
    {
        Mode.GameFinished(true);
        var board = Mode.resultBoard!;
        RunUntil(() => board.IsOpenComplete);
        // Only the first six names are compared, so calls that may follow them do not disturb the
        // check.
        Assert.Equal("GameResult,UpdateMissionData,GetPlayerStatistics,GetUserInventory,GetUserData,GetUserData", string.Join(",", backend.Names.Take(6)));
        Assert.Equal("36", board.textAddGold!.Content);
        Assert.Equal("120", board.textAddExp!.Content);
        Assert.True(SniperKit.PublicMissionData.From(backend.UserData)!.GetA(0)); // the stage's "handle" mission was saved

        Tap(board.adButton!.GetComponent<Image>()!);
        var overlay = LocalAdNetwork.Shared.Showing!;
        // Waits 0.2 seconds past the ad's watch time before closing it. The reward is then asked
        // of the backend, so the doubled gold appears only once RunUntil releases that answer.
        Host.StepSeconds(LocalAdNetwork.Shared.WatchSeconds + 0.2);
        Tap(overlay.CloseButton!.GetComponent<Image>()!);
        RunUntil(() => board.textAddGold!.Content == "72");
        Assert.Contains("RewardADGold2", backend.Names);
        Assert.False(board.adButton!.GameObject.ActiveSelf);
    }
}
