using Engine.Audio;
using Engine.Content;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>How a host is set up: where content and data live, the seed, the game's components and where the log goes.</summary>
public sealed record HostOptions
{
    public required string ContentRoot { get; init; }
    public required string DataPath { get; init; }
    public int? Seed { get; init; }

    /// <summary>Registers the game's component types (and readies the game's shared state for a new scene).</summary>
    public Action<ComponentRegistry>? RegisterGame { get; init; }

    public bool LogToConsole { get; init; }

    /// <summary>Which entries the console shows; all when none is given.</summary>
    public Func<LogLevel, string, bool>? ConsoleShows { get; init; }

    /// <summary>Also keep a "log.txt" in the data folder, rewritten at every start.</summary>
    public bool LogToDataFolder { get; init; }

    /// <summary>Stamps each line of the data folder's log with its time; unstamped when none is given.</summary>
    public TimeProvider? LogClock { get; init; }

    public IReadOnlyList<ILogSink> ExtraSinks { get; init; } = [];
    public IAudioBackend? Audio { get; init; }

    /// <summary>Listen to every frame for replays (<see cref="Engine.Replays.ReplayRecorder"/>); the game starts and ends recordings.</summary>
    public bool Record { get; init; }

    /// <summary>The data folder is thrown away after the run (a replay check, a benchmark): saves skip the flush to disk.</summary>
    public bool ThrowAwayData { get; init; }

    /// <summary>
    /// Nothing of the run is drawn or looked at (a replay check, a benchmark): clips keep their
    /// clocks, states and handovers but pose no node, and particle systems fly no bits; the game
    /// leaves out what only ever shows. What the game reads (its numbers, the UI, colliders,
    /// models' own places) goes exactly as when drawn.
    /// </summary>
    public bool Unseen { get; init; }
}
