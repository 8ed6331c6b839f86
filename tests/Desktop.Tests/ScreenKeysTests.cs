using System.Text.Json;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The shipped game played from the keyboard alone, screen by screen: a key line that lands on no control fails the run.</summary>
public class ScreenKeysTests
{
    /// <summary>
    /// Plays <paramref name="lines"/> headless on the shipped content in a fresh data folder, then
    /// dumps the scene; returns the run, the paths of every node at the dump and of the active ones.
    /// </summary>
    private static (DesktopProcess.Result Run, HashSet<string> Paths, HashSet<string> Active) Play(string lines, params string[] options)
    {
        var data = Fixture.TempFolder("rr-keys");
        try
        {
            var dump = Path.Combine(data, "end.json");
            var script = Path.Combine(data, "keys.txt");
            File.WriteAllText(script, $"{lines}\ndump {dump}\nquit\n");
            var content = Engine.Hosting.ContentFolder.Find() ?? throw new InvalidOperationException("no content folder");
            var run = DesktopProcess.Run(["--headless", "--content", content, "--data-dir", data, "--fixed-dt", "0.02", .. options, "--script", script]);
            using var scene = JsonDocument.Parse(File.ReadAllText(dump));
            var nodes = scene.RootElement.EnumerateArray().Select(n => (Path: n.GetProperty("path").GetString()!, Active: n.GetProperty("active").GetBoolean())).ToList();
            return (run, nodes.Select(n => n.Path).ToHashSet(), nodes.Where(n => n.Active).Select(n => n.Path).ToHashSet());
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Every_screen_of_a_battle_and_the_shop_answers_its_keys()
    {
        // seed 18 lines up two crates first
        var (run, paths, _) = Play("""
            wait 0.5
            click Canvas/UI_Main/skinbtn
            key RIGHT
            key LEFT
            key ESCAPE
            frames 2
            key ENTER
            wait 3.6
            key RIGHT
            wait 0.6
            key LEFT
            wait 1
            key N
            wait 3.5
            key L
            frames 2
            """, "--seed", "18");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Canvas/UI_Main", paths);
        Assert.DoesNotContain("Canvas/UI_Battle", paths);
        Assert.DoesNotContain("Canvas/UI_Skin", paths);
    }

    [Fact]
    public void A_key_of_the_menu_under_the_shop_goes_to_the_shop()
    {
        // the rider in use has no buy or wear control, so ENTER and SPACE find the menu's start
        // under the shop, whose place there is taken by one of the skin cards: the focus takes
        // them instead, at the stepper, and the battle does not start
        var (run, paths, active) = Play("""
            wait 0.5
            click Canvas/UI_Main/skinbtn
            wait 0.5
            key ENTER
            key SPACE
            wait 0.5
            """);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Canvas/UI_Skin/buybtn", active); // two cards on, a rider not owned
        Assert.DoesNotContain("Canvas/UI_Battle", paths);
    }

    [Fact]
    public void The_leaderboard_closes_from_the_keyboard()
    {
        var (run, paths, _) = Play("""
            wait 0.5
            click Canvas/UI_Main/setbtn
            click Canvas/UI_Main/setting/gc
            wait 0.5
            key ESCAPE
            frames 2
            """);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("Canvas/Leaderboard", paths);
    }
}
