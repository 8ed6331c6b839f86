namespace Game.Replays;

/// <summary>What checking a replay found.</summary>
public enum ReplayStatus
{
    /// <summary>Replayed, it ends as recorded at the recorded frame, and every watched value agreed on the way.</summary>
    Verified,
    /// <summary>Replayed, it went another way: see the frame and what differed.</summary>
    Mismatch,
    /// <summary>The bytes are no sound replay (too large, truncated, damaged, malformed).</summary>
    NotAReplay,
    /// <summary>A replay of another version of the game: refused, not replayed.</summary>
    OtherVersion,
    /// <summary>The caller's time ran out before the replay did.</summary>
    Cancelled,
}
