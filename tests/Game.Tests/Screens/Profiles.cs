using System.Text.Json;

namespace Game.Tests.Screens;

/// <summary>Profile files for sessions to start from, and what a session saved.</summary>
internal static class Profiles
{
    public const string File = "PlayerData.txt";

    /// <summary>A seed for <see cref="GameSession"/>: writes the profile (one JSON line, members left out keep their defaults).</summary>
    public static Action<string> Seed(string json) => dir => System.IO.File.WriteAllText(Path.Combine(dir, File), json + "\n");

    /// <summary>The profile as last saved in the session's data folder.</summary>
    public static JsonElement Saved(GameSession session)
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(Path.Combine(session.DataPath, File)));
        return doc.RootElement.Clone();
    }
}
