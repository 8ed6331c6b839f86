using System.Diagnostics;
using System.Runtime.InteropServices;
using Desktop.Tests.Support;
using Desktop.Window;

namespace Desktop.Tests;

/// <summary>
/// An X server without other clients (Xvfb, as under xvfb-run) resets when its last client leaves
/// and refuses connections while it does: the window library, connecting just after the display
/// check, was refused now and then, and raylib then crashed in its GL setup (exit 139).
/// </summary>
public partial class DisplayHoldTests
{
    [ToolsFact("Xvfb")]
    public async Task The_window_library_connects_while_the_check_still_holds_the_display_so_a_resetting_server_never_refuses_it()
    {
        using var server = await Xvfb.Start();
        string? Env(string name) => name == "DISPLAY" ? server.Display : null;
        int starts = 0, refused = 0;
        for (var i = 0; i < 300; i++)
        {
            using (var held = X11Display.Hold(Env))
            {
                if (held is null) { Thread.Sleep(5); continue; } // the last round's reset is not over: a later start
                starts++;
                var window = XOpenDisplay(server.Display); // as the window library connects
                if (window == IntPtr.Zero) refused++;
                else _ = XCloseDisplay(window);
            }
            Thread.Sleep(2);
        }
        Assert.True(starts > 100, $"only {starts} checks found the server");
        Assert.True(refused == 0, $"the window library was refused on {refused} of {starts} starts");
    }

    /// <summary>
    /// The check itself must not be what resets the server: a server started to end at its first
    /// reset is still there once the check and the window library have both connected.
    /// </summary>
    [ToolsFact("Xvfb")]
    public async Task The_check_leaves_a_server_with_no_clients_unreset()
    {
        for (var round = 0; round < 10; round++)
        {
            using var server = await Xvfb.Start("-terminate");
            string? Env(string name) => name == "DISPLAY" ? server.Display : null;
            using var held = X11Display.Hold(Env);
            Assert.True(held is not null, $"round {round}: the check found no server");
            var window = XOpenDisplay(server.Display);
            Assert.True(window != IntPtr.Zero, $"round {round}: the window library was refused");
            Assert.False(server.Process.WaitForExit(200), $"round {round}: the server was reset");
            _ = XCloseDisplay(window);
        }
    }

    /// <summary>An Xvfb of its own on a free display, killed when disposed.</summary>
    private sealed class Xvfb(Process process, string display) : IDisposable
    {
        public Process Process { get; } = process;
        public string Display { get; } = display;

        public static async Task<Xvfb> Start(params string[] options)
        {
            var start = new ProcessStartInfo(DesktopProcess.FindOnPath("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "64x64x24" }.Concat(options)) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            try { return new Xvfb(process, ":" + await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30))); }
            catch
            {
                process.Kill();
                process.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill();
            Process.WaitForExit();
            Process.Dispose();
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
