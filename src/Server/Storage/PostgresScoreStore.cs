using System.Data.Common;
using Npgsql;

namespace Server.Storage;

/// <summary>
/// The store at scale: PostgreSQL through one pooled data source that every request of this server
/// instance shares. The schema keeps to plain tables, b-tree indexes and ON CONFLICT upserts (no
/// sequences, triggers or advisory locks), so a distributed engine that speaks PostgreSQL can hold it too.
/// </summary>
public sealed class PostgresScoreStore : SqlScoreStore
{
    private readonly NpgsqlDataSource _source;

    public PostgresScoreStore(string connectionString, TimeProvider clock) : base(clock) => _source = NpgsqlDataSource.Create(connectionString);

    protected override string BlobType => "BYTEA";

    protected override string RowLock => "FOR UPDATE";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    /// <summary>Closes the idle pooled connections: after an outage they are dead, and each would fail one request.</summary>
    public void ForgetConnections() => _source.Clear();

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        await base.DisposeAsync();
    }
}
