using System.Reflection;
using System.Runtime.InteropServices;

namespace Desktop.Cli;

/// <summary>
/// Which build is running: the version number set once for the whole repository, and the
/// commit it was built from when the build knew it. --version prints it; the log starts with it,
/// so a bug report's log says which build wrote it.
/// </summary>
public static class AppVersion
{
    public const string ProgramName = "rider-rumble";

    private static readonly string Informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version number alone, such as 1.0.0.</summary>
    public static string Number => Informational.Split('+')[0];

    /// <summary>The commit the build came from, shortened; null when the build did not know it.</summary>
    public static string? Commit => Informational.Split('+') is [_, var c, ..] && c.Length > 0 ? c[..Math.Min(c.Length, 12)] : null;

    /// <summary>What --version prints: the program's name and its version.</summary>
    public static string Line => $"{ProgramName} {Number}";

    /// <summary>The log's first entry: the version, the commit and the system it runs on.</summary>
    public static string LogLine =>
        $"{ProgramName} {Number}{(Commit is { } c ? $" (commit {c})" : "")} on {RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}";
}
