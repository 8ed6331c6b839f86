using Engine.Hosting;

namespace Desktop.App;

/// <summary>
/// Finds the content folder: the one named on the command line; else the engine's search from
/// the program's folder up (a published build carries "content" beside it, a development build
/// finds the repository's); else the same search from the working directory.
/// </summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    /// <summary>The content folder, or null when none is found.</summary>
    public static string? Find(string? explicitDir, string programDir, string workingDir)
    {
        if (explicitDir is not null) return Directory.Exists(explicitDir) ? Path.GetFullPath(explicitDir) : null;
        return ContentFolder.Find(programDir) ?? ContentFolder.Find(workingDir);
    }
}
