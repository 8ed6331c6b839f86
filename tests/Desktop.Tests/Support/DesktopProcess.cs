using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>
/// Runs the real executable (the rider-rumble.dll built beside the tests) in its own process, under
/// xvfb-run when there is no display, and hands back its exit code and output.
/// </summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? NoWindowReason =>
        HasDisplay || XvfbRun is not null ? null : "no display (DISPLAY is unset) and no xvfb-run: install the Debian package xvfb to run the window tests";

    public static Result Run(params string[] args) => Run(TimeSpan.FromSeconds(90), args);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>A run with extra environment variables (say, the sound server's sink to play to).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        if (HasDisplay) start.FileName = "dotnet";
        else
        {
            // -noreset: a server that resets when a short-lived client (xdotool, a check) leaves refuses
            // whoever connects meanwhile, and the game then finds no display
            start.FileName = XvfbRun ?? throw new InvalidOperationException(NoWindowReason);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24 -noreset", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "rider-rumble.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop run did not end within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs a shell script on the display, or on a virtual one; fails on a non-zero exit.</summary>
    public static void RunShell(string shell)
    {
        var start = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (HasDisplay) start.FileName = "sh";
        else
        {
            start.FileName = XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24 -noreset", "sh" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(shell);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the run did not end");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors.Result}");
    }
}
