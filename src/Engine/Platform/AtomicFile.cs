using System.Text;

namespace Engine.Platform;

/// <summary>
/// Replaces a file in one step: the text goes to a sibling file, which is flushed to disk and then
/// renamed over the target, so an interrupted save leaves the previous file whole. The file is
/// replaced as it was: a link is written through to the file it names (the link stays), and the
/// new file has the permission bits of the old one (a player's private file stays private).
/// A save into a throw-away folder (a replay check, a benchmark) passes <c>durable: false</c>: the
/// rename still keeps the old file whole for readers, only the wait for the disk is left out.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool durable = true) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text), durable);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        var target = Target(Path.GetFullPath(path));
        var dir = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(target) + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows() && File.Exists(target)) options.UnixCreateMode = File.GetUnixFileMode(target);
        try
        {
            // a sibling left by a crash may have other bits: it is made anew so the ones asked for apply
            File.Delete(temp);
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: durable);
            }
            // the creation mode passed the umask; the old file's bits are set exactly
            if (options.UnixCreateMode is { } mode && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, mode);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception) { /* best effort clean-up */ }
            throw;
        }
    }

    /// <summary>
    /// Removes the sibling files that saves cut short by a kill left in <paramref name="folder"/> and
    /// below (named as this class and the other owner-only writers name them: a dot, the file's
    /// name, ".tmp"). Only for a folder this process holds the lock of, so no save is under way there.
    /// </summary>
    public static void RemoveLeftOvers(string folder)
    {
        IEnumerable<string> found;
#pragma warning disable RS0030 // every one found is removed, in whatever order
        try { found = Directory.EnumerateFiles(folder, ".*.tmp", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }); }
#pragma warning restore RS0030
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        try
        {
            foreach (var file in found)
            {
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a folder vanished mid-walk */ }
    }

    /// <summary>The file a path finally names: the path itself, or the end of its chain of links.</summary>
    private static string Target(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }
}
