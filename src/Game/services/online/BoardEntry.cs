namespace Game.Services.Online;

/// <summary>
/// One player's best on a shared board: their rank (players with equal scores share one), the name
/// they last played under, the score and the content hash of the battle's replay, for watching it.
/// </summary>
public sealed record BoardEntry(long Rank, string PlayerId, string Name, long Score, string ReplayHash);
