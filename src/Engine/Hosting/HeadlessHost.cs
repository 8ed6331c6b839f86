using System.Numerics;
using Engine.Platform;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// A host without window or sound, for tests, benchmarks and scripted runs: frames of a fixed
/// delta (0.02 s unless told otherwise, so one frame is one fixed step), with the log kept in memory.
/// <para>
/// It also plays the UI as a player would. Each pointer or key call aims at the centre of the
/// node at a path from the scene root ("Canvas/UI_Main/start"), queues its input in
/// <see cref="GameHost.Events"/> and runs frames of zero delta (<see cref="PointerDriver"/>): the events go through
/// hit-testing and reach their handlers at their place in a real frame, the per-frame calls and
/// frame waits follow, and no game time passes (no fixed step, no timed wait, no tween moves).
/// A call reports whether the pointer landed on that node or something inside it, so a control
/// under a popup, switched off, clipped away, inactive or missing reports false.
/// </para>
/// </summary>
public class HeadlessHost : GameHost
{
    public const double DefaultDelta = 0.02;

    private readonly PointerDriver _pointer;

    public HeadlessHost(HostOptions options) : base(WithMemory(options, out var memory))
    {
        Memory = memory;
        _pointer = new PointerDriver(this, () => Frame(0));
    }

    /// <summary>Everything the game logged.</summary>
    public MemoryLogSink Memory { get; }

    private static HostOptions WithMemory(HostOptions o, out MemoryLogSink memory)
    {
        memory = new MemoryLogSink();
        return o with { ExtraSinks = [.. o.ExtraSinks, memory] };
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

    /// <summary>Why the last pointer call (<see cref="Click"/> to <see cref="Scroll"/>) missed its node; null when it landed.</summary>
    public string? Missed { get; private set; }

    /// <summary>Presses and releases on the node in one frame; true when the press landed on it.</summary>
    public bool Click(string path) => Landed(_pointer.Click(path));

    /// <summary>Moves the pointer to the node and presses; true when the press landed on it.</summary>
    public bool Press(string path) => Landed(_pointer.Press(path));

    /// <summary>Moves the pointer to the node and releases there (where the pointer is, if the node is gone); true when it landed on it.</summary>
    public bool Release(string path) => Landed(_pointer.Release(path));

    /// <summary>Presses on the node, moves by <paramref name="delta"/> canvas units (y up) over a few frames and releases; true when the press landed on it.</summary>
    public bool Drag(string path, Vector2 delta) => Landed(_pointer.Drag(path, delta));

    /// <summary>Turns the wheel by <paramref name="notches"/> over the node (positive towards the top of a list); true when it landed on it.</summary>
    public bool Scroll(string path, float notches) => Landed(_pointer.Scroll(path, notches));

    private bool Landed(string? missed)
    {
        Missed = missed;
        return missed is null;
    }

    /// <summary>Clicks the input field at the path; true when it now has the focus.</summary>
    public bool Focus(string path) =>
        Click(path) && Events.FocusedField is { } field && field.Node == World.FindPath(path);

    /// <summary>Types text into the focused input field; false (and nothing typed) when no field has the focus.</summary>
    public bool Type(string text)
    {
        bool focused = Events.FocusedField != null;
        Events.QueueText(text);
        Frame(0);
        return focused;
    }

    /// <summary>Deletes the last character of the focused input field; false when no field has the focus.</summary>
    public bool Backspace()
    {
        bool focused = Events.FocusedField != null;
        Events.QueueBackspace();
        Frame(0);
        return focused;
    }

}
