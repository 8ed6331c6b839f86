namespace Desktop.Render;

/// <summary>
/// The parts of a frame to draw anew: a few rectangles of window pixels that do not overlap. A
/// rectangle added joins one it overlaps, or nearly touches when their union costs little more, so
/// the rider and a flag waving far off stay two small parts, not one large one; past
/// <see cref="MostParts"/>, the two that waste least when joined are joined.
/// </summary>
public sealed class DirtyRegion
{
    /// <summary>Each part is a pass of its own over the meshes and the canvas: a few at most.</summary>
    public const int MostParts = 6;

    private readonly List<PixelRect> _parts = new();

    public IReadOnlyList<PixelRect> Parts => _parts;

    public bool IsEmpty => _parts.Count == 0;

    /// <summary>Pixels in all parts (an overlap counted twice).</summary>
    public long Area
    {
        get
        {
            long area = 0;
            foreach (var p in _parts) area += p.Area;
            return area;
        }
    }

    public void Clear() => _parts.Clear();

    public void Add(PixelRect rect)
    {
        if (rect.IsEmpty) return;
        for (var i = 0; i < _parts.Count; i++)
        {
            if (!Worth(_parts[i], rect)) continue;
            rect = rect.Union(_parts[i]);
            _parts.RemoveAt(i);
            i = -1; // the larger rectangle may now join others
        }
        _parts.Add(rect);
        while (_parts.Count > MostParts) JoinCheapest();
    }

    /// <summary>Cuts every part to <paramref name="bounds"/>, leaving out those outside it.</summary>
    public void Limit(PixelRect bounds)
    {
        for (var i = _parts.Count - 1; i >= 0; i--)
        {
            var cut = _parts[i].Intersect(bounds);
            if (cut.IsEmpty) _parts.RemoveAt(i);
            else _parts[i] = cut;
        }
    }

    /// <summary>Adds what changed between two frames' lists of drawing: where an entry differs, or is in one list only, its place in both.</summary>
    public void AddChanges<T>(List<T> now, List<T> before) where T : struct, IBounded, IEquatable<T>
    {
        var common = Math.Min(now.Count, before.Count);
        for (var i = 0; i < common; i++)
        {
            if (now[i].Equals(before[i])) continue;
            Add(now[i].Bounds);
            Add(before[i].Bounds);
        }
        for (var i = common; i < now.Count; i++) Add(now[i].Bounds);
        for (var i = common; i < before.Count; i++) Add(before[i].Bounds);
    }

    // joined when they overlap (parts are drawn side by side, each once), or when the union is at
    // most a quarter larger than the two apart, plus a margin for slivers
    private static bool Worth(PixelRect a, PixelRect b) => a.Overlaps(b) || a.Union(b).Area <= (a.Area + b.Area) * 5 / 4 + 4096;

    private void JoinCheapest()
    {
        int best = 0, other = 1;
        var least = long.MaxValue;
        for (var i = 0; i < _parts.Count; i++)
            for (var j = i + 1; j < _parts.Count; j++)
            {
                var waste = _parts[i].Union(_parts[j]).Area - _parts[i].Area - _parts[j].Area;
                if (waste < least) (least, best, other) = (waste, i, j);
            }
        var joined = _parts[best].Union(_parts[other]);
        _parts.RemoveAt(other);
        _parts.RemoveAt(best);
        Add(joined);
    }
}
