using System.Threading.Channels;

namespace Server.Verification;

/// <summary>
/// Replays waiting for verification: at most <see cref="ServerOptions.QueueLength"/> wait, a fixed
/// number of workers take them in turn, and each gets <see cref="ServerOptions.VerifySeconds"/>. A
/// submission that finds the queue full is turned away at once instead of waiting.
/// </summary>
public sealed class VerificationQueue : IAsyncDisposable
{
    private readonly Channel<Job> _jobs;
    private readonly IReplayVerifier _verifier;
    private readonly TimeSpan _limit;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _workers;

    public VerificationQueue(IReplayVerifier verifier, ServerOptions options)
    {
        _verifier = verifier;
        _limit = TimeSpan.FromSeconds(options.VerifySeconds);
        _jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(options.QueueLength) { FullMode = BoundedChannelFullMode.Wait });
        _workers = Enumerable.Range(0, options.WorkerCount).Select(_ => Task.Run(Work)).ToArray();
    }

    /// <summary>The verdict on <paramref name="replay"/>; none when the queue is full.</summary>
    public Task<Verdict>? TryVerify(byte[] replay)
    {
        var job = new Job(replay, new TaskCompletionSource<Verdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        return _jobs.Writer.TryWrite(job) ? job.Done.Task : null;
    }

    private async Task Work()
    {
        try
        {
            await foreach (var job in _jobs.Reader.ReadAllAsync(_stop.Token))
            {
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                limit.CancelAfter(_limit);
                try { job.Done.TrySetResult(await _verifier.VerifyAsync(job.Replay, limit.Token)); }
                catch (OperationCanceledException) { job.Done.TrySetResult(new Verdict(VerdictKind.OverLimit, "the replay ran past its time limit")); }
                catch (Exception e) { job.Done.TrySetResult(new Verdict(VerdictKind.OverLimit, "the verification failed: " + e.GetType().Name)); }
            }
        }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        _jobs.Writer.TryComplete();
        await _stop.CancelAsync();
        await Task.WhenAll(_workers);
        while (_jobs.Reader.TryRead(out var job)) job.Done.TrySetResult(new Verdict(VerdictKind.Unavailable, "the server is stopping"));
        _stop.Dispose();
    }

    private sealed record Job(byte[] Replay, TaskCompletionSource<Verdict> Done);
}
