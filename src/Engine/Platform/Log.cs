namespace Engine.Platform;

/// <summary>
/// The log: every entry goes to every sink. A sink that fails (a full disk, a closed pipe)
/// is skipped rather than taking the game down.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        foreach (var sink in _sinks)
        {
            try { sink.Write(level, text); }
            catch (Exception) { /* a broken sink must not break the frame */ }
        }
    }

    /// <summary>
    /// An exception with its stack as one line, the stack's lines joined by " | ", so a log file
    /// keeps one entry a line and a failure is found with one grep.
    /// </summary>
    public static string OneLine(Exception e) =>
        string.Join(" | ", e.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The lower-case name of a level, as written in log files.</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
