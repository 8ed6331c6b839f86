using Engine.Platform;

namespace Desktop.Cli;

/// <summary>
/// What the terminal the game was started from shows of the log: the warnings and errors about a
/// problem a player can act on. The game's ordinary story (its start, the SDKs' lines, every
/// change of the name, the debug lines) stays in the data folder's log and the --log copy.
/// </summary>
public static class Terminal
{
    public static bool Shows(LogLevel level, string text) => level is LogLevel.Warning or LogLevel.Error && !Game.Services.LogChatter.Is(text);
}
