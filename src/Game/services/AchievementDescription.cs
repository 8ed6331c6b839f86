namespace Game.Services;

/// <summary>What an achievement is, as a leaderboard service describes it.</summary>
public sealed record AchievementDescription(string Id, string Title, string Description);
