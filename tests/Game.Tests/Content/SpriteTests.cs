/*
 * Compares the picture names found in content with the PNG files on disk, without starting the
 * game. Screen templates are searched as plain text for sprite settings, while skins are taken
 * from the skin table by id.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Game.Tests.Content;

/// <summary>Every picture the screens and the shop name is shipped, so none shows up blank.</summary>
public partial class SpriteTests
{
    /// <summary>
    /// Captures the value of a sprite setting: "sprite": "UI/Icons/coin" gives UI/Icons/coin. An
    /// empty value does not match, so a node without a picture is not reported.
    /// </summary>
    [GeneratedRegex("\"sprite\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex SpriteSetting();

    [Fact]
    public void Every_sprite_a_screen_template_names_exists()
    {
        var named = Directory.EnumerateFiles(Path.Combine(GameSession.Content, "UIPrefabs"), "*.prefab.json", SearchOption.AllDirectories)
            .SelectMany(f => SpriteSetting().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Sprite: m.Groups[1].Value)))
            .ToList();
        // A known sprite must be among the matches; if the pattern stopped matching, the check
        // below would pass on an empty list.
        Assert.Contains(named, s => s.Sprite == "UI/Icons/coin");
        var missing = named.Where(s => !File.Exists(Path.Combine(GameSession.Content, s.Sprite + ".png"))).Select(s => $"{s.File}: {s.Sprite}");
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_skin_of_the_skin_table_has_its_picture()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameSession.Content, "Json", "skin_player_cnJson.json")));
        var missing = doc.RootElement.EnumerateArray()
            .Select(r => r.GetProperty("skin_id").GetInt32())
            .Where(id => !File.Exists(Path.Combine(GameSession.Content, "UI", $"{id}.png")))
            .ToList();
        Assert.Empty(missing);
    }
}
