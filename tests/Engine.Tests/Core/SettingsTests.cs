/*
 * Puts sound, broken and missing settings files in a TestHost's data folder and checks what
 * Settings returns, logs and leaves on disk. The tests build the store with a log whose entries go
 * to a memory sink, so they can count the messages as well as read them.
 */
using Engine.Platform;

namespace Engine.Tests.Core;

/// <summary>The settings file is kept like the profile: a bad one set aside, a failing save told once.</summary>
public class SettingsTests
{
    private static (Log, MemoryLogSink) NewLog()
    {
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        return (log, memory);
    }

    [Theory]
    [InlineData("{ nope")]
    [InlineData("[\"a\"]")]
    [InlineData("{\"music\":1}")]
    [InlineData("{\"music\":\"0\",\"music\":\"1\"}")]
    public void An_unreadable_file_is_kept_aside_before_the_next_change_replaces_it(string text)
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "settings.json");
        File.WriteAllText(path, text);
        var (log, memory) = NewLog();
        var settings = new Settings(path, log);
        settings.SetString("music", "0");
        Assert.Equal(text, File.ReadAllText(Path.Combine(t.DataPath, "settings.unreadable.json")));
        // A second store reads the file back from disk, with a log of its own so that nothing it
        // reports reaches the entry count below.
        Assert.Equal("0", new Settings(path, new Log()).GetString("music"));
        var line = Assert.Single(memory.Entries).Text;
        Assert.Contains("settings.unreadable.json", line);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_saved_is_reported_once_not_at_every_change()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "settings.json");
        // A directory takes this name, so no file can be written under it and each save fails.
        Directory.CreateDirectory(Path.Combine(t.DataPath, ".settings.json.tmp"));
        var (log, memory) = NewLog();
        var settings = new Settings(path, log);
        for (int i = 0; i < 5; i++) settings.SetString("music", i.ToString());
        Assert.Contains("could not be saved", Assert.Single(memory.At(LogLevel.Error)));
        // The failed saves do not undo the change in memory.
        Assert.Equal("4", settings.GetString("music"));
    }

    [Theory]
    [InlineData("{\"Antialiasing\":\"on\",\"music\":\"0\"}")]
    [InlineData("{ nope")]
    [InlineData("{\"music\":1}")]
    [InlineData(null)]
    public void A_peek_finds_what_the_store_starts_with_and_leaves_the_file_to_it(string? text)
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "settings.json");
        if (text is not null) File.WriteAllText(path, text);
        // The peek must come before the store is built, because the store may move a bad file
        // aside.
        var peeked = Settings.Peek(path);
        // nothing kept aside or written by the peek: the store still finds the file as it was
        Assert.Equal(text is null ? [] : ["settings.json"], Directory.GetFiles(t.DataPath).Select(Path.GetFileName));
        var (log, memory) = NewLog();
        var store = new Settings(path, log);
        // Only the well-formed text yields keys; the broken and missing files must give an empty
        // peek.
        Assert.Equal(store.HasKey("music") ? new[] { "Antialiasing", "music" } : [], peeked.Keys.Order());
        foreach (var (key, value) in peeked) Assert.Equal(store.GetString(key), value);
        // A missing file is no fault and logs nothing.
        Assert.Equal(text is "{ nope" or "{\"music\":1}", memory.Entries.Count == 1);
    }
}
