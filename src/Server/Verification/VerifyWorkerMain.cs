using System.Buffers.Binary;
using System.Text.Json;
using Engine.Replays;
using Game.Replays;

namespace Server.Verification;

/// <summary>
/// The verification worker, a process of its own started by the server ("--verify-worker CONTENT
/// SECONDS MAXBYTES [CHECKS]"): it warms up, says <see cref="Ready"/> on a line of its own, then reads
/// replay bodies from its input (a 4-byte little-endian number the server gives the replay and a
/// 4-byte little-endian length, then a body the server has already read and checked), replays each
/// with the game's own assemblies headless, and writes one <see cref="WorkerAnswer"/> line per replay,
/// with its number. Up to CHECKS replays (1 unless told) are checked at once, each on a thread of its
/// own in a game of its own, and answered as each ends. Its memory is capped by the server; anything
/// the game writes goes to a throw-away folder the server gives it.
/// </summary>
public static class VerifyWorkerMain
{
    public const string Flag = "--verify-worker";

    /// <summary>The worker's first line: the game loads and its code is warm.</summary>
    public const string Ready = "ready";

    /// <summary>
    /// Checks of the warm-up battle before the first replay: enough for the code a check runs to
    /// reach the runtime's fully optimised tier. Measured against compiling everything fully
    /// optimised at once (no tiering): the checks after are as fast, the worker starts slower.
    /// </summary>
    private const int WarmUpChecks = 12;

    // The game catches and logs what fails inside it, an allocation past the cap too: this sees it
    // all the same, on the thread of the check that met it (a check runs on one thread from start to end).
    [ThreadStatic] private static bool t_outOfMemory;

    // Before the first replay the warm-up is all the worker does: an allocation past the cap on any of its threads is the cap's failure.
    private static volatile bool s_warm;
    private static volatile bool s_outOfMemoryWarming;

    /// <summary>The worker's exit code when the game ran out of memory and the worker could not go on, so the server can say so.</summary>
    public const int OutOfMemoryExit = 4;

    public static int Run(string contentRoot, double seconds, int maxBytes, int checks = 1)
    {
        // The answers have the output to themselves: nothing the game might print can be taken for one.
        var output = Console.OpenStandardOutput();
        Console.SetOut(TextWriter.Null);
        AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
        {
            if (e.Exception is not OutOfMemoryException) return;
            t_outOfMemory = true;
            if (!s_warm) s_outOfMemoryWarming = true;
        };
        // what fails after an allocation past the cap (a scene that did not load, say) fails of memory: the exit code says so
        AppDomain.CurrentDomain.UnhandledException += (_, _) =>
        {
            if (t_outOfMemory || s_outOfMemoryWarming) Environment.Exit(OutOfMemoryExit);
        };
        bool warmed = WarmUp(contentRoot);
        if (s_outOfMemoryWarming) return OutOfMemoryExit;
        if (!warmed) return 3;
        s_warm = true;
        WriteLine(output, System.Text.Encoding.ASCII.GetBytes(Ready));
        using var input = Console.OpenStandardInput();
        using var slots = new SemaphoreSlim(checks);
        var header = new byte[8];
        while (ReadExactly(input, header))
        {
            int id = BinaryPrimitives.ReadInt32LittleEndian(header);
            int size = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(4));
            if (size < 0 || size > maxBytes) return 2;
            var body = new byte[size];
            if (!ReadExactly(input, body)) return 2;
            slots.Wait();
            // the process's CPU limit covers every check under way
            AllowCpu(WorkerSandbox.CpuSecondsPerReplay(seconds) * checks);
            new Thread(() =>
            {
                try { WriteLine(output, JsonSerializer.SerializeToUtf8Bytes(Answer(body, contentRoot, seconds) with { Id = id })); }
                finally { slots.Release(); }
            }) { IsBackground = true }.Start();
        }
        // the last answers go out before the worker ends
        for (int i = 0; i < checks; i++) slots.Wait();
        return 0;
    }

    private static WorkerAnswer Answer(byte[] body, string contentRoot, double seconds)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        t_outOfMemory = false;
        var read = ReplayFile.ReadBody(body);
        return read.Replay is not { } replay
            ? new WorkerAnswer(ReplayStatus.NotAReplay, null, null, read.Message, false)
            : Checked(replay, contentRoot, limit.Token, () => t_outOfMemory);
    }

    /// <summary>
    /// CPU seconds from now on before the system stops the worker (a replay that spins past its
    /// time without looking at the clock); renewed for each replay, as the limit counts the
    /// process's whole life.
    /// </summary>
    private static void AllowCpu(int seconds)
    {
        if (!OperatingSystem.IsLinux() || Native.getrlimit(Native.RlimitCpu, out var limit) != 0) return;
        limit.Current = Math.Min(limit.Max, (ulong)Environment.CpuUsage.TotalTime.TotalSeconds + (ulong)seconds);
        // best effort: a worker the kernel will not lift keeps the limit it has, and is ended by its time limit
        _ = Native.setrlimit(Native.RlimitCpu, limit);
    }

    /// <summary>The replay's verdict, with its start values and its answers' figures read from the replayed game before it is taken down.</summary>
    private static WorkerAnswer Checked(Engine.Replays.Replay replay, string contentRoot, CancellationToken ct, Func<bool> outOfMemory)
    {
        string? start = null;
        AnswerFigures? figures = null;
        var verdict = ReplayVerifier.Verify(replay, contentRoot, ct, _ =>
        {
            start = StartValues.Problem(replay, [.. (Game.Data.GameLocalData.GetAllSkindbByType() ?? []).Select(s => s.skin_id)]);
            figures = AnswerFigures.Of(replay, AnswerTiming.Answers);
        }, inspectsPoses: false);
        return new(verdict.Status, verdict.Replayed?.Score, verdict.MismatchFrame, verdict.Line, outOfMemory(), figures, start);
    }

    private static void WriteLine(Stream output, byte[] line)
    {
        lock (output)
        {
            output.Write(line);
            output.WriteByte((byte)'\n');
            output.Flush();
        }
    }

    /// <summary>
    /// Plays a battle of its own and checks it again and again before taking replays: a worker
    /// whose memory cap or content cannot hold the game ends here, and is not mistaken for a
    /// replay that went another way; one that can meets its first replay with warm code.
    /// </summary>
    private static bool WarmUp(string contentRoot)
    {
        try
        {
            var battle = AutoplayedBattle.Record(contentRoot, seed: 1, relive: true);
            for (int i = 0; i < WarmUpChecks; i++)
                if (!ReplayVerifier.Verify(battle, contentRoot).Verified) return false;
            return true;
        }
        catch (Exception e) when (e is OutOfMemoryException or InvalidOperationException) { return false; }
    }

    private static bool ReadExactly(Stream input, byte[] buffer)
    {
        try
        {
            input.ReadExactly(buffer);
            return true;
        }
        catch (EndOfStreamException) { return false; }
    }
}
