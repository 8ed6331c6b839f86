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
    private readonly List<string> _proxySaid;

    private ScaleOut(TestDatabase database, ServerProcess[] servers, Process proxy, Uri address, List<string> proxySaid)
    {
        _proxySaid = proxySaid;
        Database = database;
        Servers = servers;
        _proxy = proxy;
        Address = address;
    }

    public TestDatabase Database { get; }
    public IReadOnlyList<ServerProcess> Servers { get; }

    /// <summary>The proxy, where clients talk to the board.</summary>
    public Uri Address { get; }

    /// <summary>HAProxy's program; none where it is not installed.</summary>
    public static string? Haproxy =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/sbin")
            .Select(dir => Path.Combine(dir, "haproxy")).FirstOrDefault(File.Exists);

    public static async Task<ScaleOut> StartAsync(params string[] settings)
    {
        var database = await TestDatabase.CreateAsync(Databases.Postgres);
        var servers = Enumerable.Range(0, Instances).Select(_ => ServerProcess.Start(
            [database.Setting, "--Logging:LogLevel:Default=Warning", "--Leaderboard:Workers=2", "--Leaderboard:Proxies=127.0.0.1", .. settings])).ToArray();
        try
        {
            foreach (var server in servers)
                if (!await server.AnswersAsync("/readyz", HttpStatusCode.OK, 60))
                    throw new InvalidOperationException("a server instance did not become ready: " + string.Join(" | ", server.Lines));
            var address = new Uri($"http://127.0.0.1:{FreePort()}/");
            var start = new ProcessStartInfo(Haproxy ?? throw new InvalidOperationException("no haproxy"), ["-db", "-f", Configuration()])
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
            var proxy = Process.Start(start)!;
            var said = new List<string>();
            proxy.OutputDataReceived += (_, e) => { lock (said) if (e.Data != null) said.Add(e.Data); };
            proxy.ErrorDataReceived += (_, e) => { lock (said) if (e.Data != null) said.Add(e.Data); };
            proxy.BeginOutputReadLine();
            proxy.BeginErrorReadLine();
            var scaleOut = new ScaleOut(database, servers, proxy, address, said);
            // its port taken is the proxy up (asking it over HTTP would spend the budgets the test is about); the instances are already ready
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!await scaleOut.ListensAsync())
            {
                if (DateTime.UtcNow > until) throw new InvalidOperationException("the proxy did not start");
                await Task.Delay(100);
            }
            return scaleOut;
        }
        catch
        {
            foreach (var server in servers) await server.DisposeAsync();
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>Kills instance <paramref name="index"/> as a crash would, and waits until the proxy's health checks have seen it go.</summary>
    public async Task KillAsync(int index)
    {
        await Servers[index].KillAsync();
        await Task.Delay(1500);
    }

    private async Task<bool> ListensAsync()
    {
        if (_proxy.HasExited)
            lock (_proxySaid) throw new InvalidOperationException($"haproxy ended with code {_proxy.ExitCode}: {string.Join(" | ", _proxySaid)}");
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, Address.Port);
            return true;
        }
        catch (SocketException) { return false; }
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
        if (!_proxy.HasExited) _proxy.Kill();
        await _proxy.WaitForExitAsync();
        _proxy.Dispose();
        foreach (var server in Servers) await server.DisposeAsync();
        await Database.DisposeAsync();
    }
}
