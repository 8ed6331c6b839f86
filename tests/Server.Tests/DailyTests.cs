using System.Net.Http.Headers;
using System.Net.Http.Json;
using Contract;
using Engine.Replays;
using Game.Services.Online;
using Microsoft.Extensions.Time.Testing;
using Server.Api;
using Server.Storage;

namespace Server.Tests;

/// <summary>
/// The daily challenge on the real server, on a clock of the test's own that crosses a year's end:
/// the same seed for everyone, tries per player per day, a battle counting for the day it was
/// ticketed on, the day's board changing at 00:00 UTC, and the boards by day, week and all time.
/// </summary>
[Collection(InProcessGame.Name)]
public class DailyTests
{
    private static readonly DateTimeOffset NewYear = new(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Half the shared battle before the year's end: a battle ticketed then arrives in the new year.</summary>
    private static DateTimeOffset LastEvening => NewYear - TimeSpan.FromSeconds(RankedBattle.Replay.Seconds / 2);

    [Theory, SqliteData, PostgresData]
    public async Task Everyone_races_on_the_days_seed_and_a_battle_counts_for_its_own_day(string database)
    {
        var clock = new FakeTimeProvider(LastEvening);
        await using var server = await RunningServer.StartOnClockAsync(database, clock, "--Leaderboard:DailyTries=3");
        var ann = await server.SignInAsync();
        var bob = await server.SignInAsync();

        var daily = await DailyAsync(server, ann);
        Assert.Equal(new DailyAnswer("daily-2026-12-31", new DateOnly(2026, 12, 31), NewYear, 3, 3), daily);
        // the day's seed is the server's, drawn once; fixing it to the shared battle's lets that battle be played on it
        Assert.Equal(RankedBattle.Seed, await server.Store.DaySeedAsync(daily.Board, RankedBattle.Seed));
        var annTicket = (await server.TicketAsync(ann, daily.Board)).Ticket!;
        var bobTicket = (await server.TicketAsync(bob, daily.Board)).Ticket!;
        Assert.Equal((RankedBattle.Seed, RankedBattle.Seed), (annTicket.Seed, bobTicket.Seed));
        Assert.NotEqual(annTicket.Ticket, bobTicket.Ticket);

        // tries are counted per player per day; tickets are for today's challenge by its day's id only
        var statuses = new List<int>();
        for (int i = 0; i < 3; i++) statuses.Add((await server.TicketAsync(ann, daily.Board)).Status);
        Assert.Equal([200, 200, 403], statuses);
        Assert.Equal((0, 2), ((await DailyAsync(server, ann)).TriesLeft, (await DailyAsync(server, bob)).TriesLeft));
        Assert.Equal(403, (await server.TicketAsync(bob, "daily-2027-01-01")).Status);
        Assert.Equal(400, (await server.TicketAsync(bob, "daily")).Status);
        Assert.Equal(400, (await server.TicketAsync(bob, "daily-2026-13-01")).Status);
        // a battle of another line has no place on the day's board
        var unticketed = await server.SubmitAsync(bob, RealBattle.Bytes, daily.Board);
        Assert.Equal((422, SubmitAnswer.Rejected), (unticketed.Status, unticketed.Answer!.Status));

        // played through midnight: it still counts for the day it was ticketed on
        var battle = RankedBattle.OnTicket(RankedBattle.Replay, annTicket.Ticket);
        clock.Advance(TimeSpan.FromSeconds(battle.Seconds + 5));
        var (status, answer) = await server.SubmitAsync(ann, ReplayFile.Write(battle), daily.Board);
        Assert.True(status == 200, answer!.Reason);
        Assert.Equal(1L, answer.Rank);

        var today = await DailyAsync(server, ann);
        Assert.Equal(("daily-2027-01-01", (int?)3), (today.Board, today.TriesLeft));
        Assert.Equal(0, (await server.BoardAsync(today.Board)).Players);
        Assert.Equal(403, (await server.TicketAsync(bob, daily.Board)).Status);
        var past = await server.BoardAsync(daily.Board);
        var entry = Assert.Single(past.Top);
        Assert.Equal(ann.PlayerId, entry.PlayerId);
        Assert.Equal(ReplayFile.Write(battle), await server.Http.GetByteArrayAsync("/v1/replays/" + entry.ReplayHash));

        // the same entry on the family's boards by period: 2026-12-31 and 2027-01-03 share ISO week 2026-W53, 2027-01-04 starts 2027-W01
        var seen = new Dictionary<string, long>();
        foreach (var query in new[] { "daily-2026-12-31?period=week", "daily?period=week&on=2027-01-03", "daily?period=week&on=2027-01-04",
            "daily?period=week", "daily?period=all", "daily?period=day&on=2026-12-31", "daily?period=day" })
            seen[query] = (await server.Http.GetFromJsonAsync<BoardPage>("/v1/boards/" + query))!.Players;
        Assert.Equal(new Dictionary<string, long>
        {
            ["daily-2026-12-31?period=week"] = 1, ["daily?period=week&on=2027-01-03"] = 1, ["daily?period=week&on=2027-01-04"] = 0,
            ["daily?period=week"] = 1, ["daily?period=all"] = 1, ["daily?period=day&on=2026-12-31"] = 1, ["daily?period=day"] = 0,
        }, seen);
        Assert.Equal(400, (int)(await server.Http.GetAsync("/v1/boards/daily?period=month")).StatusCode);
        Assert.Equal(400, (int)(await server.Http.GetAsync("/v1/boards/daily?period=day&on=yesterday")).StatusCode);
    }

    [Theory, SqliteData, PostgresData]
    public async Task An_ordinary_ranked_battle_also_counts_on_its_days_and_weeks_boards(string database)
    {
        var clock = new FakeTimeProvider(LastEvening);
        await using var server = await RunningServer.StartOnClockAsync(database, clock);
        var ann = await server.SignInAsync();
        var battle = RankedBattle.OnTicket(RankedBattle.Replay, await server.RankedTicketAsync(ann));
        clock.Advance(TimeSpan.FromSeconds(battle.Seconds + 5));
        var (status, answer) = await server.SubmitAsync(ann, ReplayFile.Write(battle));
        Assert.True(status == 200, answer!.Reason);

        async Task<long> Players(string query) => (await server.Http.GetFromJsonAsync<BoardPage>("/v1/boards/best?" + query))!.Players;
        var players = new List<long>();
        foreach (var query in new[] { "period=all", "period=day", "period=day&on=2026-12-31", "period=week", "period=week&on=2026-12-28", "period=week&on=2027-01-04" })
            players.Add(await Players(query));
        Assert.Equal([1L, 0, 1, 1, 1, 0], players);
        Assert.Equal(1, (await server.BoardAsync("best")).Players);
    }

    [Theory, SqliteData, PostgresData]
    public async Task Each_period_keeps_the_players_best_of_it_with_its_replay(string database)
    {
        await using var db = await TestDatabase.CreateAsync(database);
        await using var store = await db.OpenStoreAsync();
        var player = 1.ToString("x32");
        await store.CreatePlayerAsync(player, [1]);
        async Task<VerifiedScore> On(DateOnly day, long score, string hash) => new("best", player, "Ann", score, hash.PadLeft(64, '0'), [(byte)score],
            await store.IssueTicketAsync("best", player, 1, TimeSpan.FromHours(1)), BoardPeriods.Boards("best", day).Skip(1).ToList());
        var monday = new DateOnly(2026, 12, 28);
        Assert.Equal(RecordOutcome.Improved, await store.RecordAsync(await On(monday, 100, "a")));
        Assert.Equal(RecordOutcome.Kept, await store.RecordAsync(await On(monday.AddDays(1), 50, "b")));
        Assert.Equal(RecordOutcome.Improved, await store.RecordAsync(await On(monday.AddDays(2), 200, "c")));

        // each entry's replay is the battle that made it: a byte of its score
        var best = new Dictionary<string, (long, int)>();
        foreach (var board in new[] { "best", "best@2026-12-28", "best@2026-12-29", "best@2026-W53" })
            best[board] = (await store.EntryAsync(board, player)) is { } e && await store.ReplayAsync(e.ReplayHash) is [var b] ? (e.Score, b) : (0, -1);
        Assert.Equal(new Dictionary<string, (long, int)>
        {
            ["best"] = (200, 200), ["best@2026-12-28"] = (100, 100), ["best@2026-12-29"] = (50, 50), ["best@2026-W53"] = (200, 200),
        }, best);
    }

    [Theory]
    [InlineData("2026-12-28", "2026-W53")]
    [InlineData("2027-01-03", "2026-W53")]
    [InlineData("2027-01-04", "2027-W01")]
    [InlineData("2024-12-30", "2025-W01")]
    public void A_week_that_crosses_a_years_end_is_one_week(string day, string week) =>
        Assert.Equal(week, BoardPeriods.IsoWeek(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture)));

    private static async Task<DailyAnswer> DailyAsync(RunningServer server, SignInAnswer player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/daily");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.PlayerId + "." + player.Token);
        using var answer = await server.Http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<DailyAnswer>())!;
    }
}
