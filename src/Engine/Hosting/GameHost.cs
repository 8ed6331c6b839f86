using Engine.Content;
using Engine.Platform;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// Owns a running game: its platform services and world. The desktop window and the headless
/// host both drive it one frame at a time with a delta they choose; tests step it directly.
/// </summary>
public class GameHost : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    // The host that was current where this one was made: current again once this one is gone,
    // so a host made and dropped inside another's use leaves that one in place.
    private readonly PlatformServices? _previous;

    public GameHost(HostOptions options)
    {
        Options = options;
        var log = new Log();
        if (options.LogToConsole) log.AddSink(new ConsoleLogSink(options.ConsoleShows));
        foreach (var s in options.ExtraSinks) log.AddSink(s);
        bool made = MakeDataFolder(options.DataPath, log);
        if (options.LogToDataFolder && made)
        {
            try
            {
                var file = new FileLogSink(Path.Combine(options.DataPath, "log.txt"), append: false, options.LogClock);
                log.AddSink(file);
                _owned.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"no log file in {options.DataPath}: {e.Message}");
            }
        }
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        options.RegisterGame?.Invoke(registry);
        var resources = new ResourceStore(options.ContentRoot, registry, log);
        Platform = new PlatformServices(options.DataPath, resources, log, options.Seed, durable: !options.ThrowAwayData);
        _previous = PlatformServices.Current;
        PlatformServices.Current = Platform;
        World = new World(Platform) { Unseen = options.Unseen };
        if (options.Record) World.Recorder = new Replays.ReplayRecorder();
        if (options.Audio != null) World.Audio = options.Audio;
        Events = new EventSystem(World);
        World.Input = Events;
    }

    /// <summary>
    /// Makes the data folder; one that cannot be made (a file in its place, a read-only disk) is one
    /// line, and the game plays on with what it holds in memory, every save failing cleanly.
    /// </summary>
    private static bool MakeDataFolder(string path, Log log)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"the data folder {Path.GetFullPath(path)} cannot be made ({e.Message}); playing on in memory, nothing will be saved");
            return false;
        }
    }

    public HostOptions Options { get; }
    public PlatformServices Platform { get; }
    public World World { get; }

    /// <summary>The world's UI input: the window's mouse and keys, or the headless driver, queue into it.</summary>
    public EventSystem Events { get; }
    public Log Log => Platform.Log;
    public bool HasQuit { get; private set; }

    public bool LoadScene(string path)
    {
        Enter();
        return SceneLoader.Load(World, path);
    }

    /// <summary>Runs one frame with the given real delta.</summary>
    public virtual void Frame(double realDeltaSeconds)
    {
        Enter();
        World.Step(realDeltaSeconds);
    }

    /// <summary>Makes this host the current one on this thread or async flow, for the game's static hubs.</summary>
    public void Enter() => PlatformServices.Current = Platform;

    public void Pause()
    {
        Enter();
        World.SendPause(true);
    }

    public void Resume()
    {
        Enter();
        World.SendPause(false);
    }

    /// <summary>Tells the game it is quitting (it saves); once only.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        Enter();
        World.SendQuit();
    }

    public virtual void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
        _owned.Clear();
        Platform.DropState();
        if (PlatformServices.Current == Platform) PlatformServices.Current = _previous;
        GC.SuppressFinalize(this);
    }
}
