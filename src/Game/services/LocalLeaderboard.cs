using System.Text.Json;
using Engine;
using Engine.Platform;
using Engine.Replays;
using Game.Daily;
using Game.Data;
using Game.Replays;
using Game.Services.Online;

namespace Game.Services;

/// <summary>
/// The leaderboard service. The local player signs in under the profile's name; the best score
/// reported per leaderboard is kept in "leaderboard.json" in the data folder; its view is the
/// screen "UIPrefabs/Leaderboard" over the game's UI root. When content/config names a server and
/// the host can reach one (<see cref="OnlineConnector"/>), sign-in and reports go there too, and
/// the view shows the shared board.
/// </summary>
public static class LocalLeaderboard
{
    /// <summary>What this type keeps per host, in the host's <see cref="GameContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<LeaderboardScore> scores = new();
        public string? playerId;
        public bool loaded;
        internal AwaitingReplay? awaitingReplay;
        public int battles;
        public readonly LeaderboardPlayer localPlayer = new();
        public Func<string?> userNameSource = DefaultUserName;
        public IOnlineLeaderboard? online;
    }

    private static State S => GameContext.Current.Leaderboard;

    public const string FileName = "leaderboard.json";
    public const string ViewPath = "UIPrefabs/Leaderboard";
    public const string ViewName = "Leaderboard";

    /// <summary>The name signed in when the operating system gives none.</summary>
    public const string FallbackName = "player";

    private static readonly JsonSerializerOptions FileOptions = new() { WriteIndented = true };

    public static LeaderboardPlayer LocalPlayer => S.localPlayer;

    /// <summary>Where the player's name comes from: the profile's name; tests stand in for it here.</summary>
    public static Func<string?> UserNameSource { get => S.userNameSource; set => S.userNameSource = value; }

    /// <summary>The shared server's client while one is configured; none for a board on this computer alone.</summary>
    public static IOnlineLeaderboard? Online { get => S.online; private set => S.online = value; }

    /// <summary>The scores the service holds, leaderboards in the order they were first reported to.</summary>
    public static IReadOnlyList<LeaderboardScore> Scores => S.scores;

    private static string? DefaultUserName() => GameLocalData.s_PlayerData?.name;

    private static string CurrentName() => UserNameSource()?.Trim() is { Length: > 0 } name ? name : FallbackName;

    /// <summary>
    /// Signs in on this computer, or on the configured server: there the saved identity signs in at
    /// once and a first one when the server answers; a server out of reach at the first start does
    /// not keep the player out: they sign in on this computer and their reports wait for the server.
    /// </summary>
    internal static void SignIn(LeaderboardPlayer player, Action<bool> done)
    {
        if (PlatformServices.Current is not { } platform)
        {
            done(false);
            return;
        }
        Load(platform);
        if (Online == null)
        {
            Complete(player, S.playerId!, done);
            return;
        }
        Online.SignIn(id => Complete(player, id ?? S.playerId!, done));
    }

    private static void Complete(LeaderboardPlayer player, string id, Action<bool> done)
    {
        player.UserName = CurrentName();
        player.Id = id;
        player.Underage = false;
        player.Friends = [];
        player.Authenticated = true;
        done(true);
    }

    /// <summary>
    /// Reaches the configured server from a game that records its battles, for a battle reaches a
    /// shared board only with its replay; a game replaying a battle (watched or checked) never does.
    /// Each recorded battle asks for a ticket at its start click (unless the run may not rank); a
    /// ticketed battle's replay, when its screen closes, goes with the report its end made.
    /// </summary>
    public static void Connect(World world)
    {
        if (Online != null || world.Recorder == null || LeaderboardConfig.Server is not { } server
            || OnlineConnector.Connect is not { } connect || PlatformServices.Current is not { } platform) return;
        Online = connect(server, platform);
        BattleReplay.Saved += SendWithReplay;
        if (OnlineConnector.Ranked) BattleReplay.RecordingBegins += AskTicket;
    }

    /// <summary>
    /// Asks for the battle's ticket; one that comes during its countdown seeds its line. One that
    /// comes later, or for a battle gone meanwhile, is left unused: the battle plays unranked.
    /// </summary>
    private static void AskTicket()
    {
        if (Online is not { } online) return;
        int battle = ++S.battles;
        online.RequestTicket(BattleBoard, ticket =>
        {
            if (ticket == null || battle != S.battles || !BattleReplay.InBattle) return;
            if (!BattleReplay.UseTicket(ticket.Ticket, ticket.Seed))
                PlatformServices.Current?.Log.Info("the battle's ticket came after its countdown: the battle is played unranked");
        });
    }

    /// <summary>The board the battle being played goes to: today's challenge's for a daily battle, else the configured one.</summary>
    public static string BattleBoard => DailyChallenge.Current.BattleBoard ?? LeaderboardConfig.BoardId;

    /// <summary>True while a battle is played unranked although a server is configured: it has no ticket.</summary>
    public static bool PlaysUnranked => Online != null && BattleReplay.InBattle && BattleReplay.TicketId == null;

    private static void SendWithReplay(Replay replay, BattleResult result)
    {
        if (S.awaitingReplay is not { } report || Online == null) return;
        S.awaitingReplay = null;
        Online.Report(report.Board, report.Name, ReplayFile.Write(replay), report.Done);
    }

    /// <summary>Hands the shared board's answers that arrived to the game; called once a frame.</summary>
    public static void Pump() => Online?.Pump();

    /// <summary>
    /// Keeps <paramref name="score"/> as the local player's best on <paramref name="board"/> when it beats
    /// the one held, under the profile's name as it is now, whether the sign-in has come yet or not.
    /// With a shared server, during a ranked battle (one with a ticket), the report waits for the
    /// battle's replay and goes to the server's outbox with it, and <paramref name="done"/> hears the
    /// server's verdict when it arrives; otherwise it hears at once whether the report was stored here.
    /// An unranked battle is never sent: the shared board takes only battles played on its tickets.
    /// </summary>
    public static void ReportScore(long score, string? board, Action<bool> done)
    {
        if (PlatformServices.Current is not { } platform || string.IsNullOrWhiteSpace(board))
        {
            done(false);
            return;
        }
        Load(platform);
        LocalPlayer.UserName = CurrentName();
        var held = S.scores.Find(s => s.Board == board);
        if (held == null) S.scores.Add(new LeaderboardScore { Board = board, Player = LocalPlayer.UserName, Score = score });
        else
        {
            held.Player = LocalPlayer.UserName;
            if (score > held.Score) held.Score = score;
        }
        var saved = Save(platform);
        // a verdict on today's challenge changes the player's best and rank on it
        if (board == DailyChallenge.Current.BattleBoard)
        {
            var told = done;
            done = ok =>
            {
                told(ok);
                DailyChallenge.Current.Refresh(Online);
            };
        }
        if (Online != null && BattleReplay.TicketId != null) S.awaitingReplay = new AwaitingReplay(board, LocalPlayer.UserName, done);
        else
        {
            if (PlaysUnranked) platform.Log.Info("the battle was played unranked (no ticket): its score stays on this computer");
            done(saved);
        }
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
        if (S.loaded) return;
        S.loaded = true;
        var path = Path.Combine(platform.DataPath, FileName);
        try
        {
            if (File.Exists(path) && JsonSerializer.Deserialize<LeaderboardFile>(File.ReadAllText(path)) is { } file)
            {
                S.playerId = file.PlayerId;
                S.scores.AddRange((file.Scores ?? []).Where(s => s != null && !string.IsNullOrEmpty(s.Board) && !string.IsNullOrEmpty(s.Player)));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file beside the new one rather than overwrite a player's scores.
            var aside = path + ".bad";
            try { File.Copy(path, aside, overwrite: true); } catch (Exception ce) when (ce is IOException or UnauthorizedAccessException) { }
            platform.Log.Warning($"{FileName} could not be read ({e.Message}); it is kept as {FileName}.bad and the leaderboard starts empty");
            S.scores.Clear();
        }
        if (string.IsNullOrEmpty(S.playerId))
        {
#pragma warning disable RS0030 // the computer's one local player id, drawn once and saved; no battle reads it
            S.playerId = "local-" + Guid.NewGuid().ToString("N")[..12];
#pragma warning restore RS0030
            Save(platform);
        }
    }

    private static bool Save(PlatformServices platform)
    {
        var path = Path.Combine(platform.DataPath, FileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new LeaderboardFile { PlayerId = S.playerId, Scores = S.scores }, FileOptions), platform.Durable);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            platform.Log.Warning($"{FileName} could not be saved: {e.Message}");
            return false;
        }
    }

    internal sealed record AwaitingReplay(string Board, string Name, Action<bool> Done);

    private sealed class LeaderboardFile
    {
        public string? PlayerId { get; set; }
        public List<LeaderboardScore>? Scores { get; set; } = new();
    }
}
