namespace Engine.Platform;

/// <summary>
/// The levels of the log; their lower-case names are what log files show. The game writes the
/// first three; debug lines (how a start spent its time) are written only when the log is asked for them.
/// </summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Debug,
}
