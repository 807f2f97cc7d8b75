/*
 * Reads settings from environment variables and the command line, where the command line wins on a
 * shared key, serves until shutdown, and reports the start-up failures named in the catch as one
 * stderr line and exit code 1.
 */
using Hushfire.Server;

var config = new ConfigurationBuilder().AddEnvironmentVariables().AddCommandLine(args).Build();
var settings = ServerSettings.From(config);
try
{
    var app = ServerApp.Build(settings, args);
    Console.WriteLine($"Hushfire server: {(settings.Postgres is null ? "SQLite " + Path.GetFullPath(settings.Sqlite) : "PostgreSQL")}, listening on {string.Join(", ", settings.Urls)}");
    app.Run();
    return 0;
}
catch (Exception e) when (e is Hushfire.Backend.TitleContentException or IOException or Npgsql.NpgsqlException or ArgumentException)
{
    Console.Error.WriteLine("Hushfire server cannot start: " + e.Message);
    return 1;
}
