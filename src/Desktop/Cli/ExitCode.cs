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
}
