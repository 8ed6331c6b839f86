namespace Game.Services.Online;

/// <summary>
/// A ranked battle's ticket from the leaderboard server: its id, the seed the battle must be played
/// with (the server's own, so the line cannot be known before it is asked for), when it was issued and
/// until when the server takes the battle it was issued for.
/// </summary>
public sealed record TicketAnswer(string Ticket, int Seed, DateTimeOffset Issued, DateTimeOffset Expires);
