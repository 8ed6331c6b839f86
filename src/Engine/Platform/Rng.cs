namespace Engine.Platform;

/// <summary>Uniform random integers; unseeded by default, seeded for tests and replays.</summary>
public sealed class Rng
{
    private Random _random;

#pragma warning disable RS0030 // a run given no seed starts anywhere; every battle reseeds from the seed its replay records
    public Rng(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();
#pragma warning restore RS0030

    /// <summary>Numbers drawn since the last seed: with the seed, where the sequence stands (a replay hashes it).</summary>
    public long Draws { get; private set; }

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        Draws++;
        return _random.Next(minInclusive, maxExclusive);
    }

    public void Reseed(int seed)
    {
        _random = new Random(seed);
        Draws = 0;
    }
}
