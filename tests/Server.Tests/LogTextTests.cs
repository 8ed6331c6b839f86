namespace Server.Tests;

public class LogTextTests
{
    [Theory]
    [InlineData("plain name", "plain name")]
    [InlineData("Ann\ninfo: forged line", "Ann\\u000ainfo: forged line")]
    [InlineData("\u001b[31mred\r", "\\u001b[31mred\\u000d")]
    public void Text_from_outside_stays_on_its_line_with_its_control_characters_written_out(string text, string logged) =>
        Assert.Equal(logged, LogText.Escape(text));

    [Fact]
    public void A_failure_is_one_line_with_its_stack()
    {
        // The exception is thrown and caught because the runtime fills in a stack trace only on a
        // throw, and the check for " | at " needs one.
        Exception caught;
        try { throw new InvalidOperationException("bad\nname"); }
        catch (InvalidOperationException e) { caught = e; }
        var line = LogText.OneLine(caught);
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith("System.InvalidOperationException: bad", line);
        Assert.Contains(" | at ", line);
    }
}
