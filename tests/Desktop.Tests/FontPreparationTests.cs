using Desktop.Render;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The font's glyphs are drawn on another thread before the window opens; text must look as it
/// did when raylib loaded the font itself: the same glyphs, metrics, atlas places and pixels.
/// </summary>
public class FontPreparationTests
{
    [SystemFontFact]
    public unsafe void Glyphs_drawn_ahead_of_the_window_are_the_ones_raylib_loads()
    {
        var path = FontLoader.FindSystemFont()!;
        using var prepared = FontLoader.Prepare();
        Assert.Equal(path, prepared.Path);
        Assert.Null(prepared.Problem);
        var drawn = prepared.Glyphs!.Value;

        // without a window raylib draws the atlas and cuts the glyphs from it, but makes no texture
        var codepoints = FontLoader.Codepoints;
        var loaded = Raylib.LoadFontEx(path, FontLoader.DefaultBaseSize, codepoints, codepoints.Length);
        try
        {
            Assert.Equal((loaded.BaseSize, loaded.GlyphCount, loaded.GlyphPadding), (drawn.BaseSize, drawn.Count, PreparedFont.GlyphPadding));
            var differing = new List<string>();
            for (var i = 0; i < drawn.Count; i++)
            {
                GlyphInfo a = loaded.Glyphs[i], b = drawn.Glyphs[i];
                if ((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX) != (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX)
                    || !loaded.Recs[i].Equals(drawn.Recs[i]))
                {
                    differing.Add($"glyph {a.Value}: metrics or place");
                    continue;
                }
                // the atlas where the glyph sits, and the glyph's own picture: raylib's ink, one byte a pixel (the white left out)
                var cut = Raylib.ImageFromImage(drawn.Atlas, drawn.Recs[i]);
                try
                {
                    if (!SameInk(cut, a.Image) || !SameInk(b.Image, a.Image)) differing.Add($"glyph {a.Value}: pixels");
                }
                finally { Raylib.UnloadImage(cut); }
            }
            Assert.True(differing.Count == 0, string.Join("\n", differing));
            Assert.True(Enumerable.Range(0, drawn.Count).Count(i => drawn.Recs[i].Width > 0) > 90, "the printable ASCII glyphs have pixels");
        }
        finally
        {
            // no texture to free: UnloadFont would ask GL for it
            Raylib.UnloadFontData(loaded.Glyphs, loaded.GlyphCount);
            Raylib.MemFree(loaded.Recs);
        }
    }

    /// <summary>A one-channel picture holding the second channel of raylib's two-channel one, whose first is white; both empty alike.</summary>
    private static unsafe bool SameInk(Image ink, Image grayAlpha)
    {
        if ((ink.Width, ink.Height) != (grayAlpha.Width, grayAlpha.Height)) return false;
        var pixels = ink.Width * ink.Height;
        if (pixels == 0) return true;
        if (ink.Format != PixelFormat.UncompressedGrayscale || grayAlpha.Format != PixelFormat.UncompressedGrayAlpha) return false;
        byte* a = (byte*)ink.Data, b = (byte*)grayAlpha.Data;
        for (var i = 0; i < pixels; i++)
            if (a[i] != b[2 * i + 1] || b[2 * i] != 255) return false;
        return true;
    }

    [Fact]
    public void A_font_that_cannot_be_drawn_leaves_the_reason()
    {
        var file = Path.Combine(Support.Fixture.TempFolder("rr-font"), "broken.ttf");
        File.WriteAllBytes(file, [1, 2, 3, 4]);
        using var prepared = PreparedFont.Draw(file, File.ReadAllBytes(file), FontLoader.DefaultBaseSize, FontLoader.Codepoints);
        Assert.Null(prepared.Glyphs);
        Assert.Equal($"raylib could not load font {file}", prepared.Problem);
    }
}

/// <summary>A test that needs a TrueType font found through fontconfig: skipped, saying why, where there is none.</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    public SystemFontFactAttribute()
    {
        if (FontLoader.FindSystemFont() is null) Skip = "no TrueType font found through fontconfig (fc-match)";
    }
}
