namespace IconGen;

/// <summary>
/// A white icon on a transparent ground, with a soft dark shadow below, so a screen can tint it to
/// any colour (the tint multiplies the white) and it still reads on a bright button.
/// </summary>
internal sealed class Glyph
{
    private const float ShadowDrop = 7f;
    private const float ShadowSoftness = 4f;

    private readonly List<Shape> _parts = [];
    private readonly List<Shape> _cuts = [];

    public Glyph Add(Shape shape)
    {
        _parts.Add(shape);
        return this;
    }

    /// <summary>Cuts a shape out of the glyph (keyholes, gaps, emblems), letting the button show through.</summary>
    public Glyph Cut(Shape shape)
    {
        _cuts.Add(shape);
        return this;
    }

    public Canvas Render(int size = 256)
    {
        var shape = Shape.Union(_parts);
        if (_cuts.Count > 0) shape -= Shape.Union(_cuts);
        var canvas = new Canvas(size, size);
        canvas.Fill(shape.Move(0f, ShadowDrop), new Rgba(0f, 0f, 0f, 0.3f), ShadowSoftness);
        canvas.Fill(shape, Palette.White);
        return canvas;
    }
}
