/*
 * Turns a floating-point signal into 16-bit samples and measures the result. Quantise comes first,
 * and its samples go both to the WAV writer and to Report, which prints the levels and returns
 * them as Stats for the caller's checks. Report calls WindowRms for loudness over time: median and
 * 90th percentile for a loop, the loudest window for a one-shot. No state is kept between calls.
 */
namespace SoundGen;

/// <summary>
/// The two jumps are absolute differences in 16-bit sample steps, not dB. SeamJump is last sample
/// to first, and MaxNeighbourJump leaves that pair out, so the two can be compared.
/// </summary>
internal readonly record struct Stats(double Seconds, double PeakDbfs, double RmsDbfs, int SeamJump, int MaxNeighbourJump);

internal static class Pcm
{
    /// <summary>Scales so the peak sits at <paramref name="peakDbfs"/>, then rounds to 16-bit (no dither, deterministic).</summary>
    public static short[] Quantise(double[] signal, double peakDbfs)
    {
        double peak = 0;
        foreach (double s in signal) peak = Math.Max(peak, Math.Abs(s));
        // A zero peak would make the gain below a division by zero.
        if (peak == 0) throw new InvalidOperationException("silent signal");
        // At -12 dBFS, 10^(-12/20) is about 0.2512, so the loudest sample lands near 8231 whatever
        // the input's own peak.
        double gain = Math.Pow(10, peakDbfs / 20) * 32767.0 / peak;
        var pcm = new short[signal.Length];
        for (int i = 0; i < signal.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(signal[i] * gain), -32767, 32767);
        return pcm;
    }

    /// <summary>
    /// Needs at least two samples: with one, jumps is empty and Average throws.
    /// </summary>
    public static Stats Report(string name, short[] pcm, int sampleRate, bool loop)
    {
        int peak = 0;
        double sumSq = 0;
        foreach (short s in pcm)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
            sumSq += (double)s * s;
        }
        double seconds = (double)pcm.Length / sampleRate;
        double peakDb = 20 * Math.Log10(peak / 32768.0);
        double rmsDb = 20 * Math.Log10(Math.Sqrt(sumSq / pcm.Length) / 32768.0);

        var jumps = new int[pcm.Length - 1];
        for (int i = 1; i < pcm.Length; i++) jumps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        int seam = Math.Abs(pcm[0] - pcm[^1]);
        double meanJump = jumps.Average();
        var sorted = (int[])jumps.Clone();
        Array.Sort(sorted);
        int p99 = sorted[(int)(0.99 * (sorted.Length - 1))];
        int maxJump = sorted[^1];

        Console.WriteLine($"{name}: {pcm.Length} samples @ {sampleRate} Hz = {seconds:F3} s");
        Console.WriteLine($"  peak {peak} ({peakDb:F2} dBFS), RMS {rmsDb:F2} dBFS");
        Console.WriteLine($"  first sample {pcm[0]}, last sample {pcm[^1]}");
        if (loop)
        {
            var windows = WindowRms(pcm, sampleRate, 0.4);
            Array.Sort(windows);
            Console.WriteLine($"  400 ms RMS: median {windows[windows.Length / 2]:F2}, 90th pct {windows[(int)(0.9 * (windows.Length - 1))]:F2} dBFS");
        }
        else Console.WriteLine($"  loudest 100 ms RMS {WindowRms(pcm, sampleRate, 0.1).Max():F2} dBFS");
        if (loop)
        {
            Console.WriteLine($"  seam jump |last - first| = {seam}");
            Console.WriteLine($"  neighbour jumps: mean {meanJump:F1}, 99th pct {p99}, max {maxJump}");
            Console.WriteLine($"  jumps around the seam: " + string.Join(" ", Enumerable.Range(-4, 9).Select(k =>
                {
                    // At k = 0, a is the last sample and b wraps to the first, which is the seam.
                    // The second modulo keeps a non-negative when a clip is shorter than four
                    // samples.
                    int a = ((pcm.Length - 1 + k) % pcm.Length + pcm.Length) % pcm.Length;
                    int b = (a + 1) % pcm.Length;
                    return Math.Abs(pcm[b] - pcm[a]).ToString(System.Globalization.CultureInfo.InvariantCulture);
                })) + "   (middle value is the seam)");
        }
        return new Stats(seconds, peakDb, rmsDb, seam, maxJump);
    }

    /// <summary>
    /// How loud a sound is heard: RMS in dBFS of each window of the given length, stepped by a
    /// tenth of it (a sound shorter than one window is one window). The game's mix wants every
    /// event sound's loudest 100 ms, at its table level, 6 dB over the music's 90th-percentile 400 ms.
    /// </summary>
    public static double[] WindowRms(short[] pcm, int sampleRate, double windowSeconds)
    {
        // For 0.1 s at 44100 Hz, n is 4410 and step 441. The minimum of 1 keeps the loop below
        // advancing when n is under 10.
        int n = Math.Min(pcm.Length, (int)(windowSeconds * sampleRate)), step = Math.Max(1, n / 10);
        // prefix[i] holds the sum of squares of the first i samples, so each window's energy is
        // one subtraction, however long the window.
        var prefix = new double[pcm.Length + 1];
        for (int i = 0; i < pcm.Length; i++) prefix[i + 1] = prefix[i] + (double)pcm[i] * pcm[i];
        var db = new List<double>();
        // The factor is 10, not 20, because this is a mean square. The 1e-6 floor keeps digital
        // silence finite, at about -150 dB.
        for (int at = 0; at + n <= pcm.Length; at += step)
            db.Add(10 * Math.Log10(Math.Max((prefix[at + n] - prefix[at]) / n, 1e-6) / (32768.0 * 32768.0)));
        return db.ToArray();
    }
}
