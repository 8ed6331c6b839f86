using Engine;
using Engine.Replays;
using Game.Replays;

namespace Game.Daily;

/// <summary>
/// A recorded battle's score over its time: when, in seconds from the start click (each frame as
/// long as the engine took it, so a stall counts as the engine's longest frame), each change of
/// score was marked. A ghost reads it forward with a cursor of its own, without allocating.
/// </summary>
public sealed class LeaderMarks
{
    private readonly double[] _at;
    private readonly int[] _score;

    private LeaderMarks(double[] at, int[] score) => (_at, _score) = (at, score);

    /// <summary>The battle's final score: the last one marked.</summary>
    public int Final => _score.Length == 0 ? 0 : _score[^1];

    /// <summary>Seconds from the start click to the last change of score.</summary>
    public double LastChange => _at.Length == 0 ? 0 : _at[^1];

    /// <summary>The score marks of <paramref name="replay"/>; none for no replay.</summary>
    public static LeaderMarks? Of(Replay? replay)
    {
        if (replay == null) return null;
        var at = new List<double>();
        var score = new List<int>();
        long ticks = 0;
        int frame = -1;
        foreach (var mark in replay.Marks)
        {
            if (mark.Key != (byte)BattleValue.Score || mark.Frame < 0 || mark.Frame >= replay.FrameCount) continue;
            // the mark was seen at the end of its frame
            for (; frame < mark.Frame; frame++) ticks += Math.Min(replay.FrameTicks[frame + 1], MaxFrameTicks);
            at.Add((double)ticks / GameTime.TicksPerSecond);
            score.Add((int)Math.Clamp(mark.Value, int.MinValue, int.MaxValue));
        }
        return new LeaderMarks([.. at], [.. score]);
    }

    private const long MaxFrameTicks = (long)(GameTime.MaxFrameSeconds * GameTime.TicksPerSecond);

    /// <summary>
    /// The score at <paramref name="seconds"/> from the start click; <paramref name="cursor"/> (0 at the
    /// battle's start) moves on with the time, so reading forward costs a step per change.
    /// </summary>
    public int ScoreAt(double seconds, ref int cursor)
    {
        while (cursor < _at.Length && _at[cursor] <= seconds) cursor++;
        return cursor == 0 ? 0 : _score[cursor - 1];
    }
}
