namespace Server.Limits;

/// <summary>
/// The bytes of uploads the server holds in memory at once, across every request: an upload takes
/// its share before it is read and gives it back when its request ends, so a crowd of large uploads
/// is turned away instead of filling the memory.
/// </summary>
public sealed class UploadBudget(ServerOptions options)
{
    private readonly long _total = (long)options.UploadBudgetMegabytes << 20;
    private long _held;

    public long Held => Interlocked.Read(ref _held);

    /// <summary>A share of <paramref name="bytes"/>; none when the budget has not that much left.</summary>
    public Share? TryTake(long bytes)
    {
        if (Interlocked.Add(ref _held, bytes) <= _total) return new Share(this, bytes);
        Interlocked.Add(ref _held, -bytes);
        return null;
    }

    public sealed class Share(UploadBudget budget, long bytes) : IDisposable
    {
        private int _returned;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _returned, 1) == 0) Interlocked.Add(ref budget._held, -bytes);
        }
    }
}
