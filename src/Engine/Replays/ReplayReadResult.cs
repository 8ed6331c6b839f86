namespace Engine.Replays;

/// <summary>What reading replay bytes gave: the replay, or the kind of fault and one line saying what it is.</summary>
public sealed record ReplayReadResult(Replay? Replay, ReplayFileError Error, string Message)
{
    public bool Ok => Replay != null;

    public static ReplayReadResult Success(Replay replay) => new(replay, ReplayFileError.None, "");

    public static ReplayReadResult Failure(ReplayFileError error, string message) => new(null, error, message);
}
