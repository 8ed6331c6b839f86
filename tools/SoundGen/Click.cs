namespace SoundGen;

/// <summary>UI button click: a soft, short wooden "tock" (~55 ms).</summary>
internal static class Click
{
    public const double Seconds = 0.055;

    public static double[] Render(int sampleRate)
    {
        int n = (int)Math.Round(Seconds * sampleRate);
        var buf = new double[n];
        var rng = new Rng(0xC11C_0001);
        double phase1 = 0, phase2 = 0, lp = 0;
        double lpCoef = 1 - Math.Exp(-2 * Math.PI * 2500.0 / sampleRate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            // Body: a little downward glide, 1050 -> 880 Hz, plus a woody inharmonic partial that dies fast.
            double f = 880 + 170 * Math.Exp(-t / 0.006);
            phase1 += 2 * Math.PI * f / sampleRate;
            phase2 += 2 * Math.PI * f * 2.76 / sampleRate;
            double body = Math.Sin(phase1) * Math.Exp(-t / 0.011)
                        + 0.30 * Math.Sin(phase2) * Math.Exp(-t / 0.004);
            // A touch of low-passed noise for the tactile "tick" at the very start.
            lp += lpCoef * (rng.NextSigned() - lp);
            double tick = 0.8 * lp * Math.Exp(-t / 0.0015);
            // Fade in over 1 ms, fade out over the last 12 ms so it ends at exactly 0.
            double fadeIn = Math.Min(1.0, t / 0.001);
            double tail = Seconds - t;
            double fadeOut = tail >= 0.012 ? 1.0 : 0.5 - 0.5 * Math.Cos(Math.PI * Math.Max(0, tail) / 0.012);
            buf[i] = (body + tick) * fadeIn * fadeOut;
        }
        buf[^1] = 0;
        return buf;
    }
}
