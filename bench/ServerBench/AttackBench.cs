using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Contract;
using Game.Services.Online;
using Server.Storage;

namespace ServerBench;

/// <summary>
/// One machine against the server, on loopback only: idle sockets up to the open-file limit and
/// uploads sent nearly whole and then held, first from one address, then spread over many loopback
/// addresses. The server runs as a child process (its memory is its own, its open-file limit the one
/// this bench was started with); a real client reads the board all along. Each attack is bounded in
/// sockets and seconds, and every figure is printed as "name value unit".
/// </summary>
public static class AttackBench
{
    private const int ReplayBytes = 1 << 20;
    private const int SentOfEach = 1_048_000;
    private const int PerAddress = 60;

    public static async Task Run(int idle, int uploads, double seconds, string? serverDll)
    {
        serverDll ??= Path.Combine(AppContext.BaseDirectory, "Server.dll");
        var folder = Directory.CreateTempSubdirectory("rr-attack-").FullName;
        var db = Path.Combine(folder, "leaderboard.db");
        await using (var store = new SqliteScoreStore(db, TimeProvider.System))
        {
            await store.MigrateAsync();
            await store.ImportAsync("best", Enumerable.Range(1, 10_000).Select(i => new ImportedScore(i.ToString("x32"), "player" + i, i % 700)));
        }
        int port = FreePort();
        var server = StartServer(serverDll, port, db);
        // The server was started with this process's limit; the attacker needs room for its own sockets above it.
        Console.WriteLine($"attack.server_open_files {OpenFiles()} files");
        var room = RaiseOpenFiles(idle + uploads + 1000);
        Console.WriteLine($"attack.bench_open_files {room} files");
        idle = (int)Math.Min(idle, room - 500);
        uploads = (int)Math.Min(uploads, room - 500);
        try
        {
            var address = new Uri($"http://127.0.0.1:{port}/");
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            await WaitUp(http, server);
            var player = await (await http.PostAsync("v1/players", null)).Content.ReadFromJsonAsync<SignInAnswer>() ?? throw new InvalidOperationException("no sign-in");
            var head = Encoding.ASCII.GetBytes($"POST /v1/boards/best/scores?name=x HTTP/1.1\r\nHost: localhost\r\nAuthorization: Bearer {player.PlayerId}.{player.Token}\r\n"
                + $"Content-Type: application/octet-stream\r\nContent-Length: {ReplayBytes}\r\n\r\n");
            var body = new byte[SentOfEach];

            await Phase("quiet", server, http, seconds, _ => Task.FromResult(new List<Socket>()));
            await Phase("idle_one_address", server, http, seconds, ct => Open(port, idle, i => "127.0.0.2", null, null, ct));
            await Phase("idle_many_addresses", server, http, seconds, ct => Open(port, idle, Spread, null, null, ct));
            await Phase("uploads_one_address", server, http, seconds, ct => Open(port, uploads, i => "127.0.0.2", head, body, ct));
            await Phase("uploads_many_addresses", server, http, seconds, ct => Open(port, uploads, Spread, head, body, ct));
            Console.WriteLine($"attack.server_alive {(server.HasExited ? "no, exit " + server.ExitCode : "yes")}");
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>An address of 127.1.0.0/16 for the i-th socket, <see cref="PerAddress"/> to each: many machines' worth, all on loopback.</summary>
    private static string Spread(int i) => $"127.1.{i / PerAddress / 250}.{i / PerAddress % 250 + 1}";

    private static async Task Phase(string name, Process server, HttpClient http, double seconds, Func<CancellationToken, Task<List<Socket>>> attack)
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var rss = new List<long>();
        var sampler = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested && !server.HasExited)
            {
                lock (rss) rss.Add(ResidentKb(server.Id));
                try { await Task.Delay(100, stop.Token); } catch (OperationCanceledException) { }
            }
        });
        var reads = new Latency();
        int failures = 0;
        var reader = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try { await reads.Time(() => http.GetFromJsonAsync<BoardPage>("v1/boards/best?top=10")); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { Interlocked.Increment(ref failures); }
                try { await Task.Delay(20, stop.Token); } catch (OperationCanceledException) { }
            }
        });
        var sockets = await attack(stop.Token);
        await Task.WhenAll(sampler, reader);
        int open = sockets.Count(s => !Closed(s));
        foreach (var s in sockets) s.Dispose();

        long peak;
        lock (rss) peak = rss.Count == 0 ? 0 : rss.Max();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"attack.{name}.sockets {sockets.Count} opened, {open} still open at the end"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"attack.{name}.rss_peak {peak / 1024.0:0} MB"));
        reads.Print($"attack.{name}.board_read");
        Console.WriteLine($"attack.{name}.board_read_failures {failures} of {failures + reads.Count}");
        await Task.Delay(TimeSpan.FromSeconds(5));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"attack.{name}.rss_after {(server.HasExited ? 0 : ResidentKb(server.Id)) / 1024.0:0} MB, 5 s after"));
    }

    /// <summary>
    /// <paramref name="count"/> sockets from the addresses given, a few hundred connecting at a time; each
    /// sends <paramref name="head"/> and <paramref name="body"/> when given, then holds until the phase ends.
    /// </summary>
    private static async Task<List<Socket>> Open(int port, int count, Func<int, string> from, byte[]? head, byte[]? body, CancellationToken ct)
    {
        var sockets = new List<Socket>();
        using var gate = new SemaphoreSlim(200);
        var tasks = Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync(ct);
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse(from(i)), 0));
                lock (sockets) sockets.Add(socket);
                await socket.ConnectAsync(IPAddress.Loopback, port, ct);
                if (head != null) await socket.SendAsync(head, ct);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException) { }
            finally { gate.Release(); }
            // the body is sent outside the gate: a server that reads none of it must not stop the rest connecting
            if (body != null)
                try { await socket.SendAsync(body, ct); }
                catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException) { }
        }).ToArray();
        try { await Task.WhenAll(tasks).WaitAsync(ct); } catch (OperationCanceledException) { }
        try { await Task.Delay(Timeout.Infinite, ct); } catch (OperationCanceledException) { }
        lock (sockets) return [.. sockets];
    }

    /// <summary>Whether the server has closed the socket: what it answered first is read away, then a readable socket with nothing to read is at its end.</summary>
    private static bool Closed(Socket socket)
    {
        var sink = new byte[4096];
        try
        {
            if (!socket.Connected) return true;
            while (socket.Poll(0, SelectMode.SelectRead))
                if (socket.Available == 0 || socket.Receive(sink) == 0) return true;
            return false;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { return true; }
    }

    private static Process StartServer(string serverDll, int port, string db)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { serverDll, "--urls", $"http://127.0.0.1:{port}", "--Leaderboard:Sqlite=" + db, "--Logging:LogLevel:Default=Warning",
            // the attack is on the server's bounds, not on its rate limits: those are set out of reach
            "--Leaderboard:ReadsPerAddressPerMinute=100000000", "--Leaderboard:SubmitsPerAddressPerMinute=100000000", "--Leaderboard:SubmitsPerPlayerPerMinute=100000000" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUp(HttpClient http, Process server)
    {
        for (int i = 0; i < 200 && !server.HasExited; i++)
        {
            try { if ((await http.GetAsync("v1/boards/best")).IsSuccessStatusCode) return; }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        throw new InvalidOperationException("the server did not come up");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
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

    private static long OpenFiles() => Server.Limits.OpenFileLimit.Read() ?? -1;

    /// <summary>
    /// Raises this process's open-file limit to at least <paramref name="wanted"/> with setrlimit: the soft
    /// limit up to the hard one for anyone, the hard one too when run as root. The limit it ends at.
    /// </summary>
    private static long RaiseOpenFiles(long wanted)
    {
        if (!OperatingSystem.IsLinux()) return OpenFiles();
        const int NoFile = 7; // RLIMIT_NOFILE
        if (GetRLimit(NoFile, out var limit) != 0) return OpenFiles();
        if (limit.Current >= (ulong)wanted) return (long)limit.Current;
        var raised = new RLimit { Current = Math.Max((ulong)wanted, limit.Current), Max = Math.Max((ulong)wanted, limit.Max) };
        if (SetRLimit(NoFile, ref raised) != 0)
        {
            raised = limit with { Current = limit.Max };
            // the soft limit up to the hard one at least; what was granted is read back below
            _ = SetRLimit(NoFile, ref raised);
        }
        return OpenFiles();
    }

    [StructLayout(LayoutKind.Sequential)]
    private record struct RLimit(ulong Current, ulong Max);

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetRLimit(int resource, out RLimit limit);

    [DllImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static extern int SetRLimit(int resource, ref RLimit limit);
}
