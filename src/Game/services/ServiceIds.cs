using Engine.Platform;

namespace Game.Services;

/// <summary>
/// A wrapper's ids from the service settings "config/services". A missing id is left empty; a
/// wrapper that misses any in a readable file says so in one line naming them (a missing or broken
/// file is reported by <see cref="ServicesConfig"/> itself, once).
/// </summary>
internal static class ServiceIds
{
    public static string[] Read(string section, params string[] keys)
    {
        var values = new string[keys.Length];
        var missing = new List<string>();
        for (int i = 0; i < keys.Length; i++)
        {
            var value = ServicesConfig.Get(section, keys[i]);
            if (value == null) missing.Add(keys[i]);
            values[i] = value ?? "";
        }
        if (missing.Count > 0 && ServicesConfig.IsReadable())
            PlatformServices.Current?.Log.Warning(
                $"{ServicesConfig.Path}: section \"{section}\" has no {string.Join(", ", missing)}; left empty");
        return values;
    }
}
