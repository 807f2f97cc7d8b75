using Hushfire.Backend;
using Npgsql;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Hushfire.Backend.Tests;

/// <summary>The databases the service tests run on: a temporary SQLite file, or a fresh schema on the PostgreSQL the environment names.</summary>
public static class Stores
{
    /// <summary>The connection string of a throwaway PostgreSQL database; the PostgreSQL tests skip without it.</summary>
    public const string PostgresVariable = "HUSHFIRE_TEST_POSTGRES";

    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;

    public sealed class Handle(BackendStore store, Action cleanup) : IDisposable
    {
        public BackendStore Store { get; } = store;
        public void Dispose() => cleanup();
    }

    public static Handle Sqlite()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hushfire-backend-" + Guid.NewGuid().ToString("N"));
        var store = BackendStore.Sqlite(Path.Combine(dir, "backend.db"));
        return new Handle(store, () =>
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        });
    }

    /// <summary>A store on its own schema, dropped afterwards.</summary>
    public static Handle PostgresSchema()
    {
        var (scoped, drop) = PostgresSchemaConnection();
        return new Handle(BackendStore.Postgres(() => new NpgsqlConnection(scoped)), drop);
    }

    /// <summary>A connection string onto a new schema of the test database, and how to drop it.</summary>
    public static (string ConnectionString, Action Drop) PostgresSchemaConnection()
    {
        var cs = Postgres ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        string schema = "t_" + Guid.NewGuid().ToString("N");
        Exec(cs, $"CREATE SCHEMA {schema}");
        var scoped = new NpgsqlConnectionStringBuilder(cs) { SearchPath = schema }.ToString();
        return (scoped, () =>
        {
            NpgsqlConnection.ClearAllPools();
            Exec(cs, $"DROP SCHEMA {schema} CASCADE");
        });
    }

    static void Exec(string cs, string sql)
    {
        using var c = new NpgsqlConnection(cs);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql; // the schema name is made here, never taken from input
        cmd.ExecuteNonQuery();
    }
}

/// <summary>A test that runs on every store; in a class whose name starts "Postgres" it skips when no PostgreSQL is given.</summary>
[XunitTestCaseDiscoverer("Hushfire.Backend.Tests.StoreFactDiscoverer", "Hushfire.Backend.Tests")]
public sealed class StoreFactAttribute : FactAttribute;

public sealed class StoreFactDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        bool postgres = method.TestClass.Class.Name.Split('.').Last().StartsWith("Postgres", StringComparison.Ordinal);
        yield return new StoreTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method,
            postgres && Stores.Postgres is null ? $"no PostgreSQL: set {Stores.PostgresVariable}" : null);
    }
}

public sealed class StoreTestCase : XunitTestCase
{
    string? skip;

    [Obsolete("for deserialisation only")]
    public StoreTestCase() { }

    public StoreTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method, string? skip)
        : base(sink, display, options, method) => this.skip = skip;

    protected override string? GetSkipReason(IAttributeInfo factAttribute) => skip ?? base.GetSkipReason(factAttribute);

    public override void Serialize(IXunitSerializationInfo data)
    {
        base.Serialize(data);
        data.AddValue("StoreSkip", skip);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        skip = data.GetValue<string>("StoreSkip");
        base.Deserialize(data);
    }
}
