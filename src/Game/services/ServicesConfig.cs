using System.Text.Json;
using Engine.Platform;

namespace Game.Services;

/// <summary>
/// The service settings a person may change without a rebuild: ad ids and the native bridge's
/// class name, in the text resource "config/services" as {"section": {"key": "value"}}. A missing
/// or broken file is reported once per scene, however many settings are read from it.
/// </summary>
public static class ServicesConfig
{
    public const string Path = "config/services";

    /// <summary>The text under section and key; none when the file, the section or the key is missing.</summary>
    public static string? Get(string section, string key)
    {
        using var doc = Read();
        return doc != null && doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty(section, out var s) && s.ValueKind == JsonValueKind.Object
            && s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString() : null;
    }

    /// <summary>Whether the file is there and is JSON, so that a missing setting is a gap in it rather than the file's fault.</summary>
    public static bool IsReadable()
    {
        using var doc = Read();
        return doc != null;
    }

    private static JsonDocument? Read()
    {
        var platform = PlatformServices.Current;
        var text = platform?.Resources.LoadText(Path);
        if (text == null)
        {
            Report(platform, LogLevel.Warning, $"{Path} is missing; the services run without their ids");
            return null;
        }
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            Report(platform, LogLevel.Error, $"{Path} is not valid JSON: {e.Message}");
            return null;
        }
    }

    private static void Report(PlatformServices? platform, LogLevel level, string line)
    {
        if (GameContext.Current.servicesReported || platform == null) return;
        GameContext.Current.servicesReported = true;
        platform.Log.Write(level, line);
    }
}
