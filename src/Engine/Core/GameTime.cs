namespace Engine;

/// <summary>
/// Game time. The host hands in real deltas; they are clamped, scaled and accumulated here in
/// whole ticks of 100 ns (the rounding remainder carried over), so fixed steps never drift however long the game runs.
/// </summary>
public sealed class GameTime
{
    public const long TicksPerSecond = 10_000_000;

    /// <summary>The length of a fixed step.</summary>
    public const float FixedDeltaTime = 0.02f;

    public const long FixedStepTicks = TicksPerSecond / 50;

    /// <summary>The length of a fixed step, for sums kept in double.</summary>
    public const double FixedStepSeconds = (double)FixedStepTicks / TicksPerSecond;

    /// <summary>The longest real frame taken into account; a longer stall is treated as this long.</summary>
    public const double MaxFrameSeconds = 0.1;

    private double _tickCarry;
    private long _accumulator;

    /// <summary>Global factor on game time: 0 freezes fixed steps, routine waits and tweens.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Game seconds of the current frame (clamped and scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time since the world began, in ticks.</summary>
    public long Ticks { get; private set; }

    public double Seconds => (double)Ticks / TicksPerSecond;

    public long FixedSteps { get; private set; }

    public long Frames { get; private set; }

    /// <summary>The clock between fixed steps, to start another clock from (a replay).</summary>
    public ClockPhase Phase => new(_accumulator, _tickCarry, TimeScale);

    /// <summary>Puts the clock at a phase taken from another; counts of frames, steps and ticks go on from where they are.</summary>
    public void Restore(ClockPhase phase)
    {
        _accumulator = Math.Clamp(phase.Accumulated, 0, FixedStepTicks - 1);
        _tickCarry = double.IsFinite(phase.Carry) ? Math.Clamp(phase.Carry, -1, 1) : 0;
        TimeScale = phase.TimeScale;
    }

    /// <summary>Starts a frame; returns how many fixed steps it holds.</summary>
    internal int BeginFrame(double realDeltaSeconds)
    {
        Frames++;
        double real = Math.Clamp(double.IsFinite(realDeltaSeconds) ? realDeltaSeconds : 0, 0, MaxFrameSeconds);
        double scale = Math.Max(0f, float.IsFinite(TimeScale) ? TimeScale : 0f);
        double exact = real * TicksPerSecond * scale + _tickCarry;
        long ticks = (long)Math.Round(exact, MidpointRounding.ToEven);
        _tickCarry = exact - ticks;
        DeltaTime = (float)((double)ticks / TicksPerSecond);
        Ticks += ticks;
        _accumulator += ticks;
        int steps = (int)(_accumulator / FixedStepTicks);
        _accumulator -= steps * FixedStepTicks;
        return steps;
    }

    internal void CountFixedStep() => FixedSteps++;
}
