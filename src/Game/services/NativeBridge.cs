using Engine.Platform;

namespace Game.Services;

/// <summary>
/// The app's native layer, reached by static calls on a bridge class named in "config/services".
/// The desktop has no native layer, so each call is recorded (for tests and the log) and goes no further.
/// </summary>
public static class NativeBridge
{
    /// <summary>Every static call made, in order: the bridge class, the method and its one argument.</summary>
    public static readonly List<(string ClassName, string Method, string Arg)> Calls = new();

    private static string? s_className;

    public static void ResetStatics()
    {
        Calls.Clear();
        s_className = null;
    }

    /// <summary>The bridge class name from the configuration, read at the first call.</summary>
    public static string ClassName => s_className ??= ServicesConfig.Get("nativeBridge", "className") ?? "";

    public static void CallStatic(string method, string arg)
    {
        Calls.Add((ClassName, method, arg));
        PlatformServices.Current?.Log.Info($"native {ClassName}.{method}({arg})");
    }
}
