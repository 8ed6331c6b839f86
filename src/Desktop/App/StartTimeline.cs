namespace Desktop.App;

/// <summary>
/// The start's steps as each ends (runtime up, window, shaders, font, content, first scene, first
/// frame), written to the log at debug level once the first frame is shown, each with the time
/// since the process began: the runtime's own start and a relaunch included, as a player waits
/// for it. Steps end on two threads (the game loads while the window opens), so they are kept
/// under a lock; a mark costs one clock read, and the process's age is asked once, when written.
/// </summary>
public sealed class StartTimeline(Func<TimeSpan> elapsed, Func<TimeSpan> processAge)
{
    // marks of a class, not tuples: a list of those has code of its own, compiled at run time as the process starts
    private readonly List<Entry> _marks = [];
    private bool _written;

    public void Mark(string step)
    {
        var at = elapsed();
        lock (_marks) _marks.Add(new Entry(step, at));
    }

    /// <summary>The steps so far in the order they ended, one debug line each; once only, as the start is over.</summary>
    public void WriteTo(Engine.Platform.Log log)
    {
        if (_written) return;
        _written = true;
        if (!log.WritesDebug) return;
        // the age now, less the time since each mark, is the age at the mark
        var (now, age) = (elapsed(), processAge());
        lock (_marks)
        {
            foreach (var (step, at) in _marks.OrderBy(m => m.At))
                log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"start: {step} at {(age - (now - at)).TotalMilliseconds:F0} ms"));
        }
    }

    private sealed record Entry(string Step, TimeSpan At);
}
