/*
 * Runs the server functions a client calls by name: ExecuteCloudScript checks the argument, picks
 * the handler and wraps what it returns. Handlers read their arguments through ArgInt, ArgFloat
 * and Count, and work on the calling player through c.Tx. Daily counters and experience are
 * columns of the players row, while progress lives in JSON records that are fetched whole, changed
 * and put back with PutRecord. Some calls build on earlier ones: GameResult leaves the gold that
 * RewardADGold2 pays again, and CheckIn must come before ProgressiveRewardsAD on the same day.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hushfire.Backend;

public sealed partial class BackendService
{
    /// <summary>Called without an argument by nothing in the game; they answer an empty object.</summary>
    static readonly string[] IdleFunctions = ["SyncUserData", "RegisterData"];

    /// <summary>
    /// The result may be null, which UpdateMainMission uses to say that nothing was claimed.
    /// Functions that take no argument ignore one that is sent.
    /// </summary>
    object ExecuteCloudScript(Call c, ExecuteCloudScriptRequest r)
    {
        // The cast gives null both for no parameter and for one of another kind, so the next line
        // tells the two apart: none is allowed here, while an array or a plain value is refused.
        var arg = r.FunctionParameter as JsonObject;
        if (r.FunctionParameter != null && arg is null) throw ServiceException.BadRequest("FunctionParameter must be an object.");
        // The guarded arm for the idle functions has to stay before the last one, which catches
        // any other name and throws.
        JsonNode? result = r.FunctionName switch
        {
            "GameResult" => GameResult(c, arg),
            "UpdateMainMission" => UpdateMainMission(c, arg),
            "CheckIn" => CheckIn(c),
            "LobbyWatchAD" => LobbyWatchAD(c),
            "RewardADGold2" => RewardADGold2(c),
            "SkillListReset" => SkillListReset(c),
            "UpgradeItem" => UpgradeItem(c, arg),
            "UpgradeStageMissionReward" => UpgradeStageMissionReward(c, arg),
            "ProgressiveRewardsAD" => ProgressiveRewardsAD(c),
            _ when Array.IndexOf(IdleFunctions, r.FunctionName) >= 0 => new JsonObject(),
            _ => throw new ServiceException(400, "CloudScriptNotFound", BackendErrorCode.CloudScriptNotFound, $"There is no server function '{Clip(r.FunctionName)}'."),
        };
        return new ExecuteCloudScriptResult { FunctionName = r.FunctionName, FunctionResult = result };
    }

    // ---- argument members --------------------------------------------------------------------

    static JsonObject Need(JsonObject? arg, string function) => arg ?? throw ServiceException.BadRequest($"{function} needs an argument.");

    /// <summary>
    /// Reads a required whole number; min and max are both allowed values. A missing or null member
    /// is refused like a wrong type.
    /// </summary>
    static int ArgInt(JsonObject arg, string name, int min, int max)
    {
        if (arg[name] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<int>(out var i))
        {
            // A number written as 3.0 fails the int read but is accepted here as 3; 3.5 fails the
            // Floor test. The range test comes before the cast, so the cast cannot overflow.
            if (arg[name] is JsonValue d && d.GetValueKind() == JsonValueKind.Number && d.TryGetValue<double>(out var x) && x == Math.Floor(x) && x is >= int.MinValue and <= int.MaxValue) i = (int)x;
            else throw ServiceException.BadRequest($"'{name}' is not a whole number.");
        }
        if (i < min || i > max) throw ServiceException.BadRequest($"'{name}' is out of range.");
        return i;
    }

    /// <summary>
    /// Unlike ArgInt this is lenient about range: with max 3600, a value of 5000 becomes 3600 and
    /// -2 becomes 0. A wrong type still throws.
    /// </summary>
    static float ArgFloat(JsonObject arg, string name, float max)
    {
        if (arg[name] is null) return 0f;
        if (arg[name] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<double>(out var d) || !double.IsFinite(d))
            throw ServiceException.BadRequest($"'{name}' is not a number.");
        return (float)Math.Clamp(d, 0, max);
    }

    /// <summary>
    /// An absent or null counter is 0 and so is -1; anything below -1 or above 100,000 is refused
    /// by ArgInt.
    /// </summary>
    static int Count(JsonObject arg, string name) => arg[name] is null ? 0 : ArgInt(arg, name, -1, 100_000) is var v && v < 0 ? 0 : v;

    // ---- GameResult --------------------------------------------------------------------------

    /// <summary>Experience and gold of one play, from the server's own stage table.</summary>
    public static (int Exp, int Gold) Rewards(StageRewards stage, bool success) => success
        ? (stage.DefaultPoint + stage.Missions[1].Value, stage.DefaultGold)
        : (stage.DefaultPoint / 4, 0);

    /// <summary>
    /// Books one finished play. The client sends only the stage, the outcome and counters;
    /// experience and gold come from the title's stage table.
    /// </summary>
    JsonNode GameResult(Call c, JsonObject? a)
    {
        var arg = Need(a, "GameResult");
        // Index -1 stands for the tutorial, which earns rewards and counts as a play but has no
        // slot in the stage lists.
        int index = ArgInt(arg, "stageIndex", -1, Title.Stages.Count - 1);
        if (arg["success"] is not JsonValue sv || !sv.TryGetValue<bool>(out bool success)) throw ServiceException.BadRequest("'success' is not true or false.");
        var stage = index < 0 ? Title.Tutorial : Title.Stages[index];
        // A lost stage gives a quarter of its points, rounded down, and no gold: 10 points become
        // 2.
        var (exp, gold) = Rewards(stage, success);

        var tx = c.Tx;
        tx.Exec("UPDATE players SET exp = exp + @e WHERE id = @p", ("e", (long)exp), ("p", c.Player));
        AddCurrency(tx, c.Player, "GD", gold);

        var user = GetRecord(tx, c.Player, "UserData");
        // The sum is made in long and capped at int.MaxValue, so a full counter stays full instead
        // of wrapping to a negative number.
        void Add(string field, int by) => user[field] = (long)Records.Int(user, field) + by is var v && v > int.MaxValue ? int.MaxValue : (int)v;
        Add("stageCount", 1);
        Add(success ? "stageSuccess" : "stageFail", 1);
        user["stagePlayTime"] = Records.Float(user, "stagePlayTime") + ArgFloat(arg, "playTime", 3600f);
        Add("killTargetCount", Count(arg, "targetDeadCount"));
        Add("headShotKillTargetCount", Count(arg, "targetHeadShotCount"));
        Add("killSubCount", Count(arg, "subDeadCount"));
        Add("headShotKillSubCount", Count(arg, "subHeadShotCount"));
        Add("targetingCount", Count(arg, "targetingCount"));
        Add("interactiveCount", Count(arg, "interactiveDeadCount"));
        // Holds the furthest stage index opened and never goes down. With 10 stages, clearing
        // index 3 raises it to at least 4, and clearing index 9 stores 9, the last valid index.
        if (success && index >= 0)
            user["lastClearStage"] = Math.Max(Records.Int(user, "lastClearStage"), Math.Min(index + 1, Title.Stages.Count - 1));
        // Replaces the amount of the previous play, so a lost stage writes 0 and leaves
        // RewardADGold2 nothing to pay.
        user["lastGamePlayResultGold"] = gold;
        PutRecord(tx, c.Player, "UserData", user);

        if (success && index >= 0)
        {
            var stageData = GetRecord(tx, c.Player, "StageData");
            // The stored list can be shorter than the stage table, for a new player or after
            // stages were added; it is padded with zeros so that list[index] exists.
            var list = Records.IntList(stageData, "stageData");
            while (list.Count < Title.Stages.Count) list.Add(0);
            list[index] = list[index] == int.MaxValue ? int.MaxValue : list[index] + 1;
            PutRecord(tx, c.Player, "StageData", new JsonObject { ["stageData"] = Records.Array(list) });
        }
        return new JsonObject { ["addexp"] = exp, ["addgold"] = gold };
    }

    // ---- UpdateMainMission -------------------------------------------------------------------

    /// <summary>How far the player has come on a main mission of this type.</summary>
    int MissionProgress(int type, List<string> missions, JsonObject user)
    {
        // The result is compared with the mission's target value in UpdateMainMission, so its unit
        // depends on the type.
        switch (type)
        {
            case 0:
            {
                // stages cleared in a row from the first: a stage is clear when its "handle" mission is
                int n = 0;
                // Counting stops at the first gap: with stages 0, 1 and 3 clear the result is 2. A
                // stage without a "handle" mission, or without an entry in the record, also ends
                // the run.
                for (; n < Title.Stages.Count; n++)
                {
                    int part = Title.Stages[n].HandleMission;
                    if (part < 0 || n >= missions.Count || !Records.Flag(missions[n], part)) break;
                }
                return n;
            }
            case 1: return missions.Sum(Records.Stars);
            case 2: return Records.Int(user, "stageSuccess");
            // An unknown type makes no progress, so such a mission is reached only if its target
            // is 0 or less.
            default: return 0;
        }
    }

    /// <summary>
    /// Brings the mission states up to date and, for an index of 0 or more, claims that mission. A
    /// state is 0 while open, 1 when reached and 2 when claimed, and it only moves upward.
    /// </summary>
    JsonNode? UpdateMainMission(Call c, JsonObject? a)
    {
        var table = Title.MainMissions;
        // Index -1 asks for a refresh only. There is no upper limit here because an index past the
        // table simply claims nothing.
        int index = ArgInt(Need(a, "UpdateMainMission"), "index", -1, int.MaxValue);
        var tx = c.Tx;
        var states = Records.IntList(GetRecord(tx, c.Player, "MainMissionData"), "mainMissionData");
        while (states.Count < table.Count) states.Add(0);
        var missions = Records.StringList(GetRecord(tx, c.Player, "MissionData"), "missionData");
        var user = GetRecord(tx, c.Player, "UserData");
        // Only open missions are tested, so one that was reached stays reached. This runs before
        // the claim, so a mission can be reached and claimed in the same call.
        for (int i = 0; i < table.Count; i++)
            if (states[i] == 0 && MissionProgress(table.Type[i], missions, user) >= table.Value[i]) states[i] = 1;

        bool claimed = false;
        if (index >= 0 && index < table.Count && states[index] == 1)
        {
            states[index] = 2;
            // Reward type 0 adds gold; the state moves to 2 whatever the type.
            if (table.RewardType[index] == 0) AddCurrency(tx, c.Player, "GD", table.RewardValue[index]);
            claimed = true;
        }
        // The current step is the first mission not yet claimed: states 2, 1, 0 give step 1. When
        // all are claimed FindIndex gives -1 and the step stays on the last mission.
        int step = states.FindIndex(s => s != 2);
        user["missionStep"] = table.Count == 0 ? 0 : Math.Clamp(step < 0 ? table.Count - 1 : step, 0, table.Count - 1);
        // Both records are written even without a claim, so newly reached states and the step are
        // kept.
        PutRecord(tx, c.Player, "UserData", user);
        PutRecord(tx, c.Player, "MainMissionData", new JsonObject { ["mainMissionData"] = Records.Array(states) });
        // A JsonNode can have only one parent and this one belongs to the user record, so the
        // answer needs a clone.
        if (index < 0) return new JsonObject { ["missionStep"] = user["missionStep"]!.DeepClone() };
        // nothing to claim: no return value, so the client shows no reward
        return claimed ? new JsonObject { ["result"] = "Success" } : null;
    }

    // ---- check-in and the ad rewards ---------------------------------------------------------

    (long Day, long Streak, long BonusDay, long AdDay, long AdCount) Daily(Call c)
    {
        // The tuple is filled by position, so the column order here must match its members. The
        // player's row has to exist.
        var r = c.Tx.Rows("SELECT checkin_day, streak, bonus_day, lobby_ad_day, lobby_ad_count FROM players WHERE id = @p", ("p", c.Player))[0];
        return (Convert.ToInt64(r[0]), Convert.ToInt64(r[1]), Convert.ToInt64(r[2]), Convert.ToInt64(r[3]), Convert.ToInt64(r[4]));
    }

    /// <summary>
    /// Gives the day's check-in gold once; a second call on the same day changes nothing and
    /// answers -1.
    /// </summary>
    JsonNode CheckIn(Call c)
    {
        long today = Today;
        var d = Daily(c);
        if (d.Day == today) return new JsonObject { ["loginStreak"] = -1 };
        int cells = Title.CheckInRewards.Count;
        // The streak runs from 1 to the number of cells and then starts over. With 7 cells, 3
        // yesterday becomes 4 and 7 becomes 1; a missed day also gives 1. This keeps the index
        // into the reward list valid.
        long streak = d.Day == today - 1 ? d.Streak % cells + 1 : 1;
        c.Tx.Exec("UPDATE players SET checkin_day = @d, streak = @s WHERE id = @p", ("d", today), ("s", streak), ("p", c.Player));
        AddCurrency(c.Tx, c.Player, "GD", Title.CheckInRewards[(int)streak - 1]);
        return new JsonObject { ["loginStreak"] = (int)streak };
    }

    /// <summary>
    /// Pays the gold of today's check-in cell a second time, once a day.
    /// </summary>
    JsonNode ProgressiveRewardsAD(Call c)
    {
        long today = Today;
        var d = Daily(c);
        // Without today's check-in the stored streak would still be that of an earlier day.
        if (d.Day != today) throw ServiceException.Refused("Check in first.");
        if (d.BonusDay == today) throw ServiceException.Refused("Today's check-in bonus was already given.");
        c.Tx.Exec("UPDATE players SET bonus_day = @d WHERE id = @p", ("d", today), ("p", c.Player));
        // The stored streak may exceed a reward list that has since become shorter, so it is
        // clamped: streak 7 with 5 rewards pays the fifth.
        AddCurrency(c.Tx, c.Player, "GD", Title.CheckInRewards[(int)Math.Clamp(d.Streak, 1, Title.CheckInRewards.Count) - 1]);
        return new JsonObject();
    }

    JsonNode LobbyWatchAD(Call c)
    {
        long today = Today;
        var d = Daily(c);
        // The stored count belongs to the stored day. On a new day it is taken as 0, and the
        // update below writes day and count together.
        long count = d.AdDay == today ? d.AdCount : 0;
        if (count >= Title.LobbyWatchAdPerDay) throw ServiceException.Refused("No more ad rewards today.");
        c.Tx.Exec("UPDATE players SET lobby_ad_day = @d, lobby_ad_count = @n WHERE id = @p", ("d", today), ("n", count + 1), ("p", c.Player));
        AddCurrency(c.Tx, c.Player, "GD", Title.LobbyWatchAdGold);
        return new JsonObject { ["addgold"] = Title.LobbyWatchAdGold };
    }

    /// <summary>
    /// Pays the gold of the last play once more. The stored amount is set to 0, so a repeated call
    /// is refused until another play earns gold.
    /// </summary>
    JsonNode RewardADGold2(Call c)
    {
        var user = GetRecord(c.Tx, c.Player, "UserData");
        int gold = Records.Int(user, "lastGamePlayResultGold");
        if (gold <= 0) throw ServiceException.Refused("There is no result gold to double.");
        user["lastGamePlayResultGold"] = 0;
        PutRecord(c.Tx, c.Player, "UserData", user);
        AddCurrency(c.Tx, c.Player, "GD", gold);
        return new JsonObject { ["addgold"] = gold };
    }

    /// <summary>
    /// Only takes the cost; the new draw is not part of the answer.
    /// </summary>
    JsonNode SkillListReset(Call c)
    {
        if (Balance(c.Tx, c.Player, "GD") < Title.SkillResetCost) throw ServiceException.Refused("Not enough gold for a new draw.");
        AddCurrency(c.Tx, c.Player, "GD", -Title.SkillResetCost);
        return new JsonObject();
    }

    // ---- upgrades ----------------------------------------------------------------------------

    public const int MaxItemLevel = 5;

    /// <summary>
    /// Raises an item by one level for gold. Level and costs come from the item's own custom data;
    /// the level sent by the client is only compared with it.
    /// </summary>
    JsonNode UpgradeItem(Call c, JsonObject? a)
    {
        var arg = Need(a, "UpgradeItem");
        if (arg["ItemInstanceID"] is not JsonValue iv || !iv.TryGetValue<string>(out var instance) || instance.Length > MaxIdChars)
            throw ServiceException.BadRequest("'ItemInstanceID' is not text.");
        int sent = ArgInt(arg, "Level", int.MinValue, int.MaxValue);
        // The search covers this player's items alone, so another player's instance id is refused.
        var item = Items(c.Tx, c.Player).FirstOrDefault(i => i.ItemInstanceId == instance)
            ?? throw ServiceException.Refused("The item is not in the player's inventory.");
        var custom = item.CustomData ?? new();
        if (!int.TryParse(custom.GetValueOrDefault("Level"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1)
            throw ServiceException.Refused("The item has no level.");
        if (level >= MaxItemLevel) throw ServiceException.Refused("The item is at its top level.");
        // The client counts levels from 0: an item at level 1 is sent as 0. A repeated request no
        // longer matches after the first upgrade and is refused, not charged twice.
        if (sent != level - 1) throw ServiceException.Refused("The level does not match the item's.");
        // The costs are a list split by semicolons, one per step. With "100;200;300" an item at
        // level 2 pays the second entry, 200. A missing list leaves one empty entry, which does
        // not parse and is refused.
        var costs = (custom.GetValueOrDefault("Upgrade") ?? "").Split(';');
        if (level - 1 >= costs.Length || !int.TryParse(costs[level - 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int cost) || cost < 0)
            throw ServiceException.Refused("The item has no cost for this upgrade.");
        // Too little gold is an ordinary answer here, not an exception as in SkillListReset.
        if (Balance(c.Tx, c.Player, "GD") < cost) return new JsonObject { ["result"] = "shortage cost" };
        AddCurrency(c.Tx, c.Player, "GD", -cost);
        custom["Level"] = (level + 1).ToString(CultureInfo.InvariantCulture);
        // The whole map is written back, so the item's other custom values survive the new level.
        c.Tx.Exec("UPDATE items SET custom_data = @d WHERE instance_id = @i AND player_id = @p",
            ("d", JsonSerializer.Serialize(custom)), ("i", instance), ("p", c.Player));
        return new JsonObject { ["result"] = "success" };
    }

    /// <summary>
    /// Claims one of a chapter's three star rewards, each of which can be taken once.
    /// </summary>
    JsonNode UpgradeStageMissionReward(Call c, JsonObject? a)
    {
        var arg = Need(a, "UpgradeStageMissionReward");
        // The inner Max keeps the range valid when there are no chapters, so chapter 0 reaches the
        // clearer message below.
        int chapter = ArgInt(arg, "chapter", 0, Math.Max(0, Title.ChapterCount - 1));
        int index = ArgInt(arg, "index", 0, 2);
        if (Title.ChapterCount == 0) throw ServiceException.BadRequest("There are no chapters.");
        var missions = Records.StringList(GetRecord(c.Tx, c.Player, "MissionData"), "missionData");
        int stars = 0;
        // A chapter is five stages in a row: chapter 1 sums indexes 5 to 9. Stages past the end of
        // the record add no stars.
        for (int s = 5 * chapter; s < 5 * chapter + 5 && s < missions.Count; s++) stars += Records.Stars(missions[s]);
        var rewards = Records.StringList(GetRecord(c.Tx, c.Player, "StageMissionRewardData"), "stageMissionRewardData");
        while (rewards.Count < Title.ChapterCount) rewards.Add("0;0;0");
        // Rewards 0, 1 and 2 need 5, 10 and 15 stars and pay 100, 200 and 300 gold.
        if (stars < 5 * (index + 1) || Records.Flag(rewards[chapter], index)) return new JsonObject { ["result"] = "Failure" };
        rewards[chapter] = Records.SetFlag(rewards[chapter], index);
        PutRecord(c.Tx, c.Player, "StageMissionRewardData", new JsonObject { ["stageMissionRewardData"] = Records.Array(rewards) });
        AddCurrency(c.Tx, c.Player, "GD", 100 * (index + 1));
        return new JsonObject { ["result"] = "Success" };
    }
}
