using CsCheck;

namespace Fuzz.Tests;

/// <summary>
/// How long each target runs: a few seconds in the ordinary test run (the three together stay
/// well under a minute), or RIDER_RUMBLE_FUZZ_INPUTS (or the older RR_FUZZ_INPUTS) inputs each for a long run by hand.
/// </summary>
public static class Budget
{
    public const int Seconds = 8;

    /// <summary>Runs the property over mutated real files, one thread (the game's data hubs are one per process).</summary>
    public static void Run(Action<int> property, Action<string>? report = null)
    {
        long inputs = long.TryParse(Environment.GetEnvironmentVariable("RIDER_RUMBLE_FUZZ_INPUTS") ?? Environment.GetEnvironmentVariable("RR_FUZZ_INPUTS"), out var n) && n > 0 ? n : -1;
        Gen.Int.Sample(property, writeLine: report, iter: inputs, time: inputs > 0 ? -1 : Seconds, threads: 1, print: key => "mutation key " + key);
    }
}
