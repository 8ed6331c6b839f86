using System.Globalization;
using System.Text;

namespace Server.Players;

/// <summary>
/// Makes a player's chosen name fit to show on a shared board: control and formatting characters
/// (including direction overrides) removed, runs of spaces folded, at most <see cref="MaxLength"/>
/// characters as a reader counts them and <see cref="MaxBytes"/> bytes in UTF-8, and a plain name
/// for one left empty. A character stacked with marks past <see cref="MaxElementBytes"/> keeps its
/// base alone: a letter under hundreds of accents counts as one character but would not be one name's worth of bytes.
/// </summary>
public static class NameCleaner
{
    public const int MaxLength = 24;
    public const int MaxBytes = 96;
    public const int MaxElementBytes = 32;
    public const string Fallback = "player";

    public static string Clean(string? name)
    {
        var kept = new StringBuilder();
        var letters = StringInfo.GetTextElementEnumerator(name ?? "");
        int count = 0, bytes = 0;
        while (letters.MoveNext() && count < MaxLength)
        {
            var element = letters.GetTextElement();
            var category = CharUnicodeInfo.GetUnicodeCategory(element, 0);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                continue;
            if (char.IsWhiteSpace(element[0]))
            {
                if (kept.Length == 0 || kept[^1] == ' ') continue;
                element = " ";
            }
            if (Encoding.UTF8.GetByteCount(element) > MaxElementBytes) element = char.ConvertFromUtf32(char.ConvertToUtf32(element, 0));
            bytes += Encoding.UTF8.GetByteCount(element);
            if (bytes > MaxBytes) break;
            kept.Append(element);
            count++;
        }
        var clean = kept.ToString().Trim();
        return clean.Length == 0 ? Fallback : clean;
    }
}
