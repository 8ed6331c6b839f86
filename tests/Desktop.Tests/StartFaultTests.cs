/*
 * Starts the game under conditions that should stop or disturb it, and checks the exit code, the
 * message and the state of the data folder. Faults that need only arguments and files run
 * DesktopRunner inside the test process through RunIn. Those that depend on the environment, a
 * display or signals start the built program as a process of its own, through AssertNoDisplay or a
 * shell script. Each test makes its own data folder and deletes it at the end.
 */
using System.Diagnostics;
using Desktop.App;
using Desktop.Cli;
using Desktop.Tests.Support;
using Engine.Hosting;
using Engine.Platform;

namespace Desktop.Tests;

/// <summary>Starts that cannot go as asked: the data folder held or not makeable, no display, a log that cannot be written.</summary>
public class StartFaultTests
{
    /// <summary>
    /// Arguments that do not parse throw here, so a mistake in a test is not taken for an exit code
    /// of the game. Output and errors go to the same writer, so the returned text holds both.
    /// </summary>
    private static (int Code, string Output) RunIn(params string[] args)
    {
        var options = CommandLine.Parse(args, out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        var code = new DesktopRunner(options, TestGame.Register).Run(output, output);
        return (code, output.ToString());
    }

    /// <summary>
    /// Three frames of 0.02 s keep a run short. Extra arguments go after the common ones.
    /// </summary>
    private static string[] Headless(string data, params string[] extra) =>
        ["--headless", "--content", Fixture.Content, "--data-dir", data, "--fixed-dt", "0.02", "--frames", "3", .. extra];

    [Fact]
    public void A_second_copy_on_a_held_data_folder_says_so_in_one_line_and_exits_without_touching_a_file()
    {
        var data = Fixture.TempFolder("rr-held");
        // The log goes to a second folder, so that its absence can be checked apart from the
        // listing of the data folder.
        var log = Path.Combine(Fixture.TempFolder("rr-held-log"), "run.log");
        File.WriteAllText(Path.Combine(data, "PlayerData.txt"), "the first copy's progress\n");
        // The lock is taken before the files are listed, so anything that taking it leaves in the
        // folder is already in the first listing.
        using (var first = DataFolderLock.Take(data))
        {
            Assert.Equal(DataFolderState.Locked, first.State);
            // ToList fixes the listing now. Left lazy, it would be read only after the second copy
            // had run and would compare the folder with itself.
            var before = Directory.GetFiles(data).Select(f => (f, File.GetLastWriteTimeUtc(f), new FileInfo(f).Length)).ToList();
            var (code, output) = RunIn(Headless(data, "--log", log));
            Assert.Equal(ExitCode.DataFolderInUse, code);
            Assert.Contains("another copy of the game is using the data folder " + data, output);
            Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(before, Directory.GetFiles(data).Select(f => (f, File.GetLastWriteTimeUtc(f), new FileInfo(f).Length)));
            Assert.False(File.Exists(log));
        }
        // The lock was released at the end of the using block, so the same folder now starts
        // normally.
        Assert.Equal(ExitCode.Ok, RunIn(Headless(data)).Code);
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_start_removes_what_killed_runs_left_and_nothing_in_use()
    {
        var data = Fixture.TempFolder("rr-leftovers");
        var outbox = Directory.CreateDirectory(Path.Combine(data, "online", "outbox")).FullName;
        // Leftovers have a leading dot as well as the .tmp ending. The file notes.tmp has only the
        // ending and must survive.
        string[] left = [Path.Combine(data, ".PlayerData.txt.tmp"), Path.Combine(outbox, ".000001.report.tmp")];
        var kept = Path.Combine(data, "notes.tmp");
        foreach (var f in left.Append(kept)) File.WriteAllText(f, "half a save");
        // the throw-away folders of playbacks: one killed an hour ago, one live (its lock held), one being made
        string Scratch(TimeSpan age)
        {
            var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "rider-rumble-replay-" + Guid.NewGuid().ToString("N"))).FullName;
            File.WriteAllText(Path.Combine(folder, "PlayerData.txt"), "{}");
            // The age is set last, because writing a file into the folder renews the folder's own
            // time.
            Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow - age);
            return folder;
        }
        var killed = Scratch(TimeSpan.FromHours(1));
        var live = Scratch(TimeSpan.FromHours(1));
        var making = Scratch(TimeSpan.Zero);
        try
        {
            using (DataFolderLock.Take(live))
            {
                // Taking the lock may have renewed the folder's time, so it is set back an hour.
                // That leaves the held lock as the only thing that tells this folder from the
                // killed one.
                Directory.SetLastWriteTimeUtc(live, DateTime.UtcNow - TimeSpan.FromHours(1));
                Assert.Equal(ExitCode.Ok, RunIn(Headless(data)).Code);
            }
            Assert.All(left, f => Assert.False(File.Exists(f), f));
            Assert.True(File.Exists(kept));
            Assert.False(Directory.Exists(killed));
            // The live folder is old but locked, and the one being made is unlocked but new.
            // Either is enough to be kept.
            Assert.True(Directory.Exists(live) && Directory.Exists(making));
        }
        finally
        {
            // The start should already have removed the killed folder, so only folders that still
            // exist are deleted.
            foreach (var f in new[] { data, killed, live, making }) if (Directory.Exists(f)) Directory.Delete(f, true);
        }
    }

    [Fact]
    public void A_data_dir_that_cannot_be_made_is_a_usage_error_naming_it()
    {
        // The data path runs through a plain file, so no folder can be made there whatever rights
        // the test has.
        var root = Fixture.TempFolder("rr-notmade");
        var file = Path.Combine(root, "file");
        File.WriteAllText(file, "not a folder");
        var (code, output) = RunIn(Headless(Path.Combine(file, "data")));
        Assert.Equal(ExitCode.Usage, code);
        Assert.Contains("--data-dir: cannot make the folder " + Path.Combine(file, "data"), output);
        Assert.Equal("not a folder", File.ReadAllText(file));
        Directory.Delete(root, true);
    }

    [FullDeviceFact]
    public void A_log_file_on_a_full_disk_is_dropped_after_one_line_and_the_game_plays_to_its_quit_save()
    {
        var data = Fixture.TempFolder("rr-full");
        // the data folder's own log on a full device too
        File.CreateSymbolicLink(Path.Combine(data, "log.txt"), "/dev/full");
        // This run uses the game's own content and passes no TestGame.Register, so the save it
        // checks is the real game's.
        var content = ContentFolder.Find() ?? throw new InvalidOperationException("no game content above the tests");
        var options = CommandLine.Parse(["--headless", "--content", content, "--data-dir", data, "--fixed-dt", "0.02", "--frames", "5", "--log", "/dev/full"], out var error)!;
        var output = new StringWriter();
        var code = new DesktopRunner(options).Run(output, output);
        Assert.Equal(ExitCode.Ok, code);
        // The profile did not exist before the run, so finding it shows that the save went through
        // although neither log could be written.
        Assert.True(File.Exists(Path.Combine(data, "PlayerData.txt")));
        Directory.Delete(data, true);
    }

    /// <summary>
    /// null takes DISPLAY out of the environment altogether, while :4321 leaves it set to a display
    /// where no server is expected.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4321")]
    public Task Without_a_display_a_window_run_says_so_and_exits_non_zero_instead_of_crashing(string? display) =>
        AssertNoDisplay(display, null);

    [ToolsFact("Xvfb", "xauth")]
    public async Task A_display_that_refuses_this_program_is_no_display_either()
    {
        var xvfb = DesktopProcess.FindOnPath("Xvfb");
        var xauth = DesktopProcess.FindOnPath("xauth");
        var folder = Fixture.TempFolder("rr-auth");
        var cookies = Path.Combine(folder, "server.auth");
        // The 16 bytes of a new Guid make a cookie of 32 hex digits. The dot is xauth's short name
        // for its default protocol.
        RunTool(xauth!, "-f", cookies, "add", ":0", ".", Convert.ToHexString(Guid.NewGuid().ToByteArray()));
        // a server that lets in only the holders of its cookie; the game is given none
        var start = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number and writes it to its standard
        // output, so parallel runs do not clash.
        foreach (var a in new[] { "-displayfd", "1", "-auth", cookies, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        try
        {
            // Reading the number also waits until the server is up. The limit of 30 s keeps a
            // server that says nothing from hanging the test.
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            // XAUTHORITY names a file that is never made, so the game finds no cookie, not even
            // one from the user's own session.
            await AssertNoDisplay(":" + number, new() { ["XAUTHORITY"] = Path.Combine(folder, "none") });
        }
        finally
        {
            // The server is gone before the folder with its cookie file is deleted.
            server.Kill();
            server.WaitForExit();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task A_display_socket_that_accepts_then_closes_is_no_display_either()
    {
        // the socket stands in the abstract namespace, Linux's own, where Xlib looks first
        // a display number no server uses, its socket where Xlib looks first
        var number = 40000 + Random.Shared.Next(20000);
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // The leading zero character puts the name in the abstract namespace, so no socket file is
        // left on disk to clean up.
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        // Listening starts before the game does, so its connection is accepted and not refused,
        // which is the case tested here.
        socket.Listen();
        using var stop = new CancellationTokenSource();
        // The loop closes every connection it accepts, as a client may try more than once before
        // it gives up.
        var closer = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var peer = await socket.AcceptAsync(stop.Token);
                peer.Close();
            }
        });
        try { await AssertNoDisplay($":{number}", null); }
        finally
        {
            stop.Cancel();
            // Cancelling ends the pending accept with this exception, which is the expected way
            // out. Any other failure of the loop still fails the test.
            try { await closer; } catch (OperationCanceledException) { }
        }
    }

    /// <summary>
    /// Starts the game as a process of its own, since the display is chosen by environment
    /// variables that must not change for the other tests. A null display removes DISPLAY, and the
    /// extra variables are applied last.
    /// </summary>
    private static async Task AssertNoDisplay(string? display, Dictionary<string, string>? environment)
    {
        var data = Fixture.TempFolder("rr-nodisplay");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "rider-rumble.dll"), "--content", Fixture.Content, "--data-dir", data, "--frames", "3" })
            start.ArgumentList.Add(a);
        // Without this a Wayland session on the machine could still give the game a window.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? []) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both streams are read at once. If one were left unread its pipe could fill, and the game
        // would block on writing to it.
        var errors = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(ExitCode.Failed, process.ExitCode);
        Assert.Contains("error no window could be opened: is there a display? (--headless runs without one)", await errors);
        Directory.Delete(data, true);
    }

    /// <summary>
    /// Runs a helper program to its end and fails the test unless it returns 0 within 30 s. The
    /// exit code can be read only after the process has ended.
    /// </summary>
    private static void RunTool(string program, params string[] args)
    {
        using var tool = Process.Start(program, args);
        Assert.True(tool.WaitForExit(30_000));
        Assert.Equal(0, tool.ExitCode);
    }

    [ToolsTheory(true, "matchbox-window-manager", "xdotool", "xprop")]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_minimised_window_quits_with_its_save_when_asked_by_a_signal(string signal)
    {
        var data = Fixture.TempFolder("rr-minimised");
        var profile = Path.Combine(data, "PlayerData.txt");
        // The cooldown starts at 500.0 so that the check at the end can tell a new save from this
        // file.
        File.WriteAllText(profile, "{\"riderID\":10001,\"skinlist\":[10001],\"AddCoinCD\":500.0}\n");
        var game = Path.Combine(AppContext.BaseDirectory, "rider-rumble.dll");
        // The script finds the window by this title. Title and paths stand in single quotes there,
        // so an apostrophe in one would break the script. Its loops wait 50 times 0.1 s for the
        // window to iconify and 100 times 0.1 s for the game to end.
        var title = Desktop.Window.GameWindow.Title;
        // under a window manager, which alone can iconify a window; the game must end within the
        // time, or the shell fails the test. A shell starts a job in the background with SIGINT
        // ignored, as a terminal's Ctrl+C is not: env gives it back its default.
        DesktopProcess.RunShell($"""
            matchbox-window-manager -use_titlebar no >/dev/null 2>&1 & wm=$!
            env --default-signal=INT dotnet '{game}' --data-dir '{data}' & game=$!
            window=$(timeout 60 xdotool search --sync --name '{title}' | head -n 1)
            sleep 1
            xdotool windowminimize "$window"
            for i in $(seq 50); do xprop -id "$window" WM_STATE | grep -q Iconic && break; sleep 0.1; done
            if ! xprop -id "$window" WM_STATE | grep -q Iconic; then echo 'the window did not iconify' >&2; exit 1; fi
            sleep 1
            kill -{signal} $game
            for i in $(seq 100); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
            if kill -0 $game 2>/dev/null; then kill -9 $game; echo 'still running 10 s after the signal' >&2; exit 1; fi
            wait $game; code=$?
            kill $wm
            if [ $code != 0 ]; then echo "exit $code" >&2; exit 1; fi
            """);
        // The seeded value must be gone, which shows that the profile was written again after the
        // start.
        Assert.DoesNotContain("\"AddCoinCD\":500.0", File.ReadAllText(profile));
        // Only the end of the line is compared, because the data folder's log puts more text
        // before the level.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.EndsWith(" info asked to stop: the game quits", StringComparison.Ordinal));
        Directory.Delete(data, true);
    }

    /// <summary>
    /// The script kills the window's connection from outside and accepts any exit code of the game.
    /// The proof lies in the profile and the log, both read after the shell has waited for the game
    /// to end.
    /// </summary>
    [XInputFact]
    public void A_window_destroyed_from_outside_still_runs_the_quit_save()
    {
        var data = Fixture.TempFolder("rr-killed");
        var profile = Path.Combine(data, "PlayerData.txt");
        File.WriteAllText(profile, "{\"riderID\":10001,\"skinlist\":[10001],\"AddCoinCD\":500.0}\n");
        var game = Path.Combine(AppContext.BaseDirectory, "rider-rumble.dll");
        // the free-gold cooldown runs down while the menu is up, so only a save at the quit changes it
        DesktopProcess.RunShell($"""
            dotnet '{game}' --data-dir '{data}' & game=$!
            timeout 60 xdotool search --sync --name '{Desktop.Window.GameWindow.Title}' >/dev/null
            sleep 2
            xdotool search --name '{Desktop.Window.GameWindow.Title}' windowkill
            wait $game || true
            """);
        Assert.DoesNotContain("\"AddCoinCD\":500.0", File.ReadAllText(profile));
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.EndsWith(" info the connection to the display was lost: the game quits", StringComparison.Ordinal));
        Directory.Delete(data, true);
    }
}
