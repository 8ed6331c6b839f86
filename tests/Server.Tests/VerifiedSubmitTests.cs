using Engine.Replays;
using Game.Replays;
using Game.Services.Online;
using Server.Storage;

namespace Server.Tests;

/// <summary>Real battles through the real server and its verification workers: only a replay that proves its score is recorded.</summary>
[Collection(InProcessGame.Name)]
public class VerifiedSubmitTests
{
    [Theory, SqliteData, PostgresData, ProxiedData]
    public async Task A_real_battle_is_recorded_and_ranked_and_edited_or_stolen_copies_are_rejected(string database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var ann = await server.SignInAsync();
        var bob = await server.SignInAsync();
        int score = RealBattle.Result.Score;
        Assert.True(score > 0, RealBattle.Result.ToString());

        var (status, answer) = await server.SubmitAsync(ann, RealBattle.Bytes, name: "Ann\u0007 ");
        Assert.Equal((200, SubmitAnswer.Recorded, score, 1L), (status, answer!.Status, answer.Score, answer.Rank));

        (status, answer) = await server.SubmitAsync(ann, RealBattle.WithScore(score + 50));
        Assert.Equal((422, SubmitAnswer.Rejected), (status, answer!.Status));
        Assert.Contains("mismatch", answer.Reason);
        Assert.NotNull(answer.Frame);

        (status, answer) = await server.SubmitAsync(ann, RealBattle.WithoutLaterInputs());
        Assert.Equal((422, SubmitAnswer.Rejected), (status, answer!.Status));

        (status, answer) = await server.SubmitAsync(bob, RealBattle.Bytes, name: "Bob");
        Assert.Equal((409, SubmitAnswer.Rejected), (status, answer!.Status));

        // the same battle sent again by its player (an answer lost on the way) is recorded once
        (status, answer) = await server.SubmitAsync(ann, RealBattle.Bytes);
        Assert.Equal((200, SubmitAnswer.Recorded), (status, answer!.Status));

        var page = await server.BoardAsync("best", ann.PlayerId);
        var entry = Assert.Single(page.Top);
        Assert.Equal((1L, ann.PlayerId, "Ann", (long)score), (entry.Rank, entry.PlayerId, entry.Name, entry.Score));
        Assert.Equal(entry, page.Own);
        Assert.Equal(RealBattle.Bytes, await server.Http.GetByteArrayAsync("/v1/replays/" + entry.ReplayHash));
        Assert.Equal(new StoreCounts(2, 1, 1, 1), await server.Store.CountsAsync());
    }

    [Theory, SqliteData, PostgresData, ProxiedData]
    public async Task Cut_or_foreign_replays_are_refused_without_replaying_them(string database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var ann = await server.SignInAsync();
        var bytes = RealBattle.Bytes;

        var (status, answer) = await server.SubmitAsync(ann, bytes[..(bytes.Length / 2)]);
        Assert.Equal((400, SubmitAnswer.Refused), (status, answer!.Status));
        (status, answer) = await server.SubmitAsync(ann, RealBattle.OfVersion("0.0.1-other"));
        Assert.Equal((400, SubmitAnswer.Refused), (status, answer!.Status));
        Assert.Contains("0.0.1-other", answer.Reason);
        (status, answer) = await server.SubmitAsync(ann, "not a replay"u8.ToArray());
        Assert.Equal((400, SubmitAnswer.Refused), (status, answer!.Status));

        Assert.Equal(new StoreCounts(1, 0, 0, 0), await server.Store.CountsAsync());
    }

    [Theory, SqliteData]
    public async Task A_worker_past_its_time_or_memory_is_stopped_and_the_replay_refused(string database)
    {
        // a long battle and a millisecond for it: the workers are warm, and a short battle checks in a few
        await using (var slow = await RunningServer.StartAsync(database, null, "--Leaderboard:VerifySeconds=0.001"))
        {
            var battle = ReplayFile.Write(AutoplayedBattle.Record(RealBattle.Content, seed: 3, relive: true));
            var (status, answer) = await slow.SubmitAsync(await slow.SignInAsync(), battle);
            Assert.True((422, SubmitAnswer.Refused) == (status, answer!.Status), answer.Reason);
            Assert.Contains("time limit", answer.Reason);
        }
        await using var small = await RunningServer.StartAsync(database, null, "--Leaderboard:VerifyMemoryMegabytes=4");
        var (s, a) = await small.SubmitAsync(await small.SignInAsync(), RealBattle.Bytes);
        Assert.Equal((422, SubmitAnswer.Refused), (s, a!.Status));
        Assert.Contains("memory", a.Reason);
        Assert.Equal(new StoreCounts(1, 0, 0, 0), await small.Store.CountsAsync());
    }
}
