using System.Runtime.InteropServices;

namespace Server.Verification;

/// <summary>The few C library calls the workers' sandbox needs that .NET does not offer (Linux only).</summary>
internal static class Native
{
    public const int RlimitCpu = 0;

    [DllImport("libc", SetLastError = true)]
    public static extern int chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int owner, int group);

    [DllImport("libc", SetLastError = true)]
    public static extern int getrlimit(int resource, out RLimit limit);

    [DllImport("libc", SetLastError = true)]
    public static extern int setrlimit(int resource, in RLimit limit);

    [StructLayout(LayoutKind.Sequential)]
    public struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }
}
