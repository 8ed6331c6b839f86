using System.Data.Common;
using Game.Services.Online;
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

    public PostgresScoreStore(string connectionString, TimeProvider clock) : base(clock) => _source = NpgsqlDataSource.Create(Prepared(connectionString));

    /// <summary>
    /// The connection string with the server's statements prepared on each connection once they
    /// are used a few times, unless it says otherwise (a pooler in transaction mode needs 0):
    /// planning a board page costs the database several times what running it does.
    /// </summary>
    private static string Prepared(string connectionString)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.ContainsKey("Max Auto Prepare") || given.ContainsKey("MaxAutoPrepare") ? connectionString
            : new NpgsqlConnectionStringBuilder(connectionString) { MaxAutoPrepare = 100 }.ConnectionString;
    }

    protected override string BlobType => "BYTEA";

    protected override string RowLock => "FOR UPDATE";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    public override async Task<BoardPage> PageAsync(string board, string? playerId, int top, int around, CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        await using var cmd = Command(db, null, PageQuery, ("@b", board), ("@p", playerId ?? ""), ("@top", top), ("@n", around));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var parts = new[] { new List<BoardEntry>(), new List<BoardEntry>(), new List<BoardEntry>() };
        long players = 0;
        while (await r.ReadAsync(ct))
        {
            int part = Convert.ToInt32(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture);
            if (part == PlayersRow) players = r.GetInt64(3);
            else parts[part].Add(new BoardEntry(r.GetInt64(5), r.GetString(1), r.GetString(2), r.GetInt64(3), r.IsDBNull(4) ? "" : r.GetString(4)));
        }
        // Each part comes back in no set order; on the board, a higher score is first and equal scores go by player id.
        foreach (var list in parts) list.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : string.CompareOrdinal(a.PlayerId, b.PlayerId));
        return new BoardPage(board, players, Placed(parts[TopRows]), parts[OwnRow].FirstOrDefault(), parts[NearRows]);
    }

    private const int TopRows = 0, OwnRow = 1, NearRows = 2, PlayersRow = 3;

    /// <summary>
    /// A board page in one statement, so that it is one round trip to the database server: the top
    /// @top, the player @p's entry, up to @n entries either side of it, and the number of players,
    /// each row tagged with its part. Ties and other scores are asked apart, so that each slice
    /// starts right at the player in the rank index instead of walking through a large group of
    /// equal scores; entries are picked from the index first and only then joined with their
    /// players' names. The per-score counts are summed in full once, for the count of players and
    /// the player's rank; a neighbour's rank is the player's moved by the counts between their two
    /// scores, which are few.
    /// </summary>
    private static readonly string PageQuery = $"""
        WITH own AS (SELECT score FROM scores WHERE board = @b AND player_id = @p),
        counts AS (
          SELECT CAST(COALESCE(SUM(players), 0) AS BIGINT) AS players, CAST(COALESCE(SUM(CASE WHEN score > (SELECT score FROM own) THEN players END), 0) AS BIGINT) AS better
          FROM score_counts WHERE board = @b),
        near AS (
          SELECT * FROM (SELECT * FROM (
            SELECT * FROM (SELECT player_id, score, replay_hash FROM scores WHERE board = @b AND score = (SELECT score FROM own) AND player_id < @p ORDER BY player_id DESC LIMIT @n) a
            UNION ALL
            SELECT * FROM (SELECT player_id, score, replay_hash FROM scores WHERE board = @b AND score > (SELECT score FROM own) ORDER BY score ASC, player_id DESC LIMIT @n) b
          ) c ORDER BY score ASC, player_id DESC LIMIT @n) above
          UNION ALL
          SELECT * FROM (SELECT * FROM (
            SELECT * FROM (SELECT player_id, score, replay_hash FROM scores WHERE board = @b AND score = (SELECT score FROM own) AND player_id > @p ORDER BY player_id LIMIT @n) d
            UNION ALL
            SELECT * FROM (SELECT player_id, score, replay_hash FROM scores WHERE board = @b AND score < (SELECT score FROM own) ORDER BY score DESC, player_id LIMIT @n) e
          ) f ORDER BY score DESC, player_id LIMIT @n) below
        )
        SELECT {TopRows} AS part, x.player_id, p.name, x.score, x.replay_hash, CAST(0 AS BIGINT) AS place
          FROM (SELECT player_id, score, replay_hash FROM scores WHERE board = @b ORDER BY score DESC, player_id LIMIT @top) x JOIN players p ON p.id = x.player_id
        UNION ALL
        SELECT {OwnRow}, x.player_id, p.name, x.score, x.replay_hash, 1 + (SELECT better FROM counts)
          FROM scores x JOIN players p ON p.id = x.player_id WHERE x.board = @b AND x.player_id = @p
        UNION ALL
        SELECT {NearRows}, x.player_id, p.name, x.score, x.replay_hash, CAST(1 + (SELECT better FROM counts)
            + COALESCE((SELECT SUM(c.players) FROM score_counts c WHERE c.board = @b AND c.score > x.score AND c.score <= (SELECT score FROM own)), 0)
            - COALESCE((SELECT SUM(c.players) FROM score_counts c WHERE c.board = @b AND c.score > (SELECT score FROM own) AND c.score <= x.score), 0) AS BIGINT)
          FROM near x JOIN players p ON p.id = x.player_id
        UNION ALL
        SELECT {PlayersRow}, '', '', (SELECT players FROM counts), NULL, CAST(0 AS BIGINT)
        """;

    /// <summary>Closes the idle pooled connections: after an outage they are dead, and each would fail one request.</summary>
    public void ForgetConnections() => _source.Clear();

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        await base.DisposeAsync();
    }
}
