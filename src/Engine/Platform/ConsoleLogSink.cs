namespace Engine.Platform;

/// <summary>Writes entries to standard error, one line each, the level first.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text) => Console.Error.WriteLine($"{Log.LevelName(level)} {text}");
}
