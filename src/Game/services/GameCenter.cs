using Engine;

namespace Game.Services;

/// <summary>
/// The leaderboard service as the game sees it: signs the local player in on the first frame, opens
/// the leaderboard while the service says the player is signed in, and reports every score (one
/// that comes while the sign-in still waits is kept all the same).
/// </summary>
public class GameCenter : Component
{
    /// <summary>The outcome of the last sign-in; false until one completes.</summary>
    public bool GameCenterState;
    /// <summary>Who signed in (name, id, underage flag), once a sign-in succeeded.</summary>
    public string? userInfo;
    public static GameCenter? instance { get => GameContext.Current.GameCenter; set => GameContext.Current.GameCenter = value; }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        LocalLeaderboard.Connect(World);
        LocalLeaderboard.LocalPlayer.Authenticate(HandleAuthenticated);
    }

    // The shared board's answers arrive on the network's threads and are handed over here, on the game's.
    protected override void Update() => LocalLeaderboard.Pump();

    /// <summary>Opens the leaderboard view when the player is signed in; otherwise nothing.</summary>
    public void OpenRank()
    {
        if (LocalLeaderboard.LocalPlayer.Authenticated) LocalLeaderboard.ShowLeaderboardUI(World);
    }

    /// <summary>Reports a score to leaderboard <paramref name="id"/>, signed in yet or not: an earned score is never dropped.</summary>
    public void SetScore(long score, string id) => LocalLeaderboard.ReportScore(score, id, HandleScoreReported);

    public void HandleAuthenticated(bool success)
    {
        GameCenterState = success;
        World.Log.Info("*** HandleAuthenticated: success = " + success);
        if (!success) return;
        var player = LocalLeaderboard.LocalPlayer;
        string[] parts = ["Username: " + player.UserName, "User ID: " + player.Id, "IsUnderage: " + player.Underage];
        userInfo = string.Join("\n", parts);
        // one entry one line: the parts joined as a stack is, a line break inside a part escaped by the log
        World.Log.Info(string.Join(" | ", parts));
    }

    public void HandleScoreReported(bool success) => World.Log.Info("*** HandleScoreReported: success = " + success);

    public void HandleProgressReported(bool success) => World.Log.Info("*** HandleProgressReported: success = " + success);

    public void HandleFriendsLoaded(bool success)
    {
        World.Log.Info("*** HandleFriendsLoaded: success = " + success);
        foreach (var friend in LocalLeaderboard.LocalPlayer.Friends) World.Log.Info("* friend = " + friend);
    }

    public void HandleAchievementsLoaded(IReadOnlyList<Achievement> achievements)
    {
        World.Log.Info("* HandleAchievementsLoaded");
        foreach (var achievement in achievements) World.Log.Info("* achievement = " + achievement);
    }

    public void HandleAchievementDescriptionsLoaded(IReadOnlyList<AchievementDescription> achievementDescriptions)
    {
        World.Log.Info("*** HandleAchievementDescriptionsLoaded");
        foreach (var description in achievementDescriptions) World.Log.Info("* achievementDescription = " + description);
    }
}
