using System.Globalization;
using Engine;
using Engine.Replays;
using Game.Replays;
using Server.Storage;

namespace Server.Ranked;

/// <summary>
/// The checks of a ranked battle that need no replaying. The clock must start as every battle's
/// does and each frame last what a real window's frame lasts. The battle's real time (the sum of its
/// frame deltas, pauses included) must account for the wall time from its ticket to its first
/// submission, within a tolerance: slow motion of any kind (a time scale, a fixed step shorter
/// than the frames, a process held back so that its frames come late and are clamped) leaves wall
/// time the frames do not cover. Such a battle is refused when its own frames show the slow motion,
/// and held for review when they do not (the report may have waited to be sent). Frames of one
/// exact length prove nothing by themselves: a paced window's frames all last its beat.
/// </summary>
public static class RankedChecks
{
    private static readonly long MaxFrameTicks = Replay.TicksOf(GameTime.MaxFrameSeconds);

    /// <summary>Frames fewer than this tell nothing by how alike they are.</summary>
    private const int FramesToJudgeAlike = 50;

    /// <summary>The share of frames of one exact length above which a reviewer is told of it: a paced window's beat, or a fixed step.</summary>
    private const double FixedStepShare = 0.5;

    /// <summary>The share of frames at the clamp above which the game was held back rather than caught by a stall now and then.</summary>
    private const double ClampedShare = 0.1;

    /// <summary>Why the battle cannot be ranked whenever it was sent; none when its clock, frames and seed are a real ranked battle's.</summary>
    public static RankedFinding? Refusal(Replay replay, Ticket ticket)
    {
        var clock = replay.Clock;
        if (clock.TimeScale != 1 || Math.Abs(clock.Carry) > 0.5)
            return Refused(string.Create(CultureInfo.InvariantCulture, $"the clock does not start as a battle's does (time scale {clock.TimeScale}, carry {clock.Carry})"), 0);
        var ticks = replay.FrameTicks;
        for (int i = 0; i < ticks.Count; i++)
            if (ticks[i] <= 0)
                return Refused(string.Create(CultureInfo.InvariantCulture, $"frame {i} lasts no time: a window's frames last more than 0 s"), i);
        var seed = replay.Value(BattleReplay.TicketSeedValue);
        if (seed != ticket.Seed.ToString(CultureInfo.InvariantCulture))
            return Refused("the battle was not played with its ticket's seed");
        return null;
    }

    /// <summary>A finding when the battle's frames do not account for the wall time from its ticket to its first submission; none when they do.</summary>
    public static RankedFinding? Lateness(Replay replay, Ticket ticket, ServerOptions options)
    {
        double wall = ((ticket.FirstAttempt ?? ticket.Issued) - ticket.Issued).TotalSeconds;
        double real = replay.Seconds;
        if (real + options.LateSeconds + options.LateShare * wall >= wall) return null;
        int clamped = replay.FrameTicks.Count(t => t >= MaxFrameTicks);
        var told = string.Create(CultureInfo.InvariantCulture, $"the battle's frames account for {real:0.0} s of the {wall:0.0} s from its ticket to its submission");
        return clamped > ClampedShare * replay.FrameCount
            ? Refused(string.Create(CultureInfo.InvariantCulture, $"{told}, and {clamped} of its {replay.FrameCount} frames came late enough to be clamped: a game held back plays in slow motion"))
            : new RankedFinding(true, told + " (it may have waited to be sent" + (FixedStep(replay.FrameTicks) is { } step
                ? string.Create(CultureInfo.InvariantCulture, $"; {step.Share:P0} of its frames last exactly {Replay.SecondsOf(step.Ticks)} s, a window's beat or a fixed step)")
                : ")"));
    }

    /// <summary>The one frame length most frames share and its share, when more than <see cref="FixedStepShare"/> do.</summary>
    private static (long Ticks, double Share)? FixedStep(IReadOnlyList<long> ticks)
    {
        if (ticks.Count < FramesToJudgeAlike) return null;
        var counts = new Dictionary<long, int>();
        (long Ticks, int Count) most = (0, 0);
        foreach (var t in ticks)
        {
            int n = counts[t] = counts.GetValueOrDefault(t) + 1;
            if (n > most.Count) most = (t, n);
        }
        double share = (double)most.Count / ticks.Count;
        return share > FixedStepShare ? (most.Ticks, share) : null;
    }

    private static RankedFinding Refused(string reason, int? frame = null) => new(false, reason, frame);
}
