using Engine.Replays;
using Server.Verification;

namespace Server.Tests;

/// <summary>A worker process that checks several replays at once, each on a thread in a game of its own.</summary>
[Collection(InProcessGame.Name)]
public class SharedWorkerTests
{
    /// <summary>The worker processes of a verifier whose time limit is <paramref name="seconds"/>: a mark among those of other tests' servers.</summary>
    private static int WorkersOf(double seconds)
    {
        var mark = "\0" + (seconds * VerifyWorker.WallShare).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\0";
        return SandboxTests.Children().Count(pid =>
        {
            try { return File.ReadAllText($"/proc/{pid}/cmdline") is var command && command.Contains(VerifyWorkerMain.Flag) && command.Contains(mark); }
            catch (IOException) { return false; }
        });
    }

    [Fact]
    public async Task One_worker_checks_four_replays_at_once_and_answers_each_with_its_own_verdict()
    {
        const double seconds = 9.5;
        using var verifier = new ProcessReplayVerifier(RealBattle.Content, new ServerOptions { Workers = 4, ChecksPerWorker = 4, VerifySeconds = seconds });
        var claimed = (RealBattle.Result with { Score = RealBattle.Result.Score + 5 }).ToValues();
        byte[][] replays = [RealBattle.Bytes, ReplayFile.Write(RankedBattle.Edit(RealBattle.Replay, result: claimed)),
            ReplayFile.Write(RankedBattle.Edit(RealBattle.Replay, events: RealBattle.Replay.Events.Take(3).ToList())), RealBattle.Bytes];
        var verdicts = await Task.WhenAll(replays.Select(r => verifier.VerifyAsync(r, CancellationToken.None)));
        Assert.Equal([VerdictKind.Verified, VerdictKind.Mismatch, VerdictKind.Mismatch, VerdictKind.Verified], verdicts.Select(v => v.Kind));
        Assert.Equal([RealBattle.Result.Score, RealBattle.Result.Score], verdicts.Where(v => v.Kind == VerdictKind.Verified).Select(v => v.Score));
        Assert.Equal(1, WorkersOf(seconds));
    }

    [Fact]
    public async Task A_replay_stopped_at_its_limit_stops_its_shared_worker_once_and_one_new_worker_takes_over()
    {
        const double seconds = 9.25;
        using var verifier = new ProcessReplayVerifier(RealBattle.Content, new ServerOptions { Workers = 2, ChecksPerWorker = 2, VerifySeconds = seconds });
        await verifier.WarmAsync(CancellationToken.None);
        var other = verifier.VerifyAsync(RealBattle.Bytes, CancellationToken.None);
        var stopped = await verifier.VerifyAsync(RealBattle.Bytes, new CancellationToken(canceled: true));
        Assert.Equal(VerdictKind.OverLimit, stopped.Kind);
        // the other check was in the same worker: its answer, if it came before the stop, or no verdict on the replay (it may be sent again)
        Assert.Contains((await other).Kind, new[] { VerdictKind.Verified, VerdictKind.OverLimit });
        Assert.Equal(VerdictKind.Verified, (await verifier.VerifyAsync(RealBattle.Bytes, CancellationToken.None)).Kind);
        Assert.Equal(1, WorkersOf(seconds));
    }
}
