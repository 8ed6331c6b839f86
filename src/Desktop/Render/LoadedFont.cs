using System.Text;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// The font the game draws with, the system's or raylib's built-in one, and what it can show.
/// A TrueType font grows as text needs it: a character not drawn yet is drawn from the first of
/// its faces that has it (see <see cref="GlyphFaces"/>) the first time a text holds it, and the
/// atlas is made anew with it. Raylib draws a codepoint outside the loaded set as '?' and one the
/// font file lacks as nothing at all (zero width); <see cref="Displayable"/> turns both into a
/// visible box instead, and puts right-to-left text in the order it is drawn (see <see cref="BidiText"/>).
/// Grows only on the window's thread, which owns the texture.
/// </summary>
public sealed unsafe class LoadedFont : IDisposable
{
    /// <summary>WHITE SQUARE, drawn for characters the font cannot show.</summary>
    public const int BoxCodepoint = 0x25A1;

    private readonly HashSet<int> _drawable = [];
    private readonly HashSet<int> _lacking = [];
    private readonly GlyphFaces? _faces;
    private readonly List<GlyphInfo> _pending = [];
    private readonly string _missing;
    private Font _font;

    internal LoadedFont(Font font, string? path, string message, GlyphFaces? faces = null)
    {
        _font = font;
        Path = path;
        Message = message;
        _faces = path is null ? null : faces;
        // A glyph without pixels draws nothing; raylib then advances by the glyph's advance, which a
        // font file's missing characters leave at zero. The built-in font has no advances at all.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Recs[i].Width > 0 || font.Glyphs[i].Value == ' ')
                _drawable.Add(font.Glyphs[i].Value);
        }
        _missing = _drawable.Contains(BoxCodepoint) ? char.ConvertFromUtf32(BoxCodepoint) : "?";
    }

    /// <summary>The raylib font, made anew (other pointers, another texture) when characters are added.</summary>
    public Font Font => _font;

    /// <summary>The font file, or null for raylib's built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Path is null;

    /// <summary>One line on what was loaded, or why the built-in font is used; the caller logs it.</summary>
    public string Message { get; }

    /// <summary>Where the font tells which fallback files it draws from and which characters no font here draws; nowhere when none.</summary>
    public Engine.Platform.Log? Log { get; set; }

    /// <summary>
    /// Extra space between characters for DrawTextEx and MeasureTextEx: none for a font file, whose
    /// advances already space it; a tenth of the size for the built-in font, as raylib's DrawText does.
    /// </summary>
    public float SpacingFor(float fontSize) => IsBuiltIn ? fontSize / 10f : 0f;

    /// <summary>Whether the character is drawn as itself (after <see cref="Displayable"/> has met it).</summary>
    public bool Draws(int codepoint) => _drawable.Contains(codepoint);

    /// <summary>
    /// The text with its lines in drawing order, every character the font cannot show (in any of
    /// its faces) replaced by a box (by '?' in the built-in font, which has no box) and other white
    /// space by a plain space; line breaks stay. Returns the same string when nothing changes.
    /// </summary>
    public string Displayable(string text)
    {
        // ordered first: a right-to-left line's joined forms are characters of their own
        text = text.Contains('\n') ? string.Join('\n', text.Split('\n').Select(BidiText.Visual)) : BidiText.Visual(text);
        var clean = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n' || _drawable.Contains(rune.Value)) continue;
            clean = false;
            if (_faces is not null && !_lacking.Contains(rune.Value)) Add(rune.Value);
        }
        if (_pending.Count > 0) Grow();
        if (clean) return text;
        var builder = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n' || _drawable.Contains(rune.Value)) builder.Append(rune.ToString());
            else if (Rune.IsWhiteSpace(rune)) builder.Append(' ');
            else builder.Append(_missing);
        }
        return builder.ToString();
    }

    private void Add(int codepoint)
    {
        if (_faces!.TryDraw(codepoint, _font.BaseSize, out var glyph, out var fallback))
        {
            glyph.Value = codepoint;
            _pending.Add(glyph);
            _drawable.Add(codepoint);
            if (fallback is not null && _toldFallbacks.Add(fallback))
                Log?.Info($"characters the main font lacks ({char.ConvertFromUtf32(codepoint)} first) are drawn from {fallback}");
            return;
        }
        _lacking.Add(codepoint);
        // once a run: a name in a script without a font would otherwise repeat it for every letter
        if (_lacking.Count == 1 && !Rune.IsWhiteSpace(new Rune(codepoint)))
            Log?.Warning($"no font on this system draws {char.ConvertFromUtf32(codepoint)} (U+{codepoint:X4}), shown as a box: a font for its script draws it");
    }

    private readonly HashSet<string> _toldFallbacks = [];

    /// <summary>The atlas made anew with the glyphs drawn since; the old one freed (the glyphs' pictures move over).</summary>
    private void Grow()
    {
        var old = _font;
        int count = old.GlyphCount + _pending.Count;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        // the atlas is packed from one-channel pictures; those raylib cuts from an atlas have two, the ink in the second
        for (int i = 0; i < old.GlyphCount; i++) old.Glyphs[i].Image = Grey(old.Glyphs[i].Image);
        for (int i = 0; i < old.GlyphCount; i++) glyphs[i] = old.Glyphs[i];
        for (int i = 0; i < _pending.Count; i++) glyphs[old.GlyphCount + i] = _pending[i];
        Rectangle* recs = null;
        var atlas = InkAtlas(glyphs, &recs, count, old.BaseSize, old.GlyphPadding);
        var texture = AtlasTexture(atlas);
        Raylib.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            // no room on the GPU: the font stays as it was, the new characters boxes
            foreach (var g in _pending)
            {
                Raylib.UnloadImage(g.Image);
                _drawable.Remove(g.Value);
                _lacking.Add(g.Value);
            }
            Raylib.MemFree(glyphs);
            Raylib.MemFree(recs);
            _pending.Clear();
            return;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _pending.Clear();
        _font = old with { GlyphCount = count, Glyphs = glyphs, Recs = recs, Texture = texture };
        // text drawn earlier in this frame waits in the batch on the old atlas: drawn out before it goes
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(old.Texture);
        Raylib.MemFree(old.Recs);
        Raylib.MemFree(old.Glyphs);
    }

    /// <summary>
    /// The glyphs (one-channel pictures) packed into an atlas as raylib packs a font's, and their
    /// places; the atlas holds the ink alone, where raylib's has two channels, white and the ink.
    /// </summary>
    internal static Image InkAtlas(GlyphInfo* glyphs, Rectangle** recs, int count, int size, int padding) =>
        Grey(Raylib.GenImageFontAtlas(glyphs, recs, count, size, padding, 0));

    /// <summary>
    /// A texture of an <see cref="InkAtlas"/> that samples as raylib's upload of its own atlas
    /// does, in half the memory: read as white with the ink for alpha. Where GL cannot be asked
    /// for that, the two channels are made and uploaded as raylib does.
    /// </summary>
    internal static Texture2D AtlasTexture(Image ink)
    {
        if (s_noSwizzle) return WhiteInkTexture(ink);
        var texture = Raylib.LoadTextureFromImage(ink);
        if (texture.Id == 0) return texture;
        try
        {
            Rlgl.EnableTexture(texture.Id);
            GlTexParameteri(GlTexture2D, GlSwizzleR, GlOne);
            GlTexParameteri(GlTexture2D, GlSwizzleG, GlOne);
            GlTexParameteri(GlTexture2D, GlSwizzleB, GlOne);
            GlTexParameteri(GlTexture2D, GlSwizzleA, GlRed);
            Rlgl.DisableTexture();
            return texture;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no libGL of its own (another GL loader)
            s_noSwizzle = true;
            Rlgl.DisableTexture();
            Raylib.UnloadTexture(texture);
            return WhiteInkTexture(ink);
        }
    }

    private static Texture2D WhiteInkTexture(Image ink)
    {
        int pixels = ink.Width * ink.Height;
        var both = (byte*)Raylib.MemAlloc((uint)Math.Max(2 * pixels, 1));
        var from = (byte*)ink.Data;
        for (int i = 0; i < pixels; i++)
        {
            both[2 * i] = 255;
            both[2 * i + 1] = from[i];
        }
        var image = new Image { Data = both, Width = ink.Width, Height = ink.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private static bool s_noSwizzle;

    private const int GlTexture2D = 0x0DE1, GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45;
    private const int GlOne = 1, GlRed = 0x1903;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(int target, int name, int value);

    /// <summary>A picture with one channel, its ink (the second of two), in place of the picture; a one-channel picture as it is.</summary>
    private static Image Grey(Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha) return image;
        int pixels = image.Width * image.Height;
        var ink = (byte*)Raylib.MemAlloc((uint)Math.Max(pixels, 1));
        var from = (byte*)image.Data;
        for (int i = 0; i < pixels; i++) ink[i] = from[2 * i + 1];
        Raylib.UnloadImage(image);
        return new Image { Data = ink, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    public void Dispose()
    {
        if (!IsBuiltIn) Raylib.UnloadFont(_font); // the built-in font belongs to raylib
    }
}
