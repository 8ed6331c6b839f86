/*
 * Sends a recorded battle, whole or tampered with, to a running server and checks the HTTP status,
 * the answer and what the store holds afterwards. Three kinds of result are told apart: 422 when
 * replaying disproves the claim, 400 when the replay is refused before that, and 503 when a worker
 * hits its limit. Each test starts its own server, signs a player in and puts the battle on a
 * ticket issued to that player before submitting it.
 */
using Contract;
using Engine.Replays;
using Game.Replays;
using Server.Storage;

namespace Server.Tests;

/// <summary>Real battles through the real server and its verification workers: only a replay that proves its score is recorded.</summary>
[Collection(InProcessGame.Name)]
public class VerifiedSubmitTests
{
    /// <summary>
    /// The outcome the unedited replay claims, from which the tests take the honest score and build
    /// the false one.
    /// </summary>
    private static readonly BattleResult Result = BattleResult.From(RankedBattle.Replay.Result)!;

    [Theory, SqliteData, PostgresData, ProxiedData]
    public async Task A_real_battle_is_recorded_and_ranked_and_edited_copies_are_rejected(string database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var ann = await server.SignInAsync();
        int score = Result.Score;
        Assert.True(score > 0, Result.ToString());
        // Each submission gets a new ticket, so a rejection is due to the replay and not to a
        // ticket already used.
        async Task<Replay> OnNewTicket(Replay r) => RankedBattle.OnTicket(r, await server.RankedTicketAsync(ann));

        // the replay claiming another score, or its inputs after the first few dropped: only replaying it finds the lie
        var (status, answer) = await server.SubmitAsync(ann, ReplayFile.Write(await OnNewTicket(
            RankedBattle.Edit(RankedBattle.Replay, result: (Result with { Score = score + 50 }).ToValues()))));
        Assert.Equal((422, SubmitAnswer.Rejected), (status, answer!.Status));
        Assert.Contains("mismatch", answer.Reason);
        Assert.NotNull(answer.Frame);
        (status, answer) = await server.SubmitAsync(ann, ReplayFile.Write(await OnNewTicket(
            RankedBattle.Edit(RankedBattle.Replay, events: [.. RankedBattle.Replay.Events.Take(3)]))));
        Assert.Equal((422, SubmitAnswer.Rejected), (status, answer!.Status));
        // one frame stretched by three fixed steps mid-battle: the answer names the first hash of the battle's state after it
        var marks = RankedBattle.Replay.Marks;
        // Five frames after the score first reaches 2, so the change falls in the middle of play.
        int stretched = marks.First(m => m.Key == (byte)BattleValue.Score && m.Value == 2).Frame + 5;
        // ToArray copies, so the recorded battle shared by the tests keeps its own timing.
        var ticks = RankedBattle.Replay.FrameTicks.ToArray();
        ticks[stretched] += Replay.TicksOf(0.06);
        (status, answer) = await server.SubmitAsync(ann, ReplayFile.Write(await OnNewTicket(RankedBattle.Edit(RankedBattle.Replay, ticks: ticks))));
        Assert.Equal((422, SubmitAnswer.Rejected), (status, answer!.Status));
        // A state hash at or after the stretched frame is the first that can differ: with hashes
        // at frames 100 and 200 and frame 130 stretched, the answer names 200.
        Assert.Equal(marks.First(m => m.Key == (byte)BattleValue.StateHash && m.Frame >= stretched).Frame, answer.Frame);
        Assert.Contains("battle state first differs here", answer.Reason);

        // These bytes are kept to compare with the download below, which must match them exactly.
        var honest = ReplayFile.Write(await OnNewTicket(RankedBattle.Replay));
        (status, answer) = await server.SubmitAsync(ann, honest, name: "Ann\u0007 ");
        // The name is sent with a control character and a trailing space; the board entry below
        // shows plain "Ann".
        Assert.Equal((200, SubmitAnswer.Recorded, score, 1L), (status, answer!.Status, answer.Score, answer.Rank));

        var page = await server.BoardAsync("best", ann.PlayerId);
        // A single entry also shows that the three rejected copies left nothing on the board.
        var entry = Assert.Single(page.Top);
        Assert.Equal((1L, ann.PlayerId, "Ann", (long)score), (entry.Rank, entry.PlayerId, entry.Name, entry.Score));
        Assert.Equal(entry, page.Own);
        Assert.Equal(honest, await server.Http.GetByteArrayAsync("/v1/replays/" + entry.ReplayHash));
        // on the board, its day's and its week's, one submission and one replay
        Assert.Equal(new StoreCounts(1, 3, 1, 1), await server.Store.CountsAsync());
    }

    [Theory, SqliteData, PostgresData, ProxiedData]
    public async Task Cut_or_foreign_replays_are_refused_without_replaying_them(string database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var ann = await server.SignInAsync();
        var bytes = RankedBattle.On(await server.RankedTicketAsync(ann));

        // Half a file can't be read as a replay, so it is refused as a bad request (400) and not
        // judged as a false claim (422).
        var (status, answer) = await server.SubmitAsync(ann, bytes[..(bytes.Length / 2)]);
        Assert.Equal((400, SubmitAnswer.Refused), (status, answer!.Status));
        (status, answer) = await server.SubmitAsync(ann, "not a replay"u8.ToArray());
        Assert.Equal((400, SubmitAnswer.Refused), (status, answer!.Status));
        // The battle itself is untouched and gets a valid ticket; its version alone is foreign,
        // and the refusal must name it.
        var foreign = RankedBattle.Edit(RankedBattle.Replay, version: "0.0.1-other");
        (status, answer) = await server.SubmitAsync(ann, ReplayFile.Write(RankedBattle.OnTicket(foreign, await server.RankedTicketAsync(ann))));
        Assert.Equal((400, SubmitAnswer.Refused), (status, answer!.Status));
        Assert.Contains("0.0.1-other", answer.Reason);

        // Signing in left one player; the refused replays left no entry, submission or replay.
        Assert.Equal(new StoreCounts(1, 0, 0, 0), await server.Store.CountsAsync());
    }

    [Theory, SqliteData]
    public async Task A_worker_past_its_time_or_memory_is_stopped_and_the_battle_asked_again_later(string database)
    {
        // a millisecond for a battle: the workers are warm, and a short battle checks in a few
        foreach (var (setting, told) in new[] { ("--Leaderboard:VerifySeconds=0.001", "time limit"), ("--Leaderboard:VerifyMemoryMegabytes=4", "memory") })
        {
            // The limits are server settings, so each case needs a server of its own.
            await using var server = await RunningServer.StartAsync(database, null, setting);
            var ann = await server.SignInAsync();
            var (status, answer, retry) = await server.SubmitWithRetryAsync(ann, RankedBattle.On(await server.RankedTicketAsync(ann)));
            // The battle is honest, so the answer is a 503 with a retry after 30, not a rejection.
            // Comparing inside Assert.True lets a failure show the setting and the reason.
            Assert.True((503, SubmitAnswer.Refused, 30) == (status, answer!.Status, retry), $"{setting}: {status} {answer.Reason}");
            Assert.Contains(told, answer.Reason);
            // Nothing is remembered of the stopped check, so no submission stands in the way when
            // the battle is sent again.
            Assert.Equal(new StoreCounts(1, 0, 0, 0), await server.Store.CountsAsync());
        }
    }
}
