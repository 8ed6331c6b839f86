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
        var start = new ProcessStartInfo(DesktopProcess.FindOnPath("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "64x64x24" }) start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        try
        {
            var display = ":" + await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            string? Env(string name) => name == "DISPLAY" ? display : null;
            int starts = 0, refused = 0;
            for (var i = 0; i < 300; i++)
            {
                using (var held = X11Display.Hold(Env))
                {
                    if (held is null) { Thread.Sleep(5); continue; } // the last round's reset is not over: a later start
                    starts++;
                    var window = XOpenDisplay(display); // as the window library connects
                    if (window == IntPtr.Zero) refused++;
                    else _ = XCloseDisplay(window);
                }
                Thread.Sleep(2);
            }
            Assert.True(starts > 100, $"only {starts} checks found the server");
            Assert.True(refused == 0, $"the window library was refused on {refused} of {starts} starts");
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
