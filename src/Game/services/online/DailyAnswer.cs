namespace Game.Services.Online;

/// <summary>
/// Today's challenge from the leaderboard server: the board its battles go to (the same line for
/// every player), its UTC date, when it ends (the next 00:00 UTC), how many tries a player has
/// (none: unlimited) and, for a signed-in player, how many are left.
/// </summary>
public sealed record DailyAnswer(string Board, DateOnly Date, DateTimeOffset Ends, int? Tries, int? TriesLeft);
