using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Server.Verification;

/// <summary>
/// One verification worker process and its pipes. It runs the server's own assembly in worker mode
/// under a managed-heap cap, in a temporary folder of its own that goes with it.
/// </summary>
internal sealed class VerifyWorker : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private VerifyWorker(Process process, string folder)
    {
        _process = process;
        _folder = folder;
    }

    public static VerifyWorker Start(string contentRoot, ServerOptions options)
    {
        var folder = Directory.CreateTempSubdirectory("rr-verify-").FullName;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var arg in new[] { typeof(VerifyWorker).Assembly.Location, VerifyWorkerMain.Flag, contentRoot,
            (options.VerifySeconds * 0.9).ToString(CultureInfo.InvariantCulture), options.MaxReplayBytes.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        // The worker gets none of the server's settings (its connection string least of all): only what the runtime needs to start.
        var keep = start.Environment.Where(e => e.Key is "PATH" or "HOME" or "LANG" || e.Key.StartsWith("DOTNET_ROOT", StringComparison.Ordinal)).ToList();
        start.Environment.Clear();
        foreach (var (key, value) in keep) start.Environment[key] = value;
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + ((long)options.VerifyMemoryMegabytes << 20).ToString("x", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["TMPDIR"] = folder;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the verification worker did not start");
        process.ErrorDataReceived += (_, _) => { }; // drained, so a chatty runtime cannot block on a full pipe
        process.BeginErrorReadLine();
        return new VerifyWorker(process, folder);
    }

    /// <summary>The worker's answer; none when the worker ended without one (it ran out of memory or crashed).</summary>
    public async Task<WorkerAnswer?> VerifyAsync(byte[] replay, CancellationToken ct)
    {
        try
        {
            var length = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(length, replay.Length);
            var input = _process.StandardInput.BaseStream;
            await input.WriteAsync(length, ct);
            await input.WriteAsync(replay, ct);
            await input.FlushAsync(ct);
            var line = await _process.StandardOutput.ReadLineAsync(ct);
            return line == null ? null : JsonSerializer.Deserialize<WorkerAnswer>(line);
        }
        catch (IOException) { return null; }
        catch (JsonException) { return null; }
    }

    private static string DotnetHost()
    {
        var running = Environment.ProcessPath;
        if (running != null && Path.GetFileNameWithoutExtension(running) == "dotnet") return running;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        return root != null && File.Exists(Path.Combine(root, "dotnet")) ? Path.Combine(root, "dotnet") : "dotnet";
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(2000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
