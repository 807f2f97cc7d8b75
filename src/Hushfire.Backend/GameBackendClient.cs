/*
 * Turns each game call into a JSON request, sends it over a transport and turns the answer into a
 * typed result or a BackendError. GameBackendClient.Send does this for all operations: it checks
 * the session, serialises, calls the transport, and has Read decode the envelope before the
 * handler is posted. EmbeddedTransport calls BackendService directly and HttpTransport posts to a
 * server, but both give a status code and a body, so Read treats them alike. The session ticket is
 * the shared state: a successful login stores it, later calls send it and ForgetAllCredentials
 * clears it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Hushfire.Backend;

/// <summary>Carries one call to the service and brings its answer back (on any thread).</summary>
public interface IBackendTransport
{
    string Endpoint { get; }
    /// <summary>
    /// An error status from the service is returned as an answer. A call that could not be
    /// completed may throw or give a failed task; the client reports both as ConnectionError.
    /// </summary>
    Task<TransportAnswer> Send(string operation, string? sessionTicket, string body);
}

/// <summary>
/// The client over a transport: it holds the session, sends each call and hands the answer to the
/// handler through <c>post</c>, which runs it on the main thread in a later frame.
/// </summary>
public sealed class GameBackendClient : IGameBackendClient
{
    readonly IBackendTransport transport;
    /// <summary>
    /// Handlers are run only through this, even when the outcome is known at once, so a caller
    /// never sees its handler run before its own call returns, provided post defers the action.
    /// </summary>
    readonly Action<Action> post;
    /// <summary>
    /// Null means logged out. Logged sets it within a posted action, on the same thread as the
    /// handlers.
    /// </summary>
    string? sessionTicket;

    public string TitleId { get; }
    /// <summary>The logged-in player's id; empty when logged out.</summary>
    public string PlayFabId { get; private set; } = "";

    /// <summary>
    /// Null request members are left out of the body, and answers match property names whatever
    /// their case.
    /// </summary>
    static readonly JsonSerializerOptions json = new()
    {
        PropertyNameCaseInsensitive = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public GameBackendClient(IBackendTransport transport, Action<Action> post, string titleId)
    {
        this.transport = transport;
        this.post = post;
        TitleId = titleId;
    }

    /// <summary>
    /// Tells only that a ticket is held; nothing is asked of the service.
    /// </summary>
    public bool IsClientLoggedIn() => sessionTicket != null;

    /// <summary>
    /// Purely local: the service is not told.
    /// </summary>
    public void ForgetAllCredentials()
    {
        sessionTicket = null;
        PlayFabId = "";
    }

    /// <summary>
    /// Common path of all operations. With session set, the call needs a ticket and carries it; the
    /// logins pass false. onSuccess is the client's own step, run ahead of the caller's handler.
    /// </summary>
    void Send<TReq, TRes>(string operation, TReq request, bool session, Action<TRes> success, Action<BackendError> failure, Action<TRes>? onSuccess = null)
    {
        string api = "/Client/" + operation;
        // Answered here without troubling the transport, in the same form as a refusal from the
        // service.
        if (session && sessionTicket is null)
        {
            var e = new BackendError { ApiEndpoint = api, HttpCode = 401, HttpStatus = "Unauthorized", Error = BackendErrorCode.NotAuthenticated, ErrorName = "NotAuthenticated", ErrorMessage = "Not logged in." };
            post(() => failure(e));
            return;
        }
        // Serialised before the call returns, so changing the request object afterwards does not
        // alter what is sent.
        string body = JsonSerializer.Serialize(request, json);
        Task<TransportAnswer> task;
        // An exception thrown straight from the transport becomes a failed task, so it reaches the
        // failure handler like any other broken call.
        try { task = transport.Send(operation, session ? sessionTicket : null, body); }
        catch (Exception ex) { task = Task.FromException<TransportAnswer>(ex); }
        // Decoding happens on whichever thread completed the task; only the handlers are moved
        // through post.
        void Deliver(Task<TransportAnswer> t)
        {
            var (result, error) = Read<TRes>(api, t);
            post(() =>
            {
                if (result is not null)
                {
                    // Must come first: after a login, the success handler already finds the
                    // session and player id set and can make further calls.
                    onSuccess?.Invoke(result);
                    success(result);
                }
                else failure(error!);
            });
        }
        // A finished task, as from the embedded service without latency, is delivered at once and
        // so posted before Send returns. Otherwise the default scheduler runs the continuation on
        // the thread pool, not on a scheduler of the caller's.
        if (task.IsCompleted) Deliver(task);
        else task.ContinueWith(Deliver, TaskScheduler.Default);
    }

    /// <summary>
    /// Gives either a result or an error, never both and never neither; Deliver relies on this when
    /// it picks the handler. Unreadable answers become errors here and do not throw.
    /// </summary>
    static (T? Result, BackendError? Error) Read<T>(string api, Task<TransportAnswer> t)
    {
        if (!t.IsCompletedSuccessfully)
        {
            // A cancelled task has no exception, hence the fallback text. An HttpClient timeout
            // ends up here as well, since it surfaces as a cancellation.
            string why = t.Exception?.GetBaseException().Message ?? "the call was cancelled";
            return (default, new BackendError { ApiEndpoint = api, HttpCode = 0, HttpStatus = "ConnectionError", Error = BackendErrorCode.ConnectionError, ErrorName = "ConnectionError", ErrorMessage = "The backend could not be reached: " + why });
        }
        var answer = t.Result;
        try
        {
            var envelope = JsonNode.Parse(answer.Body) as JsonObject ?? throw new JsonException("not an object");
            // Only 200 counts as success; any other code, even another 2xx, is read as an error
            // envelope.
            if (answer.HttpCode == 200)
            {
                var data = envelope["data"] ?? throw new JsonException("no data");
                var result = data.Deserialize<T>(json) ?? throw new JsonException("empty data");
                return (result, null);
            }
            // Each missing member has its own fallback, so a partly filled error envelope still
            // yields a usable error.
            return (default, new BackendError
            {
                ApiEndpoint = api,
                HttpCode = answer.HttpCode,
                HttpStatus = envelope["status"]?.GetValue<string>() ?? BackendService.StatusName(answer.HttpCode),
                Error = envelope["errorCode"]?.GetValue<int>() ?? BackendErrorCode.Unknown,
                ErrorName = envelope["error"]?.GetValue<string>() ?? "Unknown",
                ErrorMessage = envelope["errorMessage"]?.GetValue<string>() ?? "",
            });
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Covers bodies that are not JSON and members of the wrong type. An HTML page with
            // code 502, for example, gives HttpCode 502 with ErrorName "BadAnswer".
            return (default, new BackendError { ApiEndpoint = api, HttpCode = answer.HttpCode, HttpStatus = BackendService.StatusName(answer.HttpCode), Error = BackendErrorCode.Unknown, ErrorName = "BadAnswer", ErrorMessage = "The backend's answer is not readable: " + e.Message });
        }
    }

    void Logged(LoginResult r)
    {
        sessionTicket = r.SessionTicket;
        PlayFabId = r.PlayFabId;
    }

    /// <summary>
    /// The three logins go without a ticket and pass Logged to store the new one.
    /// </summary>
    public void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult> success, Action<BackendError> failure) => Send("LoginWithCustomID", request, false, success, failure, Logged);
    public void LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, Action<LoginResult> success, Action<BackendError> failure) => Send("LoginWithGoogleAccount", request, false, success, failure, Logged);
    public void LoginWithGameCenter(LoginWithGameCenterRequest request, Action<LoginResult> success, Action<BackendError> failure) => Send("LoginWithGameCenter", request, false, success, failure, Logged);
    /// <summary>
    /// From here on each operation needs the session, and its answer changes nothing in the client.
    /// </summary>
    public void LinkGoogleAccount(LinkGoogleAccountRequest request, Action<EmptyResult> success, Action<BackendError> failure) => Send("LinkGoogleAccount", request, true, success, failure);
    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> success, Action<BackendError> failure) => Send("GetUserData", request, true, success, failure);
    public void UpdateUserData(UpdateUserDataRequest request, Action<EmptyResult> success, Action<BackendError> failure) => Send("UpdateUserData", request, true, success, failure);
    public void GetPlayerProfile(GetPlayerProfileRequest request, Action<GetPlayerProfileResult> success, Action<BackendError> failure) => Send("GetPlayerProfile", request, true, success, failure);
    public void GetPlayerStatistics(GetPlayerStatisticsRequest request, Action<GetPlayerStatisticsResult> success, Action<BackendError> failure) => Send("GetPlayerStatistics", request, true, success, failure);
    public void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult> success, Action<BackendError> failure) => Send("GetTitleData", request, true, success, failure);
    public void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> success, Action<BackendError> failure) => Send("GetCatalogItems", request, true, success, failure);
    public void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult> success, Action<BackendError> failure) => Send("GetUserInventory", request, true, success, failure);
    public void PurchaseItem(PurchaseItemRequest request, Action<PurchaseItemResult> success, Action<BackendError> failure) => Send("PurchaseItem", request, true, success, failure);
    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> success, Action<BackendError> failure) => Send("UpdateUserTitleDisplayName", request, true, success, failure);
    public void UpdateAvatarUrl(UpdateAvatarUrlRequest request, Action<EmptyResult> success, Action<BackendError> failure) => Send("UpdateAvatarUrl", request, true, success, failure);
    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> success, Action<BackendError> failure) => Send("ExecuteCloudScript", request, true, success, failure);
    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult> success, Action<BackendError> failure) => Send("GetLeaderboardAroundPlayer", request, true, success, failure);
}

/// <summary>The service in this process: the call runs at once, its answer reaches the game a frame later.</summary>
public sealed class EmbeddedTransport(BackendService service) : IBackendTransport
{
    public string Endpoint => "embedded";

    /// <summary>For tests: the next call of this operation fails as if the connection broke.</summary>
    public string? FailNext { get; set; }

    /// <summary>For tests: how long each answer takes, as over a network (it then comes from another thread).</summary>
    public TimeSpan Latency { get; set; }

    /// <summary>
    /// Without latency the service runs on the caller's thread and the returned task is already
    /// complete. With latency the service itself runs only after the delay, on a pool thread.
    /// </summary>
    public Task<TransportAnswer> Send(string operation, string? sessionTicket, string body)
    {
        if (FailNext == operation)
        {
            // Cleared first, so just one call fails; the service never sees that call.
            FailNext = null;
            return Task.FromException<TransportAnswer>(new IOException("connection dropped (test)"));
        }
        if (Latency > TimeSpan.Zero)
            return Task.Delay(Latency).ContinueWith(_ => service.Handle(operation, sessionTicket, body), TaskScheduler.Default);
        return Task.FromResult(service.Handle(operation, sessionTicket, body));
    }
}

/// <summary>The service behind Hushfire.Server: one POST per call to {base}/Client/{operation}.</summary>
public sealed class HttpTransport : IBackendTransport, IDisposable
{
    public const string SessionHeader = "X-Authorization";
    readonly HttpClient http;
    readonly Uri baseUri;

    public string Endpoint => baseUri.ToString();

    public HttpTransport(Uri baseUri, TimeSpan? timeout = null)
    {
        if (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps) throw new ArgumentException("the backend address must be http or https", nameof(baseUri));
        // Relative addresses replace everything after the last slash: from "/api", "Client/X"
        // would resolve to "/Client/X", while from "/api/" it becomes "/api/Client/X".
        this.baseUri = baseUri.AbsoluteUri.EndsWith('/') ? baseUri : new Uri(baseUri.AbsoluteUri + "/");
        // One HttpClient serves all calls so that connections are reused; Dispose releases it.
        http = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(20) };
    }

    public async Task<TransportAnswer> Send(string operation, string? sessionTicket, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(baseUri, "Client/" + operation))
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        if (sessionTicket != null) request.Headers.TryAddWithoutValidation(SessionHeader, sessionTicket);
        // SendAsync does not throw on an error status, so the service's error body is still read.
        // ConfigureAwait(false) lets the rest run off the calling thread, which need not be free
        // for the answer to arrive.
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        return new TransportAnswer((int)response.StatusCode, text);
    }

    public void Dispose() => http.Dispose();
}
