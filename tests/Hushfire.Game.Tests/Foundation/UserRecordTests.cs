/*
 * Checks the player records that travel to and from the backend as a dictionary of record name to
 * JSON text. One group of tests sends records out with ToServer and reads answers back with From,
 * covering full, partial, absent and unreadable records. A second group works on the "a;b;c"
 * entries in memory, where the position in the list picks the stage and the part picks the flag,
 * and on the clear state read from them. The rest covers mission titles, currency balances and a
 * new profile. The base class makes a new log capture for every test, so the counts of logged
 * errors and warnings belong to that test alone.
 */
using System.Text.Json;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

public class UserRecordTests : GameTest
{
    /// <summary>
    /// Builds a backend answer from record names and their JSON text. ToDictionary throws on a
    /// repeated key, so a test can give each record only once.
    /// </summary>
    static Dictionary<string, string> Answer(params (string key, string json)[] entries) => entries.ToDictionary(e => e.key, e => e.json);

    [Fact]
    public void UserDataRoundTripsEveryFieldUnderItsKey()
    {
        // The numbers all differ from one another and the weapon differs from the default "AWP",
        // so a field that is lost or swapped on the way shows in the comparison below.
        var data = new PublicUserData
        {
            skill1 = 1, skill2 = 2, skill3 = 3, weapon = "Rifle", proFileIcon = 4, stageCount = 5, stageSuccess = 6, stageFail = 7,
            stagePlayTime = 81.5f, killTargetCount = 9, headShotKillTargetCount = 10, killSubCount = 11, headShotKillSubCount = 12,
            targetingCount = 13, interactiveCount = 14, missionStep = 15, tutorial = true, lastClearStage = 16, lastGamePlayResultGold = 17,
        };
        var sent = data.ToServer();
        Assert.Equal(new[] { "UserData" }, sent.Keys);
        using (var doc = JsonDocument.Parse(sent["UserData"]))
        {
            // The names are compared as a sequence, so their order counts too: a field added,
            // renamed or moved in the record fails here.
            Assert.Equal(new[]
            {
                "skill1", "skill2", "skill3", "weapon", "proFileIcon", "stageCount", "stageSuccess", "stageFail", "stagePlayTime",
                "killTargetCount", "headShotKillTargetCount", "killSubCount", "headShotKillSubCount", "targetingCount",
                "interactiveCount", "missionStep", "tutorial", "lastClearStage", "lastGamePlayResultGold",
            }, doc.RootElement.EnumerateObject().Select(p => p.Name));
            // The kinds are checked on the raw JSON because a float or a bool written as a string
            // could still survive the round trip.
            Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("stagePlayTime").ValueKind);
            Assert.Equal(JsonValueKind.True, doc.RootElement.GetProperty("tutorial").ValueKind);
        }
        var back = PublicUserData.From(sent)!;
        // System.Text.Json leaves public fields out unless IncludeFields is set. Without it,
        // values held in fields would be missing from both strings and a lost one would go
        // unnoticed.
        Assert.Equal(JsonSerializer.Serialize(data, new JsonSerializerOptions { IncludeFields = true }),
                     JsonSerializer.Serialize(back, new JsonSerializerOptions { IncludeFields = true }));
    }

    [Fact]
    public void MissingKeysKeepTheDefaultsAndUnknownKeysAreIgnored()
    {
        // The unknown keys hold an array and an object, so the reader has to step over nested
        // values and not only over plain ones.
        var data = PublicUserData.From(Answer(("UserData", "{\"stageSuccess\":4,\"newField\":[1,2],\"other\":{\"x\":1}}")))!;
        Assert.Equal(4, data.stageSuccess);
        Assert.Equal("AWP", data.weapon);
        Assert.Equal(0, data.lastClearStage);
        // Only goodsPackage002 moves from its default of -1 to 1; goodsPackage003 keeps -1, and
        // the two others keep 0.
        var goods = PublicGoodsData.From(Answer(("GoodsData", "{\"goodsPackage002\":1}")))!;
        Assert.Equal((0, 0, 1, -1), (goods.removeAD, goods.goodsPackage001, goods.goodsPackage002, goods.goodsPackage003));
        var stage = PublicStageData.From(Answer(("StageData", "{}")))!;
        Assert.Empty(stage.stageData);
    }

    [Fact]
    public void RecordsOutsideTheAnswerTakeTheirDefaultsExceptTheTwoTheBackendAlwaysHolds()
    {
        // The answer is not empty but holds none of the records asked for, which is a different
        // case from a record that is present as "{}".
        var answer = Answer(("Other", "{}"));
        var goods = PublicGoodsData.From(answer)!;
        Assert.Equal((0, 0, -1, -1), (goods.removeAD, goods.goodsPackage001, goods.goodsPackage002, goods.goodsPackage003));
        // The call turns the -1 defaults of packages 002 and 003 into 0 and returns true because
        // it changed something. The second call finds nothing left to change and returns false, so
        // the method is not a pure query.
        Assert.True(goods.IsUpdateServerInfo());
        Assert.Equal((0, 0, 0, 0), (goods.removeAD, goods.goodsPackage001, goods.goodsPackage002, goods.goodsPackage003));
        Assert.False(goods.IsUpdateServerInfo());
        Assert.Empty(PublicMissionData.From(answer)!.missionData);
        Assert.Empty(PublicMainMissionData.From(answer)!.mainMissionData);
        Assert.Empty(PublicStageMissionRewardData.From(answer)!.stageMissionRewardData);
        // The user and stage records have no default to fall back on: their absence gives null and
        // one logged error each. That makes the 2 counted below, so the four defaulted records
        // before them must log no error.
        Assert.Null(PublicUserData.From(answer));
        Assert.Null(PublicStageData.From(answer));
        Assert.Equal(2, Logs.Errors.Count());
    }

    /// <summary>
    /// Each row pairs a bad user record with a bad mission record: text that is not JSON, a value
    /// of the wrong type, a wrong root or list element, the JSON literal null, and empty or blank
    /// text. Both reads must return null without throwing and log one error apiece.
    /// </summary>
    [Theory]
    [InlineData("not json", "not json")]
    [InlineData("{\"stageSuccess\":\"four\"}", "{\"missionData\":5}")]
    [InlineData("[1,2]", "{\"missionData\":[1]}")]
    [InlineData("null", "null")]
    [InlineData("", " ")]
    public void AnUnreadableRecordIsNullWithALogLine(string userJson, string missionJson)
    {
        Assert.Null(PublicUserData.From(Answer(("UserData", userJson))));
        Assert.Null(PublicMissionData.From(Answer(("MissionData", missionJson))));
        Assert.Equal(2, Logs.Errors.Count());
    }

    [Fact]
    public void ListRecordsRoundTrip()
    {
        // The inner braces call Add on the list the record already holds, so this syntax works
        // only while a new record creates its own list.
        var mission = new PublicMissionData { missionData = { "1;0;1", "0;0;0" } };
        Assert.Equal(mission.missionData, PublicMissionData.From(mission.ToServer())!.missionData);
        var main = new PublicMainMissionData { mainMissionData = { 0, 1, 2 } };
        Assert.Equal(main.mainMissionData, PublicMainMissionData.From(main.ToServer())!.mainMissionData);
        var reward = new PublicStageMissionRewardData { stageMissionRewardData = { "1;1;0" } };
        Assert.Equal(reward.stageMissionRewardData, PublicStageMissionRewardData.From(reward.ToServer())!.stageMissionRewardData);
        var stage = new PublicStageData { stageData = { 3, 0 } };
        Assert.Equal(stage.stageData, PublicStageData.From(stage.ToServer())!.stageData);
        // The title table goes through ToJson and not ToServer. Its four lists run in parallel,
        // one index describing one mission, so they must keep the same length and order.
        var table = new PublicTitleMainMissionData { mainMissionType = { 0, 1 }, mainMissionValue = { 5, 10 }, mainMissionRewardType = { 0, 0 }, mainMissionRewardValue = { 500, 500 } };
        var t2 = PublicTitleMainMissionData.From(table.ToJson())!;
        Assert.Equal(table.mainMissionType, t2.mainMissionType);
        Assert.Equal(table.mainMissionValue, t2.mainMissionValue);
        Assert.Equal(table.mainMissionRewardType, t2.mainMissionRewardType);
        Assert.Equal(table.mainMissionRewardValue, t2.mainMissionRewardValue);
        // Pins the exact text: the list keeps its order and is not sorted, and no white space is
        // written.
        Assert.Equal("{\"stageData\":[3,0]}", stage.ToServer()["StageData"]);
    }

    [Fact]
    public void ClonesAreDeep()
    {
        var data = new PublicUserData { weapon = "AWP", stageSuccess = 3 };
        var copy = data.Clone();
        copy.weapon = "Rifle";
        Assert.Equal(("AWP", 3), (data.weapon, data.stageSuccess));
        Assert.Equal(("Rifle", 3), (copy.weapon, copy.stageSuccess));
        // A copy that shared the list would pass the test on plain values above, yet UpdateA on
        // the copy would then change the first record as well.
        var mission = new PublicMissionData { missionData = { "0;0;0" } };
        var mcopy = mission.Clone();
        mcopy.UpdateA(0);
        Assert.Equal("0;0;0", mission.missionData[0]);
        Assert.Equal("1;0;0", mcopy.missionData[0]);
    }

    /// <summary>
    /// The untouched parts are kept as text, not parsed and rewritten: "01;2;0" with C set becomes
    /// "01;2;1". Missing parts are filled with 0, so "1" becomes "1;0;1" and an empty entry becomes
    /// "1;0;0". Setting a flag that is already 1 changes nothing.
    /// </summary>
    [Theory]
    [InlineData("1;0;0", 'B', "1;1;0")]
    [InlineData("1;0;0", 'A', "1;0;0")]
    [InlineData("0;0;0", 'C', "0;0;1")]
    [InlineData("01;2;0", 'C', "01;2;1")]
    [InlineData("1", 'C', "1;0;1")]
    [InlineData("", 'A', "1;0;0")]
    public void UpdatesSetOnePartAndKeepTheOthers(string entry, char part, string result)
    {
        // The entry sits at index 3 behind three zero entries, so an update that used the wrong
        // index would leave the expected change out.
        var m = new PublicMissionData { missionData = { "0;0;0", "0;0;0", "0;0;0", entry } };
        switch (part) { case 'A': m.UpdateA(3); break; case 'B': m.UpdateB(3); break; default: m.UpdateC(3); break; }
        Assert.Equal(result, m.missionData[3]);
        Assert.True(part switch { 'A' => m.GetA(3), 'B' => m.GetB(3), _ => m.GetC(3) });
    }

    /// <summary>
    /// A part counts as set only when it parses to 1: "01" does, while "2" is a number but not 1
    /// and "x" is no number. A part missing from a short entry reads as not set.
    /// </summary>
    [Theory]
    [InlineData("1;1;1", true, true, true)]
    [InlineData("01;2;x", true, false, false)]
    [InlineData("1;0", true, false, false)]
    [InlineData("garbage", false, false, false)]
    public void FlagsReadAsIntegersEqualToOne(string entry, bool a, bool b, bool c)
    {
        var m = new PublicMissionData { missionData = { entry } };
        Assert.Equal((a, b, c), (m.GetA(0), m.GetB(0), m.GetC(0)));
        // Indexes past the end and below zero read as not set and do not throw.
        Assert.False(m.GetA(1));
        Assert.False(m.GetA(-1));
    }

    [Fact]
    public void AnUpdateBeyondTheListGrowsItInsteadOfFailing()
    {
        var m = new PublicMissionData();
        // Index 2 on an empty list needs three entries: 0 and 1 are filled with "0;0;0" and 2 gets
        // its flag. One warning covers the whole call, not one per added entry.
        m.UpdateB(2);
        Assert.Equal(new[] { "0;0;0", "0;0;0", "0;1;0" }, m.missionData);
        Assert.Single(Logs.Warnings);
    }

    [Fact]
    public void ClearMissionCountSumsEveryFlag()
    {
        var m = new PublicMissionData { missionData = { "1;1;1", "1;0;1", "0;0;0", "bad" } };
        // 3 from the first entry, 2 from the second, 0 from the third, and 0 from "bad", which is
        // skipped over without failing: 5 in all.
        Assert.Equal(5, m.GetClearMissionCount());
    }

    /// <summary>
    /// Makes a stage whose mission slot 0, 1 or 2 has the type handle; a negative number leaves all
    /// three slots with other types. A number above 2 would run past the array.
    /// </summary>
    static StageData StageWithHandleAt(string name, int handle)
    {
        var s = new StageData { name = name };
        var types = new[] { GameMissionData.MissionType.point, GameMissionData.MissionType.headShotCount, GameMissionData.MissionType.elapsedTime };
        if (handle >= 0) types[handle] = GameMissionData.MissionType.handle;
        s.mission1Data = new GameMissionData { missionType = types[0] };
        s.mission2Data = new GameMissionData { missionType = types[1] };
        s.mission3Data = new GameMissionData { missionType = types[2] };
        return s;
    }

    /// <summary>
    /// The slot of the handle mission picks the flag: slot 1 reads the second part, so "1;0;1" is
    /// not clear although both other flags are set. Without a handle mission the stage is not clear
    /// even at "1;1;1". Stage "1" reads entry 0.
    /// </summary>
    [Theory]
    [InlineData(0, "1;0;0", true)]
    [InlineData(1, "1;0;1", false)]
    [InlineData(1, "0;1;0", true)]
    [InlineData(2, "1;1;0", false)]
    [InlineData(2, "0;0;1", true)]
    [InlineData(-1, "1;1;1", false)]
    public void ClearIsTheFlagOfTheFirstHandleMission(int handle, string entry, bool clear)
    {
        var m = new PublicMissionData { missionData = { entry } };
        Assert.Equal(clear, m.IsClear(StageWithHandleAt("1", handle)));
    }

    [Fact]
    public void TheFirstHandleMissionWinsOverALaterOne()
    {
        var s = StageWithHandleAt("1", 1);
        // Slots 1 and 2 are now both handle missions. The entry "0;0;1" sets only the later one's
        // flag, so false shows that the first one decides.
        s.mission3Data!.missionType = GameMissionData.MissionType.handle;
        Assert.False(new PublicMissionData { missionData = { "0;0;1" } }.IsClear(s));
        Assert.False(new PublicMissionData().IsClear(null));
    }

    /// <summary>
    /// The result is a list index from 0, while the stages are named from 1. In the second row the
    /// first entry lacks its first flag, so the answer is 0 although a later one is clear. With
    /// three clear entries it is the last index, 2; a fourth entry, beyond the three stages in the
    /// table, makes it 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1;1;1", "1;0;1", "0;0;0" }, 2)]
    [InlineData(new[] { "0;1;1", "1;0;1", "0;0;0" }, 0)]
    [InlineData(new[] { "1;0;0", "1;0;0", "1;0;0" }, 2)]
    [InlineData(new[] { "1;0;0", "1;0;0", "1;0;0", "1;1;1" }, 3)]
    public void LastClearStageIsTheFirstStageNotClear(string[] entries, int index)
    {
        var t = new TableManager();
        for (int i = 1; i <= 3; i++) t.stageExDatas.Add(StageWithHandleAt(i.ToString(), 0));
        // GetLastClearStage takes no table argument, so the stages are put in the shared instance
        // before the call. Each has its handle mission in slot 0, which leaves only the first flag
        // of an entry to count.
        TableManager._instance = t;
        var m = new PublicMissionData();
        m.missionData.AddRange(entries);
        Assert.Equal(index, m.GetLastClearStage());
    }

    [Fact]
    public void ChapterRewards()
    {
        var r = new PublicStageMissionRewardData { stageMissionRewardData = { "1;0;0", "0;0;0", "0;1;1" } };
        Assert.True(r.IsClear(0));
        Assert.False(r.IsClear(1));
        Assert.Equal(1, r.GetLastClearStage());
        // Setting entry 1 leaves no entry to report, and the answer is -1, unlike the mission
        // record, which gives its last index. Entry 2 does not hold this back although its first
        // flag is 0: its two other flags are enough.
        r.UpdateA(1);
        Assert.Equal("1;0;0", r.stageMissionRewardData[1]);
        Assert.True(r.GetA(1) && r.GetB(2) && r.GetC(2) && !r.GetA(2));
        Assert.Equal(-1, r.GetLastClearStage());
    }

    /// <summary>
    /// Type 0 splits a running stage number into chapters of five: 14 gives (14-1)/5+1 = 3 and
    /// (14-1)%5+1 = 4, so "3-4", and 15 still belongs to chapter 3. A type without a title of its
    /// own returns a text key numbered one higher, so 5 gives "06".
    /// </summary>
    [Theory]
    [InlineData(0, 15, "Clear stage 3-5")]
    [InlineData(0, 5, "Clear stage 1-5")]
    [InlineData(0, 50, "Clear stage 10-5")]
    [InlineData(0, 14, "Clear stage 3-4")]
    [InlineData(1, 12, "Earn 12 mission stars")]
    [InlineData(2, 7, "Win 7 stages")]
    [InlineData(5, 7, "ID_MAIN_MISSION_TITLE_06")]
    public void MainMissionTitles(int type, int value, string title)
    {
        var t = new PublicTitleMainMissionData { mainMissionType = { type }, mainMissionValue = { value } };
        Assert.Equal(title, t.GetMissionTitle(0));
        // An index past the end of the table gives an empty title and does not throw.
        Assert.Equal("", t.GetMissionTitle(1));
    }

    [Fact]
    public void BalancesAreSetByCurrencyCode()
    {
        var user = new User();
        user.GEM = "7";
        // An unknown code is ignored and a currency absent from the dictionary keeps its balance,
        // so GEM stays "7". The second call shows that balances are replaced, not added up: 0
        // overwrites 120.
        user.AddVirtualCurrency(new Dictionary<string, int> { ["GD"] = 120, ["XX"] = 5 });
        Assert.Equal(("120", "7"), (user.GOLD, user.GEM));
        user.AddVirtualCurrency(new Dictionary<string, int> { ["GD"] = 0, ["GE"] = 0 });
        Assert.Equal(("0", "0"), (user.GOLD, user.GEM));
    }

    [Fact]
    public void ANewProfileHoldsOnlyItsMainMissionTable()
    {
        var user = UserManager.Instance!.OwnerUser;
        Assert.NotNull(user.tableMainMission);
        // The table exists but is empty, so it can be read before anything is loaded. The other
        // records stay null until then, and callers have to expect that; EXP still reads as 0.
        Assert.Empty(user.tableMainMission.mainMissionType);
        Assert.Null(user.Data);
        Assert.Null(user.Mission);
        Assert.Null(user.Goods);
        Assert.Equal(0, user.EXP);
        Assert.Equal("UserManager", UserManager.Instance.GameObject.Name);
    }
}
