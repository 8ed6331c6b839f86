using System.Buffers.Binary;
using Engine.Platform;

namespace Engine.Content;

/// <summary>
/// The content folder, read by resource path: "/"-separated, case-sensitive, without extension.
/// Each kind adds its own ending: text ".json" or ".txt", templates ".prefab.json", sprites ".png",
/// sounds ".wav". A missing resource gives none; a path that would leave the folder is refused.
/// Everything loaded is cached for the life of the store; templates are shared with the other
/// stores of the process too (<see cref="SharedTemplates"/>).
/// </summary>
public sealed class ResourceStore
{
    private readonly string _root;
    private readonly Log _log;
    private readonly Dictionary<string, string?> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NodeTemplate?> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingSpritesTold = new(StringComparer.Ordinal);

    private static long s_stores;

    /// <summary>This store's number, never given to another in the process: what a template's converted settings are kept for.</summary>
    internal long Id { get; } = Interlocked.Increment(ref s_stores);

    public ResourceStore(string root, ComponentRegistry registry, Log log)
    {
        _root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        Registry = registry;
        _log = log;
    }

    public string Root => _root;
    public ComponentRegistry Registry { get; }

    public string? LoadText(string path) =>
        Cached(_texts, path, p => ReadFile(p, ".json") ?? ReadFile(p, ".txt"));

    public NodeTemplate? LoadTemplate(string path) =>
        Cached(_templates, path, p =>
        {
            var file = FileFor(p, ".prefab.json");
            if (file == null || !File.Exists(file)) return null;
            if (SharedTemplates.Find(file, Registry) is { } shared) return shared;
            var nested = new List<string>();
            long written = _log.Entries;
            var template = TemplateReader.Read(File.ReadAllText(file), p + ".prefab.json", Registry, _log, this, nested);
            // one that had something to say is read anew by each store, so each game's log tells it
            if (template != null && _log.Entries == written) SharedTemplates.Keep(file, Registry, template, nested);
            return template;
        });

    public Sprite? LoadSprite(string path) =>
        Cached(_sprites, path, p =>
        {
            var file = FileFor(p, ".png");
            if (file == null) return null;
            var info = new FileInfo(file);
            return info.Exists && SizeOf(info) is var (w, h) ? new Sprite(p, file, w, h) : null;
        });

    /// <summary>
    /// A sprite that a scene or template names: one that is not in the folder is one warning for
    /// its path, however many nodes name it, and the node draws its plain colour instead.
    /// </summary>
    public Sprite? LoadNamedSprite(string path)
    {
        var sprite = LoadSprite(path);
        if (sprite == null && _missingSpritesTold.Add(path))
            _log.Warning($"sprite {path} is not in the content ({path}.png): drawn as a plain colour");
        return sprite;
    }

    public AudioClip? LoadAudio(string path) =>
        Cached(_clips, path, p =>
        {
            var file = FileFor(p, ".wav");
            if (file == null) return null;
            var info = new FileInfo(file);
            if (!info.Exists) return null;
            return new AudioClip(p, file, LengthOf(info));
        });

    /// <summary>The file behind a resource path and ending, or none when the path is refused.</summary>
    public string? FileFor(string path, string ending)
    {
        if (!IsSafe(path))
        {
            _log.Warning($"resource path refused: {path}");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(_root, path + ending));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            _log.Warning($"resource path refused: {path}");
            return null;
        }
        return full;
    }

    private static bool IsSafe(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains('\0') || path.Contains(':')) return false;
        if (path.StartsWith('/') || path.StartsWith('~')) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    private string? ReadFile(string path, string ending)
    {
        var file = FileFor(path, ending);
        return file != null && File.Exists(file) ? File.ReadAllText(file) : null;
    }

    private T? Cached<T>(Dictionary<string, T?> cache, string path, Func<string, T?> load) where T : class
    {
        if (path == null) return null;
        if (cache.TryGetValue(path, out var hit)) return hit;
        T? value;
        try { value = load(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"resource {path} could not be read: {e.Message}");
            value = null;
        }
        cache[path] = value;
        return value;
    }

    // A sound's length, read once per process while its file stays as it was: every game of the process plays the same sounds.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (long Size, DateTime Written, double Seconds)> s_lengths = new(StringComparer.Ordinal);

    private static double LengthOf(FileInfo info)
    {
        if (s_lengths.TryGetValue(info.FullName, out var kept) && kept.Size == info.Length && kept.Written == info.LastWriteTimeUtc) return kept.Seconds;
        double seconds = WavLength(info.FullName);
        if (s_lengths.Count >= 4096) s_lengths.Clear();
        s_lengths[info.FullName] = (info.Length, info.LastWriteTimeUtc, seconds);
        return seconds;
    }

    // A picture's size, read from its header once per process while its file stays as it was, like a sound's length.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (long Size, DateTime Written, int W, int H)> s_sizes = new(StringComparer.Ordinal);

    /// <summary>The width and height a PNG's header gives; none for a file too short to hold them.</summary>
    private static (int W, int H)? SizeOf(FileInfo info)
    {
        if (s_sizes.TryGetValue(info.FullName, out var kept) && kept.Size == info.Length && kept.Written == info.LastWriteTimeUtc) return (kept.W, kept.H);
        Span<byte> header = stackalloc byte[24];
        using (var f = File.OpenRead(info.FullName))
            if (f.Read(header) < 24) return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        if (s_sizes.Count >= 4096) s_sizes.Clear();
        s_sizes[info.FullName] = (info.Length, info.LastWriteTimeUtc, w, h);
        return (w, h);
    }

    private static double WavLength(string file)
    {
        using var f = File.OpenRead(file);
        using var r = new BinaryReader(f);
        if (f.Length < 12 || r.ReadUInt32() != 0x46464952 /* RIFF */) return 0;
        r.ReadUInt32();
        if (r.ReadUInt32() != 0x45564157 /* WAVE */) return 0;
        int byteRate = 0;
        while (f.Position + 8 <= f.Length)
        {
            uint id = r.ReadUInt32();
            uint size = r.ReadUInt32();
            if (id == 0x20746d66 /* fmt */ && size >= 16)
            {
                long start = f.Position;
                r.ReadUInt16(); r.ReadUInt16(); r.ReadUInt32();
                byteRate = r.ReadInt32();
                f.Position = start + size;
            }
            else if (id == 0x61746164 /* data */)
                return byteRate > 0 ? (double)size / byteRate : 0;
            else f.Position += size + (size & 1);
        }
        return 0;
    }
}
