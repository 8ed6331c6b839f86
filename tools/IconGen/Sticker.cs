namespace IconGen;

/// <summary>
/// The house style of the UI icons: coloured parts inside one dark outline, a soft drop shadow
/// below, a thin dark line where parts meet and a darker band along each part's lower edge.
/// Every icon is built from the same weights here, so the set stays consistent.
/// </summary>
internal sealed class Sticker
{
    /// <summary>Width of the outline around the whole icon, in design units (3 px at 64 px).</summary>
    public const float Outline = 12f;

    /// <summary>Width of the dark line between overlapping parts.</summary>
    public const float Seam = 6f;

    /// <summary>Half-width of line work (sound waves, shackle, note stems, letters).</summary>
    public const float Stroke = 11f;

    /// <summary>Half-width of the bold glyph strokes (check, close).</summary>
    public const float GlyphStroke = 22f;

    private const float ShadeDepth = 10f;
    private const float ShadowDrop = 8f;
    private const float ShadowSoftness = 5f;

    private readonly List<(Shape Shape, Rgba Colour, bool IsBody)> _layers = [];

    /// <summary>A solid part of the icon: outlined, shaded, drawn over the parts added before it.</summary>
    public Sticker Body(Shape shape, Rgba colour)
    {
        _layers.Add((shape, colour, true));
        return this;
    }

    /// <summary>Flat paint on top of the parts (shines, keyholes, emblems); not outlined.</summary>
    public Sticker Detail(Shape shape, Rgba colour)
    {
        _layers.Add((shape, colour, false));
        return this;
    }

    public Canvas Render(int size = 256)
    {
        var canvas = new Canvas(size, size);
        var outline = Shape.Union(_layers.Where(l => l.IsBody).Select(l => l.Shape)).Expand(Outline);
        // the shadow's blur is tuned in pixels at 256 px; smaller renders keep its look rather than its width
        canvas.Fill(outline.Move(0f, ShadowDrop), Palette.Outline.WithAlpha(0.35f), MathF.Max(1f, ShadowSoftness * size / 256f));
        canvas.Fill(outline, Palette.Outline);

        bool first = true;
        foreach (var (shape, colour, isBody) in _layers)
        {
            if (!isBody)
            {
                canvas.Fill(shape, colour);
                continue;
            }
            if (!first)
                canvas.Fill(shape.Expand(Seam), Palette.Outline);
            first = false;
            canvas.Fill(shape, colour);
            // Points whose neighbour a little below lies outside the part: its lower rim.
            canvas.Fill(shape - shape.Move(0f, -ShadeDepth), Shade(colour));
        }
        return canvas;
    }

    /// <summary>The darker tone of a part's colour used for its lower rim.</summary>
    public static Rgba Shade(Rgba colour) => colour.Mix(Palette.Outline, 0.2f).WithAlpha(colour.A);
}
