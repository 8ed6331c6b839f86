namespace Server.Storage;

/// <summary>
/// A ranked battle's ticket: for whom and which board, the seed the battle must draw its line with,
/// when it was issued and until when its first submission may come, when that first attempt came
/// (kept even when it could not be checked), where it stands and how many checks failed unfinished.
/// </summary>
public sealed record Ticket(string Id, string Board, string PlayerId, int Seed, DateTimeOffset Issued, DateTimeOffset Expires,
    DateTimeOffset? FirstAttempt, TicketState State, int Attempts);
