/*
 * Runs the real server inside the test process on a loopback port, with a temporary folder for its
 * database. Start builds and starts it and returns the fixture, whose Address is what a client
 * connects to; DisposeAsync stops it and deletes the folder.
 */
using Hushfire.Server;
using Microsoft.AspNetCore.Builder;

namespace Hushfire.Backend.Tests;

/// <summary>Hushfire.Server on a free port of 127.0.0.1, on a temporary SQLite file or the test PostgreSQL.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    readonly WebApplication app;
    readonly string dir;
    public Uri Address { get; }

    ServerFixture(WebApplication app, string dir, Uri address)
    {
        this.app = app;
        this.dir = dir;
        Address = address;
    }

    public static async Task<ServerFixture> Start(string? postgres = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "hushfire-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var settings = new ServerSettings
        {
            Urls = ["http://127.0.0.1:0"], Sqlite = Path.Combine(dir, "server.db"), Content = ServiceHarness.ContentFolder, Postgres = postgres,
        };
        var app = ServerApp.Build(settings);
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync has bound it.
        return new ServerFixture(app, dir, new Uri(ServerApp.Addresses(app).First()));
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops before the connection pools are cleared, and the pools release the
        // database file before the folder is deleted.
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
