namespace Engine.Replays;

/// <summary>
/// A recorded stretch of play: the game's version, the random seed, the clock's phase and the
/// game's own values at its start, each frame's delta as the engine received it (in ticks of 100 ns), every input at its
/// frame, the marks the game watched on the way, and the result it ended with.
/// </summary>
public sealed class Replay
{
    /// <summary>The file layout this build writes (it reads the one before too).</summary>
    public const byte FormatVersion = 2;

    public required string GameVersion { get; init; }
    public required int Seed { get; init; }

    /// <summary>The game clock as the first frame began.</summary>
    public ClockPhase Clock { get; init; } = ClockPhase.Start;

    /// <summary>What the game needs to start the recorded stretch as it began (a profile, a skin), by name, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Values { get; init; } = [];

    /// <summary>Each frame's real delta in ticks of <see cref="GameTime.TicksPerSecond"/>.</summary>
    public IReadOnlyList<long> FrameTicks { get; init; } = [];

    /// <summary>Inputs in the order they reached the game; frames never decrease.</summary>
    public IReadOnlyList<ReplayEvent> Events { get; init; } = [];

    /// <summary>Changes of the watched values, in frame order.</summary>
    public IReadOnlyList<ReplayMark> Marks { get; init; } = [];

    public IReadOnlyList<ReplayValue> Result { get; init; } = [];

    public int FrameCount => FrameTicks.Count;

    /// <summary>The value stored under <paramref name="name"/>; none when the replay has no such value.</summary>
    public string? Value(string name)
    {
        foreach (var (k, v) in Values)
            if (k == name) return v;
        return null;
    }

    /// <summary>Recorded seconds of real time from the first frame to the last.</summary>
    public double Seconds
    {
        get
        {
            long sum = 0;
            foreach (var t in FrameTicks) sum += t;
            return (double)sum / GameTime.TicksPerSecond;
        }
    }

    /// <summary>A frame's delta as the engine received it.</summary>
    public static double SecondsOf(long ticks) => (double)ticks / GameTime.TicksPerSecond;

    /// <summary>
    /// A real delta as a whole number of ticks, within what the engine takes into account (not a
    /// number or below 0 is 0, more than the longest frame is the longest frame): the engine is
    /// fed <see cref="SecondsOf"/> of it, so a replay feeds exactly the same delta again.
    /// </summary>
    public static long TicksOf(double seconds)
    {
        double s = double.IsFinite(seconds) ? Math.Clamp(seconds, 0, GameTime.MaxFrameSeconds) : 0;
        return (long)Math.Round(s * GameTime.TicksPerSecond, MidpointRounding.ToEven);
    }
}
