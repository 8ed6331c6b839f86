/*
 * Checks that NameCleaner.Clean turns what a player typed into a name fit for the board, limited
 * both in characters as a reader counts them and in UTF-8 bytes.
 */
using Server.Players;

namespace Server.Tests;

public class NameCleanerTests
{
    /// <summary>
    /// Dropping control characters can leave nothing: a tab and a bell end as the fallback, as null
    /// does. The 26-letter alphabet is cut to 24.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann   Lee ", "Ann Lee")]
    [InlineData("A\u0000n\u001bn\r\n", "Ann")]
    [InlineData("evil\u202Eexe.txt", "evilexe.txt")]
    [InlineData("\t\u0007", NameCleaner.Fallback)]
    [InlineData(null, NameCleaner.Fallback)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    // a letter under 600 accents is one character of 1,201 bytes; a family of four is one of 25
    [InlineData("a\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301b", "ab")]
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466x", "\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466x")]
    public void Names_are_cleaned_for_the_board(string? name, string shown) => Assert.Equal(shown, NameCleaner.Clean(name));

    [Fact]
    public void A_name_of_many_stacked_or_wide_characters_stays_within_its_bytes()
    {
        // Stacked is 30 × 1,201 = 36,030 bytes and families 24 × 25 = 600, so a limit on
        // characters alone would not bound the size.
        var stacked = string.Concat(Enumerable.Repeat("a" + new string('\u0301', 600), 30));
        var families = string.Concat(Enumerable.Repeat("\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466", 24));
        foreach (var name in new[] { stacked, families })
            Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(NameCleaner.Clean(name)), 1, NameCleaner.MaxBytes);
        // The accents go but their letters stay, so the name still fills its full length.
        Assert.Equal(new string('a', NameCleaner.MaxLength), NameCleaner.Clean(stacked));
    }
}
