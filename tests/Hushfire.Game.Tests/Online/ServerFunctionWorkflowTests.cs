/*
 * Tests the workflows that change something on the backend, such as saves, purchases, stage
 * results, rewards and upgrades, and the leaderboard request. A test scripts the fake's function
 * results or failures, queues a workflow, and compares the codes heard with the names of the calls
 * sent. Reloads after a change are queued workflows themselves, so the expected strings follow the
 * order of the queue. The constructor supplies full records and a main-mission table, so those
 * reloads find nothing to pad and add no saves of their own.
 */
using System.Text.Json.Nodes;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Online;

public class ServerFunctionWorkflowTests : OnlineTest
{
    public ServerFunctionWorkflowTests()
    {
        Backend.UserData = FullRecords();
        Owner.tableMainMission = RecvTitleDataWorkflow.DefaultTable();
    }

    static GameResultRecord Record() => new() { success = true, stageIndex = 0, playTime = 20f, remainingTime = 20f };

    // what runs, the codes the caller hears in order, the calls in order
    [Theory]
    [InlineData("stage save", "10,6", "UpdateStageData,GetUserData")]
    [InlineData("purchase", "2,6,0", "PurchaseItem,GetUserData,GetUserInventory")]
    [InlineData("stage result", "15,0,6", "GameResult,UpdateMissionData,GetPlayerStatistics,GetUserInventory,GetUserData,GetUserData")]
    [InlineData("main mission", "31,6,0", "UpdateMainMission,GetUserData,GetUserInventory")]
    [InlineData("gold twice", "33,0", "RewardADGold2,GetUserInventory")]
    [InlineData("skill re-draw", "0", "SkillListReset,GetUserInventory")]
    [InlineData("chapter reward", "25,6,0", "UpgradeStageMissionReward,GetUserData,GetUserInventory")]
    public void CallersHearTheirCodesInQueueOrder(string what, string codes, string calls)
    {
        // Results are given only to the functions whose rows need one. "gold twice" and "skill
        // re-draw" get an answer without a result, and their rows still expect the inventory
        // reload that follows success.
        Backend.FunctionResults["GameResult"] = new JsonObject { ["addexp"] = 10, ["addgold"] = 5 };
        Backend.FunctionResults["UpdateMainMission"] = new JsonObject();
        Backend.FunctionResults["UpgradeStageMissionReward"] = new JsonObject { ["result"] = "Success" };
        var mission = new PublicMissionData();
        switch (what)
        {
            case "stage save": Queue.Add(new RecvUpdateStageDataWorkflow(new PublicStageData { stageData = Enumerable.Repeat(0, 20).ToList() }, Heard), true); break;
            case "purchase": Queue.Add(new RecvPurchaseItemWorkflow("Weapon", "Rifle", Heard), true); break;
            case "stage result":
                // The mission save is already queued when the stage result's answer adds three
                // reloads, so it goes out second, ahead of statistics, inventory and user data.
                // Its own reload is the sixth call. That save has no callback, so 6 is heard once,
                // not twice.
                Queue.Add(new RecvGameResultWorkflow(Record(), Heard), false);
                Queue.Add(new RecvUpdateMissionDataWorkflow(PublicMissionData.From(Backend.UserData)!, null), false);
                break;
            case "main mission": Queue.Add(new RecvUpdateMainMissionWorkflow(0, Heard), true); break;
            case "gold twice": Queue.Add(new RecvUpdateRewardADWorkflow(RecvUpdateRewardADWorkflow.RewardType.GameResultGoldx2, Heard), true); break;
            case "skill re-draw": Queue.Add(new RecvUpdateSkillListResetWorkflow(Heard), true); break;
            case "chapter reward": Queue.Add(new RecvUpgradeStageMissionRewardDataWorkflow(0, 1, Heard), true); break;
        }
        RunQueue();
        Assert.Equal(codes, string.Join(",", Codes));
        Assert.Equal(calls, string.Join(",", Backend.Names));
    }

    // the answer's members, then the experience and gold stored, the code, whether refreshes follow
    [Theory]
    [InlineData("""{"addexp":120,"addgold":35.5}""", 120, 36, 15, true)]
    [InlineData("""{"addexp":120,"addgold":-10}""", 120, 0, 15, true)]
    [InlineData("""{"addexp":2.5,"addgold":0.5}""", 2, 0, 15, true)]
    [InlineData("""{"addexp":3.5,"addgold":1e2}""", 4, 100, 15, true)]
    [InlineData(null, 7, 8, 16, false)]
    [InlineData("""{"addexp":1}""", 7, 8, 16, false)]
    [InlineData("\"120\"", 7, 8, 16, false)]
    public void TheStageResultAnswerIsReadAsTheGameReadsIt(string? answer, int exp, int gold, int code, bool refreshed)
    {
        var data = StageManager.Instance!.gameData;
        // Marker values that a refused answer must leave alone. An answer with only addexp is
        // refused as a whole: the experience stays 7 and does not become 1.
        data.addExp = 7;
        data.addGold = 8;
        Backend.FunctionResults["GameResult"] = answer is null ? null : JsonNode.Parse(answer);
        Queue.Add(new RecvGameResultWorkflow(Record(), Heard), false);
        // Answers GameResult alone and steps no frame afterwards, so the refreshes can be counted
        // before they are answered.
        Backend.Release();
        Assert.Equal(new[] { code }, Codes);
        // Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4, 0.5 gives 0 and 35.5 gives
        // 36. Gold of -10 is stored as 0, and 1e2 is read as 100.
        Assert.Equal((exp, gold), (data.addExp, data.addGold));
        // The first refresh may already be running, so the current workflow is added to those
        // still queued. The three are statistics, inventory and user data.
        Assert.Equal(refreshed ? 3 : 0, Queue.Queued.Count + (Queue.Current is null ? 0 : 1));
    }

    [Fact]
    public void AFailedStageResultReportsTheBackendError()
    {
        var events = BackendErrorEvents();
        Backend.Failing.Add("GameResult");
        Queue.Add(new RecvGameResultWorkflow(Record(), Heard), false);
        RunQueue();
        Assert.Equal(new[] { 16 }, Codes);
        Assert.Equal(new[] { "game_result" }, events);
        Assert.Contains(ScreenLogger.Lines, l => l.Contains("GameResult failed"));
    }

    // answer of "CheckIn" (null: no return value, "fail": the call fails), then what the callback hears
    [Theory]
    [InlineData("""{"loginStreak":-1}""", "")]
    [InlineData("""{"loginStreak":3}""", "37:3")]
    [InlineData("""{"loginStreak":"x"}""", "38:-1")]
    [InlineData(null, "38:-1")]
    [InlineData("fail", "38:-1")]
    public void CheckInAnswers(string? answer, string heard)
    {
        if (answer == "fail") Backend.Failing.Add("CheckIn");
        else Backend.FunctionResults["CheckIn"] = answer is null ? null : JsonNode.Parse(answer);
        var calls = new List<string>();
        // A streak of -1 in a readable answer is silent, while an unreadable streak, a missing
        // result and a failed call all give code 38 with -1.
        Queue.Add(new RecvProgressiveRewardsWorkflow((c, n) => calls.Add($"{(int)c}:{n}")), true);
        RunQueue();
        Assert.Equal(heard, string.Join(",", calls));
        // Matters most for the silent row, where no callback shows that the workflow has ended.
        Assert.True(Queue.IsComplete());
    }

    // "UpgradeItem" answer (null: none, "fail": the call fails), the codes heard, whether the inventory reloads
    [Theory]
    [InlineData("""{"result":"shortage cost"}""", "14", false)]
    [InlineData("""{"result":"success"}""", "12,0", true)]
    [InlineData("""{"result":"anything"}""", "12,0", true)]
    [InlineData("{}", "12,0", true)]
    [InlineData(null, "13", false)]
    [InlineData("fail", "13", false)]
    public void UpgradeAnswers(string? answer, string codes, bool reload)
    {
        if (answer == "fail") Backend.Failing.Add("UpgradeItem");
        else Backend.FunctionResults["UpgradeItem"] = answer is null ? null : JsonNode.Parse(answer);
        Queue.Add(new RecvUpgradeItemWorkflow("inst-AWP", 0, Heard), true);
        RunQueue();
        // Among the answers that carry an object, only "shortage cost" is refused; an unknown
        // result, or an object without one, counts as success. An answer with no result is treated
        // like a failed call, with code 13.
        Assert.Equal(codes, string.Join(",", Codes));
        Assert.Equal(reload, Backend.Names.Contains("GetUserInventory"));
        // The upgrade is the first call, as the reload comes after its answer. Comparing the JSON
        // text fixes the member names, their order and that Level is sent as a number.
        var arg = (JsonObject)((ExecuteCloudScriptRequest)Backend.Calls[0].Request).FunctionParameter!;
        Assert.Equal("""{"ItemInstanceID":"inst-AWP","Level":0}""", arg.ToJsonString());
    }

    [Fact]
    public void ChapterRewardRefusedQueuesNothingAndTheCallOnlyWorkflowExitsOnceAfterItsAnswer()
    {
        Backend.FunctionResults["UpgradeStageMissionReward"] = new JsonObject { ["result"] = "Failure" };
        Queue.Add(new RecvUpgradeStageMissionRewardDataWorkflow(0, 0, Heard), true);
        RunQueue();
        Assert.Equal(new[] { 26 }, Codes);
        // The refusal must not be followed by reloads, unlike the "Success" answer in the table of
        // callers above.
        Assert.Single(Backend.Calls);

        Backend.Calls.Clear();
        bool next = false;
        // This function has no scripted result, so an answer without one is enough to end the
        // workflow and start the two reloads.
        Queue.Add(new RecvJustCallCloudScriptWorkflow("ProgressiveRewardsAD"), true);
        Queue.Add(new FunctionCallWorkflow(() => next = true), true);
        // These frames pass with no answer released, so the workflow behind must still be held
        // back.
        Host.Step(3);
        Assert.False(next); // waits for the answer
        RunQueue();
        Assert.True(next);
        Assert.Equal(new[] { "ProgressiveRewardsAD", "GetUserData", "GetUserInventory" }, Backend.Names);
    }

    [Fact]
    public void LeaderboardHandsOverTheListOrNothing()
    {
        List<PlayerLeaderboardEntry>? got = [];
        Queue.Add(new RecvLeaderboardWorkflow(l => got = l), true);
        RunQueue();
        Assert.Equal("P1", got!.Single().PlayFabId);
        var req = (GetLeaderboardAroundPlayerRequest)Backend.Calls[0].Request;
        Assert.Equal(("Exp", 100), (req.StatisticName, req.MaxResultsCount));
        // The variable still holds the first list, so the null checked below can only come from
        // the callback of the failed call.
        Backend.Failing.Add("GetLeaderboardAroundPlayer");
        Queue.Add(new RecvLeaderboardWorkflow(l => got = l), true);
        RunQueue();
        Assert.Null(got);
    }

    [Fact]
    public void ADoubleTapSendsOnePurchase()
    {
        // The price and currency sent with the purchase come from this cached entry, so it has to
        // be there before the workflow starts.
        ServerCatalogs.Instance!.AddItem("Weapon", [new CatalogItem { ItemId = "Rifle", VirtualCurrencyPrices = new() { ["GD"] = 2000 } }]);
        Queue.Add(new RecvPurchaseItemWorkflow("Weapon", "Rifle", Heard), true);
        // Added while the first purchase is unanswered. It must end without a call and without a
        // callback, which is why the codes 2,6,0 appear once.
        Queue.Add(new RecvPurchaseItemWorkflow("Weapon", "Rifle", Heard), true);
        RunQueue();
        Assert.Single(Backend.Calls, c => c.Name == "PurchaseItem");
        var req = (PurchaseItemRequest)Backend.Calls[0].Request;
        Assert.Equal((2000, "GD"), (req.Price, req.VirtualCurrency));
        Assert.Equal("2,6,0", string.Join(",", Codes));
        // once the first is done a new tap buys again (the backend refuses a weapon already owned)
        Queue.Add(new RecvPurchaseItemWorkflow("Weapon", "Rifle", null), true);
        RunQueue();
        Assert.Equal(2, Backend.Calls.Count(c => c.Name == "PurchaseItem"));
    }

    [Fact]
    public void APurchaseOfAnItemTheCacheLacksCarriesPriceZero()
    {
        // No catalog is loaded here, so the lookup finds no price, yet the request is still sent.
        Queue.Add(new RecvPurchaseItemWorkflow("Weapon", "Nothing", Heard), true);
        Backend.Release();
        var req = (PurchaseItemRequest)Backend.Calls[0].Request;
        Assert.Equal((0, ""), (req.Price, req.VirtualCurrency));
    }

    [Fact]
    public void AFailedMissionSaveKeepsTheStarsThroughTheReload()
    {
        var mission = PublicMissionData.From(Backend.UserData)!;
        mission.UpdateA(2);
        // The fake fails this name once, so the first save gives code 18 and the resend goes
        // through.
        Backend.Failing.Add("UpdateMissionData");
        Queue.Add(new RecvUpdateMissionDataWorkflow(mission, Heard), false);
        Queue.Add(new RecvUserDataWorkflow(Heard), false);
        RunQueue();
        Assert.Equal("18,6", string.Join(",", Codes));
        // The first GetUserData still returns the record without the star, so the kept stars are
        // sent again, and that save is followed by its own reload. Neither of the two extra calls
        // adds a code.
        Assert.Equal("UpdateMissionData,GetUserData,UpdateMissionData,GetUserData", string.Join(",", Backend.Names));
        Assert.True(Owner.Mission!.GetA(2)); // the reload did not take the star away
        Assert.True(PublicMissionData.From(Backend.UserData)!.GetA(2)); // and it was sent again
    }

    [Fact]
    public void DisplayNameUpdateShowsTheNameBeforeTheCallback()
    {
        string? seen = null;
        // The profile is read inside the callback, not after the queue has run, because only that
        // shows the name was stored first.
        Queue.Add(new RecvUpdateDisplayNameWorkflow("Ann", c => seen = Owner.Profile?.DisplayName + ":" + (int)c), true);
        RunQueue();
        Assert.Equal("Ann:8", seen);
    }
}
