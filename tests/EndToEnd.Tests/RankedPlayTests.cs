using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using EndToEnd.Tests.Support;
using Engine;
using Engine.Replays;
using Game.Replays;
using Game.Services.Online;
using Server.Storage;
using Server.Tests;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// Ranked play through the real programs: the game in a window of its own process, played by its
/// script, against the leaderboard server's own process on loopback, each with a data folder of
/// its own. Every wait is on what a program logs, writes or answers, within a bound; the script's
/// waits are in game time, so slow frames on a busy machine only make a test slower.
/// </summary>
public class RankedPlayTests(ITestOutputHelper output)
{
    const string Board = Rig.Board;

    /// <summary>
    /// A battle as a player who does not look plays it: start, then attack on every beat, reliving by
    /// the video after each wrong answer (the desktop grants it at once), then no answer until the
    /// health runs out and the relive offer lapses, and leave the game-over panel. A key for a control
    /// that is not showing then (attack while the offer stands, the video while it does not) is
    /// a script error and nothing else. <paramref name="during"/> goes after the answers,
    /// <paramref name="after"/> after the panel is left.
    /// </summary>
    static string Battle(string during = "", string after = "quit") => $"""
        click Canvas/UI_Main/start
        wait 3.5
        {string.Concat(Enumerable.Repeat("key A\nwait 0.7\nkey V\nwait 0.7\n", 6))}
        {during}
        wait 30
        key L
        wait 1
        {after}
        """;

    /// <summary>
    /// A battle with no answer at all: the health runs out within 15 s and leaving is offered 3 s
    /// later. <paramref name="during"/> goes a second after the start click, in the countdown.
    /// </summary>
    static string Unanswered(string during = "") => $"""
        click Canvas/UI_Main/start
        wait 1
        {during}
        wait 18
        key L
        wait 1

        """;

    /// <summary>The game played its script to the quit; its only script errors were keys for controls not showing then.</summary>
    static async Task AssertPlayedOut(GameProcess game)
    {
        var code = await game.ExitAsync();
        var log = game.Log;
        Assert.True(code is 0 or 3, $"exit {code}:\n{string.Join("\n", log)}");
        Assert.All(log.Where(l => l.StartsWith("error script ", StringComparison.Ordinal)), l => Assert.EndsWith(" showing", l));
    }

    /// <summary>The battle the game kept in its replays folder, with the result it recorded.</summary>
    static (Replay Replay, BattleResult Result) Kept(GameProcess game, int number = 1)
    {
        var path = Path.Combine(game.Data, "replays", $"battle-{number:D6}.replay");
        Assert.True(File.Exists(path), "no replay " + path);
        var replay = ReplayFile.Read(File.ReadAllBytes(path)).Replay!;
        return (replay, BattleResult.From(replay.Result)!);
    }

    /// <summary>The score the game's own board on this computer holds.</summary>
    static long LocalBest(GameProcess game) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Data, "leaderboard.json"))).RootElement.GetProperty("Scores")
            .EnumerateArray().Single(s => s.GetProperty("Board").GetString() == Board).GetProperty("Score").GetInt64();

    /// <summary>The reports waiting in the game's outbox.</summary>
    static string[] Outbox(GameProcess game)
    {
        var folder = Path.Combine(game.Data, "online", "outbox");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.report") : [];
    }

    [EndToEndTheory, SqliteData, PostgresData]
    public async Task An_honest_battle_in_real_time_gets_a_ticket_is_verified_and_ranks_with_its_score(string database)
    {
        await using var rig = await Rig.StartAsync(database);
        using var game = rig.Play(Battle());

        var line = await game.LineAsync("the leaderboard server recorded the battle", 180);
        output.WriteLine(line);
        await AssertPlayedOut(game);
        var (replay, result) = Kept(game);
        Assert.NotNull(replay.Value(BattleReplay.TicketValue));
        Assert.Contains($": {result.Score} on {Board}, rank 1", line);
        var entry = Assert.Single((await rig.BoardAsync()).Top);
        Assert.Equal((1, result.Score), (entry.Rank, entry.Score));
        Assert.Equal(result.Score, LocalBest(game));
    }

    /// <summary>
    /// Stopped with SIGSTOP in the middle of its battle for twice the lateness the server allows, and
    /// continued: the frame that spans the stop is clamped to the longest a frame may be, so the
    /// frames account for less wall time than passed between the ticket and the report. One such
    /// frame is what a battle delayed by the network, a suspended laptop or a stalled machine shows
    /// too, so the battle is held for a person to review (many of them would be refused as slow
    /// motion); never ranked as a clean run.
    /// </summary>
    [EndToEndFact]
    public async Task A_game_stopped_and_continued_mid_battle_is_held_for_review_never_ranked()
    {
        var key = Guid.NewGuid().ToString("N");
        await using var rig = await Rig.StartAsync(Databases.Sqlite, "--Leaderboard:LateSeconds=10", "--Leaderboard:AdminKey=" + key);
        var marker = rig.PathOf("mid-battle.json");
        using var game = rig.Play(Battle(during: $"dump {marker}"));

        await game.FileAsync(marker);
        game.Stop();
        await Task.Delay(TimeSpan.FromSeconds(20));
        game.Continue();

        var line = await game.LineAsync("the leaderboard server holds the battle for review", 180);
        output.WriteLine(line);
        await AssertPlayedOut(game);
        var (replay, result) = Kept(game);
        Assert.Contains(replay.FrameTicks, t => Replay.SecondsOf(t) >= GameTime.MaxFrameSeconds);
        Assert.Empty((await rig.BoardAsync()).Top);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/admin/held");
        request.Headers.Authorization = new("Bearer", key);
        using var answer = await rig.Server.Http.SendAsync(request);
        var held = Assert.Single((await answer.Content.ReadFromJsonAsync<List<HeldBattle>>())!);
        Assert.Equal((replay.Value(BattleReplay.TicketValue), (long)result.Score), (held.Ticket, held.Score));
    }

    /// <summary>
    /// A run with --fixed-dt plays in game time of its own: signed in to the server, it never asks for
    /// a ticket, says UNRANKED on the battle's HUD, and keeps the score on this computer alone.
    /// The window runs as fast as it may, for a battle at 0.004 s a frame is slow motion.
    /// </summary>
    [EndToEndFact]
    public async Task A_fixed_step_battle_never_asks_for_a_ticket_says_unranked_and_never_ranks()
    {
        await using var rig = await Rig.StartAsync(Databases.Sqlite);
        var hud = rig.PathOf("hud.json");
        using var game = rig.Play($"""
            click Canvas/UI_Main/start
            wait 4
            dump {hud}
            wait 16
            key L
            wait 1
            quit
            """, ["--fixed-dt", "0.004"], settings: """{ "FrameCap": "1000" }""");

        Assert.Equal(0, await game.ExitAsync(240));
        Assert.Contains(game.Log, l => l.Contains("signed in to the leaderboard server"));
        Assert.Contains("info the battle was played unranked (no ticket): its score stays on this computer", game.Log);
        var unranked = JsonDocument.Parse(File.ReadAllText(hud)).RootElement.EnumerateArray()
            .Single(n => n.GetProperty("path").GetString() == "Canvas/UI_Battle/unranked");
        Assert.True(unranked.GetProperty("visible").GetBoolean());
        Assert.Equal("UNRANKED", unranked.GetProperty("text").GetString());

        var (replay, result) = Kept(game);
        Assert.Null(replay.Value(BattleReplay.TicketValue));
        Assert.Equal(result.Score, LocalBest(game));
        Assert.DoesNotContain("/tickets\"", await rig.Server.Http.GetStringAsync("/metrics"));
        Assert.Empty(Outbox(game));
        Assert.Empty((await rig.BoardAsync()).Top);
    }

    /// <summary>
    /// The server's only verification worker stopped before the battle's report comes and killed
    /// while the report waits on it: the game hears 503, keeps the report in its outbox, and sends it
    /// again when the server asks; a fresh worker checks it and it ranks.
    /// </summary>
    [EndToEndTheory, SqliteData, PostgresData]
    public async Task A_report_whose_worker_is_killed_mid_check_waits_in_the_outbox_and_ranks_on_a_later_try(string database)
    {
        await using var rig = await Rig.StartAsync(database, "--Leaderboard:RetrySeconds=2");
        var marker = rig.PathOf("mid-battle.json");
        using var game = rig.Play(Battle(during: $"dump {marker}", after: "wait 120\nquit"));

        await game.FileAsync(marker);
        var workers = Descendants(rig.Server.Id);
        Assert.NotEmpty(workers);
        foreach (var pid in workers) GameProcess.Signal(pid, Sigstop);
        await game.UntilAsync(async () => (await rig.Server.Http.GetStringAsync("/metrics")).Contains(ReportInCheck) ? "" : null, "no report being checked");
        foreach (var pid in workers) GameProcess.Signal(pid, Sigkill);

        var later = await game.LineAsync("the server answered 503");
        output.WriteLine(later);
        Assert.Contains("1 report(s) wait, next try in 2 s", later);
        var recorded = await game.LineAsync("the leaderboard server recorded the battle", 120);
        output.WriteLine(recorded);
        var (_, result) = Kept(game);
        Assert.Equal(result.Score, Assert.Single((await rig.BoardAsync()).Top).Score);
        Assert.Empty(Outbox(game));
    }

    /// <summary>
    /// The first sign-in hangs (a listener accepts it and answers nothing) as the player starts a
    /// battle: its countdown runs on regardless, and once the server answers, within the countdown,
    /// the battle gets its ticket and its report ranks.
    /// </summary>
    [EndToEndFact]
    public async Task A_battle_begun_while_the_sign_in_hangs_plays_on_and_ranks_once_the_server_answers_in_its_countdown()
    {
        await using var rig = await Rig.StartAsync(Databases.Sqlite);
        await Warm(rig.Server);
        await using var hanging = new HoldingListener();
        var marker = rig.PathOf("countdown.json");
        using var game = rig.Play("wait 2\n" + Unanswered(during: $"dump {marker}") + "quit\n", server: hanging.Address);

        await game.FileAsync(marker);
        AssertSignInHangs(game, hanging);
        hanging.LetGo(rig.Server.Address);

        var line = await game.LineAsync("the leaderboard server recorded the battle");
        output.WriteLine(line);
        Assert.Equal(0, await game.ExitAsync());
        var (replay, result) = Kept(game);
        Assert.NotNull(replay.Value(BattleReplay.TicketValue));
        Assert.Equal(result.Score, Assert.Single((await rig.BoardAsync()).Top).Score);
    }

    /// <summary>
    /// The sign-in hangs through a whole battle: the battle plays to its end without waiting, and as
    /// it could get no ticket it stays on this computer (its score on the local board, its replay
    /// kept), never sent. Once the server answers, the game signs in and its next battle ranks.
    /// </summary>
    [EndToEndFact]
    public async Task A_battle_that_ends_while_the_sign_in_hangs_stays_on_this_computer_and_the_next_one_ranks()
    {
        await using var rig = await Rig.StartAsync(Databases.Sqlite);
        await using var hanging = new HoldingListener();
        using var game = rig.Play(Unanswered() + "wait 10\n" + Unanswered() + "quit\n", server: hanging.Address);

        await game.LineAsync("info the battle was played unranked (no ticket): its score stays on this computer");
        AssertSignInHangs(game, hanging);
        hanging.LetGo(rig.Server.Address);

        await game.LineAsync("signed in to the leaderboard server");
        var line = await game.LineAsync("the leaderboard server recorded the battle");
        output.WriteLine(line);
        Assert.Equal(0, await game.ExitAsync());
        var (first, unranked) = Kept(game, 1);
        var (second, ranked) = Kept(game, 2);
        Assert.Null(first.Value(BattleReplay.TicketValue));
        Assert.NotNull(second.Value(BattleReplay.TicketValue));
        Assert.Equal(ranked.Score, Assert.Single((await rig.BoardAsync()).Top).Score);
        Assert.Equal(Math.Max(unranked.Score, ranked.Score), LocalBest(game));
        Assert.Empty(Outbox(game));
    }

    static void AssertSignInHangs(GameProcess game, HoldingListener hanging)
    {
        Assert.True(hanging.Accepted > 0, "the game did not try to sign in");
        Assert.DoesNotContain(game.Log, l => l.Contains("signed in to the leaderboard server"));
    }

    /// <summary>A sign-in and a ticket asked of a fresh server, so its first answers to the game come at their usual speed.</summary>
    static async Task Warm(ServerProcess server)
    {
        using var signIn = await server.Http.PostAsync("/v1/players", null);
        var player = (await signIn.Content.ReadFromJsonAsync<SignInAnswer>())!;
        using var ticket = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{Board}/tickets");
        ticket.Headers.Authorization = new("Bearer", player.PlayerId + "." + player.Token);
        using var answer = await server.Http.SendAsync(ticket);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    const int Sigkill = 9, Sigstop = 19;

    /// <summary>The server's figure of a report being taken in, and so checked once a worker has it.</summary>
    const string ReportInCheck = "http_requests_in_progress{method=\"POST\",controller=\"\",action=\"\",endpoint=\"/v1/boards/{board}/scores\"} 1";

    /// <summary>Every process below <paramref name="pid"/>: a server's workers and what they run in.</summary>
    static List<int> Descendants(int pid)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var child)) continue;
            try
            {
                // "pid (name) state ppid ...": the name may hold spaces and brackets, so read after the last ')'
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                parents[child] = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
            }
            catch (IOException) { }
        }
        var found = new List<int>();
        for (var wave = new List<int> { pid }; wave.Count > 0;)
        {
            wave = [.. parents.Where(p => wave.Contains(p.Value)).Select(p => p.Key)];
            found.AddRange(wave);
        }
        return found;
    }
}
