/*
 * Creates a throwaway database for one test and carries the server setting that points at it.
 * CreateAsync makes a temporary folder or a PostgreSQL database, OpenStoreAsync takes the
 * connection value back out of that setting, and DisposeAsync removes what was made. Stores opened
 * here belong to the caller and should be disposed first.
 */
using Npgsql;
using Server.Storage;

namespace Server.Tests;

/// <summary>A fresh, empty database of one kind for one test: a temporary SQLite file or a new PostgreSQL database, removed afterwards.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    /// <summary>
    /// One of these two is set and the other null; DisposeAsync goes by them, not by Kind.
    /// </summary>
    private readonly string? _sqliteFolder;
    private readonly string? _postgresName;

    private TestDatabase(string kind, string? sqliteFolder, string? postgresName, string setting)
    {
        Kind = kind;
        _sqliteFolder = sqliteFolder;
        _postgresName = postgresName;
        Setting = setting;
    }

    public string Kind { get; }

    /// <summary>The server setting that points at this database.</summary>
    public string Setting { get; }

    /// <summary>
    /// A kind other than Databases.Sqlite takes the PostgreSQL path, which throws when no admin
    /// connection is configured.
    /// </summary>
    public static async Task<TestDatabase> CreateAsync(string kind)
    {
        if (kind == Databases.Sqlite)
        {
            var folder = Path.Combine(Path.GetTempPath(), "rr-server-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return new TestDatabase(kind, folder, null, "--Leaderboard:Sqlite=" + Path.Combine(folder, "leaderboard.db"));
        }
        var admin = Databases.PostgresAdmin ?? throw new InvalidOperationException("no PostgreSQL cluster");
        // Letters, digits and an underscore need no quoting, which matters because a database name
        // can't be passed as an SQL parameter.
        var name = "rr_" + Guid.NewGuid().ToString("N");
        await using (var db = new NpgsqlConnection(admin))
        {
            await db.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", db);
            await create.ExecuteNonQueryAsync();
        }
        var cs = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
        return new TestDatabase(kind, null, name, "--Leaderboard:PostgreSql=" + cs);
    }

    /// <summary>A store of its own on this database, schema migrated.</summary>
    public async Task<IScoreStore> OpenStoreAsync(TimeProvider? clock = null)
    {
        // Cuts at the first '=' only, since a connection string has more of them:
        // "--Leaderboard:PostgreSql=Host=x;Database=y" gives "Host=x;Database=y".
        var value = Setting[(Setting.IndexOf('=') + 1)..];
        IScoreStore store = Kind == Databases.Sqlite ? new SqliteScoreStore(value, clock ?? TimeProvider.System) : new PostgresScoreStore(value, clock ?? TimeProvider.System);
        await store.MigrateAsync();
        return store;
    }

    public async ValueTask DisposeAsync()
    {
        if (_sqliteFolder != null)
        {
            // Pooled connections keep the file open, which can block the delete. A folder that
            // still can't be removed is left behind without failing the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(_sqliteFolder, true); } catch (IOException) { }
        }
        if (_postgresName != null)
        {
            NpgsqlConnection.ClearAllPools();
            // Connects through the admin database, because PostgreSQL won't drop the one a session
            // is connected to; FORCE ends sessions still open on it.
            await using var db = new NpgsqlConnection(Databases.PostgresAdmin);
            await db.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_postgresName} WITH (FORCE)", db);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
