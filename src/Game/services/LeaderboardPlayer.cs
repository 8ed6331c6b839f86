namespace Game.Services;

/// <summary>
/// The local player as the leaderboard service sees them: signed in or not, and once signed in
/// their name, id, underage flag and friends.
/// </summary>
public sealed class LeaderboardPlayer
{
    public bool Authenticated { get; internal set; }
    public string UserName { get; internal set; } = "";
    public string Id { get; internal set; } = "";
    public bool Underage { get; internal set; }
    public IReadOnlyList<string> Friends { get; internal set; } = [];

    /// <summary>Signs this player in; <paramref name="done"/> is called once, on the main thread, with the outcome.</summary>
    public void Authenticate(Action<bool> done) => LocalLeaderboard.SignIn(this, done);
}
