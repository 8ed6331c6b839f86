using Server.Verification;

namespace Server.Tests;

/// <summary>A verifier that holds each replay until released (or until its time runs out), then calls it invalid.</summary>
internal sealed class HeldVerifier : IReplayVerifier
{
    public TaskCompletionSource Started { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task<Verdict> VerifyAsync(byte[] replay, CancellationToken ct)
    {
        Started.TrySetResult();
        await Release.Task.WaitAsync(ct);
        return new Verdict(VerdictKind.Invalid, "held");
    }
}
