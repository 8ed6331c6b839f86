using System.Diagnostics;
using Desktop.Tests.Support;

namespace EndToEnd.Tests.Support;

/// <summary>
/// The X display the game's windows open on: the one DISPLAY names, else an Xvfb of the test's own,
/// so that the game is a child of the test (not of xvfb-run) and can be stopped and continued.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(Process? server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY for programs that draw on it.</summary>
    public string Name { get; }

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? Missing =>
        DesktopProcess.HasDisplay || DesktopProcess.FindOnPath("Xvfb") is not null ? null : "no display (DISPLAY is unset) and no Xvfb: install the Debian package xvfb";

    public static VirtualDisplay Open()
    {
        if (DesktopProcess.HasDisplay) return new VirtualDisplay(null, Environment.GetEnvironmentVariable("DISPLAY")!);
        var start = new ProcessStartInfo(DesktopProcess.FindOnPath("Xvfb") ?? throw new InvalidOperationException(Missing))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // the server picks a free display number and writes it on the descriptor given
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb named no display within 30 s");
        }
        return new VirtualDisplay(server, ":" + number.Result.Trim());
    }

    public void Dispose()
    {
        if (_server is null) return;
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(10_000);
        _server.Dispose();
    }
}
