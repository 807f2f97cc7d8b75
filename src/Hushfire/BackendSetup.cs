using Hushfire.Backend;
using Hushfire.Engine;

namespace Hushfire;

/// <summary>Makes the game's backend client: the embedded service over SQLite in the data folder, or a server over HTTP.</summary>
public static class BackendSetup
{
    public const string DatabaseFile = "backend.db";

    public static string ContentFolder => Path.Combine(Content.Root, "backend");

    /// <summary>Answers reach the game through the main-thread queue, a frame after they arrive.</summary>
    static void Post(Action action) => InUpdateEventExecutor.ExecuteInUpdate(action);

    /// <summary>The service in this process; null (with the reason logged) when its content or database is unusable.</summary>
    public static GameBackendClient? Embedded(string? databaseFile = null)
    {
        try
        {
            var title = TitleContent.Load(ContentFolder);
            var store = BackendStore.Sqlite(databaseFile ?? Path.Combine(DataFolder.Path, DatabaseFile));
            var service = new BackendService(store, title, log: Log.Error);
            return new GameBackendClient(new EmbeddedTransport(service), Post, title.TitleId);
        }
        catch (Exception e) when (e is TitleContentException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            Log.Error("Backend: the embedded service cannot start (" + e.Message + "); the game plays offline.");
            return null;
        }
    }

    /// <summary>A Hushfire server at an http or https address; null when the address or the title content is unusable.</summary>
    public static GameBackendClient? Http(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Backend: '{url}' is not an http or https address; the game plays offline.");
            return null;
        }
        try
        {
            var title = TitleContent.Load(ContentFolder);
            return new GameBackendClient(new HttpTransport(uri), Post, title.TitleId);
        }
        catch (TitleContentException e)
        {
            Log.Error("Backend: " + e.Message + "; the game plays offline.");
            return null;
        }
    }
}
