namespace Server.Verification;

/// <summary>Stands where no replay verifier is built in: every submission is refused, none is recorded unproven.</summary>
public sealed class UnavailableVerifier : IReplayVerifier
{
    public Task<Verdict> VerifyAsync(byte[] replay, CancellationToken ct) =>
        Task.FromResult(new Verdict(VerdictKind.Unavailable, "this server cannot verify replays"));
}
