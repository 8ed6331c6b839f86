/*
 * Checks recorded battles from both ends: played back in a real window, and verified without one.
 * RecordIdleBattle plays a battle in a headless host and returns its replay, which each test
 * writes into a temporary folder of its own, sometimes altered by With or damaged byte by byte.
 * The runs go through DesktopProcess, except that the verify cases first call DesktopRunner inside
 * the test process. Exit codes, printed lines, pixels and the folder's contents are then compared
 * with what was recorded.
 */
using Desktop.App;
using Desktop.Cli;
using Desktop.Tests.Support;
using Engine.Hosting;
using Engine.Replays;
using Engine.UI;
using Game;
using Game.Replays;

namespace Desktop.Tests;

public class VerifyCommandTests
{
    /// <summary>A battle left to run down: started with a click, the offer left to run out, the panel left; its replay.</summary>
    private static Replay RecordIdleBattle()
    {
        // One throw-away folder serves as the host's data path; the finally deletes it, after the
        // using has disposed the host.
        var data = Fixture.TempFolder("rr-verify");
        try
        {
            using var host = new HeadlessHost(new HostOptions { ContentRoot = ContentFolder.Find()!, DataPath = data, Seed = 4, RegisterGame = GameModule.Register, Record = true });
            Assert.True(host.LoadScene(GameModule.ScenePath));
            host.StepFrames(1);
            Replay? saved = null;
            // The callback is static and must be set before the battle ends, since the loop below
            // learns of the end only by saved becoming non-null.
            BattleReplay.Saved = (r, _) => saved = r;
            Assert.True(host.Click("Canvas/UI_Main/start"));
            // The cap turns a battle that never ends into a failure: 20,000 frames of 1/60 s are
            // about 333 s of game time.
            for (int i = 0; saved == null && i < 20_000; i++)
            {
                // The click is queued before the frame that is to handle it, and queued again on
                // each frame while the control is still active and nothing is saved.
                if (host.World.FindPath("Canvas/UI_Battle/gameover/leavebtn") is { ActiveInHierarchy: true } leave)
                    host.Events.QueueClick(EventSystem.CentreOf(leave)!.Value);
                host.Frame(1 / 60.0);
            }
            return saved ?? throw new Xunit.Sdk.XunitException("the battle did not end");
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Copies a replay with another version or result and shares the rest. Writing the copy gives a
    /// file that is well formed, so a refusal comes from the changed value and not from damage.
    /// </summary>
    private static Replay With(Replay r, string? version = null, IReadOnlyList<ReplayValue>? result = null) => new()
    {
        GameVersion = version ?? r.GameVersion, Seed = r.Seed, Clock = r.Clock, Values = r.Values,
        FrameTicks = r.FrameTicks, Events = r.Events, Marks = r.Marks, Result = result ?? r.Result,
    };

    [WindowFact]
    public void A_replay_plays_in_the_window_under_its_badge_and_leaves_the_profile_alone()
    {
        var dir = Fixture.TempFolder("rr-watch");
        try
        {
            var file = Path.Combine(dir, "battle.replay");
            File.WriteAllBytes(file, ReplayFile.Write(RecordIdleBattle()));
            var shot = Path.Combine(dir, "shot.png");
            var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
            const string profile = "{\"riderID\":10001,\"skinlist\":[10001],\"Coin\":77}\n";
            File.WriteAllText(Path.Combine(data, "PlayerData.txt"), profile);
            // Listed once the inputs exist and before the run. The later comparison appends the
            // screenshot at the end, which holds because "shot.png" sorts after "battle.replay"
            // and "data".
            var before = Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order().ToList();
            var run = DesktopProcess.Run("--replay", file, "--data-dir", data, "--window", "540x960", "--frames", "20", "--screenshot", shot);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            // the window library reads the icons and the font without telling the terminal of each file
            Assert.DoesNotContain("INFO:", run.Output + run.Errors);
            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                // the badge at the bottom's middle (at half scale): its red dot on its dark back, the
                // back's colour just left of the dot and the red answer control nowhere near
                bool badge = false;
                // Stops at the first match. Both pixels must fit: a reddish one, and a dark one 12
                // pixels to its left, so a red area wider than that does not pass.
                for (int y = 910; y < 958 && !badge; y++)
                    for (int x = 160; x < 270 && !badge; x++)
                        badge = Raylib_cs.Raylib.GetImageColor(image, x, y) is { R: > 180, G: < 120, B: < 110 }
                            && Raylib_cs.Raylib.GetImageColor(image, x - 12, y) is { R: < 60, G: < 60, B: < 70 };
                Assert.True(badge, "no red dot on a dark badge at the bottom");
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
            // nothing but the screenshot was written: the data folder named holds its profile as it was, and no log or replay
            Assert.Equal([.. before, shot], Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order().ToList());
            // The listing compares names only; this catches a profile rewritten in place.
            Assert.Equal(profile, File.ReadAllText(Path.Combine(data, "PlayerData.txt")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Verify_prints_one_line_and_exits_with_the_verdicts_code()
    {
        var replay = RecordIdleBattle();
        var recorded = BattleResult.From(replay.Result)!;
        var dir = Fixture.TempFolder("rr-verify-files");
        string Save(string name, byte[] bytes)
        {
            var path = Path.Combine(dir, name);
            File.WriteAllBytes(path, bytes);
            return path;
        }
        // Each case pairs a file with its exit code and a piece of its line. Raising the coins by
        // 500 is found only at the end, hence the last frame, FrameCount - 1 counting from zero;
        // dropping 3 bytes gives "3 bytes early". The missing file is never saved, and only the
        // start of its message is given.
        var good = ReplayFile.Write(replay);
        (string File, int Code, string Line)[] cases =
        [
            (Save("good.replay", good), ExitCode.Ok, $"recorded {recorded}; replayed {recorded}; verified"),
            (Save("claims.replay", ReplayFile.Write(With(replay, result: (recorded with { Coins = recorded.Coins + 500 }).ToValues()))), ExitCode.Mismatch,
                $"mismatch at frame {replay.FrameCount - 1} (coins {recorded.Coins}, recorded {recorded.Coins + 500})"),
            (Save("cut.replay", good[..(good.Length - 3)]), ExitCode.NotAReplay, "not a replay: the file ends 3 bytes early (truncated)"),
            (Save("notes.txt", "not a replay at all\n"u8.ToArray()), ExitCode.NotAReplay, "not a replay: it does not begin as a replay file does"),
            (Save("huge.replay", new byte[ReplayFile.MaxBytes + 1]), ExitCode.NotAReplay, $"not a replay: {ReplayFile.MaxBytes + 1} bytes is more than the {ReplayFile.MaxBytes} a replay may have"),
            (Save("old.replay", ReplayFile.Write(With(replay, version: "0.9.0"))), ExitCode.OtherVersion, "refused: a replay of version 0.9.0"),
            (Path.Combine(dir, "missing.replay"), ExitCode.NotAReplay, "not a replay: "),
        ];
        try
        {
            foreach (var (file, code, line) in cases)
            {
                var output = new StringWriter();
                // The same writer is passed twice, so the single-line check below covers whatever
                // goes to either.
                int exit = new DesktopRunner(CommandLine.Parse(["--headless", "--verify", file], out _)!).Run(output, output);
                Assert.True(code == exit, $"{Path.GetFileName(file)}: exit {exit}, {output}");
                Assert.Contains(line, Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            }
            // the program itself: the same line on its output, and the code as its exit code
            var program = DesktopProcess.Run("--headless", "--verify", cases[1].File);
            // Compares only the tail of the output, as long as the expected line, so text printed
            // before it does not matter.
            Assert.Equal((ExitCode.Mismatch, cases[1].Line), (program.ExitCode, program.Output.Trim()[^cases[1].Line.Length..]));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_pipe_a_device_or_a_damaged_file_is_refused_unread_with_a_non_zero_exit()
    {
        var dir = Fixture.TempFolder("rr-not-regular");
        try
        {
            var fifo = Path.Combine(dir, "battle.replay");
            // Waits for mkfifo to exit, so the pipe exists before a run is pointed at it.
            using (var make = System.Diagnostics.Process.Start("mkfifo", [fifo])) make.WaitForExit();
            var damaged = Path.Combine(dir, "damaged.replay");
            var bytes = ReplayFile.Write(RecordIdleBattle());
            // Flipping every bit of the last byte always changes it and keeps the length, so the
            // file fails on its checksum and not as truncated.
            bytes[^1] ^= 0xFF;
            File.WriteAllBytes(damaged, bytes);
            // a pipe nobody writes to would hold the open for ever: the run fails the time limit instead
            foreach (var (mode, file, line) in new[]
            {
                ("--replay", fifo, "is empty or not a regular file"), ("--verify", fifo, "is empty or not a regular file"),
                ("--replay", "/dev/zero", "is empty or not a regular file"), ("--replay", damaged, "checksum does not match"),
            })
            {
                // Past 30 seconds Run kills the process tree and throws, which fails the test.
                var run = DesktopProcess.Run(TimeSpan.FromSeconds(30), mode == "--verify" ? ["--headless", mode, file] : [mode, file, "--data-dir", dir]);
                Assert.True(run.ExitCode == ExitCode.NotAReplay, $"{mode} {file}: exit {run.ExitCode}, {run.Output}{run.Errors}");
                Assert.Contains(line, run.Output + run.Errors);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
