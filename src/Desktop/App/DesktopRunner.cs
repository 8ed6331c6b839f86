using System.Diagnostics;
using System.Runtime.InteropServices;
using Desktop.Audio;
using Desktop.Automation;
using Desktop.Cli;
using Desktop.Input;
using Desktop.Render;
using Desktop.Window;
using Engine.Content;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;

namespace Desktop.App;

/// <summary>
/// One run of the game: the host over the content and data folders, the window (or none), the
/// scene, then frames until the window closes, --frames runs out or a script quits. A script runs
/// first; a headless run ends with it, a window stays open until closed. The game is told it
/// quits (it saves) whichever way the run ends.
/// </summary>
public sealed class DesktopRunner : IScriptTarget
{
    public const string DataFolderName = "rider-rumble";

    /// <summary>How long the window shows why the run stops before the game starts.</summary>
    private const double NoticeSeconds = 6;

    private readonly DesktopOptions _options;
    private readonly Action<ComponentRegistry> _registerGame;
    private readonly StartTimeline? _timeline;
    private GameHost? _host;
    private IFrontEnd? _front;
    private KeyRouter? _keys;
    private FrameStats? _stats;
    private readonly Stopwatch _clock = new();
    private long _lastFrame;
    private int _frames;
    private bool _screenshotFailed;
    private bool _screenshotTaken;

    // A frame's steps, made once: a lambda written in Frame would be allocated anew every frame.
    private readonly Func<bool> _poll, _step, _draw;
    private double _delta;

    /// <param name="registerGame">The game's components; tests hand in their own.</param>
    /// <param name="timeline">The start's steps, written to the log at debug level after the first frame.</param>
    public DesktopRunner(DesktopOptions options, Action<ComponentRegistry>? registerGame = null, StartTimeline? timeline = null)
    {
        _options = options;
        _timeline = timeline;
        _registerGame = registerGame ?? Game.GameModule.Register;
        _poll = () => { _front!.Poll(Host, Keys); return true; };
        _step = () => { Host.Frame(_delta); return true; };
        _draw = () => _front!.Present(Host, null);
    }

    public GameHost Host => _host ?? throw new InvalidOperationException("the run has not started");
    public KeyRouter Keys => _keys ?? throw new InvalidOperationException("the run has not started");

    public bool Running => _front is { CloseRequested: false } && !_stopRequested && !(_options.Frames is int n && _frames >= n);

    // Set from a signal handler's thread; read by the frame loop.
    private volatile bool _stopRequested;

    /// <summary>The run in its steps, in order; each that can end it early returns its exit code.</summary>
    public int Run(TextWriter output, TextWriter errors)
    {
        if (ReadArguments(output, errors, out var start) is int done) return done;
        // what the window needs that needs no window is made on other threads meanwhile: the display asked first of all
        using var prelude = _options.Headless ? null : WindowPrelude.Start();
        // the replays' leftovers are looked for meanwhile too: a busy temporary folder takes a while to list
        var leftovers = Task.Run(RemoveLeftOvers);
        try { return Play(output, errors, start, prelude); }
        finally { leftovers.Wait(); }
    }

    private int Play(TextWriter output, TextWriter errors, RunStart start, WindowPrelude? prelude)
    {
        // The data folder first: a second copy of the game must stop before it writes anything.
        var dataPath = DataFolder.Resolve(DataFolderName, EnvironmentVariables.ChosenDataFolder(_options.DataDir, Environment.GetEnvironmentVariable), Environment.GetEnvironmentVariable);
        using var folder = DataFolderLock.Take(dataPath);
        if (HoldDataFolder(folder, dataPath, errors) is int held) return held;
        // Ctrl+C in the terminal, or the session ending, closes the game as the window's close button does;
        // asked while the game still loads (its window may be up already), it quits with its save once loaded
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
        if (OpenLogFile(errors, out var logFile) is int unwritable) return unwritable;
        using var _ = logFile;
        using var audio = _options.Headless ? null : new RaylibAudio();
        audio?.BeginOpen(); // while the host is made
        var (started, window, loading) = StartThreads(start, HostOptionsFor(start, dataPath, logFile, audio), dataPath, audio, prelude);
        using var host = _host = started;
        host.Log.WritesDebug = _options.Debug;
        using var front = _front = _options.Headless ? new HeadlessFrontEnd(_options.FixedDelta is null && _options.KeepsPace ? FramePacer.System() : null) : window;
        // the first scene's pictures go to the window that draws them (without one, nothing does)
        if (window is not null) window.Adopt(loading.Result.Pictures);
        else SpriteTextures.Free(loading.Result.Pictures);
        if (front is null)
        {
            host.Log.Error("no window could be opened: is there a display? (--headless runs without one)");
            return ExitCode.Failed;
        }
        if (Prepare(host, window, loading.Result) is int failed) return failed;
        Loop(start.Script, front);
        return Finish(output, start.Script, host, window);
    }

    /// <summary>What the arguments ask before a game starts: the content found, the script read.</summary>
    private readonly record struct RunStart(string GameContent, bool ContentFound, ScriptRunner? Script);

    /// <summary>
    /// Finds the content and runs a --verify or --replay in place of the game; reads the script;
    /// makes sure a window can be opened when one is wanted. An exit code when the run ends here.
    /// </summary>
    private int? ReadArguments(TextWriter output, TextWriter errors, out RunStart start)
    {
        var o = _options;
        start = default;
        var content = ContentLocator.Find(o.ContentDir, AppContext.BaseDirectory, Environment.CurrentDirectory);
        if (content is null && o.ContentDir is not null)
        {
            errors.WriteLine($"--content: no folder {o.ContentDir}");
            return ExitCode.Usage;
        }
        var gameContent = content ?? Path.Combine(Environment.CurrentDirectory, ContentLocator.FolderName);
        if (o.Verify is not null || o.Replay is not null)
        {
            RemoveLeftOvers();
            return o.Verify is { } verify ? ReplayRun.Verify(verify, gameContent, output) : ReplayRun.Watch(o, gameContent, errors);
        }
        ScriptRunner? script = null;
        if (o.Script is not null)
        {
            try { script = new ScriptRunner(o.Script, ScriptCommand.ParseAll(File.ReadAllText(o.Script))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"--script: cannot read {o.Script}: {e.Message}");
                return ExitCode.Usage;
            }
        }
        if (!o.Headless && !Window.WindowLibrary.Available)
        {
            errors.WriteLine(Window.WindowLibrary.Missing);
            return ExitCode.Failed;
        }
        start = new RunStart(gameContent, content is not null, script);
        return null;
    }

    /// <summary>The data folder this run's alone, or the exit code of why not (another copy has it, it cannot be made).</summary>
    private int? HoldDataFolder(DataFolderLock folder, string dataPath, TextWriter errors)
    {
        if (folder.State == DataFolderState.InUse)
        {
            var line = $"another copy of the game is using the data folder {dataPath}: close it first (or --data-dir DIR plays on another folder)";
            errors.WriteLine(line);
            if (!_options.Headless) GameWindow.ShowNotice(line, NoticeSeconds);
            return ExitCode.DataFolderInUse;
        }
        if (folder.State == DataFolderState.NotMade && _options.DataDir is not null)
        {
            errors.WriteLine($"--data-dir: cannot make the folder {dataPath}: {folder.Reason}");
            return ExitCode.Usage;
        }
        // saves cut short by a kill left their half-written files; the folder is this run's alone now
        if (folder.State == DataFolderState.Locked) AtomicFile.RemoveLeftOvers(dataPath);
        return null;
    }

    /// <summary>The --log file opened, or the exit code when it cannot be written.</summary>
    private int? OpenLogFile(TextWriter errors, out FileLogSink? logFile)
    {
        logFile = null;
        if (_options.LogFile is null) return null;
        try { logFile = new FileLogSink(_options.LogFile, append: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"--log: cannot write {_options.LogFile}: {e.Message}");
            return ExitCode.Usage;
        }
        return null;
    }

    private HostOptions HostOptionsFor(RunStart start, string dataPath, FileLogSink? logFile, RaylibAudio? audio) => new()
    {
        ContentRoot = start.GameContent,
        DataPath = dataPath,
        Seed = _options.Seed,
        RegisterGame = _registerGame,
        LogToConsole = true,
        ConsoleShows = Terminal.Shows,
        LogToDataFolder = true,
        LogClock = TimeProvider.System,
        ExtraSinks = logFile is null ? [] : [logFile],
        Audio = audio,
        Record = true,
    };

    /// <summary>
    /// The host made and its first scene loading; with a window, the game starts on another thread
    /// while this one opens the window. The loading has ended when this returns.
    /// </summary>
    private (GameHost Host, WindowFrontEnd? Window, Task<Loaded> Loading) StartThreads(RunStart start, HostOptions hostOptions, string dataPath, RaylibAudio? audio, WindowPrelude? prelude)
    {
        _clock.Start();
        if (_options.Headless)
        {
            var headless = StartHost(hostOptions, start.ContentFound, start.GameContent, headless: true);
            _timeline?.Mark("content");
            var loaded = Task.FromResult(Load(headless, window: false));
            _timeline?.Mark("first scene");
            return (headless, null, loaded);
        }
        // The game starts on another thread while this one opens the window (its GL setup takes
        // longest of the start), so the first frame comes sooner: the host made, its settings
        // read, the sound device opened (before the scene, which may start its music), the scene
        // read. That thread touches nothing of the window, and nothing is logged here meanwhile.
        // The window wants one thing of the settings before their store exists, whether to
        // multisample: the file is peeked at (the store's own read warns of a bad value).
        var peeked = Settings.Peek(PlatformServices.SettingsFile(dataPath));
        var ready = new TaskCompletionSource<Started>(TaskCreationOptions.RunContinuationsAsynchronously);
        var loading = Task.Run(() =>
        {
            GameHost host;
            try
            {
                host = StartHost(hostOptions, start.ContentFound, start.GameContent, headless: false);
                ready.SetResult(new Started(host, RenderSettings.Read(host.Platform.Settings, host.Log)));
                _timeline?.Mark("content");
            }
            catch (Exception e)
            {
                ready.SetException(e);
                throw;
            }
            audio?.Open(host.Log);
            _timeline?.Mark("sound");
            return Load(host, window: true);
        });
        var opened = WindowFrontEnd.OpenWindow(_options.Window, RenderSettings.Peek(peeked).Antialiasing, _options.KeepsPace,
            peeked.GetValueOrDefault(WindowFrontEnd.RendererKey), prelude!);
        _timeline?.Mark("window");
        var (started, render) = ready.Task.GetAwaiter().GetResult();
        WindowFrontEnd? window;
        try { window = opened is null ? null : WindowFrontEnd.Over(opened, render, _options.KeepsPace, () => _clock.Elapsed, audio, started.Log, prelude!, _timeline); }
        finally { loading.Wait(); }
        return (started, window, loading);
    }

    /// <summary>The window tied to the host, the scene's load checked, the keys bound: the exit code when the scene did not load.</summary>
    private int? Prepare(GameHost host, WindowFrontEnd? window, Loaded loaded)
    {
        window?.Attach(host);
        // the window destroyed from outside breaks the display connection, and Xlib ends the process: the game saves first
        if (window is not null) X11Display.OnLost(() =>
        {
            host.Log.Info("the connection to the display was lost: the game quits");
            host.Quit();
        });
        if (loaded.Keys is not { } keys)
        {
            host.Log.Error($"the run stops: scene {_options.Scene} could not be loaded");
            return ExitCode.Failed;
        }
        host.Events.Bindings = loaded.Bindings;
        _keys = new KeyRouter(host, keys);
        _stats = _options.Bench ? new FrameStats(_options.Frames ?? 0) : null;
        _lastFrame = Stopwatch.GetTimestamp();
        return null;
    }

    /// <summary>The script first; then frames until the window closes, --frames runs out or a stop is asked (none after a headless script, or one that quit).</summary>
    private void Loop(ScriptRunner? script, IFrontEnd front)
    {
        script?.Run(this);
        _stats?.Settle();
        var keepGoing = script is null || (!script.Quit && !_options.Headless);
        while (keepGoing && Running)
        {
            TimedFrame();
            if (_options.FixedDelta is not null) front.Pace(); // a frame in real time keeps the beat itself
        }
    }

    /// <summary>Why the run ended logged, the last screenshot and the game's save made, the figures printed: the exit code.</summary>
    private int Finish(TextWriter output, ScriptRunner? script, GameHost host, WindowFrontEnd? window)
    {
        if (_front!.CloseRequested || _stopRequested) host.Log.Info(_stopRequested ? "asked to stop: the game quits" : "the window was closed: the game quits");
        // a script that quit, or a window closed, before the last frame: the frame on screen now is the last
        if (_options.Screenshot is { } shot && !_screenshotTaken) SaveScreenshot(shot);

        window?.RememberRenderer(host.Platform.Settings);
        host.Quit();
        _stats?.Print(output, CountMeshes(host), CountUiElements(host), window?.Antialiased ?? false);
        if (script is { Failures: > 0 }) return ExitCode.ScriptFailed;
        return _screenshotFailed ? ExitCode.Failed : ExitCode.Ok;
    }

    /// <summary>What replays and checks killed before their end left in memory or the temporary folder.</summary>
    private static void RemoveLeftOvers() => Game.Replays.ReplayPlayback.RemoveLeftOvers(Environment.GetEnvironmentVariable, TimeProvider.System);

    private void RequestStop(PosixSignalContext context)
    {
        context.Cancel = true; // the loop ends at the next frame and the game saves
        _stopRequested = true;
    }

    /// <summary>
    /// The host over the content and data folders, its first log lines written. A headless run has
    /// no screen to show a replay on: asked to, it logs which one rather than opening a window.
    /// </summary>
    private GameHost StartHost(HostOptions options, bool contentFound, string gameContent, bool headless)
    {
        var host = new GameHost(options);
        // The game reaches a leaderboard server, when --server, the settings or content/config name one, through the network assembly.
        Game.Services.Online.LeaderboardConfig.CommandLineServer = _options.Server;
        Game.Services.Online.OnlineConnector.Connect = (server, platform) => new Online.OnlineLeaderboard(server, platform.DataPath, platform.Log, TimeProvider.System);
        // --fixed-dt plays in game time of its own, not the player's: its battles are never ranked
        Game.Services.Online.OnlineConnector.Ranked = _options.FixedDelta is null;
        host.Log.Info(AppVersion.LogLine);
        if (!contentFound) host.Log.Error("no content folder beside the program or in the repository; --content DIR names one");
        Game.Replays.BattleReplay.WatchRequested = headless
            ? path => host.Log.Info($"the replay {path} is not shown: a headless run opens no window")
            : path => ReplayRun.Launch(path, gameContent, host.Log);
        return host;
    }

    /// <summary>The host as the loading thread made it, and the settings the window's renderers need (a class: a task of a tuple has code of its own, compiled at run time).</summary>
    private sealed record Started(GameHost Host, RenderSettings Render);

    /// <summary>What the loading thread hands over: no keys when the scene could not be loaded.</summary>
    private sealed record Loaded(KeyBindings? Keys, Engine.UI.ActionBindings? Bindings, Dictionary<string, Raylib_cs.Image> Pictures);

    /// <summary>
    /// The scene, then what the first frame needs of the content besides it, read while the window
    /// opens rather than after: the keys with the player's bindings, and for a window the first
    /// scene's pictures decoded (made textures on the window's thread).
    /// </summary>
    private Loaded Load(GameHost host, bool window)
    {
        var loaded = LoadScene(host);
        _timeline?.Mark("first scene");
        if (!loaded) return new Loaded(null, null, []);
        // the pictures are decoded on other threads while the keys are read here: they need only their files' names
        var sprites = window ? SceneSprites(host).ToList() : [];
        var pictures = Task.Run(() => SpriteTextures.Decode(sprites));
        var keys = KeyBindings.Load(host.World.Resources, host.Log);
        var bindings = ControlsStore.Load(keys, host.Platform.Settings, host.Log);
        return new Loaded(keys, bindings, pictures.GetAwaiter().GetResult());
    }

    private static IEnumerable<string> SceneSprites(GameHost host)
    {
        foreach (var c in host.World.Components)
            if (c is Engine.UI.Image { Sprite: { } sprite }) yield return sprite.FilePath;
    }

    private bool LoadScene(GameHost host)
    {
        try { return host.LoadScene(_options.Scene); }
        catch (Exception e)
        {
            host.Log.Error($"loading scene {_options.Scene} failed: {Log.OneLine(e)}");
            return false;
        }
    }

    /// <summary>
    /// In real time a frame waits for its beat (the front end's pace) and lasts from the last
    /// frame's start to its own, script frames alike: so a replay holds the frames a player's
    /// window makes, not as many as the loop can spin, and no frame of no time.
    /// </summary>
    public double TimedFrame()
    {
        if (_options.FixedDelta is { } fixedDelta)
        {
            Frame(fixedDelta);
            return fixedDelta;
        }
        var now = _front!.Pace() ?? Stopwatch.GetTimestamp();
        var delta = Math.Min(Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds, Engine.GameTime.MaxFrameSeconds);
        _lastFrame = now;
        Frame(delta);
        return delta;
    }

    public void InputFrame()
    {
        if (_options.FixedDelta is null) TimedFrame();
        else Frame(0);
    }

    public string? Screenshot(string path)
    {
        if (_options.Headless) return "nothing is drawn with --headless";
        return Guarded("drawing", () => _front!.Present(Host, path)) ? null : $"{path} could not be saved";
    }

    private void Frame(double delta)
    {
        var start = _clock.Elapsed;
        _frames++;
        var isLast = _options.Frames is int n && _frames >= n;
        _delta = delta;
        Guarded("input", _poll);
        Guarded("frame", _step);
        if (isLast && _options.Screenshot is { } path)
        {
            SaveScreenshot(path); // this frame is not timed: writing the PNG would land in the figures
            return;
        }
        Guarded("drawing", _draw);
        _stats?.Add((_clock.Elapsed - start).TotalMilliseconds);
        if (_frames == 1 && _timeline is not null)
        {
            _timeline.Mark("first frame");
            _timeline.WriteTo(Host.Log);
        }
    }

    private void SaveScreenshot(string path)
    {
        _screenshotTaken = true;
        if (Guarded("drawing", () => _front!.Present(Host, path))) return;
        Host.Log.Error($"--screenshot: {path} could not be saved");
        _screenshotFailed = true;
    }

    /// <summary>An exception outside the game's own handlers is logged with its stack; the run goes on.</summary>
    private bool Guarded(string what, Func<bool> step)
    {
        try { return step(); }
        catch (Exception e)
        {
            Host.Log.Error($"{what} failed: {Log.OneLine(e)}");
            return false;
        }
    }

    private static int CountMeshes(GameHost host)
    {
        var count = 0;
        foreach (var c in host.World.Components)
            if (c is MeshRenderer { IsActive: true }) count++;
        return count;
    }

    private static int CountUiElements(GameHost host)
    {
        var count = 0;
        foreach (var c in host.World.Components)
            if (c is Engine.UI.Graphic { IsActive: true } or Engine.UI.Slider { IsActive: true }) count++;
        return count;
    }
}
