namespace Desktop.Cli;

/// <summary>How a run ends, as the process exit code.</summary>
public static class ExitCode
{
    public const int Ok = 0;

    /// <summary>The window could not be opened or the program failed outside a frame.</summary>
    public const int Failed = 1;

    /// <summary>An unknown option or a bad value.</summary>
    public const int Usage = 2;

    /// <summary>A script command failed; the run went on to the end.</summary>
    public const int ScriptFailed = 3;

    /// <summary>--verify: the replay does not end as it recorded.</summary>
    public const int Mismatch = 4;

    /// <summary>--verify or --replay: the file is no replay (too large, cut, damaged, edited).</summary>
    public const int NotAReplay = 5;

    /// <summary>--verify or --replay: a replay of another version of the game, refused.</summary>
    public const int OtherVersion = 6;

    /// <summary>Another copy of the game holds the data folder; nothing was touched.</summary>
    public const int DataFolderInUse = 7;
}
