using Engine.Replays;
using Game.Replays;

namespace Game.Tests.Replays;

public class AnswerFiguresTests
{
    /// <summary>A replay of <paramref name="frames"/> frames of 10 ms each.</summary>
    private static Replay Frames(int frames) => new() { GameVersion = "x", Seed = 0, FrameTicks = Enumerable.Repeat(100_000L, frames).ToArray() };

    [Fact]
    public void The_peak_is_the_busiest_ten_seconds_and_gaps_and_reactions_are_medians()
    {
        // 30 s of frames: an answer a second, then a burst of 20 answers 100 ms apart, each 30 ms after its front arrived
        var answers = Enumerable.Range(0, 10).Select(i => (Frame: i * 100, FrontFrame: i * 100 - 50))
            .Concat(Enumerable.Range(0, 20).Select(i => (Frame: 1500 + i * 10, FrontFrame: 1500 + i * 10 - 3))).ToList();
        var f = AnswerFigures.Of(Frames(3000), answers);
        Assert.Equal(30, f.Answers);
        // the busiest 10 s run from the answer at 7 s: three of the slow ones and the whole burst
        Assert.Equal(2.3, f.PeakPerSecond, 3);
        Assert.Equal(100, f.ShortGapMs!.Value, 3);
        Assert.Equal(30, f.MedianReactionMs!.Value, 3);
    }

    [Fact]
    public void A_battle_shorter_than_the_window_is_measured_over_its_own_answers()
    {
        var f = AnswerFigures.Of(Frames(300), [.. Enumerable.Range(0, 21).Select(i => (i * 10, i * 10))]);
        Assert.Equal(21 / 2.0, f.PeakPerSecond, 3);
        // one answer is one a second, and says nothing of gaps; none says nothing at all
        var one = AnswerFigures.Of(Frames(10), [(5, 5)]);
        Assert.Equal((1, 1.0, null, 0.0), (one.Answers, one.PeakPerSecond, one.ShortGapMs, one.MedianReactionMs));
        Assert.Equal(new AnswerFigures(0, 0, null, null), AnswerFigures.Of(Frames(10), []));
    }
}
