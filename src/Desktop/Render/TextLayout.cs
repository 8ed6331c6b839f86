using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// Breaks a label into the lines it is drawn in: at its own line breaks, and between words where a
/// line would be wider than the label's rectangle (a word wider than the rectangle stays whole).
/// Layouts are kept per text, size and width, so a label that does not change costs no work.
/// </summary>
public sealed class TextLayout
{
    private const int MaxCached = 1024;

    private readonly LoadedFont _font;
    private readonly Dictionary<(string Text, float Size, float Width), Line[]> _cache = new();

    public TextLayout(LoadedFont font) => _font = font;

    public readonly record struct Line(string Text, float Width);

    /// <summary>The lines of <paramref name="text"/> at <paramref name="size"/> pixels within <paramref name="maxWidth"/> pixels (0: no wrapping).</summary>
    public Line[] Lines(string text, float size, float maxWidth)
    {
        // A text that fits (or cannot be broken) is laid out alike at any width: one layout, so a
        // label whose box is animated does not make a new one every frame.
        var natural = Cached(text, size, 0);
        return maxWidth <= 0 || Fits(natural, maxWidth) ? natural : Cached(text, size, maxWidth);
    }

    private static bool Fits(Line[] lines, float maxWidth)
    {
        foreach (var line in lines)
            if (line.Width > maxWidth && line.Text.Contains(' ')) return false;
        return true;
    }

    private Line[] Cached(string text, float size, float maxWidth)
    {
        var key = (text, size, maxWidth);
        if (_cache.TryGetValue(key, out var lines)) return lines;
        if (_cache.Count >= MaxCached) _cache.Clear(); // a counting score makes new texts every frame
        var result = new List<Line>();
        foreach (var paragraph in _font.Displayable(text).Split('\n'))
            Wrap(paragraph, size, maxWidth, result);
        lines = result.ToArray();
        _cache[key] = lines;
        return lines;
    }

    public float Measure(string text, float size) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(_font.Font, text, size, _font.SpacingFor(size)).X;

    private void Wrap(string paragraph, float size, float maxWidth, List<Line> into)
    {
        var width = Measure(paragraph, size);
        if (maxWidth <= 0 || width <= maxWidth || !paragraph.Contains(' '))
        {
            into.Add(new Line(paragraph, width));
            return;
        }
        var words = paragraph.Split(' ');
        var line = words[0];
        for (var i = 1; i < words.Length; i++)
        {
            var longer = line + " " + words[i];
            if (Measure(longer, size) <= maxWidth) { line = longer; continue; }
            into.Add(new Line(line, Measure(line, size)));
            line = words[i];
        }
        into.Add(new Line(line, Measure(line, size)));
    }
}
