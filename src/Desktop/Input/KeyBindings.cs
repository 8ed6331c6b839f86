using System.Text.Json;
using Engine.Content;
using Engine.Platform;

namespace Desktop.Input;

/// <summary>
/// Keys that click controls, from content/config/keys.json:
/// {"bindings":[{"key":"LEFT","click":"Canvas/UI_Battle/..."}]}. Key names are raylib's key names
/// in any case (LEFT, SPACE, A, KP_1 as KP1...); no file means no bindings. A bad file or entry is
/// one log line; the good entries still count.
/// </summary>
public sealed class KeyBindings
{
    public const string ResourcePath = "config/keys";

    readonly Dictionary<string, string> _clicks = new(StringComparer.Ordinal);

    public static readonly KeyBindings None = new();

    public IReadOnlyDictionary<string, string> Clicks => _clicks;

    /// <summary>The node path a key clicks, or null when the key is not bound.</summary>
    public string? ClickFor(string key) => _clicks.GetValueOrDefault(Normalize(key));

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
            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                index++;
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String
                    || !entry.TryGetProperty("click", out var click) || click.ValueKind != JsonValueKind.String
                    || string.IsNullOrWhiteSpace(key.GetString()) || string.IsNullOrWhiteSpace(click.GetString()))
                {
                    log.Error($"{fileName}: binding {index} needs a \"key\" and a \"click\" path; it is left out");
                    continue;
                }
                var name = Normalize(key.GetString()!);
                if (!KeyNames.IsKnown(name))
                {
                    log.Error($"{fileName}: binding {index}: no key is called \"{key.GetString()}\"; it is left out");
                    continue;
                }
                if (!result._clicks.TryAdd(name, click.GetString()!))
                    log.Warning($"{fileName}: binding {index}: key {key.GetString()} is bound twice; the first binding holds");
            }
        }
        catch (JsonException e)
        {
            log.Error($"{fileName} is not valid JSON, no keys are bound: {e.Message}");
        }
        return result;
    }
}
