namespace Engine.Platform;

/// <summary>Somewhere log entries go: the console, a file, memory for tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
