using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.App;

/// <summary>
/// Keeps frames to a rate where vsync does not (a virtual display, a driver ignoring the swap
/// interval): it sleeps until each frame is due rather than spinning. Frames start on a beat of
/// whole periods: a frame a whole period late or more skips the beats it missed, so a stall is
/// never made up by a burst of frames, and the time between two frames' beats is a whole number
/// of periods, which the loop hands the game as the frame's delta (a replay then holds few
/// distinct deltas, in long runs). Times are <see cref="Stopwatch"/> timestamps, read from the
/// clock handed in.
/// </summary>
public sealed class FramePacer(Func<long> now, Action<long> sleepUntil)
{
    private long _last;
    private bool _started;

    /// <summary>A pacer on the machine's monotonic clock and a sleep to an exact instant.</summary>
    public static FramePacer System() => new(Stopwatch.GetTimestamp, SleepUntil);

    /// <summary>
    /// Call once a frame is done: returns when the next may start, at most <paramref name="framesPerSecond"/>
    /// a second, with the beat it starts on (never after now, never before the last beat).
    /// </summary>
    public long Wait(double framesPerSecond)
    {
        var period = (long)(Stopwatch.Frequency / Math.Max(1.0, framesPerSecond));
        var t = now();
        var due = _last + period;
        if (!_started)
        {
            _started = true;
            return _last = t;
        }
        if (t < due) sleepUntil(due);
        // a little late keeps the beat, so the rate holds on average; later still skips the beats missed
        else if (t - due >= period) due += (t - due) / period * period;
        return _last = due;
    }

    /// <summary>The next <see cref="Wait"/> starts a new beat from its own time: frames came meanwhile without the pacer.</summary>
    public void Forget() => _started = false;

    // Cleared for good at the first failure: a failing lookup throws, and would allocate, every frame.
    private static bool s_exact = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

    private const int ClockMonotonic = 1;
    private const int TimerAbsoluteTime = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    // glibc's file name: plain "libc" finds the linker script libc.so on Debian and fails
    [DllImport("libc.so.6", EntryPoint = "clock_nanosleep")]
    private static extern int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remaining);

    /// <summary>
    /// Sleeps to an instant on the Stopwatch clock: to the nanosecond on Linux, where it is the
    /// monotonic clock; elsewhere to the millisecond, which the beat above evens out.
    /// </summary>
    private static void SleepUntil(long timestamp)
    {
        if (s_exact)
        {
            var at = new TimeSpec { Seconds = timestamp / 1_000_000_000, Nanoseconds = timestamp % 1_000_000_000 };
            // interrupted by a signal (Ctrl+C): return early, the loop looks at the stop request
            try { _ = ClockNanosleep(ClockMonotonic, TimerAbsoluteTime, at, IntPtr.Zero); return; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_exact = false; }
        }
        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), timestamp);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }
}
