namespace Contract;

/// <summary>A new player's identity on the leaderboard server: a random id and the secret token that proves it.</summary>
public sealed record SignInAnswer(string PlayerId, string Token);
