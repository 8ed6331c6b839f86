namespace Game.Services.Online;

/// <summary>
/// What the leaderboard screen shows of a shared board: how many players it holds, its top, and the
/// asking player's own entry with the players just above and below it (none before a first score).
/// </summary>
public sealed record BoardPage(string Board, long Players, IReadOnlyList<BoardEntry> Top, BoardEntry? Own, IReadOnlyList<BoardEntry> Around);
