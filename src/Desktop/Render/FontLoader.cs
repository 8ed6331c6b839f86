using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// Finds a bold sans font on the system through fontconfig and loads it into raylib, Latin-1 plus
/// a box for missing characters, so accented player names render. Without fontconfig, a font, or
/// when loading fails, it hands back raylib's built-in font and says why. Call after the window exists.
/// </summary>
public static class FontLoader
{
    /// <summary>Atlas size: large enough for 96-unit titles at canvas size without blur.</summary>
    public const int DefaultBaseSize = 96;

    static readonly string[] s_patterns = ["DejaVu Sans:bold", "sans-serif:bold", "sans-serif"];

    /// <summary>
    /// Printable Latin-1 (the C1 controls 127..159 have no glyphs), the typographic dashes, quotes,
    /// ellipsis and bullet that UI text picks up beyond Latin-1, the euro sign, and the box.
    /// </summary>
    public static int[] Codepoints { get; } =
    [
        .. Enumerable.Range(32, 127 - 32), .. Enumerable.Range(160, 256 - 160),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, LoadedFont.BoxCodepoint,
    ];

    public static LoadedFont Load(int baseSize = DefaultBaseSize)
    {
        var path = FindSystemFont();
        return path is null
            ? BuiltIn("no TrueType font found through fontconfig (fc-match)")
            : LoadFile(path, baseSize);
    }

    /// <summary>
    /// The half of <see cref="Load"/> that needs no window, for another thread while the window
    /// opens: the font looked up and its glyphs drawn into an atlas image. <see cref="Finish"/>
    /// makes the font of it once the window exists.
    /// </summary>
    public static PreparedFont Prepare(int baseSize = DefaultBaseSize)
    {
        var path = FindSystemFont();
        if (path is null) return new PreparedFont(null, "no TrueType font found through fontconfig (fc-match)");
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new PreparedFont(path, $"raylib could not load font {path}"); }
        return PreparedFont.Draw(path, data, baseSize, Codepoints);
    }

    /// <summary>
    /// The font of a <see cref="Prepare"/>: the atlas made a texture, as raylib's own loading
    /// does, so text looks the same; the built-in font, and why,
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
            Texture = Raylib.LoadTextureFromImage(drawn.Atlas),
        };
        Raylib.UnloadImage(drawn.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return BuiltIn($"raylib could not load font {prepared.Path}");
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, prepared.Path, $"font {prepared.Path} at {font.BaseSize} px, {font.GlyphCount} glyphs");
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
        return new LoadedFont(font, path, $"font {path} at {baseSize} px, {font.GlyphCount} glyphs");
    }

    /// <summary>The first fontconfig match for our patterns that raylib can read (.ttf or .otf), or null.</summary>
    public static string? FindSystemFont()
    {
        foreach (var pattern in s_patterns)
        {
            var file = FcMatch(pattern);
            if (file is null || !File.Exists(file)) continue;
            var extension = System.IO.Path.GetExtension(file).ToLowerInvariant();
            if (extension is ".ttf" or ".otf") return file;
        }
        return null;
    }

    static string? FcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            // its output is one short line, so waiting before reading cannot fill the pipe
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            var output = process.StandardOutput.ReadToEnd().Trim();
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig's tools are not installed
        }
    }

    static LoadedFont BuiltIn(string reason) =>
        new(Raylib.GetFontDefault(), null, $"{reason}; using raylib's built-in font");
}
