using System.Diagnostics;
using System.Globalization;

namespace Desktop.App;

/// <summary>
/// The figures of --bench, under the names bench/BareRaylib prints, so the two runs compare line by
/// line: time from process start to the first drawn frame, frame time median and 99th percentile
/// (the first frame apart, and after a script's frames when there is one, so a script can lead to
/// the screen to measure), the peak resident memory; and over the last half of those frames, when
/// the screen has settled, the managed bytes the main thread allocated per frame and the
/// process's CPU time (GL's threads included) as a share of one core.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _frameMs;
    private readonly long[] _allocated;
    private readonly long[] _cpuTicks;
    private readonly long[] _wall;
    private int _count;
    private int _from;
    private double _firstFrameMs = double.NaN;

    /// <param name="frames">The most frames to be timed: everything is kept in arrays of that size, so timing allocates nothing.</param>
    public FrameStats(int frames)
    {
        _frameMs = new double[frames];
        _allocated = new long[frames];
        _cpuTicks = new long[frames];
        _wall = new long[frames];
    }

    /// <summary>The frames so far led to the screen measured: the figures leave them out.</summary>
    public void Settle() => _from = _count;

    public void Add(double milliseconds)
    {
        if (double.IsNaN(_firstFrameMs))
        {
            _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            return;
        }
        if (_count == _frameMs.Length) return;
        _frameMs[_count] = milliseconds;
        _allocated[_count] = GC.GetAllocatedBytesForCurrentThread();
        _cpuTicks[_count] = Environment.CpuUsage.TotalTime.Ticks;
        _wall[_count] = Stopwatch.GetTimestamp();
        _count++;
    }

    public void Print(TextWriter output, int meshes, int uiElements, bool antialiased)
    {
        var c = CultureInfo.InvariantCulture;
        int from = _from + (_count - _from) / 2, to = _count - 1;
        var settled = to - from;
        var bytesPerFrame = settled > 0 ? (double)(_allocated[to] - _allocated[from]) / settled : double.NaN;
        var wallSeconds = settled > 0 ? Stopwatch.GetElapsedTime(_wall[from], _wall[to]).TotalSeconds : double.NaN;
        var cpuPercent = settled > 0 ? TimeSpan.FromTicks(_cpuTicks[to] - _cpuTicks[from]).TotalSeconds / wallSeconds * 100 : double.NaN;
        var sorted = _frameMs[_from.._count];
        Array.Sort(sorted);
        output.WriteLine($"scene_meshes {meshes}");
        output.WriteLine($"ui_elements {uiElements}");
        output.WriteLine($"antialiasing {(antialiased ? "msaa4x" : "off")}");
        output.WriteLine($"frames {sorted.Length}");
        output.WriteLine(string.Create(c, $"first_frame_ms {_firstFrameMs:F1}"));
        output.WriteLine(string.Create(c, $"frame_median_ms {Percentile(sorted, 0.50):F3}"));
        output.WriteLine(string.Create(c, $"frame_p99_ms {Percentile(sorted, 0.99):F3}"));
        output.WriteLine(string.Create(c, $"alloc_bytes_per_frame {bytesPerFrame:F1}"));
        output.WriteLine(string.Create(c, $"cpu_percent {cpuPercent:F1}"));
        output.WriteLine(string.Create(c, $"frames_per_second {(settled > 0 ? settled / wallSeconds : double.NaN):F1}"));
        output.WriteLine(string.Create(c, $"peak_working_set_mb {PeakWorkingSetMb():F1}"));
    }

    // nearest rank on sorted values
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double PeakWorkingSetMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        return double.NaN;
    }
}
