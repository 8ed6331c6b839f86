/*
 * Collects how long awaited requests take, from any number of tasks at once, and prints
 * nearest-rank percentiles when the run is over.
 */
using System.Diagnostics;
using System.Globalization;

namespace ServerBench;

/// <summary>Times of one kind of request, and their percentiles.</summary>
public sealed class Latency
{
    private readonly List<double> _ms = new();

    public async Task<T> Time<T>(Func<Task<T>> request)
    {
        var clock = Stopwatch.StartNew();
        var result = await request();
        // Reached only when the request returns: one that throws leaves no time behind.
        lock (_ms) _ms.Add(clock.Elapsed.TotalMilliseconds);
        return result;
    }

    public int Count
    {
        get { lock (_ms) return _ms.Count; }
    }

    public double Percentile(double p)
    {
        // With 10 times, p 90 gives ceil(9) - 1 = 8, the ninth smallest; with none the answer is
        // NaN.
        var sorted = _ms.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p / 100 * sorted.Length) - 1)];
    }

    public void Print(string name)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.p50 {Percentile(50):0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.p90 {Percentile(90):0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.p99 {Percentile(99):0.00} ms"));
    }
}
