using Engine.Content;

namespace Engine.Platform;

/// <summary>
/// What the platform gives the game: log, settings store, data folder, random numbers, the
/// requested screen resolution and the resource store. <see cref="Current"/> is the bundle of
/// the running game, for the game's static helpers that have no component to ask.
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

    public static PlatformServices? Current { get; set; }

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
