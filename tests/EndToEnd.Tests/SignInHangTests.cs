using System.Net;
using System.Net.Http.Json;
using Contract;
using EndToEnd.Tests.Support;
using Game.Replays;
using Server.Tests;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// The first sign-in hangs: the game is pointed at a listener that accepts and answers nothing until
/// the test lets it through to the real server. Nothing in the game waits on it.
/// </summary>
public class SignInHangTests(ITestOutputHelper output)
{
    /// <summary>
    /// The player starts a battle while the sign-in hangs: its countdown runs on regardless, and once
    /// the server answers, within the countdown, the battle gets its ticket and its report ranks.
    /// </summary>
    [EndToEndFact]
    public async Task A_battle_begun_while_the_sign_in_hangs_plays_on_and_ranks_once_the_server_answers_in_its_countdown()
    {
        await using var rig = await Rig.StartAsync(Databases.Sqlite);
        await Warm(rig.Server);
        await using var hanging = new HoldingListener();
        var marker = rig.PathOf("countdown.json");
        using var game = rig.Play("wait 2\n" + Scripts.Unanswered(during: $"dump {marker}"), server: hanging.Address);

        await game.FileAsync(marker);
        AssertSignInHangs(game, hanging);
        hanging.LetGo(rig.Server.Address);

        var line = await game.LineAsync("the leaderboard server recorded the battle");
        output.WriteLine(line);
        await game.QuitAsync();
        var (replay, result) = game.Kept();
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
        using var game = rig.Play(Scripts.Unanswered() + "wait 10\n" + Scripts.Unanswered(), server: hanging.Address);

        await game.LineAsync("info the battle was played unranked (no ticket): its score stays on this computer");
        AssertSignInHangs(game, hanging);
        hanging.LetGo(rig.Server.Address);

        await game.LineAsync("signed in to the leaderboard server");
        var line = await game.LineAsync("the leaderboard server recorded the battle");
        output.WriteLine(line);
        await game.QuitAsync();
        var (first, unranked) = game.Kept(1);
        var (second, ranked) = game.Kept(2);
        Assert.Null(first.Value(BattleReplay.TicketValue));
        Assert.NotNull(second.Value(BattleReplay.TicketValue));
        Assert.Equal(ranked.Score, Assert.Single((await rig.BoardAsync()).Top).Score);
        Assert.Equal(Math.Max(unranked.Score, ranked.Score), game.LocalBest(Rig.Board));
        Assert.Empty(game.Outbox);
    }

    private static void AssertSignInHangs(GameProcess game, HoldingListener hanging)
    {
        Assert.True(hanging.Accepted > 0, "the game did not try to sign in");
        Assert.DoesNotContain(game.Log, l => l.Contains("signed in to the leaderboard server"));
    }

    /// <summary>A sign-in and a ticket asked of a fresh server, so its first answers to the game come at their usual speed.</summary>
    private static async Task Warm(ServerProcess server)
    {
        using var signIn = await server.Http.PostAsync("/v1/players", null);
        var player = (await signIn.Content.ReadFromJsonAsync<SignInAnswer>())!;
        using var ticket = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{Rig.Board}/tickets");
        ticket.Headers.Authorization = new("Bearer", player.PlayerId + "." + player.Token);
        using var answer = await server.Http.SendAsync(ticket);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }
}
