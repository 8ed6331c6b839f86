using System.Text.Json;
using Engine.Content;
using Engine.Platform;
using Engine.UI;

namespace Desktop.Input;

/// <summary>
/// Keys that click controls, from content/config/keys.json:
/// {"bindings":[{"key":"LEFT","click":"Canvas/UI_Battle/..."}], "screens":{"UI_Main":[...]}}: the
/// battle's keys, then each other screen's, in file order. Key names are raylib's key names
/// in any case (LEFT, SPACE, A, KP_1 as KP1...). A key may be listed with several controls: it
/// clicks the first of them that is showing, so one key can pause and resume. No file means no
/// bindings; a bad file or entry is one log line, and the good entries still count. "pad" lists
/// the battle's gamepad buttons the same way, {"button":"WEST","click":...}, by <see cref="PadButtons"/>' names.
/// </summary>
public sealed class KeyBindings
{
    public const string ResourcePath = "config/keys";

    private static readonly List<string> s_none = [];
    private readonly Dictionary<string, List<string>> _clicks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _battle = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _screens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _pad = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Click)> _battleOrder = [], _padOrder = [];
    private readonly List<(string Name, string Click, List<string> Also)> _actions = [];

    public static readonly KeyBindings None = new();

    /// <summary>The bound keys, each with its control paths in file order.</summary>
    public IReadOnlyDictionary<string, List<string>> Clicks => _clicks;

    /// <summary>The node paths a key clicks, in file order; empty when the key is not bound.</summary>
    public IReadOnlyList<string> ClicksFor(string key) => _clicks.GetValueOrDefault(Normalize(key)) ?? s_none;

    /// <summary>The battle's controls a key clicks, in file order.</summary>
    public IReadOnlyList<string> BattleClicksFor(string key) => _battle.GetValueOrDefault(Normalize(key)) ?? s_none;

    /// <summary>The other screens' controls a key clicks, in file order.</summary>
    public IReadOnlyList<string> ScreenClicksFor(string key) => _screens.GetValueOrDefault(Normalize(key)) ?? s_none;

    /// <summary>The battle's controls a gamepad button clicks, in file order; other buttons stand for keys (<see cref="PadButtons.KeyFor"/>).</summary>
    public IReadOnlyList<string> PadClicksFor(string button) => _pad.GetValueOrDefault(PadButtons.Normalize(button)) ?? s_none;

    /// <summary>
    /// The actions a player can bind, from "actions": [{"name":"ATTACK","click":path,"also":["..."]}],
    /// each with the battle's keys and pad buttons of its control in file order as its defaults.
    /// </summary>
    public IEnumerable<ActionBindings.Binding> Actions() =>
        _actions.Select(a => new ActionBindings.Binding(a.Name, a.Click,
            [.. _battleOrder.Where(b => b.Click == a.Click).Select(b => b.Name)],
            [.. _padOrder.Where(b => b.Click == a.Click).Select(b => b.Name)], a.Also));

    /// <summary>Upper case without separators, as raylib's key names are compared: "Left", "left" and "LEFT" are one key.</summary>
    public static string Normalize(string key) => key.Trim().Replace("_", "", StringComparison.Ordinal).ToUpperInvariant();

    public static KeyBindings Load(ResourceStore resources, Log log)
    {
        var text = resources.LoadText(ResourcePath);
        return text is null ? None : Parse(text, log, ResourcePath + ".json");
    }

    public static KeyBindings Parse(string json, Log log, string fileName)
    {
        var result = new KeyBindings();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("bindings", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                log.Error($"{fileName}: needs {{\"bindings\": [...]}}; no keys are bound");
                return result;
            }
            result.Add(list, result._battle, "binding ", log, fileName);
            if (doc.RootElement.TryGetProperty("actions", out var actions)) result.AddActions(actions, log, fileName);
            // the battle's gamepad buttons
            if (doc.RootElement.TryGetProperty("pad", out var pad))
            {
                if (pad.ValueKind == JsonValueKind.Array) result.Add(pad, result._pad, "pad binding ", log, fileName, "button");
                else log.Error($"{fileName}: \"pad\" needs a list of bindings; no gamepad button is bound");
            }
            // the other screens' keys, by screen, after the battle's
            if (doc.RootElement.TryGetProperty("screens", out var screens))
            {
                if (screens.ValueKind != JsonValueKind.Object) log.Error($"{fileName}: \"screens\" needs {{\"screen\": [...]}}; only the battle's keys are bound");
                else
                    foreach (var screen in screens.EnumerateObject())
                    {
                        if (screen.Value.ValueKind == JsonValueKind.Array) result.Add(screen.Value, result._screens, screen.Name + " binding ", log, fileName);
                        else log.Error($"{fileName}: screen {screen.Name} needs a list of bindings; its keys are left out");
                    }
            }
        }
        catch (JsonException e)
        {
            log.Error($"{fileName} is not valid JSON, no keys are bound: {e.Message}");
        }
        return result;
    }

    private void Add(JsonElement list, Dictionary<string, List<string>> into, string label, Log log, string fileName, string field = "key")
    {
        var pad = field == "button";
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            index++;
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty(field, out var key) || key.ValueKind != JsonValueKind.String
                || !entry.TryGetProperty("click", out var click) || click.ValueKind != JsonValueKind.String
                || string.IsNullOrWhiteSpace(key.GetString()) || string.IsNullOrWhiteSpace(click.GetString()))
            {
                log.Error($"{fileName}: {label}{index} needs a \"{field}\" and a \"click\" path; it is left out");
                continue;
            }
            var name = pad ? PadButtons.Normalize(key.GetString()!) : Normalize(key.GetString()!);
            if (!(pad ? PadButtons.IsKnown(name) : KeyNames.IsKnown(name)))
            {
                log.Error($"{fileName}: {label}{index}: no {(pad ? "gamepad button" : "key")} is called \"{key.GetString()}\"; it is left out");
                continue;
            }
            if (!pad)
            {
                if (!_clicks.TryGetValue(name, out var paths)) _clicks[name] = paths = [];
                paths.Add(click.GetString()!);
            }
            if (into == _battle) _battleOrder.Add((name, click.GetString()!));
            if (into == _pad) _padOrder.Add((name, click.GetString()!));
            if (!into.TryGetValue(name, out var part)) into[name] = part = [];
            part.Add(click.GetString()!);
        }
    }

    private void AddActions(JsonElement list, Log log, string fileName)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            log.Error($"{fileName}: \"actions\" needs a list of actions; none can be changed by the player");
            return;
        }
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            index++;
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString())
                || !entry.TryGetProperty("click", out var click) || click.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(click.GetString()))
            {
                log.Error($"{fileName}: action {index} needs a \"name\" and a \"click\" path; it is left out");
                continue;
            }
            var also = entry.TryGetProperty("also", out var a) && a.ValueKind == JsonValueKind.Array
                ? a.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).ToList()
                : [];
            _actions.Add((name.GetString()!, click.GetString()!, also));
        }
    }
}
