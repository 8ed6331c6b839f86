using System.Text.Json.Nodes;
using Contract;
using Engine;
using Engine.Replays;
using Game.Replays;
using Microsoft.Extensions.Time.Testing;
using Server.Storage;

namespace Server.Tests;

/// <summary>
/// The ranked path on the real server: a battle played on its own ticket ranks once, and every
/// attack on it (no ticket, another's ticket or battle, an edited clock or frames, slow motion, an expired or
/// used ticket) is refused or held, never ranked, with nothing stored for it.
/// </summary>
[Collection(InProcessGame.Name)]
public class RankedSubmitTests
{
    private static readonly StoreCounts Nothing = new(0, 0, 0, 0);

    [Theory, SqliteData, PostgresData, ProxiedData]
    public async Task A_battle_played_on_its_ticket_ranks_once_and_the_ticket_takes_no_other(string database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var ann = await server.SignInAsync();
        var before = DateTimeOffset.UtcNow;
        var (status, ticket) = await server.TicketAsync(ann);
        Assert.Equal(200, status);
        Assert.InRange(ticket!.Issued, before.AddSeconds(-1), DateTimeOffset.UtcNow.AddSeconds(1));
        Assert.Equal(TimeSpan.FromHours(24), ticket.Expires - ticket.Issued);
        Assert.NotEqual(ticket.Seed, (await server.TicketAsync(ann)).Ticket!.Seed);

        var battle = RankedBattle.Record(ticket.Ticket, ticket.Seed);
        int score = BattleResult.From(battle.Result)!.Score;
        var (s, answer) = await server.SubmitAsync(ann, ReplayFile.Write(battle));
        Assert.True(s == 200, answer!.Reason);
        Assert.Equal((SubmitAnswer.Recorded, score, 1L), (answer.Status, answer.Score, answer.Rank));

        // the same battle sent again (its game closed before the answer came) is told it was recorded, and nothing changes
        var (again, resent) = await server.SubmitAsync(ann, ReplayFile.Write(battle));
        Assert.Equal((200, SubmitAnswer.Recorded, score, 1L), (again, resent!.Status, resent.Score, resent.Rank));
        // another battle played on the same ticket, or the same one sent by someone else, is refused: one battle per ticket
        var other = RankedBattle.Record(ticket.Ticket, ticket.Seed, rate: 2.5f, player: 8);
        Assert.Equal(409, (await server.SubmitAsync(ann, ReplayFile.Write(other))).Status);
        var thief = await server.SignInAsync();
        Assert.Equal((422, SubmitAnswer.Rejected), await StatusOf(server.SubmitAsync(thief, ReplayFile.Write(battle))));
        Assert.Equal(1, (await server.Store.CountsAsync()).Submissions);

        var entry = Assert.Single((await server.BoardAsync("best")).Top);
        Assert.Equal((ann.PlayerId, (long)score), (entry.PlayerId, entry.Score));
        Assert.Equal(ReplayFile.Write(battle), await server.Http.GetByteArrayAsync("/v1/replays/" + entry.ReplayHash));
        Assert.Equal(TicketState.Recorded, (await server.Store.TicketAsync(ticket.Ticket))!.State);
    }

    private static async Task<(int, string?)> StatusOf(Task<(int Status, SubmitAnswer? Answer)> sent)
    {
        var (status, answer) = await sent;
        return (status, answer?.Status);
    }

    [Theory, SqliteData, PostgresData]
    public async Task Of_two_battles_of_one_ticket_sent_at_once_only_one_gets_it(string database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var ann = await server.SignInAsync();
        const int Rounds = 3;
        for (int round = 0; round < Rounds; round++)
        {
            var ticket = await server.RankedTicketAsync(ann);
            var answers = await Task.WhenAll(server.SubmitAsync(ann, RankedBattle.On(ticket)), server.SubmitAsync(ann, RankedBattle.OtherOn(ticket)));
            Assert.Equal([200, 409], answers.Select(a => a.Status).Order());
            Assert.Equal(TicketState.Recorded, (await server.Store.TicketAsync(ticket))!.State);

            // one battle sent twice at once: recorded once, and the copy told so, or told to come back while the first is checked
            var twice = RankedBattle.On(await server.RankedTicketAsync(ann));
            var copies = await Task.WhenAll(StatusOf(server.SubmitAsync(ann, twice)), StatusOf(server.SubmitAsync(ann, twice)));
            Assert.Contains((200, SubmitAnswer.Recorded), copies);
            Assert.All(copies, c => Assert.Contains(c, new (int, string?)[] { (200, SubmitAnswer.Recorded), (503, SubmitAnswer.Refused) }));
        }
        Assert.Equal(2 * Rounds, (await server.Store.CountsAsync()).Submissions);
    }

    [Theory, SqliteData, PostgresData]
    public async Task Tickets_are_given_to_signed_in_players_only_and_within_their_rate(string database)
    {
        await using var server = await RunningServer.StartAsync(database, null, "--Leaderboard:SubmitsPerPlayerPerMinute=2");
        var ann = await server.SignInAsync();
        Assert.Equal(401, (await server.TicketAsync(null)).Status);
        Assert.Equal(401, (await server.TicketAsync(ann with { Token = "x" })).Status);
        Assert.Equal(400, (await server.TicketAsync(ann, board: "no%20such")).Status);
        var statuses = new List<int>();
        for (int i = 0; i < 3; i++) statuses.Add((await server.TicketAsync(ann)).Status);
        Assert.Equal([200, 200, 429], statuses);
        // the ticket's limit is its own: submissions still go through
        Assert.Equal(422, (await server.SubmitAsync(ann, RealBattle.Bytes)).Status);
    }

    /// <summary>Each attack and what its refusal says.</summary>
    private static readonly Dictionary<string, string> Told = new()
    {
        ["an unranked battle"] = "the battle has no ticket",
        ["another's ticket"] = "ticket is not one this server gave you",
        ["another's ticket, a pointer move added"] = "ticket is not one this server gave you",
        ["own ticket, another's battle"] = "mismatch at frame",
        ["own ticket, another's battle, a pointer move added"] = "mismatch at frame",
        ["zero frames in front"] = "frame 0 lasts no time",
        ["zero frame at the end"] = "lasts no time",
        ["slow clock"] = "time scale 0.125",
        ["fast clock"] = "time scale 2",
        ["odd carry"] = "carry 0.9",
        ["another seed"] = "not played with its ticket's seed",
        ["an edited profile"] = "could not hold: its rider 10003 is not one the profile owns",
        ["a skin not owned"] = "could not hold: its skin is not the profile's rider",
        ["a profile set aside"] = "could not hold: its profile holds Coin of the wrong kind",
        ["a boost not had"] = "could not hold: its boost is not the profile's",
    };

    public static TheoryData<string, string> Attacks()
    {
        var data = new TheoryData<string, string>();
        foreach (var database in new[] { Databases.Sqlite, Databases.Postgres })
            foreach (var attack in Told.Keys)
                data.Add(database, attack);
        return data;
    }

    /// <summary>
    /// An attack's replay and who sends it: a thief sends another's battle (on its ticket, or on a
    /// ticket of the thief's own, whose seed the server drew otherwise); a cheat edits their own.
    /// </summary>
    private static async Task<(SignInAnswer, byte[])> Attack(RunningServer server, string attack, SignInAnswer cheat, SignInAnswer thief)
    {
        var own = await server.RankedTicketAsync(cheat);
        var honest = RankedBattle.OnTicket(RankedBattle.Replay, own);
        var thiefs = (await server.Store.IssueTicketAsync("best", thief.PlayerId, RankedBattle.Seed + 1, TimeSpan.FromHours(1))).Id;
        var stolen = RankedBattle.WithValue(RankedBattle.OnTicket(honest, thiefs), BattleReplay.TicketSeedValue, (RankedBattle.Seed + 1).ToString());
        var ticks = honest.FrameTicks;
        var pointerMove = new ReplayEvent(0, new Engine.Replays.InputEvent(InputKind.PointerMove, new System.Numerics.Vector2(1, 1)));
        Replay Shifted(int by, IEnumerable<long> ticks) => RankedBattle.Edit(honest, ticks: [.. ticks],
            events: [.. honest.Events.Select(e => e with { Frame = e.Frame + by })], marks: [.. honest.Marks.Select(m => m with { Frame = m.Frame + by })]);
        (SignInAnswer, Replay) sent = attack switch
        {
            // played with no ticket (offline, or none came in the countdown) and sent as if ranked
            "an unranked battle" => (cheat, RealBattle.Replay),
            "another's ticket" => (thief, honest),
            "another's ticket, a pointer move added" => (thief, RankedBattle.Edit(honest, events: [pointerMove, .. honest.Events])),
            "own ticket, another's battle" => (thief, stolen),
            "own ticket, another's battle, a pointer move added" => (thief, RankedBattle.Edit(stolen, events: [pointerMove, .. honest.Events])),
            "zero frames in front" => (cheat, Shifted(3, [0, 0, 0, .. ticks])),
            "zero frame at the end" => (cheat, RankedBattle.Edit(honest, ticks: [.. ticks, 0])),
            // the time scale slowed and every delta stretched to match (as far as the clamp lets it): the same game time
            "slow clock" => (cheat, RankedBattle.Edit(honest, clock: honest.Clock with { TimeScale = 0.125f },
                ticks: [.. ticks.Select(t => Math.Min(t * 8, Replay.TicksOf(GameTime.MaxFrameSeconds)))])),
            "fast clock" => (cheat, RankedBattle.Edit(honest, clock: honest.Clock with { TimeScale = 2 })),
            "odd carry" => (cheat, RankedBattle.Edit(honest, clock: honest.Clock with { Carry = 0.9 })),
            "another seed" => (cheat, RankedBattle.WithValue(honest, BattleReplay.TicketSeedValue, "1")),
            // 2e9 coins, two skins owned and a third ridden
            "an edited profile" => (cheat, RankedBattle.WithValue(honest, "profile", Profile(honest, p =>
            {
                p["Coin"] = 2_000_000_000;
                p["skinlist"] = new JsonArray(10001, 10002);
                p["riderID"] = 10003;
            }))),
            "a skin not owned" => (cheat, RankedBattle.WithValue(honest, "skin", "10002")),
            "a profile set aside" => (cheat, RankedBattle.WithValue(honest, "profile", Profile(honest, p => p["Coin"] = "lots"))),
            "a boost not had" => (cheat, RankedBattle.WithValue(honest, "boost", "1")),
            _ => throw new ArgumentException(attack),
        };
        return (sent.Item1, ReplayFile.Write(sent.Item2));
    }

    /// <summary>The replay's starting profile, edited.</summary>
    private static string Profile(Replay replay, Action<JsonObject> edit)
    {
        var profile = JsonNode.Parse(BattleReplay.ProfileOf(replay)!)!.AsObject();
        edit(profile);
        return profile.ToJsonString();
    }

    [Theory, MemberData(nameof(Attacks))]
    public async Task Every_attack_on_a_ranked_battle_is_refused_and_nothing_is_stored(string database, string attack)
    {
        if (database == Databases.Postgres && Databases.PostgresAdmin == null) return;
        await using var server = await RunningServer.StartAsync(database);
        var ann = await server.SignInAsync();
        var thief = await server.SignInAsync();
        var (sender, replay) = await Attack(server, attack, ann, thief);
        var (status, answer) = await server.SubmitAsync(sender, replay);
        Assert.True((422, SubmitAnswer.Rejected) == (status, answer!.Status), $"{status} {answer.Reason}");
        Assert.Contains(Told[attack], answer.Reason);
        // sent again, it is told the same
        var (again, resent) = await server.SubmitAsync(sender, replay);
        Assert.Equal((status, answer.Status, answer.Reason, answer.Frame), (again, resent!.Status, resent.Reason, resent.Frame));
        Assert.Equal(Nothing with { Players = 2 }, await server.Store.CountsAsync());
    }
}
