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
    /// hash, and the score (with its replay) becomes the player's entry when it beats the one held. A
    /// ranked battle's ticket is closed in the same transaction; when it was closed already, nothing changes.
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
    /// The ticket a battle of the player on the board names, read and left as it is; its first attempt the one
    /// kept, else now. Nothing is claimed ahead of the check: the battle's outcome closes the ticket in the
    /// transaction that stores the outcome (<see cref="RecordAsync"/>, <see cref="HoldAsync"/>,
    /// <see cref="RejectTicketAsync"/>), only while it is open, so of two submissions of one ticket at once only one gets it.
    /// A used ticket comes with what its battle was answered.
    /// </summary>
    Task<TicketClaim> FindTicketAsync(string id, string playerId, string board, CancellationToken ct = default);

    /// <summary>A check that could not be finished: the ticket stays open, the try counted against it when <paramref name="counted"/>, its first attempt kept; returns the counted tries so far.</summary>
    Task<int> ReleaseTicketAsync(Ticket ticket, bool counted, CancellationToken ct = default);

    /// <summary>
    /// The ticket's battle (the upload with SHA-256 <paramref name="upload"/>) was refused, at <paramref name="frame"/> when it names
    /// one: it takes no other. False, with nothing changed, when the ticket was closed meanwhile.
    /// </summary>
    Task<bool> RejectTicketAsync(Ticket ticket, string reason, int? frame = null, string? upload = null, CancellationToken ct = default);

    Task<Ticket?> TicketAsync(string id, CancellationToken ct = default);

    /// <summary>
    /// A verified ranked battle kept off the board for an operator's review, with its replay (fetched like any other by its
    /// hash), why, and its answers' figures; false, with nothing stored, when its ticket was closed meanwhile.
    /// </summary>
    Task<bool> HoldAsync(VerifiedScore battle, string reason, string? figures, CancellationToken ct = default);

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
