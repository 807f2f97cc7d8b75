/*
 * Measures two backend calls, a server-function call and a leaderboard query, on SQLite and on
 * PostgreSQL. Each benchmark class asks BenchStores for settings that point at a store of its own,
 * loads the title content, logs a player in and keeps the session ticket, so the measured method
 * only has to send a ready request. One class goes through a transport, embedded or over a
 * loopback server, and the other calls the service directly. The cleanup action made with the
 * settings captures the folder and schema to remove, so it must be kept until the store is no
 * longer in use.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Hushfire.Backend;
using Hushfire.Server;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Hushfire.Bench;

/// <summary>
/// Where the backend benchmarks keep their data: a temporary SQLite file, or a fresh schema on the
/// PostgreSQL named by HUSHFIRE_BENCH_POSTGRES (a connection string; the PostgreSQL cases need it).
/// </summary>
static class BenchStores
{
    /// <summary>
    /// Resolved from the running program's own directory, not the working directory, so the content
    /// has to be in the build output.
    /// </summary>
    public static string Content => Path.Combine(AppContext.BaseDirectory, "content", "backend");

    /// <summary>
    /// A name other than "postgres" gives SQLite. The caller owns Cleanup and runs it last, once
    /// the server or service has finished with the store.
    /// </summary>
    public static (ServerSettings Settings, Action Cleanup) Make(string database)
    {
        string dir = Path.Combine(Path.GetTempPath(), "hushfire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // server has started.
        var settings = new ServerSettings { Sqlite = Path.Combine(dir, "bench.db"), Content = Content, Urls = ["http://127.0.0.1:0"] };
        // Pooled connections keep the database file open, which can block the delete, so the pools
        // are emptied first. If the delete still fails with an IOException, the folder stays
        // behind and the run goes on.
        Action cleanup = () => { Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools(); try { Directory.Delete(dir, true); } catch (IOException) { } };
        if (database == "postgres")
        {
            var cs = Environment.GetEnvironmentVariable("HUSHFIRE_BENCH_POSTGRES")
                ?? throw new InvalidOperationException("set HUSHFIRE_BENCH_POSTGRES to a PostgreSQL connection string for the PostgreSQL cases");
            string schema = "bench_" + Guid.NewGuid().ToString("N");
            Exec(cs, "CREATE SCHEMA " + schema);
            // With the search path set, unqualified table names resolve to the new schema, which
            // keeps the benchmark's tables apart from others in that database.
            settings.Postgres = new NpgsqlConnectionStringBuilder(cs) { SearchPath = schema }.ToString();
            // A lambda captures the variable, not its value: calling cleanup from inside the new
            // action would call itself without end, so the SQLite action gets a name of its own.
            var sqliteCleanup = cleanup;
            cleanup = () => { NpgsqlConnection.ClearAllPools(); Exec(cs, $"DROP SCHEMA {schema} CASCADE"); sqliteCleanup(); };
        }
        return (settings, cleanup);
    }

    /// <summary>
    /// Opens a connection just for this statement and starts no transaction, because PostgreSQL
    /// refuses VACUUM inside one.
    /// </summary>
    public static void Exec(string cs, string sql)
    {
        using var c = new NpgsqlConnection(cs);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// A new GUID as the custom id, together with CreateAccount, signs in as a new player. An
    /// answer without a "data" object throws here and so stops the setup.
    /// </summary>
    public static string Login(IBackendTransport transport, string titleId)
    {
        var a = transport.Send("LoginWithCustomID", null, $$"""{"TitleId":"{{titleId}}","CreateAccount":true,"CustomId":"{{Guid.NewGuid()}}"}""").GetAwaiter().GetResult();
        return (string)JsonNode.Parse(a.Body)!["data"]!["SessionTicket"]!;
    }
}

/// <summary>One "GameResult" server-function call, answered; calls per second = 1 / mean.</summary>
[MemoryDiagnoser]
public class ServerFunctionBench
{
    /// <summary>
    /// Combined with Database this gives four cases, each with its own Setup and Cleanup.
    /// </summary>
    [Params("embedded", "http")]
    public string Transport = "embedded";

    [Params("sqlite", "postgres")]
    public string Database = "sqlite";

    IBackendTransport transport = null!;
    WebApplication? server;
    Action cleanup = () => { };
    string ticket = "";
    string body = "";

    [GlobalSetup]
    public void Setup()
    {
        var (settings, clean) = BenchStores.Make(Database);
        cleanup = clean;
        var title = TitleContent.Load(settings.Content);
        if (Transport == "http")
        {
            server = ServerApp.Build(settings);
            server.StartAsync().GetAwaiter().GetResult();
            transport = new HttpTransport(new Uri(ServerApp.Addresses(server).First()));
        }
        else transport = new EmbeddedTransport(new BackendService(settings.OpenStore(), title));
        ticket = BenchStores.Login(transport, title.TitleId);
        var arg = new JsonObject
        {
            ["success"] = true, ["targetHeadShotCount"] = 1, ["targetDeadCount"] = 1, ["subHeadShotCount"] = 0, ["subDeadCount"] = 0,
            ["targetingCount"] = 2, ["interactiveDeadCount"] = 0, ["interactiveCount"] = 0, ["playTime"] = 30.5, ["remainingTime"] = 30.5,
            ["remainingBulletCount"] = 3, ["stageDefaultPoint"] = 80, ["stageDefaultGold"] = 110, ["eventCount"] = 0,
            ["continuousTreatment"] = 0, ["stageIndex"] = 0,
        };
        // Serialized once here, so the benchmark doesn't time the building of the JSON.
        body = new JsonObject { ["FunctionName"] = "GameResult", ["FunctionParameter"] = arg, ["GeneratePlayStreamEvent"] = true }.ToJsonString();
    }

    [Benchmark]
    public int GameResultCall() => transport.Send("ExecuteCloudScript", ticket, body).GetAwaiter().GetResult().HttpCode;

    [GlobalCleanup]
    public void Cleanup()
    {
        (transport as IDisposable)?.Dispose();
        // The client goes first, then the server, and the store's files and schema last, since the
        // server uses them until it has stopped.
        if (server != null) { server.StopAsync().GetAwaiter().GetResult(); server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        cleanup();
    }
}

/// <summary>The "Exp" leaderboard around a player in the middle of 100,000 players.</summary>
[MemoryDiagnoser]
public class LeaderboardBench
{
    public const int Players = 100_000;

    [Params("sqlite", "postgres")]
    public string Database = "sqlite";

    BackendService service = null!;
    Action cleanup = () => { };
    string ticket = "";
    const string Request = """{"StatisticName":"Exp","MaxResultsCount":100,"ProfileConstraints":{"ShowDisplayName":true,"ShowAvatarUrl":true}}""";

    [GlobalSetup]
    public void Setup()
    {
        var (settings, clean) = BenchStores.Make(Database);
        cleanup = clean;
        var title = TitleContent.Load(settings.Content);
        var store = settings.OpenStore();
        service = new BackendService(store, title);
        var transport = new EmbeddedTransport(service);
        ticket = BenchStores.Login(transport, title.TitleId);
        // The fixed seed gives the same exp values in each run, so SQLite and PostgreSQL rank the
        // same table.
        var random = new Random(7);
        store.Run(tx =>
        {
            // Row 42 gets the id B000000000000042; the prefix lets the update below pick out the
            // logged-in player, whose id must not start with B. Exp runs from 0 to 49,999, about
            // two players to a value, so 25,000 leaves roughly 50,000 players on either side.
            for (int i = 0; i < Players; i++)
                tx.Exec("""
                    INSERT INTO players (id, created_day, display_name, avatar_url, exp, checkin_day, streak, bonus_day, lobby_ad_day, lobby_ad_count, next_item)
                    VALUES (@id, 0, @n, '', @e, 0, 0, 0, 0, 0, 0)
                    """, ("id", "B" + i.ToString("D15")), ("n", "Player" + i), ("e", (long)random.Next(0, 50_000)));
            // the caller sits in the middle of the table
            tx.Exec("UPDATE players SET exp = 25000 WHERE id NOT LIKE 'B%'");
            return 0;
        });
        // what the server's autovacuum does after a load this size
        if (settings.Postgres is { } pg) BenchStores.Exec(pg, "VACUUM ANALYZE players");
    }

    [Benchmark]
    public int LeaderboardAroundPlayer() => service.Handle("GetLeaderboardAroundPlayer", ticket, Request).HttpCode;

    [GlobalCleanup]
    public void Cleanup() => cleanup();
}
