using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Replays;

namespace Server.Verification;

/// <summary>
/// One verification worker process and its pipes. It runs the server's own assembly in worker mode
/// under a managed-heap cap, in a temporary folder of its own that goes with it, and takes its
/// first replay only once it has said it is warm. It checks up to <see cref="ServerOptions.ChecksPerWorker"/>
/// replays at once: each is sent with a number, and its answer, which may come before an earlier
/// one's, is matched by it.
/// </summary>
internal sealed class VerifyWorker : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;
    private readonly Task<bool> _ready;
    private readonly ConcurrentDictionary<int, TaskCompletionSource<WorkerAnswer?>> _waiting = new();
    private readonly SemaphoreSlim _sending = new(1, 1);
    private int _lastId;
    private volatile bool _ended;
    private int _retired;

    private VerifyWorker(Process process, string folder)
    {
        _process = process;
        _folder = folder;
        _ready = ReadyAsync();
    }

    /// <summary>Whether the worker has warmed up and takes replays; false once it has ended without.</summary>
    public Task<bool> Ready => _ready;

    private async Task<bool> ReadyAsync()
    {
        try
        {
            if (await _process.StandardOutput.ReadLineAsync() != VerifyWorkerMain.Ready) return false;
            _ = Task.Run(ReadAnswersAsync);
            return true;
        }
        catch (IOException) { return false; }
    }

    /// <summary>Hands each answer to the replay it is for; once the worker's output ends, the replays still waiting get none.</summary>
    private async Task ReadAnswersAsync()
    {
        try
        {
            while (await _process.StandardOutput.ReadLineAsync() is { } line)
                if (JsonSerializer.Deserialize<WorkerAnswer>(line) is { } answer && _waiting.TryRemove(answer.Id, out var waiting))
                    waiting.TrySetResult(answer);
        }
        catch (Exception e) when (e is IOException or JsonException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            _ended = true;
            foreach (var id in _waiting.Keys)
                if (_waiting.TryRemove(id, out var waiting)) waiting.TrySetResult(null);
        }
    }

    /// <summary>True the first time only: the caller takes this worker out of service (and replaces it).</summary>
    public bool Retire() => Interlocked.Exchange(ref _retired, 1) == 0;

    /// <summary>Taken out of service: its free places are not used again.</summary>
    public bool Retired => Volatile.Read(ref _retired) != 0;

    /// <summary>The share of the verification time limit the worker gives a replay before it stops it itself.</summary>
    public const double WallShare = 0.9;

    public static VerifyWorker Start(string contentRoot, ServerOptions options, WorkerSandbox sandbox)
    {
        var folder = WorkerFolders.Create();
        sandbox.Own(folder);
        var start = sandbox.Start(DotnetHost(), [typeof(VerifyWorker).Assembly.Location, VerifyWorkerMain.Flag, contentRoot,
            (options.VerifySeconds * WallShare).ToString(CultureInfo.InvariantCulture), ReplayFile.MaxBodyBytes.ToString(CultureInfo.InvariantCulture),
            options.ChecksPerWorker.ToString(CultureInfo.InvariantCulture)]);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.WorkingDirectory = folder;
        // The worker gets none of the server's settings (its connection string least of all): only what the runtime needs to start.
        var keep = start.Environment.Where(e => e.Key is "PATH" or "HOME" or "LANG" || e.Key.StartsWith("DOTNET_ROOT", StringComparison.Ordinal)).ToList();
        start.Environment.Clear();
        foreach (var (key, value) in keep) start.Environment[key] = value;
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + ((long)options.VerifyMemoryMegabytes * options.ChecksPerWorker << 20).ToString("x", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["TMPDIR"] = folder;
        start.Environment["HOME"] = folder;
        // no diagnostics socket: nothing to attach to from outside, and nothing for the worker to reach out through
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        var process = Process.Start(start) ?? throw new InvalidOperationException("the verification worker did not start");
        process.ErrorDataReceived += (_, _) => { }; // drained, so a chatty runtime cannot block on a full pipe
        process.BeginErrorReadLine();
        return new VerifyWorker(process, folder);
    }

    /// <summary>
    /// The worker's answer on a replay body (<see cref="ReplayFile.Body"/>); none when the worker
    /// ended without one (it could not load the game, ran out of memory or crashed).
    /// </summary>
    public async Task<WorkerAnswer?> VerifyAsync(byte[] body, CancellationToken ct)
    {
        if (!await _ready.WaitAsync(ct)) return null;
        int id = Interlocked.Increment(ref _lastId);
        var answer = new TaskCompletionSource<WorkerAnswer?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting[id] = answer;
        try
        {
            if (_ended) return null;
            var header = new byte[8];
            BinaryPrimitives.WriteInt32LittleEndian(header, id);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), body.Length);
            var input = _process.StandardInput.BaseStream;
            await _sending.WaitAsync(ct);
            try
            {
                await input.WriteAsync(header, ct);
                await input.WriteAsync(body, ct);
                await input.FlushAsync(ct);
            }
            finally { _sending.Release(); }
            return await answer.Task.WaitAsync(ct);
        }
        catch (IOException) { return null; }
        finally { _waiting.TryRemove(id, out _); }
    }

    /// <summary>
    /// How the worker ended, from its exit status, for the log and the player: a signal by its number (a kill from
    /// outside, a limit of the system's), else its exit code, memory only when that code is the worker's own for it;
    /// still running when its output closed without it.
    /// </summary>
    public Task<string> EndingAsync()
    {
        // asked by every check the worker took with it, and told the same to each
        lock (_sending) return _ending ??= DescribeEndingAsync();
    }

    private Task<string>? _ending;

    private async Task<string> DescribeEndingAsync()
    {
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        int code;
        try
        {
            await _process.WaitForExitAsync(wait.Token);
            // the runtime gives a process ended by a signal the shell's code for it: 128 and the signal's number
            code = _process.ExitCode;
        }
        catch (OperationCanceledException) { return "its output closed while it still ran"; }
        // stopped by the server already, with another of its checks
        catch (InvalidOperationException) { return "stopped by the server"; }
        var status = code > 128 && code < 128 + 65 && OperatingSystem.IsLinux()
            ? string.Create(CultureInfo.InvariantCulture, $"stopped by signal {code - 128}{SignalName(code - 128)}")
            : string.Create(CultureInfo.InvariantCulture, $"exit code {code}");
        return code == VerifyWorkerMain.OutOfMemoryExit ? "it ran out of memory, " + status : status;
    }

    private static string SignalName(int signal) => signal switch
    {
        6 => ", SIGABRT",
        9 => ", SIGKILL",
        15 => ", SIGTERM",
        24 => ", SIGXCPU: its CPU seconds ran out",
        25 => ", SIGXFSZ: a file grew past its limit",
        _ => "",
    };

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
