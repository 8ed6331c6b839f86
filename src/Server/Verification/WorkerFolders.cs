using System.Diagnostics;
using System.Globalization;

namespace Server.Verification;

/// <summary>
/// The verification workers' scratch folders in the temporary folder, named after the server
/// process that made them, so that a server starting after a kill finds the folders of the dead
/// one and removes them, and never those of a server still running.
/// </summary>
internal static class WorkerFolders
{
    public const string Prefix = "rr-verify-";

    public static string Create() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid():N}")).FullName;

    /// <summary>Removes the scratch folders whose server is gone; returns how many.</summary>
    public static int RemoveOrphans()
    {
        int removed = 0;
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            var name = Path.GetFileName(folder)[Prefix.Length..];
            int dash = name.IndexOf('-');
            if (dash <= 0 || !int.TryParse(name[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || Alive(pid)) continue;
            try
            {
                Directory.Delete(folder, recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another server removing it too, or not ours to remove */ }
        }
        return removed;
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
