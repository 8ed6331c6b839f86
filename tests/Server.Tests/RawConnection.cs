using System.Net;
using System.Net.Sockets;
using System.Text;
using Contract;

namespace Server.Tests;

/// <summary>A bare TCP connection to the server, from a chosen loopback address, that sends what a test writes and nothing more: a client that stalls, trickles or idles.</summary>
public sealed class RawConnection : IDisposable
{
    private readonly Socket _socket;

    private RawConnection(Socket socket) => _socket = socket;

    public static async Task<RawConnection> OpenAsync(Uri server, string from = "127.0.0.1")
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        await socket.ConnectAsync(IPAddress.Loopback, server.Port);
        return new RawConnection(socket);
    }

    /// <summary>An HTTP client whose connections come from <paramref name="from"/>: another machine, as the server sees it.</summary>
    public static HttpClient ClientFrom(Uri server, string from) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            await socket.ConnectAsync(IPAddress.Loopback, context.DnsEndPoint.Port, ct);
            return new NetworkStream(socket, ownsSocket: true);
        },
    }) { BaseAddress = server };

    /// <summary>Whether a new connection from <paramref name="from"/> is closed by the server within <paramref name="wait"/>, at the connect itself or just after.</summary>
    public static async Task<bool> TurnedAwayAsync(Uri server, TimeSpan wait, string from = "127.0.0.1")
    {
        RawConnection connection;
        try { connection = await OpenAsync(server, from); }
        catch (SocketException) { return true; }
        using (connection) return await connection.ClosedWithinAsync(wait);
    }

    /// <summary>A submission's request line and headers, announcing <paramref name="length"/> bytes of body that the test sends (or not) itself.</summary>
    public static string UploadHead(SignInAnswer player, int length) =>
        $"POST /v1/boards/best/scores?name=x HTTP/1.1\r\nHost: localhost\r\nAuthorization: Bearer {player.PlayerId}.{player.Token}\r\n"
        + $"Content-Type: application/octet-stream\r\nContent-Length: {length}\r\n\r\n";

    public Task SendAsync(string text) => SendAsync(Encoding.ASCII.GetBytes(text));

    public async Task SendAsync(byte[] bytes) => await _socket.SendAsync(bytes);

    /// <summary>The answer's status code, read within <paramref name="wait"/>; 0 when the server closed without one.</summary>
    public async Task<int> StatusAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        var text = new StringBuilder();
        var buffer = new byte[4096];
        while (!text.ToString().Contains("\r\n", StringComparison.Ordinal))
        {
            int read;
            try { read = await _socket.ReceiveAsync(buffer, timeout.Token); }
            catch (SocketException) { return 0; }
            if (read == 0) return 0;
            text.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        return int.Parse(text.ToString().Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the server closes the connection within <paramref name="wait"/> (whatever it sends first is skipped).</summary>
    public async Task<bool> ClosedWithinAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        var buffer = new byte[4096];
        try
        {
            while (await _socket.ReceiveAsync(buffer, timeout.Token) > 0) { }
            return true;
        }
        catch (SocketException) { return true; }
        catch (OperationCanceledException) { return false; }
    }

    public void Dispose() => _socket.Dispose();
}
