using Engine;
using Engine.Replays;

namespace Game.Replays;

/// <summary>
/// How a battle's answers came in real time (the frames' own deltas): the most answers a second over
/// any 10 s (over its answers' whole span when that is shorter), the median of its ten shortest gaps
/// between answers, and the median time from an opponent reaching the front to its answer. The
/// gaps and times are none where the battle has too few answers to say.
/// </summary>
public sealed record AnswerFigures(int Answers, double PeakPerSecond, double? ShortGapMs, double? MedianReactionMs)
{
    public const double WindowSeconds = 10;
    private const int ShortGaps = 10;

    public static AnswerFigures Of(Replay replay, IReadOnlyList<(int Frame, int FrontFrame)> answers)
    {
        // real seconds at the end of each frame
        var at = new double[replay.FrameCount];
        long sum = 0;
        for (int i = 0; i < at.Length; i++) at[i] = (sum += replay.FrameTicks[i]) / (double)GameTime.TicksPerSecond;
        double Time(int frame) => at.Length == 0 ? 0 : at[Math.Clamp(frame, 0, at.Length - 1)];

        var times = answers.Select(a => Time(a.Frame)).ToArray();
        int peak = 0;
        for (int first = 0, last = 0; first < times.Length; first++)
        {
            while (last < times.Length && times[last] - times[first] < WindowSeconds) last++;
            peak = Math.Max(peak, last - first);
        }
        // a battle whose answers all fall within one window is measured over their own span (a second at the least)
        double window = times.Length == 0 ? WindowSeconds : Math.Clamp(times[^1] - times[0], 1, WindowSeconds);
        var gaps = times.Zip(times.Skip(1), (a, b) => (b - a) * 1000).Order().Take(ShortGaps).ToArray();
        var reactions = answers.Select(a => (Time(a.Frame) - Time(a.FrontFrame)) * 1000).Order().ToArray();
        return new AnswerFigures(times.Length, peak / window, Median(gaps), Median(reactions));
    }

    private static double? Median(double[] sorted) => sorted.Length == 0 ? null : sorted[sorted.Length / 2];
}
