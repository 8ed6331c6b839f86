using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Server.Limits;

/// <summary>
/// Open connections per client address (<see cref="ClientAddress"/>): one more than
/// <see cref="ServerOptions.ConnectionsPerAddress"/> is closed as soon as it is accepted, so one
/// machine holding idle sockets cannot take the server's whole connection cap from everyone else.
/// The proxies the server is told of are not counted: every player comes through them.
/// </summary>
public sealed class ConnectionLimit(ServerOptions options, Func<IPAddress, bool> isProxy)
{
    private readonly Dictionary<string, int> _open = new();

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address == null || isProxy(address))
        {
            await next(connection);
            return;
        }
        var key = ClientAddress.Key(address);
        if (!TryOpen(key))
        {
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }
        try { await next(connection); }
        finally { Close(key); }
    };

    private bool TryOpen(string key)
    {
        lock (_open)
        {
            _open.TryGetValue(key, out var n);
            if (n >= options.ConnectionsPerAddress) return false;
            _open[key] = n + 1;
            return true;
        }
    }

    private void Close(string key)
    {
        lock (_open)
        {
            // an address with none open leaves no entry behind, so the table's size follows the connections
            if (--_open[key] == 0) _open.Remove(key);
        }
    }

    /// <summary>
    /// The cap on connections: the setting, or by default the open-file limit less a margin for the
    /// server's own files (the store, the workers' pipes, the logs), at most <see cref="Ceiling"/>.
    /// </summary>
    public static long Cap(ServerOptions options, long? openFiles)
    {
        if (options.MaxConnections > 0) return options.MaxConnections;
        var margin = 256 + 8 * options.WorkerCount;
        return openFiles is { } limit ? Math.Clamp(limit - margin, 16, Ceiling) : Ceiling;
    }

    /// <summary>Idle connections the default cap allows where the open-file limit is higher: under 10 KB each as measured (`ServerBench -- attack`), well inside a 1 GB server.</summary>
    public const long Ceiling = 20_000;
}
