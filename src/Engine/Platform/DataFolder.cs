using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Where persistent data lives: the folder the player chose (the host decides how one is named),
/// else the system's place for an application's data: on Linux
/// $XDG_DATA_HOME/&lt;game&gt; or ~/.local/share/&lt;game&gt;, on Windows %APPDATA%\&lt;game&gt;, on
/// macOS ~/Library/Application Support/&lt;game&gt;.
/// </summary>
public static class DataFolder
{
    /// <param name="chosen">The folder the player named, or null for the system's place.</param>
    public static string Resolve(string gameFolderName, string? chosen, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(chosen)) return Path.GetFullPath(chosen);
        return SystemFolder(gameFolderName, env, CurrentSystem(), Directory.Exists);
    }

    /// <summary>
    /// The system's place for the game's data. Earlier builds used the Linux place on every
    /// system, so on Windows and macOS a player who has a folder there and none in the new place
    /// keeps playing with it.
    /// </summary>
    internal static string SystemFolder(string gameFolderName, Func<string, string?> env, OSPlatform system, Func<string, bool> exists)
    {
        var linux = LinuxFolder(gameFolderName, env);
        string own;
        if (system == OSPlatform.Windows)
        {
            var appData = env("APPDATA");
            if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            own = Path.Combine(appData, gameFolderName);
        }
        else if (system == OSPlatform.OSX) own = Path.Combine(Home(env), "Library", "Application Support", gameFolderName);
        else return linux;
        return !exists(own) && exists(linux) ? linux : own;
    }

    private static string LinuxFolder(string gameFolderName, Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, gameFolderName);
        return Path.Combine(Home(env), ".local", "share", gameFolderName);
    }

    private static string Home(Func<string, string?> env)
    {
        var home = env("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    private static OSPlatform CurrentSystem() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
