/*
 * Seeds profiles as raw bytes and checks when a load has to speak up. Input that loses something
 * on reading must give one error line and an identical copy, while a clean file in another
 * encoding must load silently.
 */
using System.Text;
using Game.Data;

namespace Game.Tests.Data;

/// <summary>A profile the game reads only in part (bytes that are no text, a member twice) is kept aside with one line.</summary>
public class SilentChangeTests
{
    /// <summary>
    /// The second value must appear in the error line. 0xFF never occurs in UTF-8, and 0xC3 opens a
    /// two-byte character that the quote then breaks off.
    /// </summary>
    public static TheoryData<byte[], string> Shapes => new()
    {
        { [.. "{\"Coin\":5,\"riderID\":10001,\"skinlist\":[10001],\"note\":\"Al"u8, 0xFF, 0xC3, .. "\"}\n"u8], "UTF-8" },
        { "{\"Coin\":5,\"riderID\":10001,\"skinlist\":[10001],\"Coin\":900}\n"u8.ToArray(), "Coin" },
        { "{\"Coin\":5,\"riderID\":10001,\"skinlist\":[10001],\"\\ud800\":1}\n"u8.ToArray(), "half a character" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_profile_read_only_in_part_is_copied_aside_with_one_error_line_and_play_goes_on(byte[] bytes, string named)
    {
        using var s = new GameSession(before: d => File.WriteAllBytes(Path.Combine(d, "PlayerData.txt"), bytes));
        var error = Assert.Single(s.Errors);
        Assert.Contains(named, error);
        Assert.Contains("PlayerData.unreadable.txt", error);
        // Compared as bytes, because decoding would hide the invalid ones.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(s.DataPath, "PlayerData.unreadable.txt")));
        Assert.Equal(10001, GameLocalData.s_PlayerData!.riderID);
    }

    [Fact]
    public void A_profile_in_plain_text_with_a_byte_order_mark_or_in_utf16_is_read_without_a_word()
    {
        var text = "{\"Coin\":5,\"riderID\":10001,\"skinlist\":[10001],\"note\":\"Zoë\"}\n";
        // GetBytes leaves out the byte order mark, so the preamble is added by hand for the second
        // and third form.
        foreach (var bytes in new[] { Encoding.UTF8.GetBytes(text), [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)], [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)] })
        {
            using var s = new GameSession(before: d => File.WriteAllBytes(Path.Combine(d, "PlayerData.txt"), bytes));
            Assert.Empty(s.Errors);
            Assert.Equal(5, GameLocalData.s_PlayerData!.Coin);
        }
    }
}
