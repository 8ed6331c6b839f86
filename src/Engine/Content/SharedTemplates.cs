using System.Collections.Concurrent;

namespace Engine.Content;

/// <summary>
/// Templates read once per process and handed to every store that asks for the same file: the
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
        var stamps = new Stamp[nested.Count + 1];
        stamps[0] = StampOf(file);
        for (int i = 0; i < nested.Count; i++) stamps[i + 1] = StampOf(nested[i]);
        if (s_kept.Count >= MaxKept) s_kept.Clear();
        s_kept[file] = new Entry(template, registry.Signature, stamps);
    }

    private static Stamp StampOf(string file)
    {
        var info = new FileInfo(file);
        return info.Exists ? new Stamp(file, info.Length, info.LastWriteTimeUtc) : new Stamp(file, -1, default);
    }
}
