using System.Collections.Concurrent;

namespace Engine.Content;

/// <summary>
/// Templates (and scenes) read once per process and handed to every store that asks for the same file: the
/// content does not change while games run, so a second game in the process (the next replay
/// check, the next test) skips the parse. A kept template is used only while the files it was
/// read from are as they were and the asking registry names the same types; templates are never
/// changed once read, so one copy serves all games, on any thread.
/// </summary>
internal static class SharedTemplates
{
    /// <summary>More distinct template files than any content has: past it the kept ones are dropped, so runs over many throw-away folders stay small.</summary>
    private const int MaxKept = 4096;

    private sealed record Stamp(string File, long Length, DateTime Written);

    private sealed record Entry(NodeTemplate Template, string Registry, Stamp[] Files);

    private static readonly ConcurrentDictionary<string, Entry> s_kept = new(StringComparer.Ordinal);

    private sealed record SceneEntry(NodeTemplate Root, (string Node, ComponentTemplate Component)[] Creations, string Registry, Stamp[] Files);

    private static readonly ConcurrentDictionary<string, SceneEntry> s_scenes = new(StringComparer.Ordinal);

    /// <summary>The template kept for this full file path, when its files are unchanged and it was read with the same types.</summary>
    public static NodeTemplate? Find(string file, ComponentRegistry registry)
    {
        if (!s_kept.TryGetValue(file, out var entry) || entry.Registry != registry.Signature) return null;
        foreach (var stamp in entry.Files)
            if (StampOf(stamp.File) != stamp) return null;
        return entry.Template;
    }

    /// <summary>Keeps a template read from <paramref name="file"/> and the nested template files it took in.</summary>
    public static void Keep(string file, ComponentRegistry registry, NodeTemplate template, List<string> nested)
    {
        if (s_kept.Count >= MaxKept) s_kept.Clear();
        s_kept[file] = new Entry(template, registry.Signature, Stamps(file, nested));
    }

    /// <summary>A scene's node templates and creation list kept for this full file path, on the same terms as a template.</summary>
    public static (NodeTemplate Root, IReadOnlyList<(string Node, ComponentTemplate Component)> Creations)? FindScene(string file, ComponentRegistry registry)
    {
        if (!s_scenes.TryGetValue(file, out var entry) || entry.Registry != registry.Signature) return null;
        foreach (var stamp in entry.Files)
            if (StampOf(stamp.File) != stamp) return null;
        return (entry.Root, entry.Creations);
    }

    public static void KeepScene(string file, ComponentRegistry registry, NodeTemplate root, List<(string Node, ComponentTemplate Component)> creations, List<string> nested)
    {
        if (s_scenes.Count >= MaxKept) s_scenes.Clear();
        s_scenes[file] = new SceneEntry(root, [.. creations], registry.Signature, Stamps(file, nested));
    }

    private static Stamp[] Stamps(string file, List<string> nested)
    {
        var stamps = new Stamp[nested.Count + 1];
        stamps[0] = StampOf(file);
        for (int i = 0; i < nested.Count; i++) stamps[i + 1] = StampOf(nested[i]);
        return stamps;
    }

    private static Stamp StampOf(string file)
    {
        var info = new FileInfo(file);
        return info.Exists ? new Stamp(file, info.Length, info.LastWriteTimeUtc) : new Stamp(file, -1, default);
    }
}
