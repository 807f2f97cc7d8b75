/*
 * Plain data carriers for the client operations: BackendService reads the request classes from a
 * call's body and writes the result classes under "data" in the answer. No naming policy is set,
 * so the property names are the JSON names, and renaming one changes the protocol. A property the
 * request class lacks is refused, because the service reads with unmapped members disallowed.
 * Request members left out of the JSON keep their defaults, so it is the operations that check for
 * missing values.
 */
using System.Text.Json.Nodes;

namespace Hushfire.Backend;

// Requests and answers of the client operations, named as the game reads them.

public sealed class LoginWithCustomIDRequest
{
    /// <summary>
    /// Must equal the service's own title id; a login checks it before it looks for an account.
    /// </summary>
    public string? TitleId { get; set; }
    /// <summary>
    /// False when left out, so an unknown identity then gets AccountNotFound instead of a new
    /// account.
    /// </summary>
    public bool CreateAccount { get; set; }
    /// <summary>
    /// Required, at most 100 characters and without control characters.
    /// </summary>
    public string? CustomId { get; set; }
    /// <summary>Never set by the game: no combined-info request.</summary>
    public object? InfoRequestParameters { get; set; }
}

public sealed class LoginWithGoogleAccountRequest
{
    public string? TitleId { get; set; }
    public bool CreateAccount { get; set; }
    public string? ServerAuthCode { get; set; }
}

public sealed class LoginWithGameCenterRequest
{
    public string? TitleId { get; set; }
    public bool CreateAccount { get; set; }
    public string? PlayerId { get; set; }
}

public sealed class LoginResult
{
    public string PlayFabId { get; set; } = "";
    public string SessionTicket { get; set; } = "";
    /// <summary>
    /// True only when this very login made the account.
    /// </summary>
    public bool NewlyCreated { get; set; }
}

public sealed class LinkGoogleAccountRequest
{
    public bool ForceLink { get; set; }
    public string? ServerAuthCode { get; set; }
}

/// <summary>
/// Serialises to {}, so an operation with nothing to report still answers with a "data" object.
/// </summary>
public sealed class EmptyResult { }

public sealed class GetUserDataRequest
{
    /// <summary>
    /// Null or empty asks for all the player's records; a key with no stored record is simply
    /// absent from the result.
    /// </summary>
    public List<string>? Keys { get; set; }
}

public sealed class UserDataRecord
{
    /// <summary>
    /// The record as JSON text, so the client has to parse it a second time.
    /// </summary>
    public string Value { get; set; } = "";
}

public sealed class GetUserDataResult
{
    public Dictionary<string, UserDataRecord> Data { get; set; } = new();
}

public sealed class UpdateUserDataRequest
{
    /// <summary>
    /// Record key to JSON text. It needs at least one entry, and each text must parse to a JSON
    /// object.
    /// </summary>
    public Dictionary<string, string>? Data { get; set; }
    /// <summary>
    /// Only null or an empty list passes; anything in it gets the whole update refused.
    /// </summary>
    public List<string>? KeysToRemove { get; set; }
    public string? Permission { get; set; }
}

public sealed class PlayerProfileViewConstraints
{
    public bool ShowDisplayName { get; set; }
    public bool ShowAvatarUrl { get; set; }
}

public sealed class GetPlayerProfileRequest
{
    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
}

public sealed class PlayerProfileModel
{
    public string? PlayerId { get; set; }
    /// <summary>
    /// Null when the stored name is empty.
    /// </summary>
    public string? DisplayName { get; set; }
    public string? AvatarUrl { get; set; }
}

public sealed class GetPlayerProfileResult
{
    public PlayerProfileModel? PlayerProfile { get; set; }
}

public sealed class GetPlayerStatisticsRequest
{
    public List<string>? StatisticNames { get; set; }
}

public sealed class StatisticValue
{
    public string StatisticName { get; set; } = "";
    public int Value { get; set; }
}

public sealed class GetPlayerStatisticsResult
{
    public List<StatisticValue> Statistics { get; set; } = new();
}

public sealed class GetTitleDataRequest
{
    public List<string>? Keys { get; set; }
}

public sealed class GetTitleDataResult
{
    public Dictionary<string, string> Data { get; set; } = new();
}

public sealed class GetCatalogItemsRequest
{
    public string? CatalogVersion { get; set; }
}

public sealed class CatalogItem
{
    public string ItemId { get; set; } = "";
    public string? ItemClass { get; set; }
    public string? CatalogVersion { get; set; }
    public string? DisplayName { get; set; }
    /// <summary>JSON text.</summary>
    public string? CustomData { get; set; }
    /// <summary>Currency code to price, in the catalog's order.</summary>
    public OrderedDictionary<string, uint> VirtualCurrencyPrices { get; set; } = new();
}

public sealed class GetCatalogItemsResult
{
    public List<CatalogItem> Catalog { get; set; } = new();
}

public sealed class GetUserInventoryRequest { }

public sealed class ItemInstance
{
    public string ItemId { get; set; } = "";
    public string ItemInstanceId { get; set; } = "";
    public string? CatalogVersion { get; set; }
    public Dictionary<string, string>? CustomData { get; set; }
}

public sealed class GetUserInventoryResult
{
    public List<ItemInstance> Inventory { get; set; } = new();
    /// <summary>
    /// Holds "GD" and "GE" even when a balance is zero.
    /// </summary>
    public Dictionary<string, int> VirtualCurrency { get; set; } = new();
}

public sealed class PurchaseItemRequest
{
    public string? CatalogVersion { get; set; }
    public string? ItemId { get; set; }
    /// <summary>
    /// The price the client believes in: it must match the catalog's, and the amount charged is
    /// taken from the catalog.
    /// </summary>
    public int Price { get; set; }
    public string? VirtualCurrency { get; set; }
}

public sealed class PurchaseItemResult
{
    public List<ItemInstance> Items { get; set; } = new();
}

public sealed class UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; set; }
}

public sealed class UpdateUserTitleDisplayNameResult
{
    public string? DisplayName { get; set; }
}

public sealed class UpdateAvatarUrlRequest
{
    public string? ImageUrl { get; set; }
}

public sealed class ExecuteCloudScriptRequest
{
    public string? FunctionName { get; set; }
    public JsonNode? FunctionParameter { get; set; }
    public bool GeneratePlayStreamEvent { get; set; }
}

public sealed class ExecuteCloudScriptResult
{
    public string? FunctionName { get; set; }
    /// <summary>The function's return value; absent when it returned nothing.</summary>
    public JsonNode? FunctionResult { get; set; }
}

public sealed class GetLeaderboardAroundPlayerRequest
{
    public string? StatisticName { get; set; }
    /// <summary>
    /// 1 to 100; null means 10.
    /// </summary>
    public int? MaxResultsCount { get; set; }
    /// <summary>
    /// Null shows display names but no avatars.
    /// </summary>
    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
}

public sealed class PlayerLeaderboardEntry
{
    /// <summary>
    /// Zero-based: the player ranked first has 0.
    /// </summary>
    public int Position { get; set; }
    public string? DisplayName { get; set; }
    public string PlayFabId { get; set; } = "";
    public int StatValue { get; set; }
    public PlayerProfileModel? Profile { get; set; }
}

public sealed class GetLeaderboardAroundPlayerResult
{
    public List<PlayerLeaderboardEntry> Leaderboard { get; set; } = new();
}
