/*
 * Plays the first stage as a new guest, from login to leaderboard, with the game's own workflows
 * on a headless host. GameRun prepares a private data folder and the engine, and
 * PlayStageOneAsANewGuest drives frames through RunUntil and checks balances and records on the
 * way. The subclasses only choose the route to the service: embedded in the process, or over HTTP
 * to a server on SQLite or PostgreSQL. The run replaces process-wide state such as DataFolder.Path
 * and BackendClient.Instance, so two runs must not overlap in one process.
 */
using System.Diagnostics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Backend.Tests;

/// <summary>A new guest plays stage 1 through the game's own workflows against the real service.</summary>
public abstract class GameRun : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "hushfire-e2e-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    protected GameRun()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(dataDir);
        // Set before the host is created, so that whatever the game stores from then on lands in
        // this run's own folder.
        DataFolder.Path = dataDir;
        Resources.ClearCache();
        TypeRegistry.Register(typeof(GameEntry).Assembly);
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        // The host goes first, then the pooled SQLite connections, which would otherwise keep the
        // database file open and block deletion on Windows. A folder that still cannot be deleted
        // is left behind without failing the test.
        host.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>Steps frames until the condition holds; real time passes too, for answers that come over the network.</summary>
    void RunUntil(Func<bool> done, string what, int seconds = 60)
    {
        // The limit is wall-clock time and is checked between frames. The condition is tested
        // before the first step, so one that already holds costs no frame. The one-millisecond
        // sleep while a workflow is busy lets a network answer arrive instead of burning through
        // frames.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException(what);
            host.Step();
            if (WorkflowManager.Instance?.IsWork() == true) Thread.Sleep(1);
        }
    }

    protected void PlayStageOneAsANewGuest(GameBackendClient client)
    {
        // Must be in place before the first workflow is queued, since the workflows are given no
        // client of their own.
        BackendClient.Instance = client;
        var canvas = new GameObject("Canvas");
        canvas.EnsureRectTransform();
        var queue = WorkflowManager.Instance!;
        var auth = AuthService.Instance;
        Assert.Equal("", auth.PlayFabCustomID);
        auth.PlayFabCustomID = Guid.NewGuid().ToString();
        string? playerId = null;
        var login = new PlayFabLoginWithGuestWorkflow(auth.PlayFabCustomID);
        // Subscribed before the workflow is queued, so the success event cannot fire unheard.
        login.OnPlayFabAuthSuccess += id => playerId = id;
        queue.Add(login, true);
        RunUntil(() => queue.IsComplete(), "login");
        Assert.NotNull(playerId);
        auth.PlayFabAuthType = (int)AuthTypes.AuthType_Guest;

        // the start-up's loads, as the lobby queues them
        StartUpLoads.Queue(queue);
        RunUntil(() => queue.IsComplete(), "start-up loads");
        var user = UserManager.Instance!.OwnerUser;
        Assert.Equal(("1000", 0, "AWP"), (user.GOLD, user.EXP, user.Data!.weapon));
        Assert.Equal("1", user.FindInventory("AWP")!.CustomData!["Level"]);
        Assert.Equal(2, ServerCatalogs.Instance!.GetCatalogList("Weapon").Count);
        // An empty queue is not enough here: the name must also have reached the profile, and for
        // a new guest it equals the player id.
        RunUntil(() => queue.IsComplete() && user.Profile?.DisplayName == playerId, "display name");

        var scene = StageLauncher.Prepare(1);
        host.LoadScene(scene!);
        StageLauncher.StartAutoplay();
        RunUntil(() => StageLauncher.IsFinished, "stage 1", 120);
        Assert.Equal(GameMode.GameState.stage_success, GameMode.Instance!.state);
        RunUntil(() => GameMode.Instance!.resultBoard!.IsOpenComplete, "result board", 120);
        var data = StageManager.Instance!.gameData;
        Assert.Equal((81, 110), (data.addExp, data.addGold));
        // The totals are the starting balances plus the stage's grant: 0 + 81 exp and 1000 + 110
        // gold, the gold being kept as text.
        Assert.Equal((81, "1110"), (user.EXP, user.GOLD));
        Assert.True(user.Mission!.GetA(0)); // the stage's "handle" mission, saved and reloaded
        Assert.Equal(1, user.Data!.lastClearStage);

        List<PlayerLeaderboardEntry>? board = null;
        queue.Add(new RecvLeaderboardWorkflow(l => board = l), true);
        RunUntil(() => board != null, "leaderboard");
        // Single also fails the test when the player is missing from the board or listed twice.
        var me = board!.Single(e => e.PlayFabId == playerId);
        Assert.Equal((81, playerId), (me.StatValue, me.DisplayName));
    }

    protected static TitleContent Title => TitleContent.Load(ServiceHarness.ContentFolder);

    /// <summary>
    /// With null the server uses its temporary SQLite file, otherwise the given PostgreSQL
    /// connection. The transport is declared after the server and is therefore disposed before it
    /// stops.
    /// </summary>
    protected async Task ThroughTheServer(string? postgres)
    {
        await using var server = await ServerFixture.Start(postgres);
        using var transport = new HttpTransport(server.Address);
        PlayStageOneAsANewGuest(new GameBackendClient(transport, InUpdateEventExecutor.ExecuteInUpdate, Title.TitleId));
    }

    protected string DataDir => dataDir;
}

public sealed class EndToEndTests : GameRun
{
    [Fact]
    public void ThroughTheEmbeddedBackend()
    {
        // The database sits in the run's data folder, so Dispose removes it with the rest.
        var service = new BackendService(BackendStore.Sqlite(Path.Combine(DataDir, "backend.db")), Title);
        PlayStageOneAsANewGuest(new GameBackendClient(new EmbeddedTransport(service), InUpdateEventExecutor.ExecuteInUpdate, Title.TitleId));
    }

    [Fact]
    public Task ThroughHushfireServerOnLocalhost() => ThroughTheServer(null);
}

public sealed class PostgresEndToEndTests : GameRun
{
    [StoreFact]
    public async Task ThroughHushfireServerOnPostgres()
    {
        var (cs, drop) = Stores.PostgresSchemaConnection();
        // The await lets the server shut down before the schema is dropped, and the finally drops
        // it even when the run fails.
        try { await ThroughTheServer(cs); }
        finally { drop(); }
    }
}
