/*
 * Checks the life of the player's profile file: first run, lenient loading, saving, and what
 * happens when it cannot be read or written. A test usually puts a file in the data folder before
 * the session starts, because the start loads it into the static GameLocalData.s_PlayerData; it
 * then looks at that object, the file on disk and the error log. Since the profile is static, a
 * test that restarts the game disposes the first session before opening the second on the same
 * folder, and deletes that folder itself.
 */
using Game.Data;
using Game.Tests.Battles;

namespace Game.Tests.Data;

public class ProfileTests
{
    /// <summary>
    /// The whole expected file, with its member order, number forms and closing line feed. Other
    /// tests derive their expected text from it with Replace, so a change to a member here must be
    /// matched in the texts they search for.
    /// </summary>
    private const string FirstRun =
        "{\"rideAnimalID\":0,\"riderID\":10001,\"skinlist\":[10001],\"isAddAnimal\":false,\"AddCoinCD\":0.0,\"Coin\":0,\"BattleTimes\":0,\"WinTimes\":0,\"exp\":0,\"ShowPhaseLv\":2,\"name\":\"player01\",\"Score\":0}\n";

    private static string ProfileFile(GameSession s) => Path.Combine(s.DataPath, "PlayerData.txt");

    private static GameSession Seeded(string text) =>
        new(before: d => File.WriteAllText(Path.Combine(d, "PlayerData.txt"), text));

    private static string NewDataFolder()
    {
        var d = Path.Combine(Path.GetTempPath(), "rr-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Raw bytes let a test put a byte order mark in front, which the text version above does not
    /// write.
    /// </summary>
    private static GameSession SeededBytes(byte[] bytes) =>
        new(before: d => File.WriteAllBytes(Path.Combine(d, "PlayerData.txt"), bytes));

    [Fact]
    public void A_first_run_writes_the_starting_profile_byte_for_byte()
    {
        using var s = new GameSession();
        Assert.Equal(FirstRun, File.ReadAllText(ProfileFile(s)));
        // ReadAllText drops a byte order mark, so the size is compared as well. The text is plain
        // ASCII, so its character count equals the bytes on disk.
        Assert.Equal(FirstRun.Length, new FileInfo(ProfileFile(s)).Length);
        Assert.Equal([10001], GameLocalData.s_PlayerData!.skinlist);
        Assert.Empty(s.Errors);
        // The pattern also matches a leftover ".PlayerData.txt.tmp" or a kept
        // "PlayerData.unreadable.txt", so either would fail the test.
        Assert.Single(Directory.GetFiles(s.DataPath, "*PlayerData*"));
    }

    [Fact]
    public void An_empty_file_is_a_first_run()
    {
        using var s = Seeded("");
        Assert.Equal(FirstRun, File.ReadAllText(ProfileFile(s)));
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// What leniency means, row by row: a missing skinlist loads as empty and not as the starting
    /// [10001], an unknown member is dropped, lines after the first are ignored, and spaces or a
    /// missing line feed do no harm. Numbers are saved in one form, so 60 becomes 60.0 and 1e-7
    /// becomes 1E-07. The last row gives members out of order and gets them back in the order of
    /// FirstRun.
    /// </summary>
    public static TheoryData<string, string> Readable => new()
    {
        // seeded file, the file after the next save
        { "{\"Coin\":42,\"riderID\":10001}\n", FirstRun.Replace("\"skinlist\":[10001]", "\"skinlist\":[]").Replace("\"Coin\":0", "\"Coin\":42") },
        { "{\"Coin\":42,\"riderID\":10001,\"skinlist\":[10001],\"gems\":9}\n", FirstRun.Replace("\"Coin\":0", "\"Coin\":42") },
        { "{\"Coin\":42,\"riderID\":10001,\"skinlist\":[10001]}\n{\"Coin\":7}\n", FirstRun.Replace("\"Coin\":0", "\"Coin\":42") },
        { "{\"Coin\":42,\"riderID\":10001,\"skinlist\":[10001]}\r\nrest\r\n", FirstRun.Replace("\"Coin\":0", "\"Coin\":42") },
        { "{\"Coin\":42,\"riderID\":10001,\"skinlist\":[10001]}", FirstRun.Replace("\"Coin\":0", "\"Coin\":42") },
        { "{ \"Coin\" : 42 , \"riderID\":10001, \"skinlist\" : [ 10001 ] , \"name\" : \"Ann\" }\n", FirstRun.Replace("\"Coin\":0", "\"Coin\":42").Replace("\"player01\"", "\"Ann\"") },
        { "{\"AddCoinCD\":59.5,\"riderID\":10001,\"skinlist\":[10001]}\n", FirstRun.Replace("0.0", "59.5") },
        { "{\"AddCoinCD\":60,\"riderID\":10001,\"skinlist\":[10001]}\n", FirstRun.Replace("0.0", "60.0") },
        { "{\"AddCoinCD\":1e-7,\"riderID\":10001,\"skinlist\":[10001]}\n", FirstRun.Replace("0.0", "1E-07") },
        { "{\"isAddAnimal\":true,\"riderID\":10003,\"rideAnimalID\":10002,\"skinlist\":[10001,10003,10002],\"Score\":-1}\n",
            FirstRun.Replace("\"rideAnimalID\":0,\"riderID\":10001,\"skinlist\":[10001],\"isAddAnimal\":false", "\"rideAnimalID\":10002,\"riderID\":10003,\"skinlist\":[10001,10003,10002],\"isAddAnimal\":true").Replace("\"Score\":0", "\"Score\":-1") },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_readable_file_loads_leniently_and_the_next_save_writes_the_one_line_form(string seeded, string saved)
    {
        using var s = Seeded(seeded);
        Assert.DoesNotContain(s.Errors, e => e.Contains("PlayerData"));
        GameLocalData.SavePlayerData();
        Assert.Equal(saved, File.ReadAllText(ProfileFile(s)));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_loads_the_same()
    {
        // The u8 literal is UTF-8, where "ë" takes two bytes, so the name also shows that the
        // bytes after the mark are decoded properly.
        var bom = new byte[] { 0xEF, 0xBB, 0xBF }.Concat("{\"Coin\":5,\"name\":\"Zoë\"}\n"u8.ToArray()).ToArray();
        using var s = SeededBytes(bom);
        Assert.Equal((5, "Zoë"), (GameLocalData.s_PlayerData!.Coin, GameLocalData.s_PlayerData.name));
    }

    [Fact]
    public void Names_outside_printable_ascii_are_escaped_and_read_back_equal_after_a_restart()
    {
        // One character for each kind of escape: Latin and Greek letters, quote, backslash, tab,
        // line feed, a control character, 127, and an emoji that needs two UTF-16 units.
        const string name = "Zoë \"Ψ\" \\ \t\n\u0001\u007f🐎";
        var data = NewDataFolder();
        string line;
        using (var s = new GameSession(dataPath: data))
        {
            GameLocalData.s_PlayerData!.name = name;
            GameLocalData.SavePlayerData();
            line = File.ReadAllText(ProfileFile(s));
            // Tab and line feed get their short escapes, the others four upper-case hex digits.
            // The horse is written as its surrogate pair, D83D then DC0E.
            Assert.Contains("\"name\":\"Zo\\u00EB \\\"\\u03A8\\\" \\\\ \\t\\n\\u0001\\u007F\\uD83D\\uDC0E\"", line);
            // The range runs from line feed (10) to tilde (126): the closing line feed passes,
            // while 127 or an unescaped "ë" would fail.
            Assert.All(line, c => Assert.InRange(c, '\n', '~'));
            Assert.EndsWith("}\n", line);
        }
        try
        {
            // the menu's name field keeps a name to one line as it starts, so the file is read again as written
            using var again = new GameSession(dataPath: data);
            File.WriteAllText(ProfileFile(again), line);
            // Reads the file anew and not s_PlayerData, which was loaded before the line was
            // written back.
            Assert.Equal(name, LocalFileTool.GetData<PlayerData>(GameLocalData.ProfileFile)!.name);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_file_utility_writes_reads_and_deletes_lines_and_writing_nothing_keeps_the_file()
    {
        using var s = Seeded("{\"Coin\":3}\n");
        // Null means there is nothing to write; the existing text must survive and not be emptied.
        LocalFileTool.WriteLines2File(ProfileFile(s), null);
        Assert.Equal("{\"Coin\":3}\n", File.ReadAllText(ProfileFile(s)));
        LocalFileTool.SaveDataStr("notes.txt", ["a", "b"]);
        Assert.Equal(["a", "b"], LocalFileTool.GetData("notes.txt"));
        Assert.Equal("a\nb\n", File.ReadAllText(Path.Combine(s.DataPath, "notes.txt")));
        new LocalFileTool().DeletData(Path.Combine(s.DataPath, "notes.txt"));
        // A file that is gone reads as no lines and does not throw.
        Assert.Empty(LocalFileTool.GetData("notes.txt"));
        // The seeded line becomes one list entry, which also shows that deleting the notes left
        // the profile alone.
        Assert.Equal(3, Assert.Single(LocalFileTool.GetDataList<PlayerData>("PlayerData.txt")).Coin);
    }

    /// <summary>
    /// Plain text, an object cut off halfway, and two texts that are valid JSON but no object:
    /// being parsable is not enough to count as a profile.
    /// </summary>
    [Theory]
    [InlineData("not a profile")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Coin\":12")]
    [InlineData("42")]
    public void An_unreadable_file_is_kept_beside_and_the_game_starts_afresh_with_one_error_line(string text)
    {
        using var s = Seeded(text + "\n");
        Assert.Equal(FirstRun, File.ReadAllText(ProfileFile(s)));
        var kept = Path.Combine(s.DataPath, "PlayerData.unreadable.txt");
        Assert.Equal(text + "\n", File.ReadAllText(kept));
        // The one error must name the kept copy, so that the player can find it.
        Assert.Contains(kept, Assert.Single(s.Errors));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_kept()
    {
        var data = NewDataFolder();
        File.WriteAllText(Path.Combine(data, "PlayerData.txt"), "first bad\n");
        // Starting and closing is enough: the start itself puts the bad file aside and writes a
        // fresh profile, which the next line replaces with a second bad one.
        using (new GameSession(dataPath: data)) { }
        File.WriteAllText(Path.Combine(data, "PlayerData.txt"), "second bad\n");
        try
        {
            using var again = new GameSession(dataPath: data);
            Assert.Equal("first bad\n", File.ReadAllText(Path.Combine(data, "PlayerData.unreadable.txt")));
            // The first copy holds the plain name, so the second gets "-2".
            Assert.Equal("second bad\n", File.ReadAllText(Path.Combine(data, "PlayerData.unreadable-2.txt")));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_member_of_the_wrong_kind_takes_its_default_the_rest_is_kept_and_a_copy_stays_beside()
    {
        const string text = "{\"Coin\":\"lots\",\"Score\":77,\"riderID\":10003,\"skinlist\":[10001,\"x\"],\"isAddAnimal\":1}\n";
        using var s = Seeded(text);
        var p = GameLocalData.s_PlayerData!;
        // Coin is a string and isAddAnimal a number, so they fall back to 0 and false; Score and
        // riderID are of the right kind and keep their seeded values.
        Assert.Equal((0, 77, 10003, false), (p.Coin, p.Score, p.riderID, p.isAddAnimal));
        // One bad element costs the whole list: the valid 10001 beside "x" is not kept.
        Assert.Empty(p.skinlist);
        // Three members are of the wrong kind, yet they share a single error entry.
        var error = Assert.Single(s.Errors);
        Assert.Contains("Coin", error);
        Assert.Equal(text, File.ReadAllText(Path.Combine(s.DataPath, "PlayerData.unreadable.txt")));
    }

    [Fact]
    public void A_name_holding_half_a_character_takes_the_default_name_instead_of_stopping_the_start()
    {
        // Valid JSON, but a lone surrogate is no text: a hand-edited file must not keep the game from starting.
        const string text = "{\"Coin\":42,\"riderID\":10001,\"skinlist\":[10001],\"name\":\"Ann\\uD800\"}\n";
        using var s = Seeded(text);
        var p = GameLocalData.s_PlayerData!;
        // Coin keeps its 42, so the bad name costs nothing but itself.
        Assert.Equal((42, "player01"), (p.Coin, p.name));
        Assert.Contains("name", Assert.Single(s.Errors));
        Assert.Equal(text, File.ReadAllText(Path.Combine(s.DataPath, "PlayerData.unreadable.txt")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_reported_once_and_play_goes_on_in_memory()
    {
        // A folder where the save's sibling file must go makes every save fail, as a read-only folder would.
        using var s = new GameSession(before: d =>
        {
            File.WriteAllText(Path.Combine(d, "PlayerData.txt"), "{\"Coin\":5,\"riderID\":10001}\n");
            Directory.CreateDirectory(Path.Combine(d, ".PlayerData.txt.tmp"));
        });
        s.StartPlay();
        // The profile starts with 5 coins and the battle pays these 20 once the relive offer is
        // declined, hence the 25 expected below.
        Play.Mgr.m_coin = 20;
        s.Die();
        Play.AnswerOffer(false);
        // One more save that must fail, to show that repeated failures add no further error line.
        GameLocalData.SavePlayerData();
        Assert.Equal(25, GameLocalData.s_PlayerData!.Coin);
        // "SetGameOver" is logged at error level when the battle ends and has nothing to do with
        // saving, so it is left out of the count.
        Assert.Contains("could not be saved", Assert.Single(s.Errors, e => e != "SetGameOver"));
        Assert.Equal("{\"Coin\":5,\"riderID\":10001}\n", File.ReadAllText(ProfileFile(s)));
    }

    [Fact]
    public void A_profile_that_cannot_be_read_is_never_saved_over()
    {
        // Reading the process's own memory file fails with an I/O error, as a failing disk would.
        if (!File.Exists("/proc/self/mem")) return;
        using var s = new GameSession(before: d => File.CreateSymbolicLink(Path.Combine(d, "PlayerData.txt"), "/proc/self/mem"));
        Assert.Contains("could not be read", Assert.Single(s.Errors));
        GameLocalData.s_PlayerData!.Coin = 99;
        GameLocalData.SavePlayerData();
        // A save replaces the file, which would turn the link into an ordinary file without a
        // target. The link still being there shows that nothing was written.
        Assert.Equal("/proc/self/mem", new FileInfo(ProfileFile(s)).LinkTarget);
        Assert.Equal(99, GameLocalData.s_PlayerData.Coin);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_leaves_no_sibling_behind()
    {
        using var s = new GameSession();
        GameLocalData.s_PlayerData!.Coin = 1234;
        GameLocalData.SavePlayerData();
        Assert.Equal(FirstRun.Replace("\"Coin\":0", "\"Coin\":1234"), File.ReadAllText(ProfileFile(s)));
        // The names are compared after filtering, since the data folder may hold files that do not
        // belong to the profile.
        Assert.Equal(["PlayerData.txt"], Directory.GetFiles(s.DataPath).Select(Path.GetFileName).Where(f => f!.Contains("PlayerData")));
    }

    [Fact]
    public void Quitting_saves_the_profile()
    {
        using var s = new GameSession();
        GameLocalData.s_PlayerData!.Coin = 9;
        s.Host.Quit();
        // No save is called here, so the value can only come from quitting. The comma keeps 9 from
        // matching 90 or 99.
        Assert.Contains("\"Coin\":9,", File.ReadAllText(ProfileFile(s)));
    }
}
