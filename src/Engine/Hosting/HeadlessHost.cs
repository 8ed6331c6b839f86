using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// A host without window or sound, for tests, benchmarks and scripted runs: frames of a fixed
/// delta (0.02 s unless told otherwise, so one frame is one fixed step), with the log kept in memory.
/// </summary>
public class HeadlessHost : GameHost
{
    public const double DefaultDelta = 0.02;

    public HeadlessHost(HostOptions options) : base(WithMemory(options, out var memory))
    {
        Memory = memory;
    }

    /// <summary>Everything the game logged.</summary>
    public MemoryLogSink Memory { get; }

    private static HostOptions WithMemory(HostOptions o, out MemoryLogSink memory)
    {
        memory = new MemoryLogSink();
        return new HostOptions
        {
            ContentRoot = o.ContentRoot,
            DataPath = o.DataPath,
            Seed = o.Seed,
            RegisterGame = o.RegisterGame,
            LogToConsole = o.LogToConsole,
            LogToDataFolder = o.LogToDataFolder,
            ExtraSinks = [.. o.ExtraSinks, memory],
            Audio = o.Audio,
        };
    }

    public void StepFrames(int frames, double delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Frame(delta);
    }

    /// <summary>
    /// Runs frames until <paramref name="steps"/> more fixed steps have run. While the time scale
    /// is 0 no fixed step can run, so a frame of the default delta then counts as one.
    /// </summary>
    public void RunFixedSteps(int steps)
    {
        long target = World.Time.FixedSteps + steps;
        int frozen = 0;
        while (World.Time.FixedSteps < target && frozen < steps)
        {
            float scale = World.Time.TimeScale;
            if (scale <= 0) { frozen++; Frame(DefaultDelta); continue; }
            Frame(Math.Min(DefaultDelta / scale, GameTime.MaxFrameSeconds));
        }
    }

    /// <summary>Runs frames of the default delta for the given seconds of real time.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Round(seconds / DefaultDelta);
        StepFrames(frames);
    }
}
