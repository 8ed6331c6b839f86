using System.Globalization;
using Game.Replays;

namespace Server.Ranked;

/// <summary>
/// Whether a battle's answers came as a person's can: no more answers a second over 10 s, no
/// shorter gaps between answers and no quicker answers to an opponent reaching the front than the
/// bounds in the settings. Beyond them the battle is held for an operator, not refused: the bounds
/// are drawn from people's figures, and the fastest person may meet one.
/// </summary>
public static class HumanBounds
{
    /// <summary>Why the figures are beyond a person's; none when they are within every bound.</summary>
    public static string? Beyond(AnswerFigures figures, ServerOptions options)
    {
        var beyond = new List<string>();
        if (figures.PeakPerSecond > options.MaxAnswersPerSecond)
            beyond.Add(string.Create(CultureInfo.InvariantCulture, $"{figures.PeakPerSecond:0.0} answers a second over 10 s (a person: at most {options.MaxAnswersPerSecond})"));
        if (figures.ShortGapMs < options.MinGapMs)
            beyond.Add(string.Create(CultureInfo.InvariantCulture, $"its shortest gaps between answers {figures.ShortGapMs:0} ms (a person: {options.MinGapMs} at the least)"));
        if (figures.MedianReactionMs < options.MinReactionMs)
            beyond.Add(string.Create(CultureInfo.InvariantCulture, $"a median of {figures.MedianReactionMs:0} ms from an opponent reaching the front to its answer (a person: {options.MinReactionMs} at the least)"));
        return beyond.Count == 0 ? null : "beyond a person's answers: " + string.Join("; ", beyond);
    }
}
