using System.Data.Common;
using Game.Services.Online;

namespace Server.Storage;

/// <summary>
/// The store's queries, written once in the SQL that SQLite and PostgreSQL share; the two stores
/// give the connection, the blob type and how a player's row is locked for an update. Every value
/// reaches the database as a parameter.
/// </summary>
public abstract class SqlScoreStore : IScoreStore
{
    /// <summary>
    /// Entries reads these columns by position, so a change of order here must be made there too.
    /// The aliases s and p must exist in any query that uses them; Slice names its subquery s for
    /// that reason.
    /// </summary>
    private const string EntryColumns = "s.player_id, p.name, s.score, s.replay_hash";
    private const string EntryFrom = "scores s JOIN players p ON p.id = s.player_id";

    private readonly TimeProvider _clock;

    protected SqlScoreStore(TimeProvider clock) => _clock = clock;

    /// <summary>The column type of binary data: BLOB or BYTEA.</summary>
    protected abstract string BlobType { get; }

    /// <summary>What ends a select of the player's row so that their concurrent submissions take turns.</summary>
    protected abstract string RowLock { get; }

    /// <summary>
    /// The connection comes back already open, and the caller disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs <paramref name="work"/> in one transaction and commits it.</summary>
    protected virtual async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        await using var db = await OpenAsync(ct);
        await using var tx = await db.BeginTransactionAsync(ct);
        // If the work throws, the commit is not reached and disposing the transaction rolls
        // everything back. An early return from the work, such as RecordAsync's Kept, still
        // commits what was written before it.
        var result = await work(db, tx);
        await tx.CommitAsync(ct);
        return result;
    }

    /// <summary>Schema steps in order; a step's number is its place in the list, counted from 1. Steps are never edited, only added.</summary>
    private string[] Migrations() =>
    [
        $"""
        CREATE TABLE players (id TEXT PRIMARY KEY, token_hash {BlobType} NOT NULL, name TEXT NOT NULL, created_at BIGINT NOT NULL);
        CREATE TABLE submissions (hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, board TEXT NOT NULL, score BIGINT NOT NULL, recorded_at BIGINT NOT NULL);
        CREATE TABLE replays (hash TEXT PRIMARY KEY, data {BlobType} NOT NULL);
        CREATE TABLE scores (board TEXT NOT NULL, player_id TEXT NOT NULL, score BIGINT NOT NULL, replay_hash TEXT, recorded_at BIGINT NOT NULL, PRIMARY KEY (board, player_id));
        CREATE INDEX scores_by_rank ON scores (board, score DESC, player_id);
        CREATE TABLE score_counts (board TEXT NOT NULL, score BIGINT NOT NULL, players BIGINT NOT NULL, PRIMARY KEY (board, score));
        """,
        """
        CREATE TABLE tickets (id TEXT PRIMARY KEY, board TEXT NOT NULL, player_id TEXT NOT NULL, seed INT NOT NULL, issued BIGINT NOT NULL,
            expires BIGINT NOT NULL, first_attempt BIGINT, state INT NOT NULL, attempts INT NOT NULL, claimed_at BIGINT, reason TEXT,
            name TEXT, score BIGINT, replay_hash TEXT, figures TEXT, decided_by TEXT, decided_at BIGINT);
        CREATE INDEX tickets_by_state ON tickets (state, issued);
        ALTER TABLE players ADD COLUMN banned_at BIGINT;
        """,
        "ALTER TABLE players ADD COLUMN banned_by TEXT",
        """
        CREATE TABLE day_seeds (board TEXT PRIMARY KEY, seed INT NOT NULL, created_at BIGINT NOT NULL);
        CREATE INDEX tickets_by_player ON tickets (board, player_id);
        """,
        // what a closed ticket's battle was answered, and which upload it was, so that the same upload sent again gets that answer
        """
        ALTER TABLE tickets ADD COLUMN upload_hash TEXT;
        ALTER TABLE tickets ADD COLUMN frame INT;
        """,
    ];

    /// <summary>
    /// Each step commits in a transaction of its own, so a failure at step 3 would leave 1 and 2
    /// applied and the next run would resume at 3. Running it again on a current schema changes
    /// nothing.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using (var db = await OpenAsync(ct))
            await Exec(db, null, "CREATE TABLE IF NOT EXISTS schema_version (version INT PRIMARY KEY, applied_at BIGINT NOT NULL)", ct);
        var steps = Migrations();
        for (int version = 1; version <= steps.Length; version++)
        {
            try
            {
                await WriteAsync(async (db, tx) =>
                {
                    // The step is already applied, so it is skipped. The 0 or 1 only satisfies
                    // WriteAsync's result type; nobody reads it.
                    if (await Scalar(db, tx, "SELECT COUNT(*) FROM schema_version WHERE version = @v", ct, ("@v", version)) > 0) return 0;
                    // The version row goes first: a second instance migrating at the same moment
                    // conflicts on it and rolls back rather than half-applying the step.
                    await Exec(db, tx, "INSERT INTO schema_version (version, applied_at) VALUES (@v, @t)", ct, ("@v", version), ("@t", Now()));
                    await Exec(db, tx, steps[version - 1], ct);
                    return 1;
                }, ct);
            }
            catch (DbException)
            {
                // If the version row exists now, another instance committed this step first and
                // the loop goes on to the next. Otherwise the failure is real and is passed on.
                if (!await HasVersion(version, ct)) throw;
            }
        }
    }

    private async Task<bool> HasVersion(int version, CancellationToken ct)
    {
        await using var db = await OpenAsync(ct);
        return await Scalar(db, null, "SELECT COUNT(*) FROM schema_version WHERE version = @v", ct, ("@v", version)) > 0;
    }

    /// <summary>
    /// The name starts empty and is filled by the player's first recorded battle. An id already in
    /// use breaks the primary key and throws.
    /// </summary>
    public Task CreatePlayerAsync(string playerId, byte[] tokenHash, CancellationToken ct = default) =>
        WriteAsync((db, tx) => Exec(db, tx, "INSERT INTO players (id, token_hash, name, created_at) VALUES (@id, @hash, '', @t)", ct,
            ("@id", playerId), ("@hash", tokenHash), ("@t", Now())), ct);

    public async Task<byte[]?> TokenHashAsync(string playerId, CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        await using var cmd = Command(db, null, "SELECT token_hash FROM players WHERE id = @id AND banned_at IS NULL", ("@id", playerId));
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    /// <summary>
    /// Looks in submissions rather than replays, so it also knows battles whose replay data was not
    /// stored or has been deleted.
    /// </summary>
    public async Task<string?> ReplayOwnerAsync(string replayHash, CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        return await Owner(db, null, replayHash, ct);
    }

    /// <summary>
    /// Takes the transaction as an argument so that RecordAsync can ask on the connection it is
    /// writing with; reads outside a transaction pass null.
    /// </summary>
    private static async Task<string?> Owner(DbConnection db, DbTransaction? tx, string hash, CancellationToken ct)
    {
        await using var cmd = Command(db, tx, "SELECT player_id FROM submissions WHERE hash = @h", ("@h", hash));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    public Task<RecordOutcome> RecordAsync(VerifiedScore score, CancellationToken ct = default) => WriteAsync((db, tx) => Record(db, tx, score, ct), ct);

    private async Task<RecordOutcome> Record(DbConnection db, DbTransaction tx, VerifiedScore s, CancellationToken ct)
    {
        var now = Now();
        await Exec(db, tx, "SELECT id FROM players WHERE id = @p " + RowLock, ct, ("@p", s.PlayerId));
        // the ticket is taken in the record's own transaction: of two submissions of it at once, the second finds it closed and writes nothing
        if (s.Ticket is { } ticket && await CloseTicket(db, tx, ticket, TicketState.Recorded, ct, ", score = @s, upload_hash = @u",
                ("@s", s.Score), ("@u", (object?)s.Upload ?? DBNull.Value)) == 0)
            return RecordOutcome.TicketTaken;
        int added = await Exec(db, tx,
            "INSERT INTO submissions (hash, player_id, board, score, recorded_at) VALUES (@h, @p, @b, @s, @t) ON CONFLICT (hash) DO NOTHING", ct,
            ("@h", s.ReplayHash), ("@p", s.PlayerId), ("@b", s.Board), ("@s", s.Score), ("@t", now));
        // another player's copy of a battle changes nothing; its owner sending it again still renames
        if (added == 0 && await Owner(db, tx, s.ReplayHash, ct) != s.PlayerId) return RecordOutcome.OtherOwner;
        await Exec(db, tx, "UPDATE players SET name = @n WHERE id = @p", ct, ("@n", s.Name), ("@p", s.PlayerId));
        if (added == 0) return RecordOutcome.Duplicate;

        // each board keeps the player's best with its replay: a battle may be the best of its day without being the best of all time
        bool improved = await BestOn(db, tx, s.Board, s, now, ct);
        foreach (var board in s.Also ?? []) await BestOn(db, tx, board, s, now, ct);
        return improved ? RecordOutcome.Improved : RecordOutcome.Kept;
    }

    /// <summary>Makes the battle the player's entry on <paramref name="board"/> when it beats the one held; whether it did.</summary>
    private static async Task<bool> BestOn(DbConnection db, DbTransaction tx, string board, VerifiedScore s, long now, CancellationToken ct)
    {
        long? held = null;
        string? heldReplay = null;
        await using (var cmd = Command(db, tx, "SELECT score, replay_hash FROM scores WHERE board = @b AND player_id = @p", ("@b", board), ("@p", s.PlayerId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            if (await r.ReadAsync(ct))
            {
                held = r.GetInt64(0);
                heldReplay = r.IsDBNull(1) ? null : r.GetString(1);
            }
        if (held >= s.Score) return false;

        await Exec(db, tx, "INSERT INTO replays (hash, data) VALUES (@h, @d) ON CONFLICT (hash) DO NOTHING", ct, ("@h", s.ReplayHash), ("@d", s.Replay));
        if (held is { } old)
        {
            await Exec(db, tx, "UPDATE scores SET score = @s, replay_hash = @h, recorded_at = @t WHERE board = @b AND player_id = @p", ct,
                ("@s", s.Score), ("@h", s.ReplayHash), ("@t", now), ("@b", board), ("@p", s.PlayerId));
            await Exec(db, tx, "UPDATE score_counts SET players = players - 1 WHERE board = @b AND score = @s", ct, ("@b", board), ("@s", old));
            if (heldReplay != null)
                await Exec(db, tx, "DELETE FROM replays WHERE hash = @h AND NOT EXISTS (SELECT 1 FROM scores WHERE replay_hash = @h)", ct, ("@h", heldReplay));
        }
        else
        {
            await Exec(db, tx, "INSERT INTO scores (board, player_id, score, replay_hash, recorded_at) VALUES (@b, @p, @s, @h, @t)", ct,
                ("@b", board), ("@p", s.PlayerId), ("@s", s.Score), ("@h", s.ReplayHash), ("@t", now));
        }
        await CountIn(db, tx, board, s.Score, 1, ct);
        return true;
    }

    public Task<Ticket> IssueTicketAsync(string board, string playerId, int seed, TimeSpan lifetime, CancellationToken ct = default) =>
        WriteAsync((db, tx) => InsertTicket(db, tx, board, playerId, seed, lifetime, ct), ct);

    public Task<Ticket?> IssueDailyTicketAsync(string board, string playerId, int seed, TimeSpan lifetime, int tries, CancellationToken ct = default) =>
        WriteAsync<Ticket?>(async (db, tx) =>
        {
            // the player's row taken first, so two tickets asked for at once are counted one after the other
            await Exec(db, tx, "SELECT id FROM players WHERE id = @p " + RowLock, ct, ("@p", playerId));
            if (tries > 0 && await TicketCount(db, tx, board, playerId, ct) >= tries) return null;
            return await InsertTicket(db, tx, board, playerId, await DaySeed(db, tx, board, seed, ct), lifetime, ct);
        }, ct);

    public Task<int> DaySeedAsync(string board, int seed, CancellationToken ct = default) =>
        WriteAsync((db, tx) => DaySeed(db, tx, board, seed, ct), ct);

    public async Task<int> TicketsTakenAsync(string board, string playerId, CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        return await TicketCount(db, null, board, playerId, ct);
    }

    private static async Task<int> TicketCount(DbConnection db, DbTransaction? tx, string board, string playerId, CancellationToken ct) =>
        (int)await Scalar(db, tx, "SELECT COUNT(*) FROM tickets WHERE board = @b AND player_id = @p", ct, ("@b", board), ("@p", playerId));

    /// <summary>The seed stored for the board, else <paramref name="seed"/>, stored now: of two instances drawing at once, the first to commit sets it.</summary>
    private async Task<int> DaySeed(DbConnection db, DbTransaction tx, string board, int seed, CancellationToken ct)
    {
        await Exec(db, tx, "INSERT INTO day_seeds (board, seed, created_at) VALUES (@b, @s, @t) ON CONFLICT (board) DO NOTHING", ct,
            ("@b", board), ("@s", seed), ("@t", Now()));
        return (int)await Scalar(db, tx, "SELECT seed FROM day_seeds WHERE board = @b", ct, ("@b", board));
    }

    private async Task<Ticket> InsertTicket(DbConnection db, DbTransaction tx, string board, string playerId, int seed, TimeSpan lifetime, CancellationToken ct)
    {
        var now = Now();
        var ticket = new Ticket(Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)), board, playerId, seed,
            Time(now), Time(now + (long)lifetime.TotalMilliseconds), null, TicketState.Open, 0);
        await Exec(db, tx, "INSERT INTO tickets (id, board, player_id, seed, issued, expires, state, attempts) VALUES (@id, @b, @p, @s, @i, @e, 0, 0)", ct,
            ("@id", ticket.Id), ("@b", board), ("@p", playerId), ("@s", seed), ("@i", now), ("@e", ticket.Expires.ToUnixTimeMilliseconds()));
        return ticket;
    }

    public async Task<TicketClaim> FindTicketAsync(string id, string playerId, string board, CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        // another player's ticket, or one for another board, tells nothing of itself
        if (await ReadTicket(db, id, ct) is not var (ticket, verdict) || ticket.PlayerId != playerId || ticket.Board != board)
            return new TicketClaim(TicketClaimOutcome.Unknown, null);
        ticket = ticket with { FirstAttempt = ticket.FirstAttempt ?? Time(Now()) };
        if (!IsOpen(ticket.State)) return new TicketClaim(TicketClaimOutcome.Used, ticket, verdict);
        return new TicketClaim(ticket.FirstAttempt > ticket.Expires ? TicketClaimOutcome.Expired : TicketClaimOutcome.Open, ticket);
    }

    /// <summary>A check under way on a server of an earlier version marked its ticket <see cref="TicketState.Checking"/>: it is open all the same.</summary>
    private static bool IsOpen(TicketState state) => state is TicketState.Open or TicketState.Checking;

    private const string WhileOpen = "state IN (@open, @checking)";

    /// <summary>
    /// Moves an open ticket to <paramref name="state"/>, keeping its first attempt; 0 when it was not open (another
    /// submission of it was taken first). Every closing write goes through here, so only one can close a ticket.
    /// </summary>
    private static Task<int> CloseTicket(DbConnection db, DbTransaction tx, Ticket ticket, TicketState state, CancellationToken ct, string set = "", params (string, object)[] args) =>
        Exec(db, tx, $"UPDATE tickets SET state = @to, first_attempt = COALESCE(first_attempt, @first), claimed_at = NULL{set} WHERE id = @id AND {WhileOpen}", ct,
            [("@to", (int)state), ("@first", FirstAttemptOf(ticket)), ("@id", ticket.Id), ("@open", (int)TicketState.Open), ("@checking", (int)TicketState.Checking), .. args]);

    private static long FirstAttemptOf(Ticket ticket) => (ticket.FirstAttempt ?? ticket.Issued).ToUnixTimeMilliseconds();

    public Task<int> ReleaseTicketAsync(Ticket ticket, bool counted, CancellationToken ct = default) => WriteAsync(async (db, tx) =>
    {
        await CloseTicket(db, tx, ticket, TicketState.Open, ct, ", attempts = attempts + @n", ("@n", counted ? 1 : 0));
        return (int)await Scalar(db, tx, "SELECT attempts FROM tickets WHERE id = @id", ct, ("@id", ticket.Id));
    }, ct);

    public async Task<bool> RejectTicketAsync(Ticket ticket, string reason, int? frame = null, string? upload = null, CancellationToken ct = default) =>
        await WriteAsync((db, tx) => CloseTicket(db, tx, ticket, TicketState.Rejected, ct, ", reason = @r, frame = @f, upload_hash = @u",
            ("@r", reason), ("@f", (object?)frame ?? DBNull.Value), ("@u", (object?)upload ?? DBNull.Value)), ct) > 0;

    public Task<bool> HoldAsync(VerifiedScore battle, string reason, string? figures, CancellationToken ct = default) => WriteAsync(async (db, tx) =>
    {
        if (battle.Ticket is not { } ticket) throw new ArgumentException("only a ranked battle is held", nameof(battle));
        if (await CloseTicket(db, tx, ticket, TicketState.Held, ct, ", name = @n, score = @s, replay_hash = @h, reason = @r, figures = @f, upload_hash = @u",
            ("@n", battle.Name), ("@s", battle.Score), ("@h", battle.ReplayHash), ("@r", reason), ("@f", (object?)figures ?? DBNull.Value),
            ("@u", (object?)battle.Upload ?? DBNull.Value)) == 0)
            return false;
        await Exec(db, tx, "INSERT INTO replays (hash, data) VALUES (@h, @d) ON CONFLICT (hash) DO NOTHING", ct, ("@h", battle.ReplayHash), ("@d", battle.Replay));
        return true;
    }, ct);

    public async Task<IReadOnlyList<HeldBattle>> HeldAsync(CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        await using var cmd = Command(db, null, HeldSelect + " ORDER BY issued", ("@held", (int)TicketState.Held));
        return await ReadHeld(cmd, ct);
    }

    private const string HeldSelect =
        "SELECT t.id, t.board, t.player_id, t.name, t.score, t.replay_hash, t.reason, t.figures, t.issued, t.first_attempt FROM tickets t WHERE t.state = @held";

    private static async Task<List<HeldBattle>> ReadHeld(DbCommand cmd, CancellationToken ct)
    {
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<HeldBattle>();
        while (await r.ReadAsync(ct))
            list.Add(new HeldBattle(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.GetString(6),
                r.IsDBNull(7) ? null : r.GetString(7), Time(r.GetInt64(8)), Time(r.GetInt64(9))));
        return list;
    }

    public Task<HeldBattle?> DecideAsync(string ticket, bool approve, string who, CancellationToken ct = default) => WriteAsync(async (db, tx) =>
    {
        List<HeldBattle> rows;
        await using (var cmd = Command(db, tx, HeldSelect + " AND t.id = @id " + RowLock, ("@held", (int)TicketState.Held), ("@id", ticket)))
            rows = await ReadHeld(cmd, ct);
        if (rows is not [var held]) return null;
        if (approve)
        {
            byte[] replay;
            await using (var cmd = Command(db, tx, "SELECT data FROM replays WHERE hash = @h", ("@h", held.ReplayHash)))
                replay = (byte[])(await cmd.ExecuteScalarAsync(ct))!;
            // no ticket to close: the decision below closes it
            await Record(db, tx, new VerifiedScore(held.Board, held.PlayerId, held.Name, held.Score, held.ReplayHash, replay, null,
                Api.BoardPeriods.Also(held.Board, held.Issued)), ct);
        }
        await Exec(db, tx, "UPDATE tickets SET state = @s, decided_by = @w, decided_at = @t WHERE id = @id", ct,
            ("@s", (int)(approve ? TicketState.Recorded : TicketState.Rejected)), ("@w", who), ("@t", Now()), ("@id", ticket));
        // a replay no entry holds (rejected, or approved below the player's best) is not kept
        await Exec(db, tx, "DELETE FROM replays WHERE hash = @h AND NOT EXISTS (SELECT 1 FROM scores WHERE replay_hash = @h)", ct, ("@h", held.ReplayHash));
        return held;
    }, ct);

    public Task<int?> BanAsync(string playerId, string who, CancellationToken ct = default) => WriteAsync<int?>(async (db, tx) =>
    {
        var now = Now();
        if (await Exec(db, tx, "UPDATE players SET banned_at = @t, banned_by = @w WHERE id = @p AND banned_at IS NULL", ct, ("@t", now), ("@w", who), ("@p", playerId)) == 0)
            return null;
        var entries = new List<(string Board, long Score, string? Replay)>();
        await using (var cmd = Command(db, tx, "SELECT board, score, replay_hash FROM scores WHERE player_id = @p", ("@p", playerId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) entries.Add((r.GetString(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2)));
        await Exec(db, tx, "DELETE FROM scores WHERE player_id = @p", ct, ("@p", playerId));
        foreach (var (board, score, replay) in entries)
        {
            await Exec(db, tx, "UPDATE score_counts SET players = players - 1 WHERE board = @b AND score = @s", ct, ("@b", board), ("@s", score));
            if (replay != null) await Exec(db, tx, "DELETE FROM replays WHERE hash = @h", ct, ("@h", replay));
        }
        // their battles waiting for review go too, and their open tickets take no battle
        await Exec(db, tx, "DELETE FROM replays WHERE hash IN (SELECT replay_hash FROM tickets WHERE player_id = @p AND state = @held)", ct,
            ("@p", playerId), ("@held", (int)TicketState.Held));
        await Exec(db, tx, "UPDATE tickets SET state = @rejected, reason = 'banned', decided_by = @w, decided_at = @t WHERE player_id = @p AND state <> @recorded", ct,
            ("@rejected", (int)TicketState.Rejected), ("@w", who), ("@t", now), ("@p", playerId), ("@recorded", (int)TicketState.Recorded));
        return entries.Count;
    }, ct);

    public async Task<Ticket?> TicketAsync(string id, CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        return (await ReadTicket(db, id, ct))?.Ticket;
    }

    /// <summary>
    /// The ticket as it stands, locking nothing (every change to it is one conditional update), with what its
    /// battle was answered once it is closed with its upload known.
    /// </summary>
    private static async Task<(Ticket Ticket, TicketVerdict? Verdict)?> ReadTicket(DbConnection db, string id, CancellationToken ct)
    {
        await using var cmd = Command(db, null, "SELECT id, board, player_id, seed, issued, expires, first_attempt, state, attempts, "
            + "upload_hash, reason, score, frame, decided_by FROM tickets WHERE id = @id", ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        var ticket = new Ticket(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), Time(r.GetInt64(4)), Time(r.GetInt64(5)),
            r.IsDBNull(6) ? null : Time(r.GetInt64(6)), (TicketState)r.GetInt32(7), r.GetInt32(8));
        var verdict = IsOpen(ticket.State) || r.IsDBNull(9) ? null : new TicketVerdict(r.GetString(9), ticket.State, r.IsDBNull(10) ? null : r.GetString(10),
            r.IsDBNull(11) ? null : r.GetInt64(11), r.IsDBNull(12) ? null : r.GetInt32(12), !r.IsDBNull(13));
        return (ticket, verdict);
    }

    private static DateTimeOffset Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// Creates the row for a score nobody held, or adds to the existing count in a single
    /// statement, so players arriving at the same score do not overwrite each other's change.
    /// </summary>
    private static Task<int> CountIn(DbConnection db, DbTransaction tx, string board, long score, long players, CancellationToken ct) =>
        Exec(db, tx, "INSERT INTO score_counts (board, score, players) VALUES (@b, @s, @n) ON CONFLICT (board, score) DO UPDATE SET players = score_counts.players + @n", ct,
            ("@b", board), ("@s", score), ("@n", players));

    public async Task<BoardEntry?> EntryAsync(string board, string playerId, CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        return await Entry(db, board, playerId, ct);
    }

    private static async Task<BoardEntry?> Entry(DbConnection db, string board, string playerId, CancellationToken ct)
    {
        var rows = await Entries(db, $"SELECT {EntryColumns} FROM {EntryFrom} WHERE s.board = @b AND s.player_id = @p", ct, ("@b", board), ("@p", playerId));
        return rows.Count == 0 ? null : rows[0] with { Rank = await RankOf(db, board, rows[0].Score, ct) };
    }

    /// <summary>
    /// The page as several statements on one connection: each slice starts right at its place in
    /// the rank index. For a store in the server's own process these cost no round trips, and each
    /// is lighter than one statement doing all of it.
    /// </summary>
    public virtual async Task<BoardPage> PageAsync(string board, string? playerId, int top, int around, CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        var best = Placed(await Entries(db, Slice("score DESC, player_id"), ct, ("@b", board), ("@n", top)));
        var own = playerId == null ? null : await Entry(db, board, playerId, ct);
        var near = own == null ? [] : await Around(db, board, own, around, ct);
        return new BoardPage(board, await Scalar(db, null, "SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE board = @b", ct, ("@b", board)), best, own, near);
    }

    /// <summary>The top from the first place down, best first: a place is its position unless it ties the one above.</summary>
    protected static List<BoardEntry> Placed(List<BoardEntry> top)
    {
        for (int i = 0; i < top.Count; i++)
            top[i] = top[i] with { Rank = i > 0 && top[i].Score == top[i - 1].Score ? top[i - 1].Rank : i + 1 };
        return top;
    }

    /// <summary>Up to <paramref name="count"/> entries either side of <paramref name="own"/>, in board order, without it, each with its rank.</summary>
    private static async Task<List<BoardEntry>> Around(DbConnection db, string board, BoardEntry own, int count, CancellationToken ct)
    {
        // Ties and other scores are asked apart, so that each query starts right at the player in the
        // rank index instead of walking through a large group of equal scores.
        var args = new (string, object)[] { ("@b", board), ("@s", own.Score), ("@p", own.PlayerId), ("@n", count) };
        var above = await Entries(db, Slice("player_id DESC", "score = @s AND player_id < @p"), ct, args);
        if (above.Count < count)
            above.AddRange(await Entries(db, Slice("score ASC, player_id DESC", "score > @s"), ct, ("@b", board), ("@s", own.Score), ("@n", count - above.Count)));
        var below = await Entries(db, Slice("player_id", "score = @s AND player_id > @p"), ct, args);
        if (below.Count < count)
            below.AddRange(await Entries(db, Slice("score DESC, player_id", "score < @s"), ct, ("@b", board), ("@s", own.Score), ("@n", count - below.Count)));
        above.Reverse();
        above.AddRange(below);
        var ranks = new Dictionary<long, long>();
        for (int i = 0; i < above.Count; i++)
        {
            var score = above[i].Score;
            if (!ranks.TryGetValue(score, out var rank)) ranks[score] = rank = await RankOf(db, board, score, ct);
            above[i] = above[i] with { Rank = rank };
        }
        return above;
    }

    /// <summary>
    /// Up to @n entries of board @b in the order given, that meet the condition. The entries are
    /// picked from the rank index first and only then joined with their players' names, so that the
    /// database never walks the players' table to merge with a long run of the board.
    /// </summary>
    private static string Slice(string order, string? condition = null) =>
        $"SELECT {EntryColumns} FROM (SELECT player_id, score, replay_hash FROM scores WHERE board = @b{(condition == null ? "" : " AND " + condition)} ORDER BY {order} LIMIT @n) s"
        + $" JOIN players p ON p.id = s.player_id ORDER BY {order}";

    /// <summary>One more than the players with a better score; read from the per-score counts, so its cost follows the number of distinct scores, not of players.</summary>
    private static async Task<long> RankOf(DbConnection db, string board, long score, CancellationToken ct) =>
        1 + await Scalar(db, null, "SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE board = @b AND score > @s", ct, ("@b", board), ("@s", score));

    /// <summary>
    /// Can be null for a hash that ReplayOwnerAsync knows: a Kept battle's data is not stored, and
    /// a beaten entry's data is deleted once no entry refers to it.
    /// </summary>
    public async Task<byte[]?> ReplayAsync(string replayHash, CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        await using var cmd = Command(db, null, "SELECT data FROM replays WHERE hash = @h", ("@h", replayHash));
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    /// <summary>
    /// The counts run one after another without a shared transaction, so a write in between can
    /// show in the later ones only.
    /// </summary>
    public async Task<StoreCounts> CountsAsync(CancellationToken ct = default)
    {
        await using var db = await OpenAsync(ct);
        return new StoreCounts(
            await Scalar(db, null, "SELECT COUNT(*) FROM players", ct),
            await Scalar(db, null, "SELECT COUNT(*) FROM scores", ct),
            await Scalar(db, null, "SELECT COUNT(*) FROM submissions", ct),
            await Scalar(db, null, "SELECT COUNT(*) FROM replays", ct));
    }

    /// <summary>
    /// The whole load is one transaction, so a failure leaves the board as it was. PostgreSQL
    /// refuses an upsert that touches one row twice, so a player id may appear only once within a
    /// batch.
    /// </summary>
    public async Task ImportAsync(string board, IEnumerable<ImportedScore> scores, CancellationToken ct = default)
    {
        // Bounds the parameters of a statement: a full batch binds 500 × 2 values plus 2 shared
        // ones, 1002 in all.
        const int Batch = 500;
        var now = Now();
        await WriteAsync(async (db, tx) =>
        {
            foreach (var chunk in scores.Chunk(Batch))
            {
                var players = new List<(string, object)>();
                var entries = new List<(string, object)>();
                var playerRows = new List<string>();
                var entryRows = new List<string>();
                for (int i = 0; i < chunk.Length; i++)
                {
                    playerRows.Add($"(@i{i}, @h, @n{i}, @t)");
                    players.AddRange([($"@i{i}", chunk[i].PlayerId), ($"@n{i}", chunk[i].Name)]);
                    entryRows.Add($"(@b, @i{i}, @s{i}, @t)");
                    entries.AddRange([($"@i{i}", chunk[i].PlayerId), ($"@s{i}", chunk[i].Score)]);
                }
                // An imported player has no token that could match its empty hash: it can be ranked, never signed in as.
                players.AddRange([("@h", Array.Empty<byte>()), ("@t", now)]);
                entries.AddRange([("@b", board), ("@t", now)]);
                // An existing player gets only the new name and keeps their token hash and
                // creation time.
                await Exec(db, tx, "INSERT INTO players (id, token_hash, name, created_at) VALUES " + string.Join(", ", playerRows)
                    + " ON CONFLICT (id) DO UPDATE SET name = excluded.name", ct, [.. players]);
                // Replaces the score even when the held one is higher, unlike RecordAsync. The
                // replay reference is cleared because the old replay does not prove the imported
                // score.
                await Exec(db, tx, "INSERT INTO scores (board, player_id, score, recorded_at) VALUES " + string.Join(", ", entryRows)
                    + " ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, replay_hash = NULL", ct, [.. entries]);
            }
            // Rebuilt from the entries, since the scores just overwritten were not read and cannot
            // be subtracted. The old rows must go first, or the insert would collide with them.
            await Exec(db, tx, "DELETE FROM score_counts WHERE board = @b", ct, ("@b", board));
            // Entries of 40, 40 and 30 become the rows (40, 2) and (30, 1).
            return await Exec(db, tx, "INSERT INTO score_counts (board, score, players) SELECT board, score, COUNT(*) FROM scores WHERE board = @b GROUP BY board, score", ct, ("@b", board));
        }, ct);
        // A large load changes the tables' shape at once: the planner learns it now rather than at its next sampling.
        await using var analyze = await OpenAsync(ct);
        foreach (var table in new[] { "players", "scores", "score_counts" }) await Exec(analyze, null, "ANALYZE " + table, ct);
    }

    /// <summary>
    /// Milliseconds since the Unix epoch in UTC, the unit of all the time columns.
    /// </summary>
    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Leaves Rank at 0 for the callers to fill in, and gives an entry without a replay an empty
    /// hash.
    /// </summary>
    private static async Task<List<BoardEntry>> Entries(DbConnection db, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(db, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<BoardEntry>();
        while (await r.ReadAsync(ct))
            list.Add(new BoardEntry(0, r.GetString(0), r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? "" : r.GetString(3)));
        return list;
    }

    protected static DbCommand Command(DbConnection db, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static async Task<int> Exec(DbConnection db, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(db, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The conversion evens out the number types, as PostgreSQL sums BIGINT into a decimal. A NULL
    /// result would throw, which is why the SUM queries use COALESCE.
    /// </summary>
    private static async Task<long> Scalar(DbConnection db, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(db, tx, sql, args);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Nothing is held here; the derived stores release their own resources first and then call
    /// this.
    /// </summary>
    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }
}
