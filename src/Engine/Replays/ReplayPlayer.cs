using Engine.Hosting;

namespace Engine.Replays;

/// <summary>
/// Plays a replay into a host, one frame a call: the clock is put in the recorded phase before the
/// first, then the frame's host events go to the host, its
/// inputs into the event system's queue (to be dispatched at their place in the frame), and the
/// frame runs with the recorded delta. The host must start as the recording did; the game sees to that.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly GameHost _host;
    private int _nextEvent;

    public ReplayPlayer(GameHost host, Replay replay)
    {
        _host = host;
        Replay = replay;
    }

    public Replay Replay { get; }

    /// <summary>The next frame to play, counted from the replay's first.</summary>
    public int Frame { get; private set; }

    public bool Done => Frame >= Replay.FrameCount;

    /// <summary>Plays the next frame; nothing once all are played.</summary>
    public void Step()
    {
        if (Done) return;
        if (Frame == 0) _host.World.Time.Restore(Replay.Clock);
        var events = Replay.Events;
        for (; _nextEvent < events.Count && events[_nextEvent].Frame <= Frame; _nextEvent++)
        {
            var input = events[_nextEvent].Input;
            if (input.Kind == InputKind.Pause) _host.Pause();
            else if (input.Kind == InputKind.Resume) _host.Resume();
            else _host.Events.Queue(input);
        }
        _host.Frame(Replay.SecondsOf(Replay.FrameTicks[Frame]));
        Frame++;
    }
}
