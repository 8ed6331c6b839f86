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
    const int Rate = 44100;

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
        File.WriteAllText(script, "wait 1.5\nquit\n"); // real time: playback takes a few hundred ms to reach the sink
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "-d", "@DEFAULT_MONITOR@" }) start.ArgumentList.Add(a);
        using var recorder = Process.Start(start)!;
        var recording = new MemoryStream();
        var copy = recorder.StandardOutput.BaseStream.CopyToAsync(recording);

        var run = DesktopProcess.Run("--content", Fixture.Content, "--data-dir", data, "--scene", "Scenes/Sound", "--script", script);
        Thread.Sleep(300);
        recorder.Kill();
        copy.Wait(TimeSpan.FromSeconds(5));
        Directory.Delete(data, true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("no sound device", run.Errors);

        var bytes = recording.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        var window = Rate / 10;
        var (loudest, at) = (0.0, 0);
        for (var i = 0; i + window <= samples.Length; i += window)
        {
            var rms = Math.Sqrt(samples.AsSpan(i, window).ToArray().Average(s => (double)s * s));
            if (rms > loudest) (loudest, at) = (rms, i);
        }
        Assert.True(loudest > 1000, $"the sink stayed quiet: loudest 100 ms had RMS {loudest:F0} over {samples.Length} samples");
        // the tone is 440 Hz: about 88 zero crossings in 100 ms
        var crossings = 0;
        for (var i = at + 1; i < at + window; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) crossings++;
        Assert.InRange(crossings, 75, 100);
    }
}
