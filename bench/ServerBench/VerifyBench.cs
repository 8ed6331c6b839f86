using System.Diagnostics;
using System.Globalization;
using Engine.Replays;
using Game.Replays;
using Server;
using Server.Tests;
using Server.Verification;

namespace ServerBench;

/// <summary>
/// What one verification costs the server end to end: battles played by the autoplayer through the
/// controls at 60 frames a second, then checked by the server's own verifier, which sends each to a
/// worker process over its pipe. The first check pays for starting the worker; the later ones
/// reuse it, one after another. The same checks in this process are timed beside them.
/// </summary>
public static class VerifyBench
{
    public static async Task Run(int battles)
    {
        var replays = Enumerable.Range(1, battles).Select(i => AutoplayedBattle.Record(RealBattle.Content, seed: i, relive: i % 2 == 0)).ToArray();
        double minutes = replays.Sum(r => r.Seconds) / 60;
        var bytes = replays.Select(r => ReplayFile.Write(r)).ToArray();
        Print("verify.battles", battles, "");
        Print("verify.battle_s_mean", replays.Average(r => r.Seconds), "s");

        // in this process, as a worker runs it: each battle's best of five after a warming round
        var best = new double[battles];
        for (int round = 0; round < 6; round++)
            for (int i = 0; i < battles; i++)
            {
                var sw = Stopwatch.StartNew();
                if (!ReplayVerifier.Verify(bytes[i], RealBattle.Content).Verified) throw new InvalidOperationException("a recorded battle did not verify");
                if (round > 0) best[i] = round == 1 ? sw.Elapsed.TotalMilliseconds : Math.Min(best[i], sw.Elapsed.TotalMilliseconds);
            }
        Print("verify.in_process_ms_per_battle_minute", best.Sum() / minutes, "ms");

        // the server's verifier: one worker, started by the first check
        using var verifier = new ProcessReplayVerifier(RealBattle.Content, new ServerOptions());
        var clock = Stopwatch.StartNew();
        var first = await verifier.VerifyAsync(bytes[0], CancellationToken.None);
        if (first.Kind != VerdictKind.Verified) throw new InvalidOperationException(first.Reason);
        Print("verify.worker_first_ms", clock.Elapsed.TotalMilliseconds, "ms");
        Print("verify.worker_first_battle_s", replays[0].Seconds, "s");
        var times = new List<double>();
        for (int round = 0; round < 8; round++)
        {
            double roundMs = 0;
            for (int i = 0; i < battles; i++)
            {
                clock.Restart();
                var verdict = await verifier.VerifyAsync(bytes[i], CancellationToken.None);
                if (verdict.Kind != VerdictKind.Verified) throw new InvalidOperationException(verdict.Reason);
                roundMs += clock.Elapsed.TotalMilliseconds;
                if (round >= 3) times.Add(clock.Elapsed.TotalMilliseconds / replays[i].Seconds * 60);
            }
            Print($"verify.worker_round{round}_ms_per_battle_minute", roundMs / minutes, "ms");
        }
        times.Sort();
        Print("verify.worker_ms_per_battle_minute_median", times[times.Count / 2], "ms");
        Print("verify.worker_ms_per_battle_minute_best", times[0], "ms");
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}").TrimEnd());
}
