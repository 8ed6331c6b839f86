/*
 * Drives the review of held battles end to end, over HTTP with an operator's key and through the
 * review command, on the databases the data attributes supply. Each test starts a server on a fake
 * clock, and HoldAsync moves that clock between a ticket's issue and its submission, so that the
 * battle is held instead of ranked. The decision is then sent by Admin or the command, and its
 * outcome is read back from the boards, the held list and the store. Test and server share one
 * clock object, so a step forward stays in force for the rest of the test.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Contract;
using Engine.Replays;
using Game.Services.Online;
using Microsoft.Extensions.Time.Testing;
using Server.Api;
using Server.Review;
using Server.Storage;

namespace Server.Tests;

/// <summary>An operator's review of held battles, through the admin endpoint and the command: list, approve (it ranks), reject, ban.</summary>
[Collection(InProcessGame.Name)]
public class ReviewTests
{
    private const string Key = "an-operator-key-of-some-length";

    /// <summary>A server whose clock lets the shared battle arrive late, and <paramref name="count"/> held battles of <paramref name="player"/>.</summary>
    private static async Task<List<string>> HoldAsync(RunningServer server, FakeTimeProvider clock, SignInAnswer player, int count, string board = "best")
    {
        var tickets = new List<string>();
        for (int i = 0; i < count; i++)
        {
            var ticket = await server.RankedTicketAsync(player, board);
            // The step has to fall between issue and submission: sent without it, as in the ban
            // test, a battle is answered 200 and ranks at once. Steps add up, so with a count of 2
            // the second ticket is issued at minute 10 and submitted at minute 20, well inside the
            // 24 hours a ticket lasts by default.
            clock.Advance(TimeSpan.FromMinutes(10));
            var (status, answer) = await server.SubmitAsync(player, RankedBattle.On(ticket), board);
            Assert.True(status == 202, answer!.Reason);
            tickets.Add(ticket);
        }
        return tickets;
    }

    /// <summary>
    /// Sends one operator request under the name Olga. A null key leaves the Authorization header
    /// out altogether, which is how the tests ask without a key; the body is read only on a success
    /// status, so a refusal comes back as its status with a default body.
    /// </summary>
    private static async Task<(int Status, T? Body)> Admin<T>(RunningServer server, HttpMethod method, string path, string? key = Key)
    {
        using var request = new HttpRequestMessage(method, "/v1/admin" + path);
        if (key != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        request.Headers.Add(AdminEndpoints.OperatorHeader, "Olga");
        using var answer = await server.Http.SendAsync(request);
        return ((int)answer.StatusCode, answer.IsSuccessStatusCode ? await answer.Content.ReadFromJsonAsync<T>() : default);
    }

    [Theory, SqliteData, PostgresData]
    public async Task Held_battles_are_listed_with_their_figures_and_an_approved_one_ranks_a_rejected_one_goes(string database)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await RunningServer.StartOnClockAsync(database, clock, "--Leaderboard:AdminKey=" + Key);
        var ann = await server.SignInAsync();
        var held = await HoldAsync(server, clock, ann, 2);

        Assert.Equal(401, (await Admin<object>(server, HttpMethod.Get, "/held", key: null)).Status);
        // The wrong key begins with the whole right one, so a comparison that stopped at the right
        // key's length would fail here.
        Assert.Equal(401, (await Admin<object>(server, HttpMethod.Get, "/held", key: Key + "x")).Status);
        var (status, listed) = await Admin<List<HeldBattle>>(server, HttpMethod.Get, "/held");
        Assert.Equal(200, status);
        var list = listed!;
        // Compares order as well as content: the list has to come in the order the tickets were
        // issued.
        Assert.Equal(held, list.Select(b => b.Ticket));
        Assert.All(list, b => Assert.Contains("PeakPerSecond", b.Figures));
        Assert.All(list, b => Assert.Contains("may have waited to be sent", b.Reason));
        // the operator watches it: the replay is fetched like any other
        Assert.Equal(RankedBattle.On(held[0]), await server.Http.GetByteArrayAsync("/v1/replays/" + list[0].ReplayHash));

        var (approved, line) = await Admin<SubmitAnswer>(server, HttpMethod.Post, $"/held/{held[0]}/approve");
        Assert.Equal(200, approved);
        Assert.StartsWith("Olga (admin key) approved the held battle " + held[0], line!.Reason);
        // on its board, and the boards of the day and the week it was ticketed in
        var day = list[0].Issued.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var period in new[] { "", "&period=day&on=" + day, "&period=week&on=" + day })
        {
            var page = (await server.Http.GetFromJsonAsync<BoardPage>("/v1/boards/best?top=10" + period))!;
            // Single also shows that the second battle, still held at this point, is on none of
            // the three boards.
            var entry = Assert.Single(page.Top);
            Assert.Equal((ann.PlayerId, list[0].Score, 1L), (entry.PlayerId, entry.Score, entry.Rank));
        }

        Assert.Equal(200, (await Admin<SubmitAnswer>(server, HttpMethod.Post, $"/held/{held[1]}/reject")).Status);
        // A decision is final: once rejected, the battle is no longer held, and approving it finds
        // nothing.
        Assert.Equal(404, (await Admin<SubmitAnswer>(server, HttpMethod.Post, $"/held/{held[1]}/approve")).Status);
        Assert.Empty((await Admin<List<HeldBattle>>(server, HttpMethod.Get, "/held")).Body!);
        // The rejected battle leaves the held list, but its ticket stays in the store with its
        // state.
        Assert.Equal(TicketState.Rejected, (await server.Store.TicketAsync(held[1]))!.State);
        Assert.Equal(new StoreCounts(1, 3, 1, 1), await server.Store.CountsAsync());
    }

    [Theory, SqliteData, PostgresData]
    public async Task A_banned_players_entries_leave_every_board_and_their_token_signs_in_no_more(string database)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await RunningServer.StartOnClockAsync(database, clock, "--Leaderboard:AdminKey=" + Key);
        var ann = await server.SignInAsync();
        var bob = await server.SignInAsync();
        // The clock stands still here, so these three battles rank at once. Ann is on two boards
        // and Bob on one, which lets the test tell a removal by player from a removal by board.
        foreach (var (player, board) in new[] { (ann, "best"), (ann, "other"), (bob, "best") })
        {
            var ticket = await server.RankedTicketAsync(player, board);
            Assert.Equal(200, (await server.SubmitAsync(player, RankedBattle.On(ticket), board)).Status);
        }
        // A fourth battle, held this time, to show below that a ban clears what awaits review as
        // well as what has ranked.
        await HoldAsync(server, clock, ann, 1);

        var (status, line) = await Admin<SubmitAnswer>(server, HttpMethod.Post, $"/players/{ann.PlayerId}/ban");
        Assert.Equal(200, status);
        // each of the two battles has its entry on its board, its day's and its week's
        Assert.Contains("6 entries removed", line!.Reason);
        Assert.Equal([bob.PlayerId], (await server.BoardAsync("best")).Top.Select(e => e.PlayerId));
        // With Ann gone, the board only she played on counts no players, and the shared one counts
        // Bob alone.
        Assert.Equal((0L, 1L), ((await server.BoardAsync("other")).Players, (await server.BoardAsync("best")).Players));
        Assert.Empty(await server.Store.HeldAsync());
        Assert.Equal(401, (await server.TicketAsync(ann)).Status);
        // A second ban of the same player finds nobody left to ban.
        Assert.Equal(404, (await Admin<SubmitAnswer>(server, HttpMethod.Post, $"/players/{ann.PlayerId}/ban")).Status);
        // Four replays were sent, three of them Ann's; the one left is Bob's.
        Assert.Equal(1, (await server.Store.CountsAsync()).Replays);
    }

    [Theory, SqliteData, PostgresData]
    public async Task The_review_command_lists_and_decides_on_the_servers_own_store(string database)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await RunningServer.StartOnClockAsync(database, clock);
        var ann = await server.SignInAsync();
        var held = await HoldAsync(server, clock, ann, 1);
        // Runs the command inside the test process and returns its exit code and printed text. The
        // database setting goes last, after the command's own arguments, and points it at the
        // store the running server uses.
        async Task<(int, string)> Run(params string[] args)
        {
            var output = new StringWriter();
            int code = await ReviewCommand.RunAsync([.. args, server.DatabaseSetting], output);
            return (code, output.ToString());
        }

        var (code, text) = await Run("list");
        Assert.Equal(0, code);
        Assert.StartsWith(held[0] + " board best player " + ann.PlayerId, text);
        (code, text) = await Run("approve", held[0]);
        Assert.Equal(0, code);
        Assert.Contains($"{Environment.UserName} approved the held battle {held[0]}", text);
        // The first approval took the battle off the held list, so the same call again ends with
        // 1, distinct from the 2 of a command it does not know.
        Assert.Equal(1, (await Run("approve", held[0])).Item1);
        // Read through the server, which was not restarted: an approval made by the command beside
        // it shows on the board.
        Assert.Equal(ann.PlayerId, Assert.Single((await server.BoardAsync("best")).Top).PlayerId);
        Assert.Equal((2, "usage"), ((await Run("nonsense")).Item1, (await Run("nonsense")).Item2[..5]));
        // no admin key in the settings: no admin endpoints
        Assert.Equal(404, (await Admin<object>(server, HttpMethod.Get, "/held")).Status);
    }
}
