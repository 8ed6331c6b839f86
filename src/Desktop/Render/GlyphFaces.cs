using System.Text;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// The font files a character's glyph is drawn from as it first appears: the main font's, then
/// the fallbacks in order (read only once one is first asked), each skipped where its known
/// characters leave it out. A glyph is drawn at the size the main font was.
/// </summary>
public sealed unsafe class GlyphFaces
{
    private readonly byte[] _main;
    private readonly Lazy<List<(string Path, CharacterSet? Has)>> _fallbacks;
    private readonly Dictionary<string, byte[]?> _read = [];

    public GlyphFaces(byte[] main, Func<List<(string Path, CharacterSet? Has)>> fallbacks)
    {
        _main = main;
        _fallbacks = new(fallbacks);
    }

    /// <summary>The glyph of <paramref name="codepoint"/> from the first face that has it, and the fallback file it came from (null: the main font); false when none has.</summary>
    internal bool TryDraw(int codepoint, int size, out GlyphInfo glyph, out string? fallback)
    {
        fallback = null;
        if (Draw(_main, codepoint, size, out glyph)) return true;
        foreach (var (path, has) in _fallbacks.Value)
        {
            if (has is not null && !has.Contains(codepoint)) continue;
            if (Read(path) is not { } data || !Draw(data, codepoint, size, out glyph)) continue;
            fallback = path;
            return true;
        }
        return false;
    }

    private byte[]? Read(string path)
    {
        if (_read.TryGetValue(path, out var data)) return data;
        try { data = FontFile.Standalone(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { data = null; }
        return _read[path] = data;
    }

    /// <summary>One glyph drawn from a font file's bytes; a face without it draws an empty picture, which is no glyph.</summary>
    private static bool Draw(byte[] data, int codepoint, int size, out GlyphInfo glyph)
    {
        GlyphInfo* drawn;
        fixed (byte* file = data) drawn = Raylib.LoadFontData(file, data.Length, size, &codepoint, 1, FontType.Default);
        glyph = default;
        if (drawn is null) return false;
        if (drawn->Image.Width <= 0 || Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint)))
        {
            Raylib.UnloadFontData(drawn, 1);
            return false;
        }
        glyph = *drawn;
        Raylib.MemFree(drawn); // the glyph's picture is the caller's now
        return true;
    }
}
