namespace Engine.Platform;

/// <summary>
/// Keeps a file that could not be understood beside it under a new name, so the next save does
/// not replace what the player had: "&lt;name&gt;.unreadable&lt;ext&gt;", then "-2", "-3" and on.
/// </summary>
public static class AsideFile
{
    /// <summary>Moves or copies the file to the first free name; the name it got, or none when it could not be kept.</summary>
    public static string? Keep(string path, bool move)
    {
        var dir = Path.GetDirectoryName(path) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        try
        {
            for (int n = 1; ; n++)
            {
                var candidate = Path.Combine(dir, stem + ".unreadable" + (n == 1 ? "" : "-" + n) + ext);
                if (File.Exists(candidate)) continue;
                if (move) File.Move(path, candidate);
                else File.Copy(path, candidate);
                return candidate;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>How a log line tells where the file went.</summary>
    public static string Told(string? kept) => kept != null ? "kept as " + kept : "it could not be kept aside";
}
