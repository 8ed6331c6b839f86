namespace Server.Verification;

/// <summary>Replays a submitted battle and says whether it reproduces the result it records.</summary>
public interface IReplayVerifier
{
    /// <summary>Gives up with <see cref="VerdictKind.OverLimit"/> when <paramref name="ct"/> fires.</summary>
    Task<Verdict> VerifyAsync(byte[] replay, CancellationToken ct);
}
