using System.Diagnostics;
using System.Globalization;

namespace Desktop.App;

/// <summary>
/// The figures of --bench, under the names bench/BareRaylib prints, so the two runs compare line by
/// line: time from process start to the first drawn frame, frame time median and 99th percentile
/// (the first frame apart), and the peak resident memory.
/// </summary>
public sealed class FrameStats
{
    readonly List<double> _frameMs = new();
    double _firstFrameMs = double.NaN;

    public void Add(double milliseconds)
    {
        if (double.IsNaN(_firstFrameMs))
            _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        else
            _frameMs.Add(milliseconds);
    }

    public void Print(TextWriter output, int meshes, int uiElements)
    {
        _frameMs.Sort();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"scene_meshes {meshes}");
        output.WriteLine($"ui_elements {uiElements}");
        output.WriteLine($"frames {_frameMs.Count}");
        output.WriteLine(string.Create(c, $"first_frame_ms {_firstFrameMs:F1}"));
        output.WriteLine(string.Create(c, $"frame_median_ms {Percentile(0.50):F3}"));
        output.WriteLine(string.Create(c, $"frame_p99_ms {Percentile(0.99):F3}"));
        output.WriteLine(string.Create(c, $"peak_working_set_mb {PeakWorkingSetMb():F1}"));
    }

    // nearest rank on sorted values
    double Percentile(double p) =>
        _frameMs.Count == 0 ? double.NaN : _frameMs[Math.Clamp((int)Math.Ceiling(p * _frameMs.Count) - 1, 0, _frameMs.Count - 1)];

    static double PeakWorkingSetMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        return double.NaN;
    }
}
