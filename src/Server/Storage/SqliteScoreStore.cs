using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// The embedded store: one SQLite file beside the server, in write-ahead mode so that board queries
/// read while a submission writes. Writes take turns inside the process, since one server owns the file.
/// </summary>
public sealed class SqliteScoreStore : SqlScoreStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteScoreStore(string path, TimeProvider clock) : base(clock)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var db = new SqliteConnection(_connectionString);
        db.Open();
        using var wal = db.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL";
        wal.ExecuteNonQuery();
    }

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
        await _writer.WaitAsync(ct);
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
