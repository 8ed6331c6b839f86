using System.Diagnostics;
using Desktop.Cli;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;

namespace Desktop.App;

/// <summary>
/// One run of the game: the host over the content and data folders, the window (or none), the
/// scene, then frames until the window closes, --frames runs out or a script quits. The game is
/// told it quits (it saves) whichever way the run ends.
/// </summary>
public sealed class DesktopRunner
{
    public const string DataFolderName = "rider-rumble";

    readonly DesktopOptions _options;

    public DesktopRunner(DesktopOptions options) => _options = options;

    public int Run(TextWriter output, TextWriter errors)
    {
        var o = _options;
        var content = ContentLocator.Find(o.ContentDir, AppContext.BaseDirectory, Environment.CurrentDirectory);
        if (content is null && o.ContentDir is not null)
        {
            errors.WriteLine($"--content: no folder {o.ContentDir}");
            return ExitCode.Usage;
        }
        var sinks = new List<ILogSink>();
        FileLogSink? logFile = null;
        if (o.LogFile is not null)
        {
            try { sinks.Add(logFile = new FileLogSink(o.LogFile, append: false)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"--log: cannot write {o.LogFile}: {e.Message}");
                return ExitCode.Usage;
            }
        }
        using var _ = logFile;
        using var host = new GameHost(new HostOptions
        {
            ContentRoot = content ?? Path.Combine(Environment.CurrentDirectory, ContentLocator.FolderName),
            DataPath = DataFolder.Resolve(DataFolderName, o.DataDir, Environment.GetEnvironmentVariable),
            Seed = o.Seed,
            RegisterGame = Game.GameModule.Register,
            LogToConsole = true,
            LogToDataFolder = true,
            ExtraSinks = sinks,
        });
        if (content is null) host.Log.Error("no content folder beside the program or in the repository; --content DIR names one");

        using IFrontEnd? front = o.Headless ? new HeadlessFrontEnd() : WindowFrontEnd.Open(host, o.Window, o.VSync);
        if (front is null) return ExitCode.Failed;
        host.LoadScene(o.Scene);
        Loop(host, front);
        host.Quit();
        if (_stats is not null) _stats.Print(output, CountMeshes(host), 0);
        return ExitCode.Ok;
    }

    FrameStats? _stats;

    void Loop(GameHost host, IFrontEnd front)
    {
        var o = _options;
        _stats = o.Bench ? new FrameStats() : null;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (var frame = 1; !front.CloseRequested; frame++)
        {
            var start = clock.Elapsed;
            var delta = o.FixedDelta ?? (start - last).TotalSeconds;
            last = start;
            var isLast = o.Frames is int n && frame >= n;
            Guarded(host, "input", () => front.Poll(host));
            Guarded(host, "frame", () => host.Frame(delta));
            // The screenshot frame is not timed: writing the PNG would land in the figures.
            if (!(isLast && o.Screenshot is not null)) 
            {
                Guarded(host, "drawing", () => front.Present(host, null));
                _stats?.Add((clock.Elapsed - start).TotalMilliseconds);
            }
            else Guarded(host, "drawing", () => front.Present(host, o.Screenshot));
            if (isLast) return;
        }
    }

    /// <summary>An exception outside the game's own handlers is logged with its stack; the run goes on.</summary>
    static void Guarded(GameHost host, string what, Action step)
    {
        try { step(); }
        catch (Exception e) { host.Log.Error($"{what} failed: {e}"); }
    }

    static int CountMeshes(GameHost host)
    {
        var count = 0;
        foreach (var c in host.World.Components)
            if (c is MeshRenderer { IsActive: true }) count++;
        return count;
    }
}
