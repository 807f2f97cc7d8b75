/*
 * Wraps one backend service and its store so that tests can call operations without a network. Raw
 * passes a body straight to the service and unpacks the answer; Call serialises an object for it,
 * and Fn and Result go through Call to run cloud functions. The remaining helpers log players in,
 * read their state back, or arrange mission progress. Time comes from the Now field, so a test
 * moves the calendar by assigning it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Hushfire.Backend;

namespace Hushfire.Backend.Tests;

/// <summary>The service on one store, called as a transport calls it, with a clock the test moves.</summary>
public sealed class ServiceHarness : IDisposable
{
    readonly Stores.Handle handle;
    public DateTime Now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    public BackendService Service { get; }
    public TitleContent Title => Service.Title;

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content", "backend");

    public ServiceHarness(Stores.Handle handle)
    {
        this.handle = handle;
        // The lambda reads Now again at each call of the clock, so a later change to the field
        // takes effect without rebuilding the service.
        Service = new BackendService(handle.Store, TitleContent.Load(ContentFolder), () => Now);
    }

    public void Dispose() => handle.Dispose();

    public readonly record struct Answer(int Code, JsonNode? Data, string? Error, int ErrorCode)
    {
        public bool Ok => Code == 200;
    }

    public Answer Raw(string op, string? ticket, string body)
    {
        var a = Service.Handle(op, ticket, body);
        var o = JsonNode.Parse(a.Body)!.AsObject();
        // Failures come back as values: Code holds the HTTP status, and ErrorCode is 0 when the
        // body carries none.
        return new Answer(a.HttpCode, o["data"], (string?)o["error"], (int?)o["errorCode"] ?? 0);
    }

    public Answer Call(string op, string? ticket, object request) => Raw(op, ticket, JsonSerializer.Serialize(request));

    public Answer Fn(string ticket, string name, JsonObject? arg = null) =>
        Call("ExecuteCloudScript", ticket, new { FunctionName = name, FunctionParameter = arg, GeneratePlayStreamEvent = true });

    /// <summary>The function's return value; throws when the call failed.</summary>
    public JsonNode? Result(string ticket, string name, JsonObject? arg = null)
    {
        var a = Fn(ticket, name, arg);
        if (!a.Ok) throw new InvalidOperationException($"{name} failed: {a.Error}");
        // May be null even though the call succeeded, when the function returned nothing; callers
        // use that to tell a claim that was not granted.
        return a.Data!["FunctionResult"];
    }

    /// <summary>
    /// Without an id, a random one gives a new account. Passing the same id twice opens the same
    /// player again with another login.
    /// </summary>
    public (string Id, string Ticket) NewPlayer(string? customId = null)
    {
        var a = Call("LoginWithCustomID", null, new { TitleId = Title.TitleId, CreateAccount = true, CustomId = customId ?? Guid.NewGuid().ToString() });
        if (!a.Ok) throw new InvalidOperationException("login failed: " + a.Error);
        return ((string)a.Data!["PlayFabId"]!, (string)a.Data!["SessionTicket"]!);
    }

    /// <summary>
    /// A record's value is JSON stored as text inside the JSON answer, so it is parsed a second
    /// time.
    /// </summary>
    public JsonObject Record(string ticket, string key) =>
        JsonNode.Parse((string)Call("GetUserData", ticket, new { }).Data!["Data"]![key]!["Value"]!)!.AsObject();

    public int Gold(string ticket) => (int)Call("GetUserInventory", ticket, new { }).Data!["VirtualCurrency"]!["GD"]!;

    /// <summary>
    /// Takes the first statistic without checking its name, so it relies on Exp being first in the
    /// list.
    /// </summary>
    public int Exp(string ticket) => (int)Call("GetPlayerStatistics", ticket, new { }).Data!["Statistics"]![0]!["Value"]!;

    public JsonArray Items(string ticket) => Call("GetUserInventory", ticket, new { }).Data!["Inventory"]!.AsArray();

    /// <summary>Everything the player owns, as text: records, inventory with balances, statistics, profile.</summary>
    public string Snapshot(string ticket) => string.Join("\n", new[] { "GetUserData", "GetUserInventory", "GetPlayerStatistics", "GetPlayerProfile" }
        .Select(op => Call(op, ticket, new { }).Data!.ToJsonString()));

    /// <summary>Sets the player's mission flags as the game saves them, after letting the player reach those stages.</summary>
    public void SetMissions(string ticket, params string[] flags)
    {
        // The progress is written to the store directly, because stars sent for stages the player
        // has not reached do not take effect. Only then are the flags sent through the normal
        // update. With five flags, lastClearStage becomes 5, entries 0 to 4 take the flags and the
        // other stages get "0;0;0".
        var id = (string)Call("GetPlayerProfile", ticket, new { }).Data!["PlayerProfile"]!["PlayerId"]!;
        var user = Record(ticket, "UserData");
        user["lastClearStage"] = flags.Length;
        Service.Store.Run(tx => tx.Exec("UPDATE user_data SET value = @v WHERE player_id = @p AND data_key = 'UserData'", ("v", user.ToJsonString()), ("p", id)));
        var list = new JsonArray();
        for (int i = 0; i < Title.Stages.Count; i++) list.Add(i < flags.Length ? flags[i] : "0;0;0");
        var value = new JsonObject { ["missionData"] = list }.ToJsonString();
        var a = Call("UpdateUserData", ticket, new { Data = new Dictionary<string, string> { ["MissionData"] = value } });
        if (!a.Ok) throw new InvalidOperationException(a.Error);
    }

    /// <summary>
    /// A plausible end-of-stage report with one target killed. The gold and points of 99999 are
    /// deliberately absurd, so a grant taken from the client's figures would show at once.
    /// </summary>
    public static JsonObject Result(int stage, bool success) => new()
    {
        ["success"] = success, ["targetHeadShotCount"] = 1, ["targetDeadCount"] = 1, ["subHeadShotCount"] = 0, ["subDeadCount"] = 0,
        ["targetingCount"] = 2, ["interactiveDeadCount"] = 0, ["interactiveCount"] = 0, ["playTime"] = 30.5, ["remainingTime"] = 30.5,
        ["remainingBulletCount"] = 3, ["stageDefaultPoint"] = 99999, ["stageDefaultGold"] = 99999, ["eventCount"] = 0,
        ["continuousTreatment"] = 0, ["stageIndex"] = stage,
    };
}
