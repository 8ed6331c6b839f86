using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.App;

/// <summary>
/// A shipped game leaves no debugging pipes or diagnostic sockets in the temporary folder (a game
/// that is killed would leave them there for good). The runtime makes them as it starts unless
/// its environment says otherwise, and no setting in the program's own files reaches that far, so
/// a release build starts the game once more with the runtime's diagnostics off and hands on its
/// exit code. The installed launchers (the .deb's, the app bundle's) set the variable, so an
/// installed game starts once; development builds keep them for the debugger; a variable already
/// set is obeyed.
/// </summary>
public static partial class DiagnosticsOff
{
    public const string Variable = "DOTNET_EnableDiagnostics";

    /// <summary>The exit code of the game run with diagnostics off; none when this process is that run already, or it could not be started.</summary>
    public static int? Relaunch(IReadOnlyList<string> args, Func<string, string?> env)
    {
        // Windows keeps them as named pipes, which go with the process: nothing to leave behind there
        if (OperatingSystem.IsWindows() || env(Variable) is not null || Environment.ProcessPath is not { } program) return null;
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // run through "dotnet rider-rumble.dll": the program file is the first argument
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[Variable] = "0";
        Process child;
        try { child = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception) { return null; }
        using (child)
        {
            // Ctrl+C in the terminal reaches the game too, which saves and quits: this process waits for it
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = true);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                if (!OperatingSystem.IsWindows()) _ = Kill(child.Id, 15);
            });
            child.WaitForExit();
            return child.ExitCode;
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
