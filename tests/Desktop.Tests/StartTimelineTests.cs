using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>With --debug the log says where a start's time went: one line a step, each with the time since the process began.</summary>
public partial class StartTimelineTests
{
    [GeneratedRegex(@"^debug start: (.+) at (\d+) ms$")]
    private static partial Regex StepLine();

    [WindowFact]
    public void A_window_start_logs_each_step_once_in_order_of_its_end_and_only_when_asked()
    {
        var data = Fixture.TempFolder("rr-timeline");
        var log = Path.Combine(data, "log-copy.txt");
        var run = DesktopProcess.Run("--content", Fixture.Content, "--data-dir", data, "--window", "540x960", "--frames", "3", "--debug", "--log", log);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var steps = File.ReadLines(log).Select(l => StepLine().Match(l)).Where(m => m.Success)
            .Select(m => (Step: m.Groups[1].Value, Ms: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
        // the window's steps and the game's load run on two threads, so only their own orders are fixed
        Assert.Equal(["content", "first frame", "first scene", "font", "runtime up", "shaders", "sound", "window"], steps.Select(s => s.Step).Order(StringComparer.Ordinal));
        Assert.Equal("runtime up", steps[0].Step);
        Assert.Equal("first frame", steps[^1].Step);
        Assert.Equal(steps.Select(s => s.Ms).Order(), steps.Select(s => s.Ms));
        Assert.True(steps[0].Ms > 0, "the runtime's own start is counted");
        string[] windowSide = ["window", "shaders", "font"], gameSide = ["content", "sound", "first scene"];
        Assert.Equal(windowSide, steps.Select(s => s.Step).Where(windowSide.Contains));
        Assert.Equal(gameSide, steps.Select(s => s.Step).Where(gameSide.Contains));
        // the data folder's log keeps them too; the terminal shows none
        Assert.Equal(steps.Count, File.ReadLines(Path.Combine(data, "log.txt")).Count(l => l.Contains(" debug start: ", StringComparison.Ordinal)));
        Assert.DoesNotContain("debug", run.Errors, StringComparison.Ordinal);

        var plain = Path.Combine(data, "plain.txt");
        var quiet = DesktopProcess.Run("--content", Fixture.Content, "--data-dir", data, "--headless", "--frames", "3", "--log", plain);
        Assert.True(quiet.ExitCode == 0, $"exit {quiet.ExitCode}: {quiet.Errors}");
        Assert.DoesNotContain(File.ReadLines(plain), l => l.StartsWith("debug", StringComparison.Ordinal));
        Directory.Delete(data, true);
    }
}
