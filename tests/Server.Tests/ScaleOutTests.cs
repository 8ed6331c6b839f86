using System.Net.Http.Json;
using System.Runtime.CompilerServices;
using Engine.Replays;
using Game.Services.Online;

namespace Server.Tests;

/// <summary>
/// Three instances behind HAProxy on one PostgreSQL: what one instance accepts every instance
/// shows, and an instance killed in the middle of a run of submissions loses none that was accepted.
/// </summary>
[Collection(InProcessGame.Name)]
public class ScaleOutTests
{
    [Theory, ProxiedData]
    public async Task A_score_accepted_through_the_proxy_is_on_every_instances_board_and_a_killed_instance_loses_none(string database)
    {
        const int Submissions = 50, Lanes = 5, KillAfter = 20;
        // the budgets are not what this is about: each battle is another player's
        await using var server = await RunningServer.StartAsync(database, null,
            "--Leaderboard:SignInsPerAddressPerMinute=1000", "--Leaderboard:SubmitsPerAddressPerMinute=1000");
        var instances = server.ScaleOut!;
        // each played on a ticket of seed i, and sent on a ticket of that seed issued to its player
        var battles = Enumerable.Range(0, Submissions).Select(i => RankedBattle.Record("ticket", i, player: 100 + i, mistakes: 0.2f)).ToArray();

        var accepted = new List<(string Player, long Score)>();
        int next = -1;
        var sentAgain = new StrongBox<int>();
        Task? kill = null;
        await Task.WhenAll(Enumerable.Range(0, Lanes).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < Submissions)
            {
                var player = await Again(() => server.SignInAsync(), sentAgain);
                var ticket = await server.Store.IssueTicketAsync("best", player.PlayerId, i, TimeSpan.FromHours(1));
                var battle = ReplayFile.Write(RankedBattle.OnTicket(battles[i], ticket.Id));
                var answer = await Again(async () =>
                {
                    var (status, answer) = await server.SubmitAsync(player, battle);
                    // as the game's client does: what was not answered, or answered busy, is sent again
                    Assert.True(status is 200 or 502 or 503 or 504, $"a submission answered {status} {answer?.Reason}");
                    return status == 200 ? answer! : throw new HttpRequestException("answered " + status);
                }, sentAgain);
                lock (accepted)
                {
                    accepted.Add((player.PlayerId, answer.Score!.Value));
                    // killed while the other lanes' submissions are on their way
                    if (accepted.Count == KillAfter) kill = instances.KillAsync(1);
                }
            }
        }));
        await kill!;
        Assert.Equal(Submissions, accepted.Count);
        Assert.InRange(sentAgain.Value, 0, Submissions);

        // every instance still up reads every accepted score from the one database
        var survivors = instances.Servers.Where(s => !s.HasExited).ToList();
        Assert.Equal(ScaleOut.Instances - 1, survivors.Count);
        foreach (var instance in survivors)
            foreach (var (player, score) in accepted)
            {
                var page = await instance.Http.GetFromJsonAsync<BoardPage>($"/v1/boards/best?top=1&around=0&player={player}");
                Assert.Equal((player, score, (long)Submissions), (page!.Own?.PlayerId, page.Own?.Score, page.Players));
            }
    }

    /// <summary>Tries <paramref name="send"/> until it gives an answer, counting the tries after the first.</summary>
    private static async Task<T> Again<T>(Func<Task<T>> send, StrongBox<int> sentAgain)
    {
        for (int tries = 0; ; tries++)
        {
            try { return await send(); }
            catch (Exception e) when (e is HttpRequestException or System.Text.Json.JsonException && tries < 20)
            {
                Interlocked.Increment(ref sentAgain.Value);
                await Task.Delay(100);
            }
        }
    }
}
