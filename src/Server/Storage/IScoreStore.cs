using Game.Services.Online;

namespace Server.Storage;

/// <summary>
/// Where the leaderboard keeps its players, their best verified score per board and the replays
/// that prove them. Every server instance talks to one store; nothing of it is held in memory.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Brings the schema up to date; safe to run from several instances at once.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task CreatePlayerAsync(string playerId, byte[] tokenHash, CancellationToken ct = default);

    /// <summary>The stored hash of the player's token; none for an unknown player.</summary>
    Task<byte[]?> TokenHashAsync(string playerId, CancellationToken ct = default);

    /// <summary>Who first submitted the replay with this content hash; none if nobody has.</summary>
    Task<string?> ReplayOwnerAsync(string replayHash, CancellationToken ct = default);

    /// <summary>
    /// Records a verified battle: the player's name is updated, the submission is remembered by its
    /// hash, and the score (with its replay) becomes the player's entry when it beats the one held.
    /// </summary>
    Task<RecordOutcome> RecordAsync(VerifiedScore score, CancellationToken ct = default);

    /// <summary>A new ticket for a ranked battle of the player on the board, with the server's seed.</summary>
    Task<Ticket> IssueTicketAsync(string board, string playerId, int seed, TimeSpan lifetime, CancellationToken ct = default);

    /// <summary>
    /// A ticket for the day's challenge on <paramref name="board"/>, with the day's seed (the one
    /// stored for the board, else <paramref name="seed"/>, stored now); none when the player already
    /// took <paramref name="tries"/> tickets for it (0: no limit). Counting and issuing are one step.
    /// </summary>
    Task<Ticket?> IssueDailyTicketAsync(string board, string playerId, int seed, TimeSpan lifetime, int tries, CancellationToken ct = default);

    /// <summary>The seed of the day's board: the one stored, else <paramref name="seed"/>, stored now.</summary>
    Task<int> DaySeedAsync(string board, int seed, CancellationToken ct = default);

    /// <summary>How many tickets the player took for the board: a day's tries.</summary>
    Task<int> TicketsTakenAsync(string board, string playerId, CancellationToken ct = default);

    /// <summary>
    /// Marks a ticket as being checked for a submission of its player on its board, in one step of
    /// the store's own (so of two submissions at once only one gets it). The first attempt's time is
    /// kept the first time the ticket's own player names it. A claim not ended within
    /// <paramref name="lease"/> (a server stopped mid-check) may be taken again.
    /// </summary>
    Task<TicketClaim> ClaimTicketAsync(string id, string playerId, string board, TimeSpan lease, CancellationToken ct = default);

    /// <summary>A check that could not be finished: the ticket is open again, the try counted against it when <paramref name="counted"/>; returns the counted tries so far.</summary>
    Task<int> ReleaseTicketAsync(string id, bool counted, CancellationToken ct = default);

    /// <summary>The ticket's battle was refused: it takes no other.</summary>
    Task RejectTicketAsync(string id, string reason, CancellationToken ct = default);

    Task<Ticket?> TicketAsync(string id, CancellationToken ct = default);

    /// <summary>A verified ranked battle kept off the board for an operator's review, with its replay (fetched like any other by its hash), why, and its answers' figures.</summary>
    Task HoldAsync(VerifiedScore battle, string reason, string? figures, CancellationToken ct = default);

    /// <summary>The battles held for review, oldest ticket first.</summary>
    Task<IReadOnlyList<HeldBattle>> HeldAsync(CancellationToken ct = default);

    /// <summary>
    /// An operator's decision on a held battle: approved, it is recorded as a verified battle is, on
    /// its board and those of the day and week it was ticketed in (it ranks when it beats the
    /// player's best there); rejected, it goes with its replay. Who decided and
    /// when are kept with the ticket. None when no battle of that ticket is held.
    /// </summary>
    Task<HeldBattle?> DecideAsync(string ticket, bool approve, string who, CancellationToken ct = default);

    /// <summary>Bans a player: their entries leave every board, their held battles and open tickets go, and their token no longer signs them in. Returns the entries removed; none for an unknown or already banned player.</summary>
    Task<int?> BanAsync(string playerId, string who, CancellationToken ct = default);

    /// <summary>
    /// A page of the board: its best <paramref name="top"/> entries (best first; equal scores
    /// share a rank and are listed by player id), the player's own entry with up to
    /// <paramref name="around"/> entries either side of it in board order, and how many players it has.
    /// </summary>
    Task<BoardPage> PageAsync(string board, string? playerId, int top, int around, CancellationToken ct = default);

    /// <summary>The player's entry with its rank; none before their first score on the board.</summary>
    Task<BoardEntry?> EntryAsync(string board, string playerId, CancellationToken ct = default);

    /// <summary>The replay stored under a content hash; none when no entry holds it.</summary>
    Task<byte[]?> ReplayAsync(string replayHash, CancellationToken ct = default);

    /// <summary>How many players, entries, submissions and replays are stored (for operators and tests).</summary>
    Task<StoreCounts> CountsAsync(CancellationToken ct = default);

    /// <summary>
    /// Loads entries without replays or verification, for moving a board between stores and for
    /// measuring queries at scale; players are created as needed.
    /// </summary>
    Task ImportAsync(string board, IEnumerable<ImportedScore> scores, CancellationToken ct = default);
}
