using Server.Verification;

namespace Server.Tests;

/// <summary>
/// A verifier that holds each replay until released (or until its time runs out), then hands it to
/// <paramref name="then"/>, or calls it invalid when there is none.
/// </summary>
internal sealed class HeldVerifier(IReplayVerifier? then = null) : IReplayVerifier
{
    public TaskCompletionSource Started { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task<Verdict> VerifyAsync(byte[] replay, CancellationToken ct)
    {
        Started.TrySetResult();
        await Release.Task.WaitAsync(ct);
        return then != null ? await then.VerifyAsync(replay, ct) : new Verdict(VerdictKind.Invalid, "held");
    }
}
