namespace Desktop.Tests.Support;

/// <summary>The stand-in content folder and throw-away data folders for desktop runs.</summary>
public static class Fixture
{
    public static string Content => Path.Combine(AppContext.BaseDirectory, "Fixture", "content");

    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static string TempFolder(string prefix)
    {
        var path = Path.Combine(Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }
}
