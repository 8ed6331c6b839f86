using System.Runtime.InteropServices;

namespace Desktop.Render;

/// <summary>
/// Which GL renderer draws: a software one (Mesa's llvmpipe, softpipe, swrast) fills every
/// pixel on the CPU, where 4x multisampling costs about as much as the rest of the frame.
/// Known after the window opens; before it, a guess from the machine (see <see cref="LikelySoftware"/>).
/// </summary>
public static class GlRenderer
{
    private const int GlRendererName = 0x1F01;
    private const int GlMultisample = 0x809D;

    private static readonly string[] s_software = ["llvmpipe", "softpipe", "swrast", "software rasterizer"];

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && s_software.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Before any window: the renderer the last run saw, else software when Mesa is told to be or
    /// there is no GPU device node to draw with (no /dev/dri, as under Xvfb on a server).
    /// </summary>
    public static bool LikelySoftware(string? lastRenderer, Func<string, string?> environment, Func<string, bool> directoryExists)
    {
        if (lastRenderer is not null) return IsSoftware(lastRenderer);
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0") return true;
        if (IsSoftware(environment("GALLIUM_DRIVER"))) return true;
        return OperatingSystem.IsLinux() && !directoryExists("/dev/dri");
    }

    /// <summary>The current context's renderer name; null without GL of our own to ask.</summary>
    public static string? Name()
    {
        try { return Marshal.PtrToStringAnsi(GlGetString(GlRendererName)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Stops a multisampled window from filling every sample (half of its cost under llvmpipe).</summary>
    public static void DisableMultisampling()
    {
        try { GlDisable(GlMultisample); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(int name);

    [DllImport("libGL.so.1", EntryPoint = "glDisable")]
    private static extern void GlDisable(int cap);
}
