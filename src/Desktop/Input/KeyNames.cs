using Raylib_cs;

namespace Desktop.Input;

/// <summary>Raylib's keys by the names key bindings and scripts use: the key's name, upper case, without separators.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyboardKey> s_byName = BuildNames();

    private static Dictionary<string, KeyboardKey> BuildNames()
    {
        var names = new Dictionary<string, KeyboardKey>(StringComparer.Ordinal);
        foreach (var key in Enum.GetValues<KeyboardKey>())
            if (key != KeyboardKey.Null) names.TryAdd(key.ToString().ToUpperInvariant(), key);
        return names;
    }

    public static bool IsKnown(string normalized) => s_byName.ContainsKey(normalized);

    public static string NameOf(KeyboardKey key) => key.ToString().ToUpperInvariant();
}
