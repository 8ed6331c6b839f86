namespace Desktop.App;

/// <summary>
/// The environment variables of the program's own (others it reads are the system's: HOME,
/// XDG_DATA_HOME, DISPLAY and the like). Every one starts with <see cref="Prefix"/>.
/// </summary>
public static class EnvironmentVariables
{
    public const string Prefix = "RIDER_RUMBLE_";

    /// <summary>The data folder, when no --data-dir names one.</summary>
    public const string DataFolder = Prefix + "DATA";

    /// <summary>The data folder the player named: --data-dir, else <see cref="DataFolder"/>; null when neither does.</summary>
    public static string? ChosenDataFolder(string? argument, Func<string, string?> env) =>
        !string.IsNullOrEmpty(argument) ? argument : env(DataFolder) is { Length: > 0 } named ? named : null;
}
