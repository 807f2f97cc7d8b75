/*
 * Stands in for the game's backend in the online tests. The request methods all end in Add, which
 * records a Pending and queues it without answering. A test later calls Release, which takes the
 * oldest waiting call, chooses between a scripted failure, the Override and the default Answer,
 * and runs the matching callback on the calling thread. The public fields hold the material for
 * the answers, and UserData is also a store: an update that succeeds is written into it, so a
 * later GetUserData returns the new value. The fields are read when a call is released, not when
 * it is made, so a test may change them in between.
 */
using System.Text.Json.Nodes;

namespace Hushfire.Game.Tests.Online;

/// <summary>
/// A backend client whose answers wait until the test releases them, one call at a time, in the
/// order the calls were made. What each call answers comes from the fields below.
/// </summary>
sealed class FakeBackendClient : IGameBackendClient
{
    /// <summary>
    /// One recorded call, its success callback widened to object so that calls with different
    /// result types fit one list. The same instance sits in Calls for assertions and in the waiting
    /// queue until it is answered.
    /// </summary>
    public sealed class Pending(string operation, object request, Action<object> success, Action<BackendError> failure)
    {
        public string Operation { get; } = operation;
        public object Request { get; } = request;
        public Action<object> Success { get; } = success;
        public Action<BackendError> Failure { get; } = failure;
        /// <summary>
        /// A cloud script call goes by its function name and a user-data update by its key, so
        /// saving GoodsData is "UpdateGoodsData". Single throws unless the update holds exactly one
        /// key, so a request that saves two records at once cannot be named.
        /// </summary>
        public string Name => Request is ExecuteCloudScriptRequest f ? f.FunctionName! : Request is UpdateUserDataRequest u ? "Update" + u.Data!.Keys.Single() : Operation;
    }

    /// <summary>
    /// Only reported through IsClientLoggedIn: calls are recorded and answered whatever it says,
    /// and answering a login does not set it.
    /// </summary>
    public bool LoggedIn = true;
    /// <summary>
    /// The full history, which Release does not shorten. A test may clear it without losing calls
    /// that still wait, because those are held by the queue below.
    /// </summary>
    public readonly List<Pending> Calls = new();
    readonly Queue<Pending> waiting = new();

    // answers
    public Dictionary<string, string> UserData = new();
    public List<ItemInstance> Inventory = new() { Weapon("AWP", "1") };
    public Dictionary<string, int> Balances = new() { ["GD"] = 500, ["GE"] = 3 };
    /// <summary>
    /// Keyed by function name. A missing key and a null value both produce a successful answer that
    /// carries no result.
    /// </summary>
    public Dictionary<string, JsonNode?> FunctionResults = new();
    public PlayerProfileModel Profile = new() { PlayerId = "P1", DisplayName = "P1" };
    public List<StatisticValue> Statistics = new() { new() { StatisticName = "Exp", Value = 10 } };
    public string? MainMissionTable = null;
    /// <summary>Names (operation, function or "Update"+key) whose next call fails.</summary>
    public HashSet<string> Failing = new();
    /// <summary>Per call, a replacement answer; return null to answer as usual.</summary>
    public Func<Pending, object?>? Override;

    /// <summary>
    /// A null level gives an empty CustomData dictionary, not a null one; the inventory retry test
    /// uses such an item.
    /// </summary>
    public static ItemInstance Weapon(string id, string? level) => new()
    {
        ItemId = id, ItemInstanceId = "inst-" + id,
        CustomData = level is null ? new() : new() { ["Level"] = level, ["Upgrade"] = "100;200;300;400" },
    };

    public string TitleId => "TEST";
    public bool IsClientLoggedIn() => LoggedIn;
    public void ForgetAllCredentials() => LoggedIn = false;

    public int Waiting => waiting.Count;
    public IEnumerable<string> Names => Calls.Select(c => c.Name);

    void Add<TReq, TRes>(string op, TReq request, Action<TRes> success, Action<BackendError> failure) where TReq : notnull
    {
        // The cast restores the result type the caller asked for, so an Override that returns the
        // wrong type throws out of Release instead of reaching the game.
        var p = new Pending(op, request, r => success((TRes)r), failure);
        Calls.Add(p);
        waiting.Enqueue(p);
    }

    public static BackendError Error(string message, int code = 1000) => new()
    {
        ApiEndpoint = "/Client/Test", HttpCode = 400, HttpStatus = "BadRequest", Error = code, ErrorName = "TestError", ErrorMessage = message,
    };

    /// <summary>Answers the oldest waiting call; false when none waits.</summary>
    public bool Release()
    {
        if (waiting.Count == 0) return false;
        var p = waiting.Dequeue();
        // Remove both tests and consumes the name, so a failure happens once: the first
        // "UpdateMissionData" fails and a resend is answered. This comes before Override, which is
        // not asked about a call that fails here.
        if (Failing.Remove(p.Name))
        {
            p.Failure(Error(p.Name + " failed"));
            return true;
        }
        // An Override may also return a BackendError, which takes the failure path below.
        var answer = Override?.Invoke(p) ?? Answer(p);
        // The values are stored before the success callback runs, so whatever the callback reads
        // or starts meets the new record. A failed update leaves UserData as it was.
        if (p.Request is UpdateUserDataRequest u && answer is not BackendError)
            foreach (var kv in u.Data!) UserData[kv.Key] = kv.Value;
        if (answer is BackendError e) p.Failure(e);
        else p.Success(answer);
        return true;
    }

    /// <summary>Answers calls until none waits (the answers' follow-ups included).</summary>
    public int ReleaseAll(int max = 200)
    {
        // Callbacks may queue further calls, so the number is not known beforehand, and max stops
        // a workflow that keeps asking. A return value equal to max can mean that calls still
        // wait.
        int n = 0;
        while (n < max && Release()) n++;
        return n;
    }

    /// <summary>
    /// Chooses the result by request type. The inventory list is copied but its items are shared,
    /// and function results are cloned so one configured node can answer several calls. The last
    /// arm fits only methods whose result type is EmptyResult; a request with another result type
    /// needs its own arm, or the cast in Add throws.
    /// </summary>
    object Answer(Pending p) => p.Request switch
    {
        LoginWithCustomIDRequest or LoginWithGoogleAccountRequest or LoginWithGameCenterRequest => new LoginResult { PlayFabId = "P1", SessionTicket = "t" },
        GetUserDataRequest => new GetUserDataResult { Data = UserData.ToDictionary(kv => kv.Key, kv => new UserDataRecord { Value = kv.Value }) },
        GetUserInventoryRequest => new GetUserInventoryResult { Inventory = Inventory.ToList(), VirtualCurrency = new(Balances) },
        GetPlayerProfileRequest => new GetPlayerProfileResult { PlayerProfile = Profile },
        GetPlayerStatisticsRequest => new GetPlayerStatisticsResult { Statistics = Statistics },
        GetTitleDataRequest => new GetTitleDataResult { Data = MainMissionTable is null ? new() : new() { ["MainMissionTable"] = MainMissionTable } },
        GetCatalogItemsRequest => new GetCatalogItemsResult(),
        UpdateUserTitleDisplayNameRequest n => new UpdateUserTitleDisplayNameResult { DisplayName = n.DisplayName },
        PurchaseItemRequest => new PurchaseItemResult(),
        ExecuteCloudScriptRequest f => new ExecuteCloudScriptResult { FunctionName = f.FunctionName, FunctionResult = FunctionResults.GetValueOrDefault(f.FunctionName!)?.DeepClone() },
        GetLeaderboardAroundPlayerRequest => new GetLeaderboardAroundPlayerResult { Leaderboard = [new() { PlayFabId = "P1", Position = 0, StatValue = 10 }] },
        _ => new EmptyResult(),
    };

    /// <summary>
    /// The operation text given to Add is what Name falls back to for requests that are neither
    /// cloud script calls nor user-data updates.
    /// </summary>
    public void LoginWithCustomID(LoginWithCustomIDRequest r, Action<LoginResult> s, Action<BackendError> f) => Add("LoginWithCustomID", r, s, f);
    public void LoginWithGoogleAccount(LoginWithGoogleAccountRequest r, Action<LoginResult> s, Action<BackendError> f) => Add("LoginWithGoogleAccount", r, s, f);
    public void LoginWithGameCenter(LoginWithGameCenterRequest r, Action<LoginResult> s, Action<BackendError> f) => Add("LoginWithGameCenter", r, s, f);
    public void LinkGoogleAccount(LinkGoogleAccountRequest r, Action<EmptyResult> s, Action<BackendError> f) => Add("LinkGoogleAccount", r, s, f);
    public void GetUserData(GetUserDataRequest r, Action<GetUserDataResult> s, Action<BackendError> f) => Add("GetUserData", r, s, f);
    public void UpdateUserData(UpdateUserDataRequest r, Action<EmptyResult> s, Action<BackendError> f) => Add("UpdateUserData", r, s, f);
    public void GetPlayerProfile(GetPlayerProfileRequest r, Action<GetPlayerProfileResult> s, Action<BackendError> f) => Add("GetPlayerProfile", r, s, f);
    public void GetPlayerStatistics(GetPlayerStatisticsRequest r, Action<GetPlayerStatisticsResult> s, Action<BackendError> f) => Add("GetPlayerStatistics", r, s, f);
    public void GetTitleData(GetTitleDataRequest r, Action<GetTitleDataResult> s, Action<BackendError> f) => Add("GetTitleData", r, s, f);
    public void GetCatalogItems(GetCatalogItemsRequest r, Action<GetCatalogItemsResult> s, Action<BackendError> f) => Add("GetCatalogItems", r, s, f);
    public void GetUserInventory(GetUserInventoryRequest r, Action<GetUserInventoryResult> s, Action<BackendError> f) => Add("GetUserInventory", r, s, f);
    public void PurchaseItem(PurchaseItemRequest r, Action<PurchaseItemResult> s, Action<BackendError> f) => Add("PurchaseItem", r, s, f);
    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest r, Action<UpdateUserTitleDisplayNameResult> s, Action<BackendError> f) => Add("UpdateUserTitleDisplayName", r, s, f);
    public void UpdateAvatarUrl(UpdateAvatarUrlRequest r, Action<EmptyResult> s, Action<BackendError> f) => Add("UpdateAvatarUrl", r, s, f);
    public void ExecuteCloudScript(ExecuteCloudScriptRequest r, Action<ExecuteCloudScriptResult> s, Action<BackendError> f) => Add("ExecuteCloudScript", r, s, f);
    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest r, Action<GetLeaderboardAroundPlayerResult> s, Action<BackendError> f) => Add("GetLeaderboardAroundPlayer", r, s, f);
}
