/*
 * Opens the service's database, brings its tables to the current schema version and runs callers'
 * work against it. The constructor is private, so a store comes from Sqlite or Postgres, and both
 * finish Migrate before handing it out. Run then opens a connection for each call, begins a
 * transaction and passes the work a Tx, whose methods send SQL on that connection and transaction.
 * The store itself keeps only the connection factory and the provider flag, so calls share state
 * through the database alone.
 */
using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Hushfire.Backend;

/// <summary>
/// The service's tables on SQLite or PostgreSQL: the same schema and the same parameterised SQL on
/// both. Every call runs in one transaction; a call that throws changes nothing.
/// </summary>
public sealed class BackendStore
{
    /// <summary>
    /// Upgrades must hold exactly one step fewer than this number: raising it without adding a step
    /// makes Migrate index past the end of that array.
    /// </summary>
    public const int SchemaVersion = 2;

    /// <summary>
    /// Must give a connection that is not yet open, because Open opens it.
    /// </summary>
    readonly Func<DbConnection> open;
    public bool IsPostgres { get; }

    BackendStore(Func<DbConnection> open, bool postgres)
    {
        this.open = open;
        IsPostgres = postgres;
    }

    /// <summary>A store in a SQLite file (made with its folder when missing).</summary>
    public static BackendStore Sqlite(string file)
    {
        // The full path is taken first so that a bare file name also yields a folder, the current
        // one. SQLite creates a missing file but not a missing folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir != null) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
        var store = new BackendStore(() => new SqliteConnection(cs), false);
        using (var c = store.Open())
        using (var cmd = c.CreateCommand())
        {
            // WAL mode is stored in the database file, so setting it once here is enough for later
            // connections. It cannot be switched on inside a transaction, hence before Migrate and
            // outside Run.
            cmd.CommandText = "PRAGMA journal_mode=WAL;";
            cmd.ExecuteNonQuery();
        }
        store.Migrate();
        return store;
    }

    /// <summary>A store on another ADO.NET provider (PostgreSQL), given how to make a connection.</summary>
    public static BackendStore Postgres(Func<DbConnection> open)
    {
        var store = new BackendStore(open, true);
        store.Migrate();
        return store;
    }

    /// <summary>
    /// The caller owns the opened connection and must dispose it.
    /// </summary>
    DbConnection Open()
    {
        var c = open();
        c.Open();
        if (!IsPostgres)
        {
            using var cmd = c.CreateCommand();
            // Both settings belong to the connection, not the file, so they are repeated on each
            // open. SQLite ignores foreign_keys inside a transaction, so this has to come before
            // Run begins one. The timeout is 30000 ms, the same 30 seconds as in the connection
            // string.
            cmd.CommandText = "PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON;";
            cmd.ExecuteNonQuery();
        }
        return c;
    }

    /// <summary>
    /// Runs in this order at each start, with players ahead of the tables that reference it. IF NOT
    /// EXISTS leaves an existing table as it is, so a new column added here would not reach old
    /// databases; that takes a step in Upgrades.
    /// </summary>
    static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)",
        """
        CREATE TABLE IF NOT EXISTS players (
            id TEXT PRIMARY KEY,
            created_day BIGINT NOT NULL,
            display_name TEXT NOT NULL,
            avatar_url TEXT NOT NULL,
            exp BIGINT NOT NULL,
            checkin_day BIGINT NOT NULL,
            streak BIGINT NOT NULL,
            bonus_day BIGINT NOT NULL,
            lobby_ad_day BIGINT NOT NULL,
            lobby_ad_count BIGINT NOT NULL,
            next_item BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS identities (
            kind TEXT NOT NULL,
            subject TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            PRIMARY KEY (kind, subject))
        """,
        "CREATE INDEX IF NOT EXISTS identities_by_player ON identities (player_id, kind)",
        """
        CREATE TABLE IF NOT EXISTS sessions (
            ticket_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            created_day BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS user_data (
            player_id TEXT NOT NULL REFERENCES players(id),
            data_key TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY (player_id, data_key))
        """,
        """
        CREATE TABLE IF NOT EXISTS currencies (
            player_id TEXT NOT NULL REFERENCES players(id),
            code TEXT NOT NULL,
            amount BIGINT NOT NULL,
            PRIMARY KEY (player_id, code))
        """,
        """
        CREATE TABLE IF NOT EXISTS items (
            instance_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            seq BIGINT NOT NULL,
            catalog TEXT NOT NULL,
            item_id TEXT NOT NULL,
            custom_data TEXT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS items_by_player ON items (player_id, seq)",
    ];

    /// <summary>The steps from each version to the next; step i takes version i+1 to i+2.</summary>
    static readonly string[][] Upgrades =
    [
        // the leaderboard walks (exp, id) both ways from the caller
        ["DROP INDEX IF EXISTS players_by_exp", "CREATE INDEX IF NOT EXISTS players_rank ON players (exp, id)"],
    ];

    void Migrate()
    {
        Run(tx =>
        {
            // Two processes starting against one database take turns here; PostgreSQL frees the
            // lock when the transaction ends.
            if (IsPostgres) tx.Exec("SELECT pg_advisory_xact_lock(7311)");
            foreach (var sql in Schema) tx.Exec(sql);
            var stored = tx.Scalar("SELECT MAX(version) FROM schema_version");
            // MAX over an empty table gives NULL, so a new database counts as version 1 and goes
            // through the upgrades too; that is how it gets the players_rank index.
            long version = stored is null or DBNull ? 1 : Convert.ToInt64(stored);
            // Throwing inside Run also rolls back the schema statements above, so a newer database
            // is left untouched.
            if (version > SchemaVersion)
                throw new InvalidOperationException($"The backend database has schema version {version}, newer than this build's {SchemaVersion}.");
            // From version 1 with SchemaVersion 2, Upgrades[0] runs once and the loop ends at 2.
            for (; version < SchemaVersion; version++)
                foreach (var sql in Upgrades[version - 1]) tx.Exec(sql);
            // Deleting before inserting keeps the table at one row.
            tx.Exec("DELETE FROM schema_version");
            tx.Exec("INSERT INTO schema_version (version) VALUES (@v)", ("v", (long)SchemaVersion));
            return 0;
        });
    }

    /// <summary>Runs one call in one transaction; committed only when the work returns.</summary>
    public T Run<T>(Func<Tx, T> work)
    {
        using var c = Open();
        // On PostgreSQL, at this level, each statement sees what others committed before it began,
        // so a value read early in the work can be outdated by a later statement unless its row is
        // locked.
        using var t = c.BeginTransaction(IsolationLevel.ReadCommitted);
        var tx = new Tx(c, t, IsPostgres);
        var result = work(tx);
        // If the work throws, this is skipped and disposing the transaction rolls it back.
        t.Commit();
        return result;
    }

    /// <summary>
    /// Usable only while the work passed to Run is running; afterwards its connection is disposed.
    /// </summary>
    public sealed class Tx(DbConnection connection, DbTransaction transaction, bool postgres)
    {
        public bool IsPostgres => postgres;

        DbCommand Command(string sql, (string Name, object? Value)[] args)
        {
            var cmd = connection.CreateCommand();
            // SQLite's provider refuses a command without this while its connection has a
            // transaction open.
            cmd.Transaction = transaction;
            cmd.CommandText = sql;
            foreach (var (name, value) in args)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                // ADO.NET needs DBNull to send an SQL NULL; a plain null counts as a parameter
                // without a value.
                p.Value = value ?? DBNull.Value;
                cmd.Parameters.Add(p);
            }
            return cmd;
        }

        public int Exec(string sql, params (string, object?)[] args)
        {
            using var cmd = Command(sql, args);
            return cmd.ExecuteNonQuery();
        }

        /// <summary>
        /// Null means no row came back, DBNull that the first column was NULL; callers may have to
        /// test for both, as Migrate does.
        /// </summary>
        public object? Scalar(string sql, params (string, object?)[] args)
        {
            using var cmd = Command(sql, args);
            return cmd.ExecuteScalar();
        }

        /// <summary>
        /// Reads the whole result and closes the reader before returning, so the caller can send
        /// more SQL while looping over the rows. NULL columns arrive as DBNull.
        /// </summary>
        public List<object[]> Rows(string sql, params (string, object?)[] args)
        {
            using var cmd = Command(sql, args);
            using var r = cmd.ExecuteReader();
            var rows = new List<object[]>();
            while (r.Read())
            {
                var row = new object[r.FieldCount];
                r.GetValues(row);
                rows.Add(row);
            }
            return rows;
        }

        /// <summary>Holds the player's row until the end of the call, so two sessions of one player take turns.</summary>
        public void LockPlayer(string playerId)
        {
            // SQLite takes the whole database for writing when the first write of the call comes;
            // a dummy write takes it now, before anything is read.
            if (postgres) Scalar("SELECT id FROM players WHERE id = @id FOR UPDATE", ("id", playerId));
            else Exec("UPDATE players SET next_item = next_item WHERE id = @id", ("id", playerId));
        }
    }
}
