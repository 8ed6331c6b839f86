namespace Server.Storage;

/// <summary>
/// A battle the server replayed to the result it claims: whose, on which board, under what name, and
/// its replay; a ranked battle names its ticket, which recording it closes, and the boards of its
/// periods it also counts on (its day's, its week's, its all-time board), and the SHA-256 of the upload, kept with
/// the ticket so that the same upload sent again is known.
/// </summary>
public sealed record VerifiedScore(string Board, string PlayerId, string Name, long Score, string ReplayHash, byte[] Replay, Ticket? Ticket = null,
    IReadOnlyList<string>? Also = null, string? Upload = null);
