namespace SoundGen;

/// <summary>
/// A one-shot effect built from layers summed into one buffer: pitched tones that glide and die
/// away, and band-passed noise bursts. <see cref="Finish"/> fades both ends over a few
/// milliseconds, so the effect starts and ends at exactly zero (no click).
/// </summary>
internal sealed class Layered
{
    private readonly double[] _buf;
    private readonly int _rate;

    public Layered(int sampleRate, double seconds)
    {
        _rate = sampleRate;
        _buf = new double[(int)Math.Round(seconds * sampleRate)];
    }

    /// <summary>
    /// A tone from <paramref name="start"/> s: its pitch glides from <paramref name="hz0"/> toward
    /// <paramref name="hz1"/> (time constant <paramref name="glide"/>), it swells in over
    /// <paramref name="attack"/> and decays with time constant <paramref name="decay"/>.
    /// <paramref name="partials"/> adds odd harmonics for a hollow, toy-like colour; <paramref name="ratio"/>
    /// other than 1 adds one inharmonic partial (bells, metal).
    /// </summary>
    public Layered Tone(double start, double hz0, double hz1, double glide, double decay, double gain,
        double attack = 0.002, int partials = 1, double ratio = 1)
    {
        double phase = 0;
        for (int i = (int)(start * _rate); i < _buf.Length; i++)
        {
            double t = (double)i / _rate - start;
            double f = hz1 + (hz0 - hz1) * Math.Exp(-t / Math.Max(glide, 1e-6));
            phase += 2 * Math.PI * f / _rate;
            double env = gain * Math.Min(1, t / attack) * Math.Exp(-t / decay);
            if (env < 1e-6 && t > attack) break;
            double s = 0;
            for (int k = 1; k <= partials; k += 2) s += Math.Sin(k * phase) / k;
            if (ratio != 1) s += 0.5 * Math.Sin(ratio * phase) * Math.Exp(-t / (decay * 0.4));
            _buf[i] += env * s;
        }
        return this;
    }

    /// <summary>Noise between <paramref name="lowHz"/> and <paramref name="highHz"/> from <paramref name="start"/> s, swelling over <paramref name="attack"/> and decaying with <paramref name="decay"/>.</summary>
    public Layered Noise(double start, double lowHz, double highHz, double decay, double gain, ulong seed, double attack = 0.001)
    {
        var rng = new Rng(seed);
        double lp = 0, lpSlow = 0;
        double kHigh = 1 - Math.Exp(-2 * Math.PI * highHz / _rate);
        double kLow = 1 - Math.Exp(-2 * Math.PI * lowHz / _rate);
        for (int i = (int)(start * _rate); i < _buf.Length; i++)
        {
            double t = (double)i / _rate - start;
            double env = gain * Math.Min(1, t / attack) * Math.Exp(-t / decay);
            if (env < 1e-6 && t > attack) break;
            lp += kHigh * (rng.NextSigned() - lp);
            lpSlow += kLow * (lp - lpSlow);
            _buf[i] += env * (lp - lpSlow);
        }
        return this;
    }

    /// <summary>The buffer with 3 ms fade-in and 10 ms fade-out (raised cosine), ending at exactly 0.</summary>
    public double[] Finish()
    {
        int fadeIn = (int)(0.003 * _rate), fadeOut = (int)(0.010 * _rate);
        for (int i = 0; i < fadeIn && i < _buf.Length; i++) _buf[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
        for (int i = 0; i < fadeOut && i < _buf.Length; i++) _buf[^(i + 1)] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut);
        _buf[0] = 0;
        _buf[^1] = 0;
        return _buf;
    }
}
