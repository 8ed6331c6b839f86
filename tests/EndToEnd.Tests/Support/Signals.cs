using System.Runtime.InteropServices;

namespace EndToEnd.Tests.Support;

/// <summary>Signals to processes the tests started, and the processes below one (a server's workers).</summary>
public static partial class Signals
{
    public const int Kill = 9, Terminate = 15, Continue = 18, Stop = 19;

    public static void Send(int pid, int signal)
    {
        if (!TrySend(pid, signal)) throw new InvalidOperationException($"signal {signal} to {pid} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public static bool TrySend(int pid, int signal) => kill(pid, signal) == 0;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    /// <summary>Every process below <paramref name="pid"/>: a server's workers and what they run in.</summary>
    public static List<int> Descendants(int pid)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var child)) continue;
            try
            {
                // "pid (name) state ppid ...": the name may hold spaces and brackets, so read after the last ')'
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                parents[child] = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
            }
            catch (IOException) { }
        }
        var found = new List<int>();
        for (var wave = new List<int> { pid }; wave.Count > 0;)
        {
            wave = [.. parents.Where(p => wave.Contains(p.Value)).Select(p => p.Key)];
            found.AddRange(wave);
        }
        return found;
    }
}
