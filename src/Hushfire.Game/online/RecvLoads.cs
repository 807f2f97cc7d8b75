/*
 * Brings the player's server-side state into memory, one workflow per kind of data. Work checks
 * the login first: without one it stores offline defaults or leaves things as they are, and ends;
 * with one it sends a request through StartRequest, whose answer reaches OnRecvSuccess or
 * OnRecvFailure later. Answers are stored on Owner, apart from catalogs, which go to the
 * ServerCatalogs cache. Order matters between two loads: the user-data load pads the main-mission
 * list to the table that the title-data load stores, so the title data has to be there first.
 * Paths end in Exit, except an inventory retry, which keeps its workflow open for another answer.
 */
using System.Globalization;
using Hushfire.Engine;
using SniperKit;

/// <summary>Loads the six user-data records and pads the per-stage lists to the static data.</summary>
public class RecvUserDataWorkflow : RecvWorkflow
{
    /// <summary>
    /// Hears the outcome of an online load; it may be null, and the logged-out path in Work does
    /// not call it.
    /// </summary>
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;

    public RecvUserDataWorkflow(DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event = null) => call = _event;

    public override void Work()
    {
        base.Work();
        if (!BackendClient.IsClientLoggedIn())
        {
            // Only Data is replaced here; the stage, mission, goods and reward records stay as
            // they were.
            Owner.Data = new PublicUserData();
            Exit();
            return;
        }
        StartRequest(c => c.GetUserData(new GetUserDataRequest(), OnRecvSuccess, OnRecvFailure));
    }

    /// <summary>
    /// Parses the records, replaces those that can't be read, pads short lists, then queues a save
    /// for each record it changed. Those saves reload the user data on success, so this handler
    /// runs again; once the lists come back at full length it queues no more padding saves and the
    /// cycle ends.
    /// </summary>
    public void OnRecvSuccess(GetUserDataResult result)
    {
        // Owner is read once because it makes a new User on each read when there is no UserManager
        // or owner; separate reads would spread the records over different objects.
        var user = Owner;
        // An entry without a value becomes an empty string, so the From parsers receive no null
        // values.
        var data = result.Data.ToDictionary(kv => kv.Key, kv => kv.Value?.Value ?? "");
        user.Data = PublicUserData.From(data);
        user.Stage = PublicStageData.From(data);
        user.Mission = PublicMissionData.From(data);
        user.MainMission = PublicMainMissionData.From(data);
        user.Goods = PublicGoodsData.From(data);
        user.StageMissionReward = PublicStageMissionRewardData.From(data);
        // the backend holds both for every player; an answer without them still leaves records to work on
        if (user.Data is null) { Log.Error("User data answer has no readable \"UserData\"; using a default record."); user.Data = new PublicUserData(); }
        if (user.Stage is null) { Log.Error("User data answer has no readable \"StageData\"; using an empty record."); user.Stage = new PublicStageData(); }
        user.Mission ??= new PublicMissionData();
        user.MainMission ??= new PublicMainMissionData();
        user.Goods ??= new PublicGoodsData();
        user.StageMissionReward ??= new PublicStageMissionRewardData();

        // Target length for the per-stage lists; without a TableManager it is 0 and those lists
        // are not padded.
        int n = TableManager.Instance?.stageExDatas.Count ?? 0;
        // Lists only grow. With 20 stages and 18 saved values, two zeros are appended and the
        // whole record is saved; a list longer than the table is left alone.
        if (user.Stage.stageData.Count < n)
        {
            while (user.Stage.stageData.Count < n) user.Stage.stageData.Add(0);
            Follow(new RecvUpdateStageDataWorkflow(user.Stage, null));
        }
        // Stars from failed saves go in before the follow-up is decided, so restored stars and
        // padding share one flag and lead to a single mission save.
        bool missionChanged = RecvUpdateMissionDataWorkflow.RestoreUnsaved(user.Mission);
        if (user.Mission.missionData.Count < n)
        {
            while (user.Mission.missionData.Count < n) user.Mission.missionData.Add("0;0;0");
            missionChanged = true;
        }
        if (missionChanged) Follow(new RecvUpdateMissionDataWorkflow(user.Mission, null));
        // This length comes from the title's table, not from the stage count.
        int missions = user.tableMainMission.mainMissionType.Count;
        if (user.MainMission.mainMissionData.Count < missions)
        {
            while (user.MainMission.mainMissionData.Count < missions) user.MainMission.mainMissionData.Add(0);
            Follow(new RecvUpdateMainMissionDataWorkflow(user.MainMission, null));
        }
        // One reward entry per five full stages, by integer division: 23 stages give 4 entries,
        // and the last 3 stages add none.
        if (user.StageMissionReward.stageMissionRewardData.Count < n / 5)
        {
            while (user.StageMissionReward.stageMissionRewardData.Count < n / 5) user.StageMissionReward.stageMissionRewardData.Add("0;0;0");
            Follow(new RecvUpdateStageMissionRewardDataWorkflow(user.StageMissionReward, null));
        }
        if (user.Goods.IsUpdateServerInfo()) Follow(new RecvUpdateGoodsDataWorkflow(user.Goods, null));
        // The callback runs after the records are complete and the follow-ups are queued, but
        // before Exit, so it can read the new data at once.
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_USERDATA_SUCCESS);
        Exit();
    }

    /// <summary>
    /// The records already on Owner are kept; nothing is reset to defaults when the request fails.
    /// </summary>
    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_USERDATA_FAILURE);
        ScreenLogger.Log(error.ErrorMessage);
        Exit();
    }
}

/// <summary>Loads the display name and avatar; a player without a name gets the player id.</summary>
public class RecvUserProfileWorkflow : RecvWorkflow
{
    /// <summary>
    /// Display name of the stand-alone profile that Work builds when nobody is logged in.
    /// </summary>
    public const string OfflineName = "Guest";

    public override void Work()
    {
        base.Work();
        if (!BackendClient.IsClientLoggedIn())
        {
            Owner.Profile = new PlayerProfileModel { DisplayName = OfflineName };
            Exit();
            return;
        }
        StartRequest(c => c.GetPlayerProfile(new GetPlayerProfileRequest
        {
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowAvatarUrl = true },
        }, OnRecvSuccess, OnRecvFailure));
    }

    /// <summary>
    /// A missing profile is treated as an empty one, so Owner.Profile is non-null afterwards.
    /// </summary>
    public void OnRecvSuccess(GetPlayerProfileResult result)
    {
        var profile = result.PlayerProfile ?? new PlayerProfileModel();
        // The player id is sent as the new name. The profile stored below keeps its empty name
        // until that follow-up succeeds and writes the backend's answer into it.
        if (string.IsNullOrEmpty(profile.DisplayName) && !string.IsNullOrEmpty(profile.PlayerId))
            Follow(new RecvUpdateDisplayNameWorkflow(profile.PlayerId, null));
        Owner.Profile = profile;
        Exit();
        // These checks run after Exit, so the workflow has already been ended when the social
        // service gets the values; a missing one is passed as an empty string.
        SocialService.Instance.CheckAvatarURL(profile.AvatarUrl ?? "");
        SocialService.Instance.CheckDisplayName(profile.DisplayName ?? "");
    }

    public void OnRecvFailure(BackendError error)
    {
        ScreenLogger.Log(error.ErrorMessage);
        Exit();
    }
}

/// <summary>Loads the statistics; "Exp" becomes the player's experience.</summary>
public class RecvUserStatisticsWorkflow : RecvWorkflow
{
    /// <summary>
    /// Without a login the experience keeps its current value.
    /// </summary>
    public override void Work()
    {
        base.Work();
        if (!BackendClient.IsClientLoggedIn())
        {
            Exit();
            return;
        }
        StartRequest(c => c.GetPlayerStatistics(new GetPlayerStatisticsRequest(), OnRecvSuccess, OnRecvFailure));
    }

    public void OnRecvSuccess(GetPlayerStatisticsResult result)
    {
        // A missing list counts as empty and null entries are skipped. The name must match "Exp"
        // exactly; if no entry does, EXP is left unchanged.
        foreach (var s in result.Statistics ?? new())
            if (s?.StatisticName == "Exp") Owner.EXP = s.Value;
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        ScreenLogger.Log(error.ErrorMessage);
        Exit();
    }
}

/// <summary>Loads the title's main-mission table.</summary>
public class RecvTitleDataWorkflow : RecvWorkflow
{
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;

    public RecvTitleDataWorkflow(DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event = null) => call = _event;

    /// <summary>The table offline: ten chapter missions of 500 gold each.</summary>
    public static PublicTitleMainMissionData DefaultTable()
    {
        var t = new PublicTitleMainMissionData();
        for (int i = 0; i < 10; i++)
        {
            // The four lists are filled in step, because index i describes the same mission in
            // each of them.
            t.mainMissionType.Add(0);
            // Targets rise by five: 5 for i = 0, 10 for i = 1, up to 50 for i = 9.
            t.mainMissionValue.Add(5 * (i + 1));
            t.mainMissionRewardType.Add(0);
            t.mainMissionRewardValue.Add(500);
        }
        return t;
    }

    public override void Work()
    {
        base.Work();
        if (!BackendClient.IsClientLoggedIn())
        {
            Owner.tableMainMission = DefaultTable();
            Exit();
            return;
        }
        StartRequest(c => c.GetTitleData(new GetTitleDataRequest(), OnRecvSuccess, OnRecvFailure));
    }

    /// <summary>
    /// Online, the default table is not used as a fallback: an unreadable answer reports failure
    /// and leaves the table on Owner as it was.
    /// </summary>
    public void OnRecvSuccess(GetTitleDataResult result)
    {
        // Stays null when the answer has no data or lacks the key, so From decides in one place
        // whether there is a usable table.
        string? json = null;
        result.Data?.TryGetValue(PublicTitleMainMissionData.Key, out json);
        var table = PublicTitleMainMissionData.From(json);
        if (table is null)
        {
            // no readable table: the load fails rather than leave the padding without a length
            call?.Invoke(NetworkReaction.CloudServer.RECV_GET_TITLEDATA_FAILURE);
            ScreenLogger.Log("Title data has no readable \"MainMissionTable\".");
            Exit();
            return;
        }
        // Stored before the callback, which may go on to work that needs the table's length.
        Owner.tableMainMission = table;
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_TITLEDATA_SUCCESS);
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_TITLEDATA_FAILURE);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}

/// <summary>Loads one catalog into the catalog cache.</summary>
public class RecvCatalogWorkflow : RecvWorkflow
{
    /// <summary>
    /// Serves both as the requested catalog version and as the cache key, so
    /// RecvPurchaseItemWorkflow must look up prices under the same name.
    /// </summary>
    readonly string recvCatalog;

    public RecvCatalogWorkflow(string catalog) => recvCatalog = catalog;

    public override void Work()
    {
        base.Work();
        if (!BackendClient.IsClientLoggedIn())
        {
            Exit();
            return;
        }
        StartRequest(c => c.GetCatalogItems(new GetCatalogItemsRequest { CatalogVersion = recvCatalog }, OnRecvSuccess, OnRecvFailure));
    }

    public void OnRecvSuccess(GetCatalogItemsResult result)
    {
        // A missing list is stored as an empty one under the requested name.
        ServerCatalogs.Instance?.AddItem(recvCatalog, result.Catalog ?? new());
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}

/// <summary>Loads the inventory and the balances; asks again (a few times) while an item lacks its custom data.</summary>
public class RecvInventoryWorkflow : RecvWorkflow
{
    /// <summary>How many more times the inventory is asked for before the load gives up.</summary>
    public const int MaxRetries = 5;

    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;
    /// <summary>
    /// Counts repeats over the life of this workflow; with MaxRetries at 5, at most six requests go
    /// out.
    /// </summary>
    int retries;

    public RecvInventoryWorkflow(DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event = null) => call = _event;

    public override void Work()
    {
        base.Work();
        if (!BackendClient.IsClientLoggedIn())
        {
            // Both balances are set to 0 while the inventory itself is left alone.
            Owner.AddVirtualCurrency(new Dictionary<string, int> { ["GD"] = 0, ["GE"] = 0 });
            Exit();
            return;
        }
        StartRequest(c => c.GetUserInventory(new GetUserInventoryRequest(), OnRecvSuccess, OnRecvFailure));
    }

    /// <summary>
    /// A null or empty list passes. One null item, or one item whose custom data is null or empty,
    /// fails the whole list.
    /// </summary>
    public static bool CheckInventory(List<ItemInstance>? list) => list is null || list.All(i => i?.CustomData is { Count: > 0 });

    public void OnRecvSuccess(GetUserInventoryResult result)
    {
        if (!CheckInventory(result.Inventory))
        {
            // Answers one to five can each lead to another request, sent at once with no delay. A
            // sixth incomplete answer finds retries at 5 and falls through to the failure below.
            if (retries < MaxRetries)
            {
                retries++;
                // the old host is done with its one step; the new request gets its own
                StartRequest(c => c.GetUserInventory(new GetUserInventoryRequest(), OnRecvSuccess, OnRecvFailure));
                // Returning without Exit keeps this workflow open until the next answer; the
                // callback has heard nothing yet.
                return;
            }
            // The incomplete list is dropped, so Owner keeps its earlier inventory and balances.
            call?.Invoke(NetworkReaction.CloudServer.RECV_GET_INVENTORY_FAILURE);
            ScreenLogger.Log(string.Format(CultureInfo.InvariantCulture, "Inventory: an item still has no custom data after {0} more requests; giving up.", MaxRetries));
            Exit();
            return;
        }
        var user = Owner;
        user.Inventory = result.Inventory ?? new();
        user.AddVirtualCurrency(result.VirtualCurrency ?? new());
        // The lobby is refreshed after the balances are stored, since it would otherwise show the
        // old amounts, and before the callback runs.
        LobbyManager.Instance?.UpdateVirtualCurrencys();
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_INVENTORY_SUCCESS);
        Exit();
    }

    /// <summary>
    /// A backend error ends the load at once, even when retries are left; only incomplete answers
    /// are asked for again.
    /// </summary>
    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_INVENTORY_FAILURE);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}
