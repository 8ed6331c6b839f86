using System.Diagnostics;
using Contract;
using Engine;
using Engine.Replays;
using Microsoft.Extensions.Time.Testing;
using Server.Storage;
using Server.Verification;

namespace Server.Tests;

/// <summary>
/// The verdicts on ranked battles that are not plainly right or wrong: one whose frames leave wall
/// time unaccounted for is held when it may only have waited to be sent and refused when its frames
/// show slow motion; one that could not be checked now is answered 503 with Retry-After and taken
/// on the next try; one that fails the same way on every try is refused in the end.
/// </summary>
[Collection(InProcessGame.Name)]
public class RankedVerdictTests
{
    /// <summary>The battles timed, each with the wall time a window took to play it.</summary>
    private static readonly Dictionary<string, Lazy<(Replay Replay, double Wall)>> Battles = new()
    {
        ["honest"] = new(() => (RankedBattle.Replay, RankedBattle.Replay.Seconds)),
        // every fifth frame came late and was clamped, as a process stopped and continued now and then makes them
        ["held back"] = Played(() =>
        {
            int frame = 0;
            return random => frame++ % 5 == 0 ? GameTime.MaxFrameSeconds : 1 / 60.0 + (random.NextDouble() - 0.5) * 0.002;
        }),
        // a paced window's frames all last its beat
        ["paced"] = Played(() => _ => 1 / 60.0),
        // a fixed step of 4 ms in a window that makes 60 frames a second: slow motion whose frames look like a fast window's
        ["slowed"] = new(() =>
        {
            var slowed = RankedBattle.Record("ticket", RankedBattle.Seed, delta: _ => 0.004);
            return (slowed, slowed.FrameCount / 60.0);
        }),
    };

    private static Lazy<(Replay, double)> Played(Func<Func<Random, double>> delta) => new(() =>
    {
        var battle = RankedBattle.Record("ticket", RankedBattle.Seed, delta: delta());
        return (battle, battle.Seconds);
    });

    public static TheoryData<string, string, string, double, int, string> Timings()
    {
        var data = new TheoryData<string, string, string, double, int, string>();
        foreach (var database in new[] { Databases.Sqlite, Databases.Postgres })
        {
            data.Add(database, "sent at once", "honest", 5, 200, SubmitAnswer.Recorded);
            data.Add(database, "sent within the tolerance", "honest", 29, 200, SubmitAnswer.Recorded);
            data.Add(database, "waited in an outbox", "honest", 600, 202, SubmitAnswer.Held);
            data.Add(database, "held back and clamped, sent at once", "held back", 5, 200, SubmitAnswer.Recorded);
            data.Add(database, "held back and clamped, slow", "held back", 600, 422, SubmitAnswer.Rejected);
            data.Add(database, "after the ticket expired", "honest", 25 * 3600, 422, SubmitAnswer.Rejected);
            data.Add(database, "paced, sent at once", "paced", 5, 200, SubmitAnswer.Recorded);
            data.Add(database, "paced, waited in an outbox", "paced", 600, 202, SubmitAnswer.Held);
            data.Add(database, "slowed by a fixed step, sent at once", "slowed", 5, 202, SubmitAnswer.Held);
        }
        return data;
    }

    /// <param name="after">Seconds of wall time beyond the window's own playing the battle between the ticket and the submission.</param>
    [Theory, MemberData(nameof(Timings))]
    public async Task Wall_time_the_frames_leave_unaccounted_for_holds_or_refuses_the_battle(string database, string how, string played, double after, int status, string kind)
    {
        if (database == Databases.Postgres && Databases.PostgresAdmin == null) return;
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await RunningServer.StartOnClockAsync(database, clock);
        var ann = await server.SignInAsync();
        var ticket = await server.RankedTicketAsync(ann);
        var (replay, wall) = Battles[played].Value;
        var battle = RankedBattle.OnTicket(replay, ticket);
        clock.Advance(TimeSpan.FromSeconds(wall + after));

        var (s, answer) = await server.SubmitAsync(ann, ReplayFile.Write(battle));
        Assert.True((status, kind) == (s, answer!.Status), $"{how}: {s} {answer.Reason}");
        var counts = await server.Store.CountsAsync();
        // a ranked battle ranks on its board, its day's and its week's
        Assert.Equal(status == 200 ? 3 : 0, counts.Scores);
        if (status == 202)
        {
            // held: off the board, its replay kept to be watched, and the ticket takes no other battle
            Assert.Empty((await server.BoardAsync("best")).Top);
            Assert.Equal(TicketState.Held, (await server.Store.TicketAsync(ticket))!.State);
            Assert.Equal(ReplayFile.Write(battle), await server.Http.GetByteArrayAsync("/v1/replays/" + BattleHash.Of(battle)));
            Assert.Contains("\nrr_battles_held_total 1\n", await server.Http.GetStringAsync("/metrics"));
        }

        // sent again (its game closed before the answer came), a day later still, it is told what it was told first, and nothing changes
        clock.Advance(TimeSpan.FromHours(25));
        var (again, resent) = await server.SubmitAsync(ann, ReplayFile.Write(battle));
        Assert.True((s, answer.Status, answer.Score, answer.Rank, answer.Frame) == (again, resent!.Status, resent.Score, resent.Rank, resent.Frame),
            $"{how}: {again} {resent.Reason}");
        if (s != 200) Assert.Equal(answer.Reason, resent.Reason);
        Assert.Equal(counts, await server.Store.CountsAsync());
    }

    [Theory, SqliteData, PostgresData]
    public async Task A_worker_killed_mid_check_gives_503_and_the_same_report_is_recorded_on_the_next_try(string database)
    {
        // a content folder of this test's own names its workers apart from every other test's
        var content = Path.Combine(Path.GetTempPath(), "rr-content-" + Guid.NewGuid().ToString("N"));
        File.CreateSymbolicLink(content, RealBattle.Content);
        try
        {
            await using var server = await RunningServer.StartAsync(database, null, "--Leaderboard:Workers=1", "--Leaderboard:Content=" + content);
            var ann = await server.SignInAsync();
            var ticket = await server.RankedTicketAsync(ann);
            var report = RankedBattle.On(ticket);

            // the worker is stopped first, so that the replay is on its way to it when it dies, however quick a check is
            var workers = Workers(content).ToList();
            foreach (var worker in workers) Process.Start("kill", ["-STOP", worker.Id.ToString()])!.WaitForExit();
            var sent = server.SubmitWithRetryAsync(ann, report);
            await Task.Delay(50);
            foreach (var worker in workers) worker.Kill();
            var (status, answer, retry) = await sent;
            Assert.True(status == 503, $"{status} {answer!.Reason}");
            Assert.Equal(30, retry);
            // what happened, and no guess at its memory: the kill is what the exit status shows
            Assert.Equal("the verification worker ended mid-check (stopped by signal 9, SIGKILL); it is checked again on the next try", answer.Reason);
            var open = (await server.Store.TicketAsync(ticket))!;
            Assert.Equal((TicketState.Open, 1), (open.State, open.Attempts));
            Assert.NotNull(open.FirstAttempt);

            (status, answer, _) = await server.SubmitWithRetryAsync(ann, report);
            Assert.True(status == 200, answer!.Reason);
            Assert.Equal(SubmitAnswer.Recorded, answer.Status);
            Assert.Equal(open.FirstAttempt, (await server.Store.TicketAsync(ticket))!.FirstAttempt);
        }
        finally { File.Delete(content); }
    }

    [Theory, SqliteData]
    public async Task A_battle_that_cannot_be_checked_on_every_try_is_refused_in_the_end(string database)
    {
        await using var server = await RunningServer.StartAsync(database, null, "--Leaderboard:VerifySeconds=0.01", "--Leaderboard:CheckAttempts=2");
        var ann = await server.SignInAsync();
        var report = RankedBattle.On(await server.RankedTicketAsync(ann));
        var statuses = new List<(int, string?)>();
        for (int i = 0; i < 3; i++)
        {
            var (status, answer) = await server.SubmitAsync(ann, report);
            statuses.Add((status, answer!.Status));
            if (i > 0) Assert.Contains("on each of 2 tries", answer.Reason);
        }
        // refused in the end, and told so again when sent again
        Assert.Equal([(503, SubmitAnswer.Refused), (422, SubmitAnswer.Rejected), (422, SubmitAnswer.Rejected)], statuses);
        Assert.Equal(0, (await server.Store.CountsAsync()).Scores);
    }

    [Theory, SqliteData, PostgresData]
    public async Task A_bots_answers_are_held_for_review_with_their_figures_and_never_ranked(string database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var ann = await server.SignInAsync();
        // the autoplayer reading the line as a bot would: an answer every step it may, or at 20 a second
        foreach (var (rate, beyond) in new[] { (50f, "ms from an opponent reaching the front"), (20f, "ms from an opponent reaching the front") })
        {
            var ticket = await server.RankedTicketAsync(ann);
            var bot = RankedBattle.Record(ticket, RankedBattle.Seed, rate: rate);
            var (status, answer) = await server.SubmitAsync(ann, ReplayFile.Write(bot));
            Assert.True(status == 202, $"{rate}: {status} {answer!.Reason}");
            Assert.Equal(SubmitAnswer.Held, answer.Status);
            Assert.Contains(beyond, answer.Reason);
            Assert.Equal(TicketState.Held, (await server.Store.TicketAsync(ticket))!.State);
        }
        Assert.Empty((await server.BoardAsync("best")).Top);
    }

    /// <summary>This process's verification workers that play in <paramref name="content"/>.</summary>
    private static IEnumerable<Process> Workers(string content) =>
        Process.GetProcesses().Where(p =>
        {
            try { return File.ReadAllText($"/proc/{p.Id}/cmdline").Contains(content); }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        });
}
