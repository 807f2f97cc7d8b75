using System.Collections;
using System.Text;
using System.Text.Json;
using Hushfire.Engine;
using Hushfire.Platform;

/// <summary>The service-state record: "maintenance" closes the service; the notice is for the player.</summary>
public class ServiceStateData
{
    public string? state;
    public int version;
    public string? notice;

    public const string Maintenance = "maintenance";

    /// <summary>Reads the record from a JSON object; null when the text is not one.</summary>
    public static ServiceStateData? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var data = new ServiceStateData();
            if (root.TryGetProperty("state", out var s) && s.ValueKind == JsonValueKind.String) data.state = s.GetString();
            if (root.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) data.version = n;
            if (root.TryGetProperty("notice", out var t) && t.ValueKind == JsonValueKind.String) data.notice = t.GetString();
            return data;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// Fetches the service-state record and tells the subscriber whether the service is open. Only a
/// readable record with a success status can say "open"; no answer, an error status or an
/// unreadable body all report closed, with the reason as the notice.
/// </summary>
public class ServiceStateWorkflow : Workflow
{
    public const string DefaultAddress = "https://service.hushfire.example/servicestate.json";

    /// <summary>The service-state address (an https address or a local file).</summary>
    public static string Address = DefaultAddress;

    static ServiceStateWorkflow() => Runtime.Resetting += () => Address = DefaultAddress;

    public delegate void OnServiceStateFinishedEvent(bool state, string notice);

    public event OnServiceStateFinishedEvent? OnServiceStateFinished;

    readonly string servicestateurl;
    bool finished;

    public ServiceStateWorkflow() => servicestateurl = Address;

    public override void Work() => coroutineHandler = CoroutineHandler.StartCoroutineEvent(Run());

    IEnumerator Run()
    {
        Task<FetchAnswer> fetch;
        try { fetch = Sdks.Fetch.GetAsync(servicestateurl); }
        catch (Exception e) { fetch = Task.FromResult(FetchAnswer.Failed(e.Message)); }
        if (!fetch.IsCompleted) yield return new WaitUntil(() => fetch.IsCompleted);
        var answer = fetch.IsCompletedSuccessfully ? fetch.Result : FetchAnswer.Failed(fetch.Exception?.GetBaseException().Message ?? "the request failed");
        if (answer.TransportError != null) OnDownloadError(answer);
        else OnDownloadSuccess(answer);
    }

    public void OnDownloadError(FetchAnswer request)
    {
        string error = request.TransportError ?? "the request failed";
        Log.Warning("Service state: " + error);
        Finish(false, error);
    }

    public void OnDownloadSuccess(FetchAnswer request)
    {
        var text = Encoding.UTF8.GetString(request.Body);
        Log.Info($"Service state answer ({request.StatusCode}): {Shorten(text)}");
        if (!request.IsSuccessStatus)
        {
            Finish(false, $"The service state could not be fetched (HTTP {request.StatusCode}).");
            return;
        }
        var data = ServiceStateData.Parse(text);
        if (data is null)
        {
            Log.Warning("Service state: the answer is not a service-state record.");
            Finish(false, "The service state could not be read.");
            return;
        }
        Finish(data.state != ServiceStateData.Maintenance, data.notice ?? "");
    }

    void Finish(bool state, string notice)
    {
        if (finished) return;
        finished = true;
        try { OnServiceStateFinished?.Invoke(state, notice); }
        catch (Exception e) { Log.Exception(e, "Service state subscriber failed"); }
        finally
        {
            if (WorkflowManager.Instance is { } queue && queue.Current == this) queue.Exit();
        }
    }

    static string Shorten(string text)
    {
        var shown = text.Length > 200 ? text[..200] + "..." : text;
        return string.Concat(shown.Select(c => char.IsControl(c) ? ' ' : c));
    }
}
