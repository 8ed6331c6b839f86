namespace SoundGen;

/// <summary>
/// Instruments. Each returns a self-contained note buffer that starts at (near) zero and whose
/// envelope ends at exactly zero, so notes can be summed anywhere (including wrapped around a loop).
/// Filter state never outlives a note.
/// </summary>
internal static class Synth
{
    public static double MidiToHz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>Smooth 0..1 ramp (raised cosine).</summary>
    private static double Ramp(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>Attack ramp, then full level until <paramref name="gate"/>, then a raised-cosine release to 0.</summary>
    private static double Gate(double t, double attack, double gate, double release)
    {
        double a = Ramp(t / attack);
        if (t <= gate) return a;
        return a * (1.0 - Ramp((t - gate) / release));
    }

    private static double[] Alloc(int sampleRate, double seconds) => new double[(int)Math.Ceiling(seconds * sampleRate) + 1];

    /// <summary>
    /// Plucked lead: additive partials whose higher harmonics die faster (bright attack, mellow tail),
    /// like a harp / kalimba. Slight inharmonicity keeps it lively.
    /// </summary>
    public static double[] Pluck(int sampleRate, double hz, double seconds, double brightness = 1.0)
    {
        const double release = 0.08;
        var buf = Alloc(sampleRate, seconds + release);
        int partials = Math.Min(10, (int)(12000 / hz));
        for (int k = 1; k <= partials; k++)
        {
            double f = hz * k * (1 + 0.0004 * (k - 1) * (k - 1));
            double amp = Math.Pow(k, -1.6) * (k == 2 ? 1.25 : 1.0) * (k == 1 ? 1.0 : brightness);
            double decay = 2.2 + 3.0 * (k - 1) * brightness;   // 1/s
            double w = 2 * Math.PI * f / sampleRate;
            for (int i = 0; i < buf.Length; i++)
            {
                double t = (double)i / sampleRate;
                buf[i] += amp * Math.Exp(-decay * t) * Math.Sin(w * i);
            }
        }
        for (int i = 0; i < buf.Length; i++)
            buf[i] *= Gate((double)i / sampleRate, 0.003, seconds, release);
        buf[^1] = 0;
        return buf;
    }

    /// <summary>Soft round bass: sine with a touch of 2nd/3rd harmonic and a slow decay.</summary>
    public static double[] Bass(int sampleRate, double hz, double seconds)
    {
        const double release = 0.06;
        var buf = Alloc(sampleRate, seconds + release);
        double w = 2 * Math.PI * hz / sampleRate;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / sampleRate;
            double body = Math.Sin(w * i) + 0.28 * Math.Sin(2 * w * i) * Math.Exp(-6 * t) + 0.08 * Math.Sin(3 * w * i) * Math.Exp(-10 * t);
            buf[i] = body * Math.Exp(-1.6 * t) * Gate(t, 0.008, seconds, release);
        }
        buf[^1] = 0;
        return buf;
    }

    /// <summary>Soft kick: short sine with a falling pitch.</summary>
    public static double[] Kick(int sampleRate)
    {
        const double length = 0.30;
        var buf = Alloc(sampleRate, length);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / sampleRate;
            double f = 48 + 62 * Math.Exp(-t / 0.035);
            phase += 2 * Math.PI * f / sampleRate;
            buf[i] = Math.Sin(phase) * Math.Exp(-t / 0.09) * Gate(t, 0.002, length - 0.05, 0.05);
        }
        buf[^1] = 0;
        return buf;
    }

    /// <summary>Closed hat / shaker: high-passed seeded noise with a fast decay.</summary>
    public static double[] Hat(int sampleRate, ulong seed, double decay = 0.022)
    {
        double length = decay * 4;
        var buf = Alloc(sampleRate, length);
        var rng = new Rng(seed);
        double lp = 0, lp2 = 0;
        double a = 1 - Math.Exp(-2 * Math.PI * 7000.0 / sampleRate);
        double b = 1 - Math.Exp(-2 * Math.PI * 12000.0 / sampleRate);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / sampleRate;
            double n = rng.NextSigned();
            lp += a * (n - lp);            // for the high-pass
            double hp = n - lp;
            lp2 += b * (hp - lp2);         // take the harsh top off
            buf[i] = lp2 * Math.Exp(-t / decay) * Gate(t, 0.001, length * 0.7, length * 0.3);
        }
        buf[^1] = 0;
        return buf;
    }

    /// <summary>Tambourine-like backbeat: band-passed noise burst with a little shimmer.</summary>
    public static double[] Tamb(int sampleRate, ulong seed)
    {
        const double length = 0.16;
        var buf = Alloc(sampleRate, length);
        var rng = new Rng(seed);
        double lpLow = 0, lpHigh = 0;
        double a = 1 - Math.Exp(-2 * Math.PI * 3500.0 / sampleRate);
        double b = 1 - Math.Exp(-2 * Math.PI * 9000.0 / sampleRate);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / sampleRate;
            double n = rng.NextSigned();
            lpLow += a * (n - lpLow);
            lpHigh += b * (n - lpHigh);
            double band = lpHigh - lpLow;
            double shimmer = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 38 * t);
            buf[i] = band * shimmer * Math.Exp(-t / 0.045) * Gate(t, 0.004, length * 0.7, length * 0.3);
        }
        buf[^1] = 0;
        return buf;
    }
}
