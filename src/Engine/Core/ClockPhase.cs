namespace Engine;

/// <summary>
/// Where the game clock stands between fixed steps: the ticks gathered towards the next step, the
/// rounding remainder carried, and the time scale. Two clocks in the same phase fed the same deltas
/// run their fixed steps in the same frames, so a replay starts its clock where the recording's stood.
/// </summary>
public readonly record struct ClockPhase(long Accumulated, double Carry, float TimeScale)
{
    public static readonly ClockPhase Start = new(0, 0, 1);
}
