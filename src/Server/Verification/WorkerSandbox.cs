using System.Diagnostics;
using System.Globalization;

namespace Server.Verification;

/// <summary>
/// What a verification worker may do, set up by the system's own tools before the worker's first
/// instruction: its own network namespace, with nothing in it but a loopback that is down
/// (unshare); as root, an unprivileged user (setpriv); limits on address space, file size, open
/// files and CPU seconds (prlimit; the worker renews its CPU allowance for each replay). What this
/// machine does not allow is said in <see cref="Description"/>, which the server logs as it starts.
/// </summary>
public sealed class WorkerSandbox
{
    public const int OpenFiles = 256;
    public const long FileBytes = 16L << 20;

    /// <summary>CPU seconds for starting and warming up, before the first replay's allowance.</summary>
    public const int StartCpuSeconds = 60;

    private readonly string[] _prefix;

    private WorkerSandbox(string[] prefix, (int Uid, int Gid)? user, bool ownNetwork, bool limited, string description)
    {
        _prefix = prefix;
        User = user;
        OwnNetwork = ownNetwork;
        Limited = limited;
        Description = description;
    }

    /// <summary>The user the workers run as, when the server is root and drops them to one.</summary>
    public (int Uid, int Gid)? User { get; }

    /// <summary>Whether the workers are in a network namespace of their own.</summary>
    public bool OwnNetwork { get; }

    /// <summary>Whether the resource limits are set.</summary>
    public bool Limited { get; }

    /// <summary>Whether nothing that was asked for is missing.</summary>
    public bool Complete => OwnNetwork && Limited && (User != null || !IsRoot);

    /// <summary>One line for the log: what holds the workers, and plainly what does not.</summary>
    public string Description { get; }

    /// <summary>The largest address space of a worker: the runtime reserves far more than it uses, several times its heap cap.</summary>
    public static long AddressSpaceBytes(ServerOptions options) => Math.Max(3L << 30, (long)options.VerifyMemoryMegabytes << 23);

    private static bool IsRoot => Environment.IsPrivilegedProcess;

    /// <summary>The sandbox this machine allows, found out once (the namespace by trying it).</summary>
    public static WorkerSandbox ForThisMachine(ServerOptions options)
    {
        if (!OperatingSystem.IsLinux())
            return new([], null, false, false, "verification workers run without a sandbox on this system: no user of their own, no resource limits, and they share the server's network");
        var prefix = new List<string>();
        var notes = new List<string>();
        var said = new List<string>();

        string[] unshare = IsRoot ? ["unshare", "--net", "--"] : ["unshare", "--user", "--map-current-user", "--net", "--"];
        bool ownNetwork = OnPath("unshare") && Succeeds([.. unshare, "true"]);
        if (ownNetwork)
        {
            prefix.AddRange(unshare);
            said.Add("in a network namespace of their own");
        }
        else notes.Add("they share the server's network: no network namespace could be made here (unshare --net)");

        (int, int)? user = null;
        if (IsRoot)
        {
            user = OnPath("setpriv") ? Account(options.WorkerUser) : null;
            if (user is var (uid, gid))
            {
                prefix.AddRange(["setpriv", $"--reuid={uid}", $"--regid={gid}", "--clear-groups", "--no-new-privs", "--"]);
                said.Add($"as {options.WorkerUser} (uid {uid})");
            }
            else notes.Add($"they run as root: no user {options.WorkerUser} or no setpriv to become it");
        }

        bool limited = OnPath("prlimit");
        long addressSpace = AddressSpaceBytes(options);
        if (limited)
        {
            prefix.AddRange(["prlimit", $"--as={addressSpace}", $"--fsize={FileBytes}", $"--nofile={OpenFiles}", $"--cpu={StartCpuSeconds}:unlimited", "--"]);
            said.Add(string.Create(CultureInfo.InvariantCulture,
                $"with at most {addressSpace >> 20} MiB of address space, {FileBytes >> 20} MiB a file, {OpenFiles} open files and {CpuSecondsPerReplay(options.VerifySeconds * VerifyWorker.WallShare)} CPU seconds a replay"));
        }
        else notes.Add("no resource limits: prlimit is missing");

        var line = "verification workers run " + string.Join(", ", said);
        if (notes.Count > 0) line += (said.Count > 0 ? "; " : "") + string.Join("; ", notes);
        return new([.. prefix], user, ownNetwork, limited, line);
    }

    /// <summary>The CPU seconds one replay may use: the worker's wall-clock limit, and a second for the rounding.</summary>
    public static int CpuSecondsPerReplay(double wallSeconds) => (int)Math.Ceiling(wallSeconds) + 1;

    /// <summary>A start of <paramref name="program"/> inside the sandbox.</summary>
    public ProcessStartInfo Start(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(_prefix.Length > 0 ? _prefix[0] : program) { UseShellExecute = false };
        foreach (var arg in _prefix.Skip(1)) start.ArgumentList.Add(arg);
        if (_prefix.Length > 0) start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>Gives the worker's own folder to the worker's user, so that it can write there and nowhere else of the server's.</summary>
    public void Own(string folder)
    {
        if (User is var (uid, gid) && OperatingSystem.IsLinux() && Native.chown(folder, uid, gid) != 0)
            throw new IOException($"the verification worker's folder {folder} could not be given to uid {uid}");
    }

    /// <summary>The uid and gid of a user from the system's account list; none when there is no such user.</summary>
    private static (int, int)? Account(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/etc/passwd"))
            {
                var f = line.Split(':');
                if (f.Length > 3 && f[0] == name && int.TryParse(f[2], out var uid) && int.TryParse(f[3], out var gid) && uid != 0) return (uid, gid);
            }
        }
        catch (IOException) { }
        return null;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(dir => File.Exists(Path.Combine(dir, program)));

    private static bool Succeeds(string[] command)
    {
        try
        {
            var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in command.Skip(1)) start.ArgumentList.Add(arg);
            using var run = Process.Start(start)!;
            run.StandardError.ReadToEnd();
            return run.WaitForExit(10_000) && run.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
