namespace SoundGen;

/// <summary>SplitMix64: tiny, fixed algorithm so noise is identical on every run and runtime version.</summary>
internal struct Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => (NextULong() >> 11) * (2.0 / (1UL << 53)) - 1.0;
}
