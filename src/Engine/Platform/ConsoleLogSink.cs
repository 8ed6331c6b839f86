namespace Engine.Platform;

/// <summary>Writes entries to standard error, one line each, the level first.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        // One write of the whole line, so lines of two threads never mix, put together in a kept buffer.
        var line = LogLine.Compose(Log.LevelName(level), text, newline: false);
        Console.Error.WriteLine(line);
    }
}
