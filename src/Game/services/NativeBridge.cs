using Engine.Platform;

namespace Game.Services;

/// <summary>
/// The app's native layer, reached by static calls on a bridge class named in "config/services".
/// The desktop has no native layer, so each call is recorded (for tests and the log) and goes no further.
/// </summary>
public static class NativeBridge
{
    /// <summary>The most recent calls, at most <see cref="Kept"/>.</summary>
    public const int Kept = 512;

    /// <summary>
    /// The static calls made, in order: the bridge class, the method and its one argument. Only the
    /// last <see cref="Kept"/> stay, so a long session's reports every 5 s neither grow the list nor
    /// allocate once it is full.
    /// </summary>
    public static readonly List<(string ClassName, string Method, string Arg)> Calls = new(Kept);

    private static string? s_className;

    // The log lines of calls made before: the screen reports repeat the same few every 5 s.
    private static readonly Dictionary<(string Method, string Arg), string> s_lines = new();

    private static string LineOf(string method, string arg)
    {
        if (s_lines.TryGetValue((method, arg), out var line)) return line;
        if (s_lines.Count >= 64) s_lines.Clear();
        return s_lines[(method, arg)] = $"native {ClassName}.{method}({arg})";
    }

    public static void ResetStatics()
    {
        Calls.Clear();
        s_lines.Clear();
        s_className = null;
    }

    /// <summary>The bridge class name from the configuration, read at the first call.</summary>
    public static string ClassName => s_className ??= ServicesConfig.Get("nativeBridge", "className") ?? "";

    public static void CallStatic(string method, string arg)
    {
        if (Calls.Count >= Kept) Calls.RemoveAt(0);
        Calls.Add((ClassName, method, arg));
        PlatformServices.Current?.Log.Info(LineOf(method, arg));
    }
}
