using System.Net;
using Hushfire.Engine;

namespace Hushfire.Platform;

/// <summary>
/// One answer of the service-state fetch: a transport error (no answer at all), or a status code
/// and the body's bytes.
/// </summary>
public sealed record FetchAnswer(string? TransportError, int StatusCode, byte[] Body)
{
    public bool IsSuccessStatus => TransportError is null && StatusCode is >= 200 and < 300;

    public static FetchAnswer Failed(string error) => new(error, 0, Array.Empty<byte>());
}

/// <summary>Fetches a small document by address.</summary>
public interface IFetch
{
    Task<FetchAnswer> GetAsync(string address);
}

/// <summary>
/// Fetches over https, or reads a local file (a file: address or an absolute path). Plain http and
/// other schemes are refused; the body is capped, and a request that takes too long is a transport error.
/// </summary>
public sealed class HttpFetch : IFetch
{
    public const int MaxBodyBytes = 64 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly HttpMessageHandler? handler;

    public HttpFetch(HttpMessageHandler? handler = null) => this.handler = handler;

    public async Task<FetchAnswer> GetAsync(string address)
    {
        if (string.IsNullOrWhiteSpace(address)) return FetchAnswer.Failed("no service-state address is set");
        if (Path.IsPathFullyQualified(address)) return ReadFile(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return FetchAnswer.Failed($"\"{address}\" is not an address");
        if (uri.IsFile) return ReadFile(uri.LocalPath);
        if (uri.Scheme != Uri.UriSchemeHttps) return FetchAnswer.Failed($"only https addresses and local files are fetched, not {uri.Scheme}");
        try
        {
            using var client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
            client.Timeout = Timeout;
            client.MaxResponseContentBufferSize = MaxBodyBytes;
            using var response = await client.GetAsync(uri).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            return new FetchAnswer(null, (int)response.StatusCode, body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            return FetchAnswer.Failed(e is TaskCanceledException ? "the request timed out" : e.Message);
        }
    }

    static FetchAnswer ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return FetchAnswer.Failed($"{path} does not exist");
            if (info.Length > MaxBodyBytes) return FetchAnswer.Failed($"{path} is larger than {MaxBodyBytes} bytes");
            return new FetchAnswer(null, (int)HttpStatusCode.OK, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Service state: could not read {path}: {e.Message}");
            return FetchAnswer.Failed(e.Message);
        }
    }
}
