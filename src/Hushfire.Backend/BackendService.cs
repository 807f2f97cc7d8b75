/*
 * Answers named client calls over a transactional store. Handle looks the name up in a static
 * table, checks the size, resolves the session ticket to a player, takes that player's lock where
 * the table asks for it, then parses the body and runs the operation. Operations receive a Call
 * with the service, the open transaction and the caller, and refuse by throwing ServiceException,
 * which Handle turns into an error envelope. Account creation lays down the records, balances and
 * first item that later operations read and update.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Hushfire.Backend;

/// <summary>What a transport carries back: the HTTP-style code and the JSON envelope.</summary>
public readonly record struct TransportAnswer(int HttpCode, string Body);

/// <summary>A refused call: the HTTP code, the error's name and number, and a message for the player's log.</summary>
public sealed class ServiceException(int httpCode, string errorName, int errorCode, string message) : Exception(message)
{
    public int HttpCode { get; } = httpCode;
    public string ErrorName { get; } = errorName;
    public int ErrorCode { get; } = errorCode;

    /// <summary>
    /// For requests that are malformed or break a limit. It shares HTTP 400 with Refused, so a
    /// client tells them apart by name or number, 1000 against 1124.
    /// </summary>
    public static ServiceException BadRequest(string message) => new(400, "InvalidParams", BackendErrorCode.InvalidParams, message);
    public static ServiceException Refused(string message) => new(400, "CloudScriptRefused", BackendErrorCode.CloudScriptRefused, message);
}

/// <summary>
/// The game's backend: accounts and sessions, the player's records, title data, catalogs, inventory
/// and currencies, purchases, profiles, the "Exp" statistic, the leaderboard and the server functions.
/// One entry point for every transport; each call is one transaction and knows its caller only from
/// the session ticket.
/// </summary>
public sealed partial class BackendService
{
    /// <summary>
    /// Checked in Handle before a transaction is opened, so an oversized call costs no database
    /// work.
    /// </summary>
    public const int MaxBodyBytes = 64 * 1024;
    /// <summary>
    /// Applies to one record. Four full records already make 65,536 characters, so an update with
    /// several large ones can meet the body limit first.
    /// </summary>
    public const int MaxRecordChars = 16 * 1024;
    /// <summary>
    /// Counted before the name is trimmed, so surrounding spaces use up part of the 25.
    /// </summary>
    public const int MaxNameChars = 25;
    public const int MaxIdChars = 100;
    public const int MaxAvatarUrlChars = 512;

    /// <summary>
    /// The records a client may write; the array's length also caps how many one update may carry.
    /// CreateAccount writes the same six keys, so a key added here needs a starting value there if
    /// new players are to have it.
    /// </summary>
    public static readonly string[] UserDataKeys = ["UserData", "StageData", "MissionData", "MainMissionData", "GoodsData", "StageMissionRewardData"];

    public TitleContent Title { get; }
    public BackendStore Store { get; }
    /// <summary>
    /// Source of the current time for Today; passing another one to the constructor moves the day
    /// without touching the system clock.
    /// </summary>
    readonly Func<DateTime> clock;
    readonly Action<string>? log;

    /// <summary>
    /// Rules for reading requests: an unknown property is an error, and a number in quotes such as
    /// "5" is not accepted for an int. Property names match case-sensitively, which is the
    /// serializer's default.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public BackendService(BackendStore store, TitleContent title, Func<DateTime>? clock = null, Action<string>? log = null)
    {
        Store = store;
        Title = title;
        this.clock = clock ?? (() => DateTime.UtcNow);
        this.log = log;
    }

    /// <summary>The day number (UTC) the daily rules count in.</summary>
    internal long Today => DateOnly.FromDateTime(clock().ToUniversalTime()).DayNumber;

    /// <summary>
    /// One row of the dispatch table. Session demands a valid ticket; Locks takes the caller's lock
    /// and has effect only together with Session, since without a ticket there is no player to
    /// lock. Run gets the raw body and parses it itself.
    /// </summary>
    sealed record Operation(bool Session, bool Locks, Func<Call, string, object> Run);

    /// <summary>
    /// What one operation may use, valid only while its transaction is open. Player throws when the
    /// operation was registered without a session; as that is not a ServiceException, the caller
    /// would see a 500.
    /// </summary>
    sealed class Call(BackendService service, BackendStore.Tx tx, string? player)
    {
        public BackendService Service => service;
        public BackendStore.Tx Tx => tx;
        public string Player => player ?? throw new InvalidOperationException("no caller");
    }

    /// <summary>
    /// Turns the body into a request object. An empty body counts as {}, giving a request with only
    /// default values, while the JSON literal null deserialises to null and is refused. Broken
    /// JSON, unknown properties and wrong types arrive as JsonException and become a 400.
    /// </summary>
    static T Read<T>(string body)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(body.Length == 0 ? "{}" : body, Json) ?? throw ServiceException.BadRequest("The request is empty.");
        }
        catch (JsonException e)
        {
            throw ServiceException.BadRequest("The request is not readable: " + e.Message);
        }
    }

    /// <summary>
    /// Hides the request type behind a string-taking delegate so that all operations fit one table.
    /// Parsing happens when the delegate runs, after the session check, so a call with a bad ticket
    /// and a bad body gets 401, not 400.
    /// </summary>
    static Operation Op<TReq>(bool session, bool locks, Func<Call, TReq, object> run) => new(session, locks, (c, body) => run(c, Read<TReq>(body)));

    /// <summary>
    /// The flags are session, then locks. The table is static and shared by all service instances,
    /// so the lambdas reach the instance through c.Service. Logins have no session because they
    /// create one; an operation that changes the player's data takes the lock, and plain reads do
    /// not. A new operation that reads a value and writes it back needs locks set to true, or two
    /// calls at once could overwrite each other's result.
    /// </summary>
    static readonly Dictionary<string, Operation> operations = new()
    {
        ["LoginWithCustomID"] = Op<LoginWithCustomIDRequest>(false, false, (c, r) => c.Service.LoginWithCustomID(c, r)),
        ["LoginWithGoogleAccount"] = Op<LoginWithGoogleAccountRequest>(false, false, (c, r) => c.Service.LoginWithGoogle(c, r)),
        ["LoginWithGameCenter"] = Op<LoginWithGameCenterRequest>(false, false, (c, r) => c.Service.LoginWithGameCenter(c, r)),
        ["LinkGoogleAccount"] = Op<LinkGoogleAccountRequest>(true, true, (c, r) => c.Service.LinkGoogle(c, r)),
        ["GetUserData"] = Op<GetUserDataRequest>(true, false, (c, r) => c.Service.GetUserData(c, r)),
        ["UpdateUserData"] = Op<UpdateUserDataRequest>(true, true, (c, r) => c.Service.UpdateUserData(c, r)),
        ["GetPlayerProfile"] = Op<GetPlayerProfileRequest>(true, false, (c, r) => c.Service.GetProfile(c)),
        ["GetPlayerStatistics"] = Op<GetPlayerStatisticsRequest>(true, false, (c, r) => c.Service.GetStatistics(c)),
        ["GetTitleData"] = Op<GetTitleDataRequest>(true, false, (c, r) => c.Service.GetTitleData(r)),
        ["GetCatalogItems"] = Op<GetCatalogItemsRequest>(true, false, (c, r) => c.Service.GetCatalog(r)),
        ["GetUserInventory"] = Op<GetUserInventoryRequest>(true, false, (c, r) => c.Service.GetInventory(c)),
        ["PurchaseItem"] = Op<PurchaseItemRequest>(true, true, (c, r) => c.Service.Purchase(c, r)),
        ["UpdateUserTitleDisplayName"] = Op<UpdateUserTitleDisplayNameRequest>(true, true, (c, r) => c.Service.UpdateDisplayName(c, r)),
        ["UpdateAvatarUrl"] = Op<UpdateAvatarUrlRequest>(true, true, (c, r) => c.Service.UpdateAvatarUrl(c, r)),
        ["ExecuteCloudScript"] = Op<ExecuteCloudScriptRequest>(true, true, (c, r) => c.Service.ExecuteCloudScript(c, r)),
        ["GetLeaderboardAroundPlayer"] = Op<GetLeaderboardAroundPlayerRequest>(true, false, (c, r) => c.Service.GetLeaderboard(c, r)),
    };

    public static IEnumerable<string> OperationNames => operations.Keys;

    /// <summary>Runs one call. The answer is the JSON envelope the client reads; nothing throws out of here.</summary>
    public TransportAnswer Handle(string operation, string? sessionTicket, string body)
    {
        try
        {
            // A null name is looked up as "", which is not in the table, so it ends as a 404
            // instead of an exception from the dictionary.
            if (!operations.TryGetValue(operation ?? "", out var op))
                throw new ServiceException(404, "APINotFound", BackendErrorCode.InvalidParams, $"There is no operation '{Clip(operation)}'.");
            if (body.Length > MaxBodyBytes)
                throw new ServiceException(413, "RequestTooLarge", BackendErrorCode.RequestTooLarge, $"The request is larger than {MaxBodyBytes} bytes.");
            var result = Store.Run(tx =>
            {
                // Stays null for the logins, whose operations must therefore not touch
                // Call.Player.
                string? player = null;
                if (op.Session)
                {
                    player = FindSession(tx, sessionTicket)
                        ?? throw new ServiceException(401, "NotAuthenticated", BackendErrorCode.NotAuthenticated, "The session ticket is missing or not valid.");
                    // The ticket has to be resolved first, as it names the player to lock. The
                    // lock must precede op.Run, so that the balances and records an operation
                    // bases its decision on are read under it.
                    if (op.Locks) tx.LockPlayer(player);
                }
                return op.Run(new Call(this, tx, player), body);
            });
            // Built after Store.Run has returned. Run hands back a plain object, so the runtime
            // type is passed to select the properties written under "data".
            return new TransportAnswer(200, JsonSerializer.Serialize(new JsonObject
            {
                ["code"] = 200,
                ["status"] = "OK",
                ["data"] = JsonSerializer.SerializeToNode(result, result.GetType()),
            }));
        }
        catch (ServiceException e)
        {
            // An expected refusal: its message goes to the client as it is, and nothing is logged.
            return Error(e.HttpCode, e.ErrorName, e.ErrorCode, e.Message);
        }
        catch (Exception e)
        {
            // The details go only to the log; the client gets a fixed text, so internal messages
            // such as database errors do not reach it.
            log?.Invoke($"Backend: {operation} failed: {e}");
            return Error(500, "InternalServerError", BackendErrorCode.InternalError, "The service could not complete the call.");
        }
    }

    /// <summary>
    /// "code" repeats the HTTP code while "errorCode" is the service's own number: an unknown
    /// account gives code 400 and errorCode 1001.
    /// </summary>
    internal static TransportAnswer Error(int http, string name, int code, string message) =>
        new(http, JsonSerializer.Serialize(new JsonObject
        {
            ["code"] = http,
            ["status"] = StatusName(http),
            ["error"] = name,
            ["errorCode"] = code,
            ["errorMessage"] = message,
        }));

    /// <summary>
    /// Text for the "status" field. A code not listed here still works but is reported as "Error".
    /// </summary>
    internal static string StatusName(int http) => http switch
    {
        200 => "OK",
        400 => "BadRequest",
        401 => "Unauthorized",
        404 => "NotFound",
        413 => "PayloadTooLarge",
        500 => "InternalServerError",
        _ => "Error",
    };

    /// <summary>
    /// Shortens text that came from the caller before it is echoed in a message: at most 40
    /// characters plus three dots, and null becomes "".
    /// </summary>
    static string Clip(string? s) => s is null ? "" : s.Length > 40 ? s[..40] + "..." : s;

    // ---- accounts and sessions -------------------------------------------------------------

    static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>
    /// Base64 with the padding removed and + and / replaced, so the token can stand in a URL or
    /// header. 32 bytes give 44 base64 characters, one of them padding, so 43 remain.
    /// </summary>
    static string RandomToken(int bytes) => Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Returns null for a missing, overlong or unknown ticket, which Handle turns into a 401. A
    /// ticket made by Login has 60 characters (16 for the id, a dash, 43 for the token), so the
    /// limit of 200 leaves room and spares hashing long input. The lookup goes by hash because that
    /// is all Login stores.
    /// </summary>
    static string? FindSession(BackendStore.Tx tx, string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200) return null;
        return tx.Scalar("SELECT player_id FROM sessions WHERE ticket_hash = @h", ("h", Hash(ticket))) as string;
    }

    void CheckTitle(string? titleId)
    {
        if (titleId != Title.TitleId) throw new ServiceException(400, "InvalidTitleId", BackendErrorCode.InvalidTitleId, "The title id is not this game's.");
    }

    /// <summary>
    /// Returns the value unchanged or throws a 400 that names the field through what. Text of
    /// nothing but white space counts as missing, yet spaces around other text are kept, so a
    /// caller that wants them gone must trim.
    /// </summary>
    static string RequireText(string? value, string what, int max)
    {
        if (string.IsNullOrWhiteSpace(value)) throw ServiceException.BadRequest($"{what} is missing.");
        if (value.Length > max) throw ServiceException.BadRequest($"{what} is longer than {max} characters.");
        if (value.Any(char.IsControl)) throw ServiceException.BadRequest($"{what} holds control characters.");
        return value;
    }

    /// <summary>
    /// Shared end of the three logins. An identity is the pair of kind and subject, so the same
    /// subject under two kinds can belong to two players. A login always adds a new session row and
    /// leaves the earlier ones in place, so several devices can stay signed in.
    /// </summary>
    LoginResult Login(Call c, string kind, string subject, bool create)
    {
        var tx = c.Tx;
        var player = tx.Scalar("SELECT player_id FROM identities WHERE kind = @k AND subject = @s", ("k", kind), ("s", subject)) as string;
        bool created = false;
        if (player is null)
        {
            // Refuses before anything is written.
            if (!create) throw new ServiceException(400, "AccountNotFound", BackendErrorCode.AccountNotFound, "No account is linked to this identity.");
            // The account comes first because the identity row needs its id.
            player = CreateAccount(tx);
            tx.Exec("INSERT INTO identities (kind, subject, player_id) VALUES (@k, @s, @p)", ("k", kind), ("s", subject), ("p", player));
            created = true;
        }
        // The id in front is no proof by itself: FindSession hashes the whole ticket. The plain
        // ticket goes out in the answer, and the database keeps its hash.
        string ticket = player + "-" + RandomToken(32);
        tx.Exec("INSERT INTO sessions (ticket_hash, player_id, created_day) VALUES (@h, @p, @d)", ("h", Hash(ticket)), ("p", player), ("d", Today));
        return new LoginResult { PlayFabId = player, SessionTicket = ticket, NewlyCreated = created };
    }

    object LoginWithCustomID(Call c, LoginWithCustomIDRequest r)
    {
        CheckTitle(r.TitleId);
        // the custom id is a credential: only its hash is kept
        return Login(c, "custom", Hash(RequireText(r.CustomId, "CustomId", MaxIdChars)), r.CreateAccount);
    }

    object LoginWithGoogle(Call c, LoginWithGoogleAccountRequest r)
    {
        CheckTitle(r.TitleId);
        return Login(c, "google", GoogleSubject(r.ServerAuthCode), r.CreateAccount);
    }

    object LoginWithGameCenter(Call c, LoginWithGameCenterRequest r)
    {
        CheckTitle(r.TitleId);
        return Login(c, "gamecenter", RequireText(r.PlayerId, "PlayerId", MaxIdChars), r.CreateAccount);
    }

    /// <summary>
    /// Used by both login and linking, so that an account linked by one is found under the same
    /// subject by the other. An unreadable code gives a 400 with number 1120.
    /// </summary>
    static string GoogleSubject(string? code)
    {
        if (!LocalGoogleAuthCode.TryRead(code, out var account))
            throw new ServiceException(400, "InvalidGoogleToken", BackendErrorCode.InvalidPartnerResponse, "The Google authorisation code is not valid.");
        return account;
    }

    /// <summary>
    /// Ties a Google account to the signed-in player, keeping two rules: a Google account belongs
    /// to one player, and a player has at most one Google account.
    /// </summary>
    object LinkGoogle(Call c, LinkGoogleAccountRequest r)
    {
        var subject = GoogleSubject(r.ServerAuthCode);
        var owner = c.Tx.Scalar("SELECT player_id FROM identities WHERE kind = 'google' AND subject = @s", ("s", subject)) as string;
        // Linking the same account again succeeds without writing, so a client may repeat the
        // call. This test must come before the next one, which would otherwise report the player's
        // own account as claimed.
        if (owner == c.Player) return new EmptyResult();
        if (owner != null)
            throw new ServiceException(400, "LinkedAccountAlreadyClaimed", BackendErrorCode.LinkedAccountAlreadyClaimed, "This Google account is already linked to another player.");
        // The subject is free at this point, so any Google identity found for this player is a
        // different one.
        var own = c.Tx.Scalar("SELECT subject FROM identities WHERE kind = 'google' AND player_id = @p", ("p", c.Player));
        if (own != null) throw new ServiceException(400, "AccountAlreadyLinked", 1012, "This player is already linked to another Google account.");
        c.Tx.Exec("INSERT INTO identities (kind, subject, player_id) VALUES ('google', @s, @p)", ("s", subject), ("p", c.Player));
        return new EmptyResult();
    }

    /// <summary>
    /// Writes all that a new player starts with and returns the id, 8 random bytes as 16 hex
    /// digits. The players row goes in first, since GrantItem reads and advances next_item on it.
    /// </summary>
    string CreateAccount(BackendStore.Tx tx)
    {
        string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        tx.Exec("""
            INSERT INTO players (id, created_day, display_name, avatar_url, exp, checkin_day, streak, bonus_day, lobby_ad_day, lobby_ad_count, next_item)
            VALUES (@id, @d, '', '', 0, 0, 0, 0, 0, 0, 0)
            """, ("id", id), ("d", Today));
        // The progress arrays are sized from the title's content: with 3 stages, StageData starts
        // as {"stageData":[0,0,0]}.
        int n = Title.Stages.Count;
        var records = new Dictionary<string, JsonNode>
        {
            ["UserData"] = Records.DefaultUserData(Title.StartingWeapon),
            ["StageData"] = new JsonObject { ["stageData"] = new JsonArray(Enumerable.Repeat(0, n).Select(v => (JsonNode?)v).ToArray()) },
            ["MissionData"] = new JsonObject { ["missionData"] = Records.Flags(n) },
            ["MainMissionData"] = new JsonObject { ["mainMissionData"] = new JsonArray(Enumerable.Repeat(0, Title.MainMissions.Count).Select(v => (JsonNode?)v).ToArray()) },
            ["GoodsData"] = new JsonObject { ["removeAD"] = 0, ["goodsPackage001"] = 0, ["goodsPackage002"] = 0, ["goodsPackage003"] = 0 },
            ["StageMissionRewardData"] = new JsonObject { ["stageMissionRewardData"] = Records.Flags(Title.ChapterCount) },
        };
        foreach (var (key, value) in records) PutRecord(tx, id, key, value);
        // A currency without a configured starting balance gets a row with 0.
        foreach (var code in new[] { "GD", "GE" })
            tx.Exec("INSERT INTO currencies (player_id, code, amount) VALUES (@p, @c, @a)",
                ("p", id), ("c", code), ("a", (long)Title.StartingBalances.GetValueOrDefault(code)));
        // The title's starting weapon has to exist in the "Weapon" catalog; without it no account
        // can be created.
        GrantItem(tx, id, "Weapon", Title.FindItem("Weapon", Title.StartingWeapon)!);
        return id;
    }

    // ---- records -----------------------------------------------------------------------------

    internal static JsonObject GetRecord(BackendStore.Tx tx, string player, string key)
    {
        var text = tx.Scalar("SELECT value FROM user_data WHERE player_id = @p AND data_key = @k", ("p", player), ("k", key)) as string;
        return text is null ? new JsonObject() : JsonNode.Parse(text) as JsonObject ?? new JsonObject();
    }

    /// <summary>
    /// Replaces the stored text as a whole. Nothing is merged here, so a caller that wants to keep
    /// old fields must merge them first, as UpdateUserData does.
    /// </summary>
    internal static void PutRecord(BackendStore.Tx tx, string player, string key, JsonNode value)
    {
        tx.Exec("""
            INSERT INTO user_data (player_id, data_key, value) VALUES (@p, @k, @v)
            ON CONFLICT (player_id, data_key) DO UPDATE SET value = excluded.value
            """, ("p", player), ("k", key), ("v", value.ToJsonString()));
    }

    object GetUserData(Call c, GetUserDataRequest r)
    {
        var result = new GetUserDataResult();
        foreach (var row in c.Tx.Rows("SELECT data_key, value FROM user_data WHERE player_id = @p", ("p", c.Player)))
        {
            var key = (string)row[0];
            // The key filter applies only when the list has entries; null and an empty list both
            // let every record through.
            if (r.Keys is { Count: > 0 } keys && !keys.Contains(key)) continue;
            result.Data[key] = new UserDataRecord { Value = (string)row[1] };
        }
        return result;
    }

    /// <summary>
    /// Stores the client's records, but only after each has passed the key, size and format checks
    /// and been through Records.MergeClientWrite, whose result is stored in place of the client's
    /// text. One bad record refuses the whole update.
    /// </summary>
    object UpdateUserData(Call c, UpdateUserDataRequest r)
    {
        if (r.KeysToRemove is { Count: > 0 }) throw ServiceException.BadRequest("Records cannot be removed.");
        if (r.Data is not { Count: > 0 } data) throw ServiceException.BadRequest("Data is missing.");
        if (data.Count > UserDataKeys.Length) throw ServiceException.BadRequest("Too many records.");
        // every record is checked before any is written
        var writes = new List<(string Key, JsonNode Value)>();
        foreach (var (key, text) in data)
        {
            if (Array.IndexOf(UserDataKeys, key) < 0) throw ServiceException.BadRequest($"'{Clip(key)}' is not a user-data key.");
            if (text is null || text.Length > MaxRecordChars) throw ServiceException.BadRequest($"'{key}' is missing or longer than {MaxRecordChars} characters.");
            JsonObject incoming;
            // The text null parses to a null node and arrays are no JsonObject, so both are
            // refused here. The ServiceException thrown inside the try passes the catch, which
            // takes only JsonException.
            try { incoming = JsonNode.Parse(text) as JsonObject ?? throw ServiceException.BadRequest($"'{key}' is not a JSON object."); }
            catch (JsonException) { throw ServiceException.BadRequest($"'{key}' is not JSON."); }
            var merged = Records.MergeClientWrite(c, key, incoming);
            // A null merge result means there is nothing to store for this key; the call still
            // succeeds.
            if (merged != null) writes.Add((key, merged));
        }
        foreach (var (key, value) in writes) PutRecord(c.Tx, c.Player, key, value);
        return new EmptyResult();
    }

    // ---- profile, statistics, title data, catalogs -------------------------------------------

    object GetProfile(Call c)
    {
        var row = c.Tx.Rows("SELECT display_name, avatar_url FROM players WHERE id = @p", ("p", c.Player))[0];
        return new GetPlayerProfileResult { PlayerProfile = Profile(c.Player, (string)row[0], (string)row[1]) };
    }

    /// <summary>
    /// The database keeps an unset name or avatar as an empty string; the client gets null for it.
    /// </summary>
    static PlayerProfileModel Profile(string id, string name, string avatar) => new()
    {
        PlayerId = id,
        DisplayName = name.Length == 0 ? null : name,
        AvatarUrl = avatar.Length == 0 ? null : avatar,
    };

    object GetStatistics(Call c)
    {
        long exp = Convert.ToInt64(c.Tx.Scalar("SELECT exp FROM players WHERE id = @p", ("p", c.Player)));
        // Exp is kept as a long but sent as an int, so a larger value is shown as 2,147,483,647
        // instead of wrapping to a negative one.
        return new GetPlayerStatisticsResult { Statistics = [new StatisticValue { StatisticName = "Exp", Value = (int)Math.Min(exp, int.MaxValue) }] };
    }

    object GetTitleData(GetTitleDataRequest r)
    {
        var result = new GetTitleDataResult();
        // The table is sent when asked for by name or when no keys are given. Other keys are
        // ignored without an error and give an empty Data.
        if (r.Keys is not { Count: > 0 } keys || keys.Contains("MainMissionTable")) result.Data["MainMissionTable"] = Title.MainMissionTableJson;
        return result;
    }

    object GetCatalog(GetCatalogItemsRequest r)
    {
        // Null is tested first because a dictionary lookup with a null key would throw and end as
        // a 500.
        if (r.CatalogVersion is null || !Title.Catalogs.TryGetValue(r.CatalogVersion, out var items))
            throw new ServiceException(400, "InvalidCatalog", BackendErrorCode.InvalidParams, $"There is no catalog '{Clip(r.CatalogVersion)}'.");
        var result = new GetCatalogItemsResult();
        foreach (var i in items)
        {
            var prices = new OrderedDictionary<string, uint>();
            foreach (var (code, price) in i.Prices) prices.Add(code, price);
            result.Catalog.Add(new CatalogItem
            {
                ItemId = i.ItemId, ItemClass = i.ItemClass, CatalogVersion = r.CatalogVersion, DisplayName = i.DisplayName,
                CustomData = i.CustomData, VirtualCurrencyPrices = prices,
            });
        }
        return result;
    }

    object UpdateDisplayName(Call c, UpdateUserTitleDisplayNameRequest r)
    {
        var name = RequireText(r.DisplayName, "DisplayName", MaxNameChars).Trim();
        c.Tx.Exec("UPDATE players SET display_name = @n WHERE id = @p", ("n", name), ("p", c.Player));
        return new UpdateUserTitleDisplayNameResult { DisplayName = name };
    }

    object UpdateAvatarUrl(Call c, UpdateAvatarUrlRequest r)
    {
        var url = RequireText(r.ImageUrl, "ImageUrl", MaxAvatarUrlChars);
        // Relative addresses and other schemes, plain http included, are refused. The parsed form
        // is stored, so escaping may make it differ from the text sent.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            throw ServiceException.BadRequest("The avatar address must be an https address.");
        c.Tx.Exec("UPDATE players SET avatar_url = @u WHERE id = @p", ("u", uri.AbsoluteUri), ("p", c.Player));
        return new EmptyResult();
    }

    // ---- inventory, currencies and purchases -------------------------------------------------

    internal static long Balance(BackendStore.Tx tx, string player, string code) =>
        Convert.ToInt64(tx.Scalar("SELECT amount FROM currencies WHERE player_id = @p AND code = @c", ("p", player), ("c", code)) ?? 0L);

    /// <summary>Adds (or with a negative amount takes) currency; never below zero.</summary>
    internal static void AddCurrency(BackendStore.Tx tx, string player, string code, long amount)
    {
        // Reads the balance and then writes an absolute sum, so the caller must hold the player's
        // lock, or be creating that player, to avoid losing a change made in between. With 100 in
        // hand, -30 stores 70 and -130 is refused before any write. A gain past int.MaxValue is
        // cut to that value, because GetInventory sends balances as int.
        long now = Balance(tx, player, code);
        if (now + amount < 0) throw new ServiceException(400, "InsufficientFunds", BackendErrorCode.InsufficientFunds, $"Not enough {code}.");
        tx.Exec("""
            INSERT INTO currencies (player_id, code, amount) VALUES (@p, @c, @a)
            ON CONFLICT (player_id, code) DO UPDATE SET amount = excluded.amount
            """, ("p", player), ("c", code), ("a", Math.Min(now + amount, int.MaxValue)));
    }

    /// <summary>
    /// Adds one item to the player and returns it as the client will see it. The caller has already
    /// checked price and ownership.
    /// </summary>
    static ItemInstance GrantItem(BackendStore.Tx tx, string player, string catalog, CatalogEntry item)
    {
        // next_item is a counter per player: its value becomes the item's seq and the counter
        // moves on by one. Items sorts by seq, so the inventory keeps the order in which items
        // were granted.
        long seq = Convert.ToInt64(tx.Scalar("SELECT next_item FROM players WHERE id = @p", ("p", player)));
        tx.Exec("UPDATE players SET next_item = @n WHERE id = @p", ("n", seq + 1), ("p", player));
        var custom = item.CustomDataMap();
        // A new item starts at level 1, whatever the catalog's custom data says. It is text
        // because the custom data maps strings to strings.
        custom["Level"] = "1";
        var instance = new ItemInstance
        {
            ItemId = item.ItemId, CatalogVersion = catalog, CustomData = custom,
            ItemInstanceId = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)),
        };
        tx.Exec("INSERT INTO items (instance_id, player_id, seq, catalog, item_id, custom_data) VALUES (@i, @p, @s, @c, @t, @d)",
            ("i", instance.ItemInstanceId), ("p", player), ("s", seq), ("c", catalog), ("t", item.ItemId), ("d", JsonSerializer.Serialize(custom)));
        return instance;
    }

    internal static List<ItemInstance> Items(BackendStore.Tx tx, string player) =>
        tx.Rows("SELECT instance_id, catalog, item_id, custom_data FROM items WHERE player_id = @p ORDER BY seq", ("p", player))
            .Select(r => new ItemInstance
            {
                ItemInstanceId = (string)r[0], CatalogVersion = (string)r[1], ItemId = (string)r[2],
                CustomData = JsonSerializer.Deserialize<Dictionary<string, string>>((string)r[3]),
            }).ToList();

    object GetInventory(Call c)
    {
        var result = new GetUserInventoryResult { Inventory = Items(c.Tx, c.Player) };
        // Both currencies are listed even without a row, since Balance then gives 0. The cast
        // relies on the cap in AddCurrency.
        foreach (var code in new[] { "GD", "GE" }) result.VirtualCurrency[code] = (int)Balance(c.Tx, c.Player, code);
        return result;
    }

    /// <summary>
    /// Checks the item, currency, price and ownership in turn, then charges and grants. All checks
    /// come before the first write.
    /// </summary>
    object Purchase(Call c, PurchaseItemRequest r)
    {
        var item = r.CatalogVersion is null || r.ItemId is null ? null : Title.FindItem(r.CatalogVersion, r.ItemId);
        if (item is null) throw new ServiceException(400, "ItemNotFound", BackendErrorCode.ItemNotFound, "The item is not in the catalog.");
        // FirstOrDefault gives an empty pair when no price matches, so a null Key below means the
        // item is not sold for that currency.
        var price = item.Prices.FirstOrDefault(p => p.Key == r.VirtualCurrency);
        if (price.Key is null || r.VirtualCurrency is not ("GD" or "GE"))
            throw new ServiceException(400, "WrongVirtualCurrency", BackendErrorCode.WrongPrice, "The item is not sold for that currency.");
        // The client's price only confirms what the player saw; the charge below uses the
        // catalog's value.
        if (r.Price != price.Value) throw new ServiceException(400, "WrongPrice", BackendErrorCode.WrongPrice, "The price is not the catalog's.");
        // Only weapons are limited to one of a kind; items of other catalogs can be bought
        // repeatedly.
        if (r.CatalogVersion == "Weapon" && Items(c.Tx, c.Player).Any(i => i.ItemId == item.ItemId))
            throw new ServiceException(400, "ItemAlreadyOwned", BackendErrorCode.InvalidParams, "The weapon is already owned.");
        // Charging comes first, so a player with too little money is refused before an item is
        // created.
        AddCurrency(c.Tx, c.Player, price.Key, -price.Value);
        return new PurchaseItemResult { Items = [GrantItem(c.Tx, c.Player, r.CatalogVersion!, item)] };
    }

    // ---- leaderboard -------------------------------------------------------------------------

    /// <summary>
    /// Up to <c>MaxResultsCount</c> players around the caller, ranked by "Exp" (highest first; among
    /// equals the higher id first). The rows come from the index on both sides of the caller.
    /// </summary>
    object GetLeaderboard(Call c, GetLeaderboardAroundPlayerRequest r)
    {
        if (r.StatisticName != "Exp") throw ServiceException.BadRequest("The only statistic is \"Exp\".");
        int max = r.MaxResultsCount ?? 10;
        if (max is < 1 or > 100) throw ServiceException.BadRequest("MaxResultsCount must be 1 to 100.");
        var tx = c.Tx;
        long exp = Convert.ToInt64(tx.Scalar("SELECT exp FROM players WHERE id = @p", ("p", c.Player)));
        (string, object?)[] me = [("e", exp), ("p", c.Player)];
        // Comparing the pair gives a strict order even among equal exp, so the number of players
        // ahead is exactly the caller's zero-based position.
        long ahead = Convert.ToInt64(tx.Scalar("SELECT COUNT(*) FROM players WHERE (exp, id) > (@e, @p)", me));
        const string columns = "SELECT id, display_name, avatar_url, exp FROM players ";
        // Sorted upwards so that the limit keeps the players closest ahead of the caller, not the
        // top of the table.
        List<object[]> Above(int n) => tx.Rows(columns + "WHERE (exp, id) > (@e, @p) ORDER BY exp, id LIMIT @n", [.. me, ("n", (long)n)]);
        // Half the list goes to players ahead. For 10 that is 5, leaving the caller and 4 behind;
        // for 1 it is 0, leaving the caller alone.
        var above = Above(max / 2);
        // The <= includes the caller, who comes first in this part. It asks for max less the rows
        // found above, so a caller near the top gets more players from behind.
        var below = tx.Rows(columns + "WHERE (exp, id) <= (@e, @p) ORDER BY exp DESC, id DESC LIMIT @n", [.. me, ("n", (long)(max - above.Count))]);
        // near the bottom: more of the players ahead fill the list
        if (above.Count + below.Count < max && above.Count == max / 2) above = Above(max - below.Count);
        // The rows ahead came nearest first; reversed, they run from highest to lowest and join up
        // with the rows below.
        above.Reverse();
        // Without constraints names are shown, while avatars must be asked for explicitly.
        bool show = r.ProfileConstraints is null || r.ProfileConstraints.ShowDisplayName;
        bool avatar = r.ProfileConstraints is { ShowAvatarUrl: true };
        var result = new GetLeaderboardAroundPlayerResult();
        // Uses the final number of rows above, so it must follow the refill. With 7 players ahead
        // and 5 of them listed, the list starts at position 2 and the caller lands on 7.
        long position = ahead - above.Count;
        foreach (var row in above.Concat(below))
        {
            var id = (string)row[0];
            var name = show && ((string)row[1]).Length > 0 ? (string)row[1] : null;
            result.Leaderboard.Add(new PlayerLeaderboardEntry
            {
                Position = (int)position++,
                PlayFabId = id,
                DisplayName = name,
                StatValue = (int)Math.Min(Convert.ToInt64(row[3]), int.MaxValue),
                Profile = new PlayerProfileModel { PlayerId = id, DisplayName = name, AvatarUrl = avatar && ((string)row[2]).Length > 0 ? (string)row[2] : null },
            });
        }
        return result;
    }
}
