using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// The game's event sounds reach the sound server: a real battle with the music off, played to a
/// sink of the test's own, its moments told apart in the recording by the order and length of
/// its stretches of sound. With the sound off too, nothing.
/// </summary>
public class FeelSoundTests
{
    private static readonly string GameContent = Engine.Hosting.ContentFolder.Find() ?? throw new InvalidOperationException("no content folder");

    // Seed 18 lines up crate, crate, soldier, crate: jump, jump, attack, then a wrong attack.
    private const string Script = """
        wait 1.5
        click Canvas/UI_Main/start
        wait 3.5
        key RIGHT
        wait 1
        key RIGHT
        wait 1
        key LEFT
        wait 1
        key LEFT
        wait 1.5
        quit
        """;

    private static (double[] Levels, DesktopProcess.Result Run) Battle(string settings)
    {
        var data = Fixture.TempFolder("rr-feel-sound");
        File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        var script = Path.Combine(data, "battle.txt");
        File.WriteAllText(script, Script);
        var (samples, run) = SinkRecording.OnOwnSink(environment =>
            DesktopProcess.Run(TimeSpan.FromSeconds(90), environment, "--content", GameContent, "--data-dir", data, "--seed", "18", "--script", script));
        Directory.Delete(data, true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("no sound device", run.Errors);
        return (SinkRecording.BlockLevels(samples), run);
    }

    /// <summary>The stretches of sound between silences (3 quiet blocks of 10 ms or more): start and length in seconds.</summary>
    private static List<(double Start, double Length)> Episodes(double[] levels)
    {
        var episodes = new List<(double, double)>();
        int first = -1, last = -1;
        for (var b = 0; b <= levels.Length; b++)
        {
            bool loud = b < levels.Length && levels[b] > 100;
            if (loud)
            {
                if (first < 0) first = b;
                last = b;
            }
            else if (first >= 0 && (b - last >= 3 || b == levels.Length))
            {
                episodes.Add((first / 100.0, (last - first + 1) / 100.0));
                first = -1;
            }
        }
        return episodes;
    }

    [SoundFact]
    public void The_countdown_the_jump_the_kill_and_the_wrong_answer_are_heard()
    {
        var (levels, _) = Battle("""{"AudioBackgroundVolumns":"0"}""");
        var heard = Episodes(levels);
        var told = "heard (start s, length s): " + string.Join(" ", heard.Select(e => $"{e.Start:F2}/{e.Length:F2}"));
        // a button click alone lasts 55 ms; every moment below has a sound of its own, longer than that
        var go = heard.FindIndex(e => e.Length >= 0.35);
        // the first tick sounds with the start click and may run into it: the two before the go count
        Assert.True(go >= 2, "no countdown ticks before the go: " + told);
        Assert.All(heard.Take(go).TakeLast(2), tick => Assert.InRange(tick.Length, 0.08, 0.3));
        var afterGo = heard.Skip(go + 1).ToList();
        Assert.True(afterGo.Count >= 4, "too little after the go: " + told);
        Assert.True(afterGo.Take(afterGo.Count - 2).Any(e => e.Length is >= 0.2 and < 0.35), "no jump: " + told);
        var (kill, wrong) = (afterGo[^2], afterGo[^1]);
        Assert.True(kill.Length is >= 0.4 and < 0.62, "no kill (hit and soldier down): " + told);
        Assert.True(wrong.Length >= 0.62, "no wrong answer (buzz and fall): " + told);
    }

    [SoundFact]
    public void With_the_sound_and_music_off_the_sink_stays_silent()
    {
        var (levels, _) = Battle("""{"AudioBackgroundVolumns":"0","AudioEffectVolumns":"0"}""");
        Assert.True(levels.Length > 300, "nothing was recorded");
        var loud = Enumerable.Range(0, levels.Length).Where(b => levels[b] >= 50).ToList();
        Assert.True(loud.Count == 0, $"the sink heard something: {loud.Count} blocks of 10 ms, the first at {(loud.Count > 0 ? loud[0] / 100.0 : 0):F2} s, loudest {levels.Max():F0}");
    }
}
