using System.Text.Json;
using Engine.Platform;

namespace Game.Services;

/// <summary>
/// The service settings a person may change without a rebuild: ad ids and the native bridge's
/// class name, in the text resource "config/services" as {"section": {"key": "value"}}.
/// </summary>
public static class ServicesConfig
{
    public const string Path = "config/services";

    /// <summary>The text under section and key; none when the file, the section or the key is missing.</summary>
    public static string? Get(string section, string key)
    {
        var text = PlatformServices.Current?.Resources.LoadText(Path);
        if (text == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(section, out var s) && s.ValueKind == JsonValueKind.Object
                && s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString() : null;
        }
        catch (JsonException e)
        {
            PlatformServices.Current?.Log.Error($"{Path} is not valid JSON: {e.Message}");
            return null;
        }
    }
}
