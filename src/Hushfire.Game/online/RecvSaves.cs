/*
 * Sends player changes to the backend: whole user-data records, the display name, purchases and a
 * sync function. A record save gets its payload from ToServer in the subclass, and on success
 * queues a fresh user-data load, which may in turn queue further saves for records it had to pad.
 * Unlike the loads, Work here does not check the login; StartRequest only needs a client, and
 * without one it logs and exits with no callback. Two pieces of static state outlive a single
 * workflow, the stars of failed mission saves and the latest purchase per item, and both are
 * cleared when the runtime resets.
 */
using Hushfire.Engine;
using SniperKit;

/// <summary>Writes one whole user-data record; success reloads the user data with the same callback.</summary>
public abstract class RecvUpdateRecordWorkflow : RecvWorkflow
{
    /// <summary>
    /// Hears the result of this save first and, after a success, the result of the reload too, so
    /// it must cope with both codes.
    /// </summary>
    protected readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;
    readonly NetworkReaction.CloudServer success, failure;

    protected RecvUpdateRecordWorkflow(DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event, NetworkReaction.CloudServer success, NetworkReaction.CloudServer failure)
    {
        call = _event;
        this.success = success;
        this.failure = failure;
    }

    /// <summary>
    /// Builds the key and value pairs to write. It is called when Work sends the request, not when
    /// the workflow is queued, so changes made to the record while it waits are sent as well.
    /// </summary>
    protected abstract Dictionary<string, string> ToServer();

    public override void Work()
    {
        base.Work();
        StartRequest(c => c.UpdateUserData(new UpdateUserDataRequest { Data = ToServer() }, OnRecvSuccess, OnRecvFailure));
    }

    /// <summary>
    /// Saved comes first so that the subclass has settled its state before the reload is queued;
    /// the reload is queued before the callback, so it keeps its place ahead of follow-ups the
    /// callback adds at the end.
    /// </summary>
    public void OnRecvSuccess(EmptyResult result)
    {
        Saved();
        Follow(new RecvUserDataWorkflow(call));
        call?.Invoke(success);
        Exit();
    }

    /// <summary>
    /// No reload is queued, so the values in memory are not replaced by the server's older ones as
    /// a result of this failure.
    /// </summary>
    public void OnRecvFailure(BackendError error)
    {
        NotSaved();
        call?.Invoke(failure);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }

    /// <summary>
    /// Hooks for state kept beyond one save; they do nothing unless overridden, as the mission save
    /// does.
    /// </summary>
    protected virtual void Saved() { }
    protected virtual void NotSaved() { }
}

public class RecvUpdateUserDataWorkflow(PublicUserData _data, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    : RecvUpdateRecordWorkflow(_event, NetworkReaction.CloudServer.RECV_GET_UPDATEUSERDATA_SUCCESS, NetworkReaction.CloudServer.RECV_GET_UPDATEUSERDATA_FAILURE)
{
    /// <summary>
    /// Held by reference, like the records in the sibling saves, so it must stay valid until Work
    /// has run.
    /// </summary>
    readonly PublicUserData sendData = _data;
    protected override Dictionary<string, string> ToServer() => sendData.ToServer();
}

/// <summary>
/// Also queued by RecvUserDataWorkflow after it pads the stage list, with a null callback, so that
/// save and its reload report to nobody.
/// </summary>
public class RecvUpdateStageDataWorkflow(PublicStageData _data, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    : RecvUpdateRecordWorkflow(_event, NetworkReaction.CloudServer.RECV_GET_UPDATESTAGEDATA_SUCCESS, NetworkReaction.CloudServer.RECV_GET_UPDATESTAGEDATA_FAILURE)
{
    readonly PublicStageData sendData = _data;
    protected override Dictionary<string, string> ToServer() => sendData.ToServer();
}

/// <summary>
/// Saves the mission flags. A failed save keeps the stars it carried until a later user-data load
/// merges them back into the loaded record and sends them again, so a reload never takes them away.
/// </summary>
public class RecvUpdateMissionDataWorkflow(PublicMissionData _data, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    : RecvUpdateRecordWorkflow(_event, NetworkReaction.CloudServer.RECV_GET_UPDATEMISSIONDATA_SUCCESS, NetworkReaction.CloudServer.RECV_GET_UPDATEMISSIONDATA_FAILURE)
{
    readonly PublicMissionData sendData = _data;
    /// <summary>
    /// Union of the stars carried by failed saves, shared by all instances; null means there is
    /// nothing to restore.
    /// </summary>
    static PublicMissionData? unsaved;

    /// <summary>
    /// The static constructor runs once per process, so the reset handler is attached once however
    /// many saves are made.
    /// </summary>
    static RecvUpdateMissionDataWorkflow() => Runtime.Resetting += () => unsaved = null;

    protected override Dictionary<string, string> ToServer() => sendData.ToServer();

    /// <summary>
    /// A success empties the shared store, whichever instance had filled it.
    /// </summary>
    protected override void Saved() => unsaved = null;

    /// <summary>
    /// The first failure starts the store and later ones add to it. If one failed save carried A
    /// for stage 3 and the next carries B for it, both flags are kept.
    /// </summary>
    protected override void NotSaved()
    {
        // A clone is kept, not sendData itself, because later merges write into the store and must
        // not write into the live record.
        if (unsaved is null) unsaved = sendData.Clone();
        else
            for (int i = 0; i < sendData.missionData.Count; i++) MergeInto(unsaved, sendData, i);
    }

    /// <summary>
    /// Copies flags one way and only adds them, so merging twice does no harm. If from has A and C
    /// while to has only A, just UpdateC is called and the result is true.
    /// </summary>
    static bool MergeInto(PublicMissionData to, PublicMissionData from, int i)
    {
        bool changed = false;
        if (from.GetA(i) && !to.GetA(i)) { to.UpdateA(i); changed = true; }
        if (from.GetB(i) && !to.GetB(i)) { to.UpdateB(i); changed = true; }
        if (from.GetC(i) && !to.GetC(i)) { to.UpdateC(i); changed = true; }
        return changed;
    }

    /// <summary>Puts the stars of failed saves back into a loaded record; true when it changed.</summary>
    public static bool RestoreUnsaved(PublicMissionData loaded)
    {
        // The store is not emptied here. It stays until a save succeeds, so the stars survive if
        // the save that follows this merge fails too.
        if (unsaved is null) return false;
        bool changed = false;
        // The |= operator does not short-circuit, so MergeInto still runs for the remaining
        // entries after the first change.
        for (int i = 0; i < unsaved.missionData.Count; i++) changed |= MergeInto(loaded, unsaved, i);
        return changed;
    }
}

/// <summary>
/// The load queues this when the goods record itself reports, through IsUpdateServerInfo, that the
/// server needs an update.
/// </summary>
public class RecvUpdateGoodsDataWorkflow(PublicGoodsData _data, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    : RecvUpdateRecordWorkflow(_event, NetworkReaction.CloudServer.RECV_GET_UPDATEGOODSDATA_SUCCESS, NetworkReaction.CloudServer.RECV_GET_UPDATEGOODSDATA_FAILURE)
{
    readonly PublicGoodsData sendData = _data;
    protected override Dictionary<string, string> ToServer() => sendData.ToServer();
}

/// <summary>
/// The load queues this after padding the list to one entry per five stages.
/// </summary>
public class RecvUpdateStageMissionRewardDataWorkflow(PublicStageMissionRewardData _data, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    : RecvUpdateRecordWorkflow(_event, NetworkReaction.CloudServer.RECV_GET_UPDATESTAGEMISSIONREWARDDATA_SUCCESS, NetworkReaction.CloudServer.RECV_GET_UPDATESTAGEMISSIONREWARDDATA_FAILURE)
{
    readonly PublicStageMissionRewardData sendData = _data;
    protected override Dictionary<string, string> ToServer() => sendData.ToServer();
}

/// <summary>
/// The load queues this after padding the list to the length of the title's main-mission table.
/// </summary>
public class RecvUpdateMainMissionDataWorkflow(PublicMainMissionData _data, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    : RecvUpdateRecordWorkflow(_event, NetworkReaction.CloudServer.RECV_GET_UPDATEMAINMISSIONDATA_SUCCESS, NetworkReaction.CloudServer.RECV_GET_UPDATEMAINMISSIONDATA_FAILURE)
{
    readonly PublicMainMissionData sendData = _data;
    protected override Dictionary<string, string> ToServer() => sendData.ToServer();
}

/// <summary>Sets the backend's display name; the profile and the lobby show it before the callback hears 8.</summary>
public class RecvUpdateDisplayNameWorkflow : RecvWorkflow
{
    readonly string name;
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;

    public RecvUpdateDisplayNameWorkflow(string _name, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    {
        name = _name;
        call = _event;
    }

    public override void Work()
    {
        base.Work();
        StartRequest(c => c.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, OnRecvSuccess, OnRecvFailure));
    }

    /// <summary>
    /// Takes the name from the backend's answer, not the one that was sent, and creates a profile
    /// if none has been loaded yet. No reload follows, so this is where the name in memory changes.
    /// </summary>
    public void OnRecvSuccess(UpdateUserTitleDisplayNameResult result)
    {
        var user = Owner;
        user.Profile ??= new PlayerProfileModel();
        user.Profile.DisplayName = result.DisplayName;
        LobbyManager.Instance?.UpdateNickName();
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPDATE_DISPLAYNAME_SUCCESS);
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_UPDATE_DISPLAYNAME_FAILURE);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}

/// <summary>
/// Buys a catalog item at the cached price. A second purchase of the same item queued while the
/// first is still waiting or running (a double tap) sends nothing and ends at once.
/// </summary>
public class RecvPurchaseItemWorkflow : RecvWorkflow
{
    readonly string catalogVersion;
    readonly string itemID;
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;
    /// <summary>
    /// Decided once in the constructor; Work only acts on it.
    /// </summary>
    readonly bool duplicate;
    /// <summary>
    /// Latest non-repeat purchase per key. Entries stay after a purchase ends, so finding one is
    /// not enough: IsQueued tells whether it still counts.
    /// </summary>
    static readonly Dictionary<string, RecvPurchaseItemWorkflow> pending = new();

    static RecvPurchaseItemWorkflow() => Runtime.Resetting += () => pending.Clear();

    public RecvPurchaseItemWorkflow(string catalog, string id, DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event)
    {
        // Both parts must be set before Key is read below, as Key is built from them.
        catalogVersion = catalog;
        itemID = id;
        call = _event;
        // a purchase of the same item that is still queued or running makes this one a repeat
        duplicate = pending.TryGetValue(Key, out var other) && WorkflowManager.Instance?.IsQueued(other) == true;
        // A repeat leaves the entry alone, so a third tap is still compared with the first
        // purchase. Once that one has left the queue, the next purchase of the item takes over the
        // entry and is sent normally.
        if (!duplicate) pending[Key] = this;
    }

    /// <summary>
    /// Joins catalog and item, so the same item id in two catalogs counts as two purchases; "main"
    /// and "rifle" give "main/rifle".
    /// </summary>
    string Key => catalogVersion + "/" + itemID;

    public override void Work()
    {
        base.Work();
        // A repeat ends without calling its callback; the first purchase reports through its own.
        if (duplicate)
        {
            Log.Info($"Purchase of '{itemID}' is already under way; the second request is dropped.");
            Exit();
            return;
        }
        StartRequest(c =>
        {
            // Price and currency are read when the request is sent, so the catalog must be in the
            // cache by then; without a cache they are 0 and an empty string. The unsigned price is
            // capped before the cast: 3,000,000,000 becomes 2,147,483,647, where a plain unchecked
            // cast would give a negative number.
            var catalogs = ServerCatalogs.Instance;
            c.PurchaseItem(new PurchaseItemRequest
            {
                CatalogVersion = catalogVersion,
                ItemId = itemID,
                Price = (int)Math.Min(catalogs?.GetVirtualPrice(catalogVersion, itemID) ?? 0u, int.MaxValue),
                VirtualCurrency = catalogs?.GetVirtualCurrency(catalogVersion, itemID) ?? "",
            }, OnRecvSuccess, OnRecvFailure);
        });
    }

    public void OnRecvSuccess(PurchaseItemResult result)
    {
        // The reloads are queued in this order with the same callback, which therefore hears the
        // purchase result first, then the user-data result, then the inventory result.
        Follow(new RecvUserDataWorkflow(call));
        Follow(new RecvInventoryWorkflow(call));
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_PURCHASEITEM_SUCCESS);
        Exit();
    }

    /// <summary>
    /// Nothing is reloaded, and the pending entry stops blocking new attempts once this workflow
    /// has left the queue.
    /// </summary>
    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_PURCHASEITEM_FAILURE);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}

/// <summary>Calls "SyncUserData"; nothing in the game queues it.</summary>
public class RecvSyncUserDataWorkflow : RecvWorkflow
{
    readonly DelegateFunc.callParam04<NetworkReaction.CloudServer>? call;

    public RecvSyncUserDataWorkflow(DelegateFunc.callParam04<NetworkReaction.CloudServer>? _event) => call = _event;

    public override void Work()
    {
        base.Work();
        StartRequest(c => c.ExecuteCloudScript(Function("SyncUserData"), OnRecvSuccess, OnRecvFailure));
    }

    /// <summary>
    /// Reads nothing from the answer and queues no reload, so records in memory stay as they are;
    /// the callback learns only that the call was answered.
    /// </summary>
    public void OnRecvSuccess(ExecuteCloudScriptResult result)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_SYNCUSERDATA_SUCCESS);
        Exit();
    }

    public void OnRecvFailure(BackendError error)
    {
        call?.Invoke(NetworkReaction.CloudServer.RECV_GET_SYNCUSERDATA_FAILURE);
        ScreenLogger.LogPlayFabError(error);
        Exit();
    }
}
