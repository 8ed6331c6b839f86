/*
 * Checks the desktop program's command line at two levels. Some tests call the parser in-process
 * and compare the options or the error it gives back. Others start the built program as a child
 * process and judge its exit code, its two output streams and the files it leaves. RunProgram
 * starts that child without a display, so a path that needs a window can't pass unnoticed; the log
 * tests go through the shared headless helpers instead. Tests share no state: those that touch the
 * disk use a temporary folder with a fresh name.
 */
using Desktop.Cli;
using Desktop.Tests.Support;

namespace Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = CommandLine.Parse(["--data-dir", "d", "--seed", "-7", "--window", "600x1000", "--frames", "30", "--screenshot", "s.png",
            "--fixed-dt", "0.02", "--log", "l.txt", "--script", "x.txt", "--content", "c", "--scene", "Scenes/Other"], out var error);
        Assert.Null(error);
        // Compares the whole options object by value, so a value read into the wrong property
        // fails here, and so does an option that disturbs one not named on the line.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "d", Seed = -7, Window = (600, 1000), Frames = 30, Screenshot = "s.png", FixedDelta = 0.02,
            LogFile = "l.txt", Script = "x.txt", ContentDir = "c", Scene = "Scenes/Other",
        }, o);
        Assert.True(CommandLine.Parse(["--help"], out _)!.Help);
        Assert.Equal("r.replay", CommandLine.Parse(["--replay", "r.replay", "--frames", "9"], out _)!.Replay);
        // --headless alone is refused in Bad for want of --frames or --script; --verify satisfies
        // that need too.
        Assert.Equal("v.replay", CommandLine.Parse(["--headless", "--verify", "v.replay"], out _)!.Verify);
        // An empty command line is valid and starts at the game module's own scene.
        Assert.Equal(Game.GameModule.ScenePath, CommandLine.Parse([], out _)!.Scene);
        // Plain http passes for this private-network address, while Bad has a public host name
        // refused without https.
        Assert.Equal(new Uri("http://192.168.1.20:5080/"), CommandLine.Parse(["--server", "http://192.168.1.20:5080/"], out _)!.Server);
    }

    // arguments -> a part of the one-line error
    public static TheoryData<string[], string> Bad => new()
    {
        { ["--bogus"], "unknown option --bogus" },
        { ["stray"], "unexpected argument stray" },
        { ["--frames"], "--frames needs a value" },
        { ["--frames", "0"], "--frames needs a whole number of at least 1" },
        { ["--frames", "ten"], "not \"ten\"" },
        { ["--seed", "1.5"], "--seed needs a whole number" },
        { ["--window", "540"], "--window needs a size such as 540x960" },
        { ["--window", "8x8"], "16 to 16384" },
        { ["--fixed-dt", "0"], "--fixed-dt needs seconds above 0" },
        { ["--fixed-dt", "0.5"], "at most 0.1" },
        { ["--frames", "2", "--frames", "3"], "--frames is given twice" },
        { ["--screenshot", "x.png"], "--screenshot needs --frames N" },
        { ["--headless"], "--headless needs --frames N or --script FILE" },
        { ["--headless", "--frames", "2", "--screenshot", "x.png"], "not available with --headless" },
        { ["--data-dir", "--frames", "2"], "--data-dir needs a value" },
        { ["--verify", "r.replay"], "--verify runs without a window: --headless --verify FILE" },
        { ["--replay", "r.replay", "--headless", "--frames", "2"], "--replay opens a window" },
        { ["--replay", "r.replay", "--script", "x.txt"], "--replay is not available with --script" },
        { ["--server", "http://board.example.org/"], "--server: \"http://board.example.org/\" needs https" },
        { ["--server", "board.example.org"], "is not an http or https address" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_command_line_is_one_line_naming_the_problem(string[] args, string expected)
    {
        // A refusal has two halves: null options and a non-null error. The expected text is only a
        // fragment, so wording around it can change without breaking a row.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(expected, error);
        Assert.DoesNotContain("\n", error!);
    }

    [Theory]
    [InlineData("/arg", "/env", "/arg")]
    [InlineData(null, "/env", "/env")]
    [InlineData("", "/env", "/env")]
    [InlineData(null, "", null)]
    [InlineData(null, null, null)]
    public void The_data_folder_argument_wins_over_the_environment(string? argument, string? variable, string? chosen)
    {
        // The lookup answers to this one variable name only, so renaming the variable in the
        // program fails the rows that expect /env. An empty string counts as not given, for the
        // argument and the variable alike: "" with "/env" gives "/env", and null with "" gives
        // null.
        Assert.Equal(chosen, Desktop.App.EnvironmentVariables.ChosenDataFolder(argument, name => name == "RIDER_RUMBLE_DATA" ? variable : null));
    }

    [Fact]
    public void The_program_prints_the_error_and_exits_with_code_2()
    {
        // no window is opened for a bad command line, so this runs without a display too
        var (code, _, errors) = RunProgram(null, "--frames", "-3");
        Assert.Equal(ExitCode.Usage, code);
        Assert.Equal("--frames needs a whole number of at least 1, not \"-3\" (see --help)", errors.Trim());
    }

    [Theory]
    [InlineData("--version", "rider-rumble ")]
    [InlineData("--help", "Usage: rider-rumble [options]")]
    public void Version_and_help_answer_without_a_display_and_start_no_game(string option, string start)
    {
        // The path is only composed, not created, so if the folder exists afterwards the program
        // made it.
        var data = Path.Combine(Path.GetTempPath(), "rr-answer-" + Guid.NewGuid().ToString("N"));
        var (code, output, errors) = RunProgram(data, option, "--frames", "5");
        Assert.Equal(ExitCode.Ok, code);
        Assert.Equal("", errors);
        Assert.StartsWith(start, output);
        Assert.False(Directory.Exists(data), "a game was started: its data folder was made");
        if (option == "--version") Assert.Matches(@"^rider-rumble \d+\.\d+\.\d+$", output.Trim());
    }

    [Fact]
    public void The_log_starts_with_the_version()
    {
        using var run = new HeadlessRun(null, "--frames", "1");
        Assert.StartsWith($"info rider-rumble {AppVersion.Number} ", run.Log[0]);
    }

    [Fact]
    public void The_terminal_shows_only_problems_while_the_data_folders_log_stamps_every_line_and_the_log_copy_keeps_its_form()
    {
        var dir = Fixture.TempFolder("rr-quiet");
        try
        {
            var copy = Path.Combine(dir, "copy.log");
            var run = DesktopProcess.Run("--headless", "--data-dir", Path.Combine(dir, "data"), "--fixed-dt", "0.02", "--frames", "30", "--log", copy);
            Assert.Equal(ExitCode.Ok, run.ExitCode);
            // the real game's start: its version, the SDKs' error-level lines, a line in another script
            var copied = File.ReadAllLines(copy);
            // This line is at error level, yet the terminal must stay empty below: level alone
            // does not send a line there.
            Assert.Contains("error " + Game.Services.FacebookeventMgr.InitSucceededLine, copied);
            Assert.StartsWith($"info rider-rumble {AppVersion.Number} ", copied[0]);
            Assert.Equal("", run.Errors + run.Output);
            var stamped = File.ReadAllLines(Path.Combine(dir, "data", "log.txt"));
            // Equal counts come first, so the loop can pair lines by index and a line missing from
            // either log is caught.
            Assert.Equal(copied.Length, stamped.Length);
            for (int i = 0; i < copied.Length; i++)
            {
                Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", stamped[i]);
                // The stamp takes 25 characters: 10 for the date, 1 for the T, 12 for the time
                // with milliseconds, 1 for the Z and 1 for the space. What follows must equal the
                // copy's line exactly.
                Assert.Equal(copied[i], stamped[i][25..]);
            }
            // a problem a player can act on still reaches the terminal
            File.WriteAllText(Path.Combine(dir, "data", Game.Services.LocalLeaderboard.FileName), "{ torn");
            // Runs again on the same data folder, so that this start meets the broken leaderboard
            // file.
            var warned = DesktopProcess.Run("--headless", "--data-dir", Path.Combine(dir, "data"), "--fixed-dt", "0.02", "--frames", "3");
            Assert.StartsWith($"warning {Game.Services.LocalLeaderboard.FileName} could not be read", warned.Errors);
            Assert.Single(warned.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Runs the built program with no display; a data folder, when given, is named through the environment.</summary>
    private static (int Code, string Output, string Errors) RunProgram(string? dataFolder, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "rider-rumble.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Changes only the child's copy of the environment; the test process keeps its display
        // variables.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (dataFolder is not null) start.Environment[Desktop.App.EnvironmentVariables.DataFolder] = dataFolder;
        using var process = System.Diagnostics.Process.Start(start)!;
        // Output is drained in the background while errors are read to the end. Reading the two in
        // turn could hang: the child blocks once the unread pipe is full, and the other stream
        // then never closes.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors);
    }
}
