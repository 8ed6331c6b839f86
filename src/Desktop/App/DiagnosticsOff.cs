using System.Runtime.InteropServices;

namespace Desktop.App;

/// <summary>
/// A shipped game leaves no debugging pipes or diagnostic sockets in the temporary folder (a game
/// that is killed would leave them there for good). The runtime makes them as it starts unless
/// its environment says otherwise, and no setting in the program's own files reaches that far, so
/// a release build replaces itself at once, in the same process, by the game run with the
/// runtime's diagnostics off: one process, the one the player started, with nothing behind it to
/// orphan or to keep resident. The pipes this first start made are removed before it goes. The
/// launchers (the .deb's, the app bundle's, the unpacked tar.gz's) set the variable, so a game
/// started by one starts once; development builds keep them for the debugger; a variable already
/// set is obeyed.
/// </summary>
public static partial class DiagnosticsOff
{
    public const string Variable = "DOTNET_EnableDiagnostics";

    /// <summary>
    /// Becomes the game run with diagnostics off, which never returns; returns when this process is
    /// that run already, or it could not be started (the game then runs as it is).
    /// </summary>
    public static void Relaunch(IReadOnlyList<string> args, Func<string, string?> env)
    {
        // Windows keeps them as named pipes, which go with the process: nothing to leave behind there
        if (OperatingSystem.IsWindows() || env(Variable) is not null || Environment.ProcessPath is not { } program) return;
        var argv = new List<string> { program };
        // run through "dotnet rider-rumble.dll": the program file is the first argument
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") argv.Add(Environment.GetCommandLineArgs()[0]);
        argv.AddRange(args);
        if (SetEnv(Variable, "0", 1) != 0) return;
        RemoveOwnPipes(Path.GetTempPath(), Environment.ProcessId);
        Exec(program, argv);
        // still here: the program could not be started again; this run keeps its diagnostics
        _ = UnsetEnv(Variable);
    }

    /// <summary>The runtime's debugging pipes and diagnostic socket of process <paramref name="pid"/> in <paramref name="folder"/>.</summary>
    internal static void RemoveOwnPipes(string folder, int pid)
    {
        foreach (var pattern in new[] { $"clr-debug-pipe-{pid}-*", $"dotnet-diagnostic-{pid}-*" })
        {
            string[] found;
            try { found = Directory.GetFiles(folder, pattern); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            foreach (var file in found)
            {
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another's: left alone */ }
            }
        }
    }

    private static unsafe void Exec(string program, List<string> argv)
    {
        var strings = new IntPtr[argv.Count];
        var pointers = new IntPtr[argv.Count + 1];
        try
        {
            for (int i = 0; i < argv.Count; i++) pointers[i] = strings[i] = Marshal.StringToCoTaskMemUTF8(argv[i]);
            fixed (IntPtr* vector = pointers) _ = ExecV(program, vector);
        }
        finally
        {
            foreach (var s in strings) Marshal.FreeCoTaskMem(s);
        }
    }

    [LibraryImport("libc", EntryPoint = "execv", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int ExecV(string path, IntPtr* argv);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
