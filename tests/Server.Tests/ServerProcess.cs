using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace Server.Tests;

/// <summary>The server as an operator starts it: its own process on a loopback port, its console lines kept for the test to read.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    private readonly TaskCompletionSource<Uri?> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private HttpClient? _http;

    private ServerProcess(Process process) => _process = process;

    /// <summary>A client of the server where it listens; none when it ended before listening.</summary>
    public HttpClient Http => _http ?? throw new InvalidOperationException("the server ended before it listened: " + string.Join(" | ", Lines));
    public Uri Address => Http.BaseAddress!;

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    /// <summary>The server's process id, above its verification workers.</summary>
    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>
    /// Starts the server on a loopback port the system picks as it binds (so no other process can
    /// take it in between), and waits until it says where it listens, or ends.
    /// </summary>
    public static Task<ServerProcess> StartAsync(params string[] settings) => StartBuildAsync(Path.Combine(AppContext.BaseDirectory, "Server.dll"), settings);

    /// <summary>The server of the build <paramref name="serverDll"/> (this build's, or another's to compare with), started as <see cref="StartAsync"/> does.</summary>
    public static async Task<ServerProcess> StartBuildAsync(string serverDll, params string[] settings)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // the host's own line names the bound address, so it is let through whatever the level asked for
        foreach (var arg in new[] { serverDll, "--urls", "http://127.0.0.1:0" }
            .Concat(settings).Append("--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information"))
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        var server = new ServerProcess(process);
        process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        process.Exited += (_, _) => server._listening.TrySetResult(null);
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (process.HasExited) server._listening.TrySetResult(null);
        try
        {
            if (await server._listening.Task.WaitAsync(TimeSpan.FromSeconds(60)) is { } address)
                server._http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            return server;
        }
        catch (TimeoutException)
        {
            await server.DisposeAsync();
            throw new InvalidOperationException("the server neither listened nor ended within a minute: " + string.Join(" | ", server.Lines));
        }
    }

    private void Keep(string? line)
    {
        if (line == null) return;
        lock (_lines) _lines.Add(line);
        // plain or JSON console lines alike
        if (Listening.Match(line) is { Success: true } m) _listening.TrySetResult(new Uri(m.Groups[1].Value + "/"));
    }

    private static readonly Regex Listening = new(@"Now listening on: (http://127\.0\.0\.1:[0-9]+)");

    /// <summary>Asks <paramref name="path"/> until it answers <paramref name="status"/>, for at most <paramref name="seconds"/>.</summary>
    public async Task<bool> AnswersAsync(string path, HttpStatusCode status, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !_process.HasExited && _http != null)
        {
            try
            {
                using var answer = await Http.GetAsync(path);
                if (answer.StatusCode == status) return true;
            }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        return false;
    }

    /// <summary>Ends the server with its workers at once, as a crash would (SIGKILL).</summary>
    public async Task KillAsync()
    {
        _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
    }

    public async Task<int> ExitAsync(double seconds = 20)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        await _process.WaitForExitAsync(timeout.Token);
        return _process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        _http?.Dispose();
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
