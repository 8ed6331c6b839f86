namespace Desktop.Render;

/// <summary>
/// A rectangle of whole window pixels, top-left origin, rows counting down (as scissor and 2D
/// drawing take them); empty when it has no area. What a frame changed is kept as one of these.
/// </summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect Empty => default;

    public bool IsEmpty => Width <= 0 || Height <= 0;
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The pixels a shape spanning these coordinates may touch, one more on every side for rounding.</summary>
    public static PixelRect Around(float left, float top, float right, float bottom)
    {
        if (!(right >= left && bottom >= top)) return Empty; // also NaN
        var x = (int)MathF.Floor(Math.Max(left, -1e6f)) - 1;
        var y = (int)MathF.Floor(Math.Max(top, -1e6f)) - 1;
        return new PixelRect(x, y, (int)MathF.Ceiling(Math.Min(right, 1e6f)) + 1 - x, (int)MathF.Ceiling(Math.Min(bottom, 1e6f)) + 1 - y);
    }

    public PixelRect Union(PixelRect other)
    {
        if (other.IsEmpty) return this;
        if (IsEmpty) return other;
        int x = Math.Min(X, other.X), y = Math.Min(Y, other.Y);
        return new PixelRect(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }

    public PixelRect Intersect(PixelRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int w = Math.Min(Right, other.Right) - x, h = Math.Min(Bottom, other.Bottom) - y;
        return w <= 0 || h <= 0 ? Empty : new PixelRect(x, y, w, h);
    }

    public bool Overlaps(PixelRect other) => !Intersect(other).IsEmpty;
}
