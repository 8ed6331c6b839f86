using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>
/// Records what reaches a sink of the sound server (its monitor, mono 16-bit) while a game runs:
/// the recorder is connected before the game starts, so the recording begins in silence.
/// </summary>
public static class SinkRecording
{
    public const int Rate = 44100;

    public static (short[] Samples, DesktopProcess.Result Run) While(Func<DesktopProcess.Result> game) => While(game, "@DEFAULT_MONITOR@");

    /// <summary>
    /// Records a null sink of the test's own that the game is told to play to, so what other
    /// programs on the machine play is not heard.
    /// </summary>
    public static (short[] Samples, DesktopProcess.Result Run) OnOwnSink(Func<IReadOnlyDictionary<string, string>, DesktopProcess.Result> game)
    {
        var sink = "rr_test_" + Guid.NewGuid().ToString("N")[..12];
        var module = Pactl($"load-module module-null-sink sink_name={sink}").Trim();
        Assert.True(int.TryParse(module, out _), $"no null sink of our own: {module}");
        try
        {
            return While(() => game(new Dictionary<string, string> { ["PULSE_SINK"] = sink }), sink + ".monitor");
        }
        finally { Pactl("unload-module " + module); }
    }

    private static string Pactl(string arguments)
    {
        using var pactl = Process.Start(new ProcessStartInfo("pactl", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = pactl.StandardOutput.ReadToEnd() + pactl.StandardError.ReadToEnd();
        pactl.WaitForExit(5000);
        return output;
    }

    private static (short[] Samples, DesktopProcess.Result Run) While(Func<DesktopProcess.Result> game, string source)
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "-d", source }) start.ArgumentList.Add(a);
        using var recorder = Process.Start(start)!;
        var recording = new MemoryStream();
        var received = 0L;
        var copy = Task.Run(() =>
        {
            var buffer = new byte[8192];
            for (int n; (n = recorder.StandardOutput.BaseStream.Read(buffer)) > 0;)
            {
                lock (recording) recording.Write(buffer, 0, n);
                Interlocked.Add(ref received, n);
            }
        });
        // the monitor streams silence once connected: the game starts only when it does
        for (var i = 0; i < 100 && Interlocked.Read(ref received) == 0; i++) Thread.Sleep(50);

        var run = game();
        Thread.Sleep(500);
        recorder.Kill();
        copy.Wait(TimeSpan.FromSeconds(5));
        byte[] bytes;
        lock (recording) bytes = recording.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return (samples, run);
    }

    /// <summary>The RMS of each block of 10 ms.</summary>
    public static double[] BlockLevels(short[] samples)
    {
        const int block = Rate / 100;
        var levels = new double[samples.Length / block];
        for (var b = 0; b < levels.Length; b++)
        {
            double sum = 0;
            for (var k = b * block; k < (b + 1) * block; k++) sum += (double)samples[k] * samples[k];
            levels[b] = Math.Sqrt(sum / block);
        }
        return levels;
    }
}
