using System.Diagnostics.CodeAnalysis;

namespace Game.UI;

/// <summary>
/// The texts a ticking label shows (a cooldown's seconds, a score), kept by the number they show:
/// each is formatted once, on its first need, and the same string is handed out again after, so a
/// label that changes every second or every point makes no new text in a settled screen. Values
/// from 0 below the bound are kept; others are formatted each time they are asked for.
/// </summary>
public sealed class TextCache
{
    private readonly Func<int, string> _format;
    private string?[] _texts = [];

    /// <param name="format">The label's own formatting of a value.</param>
    public TextCache(Func<int, string> format) => _format = format;

    /// <summary>The text of <paramref name="value"/>, kept when it lies in [0, <paramref name="bound"/>).</summary>
    public string Get(int value, int bound)
    {
        if ((uint)value >= (uint)Math.Max(bound, 0)) return _format(value);
        // grown as far as the values reach, so a high bound costs nothing until it is used
        if (value >= _texts.Length) Array.Resize(ref _texts, Math.Min(bound, Math.Max(value + 1, _texts.Length * 2)));
        return _texts[value] ??= _format(value);
    }

    /// <summary>The kept text of <paramref name="value"/>, if it has been formatted.</summary>
    public bool TryGet(int value, [NotNullWhen(true)] out string? text)
    {
        text = (uint)value < (uint)_texts.Length ? _texts[value] : null;
        return text != null;
    }

    /// <summary>Formats every value in [0, <paramref name="bound"/>) at once, for a label about to count through them.</summary>
    public void Fill(int bound)
    {
        for (int v = 0; v < bound; v++) Get(v, bound);
    }
}
