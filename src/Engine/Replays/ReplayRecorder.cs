namespace Engine.Replays;

/// <summary>
/// Listens to the world's frames: each frame's delta (rounded to whole ticks before the engine
/// takes it, so a replay can feed exactly the same), each input the event system dispatches and
/// each host event, and the marks the game sets. Between recordings it keeps only the frame in
/// progress, so a recording started by a click inside a frame begins with that whole frame.
/// <para>
/// Everything goes into buffers made when the recorder is: a frame costs an array store, and a
/// buffer grows (by doubling) only when a recording outlasts it. Nothing touches the disk.
/// </para>
/// </summary>
public sealed class ReplayRecorder
{
    private long[] _ticks;
    private ReplayEvent[] _events;
    private ReplayMark[] _marks;
    private int _frameCount;
    private int _eventCount;
    private int _markCount;
    private bool _inFrame;
    private ClockPhase _firstPhase = ClockPhase.Start;
    private ClockPhase _framePhase = ClockPhase.Start;

    /// <param name="frames">Frames to hold without growing: a few minutes at 60 a second by default.</param>
    public ReplayRecorder(int frames = 16384, int events = 2048, int marks = 2048)
    {
        _ticks = new long[Math.Max(frames, 1)];
        _events = new ReplayEvent[Math.Max(events, 1)];
        _marks = new ReplayMark[Math.Max(marks, 1)];
    }

    public bool IsRecording { get; private set; }

    /// <summary>The frame running now (or, between frames, the next one), counted from the recording's first.</summary>
    public int Frame => _inFrame ? _frameCount - 1 : _frameCount;

    /// <summary>
    /// Makes the frame in progress (or the next one) the recording's first; what came before is
    /// gone, a recording begun earlier and not finished too.
    /// </summary>
    public void Begin()
    {
        if (IsRecording) KeepOnlyCurrentFrame();
        IsRecording = true;
    }

    /// <summary>Ends the recording and hands over what it holds; the recorder listens on for the next one.</summary>
    public (long[] FrameTicks, ReplayEvent[] Events, ReplayMark[] Marks, ClockPhase Clock) Finish()
    {
        var taken = (_ticks[.._frameCount], _events[.._eventCount], _marks[.._markCount], _firstPhase);
        IsRecording = false;
        Clear();
        return taken;
    }

    /// <summary>Drops a recording without keeping it.</summary>
    public void Cancel()
    {
        IsRecording = false;
        Clear();
    }

    /// <summary>Notes a watched value at the current frame.</summary>
    public void Mark(byte key, long value)
    {
        if (!IsRecording) return;
        if (_markCount == _marks.Length) Array.Resize(ref _marks, _marks.Length * 2);
        _marks[_markCount++] = new ReplayMark(Frame, key, value);
    }

    /// <summary>Starts a frame from the clock's <paramref name="phase"/>: returns the delta the engine takes, rounded to whole ticks.</summary>
    internal double BeginFrame(double realDeltaSeconds, ClockPhase phase)
    {
        _framePhase = phase;
        if (_frameCount == 0) _firstPhase = phase;
        long ticks = Replay.TicksOf(realDeltaSeconds);
        if (_frameCount == _ticks.Length) Array.Resize(ref _ticks, _ticks.Length * 2);
        _ticks[_frameCount++] = ticks;
        _inFrame = true;
        return Replay.SecondsOf(ticks);
    }

    internal void EndFrame()
    {
        _inFrame = false;
        if (!IsRecording) Clear();
    }

    internal void Input(in InputEvent input)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new ReplayEvent(Frame, input);
    }

    private void KeepOnlyCurrentFrame()
    {
        int current = Frame;
        int kept = 0;
        for (int i = 0; i < _eventCount; i++)
            if (_events[i].Frame == current) _events[kept++] = _events[i] with { Frame = 0 };
        _eventCount = kept;
        _markCount = 0;
        if (_inFrame)
        {
            _ticks[0] = _ticks[_frameCount - 1];
            _firstPhase = _framePhase;
        }
        _frameCount = _inFrame ? 1 : 0;
    }

    private void Clear()
    {
        _frameCount = 0;
        _eventCount = 0;
        _markCount = 0;
    }
}
