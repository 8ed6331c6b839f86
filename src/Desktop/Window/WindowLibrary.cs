using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Finds raylib, the library behind the window and the sound: the copy beside the program, else
/// the system's, which a Linux distribution installs under its versioned name. A system without
/// it can still run --headless.
/// </summary>
public static class WindowLibrary
{
    private const string Name = "raylib";
    private static readonly string[] VersionedNames = ["libraylib.so.550", "libraylib.so.5.5.0"];
    private static readonly Lazy<bool> Loaded = new(Install);

    /// <summary>True when the library loads; the first call teaches the runtime where to look.</summary>
    public static bool Available => Loaded.Value;

    /// <summary>What a player reads when the library is not there.</summary>
    public const string Missing =
        "no window library: raylib 5.5 (libraylib.so) is neither beside the program nor on the system; install raylib 5.5 built as a shared library (libraylib.so.550, in /usr/local/lib), or run with --headless";

    private static bool Install()
    {
        // the bindings and this program's own few imports of raylib's lower layer
        foreach (var assembly in new[] { typeof(Raylib).Assembly, typeof(WindowLibrary).Assembly })
            NativeLibrary.SetDllImportResolver(assembly, (name, asm, path) => name == Name ? Find(asm, path) : IntPtr.Zero);
        return Find(typeof(Raylib).Assembly, null) != IntPtr.Zero;
    }

    private static IntPtr Find(Assembly assembly, DllImportSearchPath? path)
    {
        if (NativeLibrary.TryLoad(Name, assembly, path, out var handle)) return handle;
        foreach (var name in VersionedNames)
            if (NativeLibrary.TryLoad(name, out handle)) return handle;
        return IntPtr.Zero;
    }
}
