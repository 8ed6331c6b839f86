namespace Game.Services;

/// <summary>A player's best score on one leaderboard, as the local service keeps it.</summary>
public sealed class LeaderboardScore
{
    public string Board { get; set; } = "";
    public string Player { get; set; } = "";
    public long Score { get; set; }
}
