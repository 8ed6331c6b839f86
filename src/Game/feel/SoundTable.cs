using System.Text.Json;
using Engine.Content;
using Engine.Platform;

namespace Game.Feel;

/// <summary>
/// Which sound each event plays, from content/config/sounds.json:
/// {"events": {"AttackHit": {"sound": "hit", "volume": 0.8}, ...}}, sounds named as files of
/// "Sound/" without ".wav". An event the table leaves out is silent. A malformed entry is one
/// error line and its event silent; a sound that is not there is one warning per name and silence.
/// </summary>
public sealed class SoundTable
{
    public const string ResourcePath = "config/sounds";
    private const string FileName = ResourcePath + ".json";

    private readonly SoundCue?[] _cues = new SoundCue?[Enum.GetValues<FeelEvent>().Length];

    /// <summary>The cue of an event; none when it is silent.</summary>
    public SoundCue? CueFor(FeelEvent e) => (uint)e < (uint)_cues.Length ? _cues[(int)e] : null;

    public static SoundTable Load(ResourceStore resources, Log log)
    {
        var table = new SoundTable();
        var text = resources.LoadText(ResourcePath);
        if (text == null)
        {
            log.Warning($"{FileName} is missing: the game's events play no sound");
            return table;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Error($"{FileName} is not valid JSON, the game's events play no sound: {e.Message}");
            return table;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{FileName}: needs {{\"events\": {{...}}}}; the game's events play no sound");
                return table;
            }
            var missing = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in events.EnumerateObject())
            {
                // one event's own name only: the parser would also take "3" or "Jump, Land"
                if (!Enum.TryParse<FeelEvent>(entry.Name, ignoreCase: false, out var e) || !Enum.IsDefined(e) || e.ToString() != entry.Name)
                {
                    log.Error($"{FileName}: no event is called \"{entry.Name}\"; it is left out");
                    continue;
                }
                if (Read(entry.Value) is not var (sound, volume))
                {
                    log.Error($"{FileName}: event {entry.Name} needs a \"sound\" name and a \"volume\" from 0 to 1; it stays silent");
                    continue;
                }
                var clip = resources.LoadAudio("Sound/" + sound);
                if (clip == null)
                {
                    if (missing.Add(sound)) log.Warning($"{FileName}: sound \"{sound}\" is not in Sound/; its events stay silent");
                    continue;
                }
                table._cues[(int)e] = new SoundCue(clip, volume);
            }
        }
        return table;
    }

    private static (string, float)? Read(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("sound", out var sound) || sound.ValueKind != JsonValueKind.String
            || string.IsNullOrWhiteSpace(sound.GetString()))
            return null;
        float volume = 1;
        if (entry.TryGetProperty("volume", out var v))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out volume) || !(volume >= 0 && volume <= 1)) return null;
        }
        return (sound.GetString()!, volume);
    }
}
