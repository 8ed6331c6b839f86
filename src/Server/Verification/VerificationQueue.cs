using System.Threading.Channels;
using Prometheus;

namespace Server.Verification;

/// <summary>
/// Replays waiting for verification: at most <see cref="ServerOptions.QueueLength"/> wait, a fixed
/// number of workers take them in turn, and each gets <see cref="ServerOptions.VerifySeconds"/>. A
/// submission takes its place before its upload is read, so one that finds the queue full is turned
/// away at once, before it costs the server its body.
/// </summary>
public sealed class VerificationQueue : IAsyncDisposable
{
    private readonly Channel<Job> _jobs;
    private readonly IReplayVerifier _verifier;
    private readonly TimeSpan _limit;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _workers;
    private readonly int _places;
    private int _free;

    private readonly ServerMetrics _metrics;

    public VerificationQueue(IReplayVerifier verifier, ServerOptions options, ServerMetrics metrics)
    {
        _metrics = metrics;
        _verifier = verifier;
        _limit = TimeSpan.FromSeconds(options.VerifySeconds);
        // the places bound the channel: a job is only written by the holder of a place
        _jobs = Channel.CreateUnbounded<Job>();
        _places = _free = options.QueueLength;
        _workers = Enumerable.Range(0, options.WorkerCount).Select(_ => Task.Run(Work)).ToArray();
    }

    /// <summary>Places taken: replays waiting for a worker and uploads being read to join them.</summary>
    public int Waiting => _places - Volatile.Read(ref _free);

    /// <summary>A place in the queue for a replay about to be read; none when the queue is full.</summary>
    public Place? TryReserve()
    {
        if (Interlocked.Decrement(ref _free) >= 0) return new Place(this);
        Interlocked.Increment(ref _free);
        return null;
    }

    private void Free() => Interlocked.Increment(ref _free);

    private async Task Work()
    {
        try
        {
            await foreach (var job in _jobs.Reader.ReadAllAsync(_stop.Token))
            {
                Free();
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                limit.CancelAfter(_limit);
                Verdict verdict;
                using (_metrics.CheckSeconds.NewTimer())
                    try { verdict = await _verifier.VerifyAsync(job.Replay, limit.Token); }
                    catch (OperationCanceledException) { verdict = new Verdict(VerdictKind.OverLimit, "the replay ran past its time limit"); }
                    catch (Exception e) { verdict = new Verdict(VerdictKind.OverLimit, "the verification failed: " + e.GetType().Name); }
                _metrics.Verdicts.WithLabels(verdict.Kind.ToString()).Inc();
                job.Done.TrySetResult(verdict);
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

    /// <summary>One submission's place: used once for its replay, or given back unused when disposed.</summary>
    public sealed class Place(VerificationQueue queue) : IDisposable
    {
        private int _taken;

        /// <summary>The verdict on <paramref name="replay"/>, which waits in this place until a worker takes it.</summary>
        public Task<Verdict> VerifyAsync(byte[] replay)
        {
            if (Interlocked.Exchange(ref _taken, 1) != 0) throw new InvalidOperationException("a queue place holds one replay");
            var job = new Job(replay, new TaskCompletionSource<Verdict>(TaskCreationOptions.RunContinuationsAsynchronously));
            if (!queue._jobs.Writer.TryWrite(job))
            {
                queue.Free();
                job.Done.TrySetResult(new Verdict(VerdictKind.Unavailable, "the server is stopping"));
            }
            return job.Done.Task;
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _taken, 1) == 0) queue.Free();
        }
    }
}
