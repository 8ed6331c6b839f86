namespace Game.Services;

/// <summary>A player's progress on one achievement, as a leaderboard service reports it.</summary>
public sealed record Achievement(string Id, double PercentCompleted, bool Completed);
