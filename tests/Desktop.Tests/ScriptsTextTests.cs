using System.Diagnostics;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// Names in the world's scripts, typed into the real window, are drawn from the fonts that have
/// their letters: the main font's own, a fallback's (the system's Chinese font) where it lacks them.
/// </summary>
public class ScriptsTextTests
{
    private static readonly string[] s_names = ["Łódź", "Иван", "Ψάρης", "名字", "محمد"];

    [WindowFact]
    public void Names_in_every_script_are_drawn_from_a_font_that_has_their_letters_not_as_boxes()
    {
        var data = Fixture.TempFolder("rr-scripts");
        var log = Path.Combine(data, "run.log");
        var script = new List<string> { "click Canvas/Name" };
        foreach (var (name, i) in s_names.Select((n, i) => (n, i)))
        {
            script.Add("type " + name);
            script.Add($"screenshot {Path.Combine(data, $"name-{i}.png")}");
            script.AddRange(Enumerable.Repeat("key BACKSPACE", name.Length));
        }
        script.Add("quit");
        File.WriteAllLines(Path.Combine(data, "names.txt"), script);
        var run = DesktopProcess.Run("--content", Fixture.Content, "--data-dir", data, "--window", "540x960", "--fixed-dt", "0.02",
            "--script", Path.Combine(data, "names.txt"), "--log", log);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.StartsWith("info TrueType font ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("no font on this system draws", StringComparison.Ordinal));
        // the main font has the Latin, Cyrillic, Greek and Arabic letters; Chinese comes from a fallback where one is installed
        if (HasChineseFont())
            Assert.Contains(lines, l => l.StartsWith("info characters the main font lacks (", StringComparison.Ordinal) && l.Contains(" are drawn from ", StringComparison.Ordinal));
        Assert.All(Enumerable.Range(0, s_names.Length), i => Assert.True(new FileInfo(Path.Combine(data, $"name-{i}.png")).Length > 0));
        Directory.Delete(data, true);
    }

    private static bool HasChineseFont()
    {
        try
        {
            using var list = Process.Start(new ProcessStartInfo("fc-list", [":lang=zh", "file"]) { RedirectStandardOutput = true })!;
            var output = list.StandardOutput.ReadToEnd();
            list.WaitForExit();
            return output.Contains(".tt", StringComparison.Ordinal) || output.Contains(".otf", StringComparison.Ordinal);
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
