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
/// reuse it, one after another. The same checks in this process are timed beside them, and then
/// checks on many threads of one process at once, each in a game of its own, against the same
/// threads taking turns behind one lock (as the checker did while the game kept its state in
/// statics): checks a second for the process and per CPU-second spent. Last, the server's verifier
/// with a few checks at once, in a worker process each and all in one worker.
/// </summary>
public static class VerifyBench
{
    public static async Task Run(int battles, int threads)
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
        Side(bytes, threads > 0 ? threads : Environment.ProcessorCount, TimeSpan.FromSeconds(8));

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
        verifier.Dispose(); // its workers go: those left are the next verifier's
        await Shared(bytes, 4, TimeSpan.FromSeconds(8));
    }

    /// <summary>
    /// <paramref name="checks"/> replays checked at once for a while by the server's verifier, in a
    /// worker process each and then all in one worker: checks a second, and the workers' resident memory.
    /// </summary>
    private static async Task Shared(byte[][] bytes, int checks, TimeSpan span)
    {
        Print("verify.shared_checks_at_once", checks, "");
        foreach (int each in new[] { 1, checks })
        {
            using var verifier = new ProcessReplayVerifier(RealBattle.Content, new ServerOptions { Workers = checks, ChecksPerWorker = each, VerifySeconds = 60 });
            await verifier.WarmAsync(CancellationToken.None);
            Print($"verify.shared_{each}_per_process_load_before", Load(), "");
            int done = 0;
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, checks).Select(c => Task.Run(async () =>
            {
                for (int i = c; clock.Elapsed < span; i++)
                {
                    var verdict = await verifier.VerifyAsync(bytes[i % bytes.Length], CancellationToken.None);
                    if (verdict.Kind != VerdictKind.Verified) throw new InvalidOperationException(verdict.Reason);
                    Interlocked.Increment(ref done);
                }
            })));
            Print($"verify.shared_{each}_per_process_checks_per_s", done / clock.Elapsed.TotalSeconds, "/s");
            var workers = Workers().ToList();
            Print($"verify.shared_{each}_per_process_processes", workers.Count, "");
            Print($"verify.shared_{each}_per_process_rss_mb", workers.Sum(ResidentKb) / 1024.0, "MiB");
        }
    }

    /// <summary>This process's worker processes.</summary>
    private static IEnumerable<int> Workers()
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string command, stat;
            try { (command, stat) = (File.ReadAllText(Path.Combine(dir, "cmdline")), File.ReadAllText(Path.Combine(dir, "stat"))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            bool mine = stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1] == Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            if (mine && command.Contains(VerifyWorkerMain.Flag)) yield return pid;
        }
    }

    private static long ResidentKb(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        catch (IOException) { return 0; }
    }

    /// <summary>The same checks on <paramref name="threads"/> threads for a while, taking turns behind one lock and then all at once.</summary>
    private static void Side(byte[][] bytes, int threads, TimeSpan span)
    {
        Print("verify.threads", threads, "");
        Print("verify.cores", Environment.ProcessorCount, "");
        foreach (var (name, gate) in new (string, Lock?)[] { ("one_lock", new Lock()), ("context_each", null) })
        {
            Print($"verify.{name}_load_before", Load(), "");
            var (checks, seconds, cpu) = Throughput(bytes, threads, span, gate);
            Print($"verify.{name}_checks", checks, "");
            Print($"verify.{name}_checks_per_s_per_process", checks / seconds, "/s");
            Print($"verify.{name}_checks_per_cpu_s", checks / cpu, "/s");
            Print($"verify.{name}_cores_busy", cpu / seconds, "");
        }
    }

    private static (int Checks, double Seconds, double CpuSeconds) Throughput(byte[][] bytes, int threads, TimeSpan span, Lock? gate)
    {
        int checks = 0;
        var start = new Barrier(threads + 1);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            var until = Stopwatch.GetTimestamp() + (long)(span.TotalSeconds * Stopwatch.Frequency);
            for (int i = t; Stopwatch.GetTimestamp() < until; i++)
            {
                var replay = bytes[i % bytes.Length];
                bool verified;
                if (gate == null) verified = ReplayVerifier.Verify(replay, RealBattle.Content).Verified;
                else lock (gate) verified = ReplayVerifier.Verify(replay, RealBattle.Content).Verified;
                if (!verified) throw new InvalidOperationException("a recorded battle did not verify");
                Interlocked.Increment(ref checks);
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        var cpu = Environment.CpuUsage.TotalTime;
        var clock = Stopwatch.StartNew();
        start.SignalAndWait();
        foreach (var w in workers) w.Join();
        return (checks, clock.Elapsed.TotalSeconds, (Environment.CpuUsage.TotalTime - cpu).TotalSeconds);
    }

    private static double Load() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}").TrimEnd());
}
