/*
 * Takes the lock on real folders under the temp path and checks which state each attempt reports:
 * Locked, InUse, NotMade or Unlocked. The lock is contested by a second Take in the same process
 * and by an flock child process. Other tests offer paths that cannot become folders, or a
 * read-only mount, and one of them also runs a whole GameHost on the unusable path. MachineTools
 * finds and runs the system programs for this, and MachineFact calls the same Find to skip a test
 * whose program is missing.
 */
using System.Diagnostics;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Core;

/// <summary>One copy of the game on a data folder at a time, and a folder that cannot be made is no crash.</summary>
public class DataFolderLockTests
{
    private static string NewFolder()
    {
        var d = Path.Combine(Path.GetTempPath(), "rr-lock-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void The_first_copy_holds_the_folder_a_second_is_refused_and_the_folder_is_free_once_the_first_lets_go()
    {
        // The "data" part does not exist yet, so Take has to make the folder as well as lock it.
        var folder = Path.Combine(NewFolder(), "data");
        using (var first = DataFolderLock.Take(folder))
        {
            Assert.Equal(DataFolderState.Locked, first.State);
            Assert.True(Directory.Exists(folder));
            // ToList reads the write times now. Left lazy, they would be read only at the
            // comparison, and a refused Take that touched a file would go unnoticed.
            var files = Directory.GetFiles(folder).Select(f => (f, File.GetLastWriteTimeUtc(f))).ToList();
            using var second = DataFolderLock.Take(folder);
            Assert.Equal(DataFolderState.InUse, second.State);
            Assert.Equal(files, Directory.GetFiles(folder).Select(f => (f, File.GetLastWriteTimeUtc(f))));
        }
        // Both earlier locks are disposed by here, second before first, so only a release that
        // really frees the folder lets this Take succeed.
        using var again = DataFolderLock.Take(folder);
        Assert.Equal(DataFolderState.Locked, again.State);
    }

    [MachineFact(program: "flock")]
    public void A_lock_held_by_a_process_that_was_killed_is_free_again()
    {
        var flock = MachineTools.Find("flock")!;
        var folder = NewFolder();
        var lockFile = Path.Combine(folder, DataFolderLock.FileName);
        // With -o, flock closes its lock descriptor before running sleep, so the lock belongs to
        // the flock process alone and sleep does not inherit it.
        using var holder = Process.Start(flock, ["-x", "-o", lockFile, "sleep", "60"]);
        // flock creates the file just before it locks it. The loop waits up to 100 x 20 ms = 2 s
        // for the file, and the extra 100 ms leaves time for the lock itself.
        for (int i = 0; i < 100 && !File.Exists(lockFile); i++) Thread.Sleep(20);
        Thread.Sleep(100);
        using (var refused = DataFolderLock.Take(folder)) Assert.Equal(DataFolderState.InUse, refused.State);
        holder.Kill(entireProcessTree: true);
        // Kill only sends the signal. Without this wait the next Take could run while the dying
        // process still holds the lock.
        holder.WaitForExit();
        using var taken = DataFolderLock.Take(folder);
        Assert.Equal(DataFolderState.Locked, taken.State);
    }

    /// <summary>
    /// Under a root that holds a plain file named "file": the path is that file, its parent is that
    /// file, or it leads there through "..", which GetFullPath folds away in the expected log line.
    /// </summary>
    public static TheoryData<string> Unmakeable => new() { "file", "file/data", "missing/../file/data" };

    [Theory]
    [MemberData(nameof(Unmakeable))]
    public void A_folder_that_cannot_be_made_says_why_and_a_host_on_it_plays_on_in_memory(string under)
    {
        var root = NewFolder();
        File.WriteAllText(Path.Combine(root, "file"), "a file, not a folder");
        var folder = Path.Combine(root, under);
        using (var taken = DataFolderLock.Take(folder))
        {
            Assert.Equal(DataFolderState.NotMade, taken.State);
            Assert.False(string.IsNullOrEmpty(taken.Reason));
        }
        var memory = new MemoryLogSink();
        using var host = new GameHost(new HostOptions { ContentRoot = root, DataPath = folder, LogToDataFolder = true, ExtraSinks = [memory] });
        host.Frame(0.02);
        // Two writes in a row show that saving to an unusable folder neither throws nor loses the
        // later value.
        host.Platform.Settings.SetString("music", "0");
        host.Platform.Settings.SetString("music", "1");
        Assert.Equal("1", host.Platform.Settings.GetString("music"));
        // Index 0 makes the order part of the test: the notice about the folder must be the first
        // thing the host logs.
        var line = memory.Entries[0].Text;
        Assert.Contains(Path.GetFullPath(folder), line);
        Assert.Contains("in memory", line);
        Assert.Equal("a file, not a folder", File.ReadAllText(Path.Combine(root, "file")));
    }

    [MachineFact(program: "mount", mounts: true)]
    public void A_folder_on_a_read_only_mount_cannot_be_made_and_an_existing_one_there_goes_unlocked()
    {
        // A mount is used because root, which this test requires, is not held back by permission
        // bits. The "existing" folder must be made before the mount, while the place is still
        // writable.
        var at = NewFolder();
        Directory.CreateDirectory(Path.Combine(at, "existing"));
        // a read-only bind of a folder
        Assert.True(MachineTools.Run(MachineTools.Find("mount")!, "--bind", "-o", "ro", at, at), "a read-only bind mount failed");
        try
        {
            // Here the command has to fail. If touch succeeded, the mount would be writable and
            // the states checked below would prove nothing.
            Assert.False(MachineTools.Run("/bin/sh", "-c", $"touch '{at}/probe'"), "the bind stayed writable");
            using (var missing = DataFolderLock.Take(Path.Combine(at, "data")))
                Assert.Equal(DataFolderState.NotMade, missing.State);
            // Disposed when the try block ends, so before the finally block unmounts the folder.
            using var existing = DataFolderLock.Take(Path.Combine(at, "existing"));
            Assert.Equal(DataFolderState.Unlocked, existing.State);
        }
        finally { MachineTools.Run("umount", at); }
    }
}

/// <summary>Programs of the machine the lock tests use.</summary>
internal static class MachineTools
{
    /// <summary>
    /// Takes the first PATH entry holding a file of that name, or null when none does or PATH is
    /// unset. Entries are split at ':', as on Unix.
    /// </summary>
    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>
    /// True only for exit code 0. A program that cannot be started counts as false, so callers see
    /// one kind of failure and no exception.
    /// </summary>
    public static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
