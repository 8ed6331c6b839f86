using System.Net.Http.Json;
using System.Text.Json;
using EndToEnd.Tests.Support;
using Engine;
using Engine.Replays;
using Game.Replays;
using Server.Storage;
using Server.Tests;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>Battles whose game time did not follow the wall clock, played in the window against the server's process: never ranked.</summary>
public class SlowMotionTests(ITestOutputHelper output)
{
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
        using var game = rig.Play(Scripts.Battle(during: $"dump {marker}"));

        await game.FileAsync(marker);
        game.Stop();
        await Task.Delay(TimeSpan.FromSeconds(20));
        game.Continue();

        var line = await game.LineAsync("the leaderboard server holds the battle for review", 180);
        output.WriteLine(line);
        await game.QuitAsync();
        var (replay, result) = game.Kept();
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

        var (replay, result) = game.Kept();
        Assert.Null(replay.Value(BattleReplay.TicketValue));
        Assert.Equal(result.Score, game.LocalBest(Rig.Board));
        Assert.DoesNotContain("/tickets\"", await rig.Server.Http.GetStringAsync("/metrics"));
        Assert.Empty(game.Outbox);
        Assert.Empty((await rig.BoardAsync()).Top);
    }
}
