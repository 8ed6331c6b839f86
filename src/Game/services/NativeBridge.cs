using Engine.Platform;

namespace Game.Services;

/// <summary>
/// The app's native layer, reached by static calls on a bridge class named in "config/services".
/// The desktop has no native layer, so each call is recorded (for tests and the log) and goes no further.
/// </summary>
public static class NativeBridge
{
    /// <summary>What this type keeps per host, in the host's <see cref="GameContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<(string ClassName, string Method, string Arg)> calls = new(Kept);
        public string? className;
        public readonly Dictionary<(string Method, string Arg), string> lines = new();
    }

    private static State S => GameContext.Current.NativeBridge;

    /// <summary>The most recent calls, at most <see cref="Kept"/>.</summary>
    public const int Kept = 512;

    /// <summary>
    /// The static calls made, in order: the bridge class, the method and its one argument. Only the
    /// last <see cref="Kept"/> stay, so a long session's reports every 5 s neither grow the list nor
    /// allocate once it is full.
    /// </summary>

    // The log lines of calls made before: the screen reports repeat the same few every 5 s.

    public static List<(string ClassName, string Method, string Arg)> Calls => S.calls;

    private static string LineOf(string method, string arg)
    {
        if (S.lines.TryGetValue((method, arg), out var line)) return line;
        if (S.lines.Count >= 64) S.lines.Clear();
        return S.lines[(method, arg)] = $"native {ClassName}.{method}({arg})";
    }

    /// <summary>The bridge class name from the configuration, read at the first call.</summary>
    public static string ClassName => S.className ??= ServicesConfig.Get("nativeBridge", "className") ?? "";

    public static void CallStatic(string method, string arg)
    {
        if (Calls.Count >= Kept) Calls.RemoveAt(0);
        Calls.Add((ClassName, method, arg));
        PlatformServices.Current?.Log.Info(LineOf(method, arg));
    }
}
