/*
 * Plays short scripts in the game without a window and judges each run by what it leaves behind. A
 * test hands its script and any extra arguments to HeadlessRun, then checks the exit code, the
 * logged errors and the files written. Scripts that dump the scene write JSON to a temp folder,
 * which the test parses before it deletes the folder. The tests share no state, as each one builds
 * and disposes its own run.
 */
using System.Text.Json;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>Scripts in --headless runs on the stand-in scene: what they do to the game, and how failures are reported.</summary>
public class ScriptTests
{
    [Fact]
    public void A_script_plays_as_a_player_and_dumps_the_scene()
    {
        // The folder is made before the run because its path is written into the script's dump
        // line.
        var folder = Fixture.TempFolder("rr-dump");
        var dumpFile = Path.Combine(folder, "scene.json");
        using var run = new HeadlessRun($"""
            click Canvas/Name
            type -Ann
            key BACKSPACE
            frames 2
            click Canvas/start
            key SPACE
            dump {dumpFile}
            """);
        // The whole log is the failure message, so a broken script line can be read straight from
        // the test result.
        Assert.True(run.ExitCode == 0, string.Join("\n", run.Log));
        Assert.Empty(run.Errors);
        // The JsonDocument is not disposed, since the elements in the list read from its memory
        // for the rest of the test. The file itself is no longer needed once it is parsed.
        var dump = JsonDocument.Parse(File.ReadAllText(dumpFile)).RootElement.EnumerateArray().ToList();
        Directory.Delete(folder, true);

        var paths = dump.Select(n => n.GetProperty("path").GetString()).ToList();
        // A dump lists nodes in hierarchy order: a parent comes before its children, and the
        // BattleMgr tree comes first.
        Assert.Equal(["BattleMgr", "BattleMgr/Main Camera", "BattleMgr/Sun"], paths.Take(3));
        Assert.True(paths.IndexOf("Canvas") < paths.IndexOf("Canvas/Bar") && paths.IndexOf("Canvas/Bar") < paths.IndexOf("Canvas/Bar/Title"));
        // Node below relies on unique paths, as Single throws when two nodes share one.
        Assert.Equal(paths.Count, paths.Distinct().Count());

        JsonElement Node(string path) => dump.Single(n => n.GetProperty("path").GetString() == path);
        // The field already holds Zoë. Typing adds -Ann after it and one BACKSPACE takes the last
        // letter, which leaves Zoë-An.
        Assert.Equal("Zoë-An", Node("Canvas/Name").GetProperty("text").GetString());
        Assert.Equal("Ärena Çup", Node("Canvas/Bar/Title").GetProperty("text").GetString());
        Assert.Equal(0.6, Node("Canvas/Health").GetProperty("value").GetDouble(), 4);
        Assert.False(Node("Canvas/locked").GetProperty("interactable").GetBoolean());
        Assert.True(Node("Canvas/start").GetProperty("interactable").GetBoolean());
        var ground = Node("BattleMgr/Ground");
        Assert.Equal([30.0, 1.0, 40.0], ground.GetProperty("scale").EnumerateArray().Select(v => v.GetDouble()));
        Assert.Equal([0.0, 0.0, 0.0], ground.GetProperty("pos").EnumerateArray().Select(v => v.GetDouble()));
        Assert.True(ground.GetProperty("active").GetBoolean() && ground.GetProperty("visible").GetBoolean());
        // A property that does not apply to a node is left out of its dump entry, not written as
        // null or empty. The same goes for anim below.
        Assert.False(ground.TryGetProperty("text", out _));
        Assert.Equal("rest", Node("BattleMgr/Ball").GetProperty("anim").GetString());
        Assert.False(ground.TryGetProperty("anim", out _));
    }

    [Fact]
    public void Every_failed_line_is_named_and_the_run_ends_with_code_3()
    {
        using var run = new HeadlessRun("""
            click Canvas/Nope
            click Canvas/locked
            click Canvas/Bar/Title
            # a comment, then a line that works
            click Canvas/start
            type nobody is focused
            key Q
            key L
            key G
            frames many
            screenshot shot.png
            bogus
            scroll Canvas/List
            drag Canvas/List 0 x
            quit
            bogus after quit
            """);
        Assert.Equal(3, run.ExitCode);
        var errors = run.Errors.ToList();
        string[] expected =
        [
            "line 1: click Canvas/Nope: no node at Canvas/Nope",
            "line 2: click Canvas/locked: Canvas/locked is switched off",
            "line 3: click Canvas/Bar/Title: the pointer did not reach Canvas/Bar/Title: the pointer hit Canvas/Bar instead",
            "line 6: type nobody is focused: no input field has the focus",
            "line 7: key Q: no key binding for Q",
            "line 8: key L: Canvas/locked is switched off",
            "line 9: key G: key G clicks one of Canvas/Gone, Canvas/Name/Hidden, and none is showing",
            "line 10: frames many: frames needs a whole number",
            "line 11: screenshot shot.png: nothing is drawn with --headless",
            "line 12: bogus: unknown command \"bogus\"",
            "line 13: scroll Canvas/List: scroll needs a node path, then DY",
            "line 14: drag Canvas/List 0 x: drag needs a node path, then DX and DY in canvas units, not \"x\"",
        ];
        // The counts are compared first because Zip stops at the shorter list and would hide a
        // missing or surplus error.
        Assert.Equal(expected.Length, errors.Count);
        foreach (var (line, error) in expected.Zip(errors))
            Assert.Contains(line, error);
    }

    [Fact]
    public void The_wheel_and_a_drag_move_a_list_within_its_ends()
    {
        // the list's three cards stand 490 high in a 380 high viewport: 110 of scrolling
        var folder = Fixture.TempFolder("rr-scroll");
        // Each dump gets its own file, numbered by its place in the script.
        string Dump(int i) => Path.Combine(folder, $"{i}.json");
        using var run = new HeadlessRun($"""
            dump {Dump(0)}
            scroll Canvas/List -1
            dump {Dump(1)}
            drag Canvas/List/Viewport/Content/B 0 -60
            dump {Dump(2)}
            scroll Canvas/List -5
            dump {Dump(3)}
            drag Canvas/List 0 -400
            dump {Dump(4)}
            """);
        Assert.True(run.ExitCode == 0, string.Join("\n", run.Errors));
        // ToList reads all five files here, before the folder is deleted. Index 1 of pos is the
        // content's height.
        var y = Enumerable.Range(0, 5).Select(i => JsonDocument.Parse(File.ReadAllText(Dump(i))).RootElement.EnumerateArray()
            .Single(n => n.GetProperty("path").GetString() == "Canvas/List/Viewport/Content").GetProperty("pos")[1].GetDouble()).ToList();
        Directory.Delete(folder, true);
        // Heights are taken relative to the first dump. One wheel step moves 100 and the drag
        // takes 60 back, leaving 40. Five more steps would reach 540 but stop at 110, and a drag
        // of 400 back stops at 0.
        Assert.Equal([0.0, 100.0, 40.0, 110.0, 0.0], y.Select(v => Math.Round(v - y[0], 3)));
    }

    [Fact]
    public void A_key_is_judged_by_where_its_click_lands_not_by_what_the_handlers_leave_there()
    {
        // K aims at the pause control; the first click lands on the resume control over it, which hides
        using var run = new HeadlessRun("key K\nkey K\nquit\n", "--scene", "Scenes/Keys");
        // Exit code 0 means both key lines passed, as one failed line would end the run with 3.
        Assert.True(run.ExitCode == 0, string.Join("\n", run.Errors));
    }

    [Fact]
    public void A_key_whose_click_a_shade_stops_fails_its_line()
    {
        using var run = new HeadlessRun("key J\nquit\n", "--scene", "Scenes/Keys");
        Assert.Equal(3, run.ExitCode);
        // Both texts must stand in the same error, so the blocked click is tied to the line that
        // asked for it.
        Assert.Contains(run.Errors, e => e.Contains("line 1", StringComparison.Ordinal) && e.Contains("the pointer hit Canvas/shade instead", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failure_inside_a_frame_is_logged_with_its_stack_and_frames_go_on_to_the_quit()
    {
        // The script has no quit line: the run ends by itself after the last command. Failures
        // inside frames leave the exit code at 0, unlike failed script lines, which make it 3.
        using var run = new HeadlessRun("frames 3\nwait 0.1\n", "--scene", "Scenes/Faults");
        Assert.Equal(0, run.ExitCode);
        var failures = run.Errors.Where(e => e.Contains("failed on frame", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, failures.Count); // 3 frames, then 0.1 s of 0.02 s frames
        Assert.Contains("failed on frame 8", failures[^1]);
        // the stack stays on the entry's own line, so the log file is one entry a line
        Assert.Contains(" | at Desktop.Tests.Support.FailingComponent.Update", failures[^1]);
        // Each entry must open with its level, so a stack trace spilling onto a line of its own
        // would fail here.
        Assert.All(run.Log, l => Assert.Matches("^(info|warning|error) ", l));
        Assert.Equal("quit", File.ReadAllText(run.PathOf(QuitMarker.FileName)));
    }

    [Fact]
    public void Frames_without_a_script_run_and_quit_as_if_the_window_closed()
    {
        // With no script, --frames alone sets the length of the run: four frames, and so four
        // failures.
        using var run = new HeadlessRun(null, "--frames", "4", "--scene", "Scenes/Faults");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(4, run.Errors.Count(e => e.Contains("failed on frame", StringComparison.Ordinal)));
        Assert.True(File.Exists(run.PathOf(QuitMarker.FileName)));
    }
}
