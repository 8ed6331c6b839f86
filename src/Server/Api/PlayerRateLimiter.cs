using System.Threading.RateLimiting;

namespace Server.Api;

/// <summary>Requests per proven player and kind (submissions, tickets): a fixed window of <see cref="ServerOptions.SubmitsPerPlayerPerMinute"/> a minute each.</summary>
public sealed class PlayerRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter;

    /// <summary>
    /// With no queue, a submission over the limit is refused at once: at 20 permits, the 21st in a
    /// window fails.
    /// </summary>
    public PlayerRateLimiter(ServerOptions options) =>
        _limiter = PartitionedRateLimiter.Create<string, string>(player => RateLimitPartition.GetFixedWindowLimiter(player, _ =>
            new FixedWindowRateLimiterOptions { PermitLimit = options.SubmitsPerPlayerPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));

    public RateLimitLease Acquire(string player) => _limiter.AttemptAcquire(player);

    public void Dispose() => _limiter.Dispose();
}
