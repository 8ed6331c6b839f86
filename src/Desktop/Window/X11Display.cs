using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// The X server the window library draws on: whether one answers and lets this program in before
/// the library is started (without one, or refused by one, it crashes instead of failing), and a
/// last call when the connection is lost (the window destroyed from outside), before Xlib ends the process.
/// </summary>
public static partial class X11Display
{
    private const string Library = "libX11.so.6";

    private delegate int IOErrorHandler(IntPtr display);

    // kept alive for as long as Xlib may call it
    private static IOErrorHandler? s_handler;
    private static Action? s_lost;

    /// <summary>How long the server may take to let this program in; one that says nothing is as good as none.</summary>
    private static readonly TimeSpan HandshakeTime = TimeSpan.FromSeconds(5);

    /// <summary>
    /// A connection to the X server at DISPLAY when one answers and accepts this program (its
    /// authority file, a socket that does not close at once); null when none does. Asked by opening
    /// a connection through Xlib as the library will (a remote server's port is tried first, as a
    /// host that never answers would hold Xlib up). The connection is held until the window library
    /// has made its own: a server that resets when its last client leaves (Xvfb, a bare X server)
    /// refuses connections while it resets, so a check that closed at once could leave the window
    /// library refused moments later (which raylib does not survive). For that reason the local
    /// socket is not tried on its own first: a connection closed before its handshake is a last
    /// client leaving too, and the server's reset held the check's own connection up by some 30 ms.
    /// Off Linux and the BSDs, where there is no X11 to lack, it holds nothing.
    /// </summary>
    public static HeldDisplay? Hold(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return new HeldDisplay(IntPtr.Zero);
        return Answers(env) ? Open(env("DISPLAY")!) : null;
    }

    private static bool Answers(Func<string, string?> env)
    {
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        // [host]:number[.screen]
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return false;
        // a local socket answers or refuses at once, and Xlib's connection says which
        if (host.Length == 0 || host == "unix") return true;
        return n < 60000 && Answers(new DnsEndPoint(host, 6000 + n));
    }

    private static bool Answers(EndPoint at)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            var connect = socket.ConnectAsync(at);
            return connect.Wait(TimeSpan.FromSeconds(2)) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    /// <summary>
    /// Xlib's connection to DISPLAY, held; none when it cannot be made. Threads are started in Xlib
    /// first, as the window library does before its own connection (a second start is a no-op).
    /// The connection is handed over as an object, not as its address: a task of a pointer has
    /// code of its own that is compiled at run time, on the way to the window.
    /// </summary>
    private static HeldDisplay? Open(string name)
    {
        var open = Task.Run(() =>
        {
            try
            {
                _ = XInitThreads();
                var display = XOpenDisplay(name);
                return display == IntPtr.Zero ? null : new HeldDisplay(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        });
        if (open.Wait(HandshakeTime)) return open.Result;
        // a server that takes the connection and never answers leaves the thread waiting; the run goes on without it,
        // and a connection made after all is closed
        _ = open.ContinueWith(t => t.Result?.Dispose(), TaskScheduler.Default);
        return null;
    }

    // bound at build time: a start makes no marshalling code for them
    [LibraryImport(Library)]
    private static partial int XInitThreads();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Library)]
    internal static partial int XCloseDisplay(IntPtr display);

    /// <summary>Runs <paramref name="lost"/> if the connection to the X server breaks; Xlib ends the process after it.</summary>
    public static void OnLost(Action lost)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        s_lost = lost;
        s_handler ??= _ =>
        {
            var run = Interlocked.Exchange(ref s_lost, null);
            try { run?.Invoke(); }
            catch (Exception) { /* the process ends either way; nothing may escape into native code */ }
            return 0;
        };
        try { XSetIOErrorHandler(Marshal.GetFunctionPointerForDelegate(s_handler)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport(Library)]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);
}
