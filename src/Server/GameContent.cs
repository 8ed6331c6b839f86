using Game;

namespace Server;

/// <summary>The game's content folder the replays are played in: the first "content" folder from a start upwards that holds the game's own scene.</summary>
public static class GameContent
{
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Holds(candidate)) return candidate;
        }
        return null;
    }

    public static bool Holds(string folder) => File.Exists(Path.Combine(folder, GameModule.ScenePath + ".scene.json"));
}
