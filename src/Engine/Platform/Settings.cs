using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// The key-value settings store: string values under string keys, kept in a JSON file in the data
/// folder and rewritten atomically on every change. An unreadable file starts an empty store
/// (with one warning) instead of stopping the game.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;

    public Settings(string? path, Log log)
    {
        _path = path;
        _log = log;
        Load();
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
        try
        {
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(_path));
            if (data == null) return;
            foreach (var (k, v) in data) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings file {_path} could not be read ({e.Message}); starting with empty settings");
        }
    }

    private void Save()
    {
        if (_path == null) return;
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings could not be saved to {_path}: {e.Message}");
        }
    }
}
