using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// Finds the game's bold sans font (see <see cref="FontSources"/>) and loads it into raylib: Latin-1
/// and a box for missing characters drawn ahead, every other character drawn as it first appears,
/// from a fallback font where the main one lacks it. Without a font, or when loading fails, it
/// hands back raylib's built-in font and says why. Call after the window exists.
/// </summary>
public static class FontLoader
{
    /// <summary>Atlas size: large enough for 96-unit titles at canvas size without blur.</summary>
    public const int DefaultBaseSize = 96;

    private const string NoFont = "no TrueType font found beside the program or in the system's fonts";

    /// <summary>
    /// Printable Latin-1 (the C1 controls 127..159 have no glyphs), the typographic dashes, quotes,
    /// ellipsis and bullet that UI text picks up beyond Latin-1, the euro sign, and the box: the
    /// characters of the game's own screens, drawn before the first frame.
    /// </summary>
    public static int[] Codepoints { get; } =
    [
        .. Enumerable.Range(32, 127 - 32), .. Enumerable.Range(160, 256 - 160),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, LoadedFont.BoxCodepoint,
    ];

    /// <summary>The main font's file on this machine, or null.</summary>
    public static string? FindSystemFont() => FontSources.MainFont(FontSources.Machine.This);

    /// <summary>
    /// The half of loading that needs no window, for another thread while the window opens: the
    /// font looked up and its glyphs drawn into an atlas image. <see cref="Finish"/> makes the font
    /// of it once the window exists.
    /// </summary>
    public static PreparedFont Prepare(int baseSize = DefaultBaseSize)
    {
        var path = FindSystemFont();
        if (path is null) return new PreparedFont(null, NoFont);
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new PreparedFont(path, $"raylib could not load font {path}"); }
        return PreparedFont.Draw(path, data, baseSize, Codepoints);
    }

    /// <summary>
    /// The font of a <see cref="Prepare"/>: the atlas made a texture that samples as raylib's own
    /// loading makes it, so text looks the same; the built-in font, and why,
    /// when the preparation found or drew none. Call after the window exists; the preparation is used up.
    /// </summary>
    public static unsafe LoadedFont Finish(PreparedFont prepared)
    {
        if (prepared.TakeGlyphs() is not { } drawn) return BuiltIn(prepared.Problem!);
        var font = new Font
        {
            BaseSize = drawn.BaseSize,
            GlyphCount = drawn.Count,
            GlyphPadding = PreparedFont.GlyphPadding,
            Glyphs = drawn.Glyphs,
            Recs = drawn.Recs,
            Texture = LoadedFont.AtlasTexture(drawn.Atlas),
        };
        Raylib.UnloadImage(drawn.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return BuiltIn($"raylib could not load font {prepared.Path}");
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, prepared.Path, Loaded(prepared.Path!, font), Faces(prepared.Data!));
    }

    /// <summary>Loads a given font file, falling back to the built-in font when raylib cannot load it.</summary>
    public static LoadedFont LoadFile(string path, int baseSize = DefaultBaseSize)
    {
        if (!File.Exists(path)) return BuiltIn($"font file {path} does not exist");
        var font = Raylib.LoadFontEx(path, baseSize, Codepoints, Codepoints.Length);
        // On failure raylib logs a warning and returns its own default font.
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
            return BuiltIn($"raylib could not load font {path}");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, path, Loaded(path, font), Faces(File.ReadAllBytes(path)));
    }

    private static GlyphFaces Faces(byte[] main) => new(main, () => FontSources.Fallbacks(FontSources.Machine.This));

    private static string Loaded(string path, Font font) => $"TrueType font {path} at {font.BaseSize} px, {font.GlyphCount} glyphs drawn ahead, the rest as they appear";

    private static LoadedFont BuiltIn(string reason) =>
        new(Raylib.GetFontDefault(), null, $"{reason}; using raylib's built-in font");
}
