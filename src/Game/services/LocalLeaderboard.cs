using System.Text.Json;
using Engine;
using Engine.Platform;

namespace Game.Services;

/// <summary>
/// The leaderboard service of a desktop without an online one. The local player signs in under
/// the operating system's user name; the best score reported per leaderboard and player is kept in
/// "leaderboard.json" in the data folder; its view is the screen "UIPrefabs/Leaderboard" over the
/// game's UI root.
/// </summary>
public static class LocalLeaderboard
{
    public const string FileName = "leaderboard.json";
    public const string ViewPath = "UIPrefabs/Leaderboard";
    public const string ViewName = "Leaderboard";

    /// <summary>The name signed in when the operating system gives none.</summary>
    public const string FallbackName = "player";

    private static readonly JsonSerializerOptions FileOptions = new() { WriteIndented = true };

    private static readonly List<LeaderboardScore> s_scores = new();
    private static string? s_playerId;
    private static bool s_loaded;

    public static LeaderboardPlayer LocalPlayer { get; private set; } = new();

    /// <summary>Where the player's name comes from; tests stand in for the operating system here.</summary>
    public static Func<string?> UserNameSource { get; set; } = DefaultUserName;

    /// <summary>The scores the service holds, leaderboards in the order they were first reported to.</summary>
    public static IReadOnlyList<LeaderboardScore> Scores => s_scores;

    public static void ResetStatics()
    {
        LocalPlayer = new LeaderboardPlayer();
        UserNameSource = DefaultUserName;
        s_scores.Clear();
        s_playerId = null;
        s_loaded = false;
    }

    private static string? DefaultUserName() => Environment.UserName;

    internal static void SignIn(LeaderboardPlayer player, Action<bool> done)
    {
        if (PlatformServices.Current is not { } platform)
        {
            done(false);
            return;
        }
        Load(platform);
        var name = UserNameSource()?.Trim();
        player.UserName = string.IsNullOrEmpty(name) ? FallbackName : name;
        player.Id = s_playerId!;
        player.Underage = false;
        player.Friends = [];
        player.Authenticated = true;
        done(true);
    }

    /// <summary>
    /// Keeps <paramref name="score"/> as the local player's best on <paramref name="board"/> when it beats
    /// the one held, and tells <paramref name="done"/> whether the report was taken and stored.
    /// </summary>
    public static void ReportScore(long score, string? board, Action<bool> done)
    {
        if (!LocalPlayer.Authenticated || PlatformServices.Current is not { } platform || string.IsNullOrWhiteSpace(board))
        {
            done(false);
            return;
        }
        var held = s_scores.Find(s => s.Board == board && s.Player == LocalPlayer.UserName);
        if (held == null) s_scores.Add(new LeaderboardScore { Board = board, Player = LocalPlayer.UserName, Score = score });
        else if (score > held.Score) held.Score = score;
        done(Save(platform));
    }

    /// <summary>Opens the view over the UI root "Canvas" of <paramref name="world"/>, in place of one already open.</summary>
    public static void ShowLeaderboardUI(World world)
    {
        var canvas = world.Find("Canvas");
        var template = world.Resources.LoadTemplate(ViewPath);
        if (canvas == null || template == null)
        {
            world.Log.Error($"the leaderboard cannot be shown: {(canvas == null ? "no UI root \"Canvas\"" : "no template " + ViewPath)}");
            return;
        }
        canvas.Find(ViewName)?.Destroy();
        var view = world.Instantiate(template, canvas);
        view.Name = ViewName;
        view.AddComponent(new LeaderboardView());
    }

    private static void Load(PlatformServices platform)
    {
        if (s_loaded) return;
        s_loaded = true;
        var path = Path.Combine(platform.DataPath, FileName);
        try
        {
            if (File.Exists(path) && JsonSerializer.Deserialize<LeaderboardFile>(File.ReadAllText(path)) is { } file)
            {
                s_playerId = file.PlayerId;
                s_scores.AddRange((file.Scores ?? []).Where(s => s != null && !string.IsNullOrEmpty(s.Board) && !string.IsNullOrEmpty(s.Player)));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file beside the new one rather than overwrite a player's scores.
            var aside = path + ".bad";
            try { File.Copy(path, aside, overwrite: true); } catch (Exception ce) when (ce is IOException or UnauthorizedAccessException) { }
            platform.Log.Warning($"{FileName} could not be read ({e.Message}); it is kept as {FileName}.bad and the leaderboard starts empty");
            s_scores.Clear();
        }
        if (string.IsNullOrEmpty(s_playerId))
        {
            s_playerId = "local-" + Guid.NewGuid().ToString("N")[..12];
            Save(platform);
        }
    }

    private static bool Save(PlatformServices platform)
    {
        var path = Path.Combine(platform.DataPath, FileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new LeaderboardFile { PlayerId = s_playerId, Scores = s_scores }, FileOptions));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            platform.Log.Warning($"{FileName} could not be saved: {e.Message}");
            return false;
        }
    }

    private sealed class LeaderboardFile
    {
        public string? PlayerId { get; set; }
        public List<LeaderboardScore>? Scores { get; set; } = new();
    }
}
