/*
 * Pins down the backend's rules for accounts, rewards, upgrades, purchases, refusals and rankings.
 * The tests live in an abstract class and run once per subclass, which supplies the SQLite or
 * PostgreSQL store. They act through ServiceHarness as a client would, and touch the store
 * directly only to arrange a state. Expected amounts come from the title content, so a change to
 * its stage, weapon or mission tables can break them.
 */
using System.Text.Json.Nodes;
using Xunit;

namespace Hushfire.Backend.Tests;

/// <summary>The service's rules; every test runs on SQLite and on PostgreSQL.</summary>
public abstract class ServiceTests : IDisposable
{
    /// <summary>
    /// The store is opened when a test first uses S, not when the class is constructed, so a test
    /// that is skipped opens none. xUnit creates a new instance for each test, which gives each its
    /// own store.
    /// </summary>
    readonly Lazy<ServiceHarness> harness;
    protected ServiceHarness S => harness.Value;

    protected ServiceTests(Func<Stores.Handle> store) => harness = new(() => new ServiceHarness(store()));

    public void Dispose()
    {
        // Without this check, disposing would itself create a store just to close it.
        if (harness.IsValueCreated) harness.Value.Dispose();
    }

    [StoreFact]
    public void ANewGuestHasItsRecordsItsWeaponAndTheStartingBalances()
    {
        var (id, t) = S.NewPlayer("device-1");
        var data = S.Call("GetUserData", t, new { }).Data!["Data"]!.AsObject();
        // Both sides are sorted because the set of keys matters and their order does not.
        Assert.Equal(BackendService.UserDataKeys.Order(), data.Select(kv => kv.Key).Order());
        Assert.Equal("AWP", (string)S.Record(t, "UserData")["weapon"]!);
        Assert.Equal(20, S.Record(t, "MissionData")["missionData"]!.AsArray().Count);
        Assert.Equal(4, S.Record(t, "StageMissionRewardData")["stageMissionRewardData"]!.AsArray().Count);
        var awp = S.Items(t).Single()!;
        Assert.Equal(("AWP", "1", "300;600;1200;2400"), ((string)awp["ItemId"]!, (string)awp["CustomData"]!["Level"]!, (string)awp["CustomData"]!["Upgrade"]!));
        Assert.Equal((1000, 0), (S.Gold(t), S.Exp(t)));
        Assert.Null(S.Call("GetPlayerProfile", t, new { }).Data!["PlayerProfile"]!["DisplayName"]);
        // the same custom id opens the same account; a foreign title id opens nothing
        Assert.Equal(id, S.NewPlayer("device-1").Id);
        Assert.Equal("InvalidTitleId", S.Call("LoginWithCustomID", null, new { TitleId = "XXXX", CreateAccount = true, CustomId = "device-2" }).Error);
        Assert.Equal("AccountNotFound", S.Call("LoginWithCustomID", null, new { TitleId = S.Title.TitleId, CreateAccount = false, CustomId = "device-3" }).Error);
    }

    [StoreFact]
    public void GameResultGrantsFromTheServersStageTable()
    {
        var (_, t) = S.NewPlayer();
        var won = S.Result(t, "GameResult", ServiceHarness.Result(0, true))!;
        Assert.Equal((81, 110), ((int)won["addexp"]!, (int)won["addgold"]!)); // 80 + the second mission's 1, not the 99999 sent
        Assert.Equal((81, 1110), (S.Exp(t), S.Gold(t)));
        var lost = S.Result(t, "GameResult", ServiceHarness.Result(3, false))!;
        Assert.Equal((35, 0), ((int)lost["addexp"]!, (int)lost["addgold"]!));
        var u = S.Record(t, "UserData");
        // One win and one loss: two stages played, one success, one failure. The loss at index 3
        // leaves lastClearStage at 1, the kills add up across both (1 + 1), and the last result's
        // gold is now the loss's 0.
        Assert.Equal((2, 1, 1, 1, 2, 0), ((int)u["stageCount"]!, (int)u["stageSuccess"]!, (int)u["stageFail"]!, (int)u["lastClearStage"]!, (int)u["killTargetCount"]!, (int)u["lastGamePlayResultGold"]!));
        // Both reports carry 30.5 seconds, won or lost, and the times add up to 61; the 3 is the
        // number of decimals compared.
        Assert.Equal(61f, (float)u["stagePlayTime"]!, 3);
        Assert.Equal(1, (int)S.Record(t, "StageData")["stageData"]![0]!);
        // the last stage leads to itself
        S.Result(t, "GameResult", ServiceHarness.Result(19, true));
        // A win at index 0 moved lastClearStage to 1, but with 20 stages index 19 has no
        // successor, so it stays 19.
        Assert.Equal(19, (int)S.Record(t, "UserData")["lastClearStage"]!);
    }

    [StoreFact]
    public void TheDoubledGoldIsTheLastResultsGoldOnce()
    {
        var (_, t) = S.NewPlayer();
        S.Result(t, "GameResult", ServiceHarness.Result(1, true)); // 120 gold
        S.Result(t, "RewardADGold2");
        // 1000 at the start, 120 for the win and the same 120 again for the advert.
        Assert.Equal(1000 + 240, S.Gold(t));
        // The first call used up the recorded gold, so a repeat is refused until another stage
        // result brings some.
        Assert.False(S.Fn(t, "RewardADGold2").Ok);
        Assert.Equal(1240, S.Gold(t));
    }

    [StoreFact]
    public void UpgradesCostTheirListedGoldUpToLevelFive()
    {
        var (_, t) = S.NewPlayer();
        string id = (string)S.Items(t)[0]!["ItemInstanceId"]!;
        // The level sent counts from 0 while the item's own Level counts from 1, so Arg(0)
        // upgrades a level 1 weapon.
        JsonObject Arg(int level) => new() { ["ItemInstanceID"] = id, ["Level"] = level };
        Assert.Equal("success", (string)S.Result(t, "UpgradeItem", Arg(0))!["result"]!); // 300
        Assert.Equal("success", (string)S.Result(t, "UpgradeItem", Arg(1))!["result"]!); // 600
        Assert.Equal(100, S.Gold(t));
        // 1000 - 300 - 600 leaves 100, less than the 1200 for the next step. Being short of gold
        // is a normal answer with a result text, not a failed call, and the weapon stays at level
        // 3.
        Assert.Equal("shortage cost", (string)S.Result(t, "UpgradeItem", Arg(2))!["result"]!);
        Assert.Equal("3", (string)S.Items(t)[0]!["CustomData"]!["Level"]!);
        // Here the level sent no longer matches the item, which is at Arg(2), and the call itself
        // fails. This stops a double tap from paying twice.
        Assert.False(S.Fn(t, "UpgradeItem", Arg(1)).Ok); // a stale second tap
    }

    [StoreFact]
    public void MainMissionsBecomeClaimableWithProgressAndPayOnce()
    {
        var (_, t) = S.NewPlayer();
        // Index -1 claims nothing; it asks the service to work out again which missions can be
        // claimed.
        Assert.NotNull(S.Result(t, "UpdateMainMission", new JsonObject { ["index"] = -1 }));
        Assert.Null(S.Result(t, "UpdateMainMission", new JsonObject { ["index"] = 0 })); // nothing reached yet
        S.SetMissions(t, "1;0;0", "1;1;0", "1;0;0", "1;0;1", "1;0;0"); // the first five stages cleared
        Assert.Equal(new[] { 1, 0 }, Claimable(t)); // five stages clear the first mission, not the second
        Assert.Equal("Success", (string)S.Result(t, "UpdateMainMission", new JsonObject { ["index"] = 0 })!["result"]!);
        // The mission pays 500 on top of the starting 1000. The second claim below returns null
        // and leaves both the gold and missionStep where they are.
        Assert.Equal(1500, S.Gold(t));
        Assert.Null(S.Result(t, "UpdateMainMission", new JsonObject { ["index"] = 0 }));
        Assert.Equal(1500, S.Gold(t));
        Assert.Equal(1, (int)S.Record(t, "UserData")["missionStep"]!);
    }

    int[] Claimable(string t)
    {
        // The refresh has to come first, because the record holds the state from the last
        // evaluation. Only the first two missions are returned, where 1 means claimable.
        S.Result(t, "UpdateMainMission", new JsonObject { ["index"] = -1 });
        return S.Record(t, "MainMissionData")["mainMissionData"]!.AsArray().Take(2).Select(n => (int)n!).ToArray();
    }

    [StoreFact]
    public void CheckInCountsTheStreakByUtcDayAndTheBonusOnce()
    {
        var (_, t) = S.NewPlayer();
        int Streak() => (int)S.Result(t, "CheckIn")!["loginStreak"]!;
        Assert.Equal(1, Streak());
        // A second check-in on the same day answers -1 and pays nothing, so the gold below is 1000
        // plus a single 100.
        Assert.Equal(-1, Streak());
        Assert.Equal(1100, S.Gold(t));
        S.Result(t, "ProgressiveRewardsAD");
        Assert.False(S.Fn(t, "ProgressiveRewardsAD").Ok);
        // The advert bonus adds another 100, once for the check-in it belongs to; the refused
        // repeat changes nothing.
        Assert.Equal(1200, S.Gold(t));
        S.Now = S.Now.AddDays(1);
        Assert.Equal(2, Streak());
        // The clock goes from the 11th to the 13th of the month, so the 12th has no check-in and
        // the streak starts over at 1.
        S.Now = S.Now.AddDays(2);
        Assert.Equal(1, Streak()); // a day was missed
        Assert.True(S.Fn(t, "ProgressiveRewardsAD").Ok); // a new check-in day, a new bonus
    }

    [StoreFact]
    public void LobbyAdsAreCappedPerDay()
    {
        var (_, t) = S.NewPlayer();
        // The cap is read from the title content, so the test follows a change to it.
        for (int i = 0; i < S.Title.LobbyWatchAdPerDay; i++) Assert.True(S.Fn(t, "LobbyWatchAD").Ok);
        var before = S.Snapshot(t);
        Assert.False(S.Fn(t, "LobbyWatchAD").Ok);
        // The refused call must leave no trace in records, balances or statistics, and the next
        // day opens the allowance again.
        Assert.Equal(before, S.Snapshot(t));
        S.Now = S.Now.AddDays(1);
        Assert.True(S.Fn(t, "LobbyWatchAD").Ok);
    }

    [StoreFact]
    public void ChapterRewardsNeedTheStarsAndPayEachStepOnce()
    {
        var (_, t) = S.NewPlayer();
        JsonObject Arg(int index) => new() { ["chapter"] = 0, ["index"] = index };
        // Too few stars is reported as a "Failure" result inside a successful call, so the test
        // reads the result text and not Ok.
        Assert.Equal("Failure", (string)S.Result(t, "UpgradeStageMissionReward", Arg(0))!["result"]!);
        // Each 1 is a star: 3 on the first stage and 2 on the second make 5, enough for the first
        // step but not for the second.
        S.SetMissions(t, "1;1;1", "1;1;0");
        Assert.Equal("Success", (string)S.Result(t, "UpgradeStageMissionReward", Arg(0))!["result"]!);
        Assert.Equal("Failure", (string)S.Result(t, "UpgradeStageMissionReward", Arg(0))!["result"]!);
        Assert.Equal("Failure", (string)S.Result(t, "UpgradeStageMissionReward", Arg(1))!["result"]!); // 10 stars needed
        // One payment of 100 over three further attempts; the record marks only the first of the
        // chapter's three steps as taken.
        Assert.Equal(1100, S.Gold(t));
        Assert.Equal("1;0;0", (string)S.Record(t, "StageMissionRewardData")["stageMissionRewardData"]![0]!);
    }

    [StoreFact]
    public void PurchasesTakeTheCatalogPriceAndGrantACompleteItem()
    {
        var (_, t) = S.NewPlayer();
        S.Result(t, "GameResult", ServiceHarness.Result(0, true)); // 1110 gold
        S.Result(t, "GameResult", ServiceHarness.Result(1, true)); // 1230
        S.Result(t, "GameResult", ServiceHarness.Result(2, true)); // 1360
        S.Result(t, "GameResult", ServiceHarness.Result(3, true)); // 1500
        // More wins bring the gold above the 2000 the rifle costs. The balance is then read, not
        // written as a number, so the check does not depend on what these stages pay.
        for (int i = 4; i < 9; i++) S.Result(t, "GameResult", ServiceHarness.Result(i, true));
        int gold = S.Gold(t);
        Assert.True(S.Call("PurchaseItem", t, new { CatalogVersion = "Weapon", ItemId = "Rifle", Price = 2000, VirtualCurrency = "GD" }).Ok);
        Assert.Equal(gold - 2000, S.Gold(t));
        var rifle = S.Items(t).Single(i => (string)i!["ItemId"]! == "Rifle")!;
        Assert.Equal(("1", "400;800;1600;3200"), ((string)rifle["CustomData"]!["Level"]!, (string)rifle["CustomData"]!["Upgrade"]!));
        // the player may now take it into stages
        var user = S.Record(t, "UserData");
        user["weapon"] = "Rifle";
        user["lastGamePlayResultGold"] = 1_000_000; // not the client's to set
        // The update as a whole succeeds: the weapon is accepted because the player now owns it,
        // while the field that belongs to the server is dropped without an error.
        Assert.True(S.Call("UpdateUserData", t, new { Data = new Dictionary<string, string> { ["UserData"] = user.ToJsonString() } }).Ok);
        var stored = S.Record(t, "UserData");
        Assert.Equal("Rifle", (string)stored["weapon"]!);
        Assert.NotEqual(1_000_000, (int)stored["lastGamePlayResultGold"]!);
    }

    /// <summary>Each refused call, against a player with some history; nothing of the player changes.</summary>
    public static TheoryData<string> Refusals =>
    [
        "forged stage index", "negative stage index", "forged price", "price in another currency", "another player's item", "upgrade at level 5",
        "second RewardADGold2", "claim without the stars", "missing ticket", "forged ticket", "skill re-draw without gold",
        "weapon already owned", "equip a weapon not owned", "chapter reward written by the client", "body not JSON", "body too large",
        "unknown key", "unknown function", "avatar over http", "stars on a stage not reached",
    ];

    [StoreFact]
    public void EachRefusalChangesNothing()
    {
        // The cases share one store, but Refused makes two new players for each, so no case
        // inherits another's history.
        foreach (var refusal in Refusals) Refused(refusal);
    }

    void Refused(string what)
    {
        var (_, t) = S.NewPlayer();
        var (_, other) = S.NewPlayer();
        // Leaves the player with 1000 + 110 + 110 = 1220 gold, stage index 1 reached and the
        // doubled gold already taken, which several cases below depend on.
        S.Result(t, "GameResult", ServiceHarness.Result(0, true));
        S.Result(t, "RewardADGold2");
        string mine = (string)S.Items(t)[0]!["ItemInstanceId"]!;
        string theirs = (string)S.Items(other)[0]!["ItemInstanceId"]!;
        // Four upgrades cost 300 + 600 + 1200 + 2400 = 4500 gold. Six wins of the last stage
        // before each one pay for it and bring the weapon from level 1 to 5, so the refusal tested
        // is the level limit and not a lack of gold.
        if (what == "upgrade at level 5")
            for (int l = 0; l < 4; l++)
            {
                S.Result(t, "GameResult", ServiceHarness.Result(19, true)); // gold for the upgrades
                S.Result(t, "GameResult", ServiceHarness.Result(19, true));
                S.Result(t, "GameResult", ServiceHarness.Result(19, true));
                S.Result(t, "GameResult", ServiceHarness.Result(19, true));
                S.Result(t, "GameResult", ServiceHarness.Result(19, true));
                S.Result(t, "GameResult", ServiceHarness.Result(19, true));
                S.Result(t, "UpgradeItem", new JsonObject { ["ItemInstanceID"] = mine, ["Level"] = l });
            }
        if (what == "skill re-draw without gold")
            for (int i = 0; i < 12; i++) S.Result(t, "SkillListReset"); // 1220 gold, 20 left
        // Taken after the preparation, so only the refused call can make a difference.
        string before = S.Snapshot(t), beforeOther = S.Snapshot(other);
        // Each case stays as close to a valid call as it can. Stage index 20 is one past the last,
        // the wrong-currency purchase offers the right price of 2000, and the forged ticket
        // differs from a real one only in its last three characters. The oversized body has
        // padding that alone equals MaxBodyBytes, so the JSON around it takes it over the limit.
        // An unknown name throws, so an entry in Refusals without a case here fails the test.
        ServiceHarness.Answer a = what switch
        {
            "forged stage index" => S.Fn(t, "GameResult", ServiceHarness.Result(20, true)),
            "negative stage index" => S.Fn(t, "GameResult", ServiceHarness.Result(-2, true)),
            "forged price" => S.Call("PurchaseItem", t, new { CatalogVersion = "Weapon", ItemId = "Rifle", Price = 1, VirtualCurrency = "GD" }),
            "price in another currency" => S.Call("PurchaseItem", t, new { CatalogVersion = "Weapon", ItemId = "Rifle", Price = 2000, VirtualCurrency = "GE" }),
            "another player's item" => S.Fn(t, "UpgradeItem", new JsonObject { ["ItemInstanceID"] = theirs, ["Level"] = 0 }),
            "upgrade at level 5" => S.Fn(t, "UpgradeItem", new JsonObject { ["ItemInstanceID"] = mine, ["Level"] = 4 }),
            "second RewardADGold2" => S.Fn(t, "RewardADGold2"),
            "claim without the stars" => S.Fn(t, "UpgradeStageMissionReward", new JsonObject { ["chapter"] = 0, ["index"] = 2 }),
            "missing ticket" => S.Fn(null!, "LobbyWatchAD"),
            "forged ticket" => S.Fn(t[..^3] + "abc", "LobbyWatchAD"),
            "skill re-draw without gold" => S.Fn(t, "SkillListReset"),
            "weapon already owned" => S.Call("PurchaseItem", t, new { CatalogVersion = "Weapon", ItemId = "AWP", Price = 0, VirtualCurrency = "GD" }),
            "equip a weapon not owned" => S.Call("UpdateUserData", t, new { Data = new Dictionary<string, string> { ["UserData"] = """{"weapon":"Rifle"}""" } }),
            "chapter reward written by the client" => S.Call("UpdateUserData", t, new { Data = new Dictionary<string, string> { ["StageMissionRewardData"] = """{"stageMissionRewardData":["0;0;0","0;0;0","0;0;0","0;0;0"]}""" } }),
            "body not JSON" => S.Raw("ExecuteCloudScript", t, "{\"FunctionName\": \"LobbyWatchAD\""),
            "body too large" => S.Raw("ExecuteCloudScript", t, "{\"FunctionName\":\"LobbyWatchAD\",\"FunctionParameter\":{\"x\":\"" + new string('a', BackendService.MaxBodyBytes) + "\"}}"),
            "unknown key" => S.Call("UpdateUserData", t, new { Data = new Dictionary<string, string> { ["Admin"] = "{}" } }),
            "unknown function" => S.Fn(t, "GrantEverything"),
            "avatar over http" => S.Call("UpdateAvatarUrl", t, new { ImageUrl = "http://example.com/a.png" }),
            "stars on a stage not reached" => S.Call("UpdateUserData", t, new { Data = new Dictionary<string, string> { ["MissionData"] = """{"missionData":["0;0;0","0;0;0","1;1;1","1;1;1","1;1;1"]}""" } }),
            _ => throw new ArgumentException(what),
        };
        // Counts as refused when the call failed, or when it succeeded with the result "Failure".
        // The two named cases pass here whatever the answer, because the service may accept such
        // an update and ignore its content; for them the snapshot comparison below is the real
        // check.
        bool refused = !a.Ok || a.Data!["FunctionResult"] is JsonObject { } r && (string?)r["result"] == "Failure"
            || what is "chapter reward written by the client" or "stars on a stage not reached";
        Assert.True(refused, what + " was not refused");
        if (what is "missing ticket" or "forged ticket") Assert.Equal(401, a.Code);
        else if (what == "body too large") Assert.Equal(413, a.Code);
        Assert.Equal(before, S.Snapshot(t));
        // The second player is compared as well, since the case that names their item could harm
        // them and not the caller.
        Assert.Equal(beforeOther, S.Snapshot(other));
    }

    [StoreFact]
    public void GoogleIdentitiesLinkToOnePlayerOnly()
    {
        var (guest, t) = S.NewPlayer();
        var (_, t2) = S.NewPlayer();
        string code = LocalGoogleAuthCode.Make("Ann@Example.com");
        Assert.True(S.Call("LinkGoogleAccount", t, new { ForceLink = false, ServerAuthCode = code }).Ok);
        // The address differs only in letter case and a trailing space, and must still count as
        // the same identity. The link is refused because it belongs to the first player and
        // ForceLink is false.
        var again = S.Call("LinkGoogleAccount", t2, new { ForceLink = false, ServerAuthCode = LocalGoogleAuthCode.Make("ann@example.com ") });
        Assert.Equal((400, 1011), (again.Code, again.ErrorCode));
        var login = S.Call("LoginWithGoogleAccount", null, new { TitleId = S.Title.TitleId, CreateAccount = true, ServerAuthCode = code });
        // A linked identity opens its existing player even though CreateAccount is true; an
        // unknown one, like bob below, gets a new account.
        Assert.Equal(guest, (string)login.Data!["PlayFabId"]!);
        var fresh = S.Call("LoginWithGoogleAccount", null, new { TitleId = S.Title.TitleId, CreateAccount = true, ServerAuthCode = LocalGoogleAuthCode.Make("bob") });
        Assert.True((bool)fresh.Data!["NewlyCreated"]!);
        Assert.False(S.Call("LoginWithGoogleAccount", null, new { TitleId = S.Title.TitleId, CreateAccount = true, ServerAuthCode = "not-a-code" }).Ok);
    }

    [StoreFact]
    public void TheLeaderboardRanksByExpAroundTheCaller()
    {
        var players = Enumerable.Range(0, 5).Select(_ => S.NewPlayer()).ToList();
        // Player i wins i times at 81 exp each, so the last created player leads with 4 * 81 = 324
        // and the first has 0. The expected ranking is therefore the creation order reversed.
        for (int i = 0; i < players.Count; i++)
            for (int k = 0; k < i; k++) S.Result(players[i].Ticket, "GameResult", ServiceHarness.Result(0, true));
        Assert.True(S.Call("UpdateUserTitleDisplayName", players[4].Ticket, new { DisplayName = "Top" }).Ok);
        var board = S.Call("GetLeaderboardAroundPlayer", players[0].Ticket, new { StatisticName = "Exp", MaxResultsCount = 100, ProfileConstraints = new { ShowDisplayName = true, ShowAvatarUrl = true } })
            .Data!["Leaderboard"]!.AsArray();
        // Positions count from 0. The caller is last, yet the board holds the five players because
        // the window of 100 is larger than the ranking.
        Assert.Equal(Enumerable.Range(0, 5), board.Select(e => (int)e!["Position"]!));
        Assert.Equal(players.Select(p => p.Id).Reverse(), board.Select(e => (string)e!["PlayFabId"]!));
        Assert.Equal(new[] { 324, 243, 162, 81, 0 }, board.Select(e => (int)e!["StatValue"]!));
        Assert.Equal("Top", (string)board[0]!["DisplayName"]!);
        // One above the accepted maximum of 100 is refused, not cut down to it.
        Assert.False(S.Call("GetLeaderboardAroundPlayer", players[0].Ticket, new { StatisticName = "Exp", MaxResultsCount = 101 }).Ok);
    }

    [StoreFact]
    public void TheLeaderboardWindowStaysFullAtTheEndsAndOrdersTiesStably()
    {
        var players = Enumerable.Range(0, 12).Select(_ => S.NewPlayer()).ToList();
        // exp 0, 0, 10, 10, 20, 20, ...: every value twice
        S.Service.Store.Run(tx =>
        {
            // The integer division comes first, so players 4 and 5 both get 4 / 2 * 10 = 20.
            // Writing exp directly sets up the ties without playing stages.
            for (int i = 0; i < players.Count; i++) tx.Exec("UPDATE players SET exp = @e WHERE id = @p", ("e", (long)(i / 2 * 10)), ("p", players[i].Id));
            return 0;
        });
        // The order the service must reproduce: higher exp first, and between equals the higher
        // id, compared ordinally so that culture plays no part.
        var ranked = players.OrderByDescending(p => players.IndexOf(p) / 2).ThenByDescending(p => p.Id, StringComparer.Ordinal).Select(p => p.Id).ToList();
        // The top, a middle and the bottom position. At the ends the window must shift instead of
        // shrinking: position 0 needs 0 to 4, and position 11 needs 7 to 11.
        foreach (var caller in new[] { ranked[0], ranked[6], ranked[11] })
        {
            var t = players.Single(p => p.Id == caller).Ticket;
            var board = S.Call("GetLeaderboardAroundPlayer", t, new { StatisticName = "Exp", MaxResultsCount = 5 }).Data!["Leaderboard"]!.AsArray();
            // The start is taken from the answer, so the test does not fix where a middle window
            // begins, only that it is full, unbroken and contains the caller.
            int first = (int)board[0]!["Position"]!;
            Assert.Equal(5, board.Count);
            Assert.Equal(ranked.Skip(first).Take(5), board.Select(e => (string)e!["PlayFabId"]!));
            Assert.Equal(Enumerable.Range(first, 5), board.Select(e => (int)e!["Position"]!));
            Assert.Contains(caller, board.Select(e => (string)e!["PlayFabId"]!));
        }
    }

    [StoreFact]
    public void TwoSessionsOfOnePlayerKeepTheBalanceExact()
    {
        // The same custom id twice gives two tickets for one player, whose calls then run at the
        // same time.
        var (_, a) = S.NewPlayer("shared-device");
        var (_, b) = S.NewPlayer("shared-device");
        var wins = Task.Run(() => { for (int i = 0; i < 20; i++) S.Result(a, "GameResult", ServiceHarness.Result(0, true)); });
        // The ten redraws cost 1000 together, exactly the starting gold, so none can fall short
        // however the two tasks interleave. Result throws on a failed call, and WaitAll passes
        // that on to the test.
        var redraws = Task.Run(() => { for (int i = 0; i < 10; i++) S.Result(b, "SkillListReset"); });
        Task.WaitAll(wins, redraws);
        // An update lost between the sessions would show here: gold must be 1000 + 2200 - 1000 =
        // 2200, exp 1620 and the wins in the JSON record 20. Reading through both tickets also
        // shows that they share one player.
        Assert.Equal(1000 + 20 * 110 - 10 * 100, S.Gold(a));
        Assert.Equal(20 * 81, S.Exp(b));
        Assert.Equal(20, (int)S.Record(b, "UserData")["stageSuccess"]!);
    }
}

/// <summary>
/// The subclasses add no tests; each passes on a store factory, which the base calls on first use,
/// so the inherited tests run against both databases.
/// </summary>
public sealed class SqliteServiceTests() : ServiceTests(Stores.Sqlite);

public sealed class PostgresServiceTests() : ServiceTests(Stores.PostgresSchema);
