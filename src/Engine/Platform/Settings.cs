using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// The key-value settings store: string values under string keys, kept in a JSON file in the data
/// folder and rewritten atomically on every change. A file that cannot be understood (not JSON, not
/// an object of texts, a key twice) is kept aside with one warning and the store starts empty; a
/// file that cannot be read at all is left alone for the run. A save that fails is told once, until
/// one succeeds again.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private bool _saveFailing;
    private bool _unreadable;
    private readonly bool _durable;

    /// <param name="durable">False for a throw-away data folder: saves are not flushed to disk.</param>
    public Settings(string? path, Log log, bool durable = true)
    {
        _path = path;
        _durable = durable;
        _log = log;
        Load();
    }

    /// <summary>
    /// The values a store over <paramref name="path"/> starts with, read without making one:
    /// nothing is logged, kept aside or saved, and a file that cannot be read or understood gives
    /// none, as the store then starts empty. For a setting wanted before the store exists.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Peek(string? path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (path == null || !File.Exists(path)) return values;
        try
        {
            if (Parse(File.ReadAllText(path), values) is not null) values.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            values.Clear();
        }
        return values;
    }

    public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v : null;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetString(string key, string value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        string text;
        try { text = File.ReadAllText(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadable = true;
            _log.Warning($"settings file {_path} could not be read ({e.Message}); it is left as it is and changes are not saved this run");
            return;
        }
        if (Parse(text, _values) is { } problem)
        {
            _values.Clear();
            var kept = AsideFile.Keep(_path, move: true);
            _log.Warning($"settings file {_path} could not be read ({problem}); {AsideFile.Told(kept)}; starting with empty settings");
        }
    }

    /// <summary>Reads a JSON object of texts into <paramref name="into"/>; what is wrong with it, or none.</summary>
    public static string? Parse(string text, Dictionary<string, string> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String) return $"{member.Name} is not a text";
                if (!into.TryAdd(member.Name, member.Value.GetString()!)) return $"{member.Name} is there twice";
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // a text holding half of a character
            return e.Message;
        }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private void Save()
    {
        if (_path == null || _unreadable) return;
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_values, Indented), _durable);
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_saveFailing) return;
            _saveFailing = true;
            _log.Error($"settings could not be saved to {_path}: {e.Message}; later changes are kept in memory");
        }
    }
}
