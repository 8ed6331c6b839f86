using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// A font's glyphs drawn into an atlas image (the ink alone) on the CPU, before any window exists (see
/// <see cref="FontLoader.Prepare"/>): what the window's thread then only uploads. It owns the
/// native memory until <see cref="FontLoader.Finish"/> takes it, and frees it if never taken.
/// </summary>
public sealed unsafe class PreparedFont : IDisposable
{
    /// <summary>Pixels around each glyph in the atlas, raylib's own for fonts it loads, so edges sample alike.</summary>
    public const int GlyphPadding = 4;

    internal readonly struct Drawn(int baseSize, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public readonly int BaseSize = baseSize;
        public readonly int Count = count;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Image Atlas = atlas;
    }

    private Drawn? _drawn;

    internal PreparedFont(string? path, string problem)
    {
        Path = path;
        Problem = problem;
    }

    private PreparedFont(string path, byte[] data, Drawn drawn)
    {
        Path = path;
        Data = data;
        _drawn = drawn;
    }

    /// <summary>The font file, or null when none was found.</summary>
    public string? Path { get; }

    /// <summary>The font file's bytes, kept to draw the characters that appear later; null without glyphs.</summary>
    public byte[]? Data { get; }

    /// <summary>Why there are no glyphs; null when there are.</summary>
    public string? Problem { get; }

    /// <summary>Draws the glyphs of a font file's bytes at the size, as raylib's font loading does; a file it cannot read leaves a problem.</summary>
    internal static PreparedFont Draw(string path, byte[] data, int baseSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, baseSize, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return new PreparedFont(path, $"raylib could not load font {path}");
        Rectangle* recs = null;
        // Each glyph keeps its own one-channel picture, from which the atlas is made anew when a
        // character is added: the atlas holds the same ink, and raylib's cut of it would be twice the size.
        var atlas = LoadedFont.InkAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding);
        return new PreparedFont(path, data, new Drawn(baseSize, codepoints.Length, glyphs, recs, atlas));
    }

    /// <summary>The glyphs, still held; null when there are none or they were taken.</summary>
    internal Drawn? Glyphs => _drawn;

    /// <summary>Hands over the glyphs, once; null when there are none.</summary>
    internal Drawn? TakeGlyphs()
    {
        var drawn = _drawn;
        _drawn = null;
        return drawn;
    }

    public void Dispose()
    {
        if (TakeGlyphs() is not { } drawn) return;
        Raylib.UnloadImage(drawn.Atlas);
        Raylib.UnloadFontData(drawn.Glyphs, drawn.Count);
        Raylib.MemFree(drawn.Recs);
    }
}
