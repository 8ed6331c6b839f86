using System.Text.Json;
using Engine.Platform;
using Engine.UI;

namespace Desktop.Input;

/// <summary>
/// The keys and buttons a player gave the battle's actions, kept in the settings file under
/// "Controls" as {"ATTACK":{"keys":["J"],"pad":["WEST"]},...}, written at every change (and
/// dropped when they are the defaults again). A stored set that is damaged (not JSON, an action
/// missing, a name no key or button has, one key for two actions) is one warning, and the
/// defaults of the keys file are used.
/// </summary>
public static class ControlsStore
{
    public const string SettingsKey = "Controls";

    /// <summary>The actions of the keys file with the player's bindings; none when the file names no actions.</summary>
    public static ActionBindings? Load(KeyBindings keys, Settings settings, Log log)
    {
        var defaults = keys.Actions().ToList();
        if (defaults.Count == 0) return null;
        var bindings = new ActionBindings(defaults, Label);
        if (settings.GetString(SettingsKey) is { } stored)
        {
            if (Read(stored, defaults, out var why) is { } set) bindings.Load(set);
            else log.Warning($"settings: the controls set in the game are damaged ({why}); the keys file's are used");
        }
        bindings.Changed += () =>
        {
            if (Write(bindings.Actions) == Write(bindings.Defaults)) settings.DeleteKey(SettingsKey);
            else settings.SetString(SettingsKey, Write(bindings.Actions));
        };
        return bindings;
    }

    private static string Label(string name, bool pad) => pad ? PadButtons.LabelOf(name) : name;

    public static string Write(IEnumerable<ActionBindings.Binding> actions) =>
        JsonSerializer.Serialize(actions.ToDictionary(a => a.Name, a => new Dictionary<string, List<string>> { ["keys"] = a.Keys, ["pad"] = a.Buttons }));

    /// <summary>The stored set over the defaults' actions; none, with the reason, when it is damaged.</summary>
    public static List<ActionBindings.Binding>? Read(string stored, IReadOnlyList<ActionBindings.Binding> defaults, out string why)
    {
        why = "";
        Dictionary<string, Dictionary<string, List<string>>>? set;
        try { set = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, List<string>>>>(stored); }
        catch (JsonException)
        {
            why = "not JSON of actions with keys and pad buttons";
            return null;
        }
        var result = new List<ActionBindings.Binding>();
        var keysTaken = new Dictionary<string, string>(StringComparer.Ordinal);
        var buttonsTaken = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var action in defaults)
        {
            if (set is null || !set.TryGetValue(action.Name, out var entry) || !entry.TryGetValue("keys", out var keys) || !entry.TryGetValue("pad", out var pad)
                || keys is null || pad is null)
            {
                why = $"no keys and pad buttons for {action.Name}";
                return null;
            }
            if (keys.Find(k => !KeyNames.IsKnown(k)) is { } badKey) { why = $"no key is called \"{badKey}\""; return null; }
            if (pad.Find(b => !PadButtons.IsKnown(b)) is { } badButton) { why = $"no gamepad button is called \"{badButton}\""; return null; }
            if ((Twice(keys, keysTaken, action.Name) ?? Twice(pad, buttonsTaken, action.Name)) is { } twice) { why = twice; return null; }
            result.Add(action with { Keys = [.. keys], Buttons = [.. pad] });
        }
        return result;
    }

    private static string? Twice(List<string> names, Dictionary<string, string> taken, string action)
    {
        foreach (var name in names)
            if (!taken.TryAdd(name, action)) return $"{name} is both {taken[name]}'s and {action}'s";
        return null;
    }
}
