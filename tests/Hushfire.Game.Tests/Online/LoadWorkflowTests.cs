/*
 * Checks the workflows that load title data, catalogs, inventory, user data, profile and
 * statistics, both offline and against the fake backend. A test adds workflows to the shared
 * queue, then releases answers by hand to look at a middle state, or calls RunQueue to play
 * everything out. It compares the codes the callback heard, the calls sent and the fields of the
 * Owner user. Codes holds NetworkReaction.CloudServer values as numbers, such as 6 for loaded user
 * data, 0 for a loaded inventory and 1 for a failed one.
 */
using Hushfire.Engine;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Online;

public class LoadWorkflowTests : OnlineTest
{
    [Fact]
    public void OfflineEveryLoadEndsInsideItsAddWithLocalDefaults()
    {
        Backend.LoggedIn = false;
        Owner.EXP = 42;
        // Title data is listed twice so that the check for ten rewards below also catches a load
        // that appends to the table, which would leave twenty.
        var loads = new Workflow[]
        {
            new RecvTitleDataWorkflow(Heard), new RecvCatalogWorkflow("Weapon"), new RecvCatalogWorkflow("Golds"),
            new RecvInventoryWorkflow(Heard), new RecvUpdateMainMissionWorkflow(-1, Heard), new RecvUserDataWorkflow(Heard),
            new RecvUserStatisticsWorkflow(), new RecvUserProfileWorkflow(), new RecvTitleDataWorkflow(Heard),
            new RecvProgressiveRewardsWorkflow((c, n) => Codes.Add((int)c)),
            new RecvUpdateRewardADWorkflow(RecvUpdateRewardADWorkflow.RewardType.GameResultGoldx2, Heard),
            new RecvUpdateRewardADWorkflow(RecvUpdateRewardADWorkflow.RewardType.LobbyWatchAD, Heard),
            new RecvUpdateSkillListResetWorkflow(Heard),
        };
        foreach (var w in loads)
        {
            // No frame is stepped between Add and the check, so a complete queue proves that the
            // workflow started and ended inside Add.
            Queue.Add(w, true);
            Assert.True(Queue.IsComplete(), w.GetType().Name + " is still running");
        }
        Assert.Empty(Backend.Calls);
        // The callbacks stay silent offline, so a caller cannot wait for a code to learn that an
        // offline load has ended.
        Assert.Empty(Codes);
        Assert.Equal("Guest", Owner.Profile!.DisplayName);
        Assert.Equal(("0", "0"), (Owner.GOLD, Owner.GEM));
        Assert.Equal(new PublicUserData().ToServer(), Owner.Data!.ToServer());
        // The offline statistics load must leave the experience set at the top alone, while gold
        // and gems do become "0".
        Assert.Equal(42, Owner.EXP);
        Assert.Equal(Enumerable.Repeat(500, 10), Owner.tableMainMission.mainMissionRewardValue); // ten, loaded twice
        Assert.Equal(new[] { 5, 10, 15, 20, 25, 30, 35, 40, 45, 50 }, Owner.tableMainMission.mainMissionValue);
        Assert.Empty(ServerCatalogs.Instance!.GetCatalogList("Weapon"));
    }

    [Fact]
    public void TheLobbyLessStartFillsTheProfileWithItsDefaults()
    {
        Backend.LoggedIn = false;
        Host.LoadScene(SimpleIntro.SceneName);
        Host.StepSeconds(0.2); // the table load holds the queue a tenth of a second; the rest end at once
        Assert.NotNull(Owner.Data);
        Assert.Equal(10, Owner.tableMainMission.mainMissionType.Count);
        Assert.Equal("Guest", Owner.Profile?.DisplayName);
        Assert.Equal("0", Owner.GOLD);
    }

    // stage entries, chapter-reward entries, goods set, main-mission entries, the saves expected
    [Theory]
    [InlineData(20, 4, true, 10, "")]
    [InlineData(15, 4, true, 10, "UpdateStageData,UpdateMissionData")]
    [InlineData(20, 3, true, 10, "UpdateStageMissionRewardData")]
    [InlineData(20, 4, false, 10, "UpdateGoodsData")]
    [InlineData(20, 4, true, 7, "UpdateMainMissionData")]
    [InlineData(25, 6, true, 12, "")] // longer than the static data: left alone
    public void UserDataPadsShortListsAndSavesEachOnce(int stages, int rewards, bool goodsSet, int missions, string saves)
    {
        // No title data is loaded in this test, so the table is put in place by hand. Its ten
        // entries are the length that the main-mission list is padded to: seven entries cause a
        // save, ten or twelve do not.
        Owner.tableMainMission = RecvTitleDataWorkflow.DefaultTable();
        Backend.UserData = FullRecords(stages, rewards, missions);
        if (!goodsSet) Backend.UserData.Remove("GoodsData");
        Queue.Add(new RecvUserDataWorkflow(Heard), true);
        // Answers GetUserData alone, so code 6 and the padded lists are checked before any save
        // has been answered.
        Backend.Release();
        Assert.Equal(new[] { 6 }, Codes);
        // A list of 15 must grow to 20 and one of 25 must stay at 25. FullRecords gives the stage
        // and mission lists the same length, which is why the 15 row expects two saves.
        Assert.Equal(Math.Max(stages, 20), Owner.Stage!.stageData.Count);
        Assert.Equal(Math.Max(stages, 20), Owner.Mission!.missionData.Count);
        Assert.Equal(Math.Max(rewards, 4), Owner.StageMissionReward!.stageMissionRewardData.Count);
        RunQueue();
        var expected = saves.Length == 0 ? Array.Empty<string>() : saves.Split(',');
        Assert.Equal(expected, Backend.Names.Where(n => n.StartsWith("Update")));
    }

    [Fact]
    public void InventoryAsksAgainWhileAnItemLacksCustomDataAndGivesUpAfterItsBound()
    {
        int answers = 0;
        // The counter moves only on inventory requests. The first gets an item without custom
        // data; later ones get null here and so the usual inventory, whose AWP has level "1".
        Backend.Override = p => p.Request is GetUserInventoryRequest && answers++ == 0
            ? new GetUserInventoryResult { Inventory = [FakeBackendClient.Weapon("AWP", null)] }
            : null;
        Queue.Add(new RecvInventoryWorkflow(Heard), true);
        RunQueue();
        Assert.Equal(2, Backend.Calls.Count);
        Assert.Equal(new[] { 0 }, Codes); // nothing for the first answer
        Assert.Equal(("500", "3"), (Owner.GOLD, Owner.GEM));
        Assert.Equal("1", Owner.FindInventory("AWP")!.CustomData!["Level"]);

        Codes.Clear();
        Backend.Calls.Clear();
        // Now no answer ever has the custom data, so the workflow sends its first request and
        // MaxRetries more before it reports code 1.
        Backend.Override = p => new GetUserInventoryResult { Inventory = [FakeBackendClient.Weapon("AWP", null)] };
        Queue.Add(new RecvInventoryWorkflow(Heard), true);
        // A marker behind the load: it can run only once the load has left the queue, so -5 after
        // 1 shows that giving up does not block what follows.
        Queue.Add(new FunctionCallWorkflow(() => Codes.Add(-5)), true);
        RunQueue();
        Assert.Equal(1 + RecvInventoryWorkflow.MaxRetries, Backend.Calls.Count);
        Assert.Equal(new[] { 1, -5 }, Codes); // the failure, then the queue moves on
    }

    [Fact]
    public void InventoryFailureCallsBackBeforeTheLogAndKeepsTheBalances()
    {
        Owner.GOLD = "77";
        Backend.Failing.Add("GetUserInventory");
        var order = new List<string>();
        // The log handler and the callback write to one list, which makes their order visible.
        Log.Written += e => { if (e.Message.Contains("GetUserInventory failed")) order.Add("log"); };
        Queue.Add(new RecvInventoryWorkflow(c => order.Add("code " + (int)c)), true);
        RunQueue();
        Assert.Equal(new[] { "code 1", "log" }, order);
        Assert.Equal("77", Owner.GOLD);
    }

    [Fact]
    public void ProfileWithoutANameQueuesTheNameUpdateAndStatisticsTakeTheLastExp()
    {
        Backend.Profile = new PlayerProfileModel { PlayerId = "ABC123", DisplayName = "" };
        // Two Exp entries surround another statistic: the later 7 must win over 5, and the 9 of
        // "Other" must be ignored.
        Backend.Statistics = [new() { StatisticName = "Exp", Value = 5 }, new() { StatisticName = "Other", Value = 9 }, new() { StatisticName = "Exp", Value = 7 }];
        Queue.Add(new RecvUserProfileWorkflow(), true);
        Queue.Add(new RecvUserStatisticsWorkflow(), true);
        // Answers the profile only. The name update is queued by now but not yet answered, so the
        // empty name can still be seen.
        Backend.Release();
        Assert.Equal("", Owner.Profile!.DisplayName); // until the update succeeds
        RunQueue();
        // The statistics load was already in the queue when the profile's answer added the name
        // update, so the update goes third.
        Assert.Equal(new[] { "GetPlayerProfile", "GetPlayerStatistics", "UpdateUserTitleDisplayName" }, Backend.Names);
        // The player id takes the place of the empty display name.
        Assert.Equal("ABC123", ((UpdateUserTitleDisplayNameRequest)Backend.Calls[2].Request).DisplayName);
        Assert.Equal("ABC123", Owner.Profile!.DisplayName);
        Assert.Equal(7, Owner.EXP);
    }

    [Fact]
    public void TitleDataWithoutTheTableFailsAndTheQueueMovesOn()
    {
        // The fake's MainMissionTable is null by default, so the call succeeds but its data lacks
        // the key; the workflow has to turn that into code 28 itself.
        Queue.Add(new RecvTitleDataWorkflow(Heard), true);
        RunQueue();
        Assert.Equal(new[] { 28 }, Codes);
        Assert.True(Queue.IsComplete());
    }
}
