namespace Server.Verification;

public enum VerdictKind
{
    /// <summary>Replayed to the very result it records.</summary>
    Verified,
    /// <summary>Replayed, and the game parted from the record at a frame.</summary>
    Mismatch,
    /// <summary>Not a replay this server can replay: damaged, truncated, of another game version.</summary>
    Invalid,
    /// <summary>The replay ran past its time or memory limit, or the worker failed.</summary>
    OverLimit,
    /// <summary>This server cannot verify replays at all.</summary>
    Unavailable,
}
