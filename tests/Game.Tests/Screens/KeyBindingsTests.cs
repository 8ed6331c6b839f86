/*
 * Checks the shipped keys.json against the running battle screen: the click path of each binding
 * has to lead to a node there, and six keys the game relies on have to be bound.
 */
using System.Text.Json;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Screens;

public class KeyBindingsTests
{
    [Fact]
    public void Every_key_clicks_a_control_of_the_battle_screen()
    {
        using var s = Session();
        s.StartCountdown();
        using var keys = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameSession.Content, "config", "keys.json")));
        var bindings = keys.RootElement.GetProperty("bindings").EnumerateArray().ToList();
        Assert.NotEmpty(bindings);
        foreach (var b in bindings)
        {
            var key = b.GetProperty("key").GetString()!;
            Assert.Matches("^[A-Z0-9_]+$", key);
            s.Node(b.GetProperty("click").GetString()!);
        }
        var bound = bindings.Select(b => b.GetProperty("key").GetString()).ToHashSet();
        // The first set is the required minimum, so further bindings may be added freely.
        Assert.Superset(new HashSet<string?> { "LEFT", "A", "RIGHT", "D", "SPACE", "ESCAPE" }, bound);
    }
}
