namespace Desktop.App;

/// <summary>
/// Finds the content folder: the one named on the command line; else "content" beside the
/// program (a published build carries a copy); else the repository's own, found by walking up
/// from the program and then from the working directory to the folder holding RiderRumble.slnx,
/// so a development build reads the content being edited.
/// </summary>
public static class ContentLocator
{
    public const string FolderName = "content";
    const string RepositoryMarker = "RiderRumble.slnx";

    /// <summary>The content folder, or null when none is found.</summary>
    public static string? Find(string? explicitDir, string programDir, string workingDir)
    {
        if (explicitDir is not null) return Directory.Exists(explicitDir) ? Path.GetFullPath(explicitDir) : null;
        var beside = Path.Combine(programDir, FolderName);
        if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        return FromRepository(programDir) ?? FromRepository(workingDir);
    }

    static string? FromRepository(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(dir.FullName, RepositoryMarker)) && Directory.Exists(content)) return content;
        }
        return null;
    }
}
