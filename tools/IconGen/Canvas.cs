using System.Numerics;

namespace IconGen;

/// <summary>
/// A premultiplied RGBA float image. Shapes are painted with coverage taken from their signed
/// distance, which anti-aliases every edge without supersampling.
/// </summary>
internal sealed class Canvas
{
    /// <summary>Sprites are designed in a 256-unit square whose origin sits here, a little above
    /// the middle so the drop shadow below has room.</summary>
    private static readonly Vector2 DesignOrigin = new(128f, 124f);

    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints a shape in one colour; <paramref name="softness"/> widens the edge ramp (in pixels) for shadows.</summary>
    public void Fill(Shape shape, Rgba colour, float softness = 1f) =>
        Fill(shape, _ => colour, softness);

    /// <summary>Paints a shape whose colour varies with the design-space position (gradients).</summary>
    public void Fill(Shape shape, Func<Vector2, Rgba> colourAt, float softness = 1f)
    {
        float scale = 256f / Width;
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                var p = (new Vector2(x + 0.5f, y + 0.5f) - DesignOrigin * (Width / 256f)) * scale;
                float coverage = Math.Clamp(0.5f - shape.Distance(p) / scale / softness, 0f, 1f);
                if (coverage > 0f)
                    Blend((y * Width + x) * 4, colourAt(p), coverage);
            }
        });
    }

    /// <summary>Fills the whole canvas with an opaque colour (contact sheet backgrounds).</summary>
    public void Clear(Rgba colour)
    {
        for (int i = 0; i < _px.Length; i += 4)
        {
            _px[i] = colour.R * colour.A;
            _px[i + 1] = colour.G * colour.A;
            _px[i + 2] = colour.B * colour.A;
            _px[i + 3] = colour.A;
        }
    }

    /// <summary>Lays another canvas over this one with its top-left corner at (left, top).</summary>
    public void Draw(Canvas image, int left, int top)
    {
        for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
        {
            int s = (y * image.Width + x) * 4, d = ((top + y) * Width + left + x) * 4;
            float keep = 1f - image._px[s + 3];
            for (int c = 0; c < 4; c++)
                _px[d + c] = image._px[s + c] + _px[d + c] * keep;
        }
    }

    /// <summary>Averages each factor-by-factor block: how the sprite looks drawn smaller.</summary>
    public Canvas Downscale(int factor)
    {
        var small = new Canvas(Width / factor, Height / factor);
        float weight = 1f / (factor * factor);
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            int s = (y * Width + x) * 4, d = ((y / factor) * small.Width + x / factor) * 4;
            for (int c = 0; c < 4; c++)
                small._px[d + c] += _px[s + c] * weight;
        }
        return small;
    }

    /// <summary>
    /// Straight-alpha 8-bit RGBA. Fully transparent pixels take the <paramref name="matte"/> colour,
    /// so bilinear filtering in the game fades edges into the outline colour rather than black.
    /// </summary>
    public byte[] ToRgba8(Rgba matte)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i += 4)
        {
            byte a = ToByte(_px[i + 3]);
            if (a == 0)
            {
                bytes[i] = ToByte(matte.R);
                bytes[i + 1] = ToByte(matte.G);
                bytes[i + 2] = ToByte(matte.B);
                continue;
            }
            float alpha = _px[i + 3];
            bytes[i] = ToByte(_px[i] / alpha);
            bytes[i + 1] = ToByte(_px[i + 1] / alpha);
            bytes[i + 2] = ToByte(_px[i + 2] / alpha);
            bytes[i + 3] = a;
        }
        return bytes;
    }

    /// <summary>The largest alpha on the outermost ring of pixels: above zero means the sprite is clipped.</summary>
    public float BorderAlpha()
    {
        float max = 0f;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
            if (x == 0 || y == 0 || x == Width - 1 || y == Height - 1)
                max = MathF.Max(max, _px[(y * Width + x) * 4 + 3]);
        return max;
    }

    private void Blend(int i, Rgba c, float coverage)
    {
        float a = c.A * coverage;
        float keep = 1f - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
