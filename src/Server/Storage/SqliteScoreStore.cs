using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// The embedded store: one SQLite file beside the server, in write-ahead mode so that board queries
/// read while a submission writes. Writes take turns inside the process, since one server owns the file.
/// </summary>
public sealed class SqliteScoreStore : SqlScoreStore
{
    /// <summary>
    /// How long a write waits for its turn, and then for the file's lock, before the store counts as
    /// not answering: the server's own writes take milliseconds, so only another program holding
    /// the file waits this long, and then every write behind it fails together, not one by one.
    /// </summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteScoreStore(string path, TimeProvider clock) : base(clock)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = (int)LockWait.TotalSeconds }.ToString();
        using var db = new SqliteConnection(_connectionString);
        db.Open();
        using var wal = db.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL";
        wal.ExecuteNonQuery();
    }

    private const int SqliteBusy = 5;

    protected override string BlobType => "BLOB";

    // The writer lock already makes a player's submissions take turns.
    protected override string RowLock => "";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var db = new SqliteConnection(_connectionString);
        await db.OpenAsync(ct);
        return db;
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        if (!await _writer.WaitAsync(LockWait, ct)) throw new SqliteException("the board's file stayed locked", SqliteBusy);
        try { return await base.WriteAsync(work, ct); }
        finally { _writer.Release(); }
    }

    public override ValueTask DisposeAsync()
    {
        _writer.Dispose();
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}
