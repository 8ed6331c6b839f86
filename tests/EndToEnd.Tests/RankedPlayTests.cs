using System.Net;
using System.Net.Http.Json;
using EndToEnd.Tests.Support;
using Engine.Replays;
using Game.Replays;
using Game.Services.Online;
using Server.Tests;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// Ranked play through the real programs: the game in a window of its own process, played by its
/// script, against the leaderboard server's own process on loopback, each with a data folder of
/// its own. Every wait is on what a program logs, writes or answers, within a bound.
/// </summary>
public class RankedPlayTests(ITestOutputHelper output)
{
    /// <summary>The board the game's content reports to.</summary>
    const string Board = "best-score";

    /// <summary>
    /// A battle as a player who does not look plays it: start, then attack on every beat, reliving by
    /// the video after each wrong answer (the desktop grants it at once), then no answer until the
    /// health runs out and the relive offer lapses, and leave the game-over panel. A key for a control
    /// that is not showing then (attack while the offer stands, the video while it does not) is
    /// a script error and nothing else. <paramref name="during"/> goes after the first answers,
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

    /// <summary>The game played its script to the quit; its only script errors were keys for controls not showing then.</summary>
    static async Task AssertPlayedOut(GameProcess game)
    {
        var code = await game.ExitAsync();
        var log = game.Log;
        Assert.True(code is 0 or 3, $"exit {code}:\n{string.Join("\n", log)}");
        Assert.All(log.Where(l => l.StartsWith("error script ", StringComparison.Ordinal)), l => Assert.EndsWith(" showing", l));
    }

    static async Task<ServerProcess> StartServer(string folder, params string[] settings)
    {
        var server = ServerProcess.Start(["--Leaderboard:Sqlite=" + Path.Combine(folder, "leaderboard.db"), "--Leaderboard:Workers=1", .. settings]);
        Assert.True(await server.AnswersAsync("/readyz", HttpStatusCode.OK, 60), "the server was not ready within 60 s:\n" + string.Join("\n", server.Lines));
        return server;
    }

    static async Task<BoardPage> BoardOf(ServerProcess server) => (await server.Http.GetFromJsonAsync<BoardPage>($"/v1/boards/{Board}?top=10"))!;

    /// <summary>The battle the game kept in its replays folder, with the result it recorded.</summary>
    static (Replay Replay, BattleResult Result) Kept(GameProcess game, int number = 1)
    {
        var path = Path.Combine(game.Data, "replays", $"battle-{number:D6}.replay");
        Assert.True(File.Exists(path), "no replay " + path);
        var replay = ReplayFile.Read(File.ReadAllBytes(path)).Replay!;
        return (replay, BattleResult.From(replay.Result)!);
    }

    static string Temp(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"rr-e2e-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    [EndToEndFact]
    public async Task An_honest_battle_in_real_time_gets_a_ticket_is_verified_and_ranks_with_its_score()
    {
        var folder = Temp("honest");
        try
        {
            using var display = VirtualDisplay.Open();
            await using var server = await StartServer(folder);
            using var game = GameProcess.Start(display, server.Address, Battle());

            var line = await game.LineAsync("the leaderboard server recorded the battle", 180);
            output.WriteLine(line);
            await AssertPlayedOut(game);
            var (replay, result) = Kept(game);
            Assert.NotNull(replay.Value(BattleReplay.TicketValue));
            Assert.Contains($": {result.Score} on {Board}, rank 1", line);
            var entry = Assert.Single((await BoardOf(server)).Top);
            Assert.Equal((1, result.Score), (entry.Rank, entry.Score));
        }
        finally { Directory.Delete(folder, true); }
    }
}
