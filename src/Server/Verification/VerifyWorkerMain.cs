using System.Buffers.Binary;
using System.Text.Json;
using Engine.Hosting;
using Game;
using Game.Replays;

namespace Server.Verification;

/// <summary>
/// The verification worker, a process of its own started by the server ("--verify-worker CONTENT
/// SECONDS"): it reads replays from its input (a 4-byte little-endian length, then the bytes),
/// replays each with the game's own assemblies headless, and writes one <see cref="WorkerAnswer"/>
/// line per replay. Its memory is capped by the server; anything the game writes goes to a
/// throw-away folder the server gives it.
/// </summary>
public static class VerifyWorkerMain
{
    public const string Flag = "--verify-worker";

    public static int Run(string contentRoot, double seconds, int maxBytes)
    {
        // The answers have the output to themselves: nothing the game might print can be taken for one.
        var output = Console.OpenStandardOutput();
        Console.SetOut(TextWriter.Null);
        // The game catches and logs what fails inside it, an allocation past the cap too; this sees it all the same.
        bool outOfMemory = false;
        AppDomain.CurrentDomain.FirstChanceException += (_, e) => outOfMemory |= e.Exception is OutOfMemoryException;
        if (!CanLoadTheGame(contentRoot) || outOfMemory) return 3;
        using var input = Console.OpenStandardInput();
        var length = new byte[4];
        while (ReadExactly(input, length))
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(length);
            if (size < 0 || size > maxBytes) return 2;
            var replay = new byte[size];
            if (!ReadExactly(input, replay)) return 2;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            outOfMemory = false;
            var verdict = ReplayVerifier.Verify(replay, contentRoot, limit.Token);
            var answer = new WorkerAnswer(verdict.Status, verdict.Replayed?.Score, verdict.MismatchFrame, verdict.Line, outOfMemory);
            output.Write(JsonSerializer.SerializeToUtf8Bytes(answer));
            output.WriteByte((byte)'\n');
            output.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Loads the game once before taking replays: a worker whose memory cap or content cannot hold
    /// the game ends here, and is not mistaken for a replay that went another way. It also warms
    /// the worker up for its first replay.
    /// </summary>
    private static bool CanLoadTheGame(string contentRoot)
    {
        var data = Directory.CreateTempSubdirectory("probe-").FullName;
        try
        {
            using var host = new HeadlessHost(new Engine.Hosting.HostOptions { ContentRoot = contentRoot, DataPath = data, ThrowAwayData = true, RegisterGame = GameModule.Register });
            return host.LoadScene(GameModule.ScenePath);
        }
        catch (OutOfMemoryException) { return false; }
        finally { Directory.Delete(data, recursive: true); }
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
