using Desktop.Render;

namespace Desktop.Tests;

/// <summary>Right-to-left text is joined and put in the order it is drawn; other text is left as it is.</summary>
public class BidiTextTests
{
    [Theory]
    // a left-to-right line, untouched
    [InlineData("Łódź Иван Ψ 名字", "Łódź Иван Ψ 名字")]
    // Hebrew needs no joining, only its order turned
    [InlineData("שלום", "םולש")]
    // meem initial, hah medial, meem medial, dal final; drawn from the right
    [InlineData("محمد", "\uFEAA\uFEE4\uFEA4\uFEE3")]
    // lam then alef is one ligature (final after a letter that joins); alef joins nothing after it
    [InlineData("لا", "\uFEFB")]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    // numbers keep their order inside a right-to-left line; the line's direction is its first letter's
    [InlineData("محمد 12", "12 \uFEAA\uFEE4\uFEA4\uFEE3")]
    [InlineData("Ali محمد", "Ali \uFEAA\uFEE4\uFEA4\uFEE3")]
    [InlineData("محمد Ali", "Ali \uFEAA\uFEE4\uFEA4\uFEE3")]
    // brackets turn with the text; a mark stays on its letter
    [InlineData("(محمد)", "(\uFEAA\uFEE4\uFEA4\uFEE3)")]
    [InlineData("بَت", "\uFE96\uFE91\u064E")]
    // the hamza stands alone and the letters round it do not join through it
    [InlineData("ساءل", "\uFEDD\uFE80\uFE8E\uFEB3")]
    public void A_line_is_drawn_joined_and_in_display_order(string logical, string drawn) =>
        Assert.Equal(drawn, BidiText.Visual(logical));

    [Fact]
    public void A_line_without_right_to_left_letters_is_the_same_string()
    {
        const string name = "Zoë 12 (x)";
        Assert.Same(name, BidiText.Visual(name));
    }
}
