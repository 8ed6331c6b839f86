using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Platform;

namespace Game.Services;

/// <summary>
/// The analytics service of a desktop without an online one: every event it receives, and every
/// start or resume of the app, is appended as one JSON line to "analytics.jsonl" in the data
/// folder, for example
/// {"time":"2026-01-02T03:04:05.678Z","event":"start","params":{"level":"1"}}.
/// It starts only where that file can be written; events are written whether it started or not.
/// </summary>
public static class AnalyticsSdk
{
    /// <summary>What this type keeps per host, in the host's <see cref="GameContext"/>.</summary>
    internal sealed class State
    {
        public bool writeFailed;
        public bool isInitialized;
        public string? appId;
        public Action<bool>? hideHandler;
    }

    private static State S => GameContext.Current.Analytics;

    public const string FileName = "analytics.jsonl";

    /// <summary>The event written when the app starts or comes back to the front.</summary>
    public const string ActivateEvent = "app_activated";

    private static readonly JsonWriterOptions LineOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static bool IsInitialized { get => S.isInitialized; private set => S.isInitialized = value; }

    /// <summary>The app id of the last start; kept, never written or shown.</summary>
    internal static string? AppId { get => S.appId; private set => S.appId = value; }

    /// <summary>What a shown overlay would tell the game (whether the game is shown); kept, never called: nothing overlays the game here.</summary>
    public static Action<bool>? HideHandler { get => S.hideHandler; private set => S.hideHandler = value; }

    /// <summary>Starts the service for <paramref name="appId"/>; <paramref name="onInitComplete"/> is called once, at once, either way.</summary>
    public static void Init(string appId, Action onInitComplete, Action<bool> onHideUnity)
    {
        AppId = appId;
        HideHandler = onHideUnity;
        IsInitialized = FilePath() is { } path && CanAppend(path);
        onInitComplete();
    }

    /// <summary>Records that the app started or came back to the front.</summary>
    public static void ActivateApp() => Append(ActivateEvent, null, null);

    /// <summary>Records an event with an optional value to sum and its parameters.</summary>
    public static void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        Append(eventName, valueToSum, parameters);

    private static string? FilePath() =>
        PlatformServices.Current is { } platform ? Path.Combine(platform.DataPath, FileName) : null;

    private static bool CanAppend(string path)
    {
        try
        {
            using var _ = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Append(string eventName, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        if (FilePath() is not { } path) return;
        try
        {
            File.AppendAllText(path, Line(eventName, valueToSum, parameters) + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or JsonException)
        {
            // Said once: a full or read-only disk would otherwise repeat it for every event.
            if (S.writeFailed) return;
            S.writeFailed = true;
            PlatformServices.Current?.Log.Warning($"an analytics event could not be written to {FileName} (later failures are not reported): {e.Message}");
        }
    }

    private static string Line(string eventName, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, LineOptions))
        {
            w.WriteStartObject();
#pragma warning disable RS0030 // the events file says when for its reader; no battle reads it
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
#pragma warning restore RS0030
            w.WriteString("event", eventName);
            if (valueToSum is float v && float.IsFinite(v)) w.WriteNumber("value", v);
            if (parameters != null)
            {
                w.WritePropertyName("params");
                JsonSerializer.Serialize(w, parameters);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
