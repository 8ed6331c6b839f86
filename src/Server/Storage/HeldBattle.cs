namespace Server.Storage;

/// <summary>A verified ranked battle held for review: its ticket, whose and where, its score and replay, why it is held and its answers' figures (JSON).</summary>
public sealed record HeldBattle(string Ticket, string Board, string PlayerId, string Name, long Score, string ReplayHash, string Reason, string? Figures,
    DateTimeOffset Issued, DateTimeOffset FirstAttempt);
