using System.Text.Json;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// The shipped game played headless from the keyboard alone, moving the focus as a player does:
/// TAB and the arrows to a control, ENTER on it, ESCAPE back. A key that moves nothing or lands
/// on no control fails the run.
/// </summary>
public class FocusPlayTests
{
    /// <summary>What a dump showed: the focused control (none while hidden), the paths of the nodes showing, and the labels' texts.</summary>
    public sealed record Shown(string? Focused, HashSet<string> Showing, Dictionary<string, string> Texts);

    /// <summary>
    /// Plays the lines in a fresh data folder (with <paramref name="profile"/> as the saved
    /// profile, when given); each "look NAME" line dumps the scene. Returns the run, what each
    /// look showed, and the data folder's profile and settings at the end.
    /// </summary>
    public static (DesktopProcess.Result Run, Dictionary<string, Shown> Looks, string Profile, string Settings) Play(
        string lines, string? profile = null, params string[] options) => PlayWith(lines, profile, null, options);

    /// <summary>The same, with <paramref name="settings"/> as the saved settings file when given.</summary>
    public static (DesktopProcess.Result Run, Dictionary<string, Shown> Looks, string Profile, string Settings) PlayWith(
        string lines, string? profile, string? settings, params string[] options)
    {
        var data = Fixture.TempFolder("rr-focus");
        try
        {
            if (profile is not null) File.WriteAllText(Path.Combine(data, "PlayerData.txt"), profile);
            if (settings is not null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
            var names = new List<string>();
            var script = string.Join('\n', lines.Split('\n').Select(l => l.Trim()).Select(l =>
            {
                if (!l.StartsWith("look ", StringComparison.Ordinal)) return l;
                names.Add(l[5..]);
                return $"dump {Path.Combine(data, "look-" + l[5..] + ".json")}";
            }));
            File.WriteAllText(Path.Combine(data, "keys.txt"), script + "\nquit\n");
            var content = Engine.Hosting.ContentFolder.Find() ?? throw new InvalidOperationException("no content folder");
            var run = DesktopProcess.Run(["--headless", "--content", content, "--data-dir", data, "--fixed-dt", "0.02", .. options,
                "--script", Path.Combine(data, "keys.txt")]);
            var looks = names.ToDictionary(n => n, n => Read(Path.Combine(data, "look-" + n + ".json")));
            return (run, looks, Text(Path.Combine(data, "PlayerData.txt")), Text(Path.Combine(data, "settings.json")));
        }
        finally { Directory.Delete(data, true); }
    }

    private static string Text(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    private static Shown Read(string dump)
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(dump));
        var nodes = scene.RootElement.EnumerateArray().ToList();
        var focused = nodes.Where(n => n.TryGetProperty("focused", out var f) && f.GetBoolean()).Select(n => n.GetProperty("path").GetString()).ToList();
        Assert.True(focused.Count <= 1, $"more than one node focused: {string.Join(", ", focused)}");
        return new Shown(focused.SingleOrDefault(), nodes.Where(n => n.GetProperty("visible").GetBoolean()).Select(n => n.GetProperty("path").GetString()!).ToHashSet(),
            nodes.Where(n => n.TryGetProperty("text", out _)).ToDictionary(n => n.GetProperty("path").GetString()!, n => n.GetProperty("text").GetString()!));
    }

    /// <summary>
    /// From the settings panel's sound row, a battle played: the leaderboard, "Watch best" and back
    /// to the menu, by the keys or the pad's buttons (<paramref name="down"/>, <paramref name="confirm"/>,
    /// <paramref name="back"/>). "board", "watch" and "settled" look on the way.
    /// </summary>
    private static string ToWatchBest(string down, string confirm, string back) => $"""
        {down}
        {down}
        {confirm}
        wait 0.5
        look board
        {back}
        wait 0.3
        {down}
        look watch
        {confirm}
        frames 2
        {back}
        wait 0.3
        look settled
        """;

    /// <summary>
    /// The settings, the leaderboard and "Watch best" as <see cref="ToWatchBest"/> left them: the
    /// host was asked to show the best battle's replay (a headless run says so in its log).
    /// </summary>
    private static void WatchedBest(Dictionary<string, Shown> looks, string log)
    {
        Assert.Equal("Canvas/Leaderboard/panel/close", looks["board"].Focused);
        Assert.Equal("Canvas/UI_Main/setting/watchbest", looks["watch"].Focused);
        var asked = Assert.Single(log.Split('\n'), l => l.Contains("is not shown: a headless run opens no window", StringComparison.Ordinal));
        Assert.Matches(@"the replay \S+[/\\]replays[/\\]best\.replay is not shown", asked);
        Assert.DoesNotContain("Canvas/UI_Main/setting", looks["settled"].Showing);
        Assert.Equal("Canvas/UI_Main/setbtn", looks["settled"].Focused);
    }

    /// <summary>Where a run given it as --log writes its log, in a folder of its own; read (and the folder gone) by <see cref="TakeLog"/>.</summary>
    private static string LogFile() => Path.Combine(Fixture.TempFolder("rr-focus-log"), "log.txt");

    private static string TakeLog(string file)
    {
        var text = File.ReadAllText(file);
        Directory.Delete(Path.GetDirectoryName(file)!, true);
        return text;
    }

    /// <summary>From the start of a battle on seed 18, which lines up two crates: jumping the first and attacking the second falls.</summary>
    private const string ToTheRelive = "wait 3.6\nkey RIGHT\nwait 0.6\nkey LEFT\nwait 1";

    public const string Rich = """{"rideAnimalID":0,"riderID":10001,"skinlist":[10001,10003],"isAddAnimal":false,"AddCoinCD":0.0,"Coin":1000,"BattleTimes":3,"WinTimes":0,"exp":0,"ShowPhaseLv":2,"name":"player01","Score":0}""";

    [Fact]
    public void A_first_start_plays_a_battle_refuses_the_relive_goes_on_from_the_game_over_and_watches_it_as_the_best()
    {
        var log = LogFile();
        var (run, looks, profile, _) = Play($$"""
            wait 0.5
            look menu
            key TAB
            look shown
            key ENTER
            {{ToTheRelive}}
            look relive
            key ENTER
            wait 1
            look over
            wait 2.5
            look leave
            key UP
            look ad
            key DOWN
            key ENTER
            frames 2
            look back
            key TAB
            key ENTER
            wait 0.3
            key DOWN
            look sound
            {{ToWatchBest("key DOWN", "key ENTER", "key ESCAPE")}}
            """, options: ["--seed", "18", "--log", log]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Null(looks["menu"].Focused); // drawn only once a key moves it
        Assert.Equal("Canvas/UI_Main/start", looks["shown"].Focused);
        // no coins to pay with: the focus waits on going on, never on the video
        Assert.Equal("Canvas/UI_Relive/pop/Button (2)", looks["relive"].Focused);
        // while only the video offer shows, nothing has the focus; then leaving has it
        Assert.Contains("Canvas/UI_Battle/gameover/doublebtn", looks["over"].Showing);
        Assert.Null(looks["over"].Focused);
        Assert.Equal("Canvas/UI_Battle/gameover/leavebtn", looks["leave"].Focused);
        Assert.Equal("Canvas/UI_Battle/gameover/doublebtn", looks["ad"].Focused);
        Assert.DoesNotContain("Canvas/UI_Battle", looks["back"].Showing);
        Assert.Equal("Canvas/UI_Main/start", looks["back"].Focused);
        Assert.Contains("\"BattleTimes\":1", profile);
        Assert.Equal("Canvas/UI_Main/setting/sond1", looks["sound"].Focused);
        WatchedBest(looks, TakeLog(log));
    }

    [Fact]
    public void A_relive_for_coins_then_the_pause_menu_quits_by_keys()
    {
        var (run, looks, profile, _) = Play($$"""
            wait 0.5
            key ENTER
            {{ToTheRelive}}
            key TAB
            key TAB
            look video
            key SHIFT+TAB
            look relive
            key SPACE
            wait 0.5
            look relived
            key ESCAPE
            look paused
            key DOWN
            look quit
            key Q
            frames 2
            look menu
            """, Rich, "--seed", "18");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Equal("Canvas/UI_Relive/pop/Button", looks["video"].Focused);
        Assert.Equal("Canvas/UI_Relive/pop/Button (1)", looks["relive"].Focused);
        Assert.DoesNotContain("Canvas/UI_Relive", looks["relived"].Showing);
        Assert.Contains("Canvas/UI_Battle/attack", looks["relived"].Showing);
        Assert.Equal("Canvas/UI_Battle/stop/Button2", looks["paused"].Focused);
        Assert.Equal("Canvas/UI_Battle/stop/Button1", looks["quit"].Focused);
        Assert.Contains("Canvas/UI_Main/start", looks["menu"].Showing);
        Assert.Contains("\"Coin\":950", profile);
    }

    [Fact]
    public void A_gamepad_alone_plays_from_a_first_start_through_a_battle_the_shop_the_settings_and_watch_best()
    {
        var log = LogFile();
        var (run, looks, profile, settings) = Play($$"""
            wait 0.5
            pad SOUTH
            wait 3.6
            look battle
            pad RB
            wait 0.6
            pad WEST
            wait 1
            pad DPAD_DOWN
            look relive
            pad SOUTH
            wait 3.5
            look over
            pad SOUTH
            frames 2
            pad DPAD_UP
            pad DPAD_LEFT
            pad SOUTH
            wait 0.5
            look shop
            pad EAST
            wait 0.3
            pad LB
            pad LB
            look gear
            pad SOUTH
            wait 0.3
            pad DPAD_DOWN
            pad SOUTH
            look sound
            {{ToWatchBest("pad DPAD_DOWN", "pad SOUTH", "pad EAST")}}
            key TAB
            look keys
            """, options: ["--seed", "18", "--log", log]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // the prompts name the pad's buttons while it is played with, the keys again after a key
        Assert.Equal("X", looks["battle"].Texts["Canvas/UI_Battle/attack/key"]);
        Assert.Equal("A", looks["battle"].Texts["Canvas/UI_Battle/miss/key"]);
        Assert.Equal("Canvas/UI_Relive/pop/Button (2)", looks["relive"].Focused);
        Assert.Equal("Canvas/UI_Battle/gameover/leavebtn", looks["over"].Focused);
        Assert.Equal("Canvas/UI_Skin/stepper/next", looks["shop"].Focused);
        Assert.Equal("B", looks["shop"].Texts["Canvas/UI_Skin/Button/key"]);
        Assert.Equal("Canvas/UI_Main/setbtn", looks["gear"].Focused);
        Assert.Equal("Canvas/UI_Main/setting/sond2", looks["sound"].Focused);
        Assert.DoesNotContain("Canvas/UI_Main/setting", looks["keys"].Showing);
        Assert.Equal("ENTER", looks["keys"].Texts["Canvas/UI_Main/start/key"]);
        Assert.Contains("\"BattleTimes\":1", profile);
        Assert.Contains("\"AudioEffectVolumns\": \"0\"", settings);
        WatchedBest(looks, TakeLog(log));
    }

    [Theory]
    [InlineData("LEFT")]
    [InlineData("D")]
    public void With_the_skill_in_the_place_of_attack_and_jump_their_keys_fire_it(string key)
    {
        // the boost starts the battle with a full gauge: the skill alone is offered
        var (run, looks, _, _) = Play($"""
            wait 0.5
            key ENTER
            wait 3.6
            look forced
            key {key}
            wait 0.5
            look fired
            """, Rich.Replace("\"isAddAnimal\":false", "\"isAddAnimal\":true", StringComparison.Ordinal));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Canvas/UI_Battle/skill", looks["forced"].Showing);
        Assert.DoesNotContain("Canvas/UI_Battle/attack", looks["forced"].Showing);
        Assert.DoesNotContain("Canvas/UI_Battle/skill", looks["fired"].Showing);
        Assert.Contains("Canvas/UI_Battle/attack", looks["fired"].Showing);
    }

    [Fact]
    public void The_shop_buys_and_dresses_by_keys_and_closes_back_to_its_button()
    {
        var (run, looks, profile, _) = Play("""
            wait 0.5
            key UP
            key LEFT
            look skins
            key ENTER
            wait 0.5
            look shop
            key ENTER
            key DOWN
            look buy
            key ENTER
            wait 0.3
            look bought
            key RIGHT
            key DOWN
            look wear
            key ENTER
            wait 0.3
            look worn
            key TAB
            key TAB
            key TAB
            key TAB
            key TAB
            key TAB
            key TAB
            key TAB
            look last
            key ESCAPE
            wait 0.3
            look menu
            """, Rich);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Equal("Canvas/UI_Main/skinbtn", looks["skins"].Focused);
        Assert.Equal("Canvas/UI_Skin/stepper/next", looks["shop"].Focused); // the rider in use: nothing to buy or wear
        Assert.Equal("Canvas/UI_Skin/buybtn", looks["buy"].Focused);
        Assert.Equal("Canvas/UI_Skin/stepper/next", looks["bought"].Focused);
        Assert.Equal("Canvas/UI_Skin/choosebtn1", looks["wear"].Focused); // 10003 is owned, not worn
        Assert.Contains("Canvas/UI_Skin/choosebtn2", looks["worn"].Showing);
        // TAB goes on from the stepper through the cards, below the view too, and the view follows
        Assert.Equal("Canvas/UI_Skin/Scroll View/Viewport/Content/10009", looks["last"].Focused);
        Assert.Equal("Canvas/UI_Main/skinbtn", looks["menu"].Focused);
        Assert.Contains("\"riderID\":10003", profile);
        Assert.Contains("\"skinlist\":[10001,10003,10002]", profile);
        Assert.Contains("\"Coin\":800", profile);
    }

    [Fact]
    public void Settings_toggles_the_leaderboard_and_the_name_field_by_keys()
    {
        var (run, looks, profile, settings) = Play("""
            wait 0.5
            key TAB
            key TAB
            look gear
            key ENTER
            wait 0.3
            look panel
            key ENTER
            look music
            key DOWN
            key ENTER
            key DOWN
            key ENTER
            key ENTER
            key DOWN
            look board
            key ENTER
            wait 0.5
            look leaderboard
            key ESCAPE
            wait 0.3
            look closed
            key ESCAPE
            wait 0.3
            look menu
            key TAB
            key ENTER
            type Zoë
            key TAB
            look named
            """);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Equal("Canvas/UI_Main/setbtn", looks["gear"].Focused);
        Assert.Equal("Canvas/UI_Main/setting/bgm1", looks["panel"].Focused);
        Assert.Equal("Canvas/UI_Main/setting/bgm2", looks["music"].Focused); // the toggle's other face
        Assert.Equal("Canvas/UI_Main/setting/gc", looks["board"].Focused); // watch best is off: no best battle yet
        Assert.Contains("Canvas/UI_Main/setting/shake1", looks["board"].Showing); // shake off, then on again
        Assert.Equal("Canvas/Leaderboard/panel/close", looks["leaderboard"].Focused);
        Assert.Equal("Canvas/UI_Main/setting/gc", looks["closed"].Focused);
        Assert.DoesNotContain("Canvas/UI_Main/setting", looks["menu"].Showing);
        Assert.Equal("Canvas/UI_Main/setbtn", looks["menu"].Focused);
        Assert.Equal("Canvas/UI_Main/skinbtn", looks["named"].Focused);
        Assert.Contains("\"name\":\"player01Zo\\u00EB\"", profile);
        Assert.Contains("\"AudioBackgroundVolumns\": \"0\"", settings);
        Assert.Contains("\"AudioEffectVolumns\": \"0\"", settings);
    }
}
