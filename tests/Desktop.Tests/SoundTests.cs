using System.Diagnostics;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>A test that needs a sound server to listen to as well as a window.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (DesktopProcess.NoWindowReason is { } noWindow) Skip = noWindow;
        else if (!SoundTests.PulseAudioRuns()) Skip = "no PulseAudio server to record from (.ci/run installs pulseaudio and starts it with a null sink)";
    }
}

/// <summary>What the game plays really reaches the sound server: its null sink's monitor is recorded while the tone plays.</summary>
public class SoundTests
{
    private const int Rate = SinkRecording.Rate;

    public static bool PulseAudioRuns()
    {
        if (DesktopProcess.FindOnPath("pactl") is null || DesktopProcess.FindOnPath("parec") is null) return false;
        using var pactl = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true })!;
        pactl.StandardOutput.ReadToEnd();
        return pactl.WaitForExit(5000) && pactl.ExitCode == 0;
    }

    [SoundFact]
    public void The_looping_tone_is_heard_on_the_sink()
    {
        var data = Fixture.TempFolder("rr-sound");
        var script = Path.Combine(data, "listen.txt");
        File.WriteAllText(script, "wait 2.5\nquit\n"); // real time: playback takes a few hundred ms to reach the sink
        var (samples, run) = SinkRecording.While(() =>
            DesktopProcess.Run("--content", Fixture.Content, "--data-dir", data, "--scene", "Scenes/Sound", "--script", script));
        Directory.Delete(data, true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("no sound device", run.Errors);

        // in blocks of 10 ms: loud ones carry the tone; a busy machine may leave gaps between them
        var block = Rate / 100;
        int loud = 0, crossings = 0;
        for (var i = 0; i + block <= samples.Length; i += block)
        {
            var rms = Math.Sqrt(samples.AsSpan(i, block).ToArray().Average(s => (double)s * s));
            if (rms < 1000) continue;
            loud++;
            for (var k = i + 1; k < i + block; k++)
                if ((samples[k - 1] < 0) != (samples[k] < 0)) crossings++;
        }
        Assert.True(loud >= 20, $"the sink stayed quiet: {loud} loud blocks of 10 ms in {samples.Length} samples");
        // the tone is 440 Hz: two crossings a period
        var hertz = crossings / 2.0 / (loud / 100.0);
        Assert.InRange(hertz, 380, 500);
    }
}
