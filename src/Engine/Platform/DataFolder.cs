namespace Engine.Platform;

/// <summary>
/// Where persistent data lives: the --data-dir argument, else the environment variable
/// RIDER_RUMBLE_DATA, else $XDG_DATA_HOME/&lt;game&gt;, else ~/.local/share/&lt;game&gt;.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "RIDER_RUMBLE_DATA";

    public static string Resolve(string gameFolderName, string? dataDirArgument, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(dataDirArgument)) return Path.GetFullPath(dataDirArgument);
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return Path.GetFullPath(fromEnv);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, gameFolderName);
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", gameFolderName);
    }
}
