namespace Engine.Hosting;

/// <summary>Finds the game's content folder: beside the program when installed, or in the source tree when run from a build.</summary>
public static class ContentFolder
{
    /// <summary>The first "content" folder that holds a "Scenes" folder, from <paramref name="start"/> upwards; null when none.</summary>
    public static string? Find(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
        }
        return null;
    }
}
