using System.Globalization;
using System.Text;

namespace Desktop.Render;

/// <summary>
/// A line of text as it is drawn left to right: Arabic letters in the forms their neighbours join
/// them in (the presentation forms every Arabic font carries, so the window library's one glyph a
/// character draws them joined), and right-to-left runs put in display order, the line's direction
/// taken from its first letter. Numbers and left-to-right words keep their order inside a
/// right-to-left line, brackets are mirrored, and a mark stays with the letter it sits on. A line
/// without right-to-left letters is handed back as it is.
/// </summary>
public static class BidiText
{
    /// <summary>The line in drawing order.</summary>
    public static string Visual(string line)
    {
        if (!HasRightToLeft(line)) return line;
        var clusters = Clusters(Shape(line));
        var levels = Levels(clusters);
        Reorder(clusters, levels);
        var sb = new StringBuilder(line.Length);
        for (int i = 0; i < clusters.Count; i++)
        {
            var c = clusters[i];
            if (levels[i] % 2 == 1 && Mirror(c) is { } mirrored) sb.Append(mirrored);
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool HasRightToLeft(string s)
    {
        foreach (var ch in s)
            if (ch >= 0x0590 && IsRightToLeft(ch)) return true;
        return false;
    }

    private static bool IsRightToLeft(int c) =>
        c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    private enum Kind { Left, Right, Number, Neutral }

    private static Kind KindOf(string cluster)
    {
        var rune = Rune.GetRuneAt(cluster, 0);
        if (rune.Value is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return Kind.Number;
        if (IsRightToLeft(rune.Value)) return Kind.Right;
        return Rune.IsLetter(rune) ? Kind.Left : Kind.Neutral;
    }

    /// <summary>Each base character with the marks that follow it, so reordering keeps a mark on its letter.</summary>
    private static List<string> Clusters(string s)
    {
        var clusters = new List<string>();
        foreach (var rune in s.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (clusters.Count > 0 && category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
                clusters[^1] += rune.ToString();
            else clusters.Add(rune.ToString());
        }
        return clusters;
    }

    /// <summary>
    /// Embedding levels, as the Unicode algorithm resolves them for a line of plain letters, digits
    /// and neutrals: right-to-left letters odd, the rest even above the line's own level; a
    /// neutral between two runs of one direction takes theirs (digits count as right-to-left
    /// there), else the line's.
    /// </summary>
    private static int[] Levels(List<string> clusters)
    {
        var kinds = clusters.Select(KindOf).ToArray();
        var first = Array.FindIndex(kinds, k => k is Kind.Left or Kind.Right);
        int line = first >= 0 && kinds[first] == Kind.Right ? 1 : 0;
        var levels = new int[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            if (kind == Kind.Neutral)
            {
                bool? before = StrongRight(kinds, i, -1), after = StrongRight(kinds, i, +1);
                kind = before is { } b && before == after ? (b ? Kind.Right : Kind.Left) : (line == 1 ? Kind.Right : Kind.Left);
            }
            levels[i] = kind switch
            {
                Kind.Right => 1,
                Kind.Number => line == 1 || StrongRight(kinds, i, -1) == true ? 2 : 0,
                _ => line == 1 ? 2 : 0,
            };
        }
        return levels;
    }

    /// <summary>Whether the nearest strong neighbour in the direction is right-to-left (a digit counts as one); null at the line's end.</summary>
    private static bool? StrongRight(Kind[] kinds, int from, int step)
    {
        for (int i = from + step; i >= 0 && i < kinds.Length; i += step)
            if (kinds[i] != Kind.Neutral) return kinds[i] != Kind.Left;
        return null;
    }

    /// <summary>From the highest level down to the lowest odd one, every run at that level or above is reversed.</summary>
    private static void Reorder(List<string> clusters, int[] levels)
    {
        int max = levels.Max();
        for (int level = max; level >= 1; level--)
        {
            for (int i = 0; i < levels.Length;)
            {
                if (levels[i] < level) { i++; continue; }
                int end = i;
                while (end < levels.Length && levels[end] >= level) end++;
                clusters.Reverse(i, end - i);
                Array.Reverse(levels, i, end - i);
                i = end;
            }
        }
    }

    private static string? Mirror(string cluster) => cluster switch
    {
        "(" => ")", ")" => "(", "[" => "]", "]" => "[", "{" => "}", "}" => "{", "<" => ">", ">" => "<", "«" => "»", "»" => "«",
        _ => null,
    };

    // The Arabic letters U+0621..U+064A: the first of their presentation forms (isolated, final,
    // then initial and medial for those that join on both sides), and whether they join the next letter.
    private static readonly (int Isolated, bool Dual)?[] s_forms = BuildForms();

    private static (int, bool)?[] BuildForms()
    {
        // in the order of the letters, how many forms each has (1: none but isolated, 2: right-joining, 4: dual-joining)
        int[] counts =
        [
            1, 2, 2, 2, 2, 4, 2, 4, 2, 4, 4, 4, 4, 4, 2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4, // 0621..063A
            0, 0, 0, 0, 0, 0, // 063B..0640: no forms here (the tatweel joins, drawn as it is)
            4, 4, 4, 4, 4, 4, 4, 2, 2, 4, // 0641..064A
        ];
        var forms = new (int, bool)?[counts.Length];
        int next = 0xFE80;
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] == 0) continue;
            forms[i] = (next, counts[i] == 4);
            next += counts[i];
        }
        return forms;
    }

    private static (int Isolated, bool Dual)? FormsOf(int c) => c is >= 0x0621 and <= 0x064A ? s_forms[c - 0x0621] : null;

    private static bool IsTransparent(int c) => c is >= 0x064B and <= 0x065F or 0x0670;

    private static bool JoinsNext(int c) => c == 0x0640 || FormsOf(c) is { Dual: true };

    private static bool JoinsPrevious(int c) => c == 0x0640 || FormsOf(c) is { Isolated: not 0xFE80 };

    /// <summary>Arabic letters in their joined forms, lam and alef as their one ligature; other text as it is.</summary>
    private static string Shape(string s)
    {
        var runes = s.EnumerateRunes().Select(r => r.Value).ToArray();
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < runes.Length; i++)
        {
            int c = runes[i];
            if (FormsOf(c) is not { } forms)
            {
                sb.Append(char.ConvertFromUtf32(c));
                continue;
            }
            int prev = Neighbour(runes, i, -1), next = Neighbour(runes, i, +1);
            bool joinedBefore = prev >= 0 && JoinsNext(runes[prev]);
            // lam then alef: one ligature, isolated or final
            if (c == 0x0644 && next >= 0 && LamAlef(runes[next]) is int ligature)
            {
                sb.Append((char)(ligature + (joinedBefore ? 1 : 0)));
                for (int j = i + 1; j < next; j++) sb.Append(char.ConvertFromUtf32(runes[j])); // its marks
                i = next;
                continue;
            }
            bool joinedAfter = forms.Dual && next >= 0 && JoinsPrevious(runes[next]);
            int form = (joinedBefore, joinedAfter) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                _ => 3,
            };
            if (!forms.Dual && form > 1) form -= 2; // a right-joining letter has no initial or medial form
            if (forms.Isolated == 0xFE80) form = 0; // the hamza stands alone
            sb.Append((char)(forms.Isolated + form));
        }
        return sb.ToString();
    }

    /// <summary>The index of the nearest letter before or after, past the marks; -1 where there is none.</summary>
    private static int Neighbour(int[] runes, int from, int step)
    {
        for (int i = from + step; i >= 0 && i < runes.Length; i += step)
            if (!IsTransparent(runes[i])) return FormsOf(runes[i]) is not null || runes[i] == 0x0640 ? i : -1;
        return -1;
    }

    private static int? LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => null,
    };
}
