using Server.Players;

namespace Server.Tests;

public class NameCleanerTests
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann   Lee ", "Ann Lee")]
    [InlineData("A\u0000n\u001bn\r\n", "Ann")]
    [InlineData("evil\u202Eexe.txt", "evilexe.txt")]
    [InlineData("\t\u0007", NameCleaner.Fallback)]
    [InlineData(null, NameCleaner.Fallback)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    public void Names_are_cleaned_for_the_board(string? name, string shown) => Assert.Equal(shown, NameCleaner.Clean(name));
}
