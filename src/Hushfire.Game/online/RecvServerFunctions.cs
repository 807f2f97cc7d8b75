/*
 * Calls backend functions by name, and in one case reads a leaderboard, with a separate workflow
 * for each action. Work runs base.Work, then gives StartRequest the call together with a success
 * and a failure handler; some workflows first check the login and end at once without it. A
 * success handler typically judges the answer, hands refresh workflows to Follow, reports a
 * NetworkReaction value through the caller's callback and calls Exit. Every path through a handler
 * has to reach Exit, because that is how the workflow ends. The workflows share no fields, but
 * both upgrade workflows read their answers through PublicUpgradeResultData.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hushfire.Engine;

/// <summary>Sends the stage result; the answer's experience and gold go into the play record.</summary>
public class RecvGameResultWorkflow : RecvWorkflow
{
    readonly GameResultRecord sendData;
    /// <summary>
    /// May be null, in which case the result is still sent and the refreshes still follow. The
    /// inventory and user data refreshes receive the same callback, so the receiver should tell the
    /// reported values apart and not take the first one as the last.
    /// </summary>
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;

    public RecvGameResultWorkflow(GameResultRecord data, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    {
        sendData = data;
        call = _event;
    }

    public override void Work()
    {
        base.Work();
        var arg = new JsonObject();
        foreach (var (name, value) in sendData.Members()) arg[name] = JsonValue.Create(value);
        StartRequest(c => c.ExecuteCloudScript(Function("GameResult", arg), OnRecvSuccess, OnRecvFailure));
    }

    /// <summary>A member's number as the game takes it: the text read as a decimal, rounded half to even, never below 0.</summary>
    public static bool ReadAmount(JsonNode? node, out int amount)
    {
        // Set first so that a false return leaves 0. Callers have to go by the return value, since
        // a genuine 0 in the answer gives the same amount with true.
        amount = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        // Parsing the JSON text as a decimal makes 12, 12.0 and 1.2e1 all read as 12. A number
        // outside the decimal range, such as 1e40, returns false and is treated like a missing
        // member.
        if (!decimal.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
        d = Math.Round(d, MidpointRounding.ToEven);
        // The limits are tested before the cast because casting an out-of-range decimal to int
        // throws. So 2.5 has become 2 and 3.5 has become 4 by rounding, -7 gives 0, and 3000000000
        // gives 2147483647.
        amount = d <= 0 ? 0 : d >= int.MaxValue ? int.MaxValue : (int)d;
        return true;
    }

    public void OnRecvSuccess(ExecuteCloudScriptResult result)
    {
        // an answer that is not the function's object counts as no answer
        if (result.FunctionResult is not JsonObject o || !ReadAmount(o["addexp"], out int exp) || !ReadAmount(o["addgold"], out int gold))
        {
            // Only an answer that is present but unreadable is logged; a null result goes straight
            // to the failure report. In both cases nothing is written to the play record and no
            // refresh follows.
            if (result.FunctionResult != null) ScreenLogger.Log("GameResult: the answer has no readable \"addexp\" and \"addgold\".");
            call?.Invoke(NetworkReaction.CloudServer.RECV_GET_GAMERESULT_FAILURE);
            Exit();
            return;
        }
        // Without a stage manager the amounts are dropped, yet the refreshes and the success
        // report still go ahead. With one, both amounts are stored before the callback runs, so a
        // receiver of the success value can already read them.
        if (StageManager.Instance is { } manager)
        {
            manager.gameData.addExp = exp;
            manager.gameData.addGold = gold;
        }
        Follow(new RecvUserStatisticsWorkflow());
        Follow(new RecvInventoryWorkflow(call));
        Follow(new RecvUserDataWorkflow(call));
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_GAMERESULT_SUCCESS);
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_GAMERESULT_FAILURE);
        ScreenLogger.LogPlayFabError(error);
        Exit();
        FacebookService.Instance.CheckPlayfabError("game_result");
    }
}

/// <summary>Updates the main missions (index -1) or claims one.</summary>
public class RecvUpdateMainMissionWorkflow : RecvWorkflow
{
    readonly int sendIndex;
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;

    public RecvUpdateMainMissionWorkflow(int index, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event = null)
    {
        sendIndex = index;
        call = _event;
    }

    public override void Work()
    {
        base.Work();
        // Without a login no request is made and the callback is not invoked, so a caller cannot
        // rely on hearing a value for each workflow it starts. Exit is still needed here, as no
        // handler will run to call it.
        if (!BackendClient.IsClientLoggedIn())
        {
            Exit();
            return;
        }
        StartRequest(c => c.ExecuteCloudScript(Function("UpdateMainMission", new JsonObject { ["index"] = sendIndex }), OnRecvSuccess, OnRecvFailure));
    }

    public void OnRecvSuccess(ExecuteCloudScriptResult result)
    {
        // Only the presence of an answer is tested. Its content is not read, so any non-null
        // result leads to the refreshes and the success value.
        if (result.FunctionResult is null)
        {
            call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPDATEMAINMISSION_FAILURE);
            Exit();
            return;
        }
        Follow(new RecvUserDataWorkflow(call));
        Follow(new RecvInventoryWorkflow(call));
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPDATEMAINMISSION_SUCCESS);
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPDATEMAINMISSION_FAILURE);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}

/// <summary>The daily check-in: the callback hears 37 with the login streak, or 38 with -1.</summary>
public class RecvProgressiveRewardsWorkflow : RecvWorkflow
{
    readonly DelegateFunc.callParam07<NetworkReaction.CloudServer>? call;

    public RecvProgressiveRewardsWorkflow(DelegateFunc.callParam07<NetworkReaction.CloudServer>? call) => this.call = call;

    public override void Work()
    {
        base.Work();
        if (!BackendClient.IsClientLoggedIn())
        {
            Exit();
            return;
        }
        StartRequest(c => c.ExecuteCloudScript(Function("CheckIn"), OnRecvSuccess, OnRecvFailure));
    }

    public void OnRecvSuccess(ExecuteCloudScriptResult result)
    {
        // The starting value is required because the && chain below can stop before TryParse
        // assigns the variable. It is not the failure signal: a failed parse sets it to 0, which
        // is why the outcome is kept in a separate bool.
        int streak = -1;
        // The streak must be written as a whole number within int range: 7 is read, while 7.5, the
        // string "7" and a missing member all end in the failure report.
        bool read = result.FunctionResult is JsonObject o && o["loginStreak"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number
            && int.TryParse(v.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out streak);
        if (!read)
        {
            call?.Invoke(NetworkReaction.CloudServer.RECV_GET_PROGRESSIVE_REWARDS_FAILURE, -1);
            Exit();
            return;
        }
        if (streak != -1) call?.Invoke(NetworkReaction.CloudServer.RECV_GET_PROGRESSIVE_REWARDS_SUCCESS, streak);
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_PROGRESSIVE_REWARDS_FAILURE, -1);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}

/// <summary>The ad rewards: the lobby's watched ad, or the result board's doubled gold.</summary>
public class RecvUpdateRewardADWorkflow : RecvWorkflow
{
    public enum RewardType
    {
        LobbyWatchAD = 0,
        GameResultGoldx2 = 1,
    }

    readonly RewardType rewardType;
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;

    public RecvUpdateRewardADWorkflow(RewardType rewardType, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    {
        this.rewardType = rewardType;
        call = _event;
    }

    public override void Work()
    {
        base.Work();
        // A value outside the enum, possible through a cast, maps to null and ends the workflow
        // below without a request. A new reward type needs a case here and its own reaction values
        // in both handlers, which otherwise treat it as GameResultGoldx2.
        string? function = rewardType switch
        {
            RewardType.LobbyWatchAD => "LobbyWatchAD",
            RewardType.GameResultGoldx2 => "RewardADGold2",
            _ => null,
        };
        if (!BackendClient.IsClientLoggedIn() || function is null)
        {
            Exit();
            return;
        }
        StartRequest(c => c.ExecuteCloudScript(Function(function), OnRecvSuccess, OnRecvFailure));
    }

    public void OnRecvSuccess(ExecuteCloudScriptResult result)
    {
        Follow(new RecvInventoryWorkflow(call));
        // The two-way choice is enough because Work sends a request for just these two types. The
        // function's answer is not inspected; reaching this handler counts as success.
        call?.Invoke(rewardType == RewardType.LobbyWatchAD
            ? NetworkReaction.CloudServer.RECV_GET_REWARD_AD_WATCH_LOBBY_SUCCESS
            : NetworkReaction.CloudServer.RECV_GET_REWARD_AD_GOLD2_SUCCESS);
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(rewardType == RewardType.LobbyWatchAD
            ? NetworkReaction.CloudServer.RECV_GET_REWARD_AD_WATCH_LOBBY_FAILURE
            : NetworkReaction.CloudServer.RECV_GET_REWARD_AD_GOLD2_FAILURE);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}

/// <summary>The gold re-draw of the skill offer; the caller acts on the inventory refresh's 0.</summary>
public class RecvUpdateSkillListResetWorkflow : RecvWorkflow
{
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;

    public RecvUpdateSkillListResetWorkflow(DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event) => call = _event;

    public override void Work()
    {
        base.Work();
        if (!BackendClient.IsClientLoggedIn())
        {
            Exit();
            return;
        }
        StartRequest(c => c.ExecuteCloudScript(Function("SkillListReset"), OnRecvSuccess, OnRecvFailure));
    }

    public void OnRecvSuccess(ExecuteCloudScriptResult result)
    {
        // Unlike the failure path, this handler reports no value itself. The callback travels with
        // the inventory refresh, so removing this line would leave a successful re-draw
        // unannounced to the caller.
        Follow(new RecvInventoryWorkflow(call));
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_SkillLIST_RESET_FAILURE);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}

/// <summary>The answer of the two upgrade functions.</summary>
public class PublicUpgradeResultData
{
    /// <summary>
    /// Null when the member is missing or is not a string: both {} and {"result": 5} give an object
    /// with a null result. The upgrade workflows compare this text with their failure words, so a
    /// null here counts as success, whereas a null object counts as failure.
    /// </summary>
    public string? result;

    /// <summary>The answer's object; null when there is none or it is not an object.</summary>
    public static PublicUpgradeResultData? From(JsonNode? node) =>
        node is JsonObject o ? new PublicUpgradeResultData { result = o["result"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null } : null;
}

/// <summary>Upgrades a weapon by one level.</summary>
public class RecvUpgradeItemWorkflow : RecvWorkflow
{
    /// <summary>
    /// Matched exactly, including case and spacing, against the server's text. A change on one side
    /// alone would turn a shortage into a success report.
    /// </summary>
    public const string ShortageCost = "shortage cost";

    readonly string itemInstanceID;
    readonly int level;
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;

    public RecvUpgradeItemWorkflow(string itemInstanceID, int level, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    {
        this.itemInstanceID = itemInstanceID;
        this.level = level;
        call = _event;
    }

    public override void Work()
    {
        base.Work();
        StartRequest(c => c.ExecuteCloudScript(Function("UpgradeItem", new JsonObject { ["ItemInstanceID"] = itemInstanceID, ["Level"] = level }), OnRecvSuccess, OnRecvFailure));
    }

    public void OnRecvSuccess(ExecuteCloudScriptResult result)
    {
        var answer = PublicUpgradeResultData.From(result.FunctionResult);
        // Three outcomes: no object gives the general failure, {"result": "shortage cost"} gives
        // the shortage value, and any other object queues the inventory refresh and reports
        // success. The two failures skip the refresh.
        if (answer is null) call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPGRADEITEM_FAILURE);
        else if (answer.result == ShortageCost) call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPGRADEITEM_FAILURE_SHORTAGE_COST);
        else
        {
            Follow(new RecvInventoryWorkflow(call));
            call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPGRADEITEM_SUCCESS);
        }
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPGRADEITEM_FAILURE);
        ScreenLogger.Log(error.ErrorMessage);
        Exit();
    }
}

/// <summary>Claims one of a chapter's three star rewards.</summary>
public class RecvUpgradeStageMissionRewardDataWorkflow : RecvWorkflow
{
    readonly int chapter;
    readonly int index;
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;

    public RecvUpgradeStageMissionRewardDataWorkflow(int chapter, int index, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    {
        this.chapter = chapter;
        this.index = index;
        call = _event;
    }

    public override void Work()
    {
        base.Work();
        StartRequest(c => c.ExecuteCloudScript(Function("UpgradeStageMissionReward", new JsonObject { ["chapter"] = chapter, ["index"] = index }), OnRecvSuccess, OnRecvFailure));
    }

    public void OnRecvSuccess(ExecuteCloudScriptResult result)
    {
        var answer = PublicUpgradeResultData.From(result.FunctionResult);
        // A missing answer and an explicit "Failure" share one reaction value, so the caller
        // cannot tell them apart. Any other object, even an empty one, counts as a granted claim.
        if (answer is null || answer.result == "Failure") call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPGRADESTAGEMISSIONREWARDDATA_FAILURE);
        else
        {
            Follow(new RecvUserDataWorkflow(call));
            Follow(new RecvInventoryWorkflow(call));
            call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPGRADESTAGEMISSIONREWARDDATA_SUCCESS);
        }
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPGRADESTAGEMISSIONREWARDDATA_FAILURE);
        ScreenLogger.Log(error.ErrorMessage);
        Exit();
    }
}

/// <summary>Calls a server function by name and reloads the user data and the inventory; tells nobody.</summary>
public class RecvJustCallCloudScriptWorkflow : RecvWorkflow
{
    /// <summary>
    /// Passed to the server unchanged and without arguments, so it must be the exact name of a
    /// function that needs none.
    /// </summary>
    readonly string func;

    public RecvJustCallCloudScriptWorkflow(string func) => this.func = func;

    public override void Work()
    {
        base.Work();
        StartRequest(c => c.ExecuteCloudScript(Function(func), OnRecvSuccess, OnRecvFailure));
    }

    public void OnRecvSuccess(ExecuteCloudScriptResult result)
    {
        // Built without a callback, since this workflow has none to pass on. The reloads happen
        // whatever the function answered, because the result is not read.
        Follow(new RecvUserDataWorkflow());
        Follow(new RecvInventoryWorkflow());
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}

/// <summary>The "Exp" leaderboard around the player; the callback gets the list, or null on failure.</summary>
public class RecvLeaderboardWorkflow : RecvWorkflow
{
    /// <summary>
    /// Receives exactly one of two kinds of value from the handlers: a list, possibly empty, after
    /// a successful request, or null after a failed one. Receivers must test for null before using
    /// the entries.
    /// </summary>
    readonly DelegateFunc.callParam04<List<PlayerLeaderboardEntry>?>? call;

    public RecvLeaderboardWorkflow(DelegateFunc.callParam04<List<PlayerLeaderboardEntry>?>? _event) => call = _event;

    public override void Work()
    {
        base.Work();
        StartRequest(c => c.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            StatisticName = "Exp",
            MaxResultsCount = 100,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowAvatarUrl = true, ShowDisplayName = true },
        }, OnRecvSuccess, OnRecvFailure));
    }

    public void OnRecvSuccess(GetLeaderboardAroundPlayerResult result)
    {
        // An absent list becomes an empty one, which keeps null reserved for failure.
        call?.Invoke(result.Leaderboard ?? new());
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(null);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}
