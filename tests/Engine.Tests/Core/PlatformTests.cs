using Engine.Platform;

namespace Engine.Tests.Core;

public class PlatformTests
{
    [Fact]
    public void Settings_persist_in_the_data_folder()
    {
        using var t = new TestHost();
        var settings = t.Host.Platform.Settings;
        Assert.Null(settings.GetString("AudioEffectVolumns"));
        settings.SetString("AudioEffectVolumns", "0");
        // A second object on the same file sees what is on disk and not what the first holds in
        // memory. Nothing was saved or closed in between, so `SetString` itself has to write.
        var reread = new Settings(Path.Combine(t.DataPath, "settings.json"), new Log());
        Assert.Equal("0", reread.GetString("AudioEffectVolumns"));
        Assert.Empty(Directory.GetFiles(t.DataPath, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_unreadable_settings_file_starts_empty_with_a_warning()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "broken.json");
        File.WriteAllText(path, "{ nope");
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        // The constructor must survive text that isn't JSON, and a key then reads as null, just as
        // in a new file.
        var settings = new Settings(path, log);
        Assert.Null(settings.GetString("x"));
        Assert.Single(memory.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData("/tmp/chosen", "/xdg", "/home/u", "/tmp/chosen")]
    [InlineData("", "/xdg", "/home/u", "/xdg/game")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/game")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/game")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/game")]
    public void The_data_folder_follows_the_chosen_one_then_xdg(string? chosen, string? xdg, string home, string expected)
    {
        var vars = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // A chosen folder is taken as it is, with no "game" added, and an empty one counts as
        // none. A relative XDG path is passed over: "relative/xdg" leads to the folder under HOME.
        Assert.Equal(expected, DataFolder.Resolve("game", chosen, k => vars.GetValueOrDefault(k)));
    }

    // system, folders that exist already -> the data folder; XDG_DATA_HOME=/xdg, HOME=/home/u, APPDATA=/appdata
    [Theory]
    [InlineData("linux", "", "/xdg/game")]
    [InlineData("windows", "", "/appdata/game")]
    [InlineData("windows", "/xdg/game", "/xdg/game")]
    [InlineData("windows", "/xdg/game /appdata/game", "/appdata/game")]
    [InlineData("osx", "", "/home/u/Library/Application Support/game")]
    [InlineData("osx", "/xdg/game", "/xdg/game")]
    [InlineData("freebsd", "", "/xdg/game")]
    public void Each_system_has_its_data_place_and_an_earlier_folder_keeps_working(string system, string existing, string expected)
    {
        var vars = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/xdg", ["HOME"] = "/home/u", ["APPDATA"] = "/appdata" };
        // Without `RemoveEmptyEntries` the empty string would give one folder with an empty name
        // and not an empty list.
        var present = existing.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // `present.Contains` answers whether a folder exists. On Windows with just /xdg/game
        // there, that one stays in use; once /appdata/game exists too, it wins.
        var folder = DataFolder.SystemFolder("game", k => vars.GetValueOrDefault(k), System.Runtime.InteropServices.OSPlatform.Create(system.ToUpperInvariant()), present.Contains);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Random_ranges_are_half_open_and_seeded_runs_repeat()
    {
        var a = new Rng(7);
        var b = new Rng(7);
        // `ToList` fixes the draws; left lazy, each later assertion would draw afresh from `a` and
        // compare other numbers.
        var draws = Enumerable.Range(0, 200).Select(_ => a.Range(0, 2)).ToList();
        Assert.Equal(draws, Enumerable.Range(0, 200).Select(_ => b.Range(0, 2)));
        Assert.Contains(0, draws);
        Assert.Contains(1, draws);
        Assert.DoesNotContain(2, draws);
        // An empty range gives its lower bound and doesn't throw.
        Assert.Equal(3, a.Range(3, 3));
    }

    [Fact]
    public void The_log_file_has_the_level_first_and_the_text_as_written()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "log.txt");
        using (var sink = new FileLogSink(path, append: false))
        {
            var log = new Log();
            log.AddSink(sink);
            log.Info("onStart:game.main");
            log.Error("        name change    :");
            log.Warning("w");
        }
        // The error has nine spaces after its level, one from the sink and eight from the text, so
        // leading spaces aren't trimmed.
        Assert.Equal("info onStart:game.main\nerror         name change    :\nwarning w\n", File.ReadAllText(path));
    }

    [Fact]
    public void Atomic_writes_replace_the_whole_file()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "PlayerData.txt");
        AtomicFile.WriteAllText(path, "old and long\n");
        // Shorter than the first text on purpose: writing over the old file in place would leave
        // the tail of "old and long" behind.
        AtomicFile.WriteAllText(path, "new\n");
        Assert.Equal("new\n", File.ReadAllText(path));
        // The pattern would also match a temporary file left beside the target under a longer
        // name.
        Assert.Single(Directory.GetFiles(t.DataPath, "PlayerData*"));
    }
}
