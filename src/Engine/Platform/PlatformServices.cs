using Engine.Content;

namespace Engine.Platform;

/// <summary>
/// What the platform gives the game: log, settings store, data folder, random numbers, the
/// requested screen resolution and the resource store, one bundle per host. <see cref="Current"/>
/// is the bundle of the host running on this flow of control, for the game's static helpers that
/// have no component to ask; <see cref="State{T}"/> keeps the game's own state beside it.
/// </summary>
public sealed class PlatformServices
{
    public PlatformServices(string dataPath, ResourceStore resources, Log log, int? seed = null, bool durable = true)
    {
        DataPath = dataPath.TrimEnd('/', '\\');
        Durable = durable;
        Resources = resources;
        Log = log;
        Random = new Rng(seed);
        Settings = new Settings(SettingsFile(DataPath), log, durable);
    }

    /// <summary>The settings store's file in a data folder.</summary>
    public static string SettingsFile(string dataPath) => Path.Combine(dataPath.TrimEnd('/', '\\'), "settings.json");

    // An AsyncLocal rather than a [ThreadStatic]: a test or a front end that awaits between frames
    // resumes on another pool thread and must still find its own host, and two hosts on two threads
    // (or two awaiting flows) never see each other's. The host sets it when made and on every frame.
    private static readonly AsyncLocal<PlatformServices?> s_current = new();

    private object? _state;

    /// <summary>The services of the host running on this thread or async flow; none outside a host.</summary>
    public static PlatformServices? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    /// <summary>
    /// The game's state for this host: made on first use and dropped with the host, so two hosts
    /// never share it. One type per host (the game keeps everything in one object).
    /// </summary>
    public T State<T>() where T : class, new() =>
        // the type is compared, not cast to: the game asks many times a frame, and a cast in shared generic code is a call
        _state is { } state && state.GetType() == typeof(T) ? System.Runtime.CompilerServices.Unsafe.As<T>(state) : Made<T>();

    private T Made<T>() where T : class, new() => (T)(_state ??= new T());

    /// <summary>Drops the game's state with the host (disposing it when it holds resources).</summary>
    public void DropState()
    {
        (_state as IDisposable)?.Dispose();
        _state = null;
    }

    /// <summary>The persistent data folder, without a trailing separator.</summary>
    public string DataPath { get; }

    /// <summary>False for a throw-away data folder: its saves are not flushed to disk (see <see cref="AtomicFile"/>).</summary>
    public bool Durable { get; }

    public ResourceStore Resources { get; }
    public Log Log { get; }
    public Rng Random { get; }
    public Settings Settings { get; }
    public Display Display { get; } = new();
}
