using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Server.Tests;

/// <summary>
/// Three server instances, each a process of its own, on one fresh PostgreSQL database, behind
/// HAProxy running the configuration the repository ships (packaging/haproxy), all on loopback.
/// The budgets the settings name are the proxy's as well as the instances'.
/// </summary>
public sealed class ScaleOut : IAsyncDisposable
{
    public const int Instances = 3;

    private readonly Process _proxy;

    private ScaleOut(TestDatabase database, ServerProcess[] servers, Process proxy, Uri address)
    {
        Database = database;
        Servers = servers;
        _proxy = proxy;
        Address = address;
    }

    public TestDatabase Database { get; }
    public IReadOnlyList<ServerProcess> Servers { get; }

    /// <summary>The proxy, where clients talk to the board.</summary>
    public Uri Address { get; }

    /// <summary>Names HAProxy's program where it must be there (CI sets it), so the scale-out tests fail rather than skip.</summary>
    public const string HaproxyVariable = "RIDER_RUMBLE_TEST_HAPROXY";

    /// <summary>HAProxy's program: the one named, else the one on the path; none where it is not installed.</summary>
    public static string? Haproxy =>
        Environment.GetEnvironmentVariable(HaproxyVariable) is { Length: > 0 } named ? named
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/sbin")
            .Select(dir => Path.Combine(dir, "haproxy")).FirstOrDefault(File.Exists);

    public static async Task<ScaleOut> StartAsync(params string[] settings)
    {
        var database = await TestDatabase.CreateAsync(Databases.Postgres);
        var starts = Enumerable.Range(0, Instances).Select(_ => ServerProcess.StartAsync(
            [database.Setting, "--Logging:LogLevel:Default=Warning", "--Leaderboard:Workers=2", "--Leaderboard:Proxies=127.0.0.1", .. settings])).ToArray();
        try
        {
            await Task.WhenAll(starts);
            var servers = starts.Select(s => s.Result).ToArray();
            foreach (var server in servers)
                if (!await server.AnswersAsync("/readyz", HttpStatusCode.OK, 60))
                    throw new InvalidOperationException("a server instance did not become ready: " + string.Join(" | ", server.Lines));
            // HAProxy takes no port of the system's choosing: a free one is picked, and picked again
            // when another process took it before the proxy bound it
            for (int attempt = 1; ; attempt++)
            {
                var address = new Uri($"http://127.0.0.1:{FreePort()}/");
                var (proxy, said, up) = await StartProxyAsync(address, servers, settings);
                if (up) return new ScaleOut(database, servers, proxy, address);
                await proxy.WaitForExitAsync();
                proxy.Dispose();
                lock (said)
                    if (attempt == 5 || !said.Any(l => l.Contains("Address already in use")))
                        throw new InvalidOperationException("haproxy did not start: " + string.Join(" | ", said));
            }
        }
        catch
        {
            foreach (var start in starts)
                if (start.IsCompletedSuccessfully) await start.Result.DisposeAsync();
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>The proxy in front of the instances, on <paramref name="address"/>; up once it says its listeners are bound, else ended.</summary>
    private static async Task<(Process Proxy, List<string> Said, bool Up)> StartProxyAsync(Uri address, ServerProcess[] servers, string[] settings)
    {
        // master and worker, for the master says when loading succeeded
        var start = new ProcessStartInfo(Haproxy ?? throw new InvalidOperationException("no haproxy"), ["-W", "-db", "-f", Configuration()])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["RR_BOARD_BIND"] = $"127.0.0.1:{address.Port}";
        for (int i = 0; i < Instances; i++) start.Environment[$"RR_INSTANCE_{i + 1}"] = servers[i].Address.Authority;
        var options = new ServerOptions();
        start.Environment["RR_READS_PER_MINUTE"] = Setting(settings, nameof(options.ReadsPerAddressPerMinute), options.ReadsPerAddressPerMinute);
        start.Environment["RR_SIGN_INS_PER_MINUTE"] = Setting(settings, nameof(options.SignInsPerAddressPerMinute), options.SignInsPerAddressPerMinute);
        start.Environment["RR_SUBMITS_PER_MINUTE"] = Setting(settings, nameof(options.SubmitsPerAddressPerMinute), options.SubmitsPerAddressPerMinute);
        var proxy = new Process { StartInfo = start, EnableRaisingEvents = true };
        var said = new List<string>();
        var loaded = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Keep(string? line)
        {
            if (line == null) return;
            lock (said) said.Add(line);
            if (line.Contains("Loading success.")) loaded.TrySetResult(true);
        }
        proxy.OutputDataReceived += (_, e) => Keep(e.Data);
        proxy.ErrorDataReceived += (_, e) => Keep(e.Data);
        proxy.Exited += (_, _) => loaded.TrySetResult(false);
        proxy.Start();
        proxy.BeginOutputReadLine();
        proxy.BeginErrorReadLine();
        try
        {
            return (proxy, said, await loaded.Task.WaitAsync(TimeSpan.FromSeconds(20)));
        }
        catch (TimeoutException)
        {
            proxy.Kill(entireProcessTree: true);
            throw;
        }
    }

    /// <summary>Kills instance <paramref name="index"/> as a crash would, and waits until the proxy's health checks have seen it go.</summary>
    public async Task KillAsync(int index)
    {
        await Servers[index].KillAsync();
        await Task.Delay(1500);
    }

    private static string Setting(string[] settings, string name, int fallback) =>
        settings.Select(s => s.Split('=', 2)).Where(kv => kv.Length == 2 && kv[0] == "--Leaderboard:" + name).Select(kv => kv[1]).LastOrDefault()
        ?? fallback.ToString(CultureInfo.InvariantCulture);

    private static string Configuration()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "packaging", "haproxy", "leaderboard.cfg");
            if (File.Exists(file)) return file;
        }
        throw new InvalidOperationException("no packaging/haproxy/leaderboard.cfg above the test build");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        // the master and its worker
        if (!_proxy.HasExited) _proxy.Kill(entireProcessTree: true);
        await _proxy.WaitForExitAsync();
        _proxy.Dispose();
        foreach (var server in Servers) await server.DisposeAsync();
        await Database.DisposeAsync();
    }
}
