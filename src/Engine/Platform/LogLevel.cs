namespace Engine.Platform;

/// <summary>The three levels of the log; their lower-case names are what log files show.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
