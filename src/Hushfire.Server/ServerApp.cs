/*
 * Puts the backend service behind HTTP. ServerSettings.From overlays configuration on the
 * defaults, and Build opens the store and loads the title content once, into a single
 * BackendService that all requests share. Each POST goes through Handle, which checks the media
 * type and size, reads the body and passes it with the operation name and session ticket to the
 * service. Refusals made here use the same TransportAnswer form as the service's answers, so one
 * block of code writes both.
 */
using Hushfire.Backend;
using Microsoft.AspNetCore.Http.Features;
using Npgsql;

namespace Hushfire.Server;

/// <summary>Where the server keeps its data and finds its title content.</summary>
public sealed class ServerSettings
{
    /// <summary>A PostgreSQL connection string; when empty the server keeps its data in the SQLite file.</summary>
    public string? Postgres { get; set; }
    /// <summary>
    /// A relative path resolves against the process's working directory, so starting the server
    /// elsewhere opens a different file.
    /// </summary>
    public string Sqlite { get; set; } = "hushfire-server.db";
    public string Content { get; set; } = TitleContent.DefaultFolder;
    /// <summary>
    /// The loopback default accepts connections from this machine only; other clients need an
    /// explicit "urls" value.
    /// </summary>
    public string[] Urls { get; set; } = ["http://127.0.0.1:5080"];

    /// <summary>From configuration ("Backend:Postgres", "Backend:Sqlite", "Backend:Content"; env Backend__Postgres ...).</summary>
    public static ServerSettings From(IConfiguration config)
    {
        // An empty value counts as not set and keeps the default. Postgres therefore stays null
        // unless it has text, which is what OpenStore tests.
        var s = new ServerSettings();
        if (config["Backend:Postgres"] is { Length: > 0 } pg) s.Postgres = pg;
        if (config["Backend:Sqlite"] is { Length: > 0 } file) s.Sqlite = file;
        if (config["Backend:Content"] is { Length: > 0 } content) s.Content = content;
        if (config["urls"] is { Length: > 0 } urls) s.Urls = urls.Split(';', StringSplitOptions.RemoveEmptyEntries);
        return s;
    }

    /// <summary>
    /// PostgreSQL wins when both are configured. The store gets a factory that makes a new
    /// connection object on each call, not one shared connection.
    /// </summary>
    public BackendStore OpenStore() => Postgres is { } cs
        ? BackendStore.Postgres(() => new NpgsqlConnection(cs))
        : BackendStore.Sqlite(Sqlite);
}

/// <summary>The backend service over HTTP: one POST per client operation at /Client/{operation}.</summary>
public static class ServerApp
{
    public static WebApplication Build(ServerSettings settings, string[]? args = null, Func<DateTime>? clock = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        builder.WebHost.UseUrls(settings.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Handle compares the declared length with the same limit. This one also stops a
            // chunked body, which declares no length and is only found too large while it is read.
            k.Limits.MaxRequestBodySize = BackendService.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        var log = app.Logger;
        // The store and content are opened before any route exists, so a failure here leaves Build
        // as an exception and the server never starts listening.
        var service = new BackendService(settings.OpenStore(), TitleContent.Load(settings.Content), clock, m => log.LogError("{Message}", m));
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapPost("/Client/{operation}", (HttpContext http, string operation) => Handle(http, operation, service));
        return app;
    }

    static async Task Handle(HttpContext http, string operation, BackendService service)
    {
        TransportAnswer answer;
        var type = http.Request.ContentType;
        // A prefix test, so "application/json; charset=utf-8" passes too.
        if (type is null || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            answer = BackendService.Error(415, "UnsupportedMediaType", BackendErrorCode.InvalidParams, "The request must be JSON (application/json).");
        else if (http.Request.ContentLength > BackendService.MaxBodyBytes)
            answer = BackendService.Error(413, "RequestTooLarge", BackendErrorCode.RequestTooLarge, $"The request is larger than {BackendService.MaxBodyBytes} bytes.");
        else
        {
            string? body = null;
            try
            {
                using var reader = new StreamReader(http.Request.Body, System.Text.Encoding.UTF8);
                body = await reader.ReadToEndAsync(http.RequestAborted);
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                // Null marks a body that passed the limit during reading, and becomes the 413
                // answer below. An empty body is "" and still goes to the service.
                body = null;
            }
            // Without the header the ticket is null, and the service decides whether the operation
            // may go on.
            string? ticket = http.Request.Headers[HttpTransport.SessionHeader].FirstOrDefault();
            answer = body is null
                ? BackendService.Error(413, "RequestTooLarge", BackendErrorCode.RequestTooLarge, $"The request is larger than {BackendService.MaxBodyBytes} bytes.")
                : await Task.Run(() => service.Handle(operation, ticket, body));
        }
        // a body left unread ends the connection: tell the client not to reuse it
        if (answer.HttpCode == 413) http.Response.Headers.Connection = "close";
        // Status and headers must be set before the write, which starts the response and makes
        // them read-only.
        http.Response.StatusCode = answer.HttpCode;
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.WriteAsync(answer.Body);
    }

    /// <summary>The addresses the server listens on once started.</summary>
    public static IReadOnlyCollection<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses.ToArray() ?? [];
}
