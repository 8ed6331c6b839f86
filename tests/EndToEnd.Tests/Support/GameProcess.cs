using System.Diagnostics;
using System.Text.Json;
using Engine.Replays;
using Game.Replays;

namespace EndToEnd.Tests.Support;

/// <summary>
/// The game as a player runs it: rider-rumble.dll in a small window of its own process, on the real
/// content and a data folder of its own, playing a script. Tests wait on what it logs or writes,
/// never on sleeps, so slow frames on a busy machine only make them slower.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _logFile;

    private GameProcess(Process process, string data, string logFile)
    {
        _process = process;
        Data = data;
        _logFile = logFile;
    }

    public static string Content => Engine.Hosting.ContentFolder.Find() ?? throw new InvalidOperationException("no game content above the test build");

    /// <summary>The game's data folder: its profile, local board, replays and outbox.</summary>
    public string Data { get; }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Starts the game on <paramref name="display"/> against <paramref name="server"/> with
    /// <paramref name="script"/> (the README's script commands, one a line); <paramref name="extra"/>
    /// are further options, <paramref name="settings"/> the settings file it starts with.
    /// </summary>
    public static GameProcess Start(VirtualDisplay display, Uri server, string script, string[]? extra = null, string? settings = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "rr-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        if (settings != null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        var scriptFile = Path.Combine(data, "script.txt");
        File.WriteAllText(scriptFile, script);
        var logFile = Path.Combine(data, "run.log");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "rider-rumble.dll"), "--content", Content, "--data-dir", data,
                     "--window", "270x480", "--log", logFile, "--server", server.ToString(), "--script", scriptFile }.Concat(extra ?? []))
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        // silent: the sound tests running beside these listen to the machine's default sink
        start.Environment["PULSE_SERVER"] = "unix:/nonexistent";
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new GameProcess(process, data, logFile);
    }

    /// <summary>The log so far, a line each ("info text", "warning text", "error text").</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            try
            {
                using var file = new FileStream(_logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(file).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            }
            catch (FileNotFoundException) { return []; }
        }
    }

    /// <summary>The first log line that holds <paramref name="text"/>, waited for; fails naming the log when it does not come.</summary>
    public Task<string> LineAsync(string text, double seconds = 120) =>
        Until(() => Log.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)), $"no log line with \"{text}\"", seconds);

    /// <summary>Waits for a file the game writes (a script's dump or screenshot, an outbox report).</summary>
    public Task<string> FileAsync(string path, double seconds = 120) =>
        Until(() => File.Exists(path) && new FileInfo(path).Length > 0 ? path : null, "no file " + path, seconds);

    /// <summary>Polls <paramref name="found"/> until it gives a value, the game exits or the time is up.</summary>
    public Task<T> Until<T>(Func<T?> found, string what, double seconds = 120) where T : class =>
        UntilAsync(() => Task.FromResult(found()), what, seconds);

    /// <summary>The same for a question that takes a request (a server's figures).</summary>
    public async Task<T> UntilAsync<T>(Func<Task<T?>> found, string what, double seconds = 120) where T : class
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (await found() is { } value) return value;
            if (_process.HasExited || DateTime.UtcNow > until)
                throw new TimeoutException($"{what} within {seconds} s (the game {(_process.HasExited ? "exited " + _process.ExitCode : "runs")}); its log:\n{string.Join("\n", Log.TakeLast(40))}");
            await Task.Delay(100);
        }
    }

    public async Task<int> ExitAsync(double seconds = 120)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        await _process.WaitForExitAsync(timeout.Token);
        return _process.ExitCode;
    }

    /// <summary>Stops the whole process where it is, as a debugger or a held-back system does.</summary>
    public void Stop() => Signals.Send(_process.Id, Signals.Stop);

    public void Continue() => Signals.Send(_process.Id, Signals.Continue);

    /// <summary>
    /// Asks the game to quit as Ctrl+C in its terminal does, once the test has what it waited for (a
    /// script that quit at once could leave before the server's answer came, its report kept for the
    /// next start): it quits with its save, its only script errors keys for controls not showing then.
    /// </summary>
    public async Task QuitAsync()
    {
        Signals.Send(_process.Id, Signals.Terminate);
        var code = await ExitAsync(60);
        var log = Log;
        Assert.True(code is 0 or 3, $"exit {code}:\n{string.Join("\n", log)}");
        Assert.All(log.Where(l => l.StartsWith("error script ", StringComparison.Ordinal)), l => Assert.EndsWith(" showing", l));
    }

    /// <summary>The battle kept in the replays folder, with the result it recorded.</summary>
    public (Replay Replay, BattleResult Result) Kept(int number = 1)
    {
        var path = Path.Combine(Data, "replays", $"battle-{number:D6}.replay");
        Assert.True(File.Exists(path), "no replay " + path);
        var replay = ReplayFile.Read(File.ReadAllBytes(path)).Replay!;
        return (replay, BattleResult.From(replay.Result)!);
    }

    /// <summary>The best the game's own board on this computer holds for <paramref name="board"/>.</summary>
    public long LocalBest(string board) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "leaderboard.json"))).RootElement.GetProperty("Scores")
            .EnumerateArray().Single(s => s.GetProperty("Board").GetString() == board).GetProperty("Score").GetInt64();

    /// <summary>The reports waiting in the outbox.</summary>
    public string[] Outbox
    {
        get
        {
            var folder = Path.Combine(Data, "online", "outbox");
            return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.report") : [];
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                Signals.TrySend(_process.Id, Signals.Continue);
                _process.Kill(entireProcessTree: true);
            }
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(Data, true); } catch (IOException) { }
    }
}
