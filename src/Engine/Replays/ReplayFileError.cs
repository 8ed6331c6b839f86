namespace Engine.Replays;

/// <summary>Why bytes are not a replay this build can use; the numbers never change meaning.</summary>
public enum ReplayFileError
{
    None = 0,
    /// <summary>Larger than <see cref="ReplayFile.MaxBytes"/>: not read at all.</summary>
    TooLarge = 1,
    /// <summary>Does not begin as a replay file does.</summary>
    NotAReplay = 2,
    /// <summary>A replay of a file layout this build does not know.</summary>
    UnknownFormat = 3,
    /// <summary>Ends before its header says it does.</summary>
    Truncated = 4,
    /// <summary>The checksum does not match: the file was damaged or edited.</summary>
    Corrupted = 5,
    /// <summary>The checksum matches but the contents make no sense (edited and re-sealed, or written by something else).</summary>
    Malformed = 6,
}
