using System.Text;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// The font the game draws with, the system's or raylib's built-in one, and what it can show.
/// Raylib draws a codepoint outside the loaded set as '?' and one the font file lacks as nothing
/// at all (zero width); <see cref="Displayable"/> turns both into a visible box instead.
/// </summary>
public sealed class LoadedFont : IDisposable
{
    /// <summary>WHITE SQUARE, drawn for characters the font cannot show.</summary>
    public const int BoxCodepoint = 0x25A1;

    readonly HashSet<int> _drawable = [];
    readonly string _missing;

    internal unsafe LoadedFont(Font font, string? path, string message)
    {
        Font = font;
        Path = path;
        Message = message;
        // A glyph without pixels draws nothing; raylib then advances by the glyph's advance, which a
        // font file's missing characters leave at zero. The built-in font has no advances at all.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Recs[i].Width > 0 || font.Glyphs[i].Value == ' ')
                _drawable.Add(font.Glyphs[i].Value);
        }
        _missing = _drawable.Contains(BoxCodepoint) ? char.ConvertFromUtf32(BoxCodepoint) : "?";
    }

    public Font Font { get; }

    /// <summary>The font file, or null for raylib's built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Path is null;

    /// <summary>One line on what was loaded, or why the built-in font is used; the caller logs it.</summary>
    public string Message { get; }

    /// <summary>
    /// Extra space between characters for DrawTextEx and MeasureTextEx: none for a font file, whose
    /// advances already space it; a tenth of the size for the built-in font, as raylib's DrawText does.
    /// </summary>
    public float SpacingFor(float fontSize) => IsBuiltIn ? fontSize / 10f : 0f;

    /// <summary>
    /// The text with every character the font cannot show replaced by a box (by '?' in the
    /// built-in font, which has no box) and other white space by a plain space; line breaks stay.
    /// Returns the same string when nothing needs replacing.
    /// </summary>
    public string Displayable(string text)
    {
        var clean = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value != '\n' && !_drawable.Contains(rune.Value)) { clean = false; break; }
        }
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

    public void Dispose()
    {
        if (!IsBuiltIn) Raylib.UnloadFont(Font); // the built-in font belongs to raylib
    }
}
