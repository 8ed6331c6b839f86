using System.Net;
using System.Net.Sockets;

namespace Server.Tests;

/// <summary>
/// A loopback port the test keeps for a server it starts later, or again: bound but never listening,
/// so a client there is refused and no other process can take the port meanwhile. The server binds
/// it beside the hold (both sockets reuse the address), so there is no moment the port is free.
/// </summary>
public sealed class HeldPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public HeldPort()
    {
        _socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_socket.LocalEndPoint!).Port}/");
    }

    public Uri Address { get; }

    public void Dispose() => _socket.Dispose();
}
