using System.Data.Common;

namespace Server.Storage;

/// <summary>
/// Whether the store answers. The first failure of a run of them is logged once, with its reason;
/// until the store answers again requests get 503 and the store is tried again with a backoff of 1 s
/// doubling up to 30 s; its return is logged once, with the count of failures it cost. At start the
/// schema migration is retried the same way, so a server comes up before its database does.
/// </summary>
public sealed class StoreWatch(IScoreStore store, ILogger<StoreWatch> log)
{
    private static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(1), LongestWait = TimeSpan.FromSeconds(30);

    private readonly Lock _gate = new();
    private bool _down;
    private long _failures;
    private DateTime _since;

    /// <summary>The schema is migrated and the store answered last time it was asked.</summary>
    public bool Ready { get; private set; }

    /// <summary>Failures since the store last answered.</summary>
    public long Failures => Interlocked.Read(ref _failures);

    public static bool IsStoreFailure(Exception e) => e is DbException || e.InnerException is DbException;

    /// <summary>Migrates the schema, retrying with backoff while the store cannot be reached, until it succeeds or <paramref name="ct"/> fires.</summary>
    public async Task MigrateAsync(CancellationToken ct)
    {
        var wait = FirstWait;
        while (true)
        {
            try
            {
                await store.MigrateAsync(ct);
                Answered();
                Ready = true;
                return;
            }
            catch (Exception e) when (IsStoreFailure(e))
            {
                if (Failed(e)) log.LogWarning("the store cannot be reached ({Reason}); the server retries it with backoff", Describe(e));
            }
            await Task.Delay(wait, ct);
            wait = Min(wait * 2, LongestWait);
        }
    }

    /// <summary>A request found the store failing: logged when it starts a run of failures, which is then probed until it ends.</summary>
    public void RequestFailed(Exception e)
    {
        if (!Failed(e)) return;
        log.LogWarning("the store stopped answering ({Reason}); requests get 503 until it answers again", Describe(e));
        _ = Task.Run(ProbeAsync);
    }

    private async Task ProbeAsync()
    {
        var wait = FirstWait;
        while (true)
        {
            await Task.Delay(wait);
            try
            {
                await store.MigrateAsync();
                Answered();
                return;
            }
            catch (Exception e) when (IsStoreFailure(e)) { Failed(e); }
            catch (ObjectDisposedException) { return; } // the server stopped meanwhile
            wait = Min(wait * 2, LongestWait);
        }
    }

    /// <summary>Counts a failure; true for the first of a run.</summary>
    private bool Failed(Exception e)
    {
        lock (_gate)
        {
            _failures++;
            Ready = false;
            if (_down) return false;
            _down = true;
            (store as PostgresScoreStore)?.ForgetConnections();
            _since = DateTime.UtcNow;
            return true;
        }
    }

    private void Answered()
    {
        lock (_gate)
        {
            if (_down)
            {
                (store as PostgresScoreStore)?.ForgetConnections();
                log.LogInformation("the store answers again after {Failures} failures over {Seconds:0} s", _failures, (DateTime.UtcNow - _since).TotalSeconds);
            }
            _down = false;
            _failures = 0;
            Ready = true;
        }
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>The failure's kind and its first line: one line in the log, never a stack.</summary>
    public static string Describe(Exception e)
    {
        var inner = e is DbException ? e : e.InnerException ?? e;
        return inner.GetType().Name + ": " + LogText.Escape(inner.Message.Split('\n')[0].TrimEnd('\r'));
    }
}
