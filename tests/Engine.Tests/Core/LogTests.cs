/*
 * Drives `Log` and its sinks and reads back what they kept, from a `MemoryLogSink` for the entries
 * and from a real file for the bytes. `NewLog` puts the memory sink on first, so a sink added
 * later sees an entry after it has been recorded in memory. Files go in the data folder of a
 * `TestHost`, and their sinks are disposed before the text is read, since the reading needs the
 * writer closed and its lines on disk.
 */
using Engine.Platform;

namespace Engine.Tests.Core;

/// <summary>The log keeps one entry a line whatever text reaches it, and no failure to write it stops the game.</summary>
public class LogTests
{
    /// <summary>
    /// Hands back both ends, the log to write to and the sink whose `Entries` show what came
    /// through.
    /// </summary>
    private static (Log Log, MemoryLogSink Memory) NewLog()
    {
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        return (log, memory);
    }

    [Theory]
    [InlineData("        name change    :Ann", "        name change    :Ann")]
    [InlineData("name change    :Zoë C:\\saves", "name change    :Zoë C:\\saves")]
    [InlineData("name change    :x\nerror forged", "name change    :x\\nerror forged")]
    [InlineData("id \u001B[31mred\u001B[0m\r\t\0\u007F\u0085\u2028", "id \\u001B[31mred\\u001B[0m\\r\\t\\u0000\\u007F\\u0085\\u2028")]
    // the marks that turn the rest of a line round: overrides, embeddings, isolates, direction marks
    [InlineData("name change    :\u202Eevil\u202A\u2066x\u2069\u200F\u061C", "name change    :\\u202Eevil\\u202A\\u2066x\\u2069\\u200F\\u061C")]
    public void Control_characters_in_an_entry_are_escaped_so_it_stays_one_line_and_ordinary_text_is_untouched(string text, string written)
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "escaped.txt");
        var (log, memory) = NewLog();
        using (var file = new FileLogSink(path, append: false))
        {
            log.AddSink(file);
            log.Error(text);
        }
        Assert.Equal(written, Assert.Single(memory.Entries).Text);
        // A raw line break in the third case would make "error forged" a line of its own, looking
        // just like a real entry.
        Assert.Equal("error " + written + "\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_very_long_entry_is_cut_with_the_count_of_what_was_left_out()
    {
        var (log, memory) = NewLog();
        // The prefix is 24 characters long, hence the 200,024 in the last assertion.
        log.Error("        name change    :" + new string('a', 200_000));
        var entry = Assert.Single(memory.Entries).Text;
        // The notice takes up to 28 characters here, with a count of six digits, so 40 leaves it
        // room.
        Assert.InRange(entry.Length, Log.MaxEntryChars, Log.MaxEntryChars + 40);
        Assert.StartsWith("        name change    :aaa", entry);
        Assert.EndsWith($"... ({200_024 - Log.MaxEntryChars} more characters)", entry);
    }

    [MachineFact(device: "/dev/full")]
    public void A_log_file_on_a_full_disk_is_dropped_after_one_line_and_closing_it_throws_nothing()
    {
        var (log, memory) = NewLog();
        // Opening this device succeeds and writing to it fails for want of space, so the failure
        // comes from the write and not from the constructor.
        var full = new FileLogSink("/dev/full", append: false);
        log.AddSink(full);
        log.Info("first");
        log.Info("second");
        full.Dispose();
        Assert.Equal("first", memory.Entries[0].Text);
        Assert.Contains("/dev/full", memory.Entries[1].Text);
        Assert.Contains("dropped", memory.Entries[1].Text);
        Assert.Equal("second", memory.Entries[2].Text);
        // Three entries mean that "second" brought no further notice: the failed sink is no longer
        // tried.
        Assert.Equal(3, memory.Entries.Count);
    }

    [Fact]
    public void A_log_file_past_its_cap_starts_afresh_and_keeps_one_previous_file()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "log.txt");
        var line = new string('x', 999);
        using (var file = new FileLogSink(path, append: false))
        {
            var log = new Log();
            log.AddSink(file);
            // A line is 1006 to 1009 bytes: "info ", one to four digits, 999 letters and the line
            // break. All 2500 make about 2.5 million bytes.
            for (int i = 0; i < 2500; i++) log.Info(i + line);
        }
        Assert.InRange(new FileInfo(path).Length, 1, FileLogSink.MaxBytes);
        // The file is moved aside when the next line would not fit, so it ends less than one line
        // short of the cap; 1100 is a little more than the longest line.
        Assert.InRange(new FileInfo(path + ".1").Length, FileLogSink.MaxBytes - 1100, FileLogSink.MaxBytes);
        Assert.StartsWith("info 2499x", File.ReadLines(path).Last());
        Assert.Equal(2, Directory.GetFiles(t.DataPath, "log.txt*").Length);
    }

    /// <summary>
    /// Gives the same instant at each call, so the stamps can be compared as exact text.
    /// </summary>
    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void A_log_file_with_a_clock_stamps_each_line_with_its_time_before_the_level()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "stamped.txt");
        // 04:05 at two hours ahead of UTC is 02:05 UTC, which shows that the sink converts the
        // offset and doesn't just print the clock's hour.
        var clock = new StoppedClock(new DateTimeOffset(2027, 1, 1, 4, 5, 6, 789, TimeSpan.FromHours(2)));
        using (var file = new FileLogSink(path, append: false, clock))
        {
            file.Write(LogLevel.Info, "onStart:game.main");
            file.Write(LogLevel.Error, "");
        }
        Assert.Equal("2027-01-01T02:05:06.789Z info onStart:game.main\n2027-01-01T02:05:06.789Z error \n", File.ReadAllText(path));
    }

    [Fact]
    public void Lines_of_any_length_are_written_whole_one_after_another()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "lines.txt");
        // The first text is 3000 characters but 6000 bytes in UTF-8, so room reckoned in
        // characters would be too small. The empty one must still give a line.
        string[] texts = [new string('é', 3000), "short ü", "", "next"];
        using (var file = new FileLogSink(path, append: false))
            foreach (var text in texts) file.Write(LogLevel.Warning, text);
        Assert.Equal(string.Concat(texts.Select(x => "warning " + x + "\n")), File.ReadAllText(path));
    }

    [Fact]
    public void Debug_lines_are_written_only_when_the_log_is_asked_for_them_and_named_debug()
    {
        var (log, memory) = NewLog();
        log.Debug("start: window at 120 ms");
        Assert.Empty(memory.Entries);
        log.WritesDebug = true;
        log.Debug("start: font at 130 ms");
        // The earlier line is lost for good: switching debug on doesn't bring it back.
        Assert.Equal([(LogLevel.Debug, "start: font at 130 ms")], memory.Entries);
        Assert.Equal("debug", Log.LevelName(LogLevel.Debug));
    }
}
