using System.Collections.Concurrent;

namespace Server.Api;

/// <summary>
/// The uploads this instance is checking, by player: the same upload sent again while its first check
/// runs (its game closed and started again) is told to come back for the first check's answer, rather
/// than checked a second time while the server is busy, and judged anew on a later clock.
/// </summary>
public sealed class ChecksUnderWay
{
    private readonly ConcurrentDictionary<(string Player, string Upload), byte> _checking = new();

    /// <summary>The upload's turn, held until disposed; none while another submission of it is checked here.</summary>
    public IDisposable? TryBegin(string player, string upload) =>
        _checking.TryAdd((player, upload), 0) ? new Turn(_checking, (player, upload)) : null;

    private sealed class Turn(ConcurrentDictionary<(string, string), byte> checking, (string, string) key) : IDisposable
    {
        public void Dispose() => checking.TryRemove(key, out _);
    }
}
