namespace Engine.Platform;

/// <summary>
/// Writes entries to standard error, one line each, the level first: all of them, or those a
/// filter lets through (a player at a terminal wants only the problems they can act on).
/// </summary>
public sealed class ConsoleLogSink(Func<LogLevel, string, bool>? shows = null) : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        if (shows != null && !shows(level, text)) return;
        // One write of the whole line, so lines of two threads never mix, put together in a kept buffer.
        var line = LogLine.Compose(Log.LevelName(level), text, newline: false);
        Console.Error.WriteLine(line);
    }
}
