/*
 * Checks the limits put on verification workers, from inside and from outside. Run starts a shell
 * command under the sandbox and hands back what it printed, while the test of a real verifier
 * finds its worker among this process's children and reads its entries under /proc. Both ways end
 * in AssertLimits, which compares the kernel's own table with the sandbox's constants. Tests that
 * need the whole sandbox carry SandboxFact and are skipped where it cannot be made; the one on
 * scratch folders runs regardless.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Server.Verification;

namespace Server.Tests;

/// <summary>
/// The verification workers' sandbox, tried as a replay that somehow got code of its own running
/// in a worker would: no socket reaches the machine's loopback, no big file is written, the limits
/// hold, and the workers of a real server sit inside it.
/// </summary>
[Collection(InProcessGame.Name)]
public class SandboxTests
{
    private static readonly WorkerSandbox Sandbox = WorkerSandbox.ForThisMachine(new ServerOptions());

    [SandboxFact]
    public void A_sandboxed_program_reaches_no_socket_and_writes_no_big_file()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Bash opens a TCP connection for a /dev/tcp path, and the echo runs only if that
        // succeeded.
        var (code, output) = Run("bash", "-c", $"exec 3<>/dev/tcp/127.0.0.1/{port} && echo reached");
        Assert.NotEqual(0, code);
        Assert.DoesNotContain("reached", output);
        // Asked on the listener's side too, so the test does not rest on the program's own report:
        // no connection is waiting to be accepted.
        Assert.False(listener.Pending());

        var folder = Directory.CreateTempSubdirectory("rr-sandbox-test-").FullName;
        try
        {
            Sandbox.Own(folder);
            var big = Path.Combine(folder, "big");
            (code, _) = Run("bash", "-c", $"head -c {64 << 20} /dev/zero > {big}");
            // The program tries to write 64 MiB, 67,108,864 bytes, so FileBytes has to stay below
            // that for the write to fail. Length throws when the file is missing, so the next
            // check also demands that the program could create the file and was stopped while
            // filling it.
            Assert.NotEqual(0, code);
            Assert.True(new FileInfo(big).Length <= WorkerSandbox.FileBytes, $"{new FileInfo(big).Length} bytes written");
        }
        finally { Directory.Delete(folder, true); }
    }

    [SandboxFact]
    public void A_sandboxed_program_runs_under_the_limits_and_not_as_root()
    {
        var (code, output) = Run("bash", "-c", "id -u; cat /proc/self/limits");
        Assert.Equal(0, code);
        // The user id is the first line printed, ahead of the limits table. It is compared only
        // when the tests run privileged, and User is read only then.
        if (Environment.IsPrivilegedProcess) Assert.Equal(Sandbox.User!.Value.Uid.ToString(), output.Split('\n')[0]);
        AssertLimits(output, WorkerSandbox.StartCpuSeconds);
    }

    [SandboxFact]
    public async Task A_real_servers_workers_run_in_the_sandbox_with_a_cpu_allowance_per_replay()
    {
        // A time limit of its own marks this verifier's worker among those of servers other tests run at the same time.
        const double seconds = 9.75;
        // One worker, so that the search below can demand exactly one match.
        using var verifier = new ProcessReplayVerifier(RealBattle.Content, new ServerOptions { Workers = 1, VerifySeconds = seconds });
        var verdict = await verifier.VerifyAsync(RealBattle.Bytes, CancellationToken.None);
        Assert.Equal(VerdictKind.Verified, verdict.Kind);

        // Arguments in /proc cmdline are separated by NUL characters; with one on each side the
        // mark matches a whole argument, as 9.75 would not match inside 19.75. The number must be
        // written just as the verifier passes it, hence the invariant culture.
        var mark = "\0" + (seconds * VerifyWorker.WallShare).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\0";
        int worker = Assert.Single(Children(), pid =>
        {
            var command = File.ReadAllText($"/proc/{pid}/cmdline");
            return command.Contains(VerifyWorkerMain.Flag) && command.Contains(mark);
        });
        if (Environment.IsPrivilegedProcess)
            Assert.Contains($"Uid:\t{Sandbox.User!.Value.Uid}\t", File.ReadAllText($"/proc/{worker}/status"));
        // Each link names a network namespace; different targets mean the worker does not share
        // this process's network.
        Assert.NotEqual(new FileInfo("/proc/self/ns/net").LinkTarget, new FileInfo($"/proc/{worker}/ns/net").LinkTarget);
        // the warm-up's CPU and the replay's, and one replay's allowance on top: not the start's minute
        AssertLimits(File.ReadAllText($"/proc/{worker}/limits"), cpuAtMost: WorkerSandbox.StartCpuSeconds - 1);
    }

    [Fact]
    public void A_starting_verifier_removes_the_scratch_folders_of_a_dead_one_and_keeps_those_of_live_ones()
    {
        // A short-lived process supplies an id that belonged to a real process and is dead once
        // WaitForExit returns; this test's own id serves as the live one.
        using (var gone = Process.Start(new ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!)
        {
            gone.WaitForExit();
            var dead = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"rr-verify-{gone.Id}-test")).FullName;
            // A file inside means the folder goes only if it is deleted with its contents.
            File.WriteAllText(Path.Combine(dead, "profile.json"), "{}");
            var live = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"rr-verify-{Environment.ProcessId}-test")).FullName;
            try
            {
                using (new ProcessReplayVerifier(RealBattle.Content, new ServerOptions { Workers = 1 })) { }
                Assert.False(Directory.Exists(dead));
                Assert.True(Directory.Exists(live));
            }
            finally
            {
                Directory.Delete(live);
                if (Directory.Exists(dead)) Directory.Delete(dead, true);
            }
        }
    }

    /// <summary>The soft limits in a /proc limits table are the sandbox's, the CPU seconds at most <paramref name="cpuAtMost"/>.</summary>
    private static void AssertLimits(string limits, int cpuAtMost)
    {
        // The table pads its first column to 26 characters, so cutting those off leaves the soft
        // limit as the first word: "Max open files", 12 spaces, "1024", "4096" gives 1024. Single
        // throws if a name is missing or appears twice.
        string Soft(string name) => limits.Split('\n').Single(l => l.StartsWith(name, StringComparison.Ordinal))[26..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.Equal(WorkerSandbox.OpenFiles.ToString(), Soft("Max open files"));
        Assert.Equal(WorkerSandbox.FileBytes.ToString(), Soft("Max file size"));
        // Worked out from default options, so a worker started with other Workers and
        // VerifySeconds must still get this same value.
        Assert.Equal(WorkerSandbox.AddressSpaceBytes(new ServerOptions()).ToString(), Soft("Max address space"));
        // An "unlimited" entry does not parse as a number, so a missing CPU limit fails here too.
        Assert.InRange(long.Parse(Soft("Max cpu time")), 1, cpuAtMost);
    }

    /// <summary>
    /// Returns the exit code and the trimmed standard output; what the program writes to standard
    /// error is read and dropped, so no check sees it.
    /// </summary>
    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = Sandbox.Start(program, args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEnd();
        run.StandardError.ReadToEnd();
        Assert.True(run.WaitForExit(30_000), "the sandboxed program did not end");
        return (run.ExitCode, output.Trim());
    }

    internal static IEnumerable<int> Children() =>
        Directory.EnumerateDirectories("/proc").Select(Path.GetFileName).Where(n => n!.All(char.IsAsciiDigit)).Select(int.Parse!)
            .Where(pid =>
            {
                // The text after the closing bracket of "812 (dotnet) S 640 ..." splits at spaces
                // into an empty string, "S" and "640", so index 2 is the parent's id. Only direct
                // children match. A process may end between the listing and the read, and then
                // counts as no child.
                try { return File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].Split(' ')[2] == Environment.ProcessId.ToString(); }
                catch (IOException) { return false; }
            });
}

/// <summary>A sandbox test: skipped, saying why, where this machine cannot make the whole sandbox.</summary>
public sealed class SandboxFactAttribute : FactAttribute
{
    public SandboxFactAttribute()
    {
        // Built from default options like the sandbox the tests use, so the skip is decided on the
        // same terms; with Skip left unset the test runs.
        var sandbox = WorkerSandbox.ForThisMachine(new ServerOptions());
        if (!sandbox.Complete) Skip = "the workers' sandbox is not whole here: " + sandbox.Description;
    }
}
