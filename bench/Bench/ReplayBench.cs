using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Replays;
using Game;
using Game.Battle;
using Game.Replays;

namespace Bench;

/// <summary>
/// Replays: battles played by the autoplayer through the controls in a recording game, at 60
/// frames a second with a millisecond of jitter, then checked headless. Prints the replay's size
/// per minute of battle, the check's time per battle-minute (with the scene's load apart), what the
/// battle-state hashes add to both (also at a thousand frames a second on a paced window's beat), and what
/// the recorder adds to a frame: its time on an empty world and the bytes it allocates in battle.
/// </summary>
public static class ReplayBench
{
    public static void Run(string[] args)
    {
        int battles = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var content = BattleBench.GameContent() ?? throw new InvalidOperationException("no game content folder above the bench build");
        var replays = new List<(Replay Replay, int Bytes)>();
        for (int i = 0; i < battles; i++) replays.Add(Recorded(content, seed: 1 + i, relive: i % 2 == 0));

        double minutes = replays.Sum(r => r.Replay.Seconds) / 60;
        Print("replay_battles", battles, "");
        Print("replay_battle_s_mean", replays.Average(r => r.Replay.Seconds), "s");
        Print("replay_frames_mean", replays.Average(r => r.Replay.FrameCount), "");
        Print("replay_bytes_per_minute", replays.Sum(r => r.Bytes) / minutes, "B");
        Print("replay_bytes_max", replays.Max(r => r.Bytes), "B");

        // the check: the process's first (code still cold), then rounds over all replays, each
        // battle timed whole and its scene load alone; the last rounds give the steady figure
        var bytes = replays.Select(r => ReplayFile.Write(r.Replay)).ToList();
        var first = Stopwatch.StartNew();
        if (!ReplayVerifier.Verify(bytes[0], content).Verified) throw new InvalidOperationException("a recorded battle did not verify");
        Print("verify_first_ms", first.Elapsed.TotalMilliseconds, "ms");
        Print("verify_first_battle_s", replays[0].Replay.Seconds, "s");
        // each battle's best of the later rounds: the machine is shared, and the best is the check's own cost
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
        const int warming = 2;
        var bestMs = Enumerable.Repeat(double.MaxValue, battles).ToArray();
        var bestLoadMs = Enumerable.Repeat(double.MaxValue, battles).ToArray();
        double secondRoundMs = 0, steadyMs = 0;
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < battles; i++)
            {
                var sw = Stopwatch.StartNew();
                var verdict = ReplayVerifier.Verify(bytes[i], content);
                double ms = sw.Elapsed.TotalMilliseconds;
                if (!verdict.Verified) throw new InvalidOperationException(verdict.Line);
                sw.Restart();
                using (ReplayPlayback.Open(ReplayFile.Read(bytes[i]).Replay!, new HostOptions { ContentRoot = content, DataPath = "", Unseen = true }, o => new HeadlessHost(o))) { }
                double loadMs = sw.Elapsed.TotalMilliseconds;
                if (round == 0) secondRoundMs += ms;
                if (round < warming) continue;
                steadyMs += ms;
                bestMs[i] = Math.Min(bestMs[i], ms);
                bestLoadMs[i] = Math.Min(bestLoadMs[i], loadMs);
            }
        }
        double frames = replays.Sum(r => r.Replay.FrameCount);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        foreach (var b in bytes) ReplayVerifier.Verify(b, content);
        Print("verify_alloc_kb_per_battle_minute", (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0 / minutes, "KB");
        Print("verify_gen0_per_battle_minute", (GC.CollectionCount(0) - collections) / minutes, "");
        Print("verify_warming_ms_per_battle_minute", secondRoundMs / minutes, "ms");
        Print("verify_mean_ms_per_battle_minute", steadyMs / (rounds - warming) / minutes, "ms");
        Print("verify_ms_per_battle_minute", bestMs.Sum() / minutes, "ms");
        Print("verify_scene_load_ms_mean", bestLoadMs.Average(), "ms");
        Print("verify_play_ms_per_battle_minute", (bestMs.Sum() - bestLoadMs.Sum()) / minutes, "ms");
        Print("verify_play_us_per_frame", (bestMs.Sum() - bestLoadMs.Sum()) * 1000 / frames, "us");

        StateHashCost(content, [.. replays.Select(r => r.Replay)], Math.Max(2, battles / 4));
        RecorderCost();
        RecordingAllocation(content);
    }

    private static (Replay, int) Recorded(string content, int seed, bool relive)
    {
        var replay = AutoplayedBattle.Record(content, seed, relive);
        return (replay, ReplayFile.Write(replay).Length);
    }

    /// <summary>
    /// What the battle-state hashes cost, at 60 frames a second and in a window capped at a thousand
    /// (the size goal's case, where what a replay keeps per frame counts most): each set's size a
    /// battle-minute and the best of three checks of it, with its hashes and with them taken out, as
    /// a replay from before them was.
    /// </summary>
    private static void StateHashCost(string content, IReadOnlyList<Replay> at60, int battles)
    {
        var at1000 = Enumerable.Range(0, battles).Select(i => AutoplayedBattle.Record(content, seed: 101 + i, relive: i % 2 == 0, framesPerSecond: 1000)).ToList();
        Print("replay_1000fps_battles", battles, "");
        foreach (var (name, set) in new[] { ("60fps", at60), ("1000fps", at1000) })
        {
            double minutes = set.Sum(r => r.Seconds) / 60;
            var hashed = set.Select(ReplayFile.Write).ToList();
            var unhashed = set.Select(r => ReplayFile.Write(WithoutStateHashes(r))).ToList();
            // the two in turns, each its best round: the machine's load falls on both alike
            double bestHashed = double.MaxValue, bestUnhashed = double.MaxValue;
            for (int round = 0; round < 5; round++)
            {
                bestHashed = Math.Min(bestHashed, CheckAll(hashed, content));
                bestUnhashed = Math.Min(bestUnhashed, CheckAll(unhashed, content));
            }
            Print($"replay_{name}_bytes_per_minute", hashed.Sum(b => b.Length) / minutes, "B");
            Print($"replay_{name}_unhashed_bytes_per_minute", unhashed.Sum(b => b.Length) / minutes, "B");
            Print($"verify_{name}_ms_per_battle_minute", bestHashed / minutes, "ms");
            Print($"verify_{name}_unhashed_ms_per_battle_minute", bestUnhashed / minutes, "ms");
        }
    }

    /// <summary>Checks every replay once; the milliseconds it took.</summary>
    private static double CheckAll(List<byte[]> replays, string content)
    {
        var sw = Stopwatch.StartNew();
        foreach (var b in replays)
            if (ReplayVerifier.Verify(b, content) is { Verified: false } verdict) throw new InvalidOperationException(verdict.Line);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static Replay WithoutStateHashes(Replay r) => new()
    {
        GameVersion = r.GameVersion, Seed = r.Seed, Clock = r.Clock, Values = r.Values, FrameTicks = r.FrameTicks, Events = r.Events, Result = r.Result,
        Marks = [.. r.Marks.Where(m => m.Key != (byte)BattleValue.StateHash)],
    };

    /// <summary>A frame of an empty world with and without a recording running: the difference is the recorder's part of every frame.</summary>
    private static void RecorderCost()
    {
        var data = Directory.CreateTempSubdirectory("rr-bench-empty-").FullName;
        try
        {
            double Measure(bool record)
            {
                using var host = new HeadlessHost(new HostOptions { ContentRoot = data, DataPath = data, Record = record });
                var world = host.World;
                double best = double.MaxValue;
                for (int round = 0; round < 5; round++)
                {
                    world.Recorder?.Begin();
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < 16_000; i++) world.Step(1 / 60.0);
                    best = Math.Min(best, sw.Elapsed.TotalNanoseconds / 16_000);
                    world.Recorder?.Finish();
                }
                return best;
            }
            Measure(true);
            Measure(false);
            double without = Measure(false), with = Measure(true);
            Print("empty_frame_ns", without, "ns");
            Print("empty_frame_recording_ns", with, "ns");
            Print("recorder_ns_per_frame", with - without, "ns");
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>The bytes a battle frame allocates while it is recorded and while it is not, within the recorder's first buffer.</summary>
    private static void RecordingAllocation(string content)
    {
        double Measure(bool record)
        {
            var data = ReplayPlayback.ThrowAwayFolder(Environment.GetEnvironmentVariable, "bench");
            try
            {
                using var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataPath = data, ThrowAwayData = true, Seed = 5, RegisterGame = GameModule.Register, Record = record });
                host.LoadScene(GameModule.ScenePath);
                host.StepFrames(2);
                host.World.Find("BattleMgr")!.AddComponent(new AutoPlayer { rate = 2, mistakes = 0, seed = 5 });
                BattleMgr.instance!.InitBattle();
                host.StepFrames(300);
                const int frames = 6000;
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < frames; i++) host.Frame(1 / 60.0);
                return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            }
            finally { Directory.Delete(data, true); }
        }
        Print("battle_frame_bytes", Measure(false), "B");
        Print("battle_frame_recording_bytes", Measure(true), "B");
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}").TrimEnd());
}
