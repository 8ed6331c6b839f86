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

    /// <summary>The best <paramref name="count"/> entries, best first; equal scores share a rank and are listed by player id.</summary>
    Task<IReadOnlyList<BoardEntry>> TopAsync(string board, int count, CancellationToken ct = default);

    /// <summary>The player's entry with its rank; none before their first score on the board.</summary>
    Task<BoardEntry?> EntryAsync(string board, string playerId, CancellationToken ct = default);

    /// <summary>Up to <paramref name="count"/> entries either side of <paramref name="own"/>, in board order, without it.</summary>
    Task<IReadOnlyList<BoardEntry>> AroundAsync(string board, BoardEntry own, int count, CancellationToken ct = default);

    Task<long> PlayersAsync(string board, CancellationToken ct = default);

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
